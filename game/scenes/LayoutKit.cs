using CutletDiner.Platform;

namespace CutletDiner;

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
