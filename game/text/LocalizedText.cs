using System.Globalization;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Keeps the text of its object's <see cref="UIText"/> or <see cref="WorldText"/> in the current
/// language: the table text of <see cref="key"/>, its format items filled with <see cref="args"/>.
/// It writes the text when created and again whenever the language changes.
/// </summary>
public sealed class LocalizedText : Component
{
    /// <summary>The text's key in the tables.</summary>
    public string key = "";

    /// <summary>What fills the text's format items ("{0}"), if it has any.</summary>
    public string[] args = [];

    /// <summary>
    /// For a world text, the width in world units the text must stay within in every language
    /// (a UI text has its rectangle); 0 for none.
    /// </summary>
    public float boxWidth;

    private int mShownVersion = -1;

    /// <summary>Shows another key (and format values) at once.</summary>
    public void Set(string newKey, params string[] values)
    {
        key = newKey;
        args = values;
        Apply();
    }

    /// <summary>The text as it reads in the current language.</summary>
    public string Resolve() => Resolve(Texts.Language);

    /// <summary>The text as it reads in <paramref name="language"/>.</summary>
    public string Resolve(string language)
    {
        var text = Texts.Get(key, language);
        if (args.Length == 0) return text;
        var values = new object?[args.Length];
        for (var i = 0; i < args.Length; i++) values[i] = args[i];
        return string.Format(CultureInfo.InvariantCulture, text, values);
    }

    protected override void Awake() => Apply();

    protected override void Update()
    {
        if (mShownVersion != Texts.Version) Apply();
    }

    /// <summary>Brings every text and picture of the scene into the current language now, rather
    /// than over their next steps, so the whole screen changes in one frame (and the host can
    /// prepare the new glyphs before it is drawn).</summary>
    public static void RefreshAll(Engine engine)
    {
        foreach (var go in engine.Objects)
        {
            if (!go.ActiveInHierarchy) continue;
            go.GetComponent<LocalizedText>()?.Apply();
            go.GetComponent<LocalizedSprite>()?.Refresh();
        }
    }

    private void Apply()
    {
        mShownVersion = Texts.Version;
        if (key.Length == 0) return;
        var text = Resolve();
        if (GetComponent<UIText>() is { } ui) ui.Text = text;
        if (GetComponent<WorldText>() is { } world) world.Text = text;
    }
}

/// <summary>
/// Keeps its object's <see cref="SpriteRenderer"/> or <see cref="UIImage"/> on the picture of
/// <see cref="path"/> for the current language (<see cref="Texts.SpritePath"/>), for pictures with
/// words drawn in them.
/// </summary>
public sealed class LocalizedSprite : Component
{
    /// <summary>The picture's path in the default language.</summary>
    public string path = "";

    private int mShownVersion = -1;

    protected override void Awake() => Apply();

    protected override void Update()
    {
        if (mShownVersion != Texts.Version) Apply();
    }

    internal void Refresh()
    {
        if (mShownVersion != Texts.Version) Apply();
    }

    private void Apply()
    {
        mShownVersion = Texts.Version;
        if (path.Length == 0) return;
        var sprite = Resources.LoadSprite(Texts.SpritePath(path));
        if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = sprite;
        if (GetComponent<UIImage>() is { } image) image.Sprite = sprite;
    }
}
