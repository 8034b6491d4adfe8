/*
 * Draws the full-screen backdrops, the splash pictures and the scrolling stage map. Backdrop
 * serves the splash, result and ranking screens through a kind number, while the top menu has its
 * own shop front with bands at the same heights. The map is laid out in world units: MapPx turns
 * them into pixels, Stop looks up a stage's place in StageMapPoints, and StageMap paints ground,
 * scenery, road, goal and stones in that order. The splash pot is fetched from the Catalog by name
 * and enlarged.
 */
using SkiaSharp;
using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>Splash, top menu, result and ranking backdrops and the stage map (menu ppu: 6.67 x 10 unit views).</summary>
internal static class Scenes
{
    public static void Register(SpriteSet s)
    {
        s.Add("Sprites/Splash/logo", 900, 520, SpriteSet.MenuPpu, "Splash logo: the restaurant's emblem", Logo);
        s.Add("Sprites/Splash/nabe", 650, 475, SpriteSet.MenuPpu, "Splash frying pot (the cutlet drops into it); the oil surface centre is 0.1 units above the pivot", SplashNabe);
        s.Add("Sprites/Splash/backdrop", 1280, 1920, SpriteSet.MenuPpu, "Splash background, full screen", c => Backdrop(c, P.Cream, P.Paper, 0));
        s.Add("Sprites/Top/backdrop", 1280, 1920, SpriteSet.MenuPpu, "Top menu backdrop, full screen: shop front under a warm sky", TopBackdrop);
        // The stop positions in this text are typed by hand, while the drawing reads
        // StageMapPoints; if the points move, the text must be updated too.
        s.AddWords("Sprites/Top/stage_map", MapWidth, MapHeight, MapPpu, "Stage map strip (6.75 x 22.67 units), hung 6.3 units above the strip origin: a winding road with eight stepping stones; stop n (1..8) at (-1.4, -2.2), (1.3, 0.05), (-1.2, 2.3), (1.4, 5), (-1.3, 7.7), (1.2, 10.4), (-1.4, 12.65), (1.1, 14.3) units from the strip origin, boss stops 4 and 8 on red stones", StageMap);
        s.Add("Sprites/Result/backdrop", 1280, 1920, SpriteSet.MenuPpu, "Result screen backdrop with a sunburst", c => Backdrop(c, P.Cream, P.Light(P.Highlight, 0.6f), 1));
        // Only kind 2 has words that depend on the language, so only this call passes the flag;
        // the other two backdrops leave it at its default.
        s.AddWords("Sprites/Ranking/backdrop", 1280, 1920, SpriteSet.MenuPpu, "Ranking screen backdrop with a banner", (c, en) => Backdrop(c, P.Paper, P.Cream, 2, en));
    }

    private static void Logo(SKCanvas c)
    {
        using var disc = Shapes.Circle(450, 230, 200);
        Ink.Ground(c, 450, 440, 200, 16, 0.25f);
        Ink.Blob(c, disc, P.Vermilion, 9);
        using var ring = Shapes.Circle(450, 230, 170);
        Ink.Flat(c, ring, P.Cream); Ink.Outline(c, ring, 6);
        // chef hat
        using var hat = Shapes.Bumpy(450, 110, 70, 34, 5, 30, 3, 0.1f);
        Ink.Blob(c, hat, SKColors.White, 6);
        using var band = Shapes.RoundRect(385, 130, 130, 34, 10);
        Ink.Blob(c, band, SKColors.White, 6);
        // Translate comes first, so (315, 170) is in picture pixels; after the scale it would be
        // multiplied by 1.6.
        c.Save(); c.Translate(315, 170); c.Scale(1.6f); Food.Cutlet(c, Katsu.Tonkatsu); c.Restore();
        using var plate = Shapes.RoundRect(150, 380, 600, 110, 50);
        Ink.Blob(c, plate, P.Indigo, 7);
        Lettering.Label(c, "Cutlet Diner", 450, 435, 70, P.Cream, 4);
    }

