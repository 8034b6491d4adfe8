using System.Numerics;
using CutletDiner.Platform;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Tests.Kitchen;

[Collection("Serial")]
public class PotTests
{
    private static string? Bubbles(TestGame g) => g.Get<Animator>("nabe_oil_bukubuku").CurrentStateName;

    private static string? Bottom(TestGame g) => g.SpriteOf("nabe_oil_bottom");

    [Fact]
    public void The_pot_bubbles_while_a_cutlet_fries_in_it_and_calms_when_it_is_lifted_out()
    {
        using var g = new TestGame();
        g.Frames(2);
        Assert.Equal("Idle", Bubbles(g));
        Assert.Null(Bottom(g));

        // A coated cutlet passing over the pot does not make it bubble.
        var c = g.BreadToPanko();
        g.Press(c.Pos()).MoveTo(KitchenPlay.Under(L.NabeOilPosition) + new Vector2(0.5f, 0f), 6).Frames(3);
        Assert.Null(Bottom(g));
        Assert.Equal("Idle", Bubbles(g));
        g.Pointer.MoveWorld(KitchenPlay.Under(L.NabeOilPosition));
        g.Frame().Release();
        Assert.Equal(Butaniku.STATUS.FRYING, c.CurrentStatus);

        g.Frames(3);
        Assert.Equal("Bukubuku", Bubbles(g));
        Assert.Equal("Sprites/nabe_oil_bottom", Bottom(g));
        // The bubbles are drawn from frames that change as the oil bubbles.
        var seen = new HashSet<string?>();
        for (var i = 0; i < 40; i++) { g.Frame(); seen.Add(g.SpriteOf("nabe_oil_bukubuku")); }
        Assert.True(seen.Count >= 3, string.Join(",", seen));

        // Held away from the pot the oil calms down; dropped back it bubbles again.
        g.Press(c.Pos()).MoveTo(4f, 4f, 4).Frames(2);
        Assert.Equal("Idle", Bubbles(g));
        Assert.Null(Bottom(g));
        Assert.Null(g.SpriteOf("nabe_oil_bukubuku"));
        g.Release().Frames(2);
        Assert.Equal("Bukubuku", Bubbles(g));

        // Paused, the pot keeps its look.
        g.Engine.Time.TimeScale = 0f;
        g.Frames(5);
        Assert.Equal("Sprites/nabe_oil_bottom", Bottom(g));
        Assert.Equal("Bukubuku", Bubbles(g));
        g.Engine.Time.TimeScale = 1f;
    }
}
