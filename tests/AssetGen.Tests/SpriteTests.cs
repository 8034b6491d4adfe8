/*
 * Holds three things to one another: the PNG files under assets/Sprites, the entries of
 * sprites.json and the catalogue that draws the sprites. Paths relative to assets, with forward
 * slashes and no extension, are the common key. Some tests look only at the files on disk, while
 * others build the catalogue, which loads the lettering font first, and render from it to check
 * sizes, brightness order and repeatable output.
 */
using System.Text.Json;
using CutletDiner.AssetGen.Drawing;
using CutletDiner.AssetGen.Sprites;
using SkiaSharp;
using Xunit;

namespace CutletDiner.AssetGen.Tests;

public class SpriteTests
{
    private static readonly string Root = FindRoot();
    private static string Assets => Path.Combine(Root, "assets");

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CutletDiner.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }

    private static Dictionary<string, JsonElement> Manifest()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "sprites.json")));
        // The elements belong to the document, which is disposed on return; Clone makes copies
        // that outlive it.
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    /// <summary>
    /// Turns each file into a catalogue key: backslashes become slashes and the last four
    /// characters, \".png\", are dropped, as in Sprites/butaniku_koge. Ordinal sorting keeps the
    /// order the same under any culture.
    /// </summary>
    private static List<string> PngPaths() =>
        Directory.GetFiles(Path.Combine(Assets, "Sprites"), "*.png", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Assets, f).Replace('\\', '/')[..^4]).OrderBy(p => p, StringComparer.Ordinal).ToList();

    private static SpriteSet Catalog()
    {
        Lettering.Load(Path.Combine(Assets, "Fonts", "MTLmr3m.ttf"));
        return Sprites.Catalog.Build();
    }

    [Fact]
    public void Every_png_has_a_manifest_entry_and_every_entry_a_png()
    {
        var manifest = Manifest();
        var pngs = PngPaths();
        // Except works one way only, so both directions are needed to find a picture without an
        // entry and an entry without a picture.
        Assert.Empty(pngs.Except(manifest.Keys));
        Assert.Empty(manifest.Keys.Except(pngs));
    }

    [Fact]
    public void Manifest_entries_have_a_known_density_and_a_pivot_inside_the_picture()
    {
        foreach (var (path, e) in Manifest())
        {
            var ppu = e.GetProperty("ppu").GetSingle();
            Assert.True(ppu is 50 or 100 or 16 or 192, path + " ppu " + ppu);
            var pivot = e.GetProperty("pivot");
            Assert.Equal(2, pivot.GetArrayLength());
            // The pivot is a fraction of the picture's size, and both ends of the range are
            // allowed, so it may lie on an edge.
            Assert.InRange(pivot[0].GetSingle(), 0, 1);
            Assert.InRange(pivot[1].GetSingle(), 0, 1);
        }
    }

    [Fact]
    public void Committed_sprites_decode_have_visible_pixels_and_match_the_catalogue_size()
    {
        var defs = Catalog().All.ToDictionary(d => d.Path);
        // Both sides are sorted the same way, so a sprite missing from either one shows up as a
        // difference.
        Assert.Equal(defs.Keys.OrderBy(p => p, StringComparer.Ordinal), PngPaths());
        foreach (var path in PngPaths())
        {
            // Decode returns null for data it cannot read, which the next check reports before the
            // size is used.
            using var bmp = SKBitmap.Decode(Path.Combine(Assets, path + ".png"));
            Assert.NotNull(bmp);
            Assert.Equal(defs[path].Width, bmp.Width);
            Assert.Equal(defs[path].Height, bmp.Height);
            var visible = 0;
            // Reads every second row and column, a quarter of the pixels, since a single visible
            // one is enough.
            for (var y = 0; y < bmp.Height; y += 2)
                for (var x = 0; x < bmp.Width; x += 2)
                    if (bmp.GetPixel(x, y).Alpha > 0) visible++;
            Assert.True(visible > 0, path + " is empty");
        }
    }

    [Fact]
    public void Cutlet_states_share_one_size_and_grades_differ()
    {
        var defs = Catalog().All.Where(d => d.Path.StartsWith("Sprites/butaniku", StringComparison.Ordinal)).ToList();
        Assert.Equal(10, defs.Count);
        Assert.All(defs, d => Assert.Equal((170, 120), (d.Width, d.Height)));
        // mean colour of the four fried grades must step darker
        var lum = new[] { "namayake", "kanpeki", "koge", "kurokoge" }.Select(g =>
        {
            using var bmp = defs.Single(d => d.Path == "Sprites/butaniku_" + g).Render();
            double sum = 0; var n = 0;
            // Measures a fixed window, x 30 to 139 and y 40 to 99, inside the 170 by 120 picture.
            // The sum of the three channels runs to 765, but only the order matters. With no
            // opaque pixel the mean is NaN, whose comparisons are false, so the test fails.
            for (var y = 40; y < 100; y++) for (var x = 30; x < 140; x++) { var c = bmp.GetPixel(x, y); if (c.Alpha == 255) { sum += c.Red + c.Green + c.Blue; n++; } }
            return sum / n;
        }).ToArray();
        Assert.True(lum[0] > lum[1] && lum[1] > lum[2] && lum[2] > lum[3], string.Join(", ", lum));
    }

    [Fact]
    public void Sprites_render_deterministically_with_transparent_corners()
    {
        var set = Catalog();
        foreach (var path in new[] { "Sprites/butaniku_kanpeki", "Sprites/Char/boss1_body_gekioko", "Sprites/text/marvelous" })
        {
            var d = set.All.Single(x => x.Path == path);
            // Two renders of the same definition must agree byte for byte, which would expose
            // randomness or state carried from one render to the next.
            using var a = d.Render();
            using var b = d.Render();
            Assert.Equal(a.Bytes, b.Bytes);
            Assert.Equal(0, a.GetPixel(0, 0).Alpha);
            Assert.Equal(0, a.GetPixel(a.Width - 1, a.Height - 1).Alpha);
        }
    }

    [Fact]
    public void Manifest_text_is_stable()
    {
        var set = Catalog();
        // Compares the exact text, so a change in entry order, number format or line endings fails
        // as well as a changed value.
        Assert.Equal(File.ReadAllText(Path.Combine(Assets, "sprites.json")), SpriteWriter.Manifest(set.All));
    }
}
