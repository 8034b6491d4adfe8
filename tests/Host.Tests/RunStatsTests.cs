using System.Text.Json;

namespace CutletDiner.Desktop.Tests;

/// <summary>What --stats measures: the frames asked for, how much a steady frame allocates, and how
/// long each picture of the game stays on screen.</summary>
[Collection("HostProcess")]
public sealed class RunStatsTests : TempFolderTest
{
    [Fact]
    public void Stats_cover_exactly_the_frames_asked_for_and_are_written_when_the_run_ends()
    {
        var stats = Path.Combine(Dir, "stats.json");
        var run = Host.Headless("--save-dir", Path.Combine(Dir, "save"), "--fixed-step", "--scene", "TutorialScene",
            "--frames", "120", "--stats", $"61-100:{stats}");
        Assert.True(run.ExitCode == 0, run.ToString());

        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        var root = doc.RootElement;
        Assert.Equal("TutorialScene", root.GetProperty("scene").GetString());
        Assert.Equal(61, root.GetProperty("fromFrame").GetInt32());
        Assert.Equal(100, root.GetProperty("toFrame").GetInt32());
        Assert.Equal(120, root.GetProperty("lastFrame").GetInt32());
        Assert.Equal(40, root.GetProperty("steps").GetProperty("count").GetInt32());
        // Headless: no displayed frames, no first presented frame.
        Assert.Equal(0, root.GetProperty("frames").GetProperty("count").GetInt32());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("firstPresentMs").ValueKind);
        var steps = root.GetProperty("steps");
        Assert.True(steps.GetProperty("worstMicros").GetDouble() >= steps.GetProperty("meanMicros").GetDouble());
        // A still page allocates nothing, and neither does the recording (its first and last frames included).
        Assert.Equal(0, root.GetProperty("stepBytes").GetProperty("total").GetInt64());
        Assert.True(root.GetProperty("peakWorkingSetBytes").GetInt64() > 0);
    }

    /// <summary>The time between new pictures counts each game frame once: in lockstep every
    /// present shows a new one; on the real clock under Xvfb (no vsync) the window presents a game
    /// frame several times, and only its first present starts a new interval.</summary>
    [WindowFact]
    public void Each_game_frame_shown_is_timed_once_however_often_it_is_presented()
    {
        JsonElement Figures(string name, params string[] clock)
        {
            var stats = Path.Combine(Dir, name + ".json");
            var run = Host.Run(window: true, ["--save-dir", Path.Combine(Dir, name), "--scene", "TutorialScene",
                "--frames", "120", .. clock, "--stats", $"61-120:{stats}"]);
            Assert.True(run.ExitCode == 0, run.ToString());
            using var doc = JsonDocument.Parse(File.ReadAllText(stats));
            return doc.RootElement.Clone();
        }

        var lockstep = Figures("lockstep", "--fixed-step");
        Assert.Equal(60, lockstep.GetProperty("steps").GetProperty("count").GetInt32());
        Assert.Equal(60, lockstep.GetProperty("frames").GetProperty("count").GetInt32());
        Assert.Equal(60, lockstep.GetProperty("intervals").GetProperty("count").GetInt32());
        Assert.True(lockstep.GetProperty("worstIntervals").GetArrayLength() > 0);

        var real = Figures("real");
        var presents = real.GetProperty("frames").GetProperty("count").GetInt32();
        var shown = real.GetProperty("intervals").GetProperty("count").GetInt32();
        // Frames 61 to 120: a frame stepped with the one after it in one display frame is never shown.
        Assert.InRange(shown, 1, 60);
        Assert.True(presents > shown, $"{presents} presents, {shown} game frames shown: a repeated present was counted as a new picture");
    }
}
