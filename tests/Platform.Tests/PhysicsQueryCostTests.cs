using System.Numerics;

namespace CutletDiner.Platform.Tests;

/// <summary>Many components asking the physics world in one frame must not each pay for the
/// whole scene: what the frame costs grows with the scene, not with its square.</summary>
public class PhysicsQueryCostTests
{
    /// <summary>Asks the world what lies under the pointer every frame, as every pressable thing does.</summary>
    private sealed class Asker : Component
    {
        public static int Hits;
        public RigidBody2D? Body;
        public Collider2D? Other;

        protected internal override void Update()
        {
            Hits += Engine.Physics.OverlapPointAll(new Vector2(3f, 3f)).Count;
            if (Body is not null && Other is not null && Body.IsTouching(Other)) Hits++;
        }
    }

    [Theory]
    [InlineData(100)]
    [InlineData(800)]
    public void Queries_in_a_frame_where_nothing_moved_walk_the_scene_once(int count)
    {
        using var e = TestEngine.Create();
        var objects = new List<GameObject>();
        Collider2D? first = null;
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("thing" + i);
            go.Transform.Position = new Vector3(i % 40, i / 40, 0f);
            var body = go.AddComponent<RigidBody2D>();
            var box = go.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            var asker = go.AddComponent<Asker>();
            asker.Body = body;
            asker.Other = first;
            first ??= box;
            objects.Add(go);
        }
        e.SpawnAll(objects);
        e.Step(TestEngine.Frame);
        var before = e.Physics.Pushes;
        e.Step(TestEngine.Frame);
        // At most each body and collider once (those the step's write-back nudged), not once per
        // query: the thousand queries of the components push nothing more.
        Assert.InRange(e.Physics.Pushes - before, 0, 2 * count);
        Assert.True(Asker.Hits > 0);

        // A move is seen by the next query, which pushes the moved object's body and collider only.
        objects[0].Transform.Position = new Vector3(3f, 3f, 0f);
        before = e.Physics.Pushes;
        Assert.Contains(objects[0].GetComponent<BoxCollider2D>()!, e.Physics.OverlapPointAll(new Vector2(3f, 3f)));
        Assert.Equal(2, e.Physics.Pushes - before);
        objects[0].SetActive(false);
        Assert.DoesNotContain(objects[0].GetComponent<BoxCollider2D>()!, e.Physics.OverlapPointAll(new Vector2(3f, 3f)));
    }
}
