/*
 * Paints a cutlet in ten states, plus food details that other drawings can place on their own
 * canvas. Register lists one sprite for each state, and its delegates call Cutlet, which sets the
 * common position and radii and passes them to Raw, Floured, Egged, Breaded or Sliced. Those
 * painters work in layers: ground shade, body fill, texture clipped to the body, then shading and
 * outline. Order matters, because later layers cover earlier ones and each clip lasts until its
 * Restore. Fixed random seeds make the scattered texture repeatable.
 */
using SkiaSharp;
using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>Doneness and coating states of a cutlet.</summary>
internal enum Katsu { Raw, Flour, Egg, Crumbs, Nama, Kanpeki, Koge, Kurokoge, Tonkatsu, Naname }

/// <summary>The cutlet in all its states, and the shared food details (crumbs, rice, cabbage, smoke).</summary>
internal static class Food
{
    public const int CutW = 170, CutH = 120; // 3.4 x 2.4 world units at 50 ppu

    /// <summary>How the kitchen shows a frying cutlet over the pot's picture: tilted by this many degrees
    /// (counter-clockwise) and scaled by the pot's 0.9 times the frying size (KitchenContent.FryingScale).</summary>
    public const float PotTilt = 55, PotScale = 0.9f * 1.25f;

    /// <summary>
    /// A new state needs an entry here, a Katsu member and a case in Cutlet. Keep CutW and CutH for
    /// it, since Cutlet's centre and radii are constants chosen for that canvas.
    /// </summary>
    public static void Register(SpriteSet s)
    {
        const string ck = "Cutlet, shown at 50 ppu; every state shares this size so swaps don't jump";
        s.Add("Sprites/butaniku", CutW, CutH, 50, "Raw cutlet (a new cutlet from the box). " + ck, c => Cutlet(c, Katsu.Raw));
        s.Add("Sprites/butaniku_flour", CutW, CutH, 50, "Cutlet coated in flour. " + ck, c => Cutlet(c, Katsu.Flour));
        s.Add("Sprites/butaniku_egg", CutW, CutH, 50, "Cutlet coated in egg. " + ck, c => Cutlet(c, Katsu.Egg));
        s.Add("Sprites/butaniku_breadCrumbs", CutW, CutH, 50, "Cutlet coated in bread crumbs. " + ck, c => Cutlet(c, Katsu.Crumbs));
        s.Add("Sprites/butaniku_namayake", CutW, CutH, 50, "Fried grade 1, undercooked: pale, cut open at one end to show the raw pink inside. " + ck, c => Cutlet(c, Katsu.Nama));
        s.Add("Sprites/butaniku_kanpeki", CutW, CutH, 50, "Fried grade 2, just right: deep even gold with a bright rim light. " + ck, c => Cutlet(c, Katsu.Kanpeki));
        s.Add("Sprites/butaniku_koge", CutW, CutH, 50, "Fried grade 3, burnt: brown with dark spots. " + ck, c => Cutlet(c, Katsu.Koge));
        s.Add("Sprites/butaniku_kurokoge", CutW, CutH, 50, "Fried grade 4, charred: black with smoke. " + ck, c => Cutlet(c, Katsu.Kurokoge));
        s.Add("Sprites/butaniku_tonkatsu", CutW, CutH, 50, "Sliced golden tonkatsu (splash/decor). " + ck, c => Cutlet(c, Katsu.Tonkatsu));
        s.Add("Sprites/butaniku_tonkatsu_naname", CutW, CutH, 50, "Sliced tonkatsu seen at a slant (decor). " + ck, c => Cutlet(c, Katsu.Naname));
    }

    /// <summary>
    /// Raw calls this twice without a seed, so the body and the meat inside it are both built from
    /// seed 7 and their edges wobble alike.
    /// </summary>
    private static SKPath Body(float cx, float cy, float rx, float ry, int seed = 7) => Shapes.Wobbly(cx, cy, rx, ry, seed, 0.045f, 28, 0.35f);

