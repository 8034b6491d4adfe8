using SkiaSharp;
using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>The dining room of the play scene: floor backdrop and tables (50 ppu).</summary>
internal static class Dining
{
    public static void Register(SpriteSet s)
    {
        s.AddWords("Sprites/Dining/floor", 1280, 1020, 50, "Dining room backdrop, full width (25.6 x 20.4 units): the street seen through the shop's open front, the sill and door posts, the wooden floor with a rug, plants, the day's menu board, an umbrella stand and the serving counter", (c, en) => InLanguage(en, () => Floor(c)));
        s.AddWords("Sprites/Dining/entrance", 1280, 240, 50, "The open front's lintel with the shop sign, the noren and two lanterns, drawn over the customers walking in (25.6 x 4.8 units, hung from the top of the backdrop)", (c, en) => InLanguage(en, () => Entrance(c)));
        s.Add("Sprites/Dining/table", 250, 100, 50, "One dining table (5 x 2 units) seen from the front; customers stand behind it", Table);
    }

    /// <summary>Whether the picture being drawn is the English one (the sign and the menu board).</summary>
    [ThreadStatic] private static bool sEnglish;

    private static void InLanguage(bool english, Action draw)
    {
        sEnglish = english;
        try { draw(); }
        finally { sEnglish = false; }
    }

    // The backdrop in picture pixels (y down from the top of the view, 50 px to a unit). The play
    // scene's status band covers the top 160 px. Customers come in from above the top left corner
    // and leave toward the top right, so the far side of the room is the shop's open front: they
    // walk in from the street, under the noren and over the sill, to their tables (feet at 545 px).
    private const float BandBottom = 160f;
    private const float SillY = 330f;
    private const float PostWidth = 56f;

