/*
 * Draws reaction artwork in code and lists it for a sprite generator. Register gives SpriteSet a
 * path, canvas size, pixels per unit, description and drawing delegate for each picture, and the
 * private methods do the painting when those delegates run. Petals, anger-mark halves and confetti
 * pass an extra index or side that picks the variant. The three captions go through AddWords,
 * whose drawing methods take a flag choosing English or Japanese text.
 */
using SkiaSharp;
using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>Reaction effects: flower petals, anger-mark halves, confetti, the result captions and the failure effect.</summary>
internal static class Effects
{
    private static readonly SKColor[] PetalCols = [P.Pink, P.Light(P.Vermilion, 0.45f), P.Highlight, P.Light(P.Pink, 0.3f), P.Mix(P.Pink, P.Vermilion, 0.3f)];

    public static void Register(SpriteSet s)
    {
        for (var i = 1; i <= 10; i++)
        {
            // A for loop has a single i that its lambdas share, so each delegate captures its own
            // copy. Without k, a delegate run after the loop would see i = 11.
            var k = i;
            s.Add($"Sprites/Effects/petal{i}", 40, 60, 50, $"Flower petal {i} of 10 (Prefabs/Flower child \"{i}\"); pivot at its base: rotate petal n by (n-1) x 36 degrees", c => Petal(c, k), 0.5f, 0f);
        }
        s.Add("Sprites/Effects/flower_center", 44, 44, 50, "Centre of the rating flower", FlowerCenter);
        // The pivot x is 1 here and 0 for the right half, which is the inner edge of each, so both
        // halves can turn about the line where they meet.
        s.Add("Sprites/Effects/oko_left", 40, 70, 50, "Anger mark, left half (OkoMotion 'left'); pivot at its inner edge", c => Oko(c, -1), 1f, 0.5f);
        s.Add("Sprites/Effects/oko_right", 40, 70, 50, "Anger mark, right half (OkoMotion 'right'); pivot at its inner edge", c => Oko(c, 1), 0f, 0.5f);
        for (var i = 1; i <= 6; i++)
        {
            var k = i;
            s.Add($"Sprites/Effects/hubuki{i}", 44, 44, SpriteSet.MenuPpu, $"Confetti piece {i} of 6 (Prefabs/Hubuki/hubuki{i})", c => Confetti(c, k));
        }
        s.AddWords("Sprites/Result/clear", 900, 260, SpriteSet.MenuPpu, "Result caption on success ('clear'): 'ステージクリア!'", Clear);
        s.AddWords("Sprites/Result/zannen", 800, 240, SpriteSet.MenuPpu, "Result caption on failure ('zannen'): 'ざんねん…'", Zannen);
        s.AddWords("Sprites/Result/Gaan", 640, 420, SpriteSet.MenuPpu, "Failure effect ('Gaan'): shock lines and 'ガーン'", Gaan);
    }

    private static void Petal(SKCanvas c, int i)
    {
        // Five colours serve ten petals, so petals 1 and 6 match. At 36 degrees a step they stand
        // 180 degrees apart, which puts equal colours opposite each other.
        var col = PetalCols[(i - 1) % PetalCols.Length];
        using var p = new SKPath();
        p.MoveTo(20, 57);
        p.CubicTo(2, 44, 0, 16, 12, 6);
        // Both quads have their control point on an end point, so they are straight lines. They
        // cut the notch in the petal's tip, from (12, 6) down to (20, 12) and up to (28, 6).
        p.QuadTo(20, 12, 20, 12);
        p.QuadTo(20, 12, 28, 6);
        p.CubicTo(40, 16, 38, 44, 20, 57);
        p.Close();
        Ink.Shaded(c, p, col, 0.35f, 0.12f);
        Ink.Outline(c, p, 3);
        Ink.Curve(c, 2, P.A(P.Ink, 0.35f), new(20, 50), new(20, 36), new(20, 22));
        Ink.Gloss(c, 13, 24, 4, 8, 0.55f, 10);
    }

    private static void FlowerCenter(SKCanvas c)
    {
        using var cc = Shapes.Circle(22, 22, 16);
        Ink.Blob(c, cc, P.Highlight, 3);
        for (var i = 0; i < 6; i++) { var a = i * MathF.Tau / 6; Ink.Dot(c, 22 + MathF.Cos(a) * 8, 22 + MathF.Sin(a) * 8, 2, P.Golden); }
    }

    private static void Oko(SKCanvas c, int side)
    {
        // two bent strokes of the anger mark; each half mirrors the other
        c.Save();
        // The calls combine so that x becomes 40 - x, a mirror within the 40-wide canvas: the
        // inner end at 34 lands on 6.
        if (side > 0) { c.Scale(-1, 1); c.Translate(-40, 0); }
        foreach (var up in new[] { -1f, 1f })
        {
            using var p = new SKPath();
            var y0 = 35 + up * 8; var y1 = 35 + up * 30;
            p.MoveTo(34, y0);
            p.QuadTo(12, y0, 10, y1);
            // The dark stroke goes first and the narrower red one on top, which leaves a dark edge
            // of (15 - 8) / 2 = 3.5 on each side.
            Ink.Outline(c, p, 15, P.Ink);
            Ink.Outline(c, p, 8, P.Angry);
        }
        c.Restore();
    }

