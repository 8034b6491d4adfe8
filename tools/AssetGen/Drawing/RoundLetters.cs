using SkiaSharp;

namespace CutletDiner.AssetGen.Drawing;

/// <summary>
/// The game's own Latin lettering: a rounded monoline alphabet drawn as strokes with round caps and
/// joins, in the soft style of the Japanese font. The shipped font's Latin letters are typewriter
/// letters (every letter as wide as an "m"), which tears "Cutlet" into "Cut let"; these letters are
/// proportional and spaced by their own widths.
/// Glyphs are designed on a grid where the x-height is 1 and capitals and ascenders are
/// <see cref="Cap"/> high, y up from the baseline.
/// </summary>
internal static class RoundLetters
{
    public const float Cap = 1.42f;

    /// <summary>One glyph: its width (from its leftmost to its rightmost stroke centre) and its strokes.</summary>
    private sealed record Glyph(float Width, Action<SKPath> Strokes);

    private static void Line(SKPath p, params (float X, float Y)[] pts)
    {
        p.MoveTo(pts[0].X, -pts[0].Y);
        for (var i = 1; i < pts.Length; i++) p.LineTo(pts[i].X, -pts[i].Y);
    }

    /// <summary>An elliptical arc around (cx, cy), from a start angle, sweeping counter-clockwise for a positive sweep (y up).</summary>
    private static void Arc(SKPath p, float cx, float cy, float rx, float ry, float start, float sweep, bool join = false)
    {
        // on the y-down canvas a counter-clockwise sweep is a negative one
        var oval = new SKRect(cx - rx, -(cy + ry), cx + rx, -(cy - ry));
        p.ArcTo(oval, -start, -sweep, !join);
    }

    /// <summary>Continues the current stroke through the points.</summary>
    private static void To(SKPath p, params (float X, float Y)[] pts)
    {
        foreach (var (x, y) in pts) p.LineTo(x, -y);
    }

    private static void Dot(SKPath p, float x, float y) { p.MoveTo(x, -y); p.LineTo(x + 0.001f, -y); }

    private static void Oval(SKPath p, float cx, float cy, float rx, float ry) => p.AddOval(new SKRect(cx - rx, -(cy + ry), cx + rx, -(cy - ry)));

    private static readonly Dictionary<char, Glyph> Glyphs = new()
    {
        ['a'] = new(1f, p => { Oval(p, 0.5f, 0.5f, 0.5f, 0.5f); Line(p, (1f, 1f), (1f, 0f)); }),
        ['b'] = new(1f, p => { Oval(p, 0.5f, 0.5f, 0.5f, 0.5f); Line(p, (0f, Cap), (0f, 0f)); }),
        ['c'] = new(0.92f, p => Arc(p, 0.5f, 0.5f, 0.5f, 0.5f, 42, 276)),
        ['d'] = new(1f, p => { Oval(p, 0.5f, 0.5f, 0.5f, 0.5f); Line(p, (1f, Cap), (1f, 0f)); }),
        ['e'] = new(1f, p => { Line(p, (0.02f, 0.5f), (1f, 0.5f)); Arc(p, 0.5f, 0.5f, 0.5f, 0.5f, 0, 318, true); }),
        ['i'] = new(0f, p => { Line(p, (0f, 1f), (0f, 0f)); Dot(p, 0f, 1.4f); }),
        ['l'] = new(0.26f, p => { Line(p, (0f, Cap), (0f, 0.28f)); Arc(p, 0.28f, 0.28f, 0.28f, 0.28f, 180, 75, true); }),
        ['n'] = new(1f, p => { Line(p, (0f, 1f), (0f, 0f)); Line(p, (0f, 0.5f)); Arc(p, 0.5f, 0.5f, 0.5f, 0.5f, 180, -180, true); Line(p, (1f, 0.5f), (1f, 0f)); }),
        ['m'] = new(1.44f, p =>
        {
            Line(p, (0f, 1f), (0f, 0f));
            Line(p, (0f, 0.55f)); Arc(p, 0.36f, 0.55f, 0.36f, 0.45f, 180, -180, true); To(p, (0.72f, 0f));
            Line(p, (0.72f, 0.55f)); Arc(p, 1.08f, 0.55f, 0.36f, 0.45f, 180, -180, true); To(p, (1.44f, 0f));
        }),
        ['o'] = new(1f, p => Oval(p, 0.5f, 0.5f, 0.5f, 0.5f)),
        ['p'] = new(1f, p => { Oval(p, 0.5f, 0.5f, 0.5f, 0.5f); Line(p, (0f, 1f), (0f, -0.45f)); }),
        ['r'] = new(0.54f, p => { Line(p, (0f, 1f), (0f, 0f)); Line(p, (0f, 0.45f)); Arc(p, 0.58f, 0.42f, 0.58f, 0.58f, 180, -82, true); }),
        ['s'] = new(0.82f, p =>
        {
            Arc(p, 0.41f, 0.75f, 0.39f, 0.25f, 28, 242);
            Arc(p, 0.41f, 0.25f, 0.41f, 0.25f, 90, -242, true);
        }),
        ['t'] = new(0.66f, p =>
        {
            Line(p, (0.22f, 1.3f), (0.22f, 0.3f)); Arc(p, 0.52f, 0.3f, 0.3f, 0.3f, 180, 80, true);
            Line(p, (-0.04f, 1f), (0.66f, 1f));
        }),
        ['u'] = new(1f, p => { Line(p, (0f, 1f), (0f, 0.5f)); Arc(p, 0.5f, 0.5f, 0.5f, 0.5f, 180, 180, true); Line(p, (1f, 1f), (1f, 0f)); }),
        ['v'] = new(0.94f, p => Line(p, (0f, 1f), (0.47f, 0f), (0.94f, 1f))),
        ['x'] = new(0.86f, p => { Line(p, (0f, 1f), (0.86f, 0f)); Line(p, (0.86f, 1f), (0f, 0f)); }),
        ['C'] = new(1.3f, p => Arc(p, 0.72f, 0.71f, 0.72f, 0.71f, 46, 268)),
        ['D'] = new(1.18f, p =>
        {
            Line(p, (0.42f, 0f), (0f, 0f), (0f, Cap), (0.42f, Cap));
            Arc(p, 0.46f, 0.71f, 0.72f, 0.71f, 90, -180, true); To(p, (0.42f, 0f));
        }),
        ['E'] = new(0.86f, p => { Line(p, (0.86f, Cap), (0f, Cap), (0f, 0f), (0.86f, 0f)); Line(p, (0f, 0.72f), (0.72f, 0.72f)); }),
        ['G'] = new(1.36f, p => { Arc(p, 0.72f, 0.71f, 0.72f, 0.71f, 46, 272); To(p, (1.3f, 0.62f), (0.86f, 0.62f)); }),
        ['M'] = new(1.34f, p => Line(p, (0f, 0f), (0f, Cap), (0.67f, 0.42f), (1.34f, Cap), (1.34f, 0f))),
        ['T'] = new(1f, p => { Line(p, (0f, Cap), (1f, Cap)); Line(p, (0.5f, Cap), (0.5f, 0f)); }),
        ['\''] = new(0f, p => Line(p, (0f, Cap), (0f, 1.08f))),
        ['!'] = new(0f, p => { Line(p, (0f, Cap), (0f, 0.48f)); Dot(p, 0f, 0f); }),
        ['…'] = new(0.76f, p => { Dot(p, 0f, 0f); Dot(p, 0.38f, 0f); Dot(p, 0.76f, 0f); }),
        [' '] = new(0.3f, _ => { }),
    };

