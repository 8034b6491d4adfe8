/*
 * Checks how a tray from the kitchen reaches a waiting customer: carried, flicked, thrown or
 * simply lying where the customer stands. A test puts customers in place with WaitingAt, loads the
 * tray with ReadyTray, moves the pointer and then looks at the customer's status and at
 * DeliveredTrays. Serving turns the customer from WAITING to EATING, leaves a small copy of the
 * tray in the dining room and sends the kitchen tray home empty. The order matters: the customer
 * must be waiting and the tray ready before the pointer moves, or the pass over the customer
 * proves nothing.
 */
using System.Numerics;
using CutletDiner.Platform;
using CutletDiner.Tests.Kitchen;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Tests.Customers;

[Collection("Serial")]
public class ServingTests
{
    /// <summary>A customer that hurries to <paramref name="at"/> and waits there.</summary>
    private static Customer WaitingAt(TestGame g, int table, Vector2 at)
    {
        // The changes are made on the copy before it starts walking. The table number stays as
        // given even when the customer stands elsewhere, so tests can tell the two apart.
        var c = g.Spawn(CustomerContent.ManTemplate, table, "Teishoku", configure: copy =>
        {
            var cu = copy.GetComponent<Customer>()!;
            cu.TablePosition = at;
            cu.WalkSpeed = 400f;
        });
        g.UntilWaiting(c);
        return c;
    }

    /// <summary>A plate with a cutlet fried just right on the kitchen tray.</summary>
    private static Obon ReadyTray(TestGame g)
    {
        // The plate goes on first, then the cutlet. The IsReady check makes a failed setup stop
        // here and not look like a failed serving.
        g.DropOnTray(L.SaraStackPosition);
        g.FryAndServeToTray(2f);
        var tray = g.Tray();
        Assert.True(tray.IsReady);
        return tray;
    }

    /// <summary>
    /// Kitchen tray and served copies share the tag; isDisabled tells them apart, as the kitchen
    /// tray keeps it false. Copies already taken away are left out.
    /// </summary>
    private static List<Obon> DeliveredTrays(TestGame g) =>
        g.Engine.FindAllWithTag("Obon").Select(o => o.GetComponent<Obon>()!).Where(o => o.isDisabled && !o.GameObject.IsGone()).ToList();

    /// <summary>The pointer under which the carried tray covers <paramref name="spot"/>.</summary>
    private static Vector2 CarryOnto(Vector2 spot) => KitchenPlay.Under(spot + new Vector2(0f, 1f));

    [Fact]
    public void A_carried_tray_serves_a_waiting_customer_and_leaves_a_small_copy_at_its_table()
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frames(2);
        var c = WaitingAt(g, 2, L.TablePositions[1]);
        var tray = ReadyTray(g);

        // The pointer is still held down when the status is checked, so serving does not wait for
        // the release.
        g.Press(L.ObonPosition).MoveTo(CarryOnto(L.TablePositions[1]), 12);
        Assert.Equal(Customer.STATUS.EATING, c.mCurrentStatus);

        var delivered = Assert.Single(DeliveredTrays(g));
        Assert.Equal("Obon(Clone)", delivered.GameObject.Name);
        // Table numbers start at 1 and positions at index 0, so table 2 is TablePositions[1].
        Assert.Equal(2, delivered.TableNumber);
        Assert.Equal(new Vector3(0.3f, 0.3f, 1f), delivered.Transform.LocalScale);
        KitchenPlay.Near(L.TablePositions[1], delivered.Pos());
        Assert.True(delivered.hasSaraKatsu);
        Assert.Equal(2, delivered.ButanikuFriedCondition);
        Assert.NotNull(delivered.Transform.Find("sara")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.NotNull(delivered.Transform.Find("tonkatsu")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite);

        // The kitchen tray is empty and home again, its last cutlet's doneness kept.
        Assert.False(tray.IsReady);
        Assert.False(tray.hasSaraKatsu);
        Assert.False(tray.isDisabled);
        Assert.Equal(2, tray.ButanikuFriedCondition);
        Assert.Equal(Vector3.One, tray.Transform.LocalScale);
        KitchenPlay.Near(L.ObonPosition, tray.Pos());
        Assert.Null(g.Find("sara").GetComponent<SpriteRenderer>()!.Sprite);

        // The meal is rated from the delivered tray, which the customer then takes away.
        g.Release();
        // EvalResult is 0 until the meal is rated; ratings run from 1 to 5.
        g.RunUntil(() => c.EvalResult != 0, 10f);
        Assert.InRange(c.EvalResult, 1, 5);
        Assert.Equal(1, c.EvalResult); // a plate with a cutlet alone is not the set meal
        Assert.True(delivered.GameObject.IsGone());
    }

