/*
 * Registers and paints the tableware pictures: rice and soup bowls, plates with their fillings, an
 * oversized bowl and the complete set meal. Register gives the SpriteSet a key, pixel size, scale,
 * description and painting callback for each one. The bowl painters go through Bowl, which works
 * from back to front and calls back for the contents in between, while Plate lays down a fill and
 * then the cutlet. SetMeal runs the same painters scaled down onto a tray, so a change to an
 * ordinary bowl or plate shows there too. Nothing carries over from one drawing to the next.
 */
using SkiaSharp;
using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>Rice bowl, soup bowl, plate and the curry plate in every filling, the set meal and the pot glow.</summary>
internal static class Dishes
{
    /// <summary>
    /// RiceBowl and SoupBowl use fixed coordinates centred on x = 50, so changing this size alone
    /// would crop or pad the pictures, not scale them.
    /// </summary>
    public const int BowlW = 100, BowlH = 80;   // 2 x 1.6 units
    /// <summary>
    /// Plate is likewise fixed to this canvas: its centre is x = 70 and its rim runs from 4 to 136,
    /// leaving 4 px on each side.
    /// </summary>
    public const int PlateW = 140, PlateH = 90; // 2.8 x 1.8 units

    /// <summary>
    /// The lambdas bind the filling and cutlet state to painters that take more than a canvas. A
    /// null Katsu means no cutlet is drawn.
    /// </summary>
    public static void Register(SpriteSet s)
    {
        const string bk = "Rice bowl on the tray (50 ppu, 2 x 1.6 units)";
        s.Add("Sprites/chyawan", BowlW, BowlH, 50, bk + ": empty", c => RiceBowl(c, null, false));
        s.Add("Sprites/chyawan_kome", BowlW, BowlH, 50, bk + ": with rice", c => RiceBowl(c, null, true));
        s.Add("Sprites/chyawan_nama", BowlW, BowlH, 50, bk + ": katsudon, undercooked cutlet", c => RiceBowl(c, Katsu.Nama, true));
        s.Add("Sprites/chyawan_kanpeki", BowlW, BowlH, 50, bk + ": katsudon, just right (also the Katsudon order picture)", c => RiceBowl(c, Katsu.Kanpeki, true));
        s.Add("Sprites/chyawan_koge", BowlW, BowlH, 50, bk + ": katsudon, burnt", c => RiceBowl(c, Katsu.Koge, true));
        s.Add("Sprites/chyawan_kurokoge", BowlW, BowlH, 50, bk + ": katsudon, charred", c => RiceBowl(c, Katsu.Kurokoge, true));
        s.Add("Sprites/chyawan_kanpeki4", 130, 104, 50, "The boss's big order: a towering katsudon (order picture of Katsudon4)", BigBowl);
        s.Add("Sprites/owan", BowlW, BowlH, 50, "Soup bowl on the tray: empty", c => SoupBowl(c, false));
        s.Add("Sprites/owan_soup", BowlW, BowlH, 50, "Soup bowl on the tray: miso soup", c => SoupBowl(c, true));
        const string pk = "Plate on the tray (50 ppu, 2.8 x 1.8 units)";
        s.Add("Sprites/sara", PlateW, PlateH, 50, pk + ": empty", c => Plate(c, PlateFill.None, null));
        s.Add("Sprites/sara_cabbage", PlateW, PlateH, 50, pk + ": shredded cabbage (the cutlet is laid on it as its own sprite)", c => Plate(c, PlateFill.Cabbage, null));
        s.Add("Sprites/curry/sara_kome", PlateW, PlateH, 50, pk + ": rice for curry", c => Plate(c, PlateFill.Rice, null));
        s.Add("Sprites/curry/sara_curry", PlateW, PlateH, 50, pk + ": curry rice", c => Plate(c, PlateFill.Curry, null));
        s.Add("Sprites/curry/sara_curry_nama", PlateW, PlateH, 50, pk + ": cutlet curry, undercooked", c => Plate(c, PlateFill.Curry, Katsu.Nama));
        s.Add("Sprites/curry/sara_curry_kanpeki", PlateW, PlateH, 50, pk + ": cutlet curry, just right (also the KatsuCurry order picture)", c => Plate(c, PlateFill.Curry, Katsu.Kanpeki));
        s.Add("Sprites/curry/sara_curry_koge", PlateW, PlateH, 50, pk + ": cutlet curry, burnt", c => Plate(c, PlateFill.Curry, Katsu.Koge));
        s.Add("Sprites/curry/sara_curry_kurokoge", PlateW, PlateH, 50, pk + ": cutlet curry, charred", c => Plate(c, PlateFill.Curry, Katsu.Kurokoge));
        s.Add("Sprites/tonkatsu_teishoku", 240, 150, 50, "The set meal on its tray (Teishoku order picture, tutorial page 11)", SetMeal);
        s.Add("Sprites/nabe_oil_bottom", Kitchen.NabeW, Kitchen.NabeH, 50, "Glow of the hot oil, laid over Sprites/Kitchen/nabe (same size and pivot) while a cutlet fries", Kitchen.OilGlow);
    }

