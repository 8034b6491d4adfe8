namespace CutletDiner.Platform;

/// <summary>Builds the objects of a scene. Objects created through it are detached until the
/// builder returns; then all of them join the scene and their creation steps run in order.</summary>
public sealed class SceneBuilder
{
    private readonly List<GameObject> _roots = new();

    internal SceneBuilder(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    internal IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>A new top-level object of the scene.</summary>
    public GameObject Root(string name)
    {
        var go = new GameObject(name);
        _roots.Add(go);
        return go;
    }

    /// <summary>A new object under <paramref name="parent"/>.</summary>
    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go;
    }

    /// <summary>Adds a detached hierarchy built elsewhere as a top-level object of the scene.</summary>
    public GameObject Add(GameObject root)
    {
        _roots.Add(root);
        return root;
    }
}

/// <summary>Scenes by name: a registry of builders, the loading of one scene at a time and the
/// name of the current scene.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<SceneBuilder>> _builders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingReported = new(StringComparer.Ordinal);

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>Name of the scene now running; empty before the first load.</summary>
    public string CurrentSceneName { get; private set; } = "";

    /// <summary>The frame after which the current scene was loaded (0 for a load before the first frame).</summary>
    public long LoadedAtFrame { get; private set; }

    /// <summary>How many scenes have been loaded since start.</summary>
    public int LoadCount { get; private set; }

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Raised by a load when the old scene is gone and nothing of the new one exists yet,
    /// with the new scene's name: the point where a run of that scene can be said to begin.</summary>
    public event Action<string>? Building;

    /// <summary>For tools that measure or inspect a scene as it stands: while set, a load asked
    /// for during a frame is noted (<see cref="Engine.FirstSceneRequest"/>, the request event) but
    /// waits, and happens at the end of the first frame after this is cleared. The game never sets it.</summary>
    public bool HoldLoads { get; set; }

    public void Register(string name, Action<SceneBuilder> build) => _builders[name] = build;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>For content checks: the scene's top-level objects as its builder makes them,
    /// detached (they never join a scene and run nothing). Empty for an unknown scene.</summary>
    public IReadOnlyList<GameObject> BuildDetached(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) return [];
        var b = new SceneBuilder(_engine);
        build(b);
        return b.Roots;
    }

    /// <summary>Asks for <paramref name="name"/> to replace the current scene after the current frame.</summary>
    public void Load(string name) => _engine.LoadScene(name);

    /// <summary>Replaces the current scene at once; for start-up and tests. During a frame use <see cref="Load"/>.</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            // Said once per name: a controller that keeps asking does not flood the log.
            if (_missingReported.Add(name)) _engine.Log.Error($"Scene '{name}' does not exist.");
            return;
        }
        _engine.ClearScene();
        _engine.Physics.RenewIfEmpty();
        _engine.ClearSceneRequest();
        CurrentSceneName = name;
        LoadedAtFrame = _engine.Time.FrameCount;
        LoadCount++;
        Building?.Invoke(name);
        var builder = new SceneBuilder(_engine);
        build(builder);
        _engine.SpawnAll(builder.Roots);
        _engine.Resources.PrepareTemplates(name);
        _engine.Log.Info($"Scene '{name}' loaded.");
    }
}