    private static void Floor(SKCanvas c)
    {
        // the street outside, seen through the open front: across the lane a fence and a hedge,
        // then the lane's flagstones up to the sill
        using (var sky = Ink.Fill(P.Light(P.Sky, 0.2f))) c.DrawRect(0, 0, 1280, 250, sky);
        for (var x = 20f; x < 1280; x += 64) Ink.Line(c, x, 150, x, 236, 9, P.Light(P.Wood, 0.3f));
        Ink.Line(c, 0, 176, 1280, 176, 7, P.Light(P.Wood, 0.3f));
        using (var hedge = Shapes.Bumpy(640, 238, 720, 24, 44, 22, 7)) Ink.Blob(c, hedge, P.Leaf, 4, true, false);
        using (var street = SKShader.CreateLinearGradient(new SKPoint(0, 250), new SKPoint(0, SillY), [P.Mix(P.Grey, P.Wood, 0.25f), P.Mix(P.Grey, P.Cream, 0.35f)], SKShaderTileMode.Clamp))
        using (var p = Ink.Fill(P.Grey)) { p.Shader = street; c.DrawRect(0, 250, 1280, SillY - 250, p); }
        var row = 0;
        for (var y = 262f; y < SillY; y += 22 + row * 6, row++)
        {
            Ink.Line(c, 0, y, 1280, y, 2.5f, P.A(P.Ink, 0.22f));
            var step = 90f + row * 30f;
            for (var x = (row % 2) * step / 2f; x < 1280; x += step) Ink.Line(c, x, y, x, MathF.Min(y + 22 + row * 6, SillY), 2.5f, P.A(P.Ink, 0.18f));
        }
        // the sill of the open front, and the door posts at both ends
        using (var sill = Shapes.RoundRect(-10, SillY - 8, 1300, 26, 6)) Ink.Blob(c, sill, P.WoodDark, 4, false);
        foreach (var x in new[] { 0f, 1280f - PostWidth })
        {
            using var post = Shapes.RoundRect(x, 0, PostWidth, SillY + 4, 4);
            Ink.Shaded(c, post, P.WoodShadow, 0.15f, 0.1f);
            Ink.Outline(c, post, 4);
        }
        // floor boards in perspective, from the sill toward the kitchen
        const float top = SillY + 18;
        using (var floor = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, 1020), [P.Dark(P.Wood, 0.08f), P.Light(P.Wood, 0.08f)], SKShaderTileMode.Clamp))
        using (var p = Ink.Fill(P.Wood)) { p.Shader = floor; c.DrawRect(0, top, 1280, 1020 - top, p); }
        for (var i = -12; i <= 12; i++) Ink.Line(c, 640 + i * 60, top, 640 + i * 150, 1020, 3, P.A(P.WoodShadow, 0.4f));
        var y2 = top;
        for (var k = 0; k < 9; k++) { y2 += 24 + k * 10; Ink.Line(c, 0, y2, 1280, y2, 2, P.A(P.WoodShadow, 0.22f)); }
        using (var shade = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, top + 50), [P.A(P.Ink, 0.28f), P.A(P.Ink, 0f)], SKShaderTileMode.Clamp))
        using (var p = Ink.Fill(P.Ink)) { p.Shader = shade; c.DrawRect(0, top, 1280, 50, p); }
        // a runner rug from the door down the middle aisle
        using (var rug = Shapes.Poly(new(580, top), new(700, top), new(800, 1020), new(480, 1020)))
        {
            Ink.Flat(c, rug, P.A(P.Vermilion, 0.5f));
            using var st = Ink.Stroke(5, P.A(P.Highlight, 0.55f));
            st.PathEffect = SKPathEffect.CreateDash([20, 14], 0);
            c.DrawPath(rug, st);
        }

        // The near half of the room, between the tables and the kitchen: potted plants at the
        // sides, the day's menu board, and the serving counter along the kitchen's edge.
        Plant(c, 70, 900, 1.0f);
        Plant(c, 1210, 900, 1.0f);
        MenuBoard(c, 250, 760);
        Umbrellas(c, 1040, 800);
        Counter(c);
    }

    private static void Plant(SKCanvas c, float cx, float baseY, float k)
    {
        Ink.Ground(c, cx, baseY + 6, 62 * k, 10, 0.25f);
        for (var i = 0; i < 7; i++)
        {
            var a = (i - 3) * 0.32f;
            using var leaf = Shapes.Ellipse(0, 0, 20 * k, 64 * k);
            leaf.Transform(SKMatrix.CreateRotation(a).PostConcat(SKMatrix.CreateTranslation(cx + MathF.Sin(a) * 60 * k, baseY - 110 * k - MathF.Cos(a) * 52 * k)));
            Ink.Blob(c, leaf, i % 2 == 0 ? P.Leaf : P.CabbageDeep, 3.5f);
        }
        using var pot = Shapes.Poly(new(cx - 48 * k, baseY - 96 * k), new(cx + 48 * k, baseY - 96 * k), new(cx + 36 * k, baseY), new(cx - 36 * k, baseY));
        Ink.Blob(c, pot, P.Indigo, 4);
        Ink.Line(c, cx - 44 * k, baseY - 80 * k, cx + 44 * k, baseY - 80 * k, 5, P.A(P.Cream, 0.7f));
    }

    /// <summary>A standing blackboard with the day's dish, lettered large enough to read in the window.</summary>
    private static void MenuBoard(SKCanvas c, float cx, float cy)
    {
        Ink.Ground(c, cx, cy + 112, 96, 10, 0.25f);
        Ink.Line(c, cx - 70, cy - 60, cx - 92, cy + 112, 10, P.WoodShadow);
        Ink.Line(c, cx + 70, cy - 60, cx + 92, cy + 112, 10, P.WoodShadow);
        using var frame = Shapes.RoundRect(cx - 92, cy - 96, 184, 170, 12);
        Ink.Blob(c, frame, P.WoodDark, 5, false);
        using var board = Shapes.RoundRect(cx - 78, cy - 82, 156, 142, 8);
        Ink.Flat(c, board, P.Mix(P.Leaf, P.Ink, 0.65f));
        Lettering.Label(c, sEnglish ? "Today" : "本日", cx, cy - 50, 34, P.Cream);
        Lettering.Label(c, sEnglish ? "Loin" : "ロース", cx, cy - 6, 34, P.Highlight);
        Lettering.Label(c, sEnglish ? "set meal" : "かつ定食", cx, cy + 34, sEnglish ? 28 : 32, P.Cream);
    }

    private static void Umbrellas(SKCanvas c, float cx, float baseY)
    {
        Ink.Ground(c, cx, baseY + 4, 50, 8, 0.25f);
        var colours = new[] { P.Vermilion, P.Indigo, P.Highlight };
        for (var i = 0; i < 3; i++)
        {
            var x = cx - 22 + i * 22;
            Ink.Line(c, x, baseY - 40, x + (i - 1) * 10, baseY - 150, 9, colours[i]);
            Ink.Curve(c, 6, P.Ink, new(x + (i - 1) * 10, baseY - 150), new(x + (i - 1) * 10 + 10, baseY - 168), new(x + (i - 1) * 10 + 22, baseY - 154));
        }
        using var stand = Shapes.RoundRect(cx - 42, baseY - 80, 84, 84, 10);
        Ink.Blob(c, stand, P.Steel, 4);
        Ink.Line(c, cx - 38, baseY - 56, cx + 38, baseY - 56, 3, P.A(P.Ink, 0.3f));
    }

    private static void Counter(SKCanvas c)
    {
        using (var top = Shapes.RoundRect(-10, 958, 1300, 40, 10)) Ink.Blob(c, top, P.CounterTop, 4);
        using (var front = Ink.Fill(P.WoodDark)) c.DrawRect(0, 990, 1280, 30, front);
        Ink.Line(c, 0, 990, 1280, 990, 4, P.WoodShadow);
        // a teapot and cups at the left end, a lucky bell at the right
        using (var pot = Shapes.Ellipse(120, 944, 34, 26)) Ink.Blob(c, pot, P.Indigo, 4);
        Ink.Curve(c, 6, P.Ink, new(150, 940), new(176, 924), new(184, 910));
        for (var i = 0; i < 2; i++) { using var cup = Shapes.RoundRect(176 + i * 40, 936, 30, 28, 6); Ink.Blob(c, cup, P.Cream, 3.5f); }
        using (var bell = Shapes.Ellipse(1160, 940, 22, 20)) Ink.Blob(c, bell, P.Highlight, 4);
    }

    /// <summary>
    /// The open front seen from inside, drawn over the customers: the lintel with the shop sign,
    /// the noren they walk in under, and a lantern on each door post. A customer walking in is
    /// behind it until its feet pass under the noren.
    /// </summary>
    private static void Entrance(SKCanvas c)
    {
        // The picture is 1280 x 230 px and hangs from the top of the backdrop.
        using (var lintel = Shapes.RoundRect(-10, 132, 1300, 46, 6)) Ink.Blob(c, lintel, P.WoodShadow, 4, true, false);
        // noren: indigo cloth in six panels, split so the customers pass between them
        for (var i = 0; i < 6; i++)
        {
            var x = 90f + i * 184f;
            using var cloth = Shapes.RoundRect(x, 172, 176, 50, 6);
            Ink.Shaded(c, cloth, P.Indigo, 0.12f, 0.12f);
            Ink.Outline(c, cloth, 4);
        }
        // the shop sign on the lintel, over the middle of the door
        using (var sign = Shapes.RoundRect(460, 150, 360, 86, 14)) { Ink.Blob(c, sign, P.Cream, 5); Ink.Outline(c, sign, 6, P.WoodShadow); }
        if (sEnglish)
        {
            // the shop's name in the round letters (the font's typewriter Latin reads "Cut let")
            using var name = RoundLetters.TextPath("Cutlet Diner", 640, 209, 22, 0.34f, 0.2f);
            Ink.Flat(c, name, P.Ink);
        }
        else Lettering.Label(c, "とんかつ亭", 640, 194, 54, P.Ink);
        // paper lanterns hung on the posts
        foreach (var lx in new[] { 44f, 1236f })
        {
            Ink.Line(c, lx, 150, lx, 172, 4);
            using var lantern = Shapes.Ellipse(lx, 196, 30, 32);
            Ink.Blob(c, lantern, P.Vermilion, 4);
            for (var i = -1; i <= 1; i++) Ink.Line(c, lx - 28 + MathF.Abs(i) * 4, 196 + i * 14, lx + 28 - MathF.Abs(i) * 4, 196 + i * 14, 2f, P.A(P.Ink, 0.45f));
            using var capB = Shapes.RoundRect(lx - 14, 224, 28, 6, 2); Ink.Blob(c, capB, P.Ink, 2, false);
            using var glow = Ink.Fill(P.A(P.Highlight, 0.2f)); glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 20); c.DrawCircle(lx, 196, 50, glow);
        }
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
