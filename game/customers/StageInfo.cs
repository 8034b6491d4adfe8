namespace CutletDiner;

/// <summary>One stage: its target, the worth of a rating step and its customer schedule.</summary>
public sealed class StageInfo
{
    /// <summary>Label of the stage; carried in the data, shown nowhere.</summary>
    public string Name = "";

    /// <summary>Target score in points (the play result times 100, rounded).</summary>
    public float Point;

    /// <summary>Worth of one rating step on the play-result bar.</summary>
    public float StageIndex;

    /// <summary>The schedule, in the order the entries fall due.</summary>
    public List<PlayInfo> PlayInfoList = new();
}

/// <summary>One entry of a stage's schedule. The three lists are parallel and comma-separated.</summary>
public sealed class PlayInfo
{
    /// <summary>Seconds of play time at which the entry falls due.</summary>
    public float CreationTime;

    /// <summary>Kinds that may come: "Man", "Woman", "Ojisan", "Boss1".</summary>
    public string CharTypeCandidates = "";

    /// <summary>Whole-number weights in percent, one per kind.</summary>
    public string AppearanceRates = "";

    /// <summary>What each kind orders: "Teishoku", "Katsudon", "KatsuCurry", "Katsudon4".</summary>
    public string Menu = "";
}
