using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;

namespace Trakka.Game.Vehicles;

/// <summary>
/// The two-wheeled counterpart of <see cref="Car_Controller"/>: drives the rear wheel, steers the
/// front wheel with a lock that narrows with speed, and keeps the bike upright — its body may not
/// roll, and the visible chassis leans into turns in proportion to the yaw rate instead. Gear
/// table, engine sound, limiter, downforce, coasting drag, slipstream, nitro and crash sounds work
/// as on the car; there is no handbrake and reversing is limited to 10 in the speed unit.
/// </summary>
public sealed class Motorbike_Controller : VehicleController
{
    const float ReverseSpeedLimit = 10f;

    // Sine of the pitch (nose up or down) past which a bike stands on end: ridden into a wall, its
    // front climbs it while the rear wheel drives on. The drive cuts out there, so that it drops
    // back onto its wheels (backing away is still allowed). Steep roads and crests stay well
    // inside it (about 0.64: 40 degrees).
    const float OnEndPitchSine = 0.64f;

    // Seconds on end at a standstill before the bike drops back, and how fast it drops (degrees a second).
    const float DropBackAfter = 1f;
    const float DropBackRate = 90f;
    const float DriftSlip = 0.2f;

    public Transform? frontWheelModel;
    public Transform? rearWheelModel;
    public WheelCollider? frontWheelPhysics;
    public WheelCollider? rearWheelPhysics;
    public float leanAmount = 60f;
    public float maxLeanAngle = 40f;
    public float leanDamping = 2.5f;
    public float lean;
    public Transform? chassis;
    public Transform? handlebars;

    [NonSerialized]
    IVehiclePlayback? scenePlayback;

    [NonSerialized]
    IVehiclePlayback? ownPlayback;

    [NonSerialized]
    float frontSpin;

    [NonSerialized]
    float rearSpin;

    // Seconds the bike has stood on end at a standstill, and whether it is dropping back.
    [NonSerialized]
    float onEndTime;

    [NonSerialized]
    bool droppingBack;

    /// <summary>A motorbike with the handling model's defaults (the vehicle templates set their own).</summary>
    public Motorbike_Controller()
    {
        engineTorque = 1000f;
        brakeTorque = 1000f;
        topSpeed = 150f;
        boost = 2000f;
        brakeForce = 8000f;
        downforce = 100f;
        steerHelper = 0.5f;
    }

    /// <inheritdoc/>
    protected override int WheelCount => 2;

    /// <inheritdoc/>
    protected override WheelCollider? RollingWheel => frontWheelPhysics;

    // ---- start ---------------------------------------------------------------------------------

    /// <inheritdoc/>
    protected override void SetUpBody(Rigidbody body)
    {
        body.LockedRotation = RotationLock.Z;
        body.MaxAngularVelocity = 2f;
    }

    /// <inheritdoc/>
    protected override void AddWheels()
    {
        VehicleSystems.AddWheel(frontWheelModel, frontWheelPhysics, wheeltransformList, wheelPhysicsList, wheelsComponent);
        VehicleSystems.AddWheel(rearWheelModel, rearWheelPhysics, wheeltransformList, wheelPhysicsList, wheelsComponent);
        foreach (var wheels in wheelsComponent)
            wheels.SetupWheelPhysics(150f, 60000f, 4500f);
        if (wheelPhysicsList.Count != 2 || wheelsComponent.Count != 2)
            Log.Error($"{GameObject.Name}: a motorbike needs two wheel models, two wheel simulations and a Wheels component on each wheel.");
    }

    /// <inheritdoc/>
    protected override void SetUpForRace(IRaceRules? raceRules)
    {
        // A replay or a ghost moving the bike leaves its lean alone.
        scenePlayback = Objects.FindFirst<IVehiclePlayback>();
        ownPlayback = GetComponent<IVehiclePlayback>();
    }

    // ---- every frame ---------------------------------------------------------------------------

    /// <inheritdoc/>
    protected override void WheelsFrame()
    {
        MarkSlips();
        if (driftSensor != null)
        {
            wheelPhysicsList[1].GetGroundHit(out var rear);
            driftSensor.Drifting = MathF.Abs(rear.SidewaysSlip) >= DriftSlip;
        }
        // The wheel models and the handlebars follow the simulation only for what is drawn.
        if (Application.Presents)
            AlignWheels(Time.DeltaTime);
    }

    /// <summary>
    /// Spins the wheel models by their simulations' rpm, turns the front model and the handlebars
    /// with the steer angle. The models keep their own spin angle so that steering never fights
    /// the Euler angles of a spinning wheel.
    /// </summary>
    void AlignWheels(float dt)
    {
        var front = wheelPhysicsList[0];
        var rear = wheelPhysicsList[1];
        frontSpin = (frontSpin + front.Rpm / 60f * 360f * dt) % 360f;
        rearSpin = (rearSpin + rear.Rpm / 60f * 360f * dt) % 360f;
        if (frontWheelModel != null)
            frontWheelModel.LocalRotation = Rotations.Euler(0f, front.SteerAngle, 0f) * Rotations.Euler(frontSpin, 0f, 0f);
        if (rearWheelModel != null)
            rearWheelModel.LocalRotation = Rotations.Euler(rearSpin, 0f, 0f);
        if (handlebars != null)
            handlebars.Rotation = front.Transform.Rotation * Rotations.AngleAxis(front.SteerAngle, Vector3.UnitY);
    }

    // ---- every physics step --------------------------------------------------------------------

