using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// How the bot works the kitchen. Whenever its hand is free it looks at the scene and picks one
/// thing to do, the way a practised player does: serve a loaded tray to a waiting customer who
/// ordered that meal; take a golden cutlet out of the oil onto a tray that is set for it; lay the
/// tray for the most pressing order; drop a breaded cutlet into the oil only when the tray will be
/// set by the time it is golden; and in every spare moment bread the next cutlets, which keep
/// in their dishes. It makes a person's mistakes: it hesitates now and then, a busy moment can
/// leave a cutlet in the oil too long, and its aim is a little off.
/// </summary>
public sealed class KitchenBrain
{
    /// <summary>Frames a cutlet takes from the oil to golden (and golden lasts as long again).</summary>
    private const int GoldenFrames = 120;

    /// <summary>Roughly what one press-and-drop costs, reach included.</summary>
    private const int StepFrames = 32;

    /// <summary>Roughly what carrying the tray to a table costs.</summary>
    private const int ServeFrames = 60;

    /// <summary>The tray must be set at most this long after a cutlet goes into the oil.</summary>
    private const int FryLead = GoldenFrames - 8;

    /// <summary>Where a drop onto the tray is let go: the tray's spot, less the carry height.</summary>
    private static readonly Vector2 TrayDrop = PlaySceneLayout.ObonPosition - new Vector2(0f, PlaySceneLayout.CarryHeight);

    private readonly Gestures _g;
    private readonly KitchenView _view = new();
    // Room for a whole play's customers, as the view keeps: following a play makes nothing new
    // once it is under way.
    private const int PlayRoom = KitchenView.PlayRoom;
    private readonly Dictionary<Customer, Customer.STATUS> _lastStatus = new(PlayRoom);
    private readonly HashSet<Customer> _angry = new(PlayRoom);
    private Meal _trayMeal;
    private long _friedAt = -1;
    private long _now;

    public KitchenBrain(Gestures gestures) => _g = gestures;

    public KitchenView View => _view;

    /// <summary>Grades given this play, in the order they were given.</summary>
    public List<int> Grades { get; } = new(PlayRoom);

    /// <summary>Seconds from each customer's coming in to each meal's arrival, in the order served.</summary>
    public List<float> Waits { get; } = new(PlayRoom);

    /// <summary>Customers who ran out of patience this play.</summary>
    public int Timeouts => _angry.Count;

    /// <summary>Starts afresh for a new play.</summary>
    public void Reset()
    {
        _view.Forget();
        _lastStatus.Clear();
        _angry.Clear();
        Grades.Clear();
        Waits.Clear();
        Flicks = 0;
        _trayMeal = Meal.None;
        _friedAt = -1;
    }

    /// <summary>Looks at the scene (every frame, busy or not).</summary>
    public void Look(Engine engine)
    {
        _now = engine.Time.FrameCount;
        _view.Look(engine);
        foreach (var c in _view.Customers)
        {
            var status = c.Status;
            // A rating is over when the heart has flown: the customer leaves the emoting state.
            if (_lastStatus.TryGetValue(c.Customer, out var was) && was == Customer.STATUS.EMOTING && status != Customer.STATUS.EMOTING)
                Grades.Add(c.Customer.EvalResult);
            // A meal arrived: how long the customer had waited for it since coming in.
            if (was == Customer.STATUS.WAITING && status == Customer.STATUS.EATING)
                Waits.Add((_now - c.FirstSeen) / 60f);
            _lastStatus[c.Customer] = status;
            if (status == Customer.STATUS.ANGRY) _angry.Add(c.Customer);
        }
    }


