/*
 * Checks how KeyValueStore persists values, recovers from damaged files and survives an
 * interrupted flush, using real temporary folders. The first test goes through the engine's Store;
 * the others build the store directly with a quiet Log whose warnings they inspect. Opening
 * another engine or store on the same folder plays the part of a restart, because values held in
 * memory by the earlier instance are not handed over.
 */
namespace CutletDiner.Platform.Tests;

public class StoreTests
{
    [Fact]
    public void Values_survive_a_flush_and_a_new_engine_on_the_same_folder()
    {
        // One folder is shared by all three engines. TestEngine.Create would otherwise give each
        // its own random path, and the configure callback overrides that default.
        var dir = TestEngine.TempDirectory();
        using (var e = TestEngine.Create(o => o.SaveDirectory = dir))
        {
            Assert.False(e.Store.HasKey("PlayData"));
            Assert.Equal("", e.Store.GetString("PlayData"));
            Assert.Equal("none", e.Store.GetString("PlayData", "none"));
            e.Store.SetString("PlayData", "VE9OS0FUU1U=");
            e.Store.SetString("Header", "日本語 \"quoted\"\n");
            e.Store.Flush();
        }
        using (var e = TestEngine.Create(o => o.SaveDirectory = dir))
        {
            Assert.True(e.Store.HasKey("PlayData"));
            Assert.Equal("VE9OS0FUU1U=", e.Store.GetString("PlayData"));
            Assert.Equal("日本語 \"quoted\"\n", e.Store.GetString("Header"));
            e.Store.SetString("PlayData", "second");
            // Disposing the engine flushes.
        }
        using (var e = TestEngine.Create(o => o.SaveDirectory = dir))
        {
            Assert.Equal("second", e.Store.GetString("PlayData"));
            e.Store.DeleteKey("Header");
            e.Store.Flush();
            Assert.False(e.Store.HasKey("Header"));
        }
        // Flushing over an existing file leaves a backup, while the temporary file must be gone
        // once a flush completes.
        Assert.True(File.Exists(Path.Combine(dir, KeyValueStore.FileName + ".bak")));
        Assert.False(File.Exists(Path.Combine(dir, KeyValueStore.FileName + ".tmp")));
    }

    /// <summary>
    /// The rows cover broken syntax, an empty file, and two valid JSON texts that are not an
    /// object, so recovery cannot depend on a syntax error alone.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    public void An_unreadable_file_is_set_aside_with_a_warning_and_the_backup_is_used(string garbage)
    {
        var dir = TestEngine.TempDirectory();
        var log = new Log { WriteToStandardError = false };
        var store = new KeyValueStore(log, dir);
        // Two flushes are needed: the second puts "new" in the main file and leaves "old" in the
        // backup, so recovery lands one flush behind.
        store.SetString("PlayData", "old");
        store.Flush();
        store.SetString("PlayData", "new");
        store.Flush();
        File.WriteAllText(store.FilePath, garbage);

        var reopened = new KeyValueStore(log, dir);
        Assert.Equal("old", reopened.GetString("PlayData"));
        Assert.True(log.Contains(LogLevel.Warning, "could not be read"));
        var aside = Directory.GetFiles(dir, KeyValueStore.FileName + ".unreadable-*");
        Assert.Single(aside);
        Assert.Equal(garbage, File.ReadAllText(aside[0]));

        // The next flush writes a good file again.
        reopened.Flush();
        Assert.Equal("old", new KeyValueStore(log, dir).GetString("PlayData"));
    }

    [Fact]
    public void With_neither_file_readable_the_store_starts_empty_and_keeps_both()
    {
        var dir = TestEngine.TempDirectory();
        var log = new Log { WriteToStandardError = false };
        File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), "garbage");
        File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName + ".bak"), "garbage too");
        var store = new KeyValueStore(log, dir);
        Assert.False(store.HasKey("PlayData"));
        Assert.True(log.Contains(LogLevel.Warning, "backup could not be read"));
        // The damaged backup stays under its own name; the main file is the one renamed.
        Assert.True(File.Exists(store.BackupPath));
        Assert.Single(Directory.GetFiles(dir, KeyValueStore.FileName + ".unreadable-*"));
    }

    [Theory]
    [InlineData("temp-written")]
    [InlineData("before-swap")]
    public void A_crash_during_a_flush_leaves_the_previous_file_whole(string crashAt)
    {
        var dir = TestEngine.TempDirectory();
        var log = new Log { WriteToStandardError = false };
        var store = new KeyValueStore(log, dir);
        store.SetString("PlayData", "safe");
        store.Flush();
        store.SetString("PlayData", "lost");
        // The hook is installed after the first flush, so "safe" is already on disk. It throws
        // only at the named step, and Flush lets the exception reach its caller.
        store.FaultHook = step => { if (step == crashAt) throw new IOException("power cut"); };
        Assert.Throws<IOException>(store.Flush);

        var after = new KeyValueStore(log, dir);
        Assert.Equal("safe", after.GetString("PlayData"));
        // Without this check, "safe" could also have come from recovery after a damaged main file.
        Assert.False(log.Contains(LogLevel.Warning, "could not be read"));
    }

    [Fact]
    public void The_data_folder_follows_the_setting_or_the_user_data_home()
    {
        var dir = KeyValueStore.DefaultDirectory();
        // The leading part of the path depends on the machine and user, so just its ending and
        // rootedness are checked.
        Assert.EndsWith("CutletDiner", dir, StringComparison.Ordinal);
        Assert.True(Path.IsPathRooted(dir));

        var store = new KeyValueStore(new Log { WriteToStandardError = false }, TestEngine.TempDirectory());
        store.SetString("a", "1");
        var other = TestEngine.TempDirectory();
        store.UseDirectory(other);
        // The key was never flushed; switching folders drops it from view because the new folder
        // holds no data.
        Assert.False(store.HasKey("a"));
        Assert.Equal(Path.Combine(other, KeyValueStore.FileName), store.FilePath);
    }
}
