/*
 * Draws the replay controls and the result screen's play summary. Register names the pictures with
 * their sizes and passes a draw delegate for each; the round buttons share the face from
 * Ui.RoundFace and add a label or a triangle. A grade number from 0 to 5 runs through the mark
 * pictures: it picks the file name, the description in MarkName, and the colour, letter and shape
 * in Mark, so those tables must agree.
 */
using SkiaSharp;
using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>The replay's controls and the result screen's play summary: round speed buttons,
/// the watch pill, and one mark per grade, each its own shape with its own letter so that no
/// grade is told by colour alone.</summary>
internal static class Replay
{
    public static void Register(SpriteSet s)
    {
        // A foreach gives its lambdas fresh variables on each pass, so label and col can be
        // captured directly, unlike the counter of the for loop below.
        foreach (var (name, label, col) in new[] { ("1x", "×1", P.WoodDark), ("2x", "×2", P.Indigo), ("4x", "×4", P.Vermilion) })
            s.Add("Sprites/UI/button_speed" + name, 140, 144, SpriteSet.MenuPpu, "Round button: Replay speed " + label, c => RoundLabel(c, label, col));
        s.Add("Sprites/UI/button_replay_play", 140, 144, SpriteSet.MenuPpu, "Round button: Replay: go on after a pause", c => RoundPlay(c, P.Mix(P.Happy, P.Ink, 0.15f)));

        s.Add("Sprites/UI/replay_bar", 1220, 180, 50, "Replay: the dark bar behind the replay's controls, 24.4 x 3.6 units in the play view", ReplayBar);
        s.Add("Sprites/Result/summary_card", 884, 557, SpriteSet.MenuPpu, "Play summary card on the result screen, 4.6 x 2.9 units; the chart's paper inset in its lower part", SummaryCard);

        // Grades 0 (left unserved) to 5 (marvelous), 96 px at the menu scale (0.5 units).
        for (var g = 0; g <= 5; g++)
        {
            // The copy is for the delegate: run after the loop, g itself would be 6 and every mark
            // would be drawn as the star. MarkName can take g because it is called at once.
            var grade = g;
            s.Add("Sprites/Result/mark" + g, 96, 96, SpriteSet.MenuPpu, "Play summary: mark of " + MarkName(g), c => Mark(c, grade));
        }
    }

    private static string MarkName(int g) => g switch
    {
        0 => "a customer who left unserved (broken heart, ×)",
        1 => "a 'toobad' meal (drooping drop, D)",
        2 => "a 'bad' meal (diamond, C)",
        3 => "a 'good' meal (circle, B)",
        4 => "an 'excellent' meal (flower, A)",
        _ => "a 'marvelous' meal (star, S)",
    };

    private static void ReplayBar(SKCanvas c)
    {
        const float w = 1220, h = 180;
        // A radius of half the height makes round ends: 172 / 2 = 86 here. The inner line is inset
        // by 8 px with a radius of 78, also 8 less, so the gap is even around the bends.
        using var bar = Shapes.RoundRect(4, 4, w - 8, h - 8, (h - 8) / 2f);
        Ink.Flat(c, bar, P.Ink.WithAlpha(235));
        using var inner = Shapes.RoundRect(12, 12, w - 24, h - 24, (h - 24) / 2f);
        Ink.Outline(c, inner, 3, P.Cream.WithAlpha(150));
    }

    /// <summary>A cream card with a soft shadow and the chart's inset: x 0.2 to 4.4 units from the
    /// left, 0.2 to 1.55 units from the bottom (at 192 px per unit).</summary>
    private static void SummaryCard(SKCanvas c)
    {
        const float w = 884, h = 557;
        Ink.Ground(c, w / 2f, h - 10, w * 0.46f, 10, 0.2f);
        using var card = Shapes.RoundRect(6, 6, w - 12, h - 20, 34);
        Ink.Shaded(c, card, P.Cream, 0.15f, 0.06f);
        Ink.Outline(c, card, 5);
        // Pixels count down from the top while the units count up from the bottom, hence h - 1.55
        // * 192 = 259.4 for the top edge. With a height of 259.2 the inset ends 38.4 px, or 0.2
        // units, above the picture's bottom.
        using var inset = Shapes.RoundRect(0.2f * 192f, h - 1.55f * 192f, 4.2f * 192f, 1.35f * 192f, 18);
        Ink.Flat(c, inset, P.Mix(P.Paper, P.Cream, 0.2f));
        Ink.Outline(c, inset, 3, P.Mix(P.Ink, P.Paper, 0.55f));
    }

    private static void RoundLabel(SKCanvas c, string label, SKColor col)
    {
        Ui.RoundFace(c, col);
        Lettering.Label(c, label, 70, 62, 52, SKColors.White, 3.2f, P.Ink);
    }

    private static void RoundPlay(SKCanvas c, SKColor col)
    {
        Ui.RoundFace(c, col);
        using var t = Shapes.Poly(new(56, 40), new(94, 62), new(56, 84));
        // Stroked first and filled afterwards, so the white covers the inner half of the 10 px
        // line and 5 px of ink remain outside.
        using (var o = Ink.Stroke(10, P.Ink)) c.DrawPath(t, o);
        Ink.Flat(c, t, SKColors.White);
    }

    private static void Mark(SKCanvas c, int grade)
    {
        const float cx = 48, cy = 46;
        var (col, letter) = grade switch
        {
            0 => (P.Angry, "×"),
            1 => (P.Toobad, "D"),
            2 => (P.Warning, "C"),
            3 => (P.Happy, "B"),
            4 => (P.Vermilion, "A"),
            _ => (P.Highlight, "S"),
        };
        Ink.Ground(c, cx, 90, 30, 4, 0.2f);
        using SKPath shape = grade switch
        {
            0 => Shapes.Heart(cx, cy + 2, 78, 72),
            1 => Shapes.Smooth([new(cx, 6), new(cx + 30, cy + 8), new(cx + 26, cy + 30), new(cx, cy + 40), new(cx - 26, cy + 30), new(cx - 30, cy + 8)]),
            2 => Shapes.RoundRect(cx - 30, cy - 30, 60, 60, 12),
            3 => Shapes.Circle(cx, cy, 38),
            4 => Shapes.Bumpy(cx, cy, 33, 33, 6, 12, 4, 0f),
            _ => Shapes.Star(cx, cy + 3, 46, 22, 5),
        };
        if (grade == 2)
        {
            // The shape for grade 2 is an upright rounded square; turning it 45 degrees about the
            // mark's centre makes the diamond. The turn is undone before the gloss and the letter,
            // which would otherwise be tilted too.
            c.Save();
            c.RotateDegrees(45, cx, cy);
        }
        Ink.Shaded(c, shape, col, 0.25f, 0.12f);
        Ink.Outline(c, shape, 4);
        if (grade == 2) c.Restore();
        if (grade == 0)
        {
            // The heart broken in two by a jagged crack.
            Ink.Curve(c, 5, P.Ink, new(cx + 2, 14), new(cx - 6, 30), new(cx + 6, 44), new(cx - 4, 60), new(cx + 2, 78));
        }
        Ink.Gloss(c, cx - 14, cy - 16, 9, 5, 0.5f, -30);
        // Painted last so that the letter stays readable over the heart's crack. The star gets a
        // smaller letter, 30 instead of 38, to fit its narrow middle, and the drop's letter sits 8
        // px lower, where that shape is wide.
        Lettering.Label(c, letter, cx, cy + (grade == 5 ? 4 : grade == 1 ? 8 : 0), grade == 5 ? 30 : 38, SKColors.White, 3.5f, P.Ink);
    }
}
