using CutletDiner.Desktop.Input;

namespace CutletDiner.Desktop;

/// <summary>
/// The window's clock. The game always advances in fixed steps of 1/60 s: real time accumulates,
/// and each displayed frame runs as many whole steps as are due (at most
/// <see cref="MaxStepsPerFrame"/>, so that a stall does not snowball; the time beyond that is
/// dropped), then the window draws once. The live pointer is spread over the frame's steps. In
/// lockstep (a fixed-step run) every displayed frame runs exactly one step, as fast as the display
/// goes, so that such a run is the same frame for frame on any machine.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>Length of one game step.</summary>
    public const double Step = HostSession.FixedFrame;

    /// <summary>The most steps one displayed frame catches up (a display down to 12 frames a
    /// second still runs in real time).</summary>
    public const int MaxStepsPerFrame = 5;

    // A step is due when the accumulated time reaches it within this much (display clocks add up
    // frame lengths such as 1/144 s that do not sum exactly to 1/60 s in binary).
    private const double Tolerance = 1e-7;

    private readonly HostSession _session;
    private readonly PointerSpread? _pointer;
    private readonly DisplayClock _clock;
    private readonly bool _lockstep;
    private readonly double[] _fractions = new double[MaxStepsPerFrame];
    private double _accumulated;
    private double _lastFrame = double.NaN;

    /// <param name="pointer">The live input to spread over each frame's steps, or null when a script
    /// or nothing drives the input.</param>
    /// <param name="lockstep">One step per displayed frame, whatever the time (a fixed-step run).</param>
    public FrameLoop(HostSession session, PointerSpread? pointer, DisplayClock clock, bool lockstep)
    {
        _session = session;
        _pointer = pointer;
        _clock = clock;
        _lockstep = lockstep;
    }

    /// <summary>Displayed frames so far (frames held still included).</summary>
    public long DisplayedFrames { get; private set; }

    /// <summary>Steps run by this loop.</summary>
    public long Steps { get; private set; }

    /// <summary>Real time from the first displayed frame to the latest one.</summary>
    public double RealSeconds { get; private set; }

    /// <summary>Real time that passed without steps: dropped after a stall, or held still.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>The most steps a single displayed frame ran.</summary>
    public int MostStepsInAFrame { get; private set; }

    /// <summary>One displayed frame: runs the steps that are due. Returns how many ran.</summary>
    public int RunFrame()
    {
        var elapsed = Elapse();
        if (_session.Finished) return 0;

        int due;
        var before = _accumulated;
        if (_lockstep)
        {
            due = 1;
            _accumulated = 0;
            _fractions[0] = 1.0;
        }
        else
        {
            _accumulated += elapsed;
            due = (int)Math.Floor((_accumulated + Tolerance) / Step);
            if (due > MaxStepsPerFrame)
            {
                var dropped = (due - MaxStepsPerFrame) * Step;
                DroppedSeconds += dropped;
                _accumulated -= dropped;
                before -= dropped;
                due = MaxStepsPerFrame;
            }
            // Where in this frame's stretch of real time each step's moment falls.
            for (var i = 0; i < due; i++)
                _fractions[i] = elapsed > 0 ? Math.Clamp(((i + 1) * Step - before) / elapsed, 0.0, 1.0) : 1.0;
        }

        _pointer?.BeginFrame(_session.Engine, _fractions, due);
        var ran = 0;
        while (ran < due && !_session.Finished)
        {
            _session.Step(HostSession.FixedFrame);
            ran++;
            if (!_lockstep) _accumulated -= Step;
            // A screenshot is taken of the frame drawn: the rest of the steps wait for the next one.
            if (_session.HasScreenshotAt(_session.Frame)) break;
        }
        if (_accumulated < 0) _accumulated = 0;
        Steps += ran;
        if (ran > MostStepsInAFrame) MostStepsInAFrame = ran;
        return ran;
    }

    /// <summary>Real time the last displayed frame took (infinite before a second frame).</summary>
    public double LastFrameSeconds { get; private set; } = double.PositiveInfinity;

    /// <summary>How long the window may rest before its next frame: while displayed frames come
    /// far faster than any display shows them (vsync is not holding, as under Xvfb), the time
    /// until the next step is due, at most 4 ms; otherwise nothing, and vsync paces the frames.</summary>
    public TimeSpan RestBeforeNextFrame
    {
        get
        {
            if (_lockstep || LastFrameSeconds >= 1.0 / 250.0) return TimeSpan.Zero;
            var due = Step - _accumulated;
            return TimeSpan.FromSeconds(Math.Clamp(due, 0.0, 0.004));
        }
    }

    /// <summary>One displayed frame in which the game holds still (the window is in the
    /// background): no steps, and the time that passes is not made up later.</summary>
    public void HoldFrame()
    {
        DroppedSeconds += Elapse();
        _accumulated = 0;
        _pointer?.Reset();
    }

    /// <summary>What the clock did, for the log.</summary>
    public string Summary =>
        FormattableString.Invariant(
            $"{Steps} steps of 1/60 s in {DisplayedFrames} displayed frames over {RealSeconds:F2} s of real time ({(_lockstep ? "lockstep, one step per frame" : $"at most {MostStepsInAFrame} steps in a frame")}; {DroppedSeconds:F2} s dropped or held).");

    private double Elapse()
    {
        var now = _clock.Now;
        var elapsed = double.IsNaN(_lastFrame) ? 0.0 : Math.Max(0.0, now - _lastFrame);
        if (!double.IsNaN(_lastFrame)) RealSeconds += elapsed;
        LastFrameSeconds = double.IsNaN(_lastFrame) ? double.PositiveInfinity : elapsed;
        _lastFrame = now;
        DisplayedFrames++;
        return elapsed;
    }
}
