using CutletDiner.Platform;

namespace CutletDiner.Tests.Customers;

/// <summary>The customers' walks agree with the dining room: they cross the far side of the
/// room only through its open front, between the door posts, on the way in and on the way out.</summary>
[Collection("Serial")]
public sealed class DiningPathTests
{
    [Theory]
    [InlineData(CustomerContent.ManTemplate)]
    [InlineData(CustomerContent.WomanTemplate)]
    [InlineData(CustomerContent.OjisanTemplate)]
    [InlineData(CustomerContent.Boss1Template)]
    public void Every_kind_walks_in_and_out_through_the_open_front_at_every_table(string template)
    {
        for (var table = 1; table <= 4; table++)
        {
            using var g = CustomerPlay.EmptyFloor();
            // Short patience, so the customer turns angry at its table and walks off.
            var c = g.Spawn(template, table, "Teishoku", configure: CustomerPlay.Patience(8f, 2f));
            var sawTable = false;
            var left = false;
            for (var i = 0; i < 60 * 40 && !left; i++)
            {
                g.Frame();
                if (!c.GameObject.IsAlive || g.Engine.Find(c.GameObject.Name) is null) { left = true; break; }
                var p = c.Transform.Position;
                if (p.X == c.TablePosition.X && p.Y == c.TablePosition.Y) sawTable = true;
                // Between the top of the view and the sill the feet are in the doorway.
                if (p.Y > PlaySceneLayout.EntranceSillY && p.Y < PlaySceneLayout.ViewHeight)
                    Assert.InRange(p.X, PlaySceneLayout.EntranceLeft, PlaySceneLayout.EntranceRight);
            }
            Assert.True(sawTable, $"table {table}: never reached its table");
            Assert.True(left, $"table {table}: never left");
        }
    }
}
