/*
 * Checks how a tree of game objects behaves: switching branches on and off, lookup by name, tag
 * and path, destruction, and the world values computed from nested transforms. The tests that
 * depend on frames create their own engine, put objects into it and advance it a known number of
 * frames, then compare counts kept by Counter components. The child lookup, transform and
 * parenting tests need no engine and work on bare GameObjects linked through SetParent. FindProbe
 * serves the one test that has to look from inside a running Update.
 */
using System.Numerics;

namespace CutletDiner.Platform.Tests;

public class SceneGraphTests
{
    private const float Tol = 1e-4f;

    /// <summary>
    /// Measures the straight-line distance, so errors on the three axes count together. Positions
    /// that went through a rotation carry float rounding, which exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Inactive_parent_hides_and_stops_its_subtree_until_reactivated()
    {
        using var e = TestEngine.Create();
        var parent = new GameObject("Kitchen");
        var child = TestEngine.With<Counter>("Pot", out var counter);
        child.Transform.SetParent(parent.Transform);
        e.Spawn(parent);
        e.Run(3);
        Assert.Equal(3, counter.updates);

        // Only the parent's own flag changes. The child keeps ActiveSelf true while
        // ActiveInHierarchy turns false, so switching the parent back on is enough to revive it.
        parent.SetActive(false);
        e.Run(5);
        Assert.Equal(3, counter.updates);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // The engine-wide Find passes over the hidden child, while FindIncludingInactive and a
        // lookup from its parent still reach it.
        Assert.Null(e.Find("Pot"));
        Assert.Same(child, e.FindIncludingInactive("Pot"));
        Assert.Same(child, parent.FindChild("Pot"));

        parent.SetActive(true);
        e.Run(2);
        // 3 updates from before plus 2 now: the 5 frames spent inactive are not made up for, and
        // neither Awake nor Start runs a second time.
        Assert.Equal(5, counter.updates);
        Assert.Equal(1, counter.awakes);
        Assert.Equal(1, counter.starts);
    }

    [Fact]
    public void Object_that_joins_inactive_is_created_and_started_only_when_activated()
    {
        using var e = TestEngine.Create();
        var go = TestEngine.With<Counter>("Hidden", out var counter);
        // Must come before Spawn, because an object that joins while active gets its Awake there.
        go.SetActive(false);
        e.Spawn(go);
        e.Run(2);
        Assert.Equal(0, counter.awakes);
        Assert.Equal(0, counter.updates);

        go.SetActive(true);
        // Awake runs inside SetActive, before any frame. Start waits for the next frame, where it
        // comes together with the first Update.
        Assert.Equal(1, counter.awakes);
        Assert.Equal(0, counter.starts);
        e.Run(1);
        Assert.Equal((1, 1), (counter.starts, counter.updates));
    }

    [Fact]
    public void Find_by_name_returns_the_first_match_in_creation_order_and_skips_inactive_ones()
    {
        using var e = TestEngine.Create();
        var first = e.CreateObject("Customer");
        var second = e.CreateObject("Customer");
        var third = e.CreateObject("Customer");
        Assert.Same(first, e.Find("Customer"));

        first.SetActive(false);
        Assert.Same(second, e.Find("Customer"));

        // Renaming moves an object between names without losing its place in the order.
        third.Name = "Table";
        // third took the new name before second did, so an index kept in order of renaming would
        // return third here. second must win because it was created earlier.
        second.Name = "Table";
        Assert.Same(second, e.Find("Table"));
        // first still bears the name but is inactive, so the plain Find has nothing left to
        // return.
        Assert.Null(e.Find("Customer"));
        Assert.Same(first, e.FindIncludingInactive("Customer"));
        Assert.Null(e.Find("Nobody"));
    }

    [Fact]
    public void An_object_destroyed_this_frame_is_found_until_the_frame_ends()
    {
        using var e = TestEngine.Create();
        var doomed = TestEngine.With<Counter>("Tray", out var counter);
        var probe = TestEngine.With<FindProbe>("Probe", out var finder);
        finder.name = "Tray";
        e.SpawnAll([doomed, probe]);
        // A frame with no target set: the probe's Update returns at once, and both objects are up
        // and running before the destroy is asked for.
        e.Step(TestEngine.Frame);

        finder.destroyOnUpdate = doomed;
        e.Step(TestEngine.Frame);
        // Recorded during Update, right after the destroy request. By the time Step returns the
        // object has gone, so the same lookup from here gives null.
        Assert.True(finder.foundAfterDestroy);
        Assert.Null(e.Find("Tray"));
        Assert.True(doomed.IsDestroyed);
        Assert.Equal(1, counter.destroys);

        // A second destroy of the same object does nothing.
        e.Destroy(doomed);
        // Destruction takes effect when a frame is stepped, so a repeated OnDestroy would only
        // show in the count after this.
        e.Step(TestEngine.Frame);
        Assert.Equal(1, counter.destroys);
    }