    /// <summary>The cutlet in its own 170 x 120 canvas.</summary>
    public static void Cutlet(SKCanvas c, Katsu k)
    {
        // Body fills most of the canvas, a little low to leave room for smoke wisps above.
        const float cx = 85, cy = 67, rx = 76, ry = 45;
        var w = Ink.W(100);
        // There is no default case, so a Katsu value without a case leaves the canvas blank
        // instead of failing.
        switch (k)
        {
            // The smooth-edged states get radii of 74 x 41. Breaded gets the full 76 x 45 and
            // takes 4 off itself to leave room for its bumps, which keeps the states close in size
            // when they are swapped.
            case Katsu.Raw: Raw(c, cx, cy, rx - 2, ry - 4, w); break;
            case Katsu.Flour: Floured(c, cx, cy, rx - 2, ry - 4, w); break;
            case Katsu.Egg: Egged(c, cx, cy, rx - 2, ry - 4, w); break;
            // the doneness ladder: each grade clearly darker than the one before, and each with its own mark
            case Katsu.Crumbs:
                // fresh, pale crumbs
                Breaded(c, cx, cy, rx, ry, w, P.Light(P.Crumb, 0.5f), P.Light(P.Crumb, 0.75f), P.Light(P.Crumb, 0.25f), 11);
                break;
            case Katsu.Nama:
                // barely coloured, cut open at one end to show the raw pink inside
                Breaded(c, cx, cy, rx, ry, w, P.Mix(P.Crumb, P.Golden, 0.5f), P.Light(P.Crumb, 0.2f), P.Mix(P.Crumb, P.GoldenDeep, 0.7f), 12, cutEnd: true);
                break;
            case Katsu.Kanpeki:
                // deep, even gold with a bright rim of light
                Breaded(c, cx, cy, rx, ry, w, P.GoldenDeep, P.Mix(P.Golden, P.GoldenDeep, 0.3f), P.Mix(P.GoldenDeep, P.Burnt, 0.55f), 13, rimLight: true);
                break;
            case Katsu.Koge:
                Breaded(c, cx, cy, rx, ry, w, P.Burnt, P.Mix(P.Burnt, P.GoldenDeep, 0.35f), P.BurntSpot, 14, spots: P.BurntSpot);
                break;
            case Katsu.Kurokoge:
                Breaded(c, cx, cy, rx, ry, w, P.Charred, P.Mix(P.Charred, P.Burnt, 0.45f), P.Mix(P.Charred, SKColors.Black, 0.5f), 15, spots: SKColors.Black, ink: SKColors.Black, cracks: true);
                // Smoke is drawn after Breaded has finished, so the wisps pass in front of the
                // black outline.
                Smoke(c, cx - 30, 30, 1f, 1); Smoke(c, cx + 18, 26, 1.1f, 2); Smoke(c, cx + 52, 38, 0.8f, 3);
                break;
            case Katsu.Tonkatsu: Sliced(c, cx, cy, rx - 2, ry - 4, w, false); break;
            case Katsu.Naname: Sliced(c, cx, cy, rx - 2, ry - 4, w, true); break;
        }
    }

    private static void Raw(SKCanvas c, float cx, float cy, float rx, float ry, float w)
    {
        using var body = Body(cx, cy, rx, ry);
        Ink.Ground(c, cx + 3, cy + ry * 0.8f, rx * 0.95f, ry * 0.3f, 0.12f);
        Ink.Flat(c, body, P.Fat);
        // meat: the body shifted down, leaving a band of fat along the top edge
        using var meatShift = Body(cx + 2, cy + 9, rx * 0.97f, ry * 0.9f);
        using var meat = Shapes.Intersect(body, meatShift);
        Ink.Radial(c, meat, P.Light(P.Pork, 0.25f), P.Mix(P.Pork, P.Vermilion, 0.12f));
        // marbling: a few fat streaks
        c.Save(); c.ClipPath(meat, SKClipOperation.Intersect, true);
        Ink.Curve(c, 3f, P.A(P.Fat, 0.75f), new(cx - 50, cy + 5), new(cx - 20, cy + 14), new(cx + 5, cy + 8));
        Ink.Curve(c, 2.5f, P.A(P.Fat, 0.65f), new(cx + 10, cy + 24), new(cx + 35, cy + 16), new(cx + 58, cy + 22));
        Ink.Curve(c, 2f, P.A(P.Fat, 0.55f), new(cx - 35, cy + 28), new(cx - 15, cy + 30));
        c.Restore();
        Ink.Shadow(c, body, 8, 0.18f);
        Ink.Gloss(c, cx - 40, cy - 14, 16, 6, 0.55f, -10);
        Ink.Gloss(c, cx - 18, cy - 20, 5, 3, 0.5f, -10);
        Ink.Outline(c, body, w);
    }

