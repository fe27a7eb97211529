using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;

namespace Trakka.Game.Vehicles;

/// <summary>
/// Turns a driver's throttle, brake/reverse, steering, handbrake and nitro into torques and forces
/// on a four-wheeled car: a fixed gear table, a speed limiter, brakes with an extra braking force,
/// reverse from the brake, a rear handbrake, anti-roll bars, downforce, a yaw assist, a steer
/// helper that turns the velocity with the body, traction on the driven wheels, slipstream, nitro
/// with a refilling tank, engine and nitro sound, crash sounds. Drivers only write the inputs.
/// </summary>
public sealed class Car_Controller : VehicleController
{
    public enum Propulsion
    {
        RWD = 0,
        FWD = 1,
    }

    // The yaw-assist torque per unit of steer × throttle is fixed by the handling model.
    const float YawAssistTorque = 5000f;

    public Propulsion _propulsion = Propulsion.RWD;
    public Transform? FL_Wheel;
    public Transform? FR_Wheel;
    public Transform? RL_Wheel;
    public Transform? RR_Wheel;
    public WheelCollider? FL_WheelPhysics;
    public WheelCollider? FR_WheelPhysics;
    public WheelCollider? RL_WheelPhysics;
    public WheelCollider? RR_WheelPhysics;
    public float handbrakeTourque = 6000f;
    public float maxReverseSpeed = 75f;
    public float handbrakeInput;
    public float antiRollAmount = 8000f;
    public Transform? steeringWheel;

    /// <summary>The top speed the car was designed for (set at start, before the handling model forces <see cref="VehicleController.topSpeed"/> to 400).</summary>
    public float designTopSpeed;

    /// <summary>A car with the handling model's defaults (the vehicle templates set their own).</summary>
    public Car_Controller()
    {
        engineTorque = 5000f;
        brakeTorque = 2000f;
        topSpeed = 400f;
        boost = 100f;
        brakeForce = 15000f;
        downforce = 50f;
        steerHelper = 0.8f;
    }

    /// <summary>
    /// The speed the car can really reach: its design top speed, or its nitro top speed while
    /// nitro burns. <see cref="VehicleController.topSpeed"/> reads 400 otherwise, a limit the car never meets.
    /// </summary>
    public float ReachableTopSpeed => topSpeed == nitroTopSpeed ? nitroTopSpeed : designTopSpeed;

    /// <inheritdoc/>
    protected override int WheelCount => 4;

    /// <inheritdoc/>
    protected override WheelCollider? RollingWheel => FL_WheelPhysics;

    // ---- start ---------------------------------------------------------------------------------

    /// <inheritdoc/>
    protected override void AddWheels()
    {
        VehicleSystems.AddWheel(FL_Wheel, FL_WheelPhysics, wheeltransformList, wheelPhysicsList, wheelsComponent);
        VehicleSystems.AddWheel(FR_Wheel, FR_WheelPhysics, wheeltransformList, wheelPhysicsList, wheelsComponent);
        VehicleSystems.AddWheel(RL_Wheel, RL_WheelPhysics, wheeltransformList, wheelPhysicsList, wheelsComponent);
        VehicleSystems.AddWheel(RR_Wheel, RR_WheelPhysics, wheeltransformList, wheelPhysicsList, wheelsComponent);
        foreach (var wheels in wheelsComponent)
            wheels.SetupWheelPhysics(50f, 25000f, 2000f);
        if (wheelPhysicsList.Count != 4 || wheelsComponent.Count != 4)
            Log.Error($"{GameObject.Name}: a car needs four wheel nodes, four wheel simulations and a Wheels component on each wheel.");
    }

    /// <inheritdoc/>
    protected override void SetUpForRace(IRaceRules? raceRules)
    {
        if (raceRules is not { IsDriftRace: true })
            return;
        steerHelper = 0f;
        traction = 0f;
        if (_propulsion == Propulsion.FWD)
        {
            _propulsion = Propulsion.RWD;
            Log.Info("Setting propulsion to RWD for the drift race");
        }
    }

    /// <inheritdoc/>
    protected override void SetUpLimits() => designTopSpeed = topSpeed;

    /// <inheritdoc/>
    protected override void Ready()
    {
        // The handling model's fixed values.
        maxSteerAngle = 20f;
        topSpeed = 400f;
        topspeedCache = 400f;
    }

    // ---- every frame ---------------------------------------------------------------------------