    [Fact]
    public void Find_all_by_tag_lists_active_objects_in_creation_order()
    {
        using var e = TestEngine.Create();
        var a = new GameObject("a") { Tag = "Customer" };
        var b = new GameObject("b");
        var c = new GameObject("c") { Tag = "Customer" };
        var d = new GameObject("d") { Tag = "Customer" };
        e.SpawnAll([a, b, c, d]);
        // b gets its tag last, after d has long had its own, yet must be listed between a and d:
        // the order is that of creation, not of tagging.
        b.Tag = "Customer";
        c.SetActive(false);

        var found = new List<GameObject>();
        // This overload fills the caller's list; the one used further down returns a list of its
        // own. Both leave out the inactive c.
        e.FindAllWithTag("Customer", found);
        Assert.Equal(["a", "b", "d"], found.Select(g => g.Name));
        Assert.Same(a, e.FindWithTag("Customer"));

        e.Destroy(a);
        e.Step(TestEngine.Frame);
        Assert.Equal(["b", "d"], e.FindAllWithTag("Customer").Select(g => g.Name));
        // A tag that nobody bears gives an empty result, not null.
        Assert.Empty(e.FindAllWithTag("Obon"));
    }

    [Fact]
    public void A_destroyed_hierarchy_leaves_whole_and_a_child_destroyed_alone_leaves_its_parent()
    {
        using var e = TestEngine.Create();
        var table = e.CreateObject("table");
        var guests = new List<GameObject>();
        var hands = new List<Counter>();
        // Builds six chains of guest, arm and hand under one table. The counter sits on the hand,
        // the deepest level, so it shows whether destruction reaches the bottom of a chain.
        for (var i = 0; i < 6; i++)
        {
            var guest = new GameObject("guest") { Tag = "Customer" };
            guest.Transform.SetParent(table.Transform);
            guest.Transform.LocalPosition = new Vector3(i, 0, 0);
            var arm = new GameObject("arm");
            arm.Transform.SetParent(guest.Transform);
            var hand = new GameObject("hand");
            hand.Transform.SetParent(arm.Transform);
            hands.Add(hand.AddComponent<Counter>());
            guests.Add(e.Spawn(guest));
        }
        // Fetched before the destroy, since the guest can no longer lead to the arm once it has
        // been detached.
        var lostArm = guests[4].FindChild("arm")!;
        // Three removals fall into one frame, two of them among the children of the same table, so
        // taking one out must not make the next removal hit the wrong sibling.
        e.Destroy(guests[1]);
        e.Destroy(guests[3]);
        e.Destroy(lostArm);
        e.Step(TestEngine.Frame);

        // The destroyed guests left the table, their parts still hang together; the arm
        // destroyed alone left its living guest.
        Assert.Equal([guests[0], guests[2], guests[4], guests[5]], Enumerable.Range(0, table.Transform.ChildCount).Select(i => table.Transform.GetChild(i).GameObject));
        foreach (var i in new[] { 1, 3 })
        {
            var gone = guests[i];
            Assert.Null(gone.Transform.Parent);
            var arm = gone.Transform.GetChild(0);
            Assert.Same(gone.Transform, arm.Parent);
            Assert.Same(hands[i].GameObject, arm.GetChild(0).GameObject);
            Assert.True(arm.GameObject.IsDestroyed && hands[i].GameObject.IsDestroyed);
        }
        // Hands 1 and 3 went with their guests and hand 4 with its arm, each told exactly once
        // although only an ancestor was named in the destroy.
        Assert.Equal([0, 1, 0, 1, 1, 0], hands.Select(h => h.destroys));
        Assert.Null(lostArm.Transform.Parent);
        Assert.Equal(0, guests[4].Transform.ChildCount);

        // What is left is found as before, in creation order.
        Assert.Equal([guests[0], guests[2], guests[4], guests[5]], e.FindAllWithTag("Customer"));
        var arms = new List<GameObject>();
        e.FindAllNamed("arm", arms);
        Assert.Equal(["arm"], arms.Select(a => a.Name).Distinct());
        // The arms of guests 0, 2 and 5; guest 4 lives on without one.
        Assert.Equal(3, arms.Count);
        // The table, 4 guests, and an arm and a hand for 3 of them: 11 objects left of 1 + 6 * 3 =
        // 19.
        Assert.Equal(1 + 4 + 3 * 2, e.Objects.Count);
    }

    [Fact]
    public void Child_lookup_finds_direct_children_and_paths_active_or_not()
    {
        var root = new GameObject("Slider");
        var area = new GameObject("Fill Area");
        var fill = new GameObject("Fill");
        area.Transform.SetParent(root.Transform);
        fill.Transform.SetParent(area.Transform);
        // Puts an inactive object on the way to Fill, so the lookups below also prove that they
        // ignore the active state.
        area.SetActive(false);

        Assert.Same(area, root.FindChild("Fill Area"));
        // FindChild looks one level down only. The grandchild is reached by a path with slashes or
        // by FindDeep, which needs just the name.
        Assert.Null(root.FindChild("Fill"));
        Assert.Same(fill.Transform, root.Transform.Find("Fill Area/Fill"));
        Assert.Null(root.Transform.Find("Fill Area/Nope"));
        Assert.Same(fill.Transform, root.Transform.FindDeep("Fill"));
    }