    private static void Floured(SKCanvas c, float cx, float cy, float rx, float ry, float w)
    {
        using var body = Shapes.Wobbly(cx, cy, rx + 1, ry + 1, 8, 0.06f, 34, 0.35f);
        Ink.Ground(c, cx + 3, cy + ry * 0.8f, rx * 0.95f, ry * 0.3f, 0.12f);
        Ink.Radial(c, body, P.Flour, P.Mix(P.Flour, P.Pork, 0.28f));
        c.Save(); c.ClipPath(body, SKClipOperation.Intersect, true);
        // pink showing through at the edge
        Ink.Shadow(c, body, 10, 0.35f, P.Pork);
        // A fixed seed, so the speckles land in the same places on each run.
        var rng = new Random(21);
        for (var i = 0; i < 150; i++)
        {
            // Turns 0..1 into -1..1 and scales it by the radii, so dots are spread over the
            // bounding box. The clip drops those in the corners; an ellipse covers about 79% of
            // its box, so roughly 118 of the 150 centres show.
            var x = cx + (rng.NextSingle() * 2 - 1) * rx; var y = cy + (rng.NextSingle() * 2 - 1) * ry;
            var r = 0.8f + rng.NextSingle() * 1.8f;
            // One dot in three is a darker flour tone, which gives 50 dark and 100 white; white
            // alone would hardly show on the flour.
            Ink.Dot(c, x, y, r, i % 3 == 0 ? P.A(P.Mix(P.Flour, P.Wood, 0.35f), 0.6f) : P.A(SKColors.White, 0.9f));
        }
        c.Restore();
        Ink.Rim(c, body, 6, 0.6f);
        Ink.Outline(c, body, w);
        // powder puffs off the edge
        var r2 = new Random(5);
        for (var i = 0; i < 10; i++)
        {
            var t = r2.NextSingle() * MathF.Tau;
            Ink.Dot(c, cx + MathF.Cos(t) * (rx + 6), cy + MathF.Sin(t) * (ry + 6), 1.5f + r2.NextSingle(), P.A(P.Flour, 0.9f));
        }
    }

    private static void Egged(SKCanvas c, float cx, float cy, float rx, float ry, float w)
    {
        using var core = Shapes.Wobbly(cx, cy, rx + 1, ry + 1, 9, 0.05f, 34, 0.35f);
        // drips along the bottom edge
        var body = new SKPath(core);
        foreach (var (dx, len) in new[] { (-40f, 9f), (-6f, 13f), (30f, 8f), (55f, 6f) })
        {
            // Each drip starts inside the body so that the union has no gap. The longest, 13, ends
            // at 67 + 37.7 + 5.2 + 9.1 = 119.0 on a canvas 120 high, so longer drips would be cut
            // off.
            using var drip = Shapes.Ellipse(cx + dx, cy + ry * 0.92f + len * 0.4f, 6, len * 0.7f);
            // The old path is released only after the union has been built from it. This relies on
            // Union returning a new path and not body itself.
            var u = Shapes.Union(body, drip); body.Dispose(); body = u;
        }
        Ink.Ground(c, cx + 3, cy + ry * 0.85f, rx * 0.95f, ry * 0.3f, 0.12f);
        Ink.Radial(c, body, P.Light(P.Egg, 0.35f), P.Mix(P.Egg, P.Golden, 0.45f));
        c.Save(); c.ClipPath(body, SKClipOperation.Intersect, true);
        // floury patches under the egg
        var rng = new Random(31);
        // Patch centres stay within 0.7 and 0.6 of the radii, and i seeds each outline so the
        // seven patches differ in shape.
        for (var i = 0; i < 7; i++)
            Ink.Flat(c, Shapes.Wobbly(cx + (rng.NextSingle() * 2 - 1) * rx * 0.7f, cy + (rng.NextSingle() * 2 - 1) * ry * 0.6f, 9 + rng.NextSingle() * 8, 5 + rng.NextSingle() * 4, i), P.A(P.Light(P.Egg, 0.6f), 0.55f));
        c.Restore();
        // Drawn after the patches so that the edge shading also darkens any patch near the rim.
        Ink.Shadow(c, body, 9, 0.22f, P.GoldenDeep);
        // glossy sheen: a long white streak and sparkles
        Ink.Gloss(c, cx - 28, cy - 20, 30, 6, 0.85f, -8);
        Ink.Gloss(c, cx + 22, cy - 26, 10, 3.5f, 0.8f, -8);
        Ink.Gloss(c, cx + 48, cy + 10, 5, 2.5f, 0.7f, -30);
        Ink.Outline(c, body, w);
        body.Dispose();
    }

