using System.Collections.Concurrent;
using System.Runtime;
using CutletDiner.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace CutletDiner.Desktop.Rendering;

/// <summary>
/// Textures by file, premultiplied on loading so that drawing with
/// <see cref="BlendState.AlphaBlend"/> gives clean edges.
/// <para>A scene's pictures are loaded when the scene loads (<see cref="LoadScene"/>): small ones at
/// once, the others decoded on background threads and uploaded on the main thread by
/// <see cref="Pump"/>, while the host holds the scene still; pictures no longer needed are
/// released, so a scene keeps only its own in memory. Each worker decodes into buffers of its own
/// and waits for its picture to be uploaded before it decodes the next, so no more than one
/// decoded picture per worker is ever in memory, and when the load is over the buffers are let go
/// and the memory they took is collected at once. A picture asked for that was not loaded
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
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wanted = new(StringComparer.Ordinal);
    private readonly List<string> _done = new();
    private readonly BlockingCollection<Decoded> _decoded = new();
    private PngDecoder.Buffers _mainBuffers = new();
    private ConcurrentQueue<Job>? _jobs;
    private readonly List<Task> _workers = new();
    private Texture2D? _white;

    private sealed record Job(string File, string Path);

    /// <summary>A worker's finished picture (or its failure); the worker waits on
    /// <see cref="Uploaded"/> before it reuses its buffers.</summary>
    private sealed class Decoded(Job job, PngDecoder.Image? image, Exception? error, SemaphoreSlim uploaded)
    {
        public Job Job { get; } = job;
        public PngDecoder.Image? Image { get; } = image;
        public Exception? Error { get; } = error;
        public SemaphoreSlim Uploaded { get; } = uploaded;
    }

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
            if (_textures.ContainsKey(file) || _pending.Contains(file)) continue;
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
        // Biggest first: the long decodes start early and the small ones fill in around them.
        queue.Sort((a, b) => b.Pixels.CompareTo(a.Pixels));
        var jobs = _jobs ??= new ConcurrentQueue<Job>();
        foreach (var (file, path, _) in queue)
        {
            _pending.Add(file);
            jobs.Enqueue(new Job(file, path));
        }
        for (var i = 0; i < Math.Min(Workers, queue.Count); i++) StartWorker(jobs);
    }

    private void StartWorker(ConcurrentQueue<Job> jobs)
    {
        var decoded = _decoded;
        _workers.Add(Task.Run(() =>
        {
            var buffers = new PngDecoder.Buffers();
            using var uploaded = new SemaphoreSlim(0);
            while (jobs.TryDequeue(out var job))
            {
                PngDecoder.Image? image = null;
                Exception? error = null;
                try
                {
                    if (PngDecoder.TryDecode(job.File, buffers, out var decodedImage)) image = decodedImage;
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    error = e;
                }
                decoded.Add(new Decoded(job, image, error, uploaded));
                uploaded.Wait();
            }
        }));
    }

    /// <summary>Uploads the pictures whose decoding has finished, for at most
    /// <paramref name="budget"/> of the main thread's time (at least one picture).</summary>
    public void Pump(TimeSpan budget)
    {
        if (_pending.Count == 0) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_pending.Count > 0 && _decoded.TryTake(out var done))
        {
            Finish(done);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start) >= budget) break;
        }
        if (_pending.Count == 0) EndLoad();
    }

    /// <summary>Waits for every picture of the scene and uploads it.</summary>
    public void FinishLoading()
    {
        while (_pending.Count > 0) Finish(_decoded.Take());
        EndLoad();
    }

    /// <summary>The texture of the sprite's file, or null when it has none or it cannot be read.
    /// False while it is still being decoded with its scene (the sprite is then not drawn).</summary>
    public bool TryGet(Sprite sprite, out Texture2D? texture)
    {
        texture = null;
        if (sprite.FilePath is not { } file) return true;
        if (_textures.TryGetValue(file, out texture)) return true;
        if (_pending.Contains(file)) return false;
        DecodedOnDemand++;
        _log.Info($"Rendering: \"{sprite.Path}\" was not loaded with its scene; decoded while drawing.");
        texture = DecodeNow(file, sprite.Path);
        Store(file, texture);
        return true;
    }

    /// <summary>The texture of the sprite's file, waiting for it if it is still being decoded.</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.FilePath is { } file && _pending.Contains(file)) FinishLoading();
        TryGet(sprite, out var texture);
        return texture;
    }

    public void Dispose()
    {
        FinishLoading();
        _decoded.Dispose();
        foreach (var t in _textures.Values) t?.Dispose();
        _textures.Clear();
        _white?.Dispose();
        _white = null;
    }

    private void Finish(Decoded done)
    {
        var (file, path) = (done.Job.File, done.Job.Path);
        _pending.Remove(file);
        Texture2D? texture = null;
        try
        {
            if (done.Error is { } e) _log.Warning($"Rendering: cannot load \"{path}\" ({e.Message}).");
            else if (done.Image is { } image)
            {
                texture = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
                texture.SetData(image.Pixels, 0, image.ByteCount);
            }
        }
        finally
        {
            // The worker may reuse its buffers now.
            done.Uploaded.Release();
        }
        // A kind of PNG our reader leaves to MonoGame's.
        if (done.Error is null && done.Image is null) texture = DecodeNow(file, path);
        DecodedWithScene++;
        if (_wanted.Contains(file)) Store(file, texture);
        else texture?.Dispose();
    }

    /// <summary>Decodes on this thread: our own reader for our own files, MonoGame's for any other PNG.</summary>
    private Texture2D? DecodeNow(string file, string path)
    {
        try
        {
            if (PngDecoder.TryDecode(file, _mainBuffers, out var image))
            {
                var texture = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
                texture.SetData(image.Pixels, 0, image.ByteCount);
                return texture;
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

    /// <summary>The scene is loaded: the decode buffers go, and the memory they took is collected
    /// now, in a frame the scene holds still, rather than in the middle of play.</summary>
    private void EndLoad()
    {
        if (_jobs is null) return;
        _jobs = null;
        _mainBuffers = new PngDecoder.Buffers();
        // The workers are past their last upload: once they have ended, their buffers are garbage.
        Task.WaitAll(_workers);
        _workers.Clear();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
