/*
 * Covers the tray: which dishes and ingredients it accepts, where they sit, and how it is lifted,
 * dropped or thrown. Meals and refusals are written as words, which Play turns into drops; the
 * tray's flags and sprites are then compared with the expected ones. The carrying tests start from
 * ReadyTray, since only a tray that has taken a cutlet can be lifted. After a throw the tray
 * glides for many frames, so those tests step the game until IsThrowing ends.
 */
using System.Numerics;
using CutletDiner.Platform;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Tests.Kitchen;

[Collection("Serial")]
public class TrayTests
{
    /// <summary>
    /// The order here is the order in which OnFlags lists them, so expected texts must follow it
    /// and not the order of the steps. The names are looked up by reflection, so renaming a field
    /// of Obon breaks the tests at run time and not at compile time.
    /// </summary>
    private static readonly string[] Flags = ["hasKome", "hasKatsudon", "hasCabbage", "hasSaraKome", "hasSaraKatsu", "hasSoup", "hasCurry", "hasKatsuCurry"];

    private static string OnFlags(Obon t)
    {
        var on = new List<string>();
        foreach (var f in Flags)
            if ((bool)typeof(Obon).GetField(f)!.GetValue(t)!) on.Add(f);
        return string.Join(",", on);
    }

    /// <summary>The moves of a meal, by name, each a dish or an ingredient dropped on the tray, or the cutlet.</summary>
    private static void Play(TestGame g, string step, float frySeconds)
    {
        // Only "cutlet" uses frySeconds; it takes a new cutlet through breading and frying before
        // serving it. An unknown word throws, so a typing error in a table cannot pass as a step
        // that does nothing.
        switch (step)
        {
            case "bowl": g.DropOnTray(L.ChyawanStackPosition); break;
            case "soupbowl": g.DropOnTray(L.OwanStackPosition); break;
            case "plate": g.DropOnTray(L.SaraStackPosition); break;
            case "rice": g.DropOnTray(L.RiceCookerPosition); break;
            case "soup": g.DropOnTray(L.SoupPotPosition); break;
            case "cabbage": g.DropOnTray(L.CabbageBinPosition); break;
            case "curry": g.DropOnTray(L.CurryPotPosition); break;
            case "cutlet": g.FryAndServeToTray(frySeconds); break;
            default: throw new ArgumentException(step);
        }
    }

    /// <summary>
    /// The frying seconds choose the cutlet's look: 1 gives nama, 2 kanpeki, 3 koge and 4 kurokoge.
    /// Order matters as well: curry before the cutlet leaves hasSaraKatsu unset, while curry after
    /// it keeps that flag beside hasKatsuCurry.
    /// </summary>
    public static TheoryData<string, float, string, string, string, string, string> Meals => new()
    {
        // steps, frying seconds, flags, rice bowl, soup bowl, plate, cutlet on the plate
        { "bowl rice soupbowl soup plate cabbage cutlet", 2f, "hasKome,hasCabbage,hasSaraKatsu,hasSoup",
          "Sprites/chyawan_kome", "Sprites/owan_soup", "Sprites/sara_cabbage", "Sprites/butaniku_kanpeki" },
        { "bowl rice cutlet", 3f, "hasKome,hasKatsudon", "Sprites/chyawan_koge", "", "", "" },
        { "bowl rice cutlet", 1f, "hasKome,hasKatsudon", "Sprites/chyawan_nama", "", "", "" },
        { "plate rice curry cutlet", 2f, "hasSaraKome,hasCurry,hasKatsuCurry", "", "", "Sprites/curry/sara_curry_kanpeki", "" },
        { "plate rice cutlet curry", 4f, "hasSaraKome,hasSaraKatsu,hasCurry,hasKatsuCurry", "", "", "Sprites/curry/sara_curry_kurokoge", "" },
        // rice on a tray with a plate and no bowl goes onto the plate
        { "plate rice", 0f, "hasSaraKome", "", "", "Sprites/curry/sara_kome", "" },
        // a plate always takes the cutlet, even beside a bowl of rice
        { "bowl rice plate cutlet", 2f, "hasKome,hasSaraKatsu", "Sprites/chyawan_kome", "", "Sprites/sara", "Sprites/butaniku_kanpeki" },
        // cabbage after the cutlet takes it off the plate; rice on the plate does too
        { "plate cutlet cabbage", 2f, "hasCabbage", "", "", "Sprites/sara_cabbage", "" },
        { "plate cutlet rice", 2f, "hasSaraKome", "", "", "Sprites/curry/sara_kome", "" },
    };