    internal enum PlateFill { None, Cabbage, Rice, Curry }

    /// <summary>
    /// Outlines only the front wall of a bowl, in one closed contour: along the front lip, down the
    /// right side, across the bottom and back up the left.
    /// </summary>
    private static SKPath BowlBody(float cx, float rimY, float rx, float ry, float bottom, float footW)
    {
        var p = new SKPath();
        p.MoveTo(cx - rx, rimY);
        // With y pointing down, sweeping -180 degrees from the left end passes through the bottom
        // of the ellipse. The top edge therefore dips at the centre (to y = 54 for the rice bowl,
        // 44 + 10) and leaves the contents visible above it.
        p.ArcTo(new SKRect(cx - rx, rimY - ry, cx + rx, rimY + ry), 180, -180, false);
        // The first control point sits straight below the rim and the second level with the
        // bottom, so the side leaves the rim vertically and runs flat into the base. The left side
        // mirrors it.
        p.CubicTo(cx + rx, rimY + (bottom - rimY) * 0.7f, cx + footW * 1.4f, bottom, cx + footW, bottom);
        p.LineTo(cx - footW, bottom);
        p.CubicTo(cx - footW * 1.4f, bottom, cx - rx, rimY + (bottom - rimY) * 0.7f, cx - rx, rimY);
        p.Close();
        return p;
    }

