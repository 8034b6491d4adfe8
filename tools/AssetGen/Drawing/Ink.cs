using SkiaSharp;

namespace CutletDiner.AssetGen.Drawing;

/// <summary>
/// The house style in code: shaded fills with a soft bottom-right shadow and a top-left highlight,
/// and a round-jointed dark-brown outline.
/// </summary>
internal static class Ink
{
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(float w, SKColor? c = null) => new()
    {
        IsAntialias = true,
        Color = c ?? P.Ink,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>Outline width for an object of the given height in pixels: 1/40 of it, at least 3 px.</summary>
    public static float W(float objectHeight) => MathF.Max(3f, objectHeight / 40f);

    public static void Outline(SKCanvas c, SKPath path, float w, SKColor? col = null)
    {
        using var p = Stroke(w, col);
        c.DrawPath(path, p);
    }

    public static void Flat(SKCanvas c, SKPath path, SKColor col)
    {
        using var p = Fill(col);
        c.DrawPath(path, p);
    }

    /// <summary>Linear gradient from a lighter top-left to a darker bottom-right.</summary>
    public static void Shaded(SKCanvas c, SKPath path, SKColor col, float light = 0.22f, float dark = 0.14f)
    {
        var b = path.Bounds;
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(b.Left, b.Top), new SKPoint(b.Right * 0.35f + b.Left * 0.65f, b.Bottom),
            [P.Light(col, light), col, P.Dark(col, dark)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        using var p = Fill(col);
        p.Shader = shader;
        c.DrawPath(path, p);
    }

    /// <summary>Radial gradient, brighter near the upper left centre: used on food.</summary>
    public static void Radial(SKCanvas c, SKPath path, SKColor center, SKColor edge, float cx = 0.42f, float cy = 0.38f)
    {
        var b = path.Bounds;
        using var shader = SKShader.CreateRadialGradient(
            new SKPoint(b.Left + b.Width * cx, b.Top + b.Height * cy), MathF.Max(b.Width, b.Height) * 0.62f,
            [center, edge], [0.15f, 1f], SKShaderTileMode.Clamp);
        using var p = Fill(center);
        p.Shader = shader;
        c.DrawPath(path, p);
    }

    /// <summary>Soft shadow crescent along the bottom-right inside edge of a shape.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float size, float alpha = 0.22f, SKColor? col = null)
    {
        using var moved = new SKPath(path);
        moved.Transform(SKMatrix.CreateTranslation(-size, -size));
        using var crescent = path.Op(moved, SKPathOp.Difference);
        if (crescent == null) return;
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using var p = Fill(P.A(col ?? P.Ink, alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.35f);
        c.DrawPath(crescent, p);
        c.Restore();
    }

    /// <summary>Highlight crescent along the top-left inside edge.</summary>
    public static void Rim(SKCanvas c, SKPath path, float size, float alpha = 0.45f, SKColor? col = null)
    {
        using var moved = new SKPath(path);
        moved.Transform(SKMatrix.CreateTranslation(size, size));
        using var crescent = path.Op(moved, SKPathOp.Difference);
        if (crescent == null) return;
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using var p = Fill(P.A(col ?? SKColors.White, alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.3f);
        c.DrawPath(crescent, p);
        c.Restore();
    }

    /// <summary>A small white gloss spot.</summary>
    public static void Gloss(SKCanvas c, float x, float y, float rx, float ry, float alpha = 0.7f, float rot = -25f)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(rot);
        using var p = Fill(P.A(SKColors.White, alpha));
        c.DrawOval(0, 0, rx, ry, p);
        c.Restore();
    }

    /// <summary>Base colour, shading, shadow, highlight and outline: the standard look of a solid thing.</summary>
    public static void Blob(SKCanvas c, SKPath path, SKColor col, float w, bool shade = true, bool rim = true)
    {
        Shaded(c, path, col);
        var size = MathF.Max(3f, MathF.Min(path.Bounds.Width, path.Bounds.Height) * 0.12f);
        if (shade) Shadow(c, path, size);
        if (rim) Rim(c, path, size * 0.6f, 0.35f);
        Outline(c, path, w);
    }

    /// <summary>Soft drop shadow ellipse under an object.</summary>
    public static void Ground(SKCanvas c, float cx, float cy, float rx, float ry, float alpha = 0.18f)
    {
        using var p = Fill(P.A(P.Ink, alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, ry * 0.35f);
        c.DrawOval(cx, cy, rx, ry, p);
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, float w, SKColor? col = null)
    {
        using var p = Stroke(w, col);
        c.DrawLine(x0, y0, x1, y1, p);
    }

    public static void Dot(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var p = Fill(col);
        c.DrawCircle(x, y, r, p);
    }

    public static void Curve(SKCanvas c, float w, SKColor col, params SKPoint[] pts)
    {
        using var path = Shapes.Smooth(pts, false);
        Outline(c, path, w, col);
    }
}
