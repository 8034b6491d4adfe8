using System.Text.Json;

namespace CutletDiner.Desktop.Tests;

/// <summary>
/// Atlas pages do not change the look: the same frames of the real scenes, drawn in the real
/// window once with every picture on a texture of its own (<c>CUTLET_ATLAS=0</c>) and once from
/// atlas pages, give the same screenshots, and the atlas run's batch changes texture far less.
/// <para>Tolerance: a channel may differ by at most 2 levels, at no more than 1 % of the pixels.
/// The rasteriser computes where a sample falls from float texture coordinates; in a page a few
/// thousand texels wide a picture's coordinates carry a few bits less sub-texel precision than
/// in a texture of its own, which now and then moves a bilinear weight by one step of the
/// rasteriser's 8-bit weights: 1 level where two neighbouring texels differ strongly (measured
/// with Mesa's llvmpipe: 0.03-0.2 % of the pixels, all by 1 level, one pixel by 2). A picture
/// sampling its neighbour on the page (a missing or too thin border) differs by tens of levels
/// all along its edge.</para>
/// </summary>
[Collection("HostProcess")]
public sealed class AtlasLookTests : TempFolderTest
{
    private const int MaxLevels = 2;
    private const double MaxShare = 0.01;

    public static TheoryData<string, string[], int[], string> Runs() => new()
    {
        // A first launch: the splash, then the top menu with its welcome panel over the stage map.
        { "first launch, tall window", ["--size", "500x1000", "--frames", "430"], [150, 420], "380-430" },
        // Cutlets breaded, fried and carried, customers waiting with gauges and bubbles, the timer filling.
        { "busy play of stage 8", ["--scene", "PlayScene", "--stage", "8", "--script", "COOK", "--frames", "3000"], [1500, 2990], "2400-3000" },
        // Confetti turning and scaled, the buttons, the card.
        { "result with confetti, wide window", ["--scene", "ResultScene", "--stage", "1", "--play-result", "1", "--size", "1100x800", "--frames", "400"], [390], "300-400" },
    };

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void Atlas_pages_draw_the_same_frames_as_a_texture_per_picture(string run, string[] args, int[] frames, string statsRange)
    {
        args = Array.ConvertAll(args, a => a == "COOK" ? Host.Script("cook-loop.txt") : a);
        var plain = Render("plain", args, frames, statsRange, new() { ["CUTLET_ATLAS"] = "0" });
        var paged = Render("paged", args, frames, statsRange, new());

        Assert.Contains("atlases off", plain.Log, StringComparison.Ordinal);
        Assert.Contains("new page", paged.Log, StringComparison.Ordinal);
        for (var i = 0; i < frames.Length; i++) AssertSameLook($"{run}, frame {frames[i]}", plain.Shots[i], paged.Shots[i]);
        // From one page, the batch changes texture only for texts (FontStashSharp's own atlas) and
        // back: at most one run of pictures before the first text and one after each (+1 for the
        // averages' rounding down).
        Assert.True(paged.TextureRuns < plain.TextureRuns && paged.TextureRuns <= 2 * paged.Texts + 2,
            $"{run}: {paged.TextureRuns} texture runs a frame ({paged.Texts} texts) from pages against {plain.TextureRuns} with a texture per picture");
        Assert.Equal(0, paged.DecodedOnDemand);
    }

    [WindowFact]
    public void Unreadable_pictures_still_draw_as_plain_quads_from_pages()
    {
        // A copy of the assets in which one large confetti-scene picture (decoded in the
        // background) and one small one (decoded at the load, on the main thread) are junk, and
        // one whose image data stops halfway (its first bands uploaded before it fails).
        var assets = F("assets");
        LinkAssets(assets, ["Sprites/Result/backdrop.png", "Sprites/Effects/hubuki1.png"], ["Sprites/Result/clear.png"]);
        string[] args = ["--scene", "ResultScene", "--stage", "1", "--play-result", "1", "--frames", "400"];
        var plain = Render("plain", args, [390], "300-400", new() { ["CUTLET_ATLAS"] = "0", ["CUTLET_ASSETS"] = assets });
        var paged = Render("paged", args, [390], "300-400", new() { ["CUTLET_ASSETS"] = assets });

        AssertSameLook("result with unreadable pictures", plain.Shots[0], paged.Shots[0]);
        foreach (var picture in new[] { "Sprites/Result/backdrop", "Sprites/Effects/hubuki1", "Sprites/Result/clear" })
        {
            var warned = paged.Log.Split('\n').Count(l => l.Contains($"cannot load \"{picture}\"", StringComparison.Ordinal));
            Assert.True(warned == 1, $"\"{picture}\" warned about {warned} times:\n{paged.Log}");
        }
    }

