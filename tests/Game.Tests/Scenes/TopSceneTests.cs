/*
 * Drives the top menu with scripted taps and checks the outcome on screen, in the SaveData
 * statics, in the stored record and in the scene requested next. Each test starts from OpenFresh
 * or OpenWithRecord, which fix the clock, boot the title scene and run one frame, so that the
 * scene has built its state from the store before the first tap. Taps are aimed at positions read
 * from the live objects or from TopSceneLayout. SaveData, AppSound.instance and
 * FadeFilter.instance are static and shared by the tests, so the class belongs to the "Serial"
 * collection, whose tests do not run in parallel with one another.
 */
using System.Numerics;
using System.Text;
using CutletDiner.Platform;

namespace CutletDiner.Tests.Menus;

/// <summary>The top menu played through the pointer: opening it, picking stages, scrolling the map and its buttons.</summary>
[Collection("Serial")]
public sealed class TopSceneTests
{
    /// <summary>
    /// Serves both as the engine's clock and as the day put into the saved record, so a record made
    /// by OpenWithRecord counts as played today.
    /// </summary>
    private static readonly DateTime Today = new(2025, 4, 18, 12, 0, 0);

    /// <summary>Opens the top menu on a store that already holds a play record saved today.</summary>
    internal static TestGame OpenWithRecord(int currentStage, int playCount, int evaluation = 0, int isFirstLaunch = -1)
    {
        // The order matters: the game comes first because its engine holds the store, then the
        // statics are filled and saved. They are reset before the boot so that the scene has to
        // read its values back from the store instead of finding them still in memory.
        var game = new TestGame(scene: null);
        game.Engine.Clock = new FixedClock(Today);
        TestGame.SetPlayedToday(Today, currentStage, playCount, evaluation, isFirstLaunch);
        SaveData.savePlayData();
        TestGame.ResetStatics();
        GameBoot.Start(game.Engine, Scenes.Title);
        game.Frame();
        return game;
    }

    /// <summary>
    /// Opens the same scene with nothing saved beforehand, which is what makes it a first launch.
    /// The caller disposes the returned game.
    /// </summary>
    private static TestGame OpenFresh()
    {
        var game = new TestGame(scene: null);
        game.Engine.Clock = new FixedClock(Today);
        GameBoot.Start(game.Engine, Scenes.Title);
        game.Frame();
        return game;
    }


    private static string Text(TestGame game, string name) => game.Get<UIText>(name).Text;

    private static StageCircle Circle(TestGame game, int n) => game.Get<StageCircle>("StageCircle" + n);