    [Fact]
    public void World_position_composes_parent_translation_rotation_and_scale()
    {
        var parent = new GameObject("parent");
        // The uneven scale makes the order of the steps visible: turning before scaling would take
        // (1,1) to (-1,1), then (-2,3), and end at (8,8) instead of (7,7).
        parent.Transform.LocalPosition = new Vector3(10, 5, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 3, 1);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 1, 0);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        child.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        // (1,1) scaled to (2,3), turned a quarter anticlockwise to (-3,2), moved by (10,5).
        Near(new Vector3(7, 7, 0), child.Transform.Position);
        // Turns about the same axis add up: 90 + 30.
        Assert.Equal(120f, child.Transform.EulerAngles.Z, 3);
        // Multiplied axis by axis, 2 * 0.5 and 3 * 0.5, without regard to the child's own turn.
        Assert.Equal(new Vector3(1, 1.5f, 1), child.Transform.LossyScale);

        // Setting the world position works back through the parent: (0,4) from the parent's
        // origin is (4,0) before its turn and (2,0) before its scale.
        child.Transform.Position = new Vector3(10, 9, 0);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);

        // Moving the parent later moves the child: the cached world values follow.
        parent.Transform.LocalPosition = new Vector3(0, 0, 0);
        // The local (2,0) is unchanged: scaled to (4,0), turned to (0,4), and now moved by
        // nothing.
        Near(new Vector3(0, 4, 0), child.Transform.Position);

        // Reparenting with the world position kept.
        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(0, 4, 0), child.Transform.Position);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    /// <summary>
    /// Seen flat, a turn about Y multiplies the width by its cosine and a turn about X the height:
    /// 60 degrees gives 0.5, 90 gives 0, and 180 gives -1, a mirror image. The turn about Z acts
    /// before the one about Y, so after a half turn about Y, 30 degrees reads as -30. A negative
    /// local scale mirrors before the Z turn, and there the 30 stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 0f)]
    [InlineData(0f, 60f, 0f, 1f, 0.5f, 1f, 0f)]
    [InlineData(60f, 0f, 0f, 1f, 1f, 0.5f, 0f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 180f, 0f, 1f, -1f, 1f, 0f)]
    [InlineData(0f, 180f, 30f, 1f, -1f, 1f, -30f)]
    [InlineData(0f, 0f, 30f, -1f, -1f, 1f, 30f)]
    [InlineData(0f, 0f, 30f, 2f, 2f, 1f, 30f)]
    public void A_turn_about_x_or_y_shows_as_a_squash_in_2D(float aboutX, float aboutY, float aboutZ, float localScaleX, float scaleX, float scaleY, float degrees)
    {
        var go = new GameObject("card");
        go.Transform.LocalPosition = new Vector3(3, 4, 0);
        go.Transform.LocalEulerAngles = new Vector3(aboutX, aboutY, aboutZ);
        go.Transform.LocalScale = new Vector3(localScaleX, 1, 1);
        go.Transform.GetWorld2D(out var position, out var rotation, out var scale);
        Assert.Equal(new Vector2(3, 4), position);
        Assert.Equal(scaleX, scale.X, 4);
        Assert.Equal(scaleY, scale.Y, 4);
        // GetWorld2D gives the rotation in radians, while the rows are written in degrees.
        Assert.Equal(degrees, rotation * MathUtil.Rad2Deg, 3);
    }

    [Fact]
    public void A_squash_under_a_turned_parent_still_reads_as_width()
    {
        var parent = new GameObject("p");
        // The quarter turn points the child's width up the screen. It must still come out as scale
        // X: 2 * cos 60 = 1. Squashing along the world's horizontal instead would give 2 and 0.5.
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalScale = new Vector3(2, 1, 1);
        child.Transform.LocalEulerAngles = new Vector3(0, 60, 0);
        child.Transform.GetWorld2D(out _, out var rotation, out var scale);
        Assert.Equal(MathF.PI / 2, rotation, 4);
        Assert.Equal(1f, scale.X, 4);
        Assert.Equal(1f, scale.Y, 4);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        // Either link would close a loop, and a walk up the parents would then never reach a root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }
}

/// <summary>
/// Destroys a given object from within Update and records whether a lookup by name still returns it
/// in that same frame. The test sets the name first and the target when it wants the destroy to
/// happen.
/// </summary>
public sealed class FindProbe : Component
{
    public string name = "";
    public GameObject? destroyOnUpdate;
    public bool foundAfterDestroy;

    protected internal override void Update()
    {
        if (destroyOnUpdate is null) return;
        Destroy(destroyOnUpdate);
        // True only if the lookup returns the very object just condemned and that object already
        // reports itself as being destroyed.
        foundAfterDestroy = Find(name) == destroyOnUpdate && destroyOnUpdate.IsDestroying;
        // Clearing the target makes this a single shot: later frames neither ask again nor
        // overwrite the recorded result.
        destroyOnUpdate = null;
    }
}
