/*
 * Paints the sprites for the rating words and the finish label as vector art. Register hands a
 * SpriteSet one drawing method per sprite, and each method paints with fixed coordinates onto the
 * canvas it is given. The four lower grades lay a plate down through Badge, build a path of the
 * letters and pass it to Lettering.Word. Marvelous layers its own starburst and lettering, and
 * Finish draws its word with no plate. No state is shared between the methods, but order matters
 * within each one, because later paint covers earlier paint.
 */
using SkiaSharp;
using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>
/// The five rating words, each lettered on its own badge (bigger, warmer and livelier the better the
/// grade, so the grade reads at a glance even before the word is read), and the finish label (play scene, 50 ppu).
/// </summary>
internal static class Words
{
    /// <summary>
    /// The width and height given here must agree with the coordinates fixed in the matching
    /// drawing method. Excellent's plate, for example, runs from x 22 to 498, which leaves 22 free
    /// on both sides of a 520 width; changing a size here does not move the art. Finish goes
    /// through AddWords because its method also takes a language flag.
    /// </summary>
    public static void Register(SpriteSet s)
    {
        s.Add("Sprites/text/toobad", 360, 150, 50, "Rating word, grade 1: 'too bad…' sagging in cream on a drooping indigo badge", TooBad);
        s.Add("Sprites/text/bad", 300, 150, 50, "Rating word, grade 2: 'bad' in cream on a wooden-brown badge", Bad);
        s.Add("Sprites/text/good", 380, 160, 50, "Rating word, grade 3: 'Good!' in white on a green badge", Good);
        s.Add("Sprites/text/excellent", 520, 180, 50, "Rating word, grade 4: 'Excellent!' in vermilion on a golden badge with sparkles", Excellent);
        s.Add("Sprites/text/marvelous", 640, 220, 50, "Rating word, grade 5: bouncing rainbow 'Marvelous!!' on a vermilion and gold starburst with sparkles and stars", Marvelous);
        s.AddWords("Sprites/text/finish", 560, 170, 50, "Finish label text at time-up ('FinishLabel/text'): 'しゅうりょう!'", Finish);
    }

    /// <summary>A badge: a soft drop shadow, the ink-outlined plate in its colour with a lighter top, and a cream inner line.</summary>
    private static void Badge(SKCanvas c, SKPath plate, SKColor col, float w = 5f)
    {
        // Transform changes a path in place, so the shadow is a copy; moving the plate itself
        // would shift the fill and outlines that follow.
        using (var shadow = new SKPath(plate))
        {
            shadow.Transform(SKMatrix.CreateTranslation(0, 6));
            Ink.Flat(c, shadow, P.A(P.Ink, 0.35f));
        }
        Ink.Radial(c, plate, P.Light(col, 0.22f), P.Dark(col, 0.12f), 0.45f, 0.3f);
        Ink.Shadow(c, plate, 8, 0.22f);
        using var inner = new SKPath(plate);
        var bnd = plate.Bounds;
        // Scales about the centre of the bounds so the inner line sits 8 in from each extreme
        // edge. Bad's 256 by 104 plate becomes 240 by 88. Width and height have separate factors,
        // and neither may be zero, since both are divisors.
        inner.Transform(SKMatrix.CreateScale((bnd.Width - 16) / bnd.Width, (bnd.Height - 16) / bnd.Height, bnd.MidX, bnd.MidY));
        Ink.Outline(c, inner, 2.5f, P.A(P.Cream, 0.6f));
        Ink.Outline(c, plate, w);
    }

    private static void TooBad(SKCanvas c)
    {
        // the plate sags to the right; the letters droop after it
        using var plate = new SKPath();
        // The last curve ends on the starting point (40, 28), so Close adds no visible edge and
        // simply joins the outline. Keep the two points equal when reshaping the plate.
        plate.MoveTo(40, 28); plate.CubicTo(140, 16, 240, 24, 320, 44);
        plate.CubicTo(350, 52, 352, 112, 322, 120);
        plate.CubicTo(240, 138, 130, 128, 40, 122);
        plate.CubicTo(10, 118, 8, 32, 40, 28); plate.Close();
        Badge(c, plate, P.Mix(P.Indigo, P.Toobad, 0.35f));
        // All three values change steadily with the letter index: letter 0 gets (0, 4, 1) and
        // letter 5 gets (13, 10, 0.925), so the sag builds along the word.
        using var path = RoundLetters.TextPath("too bad…", 180, 94, 26, 0.34f, 0.18f, i => (i * 2.6f, 4f + i * 1.2f, 1f - i * 0.015f));
        Lettering.Word(c, path, P.Cream, P.Paper, 4.5f, P.Ink, false);
        // a drip of gloom off the low corner
        using var drop = Shapes.Ellipse(330, 136, 6, 8);
        Ink.Flat(c, drop, P.Sky); Ink.Outline(c, drop, 2.5f, P.Indigo);
    }

    private static void Bad(SKCanvas c)
    {
        using var plate = Shapes.RoundRect(22, 22, 256, 104, 48);
        Badge(c, plate, P.WoodDark);
        // Across the three letters the second value runs -3, 0, 3, balanced around the middle one,
        // which alone gets 3 as its first value.
        using var path = RoundLetters.TextPath("bad", 150, 102, 50, 0.32f, 0.22f, i => (i == 1 ? 3f : 0f, i * 3f - 3f, 1f));
        Lettering.Word(c, path, P.Cream, P.Paper, 5f, P.Ink, false);
    }

