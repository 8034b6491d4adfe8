using System.Globalization;
using System.Numerics;

namespace CutletDiner.Platform;

/// <summary>Where a script's point lies: world units of the main camera, or screen pixels (top-left origin).</summary>
public enum PointSpace
{
    World = 0,
    Screen = 1,
}

public enum ScriptStepKind
{
    /// <summary>Moves the pointer.</summary>
    Move = 0,
    /// <summary>Presses the pointer.</summary>
    Down = 1,
    /// <summary>Releases the pointer.</summary>
    Up = 2,
    /// <summary>Holds a key for one frame.</summary>
    Key = 3,
    /// <summary>Ends the run after this frame.</summary>
    Quit = 4,
    /// <summary>A drag from <see cref="ScriptStep.Point"/> to <see cref="ScriptStep.To"/> over
    /// <see cref="ScriptStep.Frames"/> frames; its moves are made as it plays (<see cref="InputScript.Timeline"/>).</summary>
    Drag = 5,
}

/// <summary>One thing that happens to the input in one frame. A tap is a press and a release step;
/// a drag is one step whose moves are generated as the script plays.</summary>
public readonly record struct ScriptStep(int Frame, ScriptStepKind Kind, PointSpace Space, Vector2 Point, Key Key, int Line, Vector2 To = default, int Frames = 0)
{
    /// <summary>The last frame this step acts in: a drag's release, else its own frame.</summary>
    public int EndFrame => Kind == ScriptStepKind.Drag ? Frame + Frames + 1 : Frame;
}

/// <summary>A script line that cannot be read; the message names the file and the line.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// A timeline of input events by frame number, one event per line: "FRAME COMMAND ARGS".
/// Commands: down/move SPACE X Y, up [SPACE X Y], tap SPACE X Y, drag SPACE X1 Y1 X2 Y2 FRAMES,
/// key NAME, quit; SPACE is "world" or "screen". "#" starts a comment. Frame 1 is the first
/// stepped frame; an event at frame N takes effect in frame N's input sampling.
/// <para>Frames and counts are checked when read (every event ends by <see cref="MaxFrame"/>), and
/// a script takes memory by its lines, not by its frames: a drag's moves are made as it plays.</para>
/// </summary>
public sealed class InputScript
{
    /// <summary>The last frame a script event may act in (about 19 days at 60 frames a second).</summary>
    public const int MaxFrame = 100_000_000;

    /// <summary>The longest piece of a line an error message quotes.</summary>
    public const int MaxQuoted = 24;

    private InputScript(string name, List<ScriptStep> steps)
    {
        Name = name;
        Steps = steps;
        foreach (var s in steps) LastFrame = Math.Max(LastFrame, s.EndFrame);
    }

    /// <summary>The file (or label) the script came from.</summary>
    public string Name { get; }