    [Theory]
    [MemberData(nameof(Meals))]
    public void Meals_are_put_together_on_the_tray(string steps, float fry, string flags, string bowl, string soupBowl, string plate, string cutlet)
    {
        using var g = new TestGame();
        g.Frames(2);
        foreach (var step in steps.Split(' ')) Play(g, step, fry);
        var tray = g.Tray();
        Assert.Equal(flags, OnFlags(tray));
        // An object that shows nothing has a null sprite, which is turned into empty text to match
        // the table.
        Assert.Equal(bowl, g.SpriteOf("chyawan") ?? "");
        Assert.Equal(soupBowl, g.SpriteOf("owan") ?? "");
        Assert.Equal(plate, g.SpriteOf("sara") ?? "");
        Assert.Equal(cutlet, g.SpriteOf("tonkatsu") ?? "");
        // IsReady follows from having taken a cutlet and stays set when cabbage or rice later
        // removes it from the plate.
        var tookCutlet = steps.Contains("cutlet", StringComparison.Ordinal);
        Assert.Equal(tookCutlet, tray.IsReady);
        if (tookCutlet)
        {
            // The condition is the number of whole seconds fried, which is why the table uses
            // whole seconds for each cutlet.
            Assert.Equal((int)fry, tray.ButanikuFriedCondition);
            Assert.Empty(g.Cutlets());
        }
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // steps, flags afterwards
        { "plate curry", "" },            // curry needs rice on the plate
        { "bowl curry", "" },
        { "bowl cutlet0", "" },           // a bowl without rice takes no cutlet
        { "plate cutlet0", "" },          // a cutlet not yet fried a second is never taken
        { "bowl rice cutlet0", "hasKome" },
        { "soupbowl cabbage rice", "" },  // no dish for them
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void What_does_not_fit_is_refused(string steps, string flags)
    {
        using var g = new TestGame();
        g.Frames(2);
        Butaniku? cutlet = null;
        foreach (var step in steps.Split(' '))
        {
            // Handled here and not in Play because the checks at the end need the cutlet itself.
            // Half a second is two frames of 0.25 s, below the one second at which the tray starts
            // to accept it.
            if (step == "cutlet0")
            {
                cutlet = g.BreadIntoPot();
                g.Fry(0.5f);
                g.CarryCutlet(cutlet, L.ObonPosition);
            }
            else Play(g, step, 0f);
        }
        var tray = g.Tray();
        Assert.Equal(flags, OnFlags(tray));
        Assert.False(tray.IsReady);
        if (steps.EndsWith("curry", StringComparison.Ordinal)) Assert.NotEqual("Sprites/curry/sara_curry", g.SpriteOf("sara"));
        // Rows without a cutlet leave this null and skip the checks on where it went.
        if (cutlet is not null)
        {
            // Refused, it goes back into the pot, two units higher.
            Assert.False(cutlet.GameObject.IsDestroyed);
            Assert.Equal(Butaniku.STATUS.FRYING, cutlet.CurrentStatus);
            KitchenPlay.Near(L.NabeOilPosition + new Vector2(0f, 2f), cutlet.Pos());
        }
    }

    [Fact]
    public void A_lone_dish_sits_at_its_lone_place_and_a_second_takes_the_full_layout()
    {
        using var g = new TestGame();
        g.Frames(2);
        g.DropOnTray(L.OwanStackPosition);
        KitchenPlay.Near(new Vector2(17f, 10.9f), g.Find("owan").Pos());
        g.DropOnTray(L.SaraStackPosition);
        KitchenPlay.Near(L.TrayOwanPosition, g.Find("owan").Pos());
        KitchenPlay.Near(L.TraySaraPosition, g.Find("sara").Pos());
        // The rice bowl and the cutlet move to their full places too, though neither has been put
        // on the tray.
        KitchenPlay.Near(L.TrayChyawanPosition, g.Find("chyawan").Pos());
        KitchenPlay.Near(L.TrayTonkatsuPosition, g.Find("tonkatsu").Pos());

        // A second game starts with an empty tray, because the lone place of the plate can be seen
        // only before another dish arrives.
        using var g2 = new TestGame();
        g2.Frames(2);
        g2.DropOnTray(L.SaraStackPosition);
        KitchenPlay.Near(new Vector2(17.6f, 8.6f), g2.Find("sara").Pos());
        KitchenPlay.Near(new Vector2(17.6f, 8.6f), g2.Find("tonkatsu").Pos());
        // The prop itself went back to its stack.
        KitchenPlay.Near(L.SaraStackPosition, g2.Find("drag_sara").Pos());
    }

    [Fact]
    public void A_tray_without_a_cutlet_cannot_be_lifted()
    {
        using var g = new TestGame();
        g.Frames(2);
        g.DropOnTray(L.ChyawanStackPosition);
        var tray = g.Tray();
        // The same kind of upward stroke would throw a ready tray. Here even the scale stays at
        // one, so the press did not pick the tray up at all.
        g.Press(L.ObonPosition).MoveTo(L.ObonPosition + new Vector2(0f, 8f), 6).Release();
        Assert.False(tray.IsDragging);
        Assert.False(tray.IsThrowing);
        KitchenPlay.Near(L.ObonPosition, tray.Pos());
        Assert.Equal(Vector3.One, tray.Transform.LocalScale);
    }

    /// <summary>
    /// Sets up a plate with a cutlet fried for two seconds. The caller owns the returned game and
    /// must dispose of it, as the tests do with using.
    /// </summary>
    private static TestGame ReadyTray(out Obon tray)
    {
        var g = new TestGame();
        g.Frames(2);
        g.DropOnTray(L.SaraStackPosition);
        g.FryAndServeToTray(2f);
        tray = g.Tray();
        Assert.True(tray.IsReady);
        return g;
    }

    [Fact]
    public void A_drop_without_a_flick_sends_the_tray_home_at_once_still_small()
    {
        using var g = ReadyTray(out var tray);
        var box = g.Find("obon").GetComponent<BoxCollider2D>()!;
        g.Press(L.ObonPosition);
        Assert.True(tray.IsDragging);
        // Lifting shrinks the tray to 0.7 and its collider to one unit square; at home the
        // collider is 5 by 2.3.
        Assert.Equal(new Vector3(0.7f, 0.7f, 1f), tray.Transform.LocalScale);
        Assert.Equal(new Vector2(1f, 1f), box.Size);
        g.MoveTo(12f, 6f, 6);
        KitchenPlay.Near(new Vector2(12f, 12f), tray.Pos());
        // The pointer rests before the release: the five newest points coincide.
        g.Frames(6).Release();
        Assert.False(tray.IsThrowing);
        Assert.False(tray.IsDragging);
        KitchenPlay.Near(L.ObonPosition, tray.Pos());
        Assert.Equal(new Vector2(5f, 2.3f), box.Size);
        // The collider regains its size at home but the scale does not, so a scale of 0.7 does not
        // mean that the tray is being carried.
        Assert.Equal(new Vector3(0.7f, 0.7f, 1f), tray.Transform.LocalScale);
        Assert.True(tray.hasSaraKatsu);

        // Picked up again it stays at 0.7.
        g.Press(L.ObonPosition);
        // The scale is set and not multiplied; multiplying would give 0.49 the second time.
        Assert.Equal(new Vector3(0.7f, 0.7f, 1f), tray.Transform.LocalScale);
        g.Frames(6).Release();
    }

    [Fact]
    public void A_flick_throws_the_tray_at_130_times_the_stroke_mean_and_it_glides_home()
    {
        using var g = ReadyTray(out var tray);
        var body = tray.GetComponent<RigidBody2D>()!;
        var box = g.Find("obon").GetComponent<BoxCollider2D>()!;
        var throwSound = AppSound.instance!.SE_Throw!;
        var shots = throwSound.OneShotCount;
        body.LinearDrag = 0f; // so that one frame's velocity shows the throw itself

        // Under takes off the carry height and six units are added back, so the press lands on the
        // tray in its home place.
        var start = KitchenPlay.Under(L.ObonPosition) + new Vector2(0f, 6f);
        g.Press(start);
        g.MoveTo(start + new Vector2(3f, 6f), 6);
        g.Release();
        Assert.True(tray.IsThrowing);
        // In flight the collider is solid, and it becomes a trigger again once the tray is home.
        Assert.False(box.IsTrigger);
        Assert.Equal(new Vector2(1f, 1f), box.Size);
        Assert.Equal(shots + 1, throwSound.OneShotCount);
        // Seven stored points (the press and six moves), from the oldest to the release point.
        var expected = 130f * new Vector2(3f, 6f) / 7f;
        Assert.True(Vector2.Distance(expected, body.Velocity) < 0.5f, $"velocity {body.Velocity}, expected about {expected}");

        // The scene's own drag returns before the glide, so the height and the landing are
        // measured under normal conditions.
        body.LinearDrag = L.ObonLinearDrag;
        var top = tray.Pos().Y;
        var frames = 0;
        // The limit of 600 frames keeps a tray that does not land from hanging the test; the check
        // after the loop then fails.
        while (tray.IsThrowing && frames++ < 600)
        {
            g.Frame();
            top = MathF.Max(top, tray.Pos().Y);
        }
        Assert.False(tray.IsThrowing);
        Assert.True(top > L.ObonPosition.Y + 8f, $"the tray only rose to {top}");
        KitchenPlay.Near(L.ObonPosition, tray.Pos());
        Assert.True(box.IsTrigger);
        Assert.Equal(new Vector2(5f, 2.3f), box.Size);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.True(tray.IsReady);
        Assert.True(tray.hasSaraKatsu);
        Assert.Equal(0f, tray.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void A_negative_glide_component_fades_sooner_than_a_positive_one()
    {
        // Throws the tray sideways in a game of its own and returns the number of frames until it
        // lands, at most 1000. Strokes of 4 and -4 have equal length, so a difference in the count
        // comes from the sign alone.
        int GlideFrames(float dx)
        {
            using var g = ReadyTray(out var tray);
            var start = L.ObonPosition;
            g.Press(start).MoveTo(start + new Vector2(dx, 0f), 5).Release();
            Assert.True(tray.IsThrowing);
            var n = 1;
            while (tray.IsThrowing && n < 1000) { g.Frame(); n++; }
            return n;
        }
        var right = GlideFrames(4f);
        var left = GlideFrames(-4f);
        // Doubling the left count asks for a clear gap: the leftward glide must take less than
        // half as long as the rightward one.
        Assert.True(left * 2 < right, $"left {left} frames, right {right} frames");
    }

    [Fact]
    public void Nothing_goes_onto_a_carried_or_gliding_tray()
    {
        using var g = ReadyTray(out var tray);
        var start = KitchenPlay.Under(L.ObonPosition) + new Vector2(0f, 6f);
        g.Press(start).MoveTo(start + new Vector2(0f, 8f), 6).Release();
        Assert.True(tray.IsThrowing);
        // The bowl is let go over the tray's home place after the throw; its sprite staying null
        // shows that it was refused.
        g.DropOnTray(L.ChyawanStackPosition);
        Assert.Null(g.SpriteOf("chyawan"));
    }
}
