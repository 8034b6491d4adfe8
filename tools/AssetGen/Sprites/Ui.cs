/*
 * Registers the menu and play-scene UI sprites and paints them with vector shapes. Register gives
 * the sprite set a name, a pixel size, a scale, a description and a drawing callback; Pill and
 * Round wrap this for buttons, and AddWords callbacks also receive a flag that picks the English
 * text. The painters keep no state and depend only on their arguments. Each works in pixels from
 * the top left and lays shapes back to front, so the order of the drawing calls decides what stays
 * visible.
 */
using SkiaSharp;
using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>Buttons, stage circles, panels, sliders and overlays (menu scenes at the menu ppu, 10-unit tall views; play-scene UI at 50 ppu).</summary>
internal static class Ui
{
    /// <summary>
    /// None means a button without a picture: DrawPill then reserves no room for an icon, and
    /// DrawIcon has no case for it and would draw nothing.
    /// </summary>
    private enum Icon { None, Play, Crown, Question, Menu, Close, Quit, Next, Retry, Back, Pause, Stop, Gear, Pan }

    /// <summary>
    /// Apart from DrawPill and the plain white fill, the painters use fixed pixel coordinates that
    /// repeat the sizes given here. Changing a size here alone would crop the drawing or leave it
    /// off centre, so change the painter with it.
    /// </summary>
    public static void Register(SpriteSet s)
    {
        Pill(s, "play", "スタート", "Start", Icon.Play, P.Vermilion, 460, 160, "Top menu: start the selected stage (OnPlayClick)");
        Pill(s, "ranking", "ランキング", "Ranking", Icon.Crown, P.Indigo, 380, 130, "Top menu: ranking screen (OnRankingClick)");
        Pill(s, "tutorial", "あそびかた", "How to Play", Icon.Question, P.Mix(P.Happy, P.Ink, 0.15f), 380, 130, "Tutorial (OnTutorialClick)");
        Round(s, "menu", Icon.Menu, P.WoodDark, "Open the menu overlay (OnMenuClick)");
        Round(s, "close", Icon.Close, P.Vermilion, "Close an overlay (OnRestartClick)");
        Pill(s, "quit", "おわる", "Quit", Icon.Quit, P.Toobad, 380, 130, "Quit the game (OnStopClick in the top menu)");
        Pill(s, "next", "つぎへ", "Next", Icon.Next, P.Vermilion, 380, 130, "Result: next stage (OnNextClick)");
        Pill(s, "retry", "もういちど", "Retry", Icon.Retry, P.Mix(P.Warning, P.Golden, 0.5f), 380, 130, "Result: replay the stage (OnRetryClick)");
        Pill(s, "back", "もどる", "Back", Icon.Back, P.Indigo, 380, 130, "Back to the top menu (OnBackClick)");
        Round(s, "pause", Icon.Pause, P.WoodDark, "Play scene: pause and open the in-play menu");
        Pill(s, "resume", "つづける", "Resume", Icon.Play, P.Mix(P.Happy, P.Ink, 0.15f), 380, 130, "In-play menu: resume play");
        Pill(s, "stop", "やめる", "Stop", Icon.Stop, P.Toobad, 380, 130, "In-play menu: leave the play for the top menu");
        Pill(s, "watch", "リプレイ", "Replay", Icon.Play, P.Mix(P.Indigo, P.Happy, 0.45f), 380, 130, "Result and ranking: watch a recorded play (OnWatchClick)");
        Pill(s, "settings", "せってい", "Settings", Icon.Gear, P.Mix(P.WoodDark, P.Indigo, 0.35f), 380, 130, "Open the settings panel (menu overlay and in-play menu)");
        Pill(s, "practice", "れんしゅう", "Practice", Icon.Pan, P.Mix(P.Golden, P.Vermilion, 0.3f), 380, 130, "Top menu: the practice kitchen (OnPracticeClick)");
        s.Add("Sprites/UI/chip", 300, 96, SpriteSet.MenuPpu, "Plain small pill under a text (settings choices, the welcome's language choice)", c => Chip(c, false));
        s.Add("Sprites/UI/chip_on", 300, 96, SpriteSet.MenuPpu, "The chosen small pill (settings choices)", c => Chip(c, true));
        s.Add("Sprites/UI/settings_track", 560, 40, SpriteSet.MenuPpu, "Track of a settings slider, 2.9 units long", SettingsTrack);
        s.Add("Sprites/UI/settings_knob", 84, 84, SpriteSet.MenuPpu, "Knob of a settings slider", SettingsKnob);

        s.Add("Sprites/circle", 200, 200, SpriteSet.MenuPpu, "Stage circle, unlocked (the stage number is a text over it)", c => StageCircle(c, 0));
        s.Add("Sprites/circle_boss", 200, 200, SpriteSet.MenuPpu, "Stage circle of a boss stage, unlocked", c => StageCircle(c, 1));
        s.Add("Sprites/circle_locked", 200, 200, SpriteSet.MenuPpu, "Stage circle, locked (the scene's own sprite for locked stages)", c => StageCircle(c, 2));
        s.AddWords("Sprites/UI/panel", 960, 1100, SpriteSet.MenuPpu, "Overlay panel with a 'メニュー' ribbon (TopMenu, PlayMenu), 5 x 5.7 units", (c, en) => Panel(c, true, en));
        // The english argument has no effect here, since Panel returns before reading it when
        // there is no ribbon.
        s.Add("Sprites/UI/panel_plain", 960, 1100, SpriteSet.MenuPpu, "Overlay panel without a ribbon (the first-launch welcome), 5 x 5.7 units", c => Panel(c, false, false));
        s.AddWords("Sprites/UI/playcount_error", 960, 520, SpriteSet.MenuPpu, "Notice that today's plays are used up (PlayCountError)", PlayCountError);
        s.Add("Sprites/UI/slider_bg", 620, 56, 50, "Play-result bar background ('Slider'), 12.4 x 1.1 units", SliderBg);
        s.Add("Sprites/UI/slider_fill", 600, 40, 50, "Play-result bar fill (gold); pivot left", SliderFill, 0f, 0.5f);
        s.Add("Sprites/UI/blackBack", 640, 220, 50, "Dark backing behind the finish label ('blackBack')", BlackBack);
        s.Add("Sprites/UI/rating_glow", 720, 300, 50, "Warm glow behind a rating badge (the rating bubble's 'blackBack'): lifts the badge off the busy dining room", RatingGlow);
        s.Add("Sprites/UI/timer_panel", 300, 120, 50, "Backing of the remaining-time text, with a clock", TimerPanel);
        s.Add("Sprites/UI/status_band", 1280, 160, SpriteSet.MenuPpu, "Top status band of menu screens (plays left, points), full width", c => Band(c, true));
        s.Add("Sprites/UI/action_band", 1280, 220, SpriteSet.MenuPpu, "Bottom action band of menu screens, full width", c => Band(c, false));
        // 16 pixels at 16 pixels per unit give exactly one unit, so an object's scale equals its
        // size in units.
        s.Add("Sprites/white", 16, 16, 16, "Plain white square, 1 x 1 unit: fade overlay and fills (tint it)", c => c.Clear(SKColors.White));
    }

