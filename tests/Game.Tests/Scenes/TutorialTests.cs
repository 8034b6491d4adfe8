/*
 * Plays the tutorial scene with simulated presses and touches and checks the objects on screen
 * after single frames. Open starts a fresh game and runs one frame, so page 1 stands before a test
 * presses anything; each press from there turns one page. Pages holds the expected state of pages
 * 2 to 12, and its keys are the cases of the page theory, which replays the presses from page 1
 * for each. The other tests cover the counter, sound and exit to the top menu, the exact timing of
 * one slide, and touches in consecutive frames.
 */
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Tests.Menus;

/// <summary>The tutorial played through the pointer: turning its twelve pages, the hand's slide and the way back to the top menu.</summary>
[Collection("Serial")]
public sealed class TutorialTests
{
    private const string Hand = "Sprites/hand";
    private const string Meal = "Sprites/tonkatsu_teishoku";

    /// <summary>What page n shows once it is turned to: every value, also those kept from the page before.</summary>
    private sealed record Expected(
        string Text, float TextX, float TextY, string Back,
        float RingSX, float RingSY, float RingX, float RingY, float RingAngle,
        float Speed, float StartX, float StartY, float EndX, float EndY, float HandAngle,
        string? Item, float ItemScale, float ItemShift, string? HandSprite, string? MealSprite);

    /// <summary>
    /// Page 1 has no entry because it is the state before any press. Values a page leaves alone are
    /// repeated, not left out: page 12 lists page 11's speed 7 and path again although its hand has
    /// no sprite. The keys must run without a gap up to 12, since the theory also looks up page +
    /// 1.
    /// </summary>
    private static readonly Dictionary<int, Expected> Pages = new()
    {
        [2] = new("2. おぼんへ\n\u3000 お皿を移そう！", 337, 731, "Sprites/Tutorial/1", 3, 1, 0, 0.8f, 0, 3, -2, 1, 1, 1, 0, "Sprites/chyawan", 1, 0, Hand, null),
        [3] = new("3. お米を\n\u3000 よそろう！", 404, 634, "Sprites/Tutorial/2", 2, 1, 1.5f, -1, -80, 3, 1.96f, -3.18f, 1.2f, 0, 0, "Sprites/Tutorial/syamoji_kome", 1, 0.5f, Hand, null),
        [4] = new("4. おみそ汁を\n\u3000 よそろう！", 404, 634, "Sprites/Tutorial/3", 2.3f, 1, 1, -1.4f, -100, 3, 0.5f, -4.55f, 1.65f, 0, 0, "Sprites/Tutorial/otama_soup", 1, 1.0f, Hand, null),
        [5] = new("5. きゃべつを\n\u3000 よそろう！", 404, 634, "Sprites/Tutorial/4", 2.3f, 1, 2.14f, -1, 95, 3, 2.16f, -4.3f, 1.48f, 0.2f, 0, "Sprites/Tutorial/grab_cabbage", 0.8f, 0.5f, Hand, null),
        [6] = new("6. ぶた肉を取り\n\u3000 小麦粉をつけよう！", 297, 203, "Sprites/Tutorial/5", 1, 1, -1.91f, -2.1f, 0, 1.5f, -2.74f, -3.35f, -2.11f, -2.18f, 0, "Sprites/Tutorial/butaniku", 0.8f, 0.2f, Hand, null),
        [7] = new("7. 卵をつけよう！", 297, 203, "Sprites/Tutorial/5", 1.3f, 1, -0.89f, -1.41f, 0, 2, -2.11f, -2.18f, -0.27f, -2.18f, 0, "Sprites/butaniku_flour", 0.8f, 0.2f, Hand, null),
        [8] = new("8. ぱん粉を\n\u3000 つけよう！", 409, 334, "Sprites/Tutorial/5", 1.3f, 1, 0.95f, -1.41f, 0, 2, -0.27f, -2.18f, 1.57f, -2.18f, 0, "Sprites/butaniku_egg", 0.8f, 0.2f, Hand, null),
        [9] = new("9. 油で揚げよう！", 327, 150, "Sprites/Tutorial/5", 1.5f, 1, 0.95f, -1.9f, 40, 2, 1.57f, -2.18f, -0.28f, -3.2f, 0, "Sprites/butaniku_breadCrumbs", 0.8f, 0.2f, Hand, null),
        [10] = new("10. 揚げ具合を判断し\n\u3000   盛り付けよう！", 224, 650, "Sprites/Tutorial/5", 2, 1, 1.1f, -0.57f, 60, 3, -0.28f, -3.2f, 1.46f, 0.15f, 0, "Sprites/butaniku_kanpeki", 0.8f, 0.2f, Hand, null),
        [11] = new("11. おぼんをSwipeし\n\u3000   配膳しよう！", 257, -150, "Sprites/Tutorial/5", 1, 2, 1.8f, 1.7f, 0, 7, 2.1f, -0.7f, 2.5f, 3, 80, null, 0.8f, 0.2f, Hand, Meal),
        [12] = new("・揚げ具合\n・盛り付け\n・料理提供までの時間\nが評価されるよ！\n高得点を目指そう！", 220, 366, "Sprites/Tutorial/6", 2, 1, 0, 3.68f, 0, 7, 2.1f, -0.7f, 2.5f, 3, 80, null, 0.8f, 0.2f, null, null),
    };

