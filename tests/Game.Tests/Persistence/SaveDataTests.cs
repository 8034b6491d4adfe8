/*
 * Checks SaveData from the outside: tests set its static values or plant a record in the key-value
 * store, call a load, save or day check, then compare the values, the stored text and the log.
 * Records go in and out through DataPackString, in the form a save writes. SaveData is static and
 * works on the running engine, so values outlive a test and a second game in parallel would
 * disturb them; the Serial collection keeps these tests from overlapping. Each test gets a fresh
 * TestGame and a clock fixed at noon on 18 April 2025, which moves only when a test sets Now.
 */
using System.Globalization;
using CutletDiner.Platform;

namespace CutletDiner.Tests.Persistence;

[Collection("Serial")]
public sealed class SaveDataTests : IDisposable
{
    /// <summary>
    /// The tag comes first, then groups of three fields: key, value and type code, where i marks an
    /// integer. Five groups make 16 fields. PlayDay 18 agrees with the day of the fixed clock.
    /// </summary>
    private const string Full = "TONKATSU,CURRENT_STAGE,3,i,EVALUATION,245,i,PlayCount,4,i,PlayDay,18,i,IsFirstLaunch,-1,i";
    private readonly TestGame mGame = new(scene: null);

    public SaveDataTests()
    {
        // PlayDate is static, so a date set by an earlier test would still be there; -1 means no
        // refill date is known.
        SaveData.PlayDate = -1;
        mGame.Engine.Clock = new FixedClock(new DateTime(2025, 4, 18, 12, 0, 0));
    }

    public void Dispose() => mGame.Dispose();

    private KeyValueStore Store => mGame.Engine.Store;

    private Log Log => mGame.Engine.Log;

    /// <summary>
    /// Swaps the whole clock, so the next day check sees the new time without any waiting.
    /// </summary>
    private DateTime Now
    {
        set => mGame.Engine.Clock = new FixedClock(value);
    }

    /// <summary>The five loaded values, in record order.</summary>
    private static string Values() => string.Create(CultureInfo.InvariantCulture,
        $"{SaveData.CurrentStage},{SaveData.Evaluation},{SaveData.PlayCount},{SaveData.PlayDay},{SaveData.IsFirstLaunch}");

    /// <summary>
    /// Leaves PlayDate, PlayStage, PlayResult and SoundVolume alone; tests that depend on those set
    /// them separately.
    /// </summary>
    private static void SetValues(int stage, int evaluation, int count, int day, int firstLaunch)
    {
        SaveData.CurrentStage = stage;
        SaveData.Evaluation = evaluation;
        SaveData.PlayCount = count;
        SaveData.PlayDay = day;
        SaveData.IsFirstLaunch = firstLaunch;
    }

    /// <summary>
    /// Plants a record as a save would leave it. The header is written even when the record is
    /// null, which gives the case of a header with nothing behind it.
    /// </summary>
    private void StoreRecord(string? record)
    {
        Store.SetString(SaveDataKeys.PLAY_DATA_HEADER, "true");
        if (record is not null) new DataPackString().setStore(SaveDataKeys.PLAY_DATA, record);
    }

    /// <summary>
    /// Turns the stored form back into the comma-separated text, so tests can compare records in
    /// readable form.
    /// </summary>
    private static string StoredRecord() => new DataPackString().getStoreData(SaveDataKeys.PLAY_DATA);

