using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>The game's shared colours for texts and backgrounds.</summary>
public static class Palette
{
    /// <summary>Dark brown ink of texts and the background around every scene.</summary>
    public static readonly Color Ink = Color.FromHex("#4A2C1A");

    /// <summary>Warm cream of panels and light texts.</summary>
    public static readonly Color Cream = Color.FromHex("#FFF4DC");
}

/// <summary>Small helpers for building scenes and templates out of data.</summary>
internal static class LayoutKit
{
    /// <summary>Adds a sprite display showing the sprite at <paramref name="path"/> at a sorting order.</summary>
    public static SpriteRenderer AddSprite(this GameObject go, Resources resources, string path, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = resources.LoadSprite(path);
        r.SortingOrder = order;
        return r;
    }
}
