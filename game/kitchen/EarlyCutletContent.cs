using System.Numerics;
using CutletDiner.Platform;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner;

/// <summary>
/// The early cutlet's template, its two animation controllers and a bench kitchen to try it in.
/// No scene of the game's flow leads to the bench: it is opened by name (the host's --scene, the
/// tests). It has the play scene's camera, counter and four stations in the play scene's places,
/// under the names the early cutlet looks for, and a cutlet box that gives early cutlets.
/// </summary>
public static class EarlyCutletContent
{
    public const string SceneName = "EarlyCutletScene";
    public const string Template = "Prefabs/Butaniku_Backup";

    public const string FlourDish = "flourDish";
    public const string EggDish = "eggDish";
    public const string BreadCrumbsDish = "breadCrumbsDish";
    public const string OilPot = "oilPot";

    /// <summary>How quickly a thrown cutlet slows down on its own: a flick sends it about half the
    /// counter's width.</summary>
    public const float LinearDrag = 6f;

    public static void Register(Engine engine)
    {
        var res = engine.Resources;
        res.RegisterAnimator(Butaniku_Backup.IdleController, BuildIdleAnimator);
        res.RegisterAnimator(Butaniku_Backup.FlipController, BuildFlipAnimator);
        res.RegisterTemplate(Template, BuildCutlet);
        engine.Scenes.Register(SceneName, BuildScene);
    }

    private static GameObject BuildCutlet(Engine engine)
    {
        var cutlet = new GameObject("Butaniku_Backup") { Tag = "Butaniku" };
        var body = cutlet.AddComponent<RigidBody2D>();
        body.FixedRotation = true;
        body.LinearDrag = LinearDrag;
        cutlet.AddTrigger(KitchenContent.ButanikuSize);
        cutlet.AddSprite(engine.Resources, "Sprites/butaniku", L.CutletOrder);
        cutlet.AddComponent<Animator>().Controller = engine.Resources.LoadAnimator(Butaniku_Backup.IdleController);
        cutlet.AddComponent<Butaniku_Backup>();
        return cutlet;
    }

    /// <summary>Lying still (a small settle, also what a fresh controller shows); lifted with a
    /// squash and held a touch larger; the trigger "Idle" sets it down from any state.</summary>
    private static AnimatorController BuildIdleAnimator()
    {
        return new AnimatorController("butaniku1")
            .State("ButanikuIdle", KitchenContent.CutletIdleClip())
            .State("ButanikuDragging", KitchenContent.CutletLiftClip())
            .Transition(null, "ButanikuIdle", "Idle");
    }

    /// <summary>Turned over in the flour: squeezed flat, popped up past its size, settled. Scale
    /// only, since physics owns the cutlet's position. A cutlet lifted again before the flip is
    /// over is lifted on this controller too, until the usual one comes back.</summary>
    private static AnimatorController BuildFlipAnimator()
    {
        var flip = new AnimationClip("ButanikuFlip", 0.4f)
            .Key("", AnimProperty.ScaleY, Ease.EaseInOut, (0f, 1f), (0.16f, 0.06f), (0.3f, 1.1f), (0.4f, 1f))
            .Key("", AnimProperty.ScaleX, Ease.EaseInOut, (0f, 1f), (0.16f, 1.08f), (0.3f, 0.96f), (0.4f, 1f));
        return new AnimatorController("butaniku2")
            .State("ButanikuFlip", flip)
            .State("ButanikuDragging", KitchenContent.CutletLiftClip());
    }

    private static void BuildScene(SceneBuilder b)
    {
        MenuKit.AddCamera(b, Palette.Ink, L.CameraPosition, L.ViewHeight, L.PixelsPerUnit);
        L.BuildCounter(b);
        L.Station(b, FlourDish, L.FlourPosition, "Sprites/Kitchen/flour_dish", L.DishSize);
        L.Station(b, EggDish, L.EggPosition, "Sprites/Kitchen/egg_dish", L.DishSize);
        L.Station(b, BreadCrumbsDish, L.PankoPosition, "Sprites/Kitchen/panko_dish", L.DishSize);
        L.Station(b, OilPot, L.NabeOilPosition, "Sprites/Kitchen/nabe", L.PotSize);
        L.TapSource(b, "butaniku_box", L.ButanikuBoxPosition, "Sprites/Kitchen/butaniku_box", L.ButanikuBoxSize, Template);
    }
}
