/*
 * Checks that the languages agree, at three levels: the tables themselves, the key literals found
 * in the game's source, and the texts and pictures that running scenes show. Tests that need only
 * the tables use a game without a scene, while the scene tests step frames, press buttons and then
 * read the active objects. The current language is static state in Texts, so both classes belong
 * to one xUnit collection, whose tests run one after another. Most checks gather their faults in a
 * list and assert once at the end, so a single run names them all.
 */
using System.Text.RegularExpressions;
using CutletDiner.Platform;

namespace CutletDiner.Tests;

/// <summary>
/// The text tables: every language has every text, with the same format items; English has no
/// Japanese left in it; every key the code or a scene names is in the tables; and a change of
/// language reaches the texts already shown.
/// </summary>
[Collection("Serial")]
public partial class TextTableTests
{
    /// <summary>
    /// Captures the index alone and drops any alignment or format, so "{0}" and "{0:N1}" both count
    /// as item 0.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)[^}]*\}")]
    private static partial Regex FormatItem();

    /// <summary>
    /// Finds a key only as a string literal straight after one of these call forms; a key passed in
    /// a variable goes unseen. The OverlayText branch lets other arguments stand before the key, up
    /// to a semicolon. A literal may end in a dot, which is how prefixes are recognised later.
    /// </summary>
    [GeneratedRegex(@"(?:Localize|Texts\.Get|Texts\.Format|\.Set|Text:|OverlayText\([^;]*?)\(?\s*""(?<key>[a-z]+\.[A-Za-z0-9.]+)""")]
    private static partial Regex KeyLiteral();

    /// <summary>
    /// The Katakana block also contains "・" and "ー", which is why callers strip those two signs
    /// before matching.
    /// </summary>
    [GeneratedRegex(@"[\p{IsHiragana}\p{IsKatakana}\p{IsCJKUnifiedIdeographs}]")]
    private static partial Regex JapaneseLetter();

    private static TestGame Game(string? scene = null)
    {
        var game = new TestGame(scene: scene);
        if (scene is null) GameContent.Register(game.Engine);
        return game;
    }

    /// <summary>
    /// A set ignores order and repeats: "{1} of {0}" and "{0}, {1}, {0}" both give {0, 1}, so a
    /// translation may reorder or repeat its items.
    /// </summary>
    private static HashSet<int> Items(string text) => FormatItem().Matches(text).Select(m => int.Parse(m.Groups[1].Value)).ToHashSet();

