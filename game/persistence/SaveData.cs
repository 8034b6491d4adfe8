using System.Globalization;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The player's progress and the values passed from scene to scene, held for the whole run, and
/// their two records in the engine's store.
/// <para>The play record holds six integer entries in a fixed order: CURRENT_STAGE, EVALUATION,
/// PlayCount, PlayDay, IsFirstLaunch and PlayDate. The setting record holds one real,
/// SOUND_VOLUME. <see cref="PlayStage"/> and <see cref="PlayResult"/> are never saved.</para>
/// <para>Every operation catches its own failures, logs a warning and returns false; the game goes
/// on with the values as they stand and no caller needs to check a result.</para>
/// <para>Daily allowance: five plays per calendar day. The top menu calls <see cref="CheckDay"/>
/// (and saves when it refilled); the play, next and retry buttons call <see cref="SpendPlay"/>.</para>
/// </summary>
public static class SaveData
{
    /// <summary>Plays given by a refill.</summary>
    public const int PlaysPerDay = 5;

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

    /// <summary>
    /// Full local date of the last refill as yyyymmdd (20250418), or -1 when unknown: before the
    /// first refill, and after loading a record written before the date was kept. It is trusted
    /// only while its day agrees with <see cref="PlayDay"/>; otherwise the day check compares the
    /// day of the month alone.
    /// </summary>
    public static int PlayDate { get; set; } = -1;

    /// <summary>Stored text of a record that failed to load, kept until the next save of that
    /// record puts it under its backup key. Tied to the store it was read from.</summary>
    private static Unreadable? s_unreadablePlay;
    private static Unreadable? s_unreadableSetting;

    /// <summary>Whether this run has told the player that its progress cannot be kept.</summary>
    private static KeyValueStore? s_toldCannotSave;

    private sealed record Unreadable(KeyValueStore Store, string Text, string What = "the unreadable record");

    /// <summary>Makes the save values visible in scene dumps, as "SaveData.CurrentStage" and so on.</summary>
    public static void RegisterDumpValues(Engine engine)
    {
        engine.DumpGlobals.Register("SaveData.SoundVolume", () => SoundVolume);
        engine.DumpGlobals.Register("SaveData.Evaluation", () => Evaluation);
        engine.DumpGlobals.Register("SaveData.PlayCount", () => PlayCount);
        engine.DumpGlobals.Register("SaveData.CurrentStage", () => CurrentStage);
        engine.DumpGlobals.Register("SaveData.PlayStage", () => PlayStage);
        engine.DumpGlobals.Register("SaveData.PlayResult", () => PlayResult);
        engine.DumpGlobals.Register("SaveData.PlayDay", () => PlayDay);
        engine.DumpGlobals.Register("SaveData.IsFirstLaunch", () => IsFirstLaunch);
        engine.DumpGlobals.Register("SaveData.PlayDate", () => PlayDate);
    }

    /// <summary>Writes the play record (with its header and the save date) and flushes the store.</summary>
    public static bool savePlayData() =>
        SaveRecord("SaveData.savePlayData", ref s_unreadablePlay, SaveDataKeys.PLAY_DATA_BACKUP,
            SaveDataKeys.PLAY_DATA_HEADER, SaveDataKeys.PLAY_DATA, logPlayLine: true, static pack =>
            {
                pack.put(SaveDataKeys.CURRENT_STAGE, CurrentStage);
                pack.put(SaveDataKeys.EVALUATION, Evaluation);
                pack.put(SaveDataKeys.PLAY_COUNT, PlayCount);
                pack.put(SaveDataKeys.PLAY_DAY, PlayDay);
                pack.put(SaveDataKeys.IS_FIRST_LAUNCH, IsFirstLaunch);
                pack.put(SaveDataKeys.PLAY_DATE, PlayDate);
            });

