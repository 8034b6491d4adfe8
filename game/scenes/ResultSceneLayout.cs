using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The result screen's layout, in the menu frame (the view shows 6.67 × 10 units around the
/// origin). From the top: the status band naming the stage, with the score panel hanging from it;
/// on the panel the caption ("clear" or "zannen"), the points ("ResultPoint", big) and the target
/// ("BasePoint", "/ 60") on the canvas, and a happy customer on success or the "Gaan" shock on
/// failure; the bottom action band with Back on the left and Next or Retry on the right.
/// The confetti falls in front of the panel and behind the action band, where it is removed.
/// </summary>
public static class ResultSceneLayout
{
    public const string GaanAnimator = "Animation/Result/Gaan";

    /// <summary>The shock made smaller and higher, above the play summary's card.</summary>
    public const string GaanAboveSummaryAnimator = "Animation/Result/GaanAboveSummary";
    public const string HubukiAnimator = "Animation/Effects/hubuki";

    // Sorting orders, back to front.
    public const int BackdropOrder = 0;
    public const int PanelOrder = 5;
    public const int PanelContentOrder = 6;
    public const int CaptionOrder = 7;
    public const int GaanOrder = 8;
    public const int StatusBandOrder = 10;
    public const int StatusTextOrder = 11;
    public const int ConfettiOrder = 20;
    public const int ActionBandOrder = 100;
    public const int ButtonOrder = 101;

    public static readonly Vector2 StatusBandPosition = new(0f, 4.583f);
    public static readonly Vector2 StageLabelPosition = new(0f, 4.66f);

    /// <summary>The panel hangs from the status band, its header tab tucked away behind the band;
    /// it is stretched a little in height to reach down towards the action band.</summary>
    public static readonly Vector2 PanelPosition = new(0f, 1.2f);
    public static readonly Vector2 PanelScale = new(1f, 1.25f);
    public static readonly Vector2 CaptionPosition = new(0f, 3.2f);
    public const float CaptionScale = 0.92f;
    public static readonly Vector2 ScoreLabelPosition = new(0f, 2.12f);

    /// <summary>Width the stage label stays within in every language: the band less its ends.</summary>
    public const float StageLabelBox = 5f;

    /// <summary>Width the score label stays within: the score panel less its rim.</summary>
    public const float ScoreLabelBox = 4.2f;
    public static readonly Vector2 PointsPosition = new(0f, 1.25f);
    public static readonly Vector2 MascotPosition = new(0f, -2.05f);
    public const float MascotScale = 0.72f;
    public static readonly Vector2 GaanPosition = new(0f, -0.85f);
    public const float GaanScale = 0.88f;

    // With the play summary on the panel's lower part, the mascot and the shock sit smaller above it.
    public static readonly Vector2 MascotAboveSummary = new(0f, -0.42f);
    public const float MascotAboveSummaryScale = 0.38f;
    public static readonly Vector2 GaanAboveSummary = new(0f, -0.22f);
    public const float GaanAboveSummaryScale = 0.5f;
    public static readonly Vector2 ActionBandPosition = new(0f, -4.425f);
    public static readonly Vector2 BackButtonPosition = new(-1.6f, -4.4f);
    public static readonly Vector2 PlayButtonPosition = new(1.6f, -4.4f);

    /// <summary>Where the confetti spawner sits (its pieces start at their own place above the view).</summary>
    public static readonly Vector2 HubukiPosition = new(0f, HubukiController.StartY);

    /// <summary>Seconds between two confetti pieces.</summary>
    public const float ConfettiInterval = 0.06f;

    /// <summary>Fall speed of each of the six confetti pieces, so that they drift apart.</summary>
    public static readonly float[] PieceSpeeds = [1.7f, 2.0f, 2.3f, 1.85f, 2.15f, 2.45f];

    /// <summary>Flutter speed of each piece's animation.</summary>
    private static readonly float[] sFlutterSpeeds = [1f, 0.85f, 1.15f, 0.95f, 1.25f, 0.9f];

    /// <summary>Size of a confetti piece against its picture.</summary>
    public const float PieceScale = 1.6f;

