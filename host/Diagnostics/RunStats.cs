using System.Diagnostics;
using System.Text.Json;
using CutletDiner.Platform;

namespace CutletDiner.Desktop.Diagnostics;

/// <summary>
/// What <c>--stats FROM[-TO]:PATH</c> measures of a run, from game frame FROM to TO: the cost and
/// the main thread's managed allocations of every engine step, the work of every displayed frame
/// (update, draw and present, whatever the display's pacing), the time from the first present of
/// each game frame to that of the next (how long each picture of the game stays on screen, as a
/// player sees it on the real clock), the first presented frame, garbage collections, and the
/// process's peak working set. Written as JSON when the run ends. Recording a frame allocates
/// nothing, so the figures are the game's own.
/// </summary>
public sealed class RunStats
{
    private readonly int _from;
    private readonly int _to;
    private readonly string _path;
    private readonly float[] _stepMicros;
    private readonly long[] _stepBytes;
    private readonly float[] _frameMicros;
    private readonly int[] _stepFrames;
    private readonly int[] _frameGameFrames;
    private readonly float[] _intervalMicros;
    private readonly int[] _intervalGameFrames;
    private int _intervals;
    private long _lastNewPresent;
    private long _lastPresentedFrame = -1;
    private int _steps;
    private int _frames;
    private long _stepStart;
    private long _stepBytesStart;
    private long _frameStart;
    // Collections so far at the first and the last frame measured, written in place: a new array
    // there would be counted in those frames' allocations.
    private readonly int[] _gcAtFrom = new int[3];
    private readonly int[] _gcAtTo = new int[3];
    private bool _reachedFrom;
    private bool _reachedTo;
    private double _firstPresentMs = -1;
    private long _busiestFrameSprites;
    private long _sprites;
    private long _texts;
    private long _pixels;
    private long _runs;

    public RunStats(int from, int to, string path, int expectedFrames)
    {
        _from = from;
        _to = to;
        _path = path;
        var capacity = Math.Clamp(Math.Min(expectedFrames, to) - from + 2, 64, 1 << 20);
        _stepMicros = new float[capacity];
        _stepBytes = new long[capacity];
        // On the real clock a window may present several frames per game frame (a display faster
        // than 60 Hz, or one that does not hold vsync).
        _frameMicros = new float[Math.Min(capacity * 8, 1 << 23)];
        _stepFrames = new int[capacity];
        _frameGameFrames = new int[_frameMicros.Length];
        // At most one new game frame a step.
        _intervalMicros = new float[capacity];
        _intervalGameFrames = new int[capacity];
    }

    /// <summary>Milliseconds from the process's start to the first presented frame, once known.</summary>
    public double FirstPresentMs => _firstPresentMs;

    /// <summary>Sprites drawn in the frame being presented (world and UI).</summary>
    public int SpritesDrawn { get; set; }

    /// <summary>Texts drawn in the frame being presented.</summary>
    public int TextsDrawn { get; set; }

    /// <summary>Screen pixels covered by the sprites of the frame being presented.</summary>
    public long PixelsDrawn { get; set; }

    /// <summary>Runs of pictures from one texture in the frame being presented.</summary>
    public int TextureRuns { get; set; }

    /// <summary>Pictures decoded so far because they were drawn without having been loaded with
    /// their scene (the host sets it after each frame).</summary>
    public int TexturesDecodedOnDemand { get; set; }

    /// <summary>Pictures and sound clips decoded so far with their scenes' loads.</summary>
    public int TexturesDecodedWithScene { get; set; }

    public int SoundsDecodedWithScene { get; set; }

    /// <summary>Sound clips decoded so far because they were played without having been loaded with a scene.</summary>
    public int SoundsDecodedOnDemand { get; set; }

    private Dictionary<string, object>? _codeWarmup;

    /// <summary>The game's code was compiled in the background: how many methods, how long it took,
    /// and the last game frame stepped before it was done.</summary>
    public void NoteCodeWarmup(int methods, double milliseconds, long frame) =>
        _codeWarmup = new() { ["methods"] = methods, ["ms"] = Math.Round(milliseconds), ["doneAfterFrame"] = frame };

