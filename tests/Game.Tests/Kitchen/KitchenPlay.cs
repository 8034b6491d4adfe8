using System.Numerics;
using CutletDiner.Platform;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Tests.Kitchen;

/// <summary>The kitchen's moves as a player makes them, in world units. Everything carried rides
/// six units above the pointer, so a drop onto a place is a release six units below it.</summary>
internal static class KitchenPlay
{
    public static Vector2 Under(Vector2 target) => target - new Vector2(0f, L.CarryHeight);

    public static Butaniku? NewestCutlet(this TestGame g)
    {
        var all = g.Engine.FindAllWithTag("Butaniku");
        for (var i = all.Count - 1; i >= 0; i--)
            if (!all[i].IsDestroying) return all[i].GetComponent<Butaniku>();
        return null;
    }

    public static List<Butaniku> Cutlets(this TestGame g)
    {
        var list = new List<Butaniku>();
        foreach (var go in g.Engine.FindAllWithTag("Butaniku"))
            if (go.GetComponent<Butaniku>() is { } b) list.Add(b);
        return list;
    }

    /// <summary>Takes a raw cutlet from the box and lets it go over <paramref name="target"/>.</summary>
    public static Butaniku TakeCutletTo(this TestGame g, Vector2 target)
    {
        g.Press(L.ButanikuBoxPosition);
        var cutlet = g.NewestCutlet() ?? throw new Xunit.Sdk.XunitException("The box gave no cutlet.");
        g.MoveTo(Under(target), 6).Release();
        return cutlet;
    }

    /// <summary>Presses a cutlet where it lies, carries it and lets it go over <paramref name="target"/>.</summary>
    public static TestGame CarryCutlet(this TestGame g, Butaniku cutlet, Vector2 target) =>
        g.Press(cutlet.Transform.Position.XY()).MoveTo(Under(target), 6).Release();

    public static TestGame TapCutlet(this TestGame g, Butaniku cutlet) => g.Tap(cutlet.Transform.Position.XY());

    /// <summary>A raw cutlet through flour, egg and crumbs (a drop and a tap at each) into the pot.</summary>
    public static Butaniku BreadIntoPot(this TestGame g)
    {
        var c = g.BreadToPanko();
        g.CarryCutlet(c, L.NabeOilPosition);
        return c;
    }

    /// <summary>A raw cutlet coated in flour, egg and crumbs, left in the crumbs dish.</summary>
    public static Butaniku BreadToPanko(this TestGame g)
    {
        var c = g.TakeCutletTo(L.FlourPosition);
        g.TapCutlet(c);
        g.CarryCutlet(c, L.EggPosition).TapCutlet(c);
        g.CarryCutlet(c, L.PankoPosition).TapCutlet(c);
        return c;
    }

    /// <summary>Fries in exact long frames so that the clock lands on whole seconds.</summary>
    public static TestGame Fry(this TestGame g, float seconds)
    {
        for (var left = seconds; left > 0f; left -= 0.25f) g.Frame(MathF.Min(0.25f, left));
        return g;
    }

    /// <summary>A dish from its stack, or an ingredient from its source, let go over the tray.</summary>
    public static TestGame DropOnTray(this TestGame g, Vector2 from) =>
        g.Press(from).MoveTo(Under(L.ObonPosition), 6).Release();

    /// <summary>A fried cutlet (grade <paramref name="seconds"/> of frying) carried from the pot onto the tray.</summary>
    public static Butaniku FryAndServeToTray(this TestGame g, float seconds)
    {
        var c = g.BreadIntoPot();
        g.Fry(seconds);
        g.CarryCutlet(c, L.ObonPosition);
        return c;
    }

    public static Obon Tray(this TestGame g) => g.Get<Obon>("Obon");

    public static string? SpriteOf(this TestGame g, string objectName) => g.Get<SpriteRenderer>(objectName).Sprite?.Path;

    public static Vector2 Pos(this GameObject go) => go.Transform.Position.XY();

    public static Vector2 Pos(this Component c) => c.Transform.Position.XY();

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
