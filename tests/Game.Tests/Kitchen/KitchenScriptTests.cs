/*
 * Replays the stored input script kitchen-set-meal.txt against a TestGame and checks the kitchen
 * at chosen frames. The callback given to script.Run sees each frame number, asserts the cutlet's
 * or tray's state at the milestones and records how high the tray flies. The checks after the run
 * cover the length of the script and the tray's final state.
 */
using CutletDiner.Platform;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Tests.Kitchen;

[Collection("Serial")]
public class KitchenScriptTests
{
    [Fact]
    public void The_set_meal_script_breads_fries_builds_the_meal_and_flicks_the_tray()
    {
        var file = Repo.HostScript("kitchen-set-meal.txt");
        var script = ScriptReplay.Load(file);
        using var g = new TestGame();
        var tray = g.Tray();
        var frames = 0;
        var topWhileGliding = 0f;

        script.Run(g, frame =>
        {
            var cutlet = g.NewestCutlet();
            // The frame numbers belong to the script's timing, so a change to the script's pauses
            // or moves means changing them too. Up to frame 194 a cutlet must exist, or the check
            // fails on null.
            switch (frame)
            {
                case 44: Assert.Equal(Butaniku.STATUS.ON_FLOUR, cutlet!.CurrentStatus); break;
                case 62: Assert.Equal(Butaniku.STATUS.TOPPED_FLOUR, cutlet!.CurrentStatus); break;
                case 112: Assert.Equal(Butaniku.STATUS.TOPPED_EGG, cutlet!.CurrentStatus); break;
                case 162: Assert.Equal(Butaniku.STATUS.TOPPED_PANKO, cutlet!.CurrentStatus); break;
                case 194:
                    Assert.Equal(Butaniku.STATUS.FRYING, cutlet!.CurrentStatus);
                    Assert.Equal("Bukubuku", g.Get<Animator>("nabe_oil_bukubuku").CurrentStateName);
                    break;
                case 214: Assert.Equal("Sprites/chyawan", g.SpriteOf("chyawan")); break;
                case 234: Assert.True(tray.hasKome); break;
                case 254: Assert.Equal("Sprites/owan", g.SpriteOf("owan")); break;
                case 274: Assert.True(tray.hasSoup); break;
                case 294: Assert.Equal("Sprites/sara", g.SpriteOf("sara")); break;
                case 314:
                    Assert.True(tray.hasCabbage);
                    Assert.False(tray.IsReady);
                    break;
                // Only now, with the cutlet on it, does the tray become ready; at frame 314 it
                // held every other part and was not. The cutlet object itself is gone, so
                // NewestCutlet gives null.
                case 344:
                    Assert.True(tray.IsReady);
                    Assert.True(tray.hasSaraKatsu);
                    Assert.Equal(2, tray.ButanikuFriedCondition);
                    Assert.Equal("Sprites/butaniku_kanpeki", g.SpriteOf("tonkatsu"));
                    Assert.Null(g.NewestCutlet());
                    break;
                case 378: Assert.True(tray.IsThrowing); break;
            }
            // Height counts only while the tray is thrown, so carrying it high cannot satisfy the
            // check below.
            if (tray.IsThrowing) topWhileGliding = MathF.Max(topWhileGliding, tray.Pos().Y);
            frames++;
        });

        // The count shows that the script ran to its end and no milestone was skipped by an early
        // stop.
        Assert.Equal(470, frames);
        // It flew up among the tables and landed home with the whole set meal.
        Assert.True(topWhileGliding > 24f, $"the tray rose only to {topWhileGliding}");
        Assert.False(tray.IsThrowing);
        KitchenPlay.Near(L.ObonPosition, tray.Pos());
        Assert.True(tray.IsReady && tray.hasKome && tray.hasSoup && tray.hasCabbage && tray.hasSaraKatsu);
        // The bowl holds rice, but the plate took the cutlet, so hasKatsudon stays false.
        Assert.False(tray.hasKatsudon || tray.hasSaraKome || tray.hasCurry || tray.hasKatsuCurry);
    }
}
