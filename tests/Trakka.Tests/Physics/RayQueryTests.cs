/*
 * Checks that ray casts answered through the grid give the same result as casts answered through
 * the physics tree, and that static colliders are found where they currently stand. The first test
 * loads a seeded race, lets it run, and passes a thousand random rays to AssertSameAsTree, which
 * casts each one both ways. The second uses the public raycast call on a hand-built row of posts,
 * before and after some are moved or switched off. World changes are followed by a Host.Step
 * before the next ray.
 */
using System.Numerics;
using Trakka.Content.Scenes;
using Trakka.Game.Race;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using PhysicsApi = Trakka.Platform.Physics.Physics;

namespace Trakka.Tests.Physics;

/// <summary>Rays answered by the ground-plane grid and the moving bodies meet what the physics tree meets.</summary>
public sealed class RayQueryTests : EngineTest
{
    /// <summary>
    /// Casts one ray twice with only throughTree changed, so a difference in the answers can only
    /// come from the route taken.
    /// </summary>
    static void AssertSameAsTree(Vector3 origin, Vector3 direction, float length, int mask = Layers.DefaultRaycastMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        var world = PhysicsWorld.ForCurrentEngine();
        var viaGrid = world.Raycast(origin, direction, length, mask, triggers, null, throughTree: false, out var gridHit, out _);
        var viaTree = world.Raycast(origin, direction, length, mask, triggers, null, throughTree: true, out var treeHit, out _);
        var ray = $"ray from {origin} along {direction} ({length} m)";
        Assert.True(viaGrid == viaTree, $"{ray}: grid {viaGrid}, tree {viaTree}");
        // Both routes agree by now, so a miss here is a miss on both and there is no collider or
        // distance to compare.
        if (!viaTree)
            return;
        Assert.True(gridHit.Collider == treeHit.Collider, $"{ray}: grid hit {gridHit.Collider?.Name}, tree hit {treeHit.Collider?.Name}");
        Assert.Equal(treeHit.Distance, gridHit.Distance, 4);
    }

    [Fact]
    public void Rays_on_a_track_with_a_race_field_meet_what_the_tree_meets()
    {
        Loom_SaveSystem.ResetForTests();
        Host.FrameTime = HeadlessRace.FrameTime;
        // Track 0, seven opponents, one lap and seed 1.
        HeadlessRace.Load(new RaceRequest(0, RaceType.Circuit, 7, 1, "Hard", "Hatchback", 1));
        Host.RunSeconds(14f);
        var line = Objects.FindFirst<WaypointCircuit>()!;
        var racers = Objects.FindAll<Statistics>().Select(s => s.Transform).ToList();
        // The fixed seed repeats the same sequence of random numbers on each run.
        var random = new Random(7);
        // NextDouble lies in [0, 1), so the result lies in [-range, range): a draw of 0.75 with
        // range 20 gives 10.
        float Spread(float range) => (float)(random.NextDouble() * 2 - 1) * range;

        // Down onto the road, kerbs and run-off, as the wheels cast.
        for (var i = 0; i < 400; i++)
        {
            var node = line.Waypoints[random.Next(line.Waypoints.Length)].Position;
            // Starting 1.5 m above the waypoint's height, a 3 m ray ends 1.5 m below it.
            AssertSameAsTree(node + new Vector3(Spread(20f), 1.5f, Spread(20f)), -Vector3.UnitY, 3f);
        }
        // Along the ground at sensor height, through the field and into the barriers.
        for (var i = 0; i < 400; i++)
        {
            var from = racers[random.Next(racers.Count)].Position + new Vector3(Spread(3f), 0.6f, Spread(3f));
            var direction = Vector3.Normalize(new Vector3(Spread(1f), Spread(0.05f), Spread(1f)));
            AssertSameAsTree(from, direction, 30f);
        }
        // Anywhere in any direction, triggers included, and rays long enough to be left to the tree.
        for (var i = 0; i < 200; i++)
        {
            var from = line.Waypoints[random.Next(line.Waypoints.Length)].Position + new Vector3(Spread(40f), Spread(10f) + 5f, Spread(40f));
            var direction = Vector3.Normalize(new Vector3(Spread(1f), Spread(1f), Spread(1f)));
            // Every fourth ray is 2000 m long, 50 of the 200; the others are 60 m.
            AssertSameAsTree(from, direction, i % 4 == 0 ? 2000f : 60f, Layers.All, QueryTriggerInteraction.Collide);
        }
        Loom_SaveSystem.ResetForTests();
    }

    [Fact]
    public void Static_colliders_added_moved_and_removed_after_the_first_ray_are_met_where_they_are()
    {
        PhysicsRig.Ground();
        Host.Step();
        // This ray is cast before any post exists, so the posts are additions to a world that has
        // already answered a query.
        Assert.True(PhysicsApi.Raycast(new Vector3(3f, 5f, 3f), -Vector3.UnitY, out var ground, 10f));
        Assert.Equal("Ground", ground.Collider!.Name);

        // More new shapes than are kept aside, so the grid sorts them again.
        var posts = new List<GameObject>();
        for (var i = 0; i < 60; i++)
        {
            var post = new GameObject("Post " + i);
            // Posts stand at x = 0, 3, 6 up to 177. Centred at y = 1 and 2 m high, each reaches
            // from y = 0 to y = 2.
            post.Transform.Position = new Vector3(i * 3f, 1f, 20f);
            post.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
            posts.Add(post);
        }
        Host.Step();
        Assert.True(PhysicsApi.Raycast(new Vector3(30f, 5f, 20f), -Vector3.UnitY, out var top, 10f));
        Assert.Equal("Post 10", top.Collider!.Name);
        // The ray starts at y = 5 and the post's top is at y = 2, hence 3 m.
        Assert.Equal(3f, top.Distance, 3);
        Assert.True(PhysicsApi.Raycast(new Vector3(-5f, 1f, 20f), Vector3.UnitX, out var side, 100f));
        Assert.Equal("Post 0", side.Collider!.Name);

        posts[10].Transform.Position = new Vector3(-40f, 1f, -40f);
        posts[0].SetActive(false);
        Host.Step();
        Assert.True(PhysicsApi.Raycast(new Vector3(30f, 5f, 20f), -Vector3.UnitY, out var floor, 10f));
        Assert.Equal("Ground", floor.Collider!.Name);
        Assert.True(PhysicsApi.Raycast(new Vector3(-40f, 5f, -40f), -Vector3.UnitY, out var moved, 10f));
        Assert.Equal("Post 10", moved.Collider!.Name);
        // With Post 0 inactive, the same ray passes x = 0 and meets the near face of Post 1 at x =
        // 2.5.
        Assert.True(PhysicsApi.Raycast(new Vector3(-5f, 1f, 20f), Vector3.UnitX, out side, 100f));
        Assert.Equal("Post 1", side.Collider!.Name);
    }
}
