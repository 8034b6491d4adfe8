using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Tests.Menus;

/// <summary>
/// The way into the game (the start scene and the timed splash with its frying cutlet) and the
/// side screens (ranking, purchase), played through the real scenes and the scripted pointer.
/// </summary>
[Collection("Serial")]
public sealed class SplashAndSideScenesTests : IDisposable
{
    private static readonly DateTime Today = new(2025, 4, 18, 12, 0, 0);

    private readonly TestGame mGame = new(scene: null);

    /// <summary>Every scene load asked for: the scene, the game time and the frame of the request.</summary>
    private readonly List<(string Scene, float Time, long Frame)> mRequests = new();

    public SplashAndSideScenesTests()
    {
        mGame.Engine.Clock = new FixedClock(Today);
        mGame.Engine.SceneLoadRequested += scene => mRequests.Add((scene, mGame.Engine.Time.TimeSinceStart, mGame.Engine.Time.FrameCount));
    }

    public void Dispose() => mGame.Dispose();

    private Engine Engine => mGame.Engine;

    private AppSound Sound => AppSound.instance!;

    private FadeFilter Fade => FadeFilter.instance!;

    private Vector2 Cutlet => mGame.Find("SplashButaniku").Transform.Position.XY();

    private Animator Bubbles => mGame.Get<Animator>(SplashButaniku.BubblesObjectName);

    private IEnumerable<AudioEvent> SoundEvents(AudioEventKind kind, string clip) =>
        Engine.Audio.Events.Where(e => e.Kind == kind && e.ClipName == clip);

    /// <summary>The fade overlay's colour as it is drawn now, or null while it is hidden.</summary>
    private Color? Overlay()
    {
        var overlay = Fade.fadeFilterObject!;
        var sprite = overlay.GetComponent<SpriteRenderer>()!;
        return overlay.ActiveInHierarchy && sprite.Enabled ? sprite.Color : null;
    }


    // ---- Start scene and splash ------------------------------------------------------------

    [Fact]
    public void The_game_opens_on_the_start_scene_which_hands_over_to_the_splash_on_its_first_frame()
    {
        GameBoot.Start(Engine);
        Assert.Equal(GameContent.StartScene, Engine.Scenes.CurrentSceneName);
        Assert.NotEqual(EmptyScene.SplashSceneName, GameContent.StartScene);

        mGame.Frame();
        Assert.Equal([(EmptyScene.SplashSceneName, 1L)], mRequests.Select(r => (r.Scene, r.Frame)));
        Assert.Equal(EmptyScene.SplashSceneName, Engine.Scenes.CurrentSceneName);
    }