    public static void Register(Engine engine)
    {
        var res = engine.Resources;
        engine.Scenes.Register(Scenes.PlayResult, Build);
        res.RegisterAnimator(GaanAnimator, () => BuildGaanAnimation(GaanScale, GaanPosition.Y));
        res.RegisterAnimator(GaanAboveSummaryAnimator, () => BuildGaanAnimation(GaanAboveSummaryScale, GaanAboveSummary.Y));
        res.RegisterAnimator(HubukiAnimator, BuildFlutter);
        for (var n = 1; n <= HubukiController.PieceKinds; n++)
        {
            var kind = n;
            res.RegisterTemplate(HubukiController.TemplatePath(kind), e => BuildPiece(e, kind));
        }
    }

    public static void Build(SceneBuilder b)
    {
        var res = b.Engine.Resources;
        MenuKit.AddCamera(b, Palette.Ink);

        var backdrop = b.Root("backdrop");
        backdrop.AddSprite(res, "Sprites/Result/backdrop", BackdropOrder);

        var band = b.Root("status_band");
        band.Transform.Position = new Vector3(StatusBandPosition, 0f);
        band.AddSprite(res, "Sprites/UI/status_band", StatusBandOrder);
        var stage = SceneBuilder.Child(band, "stage");
        stage.Transform.Position = new Vector3(StageLabelPosition, 0f);
        stage.AddWorldText("", 0.42f, Palette.Cream, StatusTextOrder, Palette.Ink)
            .Localize("stage.number", StageLabelBox, SaveData.PlayStage.ToString(CultureInfo.InvariantCulture));

        BuildPanel(b);
        // After a play, its summary takes the panel's lower part (a result screen opened without
        // a play has none and keeps the design's look).
        var log = PlayLog.Last;
        BuildCaptions(b, aboveSummary: log is not null);
        if (log is not null)
        {
            ResultSummaryLayout.Build(b, log, CommonUtils.getStageInfo(SaveData.PlayStage));
            var watch = b.Add(MenuKit.Button(res, "MenuButton_Watch", "Sprites/UI/button_watch", "OnWatchClick", ResultSummaryLayout.WatchAt, ResultSummaryLayout.MarkOrder));
            watch.Transform.LocalScale = new Vector3(ResultSummaryLayout.WatchScale, ResultSummaryLayout.WatchScale, 1f);
            watch.FindChild(MenuButton.FaceName)!.AddComponent<LocalizedSprite>().path = "Sprites/UI/button_watch";
            watch.SetActive(false);
        }
        BuildCanvas(b);

        var hubuki = b.Root("Hubuki");
        hubuki.Transform.Position = new Vector3(HubukiPosition, 0f);
        hubuki.AddComponent<HubukiController>().WaitTime = ConfettiInterval;

        var actions = b.Root("action_band");
        actions.Transform.Position = new Vector3(ActionBandPosition, 0f);
        actions.AddSprite(res, "Sprites/UI/action_band", ActionBandOrder);
        // After clearing the last stage only Back is left; it then stands in the middle.
        actions.AddComponent<ActionRow>().buttons = ["MenuButton_Back", "MenuButton_Next", "MenuButton_Retry"];
        b.Add(MenuKit.Button(res, "MenuButton_Back", "Sprites/UI/button_back", "OnBackClick", BackButtonPosition, ButtonOrder));
        b.Add(MenuKit.Button(res, "MenuButton_Next", "Sprites/UI/button_next", "OnNextClick", PlayButtonPosition, ButtonOrder));
        b.Add(MenuKit.Button(res, "MenuButton_Retry", "Sprites/UI/button_retry", "OnRetryClick", PlayButtonPosition, ButtonOrder));

        MenuKit.AddFadeFilter(b, Vector2.Zero, hideCanvas: true);
        MenuKit.AddController<ResultScene>(b);
    }

