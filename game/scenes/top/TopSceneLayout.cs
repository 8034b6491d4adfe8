using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The top menu's layout in the menu frame (camera at the origin, a view 10 units tall, 6.67
/// wide). Back to front: the backdrop; the stage map strip with its eight stage circles, which
/// scrolls between y = 0 (stages 1 to 3 in view) and y = -12.6 (stages 6 to 8); the animated
/// title; the top status band (plays left, lifetime points); the stage information with the Play
/// button; the bottom action band (ranking, tutorial, menu). The texts sit on a canvas, which
/// draws over every picture, so they are kept in the bands, clear of the overlays (which open at
/// (0, 1) and reach from y = -1.9 to 3.9) and of the no-plays notice at the centre.
/// </summary>
public static class TopSceneLayout
{
    public const string CircleAnimator = "Animation/StageCircle";
    public const string CircleHolderAnimator = "Animation/StageCircleHolder";

    /// <summary>Where the stage circles sit on the strip (world units from its origin), the same
    /// points as the stepping stones drawn on "Sprites/Top/stage_map".</summary>
    public static readonly Vector2[] StagePositions = StageMapPoints.Stops;

    /// <summary>The boss stages, shown with the boss circle.</summary>
    public static bool IsBossStage(int stage) => stage is 4 or 8;

    /// <summary>The map picture hangs this far above the strip's origin, so it covers the view at both ends of the scroll.</summary>
    public const float MapOffsetY = StageMapPoints.MapOffsetY;

    public static readonly Vector2 PlayButtonPosition = new(1.55f, -3.25f);
    public static readonly Vector2 RankingButtonPosition = new(-2.05f, -4.42f);
    public static readonly Vector2 TutorialButtonPosition = new(0.2f, -4.42f);
    public static readonly Vector2 MenuButtonPosition = new(2.6f, -4.42f);

    /// <summary>The drag area covers the map between the stage information and the status band,
    /// leaving the Play button out, so a circle point lies on at most the circle and this area.</summary>
    public static readonly Vector2 DragAreaCentre = new(0f, 0.71f);
    public static readonly Vector2 DragAreaSize = new(6.8f, 6.92f);

    public static readonly Vector2 StatusBandCentre = new(0f, 4.585f);
    public static readonly Vector2 InfoBandCentre = new(0f, -3.31f);
    public static readonly Vector2 InfoBandSize = new(6.8f, 1.08f);
    public static readonly Vector2 ActionBandCentre = new(0f, -4.425f);

    public const float TitleScale = 0.55f;
    public static readonly Vector2 TitlePosition = new(0f, 3.45f);

    // Sorting orders, back to front.
    public const int BackdropOrder = -100;
    public const int MapOrder = -50;
    public const int RingOrder = 4;
    public const int CircleOrder = 5;
    public const int NumberOrder = 6;
    public const int TitleOrder = 20;
    public const int BandOrder = 30;
    public const int ButtonOrder = 31;
    public const int OverlayDimOrder = 800;
    public const int OverlayPanelOrder = 801;
    public const int OverlayContentOrder = 802;

