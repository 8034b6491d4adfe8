using System.Numerics;
using System.Text.Json;
using CutletDiner.Desktop.Input;
using CutletDiner.Platform;
using Xunit.Abstractions;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Desktop.Tests;

/// <summary>
/// The window's loop, driven by a simulated display: the same gesture made in real time gives the
/// same game at 30, 60, 144 and 240 frames a second. The kitchen is first set up by the set-meal
/// script, step by step, with a customer waiting at table 3; then a pointer that moves in real
/// time is sampled once per displayed frame, the way the window samples the mouse.
/// </summary>
[Collection("Serial")]
public sealed class FrameLoopTests : TempFolderTest
{
    private static readonly int[] s_rates = [30, 60, 144, 240];

    private readonly ITestOutputHelper _output;

    public FrameLoopTests(ITestOutputHelper output) => _output = output;

    /// <summary>A pointer gesture in real time toward table 3: resting <see cref="StartBack"/>
    /// units short of the tray's middle until <see cref="MoveAt"/>, then moving at a steady
    /// <see cref="UnitsPerStep"/> (per 1/60 s), pressed from <see cref="PressAt"/> to
    /// <see cref="ReleaseAt"/>. A display only knows that a press happened somewhere within its
    /// own frame, and a 30 Hz display gives the first of its two steps what it saw; so the presses
    /// and releases here fall just before an odd step and after the last moment that each of the
    /// four displays shows before it, and the pointer's one turn lies on a moment that all four
    /// show: every rate then has the same input to measure.</summary>
    public sealed record Gesture(string Name, double PressAt, double MoveAt, double ReleaseAt, float UnitsPerStep, float StartBack = 0f);

    /// <summary>The fastest flick a mouse makes, 16 units in two steps from a tray held still:
    /// the carried tray leaps across the customer.</summary>
    public static readonly Gesture Fastest = new("fastest flick", 0.349, 0.5, 0.54, 8f);

    /// <summary>The same speed with the tray pressed in passing and let go one step later: thrown
    /// at 1040 units a second, so that one physics step carries it right over the customer.</summary>
    public static readonly Gesture Throw = new("fastest throw", 0.515, 0.5, 0.5495, 8f, StartBack: 8f);

    /// <summary>A short flick released in the kitchen: the tray glides the rest of the way.</summary>
    public static readonly Gesture Short = new("short flick", 0.349, 0.5, 0.648, 0.9f);

    /// <summary>What one run ended in.</summary>
    public sealed record Outcome(int Rate, long ServedAtFrame, int ServedTable, Vector2? Throw, long ThrownAtFrame, string Dump, string Summary);

    [Fact]
    public void The_same_gesture_serves_the_same_at_every_display_rate()
    {
        foreach (var gesture in new[] { Fastest, Throw, Short })
        {
            var runs = s_rates.Select(r => Run(gesture, r)).ToList();
            foreach (var run in runs)
                _output.WriteLine($"{gesture.Name,-14} {run.Rate,3} Hz: table {run.ServedTable} served at step {run.ServedAtFrame}, thrown at step {run.ThrownAtFrame} with {run.Throw?.ToString() ?? "-"}; {run.Summary}");
            var reference = runs.Single(r => r.Rate == 60);
            Assert.True(reference.ServedTable == 3, $"{gesture.Name} at 60 Hz served table {reference.ServedTable}");
            foreach (var run in runs)
            {
                var what = $"{gesture.Name} at {run.Rate} Hz ({run.Summary})";
                Assert.True(run.ServedTable == 3, $"{what}: served table {run.ServedTable}");
                Assert.True(run.ServedAtFrame == reference.ServedAtFrame, $"{what}: served at frame {run.ServedAtFrame}, at 60 Hz {reference.ServedAtFrame}");
                Assert.True(run.ThrownAtFrame == reference.ThrownAtFrame, $"{what}: thrown at frame {run.ThrownAtFrame}, at 60 Hz {reference.ThrownAtFrame}");
                if (reference.Throw is { } t) Assert.True(run.Throw is { } v && Vector2.Distance(v, t) < 1e-3f * t.Length(), $"{what}: thrown at {run.Throw}, at 60 Hz {t}");
                AssertSameDump(reference.Dump, run.Dump, what);
            }
        }
    }

