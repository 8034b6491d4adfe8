using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The dining half of the play scene (y from 18 to 38.4) and the HUD. Four tables stand in a row;
/// the far side of the room is the shop's open front, so the customers, who come in from the
/// street above the top left, walk in under its noren and over its sill, stand behind their table
/// and leave the same way toward the top right. The HUD keeps the top band: the remaining time on the left, the play-result bar in
/// the middle, room for the pause button on the right.
/// </summary>
public static partial class PlaySceneLayout
{
    public static readonly Vector2 DiningFloorPosition = new(12.8f, 28.2f);

    /// <summary>The sill of the open front (its line on the backdrop, "Sprites/Dining/floor"): above
    /// it the street, below it the floor of the room.</summary>
    public const float EntranceSillY = 31.8f;

    /// <summary>The open front between its two door posts, in world x: customers walk in and out
    /// only through here.</summary>
    public const float EntranceLeft = 1.12f;
    public const float EntranceRight = 24.48f;

    /// <summary>The open front's lintel, noren and lanterns hang from the top of the backdrop.</summary>
    public static readonly Vector2 EntrancePosition = new(12.8f, 36f);

    /// <summary>A table's picture sits this far from its table position, so that its top lies under the delivered tray.</summary>
    public static readonly Vector2 TableSpriteOffset = new(0f, -0.6f);

    /// <summary>Where the rating bubble shows its word: over the customers' heads.</summary>
    public static readonly Vector2 EmoteTextPosition = new(12.8f, 32.6f);

    // HUD, in canvas pixels (1280 x 1920, origin bottom left; 50 px to a world unit).
    public const float HudBandHeight = 160f;
    public static readonly Vector2 TimePanelCenter = new(185f, 1840f);
    public static readonly Vector2 TimePanelSize = new(300f, 120f);
    public static readonly Vector2 ResultBarCenter = new(700f, 1840f);
    public static readonly Vector2 ResultBarSize = new(620f, 56f);
    public static readonly Vector2 ResultBarFillSize = new(600f, 40f);
    public static readonly Vector2 FinishCenter = new(640f, 1100f);

    /// <summary>The finish label's lettering (with an English variant).</summary>
    public const string FinishSprite = "Sprites/text/finish";

    /// <summary>The play-result bar's centre in world units: where the hearts of the ratings fly to.</summary>
    public static Vector2 ResultBarWorldPosition => ResultBarCenter / PixelsPerUnit;

    // Sorting orders of the dining floor, back to front. The delivered tray (orders 7 to 9) lies
    // on a table; the eating hand comes forward to 3 while eating.
    public const int DiningFloorOrder = -20;
    public const int LegsOrder = 0;
    public const int BodyOrder = 1;
    public const int ArmOrder = 2;
    /// <summary>Over the customers' bodies, so one walking in from the street is behind the door
    /// frame until it steps in; under their patience gauges.</summary>
    public const int EntranceOrder = 3;
    public const int TableOrder = 4;
    public const int GaugeFrameOrder = 5;
    public const int GaugeFillOrder = 6;
    public const int OrderBubbleOrder = 13;
    public const int OrderPictureOrder = 14;
    public const int AngerOrder = 15;
    public const int FlowerOrder = 16;
    public const int HeartOrder = 20;
    public const int EmoteBackOrder = 30;
    public const int EmoteWordOrder = 31;

    private static partial void BuildDining(SceneBuilder b)
    {
        var floor = b.Root("dining_floor");
        floor.Transform.Position = new Vector3(DiningFloorPosition, 0f);
        floor.AddSprite(b.Engine.Resources, "Sprites/Dining/floor", DiningFloorOrder);
        var entrance = b.Root("dining_entrance");
        entrance.Transform.Position = new Vector3(EntrancePosition, 0f);
        entrance.AddSprite(b.Engine.Resources, "Sprites/Dining/entrance", EntranceOrder);

        for (var i = 0; i < TablePositions.Length; i++)
        {
            var table = b.Root("table" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            table.Transform.Position = new Vector3(TablePositions[i] + TableSpriteOffset, 0f);
            table.AddSprite(b.Engine.Resources, "Sprites/Dining/table", TableOrder);
        }

        var spawner = b.Root("CustomerController").AddComponent<CustomerController>();
        spawner.TablePosition1 = TablePositions[0];
        spawner.TablePosition2 = TablePositions[1];
        spawner.TablePosition3 = TablePositions[2];
        spawner.TablePosition4 = TablePositions[3];

        BuildEmoteText(b);

        b.Root("PlayTimeController").AddComponent<PlayTimeController>();
    }

    private static void BuildEmoteText(SceneBuilder b)
    {
        var bubble = b.Root("EmoteText");
        bubble.Transform.Position = new Vector3(EmoteTextPosition, 0f);
        bubble.AddComponent<EmoteText>();

        var back = SceneBuilder.Child(bubble, "blackBack");
        // a warm glow, not a dark smudge: the word is its own badge
        back.AddSprite(b.Engine.Resources, "Sprites/UI/rating_glow", EmoteBackOrder);

        var word = SceneBuilder.Child(bubble, "text");
        word.AddComponent<SpriteRenderer>().SortingOrder = EmoteWordOrder;
        word.AddComponent<Animator>().Controller = b.Engine.Resources.LoadAnimator(CustomerContent.EmoteTextAnimator);
        word.AddComponent<EmoteTextEventHandler>().target = bubble;
    }

    private static partial void BuildHud(SceneBuilder b)
    {
        var canvasObject = MenuKit.AddCanvas(b);
        var res = b.Engine.Resources;

        var panel = canvasObject.AddUiChild("TimePanel", Vector2.Zero, new Vector2(0.5f, 0.5f), TimePanelCenter, TimePanelSize);
        panel.AddComponent<UIImage>().Sprite = res.LoadSprite("Sprites/UI/timer_panel");
        var time = panel.AddUiChild("RemainingTimeText", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(34f, 0f), new Vector2(200f, 100f));
        var timeText = time.AddComponent<UIText>();
        timeText.Text = "180";
        timeText.FontSize = 64f;
        timeText.Color = Palette.Ink;
        timeText.Alignment = TextAlign.Center;

        // The play-result bar that the customers fill; the result scene scores it.
        var bar = canvasObject.AddUiChild("Slider", Vector2.Zero, new Vector2(0.5f, 0.5f), ResultBarCenter, ResultBarSize);
        bar.AddComponent<UIImage>().Sprite = res.LoadSprite("Sprites/UI/slider_bg");
        var slider = bar.AddComponent<UISlider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 0f;
        var fillArea = bar.AddUiChild("Fill Area", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, ResultBarFillSize);
        var fill = fillArea.AddUiChild("Fill", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, ResultBarFillSize);
        fill.AddComponent<UIImage>().Sprite = res.LoadSprite("Sprites/UI/slider_fill");

        var finish = canvasObject.AddUiChild("FinishLabel", Vector2.Zero, new Vector2(0.5f, 0.5f), FinishCenter, new Vector2(1280f, 440f));
        var finishBack = finish.AddUiChild("blackBack", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 440f));
        finishBack.AddComponent<UIImage>().Sprite = res.LoadSprite("Sprites/UI/blackBack");
        finishBack.SetActive(false);
        var finishText = finish.AddUiChild("text", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1120f, 340f));
        var finishImage = finishText.AddComponent<UIImage>();
        finishImage.Sprite = res.LoadSprite(Texts.SpritePath(FinishSprite));
        finishText.AddComponent<LocalizedSprite>().path = FinishSprite;
        finishImage.PreserveAspect = true;
        finishText.SetActive(false);
    }
}
