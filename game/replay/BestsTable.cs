using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The ranking screen's table of the player's bests: a panel over the empty rows with one line
/// per stage cleared, each with the stage, its best points, the date they were made, how many
/// plays and clears the stage has had, and a button to watch the best play when it was kept.
/// </summary>
public static class BestsTable
{
    public const string WatchButtonPrefix = "MenuButton_WatchBest";
    public const int PanelOrder = 20;
    public const int TextOrder = 21;

    public static readonly Vector2 PanelCentre = new(0f, -0.98f);
    public static readonly Vector2 PanelScale = new(0.96f, 0.815f);
    public const float TitleY = 0.98f;
    public const float FirstLineY = 0.5f;
    public const float LineStep = 0.5f;

    public const float StageX = -2.2f;
    public const float PointsRight = -0.2f;
    public const float DetailX = 0.0f;
    public const float WatchX = 2.08f;
    public const float WatchScale = 0.42f;

    public const float StageBox = 1.2f;
    public const float PointsBox = 0.95f;
    public const float DetailBox = 1.85f;
    public const float TitleBox = 4.4f;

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
            var y = FirstLineY - i * LineStep;
            var n = best.Stage.ToString(CultureInfo.InvariantCulture);
            Text(root, "BestStage" + n, new Vector2(StageX, y), 0.2f, Palette.Ink, TextAlign.Left).Localize("stage.number", StageBox, n);
            Text(root, "BestPoints" + n, new Vector2(PointsRight, y - 0.02f), 0.27f, Palette.Vermilion, TextAlign.Right)
                .Localize("ranking.points", PointsBox, best.Points.ToString(CultureInfo.InvariantCulture));
            var date = Text(root, "BestDate" + n, new Vector2(DetailX, y + 0.09f), 0.15f, Palette.Ink, TextAlign.Left);
            date.Text = best.DateText;
            Text(root, "BestPlays" + n, new Vector2(DetailX, y - 0.11f), 0.14f, Palette.Ink, TextAlign.Left)
                .Localize("ranking.bestPlays", DetailBox, best.Plays.ToString(CultureInfo.InvariantCulture), best.Clears.ToString(CultureInfo.InvariantCulture));
            if (!ReplayLibrary.HasBest(engine, best.Stage)) continue;
            var watch = b.Add(MenuKit.Button(res, WatchButtonPrefix + n, "Sprites/UI/button_replay_play", "OnWatchBestClick", new Vector2(WatchX, y), TextOrder));
            watch.Transform.LocalScale = new Vector3(WatchScale, WatchScale, 1f);
        }
    }

    /// <summary>The stage of a row's watch button, from the button's name.</summary>
    public static bool StageOf(string buttonName, out int stage)
    {
        stage = 0;
        return buttonName.StartsWith(WatchButtonPrefix, StringComparison.Ordinal)
            && int.TryParse(buttonName.AsSpan(WatchButtonPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out stage);
    }

    private static WorldText Text(GameObject root, string name, Vector2 at, float size, Color color, TextAlign align)
    {
        var go = SceneBuilder.Child(root, name);
        go.Transform.Position = new Vector3(at, 0f);
        return go.AddWorldText("", size, color, TextOrder, align: align);
    }
}
