using System.Numerics;

namespace CutletDiner.Platform;

public enum TextAlign
{
    Left = 0,
    Center = 1,
    Right = 2,
}

/// <summary>
/// A screen-space canvas. Its children are laid out in reference pixels (a design resolution)
/// and scaled to the screen, matching its width, its height or a blend of both. Switching the
/// canvas off hides everything on it. Drawn after the world, by <see cref="SortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 1920);

    /// <summary>0 matches the screen's width, 1 its height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// When true, the whole reference area is shown as large as the screen allows, centred, and
    /// elements are placed in that area rather than in the whole screen: the canvas then lines up
    /// with a camera that keeps the same base layout in view. <see cref="MatchWidthOrHeight"/> is
    /// not used.
    /// </summary>
    public bool FitReference { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per reference pixel on the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = Engine.Screen;
            if (FitReference) return MathF.Min(Math.Max(1, s.Width) / ReferenceResolution.X, Math.Max(1, s.Height) / ReferenceResolution.Y);
            var lw = MathF.Log2(Math.Max(1, s.Width) / ReferenceResolution.X);
            var lh = MathF.Log2(Math.Max(1, s.Height) / ReferenceResolution.Y);
            return MathF.Pow(2f, MathUtil.Lerp(lw, lh, MatchWidthOrHeight));
        }
    }

    /// <summary>The canvas area in reference pixels (the screen divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            var s = Engine.Screen;
            var f = ScaleFactor;
            return new Vector2(s.Width / f, s.Height / f);
        }
    }

    /// <summary>The rectangle the canvas gives its elements, in reference pixels: the whole canvas,
    /// or the centred reference area when <see cref="FitReference"/> is set.</summary>
    public (Vector2 Min, Vector2 Size) LayoutRect
    {
        get
        {
            var size = Size;
            return FitReference ? ((size - ReferenceResolution) / 2f, ReferenceResolution) : (Vector2.Zero, size);
        }
    }

    protected internal override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (Canvas)source;
        ReferenceResolution = s.ReferenceResolution;
        MatchWidthOrHeight = s.MatchWidthOrHeight;
        FitReference = s.FitReference;
        SortingOrder = s.SortingOrder;
    }
}

/// <summary>
/// Placement of a UI element inside its parent's rectangle (or the canvas): an anchor point in
/// 0..1 of the parent, the object's local position as the offset of its pivot from that point
/// (reference pixels, y up), a size and a pivot in 0..1 of itself.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Stretch to the parent's full rectangle (anchor, position and size ignored).</summary>
    public bool Stretch { get; set; }

    /// <summary>The rectangle in the canvas's reference pixels, origin bottom-left, y up.</summary>
    public (Vector2 Min, Vector2 Size) CanvasRect
    {
        get
        {
            var (pMin, pSize) = ParentRect();
            if (Stretch) return (pMin, pSize * new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y));
            var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
            var size = Size * scale;
            var anchorPoint = pMin + pSize * Anchor;
            var lp = Transform.LocalPosition;
            var pivotPos = anchorPoint + new Vector2(lp.X, lp.Y);
            return (pivotPos - size * Pivot, size);
        }
    }

    private (Vector2 Min, Vector2 Size) ParentRect() =>
        Transform.Parent is { } parent ? RectOf(parent) : (Vector2.Zero, Vector2.Zero);

    /// <summary>The rectangle that <paramref name="t"/> gives its children: its own for a UI element,
    /// the whole canvas for a canvas; a plain container passes its parent's on, shifted by its
    /// local position.</summary>
    private static (Vector2 Min, Vector2 Size) RectOf(Transform t)
    {
        if (t.GameObject.GetComponent<UIRect>() is { } rect) return rect.CanvasRect;
        if (t.GameObject.GetComponent<Canvas>() is { } canvas) return canvas.LayoutRect;
        if (t.Parent is null) return (Vector2.Zero, Vector2.Zero);
        var (min, size) = RectOf(t.Parent);
        var lp = t.LocalPosition;
        return (min + new Vector2(lp.X, lp.Y), size);
    }

    /// <summary>The canvas this element is drawn on.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in screen pixels: top-left corner and size (y down).</summary>
    public (Vector2 TopLeft, Vector2 Size) ScreenRect
    {
        get
        {
            var canvas = Canvas;
            if (canvas is null) return (Vector2.Zero, Vector2.Zero);
            var f = canvas.ScaleFactor;
            var (min, size) = CanvasRect;
            var screenH = Engine.Screen.Height;
            return (new Vector2(min.X * f, screenH - (min.Y + size.Y) * f), size * f);
        }
    }

    protected internal override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (UIRect)source;
        Anchor = s.Anchor;
        Size = s.Size;
        Pivot = s.Pivot;
        Stretch = s.Stretch;
    }
}

/// <summary>A text on a canvas, in the game's rounded font.</summary>
public sealed class UIText : Component
{
    public string Text { get; set; } = "";

    /// <summary>Character height in reference pixels.</summary>
    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Colour of a soft outline drawn under the text, or null for none.</summary>
    public Color? OutlineColor { get; set; }

    protected internal override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (UIText)source;
        Text = s.Text;
        FontSize = s.FontSize;
        Color = s.Color;
        Alignment = s.Alignment;
        OutlineColor = s.OutlineColor;
    }
}

/// <summary>A picture on a canvas (a plain tinted rectangle when it has no sprite).</summary>
public sealed class UIImage : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    protected internal override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (UIImage)source;
        Sprite = s.Sprite;
        Color = s.Color;
        PreserveAspect = s.PreserveAspect;
    }
}

/// <summary>
/// A bar with a value in a range. Its fill image (by convention the child "Fill" of the child
/// "Fill Area") covers the share of the fill area that the value reaches, from the left.
/// </summary>
public sealed class UISlider : Component
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public float MinValue
    {
        get => _min;
        set { _min = value; _value = Math.Clamp(_value, _min, Math.Max(_min, _max)); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; _value = Math.Clamp(_value, _min, Math.Max(_min, _max)); }
    }

    /// <summary>The value; anything outside the range is clamped into it.</summary>
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? _min : Math.Clamp(value, _min, Math.Max(_min, _max));
    }

    /// <summary>Where the value lies in the range, 0 to 1.</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    /// <summary>The fill object; found as "Fill Area/Fill" when not set.</summary>
    public GameObject? Fill { get; set; }

    public GameObject? FillObject => Fill ?? Transform.Find("Fill Area/Fill")?.GameObject;

    protected internal override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (UISlider)source;
        _min = s._min;
        _max = s._max;
        _value = s._value;
        Fill = map.Resolve(s.Fill);
    }
}

/// <summary>A text placed in the world, drawn with the sprites by sorting order.</summary>
public sealed class WorldText : WorldDrawable
{
    public string Text { get; set; } = "";

    /// <summary>Character height in world units.</summary>
    public float Size { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public Color? OutlineColor { get; set; }

    protected internal override void CopySettingsFrom(Component source, CloneMap map)
    {
        base.CopySettingsFrom(source, map);
        var s = (WorldText)source;
        Text = s.Text;
        Size = s.Size;
        Color = s.Color;
        Alignment = s.Alignment;
        OutlineColor = s.OutlineColor;
    }
}