    /// <summary>
    /// The same w and h go to the registration and to DrawPill, so the layout follows the sprite
    /// size; both languages share that size, and DrawPill shrinks a label that is too long for it.
    /// </summary>
    private static void Pill(SpriteSet s, string name, string label, string english, Icon icon, SKColor col, int w, int h, string purpose) =>
        s.AddWords("Sprites/UI/button_" + name, w, h, SpriteSet.MenuPpu, "Button: " + purpose, (c, en) => DrawPill(c, w, h, en ? english : label, icon, col));

    private static void Chip(SKCanvas c, bool on)
    {
        var col = on ? P.Vermilion : P.Paper;
        Ink.Ground(c, 150, 90, 130, 5, 0.2f);
        // The darker shape has the size of the face but sits 6 pixels lower, so only a strip along
        // the bottom shows once the face covers it.
        using var under = Shapes.RoundRect(4, 10, 292, 78, 36);
        Ink.Flat(c, under, P.Dark(col, 0.35f)); Ink.Outline(c, under, 4);
        using var face = Shapes.RoundRect(4, 4, 292, 78, 36);
        Ink.Shaded(c, face, col, 0.15f, 0.08f);
        Ink.Outline(c, face, 4);
        Ink.Gloss(c, 60, 22, 30, 7, 0.45f, -8);
    }