    /// <summary>The carried tray's way when the pointer goes <paramref name="units"/> from the
    /// tray's home toward table <paramref name="table"/> in <paramref name="frames"/> frames.</summary>
    private static Vector2 FlickToward(int table, float units) =>
        L.ObonPosition + units * Vector2.Normalize(L.TablePositions[table - 1] - (L.ObonPosition + new Vector2(0f, L.CarryHeight)));

    [Fact]
    public void The_fastest_flick_across_a_table_serves_its_customer_though_no_frame_finds_the_tray_on_it()
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frames(2);
        // Stands at the next table to show that the sweep serves only the customer on the tray's
        // way.
        var neighbour = WaitingAt(g, 2, L.TablePositions[1]);
        var c = WaitingAt(g, 3, L.TablePositions[2]);
        var tray = ReadyTray(g);
        var box = c.GetComponent<BoxCollider2D>()!;
        var body = tray.GetComponent<RigidBody2D>()!;

        // 16 units in two frames, as fast as a hand flicks a mouse: the carried tray leaps from
        // short of the customer to beyond it, touching it in no frame.
        g.Press(L.ObonPosition);
        var touchedInAFrame = false;
        for (var i = 1; i <= 2 && c.mCurrentStatus == Customer.STATUS.WAITING; i++)
        {
            // The pointer is at 8 and then 16 units. The tray rides CarryHeight above it, so
            // FlickToward takes its direction from that raised point, which makes the tray and not
            // the pointer cross the table.
            g.MoveTo(FlickToward(3, 8f * i));
            // Gathers contact over the frames. It has to stay false, which leaves the path between
            // two frames as the only way to have met the customer.
            touchedInAFrame |= body.IsTouching(box);
        }
        g.Release().Frames(2);

