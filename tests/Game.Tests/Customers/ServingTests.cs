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
        g.DropOnTray(L.SaraStackPosition);
        g.FryAndServeToTray(2f);
        var tray = g.Tray();
        Assert.True(tray.IsReady);
        return tray;
    }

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

        g.Press(L.ObonPosition).MoveTo(CarryOnto(L.TablePositions[1]), 12);
        Assert.Equal(Customer.STATUS.EATING, c.mCurrentStatus);

        var delivered = Assert.Single(DeliveredTrays(g));
        Assert.Equal("Obon(Clone)", delivered.GameObject.Name);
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
        g.RunUntil(() => c.EvalResult != 0, 10f);
        Assert.InRange(c.EvalResult, 1, 5);
        Assert.Equal(1, c.EvalResult); // a plate with a cutlet alone is not the set meal
        Assert.True(delivered.GameObject.IsGone());
    }

    [Fact]
    public void Only_a_tray_with_a_cutlet_serves_and_it_serves_at_rest_too()
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frames(2);
        var c = WaitingAt(g, 1, L.ObonPosition);
        g.DropOnTray(L.SaraStackPosition);
        g.Frames(10);
        Assert.Equal(Customer.STATUS.WAITING, c.mCurrentStatus);
        Assert.Empty(DeliveredTrays(g));

        g.FryAndServeToTray(2f);
        Assert.Equal(Customer.STATUS.EATING, c.mCurrentStatus);
        KitchenPlay.Near(L.TablePositions[0], Assert.Single(DeliveredTrays(g)).Pos());
    }

    [Fact]
    public void A_flicked_tray_glides_past_a_customer_who_is_eating()
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frames(2);
        var spot = L.ObonPosition + new Vector2(0f, 12f);
        var c = WaitingAt(g, 3, spot);
        g.PutTray(3, o => o.Set(kome: true, soup: true, cabbage: true, saraKatsu: true));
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
        for (var i = 0; i < 600 && tray.IsThrowing; i++)
        {
            g.Frame();
            touched |= body.IsTouching(box);
        }
        Assert.True(touched, "the tray passed over the customer");
        Assert.True(tray.IsReady);
        Assert.True(tray.hasSaraKatsu);
        Assert.False(c.isFoodDelivered);
        Assert.DoesNotContain(DeliveredTrays(g), t => t.GameObject.Name == "Obon(Clone)");
    }

    [Fact]
    public void Of_two_waiting_customers_touched_at_once_only_the_first_found_is_served()
    {
        using var g = CustomerPlay.EmptyFloor();
        g.Frames(2);
        var spot = L.TablePositions[2];
        var first = WaitingAt(g, 3, spot);
        var second = WaitingAt(g, 4, spot + new Vector2(0.4f, 0f));
        ReadyTray(g);
        g.Press(L.ObonPosition).MoveTo(CarryOnto(spot), 12);

        Assert.Equal(Customer.STATUS.EATING, first.mCurrentStatus);
        Assert.Equal(Customer.STATUS.WAITING, second.mCurrentStatus);
        Assert.False(second.isFoodDelivered);
        Assert.Equal(3, Assert.Single(DeliveredTrays(g)).TableNumber);
        g.Release();
    }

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
            cu.ReservedTableNumber = table;
            cu.TablePosition = spot;
            cu.WalkSpeed = 400f;
        });
        g.UntilWaiting(c);
        var tray = ReadyTray(g);
        g.Press(L.ObonPosition);
        Vector2 servedAt = default;
        var pointer = CarryOnto(spot);
        var from = g.Engine.Input.PointerWorld;
        for (var i = 1; i <= 12 && DeliveredTrays(g).Count == 0; i++)
        {
            var p = Vector2.Lerp(from, pointer, i / 12f);
            servedAt = p + new Vector2(0f, L.CarryHeight);
            g.Pointer.MoveWorld(p);
            g.Frame();
        }
        var delivered = Assert.Single(DeliveredTrays(g));
        Assert.Equal(table, delivered.TableNumber);
        KitchenPlay.Near(servedAt, delivered.Pos());
        Assert.False(tray.IsReady);
        g.Release();
    }
}
