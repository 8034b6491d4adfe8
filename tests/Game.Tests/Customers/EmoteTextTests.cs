/*
 * Checks three short-lived customer effects in a running scene: the grade bubble, the flower and
 * the anger mark. Each test starts from CustomerPlay.EmptyFloor, changes an input, steps frames
 * and reads the outcome from child objects, Animator states and audio events. The bubble takes its
 * orders through its Text, so a test sets Text first and then runs a frame before it looks. A
 * plain Frame is 1/60 s, which turns the frame counts here into seconds.
 */
using CutletDiner.Platform;

namespace CutletDiner.Tests.Customers;

[Collection("Serial")]
public class EmoteTextTests
{
    private static GameObject Word(TestGame g) => g.Find("EmoteText").Transform.Find("text")!.GameObject;

    private static GameObject Back(TestGame g) => g.Find("EmoteText").Transform.Find("blackBack")!.GameObject;

    [Theory]
    [InlineData("toobad", "SE_Toobad")]
    [InlineData("bad", "SE_Bad")]
    [InlineData("good", "SE_Good")]
    [InlineData("excellent", "SE_Excellent")]
    [InlineData("marvelous", "SE_Marvelous")]
    public void A_grade_shows_its_word_and_sound_on_the_next_frame_then_goes(string grade, string slot)
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frame();
        Assert.False(Word(g).ActiveSelf);
        Assert.False(Back(g).ActiveSelf);
        // The slot is the name of an AppSound field, read by reflection, so the expected clip and
        // volume come from the sound object itself.
        var source = (AudioSource)typeof(AppSound).GetField(slot)!.GetValue(CustomerPlay.Sound)!;
        // Cleared here so that the single one-shot found below can only come from this grade.
        g.Engine.Audio.ClearEvents();

        g.Bubble().Text = grade;
        g.Frame();
        Assert.Equal("Sprites/text/" + grade, g.BubbleWord());
        // The bubble empties Text when it takes a word, so one order plays once.
        Assert.Equal("", g.Bubble().Text);
        Assert.True(Word(g).ActiveSelf);
        Assert.True(Back(g).ActiveSelf);
        var shot = Assert.Single(g.Engine.Audio.Events, e => e.Kind == AudioEventKind.OneShot);
        Assert.Equal(source.Clip!.Name, shot.ClipName);
        Assert.Equal(source.Volume * 0.9f, shot.Volume, 1e-6f);

        g.RunUntil(() => !Word(g).ActiveSelf, 3f, "the word goes");
        Assert.False(Back(g).ActiveSelf);
    }

    [Fact]
    public void An_unknown_word_replays_the_bubble_with_the_previous_picture_and_no_sound()
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frame();
        g.Bubble().Text = "good";
        g.Frame();
        // The first bubble must be gone, or the active word below could be left over from "good".
        g.RunUntil(() => !Word(g).ActiveSelf, 3f);
        g.Engine.Audio.ClearEvents();
        g.Bubble().Text = "great";
        g.Frame();
        Assert.Equal("", g.Bubble().Text);
        Assert.Equal("Sprites/text/good", g.BubbleWord());
        Assert.True(Word(g).ActiveSelf);
        Assert.DoesNotContain(g.Engine.Audio.Events, e => e.Kind == AudioEventKind.OneShot);
    }

    [Fact]
    public void A_new_grade_restarts_the_bubble_and_a_pause_holds_a_pending_one()
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frame();
        g.Bubble().Text = "bad";
        g.Frames(30);
        g.Bubble().Text = "marvelous";
        g.Frame();
        Assert.Equal("Sprites/text/marvelous", g.BubbleWord());
        // One frame into the animation. Had only the picture changed, the state would stand near
        // 31/60 s.
        Assert.Equal(1f / 60f, Word(g).GetComponent<Animator>()!.StateTime, 1e-4f);

        g.RunUntil(() => !Word(g).ActiveSelf, 3f);
        g.Engine.Time.TimeScale = 0f;
        g.Bubble().Text = "toobad";
        g.Frames(20);
        // At time scale 0 the word stays in Text untaken; the first frame after the pause shows
        // it.
        Assert.Equal("toobad", g.Bubble().Text);
        Assert.False(Word(g).ActiveSelf);
        g.Engine.Time.TimeScale = 1f;
        g.Frame();
        Assert.Equal("Sprites/text/toobad", g.BubbleWord());
    }

    private static FlowerMotion Bloom(TestGame g, bool full)
    {
        var template = g.Engine.Resources.LoadTemplate(CustomerContent.FlowerTemplate)!;
        var flower = g.Engine.Instantiate(template, new System.Numerics.Vector3(10f, 30f, 0f), System.Numerics.Vector3.Zero).GetComponent<FlowerMotion>()!;
        // Must be set before the flower's first frame, in which the odd petals already open.
        flower.isFullBloom = full;
        return flower;
    }

    /// <summary>
    /// Lists the open petals in number order, 1 to 10, by the state their Animator is in.
    /// </summary>
    private static string[] Open(FlowerMotion f) =>
        Enumerable.Range(1, 10).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Where(n => f.Transform.Find(n)!.GameObject.GetComponent<Animator>()!.CurrentStateName == "Huwahuwa").ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_flower_opens_its_odd_petals_at_once_the_even_ones_a_second_later_only_in_full_bloom(bool full)
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frame();
        var f = Bloom(g, full);
        Assert.Empty(Open(f));
        g.Frame();
        Assert.Equal(new[] { "1", "3", "5", "7", "9" }, Open(f));
        Assert.Equal(-120f / 60f, -f.Transform.LocalEulerAngles.Z, 1e-3f);
        // 56 frames in all, just short of a second; the ten after that make 66 and pass it.
        g.Frames(55);
        Assert.Equal(5, Open(f).Length);
        g.Frames(10);
        Assert.Equal(full ? 10 : 5, Open(f).Length);
        g.RunUntil(() => f.GameObject.IsGone(), 5f, "the flower goes after five seconds");
        Assert.InRange(g.Engine.Time.TimeSinceStart, 5f, 5.2f);
    }

    [Fact]
    public void The_anger_mark_throbs_on_both_sides()
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frame();
        var template = g.Engine.Resources.LoadTemplate(CustomerContent.OkoMotionTemplate)!;
        var mark = g.Engine.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        g.Frame();
        Assert.Equal("Left", mark.Transform.Find("left")!.GameObject.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("Right", mark.Transform.Find("right")!.GameObject.GetComponent<Animator>()!.CurrentStateName);
    }
}