    /// <summary>
    /// Reads the play record into <see cref="CurrentStage"/>, <see cref="Evaluation"/>,
    /// <see cref="PlayCount"/>, <see cref="PlayDay"/> and <see cref="IsFirstLaunch"/>, in that order;
    /// a failure at one value leaves it and the later ones unchanged. Without a header it returns
    /// false and changes nothing. A record without the PlayDate entry still loads (PlayDate becomes -1).
    /// <para>A value outside its meaningful range (a stage that does not exist, more plays than a
    /// day gives, negative points) is brought into range with a warning, and the record as read is
    /// kept under the backup key by the next save.</para>
    /// </summary>
    public static bool loadPlayData()
    {
        var clamped = false;
        var loaded = LoadRecord("SaveData.loadPlayData", ref s_unreadablePlay, SaveDataKeys.PLAY_DATA_HEADER,
            SaveDataKeys.PLAY_DATA, logPlayLine: false, pack =>
            {
                CurrentStage = InRange(SaveDataKeys.CURRENT_STAGE, TakeInt(pack, SaveDataKeys.CURRENT_STAGE), 1, ResultScene.LastStage, ref clamped);
                Evaluation = InRange(SaveDataKeys.EVALUATION, TakeInt(pack, SaveDataKeys.EVALUATION), 0, int.MaxValue, ref clamped);
                PlayCount = InRange(SaveDataKeys.PLAY_COUNT, TakeInt(pack, SaveDataKeys.PLAY_COUNT), 0, PlaysPerDay, ref clamped);
                PlayDay = DayOrUnknown(TakeInt(pack, SaveDataKeys.PLAY_DAY), ref clamped);
                IsFirstLaunch = FirstLaunchFlag(TakeInt(pack, SaveDataKeys.IS_FIRST_LAUNCH), ref clamped);
                PlayDate = DateOrUnknown(pack.get(SaveDataKeys.PLAY_DATE) is int date ? date : -1, ref clamped);
            });
        if (loaded && clamped && Engine.Current is { } engine)
        {
            // The record as it was read stays under the backup key, for a look by hand.
            s_unreadablePlay = new Unreadable(engine.Store, engine.Store.GetString(SaveDataKeys.PLAY_DATA, ""), "the record as read");
        }
        if (loaded) Engine.Current?.Log.Info(PlayLine());
        return loaded;
    }

    /// <summary>Adds a play's points to <see cref="Evaluation"/>, stopping at the largest total
    /// the record can hold instead of wrapping round to a negative one.</summary>
    public static void AddPoints(int points)
    {
        var total = (long)Evaluation + points;
        Evaluation = (int)Math.Clamp(total, 0L, int.MaxValue);
    }

    /// <summary>Writes the setting record (with its header and the save date) and flushes the store.</summary>
    public static bool saveSettingData() =>
        SaveRecord("SaveData.saveSettingData", ref s_unreadableSetting, SaveDataKeys.SETTING_DATA_BACKUP,
            SaveDataKeys.SETTING_DATA_HEADER, SaveDataKeys.SETTING_DATA, logPlayLine: false,
            static pack => pack.put(SaveDataKeys.SOUND_VOLUME, SoundVolume));

    /// <summary>Reads the setting record into <see cref="SoundVolume"/>.</summary>
    public static bool loadSettingData() =>
        LoadRecord("SaveData.loadSettingData", ref s_unreadableSetting, SaveDataKeys.SETTING_DATA_HEADER,
            SaveDataKeys.SETTING_DATA, logPlayLine: false, static pack =>
                SoundVolume = pack.get(SaveDataKeys.SOUND_VOLUME) is float volume
                    ? volume
                    : throw new InvalidDataException("no real under " + SaveDataKeys.SOUND_VOLUME));

    /// <summary>The option record's stored text that failed to load (see <see cref="s_unreadablePlay"/>).</summary>
    private static Unreadable? s_unreadableOption;

    /// <summary>
    /// Writes the option record (music and effects volumes, reduced motion, language; beside the
    /// setting record, which keeps only the sound volume) and flushes the store.
    /// </summary>
    public static bool saveOptionData() =>
        SaveRecord("SaveData.saveOptionData", ref s_unreadableOption, SaveDataKeys.OPTION_DATA_BACKUP,
            SaveDataKeys.OPTION_DATA_HEADER, SaveDataKeys.OPTION_DATA, logPlayLine: false, static pack =>
            {
                pack.put(SaveDataKeys.MUSIC_VOLUME, GameSettings.MusicVolume);
                pack.put(SaveDataKeys.EFFECTS_VOLUME, GameSettings.EffectsVolume);
                pack.put(SaveDataKeys.REDUCED_MOTION, GameSettings.ReducedMotion);
                pack.put(SaveDataKeys.LANGUAGE, GameSettings.Language);
            });