    /// <summary>Plans the next thing to do; called when the hand is free.</summary>
    public void Decide(Engine engine)
    {
        var tray = _view.Tray;
        if (!tray.Present || !tray.AtHome)
        {
            _g.Pause(4);
            return;
        }

        UpdateTrayMeal(tray);
        var frying = _view.CutletAt(CutletStage.Frying);

        // A loaded tray goes to whoever waits for that meal.
        if (tray.Ready)
        {
            var to = ServeTarget(tray.Holds);
            if (to is not null)
            {
                Serve(engine, to);
                return;
            }
        }

        // A cutlet in the oil must go somewhere even when nobody it was meant for is left: the
        // quickest meal the tray can still become.
        if (frying is not null && !tray.Ready && _trayMeal == Meal.None) _trayMeal = tray.Empty ? Meal.Katsudon : Suited(tray);
        var step = !tray.Ready && _trayMeal != Meal.None ? NextStep(_trayMeal, tray) : TrayStep.None;

        if (frying is { } f)
        {
            // A golden cutlet onto a tray set for it.
            if (f.Doneness >= 2 && !tray.Ready && step == TrayStep.Complete)
            {
                CutletToTray(engine, f);
                return;
            }
            // The tray must be set before the cutlet is done.
            if (IsLaying(step))
            {
                Lay(engine, step);
                return;
            }
            // Not golden yet: a step of breading if it is done in time, else a wait by the pot.
            var eta = GoldenIn(f);
            if (eta > StepFrames + 10 && Bread(engine, allowNew: true)) return;
            Hover(engine, Math.Clamp(eta, 3, 8));
            return;
        }

        // Into the oil when the tray will be set by the time the cutlet is golden.
        if (_view.CutletAt(CutletStage.Breaded) is { } breaded && FryIsTimely(tray, step))
        {
            var frames = _g.Drag(engine, breaded.Position, PlaySceneLayout.NabeOilPosition - new Vector2(0f, PlaySceneLayout.CarryHeight), 0.6f);
            _friedAt = _now + frames;
            return;
        }

        if (IsLaying(step))
        {
            Lay(engine, step);
            return;
        }
        if (Bread(engine, allowNew: true)) return;
        _g.Pause(6);
    }

    // ---- Choosing -------------------------------------------------------------------------

    /// <summary>Seconds of patience a customer has left, judged from how fast its gauge has fallen.</summary>
    private float SecondsLeft(SeenCustomer c)
    {
        var elapsed = (_now - c.FirstSeen) / 60f;
        if (elapsed < 0.5f || c.Patience >= 0.999f) return 60f;
        var rate = (1f - c.Patience) / elapsed;
        return rate <= 0f ? 60f : c.Patience / rate;
    }

    /// <summary>The waiting customer to take a tray of <paramref name="meal"/> to: the one with the least patience left.
    /// A tray that nobody coming wants goes to whoever waits with the least patience, rather than stay.</summary>
    private SeenCustomer? ServeTarget(Meal meal)
    {
        SeenCustomer? best = null;
        var anyoneWants = false;
        foreach (var c in _view.Customers)
        {
            if (c.Order != meal || meal == Meal.None) continue;
            if (c.Wants) anyoneWants = true;
            if (!c.Waiting) continue;
            if (best is null || SecondsLeft(c) < SecondsLeft(best)) best = c;
        }
        if (best is not null || anyoneWants) return best;
        foreach (var c in _view.Customers)
        {
            if (!c.Waiting) continue;
            if (best is null || SecondsLeft(c) < SecondsLeft(best)) best = c;
        }
        return best;
    }

    /// <summary>Keeps the meal the tray is laid for in step with what stands on it and who wants what.</summary>
    private void UpdateTrayMeal(TrayView tray)
    {
        if (tray.Ready) return;
        if (tray.Empty)
        {
            _trayMeal = MostPressingOrder(exclude: Meal.None) ?? Anticipated();
            return;
        }
        if (_trayMeal != Meal.None && NextStep(_trayMeal, tray) != TrayStep.Impossible && Wanted(_trayMeal)) return;
        // The meal laid for is no longer wanted (or was never chosen): lay for a wanted meal the tray still suits.
        Meal? pick = null;
        var bestLeft = float.MaxValue;
        foreach (var c in _view.Customers)
        {
            if (!c.Wants || c.Order == Meal.None || NextStep(c.Order, tray) == TrayStep.Impossible) continue;
            var left = SecondsLeft(c);
            if (left < bestLeft)
            {
                bestLeft = left;
                pick = c.Order;
            }
        }
        if (pick is { } m) _trayMeal = m;
        else if (_trayMeal == Meal.None || NextStep(_trayMeal, tray) == TrayStep.Impossible) _trayMeal = Suited(tray);
    }

