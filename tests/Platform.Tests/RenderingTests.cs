/*
 * Checks what the engine draws and in which order: drawables sort by SortingOrder, and equal
 * orders keep scene order. One class builds small scenes by hand, reads the names back from
 * WorldDrawables, and checks visibility and the ban on structural changes between BeginDraw and
 * EndDraw. The other removes many objects in one frame, sometimes with a reused copy returning,
 * and checks the draw list, the animator list and the movement left. Destroyed objects leave the
 * lists during the next Step, so each test steps before it looks.
 */
using System.Numerics;

namespace CutletDiner.Platform.Tests;

public class RenderingTests
{
    /// <summary>
    /// The object is not in a scene until the caller spawns it. Its renderer has no Sprite, so it
    /// is not visible, yet WorldDrawables still lists it; order tests therefore need no pictures.
    /// </summary>
    private static GameObject Drawn(string name, int order)
    {
        var go = new GameObject(name);
        go.AddComponent<SpriteRenderer>().SortingOrder = order;
        return go;
    }

    private static string[] Names(Engine e)
    {
        var list = e.WorldDrawables;
        var names = new string[list.Count];
        for (var i = 0; i < list.Count; i++) names[i] = list[i].GameObject.Name;
        return names;
    }

    [Fact]
    public void Sprites_draw_back_to_front_by_sorting_order_then_scene_order()
    {
        using var e = TestEngine.Create();
        // Dish and rice tie at 1 and are told apart by their place in this list; the label,
        // spawned afterwards with the same order, comes after both.
        e.SpawnAll([Drawn("dish", 1), Drawn("table", 0), Drawn("cutlet", 10), Drawn("rice", 1), Drawn("floor", -5)]);
        var label = new GameObject("label");
        label.AddComponent<WorldText>().SortingOrder = 1;
        e.Spawn(label);

        Assert.Equal(["floor", "table", "dish", "rice", "label", "cutlet"], Names(e));
        // Asking again without changes gives the same order.
        Assert.Equal(["floor", "table", "dish", "rice", "label", "cutlet"], Names(e));

        // A carried cutlet dropped into a dish goes behind the later-made rice.
        e.Find("cutlet")!.GetComponent<SpriteRenderer>()!.SortingOrder = 1;
        Assert.Equal(["floor", "table", "dish", "cutlet", "rice", "label"], Names(e));

        e.Destroy(e.Find("dish")!);
        // Destroy only marks the dish; the frame has to end before it leaves the list.
        e.Step(TestEngine.Frame);
        Assert.Equal(["floor", "table", "cutlet", "rice", "label"], Names(e));
    }

    [Fact]
    public void Equal_orders_keep_scene_order_however_many_there_are()
    {
        using var e = TestEngine.Create();
        var objects = new List<GameObject>();
        // Two groups of 20 ties. An unstable sort can look stable on a short list, so the length
        // matters here.
        for (var i = 0; i < 40; i++) objects.Add(Drawn("s" + i, i % 2));
        e.SpawnAll(objects);
        var names = Names(e);
        var expected = new List<string>();
        for (var i = 0; i < 40; i += 2) expected.Add("s" + i);
        for (var i = 1; i < 40; i += 2) expected.Add("s" + i);
        Assert.Equal(expected, names);
    }

    [Fact]
    public void A_sprite_shows_only_when_enabled_on_an_active_object_with_a_picture()
    {
        using var e = TestEngine.Create();
        var go = Drawn("cutlet", 0);
        var parent = new GameObject("tray");
        go.Transform.SetParent(parent.Transform);
        e.Spawn(parent);
        var r = go.GetComponent<SpriteRenderer>()!;
        Assert.False(r.IsVisible);
        r.Sprite = new Sprite("Sprites/cutlet", null, 100, 50);
        Assert.True(r.IsVisible);
        r.Enabled = false;
        Assert.False(r.IsVisible);
        // Enabled goes back on first, so that the last check can fail only because of the parent:
        // an inactive tray hides the cutlet under it.
        r.Enabled = true;
        parent.SetActive(false);
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void The_scene_structure_may_not_change_while_it_is_being_drawn()
    {
        using var e = TestEngine.Create();
        var tray = Drawn("tray", 0);
        var cutlet = Drawn("cutlet", 1);
        e.SpawnAll([tray, cutlet]);
        // The changes are held as delegates so that each runs inside its own BeginDraw and EndDraw
        // pair.
        var changes = new (string What, Action Change)[]
        {
            ("spawn", () => e.Spawn(Drawn("dish", 2))),
            ("add a component", () => tray.AddComponent<WorldText>()),
            ("reparent", () => cutlet.Transform.SetParent(tray.Transform)),
            ("deactivate", () => tray.SetActive(false)),
            ("re-sort", () => cutlet.GetComponent<SpriteRenderer>()!.SortingOrder = -1),
        };
        foreach (var (what, change) in changes)
        {
            e.BeginDraw();
            try { Assert.True(Throws(change), what); }
            finally { e.EndDraw(); }
        }
        // Refused changes must also leave no trace: a re-sort to -1 that went through would put
        // the cutlet first, and a spawn would add a dish.
        Assert.Equal(["tray", "cutlet"], Names(e));

        // Between frames, the same changes are fine; a destroy asked for while drawing waits for the frame's end.
        cutlet.Transform.SetParent(tray.Transform);
        e.BeginDraw();
        e.Destroy(cutlet);
        e.EndDraw();
        e.Step(TestEngine.Frame);
        Assert.Equal(["tray"], Names(e));
    }

    /// <summary>
    /// Only InvalidOperationException counts as a refusal; any other exception passes through and
    /// fails the test.
    /// </summary>
    private static bool Throws(Action a)
    {
        try { a(); return false; }
        catch (InvalidOperationException) { return true; }
    }
}

/// <summary>Many pictures and animations leaving in one frame (a customer walking off with its
/// bubble, gauge and tray): the draw order and the animations left are those of the objects that
/// stay, in their order, also when one that left comes back as a reused copy in that same frame.</summary>
public class LeavingTogetherTests
{
    /// <summary>
    /// Makes a copy of Template from inside the destroy step of its own object. Without a Template
    /// it does nothing; with one, Scene must be set too.
    /// </summary>
    private sealed class BringsBackOnDestroy : Component
    {
        public GameObject? Template;
        public Engine? Scene;

