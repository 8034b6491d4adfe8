using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The customers' templates and animations: the four kinds of customer, the rating flower and
/// the anger mark, and the animation controllers of legs, eating hand, heart, order bubble,
/// rating bubble, petals and anger mark. The settings per kind are explained in docs/TUNING.md.
/// </summary>
public static class CustomerContent
{
    public const string ManTemplate = "Prefabs/Char/Man";
    public const string WomanTemplate = "Prefabs/Char/Woman";
    public const string OjisanTemplate = "Prefabs/Char/Ojisan";
    public const string Boss1Template = "Prefabs/Char/Boss1";
    public const string FlowerTemplate = "Prefabs/Flower";
    public const string OkoMotionTemplate = "Prefabs/OkoMotion";

    public const string HeartAnimator = "Animation/Char/heart";
    public const string OrderBubbleAnimator = "Animation/Char/hukidashi";
    public const string EmoteTextAnimator = "Animation/EmoteText";
    public const string PetalAnimator = "Animation/Effects/petal";
    public const string OkoLeftAnimator = "Animation/Effects/oko_left";
    public const string OkoRightAnimator = "Animation/Effects/oko_right";

    public static string LegsAnimator(string charName) => "Animation/Char/" + charName + "_ashi";

    public static string EatHandAnimator(string charName) => "Animation/Char/" + charName + "_hand";

    /// <summary>Settings of one kind of customer.</summary>
    public sealed record Kind(
        string CharName,
        float WalkSpeed,
        float SatisfactionWaitTime,
        float DisSatisfactionWaitTime,
        int OrderMenuCount,
        bool HasArm,
        float BodyHeight,
        float BodyWidth);

    /// <summary>Where every customer goes when it leaves: out through the open front and off the
    /// top right of the screen, mirroring the way in from (0, 50).</summary>
    public static readonly Vector2 ExitPosition = new(25.6f, 50f);

    public static readonly Kind Man = new("man", 9f, 30f, 20f, 1, true, 3f, 3.2f);
    public static readonly Kind Woman = new("woman", 9f, 30f, 18f, 1, false, 3f, 3.2f);
    public static readonly Kind Ojisan = new("ojisan", 7.5f, 26f, 16f, 1, true, 3f, 3.4f);
    public static readonly Kind Boss = new("boss1", 6f, 48f, 24f, 2, true, 3.8f, 4.4f);

    /// <summary>Scale of the order bubble (the picture in it is scaled by its menu on top of this).</summary>
    public const float OrderBubbleScale = 1.5f;

    /// <summary>Size of the balloon against its picture's own size.</summary>
    public const float BalloonScale = 1.15f;

    /// <summary>The set meal's picture keeps the scale it has in the template.</summary>
    public const float TeishokuOrderScale = 0.4f;

    /// <summary>Where the heart of a rating starts, relative to the customer's table position.</summary>
    public static readonly Vector2 HeartStart = new(0f, 3.2f);

    public static void Register(Engine engine)
    {
        var res = engine.Resources;
        foreach (var kind in new[] { Man, Woman, Ojisan, Boss })
        {
            var k = kind;
            res.RegisterAnimator(LegsAnimator(k.CharName), () => BuildLegs(k.CharName));
            res.RegisterAnimator(EatHandAnimator(k.CharName), () => BuildEatHand(k));
        }
        res.RegisterAnimator(HeartAnimator, BuildHeart);
        res.RegisterAnimator(OrderBubbleAnimator, BuildOrderBubble);
        res.RegisterAnimator(EmoteTextAnimator, BuildEmoteText);
        res.RegisterAnimator(PetalAnimator, BuildPetal);
        res.RegisterAnimator(OkoLeftAnimator, () => BuildOko("Left", -1f));
        res.RegisterAnimator(OkoRightAnimator, () => BuildOko("Right", 1f));

        res.RegisterTemplate(ManTemplate, e => BuildCustomer<CutletDiner.Man>(e, "Man", Man));
        res.RegisterTemplate(WomanTemplate, e => BuildCustomer<CutletDiner.Woman>(e, "Woman", Woman));
        res.RegisterTemplate(OjisanTemplate, e => BuildCustomer<CutletDiner.Ojisan>(e, "Ojisan", Ojisan));
        res.RegisterTemplate(Boss1Template, e => BuildCustomer<CutletDiner.Boss1>(e, "Boss1", Boss));
        res.RegisterTemplate(FlowerTemplate, BuildFlower);
        res.RegisterTemplate(OkoMotionTemplate, BuildOkoMotion);
    }