    private sealed record Rendered(Png[] Shots, string Log, double TextureRuns, double Texts, int DecodedOnDemand);

    private Rendered Render(string tag, string[] args, int[] frames, string statsRange, Dictionary<string, string> environment)
    {
        var log = F(tag + ".log");
        var stats = F(tag + "-stats.json");
        var shots = new List<string>();
        foreach (var frame in frames) shots.AddRange(["--screenshot", $"{frame}:{F($"{tag}-{frame}.png")}"]);
        var result = Host.Run(window: true, [.. args, .. shots, "--fixed-step", "--save-dir", F(tag + "-save"), "--log", log, "--stats", $"{statsRange}:{stats}"], environment);
        Assert.True(result.ExitCode == 0, tag + ": " + result);
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        var root = doc.RootElement;
        return new Rendered(
            Array.ConvertAll(frames, frame => Png.Read(F($"{tag}-{frame}.png"))),
            File.ReadAllText(log),
            root.GetProperty("textureRuns").GetDouble(),
            root.GetProperty("textsDrawn").GetDouble(),
            root.GetProperty("texturesDecodedOnDemand").GetInt32());
    }

    private static void AssertSameLook(string what, Png expected, Png actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        HostProcessTests.AssertNotBlank(actual);
        var (count, worst) = Differing(expected, actual);
        var share = count / (double)(expected.Width * expected.Height);
        Assert.True(worst <= MaxLevels && share <= MaxShare,
            $"{what}: {count} pixels differ ({share:P2}), by up to {worst} levels in a channel");
    }

    /// <summary>Pixels that differ in any colour channel, and the largest difference.</summary>
    private static (int Count, int Worst) Differing(Png a, Png b)
    {
        int count = 0, worst = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1, _) = a.Pixel(x, y);
                var (r2, g2, b2, _) = b.Pixel(x, y);
                var d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                if (d == 0) continue;
                count++;
                worst = Math.Max(worst, d);
            }
        return (count, worst);
    }

    /// <summary>An asset folder of links to the real one, with <paramref name="junk"/> (paths under
    /// it) replaced by files that are not pictures, and <paramref name="cut"/> by pictures whose
    /// image data stops halfway.</summary>
    private static void LinkAssets(string root, string[] junk, string[] cut)
    {
        var source = Path.Combine(Host.RepoRoot, "assets");
        var halved = new HashSet<string>(cut.Select(c => Path.GetFullPath(Path.Combine(source, c))));
        var broken = new HashSet<string>(junk.Concat(cut).Select(j => Path.GetFullPath(Path.Combine(source, j))));
        void Mirror(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var dir in Directory.GetDirectories(from))
            {
                var target = Path.Combine(to, Path.GetFileName(dir));
                if (broken.Any(b => b.StartsWith(dir + Path.DirectorySeparatorChar, StringComparison.Ordinal))) Mirror(dir, target);
                else Directory.CreateSymbolicLink(target, dir);
            }
            foreach (var file in Directory.GetFiles(from))
            {
                var target = Path.Combine(to, Path.GetFileName(file));
                if (halved.Contains(Path.GetFullPath(file))) File.WriteAllBytes(target, PictureBandTests.CutImageData(File.ReadAllBytes(file)));
                else if (broken.Contains(Path.GetFullPath(file)))
                {
                    // A PNG's signature and header, then junk: sized like a picture, unreadable as one.
                    var bytes = File.ReadAllBytes(file).AsSpan(0, 33).ToArray().Concat(Enumerable.Repeat((byte)0x5A, 200)).ToArray();
                    File.WriteAllBytes(target, bytes);
                }
                else File.CreateSymbolicLink(target, file);
            }
        }
        Mirror(source, root);
    }
}
