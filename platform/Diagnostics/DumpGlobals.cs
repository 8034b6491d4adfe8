namespace CutletDiner.Platform;

/// <summary>Class-wide values that a scene dump shows beside the objects (the game's save values,
/// global instances), registered by the game under a name.</summary>
public static class DumpGlobals
{
    private static readonly Dictionary<string, Func<object?>> s_values = new(StringComparer.Ordinal);

    public static void Register(string name, Func<object?> read)
    {
        lock (s_values) s_values[name] = read;
    }

    /// <summary>The current values, by name in name order.</summary>
    public static SortedDictionary<string, object?> Read()
    {
        var result = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        lock (s_values)
            foreach (var (k, f) in s_values)
            {
                try { result[k] = f(); }
                catch (Exception e) { result[k] = "error: " + e.Message; }
            }
        return result;
    }
}
