using System.Numerics;
using Trakka.Content.Vehicles;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;
using Trakka.Platform.Services;

namespace Trakka.Content.TestTracks;

/// <summary>The driving figures of one vehicle (speeds in km/h, times in seconds of game time).</summary>
public sealed record TrialResult(
    string Vehicle,
    float DesignTopSpeed,
    float ZeroToHundred,
    float TopSpeedReached,
    float BrakeStartSpeed,
    float BrakeTime,
    float BrakeDistance,
    float BrakeYawChange,
    float CorneringSpeed,
    float DriftSlip,
    float ParkedCreep,
    bool BarrierHeld,
    float MaxLean,
    float MaxBodyRoll);

/// <summary>
/// Drives a vehicle template through the tuning trials, each on its own headless host: launch to
/// 100 km/h and on to top speed on a long straight, a full stop from 150 km/h, the fastest speed
/// held on a 60 m radius, a handbrake turn, a parked minute and a run into a barrier at top speed;
/// apart from those, the speed reached from rest over the test surface's road, grass and sand
/// strips (<see cref="SurfaceRun"/>), and a run with one side's wheels on the grass (<see cref="EdgeRun"/>).
/// The trial driver steers and meters the throttle like a player would; the vehicle's controller
/// does the rest.
/// </summary>
public static class DrivingTrials
{
    const float Step = 0.02f;
    const float CornerRadius = 60f;

    /// <summary>Runs every trial for the named vehicle (registers the vehicles on first use).</summary>
    public static TrialResult Run(string vehicle)
    {
        if (!Resources.Exists(VehicleCatalog.PathOf(vehicle)))
            VehicleCatalog.Register();
        var design = DesignTopSpeed(vehicle);
        var (zeroToHundred, top) = Straight(vehicle, design);
        var brakeFrom = MathF.Min(150f, top - 1f);
        var (brakeTime, brakeDistance, brakeYaw) = Braking(vehicle, brakeFrom);
        var (corner, lean, roll) = Cornering(vehicle);
        return new TrialResult(vehicle, design, zeroToHundred, top, brakeFrom, brakeTime, brakeDistance, brakeYaw, corner,
            HandbrakeTurn(vehicle), Parked(vehicle), Barrier(vehicle, design), lean, roll);
    }

    static float DesignTopSpeed(string vehicle)
    {
        foreach (var car in VehicleDesigns.Cars)
        {
            if (car.Name == vehicle)
                return car.TopSpeed;
        }
        foreach (var bike in VehicleDesigns.Bikes)
        {
            if (bike.Name == vehicle)
                return bike.TopSpeed;
        }
        throw new ArgumentException($"There is no vehicle named '{vehicle}'.", nameof(vehicle));
    }

    /// <summary>A vehicle on its own host, with a trial driver's hands on its inputs.</summary>
    public sealed class Rig : IDisposable
    {
        readonly HeadlessHost host;

        public Rig(string vehicle, bool testSurface, Vector3 position)
        {
            host = new HeadlessHost(Step);
            if (!Resources.Exists(VehicleCatalog.PathOf(vehicle)))
                VehicleCatalog.Register();
            if (testSurface)
                TestGrounds.BuildTestSurface();
            else
                TestGrounds.BuildFlatGround();
            var template = Resources.Load<GameObject>(VehicleCatalog.PathOf(vehicle))
                ?? throw new ArgumentException($"There is no vehicle named '{vehicle}'.", nameof(vehicle));
            Root = Objects.Instantiate(template, position, Quaternion.Identity);
            Car = Root.GetComponent<Car_Controller>();
            Bike = Root.GetComponent<Motorbike_Controller>();
            Body = Root.GetComponent<Rigidbody>()!;
            host.Step();
            if (Car != null)
                Car.controllable = true;
            if (Bike != null)
                Bike.controllable = true;
        }

        public GameObject Root { get; }

        public Car_Controller? Car { get; }

        public Motorbike_Controller? Bike { get; }

        public Rigidbody Body { get; }

        public Transform Transform => Root.Transform;

        public float Time { get; private set; }

        public float Kph => Body.Velocity.Length() * SpeedUnits.MetresPerSecondToKph;

        public float ForwardSpeed => Vector3.Dot(Body.Velocity, Transform.Forward);

        public float Yaw => Transform.EulerAngles.Y;

        public float SteerLock => Car?.maxSteerAngle ?? Bike!.currentSteerAngle;

        public void Inputs(float motor, float brake, float steer, float handbrake = 0f)
        {
            if (Car != null)
            {
                Car.motorInput = motor;
                Car.brakeInput = brake;
                Car.steerInput = steer;
                Car.handbrakeInput = handbrake;
            }
            if (Bike != null)
            {
                Bike.motorInput = motor;
                Bike.brakeInput = brake;
                Bike.steerInput = steer;
            }
        }

        /// <summary>Steering that holds the +Z heading along x = <paramref name="lane"/>.</summary>
        public float HoldStraight(float lane = 0f)
        {
            var headingError = GameMath.DeltaAngle(0f, Yaw);
            return Math.Clamp(-headingError * 0.08f - (Transform.Position.X - lane) * 0.03f, -1f, 1f);
        }

