using System.Collections.Concurrent;
using System.Runtime;
using CutletDiner.Platform;
using Microsoft.Xna.Framework.Graphics;
using Point = Microsoft.Xna.Framework.Point;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace CutletDiner.Desktop.Rendering;

/// <summary>Where a picture is: a texture and the rectangle of it the picture covers.
/// <see cref="Whole"/> when the texture is the picture alone (drawn with no source rectangle).
/// No texture: a sprite with no file, or one that cannot be read, drawn as a plain quad.</summary>
public readonly record struct TextureRegion(Texture2D? Texture, Rectangle Bounds, bool Whole);

/// <summary>
/// Pictures by file, premultiplied on loading so that drawing with
/// <see cref="BlendState.AlphaBlend"/> gives clean edges, packed into a few large textures
/// (atlas pages) so that a frame's sprites come from one or two textures and the batch draws them
/// in a few calls instead of one call per picture.
/// <para>A scene's pictures are loaded when the scene loads (<see cref="LoadScene"/>): the
/// pictures it lacks are laid out on new pages (<see cref="AtlasPacker"/>: each page only as large
/// as what it holds; a picture larger than a page gets a texture of its own), small ones decoded
/// at once, the others decoded on background threads and uploaded into their place on the main
/// thread by <see cref="Pump"/>, while the host holds the scene still. Each picture on a page is
/// framed by <see cref="Border"/> pixel repeating its edge, so that linear filtering at its edge
/// samples what a texture of its own, clamped, would: the look is the same as with one texture
/// per picture. A page is kept while at least half of it is wanted by the scene loaded; a page
/// mostly of pictures the scene no longer needs is released, and the wanted ones on it are
/// decoded again with the scene, so a scene keeps little more than its own pictures in memory.
/// Each worker decodes a picture a band of rows at a time into buffers of its own, and the main
/// thread uploads each band into the picture's place as it comes: a worker is at most
/// <see cref="BandsAhead"/> bands (of about <see cref="BandBytes"/>) ahead of the upload, so a
/// load never holds a large picture whole in memory beside its texture. When the load is over
/// the buffers are let go and the memory they took is collected at once. A
/// picture asked for that was not loaded with its scene is decoded on the spot into a texture of
/// its own and counted (<see cref="DecodedOnDemand"/>): a frame of play should never pay for one.
/// A file that cannot be read is remembered as missing (and logged once) and drawn as a plain
/// quad.</para>
/// <para>With <see cref="Eighths"/> under 8 (a window that shows the pictures smaller than they
/// are drawn), the pictures of the loads that follow are held at that many eighths of their size,
/// each pixel the mean of the pixels under it (at half size, of four): less memory and fewer
/// uploads, and smoother than sampling the whole picture that far down.</para>
/// <para>With atlases off (the renderer's <c>CUTLET_ATLAS=0</c>, for comparisons) every picture
/// is a texture of its own, as it was before pages.</para>
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Pictures up to this many pixels are decoded at once, on the main thread: the fade's
    /// and the shades' plain pictures must be there on the scene's very first frame.</summary>
    public const int SmallPixels = 64 * 64;

    /// <summary>Pixels of repeated edge around each picture on a page. The batch samples
    /// <see cref="SamplerState.LinearClamp"/> without mipmaps: a sample inside a picture reads at
    /// most the texel beyond its edge, which a texture of its own would clamp to the edge texel.</summary>
    public const int Border = 1;

    /// <summary>Side of the white patch every page carries at its top-left corner, so that plain
    /// quads can be drawn from the page the batch is on (from its middle 2 × 2 texels, which linear
    /// filtering only ever mixes with white).</summary>
    public const int WhitePatch = 4;

    /// <summary>Background decodes at a time: enough to keep the upload busy, few enough that the
    /// pixel buffers in flight stay small.</summary>
    private const int Workers = 2;

    /// <summary>About how many bytes of a picture's rows a worker hands over at a time.</summary>
    public const int BandBytes = 256 * 1024;

    /// <summary>Bands a worker may have decoded that the main thread has not uploaded yet: enough
    /// for a frame's uploads to keep the workers busy.</summary>
    public const int BandsAhead = 4;

    private readonly GraphicsDevice _device;
    private readonly Log _log;
    private readonly int _pageSide;
    private readonly Dictionary<string, Held> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wanted = new(StringComparer.Ordinal);
    private readonly List<string> _done = new();
    private readonly List<AtlasPage> _pages = new();
    private readonly BlockingCollection<Decoded> _decoded = new();
    private PngDecoder.Buffers _mainBuffers = new();
    private ConcurrentQueue<Job>? _jobs;
    private Task<Laid>? _layout;
    private readonly List<Task> _workers = new();
    private Texture2D? _white;
    private int _settleFrames;
    private int _heldEighths = PngDecoder.Whole;

    /// <summary>Frames a load waits, after letting textures go, before it makes new pages: MonoGame
    /// frees a disposed texture's memory at a later present, and a new page is all in memory at once
    /// (Mesa clears it when it is made).</summary>
    private const int SettleFrames = 2;

    /// <summary>A picture held: on a page, alone, or known missing (no texture).</summary>
    private readonly record struct Held(Texture2D? Texture, Rectangle Bounds, bool Whole, AtlasPage? Page)
    {
        public static Held Missing => default;

        public static Held Alone(Texture2D texture) => new(texture, texture.Bounds, true, null);

        public TextureRegion Region => new(Texture, Bounds, Whole);
    }

    /// <summary>One atlas page and the pictures uploaded to it (by file: their rectangles), those
    /// the scene no longer wants included until the page goes. Its texture is made with its first
    /// picture's upload (see <see cref="Pump"/>).</summary>
    private sealed class AtlasPage(int width, int height)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public Texture2D? Texture { get; set; }
        public Dictionary<string, Rectangle> Pictures { get; } = new(StringComparer.Ordinal);
        public long Area => (long)Width * Height;
        public static Rectangle White => new(1, 1, 2, 2);
    }

    /// <summary>A picture to decode and where it goes (no page: a texture of its own).
    /// <see cref="Moving"/>: a small picture already drawn from a texture of its own since the
    /// load, decoded again onto its page. <see cref="Eighths"/>: the size it is decoded at.</summary>
    private sealed record Job(string File, string Path, AtlasPage? Page, Rectangle Slot, bool Moving = false, int Eighths = PngDecoder.Whole);

    /// <summary>A picture on its way: its framed size (from its worker) and where its bands go
    /// (chosen by the main thread with its first band).</summary>
    private sealed class Incoming(Job job)
    {
        public Job Job { get; } = job;
        public int Width { get; set; }
        public int Height { get; set; }
        public int Border { get; set; }
        public Texture2D? Target { get; set; }
        public Point At { get; set; }
        public bool OnPage { get; set; }
    }

    /// <summary>A worker's message: <paramref name="rows"/> rows of a picture from
    /// <paramref name="fromRow"/> on, in <paramref name="pixels"/>; or, with no pixels, the
    /// picture's failure or a kind of PNG our reader leaves to MonoGame's. <see cref="Last"/> ends
    /// the picture. The main thread releases <see cref="Free"/> once it is done with the message,
    /// and the worker may then reuse its buffer.</summary>
    private sealed class Decoded(Incoming picture, byte[]? pixels, int fromRow, int rows, bool last, Exception? error, SemaphoreSlim free)
    {
        public Incoming Picture { get; } = picture;
        public byte[]? Pixels { get; } = pixels;
        public int FromRow { get; } = fromRow;
        public int Rows { get; } = rows;
        public bool Last { get; } = last;
        public Exception? Error { get; } = error;
        public bool Unsupported => Pixels is null && Error is null;
        public SemaphoreSlim Free { get; } = free;
    }

    /// <param name="atlases">False: every picture a texture of its own.</param>
    public TextureCache(GraphicsDevice device, Log log, bool atlases = true)
    {
        _device = device;
        _log = log;
        // The sides every device of the profile supports.
        _pageSide = !atlases ? 0 : device.GraphicsProfile == GraphicsProfile.HiDef ? 4096 : 2048;
    }

    /// <summary>One white pixel, for plain rectangles when no page is there to draw them from.</summary>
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

    /// <summary>True when pictures are packed into pages.</summary>
    public bool Atlases => _pageSide > 0;

    /// <summary>Pictures held (or known missing).</summary>
    public int Count => _textures.Count;

    /// <summary>Atlas pages held.</summary>
    public int Pages => _pages.Count;

    /// <summary>The size the next loads hold pictures at, in eighths of their own (each side
    /// rounded up; 8 whole, 4 half), for a window that shows them at that size or less. A load
    /// after it changes loads every picture again; pictures decoded while drawing, and the small
    /// ones drawn from the load's first frame, stay whole (the renderer fits any picture to its
    /// sprite).</summary>
    public int Eighths
    {
        get => _eighths;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, PngDecoder.Whole);
            _eighths = value;
        }
    }

    private int _eighths = PngDecoder.Whole;

    /// <summary>Pictures being decoded in the background for the scene just loaded.</summary>
    public bool Loading => _pending.Count > 0;

    /// <summary>Pictures decoded because they were drawn without having been loaded with their scene.</summary>
    public int DecodedOnDemand { get; private set; }

    /// <summary>Pictures decoded with a scene's load.</summary>
    public int DecodedWithScene { get; private set; }

    /// <summary>Makes the cache hold exactly <paramref name="sprites"/>: the ones it lacks are
    /// decoded onto new pages (small ones now, the rest in the background), the ones it holds and
    /// no longer needs are released (a page when less than half of it is still wanted).</summary>
    public void LoadScene(IEnumerable<Sprite> sprites)
    {
        // A load still going (the host never starts one then) ends first.
        if (_pending.Count > 0) FinishLoading();
        _wanted.Clear();
        // Pictures held at the other size are all let go.
        var released = 0;
        var freed = false;
        if (_eighths != _heldEighths)
        {
            released = Release(out freed);
            _heldEighths = _eighths;
        }
        var wanted = new List<Sprite>();
        foreach (var sprite in sprites)
            if (sprite.FilePath is { } file && _wanted.Add(file)) wanted.Add(sprite);
        released += Release(out var freedNow);
        freed |= freedNow;

        // The pictures to load: on pages (or on their own when too large or with atlases off).
        var fresh = new List<Sprite>();
        var atOnce = 0;
        foreach (var sprite in wanted)
        {
            var file = sprite.FilePath!;
            if (_textures.ContainsKey(file)) continue;
            if ((long)sprite.PixelWidth * sprite.PixelHeight <= SmallPixels)
            {
                // Drawn from the scene's first frame on: a texture of its own until its page is there.
                var alone = DecodeNow(new Job(file, sprite.Path, null, default));
                Store(file, alone);
                DecodedWithScene++;
                atOnce++;
                if (_pageSide == 0 || alone.Texture is null) continue;
            }
            fresh.Add(sprite);
            _pending.Add(file);
        }
        if (fresh.Count == 0) return;
        // The textures let go are freed by the device a frame or two later: the new pages wait
        // for that, so that old and new are not in memory together.
        if (released > 0 || freed) _settleFrames = SettleFrames;
        // The layout is worked out on a worker; the decodes start when it is there.
        var jobs = _jobs ??= new ConcurrentQueue<Job>();
        var side = _pageSide;
        var count = wanted.Count;
        var eighths = _eighths;
        var layout = Task.Run(() => Lay(fresh, side, eighths, jobs, count, atOnce, released));
        _layout = layout;
        for (var i = 0; i < Math.Min(Workers, fresh.Count); i++) StartWorker(jobs, layout);
    }

    /// <summary>A load's new pages and their layout, worked out off the main thread.</summary>
    private sealed record Laid(AtlasPage[] Pages, AtlasPacker.Layout Layout, List<(int Width, int Height)> Sizes, int Wanted, int AtOnce, int Released);

    /// <summary>Lays out <paramref name="fresh"/> (on pages of <paramref name="side"/> pixels at
    /// most; none when 0) and queues their decodes, biggest first: the long decodes start early
    /// and the small ones fill in around them. A small picture (already drawn from a texture of
    /// its own) is queued to move onto its page. Runs on a worker.</summary>
    private static Laid Lay(List<Sprite> fresh, int side, int eighths, ConcurrentQueue<Job> jobs, int wanted, int atOnce, int released)
    {
        var sizes = new List<(int Width, int Height)>(fresh.Count);
        foreach (var sprite in fresh)
        {
            var e = HeldAt(sprite, eighths);
            sizes.Add((PngDecoder.ScaledSide(sprite.PixelWidth, e) + 2 * Border, PngDecoder.ScaledSide(sprite.PixelHeight, e) + 2 * Border));
        }
        AtlasPacker.Layout layout;
        try
        {
            layout = side > 0 ? AtlasPacker.Pack(sizes, side, (WhitePatch, WhitePatch)) : AtlasPacker.Layout.Apart(sizes.Count);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong, the scene's pictures are still loaded: each on its own.
            layout = AtlasPacker.Layout.Apart(sizes.Count);
        }
        var pages = Array.ConvertAll(layout.Pages, p => new AtlasPage(p.Width, p.Height));
        var queue = new List<(Job Job, long Pixels)>(fresh.Count);
        for (var i = 0; i < fresh.Count; i++)
        {
            var sprite = fresh[i];
            var at = layout.Placements[i];
            var job = new Job(sprite.FilePath!, sprite.Path, at.Page >= 0 ? pages[at.Page] : null, new Rectangle(at.X, at.Y, sizes[i].Width, sizes[i].Height), Eighths: HeldAt(sprite, eighths));
            var pixels = (long)sprite.PixelWidth * sprite.PixelHeight;
            queue.Add((pixels > SmallPixels ? job : job with { Moving = true }, pixels));
        }
        queue.Sort((a, b) => b.Pixels.CompareTo(a.Pixels));
        foreach (var (job, _) in queue) jobs.Enqueue(job);
        return new Laid(pages, layout, sizes, wanted, atOnce, released);
    }

    /// <summary>The size a load at <paramref name="eighths"/> holds <paramref name="sprite"/>'s
    /// picture at: whole for a small one, which is drawn whole from the load's first frame and
    /// stays so on its page (its memory is nothing beside the others').</summary>
    private static int HeldAt(Sprite sprite, int eighths) => (long)sprite.PixelWidth * sprite.PixelHeight > SmallPixels ? eighths : PngDecoder.Whole;

    /// <summary>Takes over the pages of the load's layout once it is there (before any of its
    /// pictures is uploaded: the decodes wait for it).</summary>
    private void AdoptLayout()
    {
        if (_layout is not { IsCompleted: true } task) return;
        _layout = null;
        var laid = task.Result;
        _pages.AddRange(laid.Pages);
        LogLayout(laid);
    }

    private void LogLayout(Laid laid)
    {
        var (sizes, layout) = (laid.Sizes, laid.Layout);
        var alone = 0;
        long filled = 0;
        for (var i = 0; i < layout.Placements.Length; i++)
        {
            if (layout.Placements[i].Page < 0) alone++;
            else filled += (long)sizes[i].Width * sizes[i].Height;
        }
        var pages = "no new page";
        if (layout.Pages.Length > 0)
        {
            var sides = string.Join(", ", Array.ConvertAll(layout.Pages, p => $"{p.Width}×{p.Height}"));
            pages = $"{layout.Pages.Length} new page{(layout.Pages.Length == 1 ? "" : "s")} ({sides}, {100.0 * filled / layout.Area:0}% filled)";
        }
        _log.Info($"Rendering: the scene shows {laid.Wanted} pictures; {laid.AtOnce} small ones decoded at once, {sizes.Count} laid out: {pages}, {alone} on a texture of their own; {_pages.Count} pages held, {laid.Released} let go.");
    }

    private void StartWorker(ConcurrentQueue<Job> jobs, Task layout)
    {
        var decoded = _decoded;
        _workers.Add(Task.Run(() =>
        {
            layout.Wait();
            var buffers = new PngDecoder.Buffers();
            var bands = new byte[BandsAhead][];
            Array.Fill(bands, []);
            var next = 0;
            using var free = new SemaphoreSlim(BandsAhead);
            using var reader = new PngDecoder.Reader(buffers);
            while (jobs.TryDequeue(out var job))
            {
                var picture = new Incoming(job);
                // Every message takes a slot, which the main thread gives back once it is done
                // with it; bands are uploaded in the order they are handed over, so once a slot
                // is free, so is the oldest band's buffer.
                free.Wait();
                try
                {
                    if (!reader.Open(PngDecoder.ReadFile(job.File, buffers), job.Page is null ? 0 : Border, job.Eighths))
                    {
                        decoded.Add(new Decoded(picture, null, 0, 0, true, null, free));
                        continue;
                    }
                    picture.Width = reader.Width;
                    picture.Height = reader.Height;
                    picture.Border = job.Page is null ? 0 : Border;
                    var rowsPerBand = Math.Max(1, BandBytes / (reader.Width * 4));
                    while (true)
                    {
                        var from = reader.RowsRead;
                        var band = PngDecoder.Buffers.Ensure(ref bands[next], Math.Min(rowsPerBand, reader.RowsLeft) * reader.Width * 4);
                        next = (next + 1) % BandsAhead;
                        var rows = reader.ReadRows(band, rowsPerBand);
                        var last = reader.RowsLeft == 0;
                        decoded.Add(new Decoded(picture, band, from, rows, last, null, free));
                        if (last) break;
                        free.Wait();
                    }
                }
                catch (Exception e) when (Unreadable(e))
                {
                    // In the slot the failed band would have taken.
                    decoded.Add(new Decoded(picture, null, 0, 0, true, e, free));
                }
            }
            // The last bands are uploaded before their buffers go.
            for (var i = 0; i < BandsAhead; i++) free.Wait();
        }));
    }

    /// <summary>Uploads the pictures whose decoding has finished, for at most
    /// <paramref name="budget"/> of the main thread's time (at least one picture).</summary>
    public void Pump(TimeSpan budget)
    {
        if (_pending.Count == 0) return;
        if (_settleFrames > 0)
        {
            _settleFrames--;
            return;
        }
        Upload(budget);
        if (_pending.Count == 0) EndLoad();
    }

    /// <summary>Apart from <see cref="Pump"/>, so that no reference to a worker's buffers is left
    /// on the stack when <see cref="EndLoad"/> collects them.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Upload(TimeSpan budget)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_pending.Count > 0 && _decoded.TryTake(out var done))
        {
            Finish(done);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start) >= budget) break;
        }
    }

    /// <summary>Waits for every picture of the scene and uploads it.</summary>
    public void FinishLoading()
    {
        while (_pending.Count > 0) FinishNext();
        EndLoad();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void FinishNext() => Finish(_decoded.Take());

    /// <summary>Where the sprite's picture is (no texture when it has no file or it cannot be
    /// read). False while it is still being decoded with its scene (the sprite is then not drawn).</summary>
    public bool TryGet(Sprite sprite, out TextureRegion region)
    {
        region = default;
        if (sprite.FilePath is not { } file) return true;
        if (_textures.TryGetValue(file, out var held))
        {
            region = held.Region;
            return true;
        }
        if (_pending.Contains(file)) return false;
        DecodedOnDemand++;
        _log.Info($"Rendering: \"{sprite.Path}\" was not loaded with its scene; decoded while drawing.");
        held = DecodeNow(new Job(file, sprite.Path, null, default));
        Store(file, held);
        region = held.Region;
        return true;
    }

    /// <summary>A white rectangle (2 × 2 texels on a page, else the 1 × 1 <see cref="White"/>) for a
    /// plain quad, on <paramref name="current"/> when that is a page, so the batch keeps its texture.</summary>
    public TextureRegion Plain(object? current)
    {
        Texture2D? any = null;
        for (var i = 0; i < _pages.Count; i++)
        {
            if (_pages[i].Texture is not { } texture) continue;
            if (ReferenceEquals(texture, current)) return new TextureRegion(texture, AtlasPage.White, false);
            any ??= texture;
        }
        return any is not null ? new TextureRegion(any, AtlasPage.White, false) : new TextureRegion(White, White.Bounds, true);
    }

    public void Dispose()
    {
        FinishLoading();
        _decoded.Dispose();
        foreach (var held in _textures.Values)
            if (held.Page is null) held.Texture?.Dispose();
        _textures.Clear();
        foreach (var page in _pages) page.Texture?.Dispose();
        _pages.Clear();
        _white?.Dispose();
        _white = null;
    }

    private void Finish(Decoded done)
    {
        // A decoded band means the layout is done.
        AdoptLayout();
        var picture = done.Picture;
        var job = picture.Job;
        try
        {
            if (done.Pixels is { } pixels) UploadBand(picture, pixels, done.FromRow, done.Rows);
        }
        finally
        {
            // The worker may reuse the band's buffer now.
            if (!done.Last) done.Free.Release();
        }
        if (!done.Last) return;
        _pending.Remove(job.File);
        var held = Held.Missing;
        try
        {
            if (done.Error is { } e)
            {
                _log.Warning($"Rendering: cannot load \"{job.Path}\" ({e.Message}).");
                if (!picture.OnPage) picture.Target?.Dispose();
            }
            else if (!done.Unsupported) held = Complete(picture);
        }
        finally
        {
            done.Free.Release();
        }
        // A kind of PNG our reader leaves to MonoGame's.
        // (A small picture moving onto its page keeps the texture it has.)
        if (done.Unsupported && !job.Moving) held = DecodeNow(job with { Page = null });
        if (!job.Moving) DecodedWithScene++;
        // A small picture that could not be moved onto its page stays on its own texture.
        var keepOld = job.Moving && held.Page is null;
        if (_wanted.Contains(job.File) && !keepOld) Store(job.File, held);
        else if (held.Page is null) held.Texture?.Dispose();
    }

    /// <summary>Uploads a band of a picture's rows: into its slot on its page, or, when it has no
    /// page (or the file turned out to be of another size than its slot), into a texture of its
    /// own made with its first band.</summary>
    private void UploadBand(Incoming picture, byte[] pixels, int fromRow, int rows)
    {
        if (picture.Target is null)
        {
            var job = picture.Job;
            if (job.Page is { } page && picture.Width == job.Slot.Width && picture.Height == job.Slot.Height && _pages.Contains(page))
            {
                picture.Target = page.Texture ??= MakePage(page);
                picture.At = job.Slot.Location;
                picture.OnPage = true;
            }
            else picture.Target = new Texture2D(_device, picture.Width, picture.Height, false, SurfaceFormat.Color);
        }
        picture.Target.SetData(0, new Rectangle(picture.At.X, picture.At.Y + fromRow, picture.Width, rows), pixels, 0, rows * picture.Width * 4);
    }

    /// <summary>Where a picture whose bands are all uploaded is held.</summary>
    private Held Complete(Incoming picture)
    {
        var inner = new Rectangle(picture.At.X + picture.Border, picture.At.Y + picture.Border, picture.Width - 2 * picture.Border, picture.Height - 2 * picture.Border);
        var texture = picture.Target!;
        if (picture.OnPage)
        {
            var page = picture.Job.Page!;
            page.Pictures[picture.Job.File] = inner;
            return new Held(texture, inner, false, page);
        }
        return picture.Border == 0 ? Held.Alone(texture) : new Held(texture, inner, false, null);
    }

    /// <summary>What reading a picture throws for a file that is missing, unreadable or not a
    /// picture we can draw: the picture is then a plain quad, on a worker as on the main thread.</summary>
    private static bool Unreadable(Exception e) =>
        e is IOException or InvalidOperationException or ArgumentException or NotSupportedException or InvalidDataException or UnauthorizedAccessException;

    /// <summary>Decodes on this thread into a texture of its own: our own reader for our own
    /// files, MonoGame's for any other PNG.</summary>
    private Held DecodeNow(Job job)
    {
        try
        {
            if (!PngDecoder.TryDecode(job.File, _mainBuffers, out var image)) return Held.Alone(Texture2D.FromFile(_device, job.File, DefaultColorProcessors.PremultiplyAlpha));
            var texture = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
            texture.SetData(image.Pixels, 0, image.ByteCount);
            return Held.Alone(texture);
        }
        catch (Exception e) when (Unreadable(e))
        {
            _log.Warning($"Rendering: cannot load \"{job.Path}\" ({e.Message}).");
            return Held.Missing;
        }
    }

    /// <summary>A page's texture, with its white patch.</summary>
    private Texture2D MakePage(AtlasPage page)
    {
        var texture = new Texture2D(_device, page.Width, page.Height, false, SurfaceFormat.Color);
        var white = new Microsoft.Xna.Framework.Color[WhitePatch * WhitePatch];
        Array.Fill(white, Microsoft.Xna.Framework.Color.White);
        texture.SetData(0, new Rectangle(0, 0, WhitePatch, WhitePatch), white, 0, white.Length);
        return texture;
    }

    private void Store(string file, Held held)
    {
        if (_textures.TryGetValue(file, out var old) && old.Page is null && old.Texture is not null && !ReferenceEquals(old.Texture, held.Texture))
            old.Texture.Dispose();
        _textures[file] = held;
    }

    /// <summary>Lets go of what the scene does not want: pages less than half wanted (their wanted
    /// pictures are then loaded again), textures of their own and missing marks no longer wanted.
    /// Wanted pictures still on a kept page are held again. Returns the pages let go.</summary>
    private int Release(out bool freed)
    {
        var released = 0;
        freed = false;
        for (var p = _pages.Count - 1; p >= 0; p--)
        {
            var page = _pages[p];
            long live = WhitePatch * WhitePatch;
            foreach (var (file, rect) in page.Pictures)
                if (_wanted.Contains(file)) live += (long)(rect.Width + 2 * Border) * (rect.Height + 2 * Border);
            var keep = live * 2 >= page.Area;
            foreach (var (file, rect) in page.Pictures)
            {
                var onPage = _textures.TryGetValue(file, out var held) && ReferenceEquals(held.Page, page);
                if (keep && _wanted.Contains(file))
                {
                    if (!onPage) Store(file, new Held(page.Texture!, rect, false, page));
                }
                else if (onPage) _textures.Remove(file);
            }
            if (keep) continue;
            page.Texture?.Dispose();
            _pages.RemoveAt(p);
            released++;
        }
        _done.Clear();
        foreach (var (file, held) in _textures)
            if (!_wanted.Contains(file)) _done.Add(file);
        foreach (var file in _done)
        {
            var held = _textures[file];
            if (held.Page is null && held.Texture is { } texture)
            {
                texture.Dispose();
                freed = true;
            }
            _textures.Remove(file);
        }
        return released;
    }

    /// <summary>The scene is loaded: the decode buffers go, and the memory they took is collected
    /// now, in a frame the scene holds still, rather than in the middle of play.</summary>
    private void EndLoad()
    {
        AdoptLayout();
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
