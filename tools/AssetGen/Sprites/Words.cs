using SkiaSharp;
using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>The five hand-lettered rating words (livelier for better grades) and the finish label (play scene, 50 ppu).</summary>
internal static class Words
{
    public static void Register(SpriteSet s)
    {
        s.Add("Sprites/text/toobad", 300, 120, 50, "Rating word, grade 1: drooping grey-blue 'too bad...'", TooBad);
        s.Add("Sprites/text/bad", 260, 120, 50, "Rating word, grade 2: muted 'bad'", Bad);
        s.Add("Sprites/text/good", 320, 140, 50, "Rating word, grade 3: green 'Good!'", Good);
        s.Add("Sprites/text/excellent", 440, 160, 50, "Rating word, grade 4: bright 'Excellent!' with sparkles", Excellent);
        s.Add("Sprites/text/marvelous", 520, 190, 50, "Rating word, grade 5: bouncing 'Marvelous!!' with sparkles and stars", Marvelous);
        s.AddWords("Sprites/text/finish", 560, 170, 50, "Finish label text at time-up ('FinishLabel/text'): 'しゅうりょう!'", Finish);
    }

    private static void TooBad(SKCanvas c)
    {
        // letters sag and tilt downward to the right; a drip of gloom
        using var path = Lettering.TextPath("too bad…", 150, 70, 52, -1, i => (i * 2.2f, 6f + i * 1.5f, 1f - i * 0.02f));
        Lettering.Word(c, path, P.Light(P.Toobad, 0.25f), P.Dark(P.Toobad, 0.2f), 5f, P.Mix(P.Ink, P.Indigo, 0.4f), false);
        // gloom lines
        for (var i = 0; i < 3; i++) Ink.Line(c, 36 + i * 14, 14, 36 + i * 14, 34, 3, P.A(P.Toobad, 0.8f));
        using var drop = Shapes.Ellipse(262, 100, 5, 7);
        Ink.Flat(c, drop, P.Sky); Ink.Outline(c, drop, 2, P.Indigo);
    }

    private static void Bad(SKCanvas c)
    {
        using var path = Lettering.TextPath("bad", 130, 76, 72, 2, i => (i == 1 ? 4f : 0f, i * 3f - 3f, 1f));
        Lettering.Word(c, path, P.Mix(P.Warning, P.Toobad, 0.55f), P.Mix(P.Burnt, P.Toobad, 0.4f), 5.5f, P.Ink, true);
        Ink.Curve(c, 3.5f, P.A(P.Ink, 0.7f), new(212, 40), new(226, 50), new(240, 44));
    }

    private static void Good(SKCanvas c)
    {
        using var path = Lettering.TextPath("Good!", 160, 90, 82, 2, i => (MathF.Sin(i * 1.1f) * -4f, (i - 2) * 3f, 1f));
        Lettering.Word(c, path, P.Light(P.Happy, 0.35f), P.Dark(P.Happy, 0.15f), 6f, P.Ink, true, 5f);
        using var note = Shapes.Sparkle(290, 26, 12); Ink.Flat(c, note, P.Highlight); Ink.Outline(c, note, 2);
    }

    private static void Excellent(SKCanvas c)
    {
        using var path = Lettering.TextPath("Excellent!", 220, 104, 86, 0, i => (MathF.Sin(i * 0.9f) * -7f, (i - 4.5f) * 2.4f, i == 0 ? 1.15f : 1f));
        Lettering.Word(c, path, P.Light(P.Highlight, 0.3f), P.Mix(P.Golden, P.Vermilion, 0.25f), 6.5f, P.Ink, true, 6f);
        foreach (var (x, y, r) in new[] { (28f, 30f, 14f), (416f, 34f, 16f), (398f, 140f, 9f), (60f, 140f, 8f) })
        {
            using var sp = Shapes.Sparkle(x, y, r); Ink.Flat(c, sp, SKColors.White); Ink.Outline(c, sp, 2.2f, P.Golden);
        }
    }

    private static void Marvelous(SKCanvas c)
    {
        // a burst behind the word
        using var burst = Shapes.Star(260, 98, 96, 66, 14, -90);
        using var bs = new SKPath(burst);
        bs.Transform(SKMatrix.CreateScale(2.55f, 0.9f, 260, 98));
        Ink.Flat(c, bs, P.A(P.Highlight, 0.55f));
        Ink.Outline(c, bs, 4, P.A(P.Golden, 0.9f));
        using var path = Lettering.TextPath("Marvelous!!", 260, 122, 92, -2, i => (MathF.Sin(i * 1.2f) * -10f, (i % 2 == 0 ? -6f : 6f), 1f + (i == 0 ? 0.2f : 0f)));
        using var shader = SKShader.CreateLinearGradient(new SKPoint(40, 0), new SKPoint(480, 0), [P.Vermilion, P.Mix(P.Vermilion, P.Golden, 0.5f), P.Golden, P.Happy, P.Mix(P.Indigo, P.Sky, 0.4f), P.Pink], SKShaderTileMode.Clamp);
        using (var back = Ink.Stroke(15f, P.Ink)) c.DrawPath(path, back);
        using (var white = Ink.Stroke(7f, SKColors.White)) c.DrawPath(path, white);
        using (var fill = Ink.Fill(P.Vermilion)) { fill.Shader = shader; c.DrawPath(path, fill); }
        c.Save(); c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var g = Ink.Fill(P.A(SKColors.White, 0.4f))) c.DrawRect(0, 60, 520, 30, g);
        c.Restore();
        foreach (var (x, y, r) in new[] { (30f, 36f, 18f), (494f, 30f, 20f), (470f, 166f, 12f), (54f, 164f, 11f), (250f, 18f, 12f) })
        {
            using var sp = Shapes.Sparkle(x, y, r); Ink.Flat(c, sp, SKColors.White); Ink.Outline(c, sp, 2.5f, P.Golden);
        }
        foreach (var (x, y) in new[] { (120f, 20f), (380f, 172f) })
        {
            using var st = Shapes.Star(x, y, 11, 5, 5); Ink.Flat(c, st, P.Highlight); Ink.Outline(c, st, 2);
        }
    }

    private static void Finish(SKCanvas c, bool english)
    {
        using var path = Lettering.TextPath(english ? "Time's up!" : "しゅうりょう!", 280, 110, english ? 92 : 84, 0, i => (MathF.Sin(i * 1.3f) * -5f, 0f, 1f));
        Lettering.Word(c, path, P.Cream, P.Highlight, 7f, P.Ink, true, 7f);
    }
}
