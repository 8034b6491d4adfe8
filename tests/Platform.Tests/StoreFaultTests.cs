/*
 * Drives a KeyValueStore through damaged files, blocked folders and competing locks, and a Log
 * through a file it cannot write. Tests put files into a temporary folder by hand, open a store on
 * it, and then compare the store's answers with what is on disk. The store tries its main file,
 * then the backup, and a flush writes a temporary file before swapping it in. The previous main
 * file becomes the backup only if it was accepted.
 */
using System.Text.Json;

namespace CutletDiner.Platform.Tests;

/// <summary>
/// What the store does when its file is unusable, its folder cannot be written, or another
/// process owns the folder; and the log, which must never turn a failure into a crash.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share a folder or a
    /// log.
    /// </summary>
    private readonly string mDir = TestEngine.TempDirectory();
    private readonly Log mLog = new() { WriteToStandardError = false };

    public void Dispose()
    {
        // A folder that cannot be removed for an I/O reason should not turn a passed test into a
        // failed one.
        try { Directory.Delete(mDir, recursive: true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(mDir, KeyValueStore.FileName);

    private string BackupPath => FilePath + ".bak";

    // A reader that accepts a file only when its "record" is "good-..." (standing in for the game's records).
    private static string? OnlyGoodRecords(IReadOnlyDictionary<string, string> values) =>
        values.TryGetValue("record", out var r) && !r.StartsWith("good", StringComparison.Ordinal) ? $"record '{r}' does not decode" : null;

    /// <summary>
    /// The validator is assigned after the constructor has run, so the file must be judged later
    /// than that. It returns null to accept, also when there is no "record" at all, or a reason
    /// that ends up in the log.
    /// </summary>
    private KeyValueStore Open() => new(mLog, mDir) { Validator = OnlyGoodRecords };

    private static string Json(string record) => JsonSerializer.Serialize(new Dictionary<string, string> { ["record"] = record });

    /// <summary>
    /// Reads the disk directly, past any store, so a test sees what was really written and not what
    /// a store holds in memory.
    /// </summary>
    private static string? Record(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!.GetValueOrDefault("record");

    [Fact]
    public void A_file_the_reader_turns_down_falls_back_to_the_backup_and_never_becomes_the_backup()
    {
        File.WriteAllText(FilePath, Json("damaged"));
        File.WriteAllText(BackupPath, Json("good-older"));

        var store = Open();
        Assert.Equal("good-older", store.GetString("record"));
        Assert.True(mLog.Contains(LogLevel.Warning, "record 'damaged' does not decode"));
        // The rejected file is kept under a new name with its text unchanged, so its content can
        // still be examined.
        var aside = Assert.Single(Directory.GetFiles(mDir, KeyValueStore.FileName + ".unreadable-*"));
        Assert.Equal(Json("damaged"), File.ReadAllText(aside));

        // Two saves: the first must not move anything into the backup slot, the second rotates
        // the first one's good file there. The damaged text is never the backup.
        store.SetString("record", "good-1");
        store.Flush();
        // Now the main file holds good-1 and the backup is untouched. Only the next flush finds an
        // accepted main file to move into the backup slot.
        Assert.Equal("good-older", Record(BackupPath));
        store.SetString("record", "good-2");
        store.Flush();
        Assert.Equal("good-1", Record(BackupPath));
        Assert.Equal("good-2", Record(FilePath));
    }

    [Fact]
    public void A_file_the_reader_turns_down_without_a_good_backup_keeps_its_values_and_is_set_aside()
    {
        // Only one of the two values is bad. With the backup rejected as well, the store returns
        // to this file and keeps both.
        File.WriteAllText(FilePath, JsonSerializer.Serialize(new Dictionary<string, string> { ["record"] = "damaged", ["volume"] = "0.5" }));
        File.WriteAllText(BackupPath, Json("damaged too"));

        var store = Open();
        // What parsed stays for the reader to sort out record by record.
        Assert.Equal("damaged", store.GetString("record"));
        Assert.Equal("0.5", store.GetString("volume"));
        Assert.True(mLog.Contains(LogLevel.Warning, "no usable backup"));
        Assert.Single(Directory.GetFiles(mDir, KeyValueStore.FileName + ".unreadable-*"));

        store.SetString("record", "good-new");
        store.Flush();
        // Even a rejected backup stays where it is, since the first flush has no accepted file to
        // replace it with.
        Assert.Equal("damaged too", Record(BackupPath));
        Assert.Equal("good-new", Record(FilePath));
    }

    /// <summary>
    /// The first text picks the set-up, by whether it contains "folder", and serves as the failure
    /// message; the second is the store's path within the test folder.
    /// </summary>
    public static TheoryData<string, string> Unwritable => new()
    {
        { "a path under a file", "blocker/save" },
        { "a store file that is a folder", "save" },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_folder_that_cannot_be_written_fails_the_flush_with_a_warning_and_leaves_nothing_behind(string what, string folder)
    {
        File.WriteAllText(Path.Combine(mDir, "blocker"), "a file where a folder should be");
        var dir = Path.Combine(mDir, folder);
        // Occupies the store file's name with a directory, so the new file cannot take its place.
        // In the other case the parent path is a plain file, so the folder itself cannot be made.
        if (what.Contains("folder", StringComparison.Ordinal)) Directory.CreateDirectory(Path.Combine(dir, KeyValueStore.FileName));
        var store = new KeyValueStore(mLog, dir);
        store.SetString("record", "good-1");

        // TryFlush reports the failure by its result and counts it, whereas Flush, called further
        // down on the same unsaved change, throws.
        Assert.False(store.TryFlush());
        Assert.Equal(1, store.FailedFlushes);
        Assert.Equal(0, store.SucceededFlushes);
        Assert.True(mLog.Contains(LogLevel.Warning, "could not be written"), what);
        Assert.ThrowsAny<IOException>(store.Flush);
        Assert.False(File.Exists(Path.Combine(dir, KeyValueStore.FileName + ".tmp")));
        // The store keeps its changes for a later flush that can succeed.
        Assert.Equal("good-1", store.GetString("record"));
    }

    [Fact]
    public void A_flush_forces_the_file_and_then_its_folder_to_disk()
    {
        var store = Open();
        var steps = new List<string>();
        // The store calls the hook with the name of each stage it reaches, so the list keeps their
        // order.
        store.FaultHook = steps.Add;
        store.SetString("record", "good-1");
        store.Flush();
        Assert.Equal(["temp-written", "before-swap", "swapped"], steps);
        // Syncing the folder is expected on Linux and macOS only; elsewhere the flag has to stay
        // false.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), store.FolderSynced);
        Assert.Equal(1, store.SucceededFlushes);
    }

    [Fact]
    public void One_store_at_a_time_holds_a_folder_s_lock()
    {
        var first = Open();
        var second = Open();
        Assert.Equal(StoreLock.Held, first.TryLock());
        // The lock separates store objects, not just processes: the second one is refused although
        // both live in this test.
        Assert.Equal(StoreLock.HeldElsewhere, second.TryLock());
        // Asking for the lock reads and writes nothing of the store.
        Assert.Equal([KeyValueStore.LockFileName], Directory.GetFiles(mDir).Select(Path.GetFileName));
        first.Dispose();
        // A refused store does not get the lock by itself when it comes free; it has to ask again.
        Assert.Equal(StoreLock.Held, second.TryLock());
        second.Dispose();
    }

    [Fact]
    public void A_log_file_that_cannot_be_made_is_reported_by_name_and_one_that_fills_up_is_dropped_without_a_throw()
    {
        // A plain file in the place of a folder makes the log path below it impossible to open.
        File.WriteAllText(Path.Combine(mDir, "blocker"), "");
        var path = Path.Combine(mDir, "blocker", "run.log");
        var e = Assert.Throws<IOException>(() => new Log().OpenFile(path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);

        // This device opens normally but answers writes with "no space left". Where it does not
        // exist, the second half is left out.
        if (!File.Exists("/dev/full")) return;
        using var log = new Log { WriteToStandardError = false };
        log.OpenFile("/dev/full");
        for (var i = 0; i < 100; i++) log.Error("a line the disk has no room for " + new string('x', 200));
        // The log has let go of its file after the failed write, and the later calls carry on in
        // memory.
        Assert.Null(log.FilePath);
        Assert.Single(log.Recent, l => l.Message.Contains("cannot be written any more", StringComparison.Ordinal));
        // The 100 errors plus one notice: the loss of the file is reported once, not per line, and
        // no message is missing from memory.
        Assert.Equal(101, log.Recent.Count);
    }
}