    WheelCollider Front => wheelPhysicsList[0];

    WheelCollider Rear => wheelPhysicsList[1];

    /// <inheritdoc/>
    protected override void Drive(float dt)
    {
        if (!controllable)
            return;

        // Backing away from the wall is still allowed.
        var onEnd = MathF.Abs(Transform.Forward.Y) > OnEndPitchSine;
        if (onEnd && !reversing)
            Rear.MotorTorque = 0f;
        else if (currentSpeed <= speedLimit)
            Rear.MotorTorque = reversing ? engineTorque * -brakeInput : engineTorque * motorInput;

        var t = Math.Clamp(currentSpeed / (3f * topSpeed), 0f, 1f);
        currentSteerAngle = maxSteerAngle + t * (0.5f * maxSteerAngle - maxSteerAngle);
        Front.SteerAngle = Math.Clamp(steerInput * currentSteerAngle, -maxSteerAngle, maxSteerAngle);

        Brake();
        SteerHelper(steerHelper);
        var curve = Rear.SidewaysFriction;
        curve.Stiffness = traction + 1f;
        Rear.SidewaysFriction = curve;

        ChooseDirection(ReverseSpeedLimit);
        if (!onEnd)
            Boost();
        SlipstreamAndNitro(dt);
    }

    void Brake()
    {
        if (!reversing && brakeInput > 0f)
        {
            rigid!.AddForce(-Transform.Forward * brakeForce);
            Rear.BrakeTorque = brakeInput * brakeTorque;
            Rear.MotorTorque = 0f;
        }
        else
        {
            Front.BrakeTorque = 0f;
            Rear.BrakeTorque = 0f;
        }
        CoastAndShowBrakes();
    }

    /// <inheritdoc/>
    protected override void CutDrive() => Rear.MotorTorque = 0f;

    /// <inheritdoc/>
    protected override void AfterSurfaceDrag(float dt) => AlignWheels(dt);

    /// <summary>Leans the visible chassis into the turn, keeps the body itself from rolling and drops it back from standing on end.</summary>
    protected override void KeepSteady(float dt)
    {
        Lean(dt);
        DropBackWhenOnEnd(dt);
    }

    void Lean(float dt)
    {
        if (chassis == null || IsPlayingBack())
            return;
        var rigidBody = rigid!;
        var localVelocity = Transform.InverseTransformDirection(rigidBody.Velocity);
        var localAngular = Transform.InverseTransformDirection(rigidBody.AngularVelocity);
        var target = LeanTarget(localVelocity.Z, localAngular.Y);
        lean = Math.Clamp(GameMath.Lerp(lean, target, MathF.Min(leanDamping * dt, 1f)), -maxLeanAngle, maxLeanAngle);
        chassis.LocalRotation = Rotations.Euler(0f, chassis.LocalEulerAngles.Y, lean);

        var euler = Transform.EulerAngles;
        if (euler.Z != 0f)
            Transform.Rotation = Rotations.Euler(euler.X, euler.Y, 0f);
        var scale = Transform.LocalScale;
        rigidBody.CenterOfMass = centerOfMass * scale;
    }

    /// <summary>
    /// A bike standing on end at a standstill (against the wall it climbed, its rear wheel off
    /// the ground or turning in the air) drops back onto its wheels after a second, pivoting
    /// about its rear wheel: it keeps the body from rolling, and from standing on end for good.
    /// </summary>
    void DropBackWhenOnEnd(float dt)
    {
        var rigidBody = rigid!;
        if (IsPlayingBack())
        {
            (onEndTime, droppingBack) = (0f, false);
            return;
        }
        if (!droppingBack)
        {
            var stuckOnEnd = MathF.Abs(Transform.Forward.Y) > OnEndPitchSine && rigidBody.Velocity.Length() < 1.5f;
            onEndTime = stuckOnEnd ? onEndTime + dt : 0f;
            if (onEndTime < DropBackAfter)
                return;
            (onEndTime, droppingBack) = (0f, true);
        }
        var rotation = Transform.Rotation;
        var level = Rotations.Euler(0f, Transform.EulerAngles.Y, 0f);
        var halfBase = rearWheelPhysics != null ? MathF.Abs(Transform.InverseTransformPoint(rearWheelPhysics.Transform.Position).Z) : 0.7f;
        var pivot = Transform.Position + Vector3.Transform(new Vector3(0f, 0f, -halfBase), rotation);
        var angle = Quaternion.Dot(rotation, level) is var d && MathF.Abs(d) < 1f ? 2f * MathF.Acos(MathF.Min(MathF.Abs(d), 1f)) * Rotations.Rad2Deg : 0f;
        var done = angle <= DropBackRate * dt;
        var next = done ? level : Quaternion.Slerp(rotation, level, DropBackRate * dt / angle);
        droppingBack = !done;
        Transform.SetPositionAndRotation(pivot - Vector3.Transform(new Vector3(0f, 0f, -halfBase), next), next);
        rigidBody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The lean asked for at a forward speed and a yaw rate (rad/s): into the turn, by <see cref="leanAmount"/> degrees per rad/s.</summary>
    public float LeanTarget(float forwardSpeed, float yawRate) => leanAmount * (forwardSpeed > 0f ? -yawRate : yawRate);

    bool IsPlayingBack() =>
        (ownPlayback is Component own && own.IsAlive() && ownPlayback.IsPlayingBack(GameObject)) ||
        (scenePlayback is Component scene && scene.IsAlive() && scenePlayback.IsPlayingBack(GameObject));
}
