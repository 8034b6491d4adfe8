using System.Text.Json.Nodes;

namespace CutletDiner.Desktop.Tests;

/// <summary>A play recorded by one run of the built game and watched with --replay by another.</summary>
[Collection("HostProcess")]
public sealed class ReplayRunTests : TempFolderTest
{
    /// <summary>The objects and values of a dump that belong to the play, not to the replay's overlay.</summary>
    private static string PlayPart(string file)
    {
        var root = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        var objects = root["objects"]!.AsArray();
        // Every object of the replay's overlay is named "Replay...".
        for (var i = objects.Count - 1; i >= 0; i--)
            if (objects[i]!["name"]!.GetValue<string>().StartsWith("Replay", StringComparison.Ordinal)) objects.RemoveAt(i);
        // The replay's own values, and the save values of each run's folder (the recording run read
        // its save first, as a scripted run does), are not the play's.
        var globals = root["globals"]!.AsObject();
        foreach (var key in globals.Select(g => g.Key).Where(k => k.StartsWith("Replay.", StringComparison.Ordinal)
            || (k.StartsWith("SaveData.", StringComparison.Ordinal) && k is not ("SaveData.PlayStage" or "SaveData.PlayResult"))).ToList())
            globals.Remove(key);
        return root.ToJsonString();
    }

    [Fact]
    public void A_play_recorded_by_one_run_replays_headless_with_the_same_dumps_at_the_same_frames()
    {
        int[] frames = [900, 5400, 10800];
        var record = Host.Headless(["--save-dir", F("save"), "--fixed-step", "--seed", "0", "--scene", "PlayScene", "--stage", "1",
            "--script", Host.Script("stage1-play.txt"), .. frames.SelectMany(f => new[] { "--dump", $"{f}:{F($"play-{f}.json")}" })]);
        Assert.True(record.ExitCode == 0, record.ToString());
        var file = Path.Combine(F("save"), "replays", "last.cdreplay");
        Assert.True(File.Exists(file), record.ToString());

        // Another save folder, no seed, no fixed step asked for: the recording brings them.
        var watch = Host.Headless(["--save-dir", F("other"), "--replay", file, "--frames", "10900",
            .. frames.SelectMany(f => new[] { "--dump", $"{f}:{F($"replay-{f}.json")}" }), "--dump", $"10900:{F("end.json")}"]);
        Assert.True(watch.ExitCode == 0, watch.ToString());
        foreach (var f in frames) Assert.True(PlayPart(F($"play-{f}.json")) == PlayPart(F($"replay-{f}.json")), $"the dumps after frame {f} differ");

        var end = JsonNode.Parse(File.ReadAllText(F("end.json")))!;
        Assert.Equal("PlayScene", end["scene"]!.GetValue<string>());
        Assert.True(end["globals"]!["Replay.Watching"]!.GetValue<bool>());
        var played = JsonNode.Parse(File.ReadAllText(F("play-10800.json")))!["globals"]!["SaveData.PlayResult"]!.GetValue<float>();
        Assert.Equal(played, end["globals"]!["Replay.Result"]!.GetValue<float>());
        Assert.Equal(0.88f, played, 1e-4f);
        // Watching wrote nothing to its save folder.
        Assert.False(Directory.Exists(Path.Combine(F("other"), "replays")));
    }

    [Fact]
    public void A_play_of_stage_8_by_the_bot_replays_to_the_same_dumps_and_points()
    {
        var record = Host.Headless("--save-dir", F("save"), "--autoplay", "--scene", "PlayScene", "--stage", "8", "--seed", "11",
            "--frames", "11100", "--dump", $"6000:{F("play.json")}", "--log", F("play.log"));
        Assert.True(record.ExitCode == 0, record.ToString());
        var line = File.ReadAllLines(F("play.log")).Single(l => l.Contains("AutoPlay: stage 8: ", StringComparison.Ordinal));
        var points = int.Parse(line.Split("stage 8: ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

        var watch = Host.Headless("--save-dir", F("other"), "--replay", Path.Combine(F("save"), "replays", "last.cdreplay"),
            "--frames", "10900", "--dump", $"6000:{F("replay.json")}", "--dump", $"10900:{F("end.json")}");
        Assert.True(watch.ExitCode == 0, watch.ToString());
        Assert.True(PlayPart(F("play.json")) == PlayPart(F("replay.json")), "the dumps after frame 6000 differ");
        var result = JsonNode.Parse(File.ReadAllText(F("end.json")))!["globals"]!["Replay.Result"]!.GetValue<float>();
        Assert.Equal(points, (int)MathF.Round(result * 100f));
    }

    [Fact]
    public void A_damaged_replay_file_is_refused_with_a_warning_and_the_run_goes_on()
    {
        var file = F("junk.cdreplay");
        File.WriteAllText(file, "CDREPLAY but not really a replay at all");
        var run = Host.Headless("--save-dir", F("save"), "--replay", file, "--frames", "60", "--dump", $"60:{F("d.json")}", "--log", F("run.log"));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("RankingScene", JsonNode.Parse(File.ReadAllText(F("d.json")))!["scene"]!.GetValue<string>());
        Assert.Contains("refused", File.ReadAllText(F("run.log")), StringComparison.Ordinal);
    }
}
