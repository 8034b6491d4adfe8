using CutletDiner.Platform;

namespace CutletDiner.Tests.Customers;

[Collection("Serial")]
public class CustomerControllerTests
{
    /// <summary>Remembers every draw the game makes.</summary>
    private sealed class RecordingRandom(int seed) : GameRandom(seed)
    {
        public readonly List<(long Frame, int Min, int Max, int Value)> Draws = new();
        public Engine? Engine;

        public override int Range(int minInclusive, int maxInclusive)
        {
            var v = base.Range(minInclusive, maxInclusive);
            Draws.Add((Engine?.Time.FrameCount ?? 0, minInclusive, maxInclusive, v));
            return v;
        }
    }

    private sealed record Arrival(float Time, Customer Customer, int[] TablesHeld);

    /// <summary>Runs the play and notes each customer on the frame it appears.</summary>
    private static List<Arrival> Watch(TestGame g, float seconds)
    {
        var seen = new HashSet<Customer>();
        var arrivals = new List<Arrival>();
        for (var i = 0; i < (int)(seconds * 60f); i++)
        {
            g.Frame();
            var present = g.Customers();
            foreach (var c in present)
            {
                if (!seen.Add(c)) continue;
                arrivals.Add(new Arrival(g.Engine.Time.TimeSinceStart, c, present.Where(o => o != c).Select(o => o.ReservedTableNumber).ToArray()));
            }
        }
        return arrivals;
    }

    [Fact]
    public void Stage_one_brings_ten_men_for_the_set_meal_on_time_at_free_tables()
    {
        using var g = CustomerPlay.Stage(1);
        var arrivals = Watch(g, 165f);
        var times = new[] { 0f, 18f, 36f, 54f, 72f, 90f, 108f, 126f, 142f, 160f };
        Assert.Equal(times.Length, arrivals.Count);
        for (var i = 0; i < times.Length; i++)
        {
            var a = arrivals[i];
            // Due when its time is reached: on the first frame at or past it.
            Assert.InRange(a.Time, times[i], times[i] + 1f / 60f + 1e-3f);
            Assert.Equal(CustomerController.CharType.Man, a.Customer.CharacterType);
            Assert.IsType<Man>(a.Customer);
            Assert.Equal("Teishoku", a.Customer.OrderMenu);
            Assert.Equal(0.02f, a.Customer.StageIndex);
            Assert.InRange(a.Customer.ReservedTableNumber, 1, 4);
            Assert.DoesNotContain(a.Customer.ReservedTableNumber, a.TablesHeld);
            Assert.Equal(PlaySceneLayout.TablePositions[a.Customer.ReservedTableNumber - 1], a.Customer.TablePosition);
        }
    }

    [Fact]
    public void Once_customers_come_and_go_an_arrival_allocates_nothing_in_its_frame()
    {
        // Stage 8 brings three kinds at random; nobody is served, so the tables fill, customers
        // leave angry and more come. One of each kind is made while the play loads and each
        // arrival's replacement in the frames after it; the first customers' boxes are new to
        // the physics world (and grow its lists), later ones take those of customers who left.
        using var g = CustomerPlay.Stage(8);
        var seen = new HashSet<Customer>();
        var arrivals = new List<(long Frame, string Kind, long Bytes)>();
        long firstDeparture = -1;
        for (var i = 0; i < 175 * 60; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            g.Engine.Step(1f / 60f);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var present = g.Customers();
            if (firstDeparture < 0 && seen.Any(c => !present.Contains(c))) firstDeparture = g.Engine.Time.FrameCount;
            foreach (var c in present)
                if (seen.Add(c) && firstDeparture >= 0) arrivals.Add((g.Engine.Time.FrameCount, c.CharacterType.ToString(), bytes));
        }
        Assert.True(arrivals.Count >= 6, $"only {arrivals.Count} arrivals after the first customer left (frame {firstDeparture})");
        Assert.Equal(3, arrivals.Select(a => a.Kind).Distinct().Count());
        Assert.All(arrivals, a => Assert.True(a.Bytes == 0, $"the {a.Kind} arriving in frame {a.Frame} allocated {a.Bytes} B"));
    }

