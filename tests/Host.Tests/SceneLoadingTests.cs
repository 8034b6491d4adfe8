using System.Text.Json;

namespace CutletDiner.Desktop.Tests;

/// <summary>
/// In the real window, a scene's pictures and sounds are decoded when it loads, never while it is
/// played: through a scripted busy play of stage 8 (customers rated, cutlets fried and carried)
/// and through the first launch's scenes, the texture cache and the
/// sound backend decode nothing on demand (exact counts from --stats).
/// </summary>
[Collection("HostProcess")]
public sealed class SceneLoadingTests : TempFolderTest
{
    public static TheoryData<string, string[]> Runs() => new()
    {
        { "busy play of stage 8", ["--scene", "PlayScene", "--stage", "8", "--frames", "3300", "--script", "COOK"] },
        { "first launch: start, splash, top menu", ["--frames", "900"] },
    };

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void Nothing_is_decoded_in_a_frame_of_play(string run, string[] args)
    {
        var stats = Path.Combine(Dir, "stats.json");
        args = Array.ConvertAll(args, a => a == "COOK" ? Host.Script("cook-loop.txt") : a);
        var run1 = Host.Run(window: true, [.. args, "--fixed-step", "--save-dir", Path.Combine(Dir, "save"), "--stats", $"1:{stats}"]);
        Assert.True(run1.ExitCode == 0, run + ": " + run1);

        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        var root = doc.RootElement;
        Assert.True(root.GetProperty("texturesDecodedWithScene").GetInt32() > 10, run + ": the scene's pictures were not loaded with it");
        Assert.True(root.GetProperty("soundsDecodedWithScene").GetInt32() > 5, run + ": the sounds were not loaded with the scene");
        Assert.True(root.GetProperty("texturesDecodedOnDemand").GetInt32() == 0,
            run + ": pictures decoded while drawing:\n" + string.Join('\n', run1.StdErr.Split('\n').Where(l => l.Contains("decoded while drawing", StringComparison.Ordinal))));
        Assert.Equal(0, root.GetProperty("soundsDecodedOnDemand").GetInt32());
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
