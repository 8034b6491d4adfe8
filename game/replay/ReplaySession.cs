using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Watching a recorded play. <see cref="Watch"/> puts the save values and the random generator
/// aside and asks for the play scene; when it is built, the generator is put back where it stood
/// when the play began, the frames go on the fixed 1/60 s step and the recorded pointer becomes
/// the engine's input (<see cref="PointerPlayback"/>), while the host's own pointer works the
/// replay's controls. The play scene runs as in the play itself, with the pointer drawn; it
/// spends no play, nothing is written to the store while it runs, and leaving puts every save
/// value and setting, the generator and the input back as they were, so nothing of the replay
/// stays behind.
/// </summary>
public static class ReplaySession
{
    private static Replay? sArmed;
    private static Saved? sSaved;
    private static Engine? sEngine;
    private static int sFocusLoss;
    private static readonly Action sOnStepStarting = OnStepStarting;

    /// <summary>Before a frame: where the recording lost the window's focus, the play pauses as it
    /// did then (the window's own focus is not the play's while a replay is watched).</summary>
    private static void OnStepStarting()
    {
        if (Playback is not { } playback || Watching is not { } replay || sEngine is not { } engine || playback.Holding) return;
        var losses = replay.Timeline.FocusLosses;
        while (sFocusLoss < losses.Count && losses[sFocusLoss] <= playback.Frame)
        {
            sFocusLoss++;
            engine.FindComponent<PlayMenuScene>()?.PauseForLostFocus();
        }
    }

    /// <summary>The replay being watched, or null.</summary>
    public static Replay? Watching { get; private set; }

    public static bool IsWatching => Watching is not null;

    /// <summary>The recorded pointer, while watching.</summary>
    public static PointerPlayback? Playback { get; private set; }

    /// <summary>Where leaving the replay goes.</summary>
    public static string ReturnScene { get; private set; } = Scenes.Title;

    /// <summary>The result the watched play reached when its time ran out, or null before.</summary>
    public static float? Result { get; private set; }

    /// <summary>Set when the replay is left for the result screen, which then shows the play it
    /// showed before without counting it again; the result screen clears it.</summary>
    public static bool ReturningToResult { get; internal set; }

    private sealed record Saved(
        float SoundVolume, int Evaluation, int PlayCount, int CurrentStage, int PlayStage, float PlayResult,
        int PlayDay, int IsFirstLaunch, int PlayDate, int Seed, long Draws, float? FixedStep, IInputSource? Input,
        float MusicVolume, float EffectsVolume, bool ReducedMotion, string Language, string ShownLanguage);

    /// <summary>Makes the replay's state visible in scene dumps.</summary>
    public static void RegisterDumpValues(Engine engine)
    {
        engine.DumpGlobals.Register("Replay.Watching", () => IsWatching);
        engine.DumpGlobals.Register("Replay.Frame", () => Playback?.Frame ?? -1);
        engine.DumpGlobals.Register("Replay.Result", () => Result ?? -1f);
    }

    /// <summary>Starts watching <paramref name="replay"/>: the play scene is loaded after this frame
    /// (at once when <paramref name="now"/>, for start-up). Leaving goes to <paramref name="returnScene"/>.</summary>
    public static void Watch(Engine engine, Replay replay, string returnScene, bool now = false)
    {
        sArmed = replay;
        ReturnScene = returnScene;
        if (now) engine.Scenes.LoadNow(Scenes.PlayScene);
        else engine.Scenes.Load(Scenes.PlayScene);
    }

    /// <summary>Reads a replay file for watching; on a refusal, <paramref name="refusal"/> says why
    /// (and the log has a warning).</summary>
    public static Replay? Open(string path, out ReplayRefusedException? refusal)
    {
        try
        {
            refusal = null;
            return ReplayFile.Read(path);
        }
        catch (ReplayRefusedException e)
        {
            refusal = e;
            Engine.Current?.Log.Warning($"Replay: {path} refused ({e.Message}).");
            return null;
        }
    }