        /// <summary>Throttle and brake that hold a speed in km/h.</summary>
        public (float motor, float brake) HoldSpeed(float kph)
        {
            var error = kph - Kph;
            return error >= 0f ? (Math.Clamp(error * 0.15f, 0f, 1f), 0f) : (0f, Math.Clamp(-error * 0.04f, 0f, 1f));
        }

        public void Drive(float seconds, Func<bool>? until = null)
        {
            var steps = (int)MathF.Round(seconds / Step);
            for (var i = 0; i < steps; i++)
            {
                if (until != null && until())
                    return;
                host.Step();
                Time += Step;
            }
        }

        public void StepOnce()
        {
            host.Step();
            Time += Step;
        }

        public void Dispose() => host.Dispose();
    }

    static (float zeroToHundred, float top) Straight(string vehicle, float design)
    {
        using var rig = new Rig(vehicle, testSurface: false, new Vector3(0f, 0f, -5800f));
        var zeroToHundred = float.NaN;
        var top = 0f;
        var lastGain = 0f;
        while (rig.Time < 120f && rig.Transform.Position.Z < 5900f)
        {
            rig.Inputs(1f, 0f, rig.HoldStraight());
            rig.StepOnce();
            var kph = rig.Kph;
            if (float.IsNaN(zeroToHundred) && kph >= 100f)
                zeroToHundred = rig.Time;
            if (kph > top + 0.05f)
            {
                top = kph;
                lastGain = rig.Time;
            }
            if (rig.Time - lastGain > 3f)
                break;
        }
        return (zeroToHundred, top);
    }

    static (float time, float distance, float yawChange) Braking(string vehicle, float from)
    {
        using var rig = new Rig(vehicle, testSurface: false, new Vector3(0f, 0f, -5800f));
        rig.Drive(120f, () =>
        {
            rig.Inputs(1f, 0f, rig.HoldStraight());
            return rig.Kph >= from;
        });
        var start = rig.Transform.Position;
        var startTime = rig.Time;
        var yaw = rig.Yaw;
        var maxYaw = 0f;
        rig.Drive(20f, () =>
        {
            rig.Inputs(0f, 1f, 0f);
            maxYaw = MathF.Max(maxYaw, MathF.Abs(GameMath.DeltaAngle(yaw, rig.Yaw)));
            return rig.ForwardSpeed <= 0.1f;
        });
        return (rig.Time - startTime, Vector3.Distance(start, rig.Transform.Position), maxYaw);
    }

    /// <summary>The highest speed (km/h, in steps of 5) held for a lap on a 60 m radius; with the largest chassis lean and body roll seen.</summary>
    static (float speed, float lean, float roll) Cornering(string vehicle)
    {
        var held = 0f;
        var maxLean = 0f;
        var maxRoll = 0f;
        for (var target = 60f; target <= 160f; target += 5f)
        {
            var (ok, lean, roll) = HoldCircle(vehicle, target);
            maxLean = MathF.Max(maxLean, lean);
            maxRoll = MathF.Max(maxRoll, roll);
            if (!ok)
                break;
            held = target;
        }
        return (held, maxLean, maxRoll);
    }

    /// <summary>Drives one and a half laps of a 60 m circle at <paramref name="kph"/>; held when the second lap stays within 3 m of the line at speed, without a spin.</summary>
    public static (bool held, float lean, float roll) HoldCircle(string vehicle, float kph)
    {
        using var rig = new Rig(vehicle, testSurface: false, Vector3.Zero);
        var center = new Vector3(CornerRadius, 0f, 0f);
        rig.Body.Velocity = Vector3.UnitZ * (kph / SpeedUnits.MetresPerSecondToKph);
        var lap = 2f * MathF.PI * CornerRadius / (kph / SpeedUnits.MetresPerSecondToKph);
        var worst = 0f;
        var slowest = float.MaxValue;
        var maxLean = 0f;
        var maxRoll = 0f;
        var spun = false;
        rig.Drive(lap * 1.5f, () =>
        {
            var position = rig.Transform.Position;
            var toCar = new Vector3(position.X - center.X, 0f, position.Z - center.Z);
            var radius = toCar.Length();
            // Clockwise seen from above: the tangent is the radius turned a quarter to the left.
            var tangent = Vector3.Normalize(new Vector3(toCar.Z, 0f, -toCar.X));
            var lookAhead = MathF.Max(10f, rig.Kph / SpeedUnits.MetresPerSecondToKph * 0.7f);
            var angle = lookAhead / CornerRadius;
            var ahead = center + Vector3.Transform(Vector3.Normalize(toCar) * CornerRadius, Rotations.AngleAxis(angle * Rotations.Rad2Deg, Vector3.UnitY));
            var local = rig.Transform.InverseTransformPoint(ahead);
            var steerAngle = MathF.Atan2(local.X, local.Z) * Rotations.Rad2Deg;
            var steer = Math.Clamp(steerAngle / MathF.Max(rig.SteerLock, 1f) * 1.6f, -1f, 1f);
            var (motor, brake) = rig.HoldSpeed(kph);
            rig.Inputs(motor, brake, steer);
            if (rig.Time > lap * 0.5f)
            {
                worst = MathF.Max(worst, MathF.Abs(radius - CornerRadius));
                slowest = MathF.Min(slowest, rig.Kph);
            }
            if (GameMath.Angle(rig.Transform.Forward, tangent) > 30f && rig.Time > 1f)
                spun = true;
            if (rig.Bike != null)
                maxLean = MathF.Max(maxLean, MathF.Abs(rig.Bike.lean));
            maxRoll = MathF.Max(maxRoll, GameMath.Angle(rig.Transform.Up, Vector3.UnitY));
            return spun;
        });
        var held = !spun && worst < 3f && slowest >= kph * 0.93f;
        return (held, maxLean, maxRoll);
    }