    /// <summary>Breaded and fried looks: bumpy dotted edge and crumb dots, coloured per grade.</summary>
    private static void Breaded(SKCanvas c, float cx, float cy, float rx, float ry, float w, SKColor baseCol, SKColor light, SKColor dark, int seed,
        bool cutEnd = false, bool rimLight = false, SKColor? spots = null, SKColor? ink = null, bool cracks = false)
    {
        // The radii shrink by 4 because the bumps add to the outline; at full size they would push
        // the edge outwards.
        using var body = Shapes.Bumpy(cx, cy, rx - 4, ry - 4, 30, 6.5f, seed, 0.5f);
        Ink.Ground(c, cx + 3, cy + ry * 0.85f, rx * 0.95f, ry * 0.3f, 0.14f);
        // The body is filled with light and dark only. baseCol colours nothing but the flecks
        // below, so changing a grade's look usually means changing all three.
        Ink.Radial(c, body, light, dark);
        // the right end cut off along a slanted line (undercooked): the face shows raw meat
        using var faceSide = new SKPath();
        // The polygon covers everything to the right of the slanted cut, with corners 10 beyond
        // the radii so that only the cut line shapes the face.
        faceSide.MoveTo(CutTop(cx, cy, rx, ry).X, CutTop(cx, cy, rx, ry).Y); faceSide.LineTo(cx + rx + 10, cy - ry - 10);
        faceSide.LineTo(cx + rx + 10, cy + ry + 10); faceSide.LineTo(CutBottom(cx, cy, rx, ry).X, CutBottom(cx, cy, rx, ry).Y); faceSide.Close();
        // The empty path gives the using something to hold when there is no cut; face is read only
        // under cutEnd.
        using var face = cutEnd ? Shapes.Intersect(body, faceSide) : new SKPath();
        c.Save(); c.ClipPath(body, SKClipOperation.Intersect, true);
        // Takes the face out of the clip, so crumbs, spots and cracks stay on the crust and off
        // the raw meat.
        if (cutEnd) c.ClipPath(face, SKClipOperation.Difference, true);
        // crumbs: small irregular flecks, light and dark
        var rng = new Random(seed * 13);
        for (var i = 0; i < 130; i++)
        {
            var x = cx + (rng.NextSingle() * 2 - 1) * rx; var y = cy + (rng.NextSingle() * 2 - 1) * ry;
            var r = 1.3f + rng.NextSingle() * 2.2f;
            var col = i % 2 == 0 ? P.A(P.Light(baseCol, 0.45f), 0.85f) : P.A(P.Dark(baseCol, 0.25f), 0.65f);
            // 3 + i % 3 gives 3, 4 and 5 points in turn. As colour goes by i % 2, both tones get
            // all three shapes.
            using var fleck = Shapes.Star(x, y, r, r * 0.55f, 3 + i % 3, rng.NextSingle() * 360);
            Ink.Flat(c, fleck, col);
        }
        if (spots is { } sp)
        {
            // Spots come after the crumbs, to cover them, and before the cracks, which must stay
            // visible across them. Centres keep to the middle 75% by 65% of the radii.
            var r3 = new Random(seed * 7);
            for (var i = 0; i < 11; i++)
            {
                using var blot = Shapes.Wobbly(cx + (r3.NextSingle() * 2 - 1) * rx * 0.75f, cy + (r3.NextSingle() * 2 - 1) * ry * 0.65f,
                    6 + r3.NextSingle() * 8, 4 + r3.NextSingle() * 5, i + seed, 0.25f, 12);
                Ink.Flat(c, blot, P.A(sp, 0.9f));
            }
        }
        if (cracks)
        {
            Ink.Curve(c, 2.2f, P.A(P.Angry, 0.6f), new(cx - 40, cy - 6), new(cx - 25, cy + 2), new(cx - 8, cy - 4));
            Ink.Curve(c, 2.2f, P.A(P.Angry, 0.5f), new(cx + 15, cy + 14), new(cx + 30, cy + 8), new(cx + 46, cy + 16));
        }
        // Must come before the face is painted, because the clip ended here leaves the face out.
        c.Restore();
        Ink.Shadow(c, body, 9, 0.25f);
        if (cutEnd)
        {
            // the cut face: raw pink meat inside a ring of crust, a streak of fat along the top
            Ink.Radial(c, face, P.Mix(P.Pork, P.Vermilion, 0.2f), P.Mix(P.Pork, P.Vermilion, 0.5f), 0.6f, 0.5f);
            c.Save(); c.ClipPath(face, SKClipOperation.Intersect, true);
            // Strokes the whole body edge, but the clip keeps only the part in the face. Half of
            // the 9 lies outside the body, so a 4.5 crust shows along the outer edge and none
            // along the cut.
            using (var crust = Ink.Stroke(9f, P.Light(P.Crumb, 0.1f))) c.DrawPath(body, crust);
            using (var fat = Ink.Stroke(3.5f, P.A(P.Fat, 0.95f)))
            {
                // An ellipse 12 smaller than the radii, so the fat line runs just inside the
                // crust; the clip leaves only its right end.
                using var inner = Shapes.Wobbly(cx + 2, cy + 1, rx - 12, ry - 12, seed, 0.03f, 28, 0.35f);
                c.DrawPath(inner, fat);
            }
            c.Restore();
            using var cutLine = new SKPath();
            // The end points lie 10 above and below the body, so the line is clipped to the body
            // to stop it at the edge.
            cutLine.MoveTo(CutTop(cx, cy, rx, ry)); cutLine.LineTo(CutBottom(cx, cy, rx, ry));
            c.Save(); c.ClipPath(body, SKClipOperation.Intersect, true);
            Ink.Outline(c, cutLine, w * 0.8f);
            c.Restore();
        }
        if (rimLight)
        {
            Ink.Rim(c, body, 6, 0.95f, P.Light(P.Highlight, 0.35f));
            Ink.Gloss(c, cx - 36, cy - 24, 14, 4, 0.8f, -15);
            using var sp1 = Shapes.Sparkle(cx + 52, cy - 34, 10); Ink.Flat(c, sp1, SKColors.White);
            using var sp2 = Shapes.Sparkle(cx - 56, cy + 8, 6); Ink.Flat(c, sp2, P.A(SKColors.White, 0.9f));
        }
        else Ink.Rim(c, body, 5, ink == null ? 0.3f : 0.12f);
        Ink.Outline(c, body, w, ink);
    }

