using CutletDiner.Desktop.Demo;
using CutletDiner.Desktop.Diagnostics;
using CutletDiner.Platform;

namespace CutletDiner.Desktop;

/// <summary>
/// One run of the game, window or not: the engine set up from the command line, the first scene,
/// the script, and what happens after each frame (mute key, dumps, the end of the run).
/// </summary>
public sealed class HostSession : IDisposable
{
    /// <summary>Frame length of a headless run and of fixed-step mode.</summary>
    public const float FixedFrame = 1f / 60f;

    private readonly HostOptions _options;
    private readonly string? _temporarySaveDirectory;
    private bool _disposed;

    /// <param name="audio">The sound backend, or null for silence.</param>
    /// <param name="live">The host's own input (mouse, touch, keys), used when no script is given.</param>
    /// <param name="script">The input script read from <c>--script</c>, if any: it replaces the live input.</param>
    public HostSession(HostOptions options, InputScript? script, int screenWidth, int screenHeight, IAudioBackend? audio, IInputSource? live)
    {
        _options = options;
        if (script is not null) Script = new ScriptInputSource(script);
        if (options.Stats is { } stats) Stats = new RunStats(stats.From, stats.To, stats.Path, options.Frames ?? 60 * 60 * 30);

        Log = new Log();
        if (options.LogFile is { } logFile)
        {
            try { Log.OpenFile(logFile); }
            catch (IOException e) { throw new HostStartException(e.Message, exitCode: 2); }
        }
        // A run that starts past the menus or plays a script would otherwise save over the real
        // progress with values it never loaded: without a folder of its own it keeps its saves apart.
        var saveDirectory = options.SaveDirectory;
        if (saveDirectory is null && (options.ScriptFile is not null || (options.Scene is { } first && first != GameContent.StartScene)))
        {
            _temporarySaveDirectory = saveDirectory = Path.Combine(Path.GetTempPath(), $"cutletdiner-run-{Environment.ProcessId}-{Guid.NewGuid():N}");
            Log.Info($"Host: this run {(options.ScriptFile is not null ? "plays a script" : $"starts in '{options.Scene}'")}, so it keeps its progress in the temporary folder {saveDirectory}, removed at exit (give --save-dir to use a save folder).");
        }
        Engine = new Engine(new EngineOptions
        {
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            FixedStep = options.FixedStep,
            // A fixed-step run is reproducible, random draws included.
            Seed = options.Seed ?? (options.FixedStep ? 0 : null),
            SaveDirectory = saveDirectory,
            AudioBackend = audio,
            Log = Log,
            Platform = RuntimePlatform.Desktop,
        });
        Engine.Input.Source = Script is not null ? Script : live;
        if (options.AutoPlay)
        {
            // The bot takes the pointer; the person's keys still reach the game.
            AutoPlayer = new AutoPlayer(options.Seed ?? 0, new AutoPlayOptions { StopAtResult = options.Scene == Scenes.PlayScene }, live);
            Engine.Input.Source = AutoPlayer;
        }
        // The mute key acts before the frame's components run, so a sound they start in the
        // frame of the press is already silent.
        Engine.InputSampled += () =>
        {
            if (!Engine.Input.GetKeyDown(Key.M)) return;
            Engine.Audio.Muted = !Engine.Audio.Muted;
            Log.Info(Engine.Audio.Muted ? "Host: sound muted." : "Host: sound on.");
        };
        if (options.Stage is { } stage) SaveData.PlayStage = stage;
        if (options.PlayResult is { } result) SaveData.PlayResult = result;

        DemoScene.Register(Engine);
        if (options.Language is { } language)
        {
            Texts.Load(Engine.Resources);
            if (!Texts.Has(language))
                throw new CommandLineException($"unknown language '{language}' (known: {string.Join(", ", Texts.Languages)}).");
        }
        AlreadyOpenScene.Register(Engine);
        // One run at a time owns a save folder; a second one says so and leaves it untouched.
        if (Engine.Store.TryLock() == StoreLock.HeldElsewhere)
        {
            AlreadyOpen = true;
            ExitCode = 1;
            Log.Error($"Host: the game is already open on the save folder {Engine.Store.Directory}; this run ends without reading or writing it.");
            Texts.Load(Engine.Resources);
            if (options.Language is { } shown) Texts.SetLanguage(shown);
            Engine.Scenes.LoadNow(AlreadyOpenScene.Name);
            return;
        }
        var scene = options.Scene;
        // Straight into a scene past the top menu, or a script, on a save folder: the saved
        // progress is read first, as the top menu would, so what this run saves builds on it.
        var loadProgress = options.SaveDirectory is not null && (options.ScriptFile is not null || (scene is not null && scene != GameContent.StartScene));
        if (options.ReplayFile is { } replay) GameBoot.StartReplay(Engine, replay, options.Language);
        else GameBoot.Start(Engine, scene, options.Language, loadProgress);
        if (scene is not null && Engine.Scenes.CurrentSceneName != scene)
        {
            var known = string.Join(", ", Engine.Scenes.Names.Order(StringComparer.Ordinal));
            throw new CommandLineException($"unknown scene '{scene}' (known scenes: {known}).");
        }
        foreach (var s in options.Screenshots)
            if (options.Frames is { } f && s.Frame > f) Log.Warning($"Host: screenshot at frame {s.Frame} comes after the last frame {f}; it will not be taken.");
        foreach (var d in options.Dumps)
            if (options.Frames is { } f && d.Frame > f) Log.Warning($"Host: dump at frame {d.Frame} comes after the last frame {f}; it will not be written.");
        Log.Info($"Host: started in '{Engine.Scenes.CurrentSceneName}' ({screenWidth}×{screenHeight}{(options.FixedStep ? ", fixed step" : "")}).");
        if (options.WarmCode)
        {
            StartCodeWarmup();
            CodeWarmup!.Wait();
            NoteCodeWarmed();
        }
    }

