/*
 * Lays the sprites out in a grid and saves each page as a PNG, for checking them by eye. Write
 * pairs defs and bitmaps by index, so both lists must have the same order and length. For each
 * cell it draws a checker, the scaled picture, a frame and two labels, with FitSize shrinking long
 * names. The labels go through Lettering, whose font must be loaded first.
 */
using SkiaSharp;

namespace CutletDiner.AssetGen.Drawing;

/// <summary>Every sprite on a checker background with its path and size underneath, several pages.</summary>
internal static class ContactSheet
{
    private const int Cell = 250;
    private const int Label = 44;
    private const int Cols = 8;
    private const int Rows = 6;

    public static void Write(IReadOnlyList<SpriteDef> defs, IReadOnlyList<SKBitmap> bitmaps, string docsDir)
    {
        Directory.CreateDirectory(docsDir);
        // Old pages go first, since fewer sprites would otherwise leave stale pages behind, and a
        // single page has a different file name.
        foreach (var old in Directory.GetFiles(docsDir, "contact-sheet*.png")) File.Delete(old);
        var perPage = Cols * Rows;
        // Rounds up: 49 sprites at 48 a page give (49 + 47) / 48 = 2 pages, and none give 0.
        var pages = (defs.Count + perPage - 1) / perPage;
        for (var page = 0; page < pages; page++)
        {
            var count = Math.Min(perPage, defs.Count - page * perPage);
            // The last page is only as tall as its filled rows: 9 sprites need 2.
            var rows = (count + Cols - 1) / Cols;
            using var sheet = new SKBitmap(Cols * Cell, rows * (Cell + Label));
            using var c = new SKCanvas(sheet);
            c.Clear(new SKColor(0x80, 0x80, 0x80));
            for (var k = 0; k < count; k++)
            {
                var i = page * perPage + k;
                var x = k % Cols * Cell;
                var y = k / Cols * (Cell + Label);
                DrawChecker(c, x + 4, y + 4, Cell - 8, Cell - 8);
                var bmp = bitmaps[i];
                // Fits the picture into 238 px but enlarges at most twice: 170 x 120 is limited by
                // width to 1.4, while 50 x 50 stops at 2.
                var s = MathF.Min(2f, MathF.Min((Cell - 12f) / bmp.Width, (Cell - 12f) / bmp.Height));
                var w = bmp.Width * s; var h = bmp.Height * s;
                var dst = SKRect.Create(x + (Cell - w) / 2, y + (Cell - h) / 2, w, h);
                using (var img = SKImage.FromBitmap(bmp))
                using (var paint = new SKPaint { IsAntialias = true })
                    c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
                // The frame marks the bitmap's full bounds, so transparent margins can be seen.
                using (var frame = new SKPaint { Color = new SKColor(255, 0, 255, 110), Style = SKPaintStyle.Stroke, StrokeWidth = 1 })
                    c.DrawRect(dst, frame);
                var d = defs[i];
                var name = d.Path.StartsWith("Sprites/", StringComparison.Ordinal) ? d.Path[8..] : d.Path;
                Lettering.Label(c, name, x + Cell / 2f, y + Cell + 13, FitSize(name, 19f), SKColors.White);
                Lettering.Label(c, $"{d.Width}x{d.Height} @{d.Ppu:0}", x + Cell / 2f, y + Cell + 33, 14f, new SKColor(230, 230, 230));
            }
            using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
            using var fs = File.Create(Path.Combine(docsDir, pages == 1 ? "contact-sheet.png" : $"contact-sheet-{page + 1}.png"));
            data.SaveTo(fs);
        }
    }

    private static float FitSize(string s, float size)
    {
        var w = Lettering.Measure(s, size);
        // Text width grows in proportion to size, so a name 480 wide at 19 is set at 19 * 240 /
        // 480 = 9.5.
        return w > Cell - 10 ? size * (Cell - 10) / w : size;
    }

    private static void DrawChecker(SKCanvas c, float x, float y, float w, float h)
    {
        using var a = new SKPaint { Color = new SKColor(0xB4, 0xB4, 0xB4) };
        using var b = new SKPaint { Color = new SKColor(0x9C, 0x9C, 0x9C) };
        const int sq = 16;
        c.Save();
        // The squares overrun an area that is no multiple of 16, and the clip trims them: at 242
        // wide the last column shows 2 px.
        c.ClipRect(SKRect.Create(x, y, w, h));
        for (var yy = 0; yy < h; yy += sq)
            for (var xx = 0; xx < w; xx += sq)
                c.DrawRect(x + xx, y + yy, sq, sq, (xx / sq + yy / sq) % 2 == 0 ? a : b);
        c.Restore();
    }
}