    /// <summary>Every step as read, in frame order (steps of one frame in the order of their
    /// lines); a drag is one step here.</summary>
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>The last frame any step acts in (a drag's release included), 0 for an empty script.</summary>
    public int LastFrame { get; }

    /// <summary>
    /// Every step as it plays, in frame order: each drag becomes a move and a press at its frame,
    /// one move in each of its frames along the straight line, and a release the frame after it
    /// arrives, interleaved with the other lines' steps by frame and then by line. Made lazily, so
    /// a drag over a billion frames costs no more memory than one over two.
    /// </summary>
    public IEnumerable<ScriptStep> Timeline()
    {
        var next = 0;
        var active = new List<ActiveDrag>();
        while (true)
        {
            // The earliest of the next line step and each running drag's next step (frame, then line).
            ActiveDrag? drag = null;
            foreach (var d in active)
                if (drag is null || d.NextFrame < drag.NextFrame || (d.NextFrame == drag.NextFrame && d.Order < drag.Order)) drag = d;
            if (next < Steps.Count && (drag is null || Steps[next].Frame < drag.NextFrame || (Steps[next].Frame == drag.NextFrame && _order[next] < drag.Order)))
            {
                var s = Steps[next];
                if (s.Kind == ScriptStepKind.Drag) active.Add(new ActiveDrag(s, _order[next]));
                else yield return s;
                next++;
                continue;
            }
            if (drag is null) yield break;
            yield return drag.Take();
            if (drag.Done) active.Remove(drag);
        }
    }

    // The line order of each step, for interleaving the drags' generated steps.
    private int[] _order = [];

    /// <summary>A drag as it plays: move and press, the moves, then the release.</summary>
    private sealed class ActiveDrag(ScriptStep drag, int order)
    {
        private int _k = -1; // -1: the first move, 0: the press, 1..Frames: moves, Frames + 1: the release

        public int Order { get; } = order;

        public int NextFrame => drag.Frame + Math.Max(0, _k);

        public bool Done => _k > drag.Frames + 1;

        public ScriptStep Take()
        {
            var k = _k++;
            var frame = drag.Frame + Math.Max(0, k);
            if (k < 0) return new ScriptStep(frame, ScriptStepKind.Move, drag.Space, drag.Point, Key.None, drag.Line);
            if (k == 0) return new ScriptStep(frame, ScriptStepKind.Down, drag.Space, drag.Point, Key.None, drag.Line);
            if (k <= drag.Frames) return new ScriptStep(frame, ScriptStepKind.Move, drag.Space, Vector2.Lerp(drag.Point, drag.To, k / (float)drag.Frames), Key.None, drag.Line);
            return new ScriptStep(frame, ScriptStepKind.Up, drag.Space, drag.To, Key.None, drag.Line);
        }
    }

    /// <summary>At most <see cref="MaxQuoted"/> characters of a piece of a line, for an error message.</summary>
    public static string Excerpt(string text) => text.Length <= MaxQuoted ? text : string.Concat(text.AsSpan(0, MaxQuoted - 4), "...");

    public static InputScript Load(string file)
    {
        if (!File.Exists(file)) throw new ScriptException($"{file}: script file not found.");
        string[] lines;
        try { lines = File.ReadAllLines(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{file}: cannot read the script ({e.Message}).");
        }
        return Parse(lines, file);
    }

    public static InputScript Parse(string text, string name = "script") =>
        Parse(text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'), name);

    public static InputScript Parse(IReadOnlyList<string> lines, string name)
    {
        var steps = new List<(ScriptStep Step, int Order)>();
        var order = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var lineNo = i + 1;
            var text = lines[i];
            var hash = text.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) text = text[..hash];
            var tokens = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length == 0) continue;

            var reader = new LineReader(name, lineNo, tokens);
            var frame = reader.Frame();
            var command = reader.Word("a command").ToLowerInvariant();
            void Add(int f, ScriptStepKind kind, PointSpace space = PointSpace.World, Vector2 point = default, Key key = Key.None) =>
                steps.Add((new ScriptStep(f, kind, space, point, key, lineNo), order++));

            switch (command)
            {
                case "down":
                case "move":
                {
                    var (space, p) = reader.Point();
                    reader.End();
                    Add(frame, ScriptStepKind.Move, space, p);
                    if (command == "down") Add(frame, ScriptStepKind.Down, space, p);
                    break;
                }
                case "up":
                {
                    if (reader.HasMore)
                    {
                        var (space, p) = reader.Point();
                        Add(frame, ScriptStepKind.Move, space, p);
                    }
                    reader.End();
                    Add(frame, ScriptStepKind.Up);
                    break;
                }
                case "tap":
                {
                    var (space, p) = reader.Point();
                    reader.End();
                    reader.EndsBy(frame + 1L, "the release");
                    Add(frame, ScriptStepKind.Move, space, p);
                    Add(frame, ScriptStepKind.Down, space, p);
                    Add(frame + 1, ScriptStepKind.Up, space, p);
                    break;
                }
                case "drag":
                {
                    var (space, from) = reader.Point();
                    var to = new Vector2(reader.Number("the end x"), reader.Number("the end y"));
                    var frames = reader.Count("the number of frames");
                    reader.End();
                    reader.EndsBy((long)frame + frames + 1, "the drag's release");
                    steps.Add((new ScriptStep(frame, ScriptStepKind.Drag, space, from, Key.None, lineNo, to, frames), order++));
                    break;
                }
                case "key":
                {
                    var keyName = reader.Word("a key name");
                    reader.End();
                    // Any case: "m", "escape" and "f11" name the keys M, Escape and F11.
                    if (!char.IsLetter(keyName[0]) || !Enum.TryParse<Key>(keyName, ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key))
                        throw reader.Error($"unknown key '{Excerpt(keyName)}' (keys are named like M, Escape, Space, Enter, F11, Left, D1)");
                    Add(frame, ScriptStepKind.Key, key: key);
                    break;
                }
                case "quit":
                    reader.End();
                    Add(frame, ScriptStepKind.Quit);
                    break;
                default:
                    throw reader.Error($"unknown command '{Excerpt(tokens[1])}' (expected down, move, up, tap, drag, key or quit)");
            }
        }
        steps.Sort(static (a, b) => a.Step.Frame != b.Step.Frame ? a.Step.Frame.CompareTo(b.Step.Frame) : a.Order.CompareTo(b.Order));
        var list = new List<ScriptStep>(steps.Count);
        var orders = new int[steps.Count];
        foreach (var (s, o) in steps)
        {
            orders[list.Count] = o;
            list.Add(s);
        }
        return new InputScript(name, list) { _order = orders };
    }

