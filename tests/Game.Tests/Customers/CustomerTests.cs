/*
 * Walks single customers through a visit on a play scene with no stage and checks status, sprites,
 * sounds and the result bar at the points where they change. A test spawns a customer for a table
 * with a fixed menu, then steps frames until the wanted status is reached. Serving takes two
 * parts: a tray carrying the customer's table number, and the delivered flag, which Deliver sets
 * before running one frame. The bar moves only when the rating's heart arrives or the heart-break
 * ends, so tests wait for EXITING before reading the final value.
 */
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Tests.Customers;

/// <summary>
/// Test classes in one xUnit collection run one after another. That matters here because each game
/// writes the static SaveData.PlayStage and the sound checks read the static AppSound.instance.
/// </summary>
[Collection("Serial")]
public class CustomerTests
{
    private const string Man = CustomerContent.ManTemplate;

    /// <summary>
    /// For the right dish the rows fit a base of 4 for condition 2, 3 for conditions 1 and 3, and 2
    /// for condition 4. Patience under 0.3 takes one off, and condition 2 with more than 0.5 adds
    /// one. So condition 4 at 0.2 gives 2 - 1 = 1, and condition 2 at 0.6 gives 4 + 1 = 5. A wrong
    /// or incomplete dish gets 1 even at 0.9.
    /// </summary>
    public static TheoryData<string, string, int, float, int> Grades => new()
    {
        // menu, tray contents, fried condition, patience at delivery, grade
        { "Teishoku", "set", 2, 0.6f, 5 },
        { "Teishoku", "set", 2, 0.5f, 4 },     // more than a half is needed for the top grade
        { "Teishoku", "set", 2, 0.4f, 4 },
        { "Teishoku", "set", 2, 0.3f, 4 },     // 0.3 itself costs nothing
        { "Teishoku", "set", 2, 0.29f, 3 },
        { "Teishoku", "set", 2, 0.2f, 3 },
        { "Teishoku", "set", 1, 0.6f, 3 },
        { "Teishoku", "set", 1, 0.2f, 2 },
        { "Teishoku", "set", 3, 0.6f, 3 },
        { "Teishoku", "set", 3, 0.2f, 2 },
        { "Teishoku", "set", 4, 0.6f, 2 },
        { "Teishoku", "set", 4, 0.2f, 1 },
        { "Teishoku", "no soup", 2, 0.9f, 1 },
        { "Teishoku", "no cabbage", 2, 0.9f, 1 },
        { "Teishoku", "katsudon", 2, 0.9f, 1 },
        { "Katsudon", "set", 2, 0.9f, 1 },
        { "Katsudon", "katsudon", 2, 0.9f, 5 },
        { "Katsudon", "katsudon", 4, 0.1f, 1 },
        { "KatsuCurry", "katsucurry", 3, 0.6f, 3 },
        { "KatsuCurry", "katsudon", 2, 0.6f, 1 },
    };

    /// <summary>
    /// Set writes all the tray's flags, so what a case doesn't name is false. A word without a case
    /// leaves the tray untouched, condition included, so a new word in Grades needs a case here.
    /// </summary>
    private static void Fill(Obon o, string contents, int condition)
    {
        switch (contents)
        {
            case "set": o.Set(kome: true, soup: true, cabbage: true, saraKatsu: true, condition: condition); break;
            case "no soup": o.Set(kome: true, cabbage: true, saraKatsu: true, condition: condition); break;
            case "no cabbage": o.Set(kome: true, soup: true, saraKatsu: true, condition: condition); break;
            case "katsudon": o.Set(kome: true, katsudon: true, condition: condition); break;
            case "katsucurry": o.Set(katsuCurry: true, condition: condition); break;
        }
    }

