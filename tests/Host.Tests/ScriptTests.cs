/*
 * Checks input scripts at two levels: the text parser by itself, and a parsed script driving a
 * real engine. The parser tests compare the lazily expanded timeline, in which one line can become
 * several moves, presses and releases, with short expected strings, and check error messages and
 * frame limits. The engine tests load a scene with a known camera, plug the script in as the input
 * source and step frame by frame, noting what the game would see. A parsed script keeps a drag as
 * one step; its moves appear only when the timeline is enumerated.
 */
using System.Numerics;
using CutletDiner.Platform;
using K = CutletDiner.Platform.ScriptStepKind;

namespace CutletDiner.Desktop.Tests;

public class ScriptParserTests
{
    /// <summary>
    /// Turns the expanded timeline into one line of text for comparing. Only moves print a
    /// position, so a press given with coordinates shows as a move followed by a bare down in the
    /// same frame. Numbers are written in the invariant culture, so 8.0 reads back as 8 on any
    /// machine.
    /// </summary>
    private static string Steps(string text) =>
        string.Join("; ", InputScript.Parse(text).Timeline().Select(s => s.Kind switch
        {
            K.Move => FormattableString.Invariant($"{s.Frame} move {s.Space.ToString().ToLowerInvariant()} {s.Point.X} {s.Point.Y}"),
            K.Key => $"{s.Frame} key {s.Key}",
            _ => $"{s.Frame} {s.Kind.ToString().ToLowerInvariant()}",
        }));

    /// <summary>
    /// In the drag case the way from (2, 3) to (10, 12) takes 2 frames: frame 30 presses at the
    /// start, 31 is halfway at (6, 7.5), 32 arrives and 33 releases.
    /// </summary>
    [Theory]
    [InlineData("10 down world 12.5 8.0", "10 move world 12.5 8; 10 down")]
    [InlineData("11 move world 13 9", "11 move world 13 9")]
    [InlineData("20 up", "20 up")]
    [InlineData("20 up screen 5 6", "20 move screen 5 6; 20 up")]
    [InlineData("25 tap world 4 5", "25 move world 4 5; 25 down; 26 up")]
    [InlineData("30 drag world 2 3 10 12 2", "30 move world 2 3; 30 down; 31 move world 6 7.5; 32 move world 10 12; 33 up")]
    [InlineData("40 down screen 300 450", "40 move screen 300 450; 40 down")]
    [InlineData("50 key M", "50 key M")]
    [InlineData("100 quit", "100 quit")]
    [InlineData("  7   DOWN   World  -1.5e1  +2  ", "7 move world -15 2; 7 down")]
    [InlineData("5 tap world 1 1   # a comment after the event", "5 move world 1 1; 5 down; 6 up")]
    [InlineData("# only a comment\n\n   \n", "")]
    public void Reads_each_command(string text, string expected) => Assert.Equal(expected, Steps(text));

    [Fact]
    public void Steps_come_in_frame_order_and_lines_of_one_frame_keep_their_order()
    {
        // The drag starts at 10, arrives at 12 and so releases at 13, the frame of two other
        // lines. Its release comes before key B because its line stands earlier in the text, while
        // key A, written first, comes last by its frame.
        var text = """
            20 key A
            10 drag world 0 0 1 0 2
            13 key B
            13 down world 5 5
            """;
        Assert.Equal("10 move world 0 0; 10 down; 11 move world 0.5 0; 12 move world 1 0; 13 up; 13 key B; 13 move world 5 5; 13 down; 20 key A",
            Steps(text));
    }

    [Fact]
    public void A_drag_moves_in_equal_steps_and_releases_the_frame_after_arriving()
    {
        var script = InputScript.Parse("30 drag world 2 3 10 12 15");
        var timeline = script.Timeline().ToList();
        var moves = timeline.Where(s => s.Kind == K.Move).ToList();
        // One move at the press in frame 30 and one for each of the 15 frames after it, arriving
        // in frame 45; the release follows in 46.
        Assert.Equal(16, moves.Count);
        Assert.Equal(Enumerable.Range(30, 16), moves.Select(m => m.Frame));
        Assert.Equal(new Vector2(10, 12), moves[^1].Point);
        Assert.Equal(46, timeline.Single(s => s.Kind == K.Up).Frame);
        Assert.Equal(46, script.LastFrame);
        // As read, the drag is one step: its moves are made as it plays.
        Assert.Single(script.Steps);
    }

