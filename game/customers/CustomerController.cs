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
        mStageInfo = CommonUtils.getStageInfo(SaveData.PlayStage);
        // A flower and an anger mark for each customer there can be at once, made while the play
        // loads: a rating in the middle of the play makes one again instead of a new one.
        if (Resources.LoadTemplate(CustomerContent.FlowerTemplate) is { } flower
            && Resources.LoadTemplate(CustomerContent.OkoMotionTemplate) is { } oko)
            Engine.KeepCopiesReady((flower, MaxCustomers), (oko, MaxCustomers));
    }

    protected override void Update()
    {
        if (Time.IsTimeScaleZero) return;
        mElapsedTime += Time.DeltaTime;
        if (mStageInfo is null || mStageInfoIndex >= mStageInfo.PlayInfoList.Count) return;
        var entry = mStageInfo.PlayInfoList[mStageInfoIndex];
        if (entry.CreationTime > mElapsedTime) return;

        // Every object tagged "Customer" takes a place, also one without a customer component
        // (which holds no table).
        GetCustomerScript();
        if (mTagged.Count > MaxCustomers - 1) return;

        var table = Engine.Random.Range(1, 4);
        while (IsTableTaken(table)) table = Engine.Random.Range(1, 4);

        CreateNewChar(entry, table);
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

    private void CreateNewChar(PlayInfo entry, int table)
    {
        var kinds = entry.CharTypeCandidates.Split(',');
        var rates = entry.AppearanceRates.Split(',');
        var menus = entry.Menu.Split(',');

        var kind = kinds[0];
        var menu = menus[0];
        if (kinds.Length > 1)
        {
            var r = Engine.Random.Range(1, 99);
            var sum = 0;
            for (var i = 0; i < kinds.Length; i++)
            {
                sum += int.Parse(rates[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
                if (sum >= r)
                {
                    kind = kinds[i];
                    menu = menus[i];
                    break;
                }
            }
        }

        string templatePath;
        CharType type;
        switch (kind)
        {
            case "Man": templatePath = CustomerContent.ManTemplate; type = CharType.Man; break;
            case "Woman": templatePath = CustomerContent.WomanTemplate; type = CharType.Woman; break;
            case "Ojisan": templatePath = CustomerContent.OjisanTemplate; type = CharType.Ojisan; break;
            case "Boss1": templatePath = CustomerContent.Boss1Template; type = CharType.Boss1; break;
            default: return;
        }

        var template = Resources.LoadTemplate(templatePath);
        if (template is null) return;
        var tablePosition = table switch
        {
            1 => TablePosition1,
            2 => TablePosition2,
            3 => TablePosition3,
            _ => TablePosition4,
        };
        var stageIndex = mStageInfo!.StageIndex;
        // The values go in before the customer's creation step, which may adjust them.
        Engine.Instantiate(template, sEntryPosition, Vector3.Zero, null, go =>
        {
            if (go.GetComponent<Customer>() is not { } customer) return;
            customer.CharacterType = type;
            customer.OrderMenu = menu;
            customer.ReservedTableNumber = table;
            customer.StageIndex = stageIndex;
            customer.TablePosition = tablePosition;
        });
    }
}