    [Theory]
    [MemberData(nameof(Grades))]
    public void A_meal_is_graded_shown_and_added_to_the_bar(string menu, string contents, int condition, float patience, int grade)
    {
        using var g = CustomerPlay.EmptyFloor();
        var c = g.Spawn(Man, 2, menu, stageIndex: 0.02f);
        // A dish delivered during the walk is held until arrival, so without this wait the
        // customer wouldn't be EATING one frame after Deliver.
        g.UntilWaiting(c);
        var tray = g.PutTray(2, o => Fill(o, contents, condition));
        // The sound counters are compared as differences, so plays from earlier in the game don't
        // matter.
        var eatsBefore = CustomerPlay.Sound.SE_EAT!.OneShotCount;

        g.Deliver(c, patience);
        Assert.Equal(Customer.STATUS.EATING, c.mCurrentStatus);
        Assert.False(c.Gauge().ActiveSelf);
        Assert.Equal(eatsBefore + 1, CustomerPlay.Sound.SE_EAT!.OneShotCount);
        Assert.True(c.Transform.Find("arm")!.GameObject.ActiveSelf, "the arm shows while eating");

        // Zero means not yet rated: the known menus give 1 to 5, so the first other value marks
        // the rating frame.
        g.RunUntil(() => c.EvalResult != 0, 10f, "rating");
        Assert.Equal(grade, c.EvalResult);
        Assert.Equal(Customer.STATUS.EMOTING, c.mCurrentStatus);
        Assert.False(c.Transform.Find("arm")!.GameObject.ActiveSelf);
        Assert.True(tray.GameObject.IsGone(), "the delivered tray is taken away");
        Assert.Equal(grade >= 3 ? "Sprites/Char/man_body_smile" : "Sprites/Char/man_body_oko", c.BodySprite());
        var flower = c.Transform.Find("Flower(Clone)");
        // Grade 3 earns the smile but no flower, 4 a flower short of full bloom, and 5 the full
        // bloom.
        Assert.Equal(grade >= 4, flower is not null);
        if (flower is not null) Assert.Equal(grade == 5, flower.GameObject.GetComponent<FlowerMotion>()!.isFullBloom);

        var names = new[] { "toobad", "bad", "good", "excellent", "marvelous" };
        // The text is a request to the bubble: it can be read on the rating frame only, as one
        // frame later it has been turned into a sprite and emptied. Check it before stepping.
        Assert.Equal(names[grade - 1], g.Bubble().Text);
        g.Frame();
        Assert.Equal("Sprites/text/" + names[grade - 1], g.BubbleWord());
        Assert.True(string.IsNullOrEmpty(g.Bubble().Text));

        // Read after the rating but before the heart lands; the bar still at 0 shows that the
        // rating alone adds nothing.
        var cash = CustomerPlay.Sound.SE_Cash!.PlayCount;
        Assert.Equal(0f, g.ResultBar().Value);
        g.RunUntil(() => c.mCurrentStatus == Customer.STATUS.EXITING, 5f, "heart at the bar");
        // The gain is the grade times StageIndex: grade 3 gives 3 * 0.02 = 0.06.
        Assert.Equal(grade * 0.02f, g.ResultBar().Value, 1e-6f);
        Assert.Equal(cash + 1, CustomerPlay.Sound.SE_Cash!.PlayCount);

        g.RunUntil(() => c.GameObject.IsGone(), 10f, "customer gone at the exit");
        Assert.Equal(CustomerContent.ExitPosition, c.Transform.Position.XY());
    }

    /// <summary>
    /// An unknown menu gets no sprite and keeps the set meal's scale; the bowls and the curry are
    /// squeezed to 0.56 by 0.75.
    /// </summary>
    [Theory]
    [InlineData("Teishoku", "Sprites/tonkatsu_teishoku", CustomerContent.TeishokuOrderScale, CustomerContent.TeishokuOrderScale)]
    [InlineData("Katsudon", "Sprites/chyawan_kanpeki", 0.56f, 0.75f)]
    [InlineData("KatsuCurry", "Sprites/curry/sara_curry_kanpeki", 0.56f, 0.75f)]
    [InlineData("Katsudon4", "Sprites/chyawan_kanpeki4", 0.56f, 0.75f)]
    [InlineData("Ramen", null, CustomerContent.TeishokuOrderScale, CustomerContent.TeishokuOrderScale)]
    public void The_order_bubble_shows_the_menu_from_the_first_frame(string menu, string? sprite, float sx, float sy)
    {
        using var g = CustomerPlay.EmptyFloor();
        var c = g.Spawn(Man, 1, menu);
        var order = c.Transform.Find("hukidashi")!.Find("order")!;
        // Spawn steps no frame, so the order is still blank here and is filled in by the first
        // one.
        Assert.Null(order.GameObject.GetComponent<SpriteRenderer>()!.Sprite);
        g.Frame();
        Assert.Equal(sprite, order.GameObject.GetComponent<SpriteRenderer>()!.Sprite?.Path);
        Assert.Equal(new Vector3(sx, sy, 1f), order.LocalScale);
    }

