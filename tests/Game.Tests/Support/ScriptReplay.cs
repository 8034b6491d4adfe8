using System.Globalization;
using System.Numerics;

namespace CutletDiner.Tests;

/// <summary>
/// Plays a host input script ("FRAME COMMAND ARGS" per line: down/move world X Y, up, tap world X Y,
/// drag world X1 Y1 X2 Y2 N, key NAME, quit; '#' starts a comment) through a <see cref="TestGame"/>.
/// As in the host, frame 1 is the first stepped frame and an event at frame N is seen by frame N.
/// </summary>
public sealed class ScriptReplay
{
    private readonly SortedDictionary<int, List<Action<TestGame>>> _events = new();

    public int QuitFrame { get; private set; }

    public int LastFrame { get; private set; }

    public static ScriptReplay Load(string file) => Parse(File.ReadAllLines(file));

    public static ScriptReplay Parse(IEnumerable<string> lines)
    {
        var r = new ScriptReplay();
        var lineNo = 0;
        foreach (var raw in lines)
        {
            lineNo++;
            var text = raw;
            var hash = text.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) text = text[..hash];
            var t = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (t.Length == 0) continue;
            var frame = int.Parse(t[0], CultureInfo.InvariantCulture);
            float F(int i) => float.Parse(t[i], CultureInfo.InvariantCulture);
            void Need(int count, string space = "world")
            {
                if (t.Length != count || (count > 2 && t[2] != space))
                    throw new FormatException($"line {lineNo}: '{raw.Trim()}'");
            }
            switch (t[1])
            {
                case "down": Need(5); { var p = new Vector2(F(3), F(4)); r.At(frame, g => g.Pointer.MoveWorld(p).Down()); } break;
                case "move": Need(5); { var p = new Vector2(F(3), F(4)); r.At(frame, g => g.Pointer.MoveWorld(p)); } break;
                case "up": Need(2); r.At(frame, g => g.Pointer.Up()); break;
                case "tap":
                    Need(5);
                    { var p = new Vector2(F(3), F(4)); r.At(frame, g => g.Pointer.MoveWorld(p).Down()); r.At(frame + 1, g => g.Pointer.Up()); }
                    break;
                case "drag":
                {
                    Need(8);
                    var from = new Vector2(F(3), F(4));
                    var to = new Vector2(F(5), F(6));
                    var n = int.Parse(t[7], CultureInfo.InvariantCulture);
                    r.At(frame, g => g.Pointer.MoveWorld(from).Down());
                    for (var k = 1; k <= n; k++)
                    {
                        var p = Vector2.Lerp(from, to, k / (float)n);
                        r.At(frame + k, g => g.Pointer.MoveWorld(p));
                    }
                    r.At(frame + n + 1, g => g.Pointer.Up());
                    break;
                }
                case "key": Need(3, t.Length > 2 ? t[2] : ""); { var key = t[2]; r.At(frame, g => g.Pointer.TapKey(key)); } break;
                case "quit": Need(2); r.QuitFrame = frame; r.LastFrame = Math.Max(r.LastFrame, frame); break;
                default: throw new FormatException($"line {lineNo}: unknown command '{t[1]}'");
            }
        }
        return r;
    }

    private void At(int frame, Action<TestGame> e)
    {
        if (!_events.TryGetValue(frame, out var list)) _events[frame] = list = new();
        list.Add(e);
        LastFrame = Math.Max(LastFrame, frame);
    }

    /// <summary>Steps the game through the script (to its quit frame, or its last event), calling
    /// <paramref name="afterFrame"/> after every frame with the frame's number.</summary>
    public void Run(TestGame game, Action<int>? afterFrame = null)
    {
        var end = QuitFrame > 0 ? QuitFrame : LastFrame;
        var first = (int)game.Engine.Time.FrameCount + 1;
        for (var f = first; f <= end; f++)
        {
            if (_events.TryGetValue(f, out var list))
                foreach (var e in list) e(game);
            game.Frame();
            afterFrame?.Invoke(f);
        }
    }

    /// <summary>The repository's folder, found upward from the test's output folder.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CutletDiner.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("CutletDiner.sln not found above " + AppContext.BaseDirectory);
    }
}