    private static void Confetti(SKCanvas c, int i)
    {
        var cols = new[] { P.Vermilion, P.Highlight, P.Happy, P.Sky, P.Pink, P.Indigo };
        // Indexes are 1 to 6, one for each colour; a seventh piece needs a seventh colour or this
        // throws.
        var col = cols[i - 1];
        // Remainders 1, 2 and 0 give a rounded rectangle, a circle and a star, so pieces 1 and 4
        // share a shape but differ in colour.
        using var shape = (i % 3) switch
        {
            0 => Shapes.Star(22, 22, 19, 8, 5),
            1 => Shapes.RoundRect(8, 12, 28, 20, 4),
            _ => Shapes.Circle(22, 22, 14),
        };
        Ink.Shaded(c, shape, col, 0.35f, 0.15f);
        Ink.Outline(c, shape, 3);
        Ink.Gloss(c, 16, 17, 5, 2.5f, 0.6f, -30);
    }

    private static void Clear(SKCanvas c, bool english)
    {
        using var ribbon = new SKPath();
        ribbon.MoveTo(20, 90); ribbon.LineTo(80, 60); ribbon.LineTo(820, 60); ribbon.LineTo(880, 90); ribbon.LineTo(860, 200); ribbon.LineTo(880, 240);
        ribbon.LineTo(20, 240); ribbon.LineTo(40, 200); ribbon.Close();
        using var rr = Shapes.RoundRect(60, 70, 780, 160, 40);
        Ink.Blob(c, rr, P.Vermilion, 7);
        // Subtracting 3.5 centres the second value on the eight characters of the Japanese
        // caption: it runs from -5.25 at index 0 to 5.25 at index 7.
        using var path = Lettering.TextPath(english ? "Stage Clear!" : "ステージクリア!", 450, 180, 104, 0, i => (MathF.Sin(i * 0.9f) * -8f, (i - 3.5f) * 1.5f, 1f));
        Lettering.Word(c, path, P.Light(P.Highlight, 0.5f), P.Golden, 7f, P.Ink, true, 6f);
        foreach (var (x, y, r) in new[] { (60f, 40f, 24f), (840f, 44f, 26f), (830f, 228f, 14f), (80f, 230f, 12f) })
        { using var sp = Shapes.Sparkle(x, y, r); Ink.Flat(c, sp, SKColors.White); Ink.Outline(c, sp, 3, P.Golden); }
    }

    private static void Zannen(SKCanvas c, bool english)
    {
        // The third value falls by 0.03 a character, from 1 to 0.88 at the last of the five
        // Japanese characters.
        using var path = Lettering.TextPath(english ? "So close…" : "ざんねん…", 400, 150, english ? 110 : 120, 0, i => (i * 6f, 4f + i * 2f, 1f - i * 0.03f));
        Lettering.Word(c, path, P.Light(P.Toobad, 0.3f), P.Dark(P.Toobad, 0.25f), 7f, P.Mix(P.Ink, P.Indigo, 0.4f), false, 6f);
        for (var i = 0; i < 4; i++) Ink.Line(c, 70 + i * 22, 20, 70 + i * 22, 60, 4, P.A(P.Toobad, 0.8f));
    }

    private static void Gaan(SKCanvas c, bool english)
    {
        // shock lines radiating outward
        var rng = new Random(44);
        for (var i = 0; i < 46; i++)
        {
            // Spokes are about 0.137 radians apart. With jitter of up to 0.025 either way and a
            // half-width of 0.02, neighbours keep at least 0.046 between them.
            var a = i * MathF.Tau / 46 + (rng.NextSingle() - 0.5f) * 0.05f;
            var r0 = 120 + rng.NextSingle() * 30; var r1 = 200 + rng.NextSingle() * 10;
            // Each wedge points inward. Stretching x by 1.5 turns the ring into an ellipse that
            // fits the 640 x 420 canvas: at most 315 across from the centre and 210 down.
            using var wedge = Shapes.Poly(
                new(320 + MathF.Cos(a - 0.02f) * r1 * 1.5f, 210 + MathF.Sin(a - 0.02f) * r1),
                new(320 + MathF.Cos(a) * r0 * 1.5f, 210 + MathF.Sin(a) * r0),
                new(320 + MathF.Cos(a + 0.02f) * r1 * 1.5f, 210 + MathF.Sin(a + 0.02f) * r1));
            Ink.Flat(c, wedge, P.A(P.Indigo, 0.85f));
        }
        using var path = Lettering.TextPath(english ? "Oh no!" : "ガーン", 320, 250, english ? 130 : 150, -6, i => (i * 8f - 8f, -6f + i * 4f, 1f));
        Lettering.Word(c, path, P.Mix(P.Indigo, P.Toobad, 0.3f), P.Mix(P.Indigo, P.Ink, 0.4f), 8f, SKColors.White, false);
        using var outer = Ink.Stroke(3, P.Ink);
        // Reuses the lettering path, so this thin dark line follows the letter edges exactly. It
        // must come after Word to stay on top.
        c.DrawPath(path, outer);
        // vertical gloom lines
        for (var i = 0; i < 5; i++) Ink.Line(c, 200 + i * 60, 340, 200 + i * 60, 400, 5, P.A(P.Indigo, 0.7f));
    }
}