    [Fact]
    public void A_menu_it_does_not_know_leaves_the_grade_and_shows_no_word()
    {
        using var g = CustomerPlay.EmptyFloor();
        var c = g.Spawn(Man, 3, "Ramen");
        g.UntilWaiting(c);
        g.PutTray(3, o => o.Set(kome: true, soup: true, cabbage: true, saraKatsu: true));
        g.Deliver(c, 0.9f);
        // Waits on the status, since EvalResult stays 0 for this menu and would never end a wait
        // for a rating.
        g.RunUntil(() => c.mCurrentStatus == Customer.STATUS.EMOTING, 10f).Frame();
        Assert.Equal(0, c.EvalResult);
        Assert.Null(c.Transform.Find("Flower(Clone)"));
        Assert.Equal("Sprites/Char/man_body_oko", c.BodySprite());
        Assert.True(string.IsNullOrEmpty(g.Bubble().Text));
        g.RunUntil(() => c.mCurrentStatus == Customer.STATUS.EXITING, 5f);
        Assert.Equal(0f, g.ResultBar().Value);
    }

    /// <summary>
    /// The five seconds count from creation, but the bubble is taken away only once the customer
    /// waits: after a 7.5 s walk it is still there on arrival and gone a frame later.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]   // arrives early: the bubble stays until 5 s after creation
    [InlineData(7.5f, false)] // arrives late: the bubble goes on its first waiting frame
    public void The_order_bubble_goes_five_seconds_after_creation_or_on_a_late_arrival(float walkSeconds, bool early)
    {
        using var g = CustomerPlay.EmptyFloor();
        var distance = Vector2.Distance(new Vector2(0f, 50f), PlaySceneLayout.TablePositions[1]);
        // Spawn starts customers at (0, 50), so this speed makes the walk to table 2 last
        // walkSeconds.
        var c = g.Spawn(Man, 2, "Teishoku", configure: copy => copy.GetComponent<Customer>()!.WalkSpeed = distance / walkSeconds);
        var created = g.Engine.Time.TimeSinceStart;
        var bubble = c.Transform.Find("hukidashi")!.GameObject;
        g.UntilWaiting(c);
        Assert.False(bubble.IsGone());
        if (early)
        {
            g.RunUntil(() => g.Engine.Time.TimeSinceStart - created >= 4.95f);
            Assert.False(bubble.IsGone());
            g.RunUntil(() => bubble.IsGone(), 0.2f, "bubble gone at 5 s");
            Assert.InRange(g.Engine.Time.TimeSinceStart - created, 4.99f, 5.05f);
        }
        else
        {
            g.Frame();
            Assert.True(bubble.IsGone());
        }
    }

    [Fact]
    public void A_first_dish_takes_the_bubble_away_at_once()
    {
        using var g = CustomerPlay.EmptyFloor();
        var c = g.Spawn(Man, 2, "Teishoku");
        g.UntilWaiting(c);
        var bubble = c.Transform.Find("hukidashi")!.GameObject;
        Assert.False(bubble.IsGone());
        g.PutTray(2, o => o.Set(kome: true, soup: true, cabbage: true, saraKatsu: true));
        // No patience is passed, so the gauge keeps the value it has drained to.
        g.Deliver(c);
        Assert.True(bubble.IsGone());
    }

