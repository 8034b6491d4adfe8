namespace CutletDiner.Platform.Tests;

/// <summary>Engines for tests: fixed 1/60 s frames, a quiet log, a save folder of their own.</summary>
internal static class TestEngine
{
    public const float Frame = 1f / 60f;

    public static Engine Create(Action<EngineOptions>? configure = null)
    {
        var options = new EngineOptions
        {
            FixedStep = true,
            Seed = 1234,
            // Folders that do not exist: nothing is read from them, and the store makes its
            // folder only when a test flushes.
            SaveDirectory = TempPath(),
            AssetRoot = TempPath(),
            Log = new Log { WriteToStandardError = false },
        };
        configure?.Invoke(options);
        return new Engine(options);
    }

    public static string TempPath() => Path.Combine(Path.GetTempPath(), "cutlet-platform-tests", Guid.NewGuid().ToString("N"));

    public static string TempDirectory()
    {
        var dir = TempPath();
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Steps <paramref name="frames"/> frames.</summary>
    public static void Run(this Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++) engine.Step(Frame);
    }

    /// <summary>A new object with one component of type <typeparamref name="T"/>, not yet in a scene.</summary>
    public static GameObject With<T>(string name, out T component) where T : Component, new()
    {
        var go = new GameObject(name);
        component = go.AddComponent<T>();
        return go;
    }

    public static int Count(this Log log, LogLevel level)
    {
        var n = 0;
        foreach (var e in log.Recent) if (e.Level == level) n++;
        return n;
    }
}

/// <summary>Writes what happens to it into a shared list, as "name:Step".</summary>
public sealed class Recorder : Component
{
    public List<string>? log;
    public string label = "";

    private string Label => label.Length > 0 ? label : GameObject.Name;

    protected internal override void Awake() => log?.Add(Label + ":Awake");

    protected internal override void Start() => log?.Add(Label + ":Start");

    protected internal override void Update() => log?.Add(Label + ":Update");

    protected internal override void OnDestroy() => log?.Add(Label + ":OnDestroy");
}

/// <summary>Counts its lifecycle calls.</summary>
public sealed class Counter : Component
{
    public int awakes;
    public int starts;
    public int updates;
    public int destroys;

    protected internal override void Awake() => awakes++;

    protected internal override void Start() => starts++;

    protected internal override void Update() => updates++;

    protected internal override void OnDestroy() => destroys++;
}
