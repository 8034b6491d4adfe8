/*
 * Checks the order of work inside one engine step, and how game time follows the host clock, the
 * time scale and a pause. The tests build a fresh engine, spawn objects and drive it by hand with
 * Step or Run. The small components after the test class do the recording: some append lines to a
 * list shared with the test, one counts its calls. The logs are compared as whole lists, so an
 * extra, missing or swapped line fails a test.
 */
using System.Collections;
using System.Numerics;

namespace CutletDiner.Platform.Tests;

/// <summary>The order of one frame, the clock, and the pause.</summary>
public class FrameTests
{
    /// <summary>
    /// Two frames are needed: the first runs Start, the second is where FrameScript acts. The body
    /// moves 60 units a second, 1 per frame, so its x in a log line tells whether physics has run
    /// yet: 1 before the second frame's physics, 2 after it.
    /// </summary>
    [Fact]
    public void One_frame_runs_input_start_update_delayed_calls_routines_physics_animation_removal_then_load()
    {
        using var e = TestEngine.Create();
        var log = new List<string>();
        e.Scenes.Register("Next", b => b.Root("NextRoot"));

        var input = new ScriptedInput();
        e.Input.Source = input;

        var body = new GameObject("Body");
        var rb = body.AddComponent<RigidBody2D>();
        body.AddComponent<BoxCollider2D>();
        rb.Velocity = new Vector2(60, 0);

        var victim = new GameObject("Victim");

        var actor = new GameObject("Actor");
        var script = actor.AddComponent<FrameScript>();
        script.log = log;
        script.body = body;
        script.victim = victim;
        // Marked between the first and the second frame.
        var clip = new AnimationClip("mark", 1f).Event(1.5f / 60f, "OnMark");
        actor.AddComponent<Animator>().Controller = new AnimatorController("c").State("mark", clip);

        e.SpawnAll([body, victim, actor]);
        // The host's hook sees the frame's input before any component runs.
        e.InputSampled += () => log.Add("Input mouseDown=" + e.Input.GetMouseButton(0));
        input.Down();
        e.Step(TestEngine.Frame);
        Assert.Equal(["Input mouseDown=True", "Start mouseDown=True"], log);
        e.Step(TestEngine.Frame);

        // The victim is destroyed and the scene load requested during Update, yet the event still
        // finds the victim and sees no new scene name. Both take effect only at the end of the
        // frame.
        Assert.Equal(
        [
            "Input mouseDown=True",
            "Start mouseDown=True",
            "Input mouseDown=True",
            "Update body.x=1",
            "Invoke body.x=1",
            "Routine body.x=1",
            "Event body.x=2 victimFound=True scene=",
            "OnDestroy Victim",
        ], log);
        Assert.Null(e.Find("Victim"));
        Assert.Equal("Next", e.Scenes.CurrentSceneName);
        Assert.NotNull(e.Find("NextRoot"));
    }

    /// <summary>
    /// Removing o1 and o3 from the middle would expose a list that fills a gap with its last entry:
    /// o4 would then run ahead of o2.
    /// </summary>
    [Fact]
    public void Every_frame_steps_run_in_creation_order_and_keep_it_after_removals()
    {
        using var e = TestEngine.Create();
        var log = new List<string>();
        var objects = new List<GameObject>();
        for (var i = 0; i < 5; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent(new Recorder { log = log });
            objects.Add(go);
        }
        e.SpawnAll(objects);
        e.Step(TestEngine.Frame);
        e.Destroy(objects[1]);
        e.Destroy(objects[3]);
        e.Step(TestEngine.Frame);
        log.Clear();

        var late = new GameObject("late");
        late.AddComponent(new Recorder { log = log });
        e.Spawn(late);
        e.Step(TestEngine.Frame);

        // Awake and Start of the newcomer precede the older objects' updates, but its own first
        // Update comes last, in the same frame.
        Assert.Equal(["late:Awake", "late:Start", "o0:Update", "o2:Update", "o4:Update", "late:Update"], log);
    }