    public static void Build(SceneBuilder b)
    {
        var res = b.Engine.Resources;
        MenuKit.AddCamera(b, Palette.Ink);

        b.Root("backdrop").AddSprite(res, "Sprites/Top/backdrop", BackdropOrder);

        var strip = b.Root("StageMap");
        var map = SceneBuilder.Child(strip, "map");
        map.Transform.LocalPosition = new Vector3(0f, MapOffsetY, 0f);
        map.AddSprite(res, "Sprites/Top/stage_map", MapOrder);
        for (var n = 1; n <= StagePositions.Length; n++) AddStageCircle(b, strip, n);

        var drag = b.Root("DragArea");
        drag.Transform.Position = new Vector3(DragAreaCentre, 0f);
        drag.AddTrigger(DragAreaSize);
        var dragStage = drag.AddComponent<DragStage>();
        dragStage.StageObj = strip;
        dragStage.BlockingOrder = BandOrder;

        var title = b.Root("Title");
        title.Transform.Position = new Vector3(TitlePosition, 0f);
        title.Transform.LocalScale = new Vector3(TitleScale, TitleScale, 1f);
        title.AddSprite(res, "Sprites/Title/title1", TitleOrder);
        title.AddComponent<Title>();

        // The bands are opaque: they take the presses that land on them, so a stage circle
        // scrolled behind one cannot be picked through it. The stage information band reaches
        // down to the action band, so no strip of the map shows between the two.
        AddBand(b, "status_band", "Sprites/UI/status_band", StatusBandCentre, null);
        AddBand(b, "info_band", "Sprites/UI/status_band", InfoBandCentre, InfoBandSize);
        AddBand(b, "action_band", "Sprites/UI/action_band", ActionBandCentre, null);

        b.Add(MenuKit.Button(res, "PlayButton", "Sprites/UI/button_play", "OnPlayClick", PlayButtonPosition, ButtonOrder));
        b.Add(MenuKit.Button(res, "RankingButton", "Sprites/UI/button_ranking", "OnRankingClick", RankingButtonPosition, ButtonOrder));
        b.Add(MenuKit.Button(res, "TutorialButton", "Sprites/UI/button_tutorial", "OnTutorialClick", TutorialButtonPosition, ButtonOrder));
        b.Add(MenuKit.Button(res, "MenuButtonTop", "Sprites/UI/button_menu", "OnMenuClick", MenuButtonPosition, ButtonOrder));

        BuildCanvas(b);

        MenuKit.AddController<TopMenuScene>(b);
        // Left alone for a while, the menu plays a demo.
        b.Root("IdleDemo").AddComponent<IdleDemo>();
        MenuKit.AddFadeFilter(b, Vector2.Zero, hideCanvas: true);
    }

    private static void AddBand(SceneBuilder b, string name, string sprite, Vector2 centre, Vector2? size)
    {
        var band = b.Root(name);
        band.Transform.Position = new Vector3(centre, 0f);
        var renderer = band.AddSprite(b.Engine.Resources, sprite, BandOrder);
        if (size is { } s) renderer.DrawSize = s;
        band.AddTrigger(size ?? renderer.Sprite?.WorldSize ?? Vector2.One);
    }

    private static void AddStageCircle(SceneBuilder b, GameObject strip, int n)
    {
        var res = b.Engine.Resources;
        var number = n.ToString(CultureInfo.InvariantCulture);
        // The holder stays at the strip's origin, so its shake keys move the circle about its place.
        var holder = SceneBuilder.Child(strip, "Stage" + number);
        holder.AddComponent<Animator>().Controller = res.LoadAnimator(CircleHolderAnimator);

        var circle = SceneBuilder.Child(holder, "StageCircle" + number);
        circle.Tag = StageCircle.TagName;
        circle.Transform.LocalPosition = new Vector3(StagePositions[n - 1], 0f);
        circle.AddSprite(res, "Sprites/circle_locked", CircleOrder);
        circle.AddTrigger(new Vector2(0.96f, 0.96f));
        circle.AddComponent<Animator>().Controller = res.LoadAnimator(CircleAnimator);
        circle.AddComponent<CalmMotion>();
        var stage = circle.AddComponent<StageCircle>();
        stage.StageNumber = n;
        stage.IsBoss = IsBossStage(n);

        var ring = SceneBuilder.Child(circle, "ring");
        ring.Transform.LocalScale = new Vector3(1.02f, 1.02f, 1f);
        ring.AddSprite(res, "Sprites/Tutorial/ring", RingOrder);
        ring.SetActive(false);

        var label = SceneBuilder.Child(circle, "number");
        label.Transform.LocalPosition = new Vector3(0f, -0.02f, 0f);
        label.AddWorldText(number, 0.5f, Palette.Ink, NumberOrder, Palette.Cream);
    }