    /// <summary>
    /// The cutlet waits 0.8 s, then moves in a straight line at 3.5 units a second onto the oil's
    /// centre (0, 1) and stops there; a cutlet already at that height lands where it is, whatever
    /// its x. On the frame after it comes to rest the oil bubbles, the cutlet floats and the
    /// frying sound starts, once.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f, 0f, 1f, 2.8f)]      // 7 units straight above: 0.8 s waiting, 2 s falling
    [InlineData(1.5f, 1f, 1.5f, 1f, 0.8f)]  // at the oil's height but off to the side: lands in place
    [InlineData(-2f, 4.5f, 0f, 1f, 1.951f)] // up and to the left: 4.03 units along the slant
    [InlineData(0f, -1f, 0f, 1f, 1.371f)]   // below the oil: it rises onto it the same way
    public void The_cutlet_waits_then_moves_straight_onto_the_oil_and_starts_the_frying(float x, float y, float landX, float landY, float landTime)
    {
        GameBoot.Start(Engine, EmptyScene.SplashSceneName);
        var start = new Vector2(x, y);
        var target = new Vector2(landX, landY);
        mGame.Find("SplashButaniku").Transform.Position = new Vector3(start, 0f);

        var path = new List<Vector2>();
        while (Sound.SE_FRY!.PlayCount == 0 && Engine.Time.TimeSinceStart < 6f)
        {
            Assert.Equal("Idle", Bubbles.CurrentStateName);
            Assert.Null(mGame.Get<SpriteRenderer>(SplashButaniku.BubblesObjectName).Sprite);
            mGame.Frame();
            path.Add(Cutlet);
        }
        var landedAt = Engine.Time.TimeSinceStart;
        // At 60 frames a second the arrival falls on the next whole frame, and landing is judged
        // one frame later still.
        Assert.InRange(landedAt, landTime - 0.01f, landTime + 0.05f);

        // Still through the wait, then along the line from the start to the target, never past it.
        var span = target - start;
        var length = span.Length();
        for (var i = 0; i < path.Count; i++)
        {
            var along = start + span * (length == 0f ? 0f : Vector2.Dot(path[i] - start, span) / (length * length));
            Assert.True(Vector2.Distance(along, path[i]) < 1e-4f, $"frame {i + 1}: {path[i]} is off the line from {start} to {target}");
            Assert.True(Vector2.Distance(path[i], start) <= length + 1e-4f, $"frame {i + 1}: {path[i]} went past {target}");
            if ((i + 1) / 60f < SplashButaniku.WaitSeconds - 0.02f) Assert.Equal(start, path[i]);
        }
        Assert.Equal(target, path[^1]);
        // Landing is judged on the frame after the one that brought the cutlet to rest.
        if (length > 0f) Assert.NotEqual(target, path[^3]);
        if (path.Count > 1) Assert.Equal(target, path[^2]);

        Assert.Equal(SplashButaniku.BubblesState, Bubbles.CurrentStateName);
        Assert.Equal(SplashButaniku.FloatState, mGame.Get<Animator>("SplashButaniku").CurrentStateName);
        Assert.True(Sound.SE_FRY.IsPlaying);
        var signal = Assert.Single(SoundEvents(AudioEventKind.OneShot, "frySignal"));
        Assert.Equal(0.3f, signal.Volume, 3);

        // Afloat: the bubbles show, the cutlet stays on its spot and nothing starts a second time.
        mGame.Wait(0.5f);
        Assert.NotNull(mGame.Get<SpriteRenderer>(SplashButaniku.BubblesObjectName).Sprite);
        Assert.Equal(target, Cutlet);
        Assert.Equal(1, Sound.SE_FRY.PlayCount);
        Assert.Single(SoundEvents(AudioEventKind.OneShot, "frySignal"));
    }

    [Fact]
    public void The_splash_fades_in_shows_the_frying_then_stays_black_for_its_last_second_and_opens_the_top_menu()
    {
        GameBoot.Start(Engine);
        mGame.Frame();
        Assert.Equal(Color.Black, Overlay()); // covered from the splash's first drawn frame

        mGame.Frame();
        var splashStart = Engine.Time.TimeSinceStart;
        Assert.Equal(VEILFADE_STATE.IN, Fade.fadeState);
        Assert.Equal(Color.Black, Fade.fadeColor with { A = 1f });

        // The fade-in is over and the cutlet lies in the bubbling oil, the frying sound on.
        mGame.Wait(2.8f);
        Assert.Null(Overlay());
        Assert.Equal(SplashButaniku.BubblesState, Bubbles.CurrentStateName);
        Assert.True(Sound.SE_FRY!.IsPlaying);

        // Fading out to black, then all black, the frying still heard, the splash still running.
        mGame.Wait(1f);
        Assert.Equal(VEILFADE_STATE.OUT, Fade.fadeState);
        Assert.InRange(Overlay()!.Value.A, 0.05f, 0.95f);
        mGame.Wait(1f);
        Assert.Equal(Color.Black, Overlay());
        Assert.Equal(VEILFADE_STATE.NON, Fade.fadeState);
        Assert.Equal(EmptyScene.SplashSceneName, Engine.Scenes.CurrentSceneName);
        Assert.True(Sound.SE_FRY.IsPlaying);

        while (Engine.Scenes.CurrentSceneName != Scenes.Title && Engine.Time.TimeSinceStart < 8f) mGame.Frame();
        var (scene, time, frame) = mRequests[^1];
        Assert.Equal(Scenes.Title, scene);
        Assert.Equal(2, mRequests.Count);
        Assert.InRange(time - splashStart, 5.49f, 5.53f);
        Assert.Equal(Scenes.Title, Engine.Scenes.CurrentSceneName);
        Assert.False(Sound.SE_FRY.IsPlaying);
        Assert.Equal(frame, Assert.Single(SoundEvents(AudioEventKind.Stop, "fry")).Frame);
    }