    public static TheoryData<int> PageNumbers() => new(Pages.Keys);

    /// <summary>
    /// The caller owns the returned game and has to dispose it.
    /// </summary>
    private static TestGame Open()
    {
        var game = new TestGame(Scenes.Tutorial);
        game.Frame();
        return game;
    }

    /// <summary>A press somewhere (what lies under it does not matter) and its release in the next frame.</summary>
    private static void TurnPage(TestGame game, int n) => game.Tap(new Vector2(-3f + 0.5f * (n % 12), 4.5f - 0.8f * (n % 12)));

    /// <summary>
    /// Depth is dropped, so two objects at the same x and y count as being in the same place.
    /// </summary>
    private static Vector2 At(TestGame game, string name) => game.Find(name).Transform.Position.XY();

    /// <summary>
    /// Gives null when the renderer holds no sprite, which is how the null entries in the table are
    /// matched.
    /// </summary>
    private static string? SpriteOf(TestGame game, string name) => game.Get<SpriteRenderer>(name).Sprite?.Path;

    [Fact]
    public void Eleven_presses_reach_page_12_with_sound_and_counter_and_the_twelfth_goes_straight_back_to_the_top_menu()
    {
        using var game = Open();
        var grab = AppSound.instance!.SE_GRAB!;
        var music = AppSound.instance.BGM_Top!;
        var counter = game.Get<UIText>("Page");
        Assert.True(music.IsPlaying);
        Assert.Equal("1/12", counter.Text);
        Assert.Equal("Sprites/Tutorial/1", SpriteOf(game, "BackImage"));

        // Page 1 is still: its hand does not slide.
        var handOnPage1 = At(game, "Hand");
        // One second is as long as the whole slide of page 2, so a hand that moved at all would
        // show it here.
        game.Frame(1f);
        Assert.Equal(handOnPage1, At(game, "Hand"));

        // n is the page the press leads to, so 2 to 12 makes eleven presses.
        for (var n = 2; n <= 12; n++)
        {
            // The count is read anew before each press, so a press that plays the sound twice
            // fails as surely as a silent one.
            var shots = grab.OneShotCount;
            TurnPage(game, n);
            Assert.Equal(shots + 1, grab.OneShotCount);
            Assert.Equal($"{n}/12", counter.Text);
            Assert.Equal(Scenes.Tutorial, game.Engine.Scenes.CurrentSceneName);
        }
        Assert.True(music.IsPlaying);
        // Reduces the one-shots recorded so far to their different volumes. A single value equal
        // to the source's own volume shows that no page turn played louder or softer.
        var grabVolumes = game.Engine.Audio.Events.Where(e => e.Kind == AudioEventKind.OneShot).Select(e => e.Volume).Distinct();
        Assert.Equal(grab.Volume, Assert.Single(grabVolumes), 4);

        // The handler is attached only after page 12 is reached, so the list holds just what the
        // twelfth press asks for, with the frame it asked in.
        var requests = new List<(string Scene, long Frame)>();
        game.Engine.SceneLoadRequested += s => requests.Add((s, game.Engine.Time.FrameCount));
        // The pointer goes down without a release, so the frame that follows is the press's own
        // and its number can be compared with the request's.
        game.Pointer.DownAtWorld(0f, 0f);
        game.Frame();
        var pressFrame = game.Engine.Time.FrameCount;

        Assert.False(music.IsPlaying);
        Assert.Equal((Scenes.Title, pressFrame), Assert.Single(requests));
        // Loaded at the end of the press's own frame: no fade, no delay.
        Assert.Equal(Scenes.Title, game.Engine.Scenes.CurrentSceneName);
        // The text object is read through the reference taken at the start; the last press must
        // not have counted on to 13.
        Assert.Equal("12/12", counter.Text);
    }

