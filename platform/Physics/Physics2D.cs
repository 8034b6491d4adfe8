using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.PhysicsLogic;
using nkast.Aether.Physics2D.Dynamics;
using Complex = nkast.Aether.Physics2D.Common.Complex;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace CutletDiner.Platform;

/// <summary>
/// 2D physics over Aether.Physics2D with gravity off. World units are scaled down into physics
/// units so that fast throws are not capped by the solver's per-step translation limit.
/// Objects moved by code carry their bodies with them: transforms are pushed into the physics
/// world before every step and every query, and dynamic bodies write their motion back after a step.
/// Nothing steps while the time scale is 0.
/// </summary>
public sealed class Physics2D
{
    /// <summary>Physics units per world unit.</summary>
    internal const float Scale = 0.1f;

    /// <summary>A world vector in the physics world's units.</summary>
    internal static AVec ToPhysics(Vector2 v) => new(v.X * Scale, v.Y * Scale);

    /// <summary>A physics vector back in world units.</summary>
    internal static Vector2 ToWorld(AVec v) => new(v.X / Scale, v.Y / Scale);

    private readonly Engine _engine;
    private World _world;
    private readonly List<RigidBody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly QueryReportFixtureDelegate _pointQuery;
    private AVec _queryPoint;
    private List<Collider2D>? _queryResults;
    private Collider2D? _queryFirst;

    internal Physics2D(Engine engine)
    {
        _engine = engine;
        _world = new World(AVec.Zero);
        _pointQuery = PointQueryCallback;
    }

    internal World World => _world;

    /// <summary>With no body or collider left (between scenes), starts a new physics world, so that
    /// a scene behaves the same whatever ran before it (the solver's pair order follows the
    /// history of its tree).</summary>
    internal void RenewIfEmpty()
    {
        if (_bodies.Count > 0 || _colliders.Count > 0) return;
        DropSpareTriggers();
        if (_world.BodyList.Count > 0) return;
        _world = new World(AVec.Zero);
    }

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    internal void Add(RigidBody2D b)
    {
        _bodies.Add(b);
        // The colliders at and below it ride on it from the next sync.
        SubtreeChanged(b.GameObject);
    }

    internal void Remove(RigidBody2D b)
    {
        _bodies.Remove(b);
        b.InDirtyList = false;
        SubtreeChanged(b.GameObject);
        if (b.Body is { } body)
        {
            // Colliders riding on this body move to a static body of their own at the next sync.
            foreach (var c in _colliders)
                if (c.Fixture?.Body == body)
                {
                    c.ReleaseFixture(this);
                    MarkDirty(c);
                }
            LetGo(body);
            b.Body = null;
        }
    }

    internal void Add(Collider2D c)
    {
        _colliders.Add(c);
        MarkDirty(c);
    }

    internal void Remove(Collider2D c)
    {
        _colliders.Remove(c);
        c.InDirtyList = false;
        if (c.OwnBody is { } spare && c.Fixture is { IsSensor: true } f && f.Body == spare && spare.FixtureList.Count == 1
            && _spareTriggers.Count < MaxSpareTriggers)
        {
            // Turned off (out of the broad phase, as a removed body is) and kept for the next trigger.
            spare.Enabled = false;
            spare.Tag = null;
            f.Tag = null;
            c.ForgetFixture();
            c.OwnBody = null;
            _spareTriggers.Push(spare);
            return;
        }
        c.ReleaseFixture(this);
        if (c.OwnBody is { } own)
        {
            LetGo(own);
            c.OwnBody = null;
        }
    }

    /// <summary>A body in the world, as the physics library makes a new one: one that left
    /// (<see cref="LetGo(Body)"/>) made as new again, or a new one when none is kept.</summary>
    internal Body CreateBody(BodyType type)
    {
        if (_spareBodies.Count == 0) return _world.CreateBody(AVec.Zero, 0f, type);
        var body = _spareBodies.Pop();
        MakeAsNew(body, type);
        _world.Add(body);
        return body;
    }

    /// <summary>Takes the body out of the world; one with no shapes left on it is kept for the next
    /// <see cref="CreateBody"/>.</summary>
    internal void LetGo(Body body)
    {
        body.Tag = null;
        var keep = body.FixtureList.Count == 0 && _spareBodies.Count < MaxSpareBodies;
        // Settled while still in the world, which some of a body's settings reach into.
        if (keep) Settle(body);
        _world.Remove(body);
        if (keep) _spareBodies.Push(body);
    }

