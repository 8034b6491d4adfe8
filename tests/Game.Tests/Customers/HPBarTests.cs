/*
 * Checks how a customer's patience gauge drains, reddens and tells the customer that time is up.
 * The tests use 20 s of satisfied time and 10 s of dissatisfied time, so the slider should read 1
 * - elapsed / 30. Long frames, mostly of 0.5 s, move the clock to either side of each limit, and
 * the effects are read from the slider, the fill colour, the body sprite and the customer's
 * status. The last test builds a gauge by hand to show what the bar does alone.
 */
using CutletDiner.Platform;

namespace CutletDiner.Tests.Customers;

[Collection("Serial")]
public class HPBarTests
{
    private static readonly Color Red = Color.FromBytes(255, 0, 0, 255);

    private static SpriteRenderer Fill(Customer c) =>
        c.Transform.Find("Guage/Slider/Fill Area/Fill")!.GameObject.GetComponent<SpriteRenderer>()!;

    [Fact]
    public void The_bar_drains_turns_red_after_the_satisfied_time_and_times_out_once()
    {
        using var g = CustomerPlay.EmptyFloor();
        var c = g.Spawn(CustomerContent.ManTemplate, 2, "Teishoku", configure: CustomerPlay.Patience(20f, 10f));
        var green = Fill(c).Color;
        // Plays are compared with this starting count, so earlier ones do not matter.
        var breaks = CustomerPlay.Sound.SE_Heartbreak!.OneShotCount;

        for (var i = 0; i < 30; i++) g.Frame(0.5f); // 15 s
        // The count starts with the first frame after the spawn: 15 of 30 s leaves 0.5.
        Assert.Equal(0.5f, c.PatienceSlider().Value, 1e-6f);
        Assert.Equal(green, Fill(c).Color);

        // The limit is strict: at 20 s the customer still smiles, and the next step, to 20.5 s,
        // turns bar and face.
        for (var i = 0; i < 10; i++) g.Frame(0.5f); // exactly 20 s: not over yet
        Assert.Equal(green, Fill(c).Color);
        Assert.Equal("Sprites/Char/man_body_smile", c.BodySprite());
        g.Frame(0.5f);
        Assert.Equal(Red, Fill(c).Color);
        Assert.Equal("Sprites/Char/man_body_oko", c.BodySprite());

        for (var i = 0; i < 18; i++) g.Frame(0.5f); // 29.5 s
        Assert.Equal(Customer.STATUS.WAITING, c.mCurrentStatus);
        // Half a second of 30 is left: 0.5 / 30 = 1/60.
        Assert.Equal(1f / 60f, c.PatienceSlider().Value, 1e-5f);
        g.Frame(0.5f); // 30 s: out of patience
        Assert.Equal(Customer.STATUS.ANGRY, c.mCurrentStatus);
        Assert.Equal(0f, c.PatienceSlider().Value);
        // The bar lets go of its receiver once patience is out, so the frames that follow add no
        // second heart-break or anger mark.
        Assert.Null(c.Gauge().GetComponent<HPBar>()!.MessageObj);
        Assert.Equal(breaks + 1, CustomerPlay.Sound.SE_Heartbreak!.OneShotCount);

        g.Frame(0.5f).Frame(0.5f);
        Assert.Equal(breaks + 1, CustomerPlay.Sound.SE_Heartbreak!.OneShotCount);
        Assert.Single(c.Transform.Children, t => t.GameObject.Name == "OkoMotion(Clone)");
    }

    [Fact]
    public void One_long_frame_past_both_limits_sends_both_messages()
    {
        using var g = CustomerPlay.EmptyFloor();
        // Raised above 31 so that the single long step below is not cut short.
        g.Engine.Time.MaxDeltaTime = 60f;
        var c = g.Spawn(CustomerContent.ManTemplate, 1, "Teishoku", configure: CustomerPlay.Patience(20f, 10f));
        var breaks = CustomerPlay.Sound.SE_Heartbreak!.OneShotCount;
        g.Frame(31f);
        Assert.Equal(Red, Fill(c).Color);
        // The angrier face shows, so the time-out message took effect after the dissatisfied one.
        Assert.Equal("Sprites/Char/man_body_gekioko", c.BodySprite());
        Assert.Equal(breaks + 1, CustomerPlay.Sound.SE_Heartbreak!.OneShotCount);
        Assert.NotNull(c.Transform.Find("OkoMotion(Clone)"));
        // The same long frame also plays the heart-break through, so the customer is already leaving.
        Assert.Equal(Customer.STATUS.EXITING, c.mCurrentStatus);
    }

