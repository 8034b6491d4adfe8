/*
 * Checks the life of a component on its object: when its creation, first-frame and update steps
 * run, how it is found, and how it is removed. Each test builds objects, usually spawns them into
 * an engine, runs a counted number of frames and compares counters or logs kept by small
 * components. Awake belongs to the spawn or to the moment of adding, while Start waits for a frame
 * in which the component is enabled. The message tests use the handler components at the end,
 * which note which of their methods was called and with what.
 */
namespace CutletDiner.Platform.Tests;

public class ComponentTests
{
    /// <summary>
    /// The root looks for its own child by name during Awake. If objects were entered and woken one
    /// at a time, the child would not yet be findable and foundInAwake would be null.
    /// </summary>
    [Fact]
    public void Creation_steps_of_a_whole_hierarchy_run_during_spawn_after_every_object_exists()
    {
        using var e = TestEngine.Create();
        var root = TestEngine.With<SiblingSeeker>("Root", out var seeker);
        seeker.lookFor = "Leaf";
        var leaf = TestEngine.With<Counter>("Leaf", out var counter);
        leaf.Transform.SetParent(root.Transform);

        var returned = e.Spawn(root);

        Assert.Same(root, returned);
        Assert.Same(leaf, seeker.foundInAwake);
        Assert.Equal(1, counter.awakes);
        Assert.Equal(0, counter.starts);
    }

    /// <summary>
    /// Disabling a component holds back Start and Update but not Awake, which has already run once
    /// after Spawn.
    /// </summary>
    [Fact]
    public void Start_runs_once_before_the_first_update_and_a_disabled_component_waits()
    {
        using var e = TestEngine.Create();
        var log = new List<string>();
        var go = new GameObject("Pot");
        go.AddComponent(new Recorder { log = log });
        var idle = go.AddComponent<Counter>();
        idle.Enabled = false;
        e.Spawn(go);
        Assert.Equal(["Pot:Awake"], log);
        Assert.Equal(1, idle.awakes);

        e.Run(2);
        Assert.Equal(["Pot:Awake", "Pot:Start", "Pot:Update", "Pot:Update"], log);
        Assert.Equal((0, 0), (idle.starts, idle.updates));

        idle.Enabled = true;
        // One frame after being enabled, the component gets both Start and its first Update. The
        // two frames it missed are not made up.
        e.Run(1);
        Assert.Equal((1, 1), (idle.starts, idle.updates));
    }

    [Fact]
    public void A_component_added_at_run_time_is_created_at_once_and_starts_next_frame()
    {
        using var e = TestEngine.Create();
        var adder = TestEngine.With<AddsCounterOnUpdate>("Adder", out var script);
        e.Spawn(adder);
        e.Step(TestEngine.Frame);

        var added = Assert.IsType<Counter>(script.added);
        Assert.Same(added, adder.GetComponent<Counter>());
        // Added in the middle of a frame's updates, the component gets Awake at once but neither
        // Start nor Update in that same frame.
        Assert.Equal((1, 0, 0), (added.awakes, added.starts, added.updates));

        e.Step(TestEngine.Frame);
        Assert.Equal((1, 1), (added.starts, added.updates));
    }

