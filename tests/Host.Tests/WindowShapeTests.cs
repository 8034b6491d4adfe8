namespace CutletDiner.Desktop.Tests;

/// <summary>
/// Windows of other proportions than the base layout: the scene keeps its whole layout in view
/// and the room beside it shows only the scene's background colour, also while the world has
/// things out there (customers walking in from above the dining room, the map strip).
/// </summary>
[Collection("HostProcess")]
public sealed class WindowShapeTests : TempFolderTest
{
    [WindowFact]
    public void Tall_and_wide_windows_draw_nothing_of_the_world_beside_the_base_layout()
    {
        // Tall: 600 x 1200 shows the 600 x 900 layout with 150 rows above and below. The first
        // customer of stage 1 comes from above the dining room and is in the room above at 0.8 s.
        var tall = Host.Run(window: true, ["--save-dir", F("save"), "--fixed-step", "--scene", "PlayScene", "--stage", "1",
            "--size", "600x1200", "--frames", "60", "--screenshot", $"48:{F("tall.png")}"]);
        Assert.True(tall.ExitCode == 0, tall.ToString());
        var png = Png.Read(F("tall.png"));
        AssertPlain(png, 0, png.Width, 0, 150, "above the play");
        AssertPlain(png, 0, png.Width, 1050, 1200, "below the play");
        AssertBusy(png, 0, png.Width, 150, 1050);

        // Wide: 1200 x 600 shows the 400 x 600 layout with 400 columns left and right.
        var wide = Host.Run(window: true, ["--save-dir", F("save"), "--fixed-step", "--scene", "TopScene",
            "--size", "1200x600", "--frames", "160", "--screenshot", $"150:{F("wide.png")}"]);
        Assert.True(wide.ExitCode == 0, wide.ToString());
        png = Png.Read(F("wide.png"));
        AssertPlain(png, 0, 400, 0, png.Height, "left of the top menu");
        AssertPlain(png, 800, 1200, 0, png.Height, "right of the top menu");
        AssertBusy(png, 400, 800, 0, png.Height);
    }

    /// <summary>Every pixel of the area has the colour of the window's corner, the background.</summary>
    private static void AssertPlain(Png png, int x0, int x1, int y0, int y1, string where)
    {
        var background = png.Pixel(0, 0);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (png.Pixel(x, y) != background) Assert.Fail($"{where}: pixel ({x}, {y}) is {png.Pixel(x, y)}, not the background {background}");
    }

    /// <summary>The layout itself is drawn: many colours inside it.</summary>
    private static void AssertBusy(Png png, int x0, int x1, int y0, int y1)
    {
        var colours = new HashSet<(byte, byte, byte, byte)>();
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2) colours.Add(png.Pixel(x, y));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours inside the layout");
    }
}
