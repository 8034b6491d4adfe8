/*
 * Runs delayed method calls and step-by-step routines for components, timed by the engine's game
 * clock. Invoke and StartRoutine fill two lists, and RunDue, called once a frame, works through
 * the due timers first and then the routines that may resume. Cancelling or stopping only sets a
 * flag, and Compact drops the flagged entries at the end of RunDue, so the lists do not shrink
 * while they are being walked by index.
 */
using System.Collections;

namespace CutletDiner.Platform;

/// <summary>Waits a number of seconds of game time inside a routine.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running routine. Stop it, or let its owner's destruction end it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    /// <summary>
    /// Both limits must be reached before the routine resumes: this game time and the frame in
    /// ResumeFrame. A value of 0 leaves only the frame to wait for.
    /// </summary>
    internal double ResumeAt;
    internal long ResumeFrame;
    internal Routine? WaitingFor;

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Only clears the flag, so a routine that stops itself still runs on to its next yield before
    /// Advance notices.
    /// </summary>
    public void Stop() => IsRunning = false;
}

/// <summary>Delayed calls and routines, owned by components and run in game time.
/// Nothing here advances while the time scale is 0.</summary>
public sealed class Scheduler
{
    private sealed class Timer
    {
        public Component Owner = null!;
        public string Name = "";
        public Invoker Call = null!;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly Engine _engine;
    private readonly List<Timer> _timers = new();
    private readonly Stack<Timer> _spareTimers = new();
    private readonly List<Routine> _routines = new();
    private int _timerPhaseCount = -1;

    internal Scheduler(Engine engine) => _engine = engine;

    /// <summary>
    /// Cancelled timers still count here until the next Compact.
    /// </summary>
    public int PendingTimerCount => _timers.Count;

    public int RoutineCount => _routines.Count;

    internal void Invoke(Component owner, string methodName, float delay, float rate)
    {
        var call = MessageDispatch.FindNoArg(owner.GetType(), methodName);
        if (call is null)
        {
            _engine.Log.Warning($"Delayed call: {owner.GetType().Name} has no method '{methodName}'.");
            return;
        }
        // Timers are reused once done, so a delayed call in a steady frame allocates nothing.
        var t = _spareTimers.Count > 0 ? _spareTimers.Pop() : new Timer();
        t.Owner = owner;
        t.Name = methodName;
        t.Call = call;
        // A negative delay counts as 0. Even then the call is made by RunDue, not here.
        t.Due = _engine.Time.TimeAsDouble + Math.Max(0f, delay);
        t.Rate = rate;
        t.Cancelled = false;
        _timers.Add(t);
    }

    /// <summary>
    /// A null method name cancels every timer of the owner.
    /// </summary>
    internal void Cancel(Component owner, string? methodName)
    {
        for (var i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.Owner == owner && (methodName is null || t.Name == methodName)) t.Cancelled = true;
        }
    }

    internal bool IsInvoking(Component owner, string methodName)
    {
        for (var i = 0; i < _timers.Count; i++)
            if (!_timers[i].Cancelled && _timers[i].Owner == owner && _timers[i].Name == methodName) return true;
        return false;
    }

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner };
        r.Stack.Push(body);
        // The body runs at once up to its first real wait. One that finishes there never enters
        // the list and is returned already ended.
        Advance(r);
        if (r.IsRunning) _routines.Add(r);
        return r;
    }

    internal void StopRoutines(Component owner)
    {
        for (var i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].Stop();
    }

    /// <summary>Forgets everything owned by components of destroyed objects.</summary>
    internal void Forget(Component owner)
    {
        Cancel(owner, null);
        StopRoutines(owner);
    }

    /// <summary>Runs the delayed calls and routines that are due. Called once a frame.</summary>
    internal void RunDue()
    {
        var time = _engine.Time;
        if (time.IsTimeScaleZero) { Compact(); return; }
        var now = time.TimeAsDouble;

        // Timers added while this phase runs wait for the next frame.
        _timerPhaseCount = _timers.Count;
        for (var i = 0; i < _timerPhaseCount; i++)
        {
            var t = _timers[i];
            var guard = 0;
            // A repeating timer catches up on missed calls: due at 1.0 with rate 0.1, it is called
            // three times when now is 1.25 and is next due at about 1.3. The guard caps this at
            // 1000 calls per timer in one frame.
            while (!t.Cancelled && t.Due <= now && guard++ < 1000)
            {
                if (!OwnerAlive(t.Owner)) { t.Cancelled = true; break; }
                // The timer is settled before the call, so the called method can cancel its own
                // repetition or schedule itself anew. Adding to Due rather than to now keeps late
                // frames from shifting the rhythm.
                if (t.Rate > 0f) t.Due += t.Rate;
                else t.Cancelled = true;
                try { t.Call.Call(t.Owner, null); }
                catch (Exception e) { _engine.Log.Error($"Delayed call {t.Owner.GetType().Name}.{t.Name} failed: {e}"); }
                if (t.Rate <= 0f) break;
            }
        }
        _timerPhaseCount = -1;

        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (!OwnerAlive(r.Owner)) { r.Stop(); continue; }
            // The frame test keeps a routine started by a timer earlier in this same RunDue from
            // taking a second step now.
            if (r.ResumeFrame > time.FrameCount || r.ResumeAt > now) continue;
            // If the awaited routine stands earlier in the list and ends in this pass, this one
            // goes on in the same frame; otherwise it goes on in a later one.
            if (r.WaitingFor is { IsRunning: true }) continue;
            r.WaitingFor = null;
            Advance(r);
        }
        Compact();
    }

    private static bool OwnerAlive(Component c) => !c.IsRemoved && c.GameObject.IsAlive;

    private void Advance(Routine r)
    {
        var time = _engine.Time;
        while (r.IsRunning)
        {
            if (r.Stack.Count == 0) { r.IsRunning = false; return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // A failure in a nested body ends the whole routine; the outer bodies on the stack
                // are not resumed.
                _engine.Log.Error($"Routine of {r.Owner.GetType().Name} failed: {e}");
                r.IsRunning = false;
                return;
            }
            // A finished nested body hands back to its parent at once, without waiting a frame.
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    // yield return StartCoroutine(...): go on once that routine has ended.
                    r.WaitingFor = other;
                    r.ResumeAt = 0;
                    r.ResumeFrame = time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    r.ResumeAt = time.TimeAsDouble + w.Seconds;
                    r.ResumeFrame = time.FrameCount + 1;
                    return;
                default:
                    // Any other yielded value, null included, waits for the next frame.
                    r.ResumeAt = 0;
                    r.ResumeFrame = time.FrameCount + 1;
                    return;
            }
        }
    }

    private void Compact()
    {
        // Live timers slide down in order: with the middle one of three cancelled, the third moves
        // to slot 1 and the last slot is cut.
        var kept = 0;
        for (var i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.Cancelled)
            {
                // Cleared so that a pooled timer does not keep its old component in memory.
                t.Owner = null!;
                _spareTimers.Push(t);
            }
            else _timers[kept++] = t;
        }
        if (kept < _timers.Count) _timers.RemoveRange(kept, _timers.Count - kept);
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
