/*
 * Checks that pausing the play scene stops its time and music together, and that leaving the pause
 * overlay by either button sets time running again. Each test boots its own game through
 * StartPlay, opens the overlay by tapping the pause button, and presses overlay buttons by child
 * name under the overlay object. Results are read from the engine's time scale, the shown
 * countdown and the shared AppSound and FadeFilter instances.
 */
using CutletDiner.Platform;
using CutletDiner.Tests.Kitchen;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Tests.Menus;

[Collection("Serial")]
public class PlayMenuTests
{
    private static TestGame StartPlay()
    {
        var g = new TestGame();
        g.Frames(2);
        return g;
    }

    private static void PressPause(TestGame g) => g.Tap(L.PauseButtonPosition).Wait(0.2f);

    private static void PressInOverlay(TestGame g, string button) =>
        g.Tap(g.Find(PlayMenuScene.PlayMenuName).Transform.Find(button)!.GameObject.Pos()).Frame();

    [Fact]
    public void The_play_music_starts_with_the_scene()
    {
        using var g = StartPlay();
        Assert.True(AppSound.instance!.BGM_PlayGame!.IsPlaying);
    }

    [Fact]
    public void Pausing_freezes_the_play_and_its_music_and_a_second_press_opens_nothing_more()
    {
        using var g = StartPlay();
        g.Wait(3f);
        PressPause(g);
        Assert.Equal(0f, g.Engine.Time.TimeScale);
        Assert.True(AppSound.instance!.BGM_PlayGame!.IsPaused);
        var shown = g.Get<UIText>("RemainingTimeText").Text;
        // Text and clock are sampled after the pause has taken hold, so exact equality after five
        // more seconds of waiting proves that nothing advanced.
        var playTime = g.Engine.Time.TimeSinceStart;

        // The pause button still lies under the overlay's dim; pressing it again changes nothing.
        g.Tap(L.PauseButtonPosition).Wait(5f);
        var overlays = new List<GameObject>();
        g.Engine.FindAllNamed(PlayMenuScene.PlayMenuName, overlays);
        Assert.Single(overlays);
        Assert.Equal(shown, g.Get<UIText>("RemainingTimeText").Text);
        Assert.Equal(playTime, g.Engine.Time.TimeSinceStart);
    }

    [Fact]
    public void Resume_closes_the_overlay_and_the_music_goes_on_from_where_it_was_paused()
    {
        using var g = StartPlay();
        g.Wait(2f);
        PressPause(g);
        var music = AppSound.instance!.BGM_PlayGame!;
        // Read while paused: had the music run on through the two-second wait, the difference
        // below would be about 2, well over the 0.1 allowed for the frames of the press.
        var at = music.PlaybackTime;
        g.Wait(2f);
        PressInOverlay(g, "MenuButton_Resume");
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        Assert.Null(g.Engine.Find(PlayMenuScene.PlayMenuName));
        Assert.True(music.IsPlaying);
        Assert.InRange(music.PlaybackTime - at, 0f, 0.1f);
        var shown = g.Get<UIText>("RemainingTimeText").Text;
        g.Wait(2f);
        Assert.NotEqual(shown, g.Get<UIText>("RemainingTimeText").Text);
    }

    [Fact]
    public void Stop_reaches_the_top_menu_after_about_a_second_with_normal_time_and_no_frying_sound()
    {
        using var g = StartPlay();
        AppSound.Play(AppSound.instance!.SE_FRY);
        PressPause(g);
        var requested = new List<(string Scene, long Frame)>();
        g.Engine.SceneLoadRequested += s => requested.Add((s, g.Engine.Time.FrameCount));
        // The press lands in the frame after this one, hence the + 1. At 60 frames a second, 72 to
        // 74 frames are 1.2 to 1.23 s, inside the 1.3 s wait below.
        var pressed = g.Engine.Time.FrameCount + 1;
        PressInOverlay(g, "MenuButton_Stop");

        Assert.Equal(1f, g.Engine.Time.TimeScale);
        Assert.False(AppSound.instance.SE_FRY!.IsPlaying);
        Assert.Equal(VEILFADE_STATE.OUT, FadeFilter.instance!.fadeState);
        g.Wait(1.3f);
        var jump = Assert.Single(requested);
        Assert.Equal(Scenes.Title, jump.Scene);
        Assert.InRange(jump.Frame - pressed, 72, 74);
        Assert.False(AppSound.instance.BGM_PlayGame!.IsPlaying);
    }
}