    [Fact]
    public void Every_language_has_every_text_with_the_same_format_items()
    {
        using var game = Game();
        // Fixes the first two languages and their order; further ones may follow.
        Assert.Equal(["ja", "en"], Texts.Languages.Take(2));
        var keys = Texts.Keys(Texts.DefaultLanguage);
        // Guards against a table that loaded nearly empty, over which the loops below would pass
        // without checking anything.
        Assert.True(keys.Count > 30, $"only {keys.Count} texts in the Japanese table");
        var faults = new List<string>();
        foreach (var language in Texts.Languages)
        {
            var table = Texts.Keys(language);
            foreach (var key in keys)
            {
                // Reported once and skipped, so that the two checks below judge only entries the
                // table really has.
                if (!table.Contains(key)) { faults.Add($"{language}: no \"{key}\""); continue; }
                var text = Texts.Get(key, language);
                if (text.Trim().Length == 0) faults.Add($"{language}: \"{key}\" is empty");
                if (!Items(text).SetEquals(Items(Texts.Get(key, Texts.DefaultLanguage))))
                    faults.Add($"{language}: \"{key}\" has other format items than Japanese");
            }
            // The opposite direction: a key left over in a translation after its Japanese text is
            // gone or renamed.
            foreach (var key in table)
                if (!keys.Contains(key)) faults.Add($"{language}: \"{key}\" is not a Japanese text");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void English_texts_hold_no_Japanese_words()
    {
        using var game = Game();
        // The middle dot of list items and the long dash of empty rows are signs, not words.
        var left = Texts.Keys("en").Where(k => JapaneseLetter().IsMatch(Texts.Get(k, "en").Replace("・", "").Replace("ー", ""))).ToList();
        Assert.True(left.Count == 0, "untranslated: " + string.Join(", ", left));
    }

    [Fact]
    public void Every_key_the_code_names_is_in_the_tables()
    {
        using var game = Game();
        var keys = Texts.Keys(Texts.DefaultLanguage);
        var named = new List<(string File, string Key)>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repo.Root, "game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains("/bin/") || file.Contains("/obj/")) continue;
            foreach (Match m in KeyLiteral().Matches(File.ReadAllText(file)))
            {
                // A prefix the code completes ("practice.menu." + menu) is checked where it is completed.
                if (m.Groups["key"].Value.EndsWith('.')) continue;
                named.Add((Path.GetFileName(file), m.Groups["key"].Value));
            }
        }
        // If the pattern stopped matching the source, nothing would be missing and the test would
        // pass; this floor catches that.
        Assert.True(named.Count > 30, $"only {named.Count} text keys found in the game's source");
        // Looking in the default table is enough, because the first test holds the other tables to
        // the same keys.
        var missing = named.Where(n => !keys.Contains(n.Key)).Select(n => $"{n.File}: \"{n.Key}\"").ToList();
        Assert.True(missing.Count == 0, "no such text:\n" + string.Join("\n", missing));
    }

    public static TheoryData<string> MenuScenes() => new()
    {
        Scenes.Title, Scenes.PlayResult, Scenes.Tutorial, Scenes.Ranking, SideScenesLayout.PurchaseSceneName, Scenes.PlayScene,
    };

    [Theory]
    [MemberData(nameof(MenuScenes))]
    public void Every_shown_text_follows_a_change_of_language(string scene)
    {
        using var game = Game(scene);
        game.Frames(2);
        if (scene == Scenes.PlayScene) game.PressButton("MenuButton_Pause");
        // The components are collected once and read again after each switch, so the test follows
        // the same objects instead of finding new ones.
        var texts = LocalizedTexts(game.Engine);
        Assert.NotEmpty(texts);
        foreach (var l in texts) Assert.True(Texts.Keys("en").Contains(l.key), $"{l.GameObject.Name}: no text \"{l.key}\"");
        // ToList reads the texts now. A lazy query would run again at each comparison below and
        // set the new texts against themselves.
        var japanese = texts.Select(Shown).ToList();
        Assert.All(texts, l => Assert.Equal(l.Resolve("ja"), Shown(l)));

        Assert.True(Texts.SetLanguage("en"));
        // The shown texts are compared only after a frame has run since the switch.
        game.Frames(1);
        Assert.All(texts, l => Assert.Equal(l.Resolve("en"), Shown(l)));
        // One changed text is enough, since some may read the same in both languages.
        Assert.True(texts.Select(Shown).Zip(japanese).Any(p => p.First != p.Second), "nothing changed");

        Assert.True(Texts.SetLanguage("ja"));
        game.Frames(1);
        Assert.Equal(japanese, texts.Select(Shown));
    }

    public static TheoryData<string> EveryScreen() => new()
    {
        Scenes.Title, Scenes.PlayResult, Scenes.Tutorial, Scenes.Ranking, SideScenesLayout.PurchaseSceneName,
        Scenes.PlayScene, PracticeLayout.SceneName,
    };

    /// <summary>Run in English, no screen shows a Japanese word: not in a text of the tables, not
    /// in one written in code, and not in a picture that has an English variant. The language
    /// chips' own names are the one exception.</summary>
    [Theory]
    [MemberData(nameof(EveryScreen))]
    public void In_English_no_shown_text_is_Japanese(string scene)
    {
        // Starts without a scene so that the play result is set before GameBoot opens the scene in
        // English.
        using var g = new TestGame(scene: null);
        SaveData.PlayResult = 0.5f;
        GameBoot.Start(g.Engine, scene, "en");
        g.Frames(3);
        var faults = new List<string>();
        void Check(string when)
        {
            // Each language's name as written in that language. Only a text equal to a whole name
            // is excused, not one that merely contains it.
            var names = Texts.Languages.Select(l => Texts.Get(Texts.LanguageNameKey, l)).ToHashSet();
            foreach (var go in g.Engine.Objects)
            {
                if (!go.ActiveInHierarchy) continue;
                // A picture with words shows its English variant.
                var picture = go.GetComponent<SpriteRenderer>() is { Enabled: true } r ? r.Sprite : go.GetComponent<UIImage>()?.Sprite;
                // A fault needs an existing variant: "Sprites/UI/button_play" is one if
                // "button_play_en" exists, while a picture without a variant passes.
                if (picture is not null && !picture.Path.EndsWith("_en", StringComparison.Ordinal) && g.Engine.Resources.Exists(picture.Path + "_en"))
                    faults.Add($"{when}{go.Name}: the Japanese picture {picture.Path}");
                var text = go.GetComponent<UIText>() is { Enabled: true } ui ? ui.Text : go.GetComponent<WorldText>()?.Text;
                if (string.IsNullOrEmpty(text) || names.Contains(text)) continue;
                if (JapaneseLetter().IsMatch(text.Replace("・", "").Replace("ー", "")))
                    faults.Add($"{when}{go.Name}: \"{text}\"");
            }
        }
        Check("");
        // The check above covered page 1, so eleven taps, one frame apart, lead through pages 2 to
        // 12.
        if (scene == Scenes.Tutorial)
            for (var page = 2; page <= 12; page++)
            {
                g.Tap(System.Numerics.Vector2.Zero).Frame();
                Check($"page {page}: ");
            }
        if (scene is Scenes.PlayScene or PracticeLayout.SceneName)
        {
            g.PressButton("MenuButton_Pause");
            Check("paused: ");
            SettingsPanel.Open(g.Get<PlayMenuScene>("MenuScript"), PlaySceneLayout.CameraPosition, PlaySceneLayout.MenuPictureScale);
            g.Frames(2);
            Check("settings: ");
        }
        if (scene == Scenes.Title)
        {
            g.PressButton("SkipButton");
            g.PressButton("MenuButtonTop");
            Check("menu: ");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void An_unknown_language_changes_nothing_and_a_missing_key_shows_itself()
    {
        using var game = Game();
        // Taken before the refused switch, to show that a failed SetLanguage leaves the version
        // alone too.
        var version = Texts.Version;
        Assert.False(Texts.SetLanguage("xx"));
        Assert.Equal("ja", Texts.Language);
        Assert.Equal(version, Texts.Version);
        Assert.Equal("no.such.text", Texts.Get("no.such.text"));
        Assert.Contains(game.Engine.Log.Recent, e => e.Message.Contains("no.such.text"));
    }

    /// <summary>
    /// One valid table, then a value that is not a string, a root that is not an object, and JSON
    /// that breaks off.
    /// </summary>
    [Theory]
    [InlineData("{\"a.b\": \"x\", \"c.d\": \"y\"}", true)]
    [InlineData("{\"a.b\": 3}", false)]
    [InlineData("[\"a\"]", false)]
    [InlineData("{\"a.b\": ", false)]
    public void A_table_is_an_object_of_texts(string json, bool ok)
    {
        Assert.Equal(ok, Texts.Parse(json, out var table, out var error));
        if (ok) Assert.Equal("y", table["c.d"]);
        else Assert.NotEmpty(error);
    }

    /// <summary>
    /// Skips inactive objects and components whose key is null or empty.
    /// </summary>
    internal static List<LocalizedText> LocalizedTexts(Engine engine)
    {
        var found = new List<LocalizedText>();
        foreach (var go in engine.Objects)
            if (go.ActiveInHierarchy && go.GetComponent<LocalizedText>() is { key.Length: > 0 } l) found.Add(l);
        return found;
    }

    /// <summary>
    /// Prefers the UIText and falls back to the WorldText; with neither, the result is empty rather
    /// than null.
    /// </summary>
    private static string Shown(LocalizedText l) =>
        l.GetComponent<UIText>()?.Text ?? l.GetComponent<WorldText>()?.Text ?? "";
}

/// <summary>The English variants of pictures with words: each stands beside its Japanese picture at
/// its size, pixels per unit and pivot, so that swapping one for the other moves nothing.</summary>
[Collection("Serial")]
public sealed class PictureVariantTests
{
    [Fact]
    public void Every_English_picture_matches_its_Japanese_picture()
    {
        using var game = new TestGame(scene: null);
        GameContent.Register(game.Engine);
        var res = game.Engine.Resources;
        var root = res.AssetRoot;
        // Turns files into resource paths: relative to the asset root, without extension, with
        // forward slashes, as in "Sprites/UI/button_play_en".
        var variants = Directory.EnumerateFiles(Path.Combine(root, "Sprites"), "*_en.png", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(root, f), null)!.Replace('\\', '/')).ToList();
        Assert.True(variants.Count > 20, $"only {variants.Count} English pictures");
        foreach (var en in variants)
        {
            // Drops the three characters of "_en" to get the Japanese picture's path.
            var ja = en[..^3];
            var a = res.LoadSprite(ja);
            var b = res.LoadSprite(en);
            Assert.True(a is not null, $"{en} has no Japanese picture");
            Assert.Equal((a!.PixelWidth, a.PixelHeight, a.PixelsPerUnit, a.Pivot), (b!.PixelWidth, b.PixelHeight, b.PixelsPerUnit, b.Pivot));
        }
        // In English, SpritePath adds "_en" to the first path and returns the second unchanged.
        Assert.True(Texts.SetLanguage("en"));
        Assert.Equal("Sprites/UI/button_play_en", Texts.SpritePath("Sprites/UI/button_play"));
        Assert.Equal("Sprites/UI/button_close", Texts.SpritePath("Sprites/UI/button_close"));
    }
}
