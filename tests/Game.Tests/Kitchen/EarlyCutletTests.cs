/*
 * Tests the early cutlet, Butaniku_Backup, in a bench scene of its own. A held pointer pulls the
 * cutlets along through physics, and the release decides the rest: a calm one stops the cutlet and
 * lets the dish under it coat it, while a flick throws it uncoated. Coating plays a flip that
 * replaces the Animator component for a time, so the helpers look components up afresh. Tests
 * usually open the scene with Bench, place cutlets with Spawn and let go with CalmDrop. The last
 * test compares the two position queues without a scene.
 */
using System.Numerics;
using CutletDiner.Platform;
using E = CutletDiner.EarlyCutletContent;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Tests.Kitchen;

/// <summary>The early cutlet in its bench kitchen, driven by the pointer: pulled along by physics,
/// thrown by a flick, coated by a calm release, finished by the pot.</summary>
[Collection("Serial")]
public class EarlyCutletTests
{
    private const string Raw = "Sprites/butaniku";
    private const string Tonkatsu = "Sprites/butaniku_tonkatsu";

    /// <summary>
    /// Pairs each station with its drop place and the sprite expected after a first calm drop
    /// there. The pot is included, with the finished cutlet as its sprite.
    /// </summary>
    private static readonly Dictionary<string, (Vector2 At, string Sprite)> Dishes = new()
    {
        [E.FlourDish] = (L.FlourPosition, "Sprites/butaniku_flour"),
        [E.EggDish] = (L.EggPosition, "Sprites/butaniku_egg"),
        [E.BreadCrumbsDish] = (L.PankoPosition, "Sprites/butaniku_breadCrumbs"),
        [E.OilPot] = (L.NabeOilPosition, Tonkatsu),
    };

    /// <summary>
    /// The caller owns the game and must dispose it; two frames have already run when it is
    /// returned.
    /// </summary>
    private static TestGame Bench()
    {
        var g = new TestGame(E.SceneName);
        g.Frames(2);
        return g;
    }

    /// <summary>
    /// One frame runs after the copy is made, so the cutlet has been through an update before the
    /// pointer acts on it.
    /// </summary>
    private static GameObject Spawn(TestGame g, Vector2 at)
    {
        var template = g.Engine.Resources.LoadTemplate(E.Template)!;
        var go = g.Engine.Instantiate(template, new Vector3(at, 0f), Vector3.Zero);
        g.Frame();
        return go;
    }

    private static List<GameObject> Cutlets(TestGame g)
    {
        var list = new List<GameObject>();
        // The tag alone does not decide; an object counts only if it also carries the early
        // cutlet's component.
        foreach (var go in g.Engine.FindAllWithTag("Butaniku"))
            if (go.GetComponent<Butaniku_Backup>() is not null) list.Add(go);
        return list;
    }

    /// <summary>Holds the pointer still six units below <paramref name="target"/> until the cutlet has
    /// been pulled onto it, then lets go without a flick.</summary>
    private static void CalmDrop(TestGame g, Vector2 target) => g.Press(KitchenPlay.Under(target)).Frames(40).Release();

    private static string? SpriteOf(GameObject go) => go.GetComponent<SpriteRenderer>()!.Sprite?.Path;

    private static RigidBody2D Body(GameObject go) => go.GetComponent<RigidBody2D>()!;

    /// <summary>
    /// Do not keep the result across a coating, because the flip puts a different Animator on the
    /// object.
    /// </summary>
    private static Animator Anim(GameObject go) => go.GetComponent<Animator>()!;

    public static TheoryData<string, Vector2> PressPlaces => new()
    {
        { "the empty counter", new(9f, 6f) },
        { "the first cutlet", new(20f, 4f) },
        { "the egg dish", L.EggPosition },
        { "the cutlet box", L.ButanikuBoxPosition },
    };