    /// <summary>A bowl: back rim, then the contents, then the front body, foot and rim line.</summary>
    public static void Bowl(SKCanvas c, float cx, float rimY, float rx, float ry, float bottom, SKColor outer, SKColor inner, float w, Action contents, bool pattern)
    {
        Ink.Ground(c, cx + 2, bottom + 1, rx * 0.75f, 4, 0.2f);
        using var rim = Shapes.Ellipse(cx, rimY, rx, ry);
        Ink.Radial(c, rim, P.Light(inner, 0.2f), P.Dark(inner, 0.25f), 0.5f, 0.7f);
        // The contents must be painted after the back rim and before the body. They are not
        // clipped: whatever hangs below the front lip is hidden by the body, but anything too wide
        // or too tall stays visible.
        contents();
        var footW = rx * 0.36f;
        // The foot starts 4 px above the bottom so that the body, painted next, covers the join.
        // For the rice bowl it spans y = 70 to 78.5, just inside the 80 px canvas.
        using var foot = Shapes.RoundRect(cx - footW, bottom - 4, footW * 2, 8.5f, 3);
        Ink.Blob(c, foot, P.Dark(outer, 0.15f), w, false, false);
        using var body = BowlBody(cx, rimY, rx, ry, bottom, footW * 1.15f);
        Ink.Shaded(c, body, outer, 0.25f, 0.2f);
        if (pattern)
        {
            // The band is drawn at full rim width although the body narrows downward, and the
            // middle dots reach above the dipping lip, so both need this clip. Restore lifts it
            // before the outlines are drawn.
            c.Save(); c.ClipPath(body, SKClipOperation.Intersect, true);
            // white band with indigo dots: a simple porcelain pattern
            Ink.Line(c, cx - rx, rimY + (bottom - rimY) * 0.52f, cx + rx, rimY + (bottom - rimY) * 0.52f, 3.5f, P.A(P.Cream, 0.9f));
            for (var i = -3; i <= 3; i++)
                Ink.Dot(c, cx + i * rx * 0.27f, rimY + (bottom - rimY) * 0.3f + 2, 2.8f, P.A(P.Cream, 0.85f));
            c.Restore();
        }
        Ink.Shadow(c, body, 7, 0.25f);
        Ink.Rim(c, body, 4, 0.35f);
        Ink.Outline(c, body, w);
        using var rimLine = new SKPath();
        // This arc is the upper, back half of the rim. Drawn this late, its line also crosses
        // contents that rise above the rim.
        rimLine.AddArc(new SKRect(cx - rx, rimY - ry, cx + rx, rimY + ry), 180, 180);
        Ink.Outline(c, rimLine, w);
        // A pale highlight just inside the front lip: from 20 degrees, a sweep of 140 stops short
        // of both ends of the rim.
        using var rimPaint = Ink.Stroke(w * 0.7f, P.A(SKColors.White, 0.5f));
        c.DrawArc(new SKRect(cx - rx + 3, rimY - ry + 2, cx + rx - 3, rimY + ry + 1), 20, 140, false, rimPaint);
    }

    /// <summary>
    /// Shared by the rice bowl's outside and the ring on the plate, so the two match.
    /// </summary>
    private static readonly SKColor BowlBlue = P.Mix(P.Indigo, P.Sky, 0.35f);

    public static void RiceBowl(SKCanvas c, Katsu? katsu, bool rice)
    {
        var w = Ink.W(80) + 0.5f;
        Bowl(c, 50, 44, 44, 10, 74, BowlBlue, P.Cream, w, () =>
        {
            if (rice) Food.RiceMound(c, 50, 40, 41, 15, w);
            // Rice and cutlet are tested separately. The order is rice, egg, slices, leaves, each
            // layer covering the one before.
            if (katsu is { } k)
            {
                // simmered egg and greens under and around the slices
                using var egg = Shapes.Wobbly(50, 34, 38, 10, 2, 0.12f, 16);
                Ink.Radial(c, egg, P.Light(P.Egg, 0.4f), P.Mix(P.Egg, P.Golden, 0.3f));
                Ink.Outline(c, egg, w * 0.6f, P.A(P.Ink, 0.6f));
                Food.Slices(c, 50, 28, 36, 11, MathF.Max(3, w * 0.85f), k);
                foreach (var (x, y) in new[] { (24f, 36f), (76f, 35f), (44f, 19f) })
                {
                    using var leaf = Shapes.Ellipse(x, y, 4.5f, 2.4f);
                    Ink.Flat(c, leaf, P.Leaf); Ink.Outline(c, leaf, 1.5f);
                }
            }
        }, true);
        // Steam is only for plain rice, and comes after Bowl so that it lies over the finished
        // rim.
        if (rice && katsu == null) Food.Steam(c, 50, 22, 0.7f, 1);
    }

