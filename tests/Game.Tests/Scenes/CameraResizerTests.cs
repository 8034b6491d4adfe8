/*
 * Checks how CameraResizer picks the camera's half height from the shape of the screen and when it
 * does so again. Start builds a lone camera with a resizer on a screen of a given size, and the
 * last test goes through the game's real scenes instead.
 */
using CutletDiner.Platform;

namespace CutletDiner.Tests.Menus;

[Collection("Serial")]
public class CameraResizerTests
{
    /// <summary>
    /// Screen size and settings must be in place before Spawn, because tests read the fitted size
    /// without running a frame. The caller disposes the game.
    /// </summary>
    private static (TestGame Game, CameraResizer Fit, Camera Camera) Start(CameraResizer.BaseType type, int width, int height, bool always = false)
    {
        var g = new TestGame(scene: null);
        g.Engine.Screen.Width = width;
        g.Engine.Screen.Height = height;
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        var fit = go.AddComponent<CameraResizer>();
        fit._baseType = type;
        fit._isAlwaysUpdate = always;
        g.Engine.Spawn(go);
        return (g, fit, camera);
    }

    /// <summary>
    /// The aspect is height divided by width. Width gives 6.4 times the aspect, Height stays at 9.6
    /// and Both takes the larger: at aspect 2 that is 12.8, at aspect 1 it is 9.6 rather than 6.4.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 9.6f, 9.6f, 9.6f)]
    [InlineData(2f, 12.8f, 12.8f, 9.6f)]
    [InlineData(2.5f, 16f, 16f, 9.6f)]
    [InlineData(1f, 9.6f, 6.4f, 9.6f)]
    [InlineData(0.5f, 9.6f, 3.2f, 9.6f)]
    public void The_half_height_keeps_the_base_layout_in_view(float aspect, float both, float width, float height)
    {
        foreach (var (type, expected) in new[] { (CameraResizer.BaseType.Both, both), (CameraResizer.BaseType.Width, width), (CameraResizer.BaseType.Height, height) })
        {
            var (g, _, camera) = Start(type, 400, (int)(400 * aspect));
            using (g) Assert.Equal(expected, camera.OrthographicSize, 3);
        }
    }

    [Fact]
    public void On_the_same_screen_a_second_fit_changes_nothing()
    {
        var (g, fit, camera) = Start(CameraResizer.BaseType.Both, 400, 800);
        using var _ = g;
        // A value no fit would give: if it survives the call, nothing was recomputed.
        camera.OrthographicSize = 3f;
        fit.UpdateOrthographicSize();
        Assert.Equal(3f, camera.OrthographicSize);
    }

    [Theory]
    [InlineData(false, 9.6f)]
    [InlineData(true, 12.8f)]
    public void A_turned_screen_refits_the_camera_only_when_checked_every_frame(bool always, float afterTurn)
    {
        var (g, _, camera) = Start(CameraResizer.BaseType.Both, 800, 400, always);
        using var _ = g;
        g.Frame();
        Assert.Equal(9.6f, camera.OrthographicSize, 3);
        // Swapping the sides takes the aspect from 0.5 to 2, so a refit moves the size from 9.6 to
        // 12.8.
        g.Engine.Screen.Width = 400;
        g.Engine.Screen.Height = 800;
        g.Frame();
        Assert.Equal(afterTurn, camera.OrthographicSize, 3);
    }

    [Fact]
    public void The_game_s_scenes_show_their_whole_layout_in_a_tall_window()
    {
        using var g = new TestGame(scene: null);
        // Set before the boot, so the first scene already starts in the tall window.
        g.Engine.Screen.Width = 600;
        g.Engine.Screen.Height = 1200;
        GameBoot.Start(g.Engine, Scenes.PlayScene);
        g.Frame();
        Assert.Equal(PlaySceneLayout.ViewWidth, g.Engine.MainCamera!.ViewWidth, 3);
        g.Engine.Scenes.LoadNow(Scenes.Title);
        g.Frame();
        Assert.Equal(1280f / MenuKit.PixelsPerUnit, g.Engine.MainCamera!.ViewWidth, 3);
    }
}
