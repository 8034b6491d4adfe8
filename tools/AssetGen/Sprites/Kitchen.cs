/*
 * Draws the play scene's kitchen pictures in code on a Skia canvas. Register hands a SpriteSet the
 * path, pixel size, scale, description and draw delegate of each picture; AddWords is used where a
 * label is lettered, and its delegate also takes a flag for English. The draw methods paint from
 * back to front, so the order of the calls decides what covers what. Grain, crumbs and bubbles
 * come from fixed random seeds, so a repeated run gives the same picture. The pot, its glow and
 * the bubble frames take the oil's outline from one helper, which keeps the overlays in register.
 */
using SkiaSharp;
using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>The kitchen stations, tap sources, dish stacks, the tray and the carried ingredients (play scene, 50 ppu).</summary>
internal static class Kitchen
{
    /// <summary>
    /// Shared by the pot and its bubble frames so that they overlay pixel for pixel. The splash
    /// screen draws the same pot at 2.5 times this size and registers 650 x 475 for it, so a change
    /// here must be carried over there.
    /// </summary>
    public const int NabeW = 260, NabeH = 190;

    /// <summary>
    /// The draw methods work in absolute pixels, so the width and height given here must fit the
    /// coordinates in the method: a new size alone crops the drawing or leaves a margin. Units are
    /// pixels divided by 50, so 200 x 150 is 4 x 3 units, and the descriptions quote such figures
    /// by hand.
    /// </summary>
    public static void Register(SpriteSet s)
    {
        s.Add("Sprites/Kitchen/counter", 1280, 900, 50, "Kitchen backdrop: the pass and the wooden work counter, full width (25.6 x 18 units)", Counter);
        s.Add("Sprites/Kitchen/flour_dish", 200, 150, 50, "Station 'flour': tray of flour (4 x 3 units)", c => Vat(c, 0));
        s.Add("Sprites/Kitchen/egg_dish", 200, 150, 50, "Station 'egg': tray of beaten egg", c => Vat(c, 1));
        s.Add("Sprites/Kitchen/panko_dish", 200, 150, 50, "Station 'panko': tray of bread crumbs", c => Vat(c, 2));
        s.Add("Sprites/Kitchen/nabe", NabeW, NabeH, 50, "Station 'nabe_oil': the oil pot seen from above (5.2 x 3.8 units)", Nabe);
        for (var i = 1; i <= 3; i++)
        {
            // A for loop has a single i that its lambdas share. Without this copy, a delegate run
            // after the loop would see i = 4, and the three frames would come out alike.
            var f = i;
            s.Add($"Sprites/Kitchen/bubbles{i}", NabeW, NabeH, 50, $"Bubbling oil, frame {i} of 3 ('nabe_oil_bukubuku'), laid over the pot at its pivot", c => Bubbles(c, f));
        }
        s.AddWords("Sprites/Kitchen/butaniku_box", 200, 150, 50, "Tap source for a raw cutlet: box of pork", Box);
        s.Add("Sprites/Kitchen/rice_cooker", 180, 170, 50, "Tap source for rice (GrabKome): the rice cooker", RiceCooker);
        s.AddWords("Sprites/Kitchen/cabbage_bin", 180, 140, 50, "Tap source for cabbage (GrabCabbage): bin of shredded cabbage", CabbageBin);
        s.AddWords("Sprites/Kitchen/soup_pot", 180, 160, 50, "Tap source for soup (Otama_soup): pot of miso soup", (c, en) => Pot(c, false, en));
        s.AddWords("Sprites/Kitchen/curry_pot", 180, 160, 50, "Tap source for curry (Otama_curry): pot of curry", (c, en) => Pot(c, true, en));
        s.Add("Sprites/Kitchen/chyawan_stack", 110, 110, 50, "Stack of rice bowls (drag_chyawan)", c => Stack(c, 0));
        s.Add("Sprites/Kitchen/owan_stack", 110, 110, 50, "Stack of soup bowls (drag_owan)", c => Stack(c, 1));
        s.Add("Sprites/Kitchen/sara_stack", 150, 110, 50, "Stack of plates (drag_sara)", c => Stack(c, 2));
        s.Add("Sprites/Kitchen/obon", 300, 216, 50, "The serving tray (Obon), 6 x 4.32 units: deep enough that a lone bowl (1.1 above its centre) and a lone plate (1.2 below it) sit on it", Obon);
        // A lambda is needed here because GrabKome has an optional scale parameter, and C# does
        // not apply default arguments when it converts a method name to a delegate.
        s.Add("Sprites/Kitchen/grab_kome", 100, 80, 50, "Carried rice on a paddle (GrabKome)", c => GrabKome(c));
        s.Add("Sprites/Kitchen/grab_cabbage", 100, 80, 50, "Carried handful of cabbage in tongs (GrabCabbage)", c => GrabCabbage(c));
        s.Add("Sprites/Kitchen/otama_soup", 120, 80, 50, "Carried ladle of soup (Otama_soup)", c => Ladle(c, false));
        s.Add("Sprites/Kitchen/otama_curry", 120, 80, 50, "Carried ladle of curry (Otama_curry)", c => Ladle(c, true));
    }

