/*
 * Tests the animator: which state plays, how keyed values reach an object and its descendants, and
 * when a clip's marked frames call back into components. Most tests build a controller from clips
 * and states, put it on an object in a fresh engine, advance that engine by a chosen number of
 * frames, and compare transforms, state names and received messages with values worked out from
 * the elapsed time. Relay sits beside the animator and records the texts of marks, and can switch
 * the state from inside one. The binding tests at the end use marks that call handlers by name,
 * and require frames that fire them to allocate nothing once each object has run its first frames.
 */
using System.Numerics;

namespace CutletDiner.Platform.Tests;

/// <summary>
/// Frame counts turn into clip time at 60 frames a second, so Run(30) is 0.5 s; tests that set
/// FixedStep choose their own frame length instead.
/// </summary>
public class AnimatorTests
{
    /// <summary>
    /// Many expected numbers below follow from these clips, so changing a length or key here means
    /// working those out again. The first state added, "walk", is the one that plays by default.
    /// </summary>
    private static AnimatorController Controller()
    {
        // Ten units a second, so X moves by 1/6 of a unit per frame and starts again from 0 after
        // 60 frames.
        var walk = new AnimationClip("walk", 1f, loop: true).Key("", AnimProperty.PositionX, (0, 0), (1, 10));
        // The mark lies halfway through the clip, so a run of 15 to 30 frames passes it while
        // "eat" is still playing.
        var eat = new AnimationClip("eat", 0.5f)
            .Key("Arm", AnimProperty.RotationZ, (0, 0), (0.5f, 90))
            .Message(0.25f, "OnEndEat");
        // It has no loop and its state names no next one, so it stays current after 0.5 s and
        // holds a Y scale of 2.
        var angry = new AnimationClip("angry", 0.5f).Key("", AnimProperty.ScaleY, (0, 1), (0.5f, 2));
        return new AnimatorController("Customer")
            .State("walk", walk)
            .State("eat", eat, next: "walk")
            .State("angry", angry)
            .Transition("walk", "eat", "Eat")
            .Transition(null, "angry", "Angry");
    }

    /// <summary>
    /// The relay is on the animator's own object, where the marks look for it. The caller owns the
    /// returned engine and must dispose of it, which the tests do through a using variable.
    /// </summary>
    private static (Engine e, GameObject go, Animator anim, Relay relay) Scene(AnimatorController? controller = null)
    {
        var e = TestEngine.Create();
        var go = new GameObject("Customer");
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(go.Transform);
        var anim = go.AddComponent<Animator>();
        anim.Controller = controller ?? Controller();
        var relay = go.AddComponent<Relay>();
        e.Spawn(go);
        return (e, go, anim, relay);
    }