    [Theory]
    [MemberData(nameof(PressPlaces))]
    public void Every_early_cutlet_is_pulled_six_units_above_the_held_pointer_whatever_was_pressed(string what, Vector2 press)
    {
        using var g = Bench();
        Spawn(g, new Vector2(20f, 4f));
        Spawn(g, new Vector2(6f, 10f));

        g.Press(press).Frames(3);
        var cutlets = Cutlets(g);
        // Two were placed by hand, and a press on the box adds a third, so the count is only a
        // lower bound.
        Assert.True(cutlets.Count >= 2, what);
        foreach (var c in cutlets) Assert.Equal("ButanikuDragging", Anim(c).CurrentStateName);

        // The pointer moves on while held; every cutlet is drawn after it and settles above it.
        var hold = new Vector2(14f, 3f);
        // Ten frames move the pointer and forty more let the pull settle. With the pointer at (14,
        // 3), the cutlets must come to rest at (14, 9).
        g.MoveTo(hold, 10).Frames(40);
        foreach (var c in cutlets) KitchenPlay.Near(hold + new Vector2(0f, L.CarryHeight), c.Pos(), 0.01f);

        // A calm release stops them where they are; the "Idle" trigger sets them down.
        g.Release().Frames(20);
        foreach (var c in cutlets)
        {
            KitchenPlay.Near(hold + new Vector2(0f, L.CarryHeight), c.Pos(), 0.01f);
            Assert.Equal(Vector2.Zero, Body(c).Velocity);
            Assert.Equal("ButanikuIdle", Anim(c).CurrentStateName);
            Assert.Equal(Raw, SpriteOf(c));
        }
    }

    [Fact]
    public void The_cutlet_box_gives_an_early_cutlet_that_follows_the_pointer()
    {
        using var g = Bench();
        Assert.Empty(Cutlets(g));
        // One unbroken hold: the cutlet made by the press is carried to the egg dish without a
        // second press on it.
        g.Press(L.ButanikuBoxPosition).MoveTo(KitchenPlay.Under(L.EggPosition), 10).Frames(40);
        var c = Assert.Single(Cutlets(g));
        Assert.Equal("Butaniku_Backup(Clone)", c.Name);
        KitchenPlay.Near(L.EggPosition, c.Pos(), 0.01f);
        g.Release();
        // It was never in the flour, yet the egg coats it, since these dishes ask for no order.
        Assert.Equal("Sprites/butaniku_egg", SpriteOf(c));
    }