    /// <summary>
    /// A timeout costs 0.05, but only if more than zero is left: 0.06 drops to 0.01, while 0.05 and
    /// 0.04 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.45f)]
    [InlineData(0.06f, 0.01f)]
    [InlineData(0.05f, 0.05f)] // would reach 0 exactly: left as it is
    [InlineData(0.04f, 0.04f)]
    [InlineData(0f, 0f)]
    public void A_timeout_while_walking_in_stops_the_customer_breaks_its_heart_and_costs_the_bar(float before, float after)
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frame();
        g.ResultBar().Value = before;
        var breaks = CustomerPlay.Sound.SE_Heartbreak!.OneShotCount;
        // The two halves of the patience last about a second together, which ends before the walk
        // to table 4 does. They must be set in configure, ahead of the gauge's creation step.
        var c = g.Spawn(Man, 4, "Teishoku", configure: CustomerPlay.Patience(0.5f, 0.5f));
        g.RunUntil(() => c.mCurrentStatus == Customer.STATUS.ANGRY, 3f, "angry");
        Assert.Equal("Sprites/Char/man_body_gekioko", c.BodySprite());
        Assert.NotNull(c.Transform.Find("OkoMotion(Clone)"));
        Assert.Equal(breaks + 1, CustomerPlay.Sound.SE_Heartbreak!.OneShotCount);
        Assert.Equal("HeartBreak", c.Transform.Find("HeartAnimation/heart")!.GameObject.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal(0f, c.PatienceSlider().Value);

        var stoppedAt = c.Transform.Position;
        Assert.NotEqual(PlaySceneLayout.TablePositions[3], stoppedAt.XY());
        g.Frames(30);
        Assert.Equal(stoppedAt, c.Transform.Position);
        // The cost isn't taken on turning angry, only once the heart-break is over and the
        // customer leaves.
        Assert.Equal(before, g.ResultBar().Value);

        g.RunUntil(() => c.mCurrentStatus == Customer.STATUS.EXITING, 3f, "heart-break over");
        Assert.Equal(after, g.ResultBar().Value, 1e-6f);
        g.RunUntil(() => c.GameObject.IsGone(), 10f, "gone");
    }

    /// <summary>
    /// The gauge runs during the walk too, so the 4 s count from the spawn. A cross customer still
    /// waits to be served; only the end of the second period makes it angry.
    /// </summary>
    [Fact]
    public void The_cross_face_comes_when_the_satisfied_time_is_over()
    {
        using var g = CustomerPlay.EmptyFloor();
        var c = g.Spawn(Man, 1, "Teishoku", configure: CustomerPlay.Patience(4f, 20f));
        g.Frame();
        Assert.Equal("Sprites/Char/man_body_smile", c.BodySprite());
        g.RunUntil(() => c.BodySprite() == "Sprites/Char/man_body_oko", 5f, "cross face");
        Assert.Equal(Customer.STATUS.WAITING, c.mCurrentStatus);
    }

    [Fact]
    public void A_full_bar_stays_full()
    {
        using var g = CustomerPlay.EmptyFloor();
        var c = g.Spawn(Man, 1, "Teishoku");
        g.UntilWaiting(c);
        // Grade 5 would bring the bar to 0.98 + 5 * 0.02 = 1.08; it must stop at 1.
        g.ResultBar().Value = 0.98f;
        g.PutTray(1, o => o.Set(kome: true, soup: true, cabbage: true, saraKatsu: true, condition: 2));
        g.Deliver(c, 0.8f);
        g.RunUntil(() => c.mCurrentStatus == Customer.STATUS.EXITING, 10f);
        Assert.Equal(5, c.EvalResult);
        Assert.Equal(1f, g.ResultBar().Value);
    }