        Assert.False(touchedInAFrame, "the tray stood on the customer in a frame");
        Assert.Equal(Customer.STATUS.EATING, c.mCurrentStatus);
        Assert.Equal(Customer.STATUS.WAITING, neighbour.mCurrentStatus);
        Assert.Equal(3, Assert.Single(DeliveredTrays(g)).TableNumber);
        Assert.False(tray.IsReady);
        KitchenPlay.Near(L.ObonPosition, tray.Pos());
    }

    [Fact]
    public void A_thrown_tray_serves_a_customer_it_flies_through_within_one_step()
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frames(2);
        var c = WaitingAt(g, 3, L.TablePositions[2]);
        var tray = ReadyTray(g);
        var body = tray.GetComponent<RigidBody2D>()!;

        // A short flick in the kitchen, then the glide is made so fast that one physics step
        // carries the tray from below the customer to above it.
        g.Press(L.ObonPosition).MoveTo(FlickToward(3, 1f), 3).Release();
        // The speed set below counts only for a tray in flight, so the release must have started a
        // throw.
        Assert.True(tray.IsThrowing);
        var way = L.TablePositions[2] - tray.Pos();
        // At 60 steps a second this is twice the remaining way per step: a tray 5 units short
        // would end 5 units beyond.
        body.Velocity = way * 2f * 60f;
        g.Frames(3);

        Assert.Equal(Customer.STATUS.EATING, c.mCurrentStatus);
        Assert.Equal(3, Assert.Single(DeliveredTrays(g)).TableNumber);
    }

    [Fact]
    public void A_delivered_tray_lies_still_when_a_thrown_tray_flies_across_it()
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frames(2);
        var c = WaitingAt(g, 3, L.TablePositions[2]);
        ReadyTray(g);
        // Served in flight, while the kitchen tray was solid.
        g.Press(L.ObonPosition).MoveTo(FlickToward(3, 3f), 3).Release();
        g.RunUntil(() => c.mCurrentStatus == Customer.STATUS.EATING, 5f, "served by the glide");
        var delivered = Assert.Single(DeliveredTrays(g));
        // Noted before the second body flies, and compared exactly at the end, so even a slight
        // push would fail the test.
        var at = delivered.Pos();
        // The box sits on the child "obon", while the rigid body is on the tray itself.
        var deliveredBox = delivered.Transform.Find("obon")!.GameObject.GetComponent<BoxCollider2D>()!;
        Assert.True(deliveredBox.IsTrigger, "the delivered tray's box pushes nothing");
        Assert.Equal(RigidBodyType.Static, delivered.GetComponent<RigidBody2D>()!.BodyType);

        // A solid, heavy body thrown straight across it, as a second tray would be.
        var thrown = new GameObject("Thrown");
        thrown.Transform.Position = new Vector3(at - new Vector2(0f, 4f), 0f);
        var body = thrown.AddComponent<RigidBody2D>();
        body.Mass = 5f;
        thrown.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        g.Engine.Spawn(thrown);
        // 120 units a second is 2 units a frame. From 4 units below, the body is on the tray after
        // two frames, so a frame does see the contact, and after six it would be 8 units above if
        // nothing slowed it.
        body.Velocity = new Vector2(0f, 120f);
        var crossed = false;
        for (var i = 0; i < 6; i++)
        {
            g.Frame();
            crossed |= body.IsTouching(deliveredBox);
        }
        Assert.True(crossed, "the thrown body flew across the delivered tray");
        Assert.True(thrown.Transform.Position.Y > at.Y + 2f, "and went on past it");
        Assert.Equal(at, delivered.Pos());
        Assert.Equal(Vector2.Zero, delivered.GetComponent<RigidBody2D>()!.Velocity);
    }

    [Fact]
    public void Only_a_tray_with_a_cutlet_serves_and_it_serves_at_rest_too()
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frames(2);
        // The customer waits right at the tray's home, so tray and customer touch without any
        // carrying.
        var c = WaitingAt(g, 1, L.ObonPosition);
        g.DropOnTray(L.SaraStackPosition);
        // Ten frames of contact with only a plate on the tray: touching alone does not serve.
        g.Frames(10);
        Assert.Equal(Customer.STATUS.WAITING, c.mCurrentStatus);
        Assert.Empty(DeliveredTrays(g));

        g.FryAndServeToTray(2f);
        Assert.Equal(Customer.STATUS.EATING, c.mCurrentStatus);
        // The copy lies at table 1 although the customer stands in the kitchen, so the table
        // number decides the place.
        KitchenPlay.Near(L.TablePositions[0], Assert.Single(DeliveredTrays(g)).Pos());
    }

    [Fact]
    public void A_flicked_tray_glides_past_a_customer_who_is_eating()
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frames(2);
        // Far enough up that the carried tray, raised by 3 units below, does not reach the
        // customer and only the glide does.
        var spot = L.ObonPosition + new Vector2(0f, 12f);
        var c = WaitingAt(g, 3, spot);
        g.PutTray(3, o => o.Set(kome: true, soup: true, cabbage: true, saraKatsu: true));
        // The customer already has its meal from the tray put at table 3, so it is no longer
        // waiting when the kitchen tray comes by.
        g.Deliver(c);
        Assert.Equal(Customer.STATUS.EATING, c.mCurrentStatus);

        var tray = ReadyTray(g);
        var box = c.GetComponent<BoxCollider2D>()!;
        var body = tray.GetComponent<RigidBody2D>()!;
        g.Press(L.ObonPosition).MoveTo(L.ObonPosition + new Vector2(0f, 3f), 6);
        Assert.False(body.IsTouching(box), "not touched while carried");
        g.Release();
        Assert.True(tray.IsThrowing);
        var touched = false;
        // Ends when the tray stops flying, or after 600 frames, which is 10 s.
        for (var i = 0; i < 600 && tray.IsThrowing; i++)
        {
            g.Frame();
            touched |= body.IsTouching(box);
        }
        // Without this contact the checks below would pass for a tray that merely missed.
        Assert.True(touched, "the tray passed over the customer");
        Assert.True(tray.IsReady);
        Assert.True(tray.hasSaraKatsu);
        Assert.False(c.isFoodDelivered);
        // Only the name of a served copy is ruled out, because the meal put on the table
        // beforehand may be in the list too.
        Assert.DoesNotContain(DeliveredTrays(g), t => t.GameObject.Name == "Obon(Clone)");
    }

    [Fact]
    public void Of_two_waiting_customers_touched_at_once_only_the_first_found_is_served()
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frames(2);
        var spot = L.TablePositions[2];
        var first = WaitingAt(g, 3, spot);
        // Only 0.4 units to the side, so the tray covers both customers at once.
        var second = WaitingAt(g, 4, spot + new Vector2(0.4f, 0f));
        ReadyTray(g);
        g.Press(L.ObonPosition).MoveTo(CarryOnto(spot), 12);

        Assert.Equal(Customer.STATUS.EATING, first.mCurrentStatus);
        Assert.Equal(Customer.STATUS.WAITING, second.mCurrentStatus);
        Assert.False(second.isFoodDelivered);
        // The first serving empties the tray, and an empty tray serves nobody, so one delivery
        // remains.
        Assert.Equal(3, Assert.Single(DeliveredTrays(g)).TableNumber);
        g.Release();
    }

    /// <summary>
    /// 0 and 5 lie just outside the tables 1 to 4.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_customer_without_a_real_table_gets_the_tray_where_it_was_served(int table)
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frames(2);
        var spot = L.TablePositions[1];
        var c = g.Spawn(CustomerContent.ManTemplate, 1, "Teishoku", configure: copy =>
        {
            var cu = copy.GetComponent<Customer>()!;
            // Replaces the valid table 1 of the spawn before the customer starts, while its spot
            // stays a real one.
            cu.ReservedTableNumber = table;
            cu.TablePosition = spot;
            cu.WalkSpeed = 400f;
        });
        g.UntilWaiting(c);
        var tray = ReadyTray(g);
        g.Press(L.ObonPosition);
        Vector2 servedAt = default;
        var pointer = CarryOnto(spot);
        // Read after the press, so the way starts where the tray was picked up.
        var from = g.Engine.Input.PointerWorld;
        // Moves by hand, one twelfth of the way per frame, and stops on the frame that delivers.
        // That leaves servedAt at the tray's place in that very frame; a full move would run on
        // past it.
        for (var i = 1; i <= 12 && DeliveredTrays(g).Count == 0; i++)
        {
            var p = Vector2.Lerp(from, pointer, i / 12f);
            servedAt = p + new Vector2(0f, L.CarryHeight);
            g.Pointer.MoveWorld(p);
            g.Frame();
        }
        var delivered = Assert.Single(DeliveredTrays(g));
        // The copy keeps the odd number as it is; only its place falls back to where the tray was.
        Assert.Equal(table, delivered.TableNumber);
        KitchenPlay.Near(servedAt, delivered.Pos());
        Assert.False(tray.IsReady);
        g.Release();
    }
}
