using System.Diagnostics;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Benchmarks;

/// <summary>
/// Headless frame cost of a kitchen-sized scene: 300 objects carrying 50 components (sprites,
/// animators, rigid bodies with boxes, every-frame behaviours). Prints the mean cost of a frame
/// and the managed bytes a steady frame allocates, then the cost of lookups by name and tag.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Also the length of the repeating pattern in BuildScene, so changing it alters the mix of
    /// objects in the scaling run too.
    /// </summary>
    private const int Objects = 300;
    private const int WarmupFrames = 2_000;
    private const int MeasuredFrames = 20_000;
    private const int Lookups = 10_000;

    private static int Main(string[] args)
    {
        if (args.Contains("--game")) return RunGame(args);
        return RunSynthetic(args);
    }

    /// <summary>The real game beside the bare MonoGame program (see <see cref="GameBench"/>).</summary>
    private static int RunGame(string[] args)
    {
        var rounds = 5;
        var i = Array.IndexOf(args, "--rounds");
        if (i >= 0 && i + 1 < args.Length) rounds = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine($"Game: {GameRuns.GameExe}");
        Console.WriteLine($"Bare: {GameRuns.BareExe}");
        // --atlas-off-too: the window and memory figures also with atlas pages off, interleaved.
        var atlasOffToo = args.Contains("--atlas-off-too");
        if (args.Contains("--paced"))
        {
            // The busy minute on the real clock alone: 100 s a run of the game.
            GameBench.RunPaced(i >= 0 ? rounds : 2);
            return 0;
        }
        if (args.Contains("--memory"))
        {
            // The memory figure alone: interleaved whole plays of both, one per round.
            GameBench.RunPeakMemory(i >= 0 ? rounds : 3, atlasOffToo);
            return 0;
        }
        GameBench.RunScenes();
        GameBench.RunBusyHeadless();
        GameBench.RunStutterHeadless();
        GameBench.RunWindowSideBySide(rounds, atlasOffToo);
        GameBench.RunStartup(rounds * 2 + 1);
        GameBench.RunPeakMemory(1, atlasOffToo);
        RunScaling();
        return 0;
    }

    /// <summary>The engine's frame cost as the scene grows: where it stops growing in step with
    /// the object count.</summary>
    private static void RunScaling()
    {
        Console.WriteLine("Engine frame cost by object count (synthetic scene, 1 in 6 objects with a component):");
        foreach (var count in new[] { 300, 1_000, 3_000, 10_000 })
        {
            // Disposed at the end of each pass, so one size's scene is gone before the next is
            // built.
            using var engine = NewEngine();
            BuildScene(engine, count);
            for (var f = 0; f < 600; f++) engine.Step(1f / 60f);
            // Keeps the work per round near 2,000,000 object steps whatever the size: 300 objects
            // get 6,666 frames, 3,000 get 666, and 10,000 land exactly on the floor of 200.
            var frames = Math.Max(200, 2_000_000 / count);
            var best = double.MaxValue;
            for (var round = 0; round < 3; round++)
            {
                var sw = Stopwatch.StartNew();
                for (var f = 0; f < frames; f++) engine.Step(1f / 60f);
                best = Math.Min(best, sw.Elapsed.TotalMicroseconds / frames);
            }
            // Microseconds times 1000 over the count gives nanoseconds per object: 30 us at 300
            // objects is 100 ns. A figure that stays level from row to row means cost grows in
            // step with the count.
            Console.WriteLine($"  {count,6} objects: {best,8:0.0} us a frame, {best * 1000 / count:0} ns an object");
        }
    }

    /// <summary>
    /// The fixed step and seed make runs comparable, and the process id in the save folder keeps
    /// two benchmark processes out of each other's files.
    /// </summary>
    private static Engine NewEngine() => new(new EngineOptions
    {
        FixedStep = true,
        Seed = 1,
        SaveDirectory = Path.Combine(Path.GetTempPath(), "cutlet-bench-" + Environment.ProcessId),
        Log = new Log { WriteToStandardError = false },
    });

    private static int RunSynthetic(string[] args)
    {
        using var engine = new Engine(new EngineOptions
        {
            FixedStep = true,
            Seed = 1,
            SaveDirectory = Path.Combine(Path.GetTempPath(), "cutlet-bench-" + Environment.ProcessId),
            Log = new Log { WriteToStandardError = false },
        });
        // Seeker reads the pointer and a mouse button on each frame, so the run gets a scripted
        // source instead of depending on a real mouse.
        engine.Input.Source = new ScriptedInput().MoveScreen(300, 450);
        var components = BuildScene(engine, Objects);

        for (var i = 0; i < WarmupFrames; i++) engine.Step(1f / 60f);
        // Sampling comes after the warm-up, so first-use allocations stay out of it, and its
        // listener is disposed before the timed rounds begin.
        if (args.Contains("--allocations")) ReportAllocations(engine);

        // Several rounds; the best round is the machine's steady cost, the worst shows jitter.
        var best = double.MaxValue;
        var worst = 0.0;
        long bytes = 0;
        for (var round = 0; round < 5; round++)
        {
            // Counts this thread's allocations only. The Stopwatch created next falls inside the
            // count, but its few dozen bytes spread over 20,000 frames round away in the printed
            // figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < MeasuredFrames; i++) engine.Step(1f / 60f);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            var ms = sw.Elapsed.TotalMilliseconds / MeasuredFrames;
            best = Math.Min(best, ms);
            worst = Math.Max(worst, ms);
        }
        // Unlike the times, bytes are averaged over all rounds, so the 5.0 must match the loop
        // bound above. Being a double it keeps fractions: 250,000 bytes over 100,000 frames gives
        // 2.5.
        var perFrame = bytes / (5.0 * MeasuredFrames);

        Console.WriteLine($"Scene: {engine.Objects.Count} objects, {components} components, {engine.Physics.BodyCount} bodies, {engine.Physics.ColliderCount} colliders");
        Console.WriteLine($"Frame cost: {best * 1000:0.0} µs mean (best of 5 rounds of {MeasuredFrames} frames; worst round {worst * 1000:0.0} µs)");
        Console.WriteLine($"Allocated per steady frame: {perFrame:0.##} bytes");

        MeasureLookups(engine);
        return 0;
    }

    /// <summary>Steps many frames under the runtime's allocation sampling and prints which types
    /// were allocated: the first place to look when a steady frame stops being free.</summary>
    private static void ReportAllocations(Engine engine)
    {
        using var listener = new AllocationListener();
        for (var i = 0; i < 200_000; i++) engine.Step(1f / 60f);
        var types = listener.Snapshot();
        // Sampling can miss small amounts, so an empty list means no sample was taken, not that
        // nothing was allocated.
        Console.WriteLine(types.Count == 0 ? "No allocation samples in 200000 frames." : "Allocation samples (about one per 100 KB) by type:");
        foreach (var (type, count) in types) Console.WriteLine($"  {count,6}  {type}");
    }

    /// <summary>
    /// Returns the number of components added, not counting transforms. Each full 300 objects yield
    /// 23 + 10 + 10 + 5 + 2 = 50 components on the first 40; the other 260 carry none.
    /// </summary>
    private static int BuildScene(Engine engine, int objects)
    {
        var roots = new List<GameObject>();
        var components = 0;
        var sprite = new Sprite("Sprites/bench", null, 64, 64);
        var controller = new AnimatorController("Bench")
            .State("bob", new AnimationClip("bob", 1f, loop: true)
                .Key("", AnimProperty.PositionY, Ease.EaseInOut, (0, 0), (0.5f, 1), (1, 0))
                .Key("", AnimProperty.RotationZ, (0, 0), (1, 360))
                .Key("", AnimProperty.ColorA, (0, 1), (1, 0.5f))
                .Sprites("", (0, null), (0.5f, null)));

        for (var n = 0; n < objects; n++)
        {
            // The same mix of 40 kinds as the 300-object scene, repeated.
            var i = n % Objects;
            // Only the final object gets the unique name, while the Prop names repeat. Every tenth
            // object is a Customer, which makes 30 in a scene of 300.
            var go = new GameObject(n == objects - 1 ? "LastOne" : "Prop" + (i % 40)) { Tag = i % 10 == 0 ? "Customer" : "Untagged" };
            // A grid of 20 columns by 15 rows, using integer division for the row. Past 300
            // objects it starts over, so object 305 is placed on top of object 5 at (6.5, 0).
            go.Transform.LocalPosition = new Vector3(n % 20 * 1.3f, n / 20 % 15 * 2.5f, 0);
            if (i < 23)
            {
                var r = go.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.SortingOrder = i % 3;
                components++;
            }
            else if (i < 28)
            {
                go.AddComponent<SpriteRenderer>().Sprite = sprite;
                go.AddComponent<Animator>().Controller = controller;
                components += 2;
            }
            else if (i < 33)
            {
                var rb = go.AddComponent<RigidBody2D>();
                rb.Velocity = new Vector2(i % 2 == 0 ? 3 : -3, 1);
                rb.AngularVelocity = 30;
                var box = go.AddComponent<BoxCollider2D>();
                // Even indices are triggers moving right and odd ones are solid boxes moving left,
                // so both collider kinds are present.
                box.IsTrigger = i % 2 == 0;
                components += 2;
            }
            else if (i < 38)
            {
                go.AddComponent<Wobble>();
                components++;
            }
            else if (i < 40)
            {
                go.AddComponent<Seeker>();
                components++;
            }
            roots.Add(go);
        }
        // Spawned in one call once the components are attached, with "LastOne" at the end of the
        // list.
        engine.SpawnAll(roots);
        return components;
    }

    private static void MeasureLookups(Engine engine)
    {
        var list = new List<GameObject>();
        // Totals the hits of all three methods, so the lookups' results are used and a run that
        // matched nothing can be reported.
        var found = 0;
        double byName = double.MaxValue, byTag = double.MaxValue, scan = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < Lookups; i++) if (engine.Find("LastOne") is not null) found++;
            byName = Math.Min(byName, sw.Elapsed.TotalNanoseconds / Lookups);

            sw.Restart();
            for (var i = 0; i < Lookups; i++)
            {
                // Clearing keeps the list's capacity, so repeated calls need not grow it again,
                // and the count printed at the end is that of a single call.
                list.Clear();
                engine.FindAllWithTag("Customer", list);
                found += list.Count;
            }
            byTag = Math.Min(byTag, sw.Elapsed.TotalNanoseconds / Lookups);

            // What an unindexed find would cost: a scan of every object in scene order.
            sw.Restart();
            for (var i = 0; i < Lookups; i++)
            {
                var objects = engine.Objects;
                for (var j = 0; j < objects.Count; j++)
                    if (objects[j].Name == "LastOne") { found++; break; }
            }
            scan = Math.Min(scan, sw.Elapsed.TotalNanoseconds / Lookups);
        }
        Console.WriteLine($"{Lookups} finds by name (the last of {engine.Objects.Count} objects): {byName:0} ns each; find all by tag ({list.Count} hits): {byTag:0} ns; an unindexed scan would take {scan:0} ns");
        if (found == 0) Console.WriteLine("(nothing found)");
    }
}

/// <summary>Moves and turns its object a little every frame.</summary>
internal sealed class Wobble : Component
{
    private float mPhase;

    protected override void Update()
    {
        mPhase += Time.DeltaTime;
        // X is replaced outright and swings between -1 and 1, so the object leaves its grid
        // column; only its Y is kept.
        Transform.LocalPosition = new Vector3(MathF.Sin(mPhase), Transform.LocalPosition.Y, 0);
        Transform.RotateZ(Time.DeltaTime * 45f);
    }
}

/// <summary>Looks things up every frame the way game controllers do.</summary>
internal sealed class Seeker : Component
{
    /// <summary>
    /// Kept between frames so that a steady frame does not need a new list.
    /// </summary>
    private readonly List<GameObject> mCustomers = new();
    public int seen;

    protected override void Update()
    {
        if (Find("LastOne") is not null) seen++;
        mCustomers.Clear();
        Engine.FindAllWithTag("Customer", mCustomers);
        seen += mCustomers.Count;
        if (Input.GetMouseButtonDown(0)) seen++;
        // The value is discarded; the read is here only so that its cost is part of the frame.
        _ = Input.PointerWorld;
    }
}