    private static void SettingsTrack(SKCanvas c)
    {
        using var groove = Shapes.RoundRect(4, 6, 552, 28, 14);
        Ink.Flat(c, groove, P.Mix(P.WoodShadow, P.Paper, 0.35f));
        Ink.Outline(c, groove, 4, P.Ink);
        // The groove is 552 wide from x = 4, so 55.2 is a tenth of it. The nine ticks run from
        // 59.2 to 500.8 and leave both ends unmarked.
        for (var i = 1; i < 10; i++) Ink.Line(c, 4 + 55.2f * i, 12, 4 + 55.2f * i, 28, 2.5f, P.A(P.Ink, 0.35f));
    }

    private static void SettingsKnob(SKCanvas c)
    {
        using var under = Shapes.Circle(42, 46, 34);
        Ink.Flat(c, under, P.Dark(P.Vermilion, 0.4f)); Ink.Outline(c, under, 4);
        using var face = Shapes.Circle(42, 40, 34);
        Ink.Shaded(c, face, P.Vermilion, 0.2f, 0.1f);
        Ink.Outline(c, face, 4);
        Ink.Gloss(c, 32, 26, 10, 5, 0.5f, -30);
    }

    /// <summary>
    /// The size is fixed at 140 by 144 because DrawRound and RoundFace place everything by
    /// constants for it.
    /// </summary>
    private static void Round(SpriteSet s, string name, Icon icon, SKColor col, string purpose) =>
        s.Add("Sprites/UI/button_" + name, 140, 144, SpriteSet.MenuPpu, "Round button: " + purpose, c => DrawRound(c, icon, col));

    /// <summary>
    /// Derives the whole layout from w and h. For 380 by 130 the face is 110 high, from y = 4 to
    /// 114, the icon radius is 33 and the label starts at size 48.4. Icon and label are then
    /// centred as one group.
    /// </summary>
    private static void DrawPill(SKCanvas c, int w, int h, string label, Icon icon, SKColor col)
    {
        const float edge = 8f; // the darker bottom edge that makes it look pressable
        var ow = Ink.W(h) + 1;
        Ink.Ground(c, w / 2f, h - 8, w * 0.45f, 6, 0.25f);
        // Subtracting 12 + edge from the height leaves room for the 4-pixel top margin, the
        // lowered edge and 8 pixels at the bottom; half the resulting height as the radius makes
        // the ends full semicircles.
        using var under = Shapes.RoundRect(4, 4 + edge, w - 8, h - 12 - edge, (h - 12 - edge) / 2f);
        Ink.Flat(c, under, P.Dark(col, 0.4f)); Ink.Outline(c, under, ow);
        using var face = Shapes.RoundRect(4, 4, w - 8, h - 12 - edge, (h - 12 - edge) / 2f);
        Ink.Shaded(c, face, col, 0.2f, 0.1f);
        Ink.Rim(c, face, 8, 0.3f);
        Ink.Outline(c, face, ow);
        var fh = h - 12 - edge;
        Ink.Gloss(c, 4 + fh * 0.55f, 4 + fh * 0.25f, fh * 0.28f, fh * 0.1f, 0.55f, -10);
        var iconR = fh * 0.3f;
        var hasIcon = icon != Icon.None;
        var size = fh * 0.44f;
        var textW = Lettering.Measure(label, size);
        // An icon takes 2.6 radii: 2 for its width and 0.6 as the gap before the text. At 380 by
        // 130 the label may be 380 - 60 - 85.8 = 234.2 wide; one measuring 300 drops from size
        // 48.4 to about 37.8. It is measured again because the centring below needs the final
        // width.
        if (textW > w - 60 - (hasIcon ? iconR * 2.6f : 0)) { size *= (w - 60 - (hasIcon ? iconR * 2.6f : 0)) / textW; textW = Lettering.Measure(label, size); }
        var total = textW + (hasIcon ? iconR * 2.6f : 0);
        var x0 = w / 2f - total / 2f;
        var cy = 4 + fh / 2f;
        if (hasIcon) DrawIcon(c, icon, x0 + iconR, cy, iconR);
        // The label is placed by its middle, hence the half text width added after the icon's
        // share.
        Lettering.Label(c, label, x0 + (hasIcon ? iconR * 2.6f : 0) + textW / 2f, cy, size, SKColors.White, 3.2f, P.Ink);
    }

