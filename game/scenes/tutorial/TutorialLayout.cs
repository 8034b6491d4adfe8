using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The tutorial scene in the menu frame (camera at the origin, a view 10 units tall). Back to
/// front: the kitchen picture "BackImage" (7.6 × 10 units, centred on the origin), the set meal
/// "teishoku" laid over the picture's tray, the highlight ring "Circle", and the pointing hand
/// "Hand" with the carried item "object" just above its fingertip. The canvas "Canvas" holds the
/// instruction "Text", anchored at the middle of the canvas's left edge, so a page's text position
/// is the offset of the text's left end from there (192 canvas pixels to a unit); the counter
/// "Page" and a tap hint sit in the top band, over the picture's dining-room wall.
/// As loaded, the scene is page 1: the customer's order, with a still hand pointing at it.
/// </summary>
public static class TutorialLayout
{
    /// <summary>The key of the first page's instruction in the text tables.</summary>
    public const string FirstText = "tutorial.page1";
    public static readonly Vector2 FirstTextPosition = new(230f, 400f);
    public const string HintText = "tutorial.hint";

    /// <summary>Page 1's ring, around the order bubble of the customer on the right.</summary>
    public static readonly Vector2 FirstRingPosition = TutorialPicture.OrderBubbleAt;
    public static readonly Vector2 FirstRingScale = new(0.95f, 0.85f);

    /// <summary>Page 1's hand, still, its fingertip under the order bubble.</summary>
    public static readonly Vector2 FirstHandPosition = TutorialPicture.OrderBubbleAt + new Vector2(0.15f, -0.5f);

    /// <summary>Where the carried item sits from the fingertip (before the pages' shifts).</summary>
    public static readonly Vector2 ItemOffset = TutorialPicture.ItemOffset;

    /// <summary>The set meal covers the picture's tray.</summary>
    public static readonly Vector2 SetMealPosition = TutorialPicture.Tray.Centre;
    public const float SetMealScale = 0.58f;

    public const float TextSize = 56f;

    // Sorting orders, back to front.
    public const int BackOrder = 0;
    public const int SetMealOrder = 2;
    public const int RingOrder = 5;
    public const int ItemOrder = 10;
    public const int HandOrder = 11;
    private static readonly Color PanelColor = Palette.Cream.WithAlpha(0.86f);

    public static void Build(SceneBuilder b)
    {
        var res = b.Engine.Resources;
        MenuKit.AddCamera(b, Color.FromHex("#7A4A28"));

        // The controller comes first, so its every-frame step runs before the item's sizing.
        MenuKit.AddController<Tutorial>(b);

        b.Root("BackImage").AddSprite(res, "Sprites/Tutorial/1", BackOrder);

        var meal = b.Root(TutorialPages.SetMealObject);
        meal.Transform.Position = new Vector3(SetMealPosition, 0f);
        meal.Transform.LocalScale = new Vector3(SetMealScale, SetMealScale, 1f);
        meal.AddComponent<SpriteRenderer>().SortingOrder = SetMealOrder;

        var ring = b.Root("Circle");
        ring.Transform.Position = new Vector3(FirstRingPosition, 0f);
        ring.Transform.LocalScale = new Vector3(FirstRingScale, 1f);
        ring.AddSprite(res, "Sprites/Tutorial/ring", RingOrder);

        var hand = b.Root("Hand");
        hand.Transform.Position = new Vector3(FirstHandPosition, 0f);
        hand.AddSprite(res, "Sprites/hand", HandOrder);
        var item = SceneBuilder.Child(hand, "object");
        item.Transform.LocalPosition = new Vector3(ItemOffset, 0f);
        item.AddComponent<SpriteRenderer>().SortingOrder = ItemOrder;
        item.AddComponent<CarriedItemSize>();

        BuildCanvas(b);
    }

    private static void BuildCanvas(SceneBuilder b)
    {
        var canvas = MenuKit.AddCanvas(b);

        var panel = SceneBuilder.Child(canvas, "TextPanel");
        var panelRect = panel.AddComponent<UIRect>();
        panelRect.Anchor = new Vector2(0f, 0.5f);
        panelRect.Pivot = new Vector2(0f, 0.5f);
        panel.AddComponent<UIImage>().Color = PanelColor;
        var backing = panel.AddComponent<TextBacking>();

        var text = canvas.AddUiText("Text", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), FirstTextPosition, new Vector2(1040f, 420f), "", TextSize, TextAlign.Left).Localize(FirstText);
        backing.text = text;

        canvas.AddUiText("Hint", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(36f, -22f), new Vector2(520f, 80f), "", 40f, TextAlign.Left).Localize(HintText);
        canvas.AddUiText("Page", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-36f, -18f), new Vector2(260f, 88f), "1/12", 52f, TextAlign.Right);

        // Never drawn: holds every page's text so the font's glyphs are made while the scene loads
        // rather than at the first press that shows them.
        var glyphs = canvas.AddUiText("Glyphs", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One, Texts.Get(FirstText) + string.Concat(TutorialPages.Texts()), TextSize, TextAlign.Left);
        glyphs.Enabled = false;
    }


    internal static void RegisterContent(Engine engine) => engine.Scenes.Register(Scenes.Tutorial, Build);
}

public static partial class GameContent
{
    private static partial void RegisterTutorialScene(Engine engine) => TutorialLayout.RegisterContent(engine);
}