    [Fact]
    public void A_gauge_stopped_by_its_customer_keeps_its_value_and_says_nothing()
    {
        using var g = CustomerPlay.EmptyFloor();
        var c = g.Spawn(CustomerContent.ManTemplate, 1, "Teishoku", configure: CustomerPlay.Patience(20f, 10f));
        // Kept in a variable because it is still read on the frame in which the customer
        // disappears.
        var slider = c.PatienceSlider();
        for (var i = 0; i < 24; i++) g.Frame(0.5f); // 12 s
        Assert.Equal(Customer.STATUS.WAITING, c.mCurrentStatus);
        g.PutTray(1, o => o.Set(kome: true, soup: true, cabbage: true, saraKatsu: true));
        // The tray has to be on the table before this flag is raised, since the customer eats from
        // it on the next frame.
        c.isFoodDelivered = true;
        g.Frame(0.5f);
        Assert.False(c.Gauge().ActiveSelf);
        // Through the meal, the rating and the walk out, well past the 30 s of patience.
        for (var i = 0; i < 60 && !c.GameObject.IsGone(); i++)
        {
            g.Frame(0.5f);
            // Frozen at the 12 s mark: 1 - 12 / 30 = 0.6.
            Assert.Equal(0.6f, slider.Value, 1e-6f);
            // The frame just run may have removed the customer, so its status and sprite are read
            // only while it is there.
            if (c.GameObject.IsGone()) break;
            Assert.NotEqual(Customer.STATUS.ANGRY, c.mCurrentStatus);
            Assert.NotEqual("Sprites/Char/man_body_gekioko", c.BodySprite());
        }
        Assert.True(c.GameObject.IsGone());
    }

    [Fact]
    public void A_paused_game_counts_nothing()
    {
        using var g = CustomerPlay.EmptyFloor();
        var c = g.Spawn(CustomerContent.ManTemplate, 1, "Teishoku", configure: CustomerPlay.Patience(20f, 10f));
        for (var i = 0; i < 10; i++) g.Frame(0.5f);
        g.Engine.Time.TimeScale = 0f;
        // 50 s of paused frames, more than the whole patience, so any leak would show.
        for (var i = 0; i < 100; i++) g.Frame(0.5f);
        Assert.Equal(1f - 5f / 30f, c.PatienceSlider().Value, 1e-6f);
        g.Engine.Time.TimeScale = 1f;
        g.Frame(0.5f);
        Assert.Equal(1f - 5.5f / 30f, c.PatienceSlider().Value, 1e-6f);
    }

    [Fact]
    public void Without_a_customer_to_tell_the_bar_still_drains_and_reddens_but_stops_above_zero()
    {
        using var g = CustomerPlay.EmptyFloor();
        // The child names and nesting follow the path Guage/Slider/Fill Area/Fill, by which the
        // bar finds its slider and fill once spawned.
        var gauge = new GameObject("Guage");
        var bar = gauge.AddComponent<HPBar>();
        bar.SatisfactionWaitTime = 20f;
        bar.DisSatisfactionWaitTime = 10f;
        var sliderObject = new GameObject("Slider");
        sliderObject.Transform.SetParent(gauge.Transform);
        var slider = sliderObject.AddComponent<UISlider>();
        slider.Value = 1f;
        var area = new GameObject("Fill Area");
        area.Transform.SetParent(sliderObject.Transform);
        var fill = new GameObject("Fill");
        fill.Transform.SetParent(area.Transform);
        var fillSprite = fill.AddComponent<SpriteRenderer>();
        g.Engine.Spawn(gauge);
        Assert.Same(slider, bar.HPSlider);

        for (var i = 0; i < 41; i++) g.Frame(0.5f);
        Assert.Equal(Red, fillSprite.Color);
        for (var i = 0; i < 40; i++) g.Frame(0.5f);
        // 40.5 s have passed, yet the slider keeps the value of the last step before the limit,
        // 29.5 s. The write to zero belongs to the time-out, which needs a customer.
        Assert.Equal(1f - 29.5f / 30f, slider.Value, 1e-5f);
    }
}