    private static void Counter(SKCanvas c)
    {
        // work top: planks of light wood
        using (var top = Ink.Fill(P.CounterTop)) c.DrawRect(0, 0, 1280, 900, top);
        using (var g = SKShader.CreateLinearGradient(new SKPoint(0, 90), new SKPoint(0, 900), [P.Light(P.CounterTop, 0.15f), P.Dark(P.CounterTop, 0.08f)], SKShaderTileMode.Clamp))
        using (var p = Ink.Fill(P.CounterTop)) { p.Shader = g; c.DrawRect(0, 90, 1280, 810, p); }
        // The grain takes its numbers from this seed in the order y, x, length. Adding, dropping
        // or reordering a draw changes the streaks that follow.
        var rng = new Random(77);
        // The seams fall at y = 225, 360, 495, 630 and 765. They run from -10 to 1290 so that the
        // line ends lie outside the picture.
        for (var y = 90 + 135; y < 900; y += 135)
            Ink.Line(c, -10, y, 1290, y, 3, P.A(P.WoodDark, 0.35f));
        for (var i = 0; i < 40; i++)
        {
            var y = 100 + rng.NextSingle() * 790; var x = rng.NextSingle() * 1280; var l = 80 + rng.NextSingle() * 200;
            Ink.Curve(c, 2, P.A(P.Wood, 0.35f), new(x, y), new(x + l * 0.5f, y + 3), new(x + l, y));
        }
        // the pass: darker wooden ledge with a lip along the top
        using (var pass = Ink.Fill(P.WoodDark)) c.DrawRect(0, 0, 1280, 70, pass);
        using (var lip = Ink.Fill(P.Wood)) c.DrawRect(0, 0, 1280, 30, lip);
        Ink.Line(c, 0, 30, 1280, 30, 4, P.WoodShadow);
        Ink.Line(c, 0, 70, 1280, 70, 6, P.Ink);
        // The ledge's 6 px line at y = 70 reaches down to 73, where this shadow starts. The
        // gradient is fully transparent from 110 on, so the rectangle's last 3 px add nothing.
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, 73), new SKPoint(0, 110), [P.A(P.Ink, 0.3f), P.A(P.Ink, 0f)], SKShaderTileMode.Clamp))
        using (var p = Ink.Fill(P.Ink)) { p.Shader = sh; c.DrawRect(0, 73, 1280, 40, p); }
        // A cloth prep mat under the three breading dishes (world y 12.4..16), a paper mat marking
        // the tray's home (around world (17.3, 9.8)) and a shelf strip behind the dish stacks.
        using var mat = Shapes.RoundRect(28, 96, 700, 190, 30);
        Ink.Flat(c, mat, P.A(P.Cream, 0.55f));
        using (var st = Ink.Stroke(4, P.A(P.Indigo, 0.3f))) { st.PathEffect = SKPathEffect.CreateDash([18, 12], 0); c.DrawPath(mat, st); }
        // Centre in pixels is (865, 410); at 50 px per unit, with world y counted up from the
        // bottom of the 900 px picture, that is (17.3, 9.8). The 300 x 216 tray leaves 15 px of
        // mat at the sides and 20 px above and below, so the two sizes should change together.
        using var home = Shapes.RoundRect(700, 282, 330, 256, 34);
        Ink.Flat(c, home, P.A(P.Paper, 0.6f));
        using (var st = Ink.Stroke(4, P.A(P.WoodShadow, 0.35f))) c.DrawPath(home, st);
        using var shelf = Shapes.RoundRect(1056, 120, 196, 750, 26);
        Ink.Flat(c, shelf, P.A(P.Paper, 0.4f));
    }

    /// <summary>Shallow steel tray holding flour (0), egg (1) or bread crumbs (2).</summary>
    private static void Vat(SKCanvas c, int kind)
    {
        var w = Ink.W(140);
        Ink.Ground(c, 102, 140, 94, 8, 0.2f);
        using var outer = Shapes.RoundRect(6, 8, 188, 134, 24);
        Ink.Blob(c, outer, P.Steel, w);
        using var inner = Shapes.RoundRect(18, 20, 164, 110, 16);
        Ink.Shaded(c, inner, P.Dark(P.Steel, 0.15f), 0.05f, 0.2f);
        // Keeps the heap, specks and crumbs inside the steel rim, since their random centres come
        // within 2 px of the inner edge and their radii can cross it. The clip must be undone
        // before the rim is shaded and outlined below.
        c.Save(); c.ClipPath(inner, SKClipOperation.Intersect, true);
        switch (kind)
        {
            case 0:
                using (var heap = Shapes.Wobbly(100, 78, 80, 52, 4, 0.06f, 20)) Ink.Radial(c, heap, P.White, P.Mix(P.Flour, P.Grey, 0.3f));
                var r = new Random(8);
                // Every third speck is grey and the rest are white: 30 and 60 of the 90.
                for (var i = 0; i < 90; i++) Ink.Dot(c, 20 + r.NextSingle() * 160, 22 + r.NextSingle() * 106, 1 + r.NextSingle() * 1.6f, i % 3 == 0 ? P.A(P.Grey, 0.5f) : P.A(SKColors.White, 0.9f));
                Ink.Curve(c, 3, P.A(P.Grey, 0.4f), new(50, 60), new(90, 52), new(140, 64));
                break;
            case 1:
                using (var liquid = Shapes.RoundRect(18, 20, 164, 110, 16)) Ink.Radial(c, liquid, P.Light(P.Egg, 0.3f), P.Mix(P.Egg, P.Golden, 0.5f));
                Ink.Curve(c, 4, P.A(P.Light(P.Egg, 0.6f), 0.8f), new(40, 100), new(80, 88), new(120, 104), new(160, 92));
                Ink.Gloss(c, 60, 44, 26, 6, 0.75f, -8);
                Ink.Gloss(c, 130, 50, 9, 3, 0.7f, -8);
                using (var yolk = Shapes.Wobbly(132, 92, 16, 12, 2, 0.1f, 12)) { Ink.Radial(c, yolk, P.Light(P.Egg, 0.1f), P.Golden); Ink.Gloss(c, 127, 88, 5, 2.5f, 0.8f, -20); }
                break;
            default:
                using (var bed = Shapes.RoundRect(18, 20, 164, 110, 16)) Ink.Radial(c, bed, P.Light(P.Crumb, 0.25f), P.Dark(P.Crumb, 0.12f));
                // Named rr because the sections of a switch share one scope, where a second r
                // would clash with the flour's generator.
                var rr = new Random(9);
                for (var i = 0; i < 170; i++)
                {
                    // Each crumb takes four random numbers: x, y, size and turn. The 3 + i % 3
                    // cycles through 3, 4 and 5 without using one, so the shape can be changed
                    // without moving the crumbs.
                    using var fleck = Shapes.Star(20 + rr.NextSingle() * 160, 22 + rr.NextSingle() * 106, 1.6f + rr.NextSingle() * 2.2f, 1f, 3 + i % 3, rr.NextSingle() * 90);
                    Ink.Flat(c, fleck, i % 2 == 0 ? P.Light(P.Crumb, 0.5f) : P.Dark(P.Crumb, 0.22f));
                }
                break;
        }
        c.Restore();
        Ink.Shadow(c, inner, 8, 0.3f);
        Ink.Outline(c, inner, w * 0.7f, P.A(P.Ink, 0.8f));
        Ink.Gloss(c, 40, 14, 18, 2.5f, 0.6f, 0);
    }

    private static void Nabe(SKCanvas c)
    {
        var w = Ink.W(160);
        const float cx = NabeW / 2f, cy = 100;
        Ink.Ground(c, cx + 4, cy + 72, 112, 14, 0.22f);
        // handles
        foreach (var side in new[] { -1f, 1f })
        {
            // Drawn before the body, which then hides the inner ends. The handles are centred 112
            // px from the middle, at x = 18 and 242, and span 2 to 34 and 226 to 258, just inside
            // the 260 px picture.
            using var h = Shapes.RoundRect(cx + side * 112 - 16, cy - 12, 32, 24, 10);
            Ink.Blob(c, h, P.Mix(P.Ink, P.WoodShadow, 0.5f), w, false);
        }
        using var body = Shapes.Ellipse(cx, cy + 8, 110, 80);
        Ink.Blob(c, body, P.SteelDark, w);
        using var rim = Shapes.Ellipse(cx, cy, 106, 72);
        Ink.Shaded(c, rim, P.Steel, 0.3f, 0.2f);
        Ink.Outline(c, rim, w * 0.8f);
        using var oil = OilSurface();
        Ink.Radial(c, oil, P.Light(P.Oil, 0.35f), P.Mix(P.Oil, P.GoldenDeep, 0.45f), 0.45f, 0.4f);
        Ink.Shadow(c, oil, 12, 0.25f);
        Ink.Gloss(c, cx - 40, cy - 30, 26, 6, 0.5f, -8);
        Ink.Gloss(c, cx + 30, cy + 36, 14, 3, 0.25f, -8);
        Ink.Outline(c, oil, w * 0.7f, P.A(P.Ink, 0.85f));
    }

    /// <summary>
    /// The one definition of the oil's place: centre (130, 104), x from 40 to 220, y from 46 to
    /// 162. It builds a new path on each call, which the caller must dispose.
    /// </summary>
    private static SKPath OilSurface() => Shapes.Ellipse(NabeW / 2f, 104, 90, 58);

    public static void OilGlow(SKCanvas c)
    {
        using var oil = OilSurface();
        var b = oil.Bounds;
        // The gradient is round but the oil is oval. With a radius of 180 * 0.55 = 99 px, the left
        // and right ends (90 px out) have faded almost to nothing, while the top and bottom (58 px
        // out) keep most of the red, at about 0.41 alpha.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(b.MidX, b.MidY), b.Width * 0.55f,
            [P.A(P.Highlight, 0.85f), P.A(P.Vermilion, 0.45f), P.A(P.Vermilion, 0f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        // With a shader set, the paint's own colour counts only through its alpha, so opaque white
        // leaves the gradient at full strength.
        using var p = Ink.Fill(SKColors.White);
        p.Shader = shader;
        c.Save(); c.ClipPath(oil, SKClipOperation.Intersect, true);
        c.DrawPath(oil, p);
        // shimmering rings
        using var ring = Ink.Stroke(3, P.A(SKColors.White, 0.45f));
        c.DrawOval(b.MidX, b.MidY, 60, 36, ring);
        c.DrawOval(b.MidX, b.MidY, 30, 18, ring);
        c.Restore();
    }

    private static void Bubbles(SKCanvas c, int frame)
    {
        // Each frame number gives its own seed, 101 to 103, so the frames differ from one another
        // yet stay the same from run to run.
        var rng = new Random(100 + frame);
        using var oil = OilSurface();
        var b = oil.Bounds;
        c.Save(); c.ClipPath(oil, SKClipOperation.Intersect, true);
        // Most bubbles rise around the frying cutlet, in the ring of oil between it and the rim; the few
        // over the middle are small and faint, so the cutlet's colour shows through them.
        for (var i = 0; i < 30; i++)
        {
            // True for i = 0, 5, 10, 15, 20 and 25, so 6 of the 30 bubbles lie over the middle.
            var centre = i % 5 == 0;
            var t = rng.NextSingle() * MathF.Tau;
            // Distance from the centre as a share of the oil's reach: up to 0.55 for middle
            // bubbles, 0.62 to 1 for the others, which leaves a gap between the groups. The square
            // root spreads the middle ones evenly over their area; without it they would crowd at
            // the centre. Both branches draw one number, so the random sequence stays in step.
            var rr = centre ? 0.55f * MathF.Sqrt(rng.NextSingle()) : 0.62f + 0.38f * MathF.Sqrt(rng.NextSingle());
            var x = b.MidX + MathF.Cos(t) * rr * (b.Width / 2 - 8); var y = b.MidY + MathF.Sin(t) * rr * (b.Height / 2 - 6);
            // Middle bubbles have a radius of 2 to 3.5 px, the others 3 to 7. Where i % 7 is 1 the
            // limit rises to 10, which applies to i = 1, 8, 22 and 29; i = 15 also matches but
            // counts as a middle bubble.
            var r = centre ? 2 + rng.NextSingle() * 1.5f : 3 + rng.NextSingle() * (i % 7 == 1 ? 7 : 4);
            var alpha = centre ? 0.45f : 1f;
            using var bub = Shapes.Circle(x, y, r);
            Ink.Flat(c, bub, P.A(P.Light(P.Oil, 0.6f), 0.35f * alpha));
            Ink.Outline(c, bub, 1.6f, P.A(P.GoldenDeep, 0.75f * alpha));
            Ink.Dot(c, x - r * 0.35f, y - r * 0.35f, r * 0.3f, P.A(SKColors.White, 0.85f * alpha));
        }
        c.Restore();
        // a few popping droplets jumping over the rim
        for (var i = 0; i < 4; i++)
        {
            // Gives x from 70 to 190 and y from 28 to 42, above the oil's top edge at 46. The
            // droplets would be cut away by the oil clip, so they are drawn after it is restored.
            var x = b.Left + 30 + rng.NextSingle() * (b.Width - 60); var y = b.Top - 4 - rng.NextSingle() * 14;
            Ink.Dot(c, x, y, 2.5f, P.Light(P.Oil, 0.4f));
            Ink.Line(c, x, y + 5, x, y + 9, 2, P.A(P.Light(P.Oil, 0.3f), 0.8f));
        }
    }

    private static void Box(SKCanvas c, bool english)
    {
        var w = Ink.W(140);
        Ink.Ground(c, 102, 140, 94, 8, 0.2f);
        using var box = Shapes.RoundRect(6, 24, 188, 118, 16);
        Ink.Blob(c, box, P.Wood, w);
        using var inner = Shapes.RoundRect(18, 34, 164, 92, 10);
        Ink.Flat(c, inner, P.WoodShadow);
        // three raw cutlets, overlapping
        for (var i = 2; i >= 0; i--)
        {
            // The loop counts down so that i = 0, the lowest and leftmost cutlet at (22, 48), is
            // painted last and lies on top; the others sit behind it at (34, 38) and (46, 28). The
            // uneven scale flattens the cutlet to suit the view into the box.
            c.Save(); c.Translate(22 + i * 12, 30 - i * 10 + 18); c.Scale(0.82f, 0.62f);
            Food.Cutlet(c, Katsu.Raw);
            c.Restore();
        }
        // label tag
        using var tag = Shapes.RoundRect(46, 102, 108, 40, 12);
        Ink.Blob(c, tag, P.Cream, 3f, false);
        Lettering.Label(c, english ? "Pork" : "ぶた肉", 100, 122, LabelSize, P.Vermilion);
    }

    private static void RiceCooker(SKCanvas c)
    {
        var w = Ink.W(160);
        Ink.Ground(c, 92, 160, 80, 9, 0.2f);
        // open lid behind
        using var lid = Shapes.Ellipse(90, 32, 66, 26);
        Ink.Blob(c, lid, P.Light(P.Cream, 0.2f), w);
        Ink.Dot(c, 90, 32, 8, P.Indigo);
        using var body = Shapes.RoundRect(14, 58, 152, 102, 36);
        Ink.Blob(c, body, P.Cream, w);
        using var band = Shapes.RoundRect(14, 118, 152, 14, 4);
        // The band is as wide as the body and spans y 118 to 132, while the body's rounded corners
        // begin at y = 124. Without the clip its ends would stick out past the curve.
        c.Save(); c.ClipPath(body, SKClipOperation.Intersect, true); Ink.Flat(c, band, P.A(P.Indigo, 0.85f)); c.Restore();
        // the opening with rice
        using var mouth = Shapes.Ellipse(90, 70, 62, 20);
        Ink.Flat(c, mouth, P.SteelDark);
        Ink.Outline(c, mouth, w * 0.8f);
        c.Save(); c.ClipPath(mouth, SKClipOperation.Intersect, true);
        Food.RiceMound(c, 90, 76, 58, 18, w * 0.8f, 12);
        c.Restore();
        Food.Steam(c, 70, 52, 1.1f, 1); Food.Steam(c, 108, 48, 1f, 2);
        // buttons
        using var panel = Shapes.RoundRect(64, 96, 52, 18, 8);
        Ink.Blob(c, panel, P.Light(P.Indigo, 0.2f), 2.5f, false);
        Ink.Dot(c, 80, 105, 4, P.Happy); Ink.Dot(c, 100, 105, 4, P.Warning);
        // paddle sticking out
        c.Save(); c.RotateDegrees(-30, 140, 62);
        // Only the paddle is turned, about (140, 62); the shape is given upright and the
        // surrounding save and restore keep the rotation off later drawing.
        using var paddle = Shapes.RoundRect(132, 20, 16, 50, 8);
        Ink.Blob(c, paddle, P.Light(P.Wood, 0.3f), 3f);
        c.Restore();
    }

    /// <summary>Lettering on the kitchen's labels: 30 px in the picture is about 14 px on a 600 x 900
    /// window, so the glyphs stand at least 12 px high.</summary>
    public const float LabelSize = 30f;

    private static void CabbageBin(SKCanvas c, bool english)
    {
        var w = Ink.W(140);
        Ink.Ground(c, 92, 130, 82, 8, 0.2f);
        using var bin = Shapes.RoundRect(8, 40, 164, 92, 20);
        Ink.Blob(c, bin, P.Steel, w);
        c.Save();
        using var inner = Shapes.RoundRect(18, 48, 144, 50, 14);
        Ink.Flat(c, inner, P.SteelDark);
        c.Restore();
        // Painted after the bin and its dark opening and without a clip, so the heap can rise
        // above the bin's edge.
        Food.CabbageHeap(c, 90, 50, 74, 30, w, 7);
        // half a cabbage head on top
        using var half = Shapes.Wobbly(128, 40, 30, 24, 5, 0.05f, 16);
        Ink.Blob(c, half, P.Cabbage, w);
        // The four veins shrink with the head as they go down: each starts 3 px further right and
        // ends 2 px further left, giving widths of 42, 37, 32 and 27 px.
        for (var i = 0; i < 4; i++) Ink.Curve(c, 2.2f, P.A(P.CabbageDeep, 0.9f), new(108 + i * 3, 24 + i * 8), new(126, 34 + i * 5), new(150 - i * 2, 26 + i * 8));
        using var label = Shapes.RoundRect(20, 98, 140, 38, 12);
        Ink.Blob(c, label, P.Cream, 2.5f, false);
        Lettering.Label(c, english ? "Cabbage" : "キャベツ", 90, 117, LabelSize, P.CabbageDeep);
    }

    /// <summary>
    /// Both pots share one geometry; curry switches the body colour, the liquid, the floating
    /// pieces and the label.
    /// </summary>
    private static void Pot(SKCanvas c, bool curry, bool english)
    {
        var w = Ink.W(150);
        Ink.Ground(c, 92, 150, 82, 9, 0.2f);
        foreach (var side in new[] { -1f, 1f })
        {
            using var h = Shapes.RoundRect(90 + side * 80 - 14, 58, 28, 16, 7);
            Ink.Blob(c, h, P.SteelDark, 3.5f, false);
        }
        using var body = Shapes.RoundRect(16, 56, 148, 96, 26);
        Ink.Blob(c, body, curry ? P.Mix(P.Vermilion, P.Ink, 0.15f) : P.Indigo, w);
        Ink.Line(c, 24, 124, 156, 124, 3, P.A(P.Cream, 0.6f));
        using var mouth = Shapes.Ellipse(90, 60, 76, 24);
        Ink.Shaded(c, mouth, P.Steel, 0.2f, 0.2f);
        Ink.Outline(c, mouth, w);
        using var liquid = Shapes.Ellipse(90, 62, 66, 18);
        Ink.Radial(c, liquid, curry ? P.Light(P.Curry, 0.15f) : P.Light(P.Miso, 0.2f), curry ? P.CurryDark : P.Dark(P.Miso, 0.2f));
        // Curry gets five rough chunks, red for even i and yellow for odd, and miso four cream
        // cubes. The i % 2 term moves every second piece 7 or 8 px down so that they do not stand
        // in a row.
        if (curry)
            for (var i = 0; i < 5; i++) { using var ch = Shapes.Wobbly(50 + i * 20, 58 + (i % 2) * 7, 5, 4, i, 0.15f, 8, 0.6f); Ink.Flat(c, ch, i % 2 == 0 ? P.Vermilion : P.Egg); Ink.Outline(c, ch, 1.3f); }
        else
            for (var i = 0; i < 4; i++) { using var t = Shapes.RoundRect(52 + i * 20, 56 + (i % 2) * 8, 8, 6, 1.5f); Ink.Flat(c, t, P.Cream); Ink.Outline(c, t, 1.3f); }
        Ink.Gloss(c, 66, 56, 14, 3, 0.45f, 0);
        Ink.Outline(c, liquid, 2.5f, P.A(P.Ink, 0.7f));
        // ladle handle
        Ink.Line(c, 120, 62, 168, 14, 7, P.Ink);
        // A thinner steel line over the 7 px ink line leaves a 1.75 px ink edge on both sides. The
        // tongs and the carried ladle get their outlines the same way.
        Ink.Line(c, 120, 62, 168, 14, 3.5f, P.Steel);
        Food.Steam(c, 70, 40, 1.1f, 1); Food.Steam(c, 100, 36, 1f, 2);
        using var label = Shapes.RoundRect(36, 92, 108, 38, 12);
        Ink.Blob(c, label, P.Cream, 2.5f, false);
        Lettering.Label(c, english ? (curry ? "Curry" : "Miso") : curry ? "カレー" : "みそ汁", 90, 111, LabelSize, curry ? P.CurryDark : P.Indigo);
    }

    /// <summary>
    /// Here 0 is rice bowls, 1 soup bowls and anything else plates; these numbers have nothing to
    /// do with the kinds used by Vat.
    /// </summary>
    private static void Stack(SKCanvas c, int kind)
    {
        switch (kind)
        {
            case 0:
            case 1:
                for (var i = 0; i < 3; i++)
                {
                    // The lowest bowl is painted first and each later one 16 px higher, at y = 34,
                    // 18 and 2, so the top bowl is the one seen whole.
                    c.Save(); c.Translate(5, 34 - i * 16); c.Scale(1f);
                    if (kind == 0) Dishes.RiceBowl(c, null, false); else Dishes.SoupBowl(c, false);
                    c.Restore();
                }
                break;
            default:
                for (var i = 0; i < 5; i++)
                {
                    // Translate comes before Scale, so the 7 px steps stay in picture pixels and
                    // only the plate itself is flattened to 0.9.
                    c.Save(); c.Translate(5, 30 - i * 7); c.Scale(1f, 0.9f);
                    Dishes.Plate(c, Dishes.PlateFill.None, null);
                    c.Restore();
                }
                break;
        }
    }

    public static void Obon(SKCanvas c)
    {
        var w = Ink.W(150);
        Ink.Ground(c, 154, 204, 140, 10, 0.22f);
        using var rim = Shapes.RoundRect(6, 8, 288, 198, 34);
        Ink.Blob(c, rim, P.Lacquer, w);
        using var face = Shapes.RoundRect(20, 20, 260, 172, 24);
        Ink.Radial(c, face, P.Light(P.Lacquer, 0.12f), P.Dark(P.Lacquer, 0.2f), 0.4f, 0.35f);
        Ink.Shadow(c, face, 10, 0.3f);
        Ink.Outline(c, face, w * 0.6f, P.A(P.Ink, 0.8f));
        Ink.Gloss(c, 70, 30, 40, 4, 0.35f, 0);
        Ink.Gloss(c, 250, 178, 14, 2.5f, 0.2f, 0);
    }

    /// <summary>
    /// The scale s works from the top left corner, so the drawing fills 100 x 80 px at 1 and 200 x
    /// 160 at 2. GrabCabbage and Ladle treat s in the same way, Ladle from a base of 120 x 80.
    /// </summary>
    public static void GrabKome(SKCanvas c, float s = 1f)
    {
        c.Save(); c.Scale(s);
        var w = Ink.W(80);
        // This inner save limits the turn to the paddle. It is restored before the rice is drawn,
        // so the mound stays level on the tilted blade.
        c.Save(); c.RotateDegrees(-25, 50, 45);
        using var handle = Shapes.RoundRect(62, 38, 40, 12, 6);
        Ink.Blob(c, handle, P.Light(P.Wood, 0.3f), w, false);
        using var blade = Shapes.Ellipse(40, 44, 30, 20);
        Ink.Blob(c, blade, P.Light(P.Wood, 0.35f), w);
        c.Restore();
        Food.RiceMound(c, 40, 36, 30, 18, w, 21);
        c.Restore();
    }

    public static void GrabCabbage(SKCanvas c, float s = 1f)
    {
        c.Save(); c.Scale(s);
        var w = Ink.W(80);
        Food.CabbageHeap(c, 44, 44, 34, 22, w, 31);
        // tongs
        Ink.Line(c, 30, 30, 96, 10, 7, P.Ink); Ink.Line(c, 30, 30, 96, 10, 3.5f, P.Steel);
        // The second arm is finished, ink and steel, after the first, so it lies over the first
        // where they close in near x = 96.
        Ink.Line(c, 34, 58, 96, 16, 7, P.Ink); Ink.Line(c, 34, 58, 96, 16, 3.5f, P.Steel);
        c.Restore();
    }

    public static void Ladle(SKCanvas c, bool curry, float s = 1f)
    {
        c.Save(); c.Scale(s);
        var w = Ink.W(80);
        Ink.Line(c, 66, 38, 116, 10, 8, P.Ink);
        Ink.Line(c, 66, 38, 116, 10, 4, P.Steel);
        using var cup = Shapes.Ellipse(42, 46, 36, 26);
        Ink.Blob(c, cup, P.Steel, w);
        // Set 4 px above the cup's centre and smaller than it, so 14 px of steel show below the
        // liquid but only 6 px above, which makes the cup look seen from the front.
        using var liquid = Shapes.Ellipse(42, 42, 30, 16);
        // The same colour choice as in Pot; change both together, or the carried ladle will not
        // match the pot it came from.
        Ink.Radial(c, liquid, curry ? P.Light(P.Curry, 0.15f) : P.Light(P.Miso, 0.2f), curry ? P.CurryDark : P.Dark(P.Miso, 0.2f));
        if (curry) { using var ch = Shapes.Wobbly(48, 42, 5, 4, 2, 0.2f, 8, 0.6f); Ink.Flat(c, ch, P.Vermilion); Ink.Outline(c, ch, 1.3f); }
        else { using var t = Shapes.RoundRect(32, 38, 8, 6, 1.5f); Ink.Flat(c, t, P.Cream); Ink.Outline(c, t, 1.3f); }
        Ink.Gloss(c, 32, 36, 9, 2.5f, 0.5f, -5);
        Ink.Outline(c, liquid, 2f, P.A(P.Ink, 0.7f));
        Food.Steam(c, 38, 24, 0.7f, 1);
        c.Restore();
    }
}
