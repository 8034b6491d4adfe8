/*
 * Checks delayed calls and coroutines against game time, counted in frames of a sixtieth of a
 * second. Scene builds an engine holding one Timed component and steps it once; a test then
 * schedules something, runs an exact number of frames and reads what Timed wrote down. Timed keeps
 * frame numbers for its calls and short strings for the progress of its routines, so both the
 * moment and the order can be compared.
 */
using System.Collections;

namespace CutletDiner.Platform.Tests;

public class SchedulerTests
{
    /// <summary>
    /// The caller takes over the engine and has to dispose of it. A deconstructed variable cannot
    /// itself be declared with using, hence the second local in the tests.
    /// </summary>
    private static (Engine engine, Timed timed) Scene()
    {
        var e = TestEngine.Create();
        var go = TestEngine.With<Timed>("Timed", out var timed);
        e.Spawn(go);
        e.Step(TestEngine.Frame);
        return (e, timed);
    }

    [Fact]
    public void A_delayed_call_runs_once_when_its_game_time_has_passed()
    {
        var (e, t) = Scene();
        using var _ = e;
        t.Invoke(nameof(Timed.Ding), 0.5f);
        Assert.True(t.IsInvoking(nameof(Timed.Ding)));
        // 0.5 s is 30 frames: nothing may happen in the first 29, and the call comes within the
        // 30th itself, as the recorded frame number shows.
        e.Run(29);
        Assert.Empty(t.dings);
        e.Run(1);
        Assert.Equal([e.Time.FrameCount], t.dings);
        e.Run(60);
        Assert.Single(t.dings);
        Assert.False(t.IsInvoking(nameof(Timed.Ding)));
    }

    [Fact]
    public void The_time_scale_stretches_a_delay()
    {
        var (e, t) = Scene();
        using var _ = e;
        e.Time.TimeScale = 0.5f;
        t.Invoke(nameof(Timed.Ding), 0.5f);
        // At half speed 60 frames make up 0.5 s of game time, twice as many as at full speed.
        e.Run(59);
        Assert.Empty(t.dings);
        e.Run(1);
        Assert.Single(t.dings);
    }

    [Fact]
    public void A_repeating_call_keeps_its_rate_and_catches_up_after_a_long_frame()
    {
        var (e, t) = Scene();
        using var _ = e;
        // Scene has already used up a frame, so the expected numbers are counted from here: 0.1 s
        // is 6 frames, and each 0.25 s is 15 more.
        var start = e.Time.FrameCount;
        t.InvokeRepeating(nameof(Timed.Ding), 0.1f, 0.25f);
        e.Run(60);
        // Due at 0.1, 0.35, 0.6 and 0.85 s.
        Assert.Equal([start + 6, start + 21, start + 36, start + 51], t.dings);

        // Raised above the coming step so that the frame counts in full. It runs from 1.0 to 1.55
        // s, which leaves out the call due at 1.6 s: 4 + 2 = 6.
        e.Time.MaxDeltaTime = 1f;
        e.Time.FixedStep = 0.55f;
        e.Step(0);
        // 1.1 and 1.35 s fall inside the one long frame; both calls are made.
        Assert.Equal(6, t.dings.Count);
    }

    [Fact]
    public void Cancelling_stops_one_method_or_all_of_a_component()
    {
        var (e, t) = Scene();
        using var _ = e;
        t.InvokeRepeating(nameof(Timed.Ding), 0f, 0.1f);
        t.Invoke(nameof(Timed.Dong), 0.2f);
        // With a delay of 0 the first call comes in the very next frame, so one ding is recorded
        // before the cancel.
        e.Run(1);
        t.CancelInvoke(nameof(Timed.Ding));
        e.Run(20);
        Assert.Single(t.dings);
        Assert.Single(t.dongs);

        t.InvokeRepeating(nameof(Timed.Ding), 0.1f, 0.1f);
        t.Invoke(nameof(Timed.Dong), 0.1f);
        // Without a name, both pending calls are dropped. The 20 frames that follow last 0.33 s,
        // long enough for either to have shown.
        t.CancelInvoke();
        e.Run(20);
        Assert.Single(t.dings);
        Assert.Single(t.dongs);
    }

    [Fact]
    public void A_delayed_call_can_cancel_itself_and_schedule_the_next()
    {
        var (e, t) = Scene();
        using var _ = e;
        t.InvokeRepeating(nameof(Timed.DingThenStop), 0.1f, 0.1f);
        // Leaves room for many repeats, so a single ding proves that the cancel made from inside
        // the call took hold.
        e.Run(60);
        Assert.Single(t.dings);
        Assert.Single(t.dongs);
    }

    [Fact]
    public void A_missing_method_is_a_warning_not_a_crash()
    {
        var (e, t) = Scene();
        using var _ = e;
        t.Invoke("NoSuchMethod", 0.1f);
        e.Run(10);
        Assert.True(e.Log.Contains(LogLevel.Warning, "NoSuchMethod"));
    }

