using System.Numerics;

namespace CutletDiner;

/// <summary>
/// Where things stand on the tutorial's kitchen pictures (world units; the pictures are centred on
/// the origin, 7.6 x 10 units at 100 pixels per unit), laid out from the pages' fixed paths and
/// rings: every station sits where the carried item of its step starts or ends (the item rides
/// <see cref="ItemOffset"/> from the hand's fingertip plus the pages' shifts), the egg and crumb
/// dishes under the rings of their pages, and the customers above the instruction texts that talk
/// about them. The tutorial scene carries its item by this offset and the asset generator draws the
/// pictures from these points, so this file is compiled into both.
/// </summary>
public static class TutorialPicture
{
    /// <summary>Where the carried item sits from the hand's fingertip, before the pages' shifts:
    /// up and to the left, where the hand (which points left) points at it.</summary>
    public static readonly Vector2 ItemOffset = new(-0.4f, 0.45f);

    /// <summary>A station: its picture's centre and its drawing scale (of the play scene's 50 px per unit picture).</summary>
    public readonly record struct Station(string Sprite, Vector2 Centre, float Scale);

    // The dining strip: three customers at their tables. The one on the right orders (page 1), is
    // served by the swipe toward the top right (page 11) and rated beside the ring of page 12.
    public static readonly Vector2 WomanAt = new(-2.75f, 3.9f);
    public static readonly Vector2 OjisanAt = new(-1.6f, 3.9f);
    public static readonly Vector2 ManAt = new(1.85f, 3.9f);
    public const float TableDrop = 0.9f;
    public static readonly Vector2 OrderBubbleAt = new(0.85f, 4.3f);
    public static readonly Vector2 RatingAt = new(0.25f, 3.75f);

    // The dish stacks and the tray.
    public static readonly Station ChyawanStack = new("Sprites/Kitchen/chyawan_stack", new(-2.4f, 1.4f), 0.7f);
    public static readonly Station OwanStack = new("Sprites/Kitchen/owan_stack", new(-2.9f, 0.45f), 0.7f);
    public static readonly Station SaraStack = new("Sprites/Kitchen/sara_stack", new(-1.85f, 0.45f), 0.7f);
    public static readonly Station Tray = new("Sprites/Kitchen/obon", new(1.1f, 1.05f), 0.8f);

    // The dishes on the tray, where the steps fill them.
    public static readonly Vector2 RiceBowlOnTray = new(0.65f, 1.15f);
    public static readonly Vector2 SoupBowlOnTray = new(1.55f, 1.4f);
    public static readonly Vector2 PlateOnTray = new(1.15f, 0.65f);
    public const float DishScale = 0.62f;

    // The breading dishes in a row, under the rings of pages 7 and 8.
    public static readonly Station FlourDish = new("Sprites/Kitchen/flour_dish", new(-2.6f, -1.45f), 0.6f);
    public static readonly Station EggDish = new("Sprites/Kitchen/egg_dish", new(-0.85f, -1.45f), 0.6f);
    public static readonly Station PankoDish = new("Sprites/Kitchen/panko_dish", new(1.0f, -1.45f), 0.6f);

    // The sources and the oil pot.
    public static readonly Station PorkBox = new("Sprites/Kitchen/butaniku_box", new(-2.72f, -2.85f), 0.58f);
    public static readonly Station Nabe = new("Sprites/Kitchen/nabe", new(-0.7f, -2.75f), 0.5f);
    public static readonly Station RiceCooker = new("Sprites/Kitchen/rice_cooker", new(1.8f, -2.5f), 0.58f);
    public static readonly Station SoupPot = new("Sprites/Kitchen/soup_pot", new(0.5f, -3.5f), 0.58f);
    public static readonly Station CabbageBin = new("Sprites/Kitchen/cabbage_bin", new(1.9f, -3.62f), 0.58f);
    public static readonly Station CurryPot = new("Sprites/Kitchen/curry_pot", new(-1.75f, -4.25f), 0.58f);

    /// <summary>Every station drawn on the kitchen part of the pictures.</summary>
    public static readonly Station[] Stations =
    [
        ChyawanStack, OwanStack, SaraStack, Tray, FlourDish, EggDish, PankoDish,
        PorkBox, Nabe, RiceCooker, SoupPot, CabbageBin, CurryPot,
    ];
}
