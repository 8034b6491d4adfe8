/*
 * Drives the cutlet through the kitchen with a simulated pointer and checks its status, place,
 * sprite, drawing order and sounds. The usual path is box, flour, egg, panko and pot: the cutlet
 * is carried to a dish, then tapped to coat it before it may go on. The other tests leave that
 * path with wrong or occupied stations, long frames, lifting out of the oil, and a pause. Frying
 * is tested by moving the clock forward and reading the grade from FriedCondition.
 */
using System.Numerics;
using CutletDiner.Platform;
using L = CutletDiner.PlaySceneLayout;
using S = CutletDiner.Butaniku.STATUS;

namespace CutletDiner.Tests.Kitchen;

/// <summary>
/// The tests read the static AppSound.instance, so they share a collection and do not run in
/// parallel with the others in it.
/// </summary>
[Collection("Serial")]
public class CutletTests
{
    [Fact]
    public void A_cutlet_goes_from_the_box_through_the_three_dishes_into_the_pot()
    {
        using var g = new TestGame();
        g.Frames(2);
        g.Press(L.ButanikuBoxPosition);
        var c = g.NewestCutlet()!;
        Assert.Equal("butaniku", c.GameObject.Name);
        Assert.Equal("Butaniku(Clone)", c.Transform.Parent!.GameObject.Name);
        Assert.Equal(S.INIT, c.CurrentStatus);

        // The new cutlet follows the held pointer although the press was on the box.
        g.MoveTo(10f, 6f, 3);
        // The cutlet hangs six units above the pointer: pointer (10, 6) puts it at (10, 12). Drops
        // therefore aim with Under, which gives the pointer place below a dish.
        KitchenPlay.Near(new Vector2(10f, 12f), c.Pos());
        g.MoveTo(KitchenPlay.Under(L.FlourPosition), 3).Release();
        Assert.Equal(S.ON_FLOUR, c.CurrentStatus);
        KitchenPlay.Near(L.FlourPosition, c.Pos());
        // A raw cutlet laid in a dish gets order 1, whereas a coated one sent back to its dish
        // stays at 10.
        Assert.Equal(1, c.Renderer!.SortingOrder);

        // Lying uncoated in a dish it cannot be dragged; a tap coats it, even one that wobbles.
        g.Press(L.FlourPosition).MoveTo(L.FlourPosition + new Vector2(0.3f, 0.2f), 2).Release();
        Assert.Equal(S.TOPPED_FLOUR, c.CurrentStatus);
        KitchenPlay.Near(L.FlourPosition, c.Pos());
        Assert.Equal("Sprites/butaniku_flour", c.Renderer.Sprite?.Path);

        g.CarryCutlet(c, L.EggPosition);
        Assert.Equal(S.ON_EGG, c.CurrentStatus);
        g.TapCutlet(c);
        Assert.Equal(S.TOPPED_EGG, c.CurrentStatus);
        Assert.Equal("Sprites/butaniku_egg", c.Renderer.Sprite?.Path);

        g.CarryCutlet(c, L.PankoPosition);
        Assert.Equal(S.ON_PANKO, c.CurrentStatus);
        g.TapCutlet(c);
        Assert.Equal(S.TOPPED_PANKO, c.CurrentStatus);
        Assert.Equal("Sprites/butaniku_breadCrumbs", c.Renderer.Sprite?.Path);

        var fry = AppSound.instance!.SE_FRY!;
        // The count is taken before the drop, so the check below sees just the start caused by
        // this cutlet.
        var plays = fry.PlayCount;
        g.CarryCutlet(c, L.NabeOilPosition);
        Assert.Equal(S.FRYING, c.CurrentStatus);
        KitchenPlay.Near(L.NabeOilPosition, c.Pos());
        Assert.Equal(55f, c.Transform.LocalEulerAngles.Z, 3);
        // The pot shrinks the parent holder, while the size checked at the end of this test is the
        // cutlet's own. The two scales multiply on screen.
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), c.Transform.Parent!.LocalScale);
        Assert.Equal(plays + 1, fry.PlayCount);
        Assert.Equal(L.CutletOrder, c.Renderer.SortingOrder);
        Assert.Equal(0, c.FriedCondition);
        g.Frames(10);
        Assert.Equal("ButanikuPukapuka", c.GetComponent<Animator>()!.CurrentStateName);
        // bobbing in the oil it is shown large enough to judge its doneness
        Assert.InRange(c.Transform.LocalScale.X, KitchenContent.FryingScale * 0.99f, KitchenContent.FryingScale * 1.04f);
    }

    [Fact]
    public void A_raw_cutlet_let_go_anywhere_but_a_free_flour_dish_is_thrown_away()
    {
        using var g = new TestGame();
        g.Frames(2);
        var first = g.TakeCutletTo(L.FlourPosition);
        Assert.Equal(S.ON_FLOUR, first.CurrentStatus);

        // The flour dish is taken: a second raw cutlet dropped there goes.
        var second = g.TakeCutletTo(L.FlourPosition);
        Assert.True(second.GameObject.IsDestroyed);
        // So does one dropped on the egg dish, before any flour.
        var third = g.TakeCutletTo(L.EggPosition);
        Assert.True(third.GameObject.IsDestroyed);
        Assert.Single(g.Cutlets());
        Assert.Equal(S.ON_FLOUR, first.CurrentStatus);
    }

    [Fact]
    public void Two_raw_cutlets_both_follow_the_pointer()
    {
        using var g = new TestGame();
        g.Frames(2);
        var template = g.Engine.Resources.LoadTemplate(KitchenContent.ButanikuTemplate)!;
        // Both are made straight from the template, without the box, and the press below lands
        // away from both, so following the pointer does not depend on having been pressed.
        g.Engine.Instantiate(template, new Vector3(1f, 1f, 0f), Vector3.Zero);
        g.Engine.Instantiate(template, new Vector3(5f, 1f, 0f), Vector3.Zero);
        g.Frame();
        var both = g.Cutlets();
        Assert.Equal(2, both.Count);

        g.Press(12f, 2f).MoveTo(9f, 5f, 2);
        // Pointer (9, 5) plus the six units of carrying height gives (9, 11) for both.
        foreach (var c in both) KitchenPlay.Near(new Vector2(9f, 11f), c.Pos());
        g.Release();
        Assert.All(both, c => Assert.True(c.GameObject.IsDestroyed));
    }

    public static TheoryData<string, S, string, S, string> OutOfOrderDrops => new()
    {
        // stage reached, where it is dropped, expected status, where it ends up
        { "flour", S.TOPPED_FLOUR, "panko", S.TOPPED_FLOUR, "flour" },
        { "flour", S.TOPPED_FLOUR, "nabe_oil", S.TOPPED_FLOUR, "flour" },
        { "egg", S.TOPPED_EGG, "flour", S.TOPPED_EGG, "egg" },
        { "egg", S.TOPPED_EGG, "nabe_oil", S.TOPPED_EGG, "egg" },
        { "panko", S.TOPPED_PANKO, "egg", S.TOPPED_PANKO, "panko" },
        { "panko", S.TOPPED_PANKO, "rice_cooker", S.TOPPED_PANKO, "panko" },
    };

    /// <summary>
    /// The rows cover skipping ahead, such as flour to panko, and going back, such as egg to flour.
    /// Unlike a raw cutlet, a coated one survives the wrong drop with its status unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfOrderDrops))]
    public void A_coated_cutlet_dropped_out_of_order_goes_back_to_its_last_dish(string reached, S status, string dropOn, S expected, string endsAt)
    {
        using var g = new TestGame();
        g.Frames(2);
        var c = g.TakeCutletTo(L.FlourPosition);
        g.TapCutlet(c);
        // The stages build on one another: reaching panko needs the egg step too, so this runs for
        // both egg and panko.
        if (reached != "flour") { g.CarryCutlet(c, L.EggPosition).TapCutlet(c); }
        if (reached == "panko") { g.CarryCutlet(c, L.PankoPosition).TapCutlet(c); }
        Assert.Equal(status, c.CurrentStatus);

        g.CarryCutlet(c, g.Find(dropOn).Pos());
        Assert.Equal(expected, c.CurrentStatus);
        KitchenPlay.Near(g.Find(endsAt).Pos(), c.Pos());
        // A coated cutlet that comes back keeps the carried order.
        Assert.Equal(10, c.Renderer!.SortingOrder);
    }

    public static TheoryData<string> BusyStations => new() { "egg", "panko", "nabe_oil" };

    [Theory]
    [MemberData(nameof(BusyStations))]
    public void Each_station_holds_one_cutlet(string station)
    {
        using var g = new TestGame();
        g.Frames(2);
        // The first cutlet goes as far as the station and stays there.
        var first = g.TakeCutletTo(L.FlourPosition);
        // The tap comes before the carry because an uncoated cutlet cannot be dragged out of its
        // dish. The first cutlet is left untapped at its last station and so keeps it occupied.
        g.TapCutlet(first).CarryCutlet(first, L.EggPosition);
        if (station != "egg") { g.TapCutlet(first).CarryCutlet(first, L.PankoPosition); }
        if (station == "nabe_oil") { g.TapCutlet(first).CarryCutlet(first, L.NabeOilPosition); }

        // The second is brought to the stage just before that station, then dropped on it.
        var second = g.TakeCutletTo(L.FlourPosition);
        g.TapCutlet(second);
        // Holds the dish that the second cutlet was last coated in, which is where the refused
        // drop must return it. For the pot that is panko; for panko it is egg, free again because
        // the first cutlet has moved on.
        var back = L.FlourPosition;
        if (station != "egg") { g.CarryCutlet(second, L.EggPosition).TapCutlet(second); back = L.EggPosition; }
        if (station == "nabe_oil") { g.CarryCutlet(second, L.PankoPosition).TapCutlet(second); back = L.PankoPosition; }
        var before = second.CurrentStatus;

        g.CarryCutlet(second, g.Find(station).Pos());
        Assert.Equal(before, second.CurrentStatus);
        KitchenPlay.Near(back, second.Pos());
    }

    /// <summary>
    /// The grade changes on the full second: 0.75 s is still 0 and 1 s is already 1. It stops at 4,
    /// so 6 s gives the same grade and sprite as 4 s.
    /// </summary>
    public static TheoryData<float, int, string> FryingGrades => new()
    {
        { 0.75f, 0, "Sprites/butaniku_breadCrumbs" },
        { 1f, 1, "Sprites/butaniku_namayake" },
        { 2f, 2, "Sprites/butaniku_kanpeki" },
        { 3f, 3, "Sprites/butaniku_koge" },
        { 4f, 4, "Sprites/butaniku_kurokoge" },
        { 6f, 4, "Sprites/butaniku_kurokoge" },
    };

    [Theory]
    [MemberData(nameof(FryingGrades))]
    public void The_frying_clock_raises_the_grade_once_a_second(float seconds, int grade, string sprite)
    {
        using var g = new TestGame();
        g.Frames(2);
        var c = g.BreadIntoPot();
        var signal = AppSound.instance!.SE_FRY_SIGNAL!;
        var before = signal.OneShotCount;
        g.Fry(seconds);
        Assert.Equal(grade, c.FriedCondition);
        Assert.Equal(sprite, c.Renderer!.Sprite?.Path);
        // One signal sounds for each grade gained, so 2 s give two and 6 s still give four.
        Assert.Equal(grade, signal.OneShotCount - before);
    }

    [Theory]
    [InlineData(1.5f, 2f, 3, 2)]   // from below 2 s to 3.5 s: straight from 1 to 3
    [InlineData(3.5f, 1.75f, 3, 3)] // from below 4 s to 5.25 s: no window holds, the grade stays
    public void One_long_frame_can_skip_a_grade(float first, float longFrame, int grade, int signals)
    {
        using var g = new TestGame();
        g.Frames(2);
        var c = g.BreadIntoPot();
        var signal = AppSound.instance!.SE_FRY_SIGNAL!;
        var before = signal.OneShotCount;
        g.Fry(first);
        g.Frame(longFrame);
        Assert.Equal(grade, c.FriedCondition);
        // Signals follow changes of grade, not seconds passed. The first row goes from 1 straight
        // to 3 and sounds twice in all; the second has sounded three times before the long frame,
        // which adds none.
        Assert.Equal(signals, signal.OneShotCount - before);
    }

    [Fact]
    public void A_frying_cutlet_held_stops_frying_and_dropped_back_lies_higher_in_the_pot()
    {
        using var g = new TestGame();
        g.Frames(2);
        var c = g.BreadIntoPot();
        g.Fry(1.5f);
        Assert.Equal(1, c.FriedCondition);
        var fry = AppSound.instance!.SE_FRY!;
        Assert.True(fry.IsPlaying);

        g.Press(c.Pos());
        g.MoveTo(4f, 4f, 4);
        // Read once the cutlet is already in the hand, so the two seconds of waiting must add
        // nothing to it.
        var held = c.FryTime;
        g.Wait(2f);
        Assert.Equal(held, c.FryTime);
        Assert.Equal(1, c.FriedCondition);
        Assert.False(fry.IsPlaying);
        Assert.Equal(0f, c.Transform.LocalEulerAngles.Z);
        KitchenPlay.Near(new Vector2(4f, 10f), c.Pos());
        Assert.Equal(10, c.Renderer!.SortingOrder);

        var plays = fry.PlayCount;
        g.Release();
        Assert.Equal(Butaniku.STATUS.FRYING, c.CurrentStatus);
        // The second drop lands two units above the place of the first, although the pointer was
        // let go far from the pot.
        KitchenPlay.Near(L.NabeOilPosition + new Vector2(0f, 2f), c.Pos());
        Assert.Equal(55f, c.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(plays + 1, fry.PlayCount);
        Assert.Equal(L.CutletOrder, c.Renderer.SortingOrder);
        // The clock carries on from where it stopped: 1.5 s before the lift plus 0.5 s now make 2
        // s and grade 2. A clock restarted by the drop would leave the grade at 1.
        g.Fry(0.5f);
        Assert.Equal(2, c.FriedCondition);
    }

    [Fact]
    public void While_paused_the_cutlet_takes_no_press_drag_or_frying_time()
    {
        using var g = new TestGame();
        g.Frames(2);
        var c = g.BreadIntoPot();
        g.Fry(0.5f);
        g.Engine.Time.TimeScale = 0f;
        var at = c.Pos();
        g.Press(at).MoveTo(3f, 3f, 4).Release();
        // Unpaused, this frame would take the clock to 3.5 s and the grade to 3.
        g.Frame(3f);
        KitchenPlay.Near(at, c.Pos());
        Assert.Equal(0.5f, c.FryTime);
        Assert.Equal(0, c.FriedCondition);
        g.Engine.Time.TimeScale = 1f;
        // 0.5 s before the pause and 0.5 s after it make exactly the second needed for grade 1.
        g.Fry(0.5f);
        Assert.Equal(1, c.FriedCondition);
    }
}
