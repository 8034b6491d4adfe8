using CutletDiner.Desktop.Rendering;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace CutletDiner.Desktop.Tests;

/// <summary>
/// A window that shows the base layout at half its size or less holds the pictures at half their
/// size; grown past that through the X server, as a player drags its corner, it loads the scene's
/// pictures again at the eighths of their size it now shows (1000 × 1000 shows the 1280 × 1920
/// base at 0.52: five eighths), and shrunk back, halved again, with nothing drawn from a picture
/// missing.
/// </summary>
[Collection("HostProcess")]
public sealed partial class PictureSizeTests : TempFolderTest
{
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    [GeneratedRegex(@"Rendering: the scene shows (\d+) pictures; .* new page \((\d+)×(\d+),")]
    private static partial Regex Layout();

    /// <summary>A save in F("save") past the welcome, so that the top menu stays as it is while the
    /// window changes.</summary>
    private void WriteSavePastTheWelcome()
    {
        Directory.CreateDirectory(F("save"));
        var record = "TONKATSU,CURRENT_STAGE,3,i,EVALUATION,200,i,PlayCount,5,i,PlayDay,-1,i,IsFirstLaunch,-1,i";
        File.WriteAllText(Path.Combine(F("save"), "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["PLAY_DATA_HEADER"] = "true",
            ["PLAY_DATA"] = Convert.ToBase64String(Encoding.Unicode.GetBytes(record)),
        }));
    }

    [PointerWindowFact]
    public void Growing_and_shrinking_the_window_loads_the_pictures_at_the_size_it_shows()
    {
        WriteSavePastTheWelcome();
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
        Assert.True(loads.Count == 3, $"expected the top menu's pictures laid out three times (halved, at five eighths, halved):\n{log}");
        Assert.True(loads.All(l => l.Pictures == loads[0].Pictures), log);
        // (5/4)² = 1.56 times the pixels, give or take the packing.
        var grown = (double)loads[1].Area / loads[0].Area;
        Assert.True(grown is > 1.4 and < 1.75, $"at five eighths: {loads[1].Area} pixels of page against {loads[0].Area} halved ({grown:0.00} times)");
        Assert.Equal(loads[0].Area, loads[2].Area);
        Assert.DoesNotContain("decoded while drawing", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
    }

    /// <summary>A window resized while the game holds still in the background (a tiling window
    /// manager rearranging it, say) is drawn laid out at its new size, not at its old one in a
    /// corner of it, before it is ever clicked again.</summary>
    [WindowPictureFact]
    public void A_window_resized_in_the_background_is_laid_out_at_its_new_size()
    {
        WriteSavePastTheWelcome();
        // No frame count: a run that a player drives, which holds still without the focus.
        var game = string.Join(' ', new[] { "dotnet", Host.HostDll, "--save-dir", F("save"), "--scene", "TopScene", "--log", F("run.log") }.Select(Quote));
        File.WriteAllText(F("background.sh"), $"""
            set -u
            {Host.StartInScript(game)}
            for i in $(seq 1 300); do grep -q "Scene 'TopScene' loaded" {Quote(F("run.log"))} 2>/dev/null && break; sleep 0.1; done
            sleep 1
            xdotool windowfocus "$root" || true
            sleep 0.5
            xdotool windowmove "$wid" 0 0
            xdotool windowsize "$wid" 1000 1000
            sleep 2
            import -window "$wid" {Quote(F("shot.png"))}
            kill "$game"
            wait "$game" || true
            """);
        var run = Host.XvfbScript(F("background.sh"), Dir, TimeSpan.FromSeconds(120));
        Assert.True(File.Exists(F("shot.png")), run.ToString());

        var shot = Png.Read(F("shot.png"));
        Assert.Equal((1000, 1000), (shot.Width, shot.Height));
        // The portrait layout fills the window's height, centred: bars of the same colour at both
        // sides, and the menu's bottom band below where a 900-pixel-high screen would end.
        var left = shot.Pixel(80, 500);
        var right = shot.Pixel(920, 500);
        Assert.True(left == right, $"left of the layout {left}, right of it {right}: the screen is drawn at its old size");
        Assert.True(shot.Pixel(500, 950) != right, "nothing drawn below 900 pixels: the screen is drawn at its old size");
    }
}

/// <summary>The eighths of their size a window's pictures are held at: the base layout's scale in
/// it (the smaller of its sides' ratios to 1280 × 1920), rounded up, between half and whole.</summary>
public sealed class PictureEighthsTests
{
    [Theory]
    [InlineData(600, 900, 4)]    // the default window: 0.47
    [InlineData(640, 960, 4)]    // exactly half
    [InlineData(641, 961, 5)]
    [InlineData(300, 450, 4)]    // never under half
    [InlineData(1000, 1000, 5)]  // the height decides: 0.52
    [InlineData(1080, 1920, 7)]  // a tall window, the width decides: 0.84
    [InlineData(1920, 1080, 5)]  // a wide one: 0.56
    [InlineData(1280, 1920, 8)]
    [InlineData(1279, 3000, 8)]
    [InlineData(3840, 2160, 8)]  // never over whole
    [InlineData(0, 0, 4)]
    public void A_window_holds_the_pictures_at_the_eighths_it_shows_them_at(int width, int height, int eighths) =>
        Assert.Equal(eighths, SceneRenderer.ShownEighths(width, height));
}
