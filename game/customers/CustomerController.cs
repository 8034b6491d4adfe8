using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Brings the customers in: runs the schedule of the stage being played, and when an entry falls
/// due creates a customer of a drawn kind with its menu at a free table, at most four at a time and
/// at most one per frame.
/// </summary>
public class CustomerController : Component
{
    /// <summary>The customer kinds.</summary>
    public enum CharType
    {
        Man = 0,
        Woman = 1,
        Ojisan = 2,
        Boss1 = 3,
    }

    public Vector2 TablePosition1;
    public Vector2 TablePosition2;
    public Vector2 TablePosition3;
    public Vector2 TablePosition4;

    private float mElapsedTime;
    private StageInfo? mStageInfo;
    private int mStageInfoIndex;

    private readonly List<GameObject> mTagged = new();
    private readonly List<Customer> mCustomers = new();

    private const int MaxCustomers = 4;

    /// <summary>Where a new customer appears, above the top of the screen.</summary>
    private static readonly Vector3 sEntryPosition = new(0f, 50f, 0f);

    /// <summary>Where every customer comes in: above the top left of the dining floor.</summary>
    public static Vector3 EntryPosition => sEntryPosition;

    protected override void Awake()
    {
        // The schedule's lists are read here, once, and not again at each arrival.
        var stage = CommonUtils.getStageInfo(SaveData.PlayStage);
        mArrivals = stage is null ? [] : ReadSchedule(stage);
        mStageInfo = stage;
        // A flower and an anger mark for each customer there can be at once, made while the play
        // loads: a rating in the middle of the play makes one again instead of a new one.
        if (Resources.LoadTemplate(CustomerContent.FlowerTemplate) is { } flower
            && Resources.LoadTemplate(CustomerContent.OkoMotionTemplate) is { } oko)
            Engine.KeepCopiesReady((flower, MaxCustomers), (oko, MaxCustomers));
        KeepCustomersReady();
    }

    /// <summary>Every customer the play can bring is made while it loads: of each kind, one for
    /// every arrival of the schedule that may draw it (a copy left over waits for the next play).
    /// An arrival only brings a ready one in, and makes nothing.</summary>
    private void KeepCustomersReady()
    {
        if (mStageInfo is null) return;
        Span<int> arrivals = stackalloc int[sTemplatePaths.Length];
        foreach (var arrival in mArrivals)
            foreach (var kind in arrival.Kinds)
                if (kind is { } k) arrivals[(int)k]++;
        for (var k = 0; k < arrivals.Length; k++)
        {
            if (arrivals[k] == 0) continue;
            if (Resources.LoadTemplate(sTemplatePaths[k]) is { } template) Engine.StockCopies((template, arrivals[k]));
        }
    }

    /// <summary>The template of each kind, by <see cref="CharType"/>.</summary>
    private static readonly string[] sTemplatePaths =
        [CustomerContent.ManTemplate, CustomerContent.WomanTemplate, CustomerContent.OjisanTemplate, CustomerContent.Boss1Template];

    private static CharType? KindOf(ReadOnlySpan<char> kind) =>
        kind.SequenceEqual("Man") ? CharType.Man
        : kind.SequenceEqual("Woman") ? CharType.Woman
        : kind.SequenceEqual("Ojisan") ? CharType.Ojisan
        : kind.SequenceEqual("Boss1") ? CharType.Boss1
        : null;

    protected override void Update()
    {
        if (Time.IsTimeScaleZero) return;
        mElapsedTime += Time.DeltaTime;
        if (mStageInfo is null || mStageInfoIndex >= mStageInfo.PlayInfoList.Count) return;
        if (mStageInfo.PlayInfoList[mStageInfoIndex].CreationTime > mElapsedTime) return;

        // Every object tagged "Customer" takes a place, also one without a customer component
        // (which holds no table).
        GetCustomerScript();
        if (mTagged.Count > MaxCustomers - 1) return;

        var table = Engine.Random.Range(1, 4);
        while (IsTableTaken(table)) table = Engine.Random.Range(1, 4);

        CreateNewChar(mArrivals[mStageInfoIndex], table);
        mStageInfoIndex++;
    }

    /// <summary>Collects the objects tagged "Customer" and the customer components among them.</summary>
    private void GetCustomerScript()
    {
        mTagged.Clear();
        mCustomers.Clear();
        Engine.FindAllWithTag("Customer", mTagged);
        for (var i = 0; i < mTagged.Count; i++)
            if (mTagged[i].GetComponent<Customer>() is { } c) mCustomers.Add(c);
    }

