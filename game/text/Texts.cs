using System.Globalization;
using System.Text.Json;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The game's text tables: one JSON file per language in "assets/Text/" ("ja.json", "en.json"),
/// each an object of text keys to texts, loaded through the engine's resources. The file's name
/// is the language's code; a new file is a new language. Japanese is the default and the fallback
/// for a key another table lacks.
/// <para>Texts with numbers in them hold .NET format items ("ステージ {0}"); <see cref="Format"/> fills
/// them in. <see cref="Version"/> grows with every change of language, so shown texts
/// (<see cref="LocalizedText"/>) and pictures (<see cref="LocalizedSprite"/>) follow at once.</para>
/// <para>Pictures with words drawn in them have a variant per language beside them, named with the
/// language's code after an underscore (the English start button is button_play_en beside
/// button_play); <see cref="SpritePath"/> picks
/// the one for the language and falls back to the picture itself.</para>
/// </summary>
public static class Texts
{
    public const string DefaultLanguage = "ja";

    /// <summary>The folder of the tables under the asset root.</summary>
    public const string Folder = "Text";

    /// <summary>The key whose text is the language's own name, as the language setting shows it.</summary>
    public const string LanguageNameKey = "language.name";

    private static readonly Dictionary<string, Dictionary<string, string>> s_tables = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);
    private static Resources? s_resources;
    private static string? s_loadedFrom;
    private static readonly List<string> s_languages = [];

    /// <summary>The language texts are shown in.</summary>
    public static string Language { get; private set; } = DefaultLanguage;

    /// <summary>Grows with every change of language (and reload of the tables).</summary>
    public static int Version { get; private set; }

    /// <summary>Whether the language is the default one (Japanese).</summary>
    public static bool IsDefault => Language == DefaultLanguage;

    /// <summary>The codes of the loaded tables, the default first, then in ordinal order.</summary>
    public static IReadOnlyList<string> Languages => s_languages;

    /// <summary>
    /// Reads every table in "Text/" of the engine's assets (once per asset folder) and keeps the
    /// resources for <see cref="SpritePath"/>. A table that cannot be read is left out with a
    /// warning; without a Japanese table every text shows its key.
    /// </summary>
    public static void Load(Resources resources)
    {
        s_resources = resources;
        if (s_loadedFrom == resources.AssetRoot) return;
        s_tables.Clear();
        s_languages.Clear();
        s_warned.Clear();
        foreach (var path in resources.ListAssets(Folder, ".json"))
        {
            var code = Path.GetFileNameWithoutExtension(path);
            if (Parse(resources.LoadTextAsset(path), out var table, out var error)) s_tables[code] = table;
            else Engine.Current?.Log.Warning($"Texts: {path} unreadable ({error}); left out.");
        }
        s_languages.AddRange(s_tables.Keys);
        s_languages.Sort((a, b) => a == DefaultLanguage ? -1 : b == DefaultLanguage ? 1 : string.CompareOrdinal(a, b));
        s_loadedFrom = resources.AssetRoot;
        if (!s_tables.ContainsKey(Language)) Language = DefaultLanguage;
        Version++;
    }

    /// <summary>Parses one table: a JSON object whose every value is a text.</summary>
    public static bool Parse(string? json, out Dictionary<string, string> table, out string error)
    {
        table = new Dictionary<string, string>(StringComparer.Ordinal);
        error = "";
        if (json is null) { error = "missing"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "not an object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) { error = $"\"{p.Name}\" is not a text"; return false; }
                table[p.Name] = p.Value.GetString()!;
            }
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Whether a table of that language is loaded.</summary>
    public static bool Has(string language) => s_tables.ContainsKey(language);

    /// <summary>Shows texts in <paramref name="language"/>; false (and no change) when no table of it is loaded.</summary>
    public static bool SetLanguage(string language)
    {
        if (!s_tables.ContainsKey(language)) return false;
        if (language == Language) return true;
        Language = language;
        Version++;
        return true;
    }

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string Get(string key) => Get(key, Language);

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, else in Japanese, else the key itself (with one warning).</summary>
    public static string Get(string key, string language)
    {
        if (s_tables.TryGetValue(language, out var table) && table.TryGetValue(key, out var text)) return text;
        if (s_tables.TryGetValue(DefaultLanguage, out var fallback) && fallback.TryGetValue(key, out text)) return text;
        if (s_warned.Add(key)) Engine.Current?.Log.Warning($"Texts: no text \"{key}\".");
        return key;
    }

    /// <summary>The text of <paramref name="key"/> with its format items filled in.</summary>
    public static string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>The keys of a language's table (empty for a language not loaded).</summary>
    public static IReadOnlyCollection<string> Keys(string language) =>
        s_tables.TryGetValue(language, out var t) ? t.Keys : Array.Empty<string>();

    /// <summary>The variant of a picture for the current language ("path_en") when there is one, else the picture itself.</summary>
    public static string SpritePath(string path)
    {
        if (IsDefault || s_resources is null) return path;
        var variant = path + "_" + Language;
        return s_resources.Exists(variant) ? variant : path;
    }

    /// <summary>Back to the default language (a new run, or a test's fresh start).</summary>
    public static void ResetLanguage()
    {
        if (Language == DefaultLanguage) return;
        Language = DefaultLanguage;
        Version++;
    }
}