    /// <summary>
    /// The path runs from (-2, 1) to (1, 1), 3 units at speed 3, hence one second.
    /// </summary>
    [Fact]
    public void On_page_2_the_hand_slides_to_its_end_in_one_second_rests_there_one_frame_and_starts_again()
    {
        using var game = Open();
        game.Press(0f, 0f);
        // The release gets no frame of its own here. An extra frame would already have moved the
        // hand off its start.
        game.Pointer.Up();
        Assert.Equal(new Vector2(-2f, 1f), At(game, "Hand"));

        // A frame of 0.25 s at speed 3 moves the hand 0.75: -2, -1.25, -0.5, 0.25, 1.
        float[] xs = [-1.25f, -0.5f, 0.25f, 1f, 1f];
        for (var i = 0; i < 4; i++)
        {
            game.Frame(0.25f);
            Assert.Equal(new Vector2(xs[i], 1f), At(game, "Hand"));
        }
        // The end has now been shown for one frame. The next frame only puts the hand back at the
        // start, and the one after it moves again by 0.75.
        game.Frame(0.25f);
        Assert.Equal(new Vector2(-2f, 1f), At(game, "Hand"));
        game.Frame(0.25f);
        Assert.Equal(new Vector2(-1.25f, 1f), At(game, "Hand"));
    }