    /// <summary>
    /// Reads the option record into <see cref="GameSettings"/>. Each entry is optional: one that is
    /// absent or of another kind keeps its value, so a record of an older or newer version loads
    /// what it can. Volumes outside 0 to 1 are clamped.
    /// </summary>
    public static bool loadOptionData() =>
        LoadRecord("SaveData.loadOptionData", ref s_unreadableOption, SaveDataKeys.OPTION_DATA_HEADER,
            SaveDataKeys.OPTION_DATA, logPlayLine: false, static pack =>
            {
                if (pack.get(SaveDataKeys.MUSIC_VOLUME) is float music) GameSettings.MusicVolume = GameSettings.Level(music);
                if (pack.get(SaveDataKeys.EFFECTS_VOLUME) is float effects) GameSettings.EffectsVolume = GameSettings.Level(effects);
                if (pack.get(SaveDataKeys.REDUCED_MOTION) is bool calm) GameSettings.ReducedMotion = calm;
                if (pack.get(SaveDataKeys.LANGUAGE) is string language && language.Length > 0) GameSettings.Language = language;
            });

    /// <summary>
    /// Writes one record: keeps an unreadable earlier record under its backup key first, then puts
    /// the header, the entries that <paramref name="fill"/> adds and the encoded record, and flushes.
    /// Any failure is logged as "<paramref name="operation"/> : Failed (message)" and gives false.
    /// </summary>
    private static bool SaveRecord(string operation, ref Unreadable? unreadable, string backupKey,
        string headerKey, string dataKey, bool logPlayLine, Action<DataPackString> fill)
    {
        try
        {
            var engine = DataPackString.RequireEngine();
            // A replay changes nothing saved, whatever the recorded play presses (the settings panel).
            if (ReplaySession.IsWatching)
            {
                engine.Log.Info(operation + " : not written while a replay is watched");
                return true;
            }
            KeepUnreadable(engine, ref unreadable, backupKey, operation);
            // The other record, if it could not be read, goes aside too, so every file this save
            // writes holds only records that decode (the next run would turn it down otherwise).
            if (dataKey == SaveDataKeys.PLAY_DATA) SetAside(engine, ref s_unreadableSetting, SaveDataKeys.SETTING_DATA_BACKUP, SaveDataKeys.SETTING_DATA_HEADER, SaveDataKeys.SETTING_DATA, operation);
            else SetAside(engine, ref s_unreadablePlay, SaveDataKeys.PLAY_DATA_BACKUP, SaveDataKeys.PLAY_DATA_HEADER, SaveDataKeys.PLAY_DATA, operation);
            var pack = new DataPackString();
            pack.setHeader(headerKey);
            fill(pack);
            pack.setStore(dataKey, pack.Encode());
            if (logPlayLine) engine.Log.Info(PlayLine());
            engine.Store.Flush();
            return true;
        }
        catch (Exception e)
        {
            Engine.Current?.Log.Warning(operation + " : Failed (" + e.Message + ")");
            if (Engine.Current is { } engine) TellCannotSave(engine);
            return false;
        }
    }

    /// <summary>The first failed save of a run that has not saved anything yet shows, once, that
    /// progress will not be kept; a run that saves after all, or fails only now and then, is left
    /// with the warnings in the log.</summary>
    private static void TellCannotSave(Engine engine)
    {
        var store = engine.Store;
        if (store.SucceededFlushes > 0 || store.FailedFlushes == 0 || ReferenceEquals(s_toldCannotSave, store)) return;
        s_toldCannotSave = store;
        engine.Log.Warning($"SaveData: nothing can be saved in {store.Directory}; progress of this run will not be kept.");
        SaveUnavailableNotice.Show(engine);
    }

