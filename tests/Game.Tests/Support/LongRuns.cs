namespace CutletDiner.Tests;

/// <summary>
/// The reliability runs come short in every test run and at full length when the environment
/// variable CUTLET_LONG is 1 (see the README and docs/RELIABILITY.md).
/// </summary>
public static class LongRuns
{
    public static bool Enabled { get; } = Environment.GetEnvironmentVariable("CUTLET_LONG") == "1";

    /// <summary><paramref name="full"/> in a long run, else <paramref name="quick"/>.</summary>
    public static int Pick(int quick, int full) => Enabled ? full : quick;

    /// <summary>Where a long run writes its figures, for the record in docs/RELIABILITY.md.</summary>
    public static void Report(string name, IEnumerable<string> lines)
    {
        var dir = Environment.GetEnvironmentVariable("CUTLET_REPORT_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        File.WriteAllLines(Path.Combine(dir, name + ".txt"), lines);
    }
}
