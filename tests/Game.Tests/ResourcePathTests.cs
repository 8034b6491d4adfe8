/*
 * Looks for missing resources in three ways. The first test scans the game's source for quoted
 * paths and looks each one up on disk or in the registries. Paths joined together at run time
 * escape that scan, so the second test composes them from the game's enums, clip tables and
 * counts. The third builds the registered templates and animators and runs a busy stage, then
 * searches the log for resource warnings.
 */
using System.Text.RegularExpressions;
using CutletDiner.Platform;

namespace CutletDiner.Tests;

/// <summary>
/// Every resource the game's code names must exist: sprite and sound files under assets/, and
/// templates and animation controllers in the registries. Paths are read from the game's own
/// source and constants, so a new path in the code is checked without anyone listing it here.
/// </summary>
[Collection("Serial")]
public partial class ResourcePathTests
{
    /// <summary>
    /// Matches a string literal that begins with one of the five resource folders; a path in
    /// another folder goes unseen until it is added here. The interp group holds the $ of an
    /// interpolated string, and plus succeeds when a + follows the closing quote. In
    /// "Sprites/Char/" + name the path is Sprites/Char/ and plus is set.
    /// </summary>
    [GeneratedRegex("(?<interp>\\$?)\"(?<path>(?:Sprites|Sounds/SE|Sounds/BGM|Prefabs|Animation)/[^\"]*)\"(?<plus>\\s*\\+)?")]
    private static partial Regex PathLiteral();


