using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CutletDiner.Desktop.Tests;

/// <summary>
/// In the real window, a scene's pictures and sounds are decoded when it loads, never while it is
/// played: through a scripted busy play of stage 8 (customers rated, cutlets fried and carried)
/// and through the first launch's scenes, the texture cache and the
/// sound backend decode nothing on demand (exact counts from --stats).
/// </summary>
[Collection("HostProcess")]
public sealed class SceneLoadingTests : IDisposable
{
    private readonly string _dir = Host.TempDir();

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string, string[]> Runs() => new()
    {
        { "busy play of stage 8", ["--scene", "PlayScene", "--stage", "8", "--frames", "3300", "--script", "COOK"] },
        { "first launch: start, splash, top menu", ["--frames", "900"] },
    };

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void Nothing_is_decoded_in_a_frame_of_play(string run, string[] args)
    {
        var stats = Path.Combine(_dir, "stats.json");
        var script = Path.Combine(_dir, "cook.txt");
        File.WriteAllText(script, CookScript());
        args = Array.ConvertAll(args, a => a == "COOK" ? script : a);
        var run1 = Host.Run(window: true, [.. args, "--fixed-step", "--save-dir", Path.Combine(_dir, "save"), "--stats", $"1:{stats}"]);
        Assert.True(run1.ExitCode == 0, run + ": " + run1);

        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        var root = doc.RootElement;
        Assert.True(root.GetProperty("texturesDecodedWithScene").GetInt32() > 10, run + ": the scene's pictures were not loaded with it");
        Assert.True(root.GetProperty("soundsDecodedWithScene").GetInt32() > 5, run + ": the sounds were not loaded with the scene");
        Assert.True(root.GetProperty("texturesDecodedOnDemand").GetInt32() == 0,
            run + ": pictures decoded while drawing:\n" + string.Join('\n', run1.StdErr.Split('\n').Where(l => l.Contains("decoded while drawing", StringComparison.Ordinal))));
        Assert.Equal(0, root.GetProperty("soundsDecodedOnDemand").GetInt32());
    }

    /// <summary>A cook who breads, fries and carries a cutlet rice bowl to table 4 every five seconds.</summary>
    private static string CookScript()
    {
        var sb = new StringBuilder();
        for (var t = 120; t < 55 * 60; t += 300)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{t} drag world 22.8 15.3 17.3 3.8 8\n");
            sb.Append(CultureInfo.InvariantCulture, $"{t + 13} drag world 7.2 4.3 17.3 3.8 8\n");
            sb.Append(CultureInfo.InvariantCulture, $"{t + 26} drag world 2.6 4.2 3 8.2 8\n");
            sb.Append(CultureInfo.InvariantCulture, $"{t + 39} tap world 3 14.2\n");
            sb.Append(CultureInfo.InvariantCulture, $"{t + 44} drag world 3 14.2 7.6 8.2 8\n");
            sb.Append(CultureInfo.InvariantCulture, $"{t + 57} tap world 7.6 14.2\n");
            sb.Append(CultureInfo.InvariantCulture, $"{t + 62} drag world 7.6 14.2 12.2 8.2 8\n");
            sb.Append(CultureInfo.InvariantCulture, $"{t + 75} tap world 12.2 14.2\n");
            sb.Append(CultureInfo.InvariantCulture, $"{t + 80} drag world 12.2 14.2 17.3 8.2 8\n");
            sb.Append(CultureInfo.InvariantCulture, $"{t + 225} drag world 17.3 14.2 17.3 3.8 8\n");
            sb.Append(CultureInfo.InvariantCulture, $"{t + 240} drag world 17.3 9.8 21.6 21.5 20\n");
        }
        return sb.ToString();
    }
}

/// <summary>A table of runs that needs a real window: skipped, saying why, where Xvfb is not installed.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Host.HasXvfb) Skip = "xvfb-run is not installed (./test.sh installs it: apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0).";
    }
}
