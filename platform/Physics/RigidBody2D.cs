using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace CutletDiner.Platform;

public enum RigidBodyType
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}

/// <summary>A physics body that carries the colliders on its object and below it. Gravity is off.
/// Velocity is in world units per second, angular velocity in degrees per second.</summary>
public sealed class RigidBody2D : Component, ISystemComponent
{
    private RigidBodyType _type = RigidBodyType.Dynamic;
    private float _mass = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private bool _fixedRotation;
    private Vector2 _pendingVelocity;
    private float _pendingAngular;
    private Vector2 _syncedPosition = new(float.NaN);
    private float _syncedAngle = float.NaN;
    private Engine? _engine;

    internal Body? Body { get; set; }

    public RigidBodyType BodyType
    {
        get => _type;
        set
        {
            _type = value;
            if (Body is not null) Body.BodyType = ToAether(value);
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value <= 0f ? 1f : value;
            ApplyMass();
        }
    }

    /// <summary>Linear damping: how quickly free motion slows down.</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = value;
            if (Body is not null) Body.LinearDamping = value;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = value;
            if (Body is not null) Body.AngularDamping = value;
        }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            _fixedRotation = value;
            if (Body is not null) Body.FixedRotation = value;
        }
    }

    public Vector2 Velocity
    {
        get => Body is null ? _pendingVelocity : new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y) / Physics2D.Scale;
        set
        {
            _pendingVelocity = value;
            if (Body is null) return;
            Body.LinearVelocity = Physics2D.ToPhysics(value);
            Body.Awake = true;
        }
    }

    public float AngularVelocity
    {
        get => Body is null ? _pendingAngular : Body.AngularVelocity * MathUtil.Rad2Deg;
        set
        {
            _pendingAngular = value;
            if (Body is null) return;
            Body.AngularVelocity = value * MathUtil.Deg2Rad;
            Body.Awake = true;
        }
    }

    /// <summary>Pushes the body through its centre for the next physics step (forces clear after each step).</summary>
    public void AddForce(Vector2 force)
    {
        if (Body is null) return;
        Body.ApplyForce(Physics2D.ToPhysics(force), Body.WorldCenter);
        Body.Awake = true;
    }

    /// <summary>Whether a collider of this body touches <paramref name="other"/>.</summary>
    public bool IsTouching(Collider2D? other) => other is not null && _engine is not null && _engine.Physics.IsTouching(this, other);

    /// <summary>Whether a collider of this body touched <paramref name="other"/> anywhere on its
    /// straight way from world position <paramref name="from"/> to where it is now.</summary>
    public bool IsTouchingAlong(Collider2D? other, Vector2 from) =>
        other is not null && _engine is not null && _engine.Physics.IsTouchingAlong(this, from, other);

    internal void ApplyMass()
    {
        if (Body is null || Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic || Body.FixtureList.Count == 0) return;
        Body.Mass = _mass;
    }

    internal void PushToPhysics()
    {
        if (Body is null) return;
        var active = IsActiveAndEnabled && GameObject.IsAlive;
        if (Body.Enabled != active) Body.Enabled = active;
        if (!active) return;
        var p = Transform.Position;
        var a = Transform.EulerAngles.Z;
        if (p.X == _syncedPosition.X && p.Y == _syncedPosition.Y && a == _syncedAngle) return;
        Body.SetTransform(Physics2D.ToPhysics(p.XY()), a * MathUtil.Deg2Rad);
        Body.Awake = true;
        _syncedPosition = new Vector2(p.X, p.Y);
        _syncedAngle = a;
    }

    internal void PullFromPhysics()
    {
        // Kinematic bodies move by their velocity too; only static ones stay where code puts them.
        if (Body is null || !Body.Enabled || _type == RigidBodyType.Static) return;
        var bp = Body.Position;
        var p = Transform.Position;
        var np = Physics2D.ToWorld(bp).WithZ(p.Z);
        if (np.X != p.X || np.Y != p.Y) Transform.Position = np;
        if (!_fixedRotation)
        {
            var deg = Body.Rotation * MathUtil.Rad2Deg;
            var e = Transform.EulerAngles;
            if (MathF.Abs(deg - e.Z) > 1e-4f) Transform.EulerAngles = e with { Z = deg };
        }
        var after = Transform.Position;
        _syncedPosition = new Vector2(after.X, after.Y);
        _syncedAngle = Transform.EulerAngles.Z;
    }

    /// <summary>Waiting in the physics world's list of things to push at the next sync.</summary>
    internal bool InDirtyList { get; set; }

    // On or off, the body carries its colliders or lets them go.
    private protected override void EnabledChanged() => _engine?.Physics.SubtreeChanged(GameObject);

    void ISystemComponent.OnJoin(Engine engine)
    {
        _engine = engine;
        GameObject.PhysicsCount++;
        Body = engine.Physics.CreateBody(ToAether(_type));
        Body.Tag = this;
        Body.IgnoreGravity = true;
        Body.SleepingAllowed = false;
        Body.LinearDamping = _linearDrag;
        Body.AngularDamping = _angularDrag;
        Body.FixedRotation = _fixedRotation;
        engine.Physics.Add(this);
        PushToPhysics();
        if (_pendingVelocity != Vector2.Zero) Velocity = _pendingVelocity;
        if (_pendingAngular != 0f) AngularVelocity = _pendingAngular;
    }

    void ISystemComponent.OnLeave(Engine engine)
    {
        GameObject.PhysicsCount--;
        engine.Physics.Remove(this);
        _engine = null;
    }

    private static BodyType ToAether(RigidBodyType t) => t switch
    {
        RigidBodyType.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidBodyType.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    protected internal override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (RigidBody2D)source;
        _type = s._type;
        _mass = s._mass;
        _linearDrag = s._linearDrag;
        _angularDrag = s._angularDrag;
        _fixedRotation = s._fixedRotation;
    }
}