    public static bool Has(char ch) => Glyphs.ContainsKey(ch);

    /// <summary>
    /// Filled outline of a word, centred on cx with its baseline at y. xHeight is in pixels; weight is
    /// the stroke thickness over the x-height; tracking the gap between letters over the x-height.
    /// perGlyph bounces, turns (degrees) and scales each letter about its centre.
    /// </summary>
    public static SKPath TextPath(string text, float cx, float y, float xHeight, float weight = 0.3f, float tracking = 0.2f,
        Func<int, (float dy, float rot, float scale)>? perGlyph = null)
    {
        var glyphs = text.Select(ch => Glyphs.TryGetValue(ch, out var g) ? g : throw new ArgumentException($"no letter '{ch}' in the round alphabet")).ToArray();
        // advance: the glyph's width plus one stroke (its two half-strokes) plus the gap
        var advances = glyphs.Select(g => g.Width + weight + tracking).ToArray();
        var total = (advances.Sum() - tracking) * xHeight;
        var x = cx - total / 2f;
        var result = new SKPath();
        using var pen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = weight, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, IsAntialias = true };
        for (var i = 0; i < glyphs.Length; i++)
        {
            var (dy, rot, sc) = perGlyph?.Invoke(i) ?? (0f, 0f, 1f);
            using var strokes = new SKPath();
            glyphs[i].Strokes(strokes);
            var left = x + weight / 2f * xHeight;
            var gcx = left + glyphs[i].Width / 2f * xHeight;
            if (!strokes.IsEmpty)
            {
                using var outline = new SKPath();
                pen.GetFillPath(strokes, outline, 8f);
                var m = SKMatrix.CreateScale(xHeight, xHeight);
                m = m.PostConcat(SKMatrix.CreateTranslation(left, y));
                // bounce, turn and scale about the letter's middle
                var about = new SKPoint(gcx, y - xHeight * 0.6f);
                m = m.PostConcat(SKMatrix.CreateScale(sc, sc, about.X, about.Y));
                m = m.PostConcat(SKMatrix.CreateRotationDegrees(rot, about.X, about.Y));
                m = m.PostConcat(SKMatrix.CreateTranslation(0, dy));
                outline.Transform(m);
                result.AddPath(outline);
            }
            x += advances[i] * xHeight;
        }
        // one outline per letter, without the seams where its strokes overlap
        using var simple = result.Simplify();
        if (simple is null) return result;
        result.Dispose();
        return new SKPath(simple);
    }
}
