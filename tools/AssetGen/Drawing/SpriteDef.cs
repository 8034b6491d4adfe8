using SkiaSharp;

namespace CutletDiner.AssetGen.Drawing;

/// <summary>
/// One picture of the game: its resource path, canvas size in pixels, pixels per world unit,
/// pivot (0..1, origin bottom-left, as the engine reads it) and the code that draws it.
/// </summary>
internal sealed record SpriteDef(
    string Path,
    int Width,
    int Height,
    float Ppu,
    float PivotX,
    float PivotY,
    string Purpose,
    Action<SKCanvas> Draw)
{
    public SKBitmap Render()
    {
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        Draw(canvas);
        canvas.Flush();
        return bmp;
    }
}

/// <summary>Collects sprite definitions; each subject file adds its own.</summary>
internal sealed class SpriteSet
{
    /// <summary>Pixels per unit of the menu, result and splash pictures: their 1920 base pixels fill a view 10 units tall.</summary>
    public const float MenuPpu = 192f;

    private readonly List<SpriteDef> mDefs = [];
    public IReadOnlyList<SpriteDef> All => mDefs;

    /// <summary>Adds a sprite with pivot at the centre unless given.</summary>
    public void Add(string path, int w, int h, float ppu, string purpose, Action<SKCanvas> draw, float px = 0.5f, float py = 0.5f)
    {
        if (mDefs.Any(d => d.Path == path)) throw new InvalidOperationException("duplicate sprite " + path);
        mDefs.Add(new SpriteDef(path, w, h, ppu, px, py, purpose, draw));
    }

    /// <summary>
    /// Adds a picture with words drawn in it twice: in Japanese at <paramref name="path"/> and in
    /// English at <paramref name="path"/> + "_en", which the game shows when it runs in English.
    /// <paramref name="draw"/> is told which language it draws (true for English).
    /// </summary>
    public void AddWords(string path, int w, int h, float ppu, string purpose, Action<SKCanvas, bool> draw, float px = 0.5f, float py = 0.5f)
    {
        Add(path, w, h, ppu, purpose, c => draw(c, false), px, py);
        Add(path + "_en", w, h, ppu, purpose + " (English)", c => draw(c, true), px, py);
    }
}