    /// <summary>
    /// The polygon and the drawn line both take their ends from these two methods, so the face and
    /// its edge cannot drift apart. For the standard cutlet the cut runs from (107.8, 12) to
    /// (126.8, 122).
    /// </summary>
    private static SKPoint CutTop(float cx, float cy, float rx, float ry) => new(cx + rx * 0.3f, cy - ry - 10);
    private static SKPoint CutBottom(float cx, float cy, float rx, float ry) => new(cx + rx * 0.55f, cy + ry + 10);

    /// <summary>Golden cutlet cut into strips, showing the pale cooked meat at each cut.</summary>
    private static void Sliced(SKCanvas c, float cx, float cy, float rx, float ry, float w, bool slant)
    {
        // Uses the same bump settings and seed 13 as the just-right grade, on slightly smaller
        // radii.
        using var body = Shapes.Bumpy(cx, cy, rx - 4, ry - 4, 30, 6.5f, 13, 0.5f);
        Ink.Ground(c, cx + 3, cy + ry * 0.85f, rx * 0.95f, ry * 0.3f, 0.14f);
        const int strips = 5;
        // For the standard cutlet, left is 85 - 74 - 4 = 7 and width is 156 / 5 = 31.2, so the
        // strips span 7 to 163 before they are moved apart.
        var left = cx - rx - 4; var width = (rx + 4) * 2f / strips;
        for (var i = 0; i < strips; i++)
        {
            c.Save();
            // Offsets count from the middle strip, which stays put. Slanted strips run from (-8,
            // 6) to (8, -6), rising to the right; straight ones only spread from -5 to 5.
            var ox = slant ? (i - 2) * 4f : (i - 2) * 2.5f;
            var oy = slant ? (i - 2) * -3f : 0f;
            // Moving the canvas instead of the path lets each strip be cut from the body in its
            // unmoved position, so the pieces still match.
            c.Translate(ox, oy);
            using var stripRect = new SKPath();
            // Trimming 1.2 from both sides leaves a 2.4 gap between neighbours, on top of the
            // spread from the offsets.
            stripRect.AddRect(new SKRect(left + i * width + 1.2f, cy - ry - 12, left + (i + 1) * width - 1.2f, cy + ry + 12));
            using var strip = Shapes.Intersect(body, stripRect);
            Ink.Radial(c, strip, P.Light(P.Golden, 0.4f), P.GoldenDeep, 0.5f, 0.3f);
            c.Save(); c.ClipPath(strip, SKClipOperation.Intersect, true);
            var rng = new Random(40 + i);
            for (var k = 0; k < 26; k++)
            {
                using var fleck = Shapes.Star(left + i * width + rng.NextSingle() * width, cy + (rng.NextSingle() * 2 - 1) * ry, 2.2f, 1.2f, 4, rng.NextSingle() * 90);
                Ink.Flat(c, fleck, k % 2 == 0 ? P.A(P.Light(P.Golden, 0.5f), 0.85f) : P.A(P.GoldenDeep, 0.7f));
            }
            // the cut face: a band of cooked pork inside a crust line
            if (i < strips - 1)
            {
                // The strip was trimmed by 1.2, so the clip leaves 4.8 of the face showing, or 7.8
                // when slanted.
                var x = left + (i + 1) * width - (slant ? 9 : 6);
                using var face = new SKPath();
                face.AddRect(new SKRect(x, cy - ry - 12, x + (slant ? 8 : 5), cy + ry + 12));
                Ink.Flat(c, face, P.Mix(P.Fat, P.Cream, 0.5f));
                Ink.Line(c, x, cy - ry, x, cy + ry, 1.5f, P.A(P.Pork, 0.7f));
            }
            // Ends only the clip. The strip's offset stays in force until the second Restore, so
            // the rim and outline move with the strip.
            c.Restore();
            Ink.Rim(c, strip, 5, 0.55f, P.Light(P.Highlight, 0.5f));
            Ink.Outline(c, strip, w * 0.85f);
            c.Restore();
        }
    }