    /// <summary>
    /// The last two values are the pointer's step per frame and whether the release should count as
    /// a flick. The first and third rows make the same stroke and differ only in the rest before
    /// letting go.
    /// </summary>
    public static TheoryData<string, float, bool> Releases => new()
    {
        { "flicked to the right", 0.5f, true },
        { "flicked to the left", -0.5f, true },
        { "after a rest", 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_flicked_release_throws_the_cutlet_and_coats_nothing_while_a_calm_one_coats_it(string what, float step, bool flick)
    {
        using var g = Bench();
        var c = Spawn(g, new Vector2(9f, 4f));
        var flour = g.Find(E.FlourDish).GetComponent<Collider2D>()!;

        g.Press(KitchenPlay.Under(L.FlourPosition)).Frames(40);
        // A short stroke that the cutlet follows without leaving the dish.
        g.MoveTo(KitchenPlay.Under(L.FlourPosition) + new Vector2(5f * step, 0f), 5);
        // Six still frames before the release are enough to make the same stroke a calm one.
        if (!flick) g.Frames(6);
        // Guards the flick rows: if the cutlet had already left the dish, its missing coat would
        // prove nothing.
        Assert.True(g.Engine.Physics.IsTouching(Body(c), flour), $"{what}: the cutlet is over the flour dish at the release");
        var released = c.Pos();
        g.Release();

        if (flick)
        {
            Assert.True(MathF.Sign(Body(c).Velocity.X) == MathF.Sign(step), $"{what}: thrown along the stroke, velocity {Body(c).Velocity}");
            g.Frames(90);
            // Multiplying by the sign of the stroke makes the distance positive both ways: a glide
            // from 9 to 7 on a left stroke gives -2 × -1 = 2, which is more than 1.
            Assert.True((c.Pos().X - released.X) * MathF.Sign(step) > 1f, $"{what}: glided from {released} to {c.Pos()}");
            Assert.Equal(Vector2.Zero, Body(c).Velocity);
            Assert.Equal(Raw, SpriteOf(c));
            // The usual controller is still in place, so no flip was started either.
            Assert.Equal("butaniku1", Anim(c).Controller!.Name);
        }
        else
        {
            Assert.Equal(Vector2.Zero, Body(c).Velocity);
            Assert.Equal("Sprites/butaniku_flour", SpriteOf(c));
            // Half a second is waited out so that a late slide would show.
            g.Frames(30);
            KitchenPlay.Near(released, c.Pos());
        }
    }

    public static TheoryData<string[]> Orders => new()
    {
        new[] { E.FlourDish, E.EggDish, E.BreadCrumbsDish },
        new[] { E.BreadCrumbsDish, E.EggDish, E.FlourDish },
        new[] { E.EggDish, E.FlourDish, E.BreadCrumbsDish },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_dishes_coat_in_any_order_and_each_only_once(string[] order)
    {
        using var g = Bench();
        var c = Spawn(g, new Vector2(9f, 4f));
        foreach (var dish in order)
        {
            CalmDrop(g, Dishes[dish].At);
            Assert.Equal(Dishes[dish].Sprite, SpriteOf(c));
            // Outlasts the flip, so the next drop begins with the usual controller back in place.
            g.Wait(1f);
        }

        // Back in the dishes it has been through, nothing changes any more.
        var last = Dishes[order[^1]].Sprite;
        foreach (var dish in order)
        {
            CalmDrop(g, Dishes[dish].At);
            // After flour, egg and crumbs, a second visit to the flour must leave the crumbs
            // sprite, not bring back the flour one. The controller name shows that no new flip
            // began.
            Assert.Equal(last, SpriteOf(c));
            Assert.Equal("butaniku1", Anim(c).Controller!.Name);
        }
    }

    /// <summary>
    /// The empty row sends a raw cutlet to the pot, and the others stop at different coatings; the
    /// pot must give the same finished sprite for all four.
    /// </summary>
    public static TheoryData<string[]> CoatingsBeforeThePot => new()
    {
        Array.Empty<string>(),
        new[] { E.EggDish },
        new[] { E.FlourDish, E.BreadCrumbsDish },
        new[] { E.FlourDish, E.EggDish, E.BreadCrumbsDish },
    };

    [Theory]
    [MemberData(nameof(CoatingsBeforeThePot))]
    public void The_pot_finishes_the_cutlet_at_once_with_the_frying_sound_whatever_its_coating(string[] coatings)
    {
        using var g = Bench();
        var c = Spawn(g, new Vector2(9f, 4f));
        foreach (var dish in coatings) CalmDrop(g, Dishes[dish].At);

        var fry = AppSound.instance!.SE_FRY!;
        // Counted after the coatings and before the pot, so the difference of one belongs to the
        // first drop in the oil, and the second drop must leave it at one.
        var plays = fry.PlayCount;
        CalmDrop(g, L.NabeOilPosition);
        Assert.Equal(Tonkatsu, SpriteOf(c));
        Assert.Equal(plays + 1, fry.PlayCount);
        Assert.True(fry.IsPlaying);

        // Only once: a second drop in the pot neither changes it nor starts the sound again.
        CalmDrop(g, L.NabeOilPosition);
        Assert.Equal(Tonkatsu, SpriteOf(c));
        Assert.Equal(plays + 1, fry.PlayCount);
    }

    [Fact]
    public void The_flip_swaps_in_its_own_controller_and_hands_back_a_fresh_usual_one_when_it_has_run()
    {
        using var g = Bench();
        var c = Spawn(g, new Vector2(9f, 4f));
        // Kept to show that the flip brings another Animator component and does not just change
        // the controller of this one.
        var before = Anim(c);
        CalmDrop(g, L.FlourPosition);

        var flip = Anim(c);
        Assert.NotSame(before, flip);
        Assert.Equal("butaniku2", flip.Controller!.Name);
        Assert.Equal("ButanikuFlip", flip.CurrentStateName);

        // At 0.2 s the flip is still running on the same component; 0.4 s later, at 0.6 s, it must
        // have been replaced.
        g.Wait(0.2f);
        Assert.Same(flip, Anim(c));
        Assert.True(c.Transform.LocalScale.Y < 0.9f, $"half-way through the flip the cutlet is turned edge-on (scale {c.Transform.LocalScale})");

        g.Wait(0.4f);
        var after = Anim(c);
        Assert.NotSame(flip, after);
        Assert.Equal("butaniku1", after.Controller!.Name);
        // The flip's Animator must be gone by now. A leftover would make GetComponent ambiguous
        // and could go on driving the scale.
        Assert.Single(c.GetComponents<Animator>());
        KitchenPlay.Near(Vector2.One, c.Transform.LocalScale.XY(), 0.01f);

        // The usual controller answers again: lifted, then set down.
        g.Press(KitchenPlay.Under(L.EggPosition)).Frames(2);
        Assert.Equal("ButanikuDragging", Anim(c).CurrentStateName);
        g.Frames(40).Release().Frames(2);
        Assert.Equal("ButanikuIdle", Anim(c).CurrentStateName);
        Assert.Equal("Sprites/butaniku_egg", SpriteOf(c));
    }

    [Fact]
    public void A_cutlet_lifted_before_its_flip_is_over_is_lifted_and_still_gets_the_usual_controller_back()
    {
        using var g = Bench();
        var c = Spawn(g, new Vector2(9f, 4f));
        CalmDrop(g, L.FlourPosition);
        g.Wait(0.1f);

        g.Press(KitchenPlay.Under(L.EggPosition)).Frames(2);
        // The flip's controller has to know the dragging state as well, because the cutlet can be
        // lifted while that controller is in charge.
        Assert.Equal("butaniku2", Anim(c).Controller!.Name);
        Assert.Equal("ButanikuDragging", Anim(c).CurrentStateName);
        Assert.DoesNotContain(g.Engine.Log.Recent, e => e.Level >= LogLevel.Warning);

        // The pointer is still held while the flip runs out, so the usual controller has to return
        // during a drag and still allow the coating at the release.
        g.Wait(0.5f);
        Assert.Equal("butaniku1", Anim(c).Controller!.Name);
        Assert.Single(c.GetComponents<Animator>());
        g.Frames(40).Release();
        Assert.Equal("Sprites/butaniku_egg", SpriteOf(c));
    }

    [Fact]
    public void While_paused_a_release_still_coats_the_cutlet_lying_on_a_dish_but_nothing_moves()
    {
        using var g = Bench();
        // Placed on the dish from the start, since no pull can bring it there once time stands
        // still.
        var c = Spawn(g, L.EggPosition);
        g.Engine.Time.TimeScale = 0f;

        // The press is far away: the pull is asked for, but the paused physics moves nothing.
        g.Press(new Vector2(20f, 2f)).Frames(10).Release();
        KitchenPlay.Near(L.EggPosition, c.Pos());
        // The release coats by what the cutlet is lying on, wherever the pointer is, and this does
        // not wait for time to run.
        Assert.Equal("Sprites/butaniku_egg", SpriteOf(c));
    }

    /// <summary>
    /// Twelve points go into both queues, so the three capacities cover filling up as well as
    /// overflowing, when the oldest point has to make room.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void The_queue_copy_keeps_the_same_points_as_the_queue(int capacity)
    {
        var copy = new PositionQueue_Backup(capacity);
        var queue = new PositionQueue(capacity);
        for (var i = 0; i < 12; i++)
        {
            copy.Enqueue(new Vector2(i, -i));
            queue.Enqueue(new Vector2(i, -i));
            Assert.Equal(queue.Count, copy.Count);
            Assert.Equal(queue.Peek(), copy.Peek());
        }
        // Peek gives the oldest point still kept. With capacity 3, points 9, 10 and 11 remain, so
        // it is (9, -9), which is (12 - 3, 3 - 12).
        Assert.Equal(new Vector2(12 - capacity, capacity - 12), copy.Peek());
        copy.Clear();
        Assert.Equal(0, copy.Count);
    }
}
