namespace CutletDiner.Platform;

/// <summary>Class-wide values that a scene dump shows beside the objects (the game's save values,
/// global instances), registered by the game under a name. Each engine has its own set.</summary>
public sealed class DumpGlobals
{
    private readonly Dictionary<string, Func<object?>> _values = new(StringComparer.Ordinal);

    internal DumpGlobals()
    {
    }

    /// <summary>Shows the value <paramref name="read"/> returns under <paramref name="name"/>
    /// (registering a name again replaces its reader).</summary>
    public void Register(string name, Func<object?> read) => _values[name] = read;

    /// <summary>The current values, by name in name order (a reader that fails shows its error).</summary>
    public SortedDictionary<string, object?> Read()
    {
        var result = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, f) in _values)
        {
            try { result[k] = f(); }
            catch (Exception e) { result[k] = "error: " + e.Message; }
        }
        return result;
    }
}
