using System.Globalization;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>One stage's line of the player's own table.</summary>
public sealed record StageBest(int Stage, int Points, int Date, int Plays, int Clears)
{
    /// <summary>The date of the best as the table shows it: "12/24".</summary>
    public string DateText => Date > 0
        ? string.Create(CultureInfo.InvariantCulture, $"{Date / 100 % 100}/{Date % 100}")
        : "-";
}

/// <summary>
/// The player's bests, stage by stage: the best points and the date they were made, and how
/// many plays and clears the stage has had. Kept in the same store as the play record but under
/// keys of their own ("PLAY_BEST_1" to "PLAY_BEST_8", each a record of the save format with the
/// integers Points, Date, Plays and Clears), so the play record itself is untouched and a store
/// without them reads as no bests at all. Written by the result screen with its save, read by
/// the top menu with its load.
/// </summary>
public static class PlayerBests
{
    public const string KeyPrefix = "PLAY_BEST_";

    private static readonly StageBest?[] sBests = new StageBest?[ResultScene.LastStage + 1];

    public static string Key(int stage) => KeyPrefix + stage.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stage's line, or null when it has never been played.</summary>
    public static StageBest? Of(int stage) => stage is >= 1 and <= ResultScene.LastStage ? sBests[stage] : null;

    /// <summary>Forgets every line (a new run starts with none until the top menu loads them).</summary>
    public static void Clear()
    {
        Array.Clear(sBests);
        IsLoaded = false;
    }

    /// <summary>Whether the lines have been read from the store in this run.</summary>
    public static bool IsLoaded { get; private set; }

    /// <summary>Reads the lines unless this run has already (a screen opened straight from the
    /// command line, past the top menu).</summary>
    public static void EnsureLoaded()
    {
        if (!IsLoaded) Load();
    }

    /// <summary>The stages with at least one clear, in order.</summary>
    public static List<StageBest> Cleared()
    {
        var list = new List<StageBest>();
        foreach (var b in sBests)
            if (b is { Clears: > 0 }) list.Add(b);
        return list;
    }

    /// <summary>Counts a finished play of <paramref name="stage"/>; returns whether it is the stage's
    /// new best (its first play, or more points than before).</summary>
    public static bool Count(int stage, int points, bool cleared, DateTime when)
    {
        if (stage is < 1 or > ResultScene.LastStage) return false;
        var old = sBests[stage];
        var isBest = old is null || points > old.Points;
        sBests[stage] = new StageBest(stage,
            isBest ? points : old!.Points,
            isBest ? SaveData.DateNumber(when) : old!.Date,
            (old?.Plays ?? 0) + 1,
            (old?.Clears ?? 0) + (cleared ? 1 : 0));
        return isBest;
    }

    /// <summary>Writes the lines that exist under their keys (the caller flushes with its save).
    /// A failure is logged and given as false, like the play record's save.</summary>
    public static bool Save()
    {
        try
        {
            foreach (var best in sBests)
            {
                if (best is null) continue;
                var pack = new DataPackString();
                pack.put("Points", best.Points);
                pack.put("Date", best.Date);
                pack.put("Plays", best.Plays);
                pack.put("Clears", best.Clears);
                pack.setStore(Key(best.Stage), pack.Encode());
            }
            return true;
        }
        catch (Exception e)
        {
            Engine.Current?.Log.Warning("PlayerBests.Save : Failed (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>Reads every stage's line from the store; a stage without its key has none, and a
    /// line that cannot be read is left out with a warning.</summary>
    public static void Load()
    {
        Clear();
        if (Engine.Current is not { } engine) return;
        IsLoaded = true;
        for (var stage = 1; stage <= ResultScene.LastStage; stage++)
        {
            var key = Key(stage);
            if (!engine.Store.HasKey(key)) continue;
            try
            {
                var pack = new DataPackString();
                if (!pack.Decode(pack.getStoreData(key))) throw new InvalidDataException("no record");
                int Take(string name) => pack.get(name) is int n && n >= 0 ? n : throw new InvalidDataException("no " + name);
                sBests[stage] = new StageBest(stage, Take("Points"), Take("Date"), Take("Plays"), Take("Clears"));
            }
            catch (Exception e)
            {
                engine.Log.Warning("PlayerBests.Load : Failed (" + key + ": " + e.Message + ")");
            }
        }
    }
}
