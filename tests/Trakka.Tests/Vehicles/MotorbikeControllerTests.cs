/*
 * Spawns motorbikes, sets their inputs or pose, steps the physics and checks steering, drive,
 * reverse speed and lean. The lean belongs to the chassis, a child that rolls while the bike's own
 * transform stays upright, so the tests look at the two separately. A small playback component
 * stands in for a replay, during which the controller leaves the chassis alone.
 */
using System.Numerics;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;

namespace Trakka.Tests.Vehicles;

public sealed class MotorbikeControllerTests : VehicleFixture
{
    /// <summary>
    /// Gives the same answer for whichever vehicle is asked about, and starts out as playing.
    /// </summary>
    sealed class Playback : Component, IVehiclePlayback
    {
        public bool Playing = true;

        public bool IsPlayingBack(GameObject vehicle) => Playing;
    }

    [Fact]
    public void The_steering_lock_narrows_with_speed()
    {
        var bike = SpawnBike();
        bike.maxSteerAngle = 30f;
        bike.steerInput = 1f;
        Host.Step();
        Assert.Equal(30f, bike.frontWheelPhysics!.SteerAngle, 1);

        // At the top speed the lock is 5/6 of the full lock.
        for (var i = 0; i < 3; i++)
        {
            // Dividing by `SpeedFactor` turns the displayed speed into the body's velocity. It is
            // set again before every step so that losses in one frame do not add up.
            bike.rigid!.Velocity = new Vector3(0f, 0f, bike.topSpeed / bike.SpeedFactor);
            Host.Step();
        }
        Assert.InRange(bike.currentSpeed, bike.topSpeed - 3f, bike.topSpeed);
        // 30 × 5/6 = 25 degrees, with a little room because the speed is slightly under the top.
        Assert.InRange(bike.frontWheelPhysics.SteerAngle, 24.9f, 25.2f);
    }

    /// <summary>
    /// A slope of 20 degrees keeps its drive, while 60 degrees cuts it with the front up or down.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-20f, true)]
    [InlineData(-60f, false)]
    [InlineData(60f, false)]
    public void A_bike_standing_on_end_gets_no_drive(float pitch, bool driven)
    {
        // Ridden into a wall, a bike's front climbs it while the rear wheel drives on: on end,
        // the drive cuts out and it drops back onto its wheels. Steep roads keep their drive.
        var bike = SpawnBike();
        bike.motorInput = 1f;
        bike.Transform.Rotation = Trakka.Platform.Mathematics.Rotations.Euler(pitch, 0f, 0f);
        Host.Step();
        Assert.Equal(driven, bike.rearWheelPhysics!.MotorTorque > 0f);
    }

    [Fact]
    public void A_bike_left_standing_on_end_drops_back_onto_its_wheels_after_a_second()
    {
        // Weightless and clear of the ground, as if propped against a wall: it would not fall by itself.
        var bike = SpawnBike();
        var body = bike.rigid!;
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        bike.Transform.SetPositionAndRotation(bike.Transform.Position + Vector3.UnitY * 5f, Trakka.Platform.Mathematics.Rotations.Euler(-65f, 30f, 0f));
        Host.RunSeconds(0.5f);
        // At a pitch of 65 degrees the forward vector's Y is about 0.91. Above 0.64, roughly 40
        // degrees, the bike still stands on end after half a second.
        Assert.True(MathF.Abs(bike.Transform.Forward.Y) > 0.64f, $"dropped back at once: {bike.Transform.EulerAngles} {body.Velocity} {body.AngularVelocity}");
        Host.RunSeconds(2f);
        // By now 2.5 seconds have passed, and 0.2 allows a pitch of about 11 degrees.
        Assert.True(MathF.Abs(bike.Transform.Forward.Y) < 0.2f, $"still on end: {bike.Transform.EulerAngles}");
        // Its heading kept.
        Assert.InRange(bike.Transform.EulerAngles.Y, 25f, 35f);
    }

    [Fact]
    public void Reversing_is_limited_to_10_whatever_the_bike()
    {
        var bike = SpawnBike("Dirtbike");
        bike.brakeInput = 1f;
        Host.RunSeconds(10f);
        Assert.True(bike.reversing);
        Assert.True(bike.velocityDir.Z < -1f);
        // The reverse limit is 10; the upper bound leaves 1 for overshoot, the lower one makes
        // sure that the bike moves at all.
        Assert.InRange(bike.currentSpeed, 1f, 11f);
        Assert.Equal(10f, bike.speedLimit);
    }

    [Fact]
    public void A_yaw_rate_asks_for_a_lean_into_the_turn_reached_gradually_and_clamped()
    {
        var bike = SpawnBike();
        // The lean has the opposite sign to the product of the two arguments: negating the first
        // flips it, and doubling the yaw rate from 0.5 to 1 takes it from -30 to -60.
        Assert.Equal(-30f, bike.LeanTarget(10f, 0.5f), 3);
        Assert.Equal(30f, bike.LeanTarget(-10f, 0.5f), 3);
        Assert.Equal(-60f, bike.LeanTarget(10f, 1f), 3);

        // Held in a turn, the chassis leans right (negative roll) and never past the limit.
        bike.motorInput = 0.6f;
        bike.steerInput = 0.6f;
        // Filled in the loop at index 60, so it holds the lean after 61 steps. If it were never
        // filled, NaN would fail the comparison with zero below.
        var leanAfterOneStep = float.NaN;
        for (var i = 0; i < 300; i++)
        {
            Host.Step();
            if (i == 60)
                leanAfterOneStep = bike.lean;
            Assert.InRange(bike.lean, -bike.maxLeanAngle, bike.maxLeanAngle);
            // Only the chassis leans; the bike's own up vector must stay close to vertical.
            Assert.True(Vector3.Dot(bike.Transform.Up, Vector3.UnitY) > 0.95f, "the bike stays upright");
        }
        Assert.True(bike.lean < -5f, $"lean {bike.lean}");
        Assert.True(leanAfterOneStep < 0f);
        var chassisRoll = bike.chassis!.LocalEulerAngles.Z;
        // Euler angles read back from 0 to 360, so a lean of -20 shows as 340.
        Assert.Equal(360f + bike.lean, chassisRoll, 1);
    }

    [Fact]
    public void During_playback_the_chassis_keeps_the_lean_it_is_given()
    {
        var playback = new GameObject("Replay").AddComponent<Playback>();
        var bike = SpawnBike();
        var given = Trakka.Platform.Mathematics.Rotations.Euler(0f, 0f, 17f);
        // A roll set by hand, as a replay would set it. Full throttle and steering for two seconds
        // must neither change it nor raise `lean` from zero.
        bike.chassis!.LocalRotation = given;
        bike.motorInput = 1f;
        bike.steerInput = 1f;
        Host.RunSeconds(2f);
        Assert.Equal(0f, bike.lean);
        Assert.Equal(17f, bike.chassis.LocalEulerAngles.Z, 2);

        // The inputs are still held, so the lean builds up again once playback ends.
        playback.Playing = false;
        Host.RunSeconds(1f);
        Assert.NotEqual(0f, bike.lean);
    }
}
