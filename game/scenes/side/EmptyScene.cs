using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The controller of the scene the game opens with: it asks for the splash every frame, so on its
/// first frame the splash replaces it.
/// </summary>
public class EmptyScene : Component
{
    /// <summary>The scene that follows the start scene.</summary>
    public const string SplashSceneName = "SplashScene";

    protected override void Update()
    {
        Engine.Scenes.Load(SplashSceneName);
    }
}
