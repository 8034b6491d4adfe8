/*
 * Checks that the key-value store keeps its data through restarts, interrupted flushes and damaged
 * files. The tests work in a temporary directory and open further stores on it to stand for a
 * restart of the program. They also read the files directly, past the store, to see what is really
 * on disk: the main file, its .bak backup, the .tmp file of a flush and the .unreadable-* files.
 * Crashes are made by a FaultHook that throws at a named stage of Flush.
 */
using System.Text.Json;

namespace CutletDiner.Platform.Tests;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the cases do not share this
    /// directory or the log.
    /// </summary>
    private readonly string mDir = TestEngine.TempDirectory();
    private readonly Log mLog = new() { WriteToStandardError = false };

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one.
        try { Directory.Delete(mDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The stores of one test share a log, so checks on mLog cover the reopened ones too.
    /// </summary>
    private KeyValueStore Open() => new(mLog, mDir);

    private string FilePath => Path.Combine(mDir, KeyValueStore.FileName);

    /// <summary>
    /// Gives null for text that is not a JSON object of strings, so a test can assert damage. A
    /// missing file still throws.
    /// </summary>
    private static Dictionary<string, string>? Parse(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Assert.Throws wants this exact type, so a real error in Flush cannot pass for the staged
    /// one.
    /// </summary>
    private sealed class SimulatedCrash : Exception
    {
        public SimulatedCrash() : base("power cut") { }
    }

    [Fact]
    public void Values_survive_a_flush_and_a_fresh_start()
    {
        var store = Open();
        store.SetString("PLAY_DATA", "VABPAE4A");
        store.SetString("empty", "");
        store.Flush();

        var again = Open();
        Assert.Equal("VABPAE4A", again.GetString("PLAY_DATA"));
        // An empty value is still a value: its key must exist after the reload.
        Assert.True(again.HasKey("empty"));
        Assert.Equal("fallback", again.GetString("missing", "fallback"));
    }

    [Theory]
    [InlineData("temp-written")]
    [InlineData("before-swap")]
    public void A_crash_during_a_flush_leaves_the_old_file_whole(string stage)
    {
        var store = Open();
        store.SetString("PLAY_DATA", "old");
        store.Flush();

        store.SetString("PLAY_DATA", "new");
        store.SetString("SAVE_DATE", "later");
        store.FaultHook = s => { if (s == stage) throw new SimulatedCrash(); };
        Assert.Throws<SimulatedCrash>(store.Flush);

        Assert.Equal(new Dictionary<string, string> { ["PLAY_DATA"] = "old" }, Parse(FilePath));
        var afterCrash = Open();
        Assert.Equal("old", afterCrash.GetString("PLAY_DATA"));
        Assert.False(afterCrash.HasKey("SAVE_DATE"));
        // An empty log shows that the reopened store found nothing to warn about.
        Assert.Empty(mLog.Recent);

        // the interrupted store still has its changes and writes them on the next flush
        store.FaultHook = null;
        store.Flush();
        Assert.Equal("new", Open().GetString("PLAY_DATA"));
        Assert.Equal("old", Parse(FilePath + ".bak")!["PLAY_DATA"]);
    }

    /// <summary>
    /// Guards the crash tests themselves: at "temp-written" the temporary file must exist but hold
    /// incomplete JSON, otherwise they would only cover a crash after a finished write.
    /// </summary>
    [Fact]
    public void A_crash_while_writing_really_tears_the_temporary_file()
    {
        var store = Open();
        store.SetString("PLAY_DATA", new string('x', 200));
        store.FaultHook = s => { if (s == "temp-written") throw new SimulatedCrash(); };
        Assert.Throws<SimulatedCrash>(store.Flush);

        var tmp = FilePath + ".tmp";
        Assert.True(File.Exists(tmp));
        Assert.Null(Parse(tmp));
        Assert.False(File.Exists(FilePath));
    }

    [Theory]
    [InlineData("temp-written")]
    [InlineData("before-swap")]
    public void A_crash_during_the_first_flush_leaves_no_file_and_a_clean_start(string stage)
    {
        var store = Open();
        store.SetString("PLAY_DATA", "first");
        store.FaultHook = s => { if (s == stage) throw new SimulatedCrash(); };
        Assert.Throws<SimulatedCrash>(store.Flush);

        Assert.False(File.Exists(FilePath));
        // Reopening must neither load a leftover temporary file nor warn about it.
        var afterCrash = Open();
        Assert.False(afterCrash.HasKey("PLAY_DATA"));
        Assert.Empty(mLog.Recent);

        afterCrash.SetString("PLAY_DATA", "second");
        afterCrash.Flush();
        Assert.Equal("second", Open().GetString("PLAY_DATA"));
    }

    [Fact]
    public void Each_flush_keeps_the_previous_file_as_the_backup()
    {
        var store = Open();
        for (var i = 1; i <= 3; i++)
        {
            store.SetString("n", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.Flush();
        }
        // After 1, 2 and 3 are flushed, the main file holds 3 and the backup 2, while 1 is in
        // neither.
        Assert.Equal("3", Parse(FilePath)!["n"]);
        Assert.Equal("2", Parse(FilePath + ".bak")!["n"]);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// The rows are a cut-off file, an empty one, and three of valid JSON with the wrong shape:
    /// null, an array, and a number where text belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"PLAY_DATA\": \"tor")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"PLAY_DATA\": 5}")]
    public void An_unreadable_file_is_set_aside_and_the_backup_used(string damaged)
    {
        File.WriteAllText(FilePath, damaged);
        File.WriteAllText(FilePath + ".bak", "{\"PLAY_DATA\": \"from backup\"}");

        var store = Open();
        Assert.Equal("from backup", store.GetString("PLAY_DATA"));

        var aside = Assert.Single(Directory.GetFiles(mDir, KeyValueStore.FileName + ".unreadable-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        // The damaged file was moved, not copied, so its name is free for the next flush.
        Assert.False(File.Exists(FilePath));
        Assert.True(mLog.Contains(LogLevel.Warning, "could not be read"));
        Assert.True(mLog.Contains(LogLevel.Warning, "using the backup"));

        // the backup's values are written back as the store's file on the next flush
        store.Flush();
        Assert.Equal("from backup", Open().GetString("PLAY_DATA"));
    }

    [Fact]
    public void An_unreadable_file_without_a_backup_starts_empty_and_is_kept_aside()
    {
        File.WriteAllText(FilePath, "{ torn");

        var store = Open();
        Assert.False(store.HasKey("PLAY_DATA"));
        var aside = Assert.Single(Directory.GetFiles(mDir, KeyValueStore.FileName + ".unreadable-*"));
        Assert.Equal("{ torn", File.ReadAllText(aside));
        Assert.True(mLog.Contains(LogLevel.Warning, "could not be read"));

        store.SetString("PLAY_DATA", "fresh");
        store.Flush();
        Assert.Equal("fresh", Open().GetString("PLAY_DATA"));
        // The newly written file must leave the one set aside as it was.
        Assert.Equal("{ torn", File.ReadAllText(aside));
    }

    [Fact]
    public void Nothing_is_written_until_something_changes()
    {
        var store = Open();
        Assert.False(store.HasKey("a"));
        store.Flush();
        Assert.False(File.Exists(FilePath));

        store.SetString("a", "1");
        store.Flush();
        var written = File.GetLastWriteTimeUtc(FilePath);
        // Setting the time back an hour makes a rewrite visible even if it came too soon after the
        // first for the file clock to tell them apart.
        File.SetLastWriteTimeUtc(FilePath, written.AddHours(-1));
        store.Flush();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(FilePath));
    }
}
