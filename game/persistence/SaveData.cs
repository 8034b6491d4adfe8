namespace CutletDiner;

/// <summary>The player's progress and the values passed from scene to scene, held for the whole run.</summary>
public static class SaveData
{
    /// <summary>Sound volume setting.</summary>
    public static float SoundVolume { get; set; } = 1f;

    /// <summary>Lifetime total of the points of all finished plays.</summary>
    public static int Evaluation { get; set; }

    /// <summary>Plays left today.</summary>
    public static int PlayCount { get; set; }

    /// <summary>Highest unlocked stage, 1 to 8.</summary>
    public static int CurrentStage { get; set; } = 1;

    /// <summary>Stage chosen for the current play.</summary>
    public static int PlayStage { get; set; } = 1;

    /// <summary>Result of the last play, 0 to 1.</summary>
    public static float PlayResult { get; set; }

    /// <summary>Day of the month of the last refill of the plays; -1 until the first.</summary>
    public static int PlayDay { get; set; } = -1;

    /// <summary>1 until the first-launch menu has been shown, then -1.</summary>
    public static int IsFirstLaunch { get; set; } = 1;
}