    /// <summary>A box fixture let go of (<see cref="LetGo(Fixture)"/>) by a collider of the same
    /// kind, off any body, to be reshaped and put on one; null when none is kept.</summary>
    internal Fixture? TakeSpareBox(bool trigger)
    {
        var spares = trigger ? _spareSensorBoxes : _spareSolidBoxes;
        return spares.Count > 0 ? spares.Pop() : null;
    }

    /// <summary>Takes the fixture off its body, keeping a box for the next collider of its kind.</summary>
    internal void LetGo(Fixture fixture)
    {
        fixture.Body.Remove(fixture);
        fixture.Tag = null;
        if (fixture.Shape is not PolygonShape { Vertices.Count: 4 }) return;
        var spares = fixture.IsSensor ? _spareSensorBoxes : _spareSolidBoxes;
        if (spares.Count < MaxSpareBoxes) spares.Push(fixture);
    }

    // Bodies and box fixtures that left the world, kept so that the rigid bodies and colliders of
    // things made in play (a cutlet taken from the box, the tray left at a table) do not make new
    // ones, which the physics library would allocate. A kept body has no fixtures and is made as
    // new before it goes back in, at the end of the world's list as a new body goes; a kept box is
    // only ever given to a collider of its kind (solid or trigger, the only settings we change on
    // a fixture) and is reshaped before it joins its body, so both enter the broad phase and the
    // solver just as new ones would.
    private const int MaxSpareBodies = 16;
    private const int MaxSpareBoxes = 32;
    private readonly Stack<Body> _spareBodies = new(MaxSpareBodies);
    private readonly Stack<Fixture> _spareSolidBoxes = new(MaxSpareBoxes);
    private readonly Stack<Fixture> _spareSensorBoxes = new(MaxSpareBoxes);

    /// <summary>Puts a body with no fixtures, still in the world, into the state of a new one
    /// (what the world's own body maker gives) through its settings: what a body's past leaves
    /// behind is its motion, its flags and its mass. It is static until it is taken.</summary>
    private static void Settle(Body body)
    {
        // To static first: a change of kind recomputes the mass and clears velocities and forces.
        body.BodyType = BodyType.Static;
        // Put to sleep and woken: clears the remaining motion and the time spent still.
        body.Awake = false;
        body.Awake = true;
        body.FixedRotation = false;
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        body.IsBullet = false;
        body.IgnoreCCD = false;
        body.IgnoreGravity = false;
        body.SleepingAllowed = true;
        body.Enabled = true;
        body.ControllerFilter = new ControllerFilter(ControllerCategory.All);
        body.ResetMassData();
    }

    /// <summary>A settled body out of the world, placed and given its kind as a new one is before
    /// it joins the world.</summary>
    private static void MakeAsNew(Body body, BodyType type)
    {
        body.Position = AVec.Zero;
        body.Rotation = 0f;
        body.BodyType = type;
    }

    // Bodies of triggers that left (a customer's box, say), each turned off with its one sensor
    // box: a trigger that joins later takes one instead of a new body and shape, which the
    // physics library would allocate. Only triggers, which touch nothing in the solver (no
    // contacts), and placed and reshaped before being turned on, so that they enter the broad
    // phase just as a new body would.
    private const int MaxSpareTriggers = 8;
    private readonly Stack<Body> _spareTriggers = new(MaxSpareTriggers);

    /// <summary>A spare trigger body, off, with its one sensor box; null when none is kept.</summary>
    internal Body? TakeSpareTrigger() => _spareTriggers.Count > 0 ? _spareTriggers.Pop() : null;

    private void DropSpareTriggers()
    {
        while (_spareTriggers.Count > 0) _world.Remove(_spareTriggers.Pop());
    }