    [Fact]
    public void The_first_customer_comes_on_the_first_frame_from_above_the_screen()
    {
        using var g = CustomerPlay.Stage(1);
        g.Frame();
        var c = Assert.Single(g.Customers());
        Assert.Equal("Man(Clone)", c.GameObject.Name);
        Assert.Equal("Customer", c.GameObject.Tag);
        Assert.Equal(1f / 60f * c.WalkSpeed, 50f - c.Transform.Position.Y, 0.5f);
    }

    [Fact]
    public void A_held_table_is_drawn_again()
    {
        using var g = CustomerPlay.Stage(7);
        g.Engine.Random.Script(3, 50);
        g.Frame();
        Assert.Equal(3, Assert.Single(g.Customers()).ReservedTableNumber);
        g.Engine.Random.Script(3, 3, 1, 50);
        g.RunUntil(() => g.Customers().Count == 2, 12f);
        Assert.Equal(0, g.Engine.Random.ScriptedRemaining);
        Assert.Equal(1, g.Customers()[1].ReservedTableNumber);
    }

    [Theory]
    [InlineData(1, "Man", "Teishoku")]
    [InlineData(33, "Man", "Teishoku")]
    [InlineData(34, "Ojisan", "Katsudon")]
    [InlineData(66, "Ojisan", "Katsudon")]
    [InlineData(67, "Woman", "KatsuCurry")]
    [InlineData(99, "Woman", "KatsuCurry")]
    public void Mixed_stages_draw_the_kind_from_one_to_ninety_nine(int r, string kind, string menu)
    {
        foreach (var stage in new[] { 7, 8 })
        {
            var random = new RecordingRandom(5);
            using var g = CustomerPlay.Stage(stage, beforeStart: e => { e.Random = random; random.Engine = e; });
            random.Script(2, r);
            g.Frame();
            var c = Assert.Single(g.Customers());
            Assert.Equal(kind, c.GetType().Name);
            Assert.Equal(Enum.Parse<CustomerController.CharType>(kind), c.CharacterType);
            Assert.Equal(menu, c.OrderMenu);
            Assert.Equal(2, c.ReservedTableNumber);
            Assert.Equal(new[] { (1, 4), (1, 99) }, random.Draws.Select(d => (d.Min, d.Max)));
        }
    }

    [Fact]
    public void Stage_eight_brings_its_boss_at_120_seconds_without_a_kind_draw()
    {
        var random = new RecordingRandom(11);
        using var g = CustomerPlay.Stage(8, beforeStart: e => { e.Random = random; random.Engine = e; });
        Customer? boss = null;
        // Nobody serves here: the others are sent away as they come, so that a table is free when
        // the boss is due whatever their patience (this is about his entry, not about the queue).
        g.RunUntil(() =>
        {
            foreach (var c in g.Customers())
                if (c is not Boss1) g.Engine.Destroy(c.GameObject);
            return (boss = g.Customers().FirstOrDefault(c => c is Boss1)) is not null;
        }, 200f, "the boss");
        Assert.True(g.Engine.Time.TimeSinceStart >= 120f);
        Assert.Equal("Boss1(Clone)", boss!.GameObject.Name);
        Assert.Equal(CustomerController.CharType.Boss1, boss.CharacterType);
        Assert.Equal("Katsudon4", boss.OrderMenu);
        var frame = g.Engine.Time.FrameCount;
        var drawsThatFrame = random.Draws.Where(d => d.Frame == frame).ToList();
        Assert.NotEmpty(drawsThatFrame);
        Assert.All(drawsThatFrame, d => Assert.Equal((1, 4), (d.Min, d.Max)));
    }

