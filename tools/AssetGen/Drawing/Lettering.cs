/*
 * Turns text into vector paths and paints them, either as plain labels or as outlined, glossy
 * words. Load must run once before anything else here, because Font, and through it TextPath,
 * Label and Measure, takes the shared typeface. TextPath does the layout; Label calls it itself,
 * while Word paints a path the caller has already built.
 */
using SkiaSharp;

namespace CutletDiner.AssetGen.Drawing;

/// <summary>Rounded lettering with the shipped font (assets/Fonts/MTLmr3m.ttf), outlined in the house ink.</summary>
internal static class Lettering
{
    private static SKTypeface? sFace;

    public static void Load(string fontFile)
    {
        sFace = SKTypeface.FromFile(fontFile) ?? throw new FileNotFoundException("font not loadable", fontFile);
    }

    public static SKTypeface Face => sFace ?? throw new InvalidOperationException("font not loaded");

    /// <summary>
    /// Makes a new font on each call, which the caller must dispose.
    /// </summary>
    public static SKFont Font(float size) => new(Face, size) { Subpixel = true, Edging = SKFontEdging.Antialias };

    /// <summary>Path of the text, centred on (cx, baseline y), optionally each glyph bounced/rotated.</summary>
    public static SKPath TextPath(string text, float cx, float y, float size, float tracking = 0f, Func<int, (float dy, float rot, float scale)>? perGlyph = null)
    {
        using var font = Font(size);
        var widths = text.Select(ch => font.MeasureText(ch.ToString())).ToArray();
        // Tracking goes between glyphs only: four of width 20 with tracking 2 make 86, so the text
        // starts at cx - 43.
        var total = widths.Sum() + tracking * (text.Length - 1);
        var x = cx - total / 2f;
        var result = new SKPath();
        for (var i = 0; i < text.Length; i++)
        {
            var (dy, rot, sc) = perGlyph?.Invoke(i) ?? (0f, 0f, 1f);
            using var g = font.GetTextPath(text[i].ToString(), new SKPoint(0, 0));
            var gcx = widths[i] / 2f;
            // Moves the glyph's middle, taken as 0.35 of the size above the baseline, to the
            // origin, so that scale and rotation turn about it before the last step puts it in
            // place. With the defaults the offsets cancel, leaving a plain move to (x, y).
            var m = SKMatrix.CreateTranslation(-gcx, size * 0.35f);
            m = m.PostConcat(SKMatrix.CreateScale(sc, sc));
            m = m.PostConcat(SKMatrix.CreateRotationDegrees(rot));
            m = m.PostConcat(SKMatrix.CreateTranslation(x + gcx, y + dy - size * 0.35f));
            g.Transform(m);
            result.AddPath(g);
            // Advances by the unscaled width, so a glyph's scale doesn't shift its neighbours.
            x += widths[i] + tracking;
        }
        return result;
    }

    /// <summary>Lettered word: thick outline behind, fill (flat or vertical gradient) in front, optional gloss.</summary>
    public static void Word(SKCanvas c, SKPath path, SKColor top, SKColor bottom, float outline, SKColor? outlineCol = null, bool gloss = true, float shadowDy = 0f)
    {
        var b = path.Bounds;
        if (shadowDy > 0)
        {
            using var sh = new SKPath(path);
            sh.Transform(SKMatrix.CreateTranslation(0, shadowDy));
            using var sp = Ink.Stroke(outline * 2f, P.A(P.Ink, 0.35f));
            c.DrawPath(sh, sp);
            using var sf = Ink.Fill(P.A(P.Ink, 0.35f));
            c.DrawPath(sh, sf);
        }
        // A stroke is centred on the path and the fill covers its inner half, so doubling the
        // width leaves the asked outline visible. Stroking the whole word before filling keeps one
        // glyph's outline off the next one's face.
        using (var stroke = Ink.Stroke(outline * 2f, outlineCol ?? P.Ink))
            c.DrawPath(path, stroke);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), [top, bottom], SKShaderTileMode.Clamp))
        using (var fill = Ink.Fill(top))
        {
            fill.Shader = shader;
            c.DrawPath(path, fill);
        }
        if (gloss)
        {
            c.Save();
            // Limits the gloss band, the top 38% of the word's bounds, to the letter shapes.
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using var g = Ink.Fill(P.A(SKColors.White, 0.38f));
            c.DrawRect(b.Left, b.Top, b.Width, b.Height * 0.38f, g);
            c.Restore();
        }
    }

    /// <summary>Plain label: text centred on (cx, cy), filled, with an optional outline.</summary>
    public static void Label(SKCanvas c, string text, float cx, float cy, float size, SKColor fill, float outline = 0f, SKColor? outlineCol = null)
    {
        // TextPath wants a baseline, so the centre is lowered by 0.35 of the size: cy 100 at size
        // 20 gives baseline 107.
        using var path = TextPath(text, cx, cy + size * 0.35f, size);
        if (outline > 0)
        {
            using var s = Ink.Stroke(outline * 2f, outlineCol ?? P.Ink);
            c.DrawPath(path, s);
        }
        using var f = Ink.Fill(fill);
        c.DrawPath(path, f);
    }

    /// <summary>Width of a text at a size.</summary>
    public static float Measure(string text, float size)
    {
        using var font = Font(size);
        return font.MeasureText(text);
    }
}
