using System.Globalization;
using System.Text;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The one-line text record the game keeps its saved values in, and its link to the engine's store.
/// <para>A record is the tag "TONKATSU" followed, for every entry in order, by three fields: key,
/// value and a one-letter type code ("b" boolean, "i" 32-bit integer, "f" 32-bit real, "s" text),
/// all joined by single commas: <c>TONKATSU,CURRENT_STAGE,3,i,IsFirstLaunch,-1,i</c>. Numbers are
/// always written and read with the invariant culture, so a device that writes decimal commas
/// still writes "0.5". In the store a record is kept as Base64 of its UTF-16 little-endian bytes.</para>
/// <para>None of the operations flushes the store; the save data does that after writing.</para>
/// </summary>
public class DataPackString
{
    /// <summary>Tag that opens every record.</summary>
    public const string KEY_STR = "TONKATSU";

    /// <summary>When set, <see cref="Encode"/> and <see cref="Decode"/> log what they produce and read.</summary>
    public bool DebugLog;

    /// <summary>The entries, in the order their keys were first added.</summary>
    private readonly OrderedDictionary<string, object?> dataList = new(StringComparer.Ordinal);

    /// <summary>Removes every entry.</summary>
    public void Clear() => dataList.Clear();

    /// <summary>Adds the entry, or replaces the value of an existing key where it stands.</summary>
    public void put(string key, object? value) => dataList[key] = value;

    /// <summary>The value under <paramref name="key"/>, or null when the key is absent.</summary>
    public object? get(string key) => dataList.TryGetValue(key, out var value) ? value : null;

    /// <summary>
    /// The record of the current entries. An entry whose value is not a boolean, an integer, a
    /// real or a text (or is null), or whose key or text holds a comma the record cannot carry,
    /// is left out with the error line "[SaveLib] Encode Syntax Error key,value".
    /// </summary>
    public string Encode()
    {
        var sb = new StringBuilder(KEY_STR);
        foreach (var (key, value) in dataList)
        {
            var written = WriteValue(value, out var code);
            if (written is null || key.Contains(',', StringComparison.Ordinal) || written.Contains(',', StringComparison.Ordinal))
            {
                var text = value is null ? "" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
                Engine.Current?.Log.Error(string.Format(CultureInfo.InvariantCulture, "[SaveLib] Encode Syntax Error {0},{1}", key, text));
                continue;
            }
            sb.Append(',').Append(key).Append(',').Append(written).Append(',').Append(code);
        }
        var record = sb.ToString();
        if (DebugLog) Engine.Current?.Log.Info("[SaveLib] " + record);
        return record;
    }

    /// <summary>
    /// Adds the entries of <paramref name="text"/> to the map (which is not cleared first). Returns
    /// false, adding nothing, when the text does not start with the tag. Groups whose code is none
    /// of "b", "i", "f", "s" are skipped; only the code's first character counts.
    /// </summary>
    /// <exception cref="DataPackFormatException">The last group has fewer than three fields (a
    /// trailing comma included), a code field is empty, or a value does not parse as its kind.
    /// Entries put before the failing group stay in the map.</exception>
    public bool Decode(string text)
    {
        var fields = text.Split(',');
        if (DebugLog)
        {
            var log = Engine.Current?.Log;
            log?.Info(string.Format(CultureInfo.InvariantCulture, "data {0}", fields.Length));
            foreach (var f in fields) log?.Info(f);
        }
        if (fields[0] != KEY_STR) return false;

        for (var i = 1; i < fields.Length; i += 3)
        {
            if (fields.Length - i < 3)
                throw new DataPackFormatException(string.Format(CultureInfo.InvariantCulture,
                    "record ends inside the entry that starts at field {0}", i));
            var key = fields[i];
            var value = fields[i + 1];
            var code = fields[i + 2];
            if (code.Length == 0)
                throw new DataPackFormatException($"empty type code for key '{key}'");
            switch (code[0])
            {
                case 'b':
                    if (!bool.TryParse(value, out var b)) throw NotA(key, value, "boolean");
                    put(key, b);
                    break;
                case 'i':
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) throw NotA(key, value, "32-bit integer");
                    put(key, n);
                    break;
                case 'f':
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var r)) throw NotA(key, value, "real");
                    put(key, r);
                    break;
                case 's':
                    put(key, value);
                    break;
                default:
                    break; // a kind this version does not know: skip the group
            }
        }
        return true;
    }

    /// <summary>Writes "true" under <paramref name="key"/> in the store, and the current local date
    /// and time in the regional settings' general form ("G") under "SAVE_DATE".</summary>
    public void setHeader(string key)
    {
        var engine = RequireEngine();
        engine.Store.SetString(key, "true");
        engine.Store.SetString(SaveDataKeys.SAVE_DATE, engine.Clock.Now.ToString("G", CultureInfo.CurrentCulture));
    }

    /// <summary>Writes <paramref name="text"/> under <paramref name="key"/> in the store as Base64 of
    /// its UTF-16 little-endian bytes (no byte-order mark).</summary>
    public void setStore(string key, string text) =>
        RequireEngine().Store.SetString(key, Convert.ToBase64String(Encoding.Unicode.GetBytes(text)));

    /// <summary>The text stored by <see cref="setStore"/> under <paramref name="key"/>; an absent key reads as "".</summary>
    /// <exception cref="DataPackFormatException">The stored text is not valid Base64.</exception>
    public string getStoreData(string key)
    {
        var stored = RequireEngine().Store.GetString(key, "");
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(stored);
        }
        catch (FormatException e)
        {
            throw new DataPackFormatException($"the text under '{key}' is not Base64 ({e.Message})", e);
        }
        return Encoding.Unicode.GetString(bytes);
    }

    private static string? WriteValue(object? value, out char code)
    {
        switch (value)
        {
            case bool b:
                code = 'b';
                return b ? "True" : "False";
            case int n:
                code = 'i';
                return n.ToString(CultureInfo.InvariantCulture);
            case float r:
                code = 'f';
                return r.ToString("G7", CultureInfo.InvariantCulture);
            case string s:
                code = 's';
                return s;
            default:
                code = '\0';
                return null;
        }
    }

    private static DataPackFormatException NotA(string key, string value, string kind) =>
        new($"'{value}' under '{key}' is not a {kind}");

    /// <summary>The running engine, whose store holds the records.</summary>
    internal static Engine RequireEngine() =>
        Engine.Current ?? throw new InvalidOperationException("no engine is running, so there is no store");
}

/// <summary>A save record, or its stored form, that cannot be read.</summary>
public sealed class DataPackFormatException : FormatException
{
    public DataPackFormatException() { }

    public DataPackFormatException(string message) : base(message) { }

    public DataPackFormatException(string message, Exception inner) : base(message, inner) { }
}
