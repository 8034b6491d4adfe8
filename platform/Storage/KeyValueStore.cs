using System.Text;
using System.Text.Json;

namespace CutletDiner.Platform;

/// <summary>
/// Persistent texts by key, kept in one JSON file ("prefs.json") in the game's data folder.
/// <para>A flush writes a temporary file, forces it to disk, swaps it in (keeping the previous
/// file as "prefs.json.bak") and forces the folder to disk; a crash or a power cut therefore
/// leaves the old or the new file, never a torn one, and a finished flush stays.</para>
/// <para>A file that cannot be read at start, or whose values the <see cref="Validator"/> turns
/// down, is set aside (renamed, never deleted) with a warning and the backup is used instead when
/// it reads and passes. A file that did not load is never rotated into the backup slot.</para>
/// <para>While a run holds the folder's lock (<see cref="TryLock"/>), no other process that asks
/// for it gets it, so two copies of the game never write over each other's progress.</para>
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>The file whose OS lock says which process owns the folder.</summary>
    public const string LockFileName = "prefs.lock";

    private readonly Log _log;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _dirty;
    // The file on disk is the one the values came from, so a flush may rotate it into the backup.
    private bool _fileLoaded;
    private FileStream? _lock;

    public KeyValueStore(Log log, string directory)
    {
        _log = log;
        Directory = directory;
    }

    /// <summary>The folder of the store's file.</summary>
    public string Directory { get; private set; }

    public string FilePath => Path.Combine(Directory, FileName);

    public string BackupPath => FilePath + ".bak";

    /// <summary>
    /// Checks the values read from a file before they are used: null when they are usable, else
    /// why not. A file it turns down is treated like one that does not parse. Set it before the
    /// first read; by default every readable file is usable.
    /// </summary>
    public Func<IReadOnlyDictionary<string, string>, string?>? Validator { get; set; }

    /// <summary>Flushes that failed, and that wrote the file, since the store was made.</summary>
    public int FailedFlushes { get; private set; }

    public int SucceededFlushes { get; private set; }

    /// <summary>Whether the last step of the last flush, forcing the folder to disk, was done
    /// (false where the platform has no way to, or it failed).</summary>
    public bool FolderSynced { get; private set; }

    /// <summary>For tests: called between the steps of a flush ("temp-written", "before-swap",
    /// "swapped"); throwing there simulates a crash at that point.</summary>
    internal Action<string>? FaultHook { get; set; }

    /// <summary>The default folder: $XDG_DATA_HOME/CutletDiner, ~/.local/share/CutletDiner, or the platform's local application data.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "CutletDiner");
        if (!OperatingSystem.IsWindows())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", "CutletDiner");
        }
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(string.IsNullOrEmpty(local) ? AppContext.BaseDirectory : local, "CutletDiner");
    }

    /// <summary>Points the store at another folder and reads it afresh (giving up a lock held on the old one).</summary>
    public void UseDirectory(string directory)
    {
        ReleaseLock();
        Directory = directory;
        _values.Clear();
        _loaded = false;
        _dirty = false;
        _fileLoaded = false;
    }

    public void SetString(string key, string value)
    {
        EnsureLoaded();
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="fallback"/> when absent.</summary>
    public string GetString(string key, string fallback = "")
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) ? v : fallback;
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (_values.Remove(key)) _dirty = true;
    }

    public IReadOnlyDictionary<string, string> Snapshot()
    {
        EnsureLoaded();
        return new Dictionary<string, string>(_values, StringComparer.Ordinal);
    }

    /// <summary>
    /// Takes the folder's lock (an OS lock on "prefs.lock", held until <see cref="ReleaseLock"/>
    /// or the process ends, however it ends). Nothing else in the folder is read or written.
    /// </summary>
    public StoreLock TryLock()
    {
        if (_lock is not null) return StoreLock.Held;
        var path = Path.Combine(Directory, LockFileName);
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            _lock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return StoreLock.Held;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return StoreLock.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // An unwritable folder: try the lock file read-only, else go on without a lock (nothing
            // can be saved there anyway, so nothing can be overwritten).
            try
            {
                if (File.Exists(path))
                {
                    _lock = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
                    return StoreLock.Held;
                }
            }
            catch (IOException again) when (IsSharingViolation(again))
            {
                return StoreLock.HeldElsewhere;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            _log.Warning($"KeyValueStore: the folder {Directory} cannot be locked ({e.Message}).");
            return StoreLock.Unavailable;
        }
    }

    public void ReleaseLock()
    {
        _lock?.Dispose();
        _lock = null;
    }

    private static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 32 or 33 || e.HResult == 11;

    /// <summary>Writes the store to disk if anything changed since the last flush.</summary>
    /// <exception cref="IOException">The file could not be written (the store keeps its changes
    /// and the previous file stays whole); <see cref="TryFlush"/> logs instead.</exception>
    public void Flush()
    {
        if (!_loaded || !_dirty) return;
        try { System.IO.Directory.CreateDirectory(Directory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailedFlushes++;
            throw;
        }
        var json = JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true });
        var tmp = FilePath + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(json);
                fs.Write(bytes, 0, bytes.Length / 2);
                FaultHook?.Invoke("temp-written");
                fs.Write(bytes, bytes.Length / 2, bytes.Length - bytes.Length / 2);
                fs.Flush(flushToDisk: true);
            }
            FaultHook?.Invoke("before-swap");
            // Only a file the values came from becomes the backup; one that did not load (set
            // aside, or not even that) is replaced, so the older good backup stays.
            if (_fileLoaded && File.Exists(FilePath)) File.Replace(tmp, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a folder that turned read-only: no half-written temporary file stays.
            try { File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            FailedFlushes++;
            throw;
        }
        _fileLoaded = true;
        _dirty = false;
        SucceededFlushes++;
        FaultHook?.Invoke("swapped");
        FolderSynced = SyncFolder(Directory);
    }

    /// <summary><see cref="Flush"/>, logging a failure as a warning instead of throwing: true when
    /// the values are on disk.</summary>
    public bool TryFlush()
    {
        try
        {
            Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log.Warning($"KeyValueStore: {FilePath} could not be written ({e.Message}).");
            return false;
        }
    }

    public void Dispose() => ReleaseLock();

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (TryRead(FilePath, out var values, out var error))
        {
            foreach (var (k, v) in values) _values[k] = v;
            _fileLoaded = true;
            return;
        }
        if (error is null) return; // no file yet: a first launch
        var aside = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try { File.Move(FilePath, aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(it could not be moved)"; }
        _log.Warning($"KeyValueStore: {FilePath} could not be read ({error}); set aside as {aside}.");
        if (TryRead(BackupPath, out var backup, out var backupError))
        {
            foreach (var (k, v) in backup) _values[k] = v;
            _dirty = true;
            _log.Warning($"KeyValueStore: using the backup {BackupPath}.");
            return;
        }
        if (backupError is not null) _log.Warning($"KeyValueStore: the backup could not be read either ({backupError}).");
        // Without a good backup, what parses is still better than nothing: the values stay, so the
        // reader can keep what it can and set the rest aside itself.
        if (values.Count > 0)
        {
            foreach (var (k, v) in values) _values[k] = v;
            _log.Warning("KeyValueStore: no usable backup; keeping the readable values of the set-aside file.");
        }
    }

    /// <summary>Reads and checks one file. False with a null error when it does not exist; false
    /// with an error when it does not parse or the validator turns it down (then the values are
    /// those parsed, if any).</summary>
    private bool TryRead(string path, out Dictionary<string, string> values, out string? error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        error = null;
        if (!File.Exists(path)) return false;
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path, Encoding.UTF8));
            if (parsed is null) { error = "empty document"; return false; }
            values = parsed;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
        try
        {
            error = Validator?.Invoke(values);
        }
#pragma warning disable CA1031 // a validator that fails turns the file down, whatever the failure
        catch (Exception e)
        {
            error = e.Message;
        }
#pragma warning restore CA1031
        return error is null;
    }

    /// <summary>Forces a folder's entries (a rename just done) to disk, where the platform allows.</summary>
    private static bool SyncFolder(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return false;
        var fd = Posix.open(directory, 0);
        if (fd < 0) return false;
        try { return Posix.fsync(fd) == 0; }
        finally { Posix.close(fd); }
    }

    private static class Posix
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true, CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}

/// <summary>What <see cref="KeyValueStore.TryLock"/> found.</summary>
public enum StoreLock
{
    /// <summary>This process owns the folder.</summary>
    Held = 0,
    /// <summary>Another process owns it: another copy of the game is running on it.</summary>
    HeldElsewhere = 1,
    /// <summary>No lock can be taken there (an unwritable folder); the run goes on without one.</summary>
    Unavailable = 2,
}