    // ---- Templates -----------------------------------------------------------------------

    private static GameObject BuildCustomer<T>(Engine engine, string name, Kind kind) where T : Customer, new()
    {
        var res = engine.Resources;
        var root = new GameObject(name) { Tag = "Customer" };
        var customer = root.AddComponent<T>();
        customer.WalkSpeed = kind.WalkSpeed;
        customer.ExitPosition = ExitPosition;
        customer.OrderMenuCount = kind.OrderMenuCount;
        customer.HideOrderTime = 5f;

        // The tray is served when it touches this box; it passes through rather than bouncing off.
        var box = root.AddTrigger(new Vector2(kind.BodyWidth - 0.4f, kind.BodyHeight + 1.6f));
        box.Offset = new Vector2(0f, kind.BodyHeight / 2f - 0.8f);

        // The boss stands right of his table's spot; his heart and bubble keep to the table.
        var bossShift = kind == Boss ? -1.5f : 0f;

        var legs = Child(root, "ashi", Vector2.Zero);
        legs.AddSprite(res, "Sprites/Char/" + kind.CharName + "_ashi", PlaySceneLayout.LegsOrder);
        legs.AddComponent<Animator>().Controller = res.LoadAnimator(LegsAnimator(kind.CharName));

        var body = Child(root, "body", Vector2.Zero);
        body.AddSprite(res, "Sprites/Char/" + kind.CharName + "_body_smile", PlaySceneLayout.BodyOrder);

        if (kind.HasArm)
        {
            var arm = Child(root, "arm", new Vector2(-kind.BodyWidth * 0.28f, kind.BodyHeight * 0.42f));
            arm.AddSprite(res, "Sprites/Char/" + kind.CharName + "_arm", PlaySceneLayout.ArmOrder);
        }

        var hand = Child(root, "eat_hand", EatHandRest(kind));
        var handSprite = hand.AddSprite(res, "Sprites/Char/" + kind.CharName + "_hand", PlaySceneLayout.LegsOrder);
        handSprite.Color = new Color(1f, 1f, 1f, 0f);
        hand.AddComponent<Animator>().Controller = res.LoadAnimator(EatHandAnimator(kind.CharName));
        hand.AddComponent<CustomerEventHandler>().target = root;

        // The bubble floats up and right of the head; the boss, broad and standing further right,
        // has it on his left, mirrored, so that it stays on screen at the last table.
        var bubbleX = kind == Boss ? -1.6f : 1.9f;
        // The order picture's scale is fixed per menu, so the bubble is scaled up to make the
        // picture readable, and its balloon drawn on a child scaled back.
        var bubble = Child(root, "hukidashi", new Vector2(bubbleX, kind.BodyHeight + 2.1f));
        bubble.Transform.LocalScale = new Vector3(OrderBubbleScale, OrderBubbleScale, 1f);
        bubble.AddComponent<Animator>().Controller = res.LoadAnimator(OrderBubbleAnimator);
        bubble.AddComponent<CalmMotion>();
        var balloon = Child(bubble, "balloon", Vector2.Zero);
        balloon.Transform.LocalScale = new Vector3(BalloonScale / OrderBubbleScale, BalloonScale / OrderBubbleScale, 1f);
        balloon.AddSprite(res, "Sprites/Char/hukidashi", PlaySceneLayout.OrderBubbleOrder).FlipX = kind == Boss;
        var order = Child(bubble, "order", new Vector2(0f, 0.12f));
        order.Transform.LocalScale = new Vector3(TeishokuOrderScale, TeishokuOrderScale, 1f);
        order.AddComponent<SpriteRenderer>().SortingOrder = PlaySceneLayout.OrderPictureOrder;

        var heartHolder = Child(root, "HeartAnimation", new Vector2(HeartStart.X + bossShift, HeartStart.Y));
        var heart = Child(heartHolder, "heart", Vector2.Zero);
        heart.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        heart.AddSprite(res, "Sprites/Char/heart", PlaySceneLayout.HeartOrder);
        heart.AddComponent<Animator>().Controller = res.LoadAnimator(HeartAnimator);
        heart.AddComponent<CustomerEventHandler>().target = root;

        BuildGauge(res, root, kind);
        return root;
    }

    private static Vector2 EatHandRest(Kind kind) => new(kind.BodyWidth * 0.17f, kind.BodyHeight * 0.3f);