    /// <summary>
    /// The lacquer bowl is drawn with the pattern off and gets its gold band afterwards. That band
    /// is not clipped, so its ends must stay within the body: it stops at x = 116, where the wall
    /// reaches about 121.
    /// </summary>
    private static void BigBowl(SKCanvas c)
    {
        var w = Ink.W(104);
        Bowl(c, 65, 62, 60, 13, 98, P.Lacquer, P.Cream, w, () =>
        {
            Food.RiceMound(c, 65, 57, 56, 18, w, 9);
            using var egg = Shapes.Wobbly(65, 50, 52, 13, 3, 0.12f, 18);
            Ink.Radial(c, egg, P.Light(P.Egg, 0.4f), P.Mix(P.Egg, P.Golden, 0.3f));
            // Three tiers build the tower from the bottom up, at y = 44, 30 and 18 and each
            // narrower than the last, so upper slices overlap lower ones.
            Food.Slices(c, 65, 44, 48, 11, w, Katsu.Kanpeki, 11);
            Food.Slices(c, 65, 30, 40, 10, w, Katsu.Kanpeki, 21);
            Food.Slices(c, 65, 18, 30, 9, w, Katsu.Kanpeki, 31);
        }, false);
        // a golden band: the boss's special bowl
        Ink.Line(c, 14, 78, 116, 78, 3, P.Highlight);
        using var star = Shapes.Star(65, 86, 7, 3.2f, 5); Ink.Flat(c, star, P.Highlight); Ink.Outline(c, star, 1.5f);
    }

    public static void SoupBowl(SKCanvas c, bool soup)
    {
        var w = Ink.W(80) + 0.5f;
        Bowl(c, 50, 40, 42, 12, 74, P.Lacquer, P.Mix(P.Lacquer, P.Ink, 0.5f), w, () =>
        {
            // This leaves only the contents callback; Bowl still goes on to draw the foot, body
            // and rim of the empty bowl.
            if (!soup) return;
            // The surface is smaller than the rim (37 x 8.5 against 42 x 12), which keeps a dark
            // strip of the inner wall showing around the soup.
            using var surf = Shapes.Ellipse(50, 42, 37, 8.5f);
            Ink.Radial(c, surf, P.Light(P.Miso, 0.25f), P.Dark(P.Miso, 0.15f), 0.4f, 0.4f);
            foreach (var (x, y) in new[] { (36f, 41f), (58f, 44f), (48f, 38f) })
            {
                using var tofu = Shapes.RoundRect(x - 4, y - 3, 8, 6, 1.5f);
                Ink.Flat(c, tofu, P.Cream); Ink.Outline(c, tofu, 1.3f);
            }
            foreach (var (x, y) in new[] { (66f, 39f), (28f, 45f) })
            {
                using var wak = Shapes.Wobbly(x, y, 6, 2.6f, (int)x, 0.2f, 10);
                Ink.Flat(c, wak, P.Mix(P.CabbageDeep, P.Ink, 0.55f));
            }
            Ink.Gloss(c, 38, 38, 8, 2, 0.45f, 0);
        }, false);
        if (soup) { Food.Steam(c, 40, 28, 0.8f, 1); Food.Steam(c, 60, 26, 0.7f, 2); }
    }