    private static void DrawRound(SKCanvas c, Icon icon, SKColor col)
    {
        RoundFace(c, col);
        // The icon is centred on the upper circle of RoundFace at (70, 62), not on the middle of
        // the sprite, which is at y = 72.
        DrawIcon(c, icon, 70, 62, 30);
    }

    /// <summary>The face of a round button (140 × 144, centre at 70, 62) with its darker bottom
    /// edge, shading, rim and gloss: what goes on it is drawn after.</summary>
    internal static void RoundFace(SKCanvas c, SKColor col)
    {
        Ink.Ground(c, 70, 134, 56, 7, 0.25f);
        // The lower circle is 8 pixels below the face and has the same radius, so it shows only as
        // a crescent under it.
        using var under = Shapes.Circle(70, 70, 62);
        Ink.Flat(c, under, P.Dark(col, 0.4f)); Ink.Outline(c, under, 4);
        using var face = Shapes.Circle(70, 62, 62);
        Ink.Shaded(c, face, col, 0.2f, 0.1f);
        Ink.Rim(c, face, 8, 0.3f);
        Ink.Outline(c, face, 4);
        Ink.Gloss(c, 46, 34, 16, 8, 0.5f, -30);
    }

    /// <summary>
    /// Draws an icon around (x, y) with every offset a multiple of r, so the same shapes serve
    /// pills and round buttons. Parts overlap on purpose: a later part hides the inner end or edge
    /// of an earlier one.
    /// </summary>
    private static void DrawIcon(SKCanvas c, Icon icon, float x, float y, float r)
    {
        // The border grows with the icon but stays at least 3 pixels, a limit that takes effect
        // for r below 18.75; at r = 30 it is 4.8.
        var ow = MathF.Max(3f, r * 0.16f);
        // A stroke lies half inside its path, so it is drawn at twice the border width and the
        // white fill then covers the inner half. Filling first would let the ink eat into the
        // white shape.
        void Solid(SKPath p) { using var o = Ink.Stroke(ow * 2, P.Ink); c.DrawPath(p, o); Ink.Flat(c, p, SKColors.White); }
        void Bar(float x0, float y0, float x1, float y1, float bw)
        {
            // The wide ink line must come first; the narrower white one on top leaves a border of
            // ow along each side.
            Ink.Line(c, x0, y0, x1, y1, bw + ow * 2, P.Ink);
            Ink.Line(c, x0, y0, x1, y1, bw, SKColors.White);
        }
        switch (icon)
        {
            case Icon.Play: { using var t = Shapes.Poly(new(x - r * 0.55f, y - r * 0.75f), new(x + r * 0.8f, y), new(x - r * 0.55f, y + r * 0.75f)); Solid(t); break; }
            // The second triangle begins at x - 0.1r, before the first one's tip at x + 0.1r, so
            // it overlaps that tip and its ink border separates the two.
            case Icon.Next:
            { using var t = Shapes.Poly(new(x - r * 0.9f, y - r * 0.7f), new(x + r * 0.1f, y), new(x - r * 0.9f, y + r * 0.7f)); Solid(t); }
            { using var t = Shapes.Poly(new(x - r * 0.1f, y - r * 0.7f), new(x + r * 0.9f, y), new(x - r * 0.1f, y + r * 0.7f)); Solid(t); }
            break;
            case Icon.Back: { using var t = Shapes.Poly(new(x + r * 0.55f, y - r * 0.75f), new(x - r * 0.8f, y), new(x + r * 0.55f, y + r * 0.75f)); Solid(t); break; }
            // Repeats the steps of Solid because that helper fills only with white.
            case Icon.Crown: { using var t = Shapes.Poly(new(x - r, y + r * 0.6f), new(x - r, y - r * 0.5f), new(x - r * 0.45f, y), new(x, y - r * 0.8f), new(x + r * 0.45f, y), new(x + r, y - r * 0.5f), new(x + r, y + r * 0.6f)); using var o = Ink.Stroke(ow * 2, P.Ink); c.DrawPath(t, o); Ink.Flat(c, t, P.Highlight); break; }
            // The question mark has the same colour mix as the tutorial button's face, so it looks
            // cut through the white disc; change both together.
            case Icon.Question: { using var circ = Shapes.Circle(x, y, r * 0.95f); Solid(circ); Lettering.Label(c, "?", x, y, r * 1.5f, P.Mix(P.Happy, P.Ink, 0.15f)); break; }
            case Icon.Menu: for (var i = -1; i <= 1; i++) Bar(x - r * 0.7f, y + i * r * 0.55f, x + r * 0.7f, y + i * r * 0.55f, r * 0.26f); break;
            case Icon.Close: Bar(x - r * 0.6f, y - r * 0.6f, x + r * 0.6f, y + r * 0.6f, r * 0.3f); Bar(x + r * 0.6f, y - r * 0.6f, x - r * 0.6f, y + r * 0.6f, r * 0.3f); break;
            case Icon.Pause: Bar(x - r * 0.35f, y - r * 0.6f, x - r * 0.35f, y + r * 0.6f, r * 0.34f); Bar(x + r * 0.35f, y - r * 0.6f, x + r * 0.35f, y + r * 0.6f, r * 0.34f); break;
            case Icon.Gear:
            {
                using var teeth = Shapes.Star(x, y, r * 0.95f, r * 0.7f, 8, 0);
                Solid(teeth);
                // The centre circle is only stroked, so its inside keeps the white of the teeth.
                using var hole = Shapes.Circle(x, y, r * 0.3f);
                using var o = Ink.Stroke(ow * 2, P.Ink); c.DrawPath(hole, o);
                break;
            }
            case Icon.Pan:
            {
                // a frying pan seen from above, its handle out to the left, a cutlet in it
                Bar(x - r * 1.15f, y + r * 0.1f, x - r * 0.45f, y + r * 0.1f, r * 0.3f);
                // The pan is drawn after the handle, whose inner end at x - 0.45r lies inside the
                // pan's left edge at x - 0.6r and is hidden. The cutlet below shares the pan's
                // centre, (x + 0.2r, y + 0.1r).
                using var pan = Shapes.Circle(x + r * 0.2f, y + r * 0.1f, r * 0.8f); Solid(pan);
                using var cutlet = Shapes.RoundRect(x - r * 0.2f, y - r * 0.2f, r * 0.8f, r * 0.6f, r * 0.25f);
                Ink.Flat(c, cutlet, P.Golden); Ink.Outline(c, cutlet, ow * 0.7f);
                break;
            }
            case Icon.Stop: { using var sq = Shapes.RoundRect(x - r * 0.62f, y - r * 0.62f, r * 1.24f, r * 1.24f, r * 0.2f); Solid(sq); break; }
            case Icon.Quit:
            {
                using var door = Shapes.RoundRect(x - r * 0.7f, y - r * 0.85f, r * 1.0f, r * 1.7f, r * 0.15f); Solid(door);
                // The bar starts inside the door, whose right edge is at x + 0.3r, and so sticks
                // out of it by 0.6r.
                Bar(x, y, x + r * 0.9f, y, r * 0.22f);
                break;
            }
            case Icon.Retry:
            {
                // Skia measures angles clockwise from the right, so the arc starts at the upper
                // right, sweeps 290 degrees and leaves a 70-degree gap at the top. The arrowhead
                // comes last to cover the starting end, near (x + 0.35r, y - 0.61r).
                using var arc = new SKPath(); arc.AddArc(new SKRect(x - r * 0.7f, y - r * 0.7f, x + r * 0.7f, y + r * 0.7f), -60, 290);
                using (var o = Ink.Stroke(r * 0.28f + ow * 2, P.Ink)) c.DrawPath(arc, o);
                using (var f = Ink.Stroke(r * 0.28f, SKColors.White)) c.DrawPath(arc, f);
                using var head = Shapes.Poly(new(x + r * 0.1f, y - r * 1.05f), new(x + r * 0.75f, y - r * 0.55f), new(x + r * 0.05f, y - r * 0.2f)); Solid(head);
                break;
            }
        }
    }

