/*
 * Registers the customer sprites as drawing delegates, which run later when the sprite set is
 * rendered. Bodies, legs, arm and hand are separate pictures whose pivots let them be joined at
 * hips, shoulder and wrist. Body paints from back to front and calls Face last; Legs, Arm and
 * EatHand draw the other parts from the same Kind. The kind's name selects clothes, hair and
 * proportions, and the mood selects skin tint and expression. The delegates only read the Kinds
 * table, so they can run in parallel.
 */
using SkiaSharp;
using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>
/// Face draws Gekioko in its default branches, so a further mood would look furious until it got
/// cases of its own.
/// </summary>
internal enum Mood { Smile, Oko, Gekioko }

/// <summary>The four customer kinds: bodies in three moods, legs (idle and two walk frames), arm, eating hand; plus the bubble, heart and gauge.</summary>
internal static class Characters
{
    /// <summary>
    /// Sizes are in pixels. Name is both a part of the resource path and the key the drawing code
    /// compares, so renaming a kind changes its files and its looks. In Body the boss is the
    /// default branch: an unknown name would get his suit and hair, but not the moustache, which
    /// Face ties to "boss1".
    /// </summary>
    private sealed record Kind(string Name, int W, int H, float HeadR, float TorsoW, SKColor Cloth, SKColor Trousers, string Look);

    private static readonly Kind[] Kinds =
    [
        new("man", 160, 150, 37, 62, P.Mix(P.Sky, P.Indigo, 0.25f), P.Indigo, "slim young man in a shirt"),
        new("woman", 160, 150, 37, 70, P.Mix(P.Vermilion, P.Pink, 0.55f), P.Mix(P.Indigo, P.Ink, 0.3f), "woman with a hair bun and a cardigan"),
        new("ojisan", 170, 150, 38, 98, P.Mix(P.Leaf, P.Wood, 0.55f), P.WoodShadow, "round older man, bald top and glasses"),
        new("boss1", 220, 190, 46, 136, P.Mix(P.Indigo, P.Ink, 0.35f), P.Mix(P.Indigo, P.Ink, 0.45f), "the boss: broad, in a suit, with a moustache"),
    ];

    public static void Register(SpriteSet s)
    {
        // Each kind gives eight sprites (three bodies, three leg frames, arm and hand), so four
        // kinds and the five shared pictures make 37. The loop variables are fresh on each pass,
        // so a delegate run later still sees its own kind, mood and leg size.
        foreach (var k in Kinds)
        {
            foreach (var (mood, suffix, word) in new[] { (Mood.Smile, "smile", "pleased"), (Mood.Oko, "oko", "cross"), (Mood.Gekioko, "gekioko", "furious") })
                s.Add($"Sprites/Char/{k.Name}_body_{suffix}", k.W, k.H, 50, $"Customer body (head and torso), {k.Look}, {word}; pivot at the hips, the legs hang below", c => Body(c, k, mood), 0.5f, 0f);
            // The leg canvas size is passed on to Legs, which derives the leg length and centre
            // from it, so the registered size and the drawing can't drift apart.
            var lw = k.Name == "boss1" ? 120 : k.Name == "ojisan" ? 96 : 84;
            var lh = k.Name == "boss1" ? 52 : 44;
            // The pivot is at the top centre of the legs, while the body has its pivot at the
            // bottom centre; placing both at one point joins them at the hips.
            s.Add($"Sprites/Char/{k.Name}_ashi", lw, lh, 50, $"Legs of the {k.Name}, standing ('ashi' Idle); pivot at the hips", c => Legs(c, k, lw, lh, 0), 0.5f, 1f);
            s.Add($"Sprites/Char/{k.Name}_ashi_walk1", lw, lh, 50, $"Legs of the {k.Name}, walk frame 1", c => Legs(c, k, lw, lh, 1), 0.5f, 1f);
            s.Add($"Sprites/Char/{k.Name}_ashi_walk2", lw, lh, 50, $"Legs of the {k.Name}, walk frame 2", c => Legs(c, k, lw, lh, 2), 0.5f, 1f);
            // Pivots count from the bottom left, drawing from the top left: 0.1 and 0.7 of 90 × 50
            // is x 9, y 15 on the canvas, just inside the left end of the sleeve that Arm draws.
            s.Add($"Sprites/Char/{k.Name}_arm", 90, 50, 50, $"Arm of the {k.Name} holding a bowl while eating ('arm'); pivot at the shoulder", c => Arm(c, k), 0.1f, 0.7f);
            s.Add($"Sprites/Char/{k.Name}_hand", 70, 70, 50, $"Eating hand of the {k.Name} with chopsticks and a bite ('eat_hand'); pivot at the wrist", c => EatHand(c, k), 0.25f, 0.25f);
        }
        s.Add("Sprites/Char/hukidashi", 170, 140, 50, "Order bubble ('hukidashi'); the order picture sits at its centre (tail at bottom left)", Bubble, 0.5f, 0.5f);
        s.Add("Sprites/Char/heart", 50, 46, 50, "Heart of a rating (HeartMove) ", c => HeartIcon(c, false));
        s.Add("Sprites/Char/heart_broken", 50, 46, 50, "Broken heart (HeartBreak)", c => HeartIcon(c, true));
        s.Add("Sprites/Char/guage_frame", 130, 26, 50, "Patience gauge frame ('Guage'); the fill sits 4 px inside", GaugeFrame);
        s.Add("Sprites/Char/guage_fill", 122, 18, 50, "Patience gauge fill ('Fill'): near-white so its tint shows; tint it green (#6CC24A) in the template, the bar turns it red. Pivot left for a slider", GaugeFill, 0f, 0.5f);
    }