    private static void SplashNabe(SKCanvas c)
    {
        c.Save(); c.Scale(2.5f);
        // Looks the pot up by the path that Kitchen.Register gives it, at the time of drawing.
        // That name must stay the same in both places, and the pot must be in the catalog by then.
        // The 2.5 scale turns 260 x 190 into the 650 x 475 registered for this picture.
        var nabe = Catalog.Find("Sprites/Kitchen/nabe");
        nabe.Draw(c);
        c.Restore();
    }

    /// <summary>
    /// Colour a, lightened, is the top of the gradient and b the bottom. Kind 1 adds a sunburst and
    /// kind 2 the ranking banner and rows; another value gives just the paper pattern and the
    /// bands.
    /// </summary>
    private static void Backdrop(SKCanvas c, SKColor a, SKColor b, int kind, bool english = false)
    {
        using (var g = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1920), [P.Light(a, 0.3f), b], SKShaderTileMode.Clamp))
        using (var p = Ink.Fill(a)) { p.Shader = g; c.DrawRect(0, 0, 1280, 1920, p); }
        if (kind == 1)
        {
            // Steps by two through 24 slices of 15 degrees, which leaves 12 rays with equal gaps
            // between them.
            for (var i = 0; i < 24; i += 2)
            {
                var a0 = i * MathF.Tau / 24; var a1 = (i + 1) * MathF.Tau / 24;
                // The rays start at (640, 820), and the furthest corners of the picture are about
                // 1273 px away. At a length of 1800 the straight outer edges of the triangles stay
                // out of sight.
                using var ray = Shapes.Poly(new(640, 820), new(640 + MathF.Cos(a0) * 1800, 820 + MathF.Sin(a0) * 1800), new(640 + MathF.Cos(a1) * 1800, 820 + MathF.Sin(a1) * 1800));
                Ink.Flat(c, ray, P.A(P.Highlight, 0.22f));
            }
        }
        // soft seigaiha (wave) pattern in the paper
        for (var y = 0; y < 1920 + 60; y += 60)
            for (var x = (y / 60 % 2) * 60; x < 1280 + 120; x += 120)
                for (var r = 20; r <= 60; r += 20)
                {
                    using var arc = Ink.Stroke(3, P.A(P.WoodDark, 0.08f));
                    // Angles run clockwise from the right, so 180 plus a sweep of 180 draws the
                    // upper half. Odd rows start at x = 60 instead of 0: y = 60 gives 60 / 60 % 2
                    // * 60 = 60, y = 120 gives 0. The loops run past the picture because arcs
                    // centred on or beyond an edge still reach into it, such as the row at y =
                    // 1920, which rises to 1860.
                    c.DrawArc(new SKRect(x - r, y - r, x + r, y + r), 180, 180, false, arc);
                }
        if (kind == 2)
        {
            using var banner = Shapes.RoundRect(190, 220, 900, 180, 60);
            Ink.Blob(c, banner, P.Indigo, 8);
            Lettering.Label(c, english ? "Ranking" : "ランキング", 640, 310, 100, P.Cream, 5);
            using var crown = Shapes.Poly(new(560, 200), new(560, 120), new(600, 160), new(640, 100), new(680, 160), new(720, 120), new(720, 200));
            using var o = Ink.Stroke(10, P.Ink); c.DrawPath(crown, o); Ink.Flat(c, crown, P.Highlight);
            for (var i = 0; i < 5; i++)
            {
                // Rows are 170 px high and 220 apart. The fifth ends at 520 + 880 + 170 = 1570,
                // clear of the action band at 1700; a sixth would run into it.
                using var row = Shapes.RoundRect(190, 520 + i * 220, 900, 170, 40);
                Ink.Flat(c, row, P.A(SKColors.White, 0.55f)); Ink.Outline(c, row, 5, P.A(P.WoodShadow, 0.6f));
                using var medal = Shapes.Circle(290, 605 + i * 220, 52);
                // The first three ranks have their own colours; ranks 4 and 5 share the paper
                // tone.
                Ink.Blob(c, medal, i == 0 ? P.Highlight : i == 1 ? P.Steel : i == 2 ? P.Wood : P.Paper, 5);
                Lettering.Label(c, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 290, 605 + i * 220, 56, P.Ink);
            }
        }
        // bands: status at the top, actions at the bottom
        using (var top = Ink.Fill(P.A(P.WoodDark, 0.95f))) c.DrawRect(0, 0, 1280, 150, top);
        // Painted after the rays and pattern so that the bands cover them. TopBackdrop repeats the
        // edges at y = 150 and 1700, so move them in both methods.
        Ink.Line(c, 0, 150, 1280, 150, 8, P.Ink);
        using (var bottom = Ink.Fill(P.A(P.WoodDark, 0.95f))) c.DrawRect(0, 1700, 1280, 220, bottom);
        Ink.Line(c, 0, 1700, 1280, 1700, 8, P.Ink);
        for (var i = 0; i < 10; i++)
        {
            // Ten flags at a spacing of 128 px fill the 1280 px width exactly: 112 px of cloth, 16
            // px between neighbours and 8 px at either end.
            using var flag = Shapes.RoundRect(8 + i * 128, 118, 112, 26, 8);
            Ink.Flat(c, flag, i % 2 == 0 ? P.Indigo : P.Vermilion);
        }
    }

    private static void TopBackdrop(SKCanvas c)
    {
        using (var g = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1100), [P.Sky, P.Light(P.Highlight, 0.7f)], SKShaderTileMode.Clamp))
        using (var p = Ink.Fill(P.Sky)) { p.Shader = g; c.DrawRect(0, 0, 1280, 1920, p); }
        // clouds
        foreach (var (x, y, s) in new[] { (200f, 300f, 1f), (1050f, 220f, 0.8f), (700f, 420f, 0.6f) })
        {
            using var cloud = Shapes.Bumpy(x, y, 110 * s, 34 * s, 7, 40 * s, (int)x, 0.3f);
            Ink.Flat(c, cloud, P.A(SKColors.White, 0.9f));
        }
        // the shop front at the bottom
        using (var ground = Ink.Fill(P.Light(P.Wood, 0.35f))) c.DrawRect(0, 1520, 1280, 400, ground);
        // The roof runs 40 px past both sides so that the outline of its ends is cut off. Its
        // lower edge at y = 1360 is where the wall and the curtains begin.
        using var roof = Shapes.Poly(new(-40, 1300), new(640, 1150), new(1320, 1300), new(1320, 1360), new(-40, 1360));
        Ink.Blob(c, roof, P.Indigo, 8);
        for (var x = -40; x < 1320; x += 60) Ink.Line(c, x, 1330, x + 30, 1360, 3, P.A(P.Cream, 0.3f));
        using (var wall = Ink.Fill(P.Cream)) c.DrawRect(40, 1360, 1200, 180, wall);
        for (var i = 0; i < 6; i++)
        {
            using var noren = Shapes.RoundRect(250 + i * 130, 1360, 120, 150, 10);
            Ink.Shaded(c, noren, i % 2 == 0 ? P.Indigo : P.Mix(P.Indigo, P.Ink, 0.2f), 0.1f, 0.1f);
            Ink.Outline(c, noren, 4);
        }
        Lettering.Label(c, "とんかつ", 640, 1440, 80, P.Cream, 3);
        foreach (var lx in new[] { 130f, 1150f })
        {
            using var lantern = Shapes.Ellipse(lx, 1440, 60, 85);
            Ink.Blob(c, lantern, P.Vermilion, 6);
            Lettering.Label(c, "亭", lx, 1440, 56, P.Cream);
        }
        using (var bottom = Ink.Fill(P.WoodDark)) c.DrawRect(0, 1700, 1280, 220, bottom);
        Ink.Line(c, 0, 1700, 1280, 1700, 8, P.Ink);
        using (var top = Ink.Fill(P.A(P.WoodDark, 0.95f))) c.DrawRect(0, 0, 1280, 150, top);
        Ink.Line(c, 0, 150, 1280, 150, 8, P.Ink);
    }

    // The stage map strip: 6.75 x 22.67 units at 100 px per unit. The strip object of the top
    // scene moves between y = 0 (stops 1 to 3 in view) and y = -12.6 (stops 6 to 8 in view); the
    // picture hangs 6.3 units above the strip's origin, so it covers the view at both ends.
    public const int MapWidth = 675;
    public const int MapHeight = 2267;
    public const float MapPpu = 100f;
    /// <summary>
    /// World height at the middle of the picture. With 6.3 the strip covers y from 6.3 - 11.335 =
    /// -5.035 to 17.635. MapPx subtracts it and flips y, so stop 1 at (-1.4, -2.2) lands on pixel
    /// (197.5, 1983.5).
    /// </summary>
    public const float MapCentreY = StageMapPoints.MapOffsetY;

    /// <summary>A point of the strip (world units from its origin) in pixels of the map picture.</summary>
    public static SKPoint MapPx(float x, float y) => new(MapWidth / 2f + x * MapPpu, MapHeight / 2f - (y - MapCentreY) * MapPpu);

    /// <summary>Centre of stage stop n (1..8) on the map, in pixels of the picture.</summary>
    public static SKPoint Stop(int n) => MapPx(StageMapPoints.Stops[n - 1].X, StageMapPoints.Stops[n - 1].Y);

    private static void StageMap(SKCanvas c, bool english)
    {
        // Ground: three regions along the road, the southern shore at the start, the volcano
        // country in the middle and the rice fields and town toward the goal.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, MapHeight), new SKPoint(0, 0),
            [P.Light(P.Cabbage, 0.35f), P.Light(P.CabbageDeep, 0.45f), P.Light(P.Cabbage, 0.25f), P.Light(P.CabbageDeep, 0.35f)],
            [0f, 0.4f, 0.7f, 1f], SKShaderTileMode.Clamp))
        using (var ground = Ink.Fill(P.Cabbage))
        {
            // The gradient runs from the bottom up, in the direction of travel. Its stops at 0.4
            // and 0.7 lie near world y 4 and 10.8, about where the volcano country and the fields
            // begin.
            ground.Shader = shader;
            c.DrawRect(0, 0, MapWidth, MapHeight, ground);
        }
        // The scenery goes down before the road and the stones, so where they overlap the route
        // stays on top.
        Shore(c);
        Volcano(c);
        Fields(c);

        // The road: from the bottom edge through every stop up to the goal.
        using var road = new SKPath();
        // At y = -5.4 the road begins about 36 px below the picture's bottom edge, so its end is
        // not seen.
        var start = MapPx(StageMapPoints.Stops[0].X + 0.6f, -5.4f);
        road.MoveTo(start);
        var prev = start;
        for (var n = 1; n <= 8; n++)
        {
            var p = Stop(n);
            var midY = (prev.Y + p.Y) / 2f;
            // Both control points lie at half height, one above or below each end, so the road
            // leaves and enters a stop vertically and consecutive pieces join without a kink. From
            // stop 1 at (197.5, 1983.5) to stop 2 at (467.5, 1758.5) they are (197.5, 1871) and
            // (467.5, 1871).
            road.CubicTo(prev.X, midY, p.X, midY, p.X, p.Y);
            prev = p;
        }
        var goal = MapPx(0f, 16.7f);
        road.CubicTo(prev.X, (prev.Y + goal.Y) / 2f, goal.X, (prev.Y + goal.Y) / 2f, goal.X, goal.Y);
        using (var shadow = Ink.Stroke(92, P.A(P.Ink, 0.12f))) { c.Save(); c.Translate(6, 8); c.DrawPath(road, shadow); c.Restore(); }
        // The same path is stroked again and again, wide to narrow: 86 px of ink under 74 px of
        // surface leaves a 6 px border on both sides. Another order would bury the narrower
        // strokes.
        using (var edge = Ink.Stroke(86, P.Ink)) c.DrawPath(road, edge);
        using (var fill = Ink.Stroke(74, P.CounterTop)) c.DrawPath(road, fill);
        using (var light = Ink.Stroke(30, P.A(P.Cream, 0.55f))) { c.Save(); c.Translate(-8, -6); c.DrawPath(road, light); c.Restore(); }
        using (var dash = Ink.Stroke(8, P.A(SKColors.White, 0.95f))) { dash.PathEffect = SKPathEffect.CreateDash([22, 24], 0); c.DrawPath(road, dash); }

        // The road ends at the goal point, which lies inside the sign board, so the sign has to be
        // painted after the road to cover its end.
        Goal(c, goal, english);

        // A stepping stone under each stop, on which the stage circle sits.
        for (var n = 1; n <= 8; n++)
        {
            var p = Stop(n);
            Ink.Ground(c, p.X + 6, p.Y + 44, 64, 16, 0.28f);
            // Centred 8 px below the stop, so more of the stone shows under the stage circle than
            // above it.
            using var stone = Shapes.Ellipse(p.X, p.Y + 8, 66, 58);
            Ink.Blob(c, stone, n is 4 or 8 ? P.Light(P.Vermilion, 0.55f) : P.Paper, 5);
        }
    }

    private static void Shore(SKCanvas c)
    {
        // Beach and sea along the right edge of the first stretch, with two palms.
        using var beach = new SKPath();
        // The outline goes down the curved shore, along the bottom and back up the right side. Its
        // lower corners lie 10 px below the picture to keep the bottom outline out of view.
        beach.MoveTo(MapWidth, MapPx(0, 2.4f).Y);
        beach.CubicTo(500, MapPx(0, 1.2f).Y, 430, MapPx(0, -1.5f).Y, 470, MapHeight + 10);
        beach.LineTo(MapWidth, MapHeight + 10);
        beach.Close();
        Ink.Blob(c, beach, P.Light(P.Crumb, 0.45f), 5, true, false);
        using var sea = new SKPath();
        sea.MoveTo(MapWidth, MapPx(0, 1.6f).Y);
        // Stays to the right of the beach's curve, which leaves a strip of sand between land and
        // water, 90 px wide at the bottom (x from 470 to 560).
        sea.CubicTo(580, MapPx(0, 0.6f).Y, 530, MapPx(0, -2f).Y, 560, MapHeight + 10);
        sea.LineTo(MapWidth, MapHeight + 10);
        sea.Close();
        Ink.Blob(c, sea, SKColor.Parse("#7CC6D8"), 5, true, false);
        for (var i = 0; i < 5; i++)
        {
            var w = MapPx(2.9f, -3.8f + i * 1.05f);
            Ink.Curve(c, 4, P.A(SKColors.White, 0.85f), new SKPoint(w.X - 16, w.Y), new SKPoint(w.X - 4, w.Y - 8), new SKPoint(w.X + 8, w.Y));
        }
        foreach (var (x, y) in new[] { (2.55f, -0.9f), (2.45f, -3.4f) })
        {
            var b = MapPx(x, y);
            Ink.Curve(c, 12, P.WoodShadow, b, new SKPoint(b.X - 8, b.Y - 50), new SKPoint(b.X + 4, b.Y - 100));
            var top = new SKPoint(b.X + 4, b.Y - 100);
            for (var k = 0; k < 5; k++)
            {
                // Five leaves at -160, -125, -90, -55 and -20 degrees. Pixel y grows downward, so
                // negative angles point up and the leaves fan over the top of the trunk.
                var a = (-160f + k * 35f) * MathF.PI / 180f;
                using var leaf = Shapes.Ellipse(top.X + MathF.Cos(a) * 34, top.Y + MathF.Sin(a) * 18, 34, 11);
                Ink.Blob(c, leaf, P.CabbageDeep, 4, false, false);
            }
        }
        // Hibiscus bushes on the left of the start.
        foreach (var (x, y) in new[] { (-2.6f, -3.9f), (-2.5f, 0.9f) })
        {
            var b = MapPx(x, y);
            using var bush = Shapes.Bumpy(b.X, b.Y, 40, 26, 6, 16, (int)b.Y, 0.3f);
            Ink.Blob(c, bush, P.CabbageDeep, 4);
            Ink.Dot(c, b.X - 12, b.Y - 6, 7, P.Vermilion);
            Ink.Dot(c, b.X + 14, b.Y + 2, 6, P.Pink);
        }
    }

    private static void Volcano(SKCanvas c)
    {
        // A smoking volcano across the water on the left of the middle stretch.
        var foot = MapPx(-1.85f, 4.1f);
        using var water = Shapes.Ellipse(foot.X - 30, foot.Y + 10, 150, 46);
        Ink.Blob(c, water, SKColor.Parse("#7CC6D8"), 4, true, false);
        using var cone = Shapes.Poly(new(foot.X - 150, foot.Y), new(foot.X - 50, foot.Y - 170), new(foot.X + 10, foot.Y - 176), new(foot.X + 110, foot.Y));
        Ink.Blob(c, cone, SKColor.Parse("#8E7C6E"), 5);
        // The upper corners are the cone's own, and the lower outer ones lie on its slopes: 140 px
        // above the foot these are at about -68 and +30. Reshaping the cone means moving these
        // points as well.
        using var snow = Shapes.Poly(new(foot.X - 68, foot.Y - 140), new(foot.X - 50, foot.Y - 170), new(foot.X + 10, foot.Y - 176), new(foot.X + 30, foot.Y - 140), new(foot.X - 20, foot.Y - 128));
        Ink.Flat(c, snow, P.A(P.Cream, 0.7f));
        for (var i = 0; i < 3; i++)
        {
            // Each puff is 40 px higher, 14 px further right and larger than the last, its half
            // width going 30, 38, 46, so the smoke drifts and spreads.
            using var puff = Shapes.Bumpy(foot.X - 16 + i * 14, foot.Y - 210 - i * 40, 30 + i * 8, 18 + i * 4, 5, 12, i + 3, 0.3f);
            Ink.Blob(c, puff, P.Light(P.Smoke, 0.5f), 4, false);
        }
        // Pines and rocks around the middle stops.
        foreach (var (x, y, pine) in new[] { (2.6f, 3.2f, true), (-2.7f, 6.3f, true), (2.7f, 7.1f, false), (-0.1f, 3.6f, false), (2.5f, 8.8f, true), (-2.6f, 9.2f, false) })
        {
            var b = MapPx(x, y);
            if (pine)
            {
                using var trunk = Shapes.RoundRect(b.X - 7, b.Y - 10, 14, 36, 5);
                Ink.Blob(c, trunk, P.WoodShadow, 4, false);
                using var crown = Shapes.Poly(new(b.X - 36, b.Y - 6), new(b.X, b.Y - 90), new(b.X + 36, b.Y - 6));
                Ink.Blob(c, crown, P.Dark(P.CabbageDeep, 0.15f), 4);
            }
            else
            {
                using var rock = Shapes.Wobbly(b.X, b.Y, 28, 18, (int)b.Y, 0.12f);
                Ink.Blob(c, rock, P.Light(P.Smoke, 0.35f), 4);
            }
        }
    }

    private static void Fields(SKCanvas c)
    {
        // Rice paddies in rows and a few little houses with indigo roofs toward the goal.
        foreach (var (x, y) in new[] { (-2.2f, 11.4f), (2.3f, 13.4f), (-2.3f, 15.3f) })
        {
            var b = MapPx(x, y);
            using var paddy = Shapes.RoundRect(b.X - 70, b.Y - 42, 140, 84, 14);
            Ink.Blob(c, paddy, P.Light(P.Cabbage, 0.15f), 4, true, false);
            // The rows lie 26 and 9 px above the centre and 8 and 25 px below it, inside the
            // paddy's half height of 42.
            for (var r = 0; r < 4; r++) Ink.Line(c, b.X - 56, b.Y - 26 + r * 17, b.X + 56, b.Y - 26 + r * 17, 3, P.A(P.CabbageDeep, 0.9f));
        }
        foreach (var (x, y) in new[] { (2.5f, 11.2f), (-2.6f, 13.6f), (2.6f, 15.6f) })
        {
            var b = MapPx(x, y);
            Ink.Ground(c, b.X, b.Y + 32, 56, 10, 0.2f);
            using var wall = Shapes.RoundRect(b.X - 38, b.Y - 12, 76, 44, 6);
            Ink.Blob(c, wall, P.Cream, 4);
            using var roof = Shapes.Poly(new(b.X - 50, b.Y - 8), new(b.X, b.Y - 50), new(b.X + 50, b.Y - 8));
            Ink.Blob(c, roof, P.Indigo, 4);
            // The door's foot at b.Y + 32 is level with the wall's, so its 6 px offset and 26 px
            // height must follow a change to the wall.
            using var door = Shapes.RoundRect(b.X - 10, b.Y + 6, 20, 26, 4);
            Ink.Flat(c, door, P.WoodShadow);
        }
        foreach (var (x, y) in new[] { (0.1f, 11.6f), (-0.2f, 14.0f), (2.7f, 17.2f), (-2.7f, 17.0f) })
        {
            var b = MapPx(x, y);
            using var trunk = Shapes.RoundRect(b.X - 7, b.Y, 14, 30, 5);
            Ink.Blob(c, trunk, P.WoodShadow, 4, false);
            using var crown = Shapes.Bumpy(b.X, b.Y - 12, 32, 24, 6, 14, (int)b.Y, 0.3f);
            Ink.Blob(c, crown, P.Pink, 4);
        }
    }

    private static void Goal(SKCanvas c, SKPoint g, bool english)
    {
        // The journey's end: a big shop sign with a lantern on each side and a pennant.
        Ink.Ground(c, g.X, g.Y + 40, 130, 16, 0.25f);
        // The goal point is at pixel y = 93.5, so the board spans 23.5 to 123.5, and its middle is
        // g.Y - 20, where the label goes.
        using var board = Shapes.RoundRect(g.X - 110, g.Y - 70, 220, 100, 18);
        Ink.Blob(c, board, P.Wood, 6);
        Lettering.Label(c, english ? "Goal" : "ゴール", g.X, g.Y - 20, 52, P.Cream, 4);
        foreach (var dx in new[] { -150f, 150f })
        {
            // The cord ends at g.Y - 76, exactly the top of the lantern (centre g.Y - 40, half
            // height 36). At 150 px out, the lanterns clear the board by 14 px.
            Ink.Line(c, g.X + dx, g.Y - 96, g.X + dx, g.Y - 76, 4);
            using var lantern = Shapes.Ellipse(g.X + dx, g.Y - 40, 26, 36);
            Ink.Blob(c, lantern, P.Vermilion, 4);
        }
        Ink.Line(c, g.X + 60, g.Y - 70, g.X + 60, g.Y - 170, 6);
        using var flag = Shapes.Poly(new(g.X + 63, g.Y - 170), new(g.X + 140, g.Y - 148), new(g.X + 63, g.Y - 124));
        Ink.Blob(c, flag, P.Vermilion, 4, false);
    }
}
