using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Keeps the tutorial's carried item at one drawing scale whatever sprite it shows. The items come
/// from two families, the tutorial's own pictures (100 pixels a unit) and the play scene's dishes
/// and cutlets (50 pixels a unit, sized for the bigger play view); shown as they are, the cutlet
/// would triple in size between the box and the flour. Every item is drawn at
/// <see cref="PixelsPerUnit"/> instead, which fits them to the dishes of the tutorial's kitchen.
/// Runs after the tutorial's controller in each frame (the scene creates it later), so a sprite
/// changed by a page is sized before it is drawn.
/// </summary>
public class CarriedItemSize : Component
{
    /// <summary>Picture pixels per world unit at which every carried item is drawn.</summary>
    public const float PixelsPerUnit = 125f;

    private SpriteRenderer? mRenderer;

    protected override void Awake()
    {
        mRenderer = GetComponent<SpriteRenderer>();
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (mRenderer?.Sprite is not { } sprite) return;
        mRenderer.DrawSize = new System.Numerics.Vector2(sprite.PixelWidth / PixelsPerUnit, sprite.PixelHeight / PixelsPerUnit);
    }
}