    /// <summary>
    /// The child is spawned in the middle of the first frame's updates. It is awakened in that
    /// frame but must wait for the next one for Start and its first Update.
    /// </summary>
    [Fact]
    public void Components_created_during_a_frame_start_on_the_next_one()
    {
        using var e = TestEngine.Create();
        var log = new List<string>();
        var spawner = new GameObject("Spawner");
        var s = spawner.AddComponent<SpawnsOnFirstUpdate>();
        s.log = log;
        e.Spawn(spawner);

        e.Step(TestEngine.Frame);
        Assert.Equal(["child:Awake"], log);
        e.Step(TestEngine.Frame);
        Assert.Equal(["child:Awake", "child:Start", "child:Update"], log);
    }

    /// <summary>
    /// The expected value is the host time cut to 0..1/3 s and then multiplied by the scale: 0.25 s
    /// at scale 0.5 gives 0.125.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 0.25f)]
    [InlineData(0.5f, 0.25f, 0.125f)]
    [InlineData(2f, 0.1f, 0.2f)]
    [InlineData(0f, 0.25f, 0f)]
    [InlineData(1f, 2f, 1f / 3f)] // a host hitch is cut to the longest frame
    [InlineData(1f, -1f, 0f)]
    public void Frame_time_follows_the_host_and_the_time_scale(float scale, float hostSeconds, float expected)
    {
        // Fixed steps are on unless switched off, and would ignore hostSeconds.
        using var e = TestEngine.Create(o => o.FixedStep = false);
        e.Time.TimeScale = scale;
        e.Step(hostSeconds);
        e.Step(hostSeconds);
        Assert.Equal(expected, e.Time.DeltaTime, 5);
        Assert.Equal(2 * expected, e.Time.TimeSinceStart, 5);
        // Unscaled time gets the same cut but not the scale, so it runs on at scale 0.
        Assert.Equal(2 * Math.Clamp(hostSeconds, 0f, 1f / 3f), e.Time.UnscaledTime, 5);
        Assert.Equal(2, e.Time.FrameCount);
    }

    [Fact]
    public void Fixed_step_mode_ignores_the_host_clock()
    {
        using var e = TestEngine.Create();
        // Host times of 0, 5 and 0.001 s each count as 1/60 s, which makes 0.05 s in total.
        e.Step(0f);
        e.Step(5f);
        e.Step(0.001f);
        Assert.Equal(1f / 60f, e.Time.DeltaTime, 6);
        Assert.Equal(3f / 60f, e.Time.TimeSinceStart, 5);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1e-9f, true)]
    [InlineData(-0.5f, true)] // a negative scale is taken as 0
    [InlineData(1e-3f, false)]
    [InlineData(1f, false)]
    public void Time_scale_zero_is_judged_within_float_tolerance(float scale, bool zero)
    {
        using var e = TestEngine.Create();
        e.Time.TimeScale = scale;
        Assert.Equal(zero, e.Time.IsTimeScaleZero);
    }

    [Fact]
    public void Pause_stops_game_time_delayed_calls_routines_and_physics_while_every_frame_steps_run()
    {
        using var e = TestEngine.Create();
        var clock = TestEngine.With<PausableClock>("Clock", out var watcher);
        var body = new GameObject("Tray");
        var rb = body.AddComponent<RigidBody2D>();
        body.AddComponent<BoxCollider2D>();
        var spinner = new GameObject("Spinner");
        var animator = spinner.AddComponent<Animator>();
        animator.Controller = new AnimatorController("spin").State("spin", new AnimationClip("spin", 2f).Key("", AnimProperty.RotationZ, (0, 0), (2, 360)));
        e.SpawnAll([clock, body, spinner]);
        e.Step(TestEngine.Frame);
        watcher.InvokeRepeating(nameof(PausableClock.Tick), 0.1f, 0.1f);
        watcher.StartCoroutine(watcher.CountFrames());
        rb.Velocity = new Vector2(6, 0);
        e.Run(30);

        var ticks = watcher.ticks;
        var routineSteps = watcher.routineSteps;
        var x = body.Transform.Position.X;
        var angle = spinner.Transform.LocalEulerAngles.Z;
        var time = e.Time.TimeSinceStart;
        var updates = watcher.updates;
        // Half a second nominally gives 5 ticks, 30 routine steps, 3 units of travel and, with the
        // first frame, 93° of turn. The bounds sit a little lower to allow for rounding, and prove
        // that there was motion to stop.
        Assert.True(ticks >= 4 && routineSteps >= 29 && x > 2.5f && angle > 80f);

        e.Time.TimeScale = 0f;
        e.Run(120);

        Assert.Equal(0f, e.Time.DeltaTime);
        // Exact equality is meant here: a paused frame may not add even a rounding error.
        Assert.Equal(time, e.Time.TimeSinceStart);
        Assert.Equal(ticks, watcher.ticks);
        Assert.Equal(routineSteps, watcher.routineSteps);
        Assert.Equal(x, body.Transform.Position.X);
        Assert.Equal(angle, spinner.Transform.LocalEulerAngles.Z);
        Assert.Equal(new Vector2(6, 0), rb.Velocity);
        Assert.Equal(updates + 120, watcher.updates);
        Assert.Equal(120, watcher.updatesSeenPaused);
        // Unscaled time covers the 1 + 30 running frames and the 2 s of the 120 paused ones.
        Assert.Equal(31f / 60f + 2f, (float)e.Time.UnscaledTime, 3);

        e.Time.TimeScale = 1f;
        // 12 frames are 0.2 s, two repeat periods, so at least one tick must fall inside.
        e.Run(12);
        Assert.True(watcher.ticks > ticks);
        Assert.True(watcher.routineSteps > routineSteps);
        Assert.True(body.Transform.Position.X > x);
        Assert.True(e.Time.TimeSinceStart > time);
    }
}