    [Fact]
    public void The_default_state_plays_and_keys_move_the_object()
    {
        var (e, go, anim, _) = Scene();
        using var _e = e;
        e.Run(30);
        Assert.Equal("walk", anim.CurrentStateName);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
        e.Run(45);
        // Looping: 1.25 s in.
        Assert.Equal(2.5f, go.Transform.LocalPosition.X, 3);
        // 75 frames are 1.25 s of a 1 s clip: the position wraps to 0.25 s, but normalised time
        // keeps counting the finished loops.
        Assert.Equal(1.25f, anim.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Play_starts_a_state_from_its_beginning_even_when_it_is_playing()
    {
        var (e, go, anim, relay) = Scene();
        using var _e = e;
        anim.Play("eat");
        // 32 frames are about 0.53 s, just past the end of the 0.5 s clip, so its mark has fired
        // once and the state has moved on to "walk".
        e.Run(32);
        Assert.Equal(["OnEndEat"], relay.messages);
        Assert.Equal("walk", anim.CurrentStateName);

        anim.Play("eat");
        e.Run(1);
        // 90 degrees over 30 frames is 3 degrees for the single frame run.
        Assert.Equal(90f / 30f, go.FindChild("Arm")!.Transform.LocalEulerAngles.Z, 2);
        anim.Play("eat");
        // 20 frames are 0.33 s from the restart: past the mark at 0.25 s, short of the end at 0.5
        // s.
        e.Run(20);
        Assert.Equal(["OnEndEat", "OnEndEat"], relay.messages);

        // An unknown name is only logged as a warning, and the state that was playing stays.
        anim.Play("nope");
        Assert.True(e.Log.Contains(LogLevel.Warning, "nope"));
        Assert.Equal("eat", anim.CurrentStateName);
    }

    [Fact]
    public void A_trigger_follows_a_transition_from_its_state_and_waits_until_one_applies()
    {
        var (e, _, anim, _) = Scene();
        using var _e = e;
        anim.Play("angry");
        anim.SetTrigger("Eat");
        e.Run(5);
        // No transition from "angry" on "Eat": the trigger stays set.
        Assert.Equal("angry", anim.CurrentStateName);
        Assert.True(anim.IsTriggerSet("Eat"));

        // The waiting trigger is used up by the first frame in a state that has a transition for
        // it.
        anim.Play("walk");
        e.Run(1);
        Assert.Equal("eat", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("Eat"));

        // A transition from any state.
        anim.SetTrigger("Angry");
        e.Run(1);
        Assert.Equal("angry", anim.CurrentStateName);

        anim.SetTrigger("Angry");
        anim.ResetTrigger("Angry");
        Assert.False(anim.IsTriggerSet("Angry"));
    }

    [Fact]
    public void Normalised_time_passes_one_after_a_clip_without_loop_ends()
    {
        var (e, _, anim, _) = Scene();
        using var _e = e;
        anim.Play("angry");
        e.Run(15);
        Assert.Equal(0.5f, anim.GetCurrentStateInfo().NormalizedTime, 3);
        e.Run(45);
        var info = anim.GetCurrentStateInfo();
        Assert.True(info.IsName("angry"));
        // 60 frames are 1 s, twice the 0.5 s length, so time runs on although the scale stays at
        // its last key.
        Assert.Equal(2f, info.NormalizedTime, 3);
        Assert.Equal(0.5f, info.Length);
        Assert.Equal(2f, anim.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void Marked_frames_fire_once_each_even_when_one_long_frame_crosses_several()
    {
        var clip = new AnimationClip("emote", 1f)
            .Message(0f, "OnEmoteStart")
            .Message(0.1f, "a")
            .Message(0.2f, "b")
            .Message(0.3f, "c")
            .Message(1f, "OnEmoteEnd");
        var (e, _, _, relay) = Scene(new AnimatorController("Emote").State("emote", clip));
        using var _e = e;
        // Raised above the step, so that the frame's length limit does not cut the 0.35 s down.
        e.Time.MaxDeltaTime = 1f;
        e.Time.FixedStep = 0.35f;
        e.Step(0);
        Assert.Equal(["OnEmoteStart", "a", "b", "c"], relay.messages);
        // These steps end at 0.70, 1.05 and 1.40 s: the second crosses the mark at 1 s, and the
        // third shows that it does not fire again.
        e.Step(0);
        e.Step(0);
        e.Step(0);
        Assert.Equal(["OnEmoteStart", "a", "b", "c", "OnEmoteEnd"], relay.messages);
    }

    [Theory]
    [InlineData(1f / 60f, 120)]
    [InlineData(0.3f, 6)]
    [InlineData(0.9f, 3)]
    public void A_looping_clip_fires_its_mark_once_per_loop_whatever_the_frame_length(float frame, int frames)
    {
        var clip = new AnimationClip("flicker", 0.25f, loop: true).Message(0.1f, "tick");
        var (e, _, _, relay) = Scene(new AnimatorController("Flicker").State("flicker", clip));
        using var _e = e;
        e.Time.MaxDeltaTime = 1f;
        e.Time.FixedStep = frame;
        e.Run(frames);
        var passed = frame * frames;
        // Marks fall at 0.1, 0.35, 0.6 s and so on, hence one for the first plus one per further
        // 0.25 s. Six frames of 0.3 s make 1.8 s: floor(1.7 / 0.25) + 1 = 7. A single 0.9 s frame
        // crosses four of them.
        var expected = (int)MathF.Floor((passed - 0.1f) / 0.25f) + 1;
        Assert.Equal(expected, relay.messages.Count);
    }

    [Fact]
    public void A_mark_that_switches_the_state_ends_the_old_clip_there()
    {
        var first = new AnimationClip("first", 1f).Message(0.1f, "switch").Message(0.2f, "late");
        var second = new AnimationClip("second", 1f).Message(0f, "second-start");
        var (e, _, anim, relay) = Scene(new AnimatorController("c").State("first", first).State("second", second));
        using var _e = e;
        relay.playOnSwitch = "second";
        e.Time.MaxDeltaTime = 1f;
        e.Time.FixedStep = 0.5f;
        // This one step spans both marks of "first", but the handler of "switch" changes the
        // state, so "late" must not fire. The new state's mark at time 0 waits for the next step.
        e.Step(0);
        Assert.Equal(["switch"], relay.messages);
        Assert.Equal("second", anim.CurrentStateName);
        e.Step(0);
        Assert.Equal(["switch", "second-start"], relay.messages);
    }

    [Fact]
    public void Replacing_the_controller_by_one_loaded_by_path_starts_its_default_state()
    {
        var (e, go, anim, relay) = Scene();
        using var _e = e;
        e.Resources.RegisterAnimator("Animation/Heart", () => new AnimatorController("Heart")
            .State("break", new AnimationClip("break", 0.2f).Key("", AnimProperty.PositionY, (0, 0), (0.2f, -4)).Message(0.2f, "OnHeartBreakEnd")));
        e.Run(10);
        anim.Controller = e.Resources.LoadAnimator("Animation/Heart");
        // 15 frames are 0.25 s, enough to pass the 0.2 s clip's end and the mark placed exactly on
        // it.
        e.Run(15);
        Assert.Equal("break", anim.CurrentStateName);
        Assert.Equal(-4f, go.Transform.LocalPosition.Y, 4);
        Assert.Equal(["OnHeartBreakEnd"], relay.messages);
        // The walk's keys no longer drive the object.
        var x = go.Transform.LocalPosition.X;
        e.Run(10);
        Assert.Equal(x, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void Keys_drive_sprite_tint_and_active_flag_of_descendants()
    {
        var root = TestEngine.TempDirectory();
        ResourceTests.WritePng(Path.Combine(root, "Sprites", "a.png"), 10, 10);
        ResourceTests.WritePng(Path.Combine(root, "Sprites", "b.png"), 10, 10);
        using var e = TestEngine.Create(o => o.AssetRoot = root);
        var go = new GameObject("Bubble");
        var face = new GameObject("Face");
        face.Transform.SetParent(go.Transform);
        var r = face.AddComponent<SpriteRenderer>();
        var spark = new GameObject("Spark");
        spark.Transform.SetParent(face.Transform);
        // Paths are relative to the animator's object, so "Face/Spark" goes down two levels. The
        // step ease keeps the active flag at 0 until the key at 0.5 s.
        var clip = new AnimationClip("pop", 1f)
            .Sprites("Face", (0, "Sprites/a"), (0.5f, "Sprites/b"))
            .Key("Face", AnimProperty.ColorA, (0, 0), (1, 1))
            .Key("Face/Spark", AnimProperty.Active, Ease.Step, (0, 0), (0.5f, 1));
        go.AddComponent<Animator>().Controller = new AnimatorController("pop").State("pop", clip);
        e.Spawn(go);

        e.Run(15);
        Assert.Equal("Sprites/a", r.Sprite?.Path);
        Assert.Equal(0.25f, r.Color.A, 3);
        Assert.False(spark.ActiveSelf);
        e.Run(30);
        Assert.Equal("Sprites/b", r.Sprite?.Path);
        Assert.Equal(0.75f, r.Color.A, 3);
        Assert.True(spark.ActiveSelf);
    }

    [Fact]
    public void An_inactive_or_disabled_animator_stands_still()
    {
        var (e, go, anim, _) = Scene();
        using var _e = e;
        e.Run(6);
        var x = go.Transform.LocalPosition.X;
        anim.Enabled = false;
        e.Run(6);
        Assert.Equal(x, go.Transform.LocalPosition.X);
        anim.Enabled = true;
        e.Run(6);
        // Two runs of 6 enabled frames give 0.2 s and so 2 units; had time run on while disabled,
        // X would be 3.
        Assert.Equal(2f, go.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 2.5f)]
    [InlineData(Ease.Step, 0.75f, 0f)]
    [InlineData(Ease.EaseIn, 0.5f, 2.5f)]
    [InlineData(Ease.EaseOut, 0.5f, 7.5f)]
    [InlineData(Ease.EaseInOut, 0.5f, 5f)]
    public void Curves_ease_between_keys(Ease ease, float t, float expected)
    {
        // The first key's ease shapes the stretch up to the second. Halfway, easing in gives 10 ×
        // 0.5² = 2.5 and easing out 10 × (1 − 0.5²) = 7.5; times outside the keys take the nearest
        // key's value.
        var curve = new AnimationCurve("", AnimProperty.PositionX, [new Keyframe(0, 0, ease), new Keyframe(1, 10)]);
        Assert.Equal(expected, curve.Evaluate(t), 4);
        Assert.Equal(0f, curve.Evaluate(-1));
        Assert.Equal(10f, curve.Evaluate(2));
    }
}

/// <summary>The game's relay convention: marked frames call Message(text).</summary>
public sealed class Relay : Component
{
    public List<string> messages = new();
    public string? playOnSwitch;

    public void Message(string text)
    {
        messages.Add(text);
        // Play is called while the animator is still firing marks, which is the case the
        // state-switch test needs. The text is recorded first, so "switch" itself is in the list.
        if (text == "switch" && playOnSwitch is not null) GetComponent<Animator>()!.Play(playOnSwitch);
    }
}

/// <summary>A controller binds the handlers of its marks once for each kind of component it meets,
/// so that a mark fired in play finds them bound: for the kinds of a later object too, and for a
/// mark added to the controller after others were bound.</summary>
public class AnimatorMarkBindingTests
{
    public sealed class Counter : Component
    {
        public int calls;

        public void OnStep() => calls++;

        /// <summary>
        /// Adds 100 where OnStep adds 1, so a total within 1 to 99 shows that only OnStep was
        /// called.
        /// </summary>
        public void OnLate() => calls += 100;
    }

    public sealed class OtherCounter : Component
    {
        public int calls;

        public void OnStep() => calls++;
    }

    /// <summary>
    /// A kind of its own, used with a separate controller, so warming up binds nothing for the two
    /// counters under test.
    /// </summary>
    public sealed class Warmer : Component
    {
        public void OnWarm() { }
    }

    /// <summary>Runs the frame's code once with an animation firing a mark of its own, so that
    /// what the first frames of a test process make (the runtime's own) is not counted.</summary>
    private static void WarmFrames()
    {
        using var e = TestEngine.Create();
        var go = new GameObject("warm");
        go.AddComponent<Warmer>();
        go.AddComponent<Animator>().Controller = new AnimatorController("warm").State("w", new AnimationClip("w", 0.5f, loop: true).Event(0.1f, "OnWarm"));
        e.Instantiate(go, null);
        e.Run(60);
    }

    private static AnimationClip Stepping() => new AnimationClip("step", 0.5f, loop: true).Event(0.1f, "OnStep");

    // Which kinds of component each object that comes in carries (0: Counter, 1: OtherCounter).
    public static TheoryData<int[][]> Objects => new()
    {
        { [[0]] },
        { [[0], [0]] },
        { [[0], [1]] },
        { [[1], [0, 1], [0]] },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void Each_object_answers_its_marks_and_a_mark_finds_its_handlers_bound(int[][] objects)
    {
        WarmFrames();
        using var e = TestEngine.Create();
        var controller = new AnimatorController("steps").State("step", Stepping());
        var made = new List<GameObject>();
        foreach (var kinds in objects)
        {
            var template = new GameObject("walker");
            foreach (var k in kinds)
                if (k == 0) template.AddComponent<Counter>();
                else template.AddComponent<OtherCounter>();
            template.AddComponent<Animator>().Controller = controller;
            made.Add(e.Instantiate(template, null));
            // Lets the new object wake and do its one-time work before allocations are counted.
            e.Run(2);
        }
        // Every mark from here on fires without looking anything up.
        for (var f = 0; f < 60; f++)
        {
            // Read anew for each frame, so that what the assertions allocate stays outside the
            // measured stretch.
            var before = GC.GetAllocatedBytesForCurrentThread();
            e.Step(TestEngine.Frame);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        foreach (var go in made)
        {
            foreach (var c in go.GetComponents<Counter>()) Assert.InRange(c.calls, 1, 99);
            foreach (var c in go.GetComponents<OtherCounter>()) Assert.InRange(c.calls, 1, 99);
        }

        // A mark added to the controller later is bound by the next object that wakes with it.
        controller.State("late", new AnimationClip("late", 0.5f, loop: true).Event(0.1f, "OnLate"));
        var late = new GameObject("late");
        late.AddComponent<Counter>();
        var anim = late.AddComponent<Animator>();
        anim.Controller = controller;
        // The default state is still "step", so the new state has to be played by name.
        e.Instantiate(late, null).GetComponent<Animator>()!.Play("late");
        e.Run(2);
        // 60 frames are 1 s, two loops of the clip, so the late mark fires within the measured
        // frames.
        for (var f = 0; f < 60; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            e.Step(TestEngine.Frame);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