    private static void BuildGauge(Resources res, GameObject root, Kind kind)
    {
        var gauge = Child(root, "Guage", new Vector2(0f, kind.BodyHeight + 0.35f));
        gauge.AddSprite(res, "Sprites/Char/guage_frame", PlaySceneLayout.GaugeFrameOrder);
        var patience = gauge.AddComponent<HPBar>();
        patience.SatisfactionWaitTime = kind.SatisfactionWaitTime;
        patience.DisSatisfactionWaitTime = kind.DisSatisfactionWaitTime;
        patience.MessageObj = root;

        var slider = Child(gauge, "Slider", Vector2.Zero);
        var bar = slider.AddComponent<UISlider>();
        bar.MinValue = 0f;
        bar.MaxValue = 1f;
        bar.Value = 1f;
        var area = Child(slider, "Fill Area", new Vector2(-1.22f, 0f));
        var fill = Child(area, "Fill", Vector2.Zero);
        var fillSprite = fill.AddSprite(res, "Sprites/Char/guage_fill", PlaySceneLayout.GaugeFillOrder);
        fillSprite.Color = Color.FromHex("#6CC24A");
        slider.AddComponent<WorldGaugeFill>();
    }

    private static GameObject BuildFlower(Engine engine)
    {
        var res = engine.Resources;
        // Gone after five seconds, and nothing refers to it then: the next rating's flower is made from it again.
        var root = new GameObject("Flower") { ReuseCopies = true };
        root.AddComponent<FlowerMotion>();
        root.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        for (var n = 1; n <= 10; n++)
        {
            var name = n.ToString(CultureInfo.InvariantCulture);
            var petal = Child(root, name, Vector2.Zero);
            petal.Transform.LocalEulerAngles = new Vector3(0f, 0f, (n - 1) * 36f);
            petal.Transform.LocalScale = new Vector3(0f, 0f, 1f);
            petal.AddSprite(res, "Sprites/Effects/petal" + name, PlaySceneLayout.FlowerOrder);
            petal.AddComponent<Animator>().Controller = res.LoadAnimator(PetalAnimator);
        }
        var centre = Child(root, "center", Vector2.Zero);
        centre.AddSprite(res, "Sprites/Effects/flower_center", PlaySceneLayout.FlowerOrder + 1);
        return root;
    }

    private static GameObject BuildOkoMotion(Engine engine)
    {
        var res = engine.Resources;
        // Leaves with its customer; the next angry customer's mark is made from it again.
        var root = new GameObject("OkoMotion") { ReuseCopies = true };
        root.AddComponent<OkoMotion>();
        // The mark sits at the temple, up and right of the customer's origin at the hips.
        var left = Child(root, "left", new Vector2(1.05f, 2.55f));
        left.AddSprite(res, "Sprites/Effects/oko_left", PlaySceneLayout.AngerOrder);
        left.AddComponent<Animator>().Controller = res.LoadAnimator(OkoLeftAnimator);
        var right = Child(root, "right", new Vector2(1.15f, 2.55f));
        right.AddSprite(res, "Sprites/Effects/oko_right", PlaySceneLayout.AngerOrder);
        right.AddComponent<Animator>().Controller = res.LoadAnimator(OkoRightAnimator);
        return root;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 local)
    {
        var go = SceneBuilder.Child(parent, name);
        go.Transform.LocalPosition = new Vector3(local, 0f);
        return go;
    }


    // ---- Animations ----------------------------------------------------------------------

    private static Keyframe K(float t, float v, Ease ease = Ease.Linear) => new(t, v, ease);

    private static AnimationCurve C(string path, AnimProperty property, params Keyframe[] keys) => new(path, property, keys);

    private static AnimatorController BuildLegs(string charName)
    {
        var stand = "Sprites/Char/" + charName + "_ashi";
        var idle = new AnimationClip("Idle", 1f, loop: true).Sprites("", (0f, stand));
        var walk = new AnimationClip("Walk", 0.36f, loop: true)
            .Sprites("", (0f, stand + "_walk1"), (0.18f, stand + "_walk2"));
        return new AnimatorController(charName + "_ashi").State("Idle", idle).State("Walk", walk);
    }

