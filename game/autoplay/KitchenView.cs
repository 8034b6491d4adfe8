using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>The three meals as the bot tells them apart (the boss's big bowl is a katsudon to make).</summary>
public enum Meal
{
    None = 0,
    Teishoku = 1,
    Katsudon = 2,
    KatsuCurry = 3,
}

/// <summary>Where a cutlet lies and how far along it is, as its picture and place show it.</summary>
public enum CutletStage
{
    Raw = 0,
    OnFlour = 1,
    Floured = 2,
    OnEgg = 3,
    Egged = 4,
    OnPanko = 5,
    Breaded = 6,
    Frying = 7,
}

/// <summary>One cutlet seen in the kitchen.</summary>
public readonly record struct SeenCutlet(GameObject Object, CutletStage Stage, int Doneness, Vector2 Position);

/// <summary>The bowl, the soup bowl and the plate on the tray, read from their pictures.</summary>
public enum BowlState { None = 0, Empty = 1, Rice = 2, Katsudon = 3 }

public enum SoupState { None = 0, Empty = 1, Soup = 2 }

public enum PlateState { None = 0, Empty = 1, Cabbage = 2, Rice = 3, Curry = 4, KatsuCurry = 5 }

/// <summary>The kitchen tray as it looks: where it is and what stands on it.</summary>
public readonly record struct TrayView(bool Present, bool AtHome, bool Ready, BowlState Bowl, SoupState Soup, PlateState Plate, bool CutletOnPlate)
{
    public bool Empty => Bowl == BowlState.None && Soup == SoupState.None && Plate == PlateState.None && !CutletOnPlate;

    /// <summary>The meal the loaded tray makes; None for a tray that is not loaded or makes no whole meal.</summary>
    public Meal Holds
    {
        get
        {
            if (!Ready) return Meal.None;
            if (Bowl == BowlState.Katsudon) return Meal.Katsudon;
            if (Plate == PlateState.KatsuCurry) return Meal.KatsuCurry;
            if (CutletOnPlate && Plate == PlateState.Cabbage && Bowl == BowlState.Rice && Soup == SoupState.Soup) return Meal.Teishoku;
            return Meal.None;
        }
    }
}

/// <summary>A customer as the bot has followed it: the order it showed, its table and its gauge.</summary>
public sealed class SeenCustomer
{
    public SeenCustomer(GameObject obj, Customer customer, long firstSeen) => Follow(obj, customer, firstSeen);

    public GameObject Object { get; private set; } = null!;
    public Customer Customer { get; private set; } = null!;

    /// <summary>Starts following a customer just seen, as a new record would.</summary>
    internal void Follow(GameObject obj, Customer customer, long firstSeen)
    {
        Object = obj;
        Customer = customer;
        Order = Meal.None;
        Big = false;
        Patience = 1f;
        GaugeShown = true;
        FirstSeen = firstSeen;
    }

    /// <summary>The order read off its bubble (remembered once the bubble is gone).</summary>
    public Meal Order { get; set; }

    /// <summary>It showed the boss's big bowl: it wants more than one.</summary>
    public bool Big { get; set; }

    /// <summary>Its patience gauge, 0 to 1; held at the last value once the gauge is gone.</summary>
    public float Patience { get; set; }

    /// <summary>Its gauge is shown: it goes when the last dish it wants has come.</summary>
    public bool GaugeShown { get; set; }

    /// <summary>The frame at which the bot first saw it.</summary>
    public long FirstSeen { get; set; }

    public Customer.STATUS Status => Customer.mCurrentStatus;

    public bool Waiting => Status == Customer.STATUS.WAITING;

    /// <summary>Still to be served: walking in or waiting (the boss also between his bowls).</summary>
    public bool Wants => Status is Customer.STATUS.WALK_TO_TABLE or Customer.STATUS.WAITING
        || (Big && GaugeShown && Status is Customer.STATUS.EATING or Customer.STATUS.EMOTING);

    /// <summary>Where the tray must be carried to touch it: where it stands.</summary>
    public Vector2 StandPoint => Customer.TablePosition;
}

/// <summary>
/// What the bot sees of the play scene each frame: the cutlets and where they lie, the tray and
/// what is on it, the customers with the orders they showed and their gauges, and the clock. It
/// only reads the scene.
/// </summary>
public sealed class KitchenView
{
    // Room for a whole play's customers and cutlets, and the records of customers gone kept for
    // the next ones: following a play makes nothing new once it is under way.
    internal const int PlayRoom = 64;
    private readonly List<GameObject> _scratch = new(PlayRoom);
    private readonly Dictionary<GameObject, SeenCustomer> _known = new(PlayRoom);
    private readonly List<GameObject> _gone = new(PlayRoom);
    private readonly Stack<SeenCustomer> _spare = new(PlayRoom);

    public List<SeenCutlet> Cutlets { get; } = new(PlayRoom);

    public List<SeenCustomer> Customers { get; } = new(PlayRoom);

    public TrayView Tray { get; private set; }

    /// <summary>The seconds the play clock shows.</summary>
    public int SecondsLeft { get; private set; } = 180;

    /// <summary>Every order read this play, in the order the customers came.</summary>
    public List<Meal> OrdersSeen { get; } = new(PlayRoom);

    public void Forget()
    {
        foreach (var (_, seen) in _known) _spare.Push(seen);
        _known.Clear();
        Customers.Clear();
        Cutlets.Clear();
        OrdersSeen.Clear();
        SecondsLeft = 180;
    }

    public void Look(Engine engine)
    {
        LookAtCutlets(engine);
        LookAtTray(engine);
        LookAtCustomers(engine);
        if (engine.Find("RemainingTimeText")?.GetComponent<UIText>() is { } t
            && int.TryParse(t.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) SecondsLeft = s;
    }

    public SeenCutlet? CutletAt(CutletStage stage)
    {
        foreach (var c in Cutlets)
            if (c.Stage == stage) return c;
        return null;
    }

    /// <summary>A cutlet lies at the station of <paramref name="a"/> or <paramref name="b"/> (the dish is taken).</summary>
    public bool Occupied(CutletStage a, CutletStage b) => CutletAt(a) is not null || CutletAt(b) is not null;

    private void LookAtCutlets(Engine engine)
    {
        Cutlets.Clear();
        _scratch.Clear();
        engine.FindAllWithTag("Butaniku", _scratch);
        foreach (var go in _scratch)
        {
            if (go.IsDestroying || go.GetComponent<SpriteRenderer>() is not { } r) continue;
            var at = go.Transform.Position.XY();
            var picture = r.Sprite?.Path ?? "";
            var coat = picture switch
            {
                "Sprites/butaniku" => 0,
                "Sprites/butaniku_flour" => 1,
                "Sprites/butaniku_egg" => 2,
                "Sprites/butaniku_breadCrumbs" => 3,
                _ => 4,
            };
            var doneness = picture switch
            {
                "Sprites/butaniku_namayake" => 1,
                "Sprites/butaniku_kanpeki" => 2,
                "Sprites/butaniku_koge" => 3,
                "Sprites/butaniku_kurokoge" => 4,
                _ => 0,
            };
            CutletStage stage;
            if (Near(at, PlaySceneLayout.FlourPosition)) stage = coat == 0 ? CutletStage.OnFlour : CutletStage.Floured;
            else if (Near(at, PlaySceneLayout.EggPosition)) stage = coat <= 1 ? CutletStage.OnEgg : CutletStage.Egged;
            else if (Near(at, PlaySceneLayout.PankoPosition)) stage = coat <= 2 ? CutletStage.OnPanko : CutletStage.Breaded;
            else if (coat >= 3 && Vector2.DistanceSquared(at, PlaySceneLayout.NabeOilPosition) < 3f * 3f) stage = CutletStage.Frying;
            else stage = CutletStage.Raw;
            Cutlets.Add(new SeenCutlet(go, stage, doneness, at));
        }
        _scratch.Clear();
    }

    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1.2f * 1.2f;

    private void LookAtTray(Engine engine)
    {
        var tray = engine.Find("Obon");
        if (tray?.GetComponent<Obon>() is not { } obon)
        {
            Tray = default;
            return;
        }
        string Picture(string child) => tray.Transform.Find(child)?.GameObject.GetComponent<SpriteRenderer>()?.Sprite?.Path ?? "";
        var bowl = Picture("chyawan") switch
        {
            "" => BowlState.None,
            "Sprites/chyawan" => BowlState.Empty,
            "Sprites/chyawan_kome" => BowlState.Rice,
            _ => BowlState.Katsudon,
        };
        var soup = Picture("owan") switch
        {
            "" => SoupState.None,
            "Sprites/owan_soup" => SoupState.Soup,
            _ => SoupState.Empty,
        };
        var plate = Picture("sara") switch
        {
            "" => PlateState.None,
            "Sprites/sara" => PlateState.Empty,
            "Sprites/sara_cabbage" => PlateState.Cabbage,
            "Sprites/curry/sara_kome" => PlateState.Rice,
            "Sprites/curry/sara_curry" => PlateState.Curry,
            _ => PlateState.KatsuCurry,
        };
        var cutlet = Picture("tonkatsu").Length > 0;
        var home = !obon.IsDragging && !obon.IsThrowing && Vector2.DistanceSquared(tray.Transform.Position.XY(), PlaySceneLayout.ObonPosition) < 0.01f;
        Tray = new TrayView(true, home, obon.IsReady, bowl, soup, plate, cutlet);
    }

    private void LookAtCustomers(Engine engine)
    {
        _scratch.Clear();
        engine.FindAllWithTag("Customer", _scratch);
        foreach (var go in _scratch)
        {
            if (go.GetComponent<Customer>() is not { } c) continue;
            if (!_known.TryGetValue(go, out var seen))
            {
                if (_spare.TryPop(out var spare)) spare.Follow(go, c, engine.Time.FrameCount);
                seen = spare ?? new SeenCustomer(go, c, engine.Time.FrameCount);
                _known[go] = seen;
            }
            if (seen.Order == Meal.None && go.Transform.Find("hukidashi")?.Find("order")?.GameObject.GetComponent<SpriteRenderer>()?.Sprite?.Path is { } order)
            {
                seen.Order = order switch
                {
                    "Sprites/tonkatsu_teishoku" => Meal.Teishoku,
                    "Sprites/chyawan_kanpeki" => Meal.Katsudon,
                    "Sprites/chyawan_kanpeki4" => Meal.Katsudon,
                    "Sprites/curry/sara_curry_kanpeki" => Meal.KatsuCurry,
                    _ => Meal.None,
                };
                seen.Big = order == "Sprites/chyawan_kanpeki4";
                if (seen.Order != Meal.None) OrdersSeen.Add(seen.Order);
            }
            var gauge = go.Transform.Find("Guage");
            seen.GaugeShown = gauge is not null && gauge.GameObject.ActiveInHierarchy;
            if (seen.GaugeShown && gauge!.Find("Slider")?.GameObject.GetComponent<UISlider>() is { } bar)
                seen.Patience = bar.Value;
        }

        _gone.Clear();
        foreach (var (go, _) in _known)
            if (!go.IsAlive || go.IsDestroying) _gone.Add(go);
        foreach (var go in _gone)
            if (_known.Remove(go, out var seen)) _spare.Push(seen);
        _gone.Clear();

        Customers.Clear();
        foreach (var go in _scratch)
            if (_known.TryGetValue(go, out var seen)) Customers.Add(seen);
        _scratch.Clear();
    }
}