    /// <summary>Where circle n is in the world now.</summary>
    private static Vector2 CirclePoint(TestGame game, int n)
    {
        // Read afresh on each call, because the circles move with the strip and a remembered point
        // would be wrong after scrolling.
        var p = game.Find("StageCircle" + n).Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private static float StripY(TestGame game) => game.Find("StageMap").Transform.Position.Y;

    private static void ShouldBeSelected(TestGame game, int stage)
    {
        // Checks all eight circles, not just the expected one, so a previous selection that was
        // left switched on fails too.
        for (var n = 1; n <= 8; n++)
            Assert.Equal(n == stage ? StageCircle.ANIM_TYPE.SELECT : StageCircle.ANIM_TYPE.IDLE, Circle(game, n).CurrentAnimType);
        Assert.Equal("ステージ " + stage, Text(game, "StageNumber"));
    }

    [Fact]
    public void A_first_launch_on_an_empty_store_fills_the_plays_selects_stage_1_and_opens_the_welcome()
    {
        using var game = OpenFresh();

        Assert.Equal("5", Text(game, "PlayCountText"));
        Assert.Equal("0", Text(game, "EvalText"));
        Assert.Equal(1, SaveData.PlayStage);
        ShouldBeSelected(game, 1);
        Assert.Equal("目標 : 50 点", Text(game, "TargetText"));
        Assert.NotNull(game.Engine.Find("FirstMenu(Clone)"));
        // The launch flag and the filled plays are already in the store while the welcome is still
        // open, so they do not depend on the player closing it.
        Assert.Contains("IsFirstLaunch,-1,i", game.StoredRecord());
        Assert.Contains("PlayCount,5,i", game.StoredRecord());

        // Closing the welcome leaves the hub as it was, and the map takes taps again.
        game.Tap(game.Find("FirstMenu(Clone)").FindChild("SkipButton")!.FindChild(MenuButton.FaceName)!.Transform.Position.XY()).Wait(0.2f);
        Assert.Null(game.Engine.Find("FirstMenu(Clone)"));
        // The tap that closed the welcome must not also count on a circle; the next tap, aimed at
        // the circle itself, must.
        Assert.Equal(0, Circle(game, 1).mTapCnt);
        game.Tap(CirclePoint(game, 1));
        Assert.Equal(1, Circle(game, 1).mTapCnt);
    }

    /// <summary>
    /// Six hours after noon is still the same date, so the second opening must neither refill the
    /// plays nor write a new date. The statics are reset before the reload, so the 5 plays shown at
    /// the end come from the store.
    /// </summary>
    [Fact]
    public void Opening_the_top_menu_again_the_same_day_leaves_the_store_alone()
    {
        using var game = OpenFresh();
        game.Wait(0.5f);
        var record = game.Engine.Store.GetString(SaveDataKeys.PLAY_DATA);
        var date = game.Engine.Store.GetString(SaveDataKeys.SAVE_DATE);

        game.Engine.Clock = new FixedClock(Today.AddHours(6));
        TestGame.ResetStatics();
        game.Engine.Scenes.LoadNow(Scenes.Title);
        game.Wait(0.5f);

        Assert.Equal(record, game.Engine.Store.GetString(SaveDataKeys.PLAY_DATA));
        Assert.Equal(date, game.Engine.Store.GetString(SaveDataKeys.SAVE_DATE));
        Assert.Null(game.Engine.Find("FirstMenu(Clone)"));
        Assert.Equal("5", Text(game, "PlayCountText"));
    }

    [Fact]
    public void A_tap_on_a_locked_circle_shakes_it_and_changes_nothing()
    {
        using var game = OpenWithRecord(currentStage: 2, playCount: 3);
        // Sounds are compared with counts taken just before the tap, so anything played while the
        // scene opened does not matter.
        var refusals = AppSound.instance!.SE_Unselectable!.OneShotCount;
        var grabs = AppSound.instance.SE_GRAB!.OneShotCount;

        // With the current stage at 2, circle 3 is the first locked one.
        game.Tap(CirclePoint(game, 3));

        Assert.Equal(2, SaveData.PlayStage);
        ShouldBeSelected(game, 2);
        Assert.Equal(refusals + 1, AppSound.instance.SE_Unselectable.OneShotCount);
        Assert.Equal(grabs, AppSound.instance.SE_GRAB.OneShotCount);
        Assert.Equal(StageCircle.UnselectableState, game.Get<Animator>("Stage3").CurrentStateName);
        // A refused tap does not count towards the eight that refill the plays.
        Assert.Equal(0, Circle(game, 3).mTapCnt);
    }

    /// <summary>
    /// Fourteen taps, seven on circle 3 and seven on circle 1, leave the plays at 2, which shows
    /// that the taps are not added together across circles. The eighth on circle 3 raises them to 5
    /// and clears that circle's counter only, so circle 1 keeps its 7 and needs just one more.
    /// </summary>
    [Fact]
    public void Every_eighth_selecting_tap_on_one_circle_refills_the_plays_counted_per_circle()
    {
        using var game = OpenWithRecord(currentStage: 3, playCount: 2);
        ShouldBeSelected(game, 3);
        var grabs = AppSound.instance!.SE_GRAB!.OneShotCount;

        // The selected circle tapped again still counts, and plays its sound every time.
        for (var i = 0; i < 7; i++) game.Tap(CirclePoint(game, 3));
        Assert.Equal(grabs + 7, AppSound.instance.SE_GRAB.OneShotCount);
        for (var i = 0; i < 7; i++) game.Tap(CirclePoint(game, 1));
        Assert.Equal(1, SaveData.PlayStage);
        ShouldBeSelected(game, 1);
        Assert.Equal(2, SaveData.PlayCount);

        game.Tap(CirclePoint(game, 3));
        Assert.Equal(3, SaveData.PlayStage);
        Assert.Equal(5, SaveData.PlayCount);
        Assert.Equal("5", Text(game, "PlayCountText"));
        Assert.Contains("PlayCount,5,i", game.StoredRecord());
        Assert.Equal(0, Circle(game, 3).mTapCnt);
        Assert.Equal(7, Circle(game, 1).mTapCnt);

        // Even with five left, the next eighth tap refills (to five).
        game.Tap(CirclePoint(game, 1));
        Assert.Equal(5, SaveData.PlayCount);
        Assert.Equal(0, Circle(game, 1).mTapCnt);
    }

    [Fact]
    public void A_press_where_a_button_covers_a_circle_goes_to_the_button_only()
    {
        using var game = OpenWithRecord(currentStage: 3, playCount: 3);
        // Scroll so that circle 2 lies under the Play button.
        game.Find("StageMap").Transform.Position = new Vector3(0f, TopSceneLayout.PlayButtonPosition.Y - TopSceneLayout.StagePositions[1].Y, 0f);
        var point = CirclePoint(game, 2);
        // Confirms the setup before the tap: a button face really lies over the circle's centre.
        Assert.Contains(game.Engine.Physics.OverlapPointAll(point), c => c.GameObject.Name == MenuButton.FaceName);

        game.Tap(point).Wait(0.3f);

        Assert.Equal(3, SaveData.PlayStage);
        Assert.Equal(0, Circle(game, 2).mTapCnt);
        // The button did react: one of the three plays is spent and the scene is leaving, while
        // the selection stays on stage 3.
        Assert.Equal(2, SaveData.PlayCount);
        Assert.True(game.Get<TopMenuScene>("MenuScript").IsLeaving);
    }

    [Fact]
    public void An_open_overlay_keeps_taps_off_the_circles()
    {
        using var game = OpenWithRecord(currentStage: 3, playCount: 3);
        game.Tap(TopSceneLayout.MenuButtonPosition).Wait(0.2f);

        // Stage 1 is unlocked in this record, so without the overlay this tap would select it.
        game.Tap(CirclePoint(game, 1));

        Assert.Equal(3, SaveData.PlayStage);
        ShouldBeSelected(game, 3);
    }

    /// <summary>
    /// Each row gives the strip's start, the finger's distance from the press, the first frame's
    /// step and the resting height. From -5 with the finger 2 above, the strip goes to -4.8, then
    /// -4.6, and stops at 0. With the finger 2 below it goes to -5.2, then -5.4, and stops at
    /// -12.6. The last row starts on the lower limit and cannot move.
    /// </summary>
    [Theory]
    [InlineData(-5f, 2f, 0.2f, 0f)]
    [InlineData(-5f, -2f, -0.2f, -12.6f)]
    [InlineData(-12.6f, -2f, 0f, -12.6f)]
    public void Holding_the_finger_away_from_the_press_scrolls_the_strip_a_tenth_of_the_distance_each_frame(float startY, float fingerOffset, float firstStep, float endY)
    {
        using var game = OpenWithRecord(currentStage: 8, playCount: 3);
        game.Find("StageMap").Transform.Position = new Vector3(0f, startY, 0f);
        var press = new Vector2(0f, 1f);
        game.Press(press);
        // Pressing alone moves nothing; only the distance from the press point does.
        Assert.Equal(startY, StripY(game), 4);

        game.MoveTo(press.X, press.Y + fingerOffset);
        Assert.Equal(startY + firstStep, StripY(game), 4);
        game.Frame();
        Assert.Equal(Math.Clamp(startY + 2 * firstStep, -12.6f, 0f), StripY(game), 4);

        // More than enough to reach either limit at 0.2 a frame: 5 units up take 25 frames and 7.6
        // down take 38. The drag stays active at the limit.
        game.Frames(120);
        Assert.Equal(endY, StripY(game), 4);
        Assert.True(game.Get<DragStage>("DragArea").IsDragging);

        game.Release();
        Assert.False(game.Get<DragStage>("DragArea").IsDragging);
        // After the release the finger goes to the opposite side, the one direction in which a
        // strip resting on its limit could still move, so a drag that had not ended would show.
        game.MoveTo(press.X, press.Y - fingerOffset).Frames(10);
        Assert.Equal(endY, StripY(game), 4);
    }

    [Fact]
    public void The_menu_overlay_opens_once_pauses_the_music_and_closes_with_its_button()
    {
        using var game = OpenWithRecord(currentStage: 1, playCount: 3);
        var music = AppSound.instance!.BGM_Top!;
        Assert.True(music.IsPlaying);

        game.Tap(TopSceneLayout.MenuButtonPosition).Wait(0.2f);
        game.Tap(TopSceneLayout.MenuButtonPosition).Wait(0.2f);

        var open = new List<GameObject>();
        // Collects every object of that name, since finding a single one would not reveal a second
        // overlay.
        game.Engine.FindAllNamed("TopMenu(Clone)", open);
        Assert.Single(open);
        Assert.True(music.IsPaused);

        game.Tap(game.Find("TopMenu(Clone)").FindChild("CloseButton")!.Transform.Position.XY()).Wait(0.2f);
        Assert.Null(game.Engine.Find("TopMenu(Clone)"));
        Assert.False(music.IsPaused);
    }

    [Fact]
    public void Play_with_plays_left_spends_one_fades_to_white_and_asks_for_the_play_scene()
    {
        using var game = OpenWithRecord(currentStage: 2, playCount: 3);
        game.Wait(1.2f);
        game.Tap(CirclePoint(game, 1));

        game.Tap(TopSceneLayout.PlayButtonPosition).Wait(0.2f);
        // A second press during the fade must not spend a second play.
        game.Tap(TopSceneLayout.PlayButtonPosition).Wait(0.2f);

        Assert.Equal(2, SaveData.PlayCount);
        Assert.Contains("PlayCount,2,i", game.StoredRecord());
        Assert.Equal(1, SaveData.PlayStage);
        Assert.Equal(VEILFADE_STATE.OUT, FadeFilter.instance!.fadeState);
        // The alpha is copied from the actual colour because it changes during the fade; only red,
        // green and blue are compared.
        Assert.Equal(Color.White with { A = FadeFilter.instance.fadeColor.A }, FadeFilter.instance.fadeColor);
        Assert.Null(game.Engine.FirstSceneRequest);

        var requests = new List<string>();
        // Subscribed once it is known that nothing has been requested yet, so the list holds the
        // full set of requests, and two presses must yield just one.
        game.Engine.SceneLoadRequested += requests.Add;
        game.Wait(1.5f);
        Assert.Equal(new[] { Scenes.PlayScene }, requests);
        Assert.False(AppSound.instance!.BGM_Top!.IsPlaying);
    }

    [Fact]
    public void Play_with_no_plays_left_shows_the_notice_and_stays()
    {
        using var game = OpenWithRecord(currentStage: 2, playCount: 0);
        var record = game.StoredRecord();

        game.Tap(TopSceneLayout.PlayButtonPosition).Wait(1.5f);

        Assert.NotNull(game.Engine.Find("PlayCountError(Clone)"));
        Assert.Null(game.Engine.FirstSceneRequest);
        Assert.Equal(0, SaveData.PlayCount);
        // Comparing the whole stored text also catches a change to any other saved value.
        Assert.Equal(record, game.StoredRecord());
    }

    /// <summary>
    /// The flag tells when the music stops: the tutorial button silences it at the press, while
    /// after the ranking button it still plays during the fade. In both cases it must be off by the
    /// time the scene is requested.
    /// </summary>
    [Theory]
    [InlineData("RankingButton", Scenes.Ranking, false)]
    [InlineData("TutorialButton", Scenes.Tutorial, true)]
    public void Ranking_and_tutorial_fade_to_black_and_ask_for_their_scene(string button, string scene, bool musicStopsAtPress)
    {
        using var game = OpenWithRecord(currentStage: 2, playCount: 3);
        game.Wait(1.2f);
        var face = game.Find(button).FindChild(MenuButton.FaceName)!.Transform.Position.XY();
        // The music as the scene is asked for: the scene that then loads may start its own.
        var requests = new List<(string Scene, bool MusicPlaying)>();
        game.Engine.SceneLoadRequested += s => requests.Add((s, AppSound.instance!.BGM_Top!.IsPlaying));

        game.Tap(face).Wait(0.2f);

        Assert.Equal(musicStopsAtPress, !AppSound.instance!.BGM_Top!.IsPlaying);
        Assert.Equal(VEILFADE_STATE.OUT, FadeFilter.instance!.fadeState);
        Assert.Equal(Color.Black with { A = FadeFilter.instance.fadeColor.A }, FadeFilter.instance.fadeColor);
        game.Wait(1.5f);
        Assert.Equal((scene, false), Assert.Single(requests));
        Assert.Equal(3, SaveData.PlayCount);
    }

    [Fact]
    public void Quit_in_the_menu_overlay_ends_the_game()
    {
        using var game = OpenWithRecord(currentStage: 1, playCount: 3);
        game.Tap(TopSceneLayout.MenuButtonPosition).Wait(0.2f);

        game.Tap(game.Find("TopMenu(Clone)").FindChild("QuitButton")!.Transform.Position.XY()).Wait(0.2f);

        Assert.True(game.Engine.QuitRequested);
        Assert.False(game.Engine.RunInBackground);
    }

    [Fact]
    public void The_title_loops_its_eight_frames_in_order()
    {
        using var game = OpenWithRecord(currentStage: 1, playCount: 3);
        var title = game.Get<SpriteRenderer>("Title");
        var shown = new List<string>();
        for (var i = 0; i < 200; i++)
        {
            game.Frame();
            var path = title.Sprite!.Path;
            // Notes a picture only when it differs from the last one noted, so the list holds the
            // order of changes however many frames each picture stays.
            if (shown.Count == 0 || shown[^1] != path) shown.Add(path);
        }

        // Seventeen entries are two full rounds of eight plus the first picture of a third, so the
        // step from title8 back to title1 is seen twice. In the check below, entry 7 must be
        // title8 and entry 8 title1 again.
        Assert.True(shown.Count >= 17, $"only {shown.Count} frame changes seen");
        for (var i = 0; i < shown.Count; i++) Assert.Equal("Sprites/Title/title" + (i % 8 + 1), shown[i]);
    }
}