        protected internal override void OnDestroy()
        {
            if (Template is not null) Scene!.Instantiate(Template, new Vector3(0, 0, 0), Vector3.Zero);
        }
    }

    private static AnimatorController Slide() =>
        new AnimatorController("slide").State("go", new AnimationClip("go", 1f, loop: true).Key("", AnimProperty.PositionX, (0, 0), (1, 10)));

    private static GameObject Drawn(string name, int order, bool animated)
    {
        var go = new GameObject(name);
        go.AddComponent<SpriteRenderer>().SortingOrder = order;
        if (animated) go.AddComponent<Animator>().Controller = Slide();
        return go;
    }

    /// <summary>
    /// Each row gives the indexes that leave and whether the last of them brings the flower back,
    /// so a row with true needs at least one index.
    /// </summary>
    public static TheoryData<int[], bool> Leaving => new()
    {
        { [], false },
        { [0], false },
        { [11], false },
        { [0, 1, 2, 3, 4, 5], false },
        { [1, 3, 5, 7, 9, 11], false },
        { [0, 2, 3, 4, 8, 9, 10, 11], false },
        { [2, 6], true },
        { [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], true },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void The_draw_order_and_the_animations_are_those_of_the_objects_left(int[] leaving, bool bringBack)
    {
        using var e = TestEngine.Create();
        var template = Drawn("flower", 2, animated: true);
        template.ReuseCopies = true;
        // A reused copy that leaves first in the frame, then comes back in it from a destroy step.
        var flower = e.Instantiate(template, new Vector3(0, 0, 0), Vector3.Zero);
        var objects = new List<GameObject>();
        for (var i = 0; i < 12; i++)
        {
            var go = Drawn("s" + i, i % 3, animated: i % 2 == 0);
            if (bringBack && i == leaving[^1])
            {
                var back = go.AddComponent<BringsBackOnDestroy>();
                back.Template = template;
                back.Scene = e;
            }
            objects.Add(go);
        }
        e.SpawnAll(objects);
        e.Run(2);
        // Asks for the list while everything is present, so the later read has to follow removals
        // from a list already handed out once.
        _ = e.WorldDrawables;

        if (bringBack) e.Destroy(flower);
        foreach (var i in leaving) e.Destroy(objects[i]);
        e.Step(TestEngine.Frame);

        var left = new List<GameObject>();
        if (!bringBack || flower.IsAlive) left.Add(flower);
        for (var i = 0; i < 12; i++) if (Array.IndexOf(leaving, i) < 0) left.Add(objects[i]);
        // A returning flower is the same object with a new Id above the last spawned one; a flower
        // that never left keeps its lower Id.
        Assert.Equal(bringBack, flower.IsAlive && flower.Id > objects[^1].Id);
        // With 2 and 6 leaving and the flower back: s0, s3, s9, then s1, s4, s7, s10, then s5, s8,
        // s11 and the flower. Had it stayed throughout, it would lead the order 2 group.
        var expected = left.OrderBy(go => go.GetComponent<SpriteRenderer>()!.SortingOrder).ThenBy(go => go.Id).Select(go => go.Name).ToArray();
        Assert.Equal(expected, e.WorldDrawables.Select(d => d.GameObject.Name).ToArray());
        // In that same case, six even objects less two, plus the flower, make five animators.
        Assert.Equal(left.Count(go => go.GetComponent<Animator>() is not null), e.Animators.Count);
        Assert.All(e.Animators, a => Assert.True(a.GameObject.IsAlive));

        // The animations left go on, each moving its own object; those gone move nothing.
        var before = objects.Select(go => go.Transform.Position.X).ToArray();
        e.Run(3);
        for (var i = 0; i < 12; i++)
        {
            var moved = objects[i].Transform.Position.X != before[i];
            // Odd objects never had an animator, so they must stand still as well. The few frames
            // run are far short of the one-second loop, so X cannot come round to its earlier
            // value.
            Assert.Equal(i % 2 == 0 && Array.IndexOf(leaving, i) < 0, moved);
        }
    }
}