    /// <summary>Grey smoke wisp rising from (x, y) upward.</summary>
    public static void Smoke(SKCanvas c, float x, float y, float s, int seed)
    {
        // Only whether seed is odd or even counts: even wisps bend right first, odd ones left.
        // Seeds 1 and 3 give the same curve.
        var sway = seed % 2 == 0 ? 1f : -1f;
        var pts = new SKPoint[] { new(x, y), new(x + 6 * s * sway, y - 10 * s), new(x - 4 * s * sway, y - 20 * s), new(x + 5 * s * sway, y - 30 * s) };
        Ink.Curve(c, 7 * s, P.A(P.Smoke, 0.45f), pts);
        // The same points at half the width leave a pale core inside the grey. The wisp climbs 30
        // * s, so callers need that much room above y.
        Ink.Curve(c, 3.5f * s, P.A(SKColors.White, 0.55f), pts);
    }

    /// <summary>Steam wisp (white) rising from (x, y).</summary>
    public static void Steam(SKCanvas c, float x, float y, float s, int seed)
    {
        var sway = seed % 2 == 0 ? 1f : -1f;
        // Lower and narrower than smoke, climbing 24 * s, and a single white stroke without a grey
        // edge.
        var pts = new SKPoint[] { new(x, y), new(x + 5 * s * sway, y - 8 * s), new(x - 4 * s * sway, y - 16 * s), new(x + 3 * s * sway, y - 24 * s) };
        Ink.Curve(c, 4.5f * s, P.A(SKColors.White, 0.75f), pts);
    }