    private static void StageCircle(SKCanvas c, int kind)
    {
        // Kind 1 is a boss stage and 2 a locked one; any other value gets the look of a plain
        // unlocked stage.
        var ring = kind switch { 1 => P.Golden, 2 => P.Grey, _ => P.Vermilion };
        var face = kind == 2 ? P.Mix(P.Grey, P.Cream, 0.4f) : P.Cream;
        Ink.Ground(c, 100, 186, 76, 9, 0.25f);
        using var under = Shapes.Circle(100, 104, 88);
        Ink.Flat(c, under, P.Dark(ring, 0.4f)); Ink.Outline(c, under, 5);
        using var outer = Shapes.Circle(100, 96, 88);
        Ink.Shaded(c, outer, ring, 0.25f, 0.1f);
        Ink.Outline(c, outer, 5);
        using var inner = Shapes.Circle(100, 96, 68);
        Ink.Radial(c, inner, P.Light(face, 0.3f), face);
        Ink.Outline(c, inner, 4);
        // The twelve studs are 30 degrees apart at radius 78, midway between the inner disc's 68
        // and the ring's 88. The crown follows so that it lies over the ring and the top studs.
        if (kind == 1)
        {
            // studded gold ring and a crown on top for boss stages
            for (var i = 0; i < 12; i++) { var a = i * MathF.Tau / 12; Ink.Dot(c, 100 + MathF.Cos(a) * 78, 96 + MathF.Sin(a) * 78, 4, P.Light(P.Highlight, 0.4f)); }
            using var crown = Shapes.Poly(new(70, 30), new(70, 2), new(85, 16), new(100, 0), new(115, 16), new(130, 2), new(130, 30));
            using var o = Ink.Stroke(8, P.Ink); c.DrawPath(crown, o); Ink.Flat(c, crown, P.Highlight);
            Ink.Dot(c, 100, 20, 4, P.Vermilion);
        }
        if (kind == 2)
        {
            // padlock
            using var shackle = Ink.Stroke(22, P.Ink);
            c.DrawArc(new SKRect(74, 46, 126, 104), 180, 180, false, shackle);
            using var sh2 = Ink.Stroke(12, P.Steel);
            c.DrawArc(new SKRect(74, 46, 126, 104), 180, 180, false, sh2);
            using var body = Shapes.RoundRect(62, 76, 76, 62, 12);
            Ink.Blob(c, body, P.Mix(P.Warning, P.Grey, 0.35f), 5);
            Ink.Dot(c, 100, 100, 8, P.Ink);
            Ink.Line(c, 100, 100, 100, 120, 7, P.Ink);
        }
        else Ink.Gloss(c, 66, 54, 24, 10, 0.6f, -35);
    }