    private bool IsTableTaken(int table)
    {
        for (var i = 0; i < mCustomers.Count; i++)
            if (mCustomers[i].ReservedTableNumber == table) return true;
        return false;
    }

    private void CreateNewChar(Arrival arrival, int table)
    {
        var pick = 0;
        var count = arrival.Kinds.Length;
        if (count > 1)
        {
            var r = Engine.Random.Range(1, 99);
            var sum = 0;
            for (var i = 0; i < count; i++)
            {
                sum += arrival.Rates[i];
                if (sum >= r)
                {
                    pick = i;
                    break;
                }
            }
        }

        if (arrival.Kinds[pick] is not { } type) return;

        var template = Resources.LoadTemplate(sTemplatePaths[(int)type]);
        if (template is null) return;
        mNext = new NewCustomer(type, arrival.Menus[pick], table, table switch
        {
            1 => TablePosition1,
            2 => TablePosition2,
            3 => TablePosition3,
            _ => TablePosition4,
        }, mStageInfo!.StageIndex);
        // The values go in before the customer's creation step, which may adjust them.
        mConfigure ??= ConfigureNew;
        Engine.Instantiate(template, sEntryPosition, Vector3.Zero, null, mConfigure);
    }

    /// <summary>What the customer being made is given.</summary>
    private readonly record struct NewCustomer(CharType Type, string Menu, int Table, Vector2 TablePosition, float StageIndex);

    private NewCustomer mNext;
    private Action<GameObject>? mConfigure;

    private void ConfigureNew(GameObject go)
    {
        if (go.GetComponent<Customer>() is not { } customer) return;
        customer.CharacterType = mNext.Type;
        customer.OrderMenu = mNext.Menu;
        customer.ReservedTableNumber = mNext.Table;
        customer.StageIndex = mNext.StageIndex;
        customer.TablePosition = mNext.TablePosition;
    }

    /// <summary>A schedule entry's lists, read once when the play loads, item by item: the kind
    /// (null for a name the game does not know), its weight and the menu it orders.</summary>
    private sealed record Arrival(CharType?[] Kinds, int[] Rates, string[] Menus);

    /// <summary>The entries of the stage's schedule, in its order, their lists read.</summary>
    private Arrival[] mArrivals = [];

    /// <summary>Reads the lists of every entry of <paramref name="stage"/> ("Man,Woman", "50,50",
    /// "Teishoku,Katsudon"): as many items as the kinds list has, a missing menu read as empty. A
    /// weight that is not a whole number is a defect of the game's data and is not caught.</summary>
    private static Arrival[] ReadSchedule(StageInfo stage)
    {
        var arrivals = new Arrival[stage.PlayInfoList.Count];
        for (var e = 0; e < arrivals.Length; e++)
        {
            var entry = stage.PlayInfoList[e];
            var kinds = entry.CharTypeCandidates.AsSpan();
            var rates = entry.AppearanceRates.AsSpan();
            var menus = entry.Menu.AsSpan();
            var count = Count(kinds);
            var arrival = new Arrival(new CharType?[count], new int[count], new string[count]);
            for (var i = 0; i < count; i++)
            {
                arrival.Kinds[i] = KindOf(Item(kinds, i));
                arrival.Menus[i] = MenuName(Item(menus, i));
            }
            // Only an entry with more than one kind draws, and so reads, its weights.
            if (count > 1)
                for (var i = 0; i < count; i++)
                    arrival.Rates[i] = int.Parse(Item(rates, i), NumberStyles.Integer, CultureInfo.InvariantCulture);
            arrivals[e] = arrival;
        }
        return arrivals;
    }

    /// <summary>How many comma-separated items <paramref name="list"/> has.</summary>
    private static int Count(ReadOnlySpan<char> list) => list.Count(',') + 1;

    /// <summary>Item <paramref name="index"/> of a comma-separated list (empty past its end).</summary>
    private static ReadOnlySpan<char> Item(ReadOnlySpan<char> list, int index)
    {
        for (var i = 0; i < index; i++)
        {
            var comma = list.IndexOf(',');
            if (comma < 0) return [];
            list = list[(comma + 1)..];
        }
        var end = list.IndexOf(',');
        return end < 0 ? list : list[..end];
    }

    /// <summary>The menu's name as the game spells it (the known ones without a new string).</summary>
    private static string MenuName(ReadOnlySpan<char> menu) =>
        menu.SequenceEqual("Teishoku") ? "Teishoku"
        : menu.SequenceEqual("Katsudon") ? "Katsudon"
        : menu.SequenceEqual("KatsuCurry") ? "KatsuCurry"
        : menu.SequenceEqual("Katsudon4") ? "Katsudon4"
        : menu.ToString();
}
