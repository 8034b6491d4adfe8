using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The practice kitchen: the play scene's whole kitchen and dining floor without the clock. One
/// customer at a time comes in, patient for as long as it takes, and the orders go round every
/// meal in turn (set meal, cutlet rice bowl, cutlet curry, the boss's rice bowl). The customer
/// eats and rates as in a play, but nothing reaches a result bar (there is none), no play is
/// spent and nothing is saved. A card in the top band names the order and its dishes; the pause
/// button's Stop goes back to the top menu.
/// </summary>
public class PracticeKitchen : Component
{
    /// <summary>One order of the round: who comes, what they order, and the text keys of its card.</summary>
    public readonly record struct Order(string Template, CustomerController.CharType Kind, string Menu);

    /// <summary>Every meal in turn.</summary>
    public static readonly Order[] Round =
    [
        new(CustomerContent.ManTemplate, CustomerController.CharType.Man, "Teishoku"),
        new(CustomerContent.OjisanTemplate, CustomerController.CharType.Ojisan, "Katsudon"),
        new(CustomerContent.WomanTemplate, CustomerController.CharType.Woman, "KatsuCurry"),
        new(CustomerContent.Boss1Template, CustomerController.CharType.Boss1, "Katsudon4"),
    ];

    /// <summary>The table the practice customer takes: the second from the left, nearest the pass.</summary>
    public const int Table = 2;

    /// <summary>Seconds between one customer's leaving and the next one's coming in.</summary>
    public const float NextCustomerDelay = 1f;

    /// <summary>A patience longer than any practice: the gauge stays full.</summary>
    public const float PatientSeconds = 1e7f;

    /// <summary>The parts of the play scene the practice does without.</summary>
    public static readonly string[] Unused = ["CustomerController", "PlayTimeController", "TimePanel", "Slider", "FinishLabel"];

    /// <summary>How many orders have been placed so far; the next is <see cref="Round"/>[count % 4].</summary>
    public int orderCount;

    private Customer? mCustomer;
    private float mWait;
    private LocalizedText? mCardMenu;
    private LocalizedText? mCardDishes;

    /// <summary>The order the current (or, between customers, the coming) customer places.</summary>
    public Order Current => Round[Math.Max(0, orderCount - (mCustomer is null ? 0 : 1)) % Round.Length];

    protected override void Awake()
    {
        foreach (var name in Unused)
            if (Engine.FindIncludingInactive(name) is { } unused) unused.SetActive(false);
        mCardMenu = Engine.FindIncludingInactive("PracticeMenu")?.GetComponent<LocalizedText>();
        mCardDishes = Engine.FindIncludingInactive("PracticeDishes")?.GetComponent<LocalizedText>();
        ShowCard();
    }

    protected override void Update()
    {
        if (Time.IsTimeScaleZero) return;
        if (mCustomer is not null && mCustomer.GameObject.IsAlive) return;
        if (mCustomer is not null)
        {
            mCustomer = null;
            mWait = 0f;
            ShowCard();
        }
        mWait += Time.DeltaTime;
        if (orderCount > 0 && mWait < NextCustomerDelay) return;
        mCustomer = Spawn(Round[orderCount % Round.Length]);
        if (mCustomer is not null) orderCount++;
        ShowCard();
    }

    /// <summary>A patient customer with <paramref name="order"/>, made as the spawner makes one, at <see cref="Table"/>.</summary>
    private Customer? Spawn(Order order)
    {
        if (Resources.LoadTemplate(order.Template) is not { } template) return null;
        var go = Engine.Instantiate(template, CustomerController.EntryPosition, Vector3.Zero, null, copy =>
        {
            if (copy.GetComponent<Customer>() is not { } c) return;
            c.CharacterType = order.Kind;
            c.OrderMenu = order.Menu;
            c.ReservedTableNumber = Table;
            c.TablePosition = PlaySceneLayout.TablePositions[Table - 1];
            // Nothing goes into a result: a rating is worth nothing here.
            c.StageIndex = 0f;
            // The order stays in the bubble until it is served.
            c.HideOrderTime = PatientSeconds;
            if (copy.Transform.Find("Guage")?.GameObject.GetComponent<HPBar>() is { } patience)
            {
                patience.SatisfactionWaitTime = PatientSeconds;
                patience.DisSatisfactionWaitTime = PatientSeconds;
            }
        });
        return go.GetComponent<Customer>();
    }

    private void ShowCard()
    {
        var menu = Current.Menu;
        mCardMenu?.Set("practice.menu." + menu);
        mCardDishes?.Set("practice.dishes." + menu);
    }
}

/// <summary>The practice kitchen's scene: the play scene less its clock and bar, with the practice's card and customers.</summary>
public static class PracticeLayout
{
    public const string SceneName = "PracticeScene";

    // The card in the top band, in canvas pixels (the timer and bar's place).
    public static readonly Vector2 CardCenter = new(560f, 1840f);
    public static readonly Vector2 CardSize = new(1060f, 140f);

    public static void Build(SceneBuilder b)
    {
        PlaySceneLayout.Build(b);

        var canvas = b.Root("PracticeCanvas");
        canvas.Tag = "UICanvas";
        canvas.AddComponent<Canvas>().FitReference = true;
        var card = canvas.AddUiChild("PracticeCard", Vector2.Zero, new Vector2(0.5f, 0.5f), CardCenter, CardSize);
        card.AddComponent<UIImage>().Color = Palette.Cream with { A = 0.92f };
        card.AddUiText("PracticeTitle", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -10f), new Vector2(300f, 60f), "", 40f, TextAlign.Left)
            .Localize("practice.title").Color = Palette.Vermilion;
        card.AddUiText("PracticeMenu", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(330f, -10f), new Vector2(710f, 60f), "", 44f, TextAlign.Left)
            .Localize("practice.menu.Teishoku");
        card.AddUiText("PracticeDishes", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(24f, 12f), new Vector2(1016f, 56f), "", 36f, TextAlign.Left)
            .Localize("practice.dishes.Teishoku");

        b.Root("PracticeKitchen").AddComponent<PracticeKitchen>();
    }
}
