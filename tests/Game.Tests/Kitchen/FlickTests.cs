/*
 * Checks how a stroke is judged to be a flick, how the base controller traces the pointer, and how
 * the click and clone helpers behave. The flick cases turn hand-built coordinate lists into a
 * PositionQueue and ask IsFlicked. The controller tests spawn a TraceProbe into a fresh TestGame,
 * drive the pointer and read the state the probe copied in its latest Update. Pointer moves and
 * touches that are set directly show up only after the next g.Frame().
 */
using System.Numerics;
using CutletDiner.Platform;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Tests.Kitchen;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these tests do not overlap with the
/// other kitchen classes in "Serial".
/// </summary>
[Collection("Serial")]
public class FlickTests
{
    /// <summary>
    /// Reads xy as x, y pairs, oldest point first; a last x without its y is ignored. Points beyond
    /// the capacity push out the oldest ones.
    /// </summary>
    private static PositionQueue Stroke(int capacity, params float[] xy)
    {
        var q = new PositionQueue(capacity);
        for (var i = 0; i + 1 < xy.Length; i += 2) q.Enqueue(new Vector2(xy[i], xy[i + 1]));
        return q;
    }

    /// <summary>
    /// After the first loop p already stands one step past the last stored point, and the tail goes
    /// on from there. Line(6, (1, 0), zero, 5) gives x = 0 to 5 and then 6 five times, so the five
    /// newest points coincide.
    /// </summary>
    private static float[] Line(int n, Vector2 step, Vector2 tail, int tailCount)
    {
        var pts = new List<float>();
        var p = Vector2.Zero;
        for (var i = 0; i < n; i++) { pts.Add(p.X); pts.Add(p.Y); p += step; }
        for (var i = 0; i < tailCount; i++) { p += tail; pts.Add(p.X); pts.Add(p.Y); }
        return pts.ToArray();
    }

    /// <summary>A stroke along +x whose five newest points run <paramref name="degrees"/> away from it.</summary>
    private static float[] Bent(float degrees)
    {
        // r is the final run, two units long, and a is placed so that a + r lands on (10, 0). The
        // whole stroke therefore points along +x at any angle, and only the direction of the last
        // five points, a and four quarter steps, changes with degrees.
        var r = 2f * Dir(degrees);
        var a = new Vector2(10f, 0f) - r;
        var pts = new List<float> { 0f, 0f, a.X, a.Y };
        for (var k = 1; k <= 4; k++) { var p = a + r * (k / 4f); pts.Add(p.X); pts.Add(p.Y); }
        return pts.ToArray();
    }