    // ---- Side screens ----------------------------------------------------------------------

    [Theory]
    [InlineData(Scenes.Ranking)]
    [InlineData(SideScenesLayout.PurchaseSceneName)]
    public void Back_fades_to_white_and_opens_the_top_menu_after_1_2_s(string sideScene)
    {
        SaveData.IsFirstLaunch = -1;
        GameBoot.Start(Engine, sideScene);
        mGame.Frame();
        Assert.Equal(VEILFADE_STATE.IN, Fade.fadeState);
        Assert.Equal(Color.Black, Fade.fadeColor with { A = 1f });
        mGame.Wait(1.1f);
        Assert.Null(Overlay());

        var selects = Sound.SE_SELECT!.PlayCount;
        mGame.PressButton("BackButton");
        // Heard at the press and once more from its beginning when the handler runs.
        Assert.Equal(selects + 2, Sound.SE_SELECT.PlayCount);
        Assert.Equal(VEILFADE_STATE.OUT, Fade.fadeState);
        Assert.Equal(Color.White, Fade.fadeColor with { A = 1f });
        Assert.Equal(Scenes.Title, Engine.Find("MenuScript")!.GetComponent<SideScene>()!.nextSceneName);

        mGame.Wait(0.5f);
        var half = Overlay()!.Value;
        Assert.Equal(Color.White, half with { A = 1f });
        Assert.InRange(half.A, 0.05f, 0.95f);
        mGame.Wait(0.4f);
        Assert.Equal(Color.White, Overlay());
        mGame.Wait(0.1f);
        Assert.Empty(mRequests);

        mGame.Wait(0.15f);
        Assert.Equal([Scenes.Title], mRequests.Select(r => r.Scene));
        Assert.Equal(Scenes.Title, Engine.Scenes.CurrentSceneName);
        Assert.NotNull(mGame.Get<TopMenuScene>("MenuScript"));
    }

    [Fact]
    public void A_second_back_before_the_change_fades_again_and_asks_again_but_the_scene_changes_once()
    {
        GameBoot.Start(Engine, Scenes.Ranking);
        mGame.Wait(1.1f);
        var loads = Engine.Scenes.LoadCount;

        mGame.PressButton("BackButton");
        var firstFade = Fade.startTime;
        mGame.Wait(0.5f);
        mGame.PressButton("BackButton");
        Assert.True(Fade.startTime > firstFade, "the second press restarts the fade");
        Assert.Equal(VEILFADE_STATE.OUT, Fade.fadeState);
        // Both presses' jumps wait; nothing else in the scene has a delayed call pending.
        Assert.Equal(2, Engine.Scheduler.PendingTimerCount);

        // The first jump runs 1.2 s after the first press and changes the scene; the second is
        // dropped with the scene that asked for it.
        mGame.Wait(0.55f);
        Assert.Equal([Scenes.Title], mRequests.Select(r => r.Scene));
        mGame.Wait(1.5f);
        Assert.Single(mRequests);
        Assert.Equal(loads + 1, Engine.Scenes.LoadCount);
        Assert.Equal(Scenes.Title, Engine.Scenes.CurrentSceneName);
    }

    [Fact]
    public void The_ranking_opened_from_the_top_menu_shows_the_saved_points_and_furthest_stage()
    {
        TestGame.SetPlayedToday(Today, currentStage: 4, playCount: 2, evaluation: 345);
        SaveData.savePlayData();
        TestGame.ResetStatics();

        GameBoot.Start(Engine, Scenes.Title);
        mGame.Wait(1.1f);
        mGame.PressButton("RankingButton");
        while (Engine.Scenes.CurrentSceneName != Scenes.Ranking && Engine.Time.TimeSinceStart < 5f) mGame.Frame();

        Assert.Equal(Scenes.Ranking, Engine.Scenes.CurrentSceneName);
        Assert.Equal("345 点", mGame.Get<WorldText>("PlayerPoints").Text);
        Assert.Equal("ステージ 4 まで すすんだよ", mGame.Get<WorldText>("PlayerStage").Text);
        Assert.False(Sound.BGM_Top!.IsPlaying);
    }
}