    [Fact]
    public void A_drag_over_a_hundred_million_frames_is_read_at_once_and_played_step_by_step()
    {
        // The counter covers this thread's allocations only and is read again straight after the
        // parse, before the timeline is enumerated. Expanding the drag while parsing would go far
        // past the 256 KiB allowed.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var script = InputScript.Parse("10 drag world 0 0 1 1 99999989\n20 key m");
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 256 * 1024);
        // The drag is as long as it can be: 10 + 99999989 is the arrival, and the release one
        // frame later lands on 100000000.
        Assert.Equal(InputScript.MaxFrame, script.LastFrame);
        Assert.Equal(2, script.Steps.Count);
        // The other line's key comes in its frame, between the drag's moves.
        var first = script.Timeline().Take(14).Select(s => s.Kind == K.Key ? $"{s.Frame} key {s.Key}" : $"{s.Frame} {s.Kind}").ToList();
        Assert.Equal(["10 Move", "10 Down", "11 Move"], first.Take(3));
        // Frame 10 gives two entries and frames 11 to 19 one each, eleven in all, so skipping 11
        // lands on frame 20.
        Assert.Equal(["20 Move", "20 key M", "21 Move"], first.Skip(11).Take(3));
    }

    [Theory]
    [InlineData("5 key m", "5 key M")]
    [InlineData("5 key ESCAPE", "5 key Escape")]
    [InlineData("5 key f11", "5 key F11")]
    [InlineData("5 key space", "5 key Space")]
    public void Key_names_are_read_in_any_case(string text, string expected) => Assert.Equal(expected, Steps(text));

    /// <summary>
    /// The limits apply to the frames a command leads to, not just the one written: a tap at
    /// 100000000 would release one frame too late, and a drag from 99999990 over 99999990 frames
    /// would release at 199999981. Long words are cut to 20 characters in the message.
    /// </summary>
    [Theory]
    [InlineData("x down world 1 2", "demo.txt:1: 'x' is not a frame number")]
    [InlineData("0 up", "demo.txt:1: '0' is not a frame number")]
    [InlineData("-3 up", "demo.txt:1: '-3' is not a frame number")]
    [InlineData("5", "demo.txt:1: missing a command")]
    [InlineData("5 jump", "demo.txt:1: unknown command 'jump'")]
    [InlineData("5 down world 1", "demo.txt:1: missing y")]
    [InlineData("5 down galaxy 1 2", "demo.txt:1: 'galaxy' is not 'world' or 'screen'")]
    [InlineData("5 down world 1,5 2", "demo.txt:1: '1,5' is not a number (x)")]
    [InlineData("5 move screen 1 NaN", "demo.txt:1: 'NaN' is not a number (y)")]
    [InlineData("5 drag world 1 2 3 4 0", "demo.txt:1: '0' is not a valid count for the number of frames")]
    [InlineData("5 drag world 1 2 3 4", "demo.txt:1: missing the number of frames")]
    [InlineData("5 key", "demo.txt:1: missing a key name")]
    [InlineData("5 key Hyper", "demo.txt:1: unknown key 'Hyper'")]
    [InlineData("5 key 7", "demo.txt:1: unknown key '7'")]
    [InlineData("5 quit now", "demo.txt:1: unexpected 'now' at the end of the line")]
    [InlineData("5 up world 1 2 3", "demo.txt:1: unexpected '3'")]
    [InlineData("# fine\n1 up\n\n4 tap wrld 1 2", "demo.txt:4: 'wrld' is not 'world' or 'screen'")]
    [InlineData("5 key Mute", "demo.txt:1: unknown key 'Mute'")]
    [InlineData("5 key m1", "demo.txt:1: unknown key 'm1'")]
    [InlineData("2147483647 tap world 1 1", "demo.txt:1: '2147483647' is not a frame number (a whole number from 1 to 100000000)")]
    [InlineData("100000000 tap world 1 1", "demo.txt:1: the release would come at frame 100000001, past the last frame a script can use (100000000)")]
    [InlineData("10 drag world 0 0 1 1 2147483647", "demo.txt:1: '2147483647' is not a valid count for the number of frames (a whole number from 1 to 100000000)")]
    [InlineData("99999990 drag world 0 0 1 1 99999990", "demo.txt:1: the drag's release would come at frame 199999981, past the last frame")]
    [InlineData("99999999999999999999 up", "demo.txt:1: '99999999999999999999' is not a frame number")]
    [InlineData("1 jumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjumpjump", "demo.txt:1: unknown command 'jumpjumpjumpjumpjump...' (expected")]
    [InlineData("1 down world 1 22222222222222222222222222222222222222x", "demo.txt:1: '22222222222222222222...' is not a number (y)")]
    public void Malformed_lines_are_reported_with_file_and_line(string text, string expected)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(text, "demo.txt"));
        // Only the start is compared, so a case may leave out the explanation that ends a message.
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_reported_by_name()
    {
        var file = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), "script.txt");
        var e = Assert.Throws<ScriptException>(() => InputScript.Load(file));
        Assert.Equal(file + ": script file not found.", e.Message);
    }

    [Theory]
    [InlineData("demo-drag.txt")]
    [InlineData("demo-all.txt")]
    public void The_shipped_example_scripts_read(string name)
    {
        var script = InputScript.Load(Host.Script(name));
        Assert.Equal(K.Quit, script.Steps[^1].Kind);
    }
}

