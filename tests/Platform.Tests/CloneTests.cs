using System.Numerics;

namespace CutletDiner.Platform.Tests;

/// <summary>Objects from templates and copies of objects in place.</summary>
public class CloneTests
{
    /// <summary>
    /// Counts runs of BuildCutlet over all tests of this class, so a test must compare it with a
    /// value taken at its own start and not with a fixed number.
    /// </summary>
    private static int s_builds;

    /// <summary>A small cutlet: a root with a tracker, a child with a sprite, a trigger box.</summary>
    private static GameObject BuildCutlet(Engine engine)
    {
        Interlocked.Increment(ref s_builds);
        var root = new GameObject("Butaniku") { Tag = "Butaniku" };
        root.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var cutlet = root.AddComponent<Cutlet>();
        cutlet.grade = 2;
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var sprite = body.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = 10;
        sprite.Color = new Color(1, 0.5f, 0.5f, 1);
        var box = body.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 1);
        box.IsTrigger = true;
        // These two fields point inside the hierarchy. A copy that kept them as they are would
        // point at the source's child, which is what the Assert.Same checks on body and sprite
        // would catch.
        cutlet.body = body;
        cutlet.sprite = sprite;
        cutlet.steps = [1, 2, 3];
        cutlet.dishes = ["flour"];
        return root;
    }

    [Fact]
    public void A_template_instance_and_an_in_place_copy_follow_the_copy_rules()
    {
        using var e = TestEngine.Create();
        e.Resources.RegisterTemplate("Prefabs/Butaniku", BuildCutlet);
        var template = e.Resources.LoadTemplate("Prefabs/Butaniku")!;
        var table = e.CreateObject("Table");

        // From the template.
        var first = e.Instantiate(template, new Vector3(3, 4, 0), Vector3.Zero, table.Transform);
        var c1 = first.GetComponent<Cutlet>()!;
        Assert.Equal("Butaniku(Clone)", first.Name);
        Assert.Equal("Butaniku", first.Tag);
        Assert.Same(table.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(3, 4, 0), first.Transform.Position);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), first.Transform.LocalScale);
        // Instantiate runs Awake before it returns; Start and Update wait for a frame.
        Assert.Equal((1, 0, 0), (c1.Awakes, c1.Starts, c1.Updates));
        Assert.Equal(2, c1.grade);
        Assert.Equal(7, c1.PrivateSeenInAwake);

        // Templates stay out of the scene and never run.
        Assert.Same(first, e.Find("Butaniku(Clone)"));
        Assert.Null(e.Find("Butaniku"));
        Assert.False(template.IsInScene);
        Assert.Equal(0, template.GetComponent<Cutlet>()!.Awakes);

        // Play changes public and private state of the scene object.
        e.Run(3);
        // Each change tests a different rule: a plain public field, a list, an array, a private
        // field, the transform and a built-in component. The list and array are changed in place,
        // so the copy must read their present contents.
        c1.grade = 4;
        c1.dishes.Add("egg");
        c1.steps[0] = 99;
        c1.BumpPrivate();
        first.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        c1.sprite!.SortingOrder = 1;

        // Copied in place: same parent, same local placement.
        var copy = e.Instantiate(first, first.Transform.Parent);
        // Only a copy of a scene object can show the private field rule, because here the source
        // holds 1000 while a fresh component holds 7.
        var c2 = copy.GetComponent<Cutlet>()!;
        Assert.Equal("Butaniku(Clone)(Clone)", copy.Name);
        Assert.Same(table.Transform, copy.Transform.Parent);
        Assert.Equal(first.Transform.LocalPosition, copy.Transform.LocalPosition);
        // Compared exactly, without a tolerance: the angle has to come over as it was set, not
        // worked out again from a rotation.
        Assert.Equal(45f, copy.Transform.LocalEulerAngles.Z);

        // Children and components come along; references inside point at the copies.
        var body2 = copy.FindChild("Body")!;
        Assert.NotSame(first.FindChild("Body"), body2);
        Assert.Same(body2, c2.body);
        Assert.Same(body2.GetComponent<SpriteRenderer>(), c2.sprite);
        Assert.Equal(1, c2.sprite!.SortingOrder);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), c2.sprite.Color);
        var box2 = body2.GetComponent<BoxCollider2D>()!;
        Assert.Equal((new Vector2(2, 1), true), (box2.Size, box2.IsTrigger));

        // Public fields carry their current values (collections copied, not shared),
        // private fields their initial ones.
        Assert.Equal(4, c2.grade);
        Assert.Equal(["flour", "egg"], c2.dishes);
        Assert.NotSame(c1.dishes, c2.dishes);
        Assert.Equal([99, 2, 3], c2.steps);
        Assert.NotSame(c1.steps, c2.steps);
        Assert.Equal(1000, c1.PrivateValue);
        Assert.Equal(7, c2.PrivateValue);
        Assert.Equal(7, c2.PrivateSeenInAwake);
        Assert.Equal(1, c2.Awakes);
        Assert.Equal(0, c2.Updates);

        // The first-frame step comes with the next frame.
        Assert.Equal(0, c2.Starts);
        // c2 gets Start and its first Update in the same frame. c1 was started three frames
        // earlier and must not be started again by being copied.
        e.Step(TestEngine.Frame);
        Assert.Equal((1, 1), (c2.Starts, c2.Updates));
        Assert.Equal(1, c1.Starts);
    }

    [Fact]
    public void A_template_is_built_once_and_a_change_to_it_shows_in_later_copies()
    {
        using var e = TestEngine.Create();
        // Other tests in this class may already have raised the counter, so only the difference
        // counts.
        var before = s_builds;
        e.Resources.RegisterTemplate("Prefabs/Butaniku", BuildCutlet);
        var t1 = e.Resources.LoadTemplate("Prefabs/Butaniku")!;
        var early = e.Instantiate(t1, null);
        var t2 = e.Resources.LoadTemplate("Prefabs/Butaniku")!;
        Assert.Same(t1, t2);
        Assert.Equal(1, s_builds - before);

        // The stage map rescales its loaded template once.
        t2.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        // Both loads return the same object, so this edit changes the template that later copies
        // are made from. The early copy has its own scale and keeps 0.8.
        t2.GetComponent<Cutlet>()!.grade = 5;
        var late = e.Instantiate(t2, null);

        Assert.Equal(new Vector3(0.8f, 0.8f, 1), early.Transform.LocalScale);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), late.Transform.LocalScale);
        Assert.Equal(5, late.GetComponent<Cutlet>()!.grade);
    }

    [Fact]
    public void The_configure_step_runs_before_the_creation_step()
    {
        using var e = TestEngine.Create();
        e.Resources.RegisterTemplate("Prefabs/Butaniku", BuildCutlet);
        var template = e.Resources.LoadTemplate("Prefabs/Butaniku")!;
        // The template's grade is 2, so a 3 seen in Awake proves that the callback ran on the copy
        // before Awake did. If it ran afterwards, grade would be 3 but GradeSeenInAwake would
        // still be 2.
        var copy = e.Instantiate(template, Vector3.Zero, Vector3.Zero, null, go => go.GetComponent<Cutlet>()!.grade = 3);
        Assert.Equal(3, copy.GetComponent<Cutlet>()!.GradeSeenInAwake);
    }

    [Fact]
    public void A_copy_of_an_inactive_object_stays_inactive_and_uncreated()
    {
        using var e = TestEngine.Create();
        var go = TestEngine.With<Counter>("Bubble", out _);
        // Switched off before Spawn, so the source has not run its creation step either. The copy
        // gets its Awake inside SetActive(true), without a frame having to pass.
        go.SetActive(false);
        e.Spawn(go);
        var copy = e.Instantiate(go, null);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<Counter>()!.awakes);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Counter>()!.awakes);
    }

    [Fact]
    public void A_disabled_component_is_copied_disabled()
    {
        using var e = TestEngine.Create();
        var go = TestEngine.With<Counter>("Pot", out var counter);
        // Only the component is disabled while the object stays active, so a lost Enabled flag
        // would show as two updates on the copy after the two frames.
        counter.Enabled = false;
        e.Spawn(go);
        var copy = e.Instantiate(go, null);
        e.Run(2);
        Assert.False(copy.GetComponent<Counter>()!.Enabled);
        Assert.Equal(0, copy.GetComponent<Counter>()!.updates);
    }
    /// <summary>A confetti piece: it counts its frames privately and points at its own picture.</summary>
    private sealed class Piece : Component
    {
        public float speed = 1f;
        public SpriteRenderer? picture;
        private int mFrames;
        /// <summary>
        /// Starts at -1 and not at the type's default, so a reset that only cleared private fields
        /// to zero would be noticed.
        /// </summary>
        private Vector3 mLastSeen = new(-1, -1, -1);

        public int Frames => mFrames;

        public Vector3 LastSeen => mLastSeen;

        /// <summary>
        /// Leaves private state behind in both fields, which a copy that is made again has to lose.
        /// </summary>
        protected internal override void Update()
        {
            mFrames++;
            mLastSeen = Transform.Position;
        }
    }

    // Taken again at once (made again then), or frames later (made again while it waited).
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(12)]
    public void A_template_that_reuses_its_copies_makes_a_destroyed_copy_again_as_a_new_copy_would_be(int framesBetween)
    {
        using var e = TestEngine.Create();
        var template = new GameObject("hubuki") { ReuseCopies = true };
        var piece = template.AddComponent<Piece>();
        piece.speed = 3f;
        var child = new GameObject("picture");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var sprite = child.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1, 0, 0, 1);
        sprite.SortingOrder = 4;
        piece.picture = sprite;

        var first = e.Instantiate(template, new Vector3(1, 2, 0), Vector3.Zero);
        e.Run(5);
        var p1 = first.GetComponent<Piece>()!;
        Assert.Equal(5, p1.Frames);
        // Played with: moved, recoloured, renamed, its settings changed.
        p1.speed = 9f;
        first.Name = "played";
        first.FindChild("picture")!.GetComponent<SpriteRenderer>()!.Color = new Color(0, 1, 0, 1);
        first.FindChild("picture")!.Transform.LocalScale = Vector3.One;
        // The object is gone only once the following step has run, so the step belongs to the
        // destruction and is not part of framesBetween.
        e.Destroy(first);
        e.Step(TestEngine.Frame);
        Assert.True(first.IsDestroyed);
        Assert.False(first.IsAlive);
        e.Run(framesBetween);
        Assert.False(first.IsAlive);

        var again = e.Instantiate(template, new Vector3(3, 4, 0), Vector3.Zero);
        // Reuse hands back the very same object, so a reference kept from its first life points at
        // a living object again. Code that holds on to a destroyed copy cannot rely on it staying
        // dead.
        Assert.Same(first, again);
        Assert.False(again.IsDestroyed);
        Assert.Equal("hubuki(Clone)", again.Name);
        var p2 = again.GetComponent<Piece>()!;
        // The speed of 3 comes from the template and replaces the 9 set in play. The frame count
        // and last position are private and return to their initial values, 0 and -1.
        Assert.Equal((3f, 0, new Vector3(-1, -1, -1)), (p2.speed, p2.Frames, p2.LastSeen));
        var picture = again.FindChild("picture")!;
        Assert.Same(picture.GetComponent<SpriteRenderer>(), p2.picture);
        Assert.Equal(new Color(1, 0, 0, 1), p2.picture!.Color);
        Assert.Equal(4, p2.picture.SortingOrder);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), picture.Transform.LocalScale);
        Assert.Equal(new Vector3(3, 4, 0), again.Transform.Position);
        e.Run(2);
        Assert.Equal(2, p2.Frames);
        // The template itself is not listed, and the reused copy and its child appear once each.
        Assert.Equal(["hubuki(Clone)", "picture"], e.Objects.Select(o => o.Name));

        // A second copy while the first lives is a new object.
        var other = e.Instantiate(template, Vector3.Zero, Vector3.Zero);
        Assert.NotSame(again, other);
    }

    /// <summary>A customer-like hierarchy: three levels, sprites and animators, a trigger box
    /// (when asked for) and game components pointing at one another and at a child.
    /// Without its cutlet (whose collections a reset cannot put back) and its box, copies of it
    /// can be made again.</summary>
    private static GameObject BuildGuest(bool withBox, bool withCutlet = true)
    {
        var root = new GameObject("Guest") { Tag = "Guest" };
        var cutlet = withCutlet ? root.AddComponent<Cutlet>() : null;
        if (cutlet is not null)
        {
            cutlet.grade = 2;
            cutlet.steps = [1, 2, 3];
            cutlet.dishes = ["flour"];
        }
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var sprite = body.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1, 0.5f, 0.5f, 1);
        if (cutlet is not null)
        {
            cutlet.body = body;
            cutlet.sprite = sprite;
        }
        if (withBox) body.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1);
        for (var i = 0; i < 3; i++)
        {
            var arm = new GameObject("arm" + i);
            arm.Transform.SetParent(root.Transform);
            arm.Transform.LocalPosition = new Vector3(i, 1, 0);
            arm.AddComponent<SpriteRenderer>().SortingOrder = 20 + i;
            var hand = new GameObject("hand");
            hand.Transform.SetParent(arm.Transform);
            hand.AddComponent<Animator>();
            hand.AddComponent<Piece>().picture = arm.GetComponent<SpriteRenderer>();
        }
        return root;
    }

    // Gaps in frames between copies: several in one frame, one while the copy made ahead is
    // still being made (its parts, or its settings), and one once it is ready. Kept ready one at
    // a time, or a stock of three (which the longer runs use up, and then replace).
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, false)]
    [InlineData(new[] { 0, 1, 1, 2 }, false)]
    [InlineData(new[] { 0, 40, 3, 40 }, false)]
    [InlineData(new[] { 0, 12, 13, 14, 15 }, false)]
    [InlineData(new[] { 0, 0, 0, 0, 1 }, true)]
    [InlineData(new[] { 0, 40, 3, 1, 40, 0 }, true)]
    public void A_template_kept_ready_gives_the_same_copies_and_scene_as_copying_it_anew(int[] gaps, bool stocked)
    {
        using var plain = TestEngine.Create();
        using var ready = TestEngine.Create();
        var copies = new List<(GameObject Plain, GameObject Ready)>();
        plain.Resources.RegisterTemplate("Prefabs/Guest", _ => BuildGuest(withBox: true));
        ready.Resources.RegisterTemplate("Prefabs/Guest", _ => BuildGuest(withBox: true));
        var plainTemplate = plain.Resources.LoadTemplate("Prefabs/Guest")!;
        var readyTemplate = ready.Resources.LoadTemplate("Prefabs/Guest")!;
        if (stocked) ready.StockCopies((readyTemplate, 3));
        else ready.KeepCopiesReady((readyTemplate, 1));
        // Made ahead, the copies are not in the scene: they have no id and run nothing.
        Assert.Empty(ready.Objects);

        for (var i = 0; i < gaps.Length; i++)
        {
            plain.Run(gaps[i]);
            ready.Run(gaps[i]);
            var at = new Vector3(i, 2 * i, 0);
            copies.Add((plain.Instantiate(plainTemplate, at, Vector3.Zero, null, go => go.GetComponent<Cutlet>()!.grade = i),
                ready.Instantiate(readyTemplate, at, Vector3.Zero, null, go => go.GetComponent<Cutlet>()!.grade = i)));
            Assert.Equal(SceneDump.ToJson(plain), SceneDump.ToJson(ready));
        }
        plain.Run(5);
        ready.Run(5);
        Assert.Equal(SceneDump.ToJson(plain), SceneDump.ToJson(ready));

        foreach (var (p, r) in copies)
        {
            Assert.Equal(p.Id, r.Id);
            var (pc, rc) = (p.GetComponent<Cutlet>()!, r.GetComponent<Cutlet>()!);
            Assert.Equal((pc.Awakes, pc.Starts, pc.Updates, pc.GradeSeenInAwake, pc.PrivateValue), (rc.Awakes, rc.Starts, rc.Updates, rc.GradeSeenInAwake, rc.PrivateValue));
            // References inside point at the copy's own parts; collections are its own.
            Assert.Same(r.FindChild("Body"), rc.body);
            Assert.Same(r.FindChild("Body")!.GetComponent<SpriteRenderer>(), rc.sprite);
            Assert.Same(r.FindChild("arm1")!.GetComponent<SpriteRenderer>(), r.FindChild("arm1")!.FindChild("hand")!.GetComponent<Piece>()!.picture);
            Assert.NotSame(readyTemplate.GetComponent<Cutlet>()!.dishes, rc.dishes);
        }
        Assert.Equal(copies.Count, copies.Select(c => c.Ready).Distinct().Count());
    }

    // Copies made ahead, one at a time or as a stock (all made at the start, so those left when
    // the object gains a part are all of its old shape); or copies that are made again, each gone
    // before the next is asked for (so that it waits, made again, while the object changes),
    // against new copies each time.
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_object_of_the_scene_kept_ready_is_copied_as_it_is_when_copied(bool reusesCopies, bool stocked)
    {
        using var plain = TestEngine.Create();
        using var ready = TestEngine.Create();
        var trays = new[] { plain, ready }.Select(e => e.Spawn(BuildGuest(withBox: !reusesCopies, withCutlet: !reusesCopies))).ToArray();
        trays[1].ReuseCopies = reusesCopies;
        if (stocked) ready.StockCopies((trays[1], 5));
        else ready.KeepCopiesReady((trays[1], 1));

        // Between copies the object is played with: moved, its fields, sprites and flags changed,
        // and once a part added, which the copy made ahead does not have.
        var changes = new Action<GameObject>[]
        {
            go => go.Transform.Position = new Vector3(3, 4, 0),
            go =>
            {
                if (go.GetComponent<Cutlet>() is { } cutlet)
                {
                    cutlet.grade = 5;
                    cutlet.dishes.Add("egg");
                }
                go.FindChild("arm0")!.FindChild("hand")!.GetComponent<Piece>()!.speed = 5f;
                go.FindChild("Body")!.GetComponent<SpriteRenderer>()!.Color = new Color(0, 1, 0, 1);
                go.FindChild("arm1")!.SetActive(false);
                go.FindChild("arm2")!.FindChild("hand")!.GetComponent<Animator>()!.Enabled = false;
            },
            go => go.FindChild("arm0")!.Transform.LocalScale = new Vector3(2, 2, 1),
            go => new GameObject("extra").Transform.SetParent(go.Transform),
            // A part taken away and another put in its place: as many parts as before.
            go =>
            {
                go.FindChild("extra")!.Transform.SetParent(null);
                new GameObject("other").Transform.SetParent(go.Transform);
            },
            go => go.Transform.LocalEulerAngles = new Vector3(0, 0, 30),
        };
        var copies = new List<GameObject>();
        foreach (var change in changes)
        {
            foreach (var (e, tray) in new[] { (plain, trays[0]), (ready, trays[1]) })
            {
                // The copy made ahead is ready (made over the frames after the last copy) when
                // the object changes, right before it is copied.
                e.Run(30);
                change(tray);
                copies.Add(e.Instantiate(tray, tray.Transform.Parent));
                e.Run(3);
                if (reusesCopies) e.Destroy(copies[^1]);
            }
            Assert.Equal(SceneDump.ToJson(plain), SceneDump.ToJson(ready));
        }
        if (reusesCopies)
        {
            // Copies were made again (the part counts changed twice, which needs new ones).
            Assert.InRange(copies.Where((_, i) => i % 2 == 1).Distinct().Count(), 2, changes.Length - 1);
            return;
        }
        foreach (var copy in copies)
        {
            var c = copy.GetComponent<Cutlet>()!;
            Assert.Same(copy.FindChild("Body"), c.body);
            Assert.Same(copy.FindChild("Body")!.GetComponent<SpriteRenderer>(), c.sprite);
            Assert.Equal(1, c.Awakes);
        }
        Assert.Equal(copies.Count, copies.Distinct().Count());
    }

    [Fact]
    public void A_stock_of_copies_of_an_object_that_gains_a_part_gives_way_to_copies_of_its_new_shape()
    {
        using var e = TestEngine.Create();
        var tray = e.Spawn(BuildGuest(withBox: false, withCutlet: false));
        e.StockCopies((tray, 4));
        e.Instantiate(tray, null);
        new GameObject("extra").Transform.SetParent(tray.Transform);
        e.Run(2);

        // The stock is of the old shape: this copy is made anew, and so is one ahead of the next.
        var changed = e.Instantiate(tray, null);
        Assert.NotNull(changed.FindChild("extra"));
        e.Run(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var next = e.Instantiate(tray, null);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(next.FindChild("extra"));
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Measures only the second Instantiate. The first one gets one-time work, such as compiling
    /// the methods, out of the way, and the 30 frames after it give the engine time to prepare the
    /// replacement.
    /// </summary>
    [Fact]
    public void Bringing_in_a_copy_made_ahead_allocates_nothing()
    {
        using var e = TestEngine.Create();
        // Without a box: a box makes a body in the physics world, which the physics library allocates.
        e.Resources.RegisterTemplate("Prefabs/Guest", _ => BuildGuest(withBox: false));
        var template = e.Resources.LoadTemplate("Prefabs/Guest")!;
        e.KeepCopiesReady((template, 1));

        // A first copy, made ahead, and its replacement made over the frames after it, gone again.
        var first = e.Instantiate(template, Vector3.Zero, Vector3.Zero);
        e.Run(30);
        e.Destroy(first);
        e.Run(2);

        // Counts bytes allocated by this thread only, so work on other threads does not disturb
        // the result. The asserts stay outside the measured stretch because they may allocate
        // themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var second = e.Instantiate(template, new Vector3(1, 1, 0), Vector3.Zero);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(second.IsAlive);
        // The template does not ask for ReuseCopies, so the second copy is the prepared
        // replacement and not the destroyed first one brought back.
        Assert.NotSame(first, second);
        Assert.Equal(1, second.GetComponent<Cutlet>()!.Awakes);
    }
}

/// <summary>
/// Holds state of both kinds for the copy tests: public fields, which a copy takes over, and
/// private ones, which start afresh in a copy. The counters rise by one for each call, so a value
/// above 1 for Awakes or Starts means that a step was repeated.
/// </summary>
public sealed class Cutlet : Component
{
    public int grade;
    public GameObject? body;
    public SpriteRenderer? sprite;
    public int[] steps = [];
    public List<string> dishes = new();
    /// <summary>
    /// A copy shows 7 again even when its source was raised to 1000 by BumpPrivate.
    /// </summary>
    private int mPrivate = 7;

    // Counters behind properties: a copy must not inherit them.
    private int mAwakes;
    private int mStarts;
    private int mUpdates;
    private int mPrivateSeenInAwake;
    private int mGradeSeenInAwake;

    public int Awakes => mAwakes;
    public int Starts => mStarts;
    public int Updates => mUpdates;
    public int PrivateSeenInAwake => mPrivateSeenInAwake;
    public int GradeSeenInAwake => mGradeSeenInAwake;
    public int PrivateValue => mPrivate;

    public void BumpPrivate() => mPrivate = 1000;

    protected internal override void Awake()
    {
        // Keeps the values as they are at this moment, so a test can later tell whether a field
        // was set before or after the creation step.
        mAwakes++;
        mPrivateSeenInAwake = mPrivate;
        mGradeSeenInAwake = grade;
    }

    protected internal override void Start() => mStarts++;

    protected internal override void Update() => mUpdates++;

}
