using System.Text.Json;

namespace CutletDiner.Desktop.Tests;

/// <summary>What --stats measures: the frames asked for, and how much a steady frame allocates.</summary>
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
}
