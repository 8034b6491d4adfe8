using System.Numerics;

namespace CutletDiner;

/// <summary>The older copy of <see cref="PositionQueue"/>: the same bounded queue of points,
/// oldest first, without the flick test. Kept beside the early cutlet; nothing uses it.</summary>
public class PositionQueue_Backup
{
    private readonly Queue<Vector2> _queue;
    private readonly int _maxSize;

    public PositionQueue_Backup(int maxSize)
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