    /// <summary>The largest rear sideways slip in a handbrake turn at 90 km/h (NaN for a motorbike).</summary>
    public static float HandbrakeTurn(string vehicle)
    {
        using var rig = new Rig(vehicle, testSurface: false, new Vector3(0f, 0f, -5800f));
        if (rig.Car == null)
            return float.NaN;
        rig.Drive(60f, () =>
        {
            rig.Inputs(1f, 0f, rig.HoldStraight());
            return rig.Kph >= 90f;
        });
        var slip = 0f;
        rig.Drive(2f, () =>
        {
            rig.Inputs(0.5f, 0f, 0.7f, 1f);
            rig.Car.RL_WheelPhysics!.GetGroundHit(out var hit);
            slip = MathF.Max(slip, MathF.Abs(hit.SidewaysSlip));
            return false;
        });
        return slip;
    }

    /// <summary>How far (cm) a parked vehicle moves in a minute after settling.</summary>
    public static float Parked(string vehicle)
    {
        using var rig = new Rig(vehicle, testSurface: false, Vector3.Zero);
        rig.Inputs(0f, 0f, 0f);
        rig.Drive(3f);
        var start = rig.Transform.Position;
        rig.Drive(60f);
        var moved = rig.Transform.Position - start;
        return new Vector2(moved.X, moved.Z).Length() * 100f;
    }

    /// <summary>The middles of the test surface's road, grass and sand strips (x).</summary>
    public const float RoadLane = 0f, GrassLane = 40f, SandLane = -40f;

    /// <summary>Metres driven from rest in <see cref="SurfaceRun"/>.</summary>
    public const float SurfaceRunLength = 1400f;

    /// <summary>The highest speed (km/h) reached from rest at full throttle over <see cref="SurfaceRunLength"/> metres of the test surface's strip along x = <paramref name="lane"/>.</summary>
    public static float SurfaceRun(string vehicle, float lane)
    {
        using var rig = new Rig(vehicle, testSurface: true, new Vector3(lane, 0f, 0f));
        rig.Inputs(0f, 0f, 0f);
        rig.Drive(1f);
        var top = 0f;
        rig.Drive(120f, () =>
        {
            rig.Inputs(1f, 0f, rig.HoldStraight(lane));
            top = MathF.Max(top, rig.Kph);
            return rig.Transform.Position.Z >= SurfaceRunLength;
        });
        return top;
    }

    /// <summary>Where a vehicle runs with its right-hand wheels on the grass beside the road strip (whose right edge is at x = 10).</summary>
    public const float EdgeLane = 9.8f;

    /// <summary>
    /// A coasting run along x = <paramref name="lane"/> at <paramref name="kph"/> (on <see cref="EdgeLane"/>
    /// with the right-hand wheels on the grass), steering straight ahead for <paramref name="seconds"/>:
    /// the largest turn of the heading (degrees) and the speed at the end.
    /// </summary>
    public static (float yaw, float endKph) EdgeRun(string vehicle, float kph, float lane = EdgeLane, float seconds = 3f)
    {
        using var rig = new Rig(vehicle, testSurface: true, new Vector3(lane, 0f, 0f));
        rig.Body.Velocity = Vector3.UnitZ * (kph / SpeedUnits.MetresPerSecondToKph);
        var worst = 0f;
        rig.Drive(seconds, () =>
        {
            rig.Inputs(0f, 0f, 0f);
            worst = MathF.Max(worst, MathF.Abs(GameMath.DeltaAngle(0f, rig.Yaw)));
            return false;
        });
        return (worst, rig.Kph);
    }

    /// <summary>Whether the vehicle stops at the test surface's barrier when it meets it at its design top speed.</summary>
    public static bool Barrier(string vehicle, float designTopSpeed)
    {
        using var rig = new Rig(vehicle, testSurface: true, new Vector3(0f, 0f, TestGrounds.BarrierDistance - 120f));
        rig.Body.Velocity = Vector3.UnitZ * (designTopSpeed / SpeedUnits.MetresPerSecondToKph);
        var furthest = float.MinValue;
        rig.Drive(5f, () =>
        {
            rig.Inputs(1f, 0f, rig.HoldStraight());
            furthest = MathF.Max(furthest, rig.Transform.Position.Z);
            return false;
        });
        return furthest < TestGrounds.BarrierDistance + 1f;
    }
}
