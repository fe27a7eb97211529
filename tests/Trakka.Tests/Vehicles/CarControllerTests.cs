/*
 * Spawns cars, writes their input fields directly, steps the physics and checks the torques,
 * speeds and flags that the controller sets. A few tests call the `VehicleSystems` functions on
 * plain numbers instead. Tests that use `Spawn` build the ground and set `controllable`
 * themselves. The first step after spawning runs the car's own set-up, so whatever the set-up
 * reads, such as the top speed or a race in the scene, has to be there before it.
 */
using System.Numerics;
using Trakka.Content.TestTracks;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Physics;

namespace Trakka.Tests.Vehicles;

public sealed class CarControllerTests : VehicleFixture
{
    [Fact]
    public void Braking_from_standstill_reverses_with_negative_torque_and_no_brakes_up_to_the_reverse_limit()
    {
        var car = SpawnCar();
        car.brakeInput = 1f;
        Host.Run(2);
        Assert.True(car.reversing);
        // The brake input drives the rear wheels backwards with the full engine torque, and no
        // wheel is braked meanwhile.
        Assert.Equal(-car.engineTorque, car.RR_WheelPhysics!.MotorTorque);
        Assert.Equal(-car.engineTorque, car.RL_WheelPhysics!.MotorTorque);
        Assert.All(car.wheelPhysicsList, w => Assert.Equal(0f, w.BrakeTorque));

        Host.RunSeconds(20f);
        Assert.True(car.velocityDir.Z < -1f, "the car backs up");
        // `currentSpeed` is positive in reverse too, so the direction is read from `velocityDir`.
        // The extra 1 leaves room for a small overshoot.
        Assert.InRange(car.currentSpeed, 0f, car.maxReverseSpeed + 1f);
    }

    [Fact]
    public void Brake_with_handbrake_applies_only_the_rear_handbrake()
    {
        TestGrounds.BuildFlatGround();
        // Two equal cars, 40 apart on the same ground: the second holds only the handbrake and is
        // the yardstick for the first.
        var both = Spawn("Roadster", new Vector3(-20f, 0f, 0f)).GetComponent<Car_Controller>()!;
        var handbrakeOnly = Spawn("Roadster", new Vector3(20f, 0f, 0f)).GetComponent<Car_Controller>()!;
        Host.Step();
        foreach (var car in new[] { both, handbrakeOnly })
        {
            car.controllable = true;
            car.rigid!.Velocity = new Vector3(0f, 0f, 20f);
            car.handbrakeInput = 0.5f;
        }
        Host.Run(10);
        both.brakeInput = 1f;
        // Speeds are taken just before the five frames in which only `both` also brakes, so the
        // two losses cover the same stretch of time.
        var speeds = (both.rigid!.Velocity.Z, handbrakeOnly.rigid!.Velocity.Z);
        Host.Run(5);

        Assert.False(both.reversing);
        Assert.Equal(0f, both.FL_WheelPhysics!.BrakeTorque);
        Assert.Equal(0f, both.FR_WheelPhysics!.BrakeTorque);
        // Half the handbrake input gives half the handbrake torque at the rear. The front wheels
        // stay at zero although the brake is fully pressed.
        Assert.Equal(0.5f * both.handbrakeTourque, both.RL_WheelPhysics!.BrakeTorque);
        Assert.Equal(0.5f * both.handbrakeTourque, both.RR_WheelPhysics!.BrakeTorque);
        // No braking force on top: the car slows as if only the handbrake were held (the other one coasts with 250 N of drag).
        var lostBoth = speeds.Item1 - both.rigid.Velocity.Z;
        var lostHandbrake = speeds.Item2 - handbrakeOnly.rigid.Velocity.Z;
        Assert.Equal(lostHandbrake, lostBoth, 1);
    }