    private bool Wanted(Meal meal)
    {
        foreach (var c in _view.Customers)
            if (c.Wants && c.Order == meal) return true;
        // With nobody in, a tray laid ahead for the usual order stays as it is.
        return Anticipated() == meal;
    }

    /// <summary>The order of the customer with the least patience left who still has time to be served.</summary>
    private Meal? MostPressingOrder(Meal exclude)
    {
        SeenCustomer? best = null;
        SeenCustomer? hopeless = null;
        foreach (var c in _view.Customers)
        {
            if (!c.Wants || c.Order == Meal.None || c.Order == exclude) continue;
            var left = SecondsLeft(c);
            if (left < MealSeconds(c.Order))
            {
                if (hopeless is null || left > SecondsLeft(hopeless)) hopeless = c;
                continue;
            }
            if (best is null || left < SecondsLeft(best)) best = c;
        }
        return (best ?? hopeless)?.Order;
    }

    /// <summary>Seconds a meal takes from a bare tray, roughly, for judging who can still be served.</summary>
    private static float MealSeconds(Meal meal) => meal switch
    {
        Meal.Teishoku => 6f,
        Meal.KatsuCurry => 5f,
        _ => 4f,
    };

    /// <summary>The order every customer so far has given, if they all gave the same one.</summary>
    private Meal Anticipated()
    {
        var seen = _view.OrdersSeen;
        if (seen.Count == 0) return Meal.None;
        foreach (var m in seen)
            if (m != seen[0]) return Meal.None;
        return seen[0];
    }

    /// <summary>A meal the tray, as it stands, can still become.</summary>
    private static Meal Suited(TrayView tray)
    {
        foreach (var m in new[] { Meal.Teishoku, Meal.Katsudon, Meal.KatsuCurry })
            if (NextStep(m, tray) != TrayStep.Impossible) return m;
        return Meal.None;
    }

    /// <summary>Whether a cutlet dropped into the oil now would find its tray set when golden.</summary>
    private bool FryIsTimely(TrayView tray, TrayStep step)
    {
        if (tray.Ready)
        {
            // The loaded tray must go first, and someone must be there to take it.
            var to = ServeTarget(tray.Holds);
            if (to is null) return false;
            var next = MostPressingOrder(exclude: Meal.None);
            if (next is null) return false;
            // Someone other than the one served next must want a meal.
            var others = 0;
            foreach (var c in _view.Customers)
                if (c != to && c.Wants && c.Order != Meal.None) others++;
            if (others == 0) return false;
            return ServeFrames + StepsFromBare(next.Value) * StepFrames <= FryLead;
        }
        if (_trayMeal == Meal.None || step == TrayStep.Impossible) return false;
        if (!Demanded(_trayMeal)) return false;
        return StepsLeft(_trayMeal, tray) * StepFrames <= FryLead;
    }

    /// <summary>Someone in the dining room wants <paramref name="meal"/>.</summary>
    private bool Demanded(Meal meal)
    {
        foreach (var c in _view.Customers)
            if (c.Wants && c.Order == meal) return true;
        return false;
    }

    private int GoldenIn(SeenCutlet f)
    {
        if (f.Doneness >= 2) return 0;
        if (_friedAt >= 0) return (int)Math.Max(0, _friedAt + GoldenFrames - _now);
        return f.Doneness == 1 ? 30 : 80;
    }

    // ---- The tray ---------------------------------------------------------------------------

    private enum TrayStep { None, Bowl, SoupBowl, Plate, Rice, Cabbage, Soup, Curry, Complete, Impossible }

    private static bool IsLaying(TrayStep s) => s is not (TrayStep.None or TrayStep.Complete or TrayStep.Impossible);

