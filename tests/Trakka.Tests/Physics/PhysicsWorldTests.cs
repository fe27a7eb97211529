/*
 * Checks the physics world through game objects: each test builds a small scene, runs the host for
 * some frames or seconds, then reads transforms, velocities, ray hits or the reports gathered by a
 * Recorder. The scenes cover falling and resting bodies, triggers, collision reports, layers,
 * forces, terrain and meshes, and shutting down. Expected numbers follow from the scene's sizes,
 * with y pointing up and the ground's surface at 0. Settings that outlive a scene, such as the
 * layer matrix, must be put back by the test that changes them.
 */
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using PhysicsApi = Trakka.Platform.Physics.Physics;

namespace Trakka.Tests.Physics;

public sealed class PhysicsWorldTests : EngineTest
{
    /// <summary>
    /// Logs what the world tells its object, in the order of arrival, so tests can compare both the
    /// content and the sequence of reports.
    /// </summary>
    sealed class Recorder : Component, ITriggerListener, ICollisionListener
    {
        public readonly List<string> Events = [];
        public readonly List<Collision> Collisions = [];

        void ITriggerListener.OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

        void ITriggerListener.OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

        // The world reuses its reports: keep a copy.
        void ICollisionListener.OnCollisionEnter(Collision collision) =>
            Collisions.Add(new Collision(collision.Collider, collision.RelativeVelocity, [.. collision.Contacts], collision.Impulse));
    }

