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
    private readonly Dictionary<string, List<string>> _preloads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<Sprite>> _spritesSeenIn = new(StringComparer.Ordinal);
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
        if (_sprites.TryGetValue(path, out var s))
        {
            if (s is not null) NoteSeen(s);
            return s;
        }
        if (!_manifestSpritesRead)
        {
            _manifestSpritesRead = true;
            foreach (var listed in Manifest().Keys)
                if (!_sprites.ContainsKey(listed) && ReadSprite(listed) is { } found) _sprites[listed] = found;
            if (_sprites.TryGetValue(path, out s))
            {
                if (s is not null) NoteSeen(s);
                return s;
            }
        }
        var sprite = ReadSprite(path);
        if (sprite is null) Missing("sprite", path);
        else NoteSeen(sprite);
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

    // ---- What a scene needs, known before it is shown ----------------------------------------------

    /// <summary>
    /// Names pictures and sounds that <paramref name="scene"/> shows or plays beyond those its
    /// objects hold when it is built (pictures picked by code as the scene goes on). An entry is a
    /// sprite ("Sprites/text/good"), a sound clip ("Sounds/SE/fry"), a template the scene copies
    /// ("Prefabs/PlayMenu": the pictures and clips of all its objects; it is built now if it was not
    /// yet) or a folder of sprites ending in a slash ("Sprites/Char/": every picture in it). Adds to
    /// what was registered before.
    /// </summary>
    public void RegisterPreload(string scene, params string[] paths)
    {
        if (!_preloads.TryGetValue(scene, out var list)) _preloads[scene] = list = new List<string>();
        list.AddRange(paths);
    }

    /// <summary>
    /// Builds the templates <see cref="RegisterPreload"/> names for <paramref name="scene"/> and
    /// makes a throwaway copy of each not copied before (see <see cref="Cloner.Warm"/>), so that the first copy of
    /// each in a frame of play (a kind of customer's first arrival, the first flower of a rating)
    /// costs no more than any later one. The scene manager calls it when the scene has loaded.
    /// </summary>
    internal void PrepareTemplates(string scene)
    {
        if (!_preloads.TryGetValue(scene, out var entries)) return;
        foreach (var entry in entries)
            if (entry.StartsWith("Prefabs/", StringComparison.Ordinal) && LoadTemplate(entry) is { } template && _warmed.Add(template))
                Cloner.Warm(template);
    }

    // Templates copied once already: what the throwaway copy warms stays warm.
    private readonly HashSet<GameObject> _warmed = new();

    /// <summary>
    /// Everything <paramref name="scene"/> is known to show and play, so that a host can decode it
    /// all before the scene's first frame of play: the pictures and clips of its objects (sprites,
    /// UI images, the sprite keys of their animators, sound sources), what
    /// <see cref="RegisterPreload"/> names for it, and every sprite code asked for while the scene
    /// was current before. A clip longer than <see cref="MusicSeconds"/> (music) is taken only when
    /// the scene names it: the sound set holds every piece of music, and each scene plays one. Language variants of pictures in a folder entry ("x_en" beside "x") are
    /// taken only for <paramref name="language"/>; the picture itself always is, as the fallback.
    /// </summary>
    public void CollectScene(string scene, string? language, ISet<Sprite> sprites, ISet<AudioClip> clips)
    {
        if (_preloads.TryGetValue(scene, out var entries))
            foreach (var entry in entries) CollectEntry(entry, language, sprites, clips);
        if (_spritesSeenIn.TryGetValue(scene, out var seen)) sprites.UnionWith(seen);
        var objects = _engine.Objects;
        for (var i = 0; i < objects.Count; i++) CollectComponents(objects[i], sprites, clips);
    }

    /// <summary>The pictures and clips one object's components hold (animators' sprite keys included).</summary>
    private void CollectComponents(GameObject go, ISet<Sprite> sprites, ISet<AudioClip> clips)
    {
        var components = go.Components;
        for (var k = 0; k < components.Count; k++)
        {
            switch (components[k])
            {
                case SpriteRenderer { Sprite: { } s }: sprites.Add(s); break;
                case UIImage { Sprite: { } s }: sprites.Add(s); break;
                case AudioSource { Clip: { Length: <= MusicSeconds } clip }: clips.Add(clip); break;
                case Animator { Controller: { } controller }:
                    foreach (var state in controller.States.Values)
                    {
                        if (state.Clip is not { } animation) continue;
                        foreach (var curve in animation.SpriteCurves)
                            foreach (var key in curve.Keys)
                                if (key.SpritePath is { } path && LoadSprite(path) is { } keyed) sprites.Add(keyed);
                    }
                    break;
            }
        }
    }

    private void CollectTree(GameObject go, ISet<Sprite> sprites, ISet<AudioClip> clips)
    {
        CollectComponents(go, sprites, clips);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectTree(children[i].GameObject, sprites, clips);
    }

    /// <summary>Clips longer than this are music, decoded only for the scenes that name them.</summary>
    public const float MusicSeconds = 10f;

    private void CollectEntry(string entry, string? language, ISet<Sprite> sprites, ISet<AudioClip> clips)
    {
        if (entry.EndsWith('/'))
        {
            var dir = Path.Combine(AssetRoot, entry);
            if (!Directory.Exists(dir))
            {
                Missing("sprite folder", entry);
                return;
            }
            foreach (var file in Directory.EnumerateFiles(dir, "*.png"))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (IsOtherLanguageVariant(dir, name, language)) continue;
                if (LoadSprite(entry + name) is { } s) sprites.Add(s);
            }
            return;
        }
        if (entry.StartsWith("Prefabs/", StringComparison.Ordinal))
        {
            if (LoadTemplate(entry) is { } template) CollectTree(template, sprites, clips);
            return;
        }
        if (entry.StartsWith("Sounds/", StringComparison.Ordinal))
        {
            if (LoadAudioClip(entry) is { } clip) clips.Add(clip);
            return;
        }
        if (LoadSprite(entry) is { } sprite) sprites.Add(sprite);
        if (language is not null && File.Exists(Path.Combine(AssetRoot, entry + "_" + language + ".png"))
            && LoadSprite(entry + "_" + language) is { } variant) sprites.Add(variant);
    }

    /// <summary>"x_en" beside "x" is the English picture of x: skipped unless the language is English.</summary>
    private static bool IsOtherLanguageVariant(string dir, string name, string? language)
    {
        var cut = name.LastIndexOf('_');
        if (cut <= 0 || name.Length - cut - 1 != 2) return false;
        if (!File.Exists(Path.Combine(dir, name[..cut] + ".png"))) return false;
        return !string.Equals(name[(cut + 1)..], language, StringComparison.Ordinal);
    }

    // Room for the pictures a scene shows, so that noting one seen for the first time in the
    // middle of a scene (a frame of an animation, say) does not grow the set.
    private const int SeenRoom = 256;

    private void NoteSeen(Sprite sprite)
    {
        var scene = _engine.Scenes.CurrentSceneName;
        if (scene.Length == 0) return;
        if (!_spritesSeenIn.TryGetValue(scene, out var seen)) _spritesSeenIn[scene] = seen = new HashSet<Sprite>(SeenRoom);
        seen.Add(sprite);
    }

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