    [Fact]
    public void A_150_top_speed_car_gets_its_gear_table_and_limits_then_runs_on_the_forced_values()
    {
        TestGrounds.BuildFlatGround();
        var go = Spawn("Roadster");
        var car = go.GetComponent<Car_Controller>()!;
        // Set before the first step, because the gear table and the limits are worked out from
        // these values in it.
        car.topSpeed = 150f;
        car.numberOfGears = 6;
        Host.Step();

        // Gears lie 150 / 6 = 25 apart, starting at 0, but the last entry is 210 rather than 125.
        Assert.Equal([0f, 25f, 50f, 75f, 100f, 210f], car.gearSpeeds);
        Assert.Equal(150f, car.speedLimit);
        Assert.Equal(170f, car.nitroTopSpeed);
        // Set-up replaces the top speed of 150 by 400. The limit of 150 therefore holds only at
        // first and follows the new value after the next step.
        Assert.Equal(400f, car.topSpeed);
        Assert.Equal(400f, car.topspeedCache);
        Assert.Equal(20f, car.maxSteerAngle);
        Assert.Equal(1, car.currentGear);

        car.controllable = true;
        Host.Step();
        Assert.Equal(400f, car.speedLimit);
    }

    [Fact]
    public void A_drift_race_makes_a_front_driven_car_rear_driven_once_without_steer_help_and_with_plain_side_grip()
    {
        // The race is in the scene before the car, so the car finds it during its set-up.
        new GameObject("Race").AddComponent<TestRace>().Drift = true;
        var car = SpawnCar("Hatchback");
        Host.Run(3);

        Assert.Equal(Car_Controller.Propulsion.RWD, car._propulsion);
        Assert.Equal(0f, car.steerHelper);
        Assert.Equal(0f, car.traction);
        // The message must appear exactly once although several frames have run, which shows that
        // the switch is not repeated.
        Assert.Single(Messages(LogLevel.Info), "Setting propulsion to RWD for the drift race");
        Assert.Equal(1f, car.RL_WheelPhysics!.SidewaysFriction.Stiffness);
        Assert.Equal(1f, car.RR_WheelPhysics!.SidewaysFriction.Stiffness);
    }

    [Fact]
    public void A_race_takes_control_away_until_the_start()
    {
        new GameObject("Race").AddComponent<TestRace>();
        TestGrounds.BuildFlatGround();
        var car = Spawn("Roadster").GetComponent<Car_Controller>()!;
        // Control is given before the step on purpose: the race has to take it away again.
        car.controllable = true;
        Host.Step();
        Assert.False(car.controllable);
    }

    [Fact]
    public void An_empty_tank_stops_the_burn_and_refills_only_once_nitro_is_released()
    {
        var car = SpawnCar();
        car.motorInput = 1f;
        car.usingNitro = true;
        // So little nitro is left that it runs out within the first 0.2 seconds.
        car.nitroCapacity = 0.01f;
        Host.RunSeconds(0.2f);
        Assert.Equal(0f, car.nitroCapacity);
        var flames = car.nitroGroup!.GetComponentsInChildren<Trakka.Platform.Rendering.ParticleEmitter>();
        var emitted = flames[0].EmittedCount;
        Assert.True(emitted > 0);

        Host.RunSeconds(1f);
        // The nitro input is still held, so a whole second brings no refill, no new particles and
        // no raised top speed.
        Assert.Equal(0f, car.nitroCapacity);
        Assert.Equal(emitted, flames[0].EmittedCount);
        Assert.Equal(car.topspeedCache, car.topSpeed);

        car.usingNitro = false;
        Host.RunSeconds(1f);
        // One second after the release the tank is back to about 0.1.
        Assert.Equal(0.1f, car.nitroCapacity, 2);
    }

    /// <summary>
    /// A half goes to the even neighbour: 2.5 gives 2 where rounding up would give 3, while 3.5 and
    /// 99.5 go up because 4 and 100 are even.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(99.5f, 100f)]
    public void The_displayed_speed_rounds_halves_to_even(float speed, float shown)
    {
        Assert.Equal(shown, VehicleSystems.DisplaySpeed(speed));
    }

