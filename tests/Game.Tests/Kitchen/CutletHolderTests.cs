using CutletDiner.Platform;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Tests.Kitchen;

/// <summary>A cutlet comes out of the box under an empty holder of its own; the holder goes with
/// the cutlet, however the cutlet goes, so nothing piles up over a play.</summary>
[Collection("Serial")]
public class CutletHolderTests
{
    private static int Holders(TestGame g) => g.Engine.Objects.Count(o => o.Name == "Butaniku(Clone)" && !o.IsDestroying);

    [Fact]
    public void Cutlets_dropped_back_leave_no_empty_holders_behind()
    {
        using var g = new TestGame();
        g.Frames(2);
        var before = g.Engine.Objects.Count;
        for (var i = 0; i < 40; i++) g.TakeCutletTo(new System.Numerics.Vector2(12f, 20f));
        g.Frames(2);
        Assert.Equal(0, Holders(g));
        Assert.Empty(g.Cutlets());
        Assert.True(g.Engine.Objects.Count <= before, $"{g.Engine.Objects.Count} objects after, {before} before");
    }

    [Fact]
    public void A_cutlet_taken_by_the_tray_takes_its_holder_along()
    {
        using var g = new TestGame();
        g.Frames(2);
        var cutlet = g.FryAndServeToTray(1.5f);
        Assert.Equal(1, Holders(g));
        g.Engine.Destroy(cutlet.GameObject);
        g.Frames(2);
        Assert.Equal(0, Holders(g));
    }
}