    /// <summary>Before the engine steps frame <paramref name="frame"/>.</summary>
    public void BeginStep(long frame)
    {
        if (frame < _from || frame > _to) return;
        if (frame == _from)
        {
            CountCollections(_gcAtFrom);
            _reachedFrom = true;
        }
        _stepBytesStart = GC.GetAllocatedBytesForCurrentThread();
        _stepStart = Stopwatch.GetTimestamp();
    }

    public void EndStep(long frame)
    {
        if (frame < _from || frame > _to || _steps >= _stepMicros.Length) return;
        var ticks = Stopwatch.GetTimestamp() - _stepStart;
        _stepBytes[_steps] = GC.GetAllocatedBytesForCurrentThread() - _stepBytesStart;
        _stepMicros[_steps] = (float)(ticks * 1_000_000.0 / Stopwatch.Frequency);
        _stepFrames[_steps] = (int)frame;
        _steps++;
        if (frame == _to)
        {
            CountCollections(_gcAtTo);
            _reachedTo = true;
        }
    }

    /// <summary>At the start of a displayed frame (before its update).</summary>
    public void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();

    /// <summary>The frame rested (slept until its next step was due) since
    /// <paramref name="restStart"/>, a <see cref="Stopwatch"/> timestamp: the rest is not the
    /// frame's work, so it is left out of the frame's time.</summary>
    public void Rested(long restStart) => _frameStart += Stopwatch.GetTimestamp() - restStart;

    /// <summary>After a displayed frame is presented; <paramref name="gameFrame"/> is the last game
    /// frame it shows.</summary>
    public void EndFrame(long gameFrame)
    {
        if (_firstPresentMs < 0)
        {
            _firstPresentMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            // The marker a benchmark waits for, the same as the bare program's.
            Console.Out.WriteLine("first frame presented");
        }
        var now = Stopwatch.GetTimestamp();
        // A display faster than the game's 60 steps a second shows a game frame more than once:
        // what a player sees change is the first present of each new game frame.
        long since = 0;
        if (gameFrame != _lastPresentedFrame)
        {
            since = _lastNewPresent;
            _lastPresentedFrame = gameFrame;
            _lastNewPresent = now;
        }
        if (gameFrame < _from || gameFrame > _to || _frameStart == 0 || _frames >= _frameMicros.Length) return;
        // The first new frame of the range counts from the one before it.
        if (since != 0 && _intervals < _intervalMicros.Length)
        {
            _intervalGameFrames[_intervals] = (int)gameFrame;
            _intervalMicros[_intervals++] = (float)((now - since) * 1_000_000.0 / Stopwatch.Frequency);
        }
        _frameGameFrames[_frames] = (int)gameFrame;
        _frameMicros[_frames++] = (float)((now - _frameStart) * 1_000_000.0 / Stopwatch.Frequency);
        if (SpritesDrawn > _busiestFrameSprites) _busiestFrameSprites = SpritesDrawn;
        _sprites += SpritesDrawn;
        _texts += TextsDrawn;
        _pixels += PixelsDrawn;
        _runs += TextureRuns;
    }