    [Fact]
    public void Delayed_calls_and_routines_die_with_their_object()
    {
        var (e, t) = Scene();
        using var _ = e;
        t.Invoke(nameof(Timed.Ding), 0.1f);
        // Runs up to its first wait at once, so the two log entries expected below are written
        // before the object is destroyed.
        t.StartCoroutine(t.WaitsForOther());
        e.Destroy(t.GameObject);
        e.Run(30);
        Assert.Empty(t.dings);
        Assert.Equal(["outer-start", "inner-a"], t.routineLog);
        // The entries have to leave the scheduler altogether, not just be passed over when they
        // fall due.
        Assert.Equal(0, e.Scheduler.PendingTimerCount);
        Assert.Equal(0, e.Scheduler.RoutineCount);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_resumes_in_game_time()
    {
        var (e, t) = Scene();
        using var _ = e;
        var r = t.StartCoroutine(t.Steps(0.5f));
        Assert.Equal(["0"], t.routineLog);
        // A yield of null resumes in the next frame.
        e.Run(1);
        Assert.Equal(["0", "1"], t.routineLog);

        // Waits 0.5 s: 30 frames.
        e.Run(29);
        Assert.Equal(2, t.routineLog.Count);
        e.Run(1);
        Assert.Equal(["0", "1", "2"], t.routineLog);
        Assert.True(r.IsRunning);

        // Then a nested routine, run to its end before the outer goes on.
        e.Run(1);
        // Inner was entered in the frame that logged "2" and met its first yield there, so its
        // first entry comes one frame later.
        Assert.Equal(["0", "1", "2", "inner-a"], t.routineLog);
        e.Run(1);
        // The outer routine goes on in the same frame in which the inner one ends; no frame is
        // lost between them.
        Assert.Equal(["0", "1", "2", "inner-a", "inner-b", "3"], t.routineLog);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_can_wait_for_another_started_routine()
    {
        var (e, t) = Scene();
        using var _ = e;
        var outer = t.StartCoroutine(t.WaitsForOther());
        e.Run(5);
        Assert.Equal(["outer-start", "inner-a"], t.routineLog);
        Assert.True(outer.IsRunning);
        // 5 + 25 frames are 0.5 s, well past the 0.25 s wait of the inner routine.
        e.Run(25);
        Assert.Equal(["outer-start", "inner-a", "inner-b", "outer-end"], t.routineLog);
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_a_named_routine_can_be_started()
    {
        var (e, t) = Scene();
        using var _ = e;
        var r = t.StartCoroutine(t.Steps(0.1f));
        t.StopCoroutine(r);
        e.Run(30);
        Assert.Equal(["0"], t.routineLog);

        t.routineLog.Clear();
        t.StartCoroutine(nameof(Timed.Named));
        t.StartCoroutine(t.Steps(0.1f));
        t.StopAllCoroutines();
        e.Run(30);
        // No "named-after": stopping all covers the routine started by name as well as the one
        // started from an enumerator.
        Assert.Equal(["named", "0"], t.routineLog);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ended()
    {
        var (e, t) = Scene();
        using var _ = e;
        var r = t.StartCoroutine(t.Fails());
        // The exception is thrown while the scheduler resumes the routine, and Run must return
        // normally all the same.
        e.Run(2);
        Assert.False(r.IsRunning);
        Assert.True(e.Log.Contains(LogLevel.Error, "Routine of Timed failed"));
    }
}

/// <summary>
/// Records what the scheduler does to it. Frame numbers are stored instead of times, so the tests
/// can compare exactly, without rounding.
/// </summary>
public sealed class Timed : Component
{
    public List<long> dings = new();
    public List<long> dongs = new();
    public List<string> routineLog = new();

    public void Ding() => dings.Add(Time.FrameCount);

    public void Dong() => dongs.Add(Time.FrameCount);

    public void DingThenStop()
    {
        Ding();
        // Drops the repetition while one of its calls is still running. Dong is scheduled under
        // another name and is not affected.
        CancelInvoke(nameof(DingThenStop));
        Invoke(nameof(Dong), 0.1f);
    }

    public IEnumerator Steps(float wait)
    {
        routineLog.Add("0");
        yield return null;
        routineLog.Add("1");
        yield return new WaitForSeconds(wait);
        routineLog.Add("2");
        // Hands over a bare enumerator, which the scheduler runs as a nested routine;
        // WaitsForOther yields a routine that has already been started.
        yield return Inner();
        routineLog.Add("3");
    }

    private IEnumerator Inner()
    {
        yield return null;
        routineLog.Add("inner-a");
        yield return null;
        routineLog.Add("inner-b");
    }

    public IEnumerator WaitsForOther()
    {
        routineLog.Add("outer-start");
        // StartCoroutine runs Slow to its first wait before this yield is reached, so "inner-a"
        // directly follows "outer-start".
        yield return StartCoroutine(Slow());
        routineLog.Add("outer-end");
    }

    private IEnumerator Slow()
    {
        routineLog.Add("inner-a");
        yield return new WaitForSeconds(0.25f);
        routineLog.Add("inner-b");
    }

    public IEnumerator Named()
    {
        routineLog.Add("named");
        yield return null;
        routineLog.Add("named-after");
    }

    public IEnumerator Fails()
    {
        // Puts the throw into a later frame, outside the StartCoroutine call.
        yield return null;
        throw new InvalidOperationException("burnt");
    }
}
