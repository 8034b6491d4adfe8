using System.Numerics;

namespace CutletDiner.Platform;

/// <summary>
/// Place of a scene object: local position, rotation angles (degrees about x, y and z) and scale
/// relative to the parent. World values are derived through the parent chain and cached until
/// something in the chain changes. 2D drawing uses the z angle; a turn about y shows as a
/// horizontal squash, a turn about x as a vertical one.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children;
    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    internal Transform(GameObject owner, int children = 0)
    {
        GameObject = owner;
        _children = new List<Transform>(children);
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation angles in degrees about x, y and z.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEulerAngles;
        set { _localEulerAngles = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>World matrix (row vectors: world = local * parent).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromYawPitchRoll(_localEulerAngles.Y * MathUtil.Deg2Rad, _localEulerAngles.X * MathUtil.Deg2Rad, _localEulerAngles.Z * MathUtil.Deg2Rad)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _world = Parent is null ? local : local * Parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            if (Matrix4x4.Invert(Parent.WorldMatrix, out var inv)) LocalPosition = Vector3.Transform(value, inv);
            else LocalPosition = value - Parent.Position;
        }
    }

    /// <summary>World rotation angles: the sum of the angles along the parent chain (exact for
    /// turns about z, which is all that 2D scenes compose).</summary>
    public Vector3 EulerAngles
    {
        get => Parent is null ? _localEulerAngles : _localEulerAngles + Parent.EulerAngles;
        set => LocalEulerAngles = Parent is null ? value : value - Parent.EulerAngles;
    }

    /// <summary>World scale: the product of the local scales along the parent chain.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>Rotates about the world z axis by <paramref name="degrees"/>.</summary>
    public void RotateZ(float degrees) => LocalEulerAngles = _localEulerAngles with { Z = _localEulerAngles.Z + degrees };

    /// <summary>Direct child of that name, active or not; a path "a/b" descends.</summary>
    public Transform? Find(string name)
    {
        var t = this;
        var start = 0;
        while (true)
        {
            var slash = name.IndexOf('/', start);
            var part = slash < 0 ? name.AsSpan(start) : name.AsSpan(start, slash - start);
            t = t.FindDirect(part);
            if (t is null || slash < 0) return t;
            start = slash + 1;
        }
    }

    private Transform? FindDirect(ReadOnlySpan<char> name)
    {
        for (var i = 0; i < _children.Count; i++)
            if (name.SequenceEqual(_children[i].GameObject.Name)) return _children[i];
        return null;
    }

    /// <summary>First descendant of that name in depth-first order, active or not.</summary>
    public Transform? FindDeep(string name)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (or to the top when null).
    /// With <paramref name="worldPositionStays"/> the world position is kept, otherwise the local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this)) throw new InvalidOperationException("An object cannot become its own descendant.");
        GameObject.Engine?.CheckNotDrawing();
        var world = Position;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays) Position = world;
        MarkDirty();
        // The body a collider rides on may be another one now.
        GameObject.Engine?.Physics.SubtreeChanged(GameObject);
        GameObject.OnParentChanged();
    }

    internal void MarkDirty()
    {
        if (GameObject.PhysicsCount > 0) GameObject.Engine?.Physics.ObjectMoved(GameObject);
        // A dirty object's descendants are dirty too: a child only gets clean by cleaning its parent.
        if (_worldDirty) return;
        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>The world placement as 2D drawing sees it: position, rotation about z in radians
    /// and the axis scales (a turn about y or x squashes the matching axis).</summary>
    public void GetWorld2D(out Vector2 position, out float rotation, out Vector2 scale)
    {
        var m = WorldMatrix;
        position = new Vector2(m.M41, m.M42);
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        // A mirrored matrix keeps its mirror on the x axis. The x row is then the turned x axis
        // pointing backwards, so the turn is read from its opposite: a half turn about y is a
        // plain mirror, not a mirror plus half a turn about z (which would flip it upside down).
        var det = m.M11 * m.M22 - m.M12 * m.M21;
        if (det < 0)
        {
            sx = -sx;
            rotation = MathF.Atan2(-m.M12, -m.M11);
        }
        else rotation = MathF.Atan2(m.M12, m.M11);
        scale = new Vector2(sx, sy);
    }
}