    /// <summary>Rice: a heap of white grains (bumpy dome) with a few grain marks.</summary>
    public static void RiceMound(SKCanvas c, float cx, float cy, float rx, float ry, float w, int seed = 3)
    {
        using var heap = Shapes.Bumpy(cx, cy, rx - 4, ry - 3, 16, 5.5f, seed, 0.4f);
        Ink.Radial(c, heap, P.Rice, P.RiceShade, 0.4f, 0.3f);
        c.Save(); c.ClipPath(heap, SKClipOperation.Intersect, true);
        var rng = new Random(seed);
        for (var i = 0; i < 22; i++)
        {
            var x = cx + (rng.NextSingle() * 2 - 1) * rx * 0.9f; var y = cy + (rng.NextSingle() * 2 - 1) * ry * 0.9f;
            // Moves and turns the canvas so that the grain can be drawn at the origin. Half a turn
            // is enough, since an oval looks the same after 180 degrees.
            c.Save(); c.Translate(x, y); c.RotateDegrees(rng.NextSingle() * 180);
            using var g = Ink.Stroke(1.4f, P.A(P.Grey, 0.7f));
            c.DrawOval(0, 0, 3.2f, 1.6f, g);
            // Undoes one grain's move and turn but keeps the heap clip for the next grain.
            c.Restore();
        }
        c.Restore();
        Ink.Shadow(c, heap, 6, 0.12f);
        Ink.Outline(c, heap, w);
    }

    /// <summary>Shredded cabbage heap: a green mound covered in thin strokes.</summary>
    public static void CabbageHeap(SKCanvas c, float cx, float cy, float rx, float ry, float w, int seed = 4)
    {
        using var heap = Shapes.Bumpy(cx, cy, rx - 4, ry - 3, 14, 5f, seed, 0.6f);
        Ink.Radial(c, heap, P.Light(P.Cabbage, 0.3f), P.CabbageDeep);
        c.Save(); c.ClipPath(heap, SKClipOperation.Intersect, true);
        var rng = new Random(seed * 3);
        for (var i = 0; i < 40; i++)
        {
            var x = cx + (rng.NextSingle() * 2 - 1) * rx; var y = cy + (rng.NextSingle() * 2 - 1) * ry;
            // Tilts each shred by up to 0.7 radians, about 40 degrees, either way, so the strands
            // lie mostly flat.
            var a = (rng.NextSingle() - 0.5f) * 1.4f;
            var l = 6 + rng.NextSingle() * 8;
            // Each shred runs l to both sides of its centre, 12 to 28 long in all, and its middle
            // point is 1.5 lower to make it sag. One in three is dark, for depth.
            Ink.Curve(c, 1.4f, i % 3 == 0 ? P.A(P.Dark(P.CabbageDeep, 0.2f), 0.8f) : P.A(P.Light(P.Cabbage, 0.6f), 0.9f),
                new(x - l * MathF.Cos(a), y - l * MathF.Sin(a)), new(x, y + 1.5f), new(x + l * MathF.Cos(a), y + l * MathF.Sin(a)));
        }
        c.Restore();
        Ink.Outline(c, heap, w);
    }