    /// <summary>
    /// The impact limit includes 5 itself, while 4.9 is silent even at speed 100. Volume follows
    /// the car's speed and not the impact: 52.5, midway between 5 and 100, plays at half volume.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 100f, false, 0f)]
    [InlineData(5f, 100f, true, 1f)]
    [InlineData(8f, 52.5f, true, 0.5f)]
    public void Crash_sounds_need_an_impact_of_5_and_grow_with_speed(float impact, float currentSpeed, bool plays, float volume)
    {
        var sounds = new GameObject("Sounds").AddComponent<TestSounds>();
        var car = SpawnCar();
        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        car.currentSpeed = currentSpeed;
        var contacts = new[] { new ContactPoint(new Vector3(1f, 0.5f, 2f), Vector3.UnitZ, 0f), new ContactPoint(new Vector3(-1f, 0.5f, 2f), Vector3.UnitZ, 0f) };
        // Hands the collision straight to the car, so impact and contacts are exact and do not
        // depend on the physics.
        car.InvokeCollisionEnter(new Collision(wall, new Vector3(0f, 0f, impact), contacts, Vector3.Zero));

        if (!plays)
        {
            Assert.Empty(sounds.Played);
            return;
        }
        // Two contact points give two sounds, the first at the first contact's position.
        Assert.Equal(2, sounds.Played.Count);
        Assert.All(sounds.Played, p => Assert.Equal(volume, p.volume, 3));
        Assert.Equal(contacts[0].Point, sounds.Played[0].position);
        Assert.All(sounds.Played, p => Assert.Equal(1f, p.minDistance));
    }

    [Fact]
    public void Slipping_wheels_ask_their_surface_components_to_emit()
    {
        var car = SpawnCar();
        // A second on the ground lets the car settle, so that the check for no slip is made at
        // rest.
        Host.RunSeconds(1f);
        Assert.All(car.wheelsComponent, w => Assert.False(w.shouldEmit));
        // Three times as much sideways speed as forward speed makes all the wheels slip.
        car.rigid!.Velocity = new Vector3(15f, 0f, 5f);
        Host.Run(2);
        Assert.All(car.wheelsComponent, w => Assert.True(w.shouldEmit));
    }

    /// <summary>
    /// A bare sensor that only holds the flag, so its value shows what the car last told it.
    /// </summary>
    sealed class DriftScore : Component, IDriftSensor
    {
        public bool Drifting { get; set; }
    }

    [Fact]
    public void A_sliding_rear_wheel_tells_drift_scoring_the_car_drifts()
    {
        TestGrounds.BuildFlatGround();
        var go = Spawn("Roadster");
        // Added before the first step, so it is on the car when the set-up runs.
        var drift = go.AddComponent<DriftScore>();
        var car = go.GetComponent<Car_Controller>()!;
        Host.Step();
        car.controllable = true;
        Host.RunSeconds(1f);
        Assert.False(drift.Drifting);
        // Equal sideways and forward speeds make a slide at 45 degrees.
        car.rigid!.Velocity = new Vector3(12f, 0f, 12f);
        Host.Run(2);
        Assert.True(drift.Drifting);
    }

    [Fact]
    public void A_one_gear_table_keeps_the_gear_inside_it()
    {
        var gears = VehicleSystems.BuildGears(1, 150f);
        Assert.Equal([210f], gears);
        // Index 1 lies outside a table of one entry. A speed of 300 is above the 210 of that entry
        // and still must not shift up: the gear comes back to 0 and stays there at standstill.
        var gear = 1;
        VehicleSystems.ShiftGears(ref gear, gears, 300f, rollingForward: true);
        Assert.Equal(0, gear);
        VehicleSystems.ShiftGears(ref gear, gears, 0f, rollingForward: true);
        Assert.Equal(0, gear);
    }
}
