/*
 * These tests check that the game starts from a damaged save file and that the damaged text
 * survives. Each test writes a file by hand into its own temp folder, calls StartRun to begin a
 * simulated run on it, loads and saves through the static SaveData, then inspects the statics, the
 * log and the folder. Files must be written before StartRun, and a second StartRun on the same
 * folder stands for the next launch. Kinds feeds the same damage to two theories, one with a good
 * backup beside the file and one without. SaveData is shared static state, so the tests run in the
 * Serial collection.
 */
using System.Text;
using System.Text.Json;
using CutletDiner.Platform;

namespace CutletDiner.Tests.Persistence;

/// <summary>
/// Every kind of damaged save file met in the wild, with and without the good backup beside it:
/// the game always starts, the backup's progress is what it loads when there is one, the damaged
/// text is kept aside, and no save ever moves the damaged file into the backup slot.
/// </summary>
[Collection("Serial")]
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// The day matches PlayDay 18 and PlayDate 20250418 in GoodRecord, so the day check does not
    /// refill the plays and PlayCount can be asserted as 3.
    /// </summary>
    private static readonly DateTime Today = new(2025, 4, 18, 20, 0, 0);

    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets its own folder. The
    /// path is only named here; a test creates the folder before it writes.
    /// </summary>
    private readonly string mSaveDir = Path.Combine(Path.GetTempPath(), "cutlet-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never created the folder ends here too: the DirectoryNotFoundException is an
        // IOException and is swallowed.
        try { Directory.Delete(mSaveDir, recursive: true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(mSaveDir, KeyValueStore.FileName);

    /// <summary>
    /// Stands for one launch of the game on whatever mSaveDir holds at that moment. The caller
    /// disposes the engine to end the run.
    /// </summary>
    private Engine StartRun()
    {
        // Without the reset, values left in SaveData by the run before could satisfy the
        // assertions without being read from disk.
        TestGame.ResetStatics();
        var engine = new Engine(new EngineOptions
        {
            FixedStep = true,
            SaveDirectory = mSaveDir,
            Log = new Log { WriteToStandardError = false },
            Clock = new FixedClock(Today),
        });
        SaveData.Attach(engine);
        return engine;
    }

    /// <summary>What the top menu does when it opens, and the save the welcome's close makes.</summary>
    private static void OpenTopMenuAndCloseTheWelcome()
    {
        // Both loads come first, because the play stage is copied from the loaded CurrentStage and
        // the day check works on the loaded date. There is one save on a day already played and
        // two on a new day.
        SaveData.loadPlayData();
        SaveData.loadSettingData();
        SaveData.PlayStage = SaveData.CurrentStage;
        if (SaveData.CheckDay()) SaveData.savePlayData();
        SaveData.IsFirstLaunch = -1;
        SaveData.savePlayData();
    }

    /// <summary>
    /// Same stored form as DataPackString.setStore: Base64 over the UTF-16 little-endian bytes of
    /// the record.
    /// </summary>
    private static string Stored(string record) => Convert.ToBase64String(Encoding.Unicode.GetBytes(record));

    /// <summary>
    /// The tag, then six groups of key, value and type code. The damage rows find pieces such as
    /// "EVALUATION,400,i" in this text with Replace, which changes nothing when the piece is
    /// missing, so an edit here has to be repeated in those rows.
    /// </summary>
    private const string GoodRecord = "TONKATSU,CURRENT_STAGE,5,i,EVALUATION,400,i,PlayCount,3,i,PlayDay,18,i,IsFirstLaunch,-1,i,PlayDate,20250418,i";

    /// <summary>
    /// Builds a new dictionary on each call, so a damage action can change its copy without
    /// touching the other rows.
    /// </summary>
    private static Dictionary<string, string> GoodValues() => new()
    {
        ["SETTING_DATA_HEADER"] = "true",
        ["SETTING_DATA"] = Stored("TONKATSU,SOUND_VOLUME,0.5,f"),
        ["PLAY_DATA_HEADER"] = "true",
        ["PLAY_DATA"] = Stored(GoodRecord),
        ["SAVE_DATE"] = "4/18/2025 7:00:00 PM",
    };

    private static string Json(Dictionary<string, string> values) => JsonSerializer.Serialize(values);

    /// <summary>
    /// The result is still valid JSON; the damage sits inside one value or in a missing key.
    /// </summary>
    private static string With(Action<Dictionary<string, string>> damage)
    {
        var v = GoodValues();
        damage(v);
        return Json(v);
    }

    /// <summary>The damaged files, by kind: valid JSON whose records do not decode, and files that do not parse.</summary>
    public static TheoryData<string, string> Kinds()
    {
        var flipped = Encoding.Unicode.GetBytes(GoodRecord);
        // Little-endian order puts the low byte of 'T' first, so 0x54 becomes 0x55, which is 'U'.
        flipped[0] ^= 0x01; // one bit of the tag: "UONKATSU"
        // Dropping one byte pairs each high byte with the next low byte: 54 00 4F 00 is read from
        // 00 4F on, giving U+4F00 instead of 'O'. The Base64 itself stays valid.
        var shifted = Encoding.Unicode.GetBytes(GoodRecord)[1..];
        // Each row is a label for messages and the full text of the file. The record cut to 40
        // characters is still valid Base64: it gives 30 bytes, or 15 characters,
        // "TONKATSU,CURREN", so the tag passes and the first group is incomplete.
        return new TheoryData<string, string>
        {
            { "a flipped bit in the record", With(v => v["PLAY_DATA"] = Convert.ToBase64String(flipped)) },
            { "a character that is not Base64", With(v => v["PLAY_DATA"] = "*" + v["PLAY_DATA"][1..]) },
            { "no TONKATSU tag", With(v => v["PLAY_DATA"] = Stored(GoodRecord["TONKATSU,".Length..])) },
            { "a real where an integer belongs", With(v => v["PLAY_DATA"] = Stored(GoodRecord.Replace("CURRENT_STAGE,5,i", "CURRENT_STAGE,5.5,i", StringComparison.Ordinal))) },
            { "a text where an integer belongs", With(v => v["PLAY_DATA"] = Stored(GoodRecord.Replace("EVALUATION,400,i", "EVALUATION,400,s", StringComparison.Ordinal))) },
            { "an entry missing", With(v => v["PLAY_DATA"] = Stored(GoodRecord.Replace("PlayCount,3,i,", "", StringComparison.Ordinal))) },
            { "a record cut short", With(v => v["PLAY_DATA"] = v["PLAY_DATA"][..40]) },
            { "a record shifted by one byte", With(v => v["PLAY_DATA"] = Convert.ToBase64String(shifted)) },
            { "an empty record", With(v => v["PLAY_DATA"] = "") },
            { "a header without a record", With(v => v.Remove("PLAY_DATA")) },
            { "a record without its header", With(v => v.Remove("PLAY_DATA_HEADER")) },
            { "a setting record that does not decode", With(v => v["SETTING_DATA"] = Stored("TONKATSU,SOUND_VOLUME,loud,f")) },
            { "a setting header without its record", With(v => v.Remove("SETTING_DATA")) },
            { "a file cut short", Json(GoodValues())[..60] },
            { "an empty file", "" },
            { "junk", "\u0000\u0001PK\u0003\u0004 not a save at all" },
            { "a number where a text belongs", "{\"PLAY_DATA_HEADER\": true}" },
        };
    }

    /// <summary>
    /// The damage may be in the play record, the setting record or the JSON; in each case both
    /// progress and volume must come from the backup.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void With_a_good_backup_the_backup_s_progress_loads_and_stays_the_backup(string kind, string damaged)
    {
        Directory.CreateDirectory(mSaveDir);
        File.WriteAllText(FilePath, damaged);
        File.WriteAllText(FilePath + ".bak", Json(GoodValues()));

        using (var run = StartRun())
        {
            OpenTopMenuAndCloseTheWelcome();
            LongRuns.Report("damaged-with-backup-" + kind, [$"{kind} | stage {SaveData.CurrentStage}, {SaveData.Evaluation} points, {SaveData.PlayCount} plays, volume {SaveData.SoundVolume}"]);
            // Passing the label as the message makes a failing row name its kind of damage.
            Assert.True(SaveData.CurrentStage == 5, kind);
            Assert.Equal(400, SaveData.Evaluation);
            Assert.Equal(3, SaveData.PlayCount);
            Assert.Equal(0.5f, SaveData.SoundVolume);
            Assert.True(run.Log.Contains(LogLevel.Warning, "using the backup"), kind);
        }
        // Two saves later the backup slot holds a good file, never the damaged one, which waits aside.
        var backup = File.ReadAllText(FilePath + ".bak");
        Assert.NotEqual(damaged, backup);
        // IsFirstLaunch is already -1 in GoodRecord and the day is the same, so the menu's steps
        // change no value and a save encodes the identical record. That is why the Base64 text can
        // be compared as it stands.
        Assert.Contains(Stored(GoodRecord), backup, StringComparison.Ordinal);
        // Exactly one file may be set aside; the wildcard covers the changing end of its name.
        var aside = Assert.Single(Directory.GetFiles(mSaveDir, KeyValueStore.FileName + ".unreadable-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));

        // The statics were reset, so 5 and 400 can only come from what the first run left on disk.
        using (StartRun())
        {
            SaveData.loadPlayData();
            Assert.Equal(5, SaveData.CurrentStage);
            Assert.Equal(400, SaveData.Evaluation);
        }
    }

    /// <summary>
    /// How much can be read differs from kind to kind, so the values are only held to their ranges,
    /// while the warning and the file set aside are required for each row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Without_a_backup_the_game_starts_afresh_and_keeps_the_damaged_text(string kind, string damaged)
    {
        Directory.CreateDirectory(mSaveDir);
        File.WriteAllText(FilePath, damaged);

        using (var run = StartRun())
        {
            OpenTopMenuAndCloseTheWelcome();
            LongRuns.Report("damaged-without-backup-" + kind, [$"{kind} | stage {SaveData.CurrentStage}, {SaveData.Evaluation} points, {SaveData.PlayCount} plays, volume {SaveData.SoundVolume}"]);
            // The game starts with what could be read (values before a failing entry, or none).
            Assert.InRange(SaveData.CurrentStage, 1, 8);
            Assert.InRange(SaveData.PlayCount, 0, SaveData.PlaysPerDay);
            Assert.True(run.Log.Contains(LogLevel.Warning, "could not be read"), kind);
        }
        var aside = Assert.Single(Directory.GetFiles(mSaveDir, KeyValueStore.FileName + ".unreadable-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        // A backup may be absent or present, as long as it is not the damaged text; the && keeps a
        // missing file from being read.
        Assert.False(File.Exists(FilePath + ".bak") && File.ReadAllText(FilePath + ".bak") == damaged);
        // What the run saved is a good file, which the next run reads without a warning.
        using (var next = StartRun())
        {
            // The result true means the play record was found and decoded, not merely that loading
            // did not throw.
            Assert.True(SaveData.loadPlayData(), kind);
            Assert.False(next.Log.Contains(LogLevel.Warning, "could not be read"), kind);
        }
    }

    /// <summary>
    /// These records decode well and only hold impossible numbers. Stage, points and play count
    /// move to the nearest bound, so stage 9999 becomes 8 and 0 becomes 1. PlayDay, IsFirstLaunch
    /// and PlayDate have no useful nearest value and become -1, as 20251399 does with its month 13
    /// and day 99.
    /// </summary>
    [Theory]
    [InlineData("CURRENT_STAGE,5,i", "CURRENT_STAGE,9999,i", "CURRENT_STAGE 9999 is out of range (1 to 8); using 8")]
    [InlineData("CURRENT_STAGE,5,i", "CURRENT_STAGE,0,i", "CURRENT_STAGE 0 is out of range (1 to 8); using 1")]
    [InlineData("CURRENT_STAGE,5,i", "CURRENT_STAGE,-7,i", "CURRENT_STAGE -7 is out of range (1 to 8); using 1")]
    [InlineData("EVALUATION,400,i", "EVALUATION,-5,i", "EVALUATION -5 is out of range (at least 0); using 0")]
    [InlineData("PlayCount,3,i", "PlayCount,2147483647,i", "PlayCount 2147483647 is out of range (0 to 5); using 5")]
    [InlineData("PlayCount,3,i", "PlayCount,-3,i", "PlayCount -3 is out of range (0 to 5); using 0")]
    [InlineData("PlayDay,18,i", "PlayDay,99,i", "PlayDay 99 is out of range (1 to 31, or -1); using -1")]
    [InlineData("IsFirstLaunch,-1,i", "IsFirstLaunch,7,i", "IsFirstLaunch 7 is out of range (1 or -1); using -1")]
    [InlineData("PlayDate,20250418,i", "PlayDate,20251399,i", "PlayDate 20251399 is out of range (a date yyyymmdd, or -1); using -1")]
    public void A_value_out_of_its_range_loads_in_range_with_a_warning_and_the_record_is_kept(string good, string bad, string warning)
    {
        var values = GoodValues();
        // Kept in a variable because the same text must turn up again, unchanged, after the save.
        var raw = Stored(GoodRecord.Replace(good, bad, StringComparison.Ordinal));
        values["PLAY_DATA"] = raw;
        Directory.CreateDirectory(mSaveDir);
        File.WriteAllText(FilePath, Json(values));

        using (var run = StartRun())
        {
            // An out-of-range value is corrected and still counts as a successful load.
            Assert.True(SaveData.loadPlayData());
            // On failure the message lists the recent log lines, which shows the wording that was
            // really logged.
            Assert.True(run.Log.Contains(LogLevel.Warning, "SaveData.loadPlayData : " + warning), string.Join("\n", run.Log.Recent.Select(e => e.Message)));
            Assert.InRange(SaveData.CurrentStage, 1, 8);
            Assert.InRange(SaveData.PlayCount, 0, SaveData.PlaysPerDay);
            Assert.True(SaveData.Evaluation >= 0);
            Assert.True(SaveData.IsFirstLaunch is 1 or -1);
            // The next save writes the values in range and keeps the record as it was read.
            SaveData.savePlayData();
            // This copy is a key inside the store, separate from the ".bak" file beside it.
            Assert.Equal(raw, run.Store.GetString(SaveDataKeys.PLAY_DATA_BACKUP));
        }
        // The saved record now holds the corrected values, so the warning must not come back on
        // the next launch.
        using (var next = StartRun())
        {
            Assert.True(SaveData.loadPlayData());
            Assert.False(next.Log.Contains(LogLevel.Warning, "out of range"));
        }
    }

    /// <summary>
    /// 2147483637 plus 88 is 78 past int.MaxValue and would wrap to a negative total, so the sum
    /// has to stop at the maximum. The second half shows that an ordinary sum, 400 plus 88, is left
    /// exact. No engine is needed, as only the statics are touched.
    /// </summary>
    [Fact]
    public void Points_stop_at_the_largest_total_instead_of_wrapping_negative()
    {
        SaveData.Evaluation = int.MaxValue - 10;
        SaveData.AddPoints(88);
        Assert.Equal(int.MaxValue, SaveData.Evaluation);
        SaveData.Evaluation = 400;
        SaveData.AddPoints(88);
        Assert.Equal(488, SaveData.Evaluation);
    }
}