    private static void BuildCanvas(SceneBuilder b)
    {
        var canvas = MenuKit.AddCanvas(b);

        // Top band: plays left on the left, lifetime points on the right (canvas pixels, 192 to a unit).
        canvas.AddUiText("PlayCountLabel", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(150f, 1840f), new Vector2(220f, 80f), "", 44f, TextAlign.Center).Localize("top.playsLabel");
        canvas.AddUiText("PlayCountText", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(310f, 1840f), new Vector2(120f, 110f), "0", 80f, TextAlign.Center);
        canvas.AddUiText("PlayCountUnit", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(420f, 1836f), new Vector2(100f, 80f), "", 44f, TextAlign.Center).Localize("top.playsUnit");
        canvas.AddUiText("EvalLabel", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(720f, 1840f), new Vector2(220f, 80f), "", 44f, TextAlign.Center).Localize("top.pointsLabel");
        canvas.AddUiText("EvalText", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(1000f, 1840f), new Vector2(300f, 110f), "0", 72f, TextAlign.Right);
        canvas.AddUiText("EvalUnit", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(1200f, 1836f), new Vector2(80f, 80f), "", 44f, TextAlign.Center).Localize("top.pointsUnit");

        // The stage information, left of the Play button.
        canvas.AddUiText("StageNumber", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(330f, 372f), new Vector2(580f, 80f), "", 62f, TextAlign.Center).Localize("stage.number", "1");
        canvas.AddUiText("TargetText", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(330f, 300f), new Vector2(580f, 64f), "", 46f, TextAlign.Center).Localize("stage.target", "50");
    }


    // ---- Templates and animation controllers -----------------------------------------------

    internal static void RegisterContent(Engine engine)
    {
        var res = engine.Resources;
        engine.Scenes.Register(Scenes.Title, Build);
        res.RegisterTemplate(TopMenuScene.TopMenuTemplate, BuildTopMenu);
        res.RegisterTemplate(TopMenuScene.FirstMenuTemplate, BuildFirstMenu);
        res.RegisterAnimator(CircleAnimator, BuildCircleAnimator);
        res.RegisterAnimator(CircleHolderAnimator, BuildHolderAnimator);
    }

    /// <summary>Idle rests at full size without the ring; Select shows the gold ring and breathes.</summary>
    private static AnimatorController BuildCircleAnimator()
    {
        var idle = new AnimationClip(StageCircle.IdleState, 0.1f)
            .Key("", AnimProperty.ScaleX, (0f, 1f))
            .Key("", AnimProperty.ScaleY, (0f, 1f))
            .Key("ring", AnimProperty.Active, (0f, 0f));
        var select = new AnimationClip(StageCircle.SelectState, 1.2f, loop: true)
            .Key("", AnimProperty.ScaleX, Ease.EaseInOut, (0f, 1.12f), (0.6f, 1.02f), (1.2f, 1.12f))
            .Key("", AnimProperty.ScaleY, Ease.EaseInOut, (0f, 1.12f), (0.6f, 1.02f), (1.2f, 1.12f))
            .Key("ring", AnimProperty.Active, (0f, 1f));
        return new AnimatorController(CircleAnimator)
            .State(StageCircle.IdleState, idle)
            .State(StageCircle.SelectState, select);
    }

    /// <summary>The holder rests; Unselectable shakes it sideways for a moment and rests again.</summary>
    private static AnimatorController BuildHolderAnimator()
    {
        var shake = new AnimationClip(StageCircle.UnselectableState, 0.36f)
            .Key("", AnimProperty.PositionX, Ease.EaseInOut, (0f, 0f), (0.06f, 0.14f), (0.12f, -0.14f), (0.18f, 0.1f), (0.24f, -0.1f), (0.3f, 0.04f), (0.36f, 0f));
        return new AnimatorController(CircleHolderAnimator)
            .State("Stay", null)
            .State(StageCircle.UnselectableState, shake, next: "Stay");
    }