    private static void BuildPanel(SceneBuilder b)
    {
        var res = b.Engine.Resources;
        var panel = b.Root("score_panel");
        panel.Transform.Position = new Vector3(PanelPosition, 0f);
        panel.Transform.LocalScale = new Vector3(PanelScale, 1f);
        panel.AddSprite(res, "Sprites/UI/panel", PanelOrder);

        var label = b.Root("score_label");
        label.Transform.Position = new Vector3(ScoreLabelPosition, 0f);
        label.AddWorldText("", 0.36f, Palette.Ink, PanelContentOrder).Localize("result.score", ScoreLabelBox);
    }

    private static void BuildCaptions(SceneBuilder b, bool aboveSummary)
    {
        var res = b.Engine.Resources;

        // Success: the caption, and a customer of the stage smiling in the panel below it.
        var clear = b.Root("clear");
        clear.Transform.Position = new Vector3(CaptionPosition, 0f);
        clear.Transform.LocalScale = new Vector3(CaptionScale, CaptionScale, 1f);
        clear.AddSprite(res, "Sprites/Result/clear", CaptionOrder);
        var mascot = SceneBuilder.Child(clear, "happy_customer");
        var mascotScale = aboveSummary ? MascotAboveSummaryScale : MascotScale;
        mascot.Transform.Position = new Vector3(aboveSummary ? MascotAboveSummary : MascotPosition, 0f);
        mascot.Transform.LocalScale = new Vector3(mascotScale / CaptionScale, mascotScale / CaptionScale, 1f);
        mascot.AddSprite(res, "Sprites/Char/" + StageCustomer(SaveData.PlayStage) + "_body_smile", PanelContentOrder);

        var zannen = b.Root("zannen");
        zannen.Transform.Position = new Vector3(CaptionPosition, 0f);
        zannen.Transform.LocalScale = new Vector3(CaptionScale, CaptionScale, 1f);
        zannen.AddSprite(res, "Sprites/Result/zannen", CaptionOrder);

        var gaan = b.Root("Gaan");
        var gaanScale = aboveSummary ? GaanAboveSummaryScale : GaanScale;
        gaan.Transform.Position = new Vector3(aboveSummary ? GaanAboveSummary : GaanPosition, 0f);
        gaan.Transform.LocalScale = new Vector3(gaanScale, gaanScale, 1f);
        gaan.AddSprite(res, "Sprites/Result/Gaan", GaanOrder);
        gaan.AddComponent<Animator>().Controller = res.LoadAnimator(aboveSummary ? GaanAboveSummaryAnimator : GaanAnimator);
    }