    /// <inheritdoc/>
    protected override void WheelsFrame()
    {
        // The wheel models follow their simulations only for what is drawn.
        for (var i = 0; Application.Presents && i < 4 && i < wheeltransformList.Count; i++)
        {
            wheelPhysicsList[i].GetWorldPose(out var position, out var rotation);
            wheeltransformList[i].SetPositionAndRotation(position, rotation);
        }
        MarkSlips();
        if (driftSensor != null)
        {
            wheelPhysicsList[2].GetGroundHit(out var rear);
            driftSensor.Drifting = MathF.Abs(rear.SidewaysSlip) > sidewaySlipLimit;
        }
        if (wheelsComponent.Count == 4)
            onPenaltySurface = wheelsComponent[3].wheelOnPenaltySurface;
    }

    // ---- every physics step --------------------------------------------------------------------

    WheelCollider DrivenLeft => _propulsion == Propulsion.FWD ? wheelPhysicsList[0] : wheelPhysicsList[2];

    WheelCollider DrivenRight => _propulsion == Propulsion.FWD ? wheelPhysicsList[1] : wheelPhysicsList[3];

    /// <inheritdoc/>
    protected override void Drive(float dt)
    {
        if (!controllable)
            return;

        if (currentSpeed <= speedLimit)
        {
            var torque = reversing ? engineTorque * -brakeInput : engineTorque * motorInput;
            DrivenLeft.MotorTorque = torque;
            DrivenRight.MotorTorque = torque;
        }

        Brake();
        SteerHelper(steerHelper * 0.5f);
        Traction();

        currentSteerAngle = maxSteerAngle;
        var steer = Math.Clamp(maxSteerAngle * steerInput, -maxSteerAngle, maxSteerAngle);
        wheelPhysicsList[0].SteerAngle = steer;
        wheelPhysicsList[1].SteerAngle = steer;

        ChooseDirection(maxReverseSpeed);

        if (steeringWheel != null)
        {
            var target = Transform.Rotation * Rotations.Euler(10f, 0f, -2f * wheelPhysicsList[0].SteerAngle);
            steeringWheel.Rotation = Quaternion.Slerp(steeringWheel.Rotation, target, dt * 5f);
        }

        Boost();
        SlipstreamAndNitro(dt);
    }

    void Brake()
    {
        if (!reversing && brakeInput > 0f && handbrakeInput < 0.1f)
        {
            rigid!.AddForce(-Transform.Forward * brakeForce);
            DrivenLeft.BrakeTorque = brakeInput * brakeTorque;
            DrivenRight.BrakeTorque = brakeInput * brakeTorque;
            DrivenLeft.MotorTorque = 0f;
            DrivenRight.MotorTorque = 0f;
        }
        else
        {
            for (var i = 0; i < 4; i++)
                wheelPhysicsList[i].BrakeTorque = 0f;
        }

        if (handbrakeInput > 0f)
        {
            wheelPhysicsList[2].BrakeTorque = handbrakeInput * handbrakeTourque;
            wheelPhysicsList[3].BrakeTorque = handbrakeInput * handbrakeTourque;
        }

        CoastAndShowBrakes();
    }

    void Traction()
    {
        var curve = DrivenLeft.SidewaysFriction;
        curve.Stiffness = traction + 1f;
        DrivenLeft.SidewaysFriction = curve;
        DrivenRight.SidewaysFriction = curve;
    }

    /// <inheritdoc/>
    protected override void CutDrive()
    {
        DrivenLeft.MotorTorque = 0f;
        DrivenRight.MotorTorque = 0f;
    }

    /// <inheritdoc/>
    protected override void KeepSteady(float dt)
    {
        AntiRollAxle(wheelPhysicsList[0], wheelPhysicsList[1]);
        AntiRollAxle(wheelPhysicsList[2], wheelPhysicsList[3]);
        if (wheelPhysicsList[2].IsGrounded && currentSpeed > 5f)
            rigid!.AddRelativeTorque(new Vector3(0f, steerInput * motorInput * YawAssistTorque, 0f));
    }

    void AntiRollAxle(WheelCollider left, WheelCollider right)
    {
        var leftGrounded = left.GetGroundHit(out var leftHit);
        var rightGrounded = right.GetGroundHit(out var rightHit);
        var travelLeft = leftGrounded ? Travel(left, leftHit) : 1f;
        var travelRight = rightGrounded ? Travel(right, rightHit) : 1f;
        var force = (travelLeft - travelRight) * antiRollAmount;
        if (leftGrounded)
            rigid!.AddForceAtPosition(left.Transform.Up * -force, left.Transform.Position);
        if (rightGrounded)
            rigid!.AddForceAtPosition(right.Transform.Up * force, right.Transform.Position);
    }

    static float Travel(WheelCollider wheel, in WheelHit hit) =>
        (-wheel.Transform.InverseTransformPoint(hit.Point).Y - wheel.Radius) / wheel.SuspensionDistance;
}
