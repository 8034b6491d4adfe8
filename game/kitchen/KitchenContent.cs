using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>The kitchen's templates and animations: the raw cutlet, the carried ingredients, the
/// cutlet's moods and the bubbling oil.</summary>
public static class KitchenContent
{
    public const string ButanikuTemplate = "Prefabs/Butaniku";
    public const string GrabKomeTemplate = "Prefabs/GrabKome";
    public const string GrabCabbageTemplate = "Prefabs/GrabCabbage";
    public const string OtamaSoupTemplate = "Prefabs/Otama_soup";
    public const string OtamaCurryTemplate = "Prefabs/Otama_curry";

    public const string ButanikuAnimator = "Animation/Butaniku";
    public const string BubblesAnimator = "Animation/NabeOilBubbles";

    /// <summary>The cutlet's box: a little smaller than its 3.4 × 2.4 picture.</summary>
    public static readonly Vector2 ButanikuSize = new(3.2f, 2.2f);

    public static void Register(Engine engine)
    {
        var res = engine.Resources;
        res.RegisterAnimator(ButanikuAnimator, BuildButanikuAnimator);
        res.RegisterAnimator(BubblesAnimator, BuildBubblesAnimator);
        res.RegisterTemplate(ButanikuTemplate, BuildButaniku);
        res.RegisterTemplate(GrabKomeTemplate, e => Ingredient(e, "GrabKome", "Sprites/Kitchen/grab_kome", new(2f, 1.6f)));
        res.RegisterTemplate(GrabCabbageTemplate, e => Ingredient(e, "GrabCabbage", "Sprites/Kitchen/grab_cabbage", new(2f, 1.6f)));
        res.RegisterTemplate(OtamaSoupTemplate, e => Ingredient(e, "Otama_soup", "Sprites/Kitchen/otama_soup", new(2.4f, 1.6f)));
        res.RegisterTemplate(OtamaCurryTemplate, e => Ingredient(e, "Otama_curry", "Sprites/Kitchen/otama_curry", new(2.4f, 1.6f)));
        EarlyCutletContent.Register(engine);
    }

    /// <summary>A raw cutlet under a parent of its own (the parent shrinks a little in the oil).</summary>
    private static GameObject BuildButaniku(Engine engine)
    {
        var root = new GameObject("Butaniku");
        var cutlet = new GameObject("butaniku") { Tag = "Butaniku" };
        cutlet.Transform.SetParent(root.Transform);

        var body = cutlet.AddComponent<RigidBody2D>();
        body.FixedRotation = true;
        cutlet.AddTrigger(ButanikuSize);
        cutlet.AddSprite(engine.Resources, "Sprites/butaniku", PlaySceneLayout.CutletOrder);
        cutlet.AddComponent<Animator>().Controller = engine.Resources.LoadAnimator(ButanikuAnimator);

        var b = cutlet.AddComponent<Butaniku>();
        b.FlourPosition = PlaySceneLayout.FlourPosition;
        b.EggPosition = PlaySceneLayout.EggPosition;
        b.PankoPosition = PlaySceneLayout.PankoPosition;
        b.NabeOilPosition = PlaySceneLayout.NabeOilPosition;
        return root;
    }

    /// <summary>Rice, cabbage, soup or curry in the hand: carried from its creation, gone at the release.</summary>
    private static GameObject Ingredient(Engine engine, string name, string sprite, Vector2 size)
    {
        var go = new GameObject(name);
        go.AddSprite(engine.Resources, sprite, PlaySceneLayout.CarriedPropOrder);
        go.AddTrigger(size);
        var drag = go.AddComponent<DragObject>();
        drag.AdditionalObject = true;
        drag.RemoveObjAfterDrag = true;
        drag.AdditionalY = PlaySceneLayout.CarryHeight;
        drag.OrderInLayer = PlaySceneLayout.CarriedPropOrder;
        return go;
    }

    /// <summary>Size of a cutlet bobbing in the oil, over its size elsewhere: large enough to judge its
    /// doneness at a glance, filling the pot's oil (the pot shrinks the cutlet's parent to 0.9 first).</summary>
    public const float FryingScale = 1.25f;

    /// <summary>Lying still; lifted with a quick squash and held a touch larger; bobbing in the oil, shown large.</summary>
    private static AnimatorController BuildButanikuAnimator()
    {
        const float s = FryingScale;
        var pukapuka = new AnimationClip("ButanikuPukapuka", 1.6f, loop: true)
            .Key("", AnimProperty.ScaleX, Ease.EaseInOut, (0f, s), (0.8f, s * 1.035f), (1.6f, s))
            .Key("", AnimProperty.ScaleY, Ease.EaseInOut, (0f, s), (0.8f, s * 0.975f), (1.6f, s));
        return new AnimatorController("Butaniku")
            .State("ButanikuIdle", CutletIdleClip())
            .State("ButanikuDragging", CutletLiftClip())
            .State("ButanikuPukapuka", pukapuka);
    }

    /// <summary>A cutlet set down: a small settle.</summary>
    internal static AnimationClip CutletIdleClip() => new AnimationClip("ButanikuIdle", 0.12f)
        .Key("", AnimProperty.ScaleX, Ease.EaseOut, (0f, 1.04f), (0.12f, 1f))
        .Key("", AnimProperty.ScaleY, Ease.EaseOut, (0f, 0.96f), (0.12f, 1f));

    /// <summary>A cutlet lifted: a squash on pickup, then held a touch larger.</summary>
    internal static AnimationClip CutletLiftClip() => new AnimationClip("ButanikuDragging", 0.2f)
        .Key("", AnimProperty.ScaleX, Ease.EaseOut, (0f, 1f), (0.08f, 1.14f), (0.2f, 1.08f))
        .Key("", AnimProperty.ScaleY, Ease.EaseOut, (0f, 1f), (0.08f, 0.94f), (0.2f, 1.08f));

    /// <summary>Calm oil shows no bubbles; bubbling oil cycles three frames with a slow swell.</summary>
    private static AnimatorController BuildBubblesAnimator()
    {
        var calm = new AnimationClip("Idle", 0.1f)
            .Sprites("", (0f, null));
        var bubbling = new AnimationClip("Bukubuku", 0.48f, loop: true)
            .Sprites("", (0f, "Sprites/Kitchen/bubbles1"), (0.16f, "Sprites/Kitchen/bubbles2"), (0.32f, "Sprites/Kitchen/bubbles3"))
            .Key("", AnimProperty.ScaleY, Ease.EaseInOut, (0f, 1f), (0.24f, 1.04f), (0.48f, 1f));
        return new AnimatorController("NabeOilBubbles")
            .State("Idle", calm)
            .State("Bukubuku", bubbling)
            .Transition(null, "Bukubuku", "Bukubuku")
            .Transition(null, "Idle", "Idle");
    }
}

public static partial class GameContent
{
    private static partial void RegisterKitchen(Engine engine) => KitchenContent.Register(engine);
}
