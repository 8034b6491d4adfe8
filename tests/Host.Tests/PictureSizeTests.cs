using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace CutletDiner.Desktop.Tests;

/// <summary>
/// A window that shows the base layout at half its size or less holds the pictures at half their
/// size; grown past that through the X server, as a player drags its corner, it loads the scene's
/// pictures again whole, and shrunk back, halved again, with nothing drawn from a picture missing.
/// </summary>
[Collection("HostProcess")]
public sealed partial class PictureSizeTests : TempFolderTest
{
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    [GeneratedRegex(@"Rendering: the scene shows (\d+) pictures; .* new page \((\d+)×(\d+),")]
    private static partial Regex Layout();

    [PointerWindowFact]
    public void Growing_and_shrinking_the_window_loads_the_pictures_at_the_size_it_shows()
    {
        // A save past the welcome, so the top menu stays as it is while the window changes.
        Directory.CreateDirectory(F("save"));
        var record = "TONKATSU,CURRENT_STAGE,3,i,EVALUATION,200,i,PlayCount,5,i,PlayDay,-1,i,IsFirstLaunch,-1,i";
        File.WriteAllText(Path.Combine(F("save"), "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["PLAY_DATA_HEADER"] = "true",
            ["PLAY_DATA"] = Convert.ToBase64String(Encoding.Unicode.GetBytes(record)),
        }));
        var game = string.Join(' ', new[] { "dotnet", Host.HostDll, "--save-dir", F("save"), "--scene", "TopScene", "--log", F("run.log"), "--frames", "720" }.Select(Quote));
        File.WriteAllText(F("resize.sh"), $"""
            set -u
            {game} &
            game=$!
            wid=$(xdotool search --sync --name '{DesktopGame.Title}' | head -n 1)
            sleep 3
            xdotool windowsize "$wid" 1000 1000
            sleep 3
            xdotool windowsize "$wid" 600 900
            wait "$game"
            """);
        var run = Host.XvfbScript(F("resize.sh"), Dir, TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, run.ToString());

        var log = File.ReadAllText(F("run.log"));
        var loads = Layout().Matches(log).Select(m => (Pictures: int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), Area: long.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) * long.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture))).ToList();
        Assert.True(loads.Count == 3, $"expected the top menu's pictures laid out three times (halved, whole, halved):\n{log}");
        Assert.True(loads.All(l => l.Pictures == loads[0].Pictures), log);
        // A quarter of the pixels, give or take the packing.
        Assert.True(loads[1].Area > 3 * loads[0].Area, $"whole: {loads[1].Area} pixels of page against {loads[0].Area} halved");
        Assert.Equal(loads[0].Area, loads[2].Area);
        Assert.DoesNotContain("decoded while drawing", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
    }
}
