/*
 * Starts the built game as a child process, waits for it to end and checks what it left behind:
 * exit code, output, log, screenshots and JSON dumps. The tests choose the frames at which dumps
 * and screenshots are taken, and those numbers must fit the timing of the scene or script being
 * played. Exit codes are checked before the files are read, so that a failed launch reports the
 * run itself and not a missing file. Tests marked WindowFact open the window, the others run
 * headless.
 */
using System.Text.Json;

namespace CutletDiner.Desktop.Tests;

/// <summary>The built game, launched as a child process the way a player or a bug report runs it.</summary>
[Collection("HostProcess")]
public sealed class HostProcessTests : TempFolderTest
{
    /// <summary>
    /// Save folder and log lie in the test's own folder. Two launches within one test that both use
    /// this share them, so a test that needs separate ones must pass its own paths.
    /// </summary>
    private string[] Common(params string[] more) => ["--save-dir", F("save"), "--log", F("run.log"), .. more];

    [WindowFact]
    public void The_window_shows_the_demo_scene_in_a_screenshot_of_the_window_s_shape()
    {
        var run = Host.Run(window: true, Common("--scene", "DemoScene", "--frames", "120", "--screenshot", $"60:{F("shot.png")}"));
        Assert.True(run.ExitCode == 0, run.ToString());

        var png = Png.Read(F("shot.png"));
        // The area and the ratio together allow only 600 by 900: 540000 pixels at two to three.
        Assert.Equal(600 * 900, png.Width * png.Height);
        Assert.Equal(2.0 / 3.0, png.Width / (double)png.Height, 3);
        AssertNotBlank(png);
        Assert.Contains("Scene 'DemoScene' loaded.", File.ReadAllText(F("run.log")), StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_window_run_steps_the_game_in_real_time_whatever_the_display_s_rate()
    {
        // Xvfb holds no vsync and shows a few hundred frames a second: the game still runs
        // 60 steps per second of the real time the window itself measured.
        var run = Host.Run(window: true, Common("--scene", "DemoScene", "--frames", "90"));
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(F("run.log"));
        // Group 1 holds the steps, group 3 the real seconds and group 5 the seconds dropped or
        // held. The pattern repeats the log line's wording, so the two must change together.
        var m = System.Text.RegularExpressions.Regex.Match(log,
            @"Host: clock: (\d+) steps of 1/60 s in (\d+) displayed frames over ([\d.]+) s of real time \(at most (\d+) steps in a frame; ([\d.]+) s dropped or held\)");
        Assert.True(m.Success, log);
        var steps = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var real = double.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
        var dropped = double.Parse(m.Groups[5].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The limit given by --frames counts game steps, not displayed frames. With 90 steps, the
        // lower bound below comes to 89/60 - 0.01, about 1.473 s.
        Assert.Equal(90, steps);
        // The steps account for the real time that was not dropped, to within a step and the
        // rounding of the log's figures; the frame in which the run reached its last step may
        // have had more steps due than it still needed (a slow frame on a busy machine).
        Assert.InRange(real - dropped, (steps - 1) / 60.0 - 0.01, (steps + FrameLoop.MaxStepsPerFrame) / 60.0 + 0.01);
    }

    [WindowFact]
    public void The_real_game_goes_from_its_splash_through_the_top_menu_into_a_play_in_the_window()
    {
        // After the 5.5 s splash: close the first-launch welcome, then press Play.
        var script = F("start.txt");
        // At 60 steps a second the splash takes about 330 frames, so both taps reach the top menu.
        // The screenshot at frame 420 falls between them: the welcome has been tapped at 400, and
        // Play is not pressed until 430. The fixed step is what makes these frame numbers
        // dependable.
        File.WriteAllLines(script, ["400 tap world 2.05 3.45", "430 tap world 1.55 -3.25"]);
        var run = Host.Run(window: true, Common("--fixed-step", "--script", script, "--frames", "600",
            "--screenshot", $"150:{F("splash.png")}", "--screenshot", $"420:{F("top.png")}", "--screenshot", $"590:{F("play.png")}"));
        Assert.True(run.ExitCode == 0, run.ToString());

        var log = File.ReadAllText(F("run.log"));
        foreach (var scene in new[] { "SplashScene", "TopScene", "PlayScene" })
            Assert.Contains($"Scene '{scene}' loaded.", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        var shots = new[] { "splash.png", "top.png", "play.png" }.Select(f => Png.Read(F(f))).ToArray();
        foreach (var shot in shots) AssertNotBlank(shot);
        // Three different screens, not one picture three times.
        Assert.Equal(3, shots.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(p.Rgba))).Distinct().Count());
    }

    /// <summary>Not blank: pictures and text give many colours and a spread of brightness across the frame.</summary>
    internal static void AssertNotBlank(Png png)
    {
        // Every third pixel in both directions is enough to judge the picture and reads about a
        // ninth of it.
        var colours = new HashSet<int>();
        long sum = 0, sumSq = 0;
        for (var y = 0; y < png.Height; y += 3)
            for (var x = 0; x < png.Width; x += 3)
            {
                var (r, g, b, _) = png.Pixel(x, y);
                // The three channels are packed into one int, so equal colours meet in the set:
                // red 255, green 128 and blue 0 give 0xFF8000. Alpha is left out.
                colours.Add(r << 16 | g << 8 | b);
                var l = r + g + b;
                sum += l;
                sumSq += (long)l * l;
            }
        var n = (png.Width / 3 + 1) * (png.Height / 3 + 1);
        var variance = sumSq / (double)n - Math.Pow(sum / (double)n, 2);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours in the screenshot");
        Assert.True(variance > 500, $"luminance variance {variance:0} is too flat");
    }

    [WindowFact]
    public void Without_a_sound_device_the_window_runs_silent_with_one_warning()
    {
        // OpenAL Soft reads this variable as the list of sound drivers it may use; a name that
        // matches none leaves it without a device, even on a machine that has one.
        var env = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" };
        var run = Host.Run(window: true, Common("--scene", "DemoScene", "--frames", "30"), env);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Counting the lines catches both a missing warning and one that is repeated for each
        // sound.
        var warnings = File.ReadAllLines(F("run.log")).Count(l => l.StartsWith("[warn] Sound:", StringComparison.Ordinal));
        Assert.Equal(1, warnings);
    }

    [Fact]
    public void A_scripted_drag_moves_the_demo_cutlet_headless() => DragMovesTheCutlet(window: false);

    [WindowFact]
    public void A_scripted_drag_moves_the_demo_cutlet_in_the_window() => DragMovesTheCutlet(window: true);

    /// <summary>
    /// Shared by the headless and the window test, so both must end at the same positions. Frame 29
    /// is the last before the drag begins; frame 55 lies after its end at 50 and before the
    /// script's quit at 60. If demo-drag.txt changes its timing or its points, the numbers here
    /// must follow.
    /// </summary>
    private void DragMovesTheCutlet(bool window)
    {
        // The drag starts at frame 30 on the cutlet at (0, -1) and ends at (6, 9) at frame 50.
        var run = Host.Run(window, Common("--scene", "DemoScene", "--fixed-step", "--script", Host.Script("demo-drag.txt"),
            "--dump", $"29:{F("before.json")}", "--dump", $"55:{F("after.json")}"));
        Assert.True(run.ExitCode == 0, run.ToString());

        var (before, draggingBefore) = Cutlet(F("before.json"));
        var (after, draggingAfter) = Cutlet(F("after.json"));
        Assert.Equal(0f, before[0], 3);
        Assert.Equal(-1f, before[1], 3);
        Assert.Equal(6f, after[0], 3);
        Assert.Equal(9f, after[1], 3);
        Assert.False(draggingBefore);
        Assert.False(draggingAfter);
        // The script's quit at frame 60 ends the run there.
        Assert.Contains("after frame 60.", File.ReadAllText(F("run.log")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads the cutlet's position and drag flag from a dump. Single throws when the object or its
    /// component is missing or appears twice, so a wrong dump fails here and not with a misleading
    /// position.
    /// </summary>
    private static (float[] Position, bool Dragging) Cutlet(string dumpFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var cutlet = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "DemoCutlet");
        var pos = cutlet.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        var drag = cutlet.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "DemoDraggable");
        return (pos, drag.GetProperty("fields").GetProperty("isDragging").GetBoolean());
    }

    [Fact]
    public void A_scripted_play_of_stage_1_hands_over_its_result_and_asks_for_the_result_scene()
    {
        // The real game, headless and frame-exact: ten set meals served through a whole play.
        var script = Host.Script("stage1-play.txt");
        // The three dumps surround the end of the play. Frame 10830 is half a second after the 180
        // s (10800 frames) are over, when the result is already stored; 10884 is still in the play
        // scene; 10895 is past the change, due around 10890, that is 10800 plus 1.5 s of 60
        // frames.
        var run = Host.Headless(Common("--scene", "PlayScene", "--stage", "1", "--fixed-step", "--script", script,
            "--dump", $"10830:{F("end.json")}", "--dump", $"10884:{F("before.json")}", "--dump", $"10895:{F("after.json")}"));
        Assert.True(run.ExitCode == 0, run.ToString());

        using var end = JsonDocument.Parse(File.ReadAllText(F("end.json")));
        Assert.Equal("PlayScene", end.RootElement.GetProperty("scene").GetString());
        Assert.Equal(1, end.RootElement.GetProperty("globals").GetProperty("SaveData.PlayStage").GetInt32());
        var result = end.RootElement.GetProperty("globals").GetProperty("SaveData.PlayResult").GetSingle();
        // The lower bound rules out 0, so a play in which nothing was scored fails.
        Assert.InRange(result, 0.01f, 1f);
        Assert.False(end.RootElement.TryGetProperty("requestedScene", out _));

        // 180 s end at frame 10800; the result scene is asked for about 1.5 s later and opens at once.
        using var before = JsonDocument.Parse(File.ReadAllText(F("before.json")));
        Assert.Equal("PlayScene", before.RootElement.GetProperty("scene").GetString());
        Assert.False(before.RootElement.TryGetProperty("requestedScene", out _));
        using var after = JsonDocument.Parse(File.ReadAllText(F("after.json")));
        Assert.Equal("ResultScene", after.RootElement.GetProperty("scene").GetString());
        var globals = after.RootElement.GetProperty("globals");
        // Compared without tolerance, because the result scene must leave the value it was handed
        // unchanged.
        Assert.Equal(result, globals.GetProperty("SaveData.PlayResult").GetSingle());
        // The result scene scored the play that was handed over.
        Assert.Equal(ResultScene.ToPoints(result), globals.GetProperty("SaveData.Evaluation").GetInt32());
    }

    [Fact]
    public void Two_headless_fixed_step_runs_of_one_script_give_identical_dumps()
    {
        // Runs the script once and returns the bytes of its dumps at frames 15 and 70. The tag
        // separates only the dump files; save folder and log are the same for both runs.
        byte[][] Once(string tag)
        {
            var run = Host.Headless(Common("--scene", "DemoScene", "--fixed-step", "--script", Host.Script("demo-all.txt"),
                "--dump", $"15:{F(tag + "-15.json")}", "--dump", $"70:{F(tag + "-70.json")}"));
            Assert.True(run.ExitCode == 0, run.ToString());
            return [File.ReadAllBytes(F(tag + "-15.json")), File.ReadAllBytes(F(tag + "-70.json"))];
        }
        var first = Once("a");
        var second = Once("b");
        Assert.Equal(first[0], second[0]);
        Assert.Equal(first[1], second[1]);
        // Guards the two comparisons above: a dump that never changed during a run would pass them
        // without proving anything.
        Assert.NotEqual(first[0], first[1]);
    }

    [Fact]
    public void A_play_with_its_code_compiled_ahead_runs_to_the_same_dumps_as_without()
    {
        // The bot plays stage 8 past its first customers' ratings; compiling everything first
        // (which also builds every component type's copier) must change nothing the play does.
        // Without tiers, as the build for players runs, where every method is compiled ahead.
        var noTiers = new Dictionary<string, string> { ["DOTNET_TieredCompilation"] = "0" };
        byte[] Once(string tag, params string[] more)
        {
            // Each run has its own save folder, so the second cannot start from what the first one
            // saved. 1500 fixed steps are 25 s of play, and the dump is taken at the last of them.
            var run = Host.Run(false, ["--save-dir", F("save-" + tag), "--log", F(tag + ".log"), "--scene", "PlayScene", "--stage", "8",
                "--fixed-step", "--autoplay", "--frames", "1500", "--dump", $"1500:{F(tag + ".json")}", .. more], noTiers);
            Assert.True(run.ExitCode == 0, run.ToString());
            return File.ReadAllBytes(F(tag + ".json"));
        }
        var plain = Once("plain");
        var warmed = Once("warmed", "--warm-code");
        Assert.Equal(plain, warmed);
        // Equal dumps alone would also come from an option that did nothing; the log line shows
        // that the compilation took place.
        var log = File.ReadAllText(F("warmed.log"));
        Assert.Matches(@"Host: the game's code is compiled \(\d+ methods, \d+ ms\)\.", log);
    }

    /// <summary>
    /// The message is searched for as a substring, so a row may stop early, as the unknown scene's
    /// does before the list of known ones.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--frames wants a whole number of at least 1, got '0'", "--frames", "0")]
    [InlineData("--screenshot needs a window", "--screenshot", "1:x.png")]
    [InlineData("unknown scene 'NoSuchScene' (known scenes: ", "--frames", "1", "--scene", "NoSuchScene")]
    [InlineData("unknown language 'fr' (known: ja, en", "--frames", "1", "--lang", "fr")]
    public void Bad_arguments_exit_with_status_2_and_the_usage(string message, params string[] args)
    {
        // The options added by Common are valid, so the error comes from the row's own arguments.
        // The screenshot row relies on Host.Headless to ask for a run without a window.
        var run = Host.Headless(Common(args));
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("error: " + message, run.StdErr, StringComparison.Ordinal);
        Assert.Contains("Usage: CutletDiner.Desktop", run.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_malformed_script_exits_with_status_2_naming_its_line()
    {
        var script = F("bad.txt");
        File.WriteAllLines(script, ["# a drag", "10 drag world 1 2 3 4 5", "20 hop world 1 2"]);
        var run = Host.Headless(Common("--script", script));
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains($"error: {script}:3: unknown command 'hop'", run.StdErr, StringComparison.Ordinal);

        // A script that does not exist gives the same exit code, but its message names only the
        // path, as there is no line to point to.
        var missing = F("missing.txt");
        run = Host.Headless(Common("--script", missing));
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains($"error: {missing}: script file not found.", run.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var run = Host.Headless("--help");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("--screenshot FRAME:PATH", run.StdOut, StringComparison.Ordinal);
        // Help that was asked for goes to standard output and leaves standard error empty; after
        // bad arguments the usage goes to standard error instead.
        Assert.Equal("", run.StdErr);
    }

    [Fact]
    public void Without_a_scene_the_game_opens_on_the_start_scene_then_the_splash_then_the_top_menu()
    {
        // Frame 1 already shows the splash, because the start scene hands over at once. It lasts
        // 5.5 × 60 = 330 frames, so the top menu is due around frame 331, and 345 leaves room for
        // the few frames the range below allows.
        var run = Host.Headless(Common("--fixed-step", "--frames", "345", "--dump", $"1:{F("splash.json")}", "--dump", $"345:{F("top.json")}"));
        Assert.True(run.ExitCode == 0, run.ToString());
        using var splash = JsonDocument.Parse(File.ReadAllText(F("splash.json")));
        Assert.Equal("SplashScene", splash.RootElement.GetProperty("scene").GetString());
        Assert.Equal(1, splash.RootElement.GetProperty("sceneLoadedAtFrame").GetInt64());
        using var top = JsonDocument.Parse(File.ReadAllText(F("top.json")));
        Assert.Equal("TopScene", top.RootElement.GetProperty("scene").GetString());
        // 5.5 s of splash at 60 frames a second after its first frame.
        Assert.InRange(top.RootElement.GetProperty("sceneLoadedAtFrame").GetInt64(), 330L, 334L);
        var log = File.ReadAllText(F("run.log"));
        // The dumps no longer show the start scene, so the log has to prove that the run began
        // there.
        Assert.Contains("Host: started in 'StartScene'", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row names a text that must appear and its counterpart in the other language that must
    /// not, so a menu showing both would fail. The quotes belong to the search: they match a whole
    /// JSON string and not a word within a longer one.
    /// </summary>
    [Theory]
    [InlineData("en", "\"Plays\"", "\"のこり\"")]
    [InlineData("ja", "\"のこり\"", "\"Plays\"")]
    public void The_language_option_shows_the_top_menu_in_that_language(string language, string shown, string absent)
    {
        var run = Host.Headless(Common("--scene", "TopScene", "--frames", "3", "--lang", language, "--dump", $"3:{F("top.json")}"));
        Assert.True(run.ExitCode == 0, run.ToString());
        var dump = File.ReadAllText(F("top.json"));
        Assert.Contains(shown, dump, StringComparison.Ordinal);
        Assert.DoesNotContain(absent, dump, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_stops_at_its_frame_count_and_writes_its_dump()
    {
        // The dump is asked for at the very frame on which the run stops, so that frame must be
        // finished and written before the game exits.
        var run = Host.Headless(Common("--scene", "DemoScene", "--frames", "5", "--dump", $"5:{F("d.json")}", "--seed", "3"));
        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(F("d.json")));
        Assert.Equal(5, doc.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal("DemoScene", doc.RootElement.GetProperty("scene").GetString());
        Assert.Contains("run ended after frame 5", File.ReadAllText(F("run.log")), StringComparison.Ordinal);
    }
}