    private static void Panel(SKCanvas c, bool ribbon, bool english)
    {
        Ink.Ground(c, 480, 1080, 440, 16, 0.3f);
        using var frame = Shapes.RoundRect(10, 10, 940, 1070, 60);
        Ink.Blob(c, frame, P.Wood, 8);
        using var paper = Shapes.RoundRect(40, 40, 880, 1010, 40);
        Ink.Radial(c, paper, P.Light(P.Cream, 0.4f), P.Paper, 0.5f, 0.3f);
        Ink.Outline(c, paper, 5, P.WoodShadow);
        // The ribbon goes on last because it overlaps the top edge of both the frame and the
        // paper.
        if (!ribbon) return;
        using var header = Shapes.RoundRect(220, 0, 520, 90, 30);
        Ink.Blob(c, header, P.Vermilion, 6);
        Lettering.Label(c, english ? "Menu" : "メニュー", 480, 45, 50, SKColors.White, 3.5f);
    }

    private static void PlayCountError(SKCanvas c, bool english)
    {
        Ink.Ground(c, 480, 500, 440, 14, 0.3f);
        using var frame = Shapes.RoundRect(10, 10, 940, 490, 50);
        Ink.Blob(c, frame, P.Indigo, 7);
        using var paper = Shapes.RoundRect(36, 36, 888, 438, 34);
        Ink.Radial(c, paper, P.Light(P.Cream, 0.4f), P.Paper, 0.5f, 0.3f);
        Ink.Outline(c, paper, 4, P.A(P.Ink, 0.7f));
        // a sleepy moon
        using var moon = Shapes.Diff(Shapes.Circle(140, 190, 70), Shapes.Circle(175, 165, 62));
        // Cutting away a circle of radius 62, shifted right and up, from one of radius 70 leaves a
        // crescent open to the upper right; the closed eye below sits on its thick lower left
        // part.
        Ink.Blob(c, moon, P.Highlight, 6);
        Ink.Curve(c, 4, P.Ink, new(100, 210), new(110, 218), new(120, 210));
        Lettering.Label(c, "Z", 215, 110, 40, P.Indigo, 2f, P.Cream);
        Lettering.Label(c, "z", 245, 80, 28, P.Indigo, 2f, P.Cream);
        // The English text needs three lines and returns early; the Japanese version starts 10
        // pixels higher and adds a fourth, smaller line.
        if (english)
        {
            Lettering.Label(c, "No more plays", 580, 150, 64, P.Ink);
            Lettering.Label(c, "for today", 580, 235, 64, P.Vermilion, 0);
            Lettering.Label(c, "Come back tomorrow!", 580, 330, 44, P.Indigo);
            return;
        }
        Lettering.Label(c, "きょうは もう", 580, 140, 64, P.Ink);
        Lettering.Label(c, "あそべません", 580, 225, 64, P.Vermilion, 0);
        Lettering.Label(c, "あした また きてね!", 580, 320, 44, P.Indigo);
        Lettering.Label(c, "Today's plays are used up", 480, 410, 34, P.Dark(P.Toobad, 0.2f));
    }