/// <summary>
/// Shares a collection with other tests so that they do not run at the same time as these.
/// </summary>
[Collection("Serial")]
public sealed class ScriptInputSourceTests : IDisposable
{
    private readonly string _saveDir = Host.TempDir();
    private readonly Engine _engine;

    /// <summary>
    /// The scene must be registered before it is loaded by name, and its camera must exist before
    /// the script runs, because world positions are converted through it.
    /// </summary>
    public ScriptInputSourceTests()
    {
        _engine = new Engine(new EngineOptions { FixedStep = true, SaveDirectory = _saveDir, ScreenWidth = 600, ScreenHeight = 900 });
        _engine.Log.WriteToStandardError = false;
        _engine.Scenes.Register("Camera", b =>
        {
            var cam = b.Root("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(10f, 20f, -10f);
            cam.AddComponent<Camera>().OrthographicSize = 9f;
        });
        _engine.Scenes.LoadNow("Camera");
    }

    /// <summary>
    /// The engine goes first, then the folder it saves in; a folder that cannot be deleted does not
    /// fail the test.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        try { Directory.Delete(_saveDir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Each_event_takes_effect_in_the_sampling_of_its_frame()
    {
        var script = InputScript.Parse("""
            2 down world 11 21
            3 move screen 0 0
            4 up
            5 key M
            6 tap world 10 20
            9 quit
            """);
        // Set before the first step, so that the first sampling is the script's frame 1.
        _engine.Input.Source = new ScriptInputSource(script);
        var input = _engine.Input;
        var seen = new List<string>();
        for (var frame = 1; frame <= 9; frame++)
        {
            // Each step samples the input once; the flags below are read after it and belong to
            // that frame.
            _engine.Step(1f / 60f);
            var flags = (input.GetMouseButtonDown(0) ? "D" : "") + (input.GetMouseButton(0) ? "H" : "") + (input.GetMouseButtonUp(0) ? "U" : "")
                + (input.GetKeyDown(Key.M) ? "M" : "") + (_engine.QuitRequested ? "Q" : "");
            // The pointer stays where the last event put it: frame 8 has no event and still reads
            // (10, 20) from the tap in frame 6. Rounding hides the small float error of going from
            // world to screen and back.
            var w = input.PointerWorld;
            seen.Add(FormattableString.Invariant($"{frame}:{flags}@{MathF.Round(w.X, 3)},{MathF.Round(w.Y, 3)}"));
        }
        // The camera at (10, 20) shows 18 units of height on 900 px: 50 px per unit, so the
        // screen's top-left corner is the world point (4, 29).
        Assert.Equal(new[]
        {
            "1:@4,29", "2:DH@11,21", "3:H@4,29", "4:U@4,29", "5:M@4,29", "6:DH@10,20", "7:U@10,20", "8:@10,20", "9:Q@10,20",
        }, seen);
    }
}
