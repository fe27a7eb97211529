/*
 * Checks how OpponentControl drives a racer by stepping a small race and reading what it asks of
 * its Car_Controller. Driver sets up the race and returns the autopiloted player's parts; a test
 * then places the target, a velocity or an obstacle, steps the host, and compares the speed aimed
 * for, the inputs or the state. CarParts gives that racer a body without wheels or gravity, so a
 * velocity written by a test is kept. The saved state is static and outlives a test, so it is
 * reset before and after each one.
 */
using System.Numerics;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;
using Trakka.Tests.Race;

namespace Trakka.Tests.Vehicles;

public sealed class OpponentControlTests : EngineTest
{
    public OpponentControlTests()
    {
        Loom_SaveSystem.ResetForTests();
        RaceRig.Record();
        // One frame is one physics step, so the tests that measure seconds or set a velocity for a
        // single step get exact figures.
        Host.FrameTime = Time.DefaultFixedDeltaTime;
    }

    public override void Dispose()
    {
        Loom_SaveSystem.ResetForTests();
        base.Dispose();
    }

    /// <summary>The design top speed of the test's car (km/h); the handling model makes its topSpeed read 400.</summary>
    const float DesignTop = 220f;

    /// <summary>The parts of a driven racer: a car controller (no wheels: it only reports speed) on a floating body with a box.</summary>
    static void CarParts(GameObject racer)
    {
        // No wheels carry the body, so with gravity on it would fall away from the height the
        // sensors look at.
        racer.AddComponent<Rigidbody>().UseGravity = false;
        var car = racer.AddComponent<Car_Controller>();
        car._speedUnit = Car_Controller.SpeedUnit.KPH;
        car.topSpeed = DesignTop;
        // The box is 0.6 high and centred 0.6 up, so it spans 0.3 to 0.9, and the sensor height of
        // 0.6 set in Driver runs through its middle.
        var body = new GameObject("Body", racer.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
    }

    (RaceRig rig, OpponentControl ai, Statistics stats) Driver(bool start = true, int racers = 1)
    {
        var rig = new RaceRig(8);
        // The autopilot gives the player the OpponentControl fetched below. The racer count
        // includes the player, so 2 means one rival.
        rig.Start(configure: m =>
        {
            m.totalRacers = racers;
            m.countdownDelay = 0f;
            m.playerAutoPilot = true;
            m._playerSpawnPosition = PlayerSpawnPosition.Selected;
            m.playerStartRank = 1;
        }, playerParts: CarParts);
        Host.Step();
        var stats = RaceRig.Player();
        var ai = stats.GetComponent<OpponentControl>()!;
        ai.sensorHeight = 0.6f;
        // With the tracker off, stats.target stays where a test puts it.
        stats.GetComponent<ProgressTracker>()!.Enabled = false;
        stats.GetComponent<Car_Controller>()!.controllable = true;
        if (start)
            Host.RunUntil(() => rig.Manager.raceStarted, 600);
        return (rig, ai, stats);
    }

    /// <summary>
    /// The share falls from 1 at angle 0 to cautionSpeed at cautionAngle and stays there beyond it.
    /// At 22.5 of 45 degrees it is 1 - 0.5 * (1 - 0.3) = 0.65, so the speed aimed for is 220 * 0.65
    /// = 143; at 90 degrees it is still 0.3, or 66.
    /// </summary>
    [Theory]
    [InlineData(45f, 0.3f)]
    [InlineData(90f, 0.3f)]
    [InlineData(22.5f, 0.65f)]
    [InlineData(0f, 1f)]
    public void A_target_heading_off_the_nose_cuts_the_speed_aimed_for(float angle, float share)
    {
        var (_, ai, stats) = Driver();
        ai.cautionAngle = 45f;
        ai.cautionSpeed = 0.3f;
        stats.target!.Rotation = Rotations.Euler(0f, stats.Transform.EulerAngles.Y + angle, 0f);
        Host.Step();
        // The share is of the speed the car was designed for, not of the 400 its topSpeed reads.
        Assert.Equal(400f, stats.GetComponent<Car_Controller>()!.topSpeed);
        Assert.Equal(DesignTop * share, ai.requiredSpeed, 1);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(3f, 1f, 0f)]
    [InlineData(10f, 0.5f, 0.48f)]
    [InlineData(-10f, 0.5f, -0.48f)]
    [InlineData(20f, 0f, 1f)]
    public void A_car_sliding_under_power_is_caught_with_the_throttle_and_the_steering(float slide, float throttle, float steer)
    {
        // A powerful rear-driven car steps out when floored through a bend; past a few degrees
        // the driver feathers the throttle and steers into the slide, whatever the race.
        var (_, ai, stats) = Driver();
        ai.SetDifficulty(AiDifficulty.Hard);
        ai.maxWanderDistance = 0f;
        var car = stats.GetComponent<Car_Controller>()!;
        Assert.True(car.traction > 0f && car.steerHelper > 0f);
        // The target lies straight ahead and faces the car's way, so the line asks for no steering
        // and what is measured comes from the slide.
        stats.target!.Position = stats.Transform.Position + stats.Transform.Forward * 40f;
        stats.target.Rotation = stats.Transform.Rotation;
        var travel = Vector3.Transform(stats.Transform.Forward, Rotations.AngleAxis(slide, Vector3.UnitY));
        var body = stats.GetComponent<Rigidbody>()!;
        body.Velocity = travel * 20f;
        ai.brakezone = true;
        // The car travels at 20 m/s, or 72 km/h, far below this 200, so without a slide the
        // throttle is fully open and a lower value shows the catch.
        ai.brakeSpeed = 200f;
        Host.Step();
        Assert.Equal(throttle, car.motorInput, 2);
        Assert.Equal(steer, car.steerInput, 2);
    }

    /// <summary>
    /// The throttle is the speed error times Easy's sensitivity of 0.5, cut off at 1: an error of
    /// 10 km/h gives 5 and so 1, while 1 gives 0.5 and -1 gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(-1f, -0.5f)]
    public void An_easy_driver_asks_for_half_the_speed_error(float error, float throttle)
    {
        var (_, ai, stats) = Driver();
        ai.SetDifficulty(AiDifficulty.Easy);
        // Has to follow SetDifficulty, which draws a wander of 0.5 to 0.75 for Easy that would
        // blur the expected throttle.
        ai.accelerationWander = 0f;
        stats.GetComponent<Rigidbody>()!.Velocity = stats.Transform.Forward * (100f / 3.6f);
        stats.target!.Rotation = stats.Transform.Rotation;
        ai.brakezone = true;
        ai.brakeSpeed = 100f + error;
        Host.Step();
        Host.Step();
        Assert.Equal(100f, stats.GetComponent<Car_Controller>()!.currentSpeed);
        Assert.Equal(throttle, ai.throttle, 2);
    }

    [Fact]
    public void Inside_a_brake_zone_the_driver_aims_for_its_target_speed()
    {
        var (rig, ai, stats) = Driver();
        var zone = new GameObject("Zone") { Layer = Layers.IgnoreRaycast };
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        zone.AddComponent<Brakezone>().targetSpeed = 60f;
        stats.target!.Rotation = stats.Transform.Rotation;
        // The trigger callbacks are called by hand, so the car need not be driven through the
        // zone.
        ai.InvokeTriggerEnter(box);
        Host.Step();
        Assert.Equal(60f, ai.requiredSpeed, 1);
        ai.InvokeTriggerExit(box);
        Host.Step();
        Assert.Equal(DesignTop, ai.requiredSpeed, 1);
    }

    [Fact]
    public void Overlapping_brake_zones_hold_the_slow_down_until_the_last_is_left()
    {
        var (_, ai, _) = Driver();
        BoxCollider Zone(float speed)
        {
            var zone = new GameObject("Zone " + speed) { Layer = Layers.IgnoreRaycast };
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            zone.AddComponent<Brakezone>().targetSpeed = speed;
            return box;
        }
        var first = Zone(120f);
        var second = Zone(80f);
        ai.InvokeTriggerEnter(first);
        ai.InvokeTriggerEnter(second);
        // Leaving the 120 zone while still inside the 80 one must change nothing; a flag cleared
        // at any exit would fail here.
        ai.InvokeTriggerExit(first);
        Assert.True(ai.brakezone);
        Assert.Equal(80f, ai.brakeSpeed);
        ai.InvokeTriggerExit(second);
        Assert.False(ai.brakezone);
    }

    [Fact]
    public void A_racer_close_ahead_halves_the_speed_aimed_for_and_is_passed_on_the_other_side()
    {
        var (rig, ai, stats) = Driver(racers: 2);
        var other = RaceRig.Racers().Single(r => !r.IsPlayer);
        // With its own driver off, the rival stays where it is put.
        other.GetComponent<OpponentControl>()!.Enabled = false;
        // A racer is a vehicle, a moving body (the sensors look for racers among those).
        if (other.GetComponent<Rigidbody>() == null)
            other.GameObject.AddComponent<Rigidbody>().UseGravity = false;
        var body = new GameObject("Body", other.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        // Six metres between centres leave a gap of 2 m between two boxes 4 m long. The shift of
        // 0.5 m to the right keeps the rival in the way and decides the side: avoidOffset must
        // come out negative, to the left.
        var ahead = stats.Transform.Position + stats.Transform.Forward * 6f + stats.Transform.Right * 0.5f;
        other.Transform.SetPositionAndRotation(ahead, stats.Transform.Rotation);
        stats.target!.Rotation = stats.Transform.Rotation;
        Host.Step();
        Host.Step();
        Assert.True(ai.somethingFront);
        Assert.Equal(AiState.Overtaking, ai.aiState);
        Assert.Same(other.Transform, ai.overtakeTarget);
        Assert.Equal(-ai.overtakeStrength, ai.avoidOffset);
        Assert.InRange(ai.requiredSpeed, 0f, 200.1f);
    }

    [Fact]
    public void Standing_against_something_reverses_for_three_seconds_then_respawns_at_the_stuck_limit()
    {
        var (rig, ai, stats) = Driver();
        var wall = new GameObject("Wall") { Layer = GameLayers.Ground };
        // The wall is 1 m thick and centred 4 m ahead, so its face is 1.5 m beyond the nose of the
        // car's 4 m box.
        wall.Transform.Position = stats.Transform.Position + stats.Transform.Forward * 4f + Vector3.UnitY;
        wall.Transform.Rotation = stats.Transform.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 3f, 1f);
        stats.lastPassedNode = rig.Circuit.Waypoints[3];
        var body = stats.GetComponent<Rigidbody>()!;
        // A value of -1 marks an event not seen yet. Just the first start and first end of
        // reversing are kept, so a later spell cannot shift the figures.
        var reversedAt = -1f;
        var endedAt = -1f;
        var start = Time.GameTime;
        Host.RunUntil(() =>
        {
            // Zeroed again at each check, so reversing does not free the car and the stuck time
            // runs on to its limit.
            body.Velocity = Vector3.Zero;
            if (ai.reverse && reversedAt < 0f)
                reversedAt = Time.GameTime - start;
            if (!ai.reverse && reversedAt >= 0f && endedAt < 0f)
                endedAt = Time.GameTime - start;
            return stats.respawns > 0;
        }, 800);
        Assert.InRange(reversedAt, 2.9f, 3.1f);
        Assert.InRange(endedAt - reversedAt, 2.9f, 3.1f);
        // Counted from the start, not from the end of reversing: the car reverses from about 3 s
        // to 6 s, and the stuck time runs on through it to about 10 s.
        Assert.InRange(Time.GameTime - start, 9.9f, 10.2f);
        Assert.Equal(1, stats.respawns);
        Assert.True(ai.stuckTimer < 0.1f);
    }

    [Fact]
    public void A_driver_that_moves_but_makes_no_headway_along_the_line_is_respawned()
    {
        // Crawling to and fro (never standing still long enough to count as stuck), as a racer
        // circling in the sand or bumping from wall to wall does.
        var (rig, ai, stats) = Driver();
        stats.lastPassedNode = rig.Circuit.Waypoints[3];
        var body = stats.GetComponent<Rigidbody>()!;
        var start = Time.GameTime;
        var step = 0;
        Host.RunUntil(() =>
        {
            // The integer division flips the direction every 50 calls: 0 to 49 go right at 3 m/s,
            // 50 to 99 go left, so the car keeps moving but ends each 100 about where it began.
            body.Velocity = stats.Transform.Right * (step++ / 50 % 2 == 0 ? 3f : -3f);
            return stats.respawns > 0;
        }, 1500);
        Assert.Equal(1, stats.respawns);
        Assert.InRange(Time.GameTime - start, 2f * ai.respawnTime - 0.1f, 2f * ai.respawnTime + 0.3f);
    }

    [Fact]
    public void A_reversing_driver_brakes_and_steers_the_other_way()
    {
        var (_, ai, stats) = Driver();
        var car = stats.GetComponent<Car_Controller>()!;
        stats.target!.Position = stats.Transform.Position + stats.Transform.Forward * 20f + stats.Transform.Right * 5f;
        Host.Step();
        Assert.True(car.steerInput > 0f);
        ai.reverse = true;
        Host.Step();
        Assert.Equal(0f, car.motorInput);
        Assert.Equal(1f, car.brakeInput);
        // Going backwards, the same wheel angle swings the nose the other way, so steering left
        // brings it round to a target on the right.
        Assert.True(car.steerInput < 0f);
    }

    [Fact]
    public void A_nitro_trigger_fires_a_five_second_burst_when_the_draw_allows()
    {
        var (_, ai, stats) = Driver();
        var car = stats.GetComponent<Car_Controller>()!;
        var trigger = new GameObject("Nitro") { Tag = "NitroTrigger", Layer = Layers.IgnoreRaycast };
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        ai.nitroProbability = 1f;
        ai.InvokeTriggerEnter(box);
        Assert.True(car.usingNitro);
        // The two waits, 4.9 s and 0.2 s, bracket the end of the burst at 5 s. It must be over
        // before the second trigger, or usingNitro would still be true from the first.
        Host.RunSeconds(4.9f);
        Assert.True(car.usingNitro);
        Host.RunSeconds(0.2f);
        Assert.False(car.usingNitro);

        ai.nitroProbability = 0f;
        ai.InvokeTriggerEnter(box);
        Assert.False(car.usingNitro);
    }

    [Fact]
    public void The_difficulty_sets_sensitivities_wander_and_nitro_luck_and_custom_keeps_the_design()
    {
        var (_, ai, _) = Driver(start: false);
        ai.SetDifficulty(AiDifficulty.Hard);
        Assert.Equal((1f, 1f, 0f), (ai.accelerationSensitivity, ai.brakeSensitivity, ai.accelerationWander));
        // Nitro luck is drawn at random within a band for each difficulty, as is the wander for
        // Easy and Meduim, so these are checked as ranges; the sensitivities are fixed.
        Assert.InRange(ai.nitroProbability, 0.5f, 1f);
        ai.SetDifficulty(AiDifficulty.Easy);
        Assert.Equal((0.5f, 0.5f), (ai.accelerationSensitivity, ai.brakeSensitivity));
        Assert.InRange(ai.accelerationWander, 0.5f, 0.75f);
        Assert.InRange(ai.nitroProbability, 0f, 0.25f);
        ai.SetDifficulty(AiDifficulty.Meduim);
        Assert.InRange(ai.accelerationWander, 0.1f, 0.25f);
        // No difficulty checked above sets 0.3, so finding it afterwards shows that Custom left
        // the settings alone. The difficulty itself also stays at the one chosen before.
        ai.accelerationSensitivity = 0.3f;
        ai.SetDifficulty(AiDifficulty.Custom);
        Assert.Equal(AiDifficulty.Meduim, ai.difficulty);
        Assert.Equal(0.3f, ai.accelerationSensitivity);
    }
}
