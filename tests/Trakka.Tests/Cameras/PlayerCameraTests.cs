/*
 * Builds small scenes from game objects, runs the engine for a set span of simulated time and
 * checks where the race cameras end up and which of them draws. Player makes a car at the origin
 * and Follower a chase camera that is never told its target, so the camera has to find the car
 * itself. Tests that press the camera button run a frame first, so that the camera has picked up
 * the car and its viewpoint markers. The view index and mode change within the button call itself,
 * while look and orbit inputs are written to the camera's fields and act over the frames that
 * follow.
 */
using System.Numerics;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Cameras;

public sealed class PlayerCameraTests : EngineTest
{
    /// <summary>A vehicle stand-in tagged "Player": a body without gravity, with viewpoint markers of the given kinds.</summary>
    static GameObject Player(params CameraMode[] markers)
    {
        var player = new GameObject("Player Car") { Tag = "Player" };
        var body = player.AddComponent<Rigidbody>();
        // These scenes have no ground, so with gravity the car would fall and every height checked
        // against it would drift.
        body.UseGravity = false;
        body.Mass = 1000f;
        player.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        var views = new GameObject("CameraViews", player.Transform);
        for (var i = 0; i < markers.Length; i++)
        {
            var view = new GameObject("View " + i, views.Transform);
            // Marker 0 sits at (0, 1, 0) and marker 1 at (0, 2, -2). The different heights let a
            // test tell from the camera's Y which marker it has taken.
            view.Transform.LocalPosition = new Vector3(0f, 1f + i, -2f * i);
            // The order of the arguments is the order of the markers, and the tests rely on it
            // matching the camera's view index.
            view.AddComponent<ChildCameraPosition>().mode = markers[i];
        }
        return player;
    }

    static PlayerCamera Follower()
    {
        var go = new GameObject("PlayerCamera");
        go.AddComponent<Camera>();
        return go.AddComponent<PlayerCamera>();
    }