    /// <summary>Writes the figures; a failure to write is logged, never thrown.</summary>
    public void Write(Engine engine, Log log)
    {
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        if (!_reachedTo) CountCollections(_gcAtTo);
        var end = _gcAtTo;
        var gc = _reachedFrom
            ? new[] { end[0] - _gcAtFrom[0], end[1] - _gcAtFrom[1], end[2] - _gcAtFrom[2] }
            : new[] { 0, 0, 0 };
        var report = new Dictionary<string, object?>
        {
            ["fromFrame"] = _from,
            ["toFrame"] = Math.Min(_to, engine.Time.FrameCount),
            ["lastFrame"] = engine.Time.FrameCount,
            ["scene"] = engine.Scenes.CurrentSceneName,
            ["steps"] = Summary(_stepMicros, _steps),
            ["stepBytes"] = ByteSummary(),
            ["frames"] = Summary(_frameMicros, _frames),
            ["intervals"] = Summary(_intervalMicros, _intervals),
            // Where the time went: the costliest steps and displayed frames, by game frame.
            ["worstSteps"] = Worst(_stepMicros, _stepFrames, _steps, _stepBytes),
            ["worstFrames"] = Worst(_frameMicros, _frameGameFrames, _frames, null),
            ["worstIntervals"] = Worst(_intervalMicros, _intervalGameFrames, _intervals, null),
            ["firstPresentMs"] = _firstPresentMs < 0 ? null : Math.Round(_firstPresentMs, 1),
            ["gcCollections"] = gc,
            ["peakWorkingSetBytes"] = process.PeakWorkingSet64,
            ["managedHeapBytes"] = GC.GetTotalMemory(false),
            ["objects"] = engine.Objects.Count,
            // Per measured displayed frame, on average.
            ["spritesDrawn"] = _frames == 0 ? 0 : _sprites / _frames,
            ["mostSpritesDrawn"] = _busiestFrameSprites,
            ["textsDrawn"] = _frames == 0 ? 0 : _texts / _frames,
            ["pixelsDrawn"] = _frames == 0 ? 0 : _pixels / _frames,
            ["textureRuns"] = _frames == 0 ? 0 : _runs / _frames,
            ["codeWarmup"] = _codeWarmup,
            ["texturesDecodedOnDemand"] = TexturesDecodedOnDemand,
            ["soundsDecodedOnDemand"] = SoundsDecodedOnDemand,
            ["texturesDecodedWithScene"] = TexturesDecodedWithScene,
            ["soundsDecodedWithScene"] = SoundsDecodedWithScene,
        };
        try
        {
            File.WriteAllText(_path, JsonSerializer.Serialize(report, s_json));
            log.Info($"Host: run figures of frames {_from} to {Math.Min(_to, engine.Time.FrameCount)} written to {_path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Host: run figures to {_path} failed: {e.Message}");
        }
    }

    private static void CountCollections(int[] into)
    {
        for (var g = 0; g < into.Length; g++) into[g] = GC.CollectionCount(g);
    }

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    private static Dictionary<string, object> Summary(float[] values, int count)
    {
        if (count == 0) return new() { ["count"] = 0 };
        var sorted = values.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var v in sorted) sum += v;
        var twiceMean = 2 * sum / count;
        var over = 0;
        foreach (var v in sorted) if (v > twiceMean) over++;
        return new()
        {
            ["count"] = count,
            ["meanMicros"] = Math.Round(sum / count, 1),
            ["medianMicros"] = Math.Round(sorted[count / 2], 1),
            ["p95Micros"] = Math.Round(sorted[Math.Min(count - 1, (int)(count * 0.95))], 1),
            ["worstMicros"] = Math.Round(sorted[^1], 1),
            ["overTwiceMean"] = over,
        };
    }

    private const int WorstListed = 12;

    /// <summary>The <see cref="WorstListed"/> costliest entries, costliest first: the game frame
    /// (for a displayed frame, the last game frame it shows), the cost and, for steps, the bytes.</summary>
    private static List<Dictionary<string, object>> Worst(float[] micros, int[] frames, int count, long[]? bytes)
    {
        var order = new int[count];
        for (var i = 0; i < count; i++) order[i] = i;
        Array.Sort(order, (a, b) => micros[b].CompareTo(micros[a]));
        var list = new List<Dictionary<string, object>>();
        for (var i = 0; i < Math.Min(count, WorstListed); i++)
        {
            var k = order[i];
            var entry = new Dictionary<string, object> { ["frame"] = frames[k], ["micros"] = Math.Round(micros[k], 1) };
            if (bytes is not null) entry["bytes"] = bytes[k];
            list.Add(entry);
        }
        return list;
    }

    private Dictionary<string, object> ByteSummary()
    {
        long total = 0, worst = 0, allocatingSteps = 0;
        for (var i = 0; i < _steps; i++)
        {
            total += _stepBytes[i];
            worst = Math.Max(worst, _stepBytes[i]);
            if (_stepBytes[i] > 0) allocatingSteps++;
        }
        return new()
        {
            ["total"] = total,
            ["perStep"] = _steps == 0 ? 0 : Math.Round(total / (double)_steps, 2),
            ["worstStep"] = worst,
            ["stepsThatAllocate"] = allocatingSteps,
        };
    }
}