    /// <summary>
    /// Reads one record: without its header, the "No Group Data" line and false; otherwise decodes
    /// it and lets <paramref name="read"/> take its values. A record that cannot be read is
    /// remembered, so the next save keeps it under the backup key. Failures are logged as
    /// "<paramref name="operation"/> : Failed (message)" and give false.
    /// </summary>
    private static bool LoadRecord(string operation, ref Unreadable? unreadable, string headerKey,
        string dataKey, bool logPlayLine, Action<DataPackString> read)
    {
        try
        {
            var engine = DataPackString.RequireEngine();
            if (!engine.Store.HasKey(headerKey))
            {
                engine.Log.Info("SaveData.CheckData : No Group Data");
                return false;
            }
            var stored = engine.Store.GetString(dataKey, "");
            try
            {
                read(DecodeStored(dataKey, stored));
            }
            catch
            {
                unreadable = new Unreadable(engine.Store, stored);
                throw;
            }
            unreadable = null;
            if (logPlayLine) engine.Log.Info(PlayLine());
            return true;
        }
        catch (Exception e)
        {
            Engine.Current?.Log.Warning(operation + " : Failed (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>Whether the store holds the play record's header.</summary>
    internal static bool isValidPlayData() => DataPackString.RequireEngine().Store.HasKey(SaveDataKeys.PLAY_DATA_HEADER);

    /// <summary>Whether the store holds the setting record's header.</summary>
    internal static bool isValidSettingData() => DataPackString.RequireEngine().Store.HasKey(SaveDataKeys.SETTING_DATA_HEADER);

    /// <summary>
    /// The day check: when the plays were last refilled on another calendar day than today (local
    /// time), refill <see cref="PlayCount"/> to five and remember today in <see cref="PlayDay"/> and
    /// <see cref="PlayDate"/>. Does not save; returns whether it refilled, so the caller can save.
    /// A <see cref="PlayDay"/> of -1 always refills. Without a running engine there is no clock,
    /// and nothing changes.
    /// </summary>
    public static bool CheckDay()
    {
        if (Engine.Current is not { } engine) return false;
        var now = engine.Clock.Now;
        var today = DateNumber(now);
        var sameDay = PlayDay == now.Day && (!IsDateKnown() || PlayDate == today);
        if (sameDay) return false;
        PlayDay = now.Day;
        PlayDate = today;
        PlayCount = PlaysPerDay;
        return true;
    }

    /// <summary>
    /// Spends one of today's plays: first the day check, then, when a play is left, lowers
    /// <see cref="PlayCount"/> by one and saves. Returns whether the play may start; when false the
    /// caller shows its "no plays left" notice and nothing has changed. A count below zero (a
    /// damaged record) counts as none left.
    /// </summary>
    public static bool SpendPlay()
    {
        CheckDay();
        if (PlayCount <= 0) return false;
        PlayCount--;
        savePlayData();
        return true;
    }

    /// <summary>A local date as the integer yyyymmdd.</summary>
    public static int DateNumber(DateTime date) => date.Year * 10000 + date.Month * 100 + date.Day;

    private static bool IsDateKnown() => PlayDate > 0 && PlayDate % 100 == PlayDay;

    private static int TakeInt(DataPackString pack, string key) =>
        pack.get(key) switch
        {
            int n => n,
            null => throw new InvalidDataException("no entry " + key),
            var other => throw new InvalidDataException($"{key} is a {other.GetType().Name}, not an integer"),
        };

    /// <summary>Before a save replaces a record that could not be read, keeps its stored text under
    /// the backup key, so a damaged save can still be looked at or mended by hand.</summary>
    private static void KeepUnreadable(Engine engine, ref Unreadable? unreadable, string backupKey, string operation)
    {
        if (unreadable is null) return;
        if (ReferenceEquals(unreadable.Store, engine.Store) && unreadable.Text.Length > 0)
        {
            engine.Store.SetString(backupKey, unreadable.Text);
            engine.Log.Warning(operation + " : " + unreadable.What + " was kept under " + backupKey);
        }
        unreadable = null;
    }

    /// <summary>A stored record (Base64 of UTF-16) decoded into its entries.</summary>
    /// <exception cref="DataPackFormatException">Not Base64, no opening tag, or an entry that does not parse.</exception>
    private static DataPackString DecodeStored(string key, string stored)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(stored);
        }
        catch (FormatException e)
        {
            throw new DataPackFormatException($"the text under '{key}' is not Base64 ({e.Message})", e);
        }
        var pack = new DataPackString();
        if (!pack.Decode(System.Text.Encoding.Unicode.GetString(bytes)))
            throw new DataPackFormatException($"the record under '{key}' does not open with {DataPackString.KEY_STR}");
        return pack;
    }

    /// <summary>
    /// Attaches the save data to the engine's store: a store file whose records do not decode is
    /// then turned down as a whole, like a file that does not parse, so the store falls back to
    /// its backup instead of handing out a record that can only be lost.
    /// </summary>
    public static void Attach(Engine engine) => engine.Store.Validator = CheckRecords;

    /// <summary>Null when every record the values hold decodes with all its entries, else why not.</summary>
    internal static string? CheckRecords(IReadOnlyDictionary<string, string> values)
    {
        return Check(SaveDataKeys.PLAY_DATA_HEADER, SaveDataKeys.PLAY_DATA, static pack =>
            {
                foreach (var key in (ReadOnlySpan<string>)[SaveDataKeys.CURRENT_STAGE, SaveDataKeys.EVALUATION, SaveDataKeys.PLAY_COUNT, SaveDataKeys.PLAY_DAY, SaveDataKeys.IS_FIRST_LAUNCH])
                    TakeInt(pack, key);
            })
            ?? Check(SaveDataKeys.SETTING_DATA_HEADER, SaveDataKeys.SETTING_DATA, static pack =>
            {
                if (pack.get(SaveDataKeys.SOUND_VOLUME) is not float) throw new InvalidDataException("no real under " + SaveDataKeys.SOUND_VOLUME);
            });

        string? Check(string headerKey, string dataKey, Action<DataPackString> take)
        {
            var hasHeader = values.ContainsKey(headerKey);
            var hasData = values.TryGetValue(dataKey, out var stored);
            if (!hasHeader && !hasData) return null;
            if (!hasHeader) return $"{dataKey} without {headerKey}";
            if (!hasData || stored!.Length == 0) return $"{headerKey} without {dataKey}";
            try
            {
                take(DecodeStored(dataKey, stored));
                return null;
            }
            catch (Exception e) when (e is FormatException or InvalidDataException)
            {
                return $"{dataKey} does not decode ({e.Message})";
            }
        }
    }

    private static int InRange(string key, int value, int min, int max, ref bool clamped)
    {
        if (value >= min && value <= max) return value;
        var used = Math.Clamp(value, min, max);
        Warn(key, value, max == int.MaxValue ? $"at least {min}" : $"{min} to {max}", used, ref clamped);
        return used;
    }

    private static int DayOrUnknown(int day, ref bool clamped)
    {
        if (day == -1 || day is >= 1 and <= 31) return day;
        Warn(SaveDataKeys.PLAY_DAY, day, "1 to 31, or -1", -1, ref clamped);
        return -1;
    }

    private static int FirstLaunchFlag(int flag, ref bool clamped)
    {
        if (flag is 1 or -1) return flag;
        // Any other value cannot have been written by the game: the welcome is not shown again.
        Warn(SaveDataKeys.IS_FIRST_LAUNCH, flag, "1 or -1", -1, ref clamped);
        return -1;
    }

    private static int DateOrUnknown(int date, ref bool clamped)
    {
        if (date == -1) return date;
        var (y, m, d) = (date / 10000, date / 100 % 100, date % 100);
        if (date > 0 && y is >= 2000 and <= 9999 && m is >= 1 and <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m)) return date;
        Warn(SaveDataKeys.PLAY_DATE, date, "a date yyyymmdd, or -1", -1, ref clamped);
        return -1;
    }

