using System.Numerics;

namespace CutletDiner.Platform;

/// <summary>From <see cref="Frame"/> on (0 = the first frame recorded), the pointer is held or
/// not and stands at <see cref="Position"/> (screen pixels, top-left origin, y down).</summary>
public readonly record struct PointerChange(int Frame, bool Held, Vector2 Position);

/// <summary>How screen pixels met the world while a timeline was recorded: the screen's size and
/// the main camera's centre and half height. Equal views map a pixel to the same world point.</summary>
public readonly record struct PointerView(int ScreenWidth, int ScreenHeight, Vector2 CameraPosition, float OrthographicSize)
{
    /// <summary>The view of the engine's main camera now (a camera-less view maps pixels to themselves).</summary>
    public static PointerView Of(Engine engine)
    {
        var cam = engine.MainCamera;
        var screen = engine.Screen;
        return cam is null
            ? new PointerView(screen.Width, screen.Height, Vector2.Zero, 0f)
            : new PointerView(screen.Width, screen.Height, cam.Transform.Position.XY(), cam.OrthographicSize);
    }

    /// <summary>The world point under a pixel of this view (the formula of <see cref="Camera.ScreenToWorldPoint"/>).</summary>
    public Vector2 ToWorld(Vector2 screen)
    {
        if (OrthographicSize <= 0f) return screen;
        var upp = 2f * OrthographicSize / Math.Max(1, ScreenHeight);
        return new Vector2(CameraPosition.X + (screen.X - ScreenWidth / 2f) * upp, CameraPosition.Y - (screen.Y - ScreenHeight / 2f) * upp);
    }
}

/// <summary>From <see cref="Frame"/> on, the timeline's pixels belong to <see cref="View"/>.</summary>
public readonly record struct ViewChange(int Frame, PointerView View);

/// <summary>
/// The pointer over a run of frames on the fixed step, kept compact: only the frames where the
/// pointer was pressed, released or moved, and those where the view changed (a resized window).
/// </summary>
public sealed class PointerTimeline
{
    public List<PointerChange> Changes { get; }

    public List<ViewChange> Views { get; } = new(4);

    /// <summary>The frames before which the window lost the focus (the host reports it between
    /// frames, and the game may answer it, as the play does by pausing).</summary>
    public List<int> FocusLosses { get; } = new(8);

    /// <param name="capacity">Changes to make room for at once (a recording grows without
    /// reallocating until then).</param>
    public PointerTimeline(int capacity = 0) => Changes = new List<PointerChange>(capacity);

    /// <summary>Frames recorded.</summary>
    public int FrameCount { get; set; }
}

/// <summary>
/// Records the pointer exactly as the frame sees it, right where the engine samples its input
/// (<see cref="Engine.InputSampled"/>), so it records whatever feeds the input: the mouse, a
/// touch, a script or a player bot; and the moments the window lost the focus.
/// </summary>
public sealed class PointerRecorder : IDisposable
{
    private readonly Engine _engine;
    private PointerTimeline? _timeline;
    private bool _held;
    private Vector2 _position;
    private PointerView _view;

    public PointerRecorder(Engine engine)
    {
        _engine = engine;
        _engine.InputSampled += OnSampled;
        _engine.FocusChanged += OnFocusChanged;
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused && _timeline is { } t) t.FocusLosses.Add(t.FrameCount);
    }

    public bool IsRecording => _timeline is not null;

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _timeline?.FrameCount ?? 0;

    /// <summary>Room for this many changes from the start: a busy three minutes of dragging.</summary>
    public const int StartCapacity = 8192;

    /// <summary>Starts a new timeline; the next sampled frame is its frame 0.</summary>
    public void Start() => _timeline = new PointerTimeline(StartCapacity);

    /// <summary>Ends the timeline and returns it (null when none was being recorded).</summary>
    public PointerTimeline? Stop()
    {
        var t = _timeline;
        _timeline = null;
        return t;
    }

    private void OnSampled()
    {
        if (_timeline is not { } t) return;
        var input = _engine.Input;
        var held = input.GetMouseButton(0);
        var position = input.MousePosition.XY();
        var view = PointerView.Of(_engine);
        var frame = t.FrameCount;
        if (frame == 0 || held != _held || position != _position) t.Changes.Add(new PointerChange(frame, held, position));
        if (frame == 0 || view != _view) t.Views.Add(new ViewChange(frame, view));
        _held = held;
        _position = position;
        _view = view;
        t.FrameCount = frame + 1;
    }

    public void Dispose()
    {
        _engine.InputSampled -= OnSampled;
        _engine.FocusChanged -= OnFocusChanged;
    }
}

/// <summary>
/// Plays a timeline back as the engine's input, one recorded frame per sampled frame, while the
/// host's own input (<see cref="Live"/>) stays readable for controls of the playback itself. On
/// a screen of the same view as the recording the pixels are given exactly as recorded; on
/// another one they are carried over through the world, so the pointer lands on the same spot.
/// The host's keys pass through (the mute key keeps working).
/// </summary>
public sealed class PointerPlayback : IInputSource
{
    private readonly PointerTimeline _timeline;
    private readonly IInputSource? _live;
    private int _change;
    private int _view;
    private bool _liveHeldBefore;

    public PointerPlayback(PointerTimeline timeline, IInputSource? live)
    {
        _timeline = timeline;
        _live = live;
    }

    /// <summary>The host's own input in the frame just sampled.</summary>
    public RawInput Live { get; } = new();

    /// <summary>The host's pointer went down in the frame just sampled.</summary>
    public bool LivePressed => Live.MouseHeld[0] && !_liveHeldBefore;

    /// <summary>While set, frames do not advance through the timeline: the pointer stays as it is.</summary>
    public bool Holding { get; set; }

    /// <summary>The next recorded frame to give (frames given so far).</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= _timeline.FrameCount;

    /// <summary>The recorded pointer as last given: held, and its world point in the recorded view.</summary>
    public bool Held { get; private set; }

    public Vector2 World { get; private set; }

    public void Sample(Engine engine, RawInput raw)
    {
        _liveHeldBefore = Live.MouseHeld[0];
        Live.Touches.Clear();
        _live?.Sample(engine, Live);

        if (!Holding && Frame < _timeline.FrameCount)
        {
            var changes = _timeline.Changes;
            while (_change + 1 < changes.Count && changes[_change + 1].Frame <= Frame) _change++;
            var views = _timeline.Views;
            while (_view + 1 < views.Count && views[_view + 1].Frame <= Frame) _view++;
            Frame++;
        }

        var (held, position) = _timeline.Changes.Count > 0 ? (_timeline.Changes[_change].Held, _timeline.Changes[_change].Position) : (false, Vector2.Zero);
        var recorded = _timeline.Views.Count > 0 ? _timeline.Views[_view].View : PointerView.Of(engine);
        var world = recorded.ToWorld(position);
        if (recorded != PointerView.Of(engine) && engine.MainCamera is { } cam)
            position = cam.WorldToScreenPoint(new Vector3(world, 0f)).XY();
        Held = held;
        World = world;

        raw.MouseHeld[0] = held;
        raw.MouseHeld[1] = false;
        raw.MouseHeld[2] = false;
        raw.MousePosition = position;
        raw.KeysHeld.CopyFrom(Live.KeysHeld);
    }
}
