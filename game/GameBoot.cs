using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>Starts the game on an engine: content, the sound set, then the first scene.</summary>
public static class GameBoot
{
    /// <param name="language">The language to show the run in (a table's code), whatever the settings say.</param>
    public static void Start(Engine engine, string? scene = null, string? language = null)
    {
        SaveData.Attach(engine);
        GameContent.Register(engine);
        if (language is not null) Texts.SetLanguage(language);
        AppSound.instance = null;
        AppSound.Create(engine);
        engine.Scenes.LoadNow(scene ?? GameContent.StartScene);
    }
}
