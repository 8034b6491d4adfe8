using SkiaSharp;
using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>The dining room of the play scene: floor backdrop and tables (50 ppu).</summary>
internal static class Dining
{
    public static void Register(SpriteSet s)
    {
        s.Add("Sprites/Dining/floor", 1280, 1020, 50, "Dining room backdrop, full width (25.6 x 20.4 units): wall with noren door and lanterns, wooden floor with four table spots", Floor);
        s.Add("Sprites/Dining/table", 250, 100, 50, "One dining table (5 x 2 units) seen from the front; customers stand behind it", Table);
    }

    private static void Floor(SKCanvas c)
    {
        // wall
        using (var wall = Ink.Fill(P.Cream)) c.DrawRect(0, 0, 1280, 380, wall);
        for (var x = 0; x < 1280; x += 160)
        {
            Ink.Line(c, x, 0, x, 380, 10, P.A(P.Wood, 0.85f));
            Ink.Line(c, x + 4, 0, x + 4, 380, 2, P.A(P.WoodShadow, 0.4f));
        }
        // paper windows with lattice
        foreach (var wx in new[] { 170f, 930f })
        {
            using var win = Shapes.RoundRect(wx, 70, 180, 180, 10);
            Ink.Flat(c, win, P.Light(P.Paper, 0.4f));
            for (var i = 1; i < 4; i++) { Ink.Line(c, wx + i * 45, 70, wx + i * 45, 250, 4, P.WoodDark); Ink.Line(c, wx, 70 + i * 45, wx + 180, 70 + i * 45, 4, P.WoodDark); }
            Ink.Outline(c, win, 8, P.WoodShadow);
        }
        // the entrance with indigo noren
        using (var door = Shapes.RoundRect(520, 40, 240, 340, 8)) { Ink.Flat(c, door, P.Dark(P.Wood, 0.35f)); Ink.Outline(c, door, 8, P.WoodShadow); }
        Ink.Line(c, 510, 52, 770, 52, 10, P.WoodShadow);
        for (var i = 0; i < 3; i++)
        {
            using var panel = Shapes.RoundRect(524 + i * 78, 56, 74, 150, 6);
            Ink.Shaded(c, panel, P.Indigo, 0.12f, 0.12f);
            Ink.Outline(c, panel, 4);
        }
        Lettering.Label(c, "とん", 601, 130, 44, P.Cream);
        Lettering.Label(c, "かつ", 679, 130, 44, P.Cream);
        using (var circle = Ink.Stroke(5, P.Cream)) c.DrawCircle(562, 130, 22, circle);
        // paper lanterns
        foreach (var lx in new[] { 420f, 860f })
        {
            Ink.Line(c, lx, 0, lx, 40, 4);
            using var lantern = Shapes.Ellipse(lx, 110, 46, 66);
            Ink.Blob(c, lantern, P.Vermilion, 5);
            for (var i = -2; i <= 2; i++) Ink.Line(c, lx - 44 + MathF.Abs(i) * 4, 110 + i * 22, lx + 44 - MathF.Abs(i) * 4, 110 + i * 22, 2.5f, P.A(P.Ink, 0.45f));
            using var capT = Shapes.RoundRect(lx - 22, 40, 44, 10, 3); Ink.Blob(c, capT, P.Ink, 3, false);
            using var capB = Shapes.RoundRect(lx - 22, 172, 44, 10, 3); Ink.Blob(c, capB, P.Ink, 3, false);
            Lettering.Label(c, "亭", lx, 110, 40, P.Cream);
            using var glow = Ink.Fill(P.A(P.Highlight, 0.18f)); glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 30); c.DrawCircle(lx, 110, 80, glow);
        }
        // skirting
        using (var skirt = Ink.Fill(P.WoodShadow)) c.DrawRect(0, 370, 1280, 24, skirt);
        // floor boards in perspective
        using (var floor = SKShader.CreateLinearGradient(new SKPoint(0, 394), new SKPoint(0, 1020), [P.Dark(P.Wood, 0.08f), P.Light(P.Wood, 0.08f)], SKShaderTileMode.Clamp))
        using (var p = Ink.Fill(P.Wood)) { p.Shader = floor; c.DrawRect(0, 394, 1280, 626, p); }
        for (var i = -12; i <= 12; i++)
        {
            var xTop = 640 + i * 70; var xBottom = 640 + i * 150;
            Ink.Line(c, xTop, 394, xBottom, 1020, 3, P.A(P.WoodShadow, 0.4f));
        }
        var y = 394f;
        for (var k = 0; k < 8; k++) { y += 22 + k * 12; Ink.Line(c, 0, y, 1280, y, 2, P.A(P.WoodShadow, 0.22f)); }
        // a runner rug down the middle aisle
        using var rug = Shapes.Poly(new(560, 394), new(720, 394), new(800, 1020), new(480, 1020));
        Ink.Flat(c, rug, P.A(P.Vermilion, 0.55f));
        using (var st = Ink.Stroke(5, P.A(P.Highlight, 0.55f))) { st.PathEffect = SKPathEffect.CreateDash([20, 14], 0); c.DrawPath(rug, st); }
        using (var shade = SKShader.CreateLinearGradient(new SKPoint(0, 394), new SKPoint(0, 450), [P.A(P.Ink, 0.3f), P.A(P.Ink, 0f)], SKShaderTileMode.Clamp))
        using (var p = Ink.Fill(P.Ink)) { p.Shader = shade; c.DrawRect(0, 394, 1280, 56, p); }
    }

    private static void Table(SKCanvas c)
    {
        var w = Ink.W(140);
        Ink.Ground(c, 125, 92, 112, 8, 0.25f);
        foreach (var lx in new[] { 30f, 206f })
        {
            using var leg = Shapes.RoundRect(lx, 40, 16, 54, 5);
            Ink.Blob(c, leg, P.WoodShadow, w, false);
        }
        using var apron = Shapes.RoundRect(18, 34, 214, 24, 6);
        Ink.Blob(c, apron, P.WoodDark, w, false);
        using var top = Shapes.RoundRect(6, 8, 238, 34, 14);
        Ink.Blob(c, top, P.Wood, w);
        Ink.Curve(c, 2, P.A(P.WoodDark, 0.6f), new(30, 20), new(90, 24), new(150, 19), new(220, 24));
        Ink.Gloss(c, 60, 14, 36, 3, 0.5f, 0);
        // condiments: soy sauce and a little sauce jug
        using var soy = Shapes.RoundRect(200, -2 + 6, 16, 16, 5);
        Ink.Blob(c, soy, P.Vermilion, 2.5f, false);
    }
}