    [Fact]
    public void A_removed_component_is_gone_at_once_and_a_fresh_one_replaces_it()
    {
        using var e = TestEngine.Create();
        var go = TestEngine.With<Animator>("Customer", out var oldAnimator);
        var counter = go.AddComponent<Counter>();
        e.Spawn(go);
        e.Run(2);

        // No frame runs between the removal and the new Animator, so the lookups below must
        // already pass over the old one.
        e.Destroy(oldAnimator);
        e.Destroy(counter);
        var fresh = go.AddComponent<Animator>();
        Assert.Same(fresh, go.GetComponent<Animator>());
        Assert.Null(go.GetComponent<Counter>());
        e.Run(3);

        // The count stays at 2 from the frames before the removal, although three more have run
        // since, and the destroy step ran exactly once.
        Assert.Equal(2, counter.updates);
        Assert.Equal(1, counter.destroys);
        Assert.Equal([fresh], go.GetComponents<Animator>());
        Assert.Single(go.Components.OfType<Animator>());
        Assert.True(go.IsAlive);
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_and_its_parents()
    {
        using var e = TestEngine.Create();
        var root = new GameObject("Tray");
        var rootBody = root.AddComponent<RigidBody2D>();
        var mid = new GameObject("Plate");
        mid.Transform.SetParent(root.Transform);
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(mid.Transform);
        var hiddenCounter = hidden.AddComponent<Counter>();
        // Hidden is added to Plate before Rice, so a search that ignored the active flag would
        // find its counter first. That is what separates the two lookups below.
        hidden.SetActive(false);
        var leaf = new GameObject("Rice");
        leaf.Transform.SetParent(mid.Transform);
        var leafCounter = leaf.AddComponent<Counter>();
        e.Spawn(root);

        Assert.Same(leafCounter, root.GetComponentInChildren<Counter>());
        Assert.Same(hiddenCounter, root.GetComponentInChildren<Counter>(includeInactive: true));
        // The body sits two levels up, so the search has to go on past Plate, which has none.
        Assert.Same(rootBody, leaf.GetComponentInParent<RigidBody2D>());
        Assert.Null(root.GetComponentInParent<Counter>());
        // The search includes the object it starts from: the leaf has no children and finds its
        // own counter.
        Assert.Same(leafCounter, leaf.GetComponentInChildren<Counter>());

        var all = new List<Counter>();
        root.GetComponentsInChildren(all, includeInactive: true);
        Assert.Equal([hiddenCounter, leafCounter], all);
        Assert.True(leaf.TryGetComponent<Counter>(out var got) && got == leafCounter);
        Assert.False(leaf.TryGetComponent<RigidBody2D>(out _));
    }

    /// <summary>
    /// The second AddComponent must throw and not move the component, because it already has an
    /// owner.
    /// </summary>
    [Fact]
    public void A_component_belongs_to_one_object()
    {
        var c = new Counter();
        new GameObject("a").AddComponent(c);
        Assert.Throws<InvalidOperationException>(() => new GameObject("b").AddComponent(c));
    }

    /// <summary>
    /// One message goes to all matching handlers on the object, with or without a parameter. The
    /// Counter has no method of that name and is passed over without an error.
    /// </summary>
    [Fact]
    public void A_message_reaches_every_component_with_a_handler_of_that_name()
    {
        using var e = TestEngine.Create();
        var go = new GameObject("Customer");
        var a = go.AddComponent<TextHandler>();
        var b = go.AddComponent<TextHandler>();
        var obj = go.AddComponent<ObjectHandler>();
        var plain = go.AddComponent<NoArgHandler>();
        go.AddComponent<Counter>();
        e.Spawn(go);

        go.SendMessage("OnEvent", "OnEndEat");
        // NoArgHandler runs as well, although an argument was sent: a handler without a parameter
        // simply does not receive it.
        Assert.Equal(["OnEndEat"], a.received);
        Assert.Equal(["OnEndEat"], b.received);
        Assert.Equal(1, plain.calls);

        var button = new GameObject("PlayButton");
        go.SendMessage("OnPlayClick", button);
        Assert.Same(button, obj.pressed);

        // No argument: handlers without a parameter run, handlers with a reference parameter get null.
        go.SendMessage("OnEvent");
        // Two calls come from the two OnEvent messages; the OnPlayClick message between them does
        // not count.
        Assert.Equal(2, plain.calls);
        Assert.Equal(["OnEndEat", null], a.received);

        // A name nobody handles is ignored.
        go.SendMessage("OnNothing", "x");
    }

    [Fact]
    public void A_message_picks_the_overload_that_fits_the_argument()
    {
        var go = new GameObject("x");
        var h = go.AddComponent<OverloadHandler>();
        go.SendMessage("Take", "text");
        go.SendMessage("Take", new GameObject("button"));
        // An int fits neither the string nor the GameObject overload, so the call falls back to
        // the one without a parameter and logs "none".
        go.SendMessage("Take", 5);
        Assert.Equal(["string:text", "object:button", "none"], h.calls);
    }

    /// <summary>
    /// Both classes declare Message, so a lookup that collected the methods of each class
    /// separately could call the override twice. The single entry rules that out.
    /// </summary>
    [Fact]
    public void A_derived_handler_overriding_its_base_runs_once()
    {
        var go = new GameObject("x");
        var h = go.AddComponent<DerivedHandler>();
        go.SendMessage("Message", "OnEmoteStart");
        Assert.Equal(["derived:OnEmoteStart"], h.calls);
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_and_the_frame_goes_on()
    {
        using var e = TestEngine.Create();
        var bad = new GameObject("Bad");
        bad.AddComponent<Thrower>();
        var good = TestEngine.With<Counter>("Good", out var counter);
        // The throwing object comes first in the list, so the counter reaches 2 only if the error
        // is caught for each component and does not end the frame.
        e.SpawnAll([bad, good]);
        e.Run(2);
        Assert.Equal(2, counter.updates);
        Assert.True(e.Log.Contains(LogLevel.Error, "Thrower.Update"));
    }
}

public sealed class SiblingSeeker : Component
{
    public string lookFor = "";
    public GameObject? foundInAwake;

    /// <summary>
    /// Finds only objects that the engine already knows when Awake runs, and leaves null if there
    /// is no such name.
    /// </summary>
    protected internal override void Awake() => foundInAwake = Find(lookFor);
}

public sealed class AddsCounterOnUpdate : Component
{
    public Counter? added;

    /// <summary>
    /// The ??= keeps this to one Counter; a plain assignment would add another in each frame.
    /// </summary>
    protected internal override void Update() => added ??= GameObject.AddComponent<Counter>();
}

public sealed class TextHandler : Component
{
    /// <summary>
    /// Entries may be null, because a message sent without an argument passes null to the
    /// parameter.
    /// </summary>
    public List<string?> received = new();

    public void OnEvent(string? text) => received.Add(text);
}

public sealed class ObjectHandler : Component
{
    public GameObject? pressed;

    public void OnPlayClick(GameObject button) => pressed = button;
}

public sealed class NoArgHandler : Component
{
    public int calls;

    /// <summary>
    /// Private, yet still reached, so the message lookup is not limited to public methods.
    /// </summary>
    private void OnEvent() => calls++;
}

public sealed class OverloadHandler : Component
{
    public List<string> calls = new();

    public void Take(string s) => calls.Add("string:" + s);

    public void Take(GameObject go) => calls.Add("object:" + go.Name);

    public void Take() => calls.Add("none");
}

public class BaseHandler : Component
{
    public List<string> calls = new();

    public virtual void Message(string text) => calls.Add("base:" + text);
}

public sealed class DerivedHandler : BaseHandler
{
    /// <summary>
    /// Does not call the base method, so a "base:" entry in the log could only come from the
    /// message lookup calling it directly.
    /// </summary>
    public override void Message(string text) => calls.Add("derived:" + text);
}

public sealed class Thrower : Component
{
    /// <summary>
    /// Throws in each frame, so a run of two frames also shows that the engine carries on after the
    /// first error.
    /// </summary>
    protected internal override void Update() => throw new InvalidOperationException("boom");
}