    [Fact]
    public void The_boss_stands_right_of_his_table_and_wants_two_dishes()
    {
        using var g = CustomerPlay.EmptyFloor();
        var boss = g.Spawn(CustomerContent.Boss1Template, 3, "Katsudon4", stageIndex: 0.01f);
        var spot = PlaySceneLayout.TablePositions[2];
        // Spawn hands over the table's own position; the boss has already shifted it by 1.5 when
        // Spawn returns, before any frame.
        Assert.Equal(new Vector2(spot.X + 1.5f, spot.Y), boss.TablePosition);
        Assert.Equal(2, boss.OrderMenuCount);
        g.UntilWaiting(boss);
        Assert.Equal(boss.TablePosition, boss.Transform.Position.XY());

        g.PutTray(3, o => o.Set(kome: true, katsudon: true, condition: 2));
        g.Deliver(boss, 0.9f);
        Assert.True(boss.Gauge().ActiveSelf, "the gauge runs on between the dishes");
        g.RunUntil(() => boss.mCurrentStatus == Customer.STATUS.WAITING, 10f, "waiting for the second dish");
        Assert.Equal(5, boss.EvalResult);
        // Five times the boss's StageIndex of 0.01.
        Assert.Equal(0.05f, g.ResultBar().Value, 1e-6f);
        var p = boss.PatienceSlider().Value;
        g.Frames(30);
        Assert.True(boss.PatienceSlider().Value < p, "still draining");
        // The flag must be cleared after the first dish, or the second would count as delivered
        // before its tray is there.
        Assert.False(boss.isFoodDelivered);

        g.PutTray(3, o => o.Set(kome: true, katsudon: true, condition: 4));
        g.Deliver(boss, 0.9f);
        Assert.False(boss.Gauge().ActiveSelf);
        // EvalResult still holds the 5 of the first dish, so the wait is for EXITING. The second
        // dish, at condition 4, earns 2 and lifts the bar from 0.05 to 0.07.
        g.RunUntil(() => boss.mCurrentStatus == Customer.STATUS.EXITING, 10f, "leaving after the second rating");
        Assert.Equal(2, boss.EvalResult);
        Assert.Equal(0.07f, g.ResultBar().Value, 1e-6f);
    }

    [Fact]
    public void A_customer_without_an_arm_eats_all_the_same()
    {
        using var g = CustomerPlay.EmptyFloor();
        var c = g.Spawn(CustomerContent.WomanTemplate, 1, "KatsuCurry");
        // This template has no arm child, so eating must get by without one to show or hide.
        Assert.Null(c.Transform.Find("arm"));
        g.UntilWaiting(c);
        g.PutTray(1, o => o.Set(katsuCurry: true, condition: 2));
        g.Deliver(c, 0.7f);
        g.RunUntil(() => c.mCurrentStatus == Customer.STATUS.EXITING, 10f);
        Assert.Equal(5, c.EvalResult);
        Assert.Equal("Sprites/Char/woman_body_smile", c.BodySprite());
    }

    [Fact]
    public void Unknown_messages_change_nothing_and_a_pause_holds_everything()
    {
        using var g = CustomerPlay.EmptyFloor();
        var c = g.Spawn(Man, 2, "Teishoku");
        g.Frames(10);
        c.OnEvent("OnSomethingElse");
        Assert.Equal(Customer.STATUS.WALK_TO_TABLE, c.mCurrentStatus);
        var at = c.Transform.Position;
        var p = c.PatienceSlider().Value;
        // Frames still run at a time scale of 0, but both the walk and the gauge must stand still,
        // and the walk goes on with the first frame after.
        g.Engine.Time.TimeScale = 0f;
        g.Frames(60);
        Assert.Equal(at, c.Transform.Position);
        Assert.Equal(p, c.PatienceSlider().Value);
        g.Engine.Time.TimeScale = 1f;
        g.Frame();
        Assert.NotEqual(at, c.Transform.Position);
    }

    [Fact]
    public void A_dish_brought_while_it_walks_waits_for_the_customer_to_arrive()
    {
        using var g = CustomerPlay.EmptyFloor();
        var c = g.Spawn(Man, 2, "Teishoku");
        g.Frames(5);
        // Set by hand, without a tray, to show that the flag neither interrupts the walk nor gets
        // lost: the tray comes later and eating starts on arrival.
        c.isFoodDelivered = true;
        g.Frames(5);
        Assert.Equal(Customer.STATUS.WALK_TO_TABLE, c.mCurrentStatus);
        g.PutTray(2, o => o.Set(kome: true, soup: true, cabbage: true, saraKatsu: true));
        g.RunUntil(() => c.mCurrentStatus == Customer.STATUS.EATING, 10f);
    }
}