    [Fact]
    public void A_display_runs_one_step_per_sixtieth_of_a_second_and_catches_up_a_stall_only_so_far()
    {
        using var session = NewSession();
        var display = new SimulatedDisplay(144);
        var loop = new FrameLoop(session, null, display, lockstep: false);
        var start = session.Frame;
        for (var i = 0; i <= 144 * 2; i++)
        {
            display.Frame = i;
            loop.RunFrame();
        }
        // Two seconds of a 144 Hz display: 120 steps, never two in one frame.
        Assert.Equal(120, session.Frame - start);
        Assert.Equal(1, loop.MostStepsInAFrame);

        // A displayed frame that took a whole second runs the most a frame may, and the rest is dropped.
        display.Seconds = 3.0;
        Assert.Equal(FrameLoop.MaxStepsPerFrame, loop.RunFrame());
        Assert.InRange(loop.DroppedSeconds, 1.0 - (FrameLoop.MaxStepsPerFrame + 1) * FrameLoop.Step, 1.0);

        // In the background nothing runs, and the time is not made up afterwards.
        display.Seconds = 10.0;
        loop.HoldFrame();
        display.Seconds = 10.0 + 1 / 60.0;
        Assert.Equal(1, loop.RunFrame());

        // Frames a thousand times a second (no vsync): the window rests until the next step, at most 4 ms.
        var fast = new FrameLoop(session, null, display, lockstep: false);
        display.Seconds = 30.0;
        fast.RunFrame();
        Assert.Equal(TimeSpan.Zero, fast.RestBeforeNextFrame);
        display.Seconds = 30.001;
        fast.RunFrame();
        Assert.Equal(TimeSpan.FromMilliseconds(4), fast.RestBeforeNextFrame);
        display.Seconds = 30.0 + 0.015;
        Assert.Equal(0, fast.RunFrame());
        display.Seconds = 30.0 + 0.0155;
        Assert.Equal(0, fast.RunFrame());
        Assert.InRange(fast.RestBeforeNextFrame.TotalSeconds, 0.0011, 0.0012);

        // A fixed-step run steps once per displayed frame, however long the frame.
        var lockstep = new FrameLoop(session, null, display, lockstep: true);
        display.Seconds = 20.0;
        Assert.Equal(1, lockstep.RunFrame());
        display.Seconds = 20.0001;
        Assert.Equal(1, lockstep.RunFrame());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_shorter_than_a_step_still_presses_and_releases(bool key)
    {
        using var session = NewSession();
        var display = new SimulatedDisplay(240);
        Func<double, bool> tap = t => t is >= 0.51 and < 0.514;
        var pointer = key
            ? new TimedPointer(display, _ => new Vector2(300f, 450f), _ => false, space: tap)
            : new TimedPointer(display, _ => new Vector2(300f, 450f), tap);
        var spread = new PointerSpread(pointer);
        session.Engine.Input.Source = spread;
        var loop = new FrameLoop(session, spread, display, lockstep: false);
        var downs = new List<long>();
        var ups = new List<long>();
        session.Engine.InputSampled += () =>
        {
            var input = session.Engine.Input;
            if (key ? input.GetKeyDown(Key.Space) : input.GetMouseButtonDown(0)) downs.Add(session.Frame);
            if (key ? input.GetKeyUp(Key.Space) : input.GetMouseButtonUp(0)) ups.Add(session.Frame);
        };
        var start = session.Frame;
        for (var i = 0; i <= 240; i++)
        {
            display.Frame = i;
            loop.RunFrame();
        }
        // Held during display frames at 0.5125 only, between steps 30 (0.5 s) and 31 (0.5167 s).
        Assert.Equal([start + 31], downs);
        Assert.Equal([start + 32], ups);
    }

    // ---- The runs -----------------------------------------------------------------------------

    private HostSession NewSession(InputScript? script = null)
    {
        ResetSave();
        var options = new HostOptions { Scene = "PlayScene", Seed = 7, SaveDirectory = Path.Combine(Dir, "save-" + Guid.NewGuid().ToString("N")) };
        var session = new HostSession(options, script, 600, 900, audio: null, live: null);
        session.Log.WriteToStandardError = false;
        return session;
    }

    private static void ResetSave()
    {
        SaveData.SoundVolume = 1f;
        SaveData.Evaluation = 0;
        SaveData.PlayCount = 0;
        SaveData.CurrentStage = 1;
        // No stage: only the customer the test places comes.
        SaveData.PlayStage = 0;
        SaveData.PlayResult = 0f;
        SaveData.PlayDay = -1;
        SaveData.IsFirstLaunch = 1;
        SaveData.PlayDate = -1;
    }

    /// <summary>The kitchen of the set-meal script, up to the ready tray, without its flick.</summary>
    private static InputScript Preparation()
    {
        var lines = File.ReadAllLines(Host.Script("kitchen-set-meal.txt"));
        var cut = Array.FindIndex(lines, l => l.Contains("Pick the tray up", StringComparison.Ordinal));
        Assert.True(cut > 0, "the set-meal script has its flick at the end");
        return InputScript.Parse(lines[..cut], "kitchen-set-meal.txt");
    }

    public Outcome Run(Gesture gesture, int rate)
    {
        using var session = NewSession(Preparation());
        var engine = session.Engine;
        var customer = WaitingCustomer(engine, table: 3);
        while (session.Frame < 380) session.Step(HostSession.FixedFrame);
        var tray = engine.Find("Obon")!.GetComponent<Obon>()!;
        Assert.True(tray.IsReady, "the set-meal script readies the tray");
        Assert.Equal(Customer.STATUS.WAITING, customer.mCurrentStatus);

        var watch = engine.Find("Obon")!.AddComponent<ServingWatch>();
        watch.Tray = tray;
        watch.Customer = customer;

        // From here on the window's loop runs the game at the display's rate.
        var display = new SimulatedDisplay(rate);
        var home = L.ObonPosition;
        var toward = Vector2.Normalize(L.TablePositions[2] - (home + new Vector2(0f, L.CarryHeight)));
        var speed = gesture.UnitsPerStep * 60f;
        var pointer = new TimedPointer(display,
            t => Screen(engine, home + toward * ((float)(Math.Max(0.0, t - gesture.MoveAt) * speed) - gesture.StartBack)),
            t => t >= gesture.PressAt && t < gesture.ReleaseAt);
        var spread = new PointerSpread(pointer);
        engine.Input.Source = spread;
        var loop = new FrameLoop(session, spread, display, lockstep: false);
        var start = session.Frame;
        const int steps = 240;
        for (var i = 0; session.Frame < start + steps; i++)
        {
            display.Frame = i;
            loop.RunFrame();
        }
        var dump = SceneDump.ToJson(engine);
        return new Outcome(rate, watch.ServedAtFrame - start, watch.ServedTable, watch.Throw, watch.ThrownAtFrame > 0 ? watch.ThrownAtFrame - start : 0, dump, loop.Summary);
    }

    private static Customer WaitingCustomer(Engine engine, int table)
    {
        var template = engine.Resources.LoadTemplate(CustomerContent.ManTemplate)!;
        var go = engine.Instantiate(template, new Vector3(L.TablePositions[table - 1] + new Vector2(0f, 2f), 0f), Vector3.Zero, null, copy =>
        {
            var c = copy.GetComponent<Customer>()!;
            c.OrderMenu = "Teishoku";
            c.ReservedTableNumber = table;
            c.StageIndex = 0.02f;
            c.TablePosition = L.TablePositions[table - 1];
            c.CharacterType = CustomerController.CharType.Man;
            c.WalkSpeed = 400f;
        });
        return go.GetComponent<Customer>()!;
    }

    private static Vector2 Screen(Engine engine, Vector2 world)
    {
        var s = engine.MainCamera!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Numbers equal within float noise, everything else exactly.</summary>
    private static void AssertSameDump(string expected, string actual, string what)
    {
        static void Same(JsonElement a, JsonElement b, string path, string what)
        {
            Assert.True(a.ValueKind == b.ValueKind, $"{what}: {path} is {b.ValueKind}, at 60 Hz {a.ValueKind}");
            switch (a.ValueKind)
            {
                case JsonValueKind.Object:
                    var names = a.EnumerateObject().Select(p => p.Name).ToList();
                    Assert.True(names.SequenceEqual(b.EnumerateObject().Select(p => p.Name)), $"{what}: the fields of {path} differ");
                    foreach (var n in names) Same(a.GetProperty(n), b.GetProperty(n), path + "." + n, what);
                    break;
                case JsonValueKind.Array:
                    Assert.True(a.GetArrayLength() == b.GetArrayLength(), $"{what}: {path} has {b.GetArrayLength()} items, at 60 Hz {a.GetArrayLength()}");
                    for (var i = 0; i < a.GetArrayLength(); i++) Same(a[i], b[i], $"{path}[{i}]", what);
                    break;
                case JsonValueKind.Number:
                    var x = a.GetDouble();
                    var y = b.GetDouble();
                    Assert.True(Math.Abs(x - y) <= 1e-3 * Math.Max(1.0, Math.Abs(x)), $"{what}: {path} is {y}, at 60 Hz {x}");
                    break;
                default:
                    Assert.True(a.ToString() == b.ToString(), $"{what}: {path} is {b}, at 60 Hz {a}");
                    break;
            }
        }
        using var a = JsonDocument.Parse(expected);
        using var b = JsonDocument.Parse(actual);
        Same(a.RootElement, b.RootElement, "dump", what);
    }
}

/// <summary>A display of a fixed rate whose frames the test counts out.</summary>
public sealed class SimulatedDisplay(int hz) : DisplayClock
{
    public int Hz { get; } = hz;

    public double Seconds { get; set; }

    public long Frame
    {
        set => Seconds = value / (double)Hz;
    }

    public override double Now => Seconds;
}

/// <summary>A mouse whose position and button (and the space bar) follow functions of the display's time.</summary>
public sealed class TimedPointer(DisplayClock clock, Func<double, Vector2> position, Func<double, bool> held, Func<double, bool>? space = null) : IInputSource
{
    public void Sample(Engine engine, RawInput raw)
    {
        var t = clock.Now;
        raw.MousePosition = position(t);
        raw.MouseHeld[0] = held(t);
        raw.KeysHeld.Clear();
        raw.KeysHeld[Key.Space] = space?.Invoke(t) ?? false;
    }
}

/// <summary>Notes, after the tray's own step, the frame in which it is thrown, with its throw
/// velocity, and the frame in which its customer is served, with the table of the delivered tray.</summary>
public sealed class ServingWatch : Component
{
    public Obon? Tray;
    public Customer? Customer;
    public long ThrownAtFrame;
    public Vector2? Throw;
    public long ServedAtFrame;
    public int ServedTable;

    protected override void Update()
    {
        if (Tray is null || Customer is null) return;
        if (ThrownAtFrame == 0 && Tray.IsThrowing)
        {
            ThrownAtFrame = Time.FrameCount;
            Throw = Tray.GetComponent<RigidBody2D>()!.Velocity;
        }
        if (ServedAtFrame != 0 || Customer.mCurrentStatus != Customer.STATUS.EATING) return;
        ServedAtFrame = Time.FrameCount;
        // The table the meal was set down at: the delivered tray's.
        foreach (var go in Engine.FindAllWithTag("Obon"))
            if (go.GetComponent<Obon>() is { isDisabled: true } delivered) ServedTable = delivered.TableNumber;
    }
}
