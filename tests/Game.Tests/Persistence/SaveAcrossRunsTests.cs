/*
 * These tests play several launches of the game against one save folder and check that progress
 * passes between them only through the file. Each launch is a StartRun with its own clock time,
 * followed by OpenTopMenu, and ends when its engine is disposed. The file is opened between runs
 * to check the stored record itself. SaveData is static, so StartRun has to clear it before each
 * launch, or values left in memory would pass for loaded ones.
 */
using System.Text;
using System.Text.Json;
using CutletDiner.Platform;

namespace CutletDiner.Tests.Persistence;

/// <summary>Progress saved by one run of the game is what the next run finds, through the save folder on disk.</summary>
[Collection("Serial")]
public sealed class SaveAcrossRunsTests : IDisposable
{
    private readonly string mSaveDir = Path.Combine(Path.GetTempPath(), "cutlet-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(mSaveDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The time is a parameter because the daily refill depends on it: the runs differ in hour or
    /// in month.
    /// </summary>
    private Engine StartRun(DateTime now)
    {
        TestGame.ResetStatics();
        SaveData.PlayDate = -1;
        return new Engine(new EngineOptions
        {
            FixedStep = true,
            SaveDirectory = mSaveDir,
            Log = new Log { WriteToStandardError = false },
            Clock = new FixedClock(now),
        });
    }

    /// <summary>What the top menu does when it opens: load, pick the frontier stage, refill on a new day.</summary>
    private static void OpenTopMenu()
    {
        // Loading comes first, since both the stage choice and the day check use the loaded
        // values.
        SaveData.loadPlayData();
        SaveData.PlayStage = SaveData.CurrentStage;
        if (SaveData.CheckDay()) SaveData.savePlayData();
    }

    [Fact]
    public void The_next_run_reads_the_progress_of_the_last_one()
    {
        using (var first = StartRun(new DateTime(2025, 4, 18, 20, 0, 0)))
        {
            OpenTopMenu();
            SaveData.IsFirstLaunch = -1;
            SaveData.savePlayData();
            // Takes one of the five plays, which is why the record below says PlayCount 4.
            Assert.True(SaveData.SpendPlay());
            // the result scene after clearing stage 1 with 72 points
            SaveData.CurrentStage = 2;
            SaveData.Evaluation += 72;
            SaveData.savePlayData();
        }

        var file = Path.Combine(mSaveDir, KeyValueStore.FileName);
        var onDisk = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
        Assert.Equal("true", onDisk["PLAY_DATA_HEADER"]);
        Assert.True(onDisk.ContainsKey("SAVE_DATE"));
        Assert.Equal(
            "TONKATSU,CURRENT_STAGE,2,i,EVALUATION,72,i,PlayCount,4,i,PlayDay,18,i,IsFirstLaunch,-1,i,PlayDate,20250418,i",
            TestGame.DecodeRecord(onDisk["PLAY_DATA"]));

        // Two hours later on the same date there is no refill, so the spent play must still be
        // missing.
        using (var second = StartRun(new DateTime(2025, 4, 18, 22, 0, 0)))
        {
            OpenTopMenu();
            // Makes the statics readable by name through the engine's DumpGlobals, where the
            // assertions below look them up.
            SaveData.RegisterDumpValues(second);
            var globals = second.DumpGlobals.Read();
            Assert.Equal(2, globals["SaveData.CurrentStage"]);
            Assert.Equal(2, globals["SaveData.PlayStage"]);
            Assert.Equal(72, globals["SaveData.Evaluation"]);
            Assert.Equal(4, globals["SaveData.PlayCount"]);
            Assert.Equal(18, globals["SaveData.PlayDay"]);
            Assert.Equal(-1, globals["SaveData.IsFirstLaunch"]);
            Assert.Equal(20250418, globals["SaveData.PlayDate"]);
            // The record loaded cleanly, so no save had cause to keep a copy of it.
            Assert.False(second.Store.HasKey(SaveDataKeys.PLAY_DATA_BACKUP));
        }

        // a month later on the same day of the month, the plays are fresh again
        using (StartRun(new DateTime(2025, 5, 18, 9, 0, 0)))
        {
            // The stored PlayDay is 18 and today is again the 18th; only PlayDate, 20250418
            // against 20250518, shows that the day is new. The refill leaves the stage alone.
            OpenTopMenu();
            Assert.Equal(5, SaveData.PlayCount);
            Assert.Equal(2, SaveData.CurrentStage);
        }
    }

    [Fact]
    public void A_damaged_save_file_is_not_lost_to_the_next_run()
    {
        Directory.CreateDirectory(mSaveDir);
        var file = Path.Combine(mSaveDir, KeyValueStore.FileName);
        // The Base64 and the tag are both valid, but the only group has two of its three fields,
        // so the failure comes in decoding the record and not in reading the file.
        const string damaged = "VABPAE4ASwBBAFQAUwBVACwAQwBVAFIAUgBFAE4AVABfAFMAVABBAEcARQAsADMA"; // "TONKATSU,CURRENT_STAGE,3" cut short
        File.WriteAllText(file, JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["PLAY_DATA_HEADER"] = "true",
            ["PLAY_DATA"] = damaged,
        }));

        using (var run = StartRun(new DateTime(2025, 4, 18, 20, 0, 0)))
        {
            // The only save here is the one after the day check, and it is this save that moves
            // the unreadable record to its backup key before writing a new one.
            OpenTopMenu();
            Assert.Equal(1, SaveData.CurrentStage);
            Assert.Equal(5, SaveData.PlayCount);
            Assert.True(run.Log.Contains(LogLevel.Warning, "SaveData.loadPlayData : Failed ("));
            Assert.True(run.Log.Contains(LogLevel.Warning, "SaveData.savePlayData : the unreadable record was kept under PLAY_DATA_BACKUP"));
        }

        var onDisk = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
        // The kept copy must equal the damaged text exactly, while PLAY_DATA now holds a fresh
        // record that starts at stage 1.
        Assert.Equal(damaged, onDisk["PLAY_DATA_BACKUP"]);
        Assert.StartsWith("TONKATSU,CURRENT_STAGE,1,i,", TestGame.DecodeRecord(onDisk["PLAY_DATA"]), StringComparison.Ordinal);
    }
}
