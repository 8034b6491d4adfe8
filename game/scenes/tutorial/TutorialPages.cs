using System.Numerics;

namespace CutletDiner;

/// <summary>Which sprite display a page changes.</summary>
public enum TutorialSprite
{
    /// <summary>The item the hand carries (the object "object").</summary>
    Item = 0,

    /// <summary>The pointing hand itself.</summary>
    Hand = 1,

    /// <summary>The set meal laid on the tray on the serving page (the object "teishoku").</summary>
    SetMeal = 2,
}

/// <summary>The highlight ring of a page: its scale, world position and, when given, its angle about z in degrees.</summary>
public readonly record struct TutorialRing(Vector2 Scale, Vector2 Position, float? Angle = null);

/// <summary>The hand's path of a page, in world units.</summary>
public readonly record struct TutorialPath(Vector2 Start, Vector2 End);

/// <summary>A sprite a page shows on one of the displays; a null path shows nothing.</summary>
public readonly record struct TutorialSpriteChange(TutorialSprite Target, string? Path);

/// <summary>
/// What a page changes when it is turned to. Every value left null keeps what the page before
/// left: the text's position in the canvas, the instruction, the background, the ring, the hand's
/// speed and path, the hand's angle, the carried item's scale and its shift along y (added to where
/// the item stands after the hand is placed, so shifts add up from page to page).
/// </summary>
public sealed record TutorialPage(
    Vector2? TextPosition = null,
    string? Text = null,  // the instruction's key in the text tables
    string? Background = null,
    TutorialRing? Ring = null,
    float? HandSpeed = null,
    TutorialPath? Path = null,
    float? HandAngle = null,
    Vector2? ItemScale = null,
    float? ItemShift = null,
    bool? EnableHand = null,
    params TutorialSpriteChange[] Sprites);

/// <summary>Pages 2 to 12 of the tutorial; page 1 is the scene as it loads.</summary>
public static class TutorialPages
{
    /// <summary>The object that shows the finished set meal on the serving page.</summary>
    public const string SetMealObject = "teishoku";

    private static TutorialSpriteChange Item(string? path) => new(TutorialSprite.Item, path);

    private static readonly TutorialPage[] s_pages =
    [
        // 2: a rice bowl from its stack onto the tray.
        new(TextPosition: new(337f, 731f), Text: "tutorial.page2",
            Ring: new(new(3f, 1f), new(0f, 0.8f)),
            HandSpeed: 3f, Path: new(new(-2f, 1f), new(1f, 1f)), EnableHand: true,
            Sprites: [Item("Sprites/chyawan"), new(TutorialSprite.Hand, "Sprites/hand")]),
        // 3: rice from the cooker into the bowl.
        new(TextPosition: new(404f, 634f), Text: "tutorial.page3", Background: "Sprites/Tutorial/2",
            Ring: new(new(2f, 1f), new(1.5f, -1f), -80f),
            Path: new(new(1.96f, -3.18f), new(1.2f, 0f)), ItemShift: 0.5f,
            Sprites: [Item("Sprites/Tutorial/syamoji_kome")]),
        // 4: a ladle of miso soup.
        new(Text: "tutorial.page4", Background: "Sprites/Tutorial/3",
            Ring: new(new(2.3f, 1f), new(1f, -1.4f), -100f),
            Path: new(new(0.5f, -4.55f), new(1.65f, 0f)), ItemShift: 0.5f,
            Sprites: [Item("Sprites/Tutorial/otama_soup")]),
        // 5: cabbage onto the plate.
        new(Text: "tutorial.page5", Background: "Sprites/Tutorial/4",
            Ring: new(new(2.3f, 1f), new(2.14f, -1f), 95f),
            Path: new(new(2.16f, -4.3f), new(1.48f, 0.2f)), ItemScale: new(0.8f, 0.8f), ItemShift: -0.5f,
            Sprites: [Item("Sprites/Tutorial/grab_cabbage")]),
        // 6: a raw cutlet from the box into the flour.
        new(TextPosition: new(297f, 203f), Text: "tutorial.page6", Background: "Sprites/Tutorial/5",
            Ring: new(new(1f, 1f), new(-1.91f, -2.1f), 0f),
            HandSpeed: 1.5f, Path: new(new(-2.74f, -3.35f), new(-2.11f, -2.18f)), ItemShift: -0.3f,
            Sprites: [Item("Sprites/Tutorial/butaniku")]),
        // 7: from the flour into the egg.
        new(Text: "tutorial.page7",
            Ring: new(new(1.3f, 1f), new(-0.89f, -1.41f)),
            HandSpeed: 2f, Path: new(new(-2.11f, -2.18f), new(-0.27f, -2.18f)),
            Sprites: [Item("Sprites/butaniku_flour")]),
        // 8: from the egg into the bread crumbs.
        new(TextPosition: new(409f, 334f), Text: "tutorial.page8",
            Ring: new(new(1.3f, 1f), new(0.95f, -1.41f)),
            Path: new(new(-0.27f, -2.18f), new(1.57f, -2.18f)),
            Sprites: [Item("Sprites/butaniku_egg")]),
        // 9: from the bread crumbs into the oil.
        new(TextPosition: new(327f, 150f), Text: "tutorial.page9",
            Ring: new(new(1.5f, 1f), new(0.95f, -1.9f), 40f),
            Path: new(new(1.57f, -2.18f), new(-0.28f, -3.2f)),
            Sprites: [Item("Sprites/butaniku_breadCrumbs")]),
        // 10: the fried cutlet out of the pot onto the tray.
        new(TextPosition: new(224f, 650f), Text: "tutorial.page10",
            Ring: new(new(2f, 1f), new(1.1f, -0.57f), 60f),
            HandSpeed: 3f, Path: new(new(-0.28f, -3.2f), new(1.46f, 0.15f)),
            Sprites: [Item("Sprites/butaniku_kanpeki")]),
        // 11: the finished tray swiped up to the customer.
        new(TextPosition: new(257f, -150f), Text: "tutorial.page11",
            Ring: new(new(1f, 2f), new(1.8f, 1.7f), 0f),
            HandSpeed: 7f, Path: new(new(2.1f, -0.7f), new(2.5f, 3f)), HandAngle: 80f,
            Sprites: [Item(null), new(TutorialSprite.SetMeal, "Sprites/tonkatsu_teishoku")]),
        // 12: what the customers rate.
        new(TextPosition: new(220f, 366f), Text: "tutorial.page12",
            Background: "Sprites/Tutorial/6",
            Ring: new(new(2f, 1f), new(0f, 3.68f), 0f),
            EnableHand: false,
            Sprites: [new(TutorialSprite.Hand, null), new(TutorialSprite.SetMeal, null)]),
    ];

    /// <summary>The set-up of page <paramref name="page"/> (2 to 12).</summary>
    public static TutorialPage Get(int page) => s_pages[page - 2];

    /// <summary>Every instruction text the tutorial shows after its first page, in the current language.</summary>
    public static IEnumerable<string> Texts()
    {
        foreach (var p in s_pages)
            if (p.Text is { } key) yield return CutletDiner.Texts.Get(key);
    }
}
