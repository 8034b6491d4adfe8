using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The scenes around the main ones, in the menu frame (camera at the origin, a view 10 units tall,
/// 6.67 wide): the start scene, which only hands over to the splash; the splash, where a breaded
/// cutlet drops from above the view into the oil pot, which starts to bubble, over the
/// restaurant's emblem; the ranking screen with the player's own record; and the purchase screen,
/// which has nothing for sale. Every scene here that fades starts covered in black, so its first
/// drawn frame is already the start of its fade-in.
/// </summary>
public static class SideScenesLayout
{
    public const string StartSceneName = "StartScene";
    public const string SplashSceneName = EmptyScene.SplashSceneName;
    public const string PurchaseSceneName = "PurchaseScene";

    public const string BubblesAnimator = "Animation/Splash/Bukubuku";
    public const string CutletAnimator = "Animation/Splash/Butaniku";

    // ---- Splash ------------------------------------------------------------------------------

    /// <summary>Where the cutlet comes to rest: the middle of the oil.</summary>
    public static readonly Vector2 OilCentre = new(0f, 1f);

    /// <summary>The pot's picture has the oil's centre 0.1 units above its pivot.</summary>
    public static readonly Vector2 PotPosition = OilCentre - new Vector2(0f, 0.1f);

    /// <summary>The cutlet starts just out of sight above the view, straight over the oil, so it
    /// is in view from the moment it drops and lands well before the splash fades out
    /// (0.8 s waiting, then about 1.5 s falling).</summary>
    public static readonly Vector2 CutletStart = new(0f, 6.2f);

    /// <summary>The cutlet, drawn for the play scene, shrunk to lie inside the oil.</summary>
    public const float CutletScale = 0.55f;

    /// <summary>The bubbles are drawn over the play scene's pot (5.2 units wide); this fits them to
    /// the splash pot (3.39 units wide), whose picture has the same shape.</summary>
    public const float BubblesScale = 650f / 192f / 5.2f;

    public static readonly Vector2 LogoPosition = new(0f, -1.95f);

    // Sorting orders, back to front.
    public const int BackdropOrder = 0;
    public const int PotOrder = 10;
    public const int GlowOrder = 11;
    public const int CutletOrder = 12;
    public const int BubblesOrder = 13;
    public const int LogoOrder = 20;

    // ---- Side screens ------------------------------------------------------------------------

    /// <summary>The rows drawn on the ranking backdrop: the middle of the first row, the step to
    /// the next, and the left edge of the text beside the rank medal.</summary>
    public static readonly Vector2 FirstRowCentre = new(0f, 1.854f);
    public const float RowStep = 1.146f;
    public const int RowCount = 5;
    public const float RowTextLeft = -1.3f;
    public const float RowRight = 2.1f;

    // Widths the texts stay within in every language (world units).
    /// <summary>The player's name, left of the points on the same line.</summary>
    public const float PlayerNameBox = 1.7f;
    /// <summary>The points, right-aligned at <see cref="RowRight"/>.</summary>
    public const float PlayerPointsBox = 1.7f;
    /// <summary>The furthest stage, from <see cref="RowTextLeft"/> to <see cref="RowRight"/>.</summary>
    public const float PlayerStageBox = RowRight - RowTextLeft;
    /// <summary>A line across the screen's width, less its margins.</summary>
    public const float FullLineBox = 6f;
    /// <summary>A line inside the shop's panel.</summary>
    public const float PanelLineBox = 4.4f;

    public static readonly Vector2 ActionBandPosition = new(0f, -4.425f);
    public static readonly Vector2 BackButtonPosition = new(0f, -4.42f);

    public const int SideBackdropOrder = 0;
    public const int PanelOrder = 5;
    public const int PanelContentOrder = 6;
    public const int TextOrder = 8;
    public const int BandOrder = 30;
    public const int BandTextOrder = 31;
    public const int ButtonOrder = 31;
    private static readonly Color sMuted = Color.FromHex("#A8683A").WithAlpha(0.55f);

    public static void Register(Engine engine)
    {
        var res = engine.Resources;
        engine.Scenes.Register(StartSceneName, BuildStart);
        engine.Scenes.Register(SplashSceneName, BuildSplash);
        engine.Scenes.Register(Scenes.Ranking, BuildRanking);
        engine.Scenes.Register(PurchaseSceneName, BuildPurchase);
        res.RegisterAnimator(BubblesAnimator, BuildBubblesAnimator);
        res.RegisterAnimator(CutletAnimator, BuildCutletAnimator);
    }

    /// <summary>The start scene: a black screen whose controller asks for the splash.</summary>
    public static void BuildStart(SceneBuilder b)
    {
        MenuKit.AddCamera(b, Color.Black);
        MenuKit.AddController<EmptyScene>(b);
    }

    public static void BuildSplash(SceneBuilder b)
    {
        var res = b.Engine.Resources;
        MenuKit.AddCamera(b, Palette.Ink);
        b.Root("backdrop").AddSprite(res, "Sprites/Splash/backdrop", BackdropOrder);

        var pot = b.Root("nabe");
        pot.Transform.Position = new Vector3(PotPosition, 0f);
        pot.AddSprite(res, "Sprites/Splash/nabe", PotOrder);

        // The bubbles and the glow of the hot oil share the pot's place; both stay hidden until
        // the cutlet lands and plays "Bukubuku".
        var bubbles = b.Root(SplashButaniku.BubblesObjectName);
        bubbles.Transform.Position = new Vector3(PotPosition, 0f);
        bubbles.Transform.LocalScale = new Vector3(BubblesScale, BubblesScale, 1f);
        bubbles.AddComponent<SpriteRenderer>().SortingOrder = BubblesOrder;
        var glow = SceneBuilder.Child(bubbles, "glow");
        glow.AddSprite(res, "Sprites/nabe_oil_bottom", GlowOrder);
        glow.SetActive(false);
        bubbles.AddComponent<Animator>().Controller = res.LoadAnimator(BubblesAnimator);

        // The component and the animator sit on the cutlet's root, which drops and stays on the
        // oil; the picture below it floats about that place.
        var cutlet = b.Root("SplashButaniku");
        cutlet.Transform.Position = new Vector3(CutletStart, 0f);
        var picture = SceneBuilder.Child(cutlet, "butaniku");
        picture.Transform.LocalScale = new Vector3(CutletScale, CutletScale, 1f);
        picture.AddSprite(res, "Sprites/butaniku_breadCrumbs", CutletOrder);
        cutlet.AddComponent<Animator>().Controller = res.LoadAnimator(CutletAnimator);
        cutlet.AddComponent<SplashButaniku>();

        var logo = b.Root("logo");
        logo.Transform.Position = new Vector3(LogoPosition, 0f);
        logo.AddSprite(res, "Sprites/Splash/logo", LogoOrder);

        MenuKit.AddController<SplashScene>(b);
        MenuKit.AddFadeFilter(b, Vector2.Zero, hideCanvas: false, cover: Color.Black);
    }

    /// <summary>
    /// The ranking screen. There is no shared ranking to fetch, so the first row is the player's
    /// own: lifetime points and the furthest stage reached, as the top menu loaded them; the other
    /// rows stay empty, and a note under them says that the record is the player's alone.
    /// </summary>
    public static void BuildRanking(SceneBuilder b)
    {
        var res = b.Engine.Resources;
        MenuKit.AddCamera(b, Palette.Ink);
        b.Root("backdrop").AddSprite(res, "Sprites/Ranking/backdrop", SideBackdropOrder);

        var first = FirstRowCentre;
        Text(b, "PlayerName", new Vector2(RowTextLeft, first.Y + 0.17f), "", 0.34f, Palette.Ink, TextAlign.Left).Localize("ranking.player", PlayerNameBox);
        Text(b, "PlayerPoints", new Vector2(RowRight, first.Y + 0.12f), "", 0.46f, Palette.Vermilion, TextAlign.Right)
            .Localize("ranking.points", PlayerPointsBox, SaveData.Evaluation.ToString(CultureInfo.InvariantCulture));
        Text(b, "PlayerStage", new Vector2(RowTextLeft, first.Y - 0.24f),
            "", 0.22f, Palette.Ink, TextAlign.Left).Localize("ranking.reached", PlayerStageBox, SaveData.CurrentStage.ToString(CultureInfo.InvariantCulture));
        for (var row = 1; row < RowCount; row++)
        {
            var y = first.Y - row * RowStep;
            Text(b, "EmptyRow" + (row + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.4f, y), "ー  ー  ー", 0.3f, sMuted, TextAlign.Center);
        }
        Text(b, "RankingNote", new Vector2(0f, -3.5f), "", 0.24f, Palette.Ink, TextAlign.Center).Localize("ranking.note", FullLineBox);
        // The player's bests, stage by stage, over the empty rows once a stage has been cleared.
        PlayerBests.EnsureLoaded();
        if (PlayerBests.Cleared() is { Count: > 0 } bests) BestsTable.Build(b, bests);

        AddBack(b);
        MenuKit.AddController<RankingScene>(b);
        MenuKit.AddFadeFilter(b, Vector2.Zero, hideCanvas: false, cover: Color.Black);
    }

    /// <summary>The purchase screen: the shop's title in the top band, a panel saying that nothing
    /// is for sale, and Back.</summary>
    public static void BuildPurchase(SceneBuilder b)
    {
        var res = b.Engine.Resources;
        MenuKit.AddCamera(b, Palette.Ink);
        b.Root("backdrop").AddSprite(res, "Sprites/Splash/backdrop", SideBackdropOrder);

        // The panel hangs from the top band, its header tab tucked away behind the band.
        var panel = b.Root("panel");
        panel.Transform.Position = new Vector3(0f, 1.2f, 0f);
        panel.Transform.LocalScale = new Vector3(1f, 1.25f, 1f);
        panel.AddSprite(res, "Sprites/UI/panel", PanelOrder);

        var band = b.Root("status_band");
        band.Transform.Position = new Vector3(0f, 4.585f, 0f);
        band.AddSprite(res, "Sprites/UI/status_band", BandOrder);
        var title = Text(b, "ShopTitle", new Vector2(0f, 4.66f), "", 0.44f, Palette.Cream, TextAlign.Center).Localize("shop.title", FullLineBox);
        title.OutlineColor = Palette.Ink;
        title.SortingOrder = BandTextOrder;

        var dish = b.Root("tonkatsu");
        dish.Transform.Position = new Vector3(0f, 2.35f, 0f);
        dish.AddSprite(res, "Sprites/butaniku_tonkatsu", PanelContentOrder);
        Text(b, "ShopMessage1", new Vector2(0f, 0.75f), "", 0.38f, Palette.Ink, TextAlign.Center).Localize("shop.line1", PanelLineBox);
        Text(b, "ShopMessage2", new Vector2(0f, 0.15f), "", 0.38f, Palette.Ink, TextAlign.Center).Localize("shop.line2", PanelLineBox);
        Text(b, "ShopMessage3", new Vector2(0f, -0.85f), "", 0.26f, Palette.Vermilion, TextAlign.Center).Localize("shop.line3", PanelLineBox);

        AddBack(b);
        MenuKit.AddController<PurchaseScene>(b);
        MenuKit.AddFadeFilter(b, Vector2.Zero, hideCanvas: false, cover: Color.Black);
    }

    /// <summary>Points as the ranking row shows them: "120 点" ("120 pts").</summary>
    public static string Points(int evaluation) => Texts.Format("ranking.points", evaluation.ToString(CultureInfo.InvariantCulture));

    private static void AddBack(SceneBuilder b)
    {
        var res = b.Engine.Resources;
        var band = b.Root("action_band");
        band.Transform.Position = new Vector3(ActionBandPosition, 0f);
        band.AddSprite(res, "Sprites/UI/action_band", BandOrder);
        b.Add(MenuKit.Button(res, "BackButton", "Sprites/UI/button_back", "OnBackClick", BackButtonPosition, ButtonOrder));
    }

    private static WorldText Text(SceneBuilder b, string name, Vector2 at, string text, float size, Color color, TextAlign align)
    {
        var go = b.Root(name);
        go.Transform.Position = new Vector3(at, 0f);
        return go.AddWorldText(text, size, color, TextOrder, align: align);
    }

    // ---- Animations ----------------------------------------------------------------------------

    /// <summary>Calm until the cutlet lands; then the oil glows and three frames of bubbles cycle.</summary>
    private static AnimatorController BuildBubblesAnimator()
    {
        var calm = new AnimationClip("Idle", 0.1f)
            .Sprites("", (0f, null))
            .Key("glow", AnimProperty.Active, (0f, 0f));
        var bubbling = new AnimationClip(SplashButaniku.BubblesState, 0.48f, loop: true)
            .Sprites("", (0f, "Sprites/Kitchen/bubbles1"), (0.16f, "Sprites/Kitchen/bubbles2"), (0.32f, "Sprites/Kitchen/bubbles3"))
            .Key("glow", AnimProperty.Active, (0f, 1f))
            .Key("glow", AnimProperty.ColorA, Ease.EaseInOut, (0f, 0.5f), (0.24f, 0.7f), (0.48f, 0.5f));
        return new AnimatorController("SplashBukubuku")
            .State("Idle", calm)
            .State(SplashButaniku.BubblesState, bubbling);
    }

    /// <summary>Hanging still, then afloat: the picture dips into the oil with a small squash as
    /// the loop begins (so the landing reads as a plop), rises a little and settles, on a slow swell.</summary>
    private static AnimatorController BuildCutletAnimator()
    {
        const float s = CutletScale;
        var hang = new AnimationClip("ButanikuIdle", 0.1f)
            .Key("butaniku", AnimProperty.PositionY, (0f, 0f));
        var floating = new AnimationClip(SplashButaniku.FloatState, 1.6f, loop: true)
            .Key("butaniku", AnimProperty.PositionY, Ease.EaseInOut, (0f, 0f), (0.25f, -0.07f), (0.95f, 0.035f), (1.6f, 0f))
            .Key("butaniku", AnimProperty.ScaleX, Ease.EaseInOut, (0f, s), (0.25f, s * 1.05f), (0.95f, s * 0.99f), (1.6f, s))
            .Key("butaniku", AnimProperty.ScaleY, Ease.EaseInOut, (0f, s), (0.25f, s * 0.93f), (0.95f, s * 1.01f), (1.6f, s))
            .Key("butaniku", AnimProperty.RotationZ, Ease.EaseInOut, (0f, 0f), (0.5f, 1.5f), (1.2f, -1.2f), (1.6f, 0f));
        return new AnimatorController("SplashButaniku")
            .State("ButanikuIdle", hang)
            .State(SplashButaniku.FloatState, floating);
    }
}

public static partial class GameContent
{
    private static partial void RegisterSideScenes(Engine engine) => SideScenesLayout.Register(engine);
}