    /// <summary>The hand lifts three bites to the mouth, then fades; the last frame says "OnEndEat".</summary>
    private static AnimatorController BuildEatHand(Kind kind)
    {
        var restAt = EatHandRest(kind);
        var rest = new AnimationClip("Rest", 0.1f).Key("", AnimProperty.ColorA, (0f, 0f));
        const float bite = 0.75f;
        const float length = bite * 3 + 0.3f;
        var y = new List<Keyframe>();
        var rot = new List<Keyframe>();
        for (var i = 0; i < 3; i++)
        {
            var t = i * bite;
            y.Add(K(t, restAt.Y, Ease.EaseOut));
            y.Add(K(t + 0.35f, restAt.Y + kind.BodyHeight * 0.3f, Ease.EaseIn));
            y.Add(K(t + bite, restAt.Y));
            rot.Add(K(t, 0f, Ease.EaseOut));
            rot.Add(K(t + 0.35f, 18f, Ease.EaseIn));
            rot.Add(K(t + bite, 0f));
        }
        var eat = new AnimationClip("Eat", length)
            .Curve(new AnimationCurve("", AnimProperty.ColorA, [K(0f, 1f), K(length - 0.3f, 1f), K(length, 0f)]))
            .Curve(new AnimationCurve("", AnimProperty.PositionY, [.. y]))
            .Curve(new AnimationCurve("", AnimProperty.RotationZ, [.. rot]))
            .Message(length, "OnEndEat");
        return new AnimatorController(kind.CharName + "_hand").State("Rest", rest).State("Eat", eat);
    }

    /// <summary>The heart pops over the customer and flies to the play-result bar, one clip per
    /// table, ending with "OnEndEmote"; the broken heart shakes and drops, ending with "OnHeartBreakEnd".</summary>
    private static AnimatorController BuildHeart()
    {
        var controller = new AnimatorController("heart");
        controller.State("Hidden", new AnimationClip("Hidden", 0.1f)
            .Key("", AnimProperty.ScaleX, (0f, 0f)).Key("", AnimProperty.ScaleY, (0f, 0f)));

        var target = PlaySceneLayout.ResultBarWorldPosition;
        for (var table = 1; table <= 4; table++)
        {
            var from = PlaySceneLayout.TablePositions[table - 1] + HeartStart;
            var to = target - from;
            var name = "HeartMove" + table.ToString(CultureInfo.InvariantCulture);
            var clip = new AnimationClip(name, 1.6f)
                .Sprites("", (0f, "Sprites/Char/heart"))
                .Curve(C("", AnimProperty.ColorA, K(0f, 1f)))
                .Curve(C("", AnimProperty.ScaleX, K(0f, 0f, Ease.EaseOut), K(0.14f, 1.5f, Ease.EaseOut), K(0.24f, 0.9f, Ease.EaseOut), K(0.34f, 1.1f, Ease.EaseInOut), K(0.6f, 1.1f, Ease.EaseIn), K(1.6f, 0.4f)))
                .Curve(C("", AnimProperty.ScaleY, K(0f, 0f, Ease.EaseOut), K(0.14f, 1.1f, Ease.EaseOut), K(0.24f, 1.3f, Ease.EaseOut), K(0.34f, 1.1f, Ease.EaseInOut), K(0.6f, 1.1f, Ease.EaseIn), K(1.6f, 0.4f)))
                .Curve(C("", AnimProperty.PositionX, K(0f, 0f), K(0.6f, 0f, Ease.EaseInOut), K(1.5f, to.X)))
                .Curve(C("", AnimProperty.PositionY, K(0f, 0f, Ease.EaseOut), K(0.3f, 0.5f), K(0.6f, 0.5f, Ease.EaseInOut), K(1.5f, to.Y)))
                .Message(1.6f, "OnEndEmote");
            controller.State(name, clip);
        }

        var breakClip = new AnimationClip("HeartBreak", 1.7f)
            .Sprites("", (0f, "Sprites/Char/heart"), (0.45f, "Sprites/Char/heart_broken"))
            .Curve(C("", AnimProperty.ColorA, K(0f, 1f), K(1.1f, 1f, Ease.EaseIn), K(1.6f, 0f)))
            .Curve(C("", AnimProperty.ScaleX, K(0f, 0f, Ease.EaseOut), K(0.14f, 1.5f, Ease.EaseOut), K(0.24f, 0.9f, Ease.EaseOut), K(0.34f, 1.2f), K(0.45f, 1.2f, Ease.EaseOut), K(0.55f, 1.4f, Ease.EaseOut), K(0.65f, 1.2f)))
            .Curve(C("", AnimProperty.ScaleY, K(0f, 0f, Ease.EaseOut), K(0.14f, 1.1f, Ease.EaseOut), K(0.24f, 1.3f, Ease.EaseOut), K(0.34f, 1.2f), K(0.45f, 1.2f, Ease.EaseOut), K(0.55f, 0.9f, Ease.EaseOut), K(0.65f, 1.2f)))
            .Curve(C("", AnimProperty.RotationZ, K(0.45f, 0f), K(0.55f, 14f), K(0.65f, -12f), K(0.75f, 9f), K(0.85f, -6f), K(0.95f, 0f)))
            .Curve(C("", AnimProperty.PositionY, K(0f, 0f, Ease.EaseOut), K(0.3f, 0.5f), K(1.0f, 0.5f, Ease.EaseIn), K(1.6f, -0.7f)))
            .Message(1.7f, "OnHeartBreakEnd");
        controller.State("HeartBreak", breakClip);
        return controller;
    }

