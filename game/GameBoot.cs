using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>Starts the game on an engine: content, the sound set, then the first scene.</summary>
public static class GameBoot
{
    /// <param name="language">The language to show the run in (a table's code), whatever the settings say.</param>
    /// <param name="loadProgress">Read the saved progress before the first scene, as the top menu
    /// would: for a run that starts past the top menu, so that what it saves builds on the progress.</param>
    public static void Start(Engine engine, string? scene = null, string? language = null, bool loadProgress = false)
    {
        SaveData.Attach(engine);
        GameContent.Register(engine);
#if DEBUG
        // A debug build checks the content at once: a handler named that nothing has stops it here.
        if (HandlerCheck.CheckContent(engine) is { Count: > 0 } problems)
            throw new InvalidOperationException("Content names handlers that do not exist:\n" + string.Join("\n", problems));
#endif
        AppSound.instance = null;
        AppSound.Create(engine);
        PlayRecorder.Attach(engine);
        ApplySettings(engine, language);
        var first = scene ?? GameContent.StartScene;
        if (loadProgress && engine.Scenes.Has(first))
        {
            SaveData.loadPlayData();
            SaveData.CheckDay();
        }
        engine.Scenes.LoadNow(first);
    }

    /// <summary>Starts the game on an engine straight into watching the replay file at
    /// <paramref name="replayPath"/>; leaving it goes to the top menu. A file that cannot be
    /// played opens the ranking screen with a notice saying why.</summary>
    public static void StartReplay(Engine engine, string replayPath, string? language = null)
    {
        GameContent.Register(engine);
        AppSound.instance = null;
        AppSound.Create(engine);
        PlayRecorder.Attach(engine);
        ApplySettings(engine, language);
        if (ReplaySession.Open(replayPath, out var refusal) is { } replay)
            ReplaySession.Watch(engine, replay, Scenes.Title, now: true);
        else
        {
            engine.Scenes.LoadNow(Scenes.Ranking);
            ReplayNotice.Show(engine, refusal!);
        }
    }

    /// <summary>The player's stored settings (volumes, motion, language) put into effect; without
    /// any, the defaults hold. A language given for the run wins over the stored one.</summary>
    private static void ApplySettings(Engine engine, string? language)
    {
        GameSettings.Load();
        GameSettings.Apply(engine);
        if (language is not null) Texts.SetLanguage(language);
    }
}
