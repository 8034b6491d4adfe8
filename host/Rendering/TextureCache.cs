using CutletDiner.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace CutletDiner.Desktop.Rendering;

/// <summary>
/// Textures by file, each read from its PNG once and premultiplied on loading, so that drawing
/// with <see cref="BlendState.AlphaBlend"/> gives clean edges. A file that cannot be read is
/// remembered as missing (and logged once) and drawn as a plain quad.
/// </summary>
public sealed class TextureCache(GraphicsDevice device, Log log) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private Texture2D? _white;

    /// <summary>One white pixel, for plain rectangles and sprites that have no file.</summary>
    public Texture2D White
    {
        get
        {
            if (_white is null)
            {
                _white = new Texture2D(device, 1, 1);
                _white.SetData([Microsoft.Xna.Framework.Color.White]);
            }
            return _white;
        }
    }

    public int Count => _textures.Count;

    /// <summary>The texture of the sprite's file, or null when it has none or it cannot be read.</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.FilePath is not { } file) return null;
        if (_textures.TryGetValue(file, out var t)) return t;
        try
        {
            t = Texture2D.FromFile(device, file, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Rendering: cannot load \"{sprite.Path}\" ({e.Message}).");
            t = null;
        }
        _textures[file] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) t?.Dispose();
        _textures.Clear();
        _white?.Dispose();
        _white = null;
    }
}
