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
        s.Add("Sprites/Top/stage_map", 800, 2600, 100, "Stage map strip (8 x 26 units): a winding path with eight stops; stop n (1..8) centre at x = (-1.6, 1.6, -1.6, ...)[n], y = -11 + (n - 1) x 3.1 units from the pivot", StageMap);
        s.Add("Sprites/Result/backdrop", 1280, 1920, SpriteSet.MenuPpu, "Result screen backdrop with a sunburst", c => Backdrop(c, P.Cream, P.Light(P.Highlight, 0.6f), 1));
        s.Add("Sprites/Ranking/backdrop", 1280, 1920, SpriteSet.MenuPpu, "Ranking screen backdrop with a banner", c => Backdrop(c, P.Paper, P.Cream, 2));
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
        c.Save(); c.Translate(315, 170); c.Scale(1.6f); Food.Cutlet(c, Katsu.Tonkatsu); c.Restore();
        using var plate = Shapes.RoundRect(150, 380, 600, 110, 50);
        Ink.Blob(c, plate, P.Indigo, 7);
        Lettering.Label(c, "Cutlet Diner", 450, 435, 70, P.Cream, 4);
    }

    private static void SplashNabe(SKCanvas c)
    {
        c.Save(); c.Scale(2.5f);
        var nabe = Catalog.Find("Sprites/Kitchen/nabe");
        nabe.Draw(c);
        c.Restore();
    }

    private static void Backdrop(SKCanvas c, SKColor a, SKColor b, int kind)
    {
        using (var g = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1920), [P.Light(a, 0.3f), b], SKShaderTileMode.Clamp))
        using (var p = Ink.Fill(a)) { p.Shader = g; c.DrawRect(0, 0, 1280, 1920, p); }
        if (kind == 1)
        {
            for (var i = 0; i < 24; i += 2)
            {
                var a0 = i * MathF.Tau / 24; var a1 = (i + 1) * MathF.Tau / 24;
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
                    c.DrawArc(new SKRect(x - r, y - r, x + r, y + r), 180, 180, false, arc);
                }
        if (kind == 2)
        {
            using var banner = Shapes.RoundRect(190, 220, 900, 180, 60);
            Ink.Blob(c, banner, P.Indigo, 8);
            Lettering.Label(c, "ランキング", 640, 310, 100, P.Cream, 5);
            using var crown = Shapes.Poly(new(560, 200), new(560, 120), new(600, 160), new(640, 100), new(680, 160), new(720, 120), new(720, 200));
            using var o = Ink.Stroke(10, P.Ink); c.DrawPath(crown, o); Ink.Flat(c, crown, P.Highlight);
            for (var i = 0; i < 5; i++)
            {
                using var row = Shapes.RoundRect(190, 520 + i * 220, 900, 170, 40);
                Ink.Flat(c, row, P.A(SKColors.White, 0.55f)); Ink.Outline(c, row, 5, P.A(P.WoodShadow, 0.6f));
                using var medal = Shapes.Circle(290, 605 + i * 220, 52);
                Ink.Blob(c, medal, i == 0 ? P.Highlight : i == 1 ? P.Steel : i == 2 ? P.Wood : P.Paper, 5);
                Lettering.Label(c, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 290, 605 + i * 220, 56, P.Ink);
            }
        }
        // bands: status at the top, actions at the bottom
        using (var top = Ink.Fill(P.A(P.WoodDark, 0.95f))) c.DrawRect(0, 0, 1280, 150, top);
        Ink.Line(c, 0, 150, 1280, 150, 8, P.Ink);
        using (var bottom = Ink.Fill(P.A(P.WoodDark, 0.95f))) c.DrawRect(0, 1700, 1280, 220, bottom);
        Ink.Line(c, 0, 1700, 1280, 1700, 8, P.Ink);
        for (var i = 0; i < 10; i++)
        {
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

    /// <summary>Centre of stage stop n (1..8) on the map, in pixels of the strip.</summary>
    public static SKPoint Stop(int n) => new(400 + (n % 2 == 1 ? -160 : 160), 1300 + 1100 - (n - 1) * 310);

    private static void StageMap(SKCanvas c)
    {
        // grass strip with a path
        using var land = Shapes.RoundRect(20, 0, 760, 2600, 80);
        Ink.Flat(c, land, P.A(P.Light(P.Leaf, 0.45f), 0.85f));
        using var path = new SKPath();
        var first = Stop(1);
        path.MoveTo(first.X, first.Y + 200);
        for (var n = 1; n <= 8; n++)
        {
            var p = Stop(n);
            var prev = n == 1 ? new SKPoint(first.X, first.Y + 200) : Stop(n - 1);
            path.CubicTo(prev.X, (prev.Y + p.Y) / 2f, p.X, (prev.Y + p.Y) / 2f, p.X, p.Y);
        }
        path.LineTo(Stop(8).X, Stop(8).Y - 160);
        using (var edge = Ink.Stroke(100, P.Ink)) c.DrawPath(path, edge);
        using (var road = Ink.Stroke(88, P.CounterTop)) c.DrawPath(path, road);
        using (var dash = Ink.Stroke(10, P.A(SKColors.White, 0.9f))) { dash.PathEffect = SKPathEffect.CreateDash([26, 26], 0); c.DrawPath(path, dash); }
        // scenery: trees, lanterns and little shop signs between the stops
        var rng = new Random(12);
        for (var i = 0; i < 16; i++)
        {
            var y = 120 + i * 155f; var x = i % 2 == 0 ? 90 + rng.NextSingle() * 60 : 650 + rng.NextSingle() * 60;
            if (i % 3 == 0)
            {
                using var trunk = Shapes.RoundRect(x - 8, y, 16, 40, 5); Ink.Blob(c, trunk, P.WoodShadow, 4, false);
                using var crown = Shapes.Bumpy(x, y - 10, 30, 24, 6, 16, i, 0.3f); Ink.Blob(c, crown, i % 2 == 0 ? P.Pink : P.Leaf, 4);
            }
            else if (i % 3 == 1)
            {
                using var lan = Shapes.Ellipse(x, y, 20, 28); Ink.Blob(c, lan, P.Vermilion, 4);
                Ink.Line(c, x, y - 28, x, y - 44, 3);
            }
            else
            {
                using var bush = Shapes.Bumpy(x, y + 10, 30, 14, 5, 12, i, 0.3f); Ink.Blob(c, bush, P.CabbageDeep, 4);
            }
        }
        // flags at the goal
        var goal = Stop(8);
        Ink.Line(c, goal.X + 80, goal.Y - 200, goal.X + 80, goal.Y - 80, 6);
        using var flag = Shapes.Poly(new(goal.X + 83, goal.Y - 200), new(goal.X + 160, goal.Y - 176), new(goal.X + 83, goal.Y - 150));
        Ink.Blob(c, flag, P.Vermilion, 4, false);
        // stop markers under the circles
        for (var n = 1; n <= 8; n++)
        {
            var p = Stop(n);
            Ink.Ground(c, p.X, p.Y + 80, 90, 16, 0.25f);
        }
    }
}