    private static void SliderBg(SKCanvas c)
    {
        using var bar = Shapes.RoundRect(3, 3, 614, 50, 25);
        Ink.Flat(c, bar, P.A(P.Ink, 0.6f));
        // The slot is 600 wide and centred in the 620 by 56 sprite, matching the width of
        // SliderFill, so a full bar covers it from end to end.
        using var inner = Shapes.RoundRect(10, 9, 600, 38, 19);
        Ink.Flat(c, inner, P.A(P.Cream, 0.35f));
        Ink.Outline(c, bar, 5);
    }

    private static void SliderFill(SKCanvas c)
    {
        using var bar = Shapes.RoundRect(0, 0, 600, 40, 20);
        // The gradient runs only from top to bottom, so stretching the fill along its length does
        // not change its shading.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 40), [P.Light(P.Highlight, 0.4f), P.Highlight, P.Golden], [0, 0.5f, 1], SKShaderTileMode.Clamp);
        // Once the shader is set, Skia takes the colours from it and uses only the alpha of the
        // paint's own colour.
        using var p = Ink.Fill(P.Highlight); p.Shader = shader;
        c.DrawPath(bar, p);
        using var gl = Ink.Fill(P.A(SKColors.White, 0.7f));
        c.DrawRoundRect(14, 5, 572, 8, 4, 4, gl);
    }