    /// <summary>The next thing to put on the tray for <paramref name="meal"/>; Complete when it waits only for the cutlet.</summary>
    private static TrayStep NextStep(Meal meal, TrayView t)
    {
        if (t.Ready) return TrayStep.Impossible;
        switch (meal)
        {
            case Meal.Teishoku:
                if (t.Bowl == BowlState.Katsudon || t.CutletOnPlate) return TrayStep.Impossible;
                if (t.Bowl == BowlState.None) return TrayStep.Bowl;
                if (t.Bowl == BowlState.Empty) return TrayStep.Rice;
                if (t.Soup == SoupState.None) return TrayStep.SoupBowl;
                if (t.Soup == SoupState.Empty) return TrayStep.Soup;
                if (t.Plate == PlateState.None) return TrayStep.Plate;
                if (t.Plate != PlateState.Cabbage) return TrayStep.Cabbage;
                return TrayStep.Complete;
            case Meal.Katsudon:
                if (t.Plate != PlateState.None || t.Bowl == BowlState.Katsudon) return TrayStep.Impossible;
                if (t.Bowl == BowlState.None) return TrayStep.Bowl;
                if (t.Bowl == BowlState.Empty) return TrayStep.Rice;
                return TrayStep.Complete;
            case Meal.KatsuCurry:
                if (t.Bowl != BowlState.None || t.CutletOnPlate || t.Plate == PlateState.KatsuCurry) return TrayStep.Impossible;
                if (t.Plate == PlateState.None) return TrayStep.Plate;
                if (t.Plate is PlateState.Empty or PlateState.Cabbage) return TrayStep.Rice;
                if (t.Plate == PlateState.Rice) return TrayStep.Curry;
                return TrayStep.Complete;
            default:
                return TrayStep.Impossible;
        }
    }

    private static int StepsLeft(Meal meal, TrayView t)
    {
        var n = 0;
        while (n < 8)
        {
            var s = NextStep(meal, t);
            if (!IsLaying(s)) return n;
            t = Apply(s, t);
            n++;
        }
        return n;
    }

    private static int StepsFromBare(Meal meal) => StepsLeft(meal, new TrayView(true, true, false, BowlState.None, SoupState.None, PlateState.None, false));

    /// <summary>The tray as it will look after <paramref name="s"/>.</summary>
    private static TrayView Apply(TrayStep s, TrayView t) => s switch
    {
        TrayStep.Bowl => t with { Bowl = BowlState.Empty },
        TrayStep.SoupBowl => t with { Soup = SoupState.Empty },
        TrayStep.Plate => t with { Plate = PlateState.Empty },
        TrayStep.Rice => t.Bowl == BowlState.Empty ? t with { Bowl = BowlState.Rice } : t with { Plate = PlateState.Rice },
        TrayStep.Cabbage => t with { Plate = PlateState.Cabbage },
        TrayStep.Soup => t with { Soup = SoupState.Soup },
        TrayStep.Curry => t with { Plate = PlateState.Curry },
        _ => t,
    };

    private void Lay(Engine engine, TrayStep step)
    {
        var from = step switch
        {
            TrayStep.Bowl => PlaySceneLayout.ChyawanStackPosition,
            TrayStep.SoupBowl => PlaySceneLayout.OwanStackPosition,
            TrayStep.Plate => PlaySceneLayout.SaraStackPosition,
            TrayStep.Rice => PlaySceneLayout.RiceCookerPosition,
            TrayStep.Cabbage => PlaySceneLayout.CabbageBinPosition,
            TrayStep.Soup => PlaySceneLayout.SoupPotPosition,
            _ => PlaySceneLayout.CurryPotPosition,
        };
        _g.Drag(engine, from, TrayDrop);
    }

    private void CutletToTray(Engine engine, SeenCutlet f)
    {
        _g.Drag(engine, f.Position, TrayDrop, 0.5f);
        _friedAt = -1;
    }

