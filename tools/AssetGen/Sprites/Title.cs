/*
 * Registers eight sprites whose callbacks all run Frame, which paints one 1000 by 460 picture from
 * the frame number alone and keeps no state between calls. Layers go on back to front: banner,
 * emblem, steam, lettering, plate, sparkles. Movement comes from a phase or a per-frame step
 * chosen so that frame 8 leads back into frame 1.
 */
using SkiaSharp;
using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>The animated title logo "Cutlet Diner": eight frames of a letter wave, rising steam and a turning sparkle (menu ppu).</summary>
internal static class Title
{
    public const int W = 1000, H = 460;

    public static void Register(SpriteSet s)
    {
        for (var i = 1; i <= 8; i++)
        {
            // A for loop has one variable for all its lambdas, so without this copy a callback run
            // after the loop would see 9.
            var f = i;
            s.Add($"Sprites/Title/title{i}", W, H, SpriteSet.MenuPpu, $"Title logo, frame {i} of 8 (10 frames per second, looped)", c => Frame(c, f));
        }
    }

    public static void Frame(SKCanvas c, int frame)
    {
        var ph = (frame - 1) / 8f * MathF.Tau;
        // noren-style banner behind
        using var banner = Shapes.RoundRect(40, 60, 920, 330, 70);
        Ink.Ground(c, 500, 394, 440, 14, 0.25f);
        Ink.Blob(c, banner, P.Indigo, 8);
        using var inner = Shapes.RoundRect(66, 86, 868, 278, 52);
        // The dash pattern is 22 + 14 = 36 long and eight steps of 4.5 make 36, so the marching
        // dashes loop without a jump.
        using (var st = Ink.Stroke(5, P.A(P.Cream, 0.55f))) { st.PathEffect = SKPathEffect.CreateDash([22, 14], frame * 4.5f); c.DrawPath(inner, st); }
        // the cutlet emblem on the left, bobbing
        var bob = MathF.Sin(ph) * 5;
        c.Save(); c.Translate(60, 120 + bob); c.Scale(1.25f);
        Food.Cutlet(c, Katsu.Tonkatsu);
        c.Restore();
        for (var k = 0; k < 3; k++)
        {
            // The puffs run a third of a cycle apart: in frame 1, t is 0, 0.33 and 0.67, giving
            // heights 130, 113 and 97.
            var t = ((frame - 1) / 8f + k / 3f) % 1f;
            c.Save();
            using var p = Ink.Fill(SKColors.White);
            Food.Steam(c, 110 + k * 45, 130 - t * 50, 1.4f, k + frame);
            c.Restore();
        }
        // lettering with a wave running through it
        using var line1 = RoundLetters.TextPath("Cutlet", 602, 230, 84, 0.3f, 0.2f, i => (MathF.Sin(ph - i * 0.8f) * -10f, MathF.Sin(ph - i * 0.8f) * 3f, 1f));
        Lettering.Word(c, line1, P.Light(P.Highlight, 0.4f), P.Golden, 9f, P.Ink, true, 8f);
        using var line2 = RoundLetters.TextPath("Diner", 640, 340, 66, 0.3f, 0.22f, i => (MathF.Sin(ph - 3 - i * 0.8f) * -8f, 0f, 1f));
        Lettering.Word(c, line2, P.Cream, P.Paper, 8f, P.Ink, true, 7f);
        // small Japanese subtitle plate
        using var plate = Shapes.RoundRect(330, 370, 340, 72, 30);
        Ink.Blob(c, plate, P.Vermilion, 6);
        Lettering.Label(c, "とんかつ食堂", 500, 406, 44, SKColors.White, 3);
        // a sparkle that turns and pulses
        c.Save(); c.RotateDegrees(frame * 11.25f, 900, 70);
        using var sp = Shapes.Sparkle(900, 70, 34 + MathF.Sin(ph) * 8);
        Ink.Flat(c, sp, SKColors.White); Ink.Outline(c, sp, 4, P.Golden);
        c.Restore();
        using var sp2 = Shapes.Sparkle(380, 60, 18 + MathF.Cos(ph) * 6);
        Ink.Flat(c, sp2, SKColors.White); Ink.Outline(c, sp2, 3, P.Golden);
    }
}