    [Fact]
    public void Chase_camera_settles_six_metres_behind_a_target_at_20_metres_a_second()
    {
        var player = Player();
        var body = player.GetComponent<Rigidbody>()!;
        // With drag the car would slow down over the four seconds, and the distance expected below
        // depends on its speed.
        body.Drag = 0f;
        var chase = Follower();
        Host.Step();
        body.Velocity = new Vector3(0f, 0f, 20f);
        Host.RunSeconds(4f);

        var camera = chase.Transform.Position;
        var target = player.Transform.Position;
        // Flattened to the ground plane, so this vector's Y holds the world's Z. Height is checked
        // on its own further down.
        var behind = new Vector2(target.X - camera.X, target.Z - camera.Z);
        Assert.Equal(20f, body.Velocity.Length(), 1);
        // The distance grows with speed: 5 m at rest plus 0.05 m for each metre a second, so 5 +
        // 20 × 0.05 = 6 m.
        Assert.Equal(5f + body.Velocity.Length() * 0.05f, behind.Length(), 1);
        // The whole 6 m lies along Z, which means the camera is straight behind the car and not
        // off to one side.
        Assert.Equal(6f, behind.Y, 1);
        Assert.Equal(target.Y + 1.5f, camera.Y, 2);
        // It looks at the target, raised by the aim height.
        var aim = Vector3.Normalize(target + Vector3.UnitY * 0.5f - camera);
        // A dot product of 0.999 allows an error of about two and a half degrees.
        Assert.True(Vector3.Dot(aim, chase.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void Chase_camera_swings_round_to_look_left_right_and_back()
    {
        Player();
        var chase = Follower();
        Host.RunSeconds(1f);
        // The signed difference is compared because a raw yaw of 359.9 degrees is as good as 0
        // here.
        Assert.Equal(0f, GameMath.DeltaAngle(0f, chase.Transform.EulerAngles.Y), 0);

        chase.lookBack = true;
        Host.RunSeconds(6f);
        // Behind the car looking back means in front of it, looking toward −Z.
        Assert.True(chase.Transform.Position.Z > 0f);
        // Below -0.9 means within about 26 degrees of straight back, so the swing need not have
        // settled completely.
        Assert.True(chase.Transform.Forward.Z < -0.9f);

        // One look flag is cleared before the next is set, so the camera swings directly from the
        // back view to the left one without settling behind the car.
        chase.lookBack = false;
        chase.lookLeft = true;
        Host.RunSeconds(6f);
        Assert.True(chase.Transform.Forward.X < -0.9f, $"Looking left should face −X, faces {chase.Transform.Forward}.");
    }

    [Theory]
    [InlineData("left")]
    [InlineData("back")]
    public void Chase_camera_keeps_in_front_of_a_barrier_beside_the_car(string look)
    {
        // Looking left swings the camera out to the car's right, looking back round to its front:
        // a barrier 2.5 m to the right and another 3 m ahead stand in the way.
        Player();
        // The box reaches half its size either way from its centre: the near face is at x = 3 -
        // 0.5 = 2.5 and the top at 0.7 + 0.7 = 1.4. A camera 1.5 m up would clear that top, but
        // the line to it from the aim point 0.5 m above the car, 5 m away, crosses the near face
        // at about 1 m and is blocked.
        Barrier(new Vector3(3f, 0.7f, 0f), new Vector3(1f, 1.4f, 40f));
        // The near face is at z = 3.5 - 0.5 = 3, also closer than the 5 m the camera keeps from a
        // car at rest.
        Barrier(new Vector3(0f, 0.7f, 3.5f), new Vector3(40f, 1.4f, 1f));
        var chase = Follower();
        // The camera first settles behind the car, where neither barrier is in its way, so the
        // look key alone brings it up against one.
        Host.RunSeconds(1f);
        if (look == "left")
            chase.lookLeft = true;
        else
            chase.lookBack = true;
        Host.RunSeconds(6f);
        var camera = chase.Transform.Position;
        // The limits are the near faces of the two barriers, and both are checked whichever way
        // the camera looks.
        Assert.True(camera.X < 2.5f && camera.Z < 3f, $"The camera stands at {camera}, beyond the barrier.");
        // It still looks the way asked, at the car.
        var aim = Vector3.Normalize(Vector3.UnitY * 0.5f - camera);
        // The car has stayed at the origin, so the aim point is just the 0.5 m aim height.
        Assert.True(Vector3.Dot(aim, chase.Transform.Forward) > 0.99f);
    }

    /// <summary>
    /// Adds a solid box on the ground layer, centred on the given position.
    /// </summary>
    static void Barrier(Vector3 position, Vector3 size)
    {
        var barrier = new GameObject("Barrier") { Layer = GameLayers.Ground };
        barrier.Transform.Position = position;
        barrier.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// The last two numbers of each row are the X and Z of the expected heading: looking left faces
    /// (-1, 0) and looking back faces (0, -1).
    /// </summary>
    [Theory]
    [InlineData(0, "left", -1f, 0f)]
    [InlineData(0, "right", 1f, 0f)]
    [InlineData(0, "back", 0f, -1f)]
    [InlineData(1, "left", -1f, 0f)]
    [InlineData(1, "right", 1f, 0f)]
    [InlineData(1, "back", 0f, -1f)]
    public void Looking_left_right_and_back_works_in_the_fixed_and_cockpit_views(int view, string look, float x, float z)
    {
        // View 0 is a fixed view above the car, view 1 the cockpit: both turn with the look keys.
        var player = Player(CameraMode.Fixed, CameraMode.FirstPerson);
        var chase = Follower();
        Host.Step();
        // The index starts at -1 for the chase view, so view 0 takes one press and view 1 takes
        // two.
        for (var i = 0; i <= view; i++)
            chase.SwitchCameras();
        chase.lookLeft = look == "left";
        chase.lookRight = look == "right";
        chase.lookBack = look == "back";
        Host.RunSeconds(2f);
        var forward = chase.Transform.Forward;
        // A tolerance of 0.05 on each axis is about three degrees of heading.
        Assert.True(MathF.Abs(forward.X - x) < 0.05f && MathF.Abs(forward.Z - z) < 0.05f, $"Looking {look} faces {forward}.");

        // Releasing the keys must bring the view back to straight ahead without another press of
        // the camera button.
        chase.lookLeft = chase.lookRight = chase.lookBack = false;
        Host.RunSeconds(2f);
        Assert.True(chase.Transform.Forward.Z > 0.99f);
        // Marker heights are 1 + i, so view 0 stands 1 m above the car and view 1 stands 2 m above
        // it. The look keys must not have changed the chosen view.
        Assert.Equal(player.Transform.Position.Y + 1f + view, chase.Transform.Position.Y, 2);
    }

    [Fact]
    public void Camera_button_steps_through_the_viewpoints_and_back_to_the_chase_view()
    {
        var player = Player(CameraMode.Fixed, CameraMode.FirstPerson);
        var chase = Follower();
        Host.Step();
        Assert.Equal(2, chase.fixedCamPosition.Count);
        // An index of -1 stands for the chase view; 0 and up pick an entry of fixedCamPosition.
        Assert.Equal(-1, chase.index);

        chase.SwitchCameras();
        Host.Step();
        Assert.Equal((0, CameraMode.Fixed), (chase.index, chase.cameraMode));
        // The positions are compared exactly: a single frame after the switch the camera is on its
        // marker, with no glide towards it.
        Assert.Equal(chase.fixedCamPosition[0].Position, chase.Transform.Position);

        chase.SwitchCameras();
        Host.Step();
        Assert.Equal((1, CameraMode.FirstPerson), (chase.index, chase.cameraMode));
        Assert.Equal(chase.fixedCamPosition[1].Position, chase.Transform.Position);

        chase.SwitchCameras();
        // With two markers, the step past index 1 wraps to -1. No frame has run since the press,
        // so the call itself has changed the state.
        Assert.Equal((-1, CameraMode.Chase), (chase.index, chase.cameraMode));
        // The chase heading is set to the car's yaw at once, so the camera does not swing in from
        // an angle left over from before.
        Assert.Equal(player.Transform.EulerAngles.Y, chase.currentRotationAngle);
    }

    [Fact]
    public void Camera_button_keeps_the_chase_view_on_a_vehicle_without_viewpoints()
    {
        Player();
        var chase = Follower();
        Host.Step();
        // Without markers the first step is already past the end, so the index stays at -1.
        chase.SwitchCameras();
        Assert.Equal((-1, CameraMode.Chase), (chase.index, chase.cameraMode));
    }

    [Fact]
    public void Stepping_past_the_last_viewpoint_in_a_replay_switches_to_the_cinematic_camera()
    {
        Player(CameraMode.Fixed);
        var chase = Follower();
        var cinematicObject = new GameObject("Cinematic");
        var cinematic = cinematicObject.AddComponent<Camera>();
        var managerObject = new GameObject("CameraManager");
        // The manager is put together on an inactive object, so its cameras are already assigned
        // when it is switched on.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<CameraManager>();
        manager.playerCamera = chase.GetComponent<Camera>();
        manager.cinematicCamera = cinematic;
        managerObject.SetActive(true);
        manager.ActivatePlayerCamera();
        new GameObject("Replay").AddComponent<ReplayManager>().replayState = ReplayState.Playing;
        Host.Step();

        // With a single marker the first press moves to index 0 and the player camera keeps
        // drawing; the second press runs past the end and hands over to the cinematic camera.
        manager.SwicthBetweenReplayCameras();
        Assert.Equal(0, chase.index);
        Assert.Same(manager.playerCamera, manager.ActiveCamera);
        manager.SwicthBetweenReplayCameras();
        Assert.Same(cinematic, manager.ActiveCamera);
        // From the cinematic view the replay button goes back to the player camera.
        manager.SwicthBetweenReplayCameras();
        Assert.Same(manager.playerCamera, manager.ActiveCamera);
    }

    [Fact]
    public void Cockpit_view_turns_with_the_input_within_its_limits_and_glides_back_a_second_after_release()
    {
        Player(CameraMode.FirstPerson);
        var chase = Follower();
        Host.Step();
        chase.SwitchCameras();

        chase.orbitX = 1f;
        // The vertical input is inverted: held at -1, it drives y up to +30.
        chase.orbitY = -1f;
        Host.RunSeconds(2f);
        // 100 degrees a second, held for two: stopped at the limits.
        Assert.Equal(60f, chase.x, 3);
        Assert.Equal(30f, chase.y, 3);

        chase.orbitX = 0f;
        chase.orbitY = 0f;
        // 0.9 seconds falls just short of the one-second wait, so the view must not have moved
        // yet.
        Host.RunSeconds(0.9f);
        Assert.Equal(60f, chase.x, 3);
        Host.RunSeconds(0.3f);
        // 1.2 seconds after release the glide has had about 0.2 seconds, so x must have left 60
        // without having reached 0.
        Assert.InRange(chase.x, 1f, 59f);
        Host.RunSeconds(4f);
        // The lower bound of 0 also rules out swinging past the centre.
        Assert.InRange(chase.x, 0f, 0.1f);
        Assert.InRange(chase.y, 0f, 0.1f);
        // Straight ahead again: the view takes the marker's own rotation.
        Assert.True(Vector3.Dot(chase.fixedCamPosition[0].Forward, chase.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void Cockpit_view_stays_turned_without_the_snap_back()
    {
        Player(CameraMode.FirstPerson);
        var chase = Follower();
        chase.autoSnapRotation = false;
        Host.Step();
        chase.SwitchCameras();
        // 0.2 × 100 degrees a second for one second gives -20, short of the limit, so the result
        // shows the input and not the stop.
        chase.orbitX = -0.2f;
        Host.RunSeconds(1f);
        chase.orbitX = 0f;
        // Three seconds is well past the one-second wait after which the view would otherwise
        // glide back.
        Host.RunSeconds(3f);
        Assert.Equal(-20f, chase.x, 0);
    }

    [Fact]
    public void Camera_manager_shows_one_camera_and_carries_the_only_listener_with_it()
    {
        var stray = new GameObject("Old Listener").AddComponent<AudioListener>();
        var grid = new GameObject("Grid").AddComponent<Camera>();
        var player = new GameObject("Player").AddComponent<Camera>();
        var managerObject = new GameObject("CameraManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<CameraManager>();
        manager.startingGridCamera = grid;
        manager.playerCamera = player;
        // One camera fills two roles here, so the list checked below must hold it once: two
        // entries, not three.
        manager.cinematicCamera = player;
        managerObject.SetActive(true);
        Host.Step();

        Assert.True(stray.IsDestroyed);
        Assert.Equal([grid, player], manager.cameraList);
        manager.ActivateStartingGridCamera();
        Assert.Equal((true, false), (grid.Enabled, player.Enabled));
        // The listener is moved under whichever camera becomes active, so the sound is heard from
        // where the picture is taken.
        Assert.Same(grid.Transform, manager.audioListener!.Transform.Parent);
        manager.ActivatePlayerCamera();
        Assert.Equal((false, true), (grid.Enabled, player.Enabled));
        Assert.Same(player.Transform, manager.audioListener.Transform.Parent);
        Assert.Equal(Vector3.Zero, manager.audioListener.Transform.LocalPosition);
        // No cinematic camera of its own: asking for one changes nothing.
        manager.cinematicCamera = null;
        manager.ActivateCinematicCamera();
        Assert.True(player.Enabled);
    }

    [Fact]
    public void Cinematic_camera_watches_from_the_nearest_viewpoint_zooming_in_as_the_target_comes_near()
    {
        var player = Player();
        var points = new GameObject("Viewpoints");
        foreach (var z in new[] { 0f, 100f, 200f })
            new GameObject("Point " + z, points.Transform).Transform.Position = new Vector3(10f, 3f, z);
        var cinematic = new GameObject("Cinematic");
        var camera = cinematic.AddComponent<Camera>();
        cinematic.AddComponent<CinematicCamera>().CameraPositionsParent = points.Transform;

        player.Transform.Position = new Vector3(0f, 0f, 90f);
        // The zoom closes a sixtieth of the gap per frame at 60 frames a second.
        Host.RunSeconds(10f);
        // At z = 90 the car is 10 m along the track from the point at z = 100 and 90 m from the
        // one at z = 0.
        Assert.Equal(new Vector3(10f, 3f, 100f), cinematic.Transform.Position);
        // The car is about 14.5 m away, for which 60 - 900 / 14.5 falls below zero, so the view
        // stops at its narrowest, 30 degrees.
        Assert.Equal(30f, camera.FieldOfView, 1);
        // Unlike the chase view, this camera aims at the car's own position, with no aim height
        // added.
        var aim = Vector3.Normalize(player.Transform.Position - cinematic.Transform.Position);
        Assert.True(Vector3.Dot(aim, cinematic.Transform.Forward) > 0.999f);

        // 60 m from the nearest point: the view widens to 60 − 30 × 30 / 60.
        player.Transform.Position = new Vector3(-50f, 0f, 150f);
        Host.RunSeconds(10f);
        // Measured from wherever the camera stands, because the points at z = 100 and z = 200 are
        // equally far: √(60² + 3² + 50²) is about 78.2 m, which makes the expected view about 48.5
        // degrees.
        var distance = Vector3.Distance(player.Transform.Position, cinematic.Transform.Position);
        Assert.Equal(60f - 30f * 30f / distance, camera.FieldOfView, 1);
    }

    [Fact]
    public void Orbit_and_minimap_cameras_follow_the_player()
    {
        var player = Player();
        player.Transform.SetPositionAndRotation(new Vector3(20f, 2f, 30f), Rotations.Euler(0f, 90f, 0f));
        var orbit = new GameObject("Orbit").AddComponent<OrbitAroundCamera>();
        var mapObject = new GameObject("Minimap");
        // A pitch of 90 degrees makes the map camera look straight down.
        mapObject.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        mapObject.AddComponent<MinimapFollowTarget>();
        Host.RunSeconds(2f);

        var offset = orbit.Transform.Position - player.Transform.Position;
        Assert.Equal(1f, offset.Y, 3);
        Assert.Equal(7f, new Vector2(offset.X, offset.Z).Length(), 3);
        Assert.InRange(orbit.x, 9.5f, 10.5f);
        // X and Z follow the car, while the height is 100 and not the car's 2 plus 100.
        Assert.Equal(new Vector3(20f, 100f, 30f), mapObject.Transform.Position);
        Assert.Equal(90f, mapObject.Transform.EulerAngles.X, 1);
        // Heading-up: the top of the map (its up axis) points the way the car faces.
        Assert.True(Vector3.Dot(mapObject.Transform.Up, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void Minimap_camera_draws_only_while_the_race_runs()
    {
        var minimap = new GameObject("Minimap").AddComponent<Camera>();
        var managerObject = new GameObject("CameraManager");
        managerObject.SetActive(false);
        managerObject.AddComponent<CameraManager>().minimapCamera = minimap;
        managerObject.SetActive(true);
        // A race manager in a scene without a track: it reports that and keeps its state.
        var race = new GameObject("RaceManager").AddComponent<RaceManager>();
        Host.Step();
        Assert.False(minimap.Enabled);
        // The state is written directly to the field; the minimap camera follows it on the next
        // frame.
        race._raceState = RaceState.Racing;
        Host.Step();
        Assert.True(minimap.Enabled);
        race._raceState = RaceState.Paused;
        Host.Step();
        Assert.False(minimap.Enabled);
    }
}
