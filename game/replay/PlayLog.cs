using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>One customer's part in a play: the grade of a meal served (1 "toobad" to
/// 5 "marvelous"), or 0 for a customer who left unserved, and the customer's kind. A customer
/// served more than once (the boss's order) has a mark for each meal.</summary>
public readonly record struct PlayMark(int Grade, CustomerController.CharType Kind);

/// <summary>
/// What happened in the play under way, kept as it happens for the result screen's summary:
/// each rating and each customer who ran out of patience, in order, and the play-result bar's
/// value at every whole second of the play. Filled by the customers and the play timer; the
/// result screen reads the last finished play's log from <see cref="Last"/>.
/// </summary>
public sealed class PlayLog
{
    public List<PlayMark> Marks { get; } = new(64);

    /// <summary>The bar's value at the start of each second of the play (index = second).</summary>
    public List<float> Bar { get; } = new((int)PlayTimeController.PlaySeconds + 1);

    /// <summary>The log of the play under way, or null outside a play.</summary>
    public static PlayLog? Current { get; private set; }

    /// <summary>The log of the last play that ran to its end (null before the first).</summary>
    public static PlayLog? Last { get; private set; }

    public static void Begin() => Current = new PlayLog();

    /// <summary>The play ran to its end: its log becomes <see cref="Last"/>.</summary>
    public static void Finish()
    {
        Last = Current;
        Current = null;
    }

    /// <summary>The play was left or replaced: its log is dropped.</summary>
    public static void Abandon() => Current = null;

    public static void Reset()
    {
        Current = null;
        Last = null;
    }

    internal static void Rated(Customer customer) =>
        Current?.Marks.Add(new PlayMark(Math.Clamp(customer.EvalResult, 1, 5), customer.CharacterType));

    internal static void LeftUnserved(Customer customer) =>
        Current?.Marks.Add(new PlayMark(0, customer.CharacterType));

    /// <summary>The bar at the start of play second <paramref name="second"/> (earlier seconds
    /// not yet logged take the last value logged).</summary>
    internal static void BarAt(int second, float value)
    {
        if (Current is not { } log || second < 0) return;
        while (log.Bar.Count <= second) log.Bar.Add(value);
    }
}
