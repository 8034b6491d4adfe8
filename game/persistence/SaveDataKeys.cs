namespace CutletDiner;

/// <summary>
/// Every key the save data uses, in the store and inside its records. Saved files depend on these
/// exact texts, mixed case included: never change one.
/// </summary>
public static class SaveDataKeys
{
    /// <summary>Store key: "true" once a setting record has been saved.</summary>
    public const string SETTING_DATA_HEADER = "SETTING_DATA_HEADER";

    /// <summary>Store key of the setting record.</summary>
    public const string SETTING_DATA = "SETTING_DATA";

    /// <summary>Store key: "true" once a play record has been saved.</summary>
    public const string PLAY_DATA_HEADER = "PLAY_DATA_HEADER";

    /// <summary>Store key of the play record.</summary>
    public const string PLAY_DATA = "PLAY_DATA";

    /// <summary>Store key of the local date and time of the last save of either record.</summary>
    public const string SAVE_DATE = "SAVE_DATE";

    /// <summary>Record key of <see cref="SaveData.Evaluation"/>.</summary>
    public const string EVALUATION = "EVALUATION";

    /// <summary>Record key of <see cref="SaveData.PlayCount"/>.</summary>
    public const string PLAY_COUNT = "PlayCount";

    /// <summary>Record key of <see cref="SaveData.PlayDay"/>.</summary>
    public const string PLAY_DAY = "PlayDay";

    /// <summary>Record key of <see cref="SaveData.IsFirstLaunch"/>.</summary>
    public const string IS_FIRST_LAUNCH = "IsFirstLaunch";

    /// <summary>Record key of <see cref="SaveData.CurrentStage"/>.</summary>
    public const string CURRENT_STAGE = "CURRENT_STAGE";

    /// <summary>Declared for completeness; the stage being played is never saved.</summary>
    public const string PLAY_STAGE = "PLAY_STAGE";

    /// <summary>Record key of <see cref="SaveData.SoundVolume"/>.</summary>
    public const string SOUND_VOLUME = "SOUND_VOLUME";

    /// <summary>Record key of <see cref="SaveData.PlayDate"/>: the full local date (yyyymmdd) of the
    /// last refill, the sixth entry of the play record, after the five older ones.</summary>
    public const string PLAY_DATE = "PlayDate";

    /// <summary>Store key under which an unreadable play record is kept before a save replaces it.</summary>
    public const string PLAY_DATA_BACKUP = "PLAY_DATA_BACKUP";

    /// <summary>Store key under which an unreadable setting record is kept before a save replaces it.</summary>
    public const string SETTING_DATA_BACKUP = "SETTING_DATA_BACKUP";

    /// <summary>Header key of the option record: the settings beyond the sound volume.</summary>
    public const string OPTION_DATA_HEADER = "OPTION_DATA_HEADER";

    /// <summary>Store key of the option record.</summary>
    public const string OPTION_DATA = "OPTION_DATA";

    /// <summary>Where an unreadable option record is kept when a save replaces it.</summary>
    public const string OPTION_DATA_BACKUP = "OPTION_DATA_BACKUP";

    /// <summary>Record key of the music volume (a real, 0 to 1).</summary>
    public const string MUSIC_VOLUME = "MUSIC_VOLUME";

    /// <summary>Record key of the effects volume (a real, 0 to 1).</summary>
    public const string EFFECTS_VOLUME = "SE_VOLUME";

    /// <summary>Record key of the reduced-motion switch (a boolean).</summary>
    public const string REDUCED_MOTION = "REDUCED_MOTION";

    /// <summary>Record key of the language (a text: "ja", "en").</summary>
    public const string LANGUAGE = "LANGUAGE";
}