    private static void BlackBack(SKCanvas c)
    {
        using var back = Shapes.RoundRect(4, 4, 632, 212, 100);
        using var p = Ink.Fill(P.A(P.Ink, 0.62f));
        // The blur softens the outline only; the middle keeps its even 62 percent opacity, so what
        // lies behind still shows through.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        c.DrawPath(back, p);
    }

    private static void RatingGlow(SKCanvas c)
    {
        // The last stop keeps the highlight colour at zero alpha, so the glow fades out without
        // shifting towards another hue.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(360, 150), 360,
            [P.A(P.Cream, 0.85f), P.A(P.Highlight, 0.45f), P.A(P.Highlight, 0f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        using var p = Ink.Fill(SKColors.White);
        p.Shader = shader;
        // Squashing by 300/720 about y = 150 turns the circle and its gradient into a matching
        // ellipse. The radius of 356 becomes about 148 vertically, which fits the 300-pixel
        // height.
        c.Save(); c.Scale(1f, 300f / 720f, 0, 150);
        c.DrawOval(360, 150, 356, 356, p);
        c.Restore();
    }

    private static void TimerPanel(SKCanvas c)
    {
        using var panel = Shapes.RoundRect(4, 4, 292, 104, 40);
        Ink.Blob(c, panel, P.Cream, 5);
        // The clock ends at x = 94, which leaves the panel to its right free for the time text.
        using var clock = Shapes.Circle(58, 56, 36);
        Ink.Blob(c, clock, P.Vermilion, 4.5f);
        using var faceC = Shapes.Circle(58, 56, 26);
        Ink.Flat(c, faceC, SKColors.White); Ink.Outline(c, faceC, 3);
        Ink.Line(c, 58, 56, 58, 38, 4); Ink.Line(c, 58, 56, 72, 60, 4);
        Ink.Dot(c, 58, 56, 4, P.Ink);
    }

    private static void Band(SKCanvas c, bool top)
    {
        // These heights must equal the ones registered for the two bands, as the edges below are
        // measured from h.
        var h = top ? 160 : 220;
        using (var wood = Ink.Fill(P.WoodDark)) c.DrawRect(0, 0, 1280, h, wood);
        // The lighter wood covers y = 0 to 132 in the top band and 14 to 206 in the bottom one;
        // the dark wood stays visible as a strip outside it.
        using (var lip = Ink.Fill(P.Wood)) c.DrawRect(0, top ? 0 : 14, 1280, h - 28, lip);
        for (var x = 0; x < 1280; x += 64) Ink.Line(c, x, top ? 0 : 14, x, top ? h - 28 : h - 14, 2, P.A(P.WoodShadow, 0.35f));
        // The ink edge lies on the side facing the middle of the screen: the last 8 pixels of the
        // top band, the first 8 of the bottom one.
        Ink.Line(c, 0, top ? h - 4 : 4, 1280, top ? h - 4 : 4, 8, P.Ink);
        if (top)
            for (var i = 0; i < 10; i++)
            {
                // Ten steps of 128 fill the 1280 width exactly, with 16 pixels between flags and 8
                // at each end. They are drawn after the ink edge and overlap its upper 4 pixels.
                using var flag = Shapes.RoundRect(8 + i * 128, h - 30, 112, 26, 8);
                Ink.Flat(c, flag, i % 2 == 0 ? P.Indigo : P.Vermilion);
            }
    }
}