    [Theory]
    [MemberData(nameof(PageNumbers))]
    public void Each_page_sets_up_its_text_picture_ring_path_and_item_and_a_press_mid_slide_moves_on(int page)
    {
        using var game = Open();
        // Measured on page 1, before any turn, as the zero point for ItemShift. The shifts are
        // therefore not cumulative: page 4 expects 1.0 and page 5 expects 0.5, both against page
        // 1.
        var itemFromHand = At(game, "object") - At(game, "Hand");
        // Stops one page short, because the press below makes the last turn. For page 2 it does
        // not run at all.
        for (var n = 2; n < page; n++) TurnPage(game, n);
        // The last press is left without a frame of its own for the release, so the hand is seen as the page leaves it.
        game.Press(2f, -1f);
        game.Pointer.Up();
        var e = Pages[page];

        var text = game.Find("Text");
        Assert.Equal(e.Text, game.Get<UIText>("Text").Text);
        Assert.Equal(new Vector3(e.TextX, e.TextY, 0f), text.Transform.LocalPosition);
        Assert.Equal(e.Back, SpriteOf(game, "BackImage"));

        var ring = game.Find("Circle").Transform;
        Assert.Equal(new Vector3(e.RingSX, e.RingSY, 1f), ring.LocalScale);
        Assert.Equal(new Vector2(e.RingX, e.RingY), ring.Position.XY());
        // The angle is compared with its sign, so page 3 needs -80 and not 280.
        Assert.Equal(e.RingAngle, ring.EulerAngles.Z);

        Assert.Equal(e.Item, SpriteOf(game, "object"));
        Assert.Equal(e.HandSprite, SpriteOf(game, "Hand"));
        Assert.Equal(e.MealSprite, SpriteOf(game, "teishoku"));
        Assert.Equal(new Vector3(e.ItemScale, e.ItemScale, 1f), game.Find("object").Transform.LocalScale);
        var hand = game.Find("Hand").Transform;
        Assert.Equal(e.HandAngle, hand.EulerAngles.Z);
        // Pages 11 and 12 turn the hand by 80 degrees and show no item, so the offset is compared
        // on pages 2 to 10 only.
        if (e.HandAngle == 0f)
        {
            var shifted = At(game, "object") - At(game, "Hand") - itemFromHand;
            Assert.Equal(0f, shifted.X, 4);
            Assert.Equal(e.ItemShift, shifted.Y, 4);
        }

        // Page 12 must return here: it has no slide to follow, and the lookup of page 13 further
        // down would throw.
        if (page == 12)
        {
            // The hand stays where the last slide left it, unseen; the set meal is gone.
            var left = At(game, "Hand");
            game.Frame(1f);
            Assert.Equal(left, At(game, "Hand"));
            Assert.False(game.Get<SpriteRenderer>("Hand").IsVisible);
            Assert.False(game.Get<SpriteRenderer>("teishoku").IsVisible);
            return;
        }

        // The hand starts at the path's start on the turning frame, slides at the page's speed,
        // stops on the end, then starts over.
        var start = new Vector2(e.StartX, e.StartY);
        var end = new Vector2(e.EndX, e.EndY);
        Assert.Equal(start, At(game, "Hand"));
        game.Frame(0.1f);
        var moved = At(game, "Hand");
        // The distance alone would accept a step in any direction, so the cross product also
        // requires it to lie on the line of the path. On page 11, 0.1 s at speed 7 has to give 0.7
        // units.
        Assert.Equal(e.Speed * 0.1f, Vector2.Distance(start, moved), 3);
        Assert.Equal(0f, Cross(end - start, moved - start), 3);
        // Five seconds is longer than any slide in the table; the longest, on page 4, takes about
        // 1.6 s. The hand has to stop exactly on the end instead of overshooting.
        game.Frame(5f);
        Assert.Equal(end, At(game, "Hand"));
        game.Frame(0.1f);
        Assert.Equal(start, At(game, "Hand"));

        // A press in the middle of the slide: the next page's hand is at its start at once,
        // or, on the last page, stays where it was.
        game.Frame(0.1f);
        var midway = At(game, "Hand");
        game.Press(1f, -4f);
        var next = Pages[page + 1];
        Assert.Equal(page == 11 ? midway : new Vector2(next.StartX, next.StartY), At(game, "Hand"));
    }

    /// <summary>
    /// Zero when the two vectors are parallel, but also when one of them has no length, so it needs
    /// the distance check beside it.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Fact]
    public void Touches_beginning_in_two_consecutive_frames_turn_two_pages()
    {
        using var game = Open();
        var screen = new Vector2(300f, 450f);

        // Finger 0 gives way to finger 1 with no empty frame between them. Turning must depend on
        // a touch beginning, not on the screen having been free before.
        game.Pointer.SetTouches(new Touch(0, TouchPhase.Began, screen, Vector2.Zero));
        game.Frame();
        game.Pointer.SetTouches(new Touch(1, TouchPhase.Began, screen, Vector2.Zero));
        game.Frame();
        Assert.Equal("3/12", game.Get<UIText>("Page").Text);
        Assert.Equal("Sprites/Tutorial/2", SpriteOf(game, "BackImage"));

        // A finger that stays down turns nothing more.
        game.Pointer.SetTouches(new Touch(1, TouchPhase.Stationary, screen, Vector2.Zero));
        game.Frames(3);
        // Lifting the finger must not turn a page either, so the counter is read only after these
        // frames.
        game.Pointer.SetTouches();
        game.Frames(2);
        Assert.Equal("3/12", game.Get<UIText>("Page").Text);
    }
}