    /// <summary>Cutlet slices lying in a row (for bowls and plates), marked per grade.</summary>
    public static void Slices(SKCanvas c, float cx, float cy, float rx, float ry, float w, Katsu grade, int seed = 5)
    {
        // Any grade without its own arm, such as Raw or Tonkatsu, is coloured like Kanpeki but
        // gets no bright rim or sparkle, which test for Kanpeki itself.
        var (baseCol, light, dark) = grade switch
        {
            Katsu.Nama => (P.Light(P.Crumb, 0.3f), P.Light(P.Crumb, 0.65f), P.Light(P.Crumb, 0.1f)),
            Katsu.Koge => (P.Burnt, P.Mix(P.Burnt, P.GoldenDeep, 0.35f), P.BurntSpot),
            Katsu.Kurokoge => (P.Charred, P.Mix(P.Charred, P.Burnt, 0.5f), SKColors.Black),
            _ => (P.GoldenDeep, P.Mix(P.Golden, P.GoldenDeep, 0.6f), P.Mix(P.GoldenDeep, P.Burnt, 0.7f)),
        };
        // the cut face of each slice: wide and raw pink when undercooked, a thin line of cooked meat otherwise
        var faceWidth = grade == Katsu.Nama ? 8f : 4.5f;
        var ink = grade == Katsu.Kurokoge ? SKColors.Black : P.Ink;
        const int n = 4;
        var sw = rx * 2 / n;
        // right to left, so each slice's cut face lies over its neighbour and shows
        for (var i = n - 1; i >= 0; i--)
        {
            var x0 = cx - rx + i * sw;
            // The row climbs gently: the leftmost slice sits 1.8 low and the rightmost 1.8 high.
            var dy = (i - 1.5f) * -1.2f;
            // The extra 1.5 on each side makes neighbours overlap by about 3. With rx = 40, slices
            // 23 wide stand 20 apart.
            using var slice = Shapes.Wobbly(x0 + sw / 2, cy + dy, sw / 2 + 1.5f, ry, seed + i, 0.06f, 16, 0.5f);
            c.Save(); c.RotateDegrees(-6, x0 + sw / 2, cy);
            Ink.Radial(c, slice, light, dark);
            c.Save(); c.ClipPath(slice, SKClipOperation.Intersect, true);
            // Adding i gives each slice its own crumbs, and the fixed seed repeats them on each
            // run.
            var rng = new Random(seed * 17 + i);
            for (var k = 0; k < 12; k++)
                Ink.Dot(c, x0 + rng.NextSingle() * sw, cy + (rng.NextSingle() * 2 - 1) * ry, 1.1f + rng.NextSingle(), k % 2 == 0 ? P.A(P.Light(baseCol, 0.45f), 0.85f) : P.A(P.Dark(baseCol, 0.3f), 0.7f));
            // the cut face on the right side of each slice
            using var face = new SKPath();
            // The band reaches 4 past the slice's nominal edge while the slice itself reaches only
            // 1.5. The clip therefore shows about 5.5 of the 8 when undercooked, and 2 of the 4.5
            // otherwise.
            face.AddRect(new SKRect(x0 + sw + 4 - faceWidth, cy - ry - 4, x0 + sw + 4, cy + ry + 4));
            Ink.Flat(c, face, grade == Katsu.Nama ? P.Mix(P.Pork, P.Vermilion, 0.25f) : grade == Katsu.Kurokoge ? P.Mix(P.Fat, P.Charred, 0.45f) : P.Mix(P.Fat, P.Cream, 0.4f));
            if (grade == Katsu.Koge || grade == Katsu.Kurokoge)
                for (var k = 0; k < 2; k++)
                    Ink.Dot(c, x0 + sw * (0.3f + 0.35f * k), cy - ry * 0.2f + k * ry * 0.5f, 2.6f, P.A(grade == Katsu.Koge ? P.BurntSpot : SKColors.Black, 0.9f));
            // Drops the clip but keeps the tilt, so the rim and outline turn with the slice and
            // the outline keeps its full width.
            c.Restore();
            if (grade == Katsu.Kanpeki) Ink.Rim(c, slice, 3.5f, 0.9f, P.Light(P.Highlight, 0.5f));
            Ink.Outline(c, slice, w, ink);
            c.Restore();
        }
        if (grade == Katsu.Kanpeki)
        {
            using var sp = Shapes.Sparkle(cx + rx - 2, cy - ry - 2, 5); Ink.Flat(c, sp, SKColors.White);
        }
        // Smoke waits until all the slices are drawn; inside the loop, a later slice could cover
        // it. Seeds 1 and 2 make the two wisps bend opposite ways.
        if (grade == Katsu.Kurokoge)
        {
            Smoke(c, cx - rx * 0.4f, cy - ry, 0.55f, 1); Smoke(c, cx + rx * 0.4f, cy - ry, 0.6f, 2);
        }
    }
}
