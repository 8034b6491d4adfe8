namespace CutletDiner.Platform;

/// <summary>Shows a sprite at its object's world placement. Drawn back to front by sorting order,
/// then by scene order.</summary>
public sealed class SpriteRenderer : WorldDrawable
{
    /// <summary>The sprite shown, or null for none.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied into the picture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Colour of the drawable's material, multiplied in after the tint.</summary>
    public Color MaterialColor { get; set; } = Color.White;

    /// <summary>Mirror the picture horizontally.</summary>
    public bool FlipX { get; set; }

    /// <summary>Draw size in world units instead of the sprite's own (tiling-free stretch); null keeps the sprite's size.</summary>
    public System.Numerics.Vector2? DrawSize { get; set; }

    /// <summary>Visible: the shown flag on, an active object and a sprite to show.</summary>
    public bool IsVisible => Enabled && Sprite is not null && GameObject.ActiveInHierarchy;

    protected internal override void CopySettingsFrom(Component source, CloneMap map)
    {
        base.CopySettingsFrom(source, map);
        var s = (SpriteRenderer)source;
        Sprite = s.Sprite;
        Color = s.Color;
        MaterialColor = s.MaterialColor;
        FlipX = s.FlipX;
        DrawSize = s.DrawSize;
    }
}