    public static void Plate(SKCanvas c, PlateFill fill, Katsu? katsu)
    {
        var w = Ink.W(80);
        const float cx = 70, cy = 54, rx = 66, ry = 31;
        Ink.Ground(c, cx + 3, cy + 8, rx * 0.95f, ry * 0.85f, 0.18f);
        using var plate = Shapes.Ellipse(cx, cy, rx, ry);
        Ink.Radial(c, plate, P.White, P.RiceShade, 0.4f, 0.35f);
        Ink.Shadow(c, plate, 6, 0.15f);
        Ink.Outline(c, plate, w);
        using var well = Shapes.Ellipse(cx, cy + 1, rx * 0.74f, ry * 0.7f);
        using (var ring = Ink.Stroke(2.5f, P.A(BowlBlue, 0.85f))) c.DrawPath(well, ring);
        using (var inner = Ink.Fill(P.A(P.RiceShade, 0.6f))) c.DrawOval(cx + 4, cy + 5, rx * 0.6f, ry * 0.45f, inner);
        // None has no case and leaves the plate bare. Cabbage is heaped to the right, while rice
        // sits left of centre to make room for the curry.
        switch (fill)
        {
            case PlateFill.Cabbage:
                Food.CabbageHeap(c, 96, 42, 32, 17, w);
                using (var tomato = Shapes.Circle(108, 60, 7)) Ink.Blob(c, tomato, P.Angry, w * 0.8f);
                using (var lemon = Shapes.Wobbly(34, 60, 9, 5, 3, 0.05f, 12)) Ink.Blob(c, lemon, P.Egg, w * 0.8f);
                break;
            case PlateFill.Rice:
                Food.RiceMound(c, 58, 50, 40, 19, w, 5);
                break;
            case PlateFill.Curry:
                Food.RiceMound(c, 50, 48, 34, 18, w, 5);
                using (var curry = Shapes.Wobbly(88, 56, 42, 20, 6, 0.08f, 20))
                {
                    Ink.Radial(c, curry, P.Light(P.Curry, 0.15f), P.CurryDark, 0.4f, 0.35f);
                    // The fixed seed repeats the same sequence on each call, so the chunks lie in
                    // the same places in all the curry pictures. They start within x 70 to 106 and
                    // y 48 to 64, around the middle of the sauce; adding another draw from rng
                    // inside the loop would move them.
                    var rng = new Random(3);
                    for (var i = 0; i < 6; i++)
                    {
                        var x = 70 + rng.NextSingle() * 36; var y = 48 + rng.NextSingle() * 16;
                        using var chunk = Shapes.Wobbly(x, y, 4.5f, 3.5f, i, 0.15f, 8, 0.6f);
                        Ink.Flat(c, chunk, i % 2 == 0 ? P.Vermilion : P.Egg); Ink.Outline(c, chunk, 1.3f);
                    }
                    Ink.Gloss(c, 80, 46, 9, 2.5f, 0.45f, -5);
                    Ink.Outline(c, curry, w * 0.8f);
                }
                break;
        }
        // The cutlet goes on last, over any fill. The line width passed on is never below 3.
        if (katsu is { } k) Food.Slices(c, 68, 40, 42, 14, MathF.Max(3, w * 0.85f), k);
    }

    /// <summary>The set meal: wooden tray with rice, miso soup and the cabbage plate with a sliced cutlet.</summary>
    private static void SetMeal(SKCanvas c)
    {
        var w = Ink.W(150);
        Ink.Ground(c, 124, 134, 110, 12, 0.2f);
        using var tray = Shapes.RoundRect(8, 44, 224, 94, 16);
        Ink.Blob(c, tray, P.Wood, w);
        using var well = Shapes.RoundRect(18, 52, 204, 78, 11);
        Ink.Shaded(c, well, P.Light(P.Wood, 0.12f), 0.1f, 0.1f);
        Ink.Outline(c, well, 2f, P.A(P.WoodShadow, 0.8f));
        // Runs a painter in its own coordinates with its top left corner at (x, y) on the tray.
        // Translate must precede Scale, or the offset would shrink too: the soup bowl's 140 would
        // become 105. Line widths shrink by s as well, and Restore keeps one placement from
        // affecting the next.
        void Place(float x, float y, float s, Action<SKCanvas> draw)
        {
            c.Save(); c.Translate(x, y); c.Scale(s); draw(c); c.Restore();
        }
        Place(22, 10, 0.78f, k => RiceBowl(k, null, true));
        Place(140, 12, 0.75f, k => SoupBowl(k, true));
        // Placed after both bowls because it overlaps their lower parts: the plate's rim begins at
        // about y = 68 (48 + 23 x 0.86), while the rice bowl's foot reaches about 71.
        Place(62, 48, 0.86f, k => Plate(k, PlateFill.Cabbage, Katsu.Kanpeki));
        // chopsticks on the right edge
        Ink.Line(c, 200, 128, 226, 62, 4.5f, P.WoodShadow);
        Ink.Line(c, 208, 130, 232, 66, 4.5f, P.WoodShadow);
    }
}