    private static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathUtil.Deg2Rad), MathF.Sin(degrees * MathUtil.Deg2Rad));

    /// <summary>
    /// The 45 and 46 degree rows pin the limit between the end of the stroke and the whole of it.
    /// In the row that turns back, the newest x values are 9, 9, 8, 7, 6, so the end runs against
    /// the stroke. Two points are enough, even 0.001 apart.
    /// </summary>
    public static TheoryData<string, float[], bool> Strokes => new()
    {
        { "empty", [], false },
        { "one sample", [3, 4], false },
        { "all equal", [1, 1, 1, 1, 1, 1, 1, 1, 1, 1], false },
        { "two samples", [0, 0, 0.001f, 0], true },
        { "five samples, wobbly but going somewhere", [0, 0, 1, 5, 2, -4, 3, 6, 4, 0.5f], true },
        { "rested before the release", Line(6, new(1, 0), Vector2.Zero, 5), false },
        { "turned back at the end", Line(10, new(1, 0), new(-1, 0), 4), false },
        { "bent 45 degrees at the end", Bent(45f), true },
        { "bent 46 degrees at the end", Bent(46f), false },
        { "bent back against the stroke", Bent(170f), false },
        { "long stroke, steady to the end", Line(12, new(1, 0), new(1, 0), 4), true },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void The_flick_test_looks_only_at_the_way_the_end_of_the_stroke_runs(string why, float[] xy, bool flick)
    {
        var q = Stroke(15, xy);
        Assert.True(flick == q.IsFlicked(), why);
    }

    [Fact]
    public void A_position_queue_keeps_only_its_newest_points()
    {
        var q = new PositionQueue(15);
        // Twenty points into fifteen places push out x = 0 to 4, so Peek, which gives the oldest
        // point, returns 5.
        for (var i = 0; i < 20; i++) q.Enqueue(new Vector2(i, 0));
        Assert.Equal(15, q.Count);
        Assert.Equal(new Vector2(5, 0), q.Peek());
        q.Clear();
        Assert.Equal(0, q.Count);
        Assert.False(q.IsFlicked());
    }

    /// <summary>Shows what the base controller sees.</summary>
    private sealed class TraceProbe : BaseIngredientsController
    {
        public bool Down, Up, Drag, Selected;
        public Vector3 Distance;
        public double Span;

        protected override void Update()
        {
            // The base update has to run first; copying before it would record the state of the
            // previous frame.
            base.Update();
            Down = IsDown; Up = IsUp; Drag = IsMouseDrag; Selected = IsSelected;
            Distance = DragDistance; Span = DeltaTime;
        }
    }

    private static TraceProbe Probe(TestGame g, Vector2? at = null)
    {
        var go = new GameObject("probe");
        go.Transform.Position = new Vector3(at ?? new Vector2(1f, 1f), 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        var p = go.AddComponent<TraceProbe>();
        g.Engine.Spawn(go);
        // One frame passes before any input, so the probe is already in play when a test presses.
        g.Frame();
        return p;
    }

    [Fact]
    public void The_trace_keeps_the_last_twenty_samples_and_the_press_is_the_first()
    {
        using var g = new TestGame();
        var probe = Probe(g);
        // DragDistance is in screen pixels, so moves in world units are scaled before comparing.
        var pxPerUnit = g.Engine.Screen.Height / L.ViewHeight;
        g.Press(2f, 2f);
        Assert.True(probe.Down && probe.Drag);
        Assert.Equal(Vector3.Zero, probe.Distance);
        for (var i = 1; i <= 24; i++) { g.Pointer.MoveWorld(2f + i, 2f); g.Frame(); }
        // 25 held samples; the trace spans the last 20, 19 moves of one unit.
        Assert.Equal(19f * pxPerUnit, probe.Distance.X, 2);
        // Time is summed per sample and not per move: 20 samples of 1/60 s make 0.3333 s, though
        // they span 19 moves.
        Assert.Equal(20d / 60d, probe.Span, 4);
        g.Release();
        Assert.True(probe.Up);
        Assert.False(probe.Drag);
        Assert.True(probe.IsFlicked());
        // The release adds no sample of its own. One more point at the same place would push out
        // the oldest move and leave 18 units.
        Assert.Equal(19f * pxPerUnit, probe.Distance.X, 2);
    }

    [Fact]
    public void A_press_outside_every_collider_leaves_the_selection_as_it_was()
    {
        using var g = new TestGame();
        var probe = Probe(g, new Vector2(1f, 1f));
        g.Press(1f, 1f);
        Assert.True(probe.Selected);
        g.Release();
        Assert.False(probe.Selected);
        g.Press(12f, 36f);
        Assert.False(probe.Selected);
        g.Release();
    }

    [Fact]
    public void On_a_phone_one_finger_is_followed_and_a_second_is_ignored()
    {
        using var g = new TestGame();
        g.Engine.Platform = RuntimePlatform.Android;
        var probe = Probe(g);
        var a = new Vector2(100, 500);
        var b = new Vector2(300, 500);
        g.Pointer.SetTouches(new Touch(7, TouchPhase.Began, a, default)); g.Frame();
        Assert.True(probe.Down);
        // A finger's first frame sets only Down and the drag begins a frame later, while a mouse
        // press sets both at once.
        Assert.False(probe.Drag);
        g.Pointer.SetTouches(new Touch(7, TouchPhase.Moved, a + new Vector2(10, 0), new(10, 0)), new Touch(8, TouchPhase.Began, b, default)); g.Frame();
        Assert.True(probe.Drag);
        Assert.False(probe.Down);
        // The followed finger lifts while the other stays: the other is not adopted.
        g.Pointer.SetTouches(new Touch(7, TouchPhase.Ended, a + new Vector2(10, 0), default), new Touch(8, TouchPhase.Stationary, b, default)); g.Frame();
        Assert.True(probe.Up);
        g.Pointer.SetTouches(new Touch(8, TouchPhase.Moved, b + new Vector2(5, 0), new(5, 0))); g.Frame();
        Assert.False(probe.Drag || probe.Down || probe.Up);
        // A new first touch is followed again.
        g.Pointer.SetTouches(new Touch(9, TouchPhase.Began, b, default)); g.Frame();
        Assert.True(probe.Down);
        Assert.False(probe.Selected);
        g.Pointer.SetTouches(); g.Frame();
    }

    [Fact]
    public void A_press_counts_on_every_object_under_it_and_only_in_its_frame()
    {
        using var g = new TestGame();
        g.Frames(2);
        // A cutlet lying uncoated in the flour stays put when pressed.
        var c = g.TakeCutletTo(L.FlourPosition);
        g.Press(c.Pos());
        // The cutlet lies on the flour dish, so one press hits both; nothing on top hides what is
        // below.
        Assert.True(CommonUtils.IsClickedObject(c.GameObject));
        Assert.True(CommonUtils.IsClickedObject(g.Find("flour")));
        Assert.False(CommonUtils.IsClickedObject(g.Find("egg")));
        g.Frame();
        Assert.False(CommonUtils.IsClickedObject(c.GameObject));
        g.Release();
        Assert.False(CommonUtils.IsClickedObject(c.GameObject));
    }

    [Fact]
    public void A_copy_in_place_is_a_sibling_with_the_same_local_place_and_size()
    {
        using var g = new TestGame();
        g.Frames(2);
        var owan = g.Find("owan");
        // Scale and angle are moved off their usual values first, so a copy that merely reset them
        // would fail.
        owan.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        owan.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);
        var copy = CommonUtils.Clone(owan);
        Assert.Equal("owan(Clone)", copy.Name);
        Assert.Same(owan.Transform.Parent, copy.Transform.Parent);
        Assert.Equal(owan.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(owan.Transform.LocalScale, copy.Transform.LocalScale);
        Assert.Equal(20f, copy.Transform.LocalEulerAngles.Z);
        CommonUtils.ResetRotation(copy.Transform);
        Assert.Equal(Vector3.Zero, copy.Transform.LocalEulerAngles);
    }
}