    private static void Warn(string key, int value, string range, int used, ref bool clamped)
    {
        clamped = true;
        Engine.Current?.Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"SaveData.loadPlayData : {key} {value} is out of range ({range}); using {used}."));
    }

    /// <summary>Keeps a record that could not be read under its backup key and takes it out of
    /// the store, header and all; the values in memory are saved afresh by that record's next save.</summary>
    private static void SetAside(Engine engine, ref Unreadable? unreadable, string backupKey, string headerKey, string dataKey, string operation)
    {
        if (unreadable is null || !ReferenceEquals(unreadable.Store, engine.Store) || unreadable.What != "the unreadable record") return;
        if (engine.Store.GetString(dataKey, "") != unreadable.Text) return; // already replaced
        if (unreadable.Text.Length > 0) engine.Store.SetString(backupKey, unreadable.Text);
        engine.Store.DeleteKey(headerKey);
        engine.Store.DeleteKey(dataKey);
        engine.Log.Warning(operation + " : the unreadable " + dataKey + " was " + (unreadable.Text.Length > 0 ? "kept under " + backupKey : "taken out"));
        unreadable = null;
    }

    private static string PlayLine() => string.Create(CultureInfo.InvariantCulture,
        $"CurrentStage :{CurrentStage}, Evaluation :{Evaluation}, PlayCount :{PlayCount}, PlayDay:{PlayDay}, IsFirstLaunch:{IsFirstLaunch}");
}