    /// <summary>The canvas with the points and the target: 192 canvas pixels make one world unit,
    /// measured from the view's centre.</summary>
    private static void BuildCanvas(SceneBuilder b)
    {
        var canvas = MenuKit.AddCanvas(b);

        var centre = PointsPosition * MenuKit.PixelsPerUnit;
        var points = canvas.AddUiChild("ResultPoint", new Vector2(0.5f, 0.5f), new Vector2(1f, 0.5f), centre + new Vector2(60f, 0f), new Vector2(560f, 260f));
        var pointsText = points.AddComponent<UIText>();
        pointsText.FontSize = 230f;
        pointsText.Color = Palette.Vermilion;
        pointsText.OutlineColor = Palette.Ink;
        pointsText.Alignment = TextAlign.Right;

        var target = canvas.AddUiChild("BasePoint", new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), centre + new Vector2(90f, -40f), new Vector2(420f, 140f));
        var targetText = target.AddComponent<UIText>();
        targetText.FontSize = 96f;
        targetText.Color = Palette.Ink;
        targetText.Alignment = TextAlign.Left;
    }


    /// <summary>The customer who comes to a stage: the man at the first two, the older man at
    /// the next two, the woman at five and six, the boss at the last.</summary>
    public static string StageCustomer(int stage) => stage switch
    {
        3 or 4 => "ojisan",
        5 or 6 => "woman",
        8 => "boss1",
        _ => "man",
    };

    // ---- Confetti ----------------------------------------------------------------------------

    private static GameObject BuildPiece(Engine engine, int kind)
    {
        var res = engine.Resources;
        var name = kind.ToString(CultureInfo.InvariantCulture);
        // A piece falls out of view and is gone; the next piece is made from it again.
        var root = new GameObject("hubuki" + name) { ReuseCopies = true };
        root.AddComponent<Hubuki>().Speed = PieceSpeeds[kind - 1];
        var animator = root.AddComponent<Animator>();
        animator.Controller = res.LoadAnimator(HubukiAnimator);
        animator.Speed = sFlutterSpeeds[kind - 1];
        var piece = SceneBuilder.Child(root, "piece");
        piece.Transform.LocalScale = new Vector3(PieceScale, PieceScale, 1f);
        piece.AddSprite(res, "Sprites/Effects/hubuki" + name, ConfettiOrder);
        return root;
    }

    private static Keyframe K(float t, float v, Ease ease = Ease.EaseInOut) => new(t, v, ease);

    /// <summary>The piece's flutter, on its picture: it sways from side to side, tilts with the
    /// sway and flips over twice a cycle (a squash of its height), like paper in still air.</summary>
    private static AnimatorController BuildFlutter()
    {
        const float s = PieceScale;
        var move = new AnimationClip("Move", 1.2f, loop: true)
            .Curve(new AnimationCurve("piece", AnimProperty.PositionX, [K(0f, 0f), K(0.3f, 0.22f), K(0.6f, 0f), K(0.9f, -0.22f), K(1.2f, 0f)]))
            .Curve(new AnimationCurve("piece", AnimProperty.RotationZ, [K(0f, 0f), K(0.3f, 24f), K(0.6f, 0f), K(0.9f, -24f), K(1.2f, 0f)]))
            .Curve(new AnimationCurve("piece", AnimProperty.ScaleY, [K(0f, s), K(0.3f, s * 0.35f), K(0.6f, s), K(0.9f, s * 0.35f), K(1.2f, s)]));
        return new AnimatorController("hubuki").State("Move", move);
    }

    /// <summary>"Gaan": held out of sight while the screen fades in, the shock drops onto the panel,
    /// squashes as it lands and shakes until it settles.</summary>
    private static AnimatorController BuildGaanAnimation(float g, float y)
    {
        const float drop = 0.8f;
        const float land = 1.05f;
        var clip = new AnimationClip("Gaan", 2f)
            .Curve(new AnimationCurve("", AnimProperty.ColorA, [K(0f, 0f, Ease.Step), K(drop, 0f), K(drop + 0.08f, 1f)]))
            .Curve(new AnimationCurve("", AnimProperty.PositionY, [K(0f, y + 2.4f, Ease.Step), K(drop, y + 2.4f, Ease.EaseIn), K(land, y)]))
            .Curve(new AnimationCurve("", AnimProperty.ScaleX, [K(0f, g), K(land, g, Ease.EaseOut), K(land + 0.08f, g * 1.18f, Ease.EaseOut), K(land + 0.2f, g * 0.95f), K(land + 0.3f, g)]))
            .Curve(new AnimationCurve("", AnimProperty.ScaleY, [K(0f, g), K(land, g, Ease.EaseOut), K(land + 0.08f, g * 0.78f, Ease.EaseOut), K(land + 0.2f, g * 1.06f), K(land + 0.3f, g)]))
            .Curve(new AnimationCurve("", AnimProperty.RotationZ,
                [K(0f, 0f), K(land + 0.1f, 0f), K(land + 0.2f, 7f), K(land + 0.3f, -6f), K(land + 0.4f, 4.5f), K(land + 0.5f, -3f), K(land + 0.6f, 1.5f), K(land + 0.7f, 0f)]))
            .Curve(new AnimationCurve("", AnimProperty.PositionX,
                [K(0f, 0f), K(land + 0.1f, 0f), K(land + 0.15f, -0.08f), K(land + 0.25f, 0.07f), K(land + 0.35f, -0.05f), K(land + 0.45f, 0.03f), K(land + 0.55f, 0f)]));
        return new AnimatorController("Gaan").State("Gaan", clip);
    }
}

public static partial class GameContent
{
    private static partial void RegisterResultScene(Engine engine) => ResultSceneLayout.Register(engine);
}
