/*
 * Runs a four-wheeled cart through simulated time and compares what its wheels report with
 * hand-worked physics. The tests that need contact lay the ground first, build the cart slightly
 * above it and let the host run, so the springs have time to settle before anything is read. They
 * then set torque, brakes or body velocity directly and read slip and force from the ground hit.
 * The last test lays no ground, so its wheels hang free.
 */
using System.Numerics;

namespace Trakka.Tests.Physics;

public sealed class WheelColliderTests : EngineTest
{
    [Theory]
    [InlineData(1000f, 30000f)]
    [InlineData(1400f, 25000f)]
    [InlineData(250f, 60000f)]
    public void Static_compression_under_load_is_weight_over_spring_rate(float mass, float spring)
    {
        PhysicsRig.Ground();
        // The damper is critical damping for one wheel's quarter of the mass, 2 * sqrt(k * m / 4),
        // so the cart settles without bouncing. For 1000 and 30000 that is about 5477.
        var cart = PhysicsRig.FourWheeler(new Vector3(0f, 0.1f, 0f), mass, spring, damper: 2f * MathF.Sqrt(spring * mass / 4f));
        Host.RunSeconds(6f);

        // Each spring carries a quarter of the weight: 1000 * 9.81 / 4 / 30000 is about 0.082 of
        // travel.
        var expected = mass * 9.81f / 4f / spring;
        foreach (var wheel in cart.Wheels)
        {
            Assert.True(wheel.IsGrounded);
            // The spring's target position already accounts for part of the compression, so it is
            // taken off to leave the sag that the load causes.
            var sag = wheel.Compression - wheel.SuspensionSpring.TargetPosition * wheel.SuspensionDistance;
            Assert.InRange(sag, expected * 0.93f, expected * 1.07f);
            wheel.GetGroundHit(out var hit);
            Assert.InRange(hit.Force, mass * 9.81f / 4f * 0.95f, mass * 9.81f / 4f * 1.05f);
        }
    }

    [Fact]
    public void A_parked_box_on_wheels_does_not_creep()
    {
        PhysicsRig.Ground();
        var cart = PhysicsRig.FourWheeler(new Vector3(0f, 0.05f, 0f));
        Host.RunSeconds(3f);
        var start = cart.Root.Transform.Position;
        Host.RunSeconds(60f);
        var moved = cart.Root.Transform.Position - start;
        // Height is left out, because the suspension may still move a little vertically; drift
        // along the ground is what counts.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.01f, $"moved {moved}");
    }

    [Fact]
    public void A_spinning_wheel_reports_forward_slip_and_a_gripping_one_does_not()
    {
        PhysicsRig.Ground();
        var cart = PhysicsRig.FourWheeler(new Vector3(0f, 0.05f, 0f));
        Host.RunSeconds(1f);
        // Wheels 2 and 3 are driven while the others roll. At 300 the tyres still grip, so slip
        // stays small and the cart gains speed.
        cart.Wheels[2].MotorTorque = 300f;
        cart.Wheels[3].MotorTorque = 300f;
        Host.RunSeconds(0.5f);
        cart.Wheels[2].GetGroundHit(out var gentle);
        Assert.InRange(MathF.Abs(gentle.ForwardSlip), 0f, 0.4f);
        Assert.True(cart.Body.Velocity.Z > 0.5f);

        cart.Wheels[2].MotorTorque = 5000f;
        cart.Wheels[3].MotorTorque = 5000f;
        Host.RunSeconds(0.3f);
        cart.Wheels[2].GetGroundHit(out var spinning);
        Assert.True(spinning.ForwardSlip > 0.4f, $"slip {spinning.ForwardSlip}");
        Assert.True(cart.Wheels[2].Rpm > 0f);
    }

    [Fact]
    public void A_locked_wheel_and_a_sideways_slide_report_skidding_slip()
    {
        PhysicsRig.Ground();
        var cart = PhysicsRig.FourWheeler(new Vector3(0f, 0.05f, 0f));
        Host.RunSeconds(1f);
        cart.Body.Velocity = new Vector3(0f, 0f, 20f);
        foreach (var wheel in cart.Wheels)
            wheel.BrakeTorque = 8000f;
        Host.RunSeconds(0.3f);
        cart.Wheels[0].GetGroundHit(out var locked);
        // Slip is signed: a wheel turning slower than the ground passes reads negative, and the
        // overdriven wheel in the test above reads positive.
        Assert.True(locked.ForwardSlip < -0.4f, $"slip {locked.ForwardSlip}");

        foreach (var wheel in cart.Wheels)
            wheel.BrakeTorque = 0f;
        cart.Body.Velocity = new Vector3(12f, 0f, 4f);
        // Two frames are enough to refresh the hit while most of the sideways speed is still
        // there.
        Host.Run(2);
        cart.Wheels[0].GetGroundHit(out var sliding);
        Assert.True(MathF.Abs(sliding.SidewaysSlip) > 0.35f, $"slip {sliding.SidewaysSlip}");
    }

    [Fact]
    public void World_pose_follows_the_suspension_and_the_wheel_is_free_in_the_air()
    {
        var cart = PhysicsRig.FourWheeler(new Vector3(0f, 5f, 0f));
        Host.Run(3);
        var wheel = cart.Wheels[0];
        Assert.False(wheel.IsGrounded);
        Assert.False(wheel.GetGroundHit(out var hit));
        Assert.Null(hit.Collider);
        wheel.GetWorldPose(out var position, out _);
        var mount = wheel.Transform.Position;
        // With no load the suspension hangs at full length, so the wheel centre sits a whole
        // SuspensionDistance from its mount.
        Assert.Equal(wheel.SuspensionDistance, Vector3.Distance(mount, position), 3);
    }
}
