/*
 * Renders sprites in memory and checks that mean brightness falls by at least 25 levels from each
 * doneness grade to the next. It measures the cutlet sprite alone, the cutlet composed into the
 * pot under each bubble frame, and the finished bowls and curry plates. Each test chooses which
 * pixels count, MeanLuma averages them, and AssertSteps compares neighbours, so the grade names
 * must be listed from lightest to darkest. The sprite catalogue is built once, on first use, and
 * shared by the tests.
 */
using CutletDiner.AssetGen.Drawing;
using CutletDiner.AssetGen.Sprites;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace CutletDiner.AssetGen.Tests;

/// <summary>
/// The doneness grades must read without colour: in grey, each grade is at least 25 levels (of 255)
/// of mean brightness away from the next, wherever the cutlet is seen.
/// </summary>
public class DonenessTests(ITestOutputHelper output)
{
    private const double Gap = 25;

    private static readonly Lazy<Dictionary<string, SpriteDef>> Defs = new(() =>
    {
        // The font goes into static state, so it is loaded before the catalogue is built; every
        // render here goes through Defs and therefore comes after it.
        Lettering.Load(Path.Combine(FindRoot(), "assets", "Fonts", "MTLmr3m.ttf"));
        return Sprites.Catalog.Build().All.ToDictionary(d => d.Path);
    });

    private static string FindRoot()
    {
        // Climbs from the test output folder to the one holding the solution file; past the drive
        // root Parent is null, which ends the loop and leads to the throw.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CutletDiner.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }

    private static SKBitmap Render(string path) => Defs.Value[path].Render();

    /// <summary>Brightness as a greyscale picture shows it (Rec. 601 luma).</summary>
    private static double Luma(SKColor c) => 0.299 * c.Red + 0.587 * c.Green + 0.114 * c.Blue;

    private static double MeanLuma(SKBitmap bmp, Func<int, int, bool> counts)
    {
        double sum = 0; var n = 0;
        for (var y = 0; y < bmp.Height; y++)
            for (var x = 0; x < bmp.Width; x++)
                if (counts(x, y)) { sum += Luma(bmp.GetPixel(x, y)); n++; }
        // Guards the division as well: an empty mask would give 0 / 0, which is NaN, and a mean
        // over a handful of pixels would say little.
        Assert.True(n > 100, "too few pixels measured");
        return sum / n;
    }

    private void AssertSteps(string where, string[] names, double[] lumas)
    {
        // Written before the checks, so the figures of all grades are in the output even when the
        // first step fails.
        output.WriteLine(where + ": " + string.Join(", ", names.Zip(lumas, (n, l) => $"{n} {l:0}")));
        // The difference is signed: 180 to 155 just passes, 180 to 156 fails, and a grade brighter
        // than the one before it gives a negative step and fails too.
        for (var i = 1; i < lumas.Length; i++)
            Assert.True(lumas[i - 1] - lumas[i] >= Gap, $"{where}: {names[i - 1]} {lumas[i - 1]:0} -> {names[i]} {lumas[i]:0} is less than {Gap} levels darker");
    }

    private static readonly string[] Grades = ["breadCrumbs", "namayake", "kanpeki", "koge", "kurokoge"];

    [Fact]
    public void Cutlet_grades_step_darker_by_at_least_25_levels_on_the_tray_and_in_the_hand()
    {
        var lumas = Grades.Select(g =>
        {
            using var bmp = Render("Sprites/butaniku_" + g);
            // Only fully opaque pixels count, which leaves out the clear background and the
            // half-transparent edge.
            return MeanLuma(bmp, (x, y) => bmp.GetPixel(x, y).Alpha == 255);
        }).ToArray();
        AssertSteps("sprite", Grades, lumas);
    }

    [Fact]
    public void Cutlet_grades_step_darker_in_the_pot_under_every_bubble_frame()
    {
        using var pot = Render("Sprites/Kitchen/nabe");
        using var glow = Render("Sprites/nabe_oil_bottom");
        for (var frame = 1; frame <= 3; frame++)
        {
            using var bubbles = Render($"Sprites/Kitchen/bubbles{frame}");
            var lumas = Grades.Select(g =>
            {
                using var cutlet = Render("Sprites/butaniku_" + g);
                // the cutlet as the kitchen shows it frying: tilted, at its size in the pot, under the bubbles
                using var alone = Compose(pot.Width, pot.Height, null, null, cutlet, null);
                using var scene = Compose(pot.Width, pot.Height, pot, glow, cutlet, bubbles);
                // The scene's own alpha cannot pick out the cutlet, because pot and glow are
                // painted there too. The cutlet drawn alone on a canvas of the same size, with the
                // same transform, serves as the mask.
                return MeanLuma(scene, (x, y) => alone.GetPixel(x, y).Alpha == 255);
            }).ToArray();
            AssertSteps("pot, bubbles " + frame, Grades, lumas);
        }
    }

    private static SKBitmap Compose(int w, int h, SKBitmap? pot, SKBitmap? glow, SKBitmap cutlet, SKBitmap? bubbles)
    {
        // The bitmap is handed to the caller, who must dispose it.
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        if (pot != null) c.DrawBitmap(pot, 0, 0);
        if (glow != null) c.DrawBitmap(glow, 0, 0);
        c.Save();
        // Canvas transforms act on the drawing in reverse order of the calls: the cutlet, centred
        // on the origin, is scaled, then turned about its own centre, then moved to the middle of
        // the pot.
        c.Translate(w / 2f, h / 2f);
        c.RotateDegrees(-Food.PotTilt); // counter-clockwise on screen (y up in the world)
        c.Scale(Food.PotScale);
        using (var paint = new SKPaint { IsAntialias = true }) c.DrawBitmap(cutlet, -cutlet.Width / 2f, -cutlet.Height / 2f, paint);
        // Drops the tilt and scale, so that the bubbles land on the same pixels as the pot.
        c.Restore();
        if (bubbles != null) c.DrawBitmap(bubbles, 0, 0);
        c.Flush();
        return bmp;
    }

    [Theory]
    [InlineData("Sprites/chyawan_")]
    [InlineData("Sprites/curry/sara_curry_")]
    public void Cutlet_grades_step_darker_in_the_bowls_and_on_the_curry_plates(string prefix)
    {
        string[] grades = ["nama", "kanpeki", "koge", "kurokoge"];
        // All the pictures stay open together, because Differs compares each of them with the
        // first.
        var bmps = grades.Select(g => Render(prefix + g)).ToArray();
        try
        {
            // the cutlet is what changes between the grades: measure where the pictures differ
            bool Differs(int x, int y)
            {
                // A pixel counts when any later grade is more than 6 levels away from the first:
                // 120 against 127 counts, 120 against 126 does not.
                var first = bmps[0].GetPixel(x, y);
                if (first.Alpha != 255) return false;
                return bmps.Skip(1).Any(b => { var p = b.GetPixel(x, y); return p.Alpha == 255 && Math.Abs(Luma(p) - Luma(first)) > 6; });
            }
            // The mask is the same for all grades except where a picture is itself not opaque, so
            // the means compare like with like.
            var lumas = bmps.Select(b => MeanLuma(b, (x, y) => Differs(x, y) && b.GetPixel(x, y).Alpha == 255)).ToArray();
            AssertSteps(prefix, grades, lumas);
        }
        finally { foreach (var b in bmps) b.Dispose(); }
    }
}
