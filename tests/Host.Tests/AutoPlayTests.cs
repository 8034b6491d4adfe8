/*
 * Launches the built game with its bot at the pointer and judges each run by the log it leaves.
 * PlayStage starts the process, requires exit code 0 and cuts the bot's result line into values;
 * the tests compare those values or search the log text returned with them. The tag names both the
 * save folder and the log, so two runs within one test need different tags.
 */
using System.Text.RegularExpressions;

namespace CutletDiner.Desktop.Tests;

/// <summary>The game playing itself (<c>--autoplay</c>) in the built game, headless and in the window.</summary>
[Collection("HostProcess")]
public sealed partial class AutoPlayTests : TempFolderTest
{
    /// <summary>
    /// The stage is a single digit, and the grades group takes digits and spaces up to the
    /// semicolon, so it may be empty. A change to the wording of the game's log line must be made
    /// here too.
    /// </summary>
    [GeneratedRegex(@"AutoPlay: stage (\d): (\d+) points, target (\d+), (cleared|not cleared) \(grades ([\d ]*);")]
    private static partial Regex ResultLine();

    /// <summary>Plays one stage with the bot and returns its result line's parts.</summary>
    private (int Stage, int Points, int Target, bool Cleared, string Grades, string Log) PlayStage(bool window, int stage, string tag, params string[] more)
    {
        var log = F(tag + ".log");
        var run = Host.Run(window, ["--save-dir", F(tag + "-save"), "--log", log, "--fixed-step", "--autoplay", "--scene", "PlayScene", "--stage", stage.ToString(System.Globalization.CultureInfo.InvariantCulture), .. more]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var text = File.ReadAllText(log);
        var m = ResultLine().Match(text);
        Assert.True(m.Success, text);
        return (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture),
            m.Groups[4].Value == "cleared", m.Groups[5].Value, text);
    }

    [Fact]
    public void The_bot_plays_stage_1_headless_and_stops_at_its_result_screen()
    {
        var r = PlayStage(window: false, 1, "headless");
        Assert.Equal(1, r.Stage);
        Assert.Equal(50, r.Target);
        Assert.True(r.Cleared);
        Assert.InRange(r.Points, 50, 100);
        Assert.Contains("Scene 'ResultScene' loaded.", r.Log, StringComparison.Ordinal);
        // It stopped there: the result screen was the last scene of the run.
        Assert.DoesNotContain("Scene 'TopScene' loaded.", r.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", r.Log, StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_bot_clears_stage_1_in_the_window_with_the_points_it_scores_headless()
    {
        // A small window draws quickly; both runs see the same screen.
        var headless = PlayStage(window: false, 1, "headless", "--seed", "5", "--size", "300x450");
        // Seed and size repeat the headless run's, since the scores are compared exactly; the new
        // tag gives this run its own save folder.
        var window = PlayStage(window: true, 1, "window", "--seed", "5", "--size", "300x450");
        Assert.True(window.Cleared);
        Assert.Equal(headless.Points, window.Points);
        Assert.Equal(headless.Grades, window.Grades);
    }

    [Fact]
    public void The_bot_and_a_script_cannot_both_drive_the_pointer()
    {
        // The script file need not exist: the two options already exclude each other when the
        // command line is parsed.
        var run = Host.Headless("--autoplay", "--script", "whatever.txt");
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("error: --autoplay and --script both drive the pointer", run.StdErr, StringComparison.Ordinal);
    }
}
