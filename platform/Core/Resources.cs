using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace CutletDiner.Platform;

/// <summary>
/// Resources by path: sprites ("Sprites/...") and sound clips ("Sounds/SE/...", "Sounds/BGM/...")
/// from asset files, text assets ("Text/...json") read whole, animation controllers ("Animation/...") and object templates ("Prefabs/...")
/// from registries of builders. Everything is built or read once and cached, so a change made to a
/// loaded template shows in later copies. A missing resource yields null and one warning.
/// </summary>
public sealed class Resources
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController?> _controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject?> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Engine, GameObject>> _templateBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<AnimatorController>> _controllerBuilders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private Dictionary<string, SpriteMeta>? _manifest;
    private bool _manifestSpritesRead;

    /// <summary>Sprites (each a texture on the desktop) and sound clips loaded so far: a long run
    /// that keeps loading new ones leaks.</summary>
    public int LoadedSprites => _sprites.Count;

    public int LoadedClips => _clips.Count;

    internal Resources(Engine engine, string? assetRoot)
    {
        _engine = engine;
        AssetRoot = assetRoot ?? FindAssetRoot();
    }

    /// <summary>The folder that holds "Sprites/", "Sounds/" and "Fonts/".</summary>
    public string AssetRoot { get; }

    /// <summary>Looks for the assets folder: the CUTLET_ASSETS setting, beside the program, or in a parent folder.</summary>
    public static string FindAssetRoot()
    {
        var env = Environment.GetEnvironmentVariable("CUTLET_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "sprites.json")) || Directory.Exists(Path.Combine(candidate, "Sprites"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    public void RegisterTemplate(string path, Func<Engine, GameObject> build)
    {
        _templateBuilders[path] = build;
        _templates.Remove(path);
    }

    public void RegisterAnimator(string path, Func<AnimatorController> build)
    {
        _controllerBuilders[path] = build;
        _controllers.Remove(path);
    }

    public bool HasTemplate(string path) => _templateBuilders.ContainsKey(path);

    public IEnumerable<string> TemplatePaths => _templateBuilders.Keys;

    public IEnumerable<string> AnimatorPaths => _controllerBuilders.Keys;

    /// <summary>The template at that path, built on first use and cached. It stays outside the scene.</summary>
    public GameObject? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        GameObject? built = null;
        if (_templateBuilders.TryGetValue(path, out var build)) built = build(_engine);
        else Missing("template", path);
        _templates[path] = built;
        return built;
    }

    public AnimatorController? LoadAnimator(string path)
    {
        if (_controllers.TryGetValue(path, out var c)) return c;
        AnimatorController? built = null;
        if (_controllerBuilders.TryGetValue(path, out var build)) built = build();
        else Missing("animation controller", path);
        _controllers[path] = built;
        return built;
    }

    /// <summary>The sprite at that path ("Sprites/x" reads "assets/Sprites/x.png"). The first
    /// call reads the sizes of every sprite the asset manifest lists, so that a sprite first
    /// shown in the middle of a play costs that frame nothing.</summary>
    public Sprite? LoadSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var s)) return s;
        if (!_manifestSpritesRead)
        {
            _manifestSpritesRead = true;
            foreach (var listed in Manifest().Keys)
                if (!_sprites.ContainsKey(listed) && ReadSprite(listed) is { } found) _sprites[listed] = found;
            if (_sprites.TryGetValue(path, out s)) return s;
        }
        var sprite = ReadSprite(path);
        if (sprite is null) Missing("sprite", path);
        _sprites[path] = sprite;
        return sprite;
    }

    private Sprite? ReadSprite(string path)
    {
        Sprite? sprite = null;
        var file = Path.Combine(AssetRoot, path + ".png");
        if (File.Exists(file) && TryReadPngSize(file, out var w, out var h))
        {
            var meta = Manifest().TryGetValue(path, out var m) ? m : new SpriteMeta();
            sprite = new Sprite(path, file, w, h, meta.Ppu, meta.Pivot);
        }
        return sprite;
    }

    /// <summary>The sound clip at that path ("Sounds/SE/fry" reads "assets/Sounds/SE/fry.wav").</summary>
    public AudioClip? LoadAudioClip(string path)
    {
        if (_clips.TryGetValue(path, out var c)) return c;
        AudioClip? clip = null;
        var file = Path.Combine(AssetRoot, path + ".wav");
        if (File.Exists(file) && AudioClip.TryReadWavInfo(file, out var length, out var rate, out var channels))
            clip = new AudioClip(path, file, length, rate, channels);
        else Missing("sound clip", path);
        _clips[path] = clip;
        return clip;
    }

    /// <summary>The whole text of an asset file ("Text/ja.json" reads "assets/Text/ja.json"), or null
    /// and one warning when it is missing or unreadable. Not cached: callers keep what they parse.</summary>
    public string? LoadTextAsset(string path)
    {
        var file = Path.Combine(AssetRoot, path);
        try
        {
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"Resources: \"{path}\" unreadable ({e.Message}).");
            return null;
        }
        Missing("text asset", path);
        return null;
    }

    /// <summary>The paths of the asset files in <paramref name="folder"/> whose names end in
    /// <paramref name="extension"/> (".json"), relative to the asset root, in ordinal order.</summary>
    public IReadOnlyList<string> ListAssets(string folder, string extension)
    {
        var dir = Path.Combine(AssetRoot, folder);
        if (!Directory.Exists(dir)) return [];
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*" + extension))
            found.Add(folder.TrimEnd('/') + "/" + Path.GetFileName(file));
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>Whether a sprite or clip file exists for the path, without loading or warning.</summary>
    public bool Exists(string path) =>
        _templateBuilders.ContainsKey(path) || _controllerBuilders.ContainsKey(path)
        || File.Exists(Path.Combine(AssetRoot, path + ".png")) || File.Exists(Path.Combine(AssetRoot, path + ".wav"));

    private void Missing(string kind, string path)
    {
        if (_warned.Add(path)) _engine.Log.Warning($"Resources: no {kind} at \"{path}\".");
    }

    private Dictionary<string, SpriteMeta> Manifest()
    {
        if (_manifest is not null) return _manifest;
        _manifest = new Dictionary<string, SpriteMeta>(StringComparer.Ordinal);
        var file = Path.Combine(AssetRoot, "sprites.json");
        if (!File.Exists(file)) return _manifest;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var meta = new SpriteMeta();
                if (p.Value.TryGetProperty("ppu", out var ppu)) meta.Ppu = ppu.GetSingle();
                if (p.Value.TryGetProperty("pivot", out var pv) && pv.GetArrayLength() == 2)
                    meta.Pivot = new Vector2(pv[0].GetSingle(), pv[1].GetSingle());
                _manifest[p.Name] = meta;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            _engine.Log.Warning($"Resources: sprites.json unreadable ({e.Message}); using defaults.");
        }
        return _manifest;
    }

    private sealed class SpriteMeta
    {
        public float Ppu = 50f;
        public Vector2 Pivot = new(0.5f, 0.5f);
    }

    /// <summary>Reads width and height from a PNG's header without decoding it.</summary>
    internal static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        // A bare handle: no stream and no buffer for 24 bytes.
        using var handle = File.OpenHandle(file);
        if (RandomAccess.Read(handle, head, 0) < 24) return false;
        if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return false;
        width = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        height = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return width > 0 && height > 0;
    }
}