/// <summary>
/// Logs a line from several phases of the frame, with the body's position as a time stamp. The test
/// must set log, body and victim before the first step, as they are used without a null check.
/// </summary>
public sealed class FrameScript : Component
{
    public List<string>? log;
    public GameObject? body;
    public GameObject? victim;
    private int mFrame;

    /// <summary>
    /// Two decimals hide float error from physics, and the invariant culture keeps the text the
    /// same on machines with another decimal sign.
    /// </summary>
    private string BodyX => body!.Transform.Position.X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    protected internal override void Start()
    {
        log!.Add($"Start mouseDown={Input.GetMouseButtonDown(0)}");
        StartCoroutine(Routine());
    }

    protected internal override void Update()
    {
        if (++mFrame != 2) return;
        log!.Add($"Update body.x={BodyX}");
        // A delay of 0 does not call Later at once: it runs after this frame's updates and before
        // its physics.
        Invoke(nameof(Later), 0f);
        // Added just before the victim is destroyed, so that its OnDestroy line marks when the
        // removal really happens.
        victim!.AddComponent(new DestroyLogger { log = log });
        Destroy(victim);
        Engine.Scenes.Load("Next");
    }

    private void Later() => log!.Add($"Invoke body.x={BodyX}");

    private IEnumerator Routine()
    {
        yield return null;
        log!.Add($"Routine body.x={BodyX}");
    }

    /// <summary>
    /// Called by name through the clip's event, so a rename must also change the string "OnMark" in
    /// the test.
    /// </summary>
    public void OnMark() =>
        log!.Add($"Event body.x={BodyX} victimFound={Find("Victim") is not null} scene={Engine.Scenes.CurrentSceneName}");
}

public sealed class DestroyLogger : Component
{
    public List<string>? log;

    protected internal override void OnDestroy() => log?.Add("OnDestroy " + GameObject.Name);
}

public sealed class SpawnsOnFirstUpdate : Component
{
    public List<string>? log;
    private bool mDone;

    protected internal override void Update()
    {
        if (mDone) return;
        mDone = true;
        var child = new GameObject("child");
        child.AddComponent(new Recorder { log = log });
        Engine.Spawn(child);
    }
}

public sealed class PausableClock : Component
{
    public int ticks;
    public int routineSteps;
    public int updates;
    public int updatesSeenPaused;

    protected internal override void Update()
    {
        updates++;
        if (Time.IsTimeScaleZero) updatesSeenPaused++;
    }

    public void Tick() => ticks++;

    /// <summary>
    /// Never ends by itself. It makes one pass per resume, so routineSteps stands still while
    /// routines are not resumed.
    /// </summary>
    public IEnumerator CountFrames()
    {
        while (true)
        {
            routineSteps++;
            yield return null;
        }
    }
}