    /// <summary>The game's code compiled in the background, once started (see <see cref="StartCodeWarmup"/>).</summary>
    public CodeWarmup? CodeWarmup { get; private set; }

    private bool _codeWarmedNoted;

    /// <summary>Starts compiling the game's and the engine's code on background threads (once):
    /// the window does it once its first frame is shown, so that no frame of play waits for the
    /// runtime to compile code it runs for the first time. (The host's own code runs from the
    /// first frame on and is compiled by then.) In a build that compiles in tiers only the
    /// component copiers are made (see <see cref="CodeWarmup.RecompilesInTiers"/>).</summary>
    public void StartCodeWarmup() =>
        CodeWarmup ??= CodeWarmup.Start([typeof(GameBoot).Assembly], Math.Clamp(Environment.ProcessorCount / 4, 1, 2));

    private void NoteCodeWarmed()
    {
        if (_codeWarmedNoted || CodeWarmup is not { IsDone: true } w) return;
        _codeWarmedNoted = true;
        Log.Info($"Host: the game's code is compiled ({w.Prepared} {(w.CompilesMethods ? "methods" : "component copiers, the methods left to the runtime's tiers")}{(w.Failed > 0 ? $", {w.Failed} refused" : "")}, {w.Elapsed.TotalMilliseconds:0} ms).");
        Stats?.NoteCodeWarmup(w.Prepared, w.Elapsed.TotalMilliseconds, Frame);
    }

    public Engine Engine { get; }

    /// <summary>Another run owns the save folder: this one only shows that and ends.</summary>
    public bool AlreadyOpen { get; }

    /// <summary>The run's exit status so far: 1 once something asked for could not be done
    /// (a dump or screenshot not written, the game already open), else 0.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Something the command line asked for failed: the run exits with status 1.</summary>
    public void MarkFailed() => ExitCode = 1;

    public Log Log { get; }

    public ScriptInputSource? Script { get; }

    /// <summary>The figures asked for with --stats, if any.</summary>
    public RunStats? Stats { get; }
    /// <summary>The bot playing the game (<c>--autoplay</c>), if any.</summary>
    public AutoPlayer? AutoPlayer { get; }

    /// <summary>The last frame stepped (frame 1 is the first).</summary>
    public long Frame => Engine.Time.FrameCount;

    /// <summary>The run is over: the game quit, the script quit, or the frame count was reached.</summary>
    public bool Finished => Engine.QuitRequested || (_options.Frames is { } n && Frame >= n);

    /// <summary>Scene loads so far; the renderer warms its text atlas when this changes.</summary>
    public int SceneLoads => Engine.Scenes.LoadCount;

    /// <summary>Steps one frame and does what the host does after each frame.</summary>
    public void Step(float seconds)
    {
        // A replay watched faster asks for several steps in one frame.
        var steps = Engine.Time.StepsPerFrame;
        for (var i = 0; i < steps && !Finished; i++)
        {
            Stats?.BeginStep(Frame + 1);
            Engine.Step(seconds);
            Stats?.EndStep(Frame);
            if (!_codeWarmedNoted) NoteCodeWarmed();
            foreach (var d in _options.Dumps)
                if (d.Frame == Frame) WriteDump(d.Path);
            if (HasScreenshotAt(Frame)) break;
        }
    }

    public void WriteDump(string path)
    {
        try
        {
            using var buffer = new MemoryStream();
            SceneDump.Write(Engine, buffer);
            WriteWhole(path, buffer.ToArray());
            Log.Info($"Host: dump of frame {Frame} written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Host: dump of frame {Frame} to {path} failed: {e.Message}");
            MarkFailed();
        }
    }

    /// <summary>Writes a file whole or not at all: a full disk leaves no empty or cut-off file.</summary>
    public static void WriteWhole(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".part";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Whether a screenshot is wanted of <paramref name="frame"/>.</summary>
    public bool HasScreenshotAt(long frame)
    {
        var shots = _options.Screenshots;
        for (var i = 0; i < shots.Count; i++)
            if (shots[i].Frame == frame) return true;
        return false;
    }

    /// <summary>The screenshots wanted after the frame just stepped, added to <paramref name="paths"/>
    /// (a list the caller reuses, so a frame without screenshots allocates nothing).</summary>
    public void ScreenshotsDue(List<string> paths)
    {
        foreach (var s in _options.Screenshots)
            if (s.Frame == Frame) paths.Add(s.Path);
    }

    /// <summary>Runs without a window as fast as the machine allows, one fixed frame at a time.</summary>
    public void RunHeadless()
    {
        if (AlreadyOpen) return;
        while (!Finished) Step(FixedFrame);
        Log.Info($"Host: run ended after frame {Frame}.");
    }

    /// <summary>Flushes the store and releases the sound.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stats?.Write(Engine, Log);
        Engine.Dispose();
        if (_temporarySaveDirectory is { } temporary)
        {
            try { Directory.Delete(temporary, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Host: the temporary save folder {temporary} could not be removed ({e.Message})."); }
        }
        Log.Dispose();
    }
}
