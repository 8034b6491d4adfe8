using System.Numerics;

namespace CutletDiner;

/// <summary>A bounded queue of points, oldest first: the oldest is dropped when a point comes in
/// while it is full.</summary>
public abstract class BoundedPointQueue
{
    protected readonly Queue<Vector2> _queue;
    protected readonly int _maxSize;

    protected BoundedPointQueue(int maxSize)
    {
        _maxSize = maxSize;
        _queue = new Queue<Vector2>(Math.Max(1, maxSize));
    }

    public int Count => _queue.Count;

    /// <summary>Adds a point, dropping the oldest when full.</summary>
    public void Enqueue(Vector2 v)
    {
        while (_queue.Count >= _maxSize && _queue.Count > 0) _queue.Dequeue();
        _queue.Enqueue(v);
    }

    /// <summary>The oldest stored point.</summary>
    public Vector2 Peek() => _queue.Peek();

    public void Clear() => _queue.Clear();
}

/// <summary>The last few pointer points of a stroke, oldest first, with the flick test.</summary>
public class PositionQueue : BoundedPointQueue
{
    public PositionQueue(int maxSize) : base(maxSize)
    {
    }

    /// <summary>True when the last part of the stroke (its five newest points) runs the same way as
    /// the whole stroke, within about 45 degrees.</summary>
    public bool IsFlicked()
    {
        var n = _queue.Count;
        var whole = GetTraceVector(0, 0);
        var recent = GetTraceVector(n - 5, 0);
        return FlickTest.SameWay(new Vector2(whole.X, whole.Y), new Vector2(recent.X, recent.Y));
    }

    private Vector3 GetTraceVector(int start_index_ofs, int end_index_ofs)
    {
        var n = _queue.Count;
        if (n == 0) return Vector3.Zero;
        FlickTest.TraceIndices(n, start_index_ofs, end_index_ofs, out var older, out var newer);
        var a = At(older);
        var b = At(newer);
        return new Vector3(b - a, 0f);
    }

    private Vector2 At(int index)
    {
        var i = 0;
        foreach (var v in _queue)
        {
            if (i == index) return v;
            i++;
        }
        return Vector2.Zero;
    }
}

/// <summary>The arithmetic the two traces share.</summary>
internal static class FlickTest
{
    /// <summary>Sample indices (0 = oldest) of a trace segment: the end counts back from the newest,
    /// the start forward from the oldest; out-of-range values fall back to the newest sample.</summary>
    public static void TraceIndices(int n, int start_index_ofs, int end_index_ofs, out int older, out int newer)
    {
        var end = n - 1 - end_index_ofs;
        if (end < 0 || end >= n) end = n - 1;
        var start = start_index_ofs < 0 ? 0 : start_index_ofs;
        if (start >= n) start = n - 1;
        older = Math.Min(start, end);
        newer = Math.Max(start, end);
    }

    public static Vector3 Normalized(Vector3 v)
    {
        var len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    public static bool SameWay(Vector2 whole, Vector2 recent) => SameWay(new Vector3(whole, 0f), new Vector3(recent, 0f));

    public static bool SameWay(Vector3 whole, Vector3 recent)
    {
        var a = Normalized(whole);
        var b = Normalized(recent);
        var dot = (double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z;
        return dot > 0.7;
    }
}
