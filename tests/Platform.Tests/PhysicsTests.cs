/*
 * Checks the 2D physics layer through the engine: overlap and point queries, colliders that follow
 * their transforms, bodies that move by velocity and force, and physics objects taken over from
 * ones that left. Each test makes its own engine, builds objects with Box, spawns them, then
 * either moves a Transform or sets values on a body before it asks a question. Some questions come
 * straight after the change and some after a Step, so both the pending and the stepped state are
 * covered. FreshShape and Fields give the exact tests something to compare with: the first
 * computes the polygon a new box would get, the second flattens a physics object into named
 * strings. Frames last 1/60 s, which the expected distances rely on.
 */
using System.Numerics;

namespace CutletDiner.Platform.Tests;

public class PhysicsTests
{
    /// <summary>
    /// The object comes back outside any scene, so the caller must spawn it, or put it under a
    /// parent that is spawned. Without a body of its own the box either belongs to a body above it
    /// or stands still, as the walls here do.
    /// </summary>
    private static GameObject Box(string name, Vector2 at, Vector2 size, bool trigger = false, bool body = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        if (body) go.AddComponent<RigidBody2D>();
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Sorted by ordinal name because the order in which the world reports colliders is not part of
    /// what is tested; expected lists must therefore be written in that order too.
    /// </summary>
    private static string[] NamesAt(Engine e, Vector2 point) =>
        e.Physics.OverlapPointAll(point).Select(c => c.GameObject.Name).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The flour spans 4 to 6 on both axes. The meat is 1 wide, so at 5.9 it begins at 5.4 and
    /// overlaps, while at x = 6.6 it begins at 6.1 and leaves a gap of 0.1.
    /// </summary>
    [Fact]
    public void A_trigger_on_a_body_touches_a_trigger_it_overlaps_and_stops_when_moved_away()
    {
        using var e = TestEngine.Create();
        var meat = Box("Butaniku", new Vector2(10, 10), new Vector2(1, 1), trigger: true, body: true);
        var flour = Box("Flour", new Vector2(5, 5), new Vector2(2, 2), trigger: true);
        e.SpawnAll([meat, flour]);
        var rb = meat.GetComponent<RigidBody2D>()!;
        var meatBox = meat.GetComponent<BoxCollider2D>()!;
        var flourBox = flour.GetComponent<BoxCollider2D>()!;
        e.Step(TestEngine.Frame);
        Assert.False(rb.IsTouching(flourBox));

        // Moved by code: the contact shows at once and after a step, from either side.
        meat.Transform.Position = new Vector3(5.9f, 5.9f, 0);
        // No step has run since the move, so the query itself has to take the new position into
        // account.
        Assert.True(rb.IsTouching(flourBox));
        e.Step(TestEngine.Frame);
        Assert.True(rb.IsTouching(flourBox));
        Assert.True(flourBox.IsTouching(meatBox));
        Assert.True(meatBox.IsTouching(flourBox));
        // The degenerate questions answer false instead of throwing: a collider against itself,
        // and a body against null.
        Assert.False(meatBox.IsTouching(meatBox));
        Assert.False(rb.IsTouching(null));
        // Triggers push nothing.
        Assert.Equal(new Vector3(5.9f, 5.9f, 0), meat.Transform.Position);

        // A tenth of a unit apart is apart.
        meat.Transform.Position = new Vector3(6.6f, 5, 0);
        e.Step(TestEngine.Frame);
        Assert.False(rb.IsTouching(flourBox));

        // A switched-off collider touches nothing.
        meat.Transform.Position = new Vector3(5, 5, 0);
        // Here the meat sits right on the flour, so the switch alone decides the answer, and it
        // counts in both directions without a step.
        flourBox.Enabled = false;
        Assert.False(rb.IsTouching(flourBox));
        flourBox.Enabled = true;
        Assert.True(rb.IsTouching(flourBox));
    }

    /// <summary>
    /// The gap is x − 0.5 − 1.414. At 1.85 it is negative, so the boxes overlap; at 2.2 it is about
    /// 0.29 and even solid boxes are apart. The last two rows lie between: a gap of 0.07 is not a
    /// touch for triggers, while one of 0.04 is for solid boxes.
    /// </summary>
    [Theory]
    [InlineData(1.85f, true, true)]
    [InlineData(2.2f, false, false)]
    [InlineData(1.98f, true, false)]
    [InlineData(1.95f, false, true)] // solid boxes count the solver's thin skin as touching
    public void A_turned_box_touches_by_its_corner(float x, bool trigger, bool touching)
    {
        using var e = TestEngine.Create();
        // A 2×2 box turned 45° reaches √2 ≈ 1.414 along x; the other box's left edge is at x − 0.5.
        var diamond = Box("Diamond", Vector2.Zero, new Vector2(2, 2), trigger, body: true);
        diamond.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var other = Box("Other", new Vector2(x, 0), new Vector2(1, 1), trigger);
        e.SpawnAll([diamond, other]);
        // Asked right after spawning, with no step, so the answer comes from the shapes as placed
        // and not from contacts a step has found.
        Assert.Equal(touching, diamond.GetComponent<RigidBody2D>()!.IsTouching(other.GetComponent<BoxCollider2D>()));
    }

    // A 1×1 box came from (0, 0) to (0, 20) in one step, past a 2.8 × 4.6 box (a customer's).
    [Theory]
    [InlineData(0f, 10f, 0f, true)]       // straight across its middle
    [InlineData(1.85f, 10f, 0f, true)]    // grazing its side: half widths 1.4 + 0.5 reach 1.9
    [InlineData(1.95f, 10f, 0f, false)]   // beside it all the way
    [InlineData(0f, 22f, 0f, true)]       // ending inside it
    [InlineData(0f, -3f, 0f, false)]      // behind where the way began
    [InlineData(0f, 23.2f, 0f, false)]    // beyond where it ended: 20 + 0.5 + 2.3 = 22.8
    [InlineData(2.5f, 10f, 45f, true)]    // turned 45°, its corner reaches 2.62 to the side, into the way
    [InlineData(2.5f, 10f, 0f, false)]    // the same place unturned is beside the way
    public void A_body_touches_what_lies_across_its_way_through_a_step(float x, float y, float angle, bool touching)
    {
        using var e = TestEngine.Create();
        var tray = Box("Tray", new Vector2(0, 20), new Vector2(1, 1), trigger: true, body: true);
        var customer = Box("Customer", new Vector2(x, y), new Vector2(2.8f, 4.6f), trigger: true);
        customer.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        e.SpawnAll([tray, customer]);
        var rb = tray.GetComponent<RigidBody2D>()!;
        var box = customer.GetComponent<BoxCollider2D>()!;
        // The second argument is where the body was before; its way runs from there to its present
        // place. The plain test that follows expects a touch only within 0.5 + 2.3 = 2.8 along y
        // and 0.5 + 1.4 = 1.9 along x, which of these rows only the one ending inside the box
        // meets.
        Assert.Equal(touching, rb.IsTouchingAlong(box, new Vector2(0, 0)));
        // Where it is now, it touches only what it ends in.
        Assert.Equal(MathF.Abs(y - 20f) < 2.8f && MathF.Abs(x) < 1.9f && angle == 0f, rb.IsTouching(box));
        // Without a way behind it, the sweep is the plain test.
        Assert.Equal(rb.IsTouching(box), rb.IsTouchingAlong(box, new Vector2(0, 20)));
    }

    /// <summary>
    /// The plate has a collider but no body, so it must attach to the body of its parent and move
    /// with it as one piece.
    /// </summary>
    [Fact]
    public void A_body_moved_by_code_carries_the_colliders_below_it()
    {
        using var e = TestEngine.Create();
        var tray = new GameObject("Obon");
        tray.AddComponent<RigidBody2D>();
        var plate = Box("Plate", new Vector2(1, 0), new Vector2(1, 1), trigger: true);
        plate.Transform.SetParent(tray.Transform);
        e.Spawn(tray);
        e.Step(TestEngine.Frame);
        Assert.Equal(["Plate"], NamesAt(e, new Vector2(1, 0)));
        // Attachment is found by walking up to the parent: the plate itself never gets a
        // RigidBody2D.
        Assert.Same(tray.GetComponent<RigidBody2D>(), plate.GetComponent<BoxCollider2D>()!.AttachedRigidbody);

        // Only the tray is moved, and the queries run before any step. The plate keeps its offset
        // of (1, 0), so it should now be found at (21, 30).
        tray.Transform.Position = new Vector3(20, 30, 0);
        Assert.Empty(NamesAt(e, new Vector2(1, 0)));
        Assert.Equal(["Plate"], NamesAt(e, new Vector2(21, 30)));

        // Turned a quarter, the plate swings round the tray's centre.
        tray.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The quarter turn takes the offset (1, 0) to (0, 1), which puts the plate at (20, 31).
        e.Step(TestEngine.Frame);
        Assert.Equal(["Plate"], NamesAt(e, new Vector2(20, 31)));
        Assert.Empty(NamesAt(e, new Vector2(21, 30)));
    }

    /// <summary>
    /// Sizes follow the whole chain of scales, not just the collider's own. Under a parent scaled
    /// by 3 in x, the half width is 1.5 and the half height stays 0.5, so 1.4 is inside while 1.6
    /// and a height of 0.6 are outside.
    /// </summary>
    [Fact]
    public void A_collider_follows_its_world_scale_and_offset()
    {
        using var e = TestEngine.Create();
        var parent = new GameObject("Table");
        parent.Transform.LocalScale = new Vector3(3, 1, 1);
        var seat = Box("Seat", Vector2.Zero, new Vector2(1, 1), trigger: true);
        seat.Transform.SetParent(parent.Transform);
        e.Spawn(parent);

        Assert.Equal(["Seat"], NamesAt(e, new Vector2(1.4f, 0)));
        Assert.Empty(NamesAt(e, new Vector2(1.6f, 0)));
        Assert.Empty(NamesAt(e, new Vector2(0, 0.6f)));

        // A change to the parent alone must reach the child's shape: the half width is back to
        // 0.5.
        parent.Transform.LocalScale = new Vector3(1, 1, 1);
        Assert.Empty(NamesAt(e, new Vector2(1.4f, 0)));

        var box = seat.GetComponent<BoxCollider2D>()!;
        seat.Transform.LocalScale = new Vector3(2, 2, 1);
        // The offset is scaled as well: 1 × 2 puts the centre at x = 2 and the box from 1 to 3. An
        // unscaled offset would end it at 2 and miss the point at 2.9.
        box.Offset = new Vector2(1, 0);
        Assert.Equal(["Seat"], NamesAt(e, new Vector2(2.9f, 0)));
        Assert.Empty(NamesAt(e, new Vector2(-0.5f, 0)));
        // Now the half width is 1.5 × 2 = 3 about the same centre, so the box reaches from −1 to
        // 5.
        box.Size = new Vector2(3, 1);
        Assert.Equal(["Seat"], NamesAt(e, new Vector2(-0.9f, 0)));
    }

    /// <summary>
    /// Scaling has to reshape the fixture in place. The test keeps the first fixtures, then after
    /// every change compares vertices, normals and mass data exactly with a shape built from
    /// nothing.
    /// </summary>
    [Fact]
    public void A_scaled_collider_keeps_its_fixture_and_gets_the_shape_a_new_box_of_that_size_would_have()
    {
        using var e = TestEngine.Create();
        var circle = Box("Circle", new Vector2(2, 1), new Vector2(1, 2), trigger: true);
        var tray = Box("Tray", new Vector2(-3, 0), new Vector2(2, 1), body: true);
        var dish = Box("Dish", new Vector2(-2, 0.5f), new Vector2(0.5f, 0.5f));
        // The dish keeps its world place, so it ends up at (1, 0.5) from the tray and its polygon
        // is laid out in the frame of the tray's body.
        dish.Transform.SetParent(tray.Transform, worldPositionStays: true);
        e.SpawnAll([circle, tray]);
        // Fixtures are captured only after a sync, once the spawned colliders have them.
        e.Physics.SyncTransforms();
        var fixtures = new[] { circle, tray, dish }.Select(go => go.GetComponent<BoxCollider2D>()!.Fixture).ToArray();

        // Pulsing, squashed and turned, as the menu's circles and the dishes on a tray are.
        var steps = new (float Sx, float Sy, float Angle)[] { (1.1f, 1.1f, 0), (0.5f, 1.3f, 0), (1.2f, 0.8f, 30), (2f, 2f, 135), (0.9f, 1.4f, -100), (1, 1, 0) };
        foreach (var (sx, sy, angle) in steps)
        {
            // The tray is left unscaled on purpose of comparison: its shape is checked below too
            // and must stay right while the dish on the same body changes.
            foreach (var go in new[] { circle, dish })
            {
                go.Transform.LocalScale = new Vector3(sx, sy, 1);
                go.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            }
            // The shapes are read directly below, not through a query, so the new scales and
            // angles are pushed first.
            e.Physics.SyncTransforms();
            foreach (var go in new[] { circle, tray, dish })
            {
                var box = go.GetComponent<BoxCollider2D>()!;
                var shape = (nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)box.Fixture!.Shape;
                var fresh = FreshShape(box);
                // Equal without a tolerance: reshaping must give the same floating-point values as
                // construction, not merely close ones.
                Assert.Equal(fresh.Vertices, shape.Vertices);
                Assert.Equal(fresh.Normals, shape.Normals);
                Assert.Equal(fresh.MassData.Area, shape.MassData.Area);
                Assert.Equal(fresh.MassData.Centroid, shape.MassData.Centroid);
            }
            // Compared in the same order as they were captured, so a fixture that was replaced or
            // swapped fails here even if its shape is right.
            Assert.Equal(fixtures, new[] { circle, tray, dish }.Select(go => go.GetComponent<BoxCollider2D>()!.Fixture));
        }

        // The grown box is found where it has grown to, and no longer where it has shrunk from.
        circle.Transform.LocalScale = new Vector3(3, 1, 1);
        // Centred at x = 2 and 3 wide, the box ends at 3.5 and holds 3.4; back at scale 1 it ends
        // at 2.5.
        Assert.Equal(["Circle"], NamesAt(e, new Vector2(3.4f, 1)));
        circle.Transform.LocalScale = new Vector3(1, 1, 1);
        Assert.Empty(NamesAt(e, new Vector2(3.4f, 1)));
        Assert.Same(fixtures[0], circle.GetComponent<BoxCollider2D>()!.Fixture);
    }

    /// <summary>The shape a box collider gets when its fixture is made anew where it is now.</summary>
    private static nkast.Aether.Physics2D.Collision.Shapes.PolygonShape FreshShape(BoxCollider2D box)
    {
        // Works from the size, the world scale and the pose only. The collider's Offset does not
        // enter, so use this for boxes that leave it unset, as those made by Box do.
        var t = box.Transform;
        var scale = t.LossyScale;
        // Half extents, made positive so that a mirrored scale still gives a proper rectangle.
        var w = MathF.Abs(box.Size.X * 0.5f * scale.X);
        var h = MathF.Abs(box.Size.Y * 0.5f * scale.Y);
        var rb = box.AttachedRigidbody;
        var myAngle = t.EulerAngles.Z;
        // A collider with no body above it is laid out unturned about the origin; its place and
        // angle are then not part of the shape.
        Vector2 centre = Vector2.Zero;
        var angle = 0f;
        if (rb is not null)
        {
            var bodyAngle = rb.Transform.EulerAngles.Z;
            // The world offset from the body is turned back by the body's angle to get it in the
            // body's own frame. For the dish at (−2, 0.5) on an unturned tray at (−3, 0) this
            // gives (1, 0.5).
            centre = MathUtil.Rotate(t.Position.XY() - rb.Transform.Position.XY(), -bodyAngle * MathUtil.Deg2Rad);
            angle = (myAngle - bodyAngle) * MathUtil.Deg2Rad;
        }
        // Lengths go to the physics library at a tenth of their scene size: a half width of 0.25
        // is passed as 0.025, and a centre of (1, 0.5) as (0.1, 0.05). Angles are in radians and
        // not scaled.
        var verts = nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(w * 0.1f, h * 0.1f,
            new nkast.Aether.Physics2D.Common.Vector2(centre.X * 0.1f, centre.Y * 0.1f), angle);
        return new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(verts, 1f);
    }

    /// <summary>
    /// Each guest is spawned, probed, then destroyed before the next one comes, so from the second
    /// on there is a body and box left to take over. Sizes, places and the last guest's scale
    /// differ, so anything kept from the previous guest would show.
    /// </summary>
    [Fact]
    public void A_trigger_joining_after_one_left_is_sensed_like_a_new_one_and_costs_no_allocation()
    {
        using var e = TestEngine.Create();
        var tray = Box("Tray", new Vector2(0, 0), new Vector2(2, 1), body: true);
        var wall = Box("Wall", new Vector2(-20, 0), new Vector2(1, 10));
        e.SpawnAll([tray, wall]);
        var rb = tray.GetComponent<RigidBody2D>()!;

        // Customers come and go: each one's box is a trigger of its own size and place.
        var guests = new (Vector2 At, Vector2 Size, float Scale)[] { (new(10, 10), new(3, 4), 1f), (new(-6, 8), new(2.8f, 4.6f), 1f), (new(4, -5), new(1, 1), 1.5f) };
        GameObject? last = null;
        for (var i = 0; i < guests.Length; i++)
        {
            var (at, size, scale) = guests[i];
            var guest = Box("Guest", at, size, trigger: true);
            guest.Transform.LocalScale = new Vector3(scale, scale, 1);
            // Counting starts after the guest's own objects are built, so only spawning and the
            // sync are measured.
            var before = GC.GetAllocatedBytesForCurrentThread();
            e.Spawn(guest);
            e.Physics.SyncTransforms();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var box = guest.GetComponent<BoxCollider2D>()!;
            // Only the first needs a body and box of its own from the physics library.
            if (i > 0) Assert.Equal(0, bytes);

            var shape = (nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)box.Fixture!.Shape;
            var fresh = FreshShape(box);
            Assert.Equal(fresh.Vertices, shape.Vertices);
            Assert.Equal(fresh.Normals, shape.Normals);
            Assert.True(box.Fixture.IsSensor);
            // Points near a corner, inside and just outside. For the first guest, 3 × 4 at (10,
            // 10), they are (11.35, 11.8) and (11.65, 12.2) against a corner at (11.5, 12).
            Assert.Equal(["Guest"], NamesAt(e, at + size * scale * 0.45f));
            Assert.Empty(NamesAt(e, at + size * scale * 0.55f));
            // The place of the guest before must be empty, or the reused box would still be found
            // where it used to be.
            if (last is not null) Assert.Empty(NamesAt(e, guests[i - 1].At));

            // The tray flown onto it touches it, and a tray beside it does not.
            tray.Transform.Position = new Vector3(at, 0);
            Assert.True(rb.IsTouching(box));
            // The tray is 2 wide, so its near edge stops 1.2 − 1 = 0.2 short of the guest's side.
            tray.Transform.Position = new Vector3(at + new Vector2(size.X * scale / 2 + 1.2f, 0), 0);
            Assert.False(rb.IsTouching(box));

            e.Destroy(guest);
            // The step completes the removal, so that the next guest can take over what this one
            // leaves.
            e.Step(TestEngine.Frame);
            last = guest;
        }
        Assert.Empty(NamesAt(e, guests[^1].At));
        // The wall, which spans y from −5 to 5, must have been left alone by all this reuse.
        Assert.Equal(["Wall"], NamesAt(e, new Vector2(-20, 4)));
    }

    /// <summary>A thrown cutlet: a solid (or sensing) box on a body of its own, spinning, slowed by drag.</summary>
    private static (GameObject Go, RigidBody2D Body) Thrown(Vector2 at, Vector2 size, bool trigger, float mass, bool fixedRotation)
    {
        // The settings are made before the object is spawned and have to hold once its body
        // exists. Velocity and spin are left to the caller.
        var go = Box("Cutlet", at, size, trigger, body: true);
        var rb = go.GetComponent<RigidBody2D>()!;
        rb.Mass = mass;
        rb.LinearDrag = 0.4f;
        rb.FixedRotation = fixedRotation;
        return (go, rb);
    }

    /// <summary>Every field of a physics object, and of the structures in it, by name (objects it
    /// refers to by their type only; the broad phase's proxy numbers left out, as they follow the
    /// history of its tree).</summary>
    private static Dictionary<string, string> Fields(object o)
    {
        var into = new Dictionary<string, string>(StringComparer.Ordinal);
        void Walk(object v, string prefix, int depth)
        {
            // Reads private state by reflection, so that leftovers which no public property shows
            // still make two objects differ.
            foreach (var f in v.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            {
                var x = f.GetValue(v);
                var type = f.FieldType;
                // Structures are opened up field by field under a dotted name, down to four
                // levels; deeper ones are written with ToString. Floats use the round-trip format,
                // so that values differing in the last bit do not look equal. References give just
                // their type name, since the two compared objects live in different worlds.
                if (x is not null && type.IsValueType && !type.IsPrimitive && !type.IsEnum && depth < 4) Walk(x, prefix + f.Name + ".", depth + 1);
                else if (f.Name.Contains("Proxies", StringComparison.Ordinal)) continue;
                else into[prefix + f.Name] = x switch
                {
                    null => "null",
                    float y => y.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                    _ when type.IsValueType => x.ToString()!,
                    _ => x.GetType().Name,
                };
            }
        }
        Walk(o, "", 0);
        return into;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_and_box_made_after_others_left_are_what_new_ones_would_be_and_cost_no_allocation(bool trigger)
    {
        // One engine has thrown a cutlet toward the wall and seen it go in flight; the other has not.
        using var used = TestEngine.Create();
        // The engine without a past is the yardstick: whatever differs between the two can only
        // come from the reuse.
        using var fresh = TestEngine.Create();
        foreach (var e in new[] { used, fresh }) e.Spawn(Box("Wall", new Vector2(6, 0), new Vector2(1, 10)));
        var (gone, goneBody) = Thrown(new Vector2(0, 0), new Vector2(1, 1), trigger, mass: 0.5f, fixedRotation: false);
        used.Spawn(gone);
        // Speed, spin and angular drag unlike those of the next cutlet, so that any of them left
        // on the reused body would be noticed.
        goneBody.Velocity = new Vector2(30, 4);
        goneBody.AngularVelocity = 300f;
        goneBody.AngularDrag = 2f;
        // Eight frames at 30 units/s make at most 4 units, so the cutlet is still short of the
        // wall's face at 5.5 when it is destroyed.
        used.Run(8);
        used.Destroy(gone);
        used.Step(TestEngine.Frame);

        // The next cutlet in each: in the first it takes the body and box the first one left.
        var next = new[] { used, fresh }.Select(e => (Engine: e, Cutlet: Thrown(new Vector2(1, 2), new Vector2(1.6f, 0.8f), trigger, mass: 2f, fixedRotation: false))).ToArray();
        // The pairs were put in an array, so this loop and those below see the same two cutlets; a
        // lazy query would build new ones on each pass.
        foreach (var (e, (go, rb)) in next)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            e.Spawn(go);
            e.Physics.SyncTransforms();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The other engine must allocate; this shows that the measure does catch the making of
            // a body and box, and that the zero is earned by reuse.
            if (e == used) Assert.Equal(0, bytes);
            else Assert.True(bytes > 0, "a new body and box are made by the physics library");
        }
        // Index 0 is the engine with a past, index 1 the new one, which gives the expected values.
        var bodies = next.Select(n => n.Cutlet.Body.Body!).ToArray();
        var boxes = next.Select(n => n.Cutlet.Go.GetComponent<BoxCollider2D>()!.Fixture!).ToArray();
        Assert.Equal(Fields(bodies[1]), Fields(bodies[0]));
        Assert.Equal(Fields(boxes[1]), Fields(boxes[0]));
        Assert.Equal(Fields(boxes[1].Shape), Fields(boxes[0].Shape));
        Assert.Equal(trigger, boxes[0].IsSensor);

        // Thrown the same way, they fly, spin and meet the wall alike, to the last bit.
        foreach (var (_, (_, rb)) in next)
        {
            rb.Velocity = new Vector2(25, -3);
            rb.AngularVelocity = 200f;
        }
        // A whole second, compared frame by frame with exact equality, so a failure names the
        // first frame in which the two flights part.
        for (var frame = 0; frame < 60; frame++)
        {
            foreach (var (e, _) in next) e.Step(TestEngine.Frame);
            var (a, b) = (next[0].Cutlet.Go.Transform, next[1].Cutlet.Go.Transform);
            Assert.True(a.Position == b.Position && a.EulerAngles == b.EulerAngles, $"frame {frame}: {a.Position} {a.EulerAngles.Z} against {b.Position} {b.EulerAngles.Z}");
        }
        // Hidden state must agree after the flight as well, not just the visible pose.
        Assert.Equal(Fields(bodies[1]), Fields(bodies[0]));
        // The wall's near face is at 5.5. A trigger is let through, so the limit holds for the
        // solid case only.
        if (!trigger) Assert.True(next[0].Cutlet.Go.Transform.Position.X < 5.5f, "the solid cutlet stops at the wall");
    }

    /// <summary>
    /// The dish covers −2 to 2, the table −4 to 2 and the cutlet 0 to 1 in x, so the first point
    /// lies in all three and the second, at (−1.5, 1.5), misses the cutlet.
    /// </summary>
    [Fact]
    public void Point_queries_return_one_or_all_colliders_at_a_point()
    {
        using var e = TestEngine.Create();
        e.SpawnAll(
        [
            Box("Dish", new Vector2(0, 0), new Vector2(4, 4), trigger: true),
            Box("Cutlet", new Vector2(0.5f, 0), new Vector2(1, 1), trigger: true, body: true),
            Box("Table", new Vector2(-1, -1), new Vector2(6, 6)),
            Box("Far", new Vector2(50, 50), new Vector2(1, 1), trigger: true),
        ]);
        Assert.Equal(["Cutlet", "Dish", "Table"], NamesAt(e, new Vector2(0.5f, 0.2f)));
        Assert.Equal(["Dish", "Table"], NamesAt(e, new Vector2(-1.5f, 1.5f)));
        // Which of the three overlapping colliders the single query returns is left open; it only
        // has to be one that truly holds the point.
        var one = e.Physics.OverlapPoint(new Vector2(0.5f, 0.2f));
        Assert.Contains(one!.GameObject.Name, new[] { "Cutlet", "Dish", "Table" });
        Assert.True(one.OverlapPoint(new Vector2(0.5f, 0.2f)));
        Assert.Null(e.Physics.OverlapPoint(new Vector2(30, 0)));

        var results = new List<Collider2D>();
        // This overload fills the caller's list and returns the number found.
        Assert.Equal(1, e.Physics.OverlapPointAll(new Vector2(50, 50), results));

        // Inactive and removed objects are not found.
        e.Find("Dish")!.SetActive(false);
        e.Destroy(e.Find("Cutlet")!);
        // The step lets the destruction take effect before the point is asked again.
        e.Step(TestEngine.Frame);
        Assert.Equal(["Table"], NamesAt(e, new Vector2(0.5f, 0.2f)));
    }

    /// <summary>
    /// Six frames are 0.1 s, so the distance is a tenth of the speed: 110 units at 1100, over 18 in
    /// each step. A cap on movement per step would fall short of that.
    /// </summary>
    [Theory]
    [InlineData(60f)]
    [InlineData(600f)]
    [InlineData(1100f)]
    public void A_fast_body_travels_its_full_speed_per_step(float speed)
    {
        using var e = TestEngine.Create();
        var tray = Box("Obon", Vector2.Zero, new Vector2(2, 1), body: true);
        e.Spawn(tray);
        var rb = tray.GetComponent<RigidBody2D>()!;
        rb.Velocity = new Vector2(0, speed);
        e.Run(6);
        // The last argument is a float and so a tolerance, growing with the speed: 0.006 at 60 and
        // 0.11 at 1100.
        Assert.Equal(speed * 0.1f, tray.Transform.Position.Y, speed * 1e-4f);
        Assert.Equal(speed, rb.Velocity.Y, speed * 1e-4f);
    }

    [Fact]
    public void Velocity_drag_spin_and_force_move_a_dynamic_body()
    {
        using var e = TestEngine.Create();
        var go = Box("Lid", Vector2.Zero, new Vector2(1, 1), body: true);
        e.Spawn(go);
        var rb = go.GetComponent<RigidBody2D>()!;
        // Without this any angular drag would slow the spin, and a second at 90 degrees per second
        // would not come to 90 degrees.
        rb.AngularDrag = 0;
        rb.AngularVelocity = 90;
        e.Run(60);
        // The last argument is an integer here and so a number of decimals: the angle is compared
        // in whole degrees.
        Assert.Equal(90f, go.Transform.EulerAngles.Z, 0);

        rb.AngularVelocity = 0;
        rb.Mass = 2;
        rb.AddForce(new Vector2(120, 0));
        e.Step(TestEngine.Frame);
        // One step of 120 N on 2 kg: 1 unit/s.
        Assert.Equal(1f, rb.Velocity.X, 2);
        e.Step(TestEngine.Frame);
        // A second step adds nothing, so a force acts for one step and is then used up; a lasting
        // push must be added again each frame.
        Assert.Equal(1f, rb.Velocity.X, 2);

        // A drag of 5 over one second leaves roughly e^−5, under a hundredth of the speed, well
        // below the limit.
        rb.LinearDrag = 5;
        e.Run(60);
        Assert.True(rb.Velocity.X < 0.05f);
    }

    /// <summary>
    /// Half a second at 6 units/s takes the box to x = 3, where it spans 2.5 to 3.5. The query at
    /// 3.4 shows that the collider came along.
    /// </summary>
    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_carries_its_colliders()
    {
        using var e = TestEngine.Create();
        var go = Box("Conveyor", Vector2.Zero, new Vector2(1, 1), trigger: true, body: true);
        var rb = go.GetComponent<RigidBody2D>()!;
        rb.BodyType = RigidBodyType.Kinematic;
        e.Spawn(go);
        rb.Velocity = new Vector2(6, 0);
        e.Run(30);
        Assert.Equal(3f, go.Transform.Position.X, 3);
        Assert.Equal(["Conveyor"], NamesAt(e, new Vector2(3.4f, 0)));
    }

    /// <summary>
    /// Velocity, spin and force are all given while time stands still, so none of the three may
    /// move the body until the scale is set back.
    /// </summary>
    [Fact]
    public void Nothing_moves_while_the_time_scale_is_zero()
    {
        using var e = TestEngine.Create();
        var go = Box("Tray", Vector2.Zero, new Vector2(1, 1), body: true);
        e.Spawn(go);
        var rb = go.GetComponent<RigidBody2D>()!;
        e.Time.TimeScale = 0;
        rb.Velocity = new Vector2(100, 0);
        rb.AngularVelocity = 45;
        rb.AddForce(new Vector2(1000, 1000));
        e.Run(30);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.Equal(0f, go.Transform.EulerAngles.Z);
        e.Time.TimeScale = 1;
        e.Step(TestEngine.Frame);
        // The velocity has survived the pause: 100 / 60 is about 1.67 units in this one frame.
        Assert.True(go.Transform.Position.X > 1f);
    }

    /// <summary>
    /// The wall's face is at 2.5 and the box's half width is 0.5, so it should come to rest near x
    /// = 2. At 10 units/s it gets there in about 12 of the 60 frames, and the others let it settle.
    /// </summary>
    [Fact]
    public void Solid_bodies_push_each_other_apart()
    {
        using var e = TestEngine.Create();
        var a = Box("A", new Vector2(0, 0), new Vector2(1, 1), body: true);
        var wall = Box("Wall", new Vector2(3, 0), new Vector2(1, 10));
        e.SpawnAll([a, wall]);
        a.GetComponent<RigidBody2D>()!.Velocity = new Vector2(10, 0);
        e.Run(60);
        Assert.True(a.Transform.Position.X < 2.05f, $"passed the wall: {a.Transform.Position.X}");
        // The lower limit shows that it did reach the wall and was not thrown far back.
        Assert.True(a.Transform.Position.X > 1.5f);
        // Resting against the wall, held a thin skin off it, still counts as touching.
        Assert.True(a.GetComponent<RigidBody2D>()!.IsTouching(wall.GetComponent<BoxCollider2D>()));
    }
}
