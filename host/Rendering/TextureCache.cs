using System.Buffers;
using CutletDiner.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace CutletDiner.Desktop.Rendering;

/// <summary>
/// Textures by file, premultiplied on loading so that drawing with
/// <see cref="BlendState.AlphaBlend"/> gives clean edges.
/// <para>A scene's pictures are loaded when the scene loads (<see cref="LoadScene"/>): small ones at
/// once, the others decoded on background threads and uploaded on the main thread by
/// <see cref="Pump"/>, while the host holds the scene still; pictures no longer needed are
/// released, so a scene keeps only its own in memory. A picture asked for that was not loaded
/// with its scene is decoded on the spot and counted (<see cref="DecodedOnDemand"/>): a frame of
/// play should never pay for one. A file that cannot be read is remembered as missing (and logged
/// once) and drawn as a plain quad.</para>
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Pictures up to this many pixels are decoded at once, on the main thread: the fade's
    /// and the shades' plain pictures must be there on the scene's very first frame.</summary>
    public const int SmallPixels = 64 * 64;

    /// <summary>Background decodes at a time: enough to keep the upload busy, few enough that the
    /// pixel buffers in flight stay small.</summary>
    private const int Workers = 2;

    private readonly GraphicsDevice _device;
    private readonly Log _log;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<PngDecoder.Image?>> _pending = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _pathOf = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wanted = new(StringComparer.Ordinal);
    private readonly List<string> _done = new();
    private SemaphoreSlim _slots = new(Workers);
    private ArrayPool<byte>? _buffers;
    private Texture2D? _white;

    public TextureCache(GraphicsDevice device, Log log)
    {
        _device = device;
        _log = log;
    }

    /// <summary>One white pixel, for plain rectangles and sprites that have no file.</summary>
    public Texture2D White
    {
        get
        {
            if (_white is null)
            {
                _white = new Texture2D(_device, 1, 1);
                _white.SetData([Microsoft.Xna.Framework.Color.White]);
            }
            return _white;
        }
    }

    /// <summary>Textures held (or known missing).</summary>
    public int Count => _textures.Count;

    /// <summary>Pictures being decoded in the background for the scene just loaded.</summary>
    public bool Loading => _pending.Count > 0;

    /// <summary>Pictures decoded because they were drawn without having been loaded with their scene.</summary>
    public int DecodedOnDemand { get; private set; }

    /// <summary>Pictures decoded with a scene's load.</summary>
    public int DecodedWithScene { get; private set; }

    /// <summary>Makes the cache hold exactly <paramref name="sprites"/>: the ones it lacks are
    /// decoded (small ones now, the rest in the background), the ones it holds and no longer needs
    /// are released.</summary>
    public void LoadScene(IEnumerable<Sprite> sprites)
    {
        _wanted.Clear();
        var queue = new List<(string File, string Path, long Pixels)>();
        foreach (var sprite in sprites)
        {
            if (sprite.FilePath is not { } file || !_wanted.Add(file)) continue;
            if (_textures.ContainsKey(file) || _pending.ContainsKey(file)) continue;
            var pixels = (long)sprite.PixelWidth * sprite.PixelHeight;
            if (pixels <= SmallPixels)
            {
                Store(file, DecodeNow(file, sprite.Path));
                DecodedWithScene++;
            }
            else queue.Add((file, sprite.Path, pixels));
        }
        Release();
        if (queue.Count == 0) return;
        _buffers ??= ArrayPool<byte>.Create(maxArrayLength: 1 << 26, maxArraysPerBucket: Workers);
        var buffers = _buffers;
        var slots = _slots;
        // Biggest first: the long decodes start early and the small ones fill in around them.
        queue.Sort((a, b) => b.Pixels.CompareTo(a.Pixels));
        foreach (var (file, path, _) in queue)
        {
            _pathOf[file] = path;
            _pending[file] = Task.Run(async () =>
            {
                await slots.WaitAsync().ConfigureAwait(false);
                try { return PngDecoder.TryDecode(file, buffers, out var image) ? image : (PngDecoder.Image?)null; }
                finally { slots.Release(); }
            });
        }
    }

    /// <summary>Uploads the pictures whose decoding has finished, for at most
    /// <paramref name="budget"/> of the main thread's time (at least one picture).</summary>
    public void Pump(TimeSpan budget)
    {
        if (_pending.Count == 0) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        _done.Clear();
        foreach (var (file, task) in _pending)
            if (task.IsCompleted) _done.Add(file);
        foreach (var file in _done)
        {
            Finish(file);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start) >= budget) break;
        }
        if (_pending.Count == 0) EndLoad();
    }

    /// <summary>Waits for every picture of the scene and uploads it.</summary>
    public void FinishLoading()
    {
        while (_pending.Count > 0)
        {
            _done.Clear();
            _done.AddRange(_pending.Keys);
            foreach (var file in _done) Finish(file);
        }
        EndLoad();
    }

    /// <summary>The texture of the sprite's file, or null when it has none or it cannot be read.
    /// False while it is still being decoded with its scene (the sprite is then not drawn).</summary>
    public bool TryGet(Sprite sprite, out Texture2D? texture)
    {
        texture = null;
        if (sprite.FilePath is not { } file) return true;
        if (_textures.TryGetValue(file, out texture)) return true;
        if (_pending.ContainsKey(file)) return false;
        DecodedOnDemand++;
        _log.Info($"Rendering: \"{sprite.Path}\" was not loaded with its scene; decoded while drawing.");
        texture = DecodeNow(file, sprite.Path);
        Store(file, texture);
        return true;
    }

    /// <summary>The texture of the sprite's file, waiting for it if it is still being decoded.</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.FilePath is { } file && _pending.ContainsKey(file)) Finish(file);
        TryGet(sprite, out var texture);
        return texture;
    }

    public void Dispose()
    {
        FinishLoading();
        foreach (var t in _textures.Values) t?.Dispose();
        _textures.Clear();
        _white?.Dispose();
        _white = null;
    }

    private void Finish(string file)
    {
        var task = _pending[file];
        _pending.Remove(file);
        var path = _pathOf.TryGetValue(file, out var p) ? p : file;
        _pathOf.Remove(file);
        Texture2D? texture;
        try
        {
            texture = task.GetAwaiter().GetResult() is { } image ? Upload(image) : DecodeNow(file, path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _log.Warning($"Rendering: cannot load \"{path}\" ({e.Message}).");
            texture = null;
        }
        DecodedWithScene++;
        if (_wanted.Contains(file)) Store(file, texture);
        else texture?.Dispose();
    }

    private Texture2D Upload(PngDecoder.Image image)
    {
        try
        {
            var texture = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
            texture.SetData(image.Pixels, 0, image.ByteCount);
            return texture;
        }
        finally
        {
            _buffers?.Return(image.Pixels);
        }
    }

    /// <summary>Decodes on this thread: our own reader for our own files, MonoGame's for any other PNG.</summary>
    private Texture2D? DecodeNow(string file, string path)
    {
        try
        {
            var pool = _buffers ?? ArrayPool<byte>.Shared;
            if (PngDecoder.TryDecode(file, pool, out var image))
            {
                try
                {
                    var texture = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
                    texture.SetData(image.Pixels, 0, image.ByteCount);
                    return texture;
                }
                finally { pool.Return(image.Pixels); }
            }
            return Texture2D.FromFile(_device, file, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or NotSupportedException or InvalidDataException or UnauthorizedAccessException)
        {
            _log.Warning($"Rendering: cannot load \"{path}\" ({e.Message}).");
            return null;
        }
    }

    private void Store(string file, Texture2D? texture)
    {
        if (_textures.TryGetValue(file, out var old) && old is not null && !ReferenceEquals(old, texture)) old.Dispose();
        _textures[file] = texture;
    }

    /// <summary>Lets go of the textures the scene does not want.</summary>
    private void Release()
    {
        _done.Clear();
        foreach (var file in _textures.Keys)
            if (!_wanted.Contains(file)) _done.Add(file);
        foreach (var file in _done)
        {
            _textures[file]?.Dispose();
            _textures.Remove(file);
        }
    }

    /// <summary>The scene is loaded: the decode buffers go, so that the memory they took is given back.</summary>
    private void EndLoad()
    {
        if (_buffers is null) return;
        _buffers = null;
        _slots = new SemaphoreSlim(Workers);
    }
}
