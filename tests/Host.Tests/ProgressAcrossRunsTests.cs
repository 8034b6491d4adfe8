using System.Globalization;
using System.Text;
using System.Text.Json;
using CutletDiner.Platform;

namespace CutletDiner.Desktop.Tests;

/// <summary>
/// Progress made in one run of the real game is what the next run finds: the first run goes from
/// the top menu through a whole scripted play of stage 1 to the result screen, which saves; the
/// second run opens the top menu on the same save folder.
/// </summary>
[Collection("HostProcess")]
public sealed class ProgressAcrossRunsTests : TempFolderTest
{
    // World positions of the top menu: the welcome's close button (made at (0, 1)) and Play.
    private const string SkipWelcome = "40 tap world 2.05 3.45";
    private const string PressPlay = "70 tap world 1.55 -3.25";

    // Each run opens straight on the top menu, past the start scene and the splash, so the taps
    // and frame counts below are the top menu's own.
    private string[] Common(params string[] more) => ["--save-dir", F("save"), "--log", F("run.log"), "--fixed-step", "--scene", "TopScene", .. more];

    private static JsonElement Globals(string dumpFile) =>
        JsonDocument.Parse(File.ReadAllText(dumpFile)).RootElement.GetProperty("globals").Clone();

    private static string Scene(string dumpFile) =>
        JsonDocument.Parse(File.ReadAllText(dumpFile)).RootElement.GetProperty("scene").GetString()!;

    [Fact]
    public void A_play_saved_by_one_run_is_read_by_the_next()
    {
        // The frame after which the play scene opens: the play's script is shifted by it.
        File.WriteAllLines(F("menu.txt"), [SkipWelcome, PressPlay]);
        var menu = Host.Headless(Common("--script", F("menu.txt"), "--frames", "300", "--dump", $"300:{F("menu.json")}"));
        Assert.True(menu.ExitCode == 0, menu.ToString());
        Assert.Equal("PlayScene", Scene(F("menu.json")));
        var offset = JsonDocument.Parse(File.ReadAllText(F("menu.json"))).RootElement.GetProperty("sceneLoadedAtFrame").GetInt64();
        Assert.InRange(offset, 100L, 200L);
        Directory.Delete(F("save"), recursive: true);

        // First run: the top menu, then the whole stage-1 play, shifted to start with the play scene.
        var play = File.ReadAllLines(Host.Script("stage1-play.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l =>
            {
                var space = l.IndexOf(' ', StringComparison.Ordinal);
                var frame = long.Parse(l[..space], CultureInfo.InvariantCulture) + offset;
                return frame.ToString(CultureInfo.InvariantCulture) + l[space..];
            });
        File.WriteAllLines(F("first.txt"), [SkipWelcome, PressPlay, .. play]);
        var resultFrame = offset + 10950 - 5;
        var first = Host.Headless(Common("--script", F("first.txt"), "--dump", $"{resultFrame}:{F("first.json")}"));
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Equal("ResultScene", Scene(F("first.json")));
        var saved = Globals(F("first.json"));
        var points = saved.GetProperty("SaveData.Evaluation").GetInt32();
        Assert.InRange(points, 50, 100); // stage 1 asks for 50
        Assert.Equal(2, saved.GetProperty("SaveData.CurrentStage").GetInt32());
        Assert.Equal(4, saved.GetProperty("SaveData.PlayCount").GetInt32());

        // The store on disk holds the play record as the Base64 text under its keys.
        var onDisk = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(F("save"), KeyValueStore.FileName)))!;
        Assert.Equal("true", onDisk["PLAY_DATA_HEADER"]);
        Assert.True(onDisk.ContainsKey("SAVE_DATE"));
        var day = saved.GetProperty("SaveData.PlayDay").GetInt32();
        var date = saved.GetProperty("SaveData.PlayDate").GetInt32();
        Assert.Equal(
            $"TONKATSU,CURRENT_STAGE,2,i,EVALUATION,{points},i,PlayCount,4,i,PlayDay,{day},i,IsFirstLaunch,-1,i,PlayDate,{date},i",
            Encoding.Unicode.GetString(Convert.FromBase64String(onDisk["PLAY_DATA"])));

        // Second run: the top menu reads it back; stage 2 is the one to play now.
        var second = Host.Headless(Common("--frames", "5", "--dump", $"5:{F("second.json")}"));
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Equal("TopScene", Scene(F("second.json")));
        var read = Globals(F("second.json"));
        Assert.Equal(2, read.GetProperty("SaveData.CurrentStage").GetInt32());
        Assert.Equal(2, read.GetProperty("SaveData.PlayStage").GetInt32());
        Assert.Equal(points, read.GetProperty("SaveData.Evaluation").GetInt32());
        Assert.Equal(-1, read.GetProperty("SaveData.IsFirstLaunch").GetInt32());
        // Four plays are left, unless the two runs straddle midnight and the day's five came back.
        var sameDay = read.GetProperty("SaveData.PlayDate").GetInt32() == date;
        Assert.Equal(sameDay ? 4 : 5, read.GetProperty("SaveData.PlayCount").GetInt32());
    }
}
