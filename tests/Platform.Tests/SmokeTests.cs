/*
 * Exercises the engine broadly in two tests: one clones a small object tree, the other goes
 * through trigger contact, point queries, movement and pointer input. Both take a fixed-step
 * engine from NewEngine, so a step given 0 still advances by one frame. Probe supplies the fields
 * and counters by which the clone test tells copied state from fresh state.
 */
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Platform.Tests;

public sealed class Probe : Component
{
    public int PublicCount;
    public GameObject? Partner;
    private int mPrivate = 7;
    public int Awakes, Starts, Updates;
    public int PrivateSeen;
    /// <summary>
    /// Noting the private value before overwriting it lets a clone reveal what it received: 7 means
    /// a fresh field, 99 would mean that the source's private state was copied.
    /// </summary>
    protected internal override void Awake() { Awakes++; PrivateSeen = mPrivate; mPrivate = 99; }
    protected internal override void Start() => Starts++;
    protected internal override void Update() => Updates++;
    public void Ping(string s) => PublicCount += s.Length;
}

public class SmokeTests
{
    /// <summary>
    /// The random folder name keeps engines from sharing saved data.
    /// </summary>
    private static Engine NewEngine() => new(new EngineOptions { FixedStep = true, SaveDirectory = Path.Combine(Path.GetTempPath(), "cd-smoke-" + Guid.NewGuid()) });

    [Fact]
    public void Clone_copies_public_fields_and_runs_awake()
    {
        using var e = NewEngine();
        var a = new GameObject("a");
        var p = a.AddComponent<Probe>();
        var child = new GameObject("child");
        child.Transform.SetParent(a.Transform);
        // Points inside the tree that is about to be cloned, so the copy's field has to lead to
        // the copy's own child and not to this one.
        p.Partner = child;
        e.Spawn(a);
        p.PublicCount = 5;
        Assert.Equal(1, p.Awakes);
        // Cloned before the first step: Starts and Updates are public, so counts already run up by
        // the source would come along and blur the checks below.
        var copy = e.Instantiate(a, a.Transform.Parent);
        var cp = copy.GetComponent<Probe>()!;
        Assert.Equal("a(Clone)", copy.Name);
        Assert.Equal(5, cp.PublicCount);
        Assert.Equal(7, cp.PrivateSeen);
        Assert.Same(copy.FindChild("child"), cp.Partner);
        Assert.Equal(0, cp.Starts);
        e.Step(0);
        Assert.Equal(1, cp.Starts);
        Assert.Equal(1, cp.Updates);
        Assert.Same(a, e.Find("a"));
    }

    [Fact]
    public void Physics_contact_and_point_query()
    {
        using var e = NewEngine();
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 19.2f;
        cam.Transform.Position = new Vector3(12.8f, 19.2f, 0);
        e.Spawn(cam);
        var dish = new GameObject("flour");
        dish.Transform.Position = new Vector3(5, 5, 0);
        dish.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        dish.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        e.Spawn(dish);
        var meat = new GameObject("meat");
        var rb = meat.AddComponent<RigidBody2D>();
        meat.AddComponent<BoxCollider2D>().IsTrigger = true;
        meat.Transform.Position = new Vector3(10, 10, 0);
        e.Spawn(meat);
        e.Step(0);
        Assert.False(rb.IsTouching(dish.GetComponent<BoxCollider2D>()));
        // No step follows before the query, so IsTouching has to work from the position just set.
        meat.Transform.Position = new Vector3(5.5f, 5.2f, 0);
        Assert.True(rb.IsTouching(dish.GetComponent<BoxCollider2D>()));
        // The dish covers 4 to 6 on both axes. (4.2, 4.2) lies near its corner, while (5.4, 5.1)
        // lies where both boxes overlap, hence 2 hits.
        Assert.Same(dish, e.Physics.OverlapPoint(new Vector2(4.2f, 4.2f))?.GameObject);
        Assert.Equal(2, e.Physics.OverlapPointAll(new Vector2(5.4f, 5.1f)).Count);
        // 60 units a second for one frame of a sixtieth moves the meat by 1, from 5.5 to 6.5.
        rb.Velocity = new Vector2(60, 0);
        e.Step(0);
        Assert.InRange(meat.Transform.Position.X, 6.4f, 6.6f);
        var input = new ScriptedInput();
        e.Input.Source = input;
        // Only queued here; the engine takes up the press in the step that follows.
        input.DownAtWorld(3, 4);
        e.Step(0);
        Assert.True(e.Input.GetMouseButtonDown(0));
        Assert.InRange(e.Input.PointerWorld.X, 2.99f, 3.01f);
        Assert.InRange(e.Input.PointerWorld.Y, 3.99f, 4.01f);
    }
}