    /// <summary>
    /// Returns null when no warning starts with the prefix. SingleOrDefault throws when two match,
    /// so a call also proves that the warning was not logged twice.
    /// </summary>
    private string? Warning(string prefix) =>
        Log.Recent.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Message).SingleOrDefault();

    /// <summary>
    /// The texts are spelled out instead of taken from the constants, because a changed text would
    /// make existing saves unreadable. The two lists are matched by position, so a new key must be
    /// added at the same place in both. The constant's name is no guide to its text: PLAY_COUNT is
    /// "PlayCount", but PLAY_STAGE is "PLAY_STAGE".
    /// </summary>
    [Fact]
    public void Keys_are_the_texts_saved_files_depend_on()
    {
        Assert.Equal(
            ["SETTING_DATA_HEADER", "SETTING_DATA", "PLAY_DATA_HEADER", "PLAY_DATA", "SAVE_DATE", "EVALUATION", "PlayCount", "PlayDay", "IsFirstLaunch", "CURRENT_STAGE", "PLAY_STAGE", "SOUND_VOLUME", "PlayDate", "PLAY_DATA_BACKUP", "SETTING_DATA_BACKUP"],
            [SaveDataKeys.SETTING_DATA_HEADER, SaveDataKeys.SETTING_DATA, SaveDataKeys.PLAY_DATA_HEADER, SaveDataKeys.PLAY_DATA, SaveDataKeys.SAVE_DATE, SaveDataKeys.EVALUATION, SaveDataKeys.PLAY_COUNT, SaveDataKeys.PLAY_DAY, SaveDataKeys.IS_FIRST_LAUNCH, SaveDataKeys.CURRENT_STAGE, SaveDataKeys.PLAY_STAGE, SaveDataKeys.SOUND_VOLUME, SaveDataKeys.PLAY_DATE, SaveDataKeys.PLAY_DATA_BACKUP, SaveDataKeys.SETTING_DATA_BACKUP]);
    }

    [Fact]
    public void First_launch_with_an_empty_store_loads_nothing()
    {
        // A missing header is the normal state of a first launch, so the load returns false with
        // an information message and no warning. The values keep their starting state: stage 1,
        // evaluation 0, no plays, no play day and first launch 1.
        Assert.False(SaveData.loadPlayData());
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Info && e.Message == "SaveData.CheckData : No Group Data");
        Assert.DoesNotContain(Log.Recent, e => e.Level == LogLevel.Warning);
        Assert.Equal("1,0,0,-1,1", Values());
        Assert.Equal(-1, SaveData.PlayDate);

        Assert.False(SaveData.loadSettingData());
        Assert.Equal(1f, SaveData.SoundVolume);
    }

    /// <summary>
    /// The load reads five values in a fixed order and stops at the first one that is missing or
    /// not an integer. Without PlayDay, for example, stage 3, evaluation 245 and count 4 are taken,
    /// while day 44 and first launch 55 stay, although the record does hold IsFirstLaunch. Decoding
    /// comes before the first assignment, so a malformed field anywhere, even a trailing comma,
    /// leaves all five untouched.
    /// </summary>
    [Theory]
    // the game's own records, old (five entries) and new (six)
    [InlineData(Full, true, "3,245,4,18,-1")]
    [InlineData(Full + ",PlayDate,20250418,i", true, "3,245,4,18,-1")]
    // entries are taken by key, and unknown groups are skipped
    [InlineData("TONKATSU,IsFirstLaunch,-1,i,PlayDay,18,i,PlayCount,4,i,EVALUATION,245,i,CURRENT_STAGE,3,i", true, "3,245,4,18,-1")]
    [InlineData("TONKATSU,Music,on,x," + "CURRENT_STAGE,3,i,EVALUATION,245,i,PlayCount,4,i,PlayDay,18,i,IsFirstLaunch,-1,i,Extra,hi,s", true, "3,245,4,18,-1")]
    // a failure at one value keeps what came before it and leaves the rest
    [InlineData("TONKATSU,CURRENT_STAGE,3,i,EVALUATION,245,i,PlayCount,4,i,IsFirstLaunch,-1,i", false, "3,245,4,44,55")]
    [InlineData("TONKATSU,CURRENT_STAGE,3,i,EVALUATION,245,s,PlayCount,4,i,PlayDay,18,i,IsFirstLaunch,-1,i", false, "3,22,33,44,55")]
    [InlineData("TONKATSU,CURRENT_STAGE,3,f,EVALUATION,245,i,PlayCount,4,i,PlayDay,18,i,IsFirstLaunch,-1,i", false, "11,22,33,44,55")]
    [InlineData("TONKATSU,CURRENT_STAGE,3,i,EVALUATION,245,i,PlayCount,4,i,PlayDay,18,i,IsFirstLaunch,True,b", false, "3,245,4,18,55")]
    // a decoding error, or no tag, changes nothing
    [InlineData(Full + ",", false, "11,22,33,44,55")]
    [InlineData(Full + ",PlayDate,x,i", false, "11,22,33,44,55")]
    [InlineData("tonkatsu" + "," + "CURRENT_STAGE,3,i", false, "11,22,33,44,55")]
    // a header without a record reads the empty text
    [InlineData(null, false, "11,22,33,44,55")]
    public void Play_record_loads_value_by_value(string? record, bool loads, string values)
    {
        // Five different values that appear in none of the records, so the result shows exactly
        // which ones the load replaced.
        SetValues(11, 22, 33, 44, 55);
        SaveData.PlayStage = 6;
        SaveData.PlayResult = 0.7f;
        StoreRecord(record);

        Assert.Equal(loads, SaveData.loadPlayData());

        Assert.Equal(values, Values());
        // Stage in play and last result are not part of the record, so a load must leave them as
        // they were, whether it succeeds or not.
        Assert.Equal(6, SaveData.PlayStage);
        Assert.Equal(0.7f, SaveData.PlayResult);
        var warning = Warning("SaveData.loadPlayData : Failed (");
        if (loads)
        {
            Assert.Null(warning);
            Assert.Contains(Log.Recent, e => e.Level == LogLevel.Info && e.Message == "CurrentStage :3, Evaluation :245, PlayCount :4, PlayDay:18, IsFirstLaunch:-1");
        }
        else
        {
            Assert.NotNull(warning);
            Assert.EndsWith(")", warning, StringComparison.Ordinal);
            Assert.DoesNotContain(Log.Recent, e => e.Message == "SaveData.CheckData : No Group Data");
        }
    }

    /// <summary>
    /// PlayDate is optional: its absence does not fail the load but resets the value to -1. The
    /// same happens when its type code is s, because the entry is then text and not an integer.
    /// </summary>
    [Theory]
    [InlineData(Full, -1)]
    [InlineData(Full + ",PlayDate,20250418,i", 20250418)]
    [InlineData(Full + ",PlayDate,20250418,s", -1)]
    public void The_refill_date_is_read_when_the_record_has_it(string record, int date)
    {
        // A date that none of the records holds, so a result of -1 proves the load reset it and
        // did not just leave it.
        SaveData.PlayDate = 20991231;
        StoreRecord(record);
        Assert.True(SaveData.loadPlayData());
        Assert.Equal(date, SaveData.PlayDate);
    }

    /// <summary>
    /// The warning carries the reason in brackets, here the first entry the load could not find,
    /// which tells a damaged record apart from a missing one.
    /// </summary>
    [Fact]
    public void A_failed_load_names_what_failed()
    {
        StoreRecord("TONKATSU,CURRENT_STAGE,3,i,EVALUATION,245,i,PlayCount,4,i,IsFirstLaunch,-1,i");
        SaveData.loadPlayData();
        Assert.Equal("SaveData.loadPlayData : Failed (no entry PlayDay)", Warning("SaveData.loadPlayData"));
    }

    [Fact]
    public void Stored_text_that_is_not_base64_is_a_failed_load()
    {
        SetValues(11, 22, 33, 44, 55);
        Store.SetString(SaveDataKeys.PLAY_DATA_HEADER, "true");
        // Written straight to the store, without the encoding setStore applies. The commas are not
        // base64 characters, so decoding fails before a value is read.
        Store.SetString(SaveDataKeys.PLAY_DATA, Full);
        Assert.False(SaveData.loadPlayData());
        Assert.Equal("11,22,33,44,55", Values());
        Assert.NotNull(Warning("SaveData.loadPlayData : Failed ("));
    }

    [Fact]
    public void Save_writes_the_header_the_date_and_the_record_and_flushes()
    {
        SetValues(3, 245, 4, 18, -1);
        SaveData.PlayDate = 20250418;
        // A German culture shows which texts follow the culture: the save date does, with day
        // first and dots, while the record keeps the same text everywhere.
        using var _ = new CultureScope("de-DE");

        Assert.True(SaveData.savePlayData());

        Assert.Equal("true", Store.GetString(SaveDataKeys.PLAY_DATA_HEADER));
        Assert.Equal("18.04.2025 12:00:00", Store.GetString(SaveDataKeys.SAVE_DATE));
        Assert.Equal(Full + ",PlayDate,20250418,i", StoredRecord());
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Info && e.Message == "CurrentStage :3, Evaluation :245, PlayCount :4, PlayDay:18, IsFirstLaunch:-1");

        // A second store on the same folder sees only what is on disk, so equal texts prove that
        // the save flushed and did not just change memory.
        var onDisk = new KeyValueStore(new Log { WriteToStandardError = false }, mGame.SaveDir);
        Assert.Equal(Store.GetString(SaveDataKeys.PLAY_DATA), onDisk.GetString(SaveDataKeys.PLAY_DATA));
    }

    /// <summary>
    /// The values are set in an order unlike that of the record, and the save is repeated, so
    /// neither the order of assignment nor an earlier save may influence the text. An unknown date
    /// is written too, as PlayDate -1.
    /// </summary>
    [Fact]
    public void Entries_keep_their_fixed_order_whatever_order_the_values_changed_in()
    {
        SaveData.IsFirstLaunch = -1;
        SaveData.PlayDay = 9;
        SaveData.Evaluation = 1200;
        SaveData.CurrentStage = 5;
        SaveData.PlayCount = 2;
        SaveData.savePlayData();
        var first = StoredRecord();
        SaveData.savePlayData();

        Assert.Equal("TONKATSU,CURRENT_STAGE,5,i,EVALUATION,1200,i,PlayCount,2,i,PlayDay,9,i,IsFirstLaunch,-1,i,PlayDate,-1,i", first);
        Assert.Equal(first, StoredRecord());
    }

    [Fact]
    public void Stage_in_play_and_last_result_never_reach_the_store()
    {
        SaveData.PlayStage = 7;
        SaveData.PlayResult = 0.9f;
        SaveData.savePlayData();
        // The list is the whole content of the store after a play save, so a new key written by
        // the save must be added here, in ordinal order.
        Assert.Equal(
            [SaveDataKeys.PLAY_DATA, SaveDataKeys.PLAY_DATA_HEADER, SaveDataKeys.SAVE_DATE],
            Store.Snapshot().Keys.Order(StringComparer.Ordinal));
        Assert.DoesNotContain("PLAY_STAGE", StoredRecord(), StringComparison.Ordinal);

        // Stands in for a restart: the statics go back to their starting values, so stage 1 and
        // result 0 after the load show that 7 and 0.9 were not saved.
        TestGame.ResetStatics();
        Assert.True(SaveData.loadPlayData());
        Assert.Equal(1, SaveData.PlayStage);
        Assert.Equal(0f, SaveData.PlayResult);
    }

    [Fact]
    public void A_save_that_cannot_reach_the_disk_warns_and_returns_false()
    {
        // A plain file takes the place of a folder. No directory can be created below a file, so
        // the flush fails without the test having to change permissions.
        var blocker = mGame.SaveDir + "-file";
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "a file where the save folder should be");
        try
        {
            // Only the disk is out of reach; the store in memory still works. The false result
            // therefore has to come from the flush.
            Store.UseDirectory(Path.Combine(blocker, "save"));
            Assert.False(SaveData.savePlayData());
            var warning = Warning("SaveData.savePlayData : Failed (");
            Assert.NotNull(warning);
            Assert.EndsWith(")", warning, StringComparison.Ordinal);
            Assert.False(SaveData.saveSettingData());
            Assert.NotNull(Warning("SaveData.saveSettingData : Failed ("));
        }
        finally
        {
            // The store must point at its real folder again before the game is disposed, also when
            // an assertion above has failed.
            Store.UseDirectory(mGame.SaveDir);
            File.Delete(blocker);
        }
    }

    [Fact]
    public void Without_a_running_engine_nothing_throws()
    {
        // Disposing the engine clears Engine.Current, which leaves SaveData without a store, log
        // or clock. Each call then has to return false and change nothing.
        mGame.Engine.Dispose();
        Assert.Null(Engine.Current);
        // Day 3 differs from the fixed clock's 18, so a day check with a running engine would
        // refill the plays. The unchanged count of 0 shows that none took place.
        SetValues(2, 10, 0, 3, -1);

        Assert.False(SaveData.savePlayData());
        Assert.False(SaveData.loadPlayData());
        Assert.False(SaveData.saveSettingData());
        Assert.False(SaveData.loadSettingData());
        Assert.False(SaveData.CheckDay());
        Assert.False(SaveData.SpendPlay());
        Assert.Equal("2,10,0,3,-1", Values());
    }

    [Fact]
    public void Setting_record_round_trips_the_volume()
    {
        // German writes 0.35 with a decimal comma, and a comma separates fields here, so the
        // volume has to be written in the invariant format or the record falls apart.
        using var _ = new CultureScope("de-DE");
        SaveData.SoundVolume = 0.35f;
        Assert.True(SaveData.saveSettingData());
        Assert.Equal("true", Store.GetString(SaveDataKeys.SETTING_DATA_HEADER));
        Assert.Equal("TONKATSU,SOUND_VOLUME,0.35,f", new DataPackString().getStoreData(SaveDataKeys.SETTING_DATA));

        // Moves the volume away from the saved one, so that 0.35 can only come from the load.
        SaveData.SoundVolume = 1f;
        Assert.True(SaveData.loadSettingData());
        Assert.Equal(0.35f, SaveData.SoundVolume);
    }

    /// <summary>
    /// The volume has to be a float entry under its own key. An integer 1 is refused and not
    /// converted. In the third record the decimal comma splits the value, so the group reads as key
    /// SOUND_VOLUME, value 0 and code 5, with f left over.
    /// </summary>
    [Theory]
    [InlineData("TONKATSU,SOUND_VOLUME,1,i")]
    [InlineData("TONKATSU,OTHER,0.5,f")]
    [InlineData("TONKATSU,SOUND_VOLUME,0,5,f")]
    [InlineData("")]
    public void Unreadable_setting_record_keeps_the_volume(string record)
    {
        SaveData.SoundVolume = 0.8f;
        Store.SetString(SaveDataKeys.SETTING_DATA_HEADER, "true");
        new DataPackString().setStore(SaveDataKeys.SETTING_DATA, record);
        Assert.False(SaveData.loadSettingData());
        Assert.Equal(0.8f, SaveData.SoundVolume);
        Assert.NotNull(Warning("SaveData.loadSettingData : Failed ("));
    }

    /// <summary>
    /// Each record is announced by its own header, so saving the settings must not make the play
    /// load believe it has a record.
    /// </summary>
    [Fact]
    public void Play_and_setting_records_have_separate_headers()
    {
        SaveData.saveSettingData();
        Assert.True(SaveData.isValidSettingData());
        Assert.False(SaveData.isValidPlayData());
        Assert.False(SaveData.loadPlayData());
        Assert.Contains(Log.Recent, e => e.Message == "SaveData.CheckData : No Group Data");
    }

    // Day check: the plays are refilled once per calendar day. The full date of the refill is
    // trusted only while its day agrees with PlayDay; an old record without it compares days of the month.
    [Theory]
    [InlineData(-1, -1, 0, "2025-04-18 08:00", true)]
    [InlineData(-1, 20250418, 0, "2025-04-18 08:00", true)]
    [InlineData(18, 20250418, 2, "2025-04-18 00:00", false)]
    [InlineData(18, 20250418, 2, "2025-04-18 23:59", false)]
    [InlineData(18, 20250418, 0, "2025-04-19 00:00", true)]
    [InlineData(18, 20250418, 0, "2025-05-18 09:00", true)]
    [InlineData(18, 20250418, 0, "2026-04-18 09:00", true)]
    [InlineData(18, 20250418, 0, "2025-03-18 09:00", true)]
    [InlineData(18, -1, 0, "2025-05-18 09:00", false)]
    [InlineData(18, -1, 0, "2025-05-19 09:00", true)]
    [InlineData(18, 20250417, 3, "2025-05-18 09:00", false)]
    public void Day_check_refills_on_a_new_calendar_day(int playDay, int playDate, int count, string now, bool refills)
    {
        var at = DateTime.ParseExact(now, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        // The cases come in three kinds. PlayDay -1 refills whatever the date says. A date that
        // agrees with PlayDay is compared in full, so the 18th of another month or year refills,
        // even an earlier one. Otherwise only the day of the month counts: date 20250417 does not
        // fit day 18, so on 18 May the check sees 18 against 18 and does not refill.
        Now = at;
        SaveData.PlayDay = playDay;
        SaveData.PlayDate = playDate;
        SaveData.PlayCount = count;

        Assert.Equal(refills, SaveData.CheckDay());

        // A refill sets day, date and count together, and the count becomes 5 instead of growing
        // by 5. Without a refill the three stay exactly as they were.
        Assert.Equal(refills ? at.Day : playDay, SaveData.PlayDay);
        Assert.Equal(refills ? SaveData.DateNumber(at) : playDate, SaveData.PlayDate);
        Assert.Equal(refills ? 5 : count, SaveData.PlayCount);
        Assert.False(Store.HasKey(SaveDataKeys.PLAY_DATA), "the day check itself does not save");
    }

    /// <summary>
    /// SpendPlay runs the day check first, then takes one play and saves. With count 0 and day 17
    /// on the 18th, the refill gives 5 and spending leaves 4. A count of -4 ends at 4 as well,
    /// because the refill replaces the count.
    /// </summary>
    [Theory]
    // plays left, same day: spent and saved
    [InlineData(3, 18, true, 2)]
    [InlineData(1, 18, true, 0)]
    // none left, same day: refused, nothing saved
    [InlineData(0, 18, false, 0)]
    // a damaged count below zero is none left
    [InlineData(-4, 18, false, -4)]
    // a new day refills first, then spends
    [InlineData(0, 17, true, 4)]
    [InlineData(-4, 17, true, 4)]
    public void Spending_a_play(int count, int playDay, bool spent, int left)
    {
        SaveData.PlayCount = count;
        SaveData.PlayDay = playDay;
        // Builds a date that agrees with the day, such as 20250400 + 17 = 20250417, so that the
        // check compares full dates.
        SaveData.PlayDate = 20250400 + playDay;

        Assert.Equal(spent, SaveData.SpendPlay());

        Assert.Equal(left, SaveData.PlayCount);
        // The store starts empty, so the presence of the key tells whether this call saved. A
        // refused play must not write anything.
        Assert.Equal(spent, Store.HasKey(SaveDataKeys.PLAY_DATA));
        if (spent) Assert.Contains($",PlayCount,{left},i,PlayDay,18,i,", StoredRecord(), StringComparison.Ordinal);
    }

    [Fact]
    public void Coming_back_on_the_same_day_of_a_later_month_brings_fresh_plays()
    {
        Now = new DateTime(2025, 1, 5, 10, 0, 0);
        // Fills the count to 5 and sets the date to 20250105. The five spends below use it up, and
        // the last of them saves count 0.
        SaveData.CheckDay();
        for (var i = 0; i < 5; i++) Assert.True(SaveData.SpendPlay());
        Assert.False(SaveData.SpendPlay());

        // Imitates closing the game. PlayDate is cleared separately, so that the values checked
        // after the load can only come from the record.
        TestGame.ResetStatics();
        SaveData.PlayDate = -1;
        Now = new DateTime(2025, 2, 5, 10, 0, 0);
        Assert.True(SaveData.loadPlayData());
        Assert.Equal((0, 5, 20250105), (SaveData.PlayCount, SaveData.PlayDay, SaveData.PlayDate));
        // Both months have day 5, so only the stored full date, 20250105 against 20250205, reveals
        // that a new day has begun.
        Assert.True(SaveData.CheckDay());
        Assert.True(SaveData.SpendPlay());
        Assert.EndsWith(",PlayCount,4,i,PlayDay,5,i,IsFirstLaunch,1,i,PlayDate,20250205,i", StoredRecord(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Without a date, 5 February looks the same as the day of the last refill, so the player gets
    /// no plays until the 6th. The first save after that adds PlayDate to the record, and from then
    /// on full dates are compared.
    /// </summary>
    [Fact]
    public void An_old_record_without_the_date_loads_and_compares_days_of_the_month()
    {
        StoreRecord("TONKATSU,CURRENT_STAGE,2,i,EVALUATION,80,i,PlayCount,0,i,PlayDay,5,i,IsFirstLaunch,-1,i");
        Now = new DateTime(2025, 2, 5, 10, 0, 0);
        Assert.True(SaveData.loadPlayData());
        Assert.Equal(-1, SaveData.PlayDate);
        Assert.False(SaveData.CheckDay());
        Assert.False(SaveData.SpendPlay());

        Now = new DateTime(2025, 2, 6, 10, 0, 0);
        Assert.True(SaveData.SpendPlay());
        Assert.Equal("TONKATSU,CURRENT_STAGE,2,i,EVALUATION,80,i,PlayCount,4,i,PlayDay,6,i,IsFirstLaunch,-1,i,PlayDate,20250206,i", StoredRecord());
    }

    // An unreadable record is not lost to the next save: its stored text goes to a backup key.
    [Theory]
    [InlineData("TONKATSU,CURRENT_STAGE,3,i,EVALUATION,245,i,PlayCount,4,i,IsFirstLaunch,-1,i", true)]
    [InlineData("TONKATSU,CURRENT_STAGE,3,i,EVALUATION,2", true)]
    [InlineData("garbage", true)]
    [InlineData("not even base64 ***", false)]
    public void The_first_save_after_a_failed_load_keeps_the_unreadable_record(string record, bool asStoredForm)
    {
        Store.SetString(SaveDataKeys.PLAY_DATA_HEADER, "true");
        if (asStoredForm) new DataPackString().setStore(SaveDataKeys.PLAY_DATA, record);
        else Store.SetString(SaveDataKeys.PLAY_DATA, record);
        // Taken before the save, which overwrites this key. The backup has to hold the stored form
        // unchanged, not a decoded or repaired text.
        var stored = Store.GetString(SaveDataKeys.PLAY_DATA);
        Assert.False(SaveData.loadPlayData());

        Assert.True(SaveData.savePlayData());
        Assert.Equal(stored, Store.GetString(SaveDataKeys.PLAY_DATA_BACKUP));
        Assert.Equal("SaveData.savePlayData : the unreadable record was kept under PLAY_DATA_BACKUP", Warning("SaveData.savePlayData"));
        Assert.True(SaveData.loadPlayData());

        // kept once: later saves neither warn again nor touch the backup
        Store.SetString(SaveDataKeys.PLAY_DATA_BACKUP, "looked at");
        // The marker text would be replaced if a second save made a backup again. The log still
        // holds the first warning, so finding exactly one proves that this save added none.
        Assert.True(SaveData.savePlayData());
        Assert.Equal("looked at", Store.GetString(SaveDataKeys.PLAY_DATA_BACKUP));
        Assert.Single(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.StartsWith("SaveData.savePlayData", StringComparison.Ordinal));
    }

    [Fact]
    public void The_kept_record_reaches_the_disk_with_the_save()
    {
        Store.SetString(SaveDataKeys.PLAY_DATA_HEADER, "true");
        Store.SetString(SaveDataKeys.PLAY_DATA, "broken");
        SaveData.loadPlayData();
        SaveData.savePlayData();
        // Reads from the disk to show that the backup is flushed along with the new record;
        // otherwise closing the game could lose the only copy of the old text.
        var onDisk = new KeyValueStore(new Log { WriteToStandardError = false }, mGame.SaveDir);
        Assert.Equal("broken", onDisk.GetString(SaveDataKeys.PLAY_DATA_BACKUP));
    }

    /// <summary>
    /// Covers the cases in which a save has nothing to rescue, so that neither a backup key nor a
    /// warning appears.
    /// </summary>
    [Fact]
    public void Readable_or_absent_records_need_no_backup()
    {
        SaveData.loadPlayData(); // no header
        SaveData.savePlayData();
        Assert.True(SaveData.loadPlayData());
        SaveData.savePlayData();
        Store.SetString(SaveDataKeys.PLAY_DATA, "");
        Assert.False(SaveData.loadPlayData()); // header without a record: nothing to keep
        SaveData.savePlayData();
        Assert.False(Store.HasKey(SaveDataKeys.PLAY_DATA_BACKUP));
        Assert.Null(Warning("SaveData.savePlayData"));
    }

    [Fact]
    public void A_failed_load_is_kept_only_in_the_store_it_came_from()
    {
        Store.SetString(SaveDataKeys.PLAY_DATA_HEADER, "true");
        Store.SetString(SaveDataKeys.PLAY_DATA, "broken");
        SaveData.loadPlayData();

        // The new game becomes the one SaveData works on. The failed load belongs to the first
        // game's store, so a save into this one must not create a backup from it.
        using var other = new TestGame(scene: null);
        Assert.True(SaveData.savePlayData());
        Assert.False(other.Engine.Store.HasKey(SaveDataKeys.PLAY_DATA_BACKUP));
    }

    /// <summary>
    /// The setting record follows the same rule as the play record, but with a backup key and
    /// warning of its own, so one cannot overwrite the other's rescued text.
    /// </summary>
    [Fact]
    public void The_first_setting_save_after_a_failed_load_keeps_the_unreadable_record()
    {
        Store.SetString(SaveDataKeys.SETTING_DATA_HEADER, "true");
        Store.SetString(SaveDataKeys.SETTING_DATA, "broken");
        Assert.False(SaveData.loadSettingData());
        Assert.True(SaveData.saveSettingData());
        Assert.Equal("broken", Store.GetString(SaveDataKeys.SETTING_DATA_BACKUP));
        Assert.Equal("SaveData.saveSettingData : the unreadable record was kept under SETTING_DATA_BACKUP", Warning("SaveData.saveSettingData"));
        Assert.True(SaveData.loadSettingData());
    }

    [Fact]
    public void Save_values_show_in_scene_dumps()
    {
        // Registered before the values are set, so the assertions also prove that a dump reads the
        // values at the time of Read and not at registration.
        SaveData.RegisterDumpValues(mGame.Engine);
        SetValues(4, 300, 2, 18, -1);
        SaveData.PlayStage = 3;
        var globals = mGame.Engine.DumpGlobals.Read();
        Assert.Equal(4, globals["SaveData.CurrentStage"]);
        Assert.Equal(300, globals["SaveData.Evaluation"]);
        Assert.Equal(2, globals["SaveData.PlayCount"]);
        Assert.Equal(18, globals["SaveData.PlayDay"]);
        Assert.Equal(-1, globals["SaveData.IsFirstLaunch"]);
        Assert.Equal(3, globals["SaveData.PlayStage"]);
        Assert.Equal(0f, globals["SaveData.PlayResult"]);
        Assert.Equal(1f, globals["SaveData.SoundVolume"]);
        Assert.Equal(-1, globals["SaveData.PlayDate"]);
    }
}
