using SkiaSharp;
using System.Numerics;
using CutletDiner.AssetGen.Drawing;
using TP = CutletDiner.TutorialPicture;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>
/// Tutorial pictures (100 ppu): kitchen views laid out so that the stations sit where the tutorial's
/// hand paths and highlight rings of the tutorial point (picture centred on the world origin),
/// the carried items, the pointing hand and the highlight ring.
/// </summary>
internal static class Tutorial
{
    public const int W = 760, H = 1000; // 7.6 x 10 units
    public const int HandW = 108, HandH = 62;

    public static void Register(SpriteSet s)
    {
        s.AddWords("Sprites/Tutorial/1", W, H, 100, "Tutorial background, pages 1-2 ('BackImage'): the kitchen with an empty tray; pivot at world (0,0)", (c, en) => Picture(c, 1, en));
        for (var i = 2; i <= 6; i++)
        {
            var k = i;
            var what = k switch { 2 => "rice step: an empty bowl on the tray", 3 => "soup step: rice and an empty soup bowl on the tray", 4 => "cabbage step: an empty plate added", 5 => "cutlet steps: rice, soup, cabbage ready", _ => "rating: a pleased customer with the set meal, the kitchen tray empty" };
            s.AddWords($"Sprites/Tutorial/{k}", W, H, 100, $"Tutorial background, {what}", (c, en) => Picture(c, k, en));
        }
        s.Add("Sprites/Tutorial/syamoji_kome", 110, 88, 100, "Tutorial item: rice on a paddle", c => Kitchen.GrabKome(c, 1.1f));
        s.Add("Sprites/Tutorial/otama_soup", 132, 88, 100, "Tutorial item: ladle of soup", c => Kitchen.Ladle(c, false, 1.1f));
        s.Add("Sprites/Tutorial/grab_cabbage", 110, 88, 100, "Tutorial item: tongs of cabbage", c => Kitchen.GrabCabbage(c, 1.1f));
        // The raw cutlet has the pixel size of the play scene's cutlet states, which the tutorial shows
        // next to it at the same drawing scale, so it keeps its size when it is floured.
        s.Add("Sprites/Tutorial/butaniku", 170, 120, 100, "Tutorial item: a raw cutlet, the pixel size of the cutlet states that follow it", c => Food.Cutlet(c, Katsu.Raw));
        s.Add("Sprites/Tutorial/ring", 120, 120, 100, "Highlight ring ('Circle'), 1.2 units across at scale 1", Ring);
        s.Add("Sprites/hand", HandW, HandH, 100, "Pointing hand ('Hand'), pointing left; pivot at the fingertip", Hand, 3f / HandW, 1f - 23f / HandH);
    }

    private static SKPoint Px(float x, float y) => new(W / 2f + x * 100, H / 2f - y * 100);

    /// <summary>Whether the picture being drawn is the English one: its labelled pieces come in English too.</summary>
    [ThreadStatic] private static bool sEnglish;

    private static void Put(SKCanvas c, string path, float x, float y, float scale)
    {
        var d = sEnglish && Catalog.Has(path + "_en") ? Catalog.Find(path + "_en") : Catalog.Find(path);
        var p = Px(x, y);
        c.Save();
        c.Translate(p.X - d.Width * scale / 2f, p.Y - d.Height * scale / 2f);
        c.Scale(scale);
        d.Draw(c);
        c.Restore();
    }

    private static void Picture(SKCanvas c, int page, bool english)
    {
        sEnglish = english;
        try { Picture(c, page); }
        finally { sEnglish = false; }
    }

    private static void Put(SKCanvas c, TP.Station st) => Put(c, st.Sprite, st.Centre.X, st.Centre.Y, st.Scale);