    /// <summary>The order bubble bobs gently while it waits.</summary>
    private static AnimatorController BuildOrderBubble()
    {
        var bob = new AnimationClip("Bob", 2f, loop: true)
            .Curve(C("", AnimProperty.ScaleX, K(0f, 1f, Ease.EaseInOut), K(1f, 1.03f, Ease.EaseInOut), K(2f, 1f)))
            .Curve(C("", AnimProperty.ScaleY, K(0f, 1f, Ease.EaseInOut), K(1f, 0.97f, Ease.EaseInOut), K(2f, 1f)));
        return new AnimatorController("hukidashi").State("Bob", bob);
    }

    /// <summary>The rating word pops in with a squash and stretch, stays, and shrinks away;
    /// its marks show the word and backing at the start and hide them at the end.</summary>
    private static AnimatorController BuildEmoteText()
    {
        var clip = new AnimationClip("EmoteText", 1.8f)
            .Curve(C("", AnimProperty.ScaleX, K(0f, 0.2f, Ease.EaseOut), K(0.12f, 1.25f, Ease.EaseOut), K(0.22f, 0.92f, Ease.EaseOut), K(0.32f, 1f), K(1.55f, 1f, Ease.EaseIn), K(1.8f, 0.6f)))
            .Curve(C("", AnimProperty.ScaleY, K(0f, 0.2f, Ease.EaseOut), K(0.12f, 0.85f, Ease.EaseOut), K(0.22f, 1.1f, Ease.EaseOut), K(0.32f, 1f), K(1.55f, 1f, Ease.EaseIn), K(1.8f, 0.6f)))
            .Message(0f, "OnEmoteStart")
            .Message(1.8f, "OnEmoteEnd");
        return new AnimatorController("EmoteText").State("EmoteText", clip);
    }

    /// <summary>A petal unfolds with an overshoot, then sways.</summary>
    private static AnimatorController BuildPetal()
    {
        var bud = new AnimationClip("Bud", 0.1f).Key("", AnimProperty.ScaleX, (0f, 0f)).Key("", AnimProperty.ScaleY, (0f, 0f));
        var open = new AnimationClip("Huwahuwa", 5f)
            .Curve(C("", AnimProperty.ScaleX, K(0f, 0f, Ease.EaseOut), K(0.25f, 1.15f, Ease.EaseOut), K(0.4f, 1f)))
            .Curve(C("", AnimProperty.ScaleY, K(0f, 0f, Ease.EaseOut), K(0.25f, 1.2f, Ease.EaseOut), K(0.4f, 1f, Ease.EaseInOut),
                K(1.2f, 0.9f, Ease.EaseInOut), K(2f, 1f, Ease.EaseInOut), K(2.8f, 0.9f, Ease.EaseInOut), K(3.6f, 1f, Ease.EaseInOut), K(4.4f, 0.9f, Ease.EaseInOut), K(5f, 1f)));
        return new AnimatorController("petal").State("Bud", bud).State("Huwahuwa", open);
    }

    /// <summary>One half of the anger mark throbs outward.</summary>
    private static AnimatorController BuildOko(string state, float side)
    {
        var still = new AnimationClip("Still", 0.1f);
        var throb = new AnimationClip(state, 0.5f, loop: true)
            .Curve(C("", AnimProperty.ScaleX, K(0f, 1f, Ease.EaseOut), K(0.15f, 1.3f, Ease.EaseIn), K(0.5f, 1f)))
            .Curve(C("", AnimProperty.ScaleY, K(0f, 1f, Ease.EaseOut), K(0.15f, 1.3f, Ease.EaseIn), K(0.5f, 1f)))
            .Curve(C("", AnimProperty.RotationZ, K(0f, 0f, Ease.EaseOut), K(0.15f, 8f * side, Ease.EaseIn), K(0.5f, 0f)));
        return new AnimatorController("oko_" + state).State("Still", still).State(state, throb);
    }
}

public static partial class GameContent
{
    private static partial void RegisterCustomers(Engine engine) => CustomerContent.Register(engine);
}
