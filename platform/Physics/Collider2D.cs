using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace CutletDiner.Platform;

/// <summary>A collider rides on the nearest rigid body at or above its object, or on a static body
/// of its own, and follows its object's world placement and scale.</summary>
public abstract class Collider2D : Component, ISystemComponent
{
    private bool _isTrigger;
    private Vector2 _offset;
    private Engine? _engine;
    private (Body? body, float w, float h, float cx, float cy, float angle, bool trigger) _built;

    internal Fixture? Fixture { get; private set; }

    internal Body? OwnBody { get; set; }

    /// <summary>A trigger senses overlaps without pushing anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            _engine?.Physics.MarkDirty(this);
        }
    }

    /// <summary>Centre of the shape relative to the object, in its local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            _engine?.Physics.MarkDirty(this);
        }
    }

    /// <summary>The rigid body this collider rides on, if any.</summary>
    public RigidBody2D? AttachedRigidbody => GameObject.GetComponentInParent<RigidBody2D>();

    /// <summary>Whether this collider touches <paramref name="other"/>.</summary>
    public bool IsTouching(Collider2D? other) => other is not null && _engine is not null && _engine.Physics.IsTouching(this, other);

    /// <summary>Whether the world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (_engine is null) return false;
        _engine.Physics.SyncTransforms();
        if (Fixture is null) return false;
        var p = Physics2D.ToPhysics(point);
        return Fixture.TestPoint(ref p);
    }

    /// <summary>A setting of the shape changed: the next query or step rebuilds it.</summary>
    protected void ChangedSettings() => _engine?.Physics.MarkDirty(this);

    /// <summary>Waiting in the physics world's list of things to push at the next sync.</summary>
    internal bool InDirtyList { get; set; }

    private protected override void EnabledChanged() => _engine?.Physics.MarkDirty(this);

    /// <summary>Half extents of the shape in the collider object's local units.</summary>
    protected abstract Vector2 LocalSize { get; }

    /// <summary>Lets go of the fixture without removing it from its body (which is kept).</summary>
    internal void ForgetFixture()
    {
        Fixture = null;
        _built = default;
    }

    internal void ReleaseFixture(Physics2D physics)
    {
        if (Fixture is not null && Fixture.Body is { World: not null }) physics.LetGo(Fixture);
        Fixture = null;
        _built = default;
    }

    internal void PushToPhysics(Physics2D physics)
    {
        var active = IsActiveAndEnabled && GameObject.IsAlive;
        var rb = active ? AttachedRigidbody : null;
        if (rb is not null && (rb.Body is null || !rb.IsActiveAndEnabled)) active = false;
        if (!active)
        {
            ReleaseFixture(physics);
            if (OwnBody is not null && OwnBody.Enabled) OwnBody.Enabled = false;
            return;
        }

        Body body;
        Vector2 centre;
        float angle;
        var scale = Transform.LossyScale;
        var w = MathF.Abs(LocalSize.X * scale.X);
        var h = MathF.Abs(LocalSize.Y * scale.Y);
        var myAngle = Transform.EulerAngles.Z;
        var rad = myAngle * MathUtil.Deg2Rad;
        var off = new Vector2(_offset.X * scale.X, _offset.Y * scale.Y);
        off = MathUtil.Rotate(off, rad);
        var worldCentre = Transform.Position.XY() + off;

        if (rb is not null)
        {
            if (OwnBody is not null) { physics.World.Remove(OwnBody); OwnBody = null; }
            body = rb.Body!;
            var bodyAngle = rb.Transform.EulerAngles.Z;
            var br = -bodyAngle * MathUtil.Deg2Rad;
            var rel = worldCentre - rb.Transform.Position.XY();
            centre = MathUtil.Rotate(rel, br);
            angle = (myAngle - bodyAngle) * MathUtil.Deg2Rad;
        }
        else
        {
            if (OwnBody is null && Fixture is null && _isTrigger && physics.TakeSpareTrigger() is { } spare)
            {
                // A kept trigger body: placed and given this box while off, then turned on, so
                // that it enters the broad phase once, where and as a new one would.
                OwnBody = spare;
                spare.Tag = this;
                Fixture = spare.FixtureList[0];
                Fixture.Tag = this;
                spare.SetTransform(Physics2D.ToPhysics(worldCentre), rad);
                Reshape((PolygonShape)Fixture.Shape, w, h, Vector2.Zero, 0f);
                spare.Enabled = true;
                _built = (spare, w, h, 0f, 0f, 0f, true);
                return;
            }
            if (OwnBody is null)
            {
                OwnBody = physics.CreateBody(BodyType.Static);
                OwnBody.Tag = this;
            }
            body = OwnBody;
            if (!body.Enabled) body.Enabled = true;
            var pos = Physics2D.ToPhysics(worldCentre);
            if (body.Position != pos || MathF.Abs(body.Rotation - rad) > MathUtil.Epsilon) body.SetTransform(pos, rad);
            centre = Vector2.Zero;
            angle = 0f;
        }

        var want = (body, w, h, centre.X, centre.Y, angle, _isTrigger);
        if (Fixture is not null && _built == want) return;
        if (Fixture is not null && _built.body == body)
        {
            // Same body, new size, place or kind: the shape changes in place, the fixture stays.
            if (_built.trigger != _isTrigger) SetKind(Fixture, _isTrigger);
            Reshape((PolygonShape)Fixture.Shape, w, h, centre, angle);
            body.SetTransform(body.Position, body.Rotation);
            _built = want;
            rb?.ApplyMass();
            return;
        }
        ReleaseFixture(physics);
        if (physics.TakeSpareBox(_isTrigger) is { } box)
        {
            // A box another collider of this kind let go of, given this one's shape before it
            // joins the body (which then enters it into the broad phase as a new one).
            Reshape((PolygonShape)box.Shape, w, h, centre, angle);
            body.Add(box);
            Fixture = box;
        }
        else
        {
            var verts = PolygonTools.CreateRectangle(
                MathF.Max(w, MinHalfExtent) * Physics2D.Scale, MathF.Max(h, MinHalfExtent) * Physics2D.Scale,
                Physics2D.ToPhysics(centre), angle);
            Fixture = body.CreateFixture(new PolygonShape(verts, 1f));
        }
        if (_isTrigger) SetKind(Fixture, true);
        Fixture.Tag = this;
        _built = want;
        rb?.ApplyMass();
    }

    /// <summary>Makes the fixture a trigger or a solid shape.</summary>
    private static void SetKind(Fixture fixture, bool trigger)
    {
        fixture.IsSensor = trigger;
        // Triggers never push, and touching is our own overlap test, so the solver need not
        // track their contacts (which would also cost an allocation per contact and step).
        fixture.CollidesWith = trigger ? Category.None : Category.All;
    }

    /// <summary>Half extents (world units) at least this large, so that a shape never degenerates.</summary>
    private const float MinHalfExtent = 0.0005f;

    /// <summary>Writes the box of half extents <paramref name="w"/> × <paramref name="h"/> about
    /// <paramref name="centre"/>, turned by <paramref name="angle"/>, into an existing shape: the
    /// same corners, corner order and edge normals a new shape of that box gets, and its mass.</summary>
    private static void Reshape(PolygonShape shape, float w, float h, Vector2 centre, float angle)
    {
        var hx = MathF.Max(w, MinHalfExtent) * Physics2D.Scale;
        var hy = MathF.Max(h, MinHalfExtent) * Physics2D.Scale;
        var xf = new nkast.Aether.Physics2D.Common.Transform(Physics2D.ToPhysics(centre), angle);
        Span<AVec> corners =
        [
            nkast.Aether.Physics2D.Common.Transform.Multiply(new AVec(-hx, -hy), ref xf),
            nkast.Aether.Physics2D.Common.Transform.Multiply(new AVec(hx, -hy), ref xf),
            nkast.Aether.Physics2D.Common.Transform.Multiply(new AVec(hx, hy), ref xf),
            nkast.Aether.Physics2D.Common.Transform.Multiply(new AVec(-hx, hy), ref xf),
        ];
        // A new shape starts its (counter-clockwise) outline at the rightmost corner, the lower one of two.
        var first = 0;
        for (var i = 1; i < 4; i++)
            if (corners[i].X > corners[first].X || (corners[i].X == corners[first].X && corners[i].Y < corners[first].Y)) first = i;
        var vertices = shape.Vertices;
        for (var i = 0; i < 4; i++) vertices[i] = corners[(first + i) % 4];
        var normals = shape.Normals;
        for (var i = 0; i < 4; i++)
        {
            var edge = vertices[(i + 1) % 4] - vertices[i];
            var n = new AVec(edge.Y, -edge.X);
            n.Normalize();
            normals[i] = n;
        }
        // Setting the density recomputes the shape's mass, centroid and area.
        shape.Density = shape.Density;
    }

    void ISystemComponent.OnJoin(Engine engine)
    {
        _engine = engine;
        GameObject.PhysicsCount++;
        engine.Physics.Add(this);
    }

    void ISystemComponent.OnLeave(Engine engine)
    {
        GameObject.PhysicsCount--;
        engine.Physics.Remove(this);
        _engine = null;
    }

    protected internal override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (Collider2D)source;
        _isTrigger = s._isTrigger;
        _offset = s._offset;
    }
}

/// <summary>A box collider of <see cref="Size"/> (local units), following its object's scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            ChangedSettings();
        }
    }

    protected override Vector2 LocalSize => Size * 0.5f;

    protected internal override void CopySettingsFrom(Component source, CloneMap map)
    {
        base.CopySettingsFrom(source, map);
        Size = ((BoxCollider2D)source).Size;
    }
}
