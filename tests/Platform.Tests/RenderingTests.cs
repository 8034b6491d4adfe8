/*
 * Checks the order in which the engine hands out its world drawables, when a sprite counts as
 * visible, and which changes are refused between BeginDraw and EndDraw. Every test makes its own
 * engine through TestEngine and spawns objects built by Drawn. The ordering checks compare the
 * names that Names reads from WorldDrawables. A destroyed object leaves that list only after a
 * Step, so the tests run one frame before looking again.
 */
namespace CutletDiner.Platform.Tests;

public class RenderingTests
{
    /// <summary>
    /// The object belongs to no engine yet. The caller spawns it, and the order of spawning then
    /// settles ties between equal sorting orders.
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
        e.SpawnAll([Drawn("dish", 1), Drawn("table", 0), Drawn("cutlet", 10), Drawn("rice", 1), Drawn("floor", -5)]);
        var label = new GameObject("label");
        label.AddComponent<WorldText>().SortingOrder = 1;
        e.Spawn(label);

        Assert.Equal(["floor", "table", "dish", "rice", "label", "cutlet"], Names(e));
        // Asking again without changes gives the same order.
        Assert.Equal(["floor", "table", "dish", "rice", "label", "cutlet"], Names(e));

        // A carried cutlet dropped into a dish goes behind the later-made rice.
        e.Find("cutlet")!.GetComponent<SpriteRenderer>()!.SortingOrder = 1;
        // The cutlet now ties at 1 with dish, rice and label. It was spawned between dish and
        // rice, so it lands there and not at the end of the group.
        Assert.Equal(["floor", "table", "dish", "cutlet", "rice", "label"], Names(e));

        e.Destroy(e.Find("dish")!);
        e.Step(TestEngine.Frame);
        Assert.Equal(["floor", "table", "cutlet", "rice", "label"], Names(e));
    }

    [Fact]
    public void Equal_orders_keep_scene_order_however_many_there_are()
    {
        using var e = TestEngine.Create();
        var objects = new List<GameObject>();
        // Twenty sprites share each order. List.Sort in .NET is not stable but uses insertion sort
        // on very short lists, so a handful of sprites could pass by luck.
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
        r.Enabled = true;
        // The sprite's own object stays active; an inactive parent alone is enough to hide it.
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
            // Each change gets its own drawing phase, closed in the finally so that a failed
            // assertion doesn't leave the engine locked.
            e.BeginDraw();
            try { Assert.True(Throws(change), what); }
            finally { e.EndDraw(); }
        }
        // A refused change must leave no trace: no dish was added, and the cutlet, had it kept
        // order -1, would come before the tray.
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
    /// Only InvalidOperationException counts as a refusal. Another exception type escapes and fails
    /// the test.
    /// </summary>
    private static bool Throws(Action a)
    {
        try { a(); return false; }
        catch (InvalidOperationException) { return true; }
    }
}
