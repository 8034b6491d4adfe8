using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Desktop.Demo;

/// <summary>Follows the pointer while it is held after a press on this object's collider.</summary>
public sealed class DemoDraggable : Component
{
    /// <summary>Being dragged now.</summary>
    public bool isDragging;

    /// <summary>How many drags have ended on this object.</summary>
    public int dropCount;

    private Vector2 mGrabOffset;
    private readonly List<Collider2D> mHits = new();

    protected internal override void Update()
    {
        var pointer = Input.PointerWorld;
        if (Input.GetMouseButtonDown(0) && IsUnderPointer(pointer))
        {
            isDragging = true;
            var p = Transform.Position;
            mGrabOffset = new Vector2(p.X, p.Y) - pointer;
        }
        if (!isDragging) return;
        if (Input.GetMouseButton(0))
        {
            var target = pointer + mGrabOffset;
            Transform.Position = new Vector3(target, Transform.Position.Z);
        }
        else
        {
            isDragging = false;
            dropCount++;
        }
    }

    private bool IsUnderPointer(Vector2 pointer)
    {
        mHits.Clear();
        Physics.OverlapPointAll(pointer, mHits);
        foreach (var c in mHits)
            if (c.GameObject == GameObject) return true;
        return false;
    }
}
