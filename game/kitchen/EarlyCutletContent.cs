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
        var idle = new AnimationClip("ButanikuIdle", 0.12f)
            .Key("", AnimProperty.ScaleX, Ease.EaseOut, (0f, 1.04f), (0.12f, 1f))
            .Key("", AnimProperty.ScaleY, Ease.EaseOut, (0f, 0.96f), (0.12f, 1f));
        return new AnimatorController("butaniku1")
            .State("ButanikuIdle", idle)
            .State("ButanikuDragging", Lift())
            .Transition(null, "ButanikuIdle", "Idle");
    }

    /// <summary>A squash on pickup, then held a touch larger.</summary>
    private static AnimationClip Lift() => new AnimationClip("ButanikuDragging", 0.2f)
        .Key("", AnimProperty.ScaleX, Ease.EaseOut, (0f, 1f), (0.08f, 1.14f), (0.2f, 1.08f))
        .Key("", AnimProperty.ScaleY, Ease.EaseOut, (0f, 1f), (0.08f, 0.94f), (0.2f, 1.08f));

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
            .State("ButanikuDragging", Lift());
    }

    private static void BuildScene(SceneBuilder b)
    {
        var res = b.Engine.Resources;

        MenuKit.AddCamera(b, Palette.Ink, L.CameraPosition, L.ViewHeight, L.PixelsPerUnit);

        var counter = b.Root("kitchen_counter");
        counter.Transform.Position = new Vector3(L.CounterPosition, 0f);
        counter.AddSprite(res, "Sprites/Kitchen/counter", L.CounterOrder);

        Station(b, FlourDish, L.FlourPosition, "Sprites/Kitchen/flour_dish", L.DishSize);
        Station(b, EggDish, L.EggPosition, "Sprites/Kitchen/egg_dish", L.DishSize);
        Station(b, BreadCrumbsDish, L.PankoPosition, "Sprites/Kitchen/panko_dish", L.DishSize);
        Station(b, OilPot, L.NabeOilPosition, "Sprites/Kitchen/nabe", L.PotSize);

        var box = b.Root("butaniku_box");
        box.Transform.Position = new Vector3(L.ButanikuBoxPosition, 0f);
        box.AddSprite(res, "Sprites/Kitchen/butaniku_box", L.StationOrder);
        box.AddTrigger(new Vector2(4f, 3f));
        var source = box.AddComponent<CreateTappedObject>();
        source.CreateObject = Template;
        source.isPlayGrabSound = true;
        source.InitPosition = L.ButanikuBoxPosition;
    }

    private static void Station(SceneBuilder b, string name, Vector2 at, string sprite, Vector2 size)
    {
        var go = b.Root(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddSprite(b.Engine.Resources, sprite, L.StationOrder);
        go.AddTrigger(size);
    }
}
