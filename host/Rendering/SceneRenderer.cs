using CutletDiner.Platform;
using Microsoft.Xna.Framework.Graphics;
using PColor = CutletDiner.Platform.Color;
using Vector2 = Microsoft.Xna.Framework.Vector2;
using XColor = Microsoft.Xna.Framework.Color;

namespace CutletDiner.Desktop.Rendering;

/// <summary>Where and how big one sprite lands on the screen.</summary>
public readonly record struct SpritePlacement(Vector2 Position, Vector2 Origin, Vector2 Scale, float Rotation, SpriteEffects Effects);

/// <summary>
/// Draws the engine's scene: the screen cleared with the main camera's background colour (so the
/// area beside the scene is never garbage), the world's sprites and texts through the main camera
/// back to front in one batch, clipped to the camera's base layout, then the canvases in another.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly PColor s_noCameraBackground = PColor.FromHex("#2B1A12");

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureCache _textures;
    private readonly TextRenderer _text;
    private readonly Dictionary<GameObject, UISlider> _fills = new();

    public SceneRenderer(GraphicsDevice device, string assetRoot, Log log)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        // CUTLET_ATLAS=0 (for comparisons only: the pixel test and the benchmark) gives every
        // picture a texture of its own.
        var atlases = Environment.GetEnvironmentVariable(AtlasSwitch) != "0";
        if (!atlases) log.Info($"Rendering: {AtlasSwitch}=0: atlases off, every picture a texture of its own.");
        _textures = new TextureCache(device, log, atlases);
        // CUTLET_HALF=0 (for comparisons only) keeps every picture whole in small windows too.
        _scales = Environment.GetEnvironmentVariable(HalfSwitch) != "0";
        if (!_scales) log.Info($"Rendering: {HalfSwitch}=0: pictures whole in every window.");
        _text = new TextRenderer(assetRoot, log);
    }

    /// <summary>The environment variable that turns atlases off when it is "0".</summary>
    public const string AtlasSwitch = "CUTLET_ATLAS";

    /// <summary>The environment variable that keeps pictures whole in windows smaller than the
    /// base layout when it is "0".</summary>
    public const string HalfSwitch = "CUTLET_HALF";

    /// <summary>The base layout every scene shows, in pixels: its pictures are drawn for it.</summary>
    public const int BaseWidth = 1280, BaseHeight = 1920;

    private readonly bool _scales;

    /// <summary>The fewest eighths of their size the pictures can be held at
    /// (<see cref="TextureCache.Eighths"/>) with nothing lost on screen in a back buffer of
    /// <paramref name="width"/> × <paramref name="height"/>: every scene keeps the whole base
    /// layout in view (its camera fits it, its canvases fit their reference to it), so the base is
    /// shown at the smaller of the two sides' ratios, and that rounded up to eighths is the size
    /// its pictures are shown at or above. Never under half (a smaller window is rare, and half
    /// size is the reader's quickest), never over whole.</summary>
    public int PictureEighthsAt(int width, int height) => _scales ? ShownEighths(width, height) : PngDecoder.Whole;

    /// <summary><see cref="PictureEighthsAt"/> with pictures allowed to be held smaller.</summary>
    public static int ShownEighths(int width, int height)
    {
        var w = PngDecoder.Whole * (long)Math.Max(1, width);
        var h = PngDecoder.Whole * (long)Math.Max(1, height);
        var shown = Math.Min((w + BaseWidth - 1) / BaseWidth, (h + BaseHeight - 1) / BaseHeight);
        return (int)Math.Clamp(shown, PngDecoder.Whole / 2, PngDecoder.Whole);
    }

    public TextureCache Textures => _textures;

    /// <summary>Sprites (world and UI pictures) drawn by the last <see cref="Draw"/>.</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>Texts drawn by the last <see cref="Draw"/>.</summary>
    public int TextsDrawn { get; private set; }

    /// <summary>Screen pixels covered by the sprites of the last <see cref="Draw"/>.</summary>
    public long PixelsDrawn { get; private set; }

    /// <summary>Runs of pictures from one texture in the last <see cref="Draw"/>: each new run is a
    /// texture change for the batch (texts counted as runs of their own).</summary>
    public int TextureRuns { get; private set; }

    private object? _lastTexture;

    public void Draw(Engine engine)
    {
        SpritesDrawn = 0;
        TextsDrawn = 0;
        PixelsDrawn = 0;
        TextureRuns = 0;
        _lastTexture = null;
        engine.BeginDraw();
        try
        {
            var cam = engine.MainCamera;
            _device.Clear(ToXna(cam?.BackgroundColor ?? s_noCameraBackground));
            if (cam is not null) DrawWorld(engine, cam);
            DrawCanvases(engine);
        }
        finally { engine.EndDraw(); }
    }

    // ---- World ---------------------------------------------------------------------------------

    private void DrawWorld(Engine engine, Camera cam)
    {
        // The world stays inside the base layout's rectangle; the room beside it keeps the
        // background colour. Only the screen fade, drawn over everything, covers the whole window.
        var clip = BaseRectangle(cam, _device.Viewport.Bounds);
        BeginWorld(clip);
        var clipped = clip is not null;
        var drawables = engine.WorldDrawables;
        for (var i = 0; i < drawables.Count; i++)
        {
            if (clipped && drawables[i] is SpriteRenderer { SortingOrder: >= MenuKit.FadeOrder })
            {
                _batch.End();
                BeginWorld(null);
                clipped = false;
            }
            switch (drawables[i])
            {
                case SpriteRenderer r when r.IsVisible: DrawSprite(r, cam); break;
                case WorldText t when t.IsActiveAndEnabled && t.Text.Length > 0: DrawWorldText(t, cam); break;
            }
        }
        _batch.End();
    }

    private static readonly RasterizerState s_scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private void BeginWorld(Microsoft.Xna.Framework.Rectangle? clip)
    {
        if (clip is { } rect) _device.ScissorRectangle = rect;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            clip is null ? RasterizerState.CullNone : s_scissored);
    }

    /// <summary>
    /// The window pixels of the base layout that the camera's fit keeps in view (its
    /// <see cref="CameraResizer"/>'s base size around the camera), within <paramref name="screen"/>;
    /// nothing for a camera without a fit.
    /// </summary>
    public static Microsoft.Xna.Framework.Rectangle? BaseRectangle(Camera cam, Microsoft.Xna.Framework.Rectangle screen)
    {
        if (cam.GetComponent<CameraResizer>() is not { } fit || fit._pixelPerUnit <= 0f) return null;
        var c = cam.Transform.Position;
        var half = new System.Numerics.Vector3(fit._baseWidth, fit._baseHeight, 0f) / (2f * fit._pixelPerUnit);
        var topLeft = cam.WorldToScreenPoint(new System.Numerics.Vector3(c.X - half.X, c.Y + half.Y, 0f));
        var bottomRight = cam.WorldToScreenPoint(new System.Numerics.Vector3(c.X + half.X, c.Y - half.Y, 0f));
        var left = (int)MathF.Round(topLeft.X);
        var top = (int)MathF.Round(topLeft.Y);
        var rect = new Microsoft.Xna.Framework.Rectangle(left, top, (int)MathF.Round(bottomRight.X) - left, (int)MathF.Round(bottomRight.Y) - top);
        return Microsoft.Xna.Framework.Rectangle.Intersect(rect, screen);
    }

    private void DrawSprite(SpriteRenderer r, Camera cam)
    {
        var sprite = r.Sprite!;
        // A picture still loading with its scene is left out until it is there.
        if (!_textures.TryGet(sprite, out var region)) return;
        r.Transform.GetWorld2D(out var pos, out var rot, out var scale);
        var placement = Place(sprite, r.DrawSize, r.FlipX, pos, rot, scale, cam);
        var color = Premultiplied(r.Color * r.MaterialColor);
        var pixels = new Vector2(sprite.PixelWidth, sprite.PixelHeight);
        if (region.Texture is not { } texture)
        {
            // A sprite made in code (or whose file is unreadable): a tinted quad of its size.
            var plain = _textures.Plain(_lastTexture);
            var side = new Vector2(plain.Bounds.Width, plain.Bounds.Height);
            Count(placement.Scale.X * sprite.PixelWidth, placement.Scale.Y * sprite.PixelHeight, plain.Texture!);
            _batch.Draw(plain.Texture, placement.Position, Source(plain), color, placement.Rotation,
                placement.Origin / pixels * side, placement.Scale * pixels / side, SpriteEffects.None, 0f);
            return;
        }
        Count(placement.Scale.X * sprite.PixelWidth, placement.Scale.Y * sprite.PixelHeight, texture);
        // The file may be of another size than the sprite says; fit it to the sprite's size.
        var fit = new Vector2(sprite.PixelWidth / (float)region.Bounds.Width, sprite.PixelHeight / (float)region.Bounds.Height);
        _batch.Draw(texture, placement.Position, Source(region), color, placement.Rotation, placement.Origin / fit, placement.Scale * fit, placement.Effects, 0f);
    }

    /// <summary>The batch's source rectangle for a picture: none for a texture that is the picture alone.</summary>
    private static Microsoft.Xna.Framework.Rectangle? Source(TextureRegion region) => region.Whole ? null : region.Bounds;

    /// <summary>
    /// The screen placement of a sprite at a world position, rotation (radians, counter-clockwise)
    /// and axis scale seen through <paramref name="cam"/>. The origin is the sprite's pivot in
    /// picture pixels from its top-left corner; a mirrored picture keeps its pivot in place.
    /// </summary>
    public static SpritePlacement Place(Sprite sprite, System.Numerics.Vector2? drawSize, bool flipX,
        System.Numerics.Vector2 position, float rotation, System.Numerics.Vector2 scale, Camera cam)
    {
        var screen = cam.WorldToScreenPoint(new System.Numerics.Vector3(position, 0f));
        // Screen pixels per picture pixel at scale 1.
        var k = 1f / (sprite.PixelsPerUnit * cam.UnitsPerPixel);
        var sx = scale.X * k;
        var sy = scale.Y * k;
        if (drawSize is { } ds)
        {
            var ws = sprite.WorldSize;
            if (ws.X > 0f) sx *= ds.X / ws.X;
            if (ws.Y > 0f) sy *= ds.Y / ws.Y;
        }
        var effects = SpriteEffects.None;
        var mirrorX = flipX ^ (sx < 0f);
        var mirrorY = sy < 0f;
        var origin = new Vector2(sprite.Pivot.X * sprite.PixelWidth, (1f - sprite.Pivot.Y) * sprite.PixelHeight);
        if (mirrorX) { effects |= SpriteEffects.FlipHorizontally; origin.X = sprite.PixelWidth - origin.X; }
        if (mirrorY) { effects |= SpriteEffects.FlipVertically; origin.Y = sprite.PixelHeight - origin.Y; }
        // World angles turn counter-clockwise with y up; the screen's y points down.
        return new SpritePlacement(new Vector2(screen.X, screen.Y), origin, new Vector2(MathF.Abs(sx), MathF.Abs(sy)), -rotation, effects);
    }

    private void DrawWorldText(WorldText t, Camera cam)
    {
        t.Transform.GetWorld2D(out var pos, out var rot, out _);
        var pixelSize = PixelSize(t, cam);
        if (pixelSize < 1f) return;
        var size = _text.Measure(t.Text, pixelSize);
        CountText();
        var screen = cam.WorldToScreenPoint(new System.Numerics.Vector3(pos, 0f));
        var ox = t.Alignment switch { TextAlign.Left => 0f, TextAlign.Right => size.X, _ => size.X / 2f };
        _text.Draw(_batch, t.Text, pixelSize, new Vector2(screen.X, screen.Y), new Vector2(ox, size.Y / 2f), -rot, t.Color, t.OutlineColor);
    }

    // ---- Canvases ------------------------------------------------------------------------------

    private void DrawCanvases(Engine engine)
    {
        // The engine's canvas order: shown ones only, by sorting order, then scene order.
        var canvases = engine.CanvasList;
        if (canvases.Count == 0) return;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (var i = 0; i < canvases.Count; i++)
        {
            _fills.Clear();
            DrawUiTree(canvases[i].GameObject);
        }
        _batch.End();
    }

    private void DrawUiTree(GameObject go)
    {
        if (!go.ActiveSelf) return;
        var rect = go.GetComponent<UIRect>();
        if (go.GetComponent<UISlider>() is { IsActiveAndEnabled: true } slider && slider.FillObject is { } fillObject)
            _fills[fillObject] = slider;
        if (rect is not null)
        {
            var (topLeft, size) = rect.ScreenRect;
            if (go.GetComponent<UIImage>() is { Enabled: true } image)
            {
                var w = size.X;
                if (_fills.TryGetValue(go, out var owner)) w *= owner.NormalizedValue;
                DrawImage(image, new Vector2(topLeft.X, topLeft.Y), new Vector2(w, size.Y), size.X);
            }
            if (go.GetComponent<UIText>() is { Enabled: true } text && text.Text.Length > 0)
                DrawUiText(text, rect, new Vector2(topLeft.X, topLeft.Y), new Vector2(size.X, size.Y));
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) DrawUiTree(children[i].GameObject);
    }

    private void DrawImage(UIImage image, Vector2 topLeft, Vector2 size, float fullWidth)
    {
        if (size.X <= 0f || size.Y <= 0f) return;
        var region = default(TextureRegion);
        if (image.Sprite is { } s && !_textures.TryGet(s, out region)) return;
        var color = Premultiplied(image.Color);
        if (region.Texture is not { } texture)
        {
            var plain = _textures.Plain(_lastTexture);
            var side = new Vector2(plain.Bounds.Width, plain.Bounds.Height);
            Count(size.X, size.Y, plain.Texture!);
            _batch.Draw(plain.Texture, topLeft, Source(plain), color, 0f, Vector2.Zero, size / side, SpriteEffects.None, 0f);
            return;
        }
        Count(size.X, size.Y, texture);
        var bounds = region.Bounds;
        if (image.PreserveAspect)
        {
            var aspect = bounds.Width / (float)bounds.Height;
            var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            topLeft += (size - fit) / 2f;
            size = fit;
            fullWidth = fit.X;
        }
        // A partly filled image shows the matching share of its picture, from the left.
        var share = fullWidth > 0f ? Math.Clamp(size.X / fullWidth, 0f, 1f) : 1f;
        var source = new Microsoft.Xna.Framework.Rectangle(bounds.X, bounds.Y, Math.Max(1, (int)MathF.Round(bounds.Width * share)), bounds.Height);
        _batch.Draw(texture, topLeft, source, color, 0f, Vector2.Zero,
            new Vector2(size.X / source.Width, size.Y / source.Height), SpriteEffects.None, 0f);
    }

    private void DrawUiText(UIText text, UIRect rect, Vector2 topLeft, Vector2 size)
    {
        var canvas = rect.Canvas;
        if (canvas is null) return;
        var pixelSize = PixelSize(text, canvas);
        if (pixelSize < 1f) return;
        var measured = _text.Measure(text.Text, pixelSize);
        CountText();
        var x = text.Alignment switch
        {
            TextAlign.Left => topLeft.X,
            TextAlign.Right => topLeft.X + size.X - measured.X,
            _ => topLeft.X + (size.X - measured.X) / 2f,
        };
        var y = topLeft.Y + (size.Y - measured.Y) / 2f;
        _text.Draw(_batch, text.Text, pixelSize, new Vector2(MathF.Round(x), MathF.Round(y)), Vector2.Zero, 0f, text.Color, text.OutlineColor);
    }

    private void Count(float width, float height, Texture2D texture)
    {
        SpritesDrawn++;
        PixelsDrawn += (long)(MathF.Abs(width) * MathF.Abs(height));
        if (!ReferenceEquals(texture, _lastTexture)) TextureRuns++;
        _lastTexture = texture;
    }

    private void CountText()
    {
        TextsDrawn++;
        TextureRuns++;
        _lastTexture = null;
    }

    /// <summary>The pixel height a UI text is drawn at.</summary>
    private static float PixelSize(UIText text, Canvas canvas) =>
        text.FontSize * canvas.ScaleFactor * MathF.Abs(text.Transform.LossyScale.Y);

    /// <summary>The pixel height a world text is drawn at through <paramref name="cam"/>.</summary>
    private static float PixelSize(WorldText text, Camera cam)
    {
        text.Transform.GetWorld2D(out _, out _, out var scale);
        return text.Size * MathF.Abs(scale.Y) / cam.UnitsPerPixel;
    }

    // ---- Atlas warm-up ---------------------------------------------------------------------------

    /// <summary>Renders the glyphs of every text now in the scene at the size it is shown at, so
    /// that the first frame does not pay for them. Draws nothing visible (the frame is cleared after).</summary>
    public void WarmText(Engine engine)
    {
        if (!_text.HasFont) return;
        var cam = engine.MainCamera;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        foreach (var go in engine.Objects)
        {
            if (go.GetComponent<UIText>() is { } t && t.Text.Length > 0 && t.GetComponentInParent<Canvas>() is { } canvas)
                _text.Draw(_batch, t.Text, PixelSize(t, canvas), Vector2.Zero, Vector2.Zero, 0f, PColor.Clear, null);
            if (go.GetComponent<WorldText>() is { } w && w.Text.Length > 0 && cam is not null)
                _text.Draw(_batch, w.Text, PixelSize(w, cam), Vector2.Zero, Vector2.Zero, 0f, PColor.Clear, null);
        }
        _batch.End();
    }

    // ---- Colours ---------------------------------------------------------------------------------

    /// <summary>A straight-alpha colour as the premultiplied colour the batch blends with.</summary>
    public static XColor Premultiplied(PColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private static XColor ToXna(PColor c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);

    public void Dispose()
    {
        _batch.Dispose();
        _textures.Dispose();
        _text.Dispose();
    }
}