    /// <summary>Reads the tokens of one line, reporting problems with the file and line number.</summary>
    private sealed class LineReader(string file, int line, string[] tokens)
    {
        private int _next;

        public bool HasMore => _next < tokens.Length;

        public ScriptException Error(string message) => new($"{file}:{line}: {message}.");

        public string Word(string what)
        {
            if (!HasMore) throw Error($"missing {what}");
            return tokens[_next++];
        }

        public int Frame()
        {
            var t = Word("the frame number");
            if (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 1 || f > MaxFrame)
                throw Error(string.Create(CultureInfo.InvariantCulture, $"'{Excerpt(t)}' is not a frame number (a whole number from 1 to {MaxFrame})"));
            return f;
        }

        public int Count(string what)
        {
            var t = Word(what);
            if (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > MaxFrame)
                throw Error(string.Create(CultureInfo.InvariantCulture, $"'{Excerpt(t)}' is not a valid count for {what} (a whole number from 1 to {MaxFrame})"));
            return n;
        }

        /// <summary>An event whose last frame would lie past <see cref="MaxFrame"/> is an error.</summary>
        public void EndsBy(long lastFrame, string what)
        {
            if (lastFrame > MaxFrame)
                throw Error(string.Create(CultureInfo.InvariantCulture, $"{what} would come at frame {lastFrame}, past the last frame a script can use ({MaxFrame})"));
        }

        public float Number(string what)
        {
            var t = Word(what);
            if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Error($"'{Excerpt(t)}' is not a number ({what})");
            return v;
        }

        public (PointSpace Space, Vector2 Point) Point()
        {
            var s = Word("'world' or 'screen'").ToLowerInvariant();
            var space = s switch
            {
                "world" => PointSpace.World,
                "screen" => PointSpace.Screen,
                _ => throw Error($"'{Excerpt(tokens[_next - 1])}' is not 'world' or 'screen'"),
            };
            return (space, new Vector2(Number("x"), Number("y")));
        }

        public void End()
        {
            if (HasMore) throw Error($"unexpected '{Excerpt(tokens[_next])}' at the end of the line");
        }
    }
}

/// <summary>
/// Feeds the engine's input from an <see cref="InputScript"/>: at each frame's sampling the
/// steps of that frame are applied, in order, to a scripted pointer and keys.
/// </summary>
public sealed class ScriptInputSource(InputScript script) : IInputSource
{
    private readonly ScriptedInput _pointer = new();
    private readonly IEnumerator<ScriptStep> _timeline = script.Timeline().GetEnumerator();
    private bool _pending;

    public InputScript Script { get; } = script;

    /// <summary>A quit step has been reached.</summary>
    public bool QuitReached { get; private set; }

    public void Sample(Engine engine, RawInput raw)
    {
        var frame = engine.Time.FrameCount;
        if (!_pending) _pending = _timeline.MoveNext();
        while (_pending && _timeline.Current.Frame <= frame)
        {
            var s = _timeline.Current;
            _pending = _timeline.MoveNext();
            switch (s.Kind)
            {
                case ScriptStepKind.Move:
                    if (s.Space == PointSpace.World) _pointer.MoveWorld(s.Point);
                    else _pointer.MoveScreen(s.Point.X, s.Point.Y);
                    break;
                case ScriptStepKind.Down: _pointer.Down(); break;
                case ScriptStepKind.Up: _pointer.Up(); break;
                case ScriptStepKind.Key: _pointer.TapKey(s.Key); break;
                case ScriptStepKind.Quit:
                    QuitReached = true;
                    engine.Quit();
                    break;
            }
        }
        _pointer.Sample(engine, raw);
    }
}
