/*
 * Takes the engine's focus away at different moments of a game and checks for the pause overlay,
 * the time scale and the music. SetFocus is called directly between frames, so a test sees its
 * effect before another frame runs. Overlays counts the open overlays, which is how a doubled one
 * would be noticed.
 */
using CutletDiner.Platform;
using CutletDiner.Tests.Kitchen;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Tests.Menus;

/// <summary>
/// Losing the window's focus in the middle of a play pauses it as the pause button does; the
/// player resumes with つづける. Outside a running play (time up, leaving) nothing opens.
/// </summary>
[Collection("Serial")]
public sealed class AutoPauseTests
{
    /// <summary>
    /// Collects all objects with the overlay's name rather than the first, so that none, one and
    /// two can be told apart.
    /// </summary>
    private static List<GameObject> Overlays(TestGame g)
    {
        var found = new List<GameObject>();
        g.Engine.FindAllNamed(PlayMenuScene.PlayMenuName, found);
        return found;
    }

    [Fact]
    public void Losing_focus_mid_play_opens_the_pause_overlay_before_another_frame_runs()
    {
        using var g = new TestGame();
        g.Wait(3f);
        var shown = g.Get<UIText>("RemainingTimeText").Text;
        var playTime = g.Engine.Time.TimeSinceStart;

        g.Engine.SetFocus(false);
        // No frame has run since SetFocus, so the pause must have been applied within that call.
        Assert.Equal(0f, g.Engine.Time.TimeScale);
        Assert.Single(Overlays(g));
        Assert.True(AppSound.instance!.BGM_PlayGame!.IsPaused);

        // Away for a while, then back: the play has waited.
        g.Wait(4f);
        // Getting the focus back must not resume the play; the overlay stays until its resume
        // button is tapped.
        g.Engine.SetFocus(true);
        g.Wait(1f);
        Assert.Equal(shown, g.Get<UIText>("RemainingTimeText").Text);
        Assert.Equal(playTime, g.Engine.Time.TimeSinceStart);
        Assert.Single(Overlays(g));

        g.Tap(g.Find(PlayMenuScene.PlayMenuName).Transform.Find("MenuButton_Resume")!.GameObject.Pos()).Frame();
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        Assert.Empty(Overlays(g));
        Assert.True(AppSound.instance.BGM_PlayGame.IsPlaying);
    }

    [Fact]
    public void A_play_already_paused_gets_no_second_overlay_and_a_repeated_report_changes_nothing()
    {
        using var g = new TestGame();
        g.Frames(2);
        g.Tap(L.PauseButtonPosition).Wait(0.2f);
        g.Engine.SetFocus(false);
        // The second report repeats the first, on top of a pause the player opened, and there must
        // still be one overlay.
        g.Engine.SetFocus(false);
        Assert.Single(Overlays(g));
        Assert.False(g.Engine.HasFocus);
    }

    [Fact]
    public void After_the_time_is_up_or_while_leaving_losing_focus_opens_nothing()
    {
        using (var g = new TestGame())
        {
            g.Wait(PlayTimeController.PlaySeconds - 0.2f);
            // Pins the precondition: were the play still running here, losing focus would rightly
            // open the overlay.
            Assert.True(g.Engine.FindComponent<PlayTimeController>()!.IsOver);
            g.Engine.SetFocus(false);
            Assert.Empty(Overlays(g));
            Assert.Equal(1f, g.Engine.Time.TimeScale);
        }
        using (var g = new TestGame())
        {
            g.Frames(2);
            g.Tap(L.PauseButtonPosition).Wait(0.2f);
            g.Tap(g.Find(PlayMenuScene.PlayMenuName).Transform.Find("MenuButton_Stop")!.GameObject.Pos()).Frame();
            // Stop has just been tapped, so the scene is on its way out. A pause now would leave
            // the time scale at 0.
            g.Engine.SetFocus(false);
            g.Wait(0.3f);
            Assert.Equal(1f, g.Engine.Time.TimeScale);
        }
    }

    [Fact]
    public void Outside_the_play_scene_focus_changes_nothing()
    {
        using var g = new TestGame(Scenes.Title);
        g.Frames(3);
        g.Engine.SetFocus(false);
        g.Frames(2);
        Assert.Null(g.Engine.Find(PlayMenuScene.PlayMenuName));
        Assert.Equal(1f, g.Engine.Time.TimeScale);
    }
}