    /// <summary>The menu overlay: a panel with close, practice, tutorial, ranking, quit and settings.</summary>
    private static GameObject BuildTopMenu(Engine engine)
    {
        var res = engine.Resources;
        var menu = OverlayFrame(res, "TopMenu", "Sprites/UI/panel");
        menu.Transform.LocalScale = Vector3.One;
        MenuKit.Button(res, "CloseButton", "Sprites/UI/button_close", "OnRestartClick", new Vector2(2.05f, 2.45f), OverlayContentOrder, menu.Transform);
        MenuKit.Button(res, "PracticeButton", "Sprites/UI/button_practice", "OnPracticeClick", new Vector2(0f, 1.9f), OverlayContentOrder, menu.Transform);
        MenuKit.Button(res, "TutorialButton", "Sprites/UI/button_tutorial", "OnTutorialClick", new Vector2(0f, 0.9f), OverlayContentOrder, menu.Transform);
        MenuKit.Button(res, "RankingButton", "Sprites/UI/button_ranking", "OnRankingClick", new Vector2(0f, -0.1f), OverlayContentOrder, menu.Transform);
        MenuKit.Button(res, "QuitButton", "Sprites/UI/button_quit", "OnStopClick", new Vector2(0f, -1.1f), OverlayContentOrder, menu.Transform);
        MenuKit.Button(res, "SettingsButton", "Sprites/UI/button_settings", "OnSettingsClick", new Vector2(0f, -2.1f), OverlayContentOrder, menu.Transform);
        return menu;
    }

    /// <summary>The welcome shown on the very first launch: the tutorial, or close to go straight to the map.</summary>
    private static GameObject BuildFirstMenu(Engine engine)
    {
        var res = engine.Resources;
        var menu = OverlayFrame(res, "FirstMenu", "Sprites/UI/panel_plain");
        OverlayText(menu, "heading", new Vector2(0f, 1.85f), "welcome.heading", 0.5f);
        OverlayText(menu, "message1", new Vector2(0f, 0.95f), "welcome.line1", 0.36f);
        OverlayText(menu, "message2", new Vector2(0f, 0.4f), "welcome.line2", 0.36f);
        OverlayText(menu, "message3", new Vector2(0f, -0.15f), "welcome.line3", 0.36f);
        // The language can be chosen before anything else is read.
        SettingsLayout.LanguageChips(res, menu, new Vector2(0f, -0.85f), OverlayContentOrder);
        // Lower than every button of the menu overlay, so the two never share a point.
        MenuKit.Button(res, "TutorialButton", "Sprites/UI/button_tutorial", "OnTutorialClick", new Vector2(0f, -1.75f), OverlayContentOrder, menu.Transform);
        MenuKit.Button(res, "SkipButton", "Sprites/UI/button_close", "OnSkipTutorial", new Vector2(2.05f, 2.45f), OverlayContentOrder, menu.Transform);
        OverlayText(menu, "skipHint", new Vector2(2.05f, 1.9f), "welcome.close", 0.24f, SkipHintBox);
        return menu;
    }

    /// <summary>A dimmed screen that takes presses away from the map, and the overlay's panel.</summary>
    private static GameObject OverlayFrame(Resources res, string name, string panelSprite)
    {
        var menu = new GameObject(name);
        var dim = SceneBuilder.Child(menu, "dim");
        var shade = dim.AddSprite(res, "Sprites/white", OverlayDimOrder);
        shade.DrawSize = new Vector2(40f, 40f);
        shade.Color = new Color(0.29f, 0.17f, 0.1f, 0.45f);
        dim.AddTrigger(new Vector2(40f, 40f));
        SceneBuilder.Child(menu, "panel").AddSprite(res, panelSprite, OverlayPanelOrder);
        return menu;
    }

    /// <summary>Width the welcome panel's lines stay within: the panel less its rim.</summary>
    private const float OverlayTextBox = 4.4f;

    /// <summary>Width of the hint under the close button: it must not reach the panel's edge.</summary>
    private const float SkipHintBox = 1.3f;

    private static void OverlayText(GameObject parent, string name, Vector2 position, string key, float size, float box = OverlayTextBox)
    {
        var go = SceneBuilder.Child(parent, name);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        go.AddWorldText("", size, Palette.Ink, OverlayContentOrder).Localize(key, box);
    }
}

public static partial class GameContent
{
    private static partial void RegisterTopScene(Engine engine) => TopSceneLayout.RegisterContent(engine);
}
