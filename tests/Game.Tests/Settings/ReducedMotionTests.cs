using CutletDiner.Platform;
using CutletDiner.Tests.Customers;

namespace CutletDiner.Tests.Settings;

/// <summary>
/// Reduced motion calms what only decorates (confetti, the order bubble's bob, the title's loop,
/// the screen fades) and keeps every time of play and of scene changes as it was.
/// </summary>
[Collection("Serial")]
public sealed class ReducedMotionTests
{
    private static int Confetti(TestGame g) => g.Engine.Objects.Count(go => go.IsAlive && go.GetComponent<Hubuki>() is not null);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cleared_stage_throws_confetti_only_with_full_motion(bool calm)
    {
        using var g = new TestGame(scene: null);
        GameSettings.ReducedMotion = calm;
        SaveData.PlayStage = 1;
        SaveData.PlayResult = 0.9f;
        SaveData.IsFirstLaunch = -1;
        GameBoot.Start(g.Engine, Scenes.PlayResult);
        g.Wait(3f);
        if (calm) Assert.Equal(0, Confetti(g));
        else Assert.True(Confetti(g) > 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_order_bubble_bobs_only_with_full_motion(bool calm)
    {
        using var g = CustomerPlay.EmptyFloor();
        GameSettings.ReducedMotion = calm;
        var c = g.Spawn(CustomerContent.ManTemplate, 2, "Teishoku");
        var bubble = c.Transform.Find("hukidashi")!;
        var scales = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            g.Frame();
            if (bubble.GameObject.IsAlive) scales.Add(bubble.LocalScale.X);
        }
        Assert.NotEmpty(scales);
        if (calm) Assert.All(scales, s => Assert.Equal(1f, s, 4));
        else Assert.Contains(scales, s => s > 1.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_a_screen_changes_scene_at_the_same_moment_with_a_shorter_fade(bool calm)
    {
        using var g = new TestGame(scene: null);
        GameSettings.ReducedMotion = calm;
        SaveData.IsFirstLaunch = -1;
        GameBoot.Start(g.Engine, Scenes.Ranking);
        g.Wait(1.5f);
        var overlay = g.Engine.FindIncludingInactive("FadeFilterOverlay")!.GetComponent<SpriteRenderer>()!;
        var loads = new List<long>();
        g.Engine.SceneLoadRequested += _ => loads.Add(g.Engine.Time.FrameCount);
        var pressed = g.Engine.Time.FrameCount;
        g.PressButton("BackButton");
        // Half-way through the wait: a full fade is well on its way, a calm one has not begun.
        var halfWay = overlay.GameObject.ActiveSelf ? overlay.Color.A : 0f;
        if (calm) Assert.Equal(0f, halfWay);
        else Assert.True(halfWay > 0.1f, $"cover {halfWay}");
        g.Wait(1.2f);
        Assert.Single(loads);
        // The press's reaction (0.1 s) and the 1.2 s wait, whatever the motion.
        Assert.InRange(loads[0] - pressed, 78L, 80L);
    }

    [Fact]
    public void The_title_rests_on_its_first_frame()
    {
        using var g = new TestGame(scene: null);
        GameSettings.ReducedMotion = true;
        SaveData.IsFirstLaunch = -1;
        GameBoot.Start(g.Engine, Scenes.Title);
        var title = g.Engine.FindComponent<Title>()!.GetComponent<SpriteRenderer>()!;
        for (var i = 0; i < 60; i++)
        {
            g.Frame();
            Assert.Equal(Title.FramePath(1), title.Sprite!.Path);
        }
    }
}
