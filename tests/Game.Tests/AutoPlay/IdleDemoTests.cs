using CutletDiner.Platform;

namespace CutletDiner.Tests.AutoPlay;

/// <summary>The top menu's demo: after 30 idle seconds the bot plays the chosen stage; any press or
/// key ends it; it spends no play, scores nothing and saves nothing.</summary>
[Collection("Serial")]
public class IdleDemoTests
{
    /// <summary>A game on the top menu with the welcome panel closed, as a returning player sees it.</summary>
    private static TestGame TopMenu(List<string> built)
    {
        var game = new TestGame(scene: null, seed: 5);
        game.Engine.Scenes.Building += built.Add;
        GameBoot.Start(game.Engine, Scenes.Title);
        game.Wait(1.5f).PressButton("SkipButton").Wait(0.5f);
        Assert.Null(game.Engine.Find(TopMenuScene.FirstMenuName));
        return game;
    }

    [Fact]
    public void Left_alone_for_30_seconds_the_top_menu_plays_a_demo_that_a_press_ends()
    {
        var built = new List<string>();
        using var game = TopMenu(built);
        var record = game.StoredRecord();
        var plays = SaveData.PlayCount;

        game.Wait(28f);
        Assert.Equal(Scenes.Title, game.Engine.Scenes.CurrentSceneName);
        Assert.Null(DemoPlay.Current);
        game.Wait(3.5f);
        Assert.Equal(Scenes.PlayScene, game.Engine.Scenes.CurrentSceneName);
        Assert.NotNull(DemoPlay.Current);
        Assert.NotNull(game.Engine.Find("DemoOverlay"));

        // The bot works the kitchen: a cutlet is on its way and the tray is being laid.
        game.Wait(8f);
        Assert.NotNull(game.Engine.FindWithTag("Butaniku"));
        Assert.Contains(game.Engine.Audio.Events, e => e.ClipName == "grab");

        game.Press(12.8f, 30f).Release().Wait(1.5f);
        Assert.Equal(Scenes.Title, game.Engine.Scenes.CurrentSceneName);
        Assert.Null(DemoPlay.Current);
        Assert.Same(game.Pointer, game.Engine.Input.Source);
        Assert.Equal(plays, SaveData.PlayCount);
        Assert.Equal(record, game.StoredRecord());
        Assert.Equal([Scenes.Title, Scenes.PlayScene, Scenes.Title], built);
    }

    [Fact]
    public void A_demo_played_to_its_end_goes_back_to_the_top_menu_scoring_and_saving_nothing()
    {
        var built = new List<string>();
        using var game = TopMenu(built);
        var record = game.StoredRecord();
        var (plays, evaluation, stage) = (SaveData.PlayCount, SaveData.Evaluation, SaveData.PlayStage);
        var bar = 0f;

        game.Wait(31.5f);
        Assert.Equal(Scenes.PlayScene, game.Engine.Scenes.CurrentSceneName);
        while (game.Engine.Scenes.CurrentSceneName == Scenes.PlayScene && game.Engine.Time.TimeSinceStart < 300f)
        {
            game.Frame();
            if (game.Engine.Find("Slider")?.GetComponent<UISlider>() is { } s && game.Engine.Scenes.CurrentSceneName == Scenes.PlayScene) bar = Math.Max(bar, s.Value);
        }
        game.Wait(0.5f);

        // The bot served its customers, but the play went to the top menu, not to the result screen.
        Assert.True(bar > 0.5f, $"bar {bar}");
        Assert.Equal([Scenes.Title, Scenes.PlayScene, Scenes.Title], built);
        Assert.Null(DemoPlay.Current);
        Assert.Equal((plays, evaluation, stage), (SaveData.PlayCount, SaveData.Evaluation, SaveData.PlayStage));
        Assert.Equal(record, game.StoredRecord());
        Assert.Null(PlayRecorder.Current?.Finished);
    }

    [Fact]
    public void Any_input_on_the_top_menu_starts_the_idle_count_again()
    {
        var built = new List<string>();
        using var game = TopMenu(built);
        // A move of the pointer at 20 s, a key at 45 s: never 30 s alone.
        game.Wait(20f);
        game.Pointer.MoveWorld(1f, 1f);
        game.Wait(25f);
        game.Pointer.TapKey(Key.Space);
        game.Wait(25f);
        Assert.Null(DemoPlay.Current);
        Assert.Equal([Scenes.Title], built);
        game.Wait(6f);
        Assert.NotNull(DemoPlay.Current);
    }

    [Fact]
    public void A_key_while_the_menu_fades_out_for_the_demo_brings_the_menu_back()
    {
        var built = new List<string>();
        using var game = TopMenu(built);
        game.Wait(30.5f);
        Assert.NotNull(DemoPlay.Current);
        game.Pointer.TapKey(Key.M);
        game.Wait(3f);
        Assert.Null(DemoPlay.Current);
        Assert.Equal([Scenes.Title], built);
        Assert.Same(game.Pointer, game.Engine.Input.Source);
        // The menu works as before: Play starts a real play.
        game.PressButton("PlayButton").Wait(2f);
        Assert.Equal(Scenes.PlayScene, game.Engine.Scenes.CurrentSceneName);
        Assert.Null(game.Engine.Find("DemoOverlay"));
    }
}