    private static void Picture(SKCanvas c, int page)
    {
        using var frame = Shapes.RoundRect(4, 4, W - 8, H - 8, 40);
        c.Save(); c.ClipPath(frame, SKClipOperation.Intersect, true);
        // dining strip at the top
        using (var wall = Ink.Fill(P.Cream)) c.DrawRect(0, 0, W, 150, wall);
        using (var floor = Ink.Fill(P.Wood)) c.DrawRect(0, 150, W, 110, floor);
        for (var x = 0; x < W; x += 60) Ink.Line(c, x, 150, x - 30, 260, 2, P.A(P.WoodShadow, 0.35f));
        using (var pass = Ink.Fill(P.WoodDark)) c.DrawRect(0, 250, W, 34, pass);
        Ink.Line(c, 0, 284, W, 284, 5, P.Ink);
        using (var top = Ink.Fill(P.CounterTop)) c.DrawRect(0, 284, W, H - 284, top);
        for (var y = 384; y < H; y += 120) Ink.Line(c, 0, y, W, y, 2, P.A(P.WoodDark, 0.3f));
        // customers at the top (laid out in TutorialPicture, shared with the scene)
        void Customer(string who, Vector2 at)
        {
            Put(c, "Sprites/Char/" + who + "_body_smile", at.X, at.Y, 0.62f);
            Put(c, "Sprites/Dining/table", at.X, at.Y - TP.TableDrop, 0.5f);
        }
        Customer("woman", TP.WomanAt);
        Customer("ojisan", TP.OjisanAt);
        Customer("man", TP.ManAt);
        if (page == 6)
        {
            Put(c, "Sprites/text/excellent", TP.RatingAt.X, TP.RatingAt.Y + 0.25f, 0.42f);
            Put(c, "Sprites/Char/heart", TP.RatingAt.X + 0.75f, TP.RatingAt.Y - 0.2f, 0.8f);
            Put(c, "Sprites/tonkatsu_teishoku", TP.ManAt.X, TP.ManAt.Y - TP.TableDrop + 0.05f, 0.4f);
        }
        else
        {
            Put(c, "Sprites/Char/hukidashi", TP.OrderBubbleAt.X, TP.OrderBubbleAt.Y, 0.5f);
            Put(c, "Sprites/tonkatsu_teishoku", TP.OrderBubbleAt.X, TP.OrderBubbleAt.Y + 0.05f, 0.26f);
        }
        // dish stacks, the tray and what is on it: each dish keeps its place from picture to
        // picture, and each picture shows the dish of its step still empty. The last one shows the
        // meal served, the tray empty.
        foreach (var st in new[] { TP.ChyawanStack, TP.OwanStack, TP.SaraStack, TP.Tray }) Put(c, st);
        if (page is >= 2 and <= 5) Put(c, page >= 3 ? "Sprites/chyawan_kome" : "Sprites/chyawan", TP.RiceBowlOnTray.X, TP.RiceBowlOnTray.Y, TP.DishScale);
        if (page is >= 3 and <= 5) Put(c, page >= 4 ? "Sprites/owan_soup" : "Sprites/owan", TP.SoupBowlOnTray.X, TP.SoupBowlOnTray.Y, TP.DishScale);
        if (page is >= 4 and <= 5) Put(c, page >= 5 ? "Sprites/sara_cabbage" : "Sprites/sara", TP.PlateOnTray.X, TP.PlateOnTray.Y, TP.DishScale);
        // the stations, each where the carried item of its step starts or ends
        foreach (var st in new[] { TP.FlourDish, TP.EggDish, TP.PankoDish, TP.PorkBox, TP.Nabe, TP.RiceCooker, TP.SoupPot, TP.CabbageBin, TP.CurryPot }) Put(c, st);
        c.Restore();
        Ink.Outline(c, frame, 8, P.WoodShadow);
    }

    private static void Ring(SKCanvas c)
    {
        using var glow = Ink.Stroke(16, P.A(P.Highlight, 0.45f));
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
        c.DrawCircle(60, 60, 48, glow);
        using var ink = Ink.Stroke(11, P.Ink);
        c.DrawCircle(60, 60, 48, ink);
        using var ring = Ink.Stroke(6, P.Highlight);
        c.DrawCircle(60, 60, 48, ring);
    }

    /// <summary>
    /// The pointing hand, its index finger pointing left with the fingertip at the pivot and the
    /// hand behind it to the right: low and short, so that it stays in the picture on every page's
    /// path, also at the bottom edge (pages 4 and 5) and turned up on the swipe of page 11.
    /// </summary>
    private static void Hand(SKCanvas c)
    {
        using var finger = Shapes.RoundRect(3, 12, 56, 22, 11);
        using var palm = Shapes.RoundRect(40, 10, 52, 48, 18);
        using var thumb = Shapes.RoundRect(44, 40, 30, 18, 9);
        using var hand0 = Shapes.Union(finger, palm);
        using var hand = Shapes.Union(hand0, thumb);
        Ink.Blob(c, hand, SKColors.White, 4f);
        for (var i = 0; i < 2; i++) Ink.Curve(c, 3, P.A(P.Ink, 0.45f), new(50, 36 + i * 8), new(62, 37 + i * 8));
        using var cuff = Shapes.RoundRect(88, 12, 18, 46, 7);
        Ink.Blob(c, cuff, P.Indigo, 4f, false);
        Ink.Gloss(c, 22, 17, 12, 3, 0.6f, 0);
    }
}