    [Fact]
    public void With_four_present_the_due_entry_waits_and_overdue_ones_come_a_frame_apart()
    {
        using var g = CustomerPlay.Stage(4);
        // Stage 4 brings customers at 0, 5, 15 and 20 s; the one at 30 s finds four present.
        g.RunUntil(() => g.Engine.Time.TimeSinceStart >= 36f, 40f);
        var present = g.Customers();
        Assert.Equal(4, present.Count);
        Assert.Equal(new[] { 1, 2, 3, 4 }, present.Select(c => c.ReservedTableNumber).Order());

        // Two leave at once; the entries of 30 s and 35 s then come on consecutive frames.
        var leaving = new[] { present[0], present[2] };
        foreach (var c in leaving) g.Engine.Destroy(c.GameObject);
        g.Frame();
        Assert.Equal(2, g.Customers().Count);
        g.Frame();
        Assert.Equal(3, g.Customers().Count);
        Assert.Contains(g.Customers()[^1].ReservedTableNumber, leaving.Select(c => c.ReservedTableNumber));
        g.Frame();
        Assert.Equal(4, g.Customers().Count);
        g.Frame();
        Assert.Equal(4, g.Customers().Count);
        Assert.Equal(new[] { 1, 2, 3, 4 }, g.Customers().Select(c => c.ReservedTableNumber).Order());
    }

    [Fact]
    public void Entries_that_fall_due_together_come_on_consecutive_frames()
    {
        using var g = CustomerPlay.Stage(4);
        g.Engine.Time.MaxDeltaTime = 20f;
        g.Frame();
        Assert.Single(g.Customers());
        g.Frame(16f); // 5 s and 15 s are both due now
        Assert.Equal(2, g.Customers().Count);
        g.Frame();
        Assert.Equal(3, g.Customers().Count);
        g.Frame();
        Assert.Equal(3, g.Customers().Count);
    }

    [Fact]
    public void A_paused_play_counts_no_time_and_brings_nobody()
    {
        using var g = CustomerPlay.Stage(1);
        g.Engine.Time.TimeScale = 0f;
        g.Frames(120);
        Assert.Empty(g.Customers());
        g.Engine.Time.TimeScale = 1f;
        g.Frame();
        Assert.Single(g.Customers());
        g.Frames(60 * 17 - 30);
        g.Engine.Time.TimeScale = 0f;
        g.Frames(60 * 10);
        Assert.Single(g.Customers());
        g.Engine.Time.TimeScale = 1f;
        g.RunUntil(() => g.Customers().Count == 2, 2f, "the second customer");
        Assert.InRange(g.Engine.Time.TimeSinceStart, 18f, 18f + 1.5f / 60f);
    }

    [Fact]
    public void Every_tagged_object_takes_a_place_but_only_customers_hold_tables()
    {
        using var g = CustomerPlay.Stage(1);
        static List<Customer> Present(TestGame g) => g.Customers().OfType<Customer>().ToList();
        // Three tagged stand-ins without a customer component: the first customer still comes,
        // at any table, since they hold none.
        var standIns = Enumerable.Range(0, 3).Select(_ => g.Engine.Spawn(new GameObject("stand-in") { Tag = "Customer" })).ToList();
        g.Frame();
        var first = Assert.Single(Present(g));
        Assert.InRange(first.ReservedTableNumber, 1, 4);

        // With them and the one customer, four are present: the entry of 18 s waits.
        g.Wait(20f);
        Assert.Single(Present(g));

        // One stand-in goes: the oldest waiting entry comes on the next frame.
        g.Engine.Destroy(standIns[0]);
        g.Frame().Frame();
        Assert.Equal(2, Present(g).Count);
        var tables = Present(g).Select(c => c.ReservedTableNumber).ToList();
        Assert.Equal(tables.Count, tables.Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Without_a_stage_nobody_comes_and_the_scene_runs_on(int stage)
    {
        using var g = CustomerPlay.Stage(stage);
        g.Frames(60);
        Assert.Empty(g.Customers());
        Assert.Equal("179", g.Get<CutletDiner.Platform.UIText>("RemainingTimeText").Text);
    }
}
