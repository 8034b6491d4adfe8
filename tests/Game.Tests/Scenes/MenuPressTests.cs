using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Tests.Menus;

/// <summary>
/// Where the presses of the top menu land, played through the pointer: quick repeated presses,
/// presses on the opaque bands and on overlays drawn over other things, and the no-plays notice.
/// </summary>
[Collection("Serial")]
public sealed class MenuPressTests
{
    private static TestGame Open(int currentStage, int playCount, int isFirstLaunch = -1) =>
        TopSceneTests.OpenWithRecord(currentStage, playCount, isFirstLaunch: isFirstLaunch);

    private static Vector2 Face(GameObject button) => button.FindChild(MenuButton.FaceName)!.Transform.Position.XY();

    private static Vector2 CirclePoint(TestGame game, int n) => game.Find("StageCircle" + n).Transform.Position.XY();

    private static int Count(TestGame game, string name)
    {
        var found = new List<GameObject>();
        game.Engine.FindAllNamed(name, found);
        return found.Count;
    }

    [Theory]
    [InlineData("PlayButton", 2)]
    [InlineData("PlayButton", 3)]
    [InlineData("RankingButton", 2)]
    [InlineData("MenuButtonTop", 3)]
    public void Quick_repeated_presses_leave_the_button_at_its_own_size_and_tint(string name, int presses)
    {
        using var game = Open(currentStage: 2, playCount: 3);
        var button = game.Find(name);
        var face = button.FindChild(MenuButton.FaceName)!.GetComponent<SpriteRenderer>()!;
        var scale = button.Transform.LocalScale;

        // Every press and release comes before the first click is due (0.1 s).
        for (var i = 0; i < presses; i++) game.Tap(Face(button));
        Assert.True(button.GetComponent<MenuButton>()!.IsClickPending);
        game.Wait(0.3f);

        Assert.Equal(scale, button.Transform.LocalScale);
        Assert.Equal(Color.White, face.Color);
        Assert.False(button.GetComponent<MenuButton>()!.IsClickPending);
        if (name == "PlayButton") Assert.Equal(2, SaveData.PlayCount);
        if (name == "MenuButtonTop") Assert.Equal(1, Count(game, TopMenuScene.TopMenuName));
    }

    [Fact]
    public void A_button_pressed_again_after_its_click_shrinks_and_springs_back_again()
    {
        using var game = Open(currentStage: 2, playCount: 0);
        var button = game.Find("RankingButton");
        game.Tap(Face(button)).Wait(0.3f);
        // The second press is a new one: it shrinks the button and its click restores it.
        game.Press(Face(button));
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 4);
        game.Release().Wait(0.3f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData("info_band", 1)]
    [InlineData("status_band", 3)]
    public void A_circle_scrolled_behind_an_opaque_band_cannot_be_picked_through_it(string band, int stage)
    {
        using var game = Open(currentStage: 8, playCount: 3);
        var bandY = game.Find(band).Transform.Position.Y;
        // Scroll so that the circle's centre lies behind the band, then tap it there.
        var strip = game.Find("StageMap");
        strip.Transform.Position = new Vector3(0f, bandY - TopSceneLayout.StagePositions[stage - 1].Y, 0f);
        var point = CirclePoint(game, stage);
        Assert.Contains(game.Engine.Physics.OverlapPointAll(point), c => c.GameObject == game.Find("StageCircle" + stage));

        game.Tap(point).Wait(0.3f);

        Assert.Equal(8, SaveData.PlayStage);
        Assert.Equal(0, game.Get<StageCircle>("StageCircle" + stage).mTapCnt);
        Assert.Equal(StageCircle.ANIM_TYPE.IDLE, game.Get<StageCircle>("StageCircle" + stage).CurrentAnimType);

        // Scrolled back into the open, the same circle takes the tap.
        strip.Transform.Position = new Vector3(0f, -TopSceneLayout.StagePositions[stage - 1].Y, 0f);
        game.Tap(CirclePoint(game, stage));
        Assert.Equal(stage, SaveData.PlayStage);
    }

    [Fact]
    public void A_press_on_an_overlay_over_the_map_does_not_scroll_it()
    {
        using var game = Open(currentStage: 8, playCount: 3, isFirstLaunch: 1);
        Assert.NotNull(game.Engine.Find(TopMenuScene.FirstMenuName));
        var strip = game.Find("StageMap");
        strip.Transform.Position = new Vector3(0f, -5f, 0f);

        // Below the welcome panel, on its dim, inside the map's drag area.
        game.Press(new Vector2(0f, -2.4f)).MoveTo(0f, -4.4f).Frames(20).Release();

        Assert.Equal(-5f, strip.Transform.Position.Y, 4);
        Assert.False(game.Get<DragStage>("DragArea").IsDragging);
    }

    [Fact]
    public void Under_the_welcome_the_buttons_of_the_hub_do_not_react()
    {
        using var game = Open(currentStage: 2, playCount: 3, isFirstLaunch: 1);
        game.Tap(TopSceneLayout.MenuButtonPosition).Wait(0.3f);
        game.Tap(TopSceneLayout.PlayButtonPosition).Wait(0.3f);

        Assert.Null(game.Engine.Find(TopMenuScene.TopMenuName));
        Assert.Equal(3, SaveData.PlayCount);
        Assert.False(game.Get<TopMenuScene>("MenuScript").IsLeaving);
    }

    [Fact]
    public void With_both_overlays_open_one_tap_on_the_shared_close_point_closes_only_the_top_one()
    {
        using var game = Open(currentStage: 2, playCount: 3, isFirstLaunch: 1);
        // The menu overlay opened over the welcome (as its handler does).
        game.Get<TopMenuScene>("MenuScript").OnMenuClick(null!);
        game.Frame();
        var welcome = game.Find(TopMenuScene.FirstMenuName);
        var menu = game.Find(TopMenuScene.TopMenuName);
        var close = Face(menu.FindChild("CloseButton")!);
        Assert.Equal(Face(welcome.FindChild("SkipButton")!), close);

        game.Tap(close).Wait(0.3f);
        Assert.Null(game.Engine.Find(TopMenuScene.TopMenuName));
        Assert.NotNull(game.Engine.Find(TopMenuScene.FirstMenuName));

        game.Tap(close).Wait(0.3f);
        Assert.Null(game.Engine.Find(TopMenuScene.FirstMenuName));
    }

    [Fact]
    public void Refused_plays_show_one_notice_at_a_time()
    {
        using var game = Open(currentStage: 2, playCount: 0);
        var play = TopSceneLayout.PlayButtonPosition;

        // A quick double press is one refused press.
        game.Tap(play).Tap(play).Wait(0.3f);
        Assert.Equal(1, Count(game, MenuKit.PlayCountErrorName));

        // The next press closes the notice and reaches nothing under it; the one after is refused anew.
        game.Tap(play).Wait(0.3f);
        Assert.Equal(0, Count(game, MenuKit.PlayCountErrorName));
        game.Tap(play).Wait(0.3f);
        Assert.Equal(1, Count(game, MenuKit.PlayCountErrorName));
        Assert.Equal(0, SaveData.PlayCount);
    }
}
