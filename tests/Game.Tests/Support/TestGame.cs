using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Tests;

/// <summary>All game tests share class-wide state (save values, the sound set), so they run one at a time.</summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection;

/// <summary>
/// A headless game for tests: a fixed-step engine with scripted input, a fresh save folder and
/// the game's content, started in a scene. Steps read like play: press here, wait, release.
/// </summary>
public sealed class TestGame : IDisposable
{
    public TestGame(string? scene = Scenes.PlayScene, int seed = 1234, string? saveDir = null)
    {
        SaveDir = saveDir ?? Path.Combine(Path.GetTempPath(), "cutlet-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { FixedStep = true, Seed = seed, SaveDirectory = SaveDir, ScreenWidth = 600, ScreenHeight = 900 });
        Engine.Log.WriteToStandardError = false;
        Engine.Time.MaxDeltaTime = 10f;
        Engine.Input.Source = Pointer;
        ResetStatics();
        if (scene is not null) GameBoot.Start(Engine, scene);
    }

    public Engine Engine { get; }

    public ScriptedInput Pointer { get; } = new();

    public string SaveDir { get; }

    /// <summary>Sets the save values of a returning player whose last play was on
    /// <paramref name="today"/>: the stage reached, the plays spent and the points held.</summary>
    public static void SetPlayedToday(DateTime today, int currentStage, int playCount, int evaluation, int isFirstLaunch = -1)
    {
        SaveData.CurrentStage = currentStage;
        SaveData.PlayCount = playCount;
        SaveData.Evaluation = evaluation;
        SaveData.PlayDay = today.Day;
        SaveData.PlayDate = SaveData.DateNumber(today);
        SaveData.IsFirstLaunch = isFirstLaunch;
    }

    /// <summary>Puts every class-wide value of the game back to its start-of-run value.</summary>
    public static void ResetStatics()
    {
        SaveData.SoundVolume = 1f;
        SaveData.Evaluation = 0;
        SaveData.PlayCount = 0;
        SaveData.CurrentStage = 1;
        SaveData.PlayStage = 1;
        SaveData.PlayResult = 0f;
        SaveData.PlayDay = -1;
        SaveData.IsFirstLaunch = 1;
        SaveData.PlayDate = -1;
        AppSound.instance = null;
        Texts.ResetLanguage();
        GameSettings.Reset();
    }

    /// <summary>Steps one frame of <paramref name="seconds"/> (fixed 1/60 s when null).</summary>
    public TestGame Frame(float? seconds = null)
    {
        if (seconds is { } s)
        {
            var keep = Engine.Time.FixedStep;
            Engine.Time.FixedStep = s;
            Engine.Step(s);
            Engine.Time.FixedStep = keep;
        }
        else Engine.Step(1f / 60f);
        return this;
    }

    public TestGame Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
        return this;
    }

    /// <summary>Runs fixed frames until <paramref name="seconds"/> of host time have passed.</summary>
    public TestGame Wait(float seconds) => Frames((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    public TestGame Press(float x, float y)
    {
        Pointer.DownAtWorld(x, y);
        return Frame();
    }

    public TestGame Press(Vector2 p) => Press(p.X, p.Y);

    public TestGame MoveTo(float x, float y, int frames = 1)
    {
        var from = Engine.Input.PointerWorld;
        for (var i = 1; i <= frames; i++)
        {
            var t = i / (float)frames;
            Pointer.MoveWorld(from.X + (x - from.X) * t, from.Y + (y - from.Y) * t);
            Frame();
        }
        return this;
    }

    public TestGame MoveTo(Vector2 p, int frames = 1) => MoveTo(p.X, p.Y, frames);

    public TestGame Release()
    {
        Pointer.Up();
        return Frame();
    }

    /// <summary>Press, drag in a straight line over <paramref name="frames"/> frames, release.</summary>
    public TestGame Drag(Vector2 from, Vector2 to, int frames = 10) => Press(from).MoveTo(to, frames).Release();

    /// <summary>A press and a release on the next frame, without moving.</summary>
    public TestGame Tap(Vector2 at) => Press(at).Release();

    /// <summary>Presses a menu button on its face, releases it and lets its press reaction and handler run.</summary>
    public TestGame PressButton(string name)
    {
        var at = Find(name).Transform.Position;
        return Press(at.X, at.Y).Release().Wait(0.2f);
    }

    /// <summary>The play record as it stands in the store, decoded.</summary>
    public string StoredRecord() => DecodeRecord(Engine.Store.GetString(SaveDataKeys.PLAY_DATA, ""));

    /// <summary>A stored record's text: the store keeps it as Base64 of its UTF-16 bytes.</summary>
    public static string DecodeRecord(string stored) => System.Text.Encoding.Unicode.GetString(Convert.FromBase64String(stored));

    public GameObject Find(string name) => Engine.Find(name) ?? throw new Xunit.Sdk.XunitException($"No active object named '{name}'.");

    public T Get<T>(string objectName) where T : class =>
        Find(objectName).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{objectName}' has no {typeof(T).Name}.");

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(SaveDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
