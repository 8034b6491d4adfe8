/*
 * Builds closed or open Skia outlines from centres, radii and point lists, and hands back a new
 * path that the caller must dispose. Circle goes through Ellipse, Wobbly computes points and
 * passes them to Smooth, and Bumpy unions circles onto an ellipse. Randomness comes only from the
 * seed argument, so equal arguments give the same outline on each run. Coordinates are canvas
 * pixels with y pointing down.
 */
using SkiaSharp;

namespace CutletDiner.AssetGen.Drawing;

/// <summary>Path builders for the rounded forms of the style.</summary>
internal static class Shapes
{
    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    /// <summary>Smooth curve (Catmull-Rom turned into cubics) through the points, closed or open.</summary>
    public static SKPath Smooth(IReadOnlyList<SKPoint> pts, bool closed = true, float tension = 1f)
    {
        var path = new SKPath();
        // Fewer than two points give an empty path. A closed curve wraps its indexes, so with 4
        // points At(-1) is point 3; an open one clamps them, so the end points stand in for their
        // missing neighbours.
        var n = pts.Count;
        if (n < 2) return path;
        SKPoint At(int i) => closed ? pts[((i % n) + n) % n] : pts[Math.Clamp(i, 0, n - 1)];
        path.MoveTo(pts[0]);
        var segs = closed ? n : n - 1;
        for (var i = 0; i < segs; i++)
        {
            var p0 = At(i - 1); var p1 = At(i); var p2 = At(i + 1); var p3 = At(i + 2);
            // Each control point lies a sixth of the neighbours' chord from its end point, which
            // makes the direction match where two segments meet. Tension scales that distance: 0
            // gives straight sides, 1 the full Catmull-Rom curve.
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6f * tension, p1.Y + (p2.Y - p0.Y) / 6f * tension);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6f * tension, p2.Y - (p3.Y - p1.Y) / 6f * tension);
            path.CubicTo(c1, c2, p2);
        }
        if (closed) path.Close();
        return path;
    }

    /// <summary>An organic, slightly irregular oval (deterministic from the seed): cutlets, rice, leaves.</summary>
    public static SKPath Wobbly(float cx, float cy, float rx, float ry, int seed, float amount = 0.05f, int points = 24, float squareness = 0f)
    {
        var rng = new Random(seed);
        // The draw order of the three phases is part of the result: reordering them or adding a
        // draw before them reshapes existing sprites.
        var ph1 = rng.NextSingle() * MathF.Tau; var ph2 = rng.NextSingle() * MathF.Tau; var ph3 = rng.NextSingle() * MathF.Tau;
        var pts = new List<SKPoint>(points);
        for (var i = 0; i < points; i++)
        {
            var t = i * MathF.Tau / points;
            // Whole multiples of t make the outline meet itself after a full turn. The sines add
            // up to at most 1.15, so an amount of 0.05 moves the radius by less than 6%.
            var k = 1f + amount * (0.6f * MathF.Sin(2 * t + ph1) + 0.3f * MathF.Sin(3 * t + ph2) + 0.25f * MathF.Sin(5 * t + ph3));
            var ct = MathF.Cos(t); var st = MathF.Sin(t);
            if (squareness > 0)
            {
                // superellipse-ish: push points toward the corners
                var e = 2f / (2f + squareness * 4f);
                // The power is taken of the absolute value and the sign put back, since a negative
                // base would give NaN. With squareness 0.4, e is about 0.56 and a cosine of 0.71
                // grows to about 0.82.
                ct = MathF.Sign(ct) * MathF.Pow(MathF.Abs(ct), e);
                st = MathF.Sign(st) * MathF.Pow(MathF.Abs(st), e);
            }
            pts.Add(new SKPoint(cx + rx * k * ct, cy + ry * k * st));
        }
        return Smooth(pts);
    }

    /// <summary>Bumpy edge (bread crumbs, cabbage heap, cloud, bubble): circles around a base oval, unioned.</summary>
    public static SKPath Bumpy(float cx, float cy, float rx, float ry, int bumps, float bumpR, int seed, float jitter = 0.3f)
    {
        var rng = new Random(seed);
        var path = Ellipse(cx, cy, rx, ry);
        for (var i = 0; i < bumps; i++)
        {
            // Jitter 0.3 shifts a bump by up to 15% of the spacing and its radius by up to 15%.
            var t = i * MathF.Tau / bumps + (rng.NextSingle() - 0.5f) * jitter * MathF.Tau / bumps;
            var r = bumpR * (1f + (rng.NextSingle() - 0.5f) * jitter);
            using var b = Circle(cx + rx * MathF.Cos(t), cy + ry * MathF.Sin(t), r);
            // Op returns a new path, so the old one is disposed only after a successful union; on
            // null that bump is skipped.
            var u = path.Op(b, SKPathOp.Union);
            if (u != null) { path.Dispose(); path = u; }
        }
        return path;
    }

    public static SKPath Star(float cx, float cy, float r1, float r2, int n, float rotDeg = -90f)
    {
        var pts = new List<SKPoint>();
        for (var i = 0; i < n * 2; i++)
        {
            var a = (rotDeg + i * 180f / n) * MathF.PI / 180f;
            var r = i % 2 == 0 ? r1 : r2;
            pts.Add(new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        var p = new SKPath();
        p.AddPoly([.. pts], true);
        return p;
    }

    /// <summary>Four-pointed sparkle with concave sides.</summary>
    public static SKPath Sparkle(float cx, float cy, float r)
    {
        var p = new SKPath();
        // The control points sit near the centre and pull the sides inward; at 0.5 of r the sides
        // would be straight.
        var k = r * 0.18f;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + k, cy - k, cx + r, cy);
        p.QuadTo(cx + k, cy + k, cx, cy + r);
        p.QuadTo(cx - k, cy + k, cx - r, cy);
        p.QuadTo(cx - k, cy - k, cx, cy - r);
        p.Close();
        return p;
    }

    /// <summary>Heart with its point at the bottom.</summary>
    public static SKPath Heart(float cx, float cy, float w, float h)
    {
        var p = new SKPath();
        var top = cy - h * 0.5f; var bottom = cy + h * 0.5f;
        p.MoveTo(cx, top + h * 0.28f);
        p.CubicTo(cx - w * 0.05f, top - h * 0.05f, cx - w * 0.55f, top - h * 0.02f, cx - w * 0.5f, top + h * 0.32f);
        p.CubicTo(cx - w * 0.47f, top + h * 0.6f, cx - w * 0.15f, bottom - h * 0.15f, cx, bottom);
        p.CubicTo(cx + w * 0.15f, bottom - h * 0.15f, cx + w * 0.47f, top + h * 0.6f, cx + w * 0.5f, top + h * 0.32f);
        p.CubicTo(cx + w * 0.55f, top - h * 0.02f, cx + w * 0.05f, top - h * 0.05f, cx, top + h * 0.28f);
        p.Close();
        return p;
    }

    public static SKPath Poly(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    /// <summary>
    /// The fallback is a copy, so the result can be disposed independently of a and b.
    /// </summary>
    public static SKPath Union(SKPath a, SKPath b) => a.Op(b, SKPathOp.Union) ?? new SKPath(a);

    public static SKPath Diff(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);

    public static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? new SKPath();
}