    /// <summary>A scene is about to be built: a watch that was asked for begins in the play scene,
    /// and any other scene ends the watch.</summary>
    internal static void OnBuilding(Engine engine, string scene)
    {
        if (scene == Scenes.PlayScene && sArmed is { } replay)
        {
            sArmed = null;
            if (IsWatching) Restore(engine);
            Begin(engine, replay);
            return;
        }
        sArmed = null;
        if (IsWatching) Restore(engine);
    }

    private static void Begin(Engine engine, Replay replay)
    {
        var random = engine.Random;
        sSaved = new Saved(SaveData.SoundVolume, SaveData.Evaluation, SaveData.PlayCount, SaveData.CurrentStage,
            SaveData.PlayStage, SaveData.PlayResult, SaveData.PlayDay, SaveData.IsFirstLaunch, SaveData.PlayDate,
            random.Seed, random.Samples, engine.Time.FixedStep, engine.Input.Source,
            GameSettings.MusicVolume, GameSettings.EffectsVolume, GameSettings.ReducedMotion, GameSettings.Language, Texts.Language);
        Watching = replay;
        Result = null;
        SaveData.PlayStage = replay.Stage;
        random.Restore(replay.Seed, replay.Draws);
        engine.Time.FixedStep = HostStep;
        engine.Time.TimeScale = 1f;
        Playback = new PointerPlayback(replay.Timeline, engine.Input.Source);
        engine.Input.Source = Playback;
        sFocusLoss = 0;
        sEngine = engine;
        engine.StepStarting += sOnStepStarting;
        engine.Log.Info($"Replay: watching stage {replay.Stage}, {replay.Points} points, {replay.Timeline.FrameCount} frames.");
    }

    /// <summary>The fixed step a replay runs on, whatever the host's frames.</summary>
    public const float HostStep = 1f / 60f;

    /// <summary>Leaves the replay for the scene it was opened from (after this frame).</summary>
    public static void Leave(Engine engine)
    {
        if (!IsWatching) return;
        ReturningToResult = ReturnScene == Scenes.PlayResult;
        engine.Scenes.Load(ReturnScene);
    }

    /// <summary>The play's time ran out: remember the result it reached.</summary>
    internal static void ReachedEnd(float result)
    {
        if (IsWatching) Result = result;
    }

    private static void Restore(Engine engine)
    {
        if (sSaved is { } s)
        {
            SaveData.SoundVolume = s.SoundVolume;
            SaveData.Evaluation = s.Evaluation;
            SaveData.PlayCount = s.PlayCount;
            SaveData.CurrentStage = s.CurrentStage;
            SaveData.PlayStage = s.PlayStage;
            SaveData.PlayResult = s.PlayResult;
            SaveData.PlayDay = s.PlayDay;
            SaveData.IsFirstLaunch = s.IsFirstLaunch;
            SaveData.PlayDate = s.PlayDate;
            engine.Random.Restore(s.Seed, s.Draws);
            // Settings the recorded play may have changed on its settings panel.
            GameSettings.MusicVolume = s.MusicVolume;
            GameSettings.EffectsVolume = s.EffectsVolume;
            GameSettings.ReducedMotion = s.ReducedMotion;
            GameSettings.Language = s.Language;
            GameSettings.ApplySound(engine);
            if (Texts.Language != s.ShownLanguage) Texts.SetLanguage(s.ShownLanguage);
            engine.Time.FixedStep = s.FixedStep;
            engine.Input.Source = s.Input;
        }
        engine.StepStarting -= sOnStepStarting;
        sEngine = null;
        engine.Time.TimeScale = 1f;
        sSaved = null;
        Watching = null;
        Playback = null;
        engine.Log.Info("Replay: left.");
    }

    /// <summary>Forgets any watch (a new engine starts with none).</summary>
    public static void Reset()
    {
        sEngine?.StepStarting -= sOnStepStarting;
        sEngine = null;
        sArmed = null;
        sSaved = null;
        Watching = null;
        Playback = null;
        Result = null;
        ReturningToResult = false;
    }
}