    private static void Good(SKCanvas c)
    {
        using var plate = Shapes.RoundRect(20, 20, 340, 116, 56);
        Badge(c, plate, P.Happy);
        // Subtracting 2 centres the second value on the middle of five letters, giving -6, -3, 0,
        // 3, 6. A word of another length needs another midpoint.
        using var path = RoundLetters.TextPath("Good!", 186, 104, 44, 0.32f, 0.18f, i => (MathF.Sin(i * 1.1f) * -4f, (i - 2) * 3f, 1f));
        Lettering.Word(c, path, SKColors.White, P.Cream, 5.5f, P.Ink, true, 4f);
        using var note = Shapes.Sparkle(340, 24, 15); Ink.Flat(c, note, P.Highlight); Ink.Outline(c, note, 2.5f);
    }

    private static void Excellent(SKCanvas c)
    {
        using var plate = Shapes.RoundRect(22, 24, 476, 128, 62);
        Badge(c, plate, P.Warning);
        // Ten letters have their midpoint at 4.5, so the second value runs from -9 to 9 in steps
        // of 2. The capital alone gets 1.12 as its third value.
        using var path = RoundLetters.TextPath("Excellent!", 260, 112, 37, 0.34f, 0.14f, i => (MathF.Sin(i * 0.9f) * -6f, (i - 4.5f) * 2f, i == 0 ? 1.12f : 1f));
        Lettering.Word(c, path, P.Light(P.Vermilion, 0.2f), P.Mix(P.Vermilion, P.Lacquer, 0.4f), 5.5f, P.Ink, true, 5f);
        foreach (var (x, y, r) in new[] { (30f, 28f, 17f), (492f, 30f, 19f), (480f, 160f, 11f), (44f, 158f, 10f) })
        {
            using var sp = Shapes.Sparkle(x, y, r); Ink.Flat(c, sp, SKColors.White); Ink.Outline(c, sp, 2.5f, P.GoldenDeep);
        }
    }

    private static void Marvelous(SKCanvas c)
    {
        // a two-tone starburst behind the word
        using var burst = Shapes.Star(320, 110, 104, 78, 18, -90);
        using var bs = new SKPath(burst);
        // Stretches the round star into a wide one about its own centre, so it stays at (320,
        // 110). A reach of 104 becomes about 307 sideways and 89 up and down, which just fits the
        // 640 by 220 sprite with room for the shadow below.
        bs.Transform(SKMatrix.CreateScale(2.95f, 0.86f, 320, 110));
        using (var shadow = new SKPath(bs)) { shadow.Transform(SKMatrix.CreateTranslation(0, 6)); Ink.Flat(c, shadow, P.A(P.Ink, 0.35f)); }
        Ink.Radial(c, bs, P.Light(P.Highlight, 0.2f), P.Golden, 0.5f, 0.4f);
        Ink.Outline(c, bs, 5);
        using var core = Shapes.RoundRect(48, 56, 544, 112, 56);
        Ink.Radial(c, core, P.Light(P.Vermilion, 0.15f), P.Dark(P.Vermilion, 0.15f), 0.45f, 0.3f);
        Ink.Outline(c, core, 4.5f);
        using var path = RoundLetters.TextPath("Marvelous!!", 320, 130, 38, 0.34f, 0.14f, i => (MathF.Sin(i * 0.75f) * -6f, MathF.Cos(i * 0.75f) * -4f, 1f + (i == 0 ? 0.12f : 0f)));
        // With no positions given, the five colours are spaced evenly, 125 apart from x 70 to 570.
        // Clamp carries the end colours on past those points.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(70, 0), new SKPoint(570, 0), [P.Highlight, P.Light(P.Happy, 0.3f), P.Sky, P.Pink, P.Highlight], SKShaderTileMode.Clamp);
        // Strokes straddle the letter edge, so the widest goes first: 13 reaches 6.5 outward, the
        // white 6 covers the inner 3, and about 3.5 of ink still shows. The fill comes last to
        // cover the halves that fall inside the letters.
        using (var back = Ink.Stroke(13f, P.Ink)) c.DrawPath(path, back);
        using (var white = Ink.Stroke(6f, SKColors.White)) c.DrawPath(path, white);
        using (var fill = Ink.Fill(P.Highlight)) { fill.Shader = shader; c.DrawPath(path, fill); }
        // The clip keeps the pale band, y 72 to 94, inside the letters. Restore has to come before
        // the sparkles and stars, or they would be cut to the letter shapes too.
        c.Save(); c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var g = Ink.Fill(P.A(SKColors.White, 0.4f))) c.DrawRect(0, 72, 640, 22, g);
        c.Restore();
        foreach (var (x, y, r) in new[] { (30f, 44f, 20f), (608f, 38f, 22f), (590f, 192f, 13f), (52f, 188f, 12f), (320f, 18f, 14f) })
        {
            using var sp = Shapes.Sparkle(x, y, r); Ink.Flat(c, sp, SKColors.White); Ink.Outline(c, sp, 2.5f, P.GoldenDeep);
        }
        foreach (var (x, y) in new[] { (150f, 26f), (480f, 198f) })
        {
            using var st = Shapes.Star(x, y, 12, 5.5f, 5); Ink.Flat(c, st, P.Highlight); Ink.Outline(c, st, 2);
        }
    }

    private static void Finish(SKCanvas c, bool english)
    {
        // the English words in the generator's own round letters, the Japanese in the font
        using var path = english
            ? RoundLetters.TextPath("Time's up!", 280, 112, 43, 0.33f, 0.16f, i => (MathF.Sin(i * 1.3f) * -5f, 0f, 1f))
            : Lettering.TextPath("しゅうりょう!", 280, 110, 84, 0, i => (MathF.Sin(i * 1.3f) * -5f, 0f, 1f));
        Lettering.Word(c, path, P.Cream, P.Highlight, 7f, P.Ink, true, 7f);
    }
}
