/*
 * Exercises the loose objects of the kitchen: ingredients made by pressing a source, dish props
 * that return to their stacks, and notices dismissed by a tap. Each test runs two frames, then
 * acts through Press, MoveTo and Release and looks at position, sorting order and whether the
 * object still exists. Sounds are checked as a rise in OneShotCount from a value read beforehand.
 */
using System.Numerics;
using CutletDiner.Platform;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Tests.Kitchen;

/// <summary>
/// AppSound.instance is static and shared by the whole process, so games running side by side could
/// disturb each other's sound counts.
/// </summary>
[Collection("Serial")]
public class PropTests
{
    /// <summary>
    /// Pairs each source with the name of the object that a press on it creates.
    /// </summary>
    public static TheoryData<string, string> Sources => new()
    {
        { "rice_cooker", "GrabKome(Clone)" },
        { "cabbage_bin", "GrabCabbage(Clone)" },
        { "soup_pot", "Otama_soup(Clone)" },
        { "curry_pot", "Otama_curry(Clone)" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void An_ingredient_is_carried_from_its_creation_and_vanishes_at_the_release(string source, string created)
    {
        using var g = new TestGame();
        g.Frames(2);
        var at = g.Find(source).Pos();
        g.Press(at);
        var item = g.Find(created);
        g.MoveTo(at + new Vector2(-2f, 1f), 3);
        // The item hangs CarryHeight above the pointer, so a pointer one unit higher than the
        // source puts it at 1 + CarryHeight.
        KitchenPlay.Near(at + new Vector2(-2f, 1f + L.CarryHeight), item.Pos());
        Assert.Equal(L.CarriedPropOrder, item.GetComponent<SpriteRenderer>()!.SortingOrder);
        g.Release();
        Assert.True(item.IsDestroyed);
        Assert.Null(g.Engine.Find(created));
    }

    [Fact]
    public void Each_press_on_a_source_makes_one_more_object_also_while_paused()
    {
        using var g = new TestGame();
        g.Frames(2);
        g.Engine.Time.TimeScale = 0f;
        var grab = AppSound.instance!.SE_GRAB!;
        var shots = grab.OneShotCount;
        // Two presses make two objects. The second press is still held during the checks, and the
        // release further down ends it.
        g.Press(L.RiceCookerPosition).Release().Press(L.RiceCookerPosition);
        var made = new List<GameObject>();
        g.Engine.FindAllNamed("GrabKome(Clone)", made);
        Assert.Equal(2, made.Count);
        Assert.Equal(shots + 2, grab.OneShotCount);
        // Paused, the props themselves do nothing: they neither follow nor go.
        KitchenPlay.Near(L.RiceCookerPosition, made[0].Pos());
        g.Release();
        g.Engine.Time.TimeScale = 1f;
    }

    [Fact]
    public void An_always_pressed_prop_with_the_grab_sound_plays_it_every_frame_and_any_release_removes_it()
    {
        using var g = new TestGame();
        g.Frames(2);
        var go = new GameObject("probe_prop");
        go.AddComponent<SpriteRenderer>().SortingOrder = 3;
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        var drag = go.AddComponent<DragObject>();
        // With AdditionalObject set, the prop acts as held from its first frame without being
        // pressed, hence four grab sounds in four frames.
        drag.AdditionalObject = true;
        drag.RemoveObjAfterDrag = true;
        drag.isPlayGrabSound = true;
        drag.AdditionalY = 3;
        go.Transform.Position = new Vector3(1f, 1f, 0f);
        g.Engine.Spawn(go);
        var grab = AppSound.instance!.SE_GRAB!;
        var shots = grab.OneShotCount;
        g.Frames(4);
        Assert.Equal(shots + 4, grab.OneShotCount);
        // Held far away from it, it still follows, three units up.
        g.Press(20f, 2f);
        KitchenPlay.Near(new Vector2(20f, 5f), go.Pos());
        g.Release();
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// With -1 the order stays 2 throughout, so a negative value means no change. With 12 the dish
    /// is drawn at 12 in the hand and at 2 again after the release.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, 2)]
    [InlineData(12, 12, 2)]
    public void A_dish_prop_goes_back_home_at_every_release_and_its_order_only_changes_while_carried(int orderInLayer, int carried, int after)
    {
        using var g = new TestGame();
        g.Frames(2);
        var prop = g.Find("drag_owan");
        prop.GetComponent<DragObject>()!.OrderInLayer = orderInLayer;
        var r = prop.GetComponent<SpriteRenderer>()!;
        Assert.Equal(L.DishStackOrder, r.SortingOrder);

        g.Press(L.OwanStackPosition).MoveTo(5f, 5f, 3);
        KitchenPlay.Near(new Vector2(5f, 5f + L.CarryHeight), prop.Pos());
        Assert.Equal(carried, r.SortingOrder);
        g.Release();
        KitchenPlay.Near(L.OwanStackPosition, prop.Pos());
        Assert.Equal(after, r.SortingOrder);
        Assert.False(prop.IsDestroyed);

        // A release elsewhere sends it home too, and a press elsewhere does not pick it up.
        g.Press(3f, 3f).MoveTo(4f, 3f, 2).Release();
        KitchenPlay.Near(L.OwanStackPosition, prop.Pos());
    }

    [Fact]
    public void A_tap_anywhere_removes_a_tap_to_dismiss_object()
    {
        using var g = new TestGame();
        g.Frames(2);
        var notice = new GameObject("notice");
        notice.AddComponent<DestroyByTap>();
        g.Engine.Spawn(notice);
        g.Frames(3);
        Assert.False(notice.IsDestroyed);
        // Even a press that starts a drag elsewhere.
        g.Press(L.OwanStackPosition);
        // The press alone removes the notice; no release is needed.
        Assert.True(notice.IsDestroyed);
        g.Release();
    }
}