    /// <summary>Share of serves the bot makes by flicking the tray rather than carrying it.</summary>
    private const float FlickShare = 0.5f;

    /// <summary>Serves made by a flick so far this play (a missed one glides home and is made again).</summary>
    public int Flicks { get; private set; }

    /// <summary>Takes the tray to the customer: half the time a flick from the tray's spot, aimed at
    /// the customer's middle (a little off now and then; a miss glides back home), else a carry up
    /// over the kitchen first and then into its table.</summary>
    private void Serve(Engine engine, SeenCustomer to)
    {
        if (_g.Random.NextDouble() < FlickShare)
        {
            Flicks++;
            var aim = to.StandPoint + new Vector2(0f, 0.7f - PlaySceneLayout.CarryHeight);
            var length = 7f + 2f * (float)_g.Random.NextDouble();
            _g.Flick(engine, PlaySceneLayout.ObonPosition + new Vector2(0f, -0.2f), aim, length, _g.Random.Next(6, 9), 5f);
            return;
        }
        var stand = to.StandPoint;
        var grip = PlaySceneLayout.ObonPosition + new Vector2(0f, -0.2f);
        var via = new Vector2(stand.X * 0.7f + grip.X * 0.3f, 15.5f);
        _g.DragVia(engine, grip, via, stand - new Vector2(0f, PlaySceneLayout.CarryHeight), 1.2f);
    }

    // ---- Breading ---------------------------------------------------------------------------

    /// <summary>One step along the breading line, the cutlet furthest along first. False when there is none to take.</summary>
    private bool Bread(Engine engine, bool allowNew)
    {
        var v = _view;
        if (v.CutletAt(CutletStage.OnPanko) is { } p) return TapCutlet(engine, p);
        if (v.CutletAt(CutletStage.OnEgg) is { } e) return TapCutlet(engine, e);
        if (v.CutletAt(CutletStage.OnFlour) is { } fl) return TapCutlet(engine, fl);
        var drop = new Vector2(0f, PlaySceneLayout.CarryHeight);
        if (v.CutletAt(CutletStage.Egged) is { } eg && !v.Occupied(CutletStage.OnPanko, CutletStage.Breaded))
        {
            _g.Drag(engine, eg.Position, PlaySceneLayout.PankoPosition - drop, 0.6f);
            return true;
        }
        if (v.CutletAt(CutletStage.Floured) is { } fd && !v.Occupied(CutletStage.OnEgg, CutletStage.Egged))
        {
            _g.Drag(engine, fd.Position, PlaySceneLayout.EggPosition - drop, 0.6f);
            return true;
        }
        if (allowNew && !v.Occupied(CutletStage.OnFlour, CutletStage.Floured) && WantsAnotherCutlet())
        {
            _g.Drag(engine, PlaySceneLayout.ButanikuBoxPosition, PlaySceneLayout.FlourPosition - drop, 0.6f);
            return true;
        }
        return false;
    }

    private bool TapCutlet(Engine engine, SeenCutlet c)
    {
        _g.Tap(engine, c.Position, 0.5f);
        return true;
    }

    /// <summary>More cutlets are worth breading: the line is kept full while customers keep coming,
    /// and near the end only for those still to be served.</summary>
    private bool WantsAnotherCutlet()
    {
        var inLine = 0;
        foreach (var c in _view.Cutlets)
            if (c.Stage != CutletStage.Raw) inLine++;
        if (_view.SecondsLeft > 25) return inLine < 4;
        var wanting = 0;
        foreach (var c in _view.Customers)
            if (c.Wants) wanting++;
        if (_view.Tray.Ready) wanting--;
        return inLine < wanting;
    }

    private void Hover(Engine engine, int frames)
    {
        var over = Gestures.ToScreen(engine, PlaySceneLayout.NabeOilPosition - new Vector2(0f, 1.5f));
        if (Vector2.Distance(_g.Hand.PlannedPosition, over) > 30f) _g.Hand.MoveTo(over, frames);
        else _g.Pause(frames);
    }
}
