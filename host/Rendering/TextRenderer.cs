using CutletDiner.Platform;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace CutletDiner.Desktop.Rendering;

/// <summary>
/// Texts in the game's rounded font through FontStashSharp. Glyphs are rasterised at the pixel
/// size they are shown at (rounded to whole pixels), so text stays crisp at any window size; they
/// live in 1024² atlas pages that are filled once and reused, another page made when one is full.
/// (A session's glyphs, splash to a second play, fill about a fifth of one page at 600 × 900 and
/// under half of it at 1080 × 1920; each page is 4 MB of texture, all of it in memory from the
/// start.)
/// </summary>
public sealed class TextRenderer : IDisposable
{
    public const string FontPath = "Fonts/MTLmr3m.ttf";

    private readonly FontSystem? _fonts;

    public TextRenderer(string assetRoot, Log log)
    {
        var file = Path.Combine(assetRoot, FontPath);
        if (!File.Exists(file))
        {
            log.Warning($"Rendering: no font at {file}; texts are not drawn.");
            return;
        }
        _fonts = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
        _fonts.AddFont(File.ReadAllBytes(file));
    }

    public bool HasFont => _fonts is not null;

    /// <summary>The font at a pixel size, rounded to a whole pixel.</summary>
    public SpriteFontBase? Font(float pixelSize)
    {
        if (_fonts is null) return null;
        var size = Math.Clamp(MathF.Round(pixelSize), 4f, 512f);
        return _fonts.GetFont(size);
    }

    public Vector2 Measure(string text, float pixelSize) => Font(pixelSize)?.MeasureString(text) ?? Vector2.Zero;

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="topLeft"/>
    /// (before rotation about <paramref name="origin"/>), with a soft outline when asked.</summary>
    public void Draw(SpriteBatch batch, string text, float pixelSize, Vector2 position, Vector2 origin, float rotation,
        CutletDiner.Platform.Color color, CutletDiner.Platform.Color? outline)
    {
        var font = Font(pixelSize);
        if (font is null || text.Length == 0) return;
        if (outline is { } o && o.A > 0f)
        {
            var oc = SceneRenderer.Premultiplied(o);
            var r = MathF.Max(1f, MathF.Round(pixelSize * 0.06f));
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4f;
                var off = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                batch.DrawString(font, text, position + off, oc, rotation, origin);
            }
        }
        batch.DrawString(font, text, position, SceneRenderer.Premultiplied(color), rotation, origin);
    }

    public void Dispose() => _fonts?.Dispose();
}
