/*
 * Lays out the ranking screen's list of bests as world objects under one root, and reads a stage
 * back from the name of a watch button. Build places the panel and title once, then walks the
 * given list from top to bottom, taking each row's height from its index and its object names from
 * its stage number. ReplayLibrary decides whether a row also gets a watch button. The class keeps
 * no state, so the stage travels only in the button's name, which StageOf parses when given it.
 */
using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The ranking screen's table of the player's bests: a panel over the empty rows with one line
/// per stage cleared, each with the stage (its number on a stage circle), its best points, the date they were made, how many
/// plays and clears the stage has had, and a button to watch the best play when it was kept.
/// </summary>
public static class BestsTable
{
    /// <summary>
    /// Build appends the stage number to this and StageOf strips it again, so the stage must stay
    /// the last part of the name.
    /// </summary>
    public const string WatchButtonPrefix = "MenuButton_WatchBest";
    /// <summary>
    /// The three orders must keep rising: panel, then stripe, then circles and texts, with the
    /// stage number one above TextOrder so its circle does not cover it.
    /// </summary>
    public const int PanelOrder = 20;
    public const int StripeOrder = 21;
    public const int TextOrder = 22;

    public static readonly Vector2 PanelCentre = new(0f, -0.98f);
    public static readonly Vector2 PanelScale = new(0.96f, 0.815f);
    public const float TitleY = 0.98f;
    public const float FirstLineY = 0.52f;
    public const float LineStep = 0.46f;

    /// <summary>The stage's number on a small stage circle, as on the top menu's map.</summary>
    public const float CircleX = -1.85f;
    public const float CircleScale = 0.42f;
    public const float PointsRight = -0.45f;
    public const float DetailX = -0.25f;
    public const float WatchX = 1.98f;
    public const float WatchScale = 0.6f;
    /// <summary>
    /// The height of 0.44 stays just under LineStep, so a stripe does not reach into the next row.
    /// </summary>
    public static readonly Vector2 StripeSize = new(4.4f, 0.44f);

    public const float NumberBox = 0.4f;
    public const float PointsBox = 1.0f;
    public const float DetailBox = 1.95f;
    public const float TitleBox = 4.4f;

    /// <summary>
    /// Rows keep the order of the list, and an empty list leaves just the panel and title. Stages
    /// should be distinct, since two rows of one stage would share their object names.
    /// </summary>
    public static void Build(SceneBuilder b, IReadOnlyList<StageBest> bests)
    {
        var engine = b.Engine;
        var res = engine.Resources;
        var root = b.Root("BestsTable");
        var panel = SceneBuilder.Child(root, "panel");
        panel.Transform.Position = new Vector3(PanelCentre, 0f);
        panel.Transform.LocalScale = new Vector3(PanelScale, 1f);
        panel.AddSprite(res, "Sprites/UI/panel_plain", PanelOrder);
        Text(root, "BestsTitle", new Vector2(0f, TitleY), 0.26f, Palette.Ink, TextAlign.Center).Localize("ranking.bests", TitleBox);

        for (var i = 0; i < bests.Count; i++)
        {
            var best = bests[i];
            // Rows go downward: index 0 sits at 0.52, index 1 at 0.06, index 2 at -0.40.
            var y = FirstLineY - i * LineStep;
            var n = best.Stage.ToString(CultureInfo.InvariantCulture);
            if (i % 2 == 0)
            {
                var stripe = SceneBuilder.Child(root, "BestStripe" + n);
                stripe.Transform.Position = new Vector3(0f, y, 0f);
                var r = stripe.AddSprite(res, "Sprites/white", StripeOrder);
                r.DrawSize = StripeSize;
                r.Color = Color.FromHex("#F6E2BC").WithAlpha(0.7f);
            }
            var circle = SceneBuilder.Child(root, "BestCircle" + n);
            circle.Transform.Position = new Vector3(CircleX, y, 0f);
            circle.Transform.LocalScale = new Vector3(CircleScale, CircleScale, 1f);
            circle.AddSprite(res, best.Stage == ResultScene.LastStage ? "Sprites/circle_boss" : "Sprites/circle", TextOrder);
            var number = Text(root, "BestStage" + n, new Vector2(CircleX, y + 0.02f), 0.22f, Palette.Ink, TextAlign.Center);
            number.Text = n;
            number.SortingOrder = TextOrder + 1;
            Text(root, "BestPoints" + n, new Vector2(PointsRight, y - 0.02f), 0.27f, Palette.Vermilion, TextAlign.Right)
                .Localize("ranking.points", PointsBox, best.Points.ToString(CultureInfo.InvariantCulture));
            var date = Text(root, "BestDate" + n, new Vector2(DetailX, y + 0.09f), 0.15f, Palette.Ink, TextAlign.Left);
            date.Text = best.DateText;
            Text(root, "BestPlays" + n, new Vector2(DetailX, y - 0.11f), 0.14f, Palette.Ink, TextAlign.Left)
                .Localize("ranking.bestPlays", DetailBox, best.Plays.ToString(CultureInfo.InvariantCulture), best.Clears.ToString(CultureInfo.InvariantCulture));
            // The button must stay the row's last step, because this skips the rest of the loop
            // body for a stage with no kept play.
            if (!ReplayLibrary.HasBest(engine, best.Stage)) continue;
            var watch = b.Add(MenuKit.Button(res, WatchButtonPrefix + n, "Sprites/UI/button_replay_play", "OnWatchBestClick", new Vector2(WatchX, y), TextOrder));
            watch.Transform.LocalScale = new Vector3(WatchScale, WatchScale, 1f);
        }
    }

    /// <summary>The stage of a row's watch button, from the button's name.</summary>
    public static bool StageOf(string buttonName, out int stage)
    {
        // Set first because the parse is skipped when the prefix does not match.
        stage = 0;
        // "MenuButton_WatchBest3" gives 3; NumberStyles.None accepts digits alone, so a bare
        // prefix, a sign or a space gives false and stage 0.
        return buttonName.StartsWith(WatchButtonPrefix, StringComparison.Ordinal)
            && int.TryParse(buttonName.AsSpan(WatchButtonPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out stage);
    }

    /// <summary>
    /// The text starts empty; the caller fills it, through Localize for worded lines or by setting
    /// Text for plain values.
    /// </summary>
    private static WorldText Text(GameObject root, string name, Vector2 at, float size, Color color, TextAlign align)
    {
        var go = SceneBuilder.Child(root, name);
        go.Transform.Position = new Vector3(at, 0f);
        return go.AddWorldText("", size, color, TextOrder, align: align);
    }
}