    /// <summary>Path literals of the game's source: whole paths, and interpolated ones as patterns.</summary>
    private static List<(string File, string Path, bool Pattern)> CodePaths()
    {
        var root = Repo.Root;
        var found = new List<(string, string, bool)>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "game"), "*.cs", SearchOption.AllDirectories))
        {
            // Skips build folders. The separators on both sides make only whole folder names
            // match, so a folder called cabin is still read.
            if (file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in PathLiteral().Matches(File.ReadAllText(file)))
            {
                var path = m.Groups["path"].Value;
                // Both signs are needed: a string with $ but no brace has no hole to fill and is
                // checked as a whole path.
                var interpolated = m.Groups["interp"].Value == "$" && path.Contains('{');
                // A prefix that the code completes at run time ("Sprites/Char/" + name + ...) is
                // covered by the composed families and the live checks below.
                if (!interpolated && (path.EndsWith('/') || path.EndsWith('_') || m.Groups["plus"].Success)) continue;
                // Interpolated paths get here even if they end in a slash or underscore, or are
                // followed by a +, because they are checked as patterns. The file is kept so that
                // a failure can name its source.
                found.Add((Path.GetRelativePath(root, file), path, interpolated));
            }
        }
        return found;
    }

    [Fact]
    public void Every_path_named_in_the_code_exists()
    {
        // No scene is needed, only the resource registries, so the content is registered by hand.
        using var game = new TestGame(scene: null);
        GameContent.Register(game.Engine);
        var res = game.Engine.Resources;
        var templates = res.TemplatePaths.ToHashSet();
        var animators = res.AnimatorPaths.ToHashSet();
        var paths = CodePaths();
        // Guards the scan itself: if the folder moved or the expression stopped matching, an empty
        // list would otherwise pass every check below.
        Assert.True(paths.Count > 50, $"only {paths.Count} resource paths found in the game's source");

        var missing = new List<string>();
        foreach (var (file, path, pattern) in paths)
        {
            // The path's folder decides the check: templates and animators are looked up in their
            // registries, sounds as .wav files and sprites as .png files.
            bool ok;
            if (pattern)
            {
                // Regex.Escape puts a backslash before { but not before }, which is why the inner
                // expression looks for that form. Each hole becomes .+, so Sprites/Title/title{i}
                // turns into ^Sprites/Title/title.+$ and accepts Sprites/Title/title1. One match
                // is enough; this does not prove that each possible value has a file.
                var regex = new Regex("^" + Regex.Replace(Regex.Escape(path), @"\\\{[^}]*}", ".+") + "$");
                // File names are brought into the form used in code: relative to the asset folder,
                // without extension, with forward slashes on all platforms.
                ok = Directory.EnumerateFiles(res.AssetRoot, "*", SearchOption.AllDirectories)
                    .Select(f => Path.ChangeExtension(Path.GetRelativePath(res.AssetRoot, f), null)!.Replace('\\', '/'))
                    .Any(regex.IsMatch)
                    || templates.Any(regex.IsMatch) || animators.Any(regex.IsMatch);
            }
            else if (path.StartsWith("Prefabs/", StringComparison.Ordinal)) ok = templates.Contains(path);
            else if (path.StartsWith("Animation/", StringComparison.Ordinal)) ok = animators.Contains(path);
            else if (path.StartsWith("Sounds/", StringComparison.Ordinal)) ok = File.Exists(Path.Combine(res.AssetRoot, path + ".wav"));
            else ok = File.Exists(Path.Combine(res.AssetRoot, path + ".png"));
            // Gathers the misses instead of stopping at the first, so one run reports them
            // together.
            if (!ok) missing.Add($"{file}: \"{path}\"");
        }
        Assert.True(missing.Count == 0, "missing resources:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Composed_paths_exist_for_every_kind_grade_and_sound_slot()
    {
        using var game = new TestGame(scene: null);
        var root = game.Engine.Resources.AssetRoot;
        var missing = new List<string>();
        // Adds the path to the list when its file is absent; the assertion comes after all the
        // files have been looked up.
        void Need(string path, string ext)
        {
            if (!File.Exists(Path.Combine(root, path + ext))) missing.Add(path);
        }

        // Walking the enum means a new kind of customer is checked without editing this test. Each
        // kind needs a name and three mood sprites.
        foreach (var type in Enum.GetValues<CustomerController.CharType>())
        {
            var name = new Customer { CharacterType = type }.getCharName();
            Assert.NotEqual("", name);
            foreach (var mood in new[] { "_body_smile", "_body_oko", "_body_gekioko" }) Need("Sprites/Char/" + name + mood, ".png");
        }
        // These grade words, like the counts of 8 below, are written out by hand and must be
        // extended here when the game gains more. The clip tables and PieceKinds are read from the
        // game and follow by themselves.
        foreach (var grade in new[] { "toobad", "bad", "good", "excellent", "marvelous" }) Need("Sprites/text/" + grade, ".png");
        foreach (var (_, clip, _) in AppSound.EffectClips) Need(AppSound.EffectFolder + clip, ".wav");
        foreach (var (_, clip, _) in AppSound.MusicClips) Need(AppSound.MusicFolder + clip, ".wav");
        for (var i = 1; i <= 8; i++) Need("Sprites/Title/title" + i, ".png");
        for (var stage = 1; stage <= 8; stage++) Need("Sprites/Char/" + ResultSceneLayout.StageCustomer(stage) + "_body_smile", ".png");
        for (var n = 1; n <= HubukiController.PieceKinds; n++) Need("Sprites/Effects/hubuki" + n, ".png");
        Assert.True(missing.Count == 0, "missing resources:\n" + string.Join("\n", missing));

        // The confetti spawner draws its template by number.
        using var content = new TestGame(scene: null);
        // Templates are looked up in the registry rather than on disk, so the content has to be
        // registered before asking.
        GameContent.Register(content.Engine);
        for (var n = 1; n <= HubukiController.PieceKinds; n++) Assert.True(content.Engine.Resources.HasTemplate(HubukiController.TemplatePath(n)), HubukiController.TemplatePath(n));
    }

    [Fact]
    public void Every_template_builds_and_a_busy_play_loads_without_a_missing_resource()
    {
        using var game = new TestGame();
        var res = game.Engine.Resources;
        // ToList takes a copy of the paths, so the loop does not depend on the registry staying
        // untouched while templates are loaded.
        foreach (var path in res.TemplatePaths.ToList())
        {
            var template = res.LoadTemplate(path);
            Assert.NotNull(template);
            // Each copy is placed where the camera looks, at depth 0, and destroyed before the
            // next is made, so they do not pile up in the scene.
            var copy = game.Engine.Instantiate(template!, game.Engine.Find("Main Camera")!.Transform.Position with { Z = 0 }, default);
            game.Engine.Destroy(copy);
        }
        foreach (var path in res.AnimatorPaths.ToList()) Assert.NotNull(res.LoadAnimator(path));
        // A stage with every kind of customer, run long enough for arrivals, orders and timeouts.
        SaveData.PlayStage = 8;
        game.Engine.Scenes.LoadNow(Scenes.PlayScene);
        game.Wait(150f);
        // Only warnings that start with "Resources:" count; other warnings of the long play are
        // not this test's concern.
        var warnings = game.Engine.Log.Recent.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Resources:", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
    }
}
