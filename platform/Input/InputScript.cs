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
}

/// <summary>One thing that happens to the input in one frame. Taps and drags become several steps.</summary>
public readonly record struct ScriptStep(int Frame, ScriptStepKind Kind, PointSpace Space, Vector2 Point, Key Key, int Line);

/// <summary>A script line that cannot be read; the message names the file and the line.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// A timeline of input events by frame number, one event per line: "FRAME COMMAND ARGS".
/// Commands: down/move SPACE X Y, up [SPACE X Y], tap SPACE X Y, drag SPACE X1 Y1 X2 Y2 FRAMES,
/// key NAME, quit; SPACE is "world" or "screen". "#" starts a comment. Frame 1 is the first
/// stepped frame; an event at frame N takes effect in frame N's input sampling.
/// </summary>
public sealed class InputScript
{
    private InputScript(string name, List<ScriptStep> steps)
    {
        Name = name;
        Steps = steps;
    }

    /// <summary>The file (or label) the script came from.</summary>
    public string Name { get; }

    /// <summary>Every step in frame order (steps of one frame in the order of their lines).</summary>
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>The frame of the last step, 0 for an empty script.</summary>
    public int LastFrame => Steps.Count == 0 ? 0 : Steps[^1].Frame;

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
                    Add(frame, ScriptStepKind.Move, space, from);
                    Add(frame, ScriptStepKind.Down, space, from);
                    for (var k = 1; k <= frames; k++)
                        Add(frame + k, ScriptStepKind.Move, space, Vector2.Lerp(from, to, k / (float)frames));
                    Add(frame + frames + 1, ScriptStepKind.Up, space, to);
                    break;
                }
                case "key":
                {
                    var keyName = reader.Word("a key name");
                    if (!char.IsLetter(keyName[0]) || !Enum.TryParse<Key>(keyName, ignoreCase: false, out var key) || key == Key.None || !Enum.IsDefined(key))
                        throw reader.Error($"unknown key '{keyName}' (keys are named like M, Escape, Space, Enter, F11, Left, D1)");
                    reader.End();
                    Add(frame, ScriptStepKind.Key, key: key);
                    break;
                }
                case "quit":
                    reader.End();
                    Add(frame, ScriptStepKind.Quit);
                    break;
                default:
                    throw reader.Error($"unknown command '{tokens[1]}' (expected down, move, up, tap, drag, key or quit)");
            }
        }
        steps.Sort(static (a, b) => a.Step.Frame != b.Step.Frame ? a.Step.Frame.CompareTo(b.Step.Frame) : a.Order.CompareTo(b.Order));
        var list = new List<ScriptStep>(steps.Count);
        foreach (var (s, _) in steps) list.Add(s);
        return new InputScript(name, list);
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
            if (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 1)
                throw Error($"'{t}' is not a frame number (a whole number from 1)");
            return f;
        }

        public int Count(string what)
        {
            var t = Word(what);
            if (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                throw Error($"'{t}' is not a valid count for {what} (a whole number from 1)");
            return n;
        }

        public float Number(string what)
        {
            var t = Word(what);
            if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Error($"'{t}' is not a number ({what})");
            return v;
        }

        public (PointSpace Space, Vector2 Point) Point()
        {
            var s = Word("'world' or 'screen'").ToLowerInvariant();
            var space = s switch
            {
                "world" => PointSpace.World,
                "screen" => PointSpace.Screen,
                _ => throw Error($"'{tokens[_next - 1]}' is not 'world' or 'screen'"),
            };
            return (space, new Vector2(Number("x"), Number("y")));
        }

        public void End()
        {
            if (HasMore) throw Error($"unexpected '{tokens[_next]}' at the end of the line");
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
    private int _next;

    public InputScript Script { get; } = script;

    /// <summary>A quit step has been reached.</summary>
    public bool QuitReached { get; private set; }

    public void Sample(Engine engine, RawInput raw)
    {
        var frame = engine.Time.FrameCount;
        var steps = Script.Steps;
        while (_next < steps.Count && steps[_next].Frame <= frame)
        {
            var s = steps[_next++];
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