    /// <summary>
    /// Makes a 10 kg ball whose position is its centre, so on flat ground it comes to rest at a
    /// height equal to its radius. The mass matters to the force test, which divides by it.
    /// </summary>
    static (GameObject go, Rigidbody body) Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 10f;
        go.AddComponent<SphereCollider>().Radius = radius;
        return (go, body);
    }

    [Fact]
    public void A_host_shutting_down_with_moving_bodies_and_wheels_leaves_them_clear_of_the_disposed_world()
    {
        PhysicsRig.Ground();
        var (ball, body) = Ball("Ball", new Vector3(0f, 3f, 0f));
        var car = new GameObject("Car");
        var carBody = car.AddComponent<Rigidbody>();
        carBody.Mass = 800f;
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 4f);
        var wheel = new GameObject("Wheel", car.Transform).AddComponent<WheelCollider>();
        // Long enough for the bodies, the box and the wheel to join the world and be in motion;
        // otherwise the null checks at the end would prove nothing.
        Host.Run(30);

        // The world goes before the objects: their last moments must not reach its freed memory.
        Host.Dispose();

        Assert.Empty(Messages(Trakka.Platform.Foundation.LogLevel.Error));
        Assert.True(ball.IsDestroyed);
        Assert.Null(body.Proxy);
        Assert.Null(carBody.Proxy);
        Assert.Null(box.Proxy);
        Assert.Null(wheel.Body);
    }

    [Fact]
    public void A_body_falls_and_rests_on_the_ground_with_its_transform_synced()
    {
        PhysicsRig.Ground();
        var (ball, _) = Ball("Ball", new Vector3(0f, 3f, 0f));
        Host.RunSeconds(3f);
        // The ball rests on its radius of 0.5. One decimal place leaves room for the small overlap
        // or gap a solver may settle with.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void Triggers_report_enter_and_exit_once_to_both_sides()
    {
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0f, 5f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        // Two metres high around y = 5, the zone reaches from 4 to 6. The ball, falling from 9
        // with a radius of 0.5, enters as its centre passes 6.5 and leaves at 3.5. There is no
        // ground to stop it inside.
        box.Size = new Vector3(4f, 2f, 4f);
        box.IsTrigger = true;
        var zoneLog = zone.AddComponent<Recorder>();

        var (ball, _) = Ball("Ball", new Vector3(0f, 9f, 0f));
        // A second collider on the same body must not double the reports.
        var extra = new GameObject("Extra", ball.Transform);
        extra.AddComponent<SphereCollider>().Radius = 0.3f;
        var ballLog = ball.AddComponent<Recorder>();

        Host.RunSeconds(3f);

        Assert.Equal(["enter Ball", "exit Ball"], zoneLog.Events);
        Assert.Equal(["enter Zone", "exit Zone"], ballLog.Events);
    }

    [Fact]
    public void Reports_of_the_same_step_come_in_the_order_the_colliders_joined_the_world()
    {
        // The physics library finds the pairs in an order of its own, which changes from run to
        // run: a race reacting to two racers in a trigger, or two bumps, must hear them in one order.
        var ground = PhysicsRig.Ground();
        var groundLog = ground.AddComponent<Recorder>();
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0f, 5f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 2f, 40f);
        box.IsTrigger = true;
        var zoneLog = zone.AddComponent<Recorder>();
        string[] names = [.. Enumerable.Range(1, 12).Select(i => "Ball " + i)];
        // Lays the balls out in three rows of four: i = 5 gives x = (1 - 1.5) * 6 = -3 and z = (1
        // - 1) * 6 = 0. At 6 m apart they never touch each other, and from one shared height they
        // reach the zone, and later the ground, in the same step.
        for (var i = 0; i < names.Length; i++)
            Ball(names[i], new Vector3((i % 4 - 1.5f) * 6f, 8f, (i / 4 - 1f) * 6f));

        Host.RunSeconds(3f);

        // All twelve are inside before the first one leaves, so the enters form one block and the
        // exits another, each in order of creation.
        Assert.Equal(names.Select(n => "enter " + n).Concat(names.Select(n => "exit " + n)), zoneLog.Events);
        Assert.Equal(names, groundLog.Collisions.Select(c => c.Collider.Name));
    }

    [Fact]
    public void A_car_on_IgnoreCollision_passes_through_another_car_and_still_rests_on_the_ground()
    {
        const int ground = 8;
        const int ignore = 9;
        // The ignored layer is switched off against the default layer and against itself, but not
        // against the ground's layer 8. That is why the ground needs a layer of its own: on the
        // default layer the upper car would fall through it.
        PhysicsApi.IgnoreLayerCollision(ignore, Layers.Default);
        PhysicsApi.IgnoreLayerCollision(ignore, ignore);
        try
        {
            PhysicsRig.Ground(ground);
            var lower = PhysicsRig.FourWheeler(new Vector3(0f, 0.05f, 0f));
            var upper = PhysicsRig.FourWheeler(new Vector3(0f, 3f, 0f));
            foreach (var go in upper.Root.GetComponentsInChildren<Transform>())
                go.GameObject.Layer = ignore;
            Host.RunSeconds(4f);
            // Equal heights mean that the upper car sank through the lower one and stands on the
            // ground; had they collided, it would be resting on the roof.
            Assert.Equal(lower.Root.Transform.Position.Y, upper.Root.Transform.Position.Y, 1);
            Assert.True(upper.Wheels[0].IsGrounded);

            // Back on the default layer, the same cars collide again.
            var third = PhysicsRig.FourWheeler(new Vector3(0f, 4f, 0f));
            Host.RunSeconds(3f);
            // The third car keeps the layer it was built with, so it is stopped by the lower car,
            // and the 0.3 m margin shows it standing on top.
            Assert.True(third.Root.Transform.Position.Y > lower.Root.Transform.Position.Y + 0.3f);
        }
        finally
        {
            // The matrix is static and would carry over into later tests, so it is reset even when
            // an assertion fails.
            PhysicsApi.ResetCollisionMatrix();
        }
    }

    [Fact]
    public void Ray_casts_keep_to_their_layer_mask_and_skip_triggers()
    {
        var wall = new GameObject("Wall") { Layer = 8 };
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        var fog = new GameObject("Fog");
        fog.Transform.Position = new Vector3(0f, 0f, 5f);
        var fogBox = fog.AddComponent<BoxCollider>();
        fogBox.Size = new Vector3(4f, 4f, 1f);
        fogBox.IsTrigger = true;

        // No frame has run yet: a ray must find colliders that were added just before it. The mask
        // 1 << 8 admits layer 8 alone, and the wall's near face lies at 10 - 0.5 = 9.5.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f, 1 << 8));
        Assert.Equal("Wall", hit.Collider!.Name);
        Assert.Equal(9.5f, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.Z, 2);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f, 1 << 3));
        // A reach of 9 ends half a metre short of the wall's face.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 9f, 1 << 8));
        // With all layers admitted and triggers asked for, the fog is the nearer hit, its face at
        // 4.5 in front of the wall's 9.5.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var fogHit, 50f, Layers.All, QueryTriggerInteraction.Collide));
        Assert.Equal("Fog", fogHit.Collider!.Name);
    }

    [Fact]
    public void Collision_begin_reports_the_impact_speed_and_contact_points_to_both_bodies()
    {
        var groundGo = PhysicsRig.Ground();
        var groundLog = groundGo.AddComponent<Recorder>();
        var (ball, _) = Ball("Ball", new Vector3(0f, 5.5f, 0f));
        var ballLog = ball.AddComponent<Recorder>();
        Host.RunSeconds(2f);

        // Exactly one report in two seconds: lying on the ground after the impact must not count
        // as a new collision.
        var report = Assert.Single(ballLog.Collisions);
        Assert.Equal("Ground", report.Collider.Name);
        // Fallen 5 m: about 9.9 m/s at impact.
        Assert.InRange(report.RelativeVelocity.Length(), 9f, 10.5f);
        Assert.NotEmpty(report.Contacts);
        // The points are in world space, so on this ground their height must be close to 0.
        Assert.All(report.Contacts, c => Assert.InRange(c.Point.Y, -0.1f, 0.1f));
        Assert.Equal("Ball", Assert.Single(groundLog.Collisions).Collider.Name);
    }

    [Fact]
    public void A_locked_roll_axis_and_the_angular_speed_limit_hold()
    {
        var (ball, body) = Ball("Ball", Vector3.Zero);
        body.UseGravity = false;
        body.LockedRotation = RotationLock.Z;
        body.MaxAngularVelocity = 2f;
        Host.Step();
        // Breaks both limits at once: 5 about the locked z axis, and 5 about y against a limit of
        // 2.
        body.AngularVelocity = new Vector3(0f, 5f, 5f);
        Host.FrameTime = 0.02f;
        Host.Run(1);
        // The lock is checked about the body's own axes, so the angular velocity is turned into
        // local space first.
        var local = ball.Transform.InverseTransformDirection(body.AngularVelocity);
        Assert.Equal(0f, local.Z, 3);
        Assert.True(body.AngularVelocity.Length() <= 2.0001f);
        // Setting a speed is one way around the lock and a torque is another; a strong one over
        // three frames must not turn the ball about z either.
        body.AddRelativeTorque(new Vector3(0f, 0f, 1000f), ForceMode.Force);
        Host.Run(3);
        Assert.Equal(0f, ball.Transform.InverseTransformDirection(body.AngularVelocity).Z, 3);
    }

    [Fact]
    public void Forces_act_in_the_step_they_are_added_and_kinematic_moves_push_nothing_through()
    {
        var (ball, body) = Ball("Ball", Vector3.Zero);
        body.UseGravity = false;
        // Makes a frame as long as the step the numbers below are worked out for, so each
        // Host.Step advances the physics once.
        Host.FrameTime = 0.02f;
        Host.Step();
        body.AddForce(new Vector3(100f, 0f, 0f));
        Host.Step();
        // 100 N on 10 kg for one 0.02 s step: 0.2 m/s at once.
        Assert.Equal(0.2f, body.Velocity.X, 3);
        // VelocityChange leaves out both mass and time: 3 means 3 m/s at once, where a plain force
        // of 3 N would give 3 / 10 * 0.02 = 0.006.
        body.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        Host.Step();
        Assert.Equal(3f, body.Velocity.Z, 3);

        var mover = new GameObject("Mover");
        var kinematic = mover.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        mover.AddComponent<BoxCollider>();
        Host.Step();
        // A kinematic body reaches its target within the next step, however far it is, and its
        // transform follows.
        kinematic.MovePosition(new Vector3(0f, 0f, 5f));
        Host.Step();
        Assert.Equal(5f, mover.Transform.Position.Z, 2);
    }

    [Fact]
    public void Terrain_collider_follows_the_height_grid_and_rays_hit_it_off_the_vertices()
    {
        var go = new GameObject("Terrain");
        // Eleven samples over 20 m make ten cells of 2 m, and heights from 0 to 1 are scaled by
        // the 4 m of Size.Y. The column runs along x, so the land rises from 0 at x = 0 to 4 at x
        // = 20: column 5, at x = 10, gives 0.5 * 4 = 2.
        var data = new TerrainData { Size = new Vector3(20f, 4f, 20f) };
        var heights = new float[11, 11];
        for (var r = 0; r < 11; r++)
        {
            for (var c = 0; c < 11; c++)
                heights[r, c] = c / 10f;
        }
        data.SetHeights(heights);
        go.AddComponent<Terrain>().TerrainData = data;
        go.AddComponent<TerrainCollider>();

        // Straight down through a grid vertex at x = 10, z = 10: height 2.
        Assert.True(PhysicsApi.Raycast(new Vector3(10f, 10f, 10f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(2f, hit.Point.Y, 2);
        Assert.Same(go.GetComponent<TerrainCollider>(), hit.Collider);
        Assert.Equal(2f, go.GetComponent<Terrain>()!.SampleHeight(new Vector3(10f, 0f, 10f)), 3);
        // Triangles are one-sided: from below, the terrain is not there.
        Assert.False(PhysicsApi.Raycast(new Vector3(10f, -5f, 10f), Vector3.UnitY, out _, 20f));

        // Land left out of the collision cells has no surface; the rest keeps its heights.
        var cells = new bool[10, 10];
        // Keeps columns 0 to 4 in every row, which is the half of the land from x = 0 to 10.
        for (var r = 0; r < 10; r++)
        {
            for (var c = 0; c < 5; c++)
                cells[r, c] = true;
        }
        go.GetComponent<TerrainCollider>()!.CollisionCells = cells;
        // At x = 5, between two samples, the height is 0.25 * 4 = 1. This point and the next, (15,
        // 5), have x and z swapped, so mixing up rows and columns would make both checks fail.
        Assert.True(PhysicsApi.Raycast(new Vector3(5f, 10f, 15f), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(1f, hit.Point.Y, 2);
        Assert.False(PhysicsApi.Raycast(new Vector3(15f, 10f, 5f), -Vector3.UnitY, out _, 20f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-30f, 0f)]
    [InlineData(-8f, 25f)]
    public void Boxes_dropped_or_thrown_onto_a_mesh_land_on_it(float fallSpeed, float spin)
    {
        var floor = new GameObject("Floor");
        // Two triangles form a floor of 60 by 60 m with no thickness, so a body that gets past the
        // surface in one step has nothing left to hold it.
        floor.AddComponent<MeshCollider>().Mesh = new CollisionMesh(
            [new Vector3(-30f, 0f, -30f), new Vector3(-30f, 0f, 30f), new Vector3(30f, 0f, -30f), new Vector3(30f, 0f, 30f)],
            [0, 1, 2, 2, 1, 3]);
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0f, 2.5f, 0f);
        var body = crate.AddComponent<Rigidbody>();
        body.Mass = 800f;
        crate.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        // The crate joins the world in this frame, so the speeds below are given to a body that is
        // already simulated.
        Host.Step();
        body.Velocity = new Vector3(0f, fallSpeed, 0f);
        body.AngularVelocity = new Vector3(spin, 0f, 0f);
        // Four seconds leave time to bounce, tumble and settle. The crate's half sizes are 0.3,
        // 0.9 and 2 m, so its centre ends near one of these heights, and the range below has room
        // for each.
        Host.RunSeconds(4f);
        // Resting flat or on a side, never through the floor.
        Assert.InRange(crate.Transform.Position.Y, 0.25f, 2.1f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.2f);
    }

    [Fact]
    public void Capsules_rest_on_a_one_sided_mesh_and_destroyed_bodies_leave_the_world()
    {
        var floor = new GameObject("Floor");
        // Two triangles facing up, counter-clockwise seen from above; one without area is left out.
        var mesh = new CollisionMesh(
            [new Vector3(-10f, 0f, -10f), new Vector3(-10f, 0f, 10f), new Vector3(10f, 0f, -10f), new Vector3(10f, 0f, 10f)],
            [0, 1, 2, 2, 1, 3, 0, 0, 1]);
        floor.AddComponent<MeshCollider>().Mesh = mesh;

        var pill = new GameObject("Pill");
        pill.Transform.Position = new Vector3(0f, 3f, 0f);
        pill.AddComponent<Rigidbody>().Mass = 5f;
        var capsule = pill.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        // Lying along x, the capsule rests on its side with its centre one radius, 0.25, above the
        // floor. Standing upright it would be much higher.
        capsule.Direction = CapsuleDirection.X;
        Host.RunSeconds(3f);
        Assert.Equal(0.25f, pill.Transform.Position.Y, 1);
        // Starts under the floor and away from the pill, so only the back of a triangle lies in
        // the way, and that does not count as a hit.
        Assert.False(PhysicsApi.Raycast(new Vector3(1f, -1f, 1f), Vector3.UnitY, out _, 5f));

        Assert.True(PhysicsApi.Raycast(new Vector3(0.5f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Pill", hit.Collider!.Name);
        Objects.Destroy(pill);
        // The destroyed body's collider leaves the world by the end of this frame, so the same ray
        // now reaches the floor beneath it.
        Host.Step();
        Assert.True(PhysicsApi.Raycast(new Vector3(0.5f, 5f, 0f), -Vector3.UnitY, out hit, 10f));
        Assert.Equal("Floor", hit.Collider!.Name);
        // The world must also keep stepping after a resting body, with its contacts, has been
        // taken out.
        Host.RunSeconds(0.5f);
    }
}
