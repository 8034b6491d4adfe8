using System.Text;
using System.Text.Json;

namespace CutletDiner.Platform;

/// <summary>
/// Persistent texts by key, kept in one JSON file ("prefs.json") in the game's data folder.
/// <para>A flush writes a temporary file, forces it to disk and swaps it in, keeping the previous
/// file as "prefs.json.bak"; a crash therefore leaves the old or the new file, never a torn one.
/// A file that cannot be read at start is set aside (renamed, never deleted) with a warning and the
/// backup is used instead.</para>
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private readonly Log _log;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _dirty;

    public KeyValueStore(Log log, string directory)
    {
        _log = log;
        Directory = directory;
    }

    /// <summary>The folder of the store's file.</summary>
    public string Directory { get; private set; }

    public string FilePath => Path.Combine(Directory, FileName);

    public string BackupPath => FilePath + ".bak";

    /// <summary>For tests: called between the steps of a flush ("temp-written", "before-swap");
    /// throwing there simulates a crash at that point.</summary>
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

    /// <summary>Points the store at another folder and reads it afresh.</summary>
    public void UseDirectory(string directory)
    {
        Directory = directory;
        _values.Clear();
        _loaded = false;
        _dirty = false;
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

    /// <summary>Writes the store to disk if anything changed since the last flush.</summary>
    public void Flush()
    {
        if (!_loaded || !_dirty) return;
        System.IO.Directory.CreateDirectory(Directory);
        var json = JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true });
        var tmp = FilePath + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(json);
            fs.Write(bytes, 0, bytes.Length / 2);
            FaultHook?.Invoke("temp-written");
            fs.Write(bytes, bytes.Length / 2, bytes.Length - bytes.Length / 2);
            fs.Flush(flushToDisk: true);
        }
        FaultHook?.Invoke("before-swap");
        if (File.Exists(FilePath)) File.Replace(tmp, FilePath, BackupPath, ignoreMetadataErrors: true);
        else File.Move(tmp, FilePath, overwrite: true);
        _dirty = false;
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (TryRead(FilePath, out var values, out var error))
        {
            foreach (var (k, v) in values) _values[k] = v;
            return;
        }
        if (error is null) return; // no file yet: a first launch
        var aside = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try { File.Move(FilePath, aside); }
        catch (IOException) { }
        _log.Warning($"KeyValueStore: {FilePath} could not be read ({error}); set aside as {aside}.");
        if (TryRead(BackupPath, out var backup, out var backupError))
        {
            foreach (var (k, v) in backup) _values[k] = v;
            _dirty = true;
            _log.Warning($"KeyValueStore: using the backup {BackupPath}.");
        }
        else if (backupError is not null) _log.Warning($"KeyValueStore: the backup could not be read either ({backupError}).");
    }

    private static bool TryRead(string path, out Dictionary<string, string> values, out string? error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        error = null;
        if (!File.Exists(path)) return false;
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path, Encoding.UTF8));
            if (parsed is null) { error = "empty document"; return false; }
            values = parsed;
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