    internal void Step(float dt)
    {
        if (dt <= 0f || _engine.Time.IsTimeScaleZero) return;
        SyncTransforms();
        _world.Step(dt);
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].PullFromPhysics();
    }

    /// <summary>Pushes every moved object, resized collider and changed flag into the physics world:
    /// only the bodies and colliders marked since the last sync (their object or one above it moved,
    /// turned on or off, changed parent, or their settings changed), so a query in a frame where
    /// little moved costs little, however many colliders the scene has.</summary>
    public void SyncTransforms()
    {
        if (_dirtyBodies.Count > 0)
        {
            for (var i = 0; i < _dirtyBodies.Count; i++)
            {
                var b = _dirtyBodies[i];
                if (!b.InDirtyList) continue;
                b.InDirtyList = false;
                b.PushToPhysics();
                Pushes++;
            }
            _dirtyBodies.Clear();
        }
        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            if (!c.InDirtyList) continue;
            c.InDirtyList = false;
            c.PushToPhysics(this);
            Pushes++;
        }
        _dirtyColliders.Clear();
    }

    /// <summary>Bodies and colliders pushed into the physics world since the engine started (for tests).</summary>
    internal long Pushes { get; private set; }

    private readonly List<RigidBody2D> _dirtyBodies = new();
    private readonly List<Collider2D> _dirtyColliders = new();

    /// <summary>The collider is pushed at the next sync.</summary>
    internal void MarkDirty(Collider2D c)
    {
        if (c.InDirtyList) return;
        c.InDirtyList = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkDirty(RigidBody2D b)
    {
        if (b.InDirtyList) return;
        b.InDirtyList = true;
        _dirtyBodies.Add(b);
    }

    /// <summary>The object's placement changed (its own or one above it).</summary>
    internal void ObjectMoved(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Collider2D c when !c.IsRemoved: MarkDirty(c); break;
                case RigidBody2D b when !b.IsRemoved: MarkDirty(b); break;
            }
        }
    }

    /// <summary>The object's subtree was turned on or off, moved under another parent, or gained or
    /// lost a body: every body and collider in it is pushed at the next sync.</summary>
    internal void SubtreeChanged(GameObject go)
    {
        if (_bodies.Count == 0 && _colliders.Count == 0) return;
        if (go.PhysicsCount > 0) ObjectMoved(go);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) SubtreeChanged(children[i].GameObject);
    }

    /// <summary>The first collider (as the query returns them) that contains the world point.</summary>
    public Collider2D? OverlapPoint(Vector2 point)
    {
        SyncTransforms();
        _queryFirst = null;
        _queryResults = null;
        RunPointQuery(point);
        return _queryFirst;
    }

    /// <summary>Every collider that contains the world point, added to <paramref name="results"/>.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results)
    {
        SyncTransforms();
        _queryFirst = null;
        _queryResults = results;
        var before = results.Count;
        RunPointQuery(point);
        _queryResults = null;
        return results.Count - before;
    }

    public List<Collider2D> OverlapPointAll(Vector2 point)
    {
        var list = new List<Collider2D>();
        OverlapPointAll(point, list);
        return list;
    }

    private void RunPointQuery(Vector2 point)
    {
        _queryPoint = ToPhysics(point);
        var aabb = new AABB(new AVec(_queryPoint.X - 0.001f, _queryPoint.Y - 0.001f), new AVec(_queryPoint.X + 0.001f, _queryPoint.Y + 0.001f));
        _world.QueryAABB(_pointQuery, ref aabb);
    }

    private bool PointQueryCallback(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || !fixture.TestPoint(ref _queryPoint)) return true;
        if (_queryResults is null)
        {
            _queryFirst = c;
            return false;
        }
        _queryResults.Add(c);
        return true;
    }

    /// <summary>Whether any collider of the body touches <paramref name="other"/>: their shapes overlap
    /// where the physics world has them now.</summary>
    public bool IsTouching(RigidBody2D body, Collider2D other)
    {
        SyncTransforms();
        if (body.Body is null || other.Fixture is null || !body.IsActiveAndEnabled) return false;
        // The body's own shapes only: asking costs the same however many colliders the scene has.
        foreach (var f in body.Body.FixtureList)
        {
            if (f.Tag is not Collider2D c || c == other) continue;
            if (Overlaps(f, other.Fixture)) return true;
        }
        return false;
    }

    /// <summary>Whether any collider of the body touches <paramref name="other"/> anywhere along the
    /// straight path by which the body came from world position <paramref name="from"/> to where
    /// it is now (turning as it is now): a body that moved further than its own size in one step
    /// still meets what lay across its way.</summary>
    public bool IsTouchingAlong(RigidBody2D body, Vector2 from, Collider2D other)
    {
        SyncTransforms();
        if (body.Body is null || other.Fixture is null || !body.IsActiveAndEnabled) return false;
        var back = ToPhysics(from) - body.Body.Position;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c == other || c.Fixture is null || c.Fixture.Body != body.Body) continue;
            if (SweptOverlaps(c.Fixture, back, other.Fixture)) return true;
        }
        return false;
    }

    /// <summary>Whether two colliders touch.</summary>
    public bool IsTouching(Collider2D a, Collider2D b)
    {
        SyncTransforms();
        if (a == b || a.Fixture is null || b.Fixture is null) return false;
        return Overlaps(a.Fixture, b.Fixture);
    }

    /// <summary>Whether two shapes touch. The solver keeps solid shapes a thin skin apart (the
    /// shapes' radii, a tenth of a world unit each at our scale), so solid pairs count as touching
    /// within that skin; a trigger senses only a true overlap, so that a cutlet a finger's width
    /// beside a dish is not in it.</summary>
    private static bool Overlaps(Fixture a, Fixture b)
    {
        if (a.Body == b.Body) return false;
        a.Body.GetTransform(out ATransform xa);
        b.Body.GetTransform(out ATransform xb);
        var skin = a.IsSensor || b.IsSensor ? 0f : a.Shape.Radius + b.Shape.Radius;
        var tolerance = skin + 10f * nkast.Aether.Physics2D.Settings.Epsilon;
        if (a.Shape is PolygonShape pa && b.Shape is PolygonShape pb)
            return MaxSeparation(pa, ref xa, pb, ref xb) <= tolerance && MaxSeparation(pb, ref xb, pa, ref xa) <= tolerance;
        var input = new DistanceInput
        {
            ProxyA = new DistanceProxy(a.Shape, 0),
            ProxyB = new DistanceProxy(b.Shape, 0),
            TransformA = xa,
            TransformB = xb,
            UseRadii = false,
        };
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance <= tolerance;
    }

    /// <summary>Whether shape a, swept from its place shifted by <paramref name="back"/> to where it
    /// is, touches shape b: separating axes of the swept shape (a's faces and the sides of the
    /// sweep) and of b. (Every collider is a box; another shape would be tested where it is.)</summary>
    private static bool SweptOverlaps(Fixture a, AVec back, Fixture b)
    {
        if (a.Body == b.Body) return false;
        if (back.X * back.X + back.Y * back.Y < 1e-12f) return Overlaps(a, b);
        var skin = a.IsSensor || b.IsSensor ? 0f : a.Shape.Radius + b.Shape.Radius;
        var tolerance = skin + 10f * nkast.Aether.Physics2D.Settings.Epsilon;
        if (a.Shape is not PolygonShape pa || b.Shape is not PolygonShape pb) return Overlaps(a, b);
        a.Body.GetTransform(out ATransform xa);
        b.Body.GetTransform(out ATransform xb);

        for (var i = 0; i < pa.Normals.Count; i++)
            if (SweptGap(Complex.Multiply(pa.Normals[i], ref xa.q), pa, ref xa, back, pb, ref xb) > tolerance) return false;
        for (var i = 0; i < pb.Normals.Count; i++)
            if (SweptGap(Complex.Multiply(pb.Normals[i], ref xb.q), pa, ref xa, back, pb, ref xb) > tolerance) return false;
        var length = MathF.Sqrt(back.X * back.X + back.Y * back.Y);
        var side = new AVec(-back.Y / length, back.X / length);
        return SweptGap(side, pa, ref xa, back, pb, ref xb) <= tolerance;
    }

    /// <summary>The gap along axis n between b and a swept over the shift <paramref name="back"/>
    /// (negative while they overlap).</summary>
    private static float SweptGap(AVec n, PolygonShape pa, ref ATransform xa, AVec back, PolygonShape pb, ref ATransform xb)
    {
        float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
        for (var i = 0; i < pa.Vertices.Count; i++)
        {
            var p = ATransform.Multiply(pa.Vertices[i], ref xa);
            var d = n.X * p.X + n.Y * p.Y;
            if (d < minA) minA = d;
            if (d > maxA) maxA = d;
        }
        var shift = n.X * back.X + n.Y * back.Y;
        if (shift < 0f) minA += shift;
        else maxA += shift;
        for (var i = 0; i < pb.Vertices.Count; i++)
        {
            var q = ATransform.Multiply(pb.Vertices[i], ref xb);
            var d = n.X * q.X + n.Y * q.Y;
            if (d < minB) minB = d;
            if (d > maxB) maxB = d;
        }
        return MathF.Max(minB - maxA, minA - maxB);
    }

    /// <summary>The largest gap between two convex polygons along the face normals of the first
    /// (negative while they overlap); separating-axis test without allocating.</summary>
    private static float MaxSeparation(PolygonShape p1, ref ATransform x1, PolygonShape p2, ref ATransform x2)
    {
        var v1 = p1.Vertices;
        var n1 = p1.Normals;
        var v2 = p2.Vertices;
        var best = float.MinValue;
        for (var i = 0; i < v1.Count; i++)
        {
            var n = Complex.Multiply(n1[i], ref x1.q);
            var p = ATransform.Multiply(v1[i], ref x1);
            var min = float.MaxValue;
            for (var j = 0; j < v2.Count; j++)
            {
                var q = ATransform.Multiply(v2[j], ref x2);
                var d = n.X * (q.X - p.X) + n.Y * (q.Y - p.Y);
                if (d < min) min = d;
            }
            if (min > best) best = min;
        }
        return best;
    }
}
