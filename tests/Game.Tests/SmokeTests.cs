/*
 * Boots the play scene and runs three frames to show that it stays loaded, with a main camera and
 * its music slot filled.
 */
namespace CutletDiner.Tests;

[Collection("Serial")]
public class BootTests
{
    [Fact]
    public void Play_scene_boots_with_its_camera_and_sound_set()
    {
        using var game = new TestGame();
        game.Frames(3);
        Assert.Equal(Scenes.PlayScene, game.Engine.Scenes.CurrentSceneName);
        Assert.NotNull(game.Engine.MainCamera);
        Assert.NotNull(AppSound.instance);
        Assert.NotNull(AppSound.instance!.BGM_PlayGame);
    }
}