    /// <summary>
    /// Only the furious mood tints the skin. Body uses this for head and ears; Arm, EatHand and
    /// Legs take P.Skin directly because their sprites are shared by all moods.
    /// </summary>
    private static SKColor SkinOf(Mood m) => m == Mood.Gekioko ? P.Mix(P.Skin, P.Angry, 0.22f) : P.Skin;

    private static void Body(SKCanvas c, Kind k, Mood m)
    {
        var w = Ink.W(k.H + 30);
        var cx = k.W / 2f;
        var hr = k.HeadR;
        // The woman's head sits 8 px lower to leave room for her bun. With radius 37, hy is 57 and
        // the bun's top lands at about y 0.5; with the 4 px of the others it would be cut off
        // above the canvas.
        var hy = 8 + hr + (k.Name == "woman" ? 12 : 4);
        // torso
        var top = hy + hr * 0.78f;
        var tw = k.TorsoW;
        // The torso starts at 0.78 of the head radius below the head's centre, so the head, drawn
        // later and reaching 0.96, covers the neckline and leaves no gap.
        using var torso = new SKPath();
        torso.MoveTo(cx - tw * 0.36f, top);
        torso.CubicTo(cx - tw * 0.62f, top + 6, cx - tw * 0.55f, k.H - 4, cx - tw * 0.5f, k.H - 2);
        torso.LineTo(cx + tw * 0.5f, k.H - 2);
        torso.CubicTo(cx + tw * 0.55f, k.H - 4, cx + tw * 0.62f, top + 6, cx + tw * 0.36f, top);
        torso.Close();
        Ink.Blob(c, torso, k.Cloth, w);
        // Clothes are clipped to the torso, so their shapes may overshoot it. They begin 2 px
        // above its top, and some run to k.H, 2 px below its base, which keeps their end outlines
        // out of sight. The matching Restore must come before the head is drawn, or the head would
        // be clipped too.
        c.Save(); c.ClipPath(torso, SKClipOperation.Intersect, true);
        switch (k.Name)
        {
            case "man":
                // collar and buttons
                using (var collar = Shapes.Poly(new(cx - 14, top - 2), new(cx, top + 14), new(cx + 14, top - 2), new(cx + 8, top + 10), new(cx, top + 16), new(cx - 8, top + 10)))
                { Ink.Flat(c, collar, P.White); Ink.Outline(c, collar, 2.5f); }
                for (var i = 0; i < 3; i++) Ink.Dot(c, cx, top + 24 + i * 11, 2.4f, P.Cream);
                Ink.Line(c, cx, top + 16, cx, k.H, 2, P.A(P.Ink, 0.35f));
                break;
            case "woman":
                using (var blouse = Shapes.Poly(new(cx - 14, top - 2), new(cx + 14, top - 2), new(cx + 6, k.H), new(cx - 6, k.H)))
                { Ink.Flat(c, blouse, P.Cream); Ink.Outline(c, blouse, 2.5f); }
                for (var i = 0; i < 3; i++) Ink.Dot(c, cx - 12, top + 22 + i * 11, 2.4f, P.Cream);
                break;
            case "ojisan":
                using (var shirt = Shapes.Poly(new(cx - 12, top - 2), new(cx + 12, top - 2), new(cx, top + 22)))
                { Ink.Flat(c, shirt, P.White); Ink.Outline(c, shirt, 2.5f); }
                Ink.Line(c, cx, top + 20, cx, k.H, 2.5f, P.A(P.Ink, 0.5f));
                for (var i = 0; i < 3; i++) Ink.Dot(c, cx + 6, top + 30 + i * 11, 2.6f, P.Cream);
                break;
            default:
                // The order matters: the tie lies on the shirt, the lapels cover the sides of
                // both, and the badge goes on the cloth last.
                using (var shirt = Shapes.Poly(new(cx - 22, top - 2), new(cx + 22, top - 2), new(cx, top + 50)))
                { Ink.Flat(c, shirt, P.White); Ink.Outline(c, shirt, 2.5f); }
                using (var tie = Shapes.Poly(new(cx - 6, top + 4), new(cx + 6, top + 4), new(cx + 8, top + 36), new(cx, top + 46), new(cx - 8, top + 36)))
                { Ink.Blob(c, tie, P.Vermilion, 2.5f, false); }
                using (var lapelL = Shapes.Poly(new(cx - 22, top - 2), new(cx - 4, top + 50), new(cx - 30, top + 20)))
                { Ink.Flat(c, lapelL, P.Light(k.Cloth, 0.12f)); Ink.Outline(c, lapelL, 2.5f); }
                using (var lapelR = Shapes.Poly(new(cx + 22, top - 2), new(cx + 4, top + 50), new(cx + 30, top + 20)))
                { Ink.Flat(c, lapelR, P.Light(k.Cloth, 0.12f)); Ink.Outline(c, lapelR, 2.5f); }
                using (var badge = Shapes.Circle(cx + 34, top + 30, 4)) { Ink.Flat(c, badge, P.Highlight); Ink.Outline(c, badge, 1.5f); }
                break;
        }
        c.Restore();
        // Drawn again after the clip is lifted, so the line lies over the clothes that end at the
        // torso's edge.
        Ink.Outline(c, torso, w);
        // neck shadow
        Ink.Ground(c, cx, top + 2, hr * 0.45f, 4, 0.25f);

        // hair behind the head
        if (k.Name == "woman")
        {
            // Drawn before the head and a little wider, so that only a rim of hair shows around
            // the face.
            using var back = Shapes.Wobbly(cx, hy + 6, hr * 1.12f, hr * 1.05f, 3, 0.03f, 20);
            Ink.Blob(c, back, P.Hair, w);
            using var bun = Shapes.Circle(cx + 4, hy - hr - 4, hr * 0.42f);
            Ink.Blob(c, bun, P.Hair, w);
            Ink.Curve(c, 2.5f, P.A(P.Light(P.Hair, 0.4f), 0.9f), new(cx - 6, hy - hr - 8), new(cx + 4, hy - hr - 14), new(cx + 14, hy - hr - 6));
        }
        // head
        var skin = SkinOf(m);
        // The fixed seed gives the same head outline in each mood, so swapping body sprites
        // doesn't make the head change shape. An amount of 0.015 moves the edge by less than 2%,
        // under 1 px at radius 37.
        using var head = Shapes.Wobbly(cx, hy, hr * (k.Name == "boss1" ? 1.08f : 1f), hr * 0.96f, 2, 0.015f, 24);
        Ink.Shaded(c, head, skin, 0.15f, 0.1f);
        Ink.Shadow(c, head, hr * 0.22f, 0.16f, P.Mix(P.Ink, P.Vermilion, 0.3f));
        // ears
        foreach (var side in new[] { -1f, 1f })
        {
            // Ears are centred near the head's edge and drawn over its fill, and the head outline
            // then crosses them. The boss's head is 8% wider but his ears are placed by the plain
            // radius, so about 3 px of each stick out, against nearly 7 px on the man.
            using var ear = Shapes.Ellipse(cx + side * hr * 1.02f, hy + 4, 6, 8.5f);
            Ink.Flat(c, ear, skin); Ink.Outline(c, ear, w * 0.8f);
        }
        Ink.Outline(c, head, w);
        // hair on top
        switch (k.Name)
        {
            case "man":
            {
                using var cap = new SKPath();
                cap.MoveTo(cx - hr * 1.02f, hy + 2);
                // The control points lie 1.25 and 1.3 radii up, but a cubic covers only three
                // quarters of that height, so the hair peaks at about 0.96 radii, level with the
                // top of the head. The two curves after it run back along the forehead as the
                // fringe.
                cap.CubicTo(cx - hr * 1.1f, hy - hr * 1.25f, cx + hr * 1.1f, hy - hr * 1.3f, cx + hr * 1.04f, hy - 2);
                cap.CubicTo(cx + hr * 0.8f, hy - hr * 0.55f, cx + hr * 0.3f, hy - hr * 0.45f, cx + hr * 0.1f, hy - hr * 0.62f);
                cap.CubicTo(cx - hr * 0.2f, hy - hr * 0.42f, cx - hr * 0.7f, hy - hr * 0.5f, cx - hr * 1.02f, hy + 2);
                cap.Close();
                Ink.Blob(c, cap, P.Hair, w);
                Ink.Curve(c, 3, P.A(P.Light(P.Hair, 0.45f), 0.8f), new(cx - hr * 0.5f, hy - hr * 0.8f), new(cx - hr * 0.1f, hy - hr * 0.95f), new(cx + hr * 0.3f, hy - hr * 0.85f));
                break;
            }
            case "woman":
            {
                using var fringe = new SKPath();
                fringe.MoveTo(cx - hr * 1.05f, hy + hr * 0.3f);
                fringe.CubicTo(cx - hr * 1.15f, hy - hr * 1.2f, cx + hr * 1.15f, hy - hr * 1.2f, cx + hr * 1.05f, hy + hr * 0.3f);
                fringe.CubicTo(cx + hr * 0.85f, hy - hr * 0.3f, cx + hr * 0.3f, hy - hr * 0.55f, cx - hr * 0.1f, hy - hr * 0.5f);
                fringe.CubicTo(cx - hr * 0.5f, hy - hr * 0.45f, cx - hr * 0.9f, hy - hr * 0.2f, cx - hr * 1.05f, hy + hr * 0.3f);
                fringe.Close();
                Ink.Blob(c, fringe, P.Hair, w);
                using var pin = Shapes.Circle(cx + hr * 0.55f, hy - hr * 0.85f, 4.5f);
                Ink.Flat(c, pin, P.Highlight); Ink.Outline(c, pin, 2f);
                break;
            }
            case "ojisan":
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    // Different seeds for the two sides keep the tufts from being copies of each
                    // other.
                    using var tuft = Shapes.Wobbly(cx + side * hr * 0.9f, hy - hr * 0.15f, hr * 0.26f, hr * 0.38f, side > 0 ? 4 : 5, 0.12f, 12);
                    Ink.Blob(c, tuft, P.Grey, w * 0.8f, false);
                }
                Ink.Gloss(c, cx - hr * 0.35f, hy - hr * 0.7f, hr * 0.3f, hr * 0.12f, 0.75f, -20);
                Ink.Curve(c, 2.2f, P.A(P.SkinShade, 1f), new(cx - 6, hy - hr * 0.88f), new(cx + 2, hy - hr * 0.95f), new(cx + 10, hy - hr * 0.86f));
                break;
            }
            default:
            {
                using var cap = new SKPath();
                cap.MoveTo(cx - hr * 1.1f, hy);
                cap.CubicTo(cx - hr * 1.2f, hy - hr * 1.25f, cx + hr * 1.2f, hy - hr * 1.3f, cx + hr * 1.12f, hy);
                cap.CubicTo(cx + hr * 0.95f, hy - hr * 0.6f, cx - hr * 0.2f, hy - hr * 0.75f, cx - hr * 0.55f, hy - hr * 0.55f);
                cap.CubicTo(cx - hr * 0.8f, hy - hr * 0.45f, cx - hr * 1f, hy - hr * 0.3f, cx - hr * 1.1f, hy);
                cap.Close();
                Ink.Blob(c, cap, P.Mix(P.Hair, P.Ink, 0.5f), w);
                Ink.Curve(c, 3.5f, P.A(SKColors.White, 0.35f), new(cx - hr * 0.3f, hy - hr * 0.85f), new(cx + hr * 0.3f, hy - hr * 0.95f), new(cx + hr * 0.7f, hy - hr * 0.7f));
                break;
            }
        }
        // The face comes last so that its features lie over the hair, and its centre is 0.12 radii
        // below the head's centre.
        Face(c, k, m, cx, hy + hr * 0.12f, hr, w);
    }

    /// <summary>
    /// Positions scale with the head radius hr, but most feature sizes are fixed pixels, so a
    /// larger head gets wider spacing rather than larger eyes. Cheeks come first, then eyes,
    /// glasses, nose, moustache and mouth, each over the ones before. Here cy is the face's centre,
    /// not the head's.
    /// </summary>
    private static void Face(SKCanvas c, Kind k, Mood m, float cx, float cy, float hr, float w)
    {
        var ex = hr * 0.4f; var ey = cy - hr * 0.05f;
        // The floor of 3.2 px keeps eye and brow lines readable when the body's line width is
        // thin.
        var eyeW = MathF.Max(3.2f, w * 0.85f);
        // cheeks
        var cheekA = m == Mood.Gekioko ? 0.95f : m == Mood.Smile ? 0.7f : 0.3f;
        var cheekCol = m == Mood.Gekioko ? P.Angry : P.Cheek;
        foreach (var side in new[] { -1f, 1f })
        {
            using var ch = Ink.Fill(P.A(cheekCol, cheekA));
            ch.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.2f);
            c.DrawOval(cx + side * hr * 0.62f, cy + hr * 0.28f, hr * 0.2f, hr * 0.12f, ch);
            // Three short slanted strokes on each cheek, 5 px apart, mark the flush.
            if (m == Mood.Gekioko)
                for (var i = 0; i < 3; i++) Ink.Line(c, cx + side * hr * 0.62f - 6 + i * 5, cy + hr * 0.22f, cx + side * hr * 0.62f - 8 + i * 5, cy + hr * 0.34f, 1.5f, P.A(P.Ink, 0.6f));
        }
        // eyes
        foreach (var side in new[] { -1f, 1f })
        {
            var x = cx + side * ex;
            switch (m)
            {
                case Mood.Smile:
                    Ink.Curve(c, eyeW, P.Ink, new(x - 7, ey + 3), new(x, ey - 4), new(x + 7, ey + 3));
                    break;
                case Mood.Oko:
                    Ink.Dot(c, x, ey + 1, 4.6f, P.Ink);
                    Ink.Dot(c, x - 1.4f, ey - 0.6f, 1.5f, SKColors.White);
                    // flat, low brows
                    Ink.Line(c, x - 8, ey - 10 + side * -0.5f, x + 8, ey - 10 + side * 1.5f, eyeW, P.Ink);
                    break;
                default:
                    Ink.Dot(c, x, ey + 2, 4.2f, P.Ink);
                    Ink.Dot(c, x - 1.3f, ey + 0.6f, 1.4f, SKColors.White);
                    // angled brows: inner ends down
                    Ink.Line(c, x - side * 10, ey - 13, x + side * 5, ey - 5, eyeW * 1.35f, P.Ink);
                    break;
            }
        }
        // glasses for the older man
        if (k.Name == "ojisan")
        {
            foreach (var side in new[] { -1f, 1f })
            {
                using var lens = Ink.Stroke(2.6f);
                c.DrawCircle(cx + side * ex, ey + 1, 11, lens);
                using var glint = Ink.Stroke(1.6f, P.A(SKColors.White, 0.8f));
                c.DrawArc(new SKRect(cx + side * ex - 8, ey - 7, cx + side * ex + 8, ey + 9), 200, 50, false, glint);
            }
            // The bridge joins the inner edges of the lenses, so the 11 here must match the lens
            // radius above. At head radius 38 the eyes are 15.2 px from the centre, leaving a
            // bridge of 8.4 px.
            Ink.Line(c, cx - ex + 11, ey, cx + ex - 11, ey, 2.4f);
        }
        // nose
        Ink.Curve(c, 2.2f, P.A(P.Mix(P.Ink, P.SkinShade, 0.5f), 1f), new(cx - 2, cy + hr * 0.12f), new(cx + 1, cy + hr * 0.2f), new(cx + 3, cy + hr * 0.16f));
        // Baseline for moustache and mouth. The boss's moustache uses it first and then moves it
        // down.
        var my = cy + hr * 0.42f;
        // boss moustache
        if (k.Name == "boss1")
        {
            using var mo = new SKPath();
            mo.MoveTo(cx, my - 10);
            mo.CubicTo(cx - 8, my - 16, cx - 26, my - 12, cx - 28, my - 2);
            mo.CubicTo(cx - 20, my - 7, cx - 10, my - 4, cx, my - 6);
            mo.CubicTo(cx + 10, my - 4, cx + 20, my - 7, cx + 28, my - 2);
            mo.CubicTo(cx + 26, my - 12, cx + 8, my - 16, cx, my - 10);
            mo.Close();
            Ink.Blob(c, mo, P.Mix(P.Hair, P.Ink, 0.4f), 2.5f, false);
            // Lowers the mouth only after the moustache is drawn. Without it the bared teeth,
            // which start at my - 6, would touch the moustache's lower edge at the same height.
            my += 4;
        }
        // mouth
        switch (m)
        {
            case Mood.Smile:
            {
                using var mouth = new SKPath();
                mouth.MoveTo(cx - 10, my - 3);
                mouth.QuadTo(cx, my - 1, cx + 10, my - 3);
                mouth.CubicTo(cx + 9, my + 9, cx - 9, my + 9, cx - 10, my - 3);
                mouth.Close();
                Ink.Flat(c, mouth, P.Lacquer);
                // The mouth's lowest point is my + 6 and the tongue is centred at my + 7, so the
                // clip leaves only its upper part visible. The outline follows after Restore to
                // cover the tongue's edge at full width.
                c.Save(); c.ClipPath(mouth, SKClipOperation.Intersect, true);
                Ink.Dot(c, cx, my + 7, 5.5f, P.Cheek);
                c.Restore();
                Ink.Outline(c, mouth, 2.8f);
                break;
            }
            case Mood.Oko:
                Ink.Curve(c, 3f, P.Ink, new(cx - 7, my + 3), new(cx, my - 1), new(cx + 7, my + 3));
                // sweat drop at the temple
                {
                    // One drop only, at the right temple. It is placed by the head radius, but its
                    // own size is fixed.
                    var sx = cx + hr * 0.95f; var sy = cy - hr * 0.55f;
                    using var drop = new SKPath();
                    drop.MoveTo(sx, sy - 10);
                    drop.CubicTo(sx + 4, sy - 3, sx + 7, sy + 1, sx + 7, sy + 5);
                    drop.CubicTo(sx + 7, sy + 10, sx - 7, sy + 10, sx - 7, sy + 5);
                    drop.CubicTo(sx - 7, sy + 1, sx - 4, sy - 3, sx, sy - 10);
                    drop.Close();
                    Ink.Flat(c, drop, P.Sky); Ink.Outline(c, drop, 2.4f, P.Indigo);
                    Ink.Dot(c, sx - 2.5f, sy + 4, 1.8f, SKColors.White);
                }
                break;
            default:
            {
                // One horizontal and three vertical lines divide the 24 × 12 box into two rows of
                // four teeth; the outline comes last to cover the line ends.
                using var teeth = Shapes.RoundRect(cx - 12, my - 6, 24, 12, 5);
                Ink.Flat(c, teeth, SKColors.White);
                Ink.Line(c, cx - 12, my, cx + 12, my, 1.8f);
                for (var i = -1; i <= 1; i++) Ink.Line(c, cx + i * 6, my - 6, cx + i * 6, my + 6, 1.8f);
                Ink.Outline(c, teeth, 2.8f);
                // steam puffs out of the head
                foreach (var side in new[] { -1f, 1f })
                {
                    // Each side gets a bumpy puff beside the top of the head and a smaller one 9
                    // px further out and up, so the steam seems to drift away. The seeds differ to
                    // make the sides unlike.
                    var px = cx + side * hr * 1.05f; var py = cy - hr * 1.0f;
                    using var puff = Shapes.Bumpy(px, py, 5, 4, 5, 4.5f, side > 0 ? 1 : 2, 0.3f);
                    Ink.Flat(c, puff, P.A(SKColors.White, 0.95f)); Ink.Outline(c, puff, 2.2f, P.A(P.Smoke, 1f));
                    using var puff2 = Shapes.Circle(px + side * 9, py - 9, 3.5f);
                    Ink.Flat(c, puff2, SKColors.White); Ink.Outline(c, puff2, 2f, P.Smoke);
                }
                break;
            }
        }
    }

    /// <summary>
    /// The canvas top is the hip line. Frame 1 steps with the left leg, frame 2 with the right, and
    /// other values stand still.
    /// </summary>
    private static void Legs(SKCanvas c, Kind k, int lw, int lh, int frame)
    {
        var w = Ink.W(160);
        var cx = lw / 2f;
        var legW = k.Name == "boss1" ? 22f : k.Name == "ojisan" ? 20f : 16f;
        var gap = k.Name == "boss1" ? 22f : k.Name == "ojisan" ? 18f : 13f;
        var shoe = k.Name == "woman" ? P.Vermilion : P.Mix(P.Ink, P.WoodShadow, 0.4f);
        // The 14 px kept free leave room for shoe and ground shadow. With lh 44 the leg is 30
        // long, a standing shoe ends at y 36 and the shadow is centred at 39.
        var len = lh - 14f;
        // walking: one leg steps (tilted out and lifted) while the other carries the weight
        (float a1, float a2) = frame switch { 1 => (14f, -3f), 2 => (3f, -14f), _ => (0f, 0f) };
        Ink.Ground(c, cx, lh - 5, lw * 0.4f, 3.5f, 0.2f);
        foreach (var (side, ang) in new[] { (-1f, a1), (1f, a2) })
        {
            c.Save();
            // The stepping leg starts 6 px higher (-4 instead of 2). Positive angles turn
            // clockwise on the canvas, so 14 swings the left foot to the left and -14 the right
            // foot to the right. Translating before rotating makes the leg turn about its hip
            // instead of the canvas corner.
            var lifted = frame == 1 && side < 0 || frame == 2 && side > 0;
            c.Translate(cx + side * gap * 0.5f, lifted ? -4 : 2);
            c.RotateDegrees(ang);
            // The woman's legs are bare; her Trousers colour goes to the skirt below.
            var legCol = k.Name == "woman" ? P.Skin : k.Trousers;
            using var leg = Shapes.RoundRect(-legW / 2, -2, legW, len, legW * 0.4f);
            Ink.Blob(c, leg, legCol, w, false);
            // The side term shifts each shoe by 3 px, so it sticks out further on the outer side
            // of its leg.
            using var foot = Shapes.RoundRect(-legW / 2 - 3 + side * 3, len - 7, legW + 8, 11, 5);
            Ink.Blob(c, foot, shoe, w, false);
            c.Restore();
        }
        if (k.Name == "woman")
        {
            // skirt hem over the hips
            using var skirt = Shapes.Poly(new(cx - 26, 0), new(cx + 26, 0), new(cx + 32, 16), new(cx - 32, 16));
            // Drawn after the legs to hide where they start. The low tension keeps the sides
            // nearly straight, and the extra point at y 20 bows the hem down in the middle.
            using var rounded = Shapes.Smooth([new(cx - 24, 0), new(cx + 24, 0), new(cx + 32, 17), new(cx, 20), new(cx - 32, 17)], true, 0.4f);
            Ink.Blob(c, rounded, k.Trousers, w, false);
        }
        else
        {
            // Covers the leg tops and the gap between them, so the two legs read as one pair of
            // trousers; it has no outline, only the line along its top edge.
            using var hips = Shapes.RoundRect(cx - gap * 0.5f - legW * 0.55f, 0, gap + legW * 1.1f, 10, 4);
            Ink.Flat(c, hips, k.Trousers);
            Ink.Line(c, cx - gap * 0.5f - legW * 0.5f, 1.5f, cx + gap * 0.5f + legW * 0.5f, 1.5f, 3, P.Ink);
        }
    }

    private static void Arm(SKCanvas c, Kind k)
    {
        var w = Ink.W(120);
        var sleeve = k.Name == "man" ? k.Cloth : k.Cloth;
        using var arm = Shapes.RoundRect(6, 6, 54, 20, 10);
        Ink.Blob(c, arm, sleeve, w, false);
        using var hand = Shapes.Circle(62, 20, 10);
        Ink.Blob(c, hand, P.Skin, w, false);
        // a small rice bowl in the hand
        c.Save(); c.Translate(50, 14); c.Scale(0.4f);
        // RiceBowl draws at its own scale, so the transform shrinks 100 of its pixels to 40 and
        // moves its origin to (50, 14). It comes after the hand and therefore overlaps it.
        Dishes.RiceBowl(c, null, true);
        c.Restore();
    }

    /// <summary>
    /// Painted from back to front: sticks, the bite over their tips, the cuff, and the hand over
    /// the sticks' lower ends, which makes it seem to grip them.
    /// </summary>
    private static void EatHand(SKCanvas c, Kind k)
    {
        var w = Ink.W(120);
        // chopsticks holding a piece of cutlet
        Ink.Line(c, 22, 48, 60, 10, 5.5f, P.Ink); Ink.Line(c, 22, 48, 60, 10, 2.8f, P.Wood);
        // Each stick is a 5.5 px ink line with a 2.8 px wood line on top, which leaves an edge of
        // 1.35 px on either side.
        Ink.Line(c, 26, 52, 64, 18, 5.5f, P.Ink); Ink.Line(c, 26, 52, 64, 18, 2.8f, P.Wood);
        using var bite = Shapes.Wobbly(56, 16, 10, 7, 3, 0.1f, 12, 0.4f);
        Ink.Radial(c, bite, P.Light(P.Golden, 0.4f), P.GoldenDeep); Ink.Outline(c, bite, 2.5f);
        using var cuff = Shapes.RoundRect(2, 46, 22, 20, 7);
        Ink.Blob(c, cuff, k.Cloth, w, false);
        using var hand = Shapes.Wobbly(24, 48, 12, 11, 2, 0.05f, 14);
        Ink.Blob(c, hand, P.Skin, w, false);
        Ink.Curve(c, 2, P.A(P.SkinShade, 1), new(20, 44), new(26, 42), new(30, 46));
    }

    private static void Bubble(SKCanvas c)
    {
        var w = Ink.W(130);
        using var body = Shapes.RoundRect(6, 6, 158, 110, 36);
        using var tail = Shapes.Poly(new(28, 100), new(58, 108), new(16, 134));
        // Two of the tail's corners lie inside the body, so the union gives one shape whose
        // outline has no seam between them. Only the tip at (16, 134) sticks out.
        using var shape = Shapes.Union(body, tail);
        Ink.Ground(c, 88, 120, 70, 6, 0.15f);
        Ink.Flat(c, shape, P.White);
        Ink.Shadow(c, shape, 8, 0.12f);
        Ink.Outline(c, shape, w);
        Ink.Gloss(c, 40, 20, 18, 4, 0.8f, -10);
    }

    private static void HeartIcon(SKCanvas c, bool broken)
    {
        using var heart = Shapes.Heart(25, 24, 44, 38);
        if (!broken)
        {
            Ink.Blob(c, heart, P.Mix(P.Angry, P.Pink, 0.35f), 3.5f);
            Ink.Gloss(c, 15, 15, 6, 3.5f, 0.85f, -35);
            return;
        }
        // The first five points form the zigzag crack, and the last two reach x 60, past the 50 px
        // canvas, so the polygon covers all of the heart to the right of the crack. Diff then
        // gives the left half and Intersect the right.
        using var crack = Shapes.Poly(new(24, 0), new(30, 14), new(21, 24), new(29, 34), new(25, 46), new(60, 46), new(60, 0));
        for (var side = 0; side < 2; side++)
        {
            using var half = side == 0 ? Shapes.Diff(heart, crack) : Shapes.Intersect(heart, crack);
            // The halves move 2 px apart and turn 6 degrees away from each other about (25, 40),
            // near the heart's point, so the crack opens widest at the top.
            c.Save(); c.Translate(side == 0 ? -2 : 2, side == 0 ? 1 : -1); c.RotateDegrees(side == 0 ? -6 : 6, 25, 40);
            Ink.Blob(c, half, P.Mix(P.Toobad, P.Angry, 0.35f), 3.5f, false);
            c.Restore();
        }
    }

    private static void GaugeFrame(SKCanvas c)
    {
        // Inset by 2 px so that the 3 px outline stays on the canvas. The stroke ends at 3.5 px,
        // just outside the fill, which begins 4 px in.
        using var frame = Shapes.RoundRect(2, 2, 126, 22, 11);
        Ink.Flat(c, frame, P.A(P.Ink, 0.55f));
        Ink.Outline(c, frame, 3f);
        using var gl = Ink.Stroke(1.5f, P.A(SKColors.White, 0.5f));
        c.DrawLine(12, 6, 118, 6, gl);
    }

    private static void GaugeFill(SKCanvas c)
    {
        // The fill covers its whole canvas with no margin, so its left pivot is exactly where the
        // bar starts. Radius 9 is half the height, which makes both ends half circles.
        using var fill = Shapes.RoundRect(0, 0, 122, 18, 9);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 18), [SKColors.White, new SKColor(0xEC, 0xEC, 0xEC)], SKShaderTileMode.Clamp);
        // The shader replaces the paint's white with the gradient, whose darkest tone is 236 of
        // 255, so a tint laid over it loses little brightness.
        using var p = Ink.Fill(SKColors.White); p.Shader = shader;
        c.DrawPath(fill, p);
        using var gl = Ink.Fill(P.A(SKColors.White, 0.9f));
        c.DrawRoundRect(6, 3, 110, 4, 2, 2, gl);
    }
}
