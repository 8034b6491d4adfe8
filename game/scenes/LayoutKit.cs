using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>The game's shared colours for texts and backgrounds.</summary>
public static class Palette
{
    /// <summary>Dark brown ink of texts and the background around every scene.</summary>
    public static readonly Color Ink = Color.FromHex("#4A2C1A");

    /// <summary>Warm cream of panels and light texts.</summary>
    public static readonly Color Cream = Color.FromHex("#FFF4DC");

    /// <summary>Vermilion of points and the strongest accents.</summary>
    public static readonly Color Vermilion = Color.FromHex("#D9482B");
}

/// <summary>Small helpers for building scenes and templates out of data.</summary>
internal static class LayoutKit
{
    /// <summary>Adds a sprite display showing the sprite at <paramref name="path"/> at a sorting order.
    /// A picture with words in it that has an English variant ("path_en") follows the language.</summary>
    public static SpriteRenderer AddSprite(this GameObject go, Resources resources, string path, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = resources.LoadSprite(Texts.SpritePath(path));
        r.SortingOrder = order;
        if (resources.Exists(path + "_en")) go.AddComponent<LocalizedSprite>().path = path;
        return r;
    }

    /// <summary>Adds a text drawn in the world with the sprites, at a sorting order.</summary>
    public static WorldText AddWorldText(this GameObject go, string text, float size, Color color, int order, Color? outline = null, TextAlign align = TextAlign.Center)
    {
        var t = go.AddComponent<WorldText>();
        t.Text = text;
        t.Size = size;
        t.Color = color;
        t.OutlineColor = outline;
        t.Alignment = align;
        t.SortingOrder = order;
        return t;
    }

    /// <summary>Shows the table text of <paramref name="key"/> (format items filled with
    /// <paramref name="args"/>) in the current language, now and after every change of language;
    /// <paramref name="boxWidth"/> is the width in world units it must fit in every language.</summary>
    public static WorldText Localize(this WorldText text, string key, float boxWidth, params string[] args)
    {
        var l = text.GameObject.AddComponent<LocalizedText>();
        l.boxWidth = boxWidth;
        l.Set(key, args);
        return text;
    }

    /// <summary>Shows the table text of <paramref name="key"/> in the current language, now and
    /// after every change of language; it must fit its rectangle in every language.</summary>
    public static UIText Localize(this UIText text, string key, params string[] args)
    {
        text.GameObject.AddComponent<LocalizedText>().Set(key, args);
        return text;
    }

    /// <summary>Adds a trigger box collider of <paramref name="size"/>: a hit area for presses and drops.</summary>
    public static BoxCollider2D AddTrigger(this GameObject go, Vector2 size)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A UI element under <paramref name="parent"/>: its pivot <paramref name="position"/>
    /// away from the anchor point in the parent's rectangle (reference pixels).</summary>
    public static GameObject AddUiChild(this GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = SceneBuilder.Child(parent, name);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        var rect = go.AddComponent<UIRect>();
        rect.Anchor = anchor;
        rect.Pivot = pivot;
        rect.Size = size;
        return go;
    }

    /// <summary>A UI text in ink with a cream outline, placed as <see cref="AddUiChild"/> places it.</summary>
    public static UIText AddUiText(this GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string words, float fontSize, TextAlign align)
    {
        var t = parent.AddUiChild(name, anchor, pivot, position, size).AddComponent<UIText>();
        t.Text = words;
        t.FontSize = fontSize;
        t.Color = Palette.Ink;
        t.OutlineColor = Palette.Cream;
        t.Alignment = align;
        return t;
    }
}
