using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>Starts the game on an engine: content, the sound set, then the first scene.</summary>
public static class GameBoot
{
    public static void Start(Engine engine, string? scene = null)
    {
        GameContent.Register(engine);
        AppSound.instance = null;
        AppSound.Create(engine);
        engine.Scenes.LoadNow(scene ?? GameContent.StartScene);
    }
}
