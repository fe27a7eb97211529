using System.Numerics;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;

namespace Trakka.Game.Vehicles;

/// <summary>
/// Turns a driver's throttle, brake/reverse, steering, handbrake and nitro into torques and forces
/// on a four-wheeled car: a fixed gear table, a speed limiter, brakes with an extra braking force,
/// reverse from the brake, a rear handbrake, anti-roll bars, downforce, a yaw assist, a steer
/// helper that turns the velocity with the body, traction on the driven wheels, slipstream, nitro
/// with a refilling tank, engine and nitro sound, crash sounds. Drivers only write the inputs.
/// </summary>
public sealed class Car_Controller : Component
{
    public enum Propulsion
    {
        RWD = 0,
        FWD = 1,
    }

    public enum SpeedUnit
    {
        MPH = 0,
        KPH = 1,
    }

    // The yaw-assist torque per unit of steer × throttle, and the coasting drag, are fixed by the handling model.
    const float YawAssistTorque = 5000f;
    const float CoastingDrag = 250f;

    public Propulsion _propulsion = Propulsion.RWD;
    public SpeedUnit _speedUnit = SpeedUnit.MPH;
    public Transform? FL_Wheel;
    public Transform? FR_Wheel;
    public Transform? RL_Wheel;
    public Transform? RR_Wheel;
    public List<Transform> wheeltransformList = [];
    public WheelCollider? FL_WheelPhysics;
    public WheelCollider? FR_WheelPhysics;
    public WheelCollider? RL_WheelPhysics;
    public WheelCollider? RR_WheelPhysics;
    public List<WheelCollider> wheelPhysicsList = [];
    public List<Wheels> wheelsComponent = [];
    public float engineTorque = 5000f;
    public float brakeTorque = 2000f;
    public float handbrakeTourque = 6000f;
    public float maxSteerAngle = 30f;
    public float topSpeed = 400f;
    public float boost = 100f;
    public float currentSpeed;
    public float maxReverseSpeed = 75f;
    public float currentSteerAngle;
    public float brakeForce = 15000f;
    public int numberOfGears = 6;
    public int currentGear;
    public float[] gearSpeeds = [];
    public Rigidbody? rigid;
    public Vector3 centerOfMass;
    public float antiRollAmount = 8000f;
    public float downforce = 50f;
    public float steerHelper = 0.8f;
    public float traction = 0.5f;
    public float forwardSlipLimit = 0.4f;
    public float sidewaySlipLimit = 0.35f;
    public float pitchMultiplier = 2f;
    public AudioSource? engineAudioSource;
    public AudioSource? nitroAudioSource;
    public AudioClip? engineSound;
    public AudioClip? nitroSound;
    public List<AudioClip> crashSounds = [];
    public bool controllable;
    public bool reversing;
    public bool enableSlipstream;
    public bool enableNitro;
    public bool usingNitro;
    public bool onPenaltySurface;
    public GameObject? brakelightGroup;
    public Transform? steeringWheel;
    public float speedLimit;
    public Vector3 velocityDir;
    public float currentRotation;
    public float topspeedCache;
    public float slipstreamRayHeight;
    public float slipstreamRayLength = 20f;
    public float slipstreamStrength = 2.5f;
    public float nitroStrength = 5f;
    public float addedNitroSpeed = 25f;
    public float nitroRegenerationRate = 0.1f;
    public float nitroDepletionRate = 0.25f;
    public float nitroCapacity = 1f;
    public float nitroAddedSpeed = 20f;
    public float nitroTopSpeed;
    public GameObject? nitroGroup;
    public float motorInput;
    public float brakeInput;
    public float steerInput;
    public float handbrakeInput;

    /// <summary>The top speed the car was designed for (set at start, before the handling model forces <see cref="topSpeed"/> to 400).</summary>
    public float designTopSpeed;

    /// <summary>
    /// The speed the car can really reach: its design top speed, or its nitro top speed while
    /// nitro burns. <see cref="topSpeed"/> reads 400 otherwise, a limit the car never meets.
    /// </summary>
    public float ReachableTopSpeed => topSpeed == nitroTopSpeed ? nitroTopSpeed : designTopSpeed;

    [NonSerialized]
    readonly List<ParticleEmitter> nitroEmitters = [];

    [NonSerialized]
    IDriftSensor? driftSensor;

    [NonSerialized]
    IPositionalSoundPlayer? soundPlayer;

    [NonSerialized]
    int ignoreCollisionLayer = -1;

    /// <summary>Metres per second to the display unit.</summary>
    public float SpeedFactor => _speedUnit == SpeedUnit.KPH ? SpeedUnits.MetresPerSecondToKph : SpeedUnits.MetresPerSecondToMph;

    protected override void Start()
    {
        var raceRules = Objects.FindFirst<IRaceRules>();
        soundPlayer = Objects.FindFirst<IPositionalSoundPlayer>();
        driftSensor = GetComponent<IDriftSensor>();
        ignoreCollisionLayer = Layers.NameToLayer(GameLayers.IgnoreCollisionName);

        // 1. Body.
        rigid = GetComponent<Rigidbody>();
        if (rigid != null)
        {
            rigid.CenterOfMass = centerOfMass;
            rigid.Drag = 0.01f;
            rigid.AngularDrag = 0f;
        }

        // 2. Wheels.
        wheeltransformList.Clear();
        wheelPhysicsList.Clear();
        wheelsComponent.Clear();
        VehicleSystems.AddWheel(FL_Wheel, FL_WheelPhysics, wheeltransformList, wheelPhysicsList, wheelsComponent);
        VehicleSystems.AddWheel(FR_Wheel, FR_WheelPhysics, wheeltransformList, wheelPhysicsList, wheelsComponent);
        VehicleSystems.AddWheel(RL_Wheel, RL_WheelPhysics, wheeltransformList, wheelPhysicsList, wheelsComponent);
        VehicleSystems.AddWheel(RR_Wheel, RR_WheelPhysics, wheeltransformList, wheelPhysicsList, wheelsComponent);
        foreach (var wheels in wheelsComponent)
            wheels.SetupWheelPhysics(50f, 25000f, 2000f);
        if (wheelPhysicsList.Count != 4 || wheelsComponent.Count != 4)
            Log.Error($"{GameObject.Name}: a car needs four wheel nodes, four wheel simulations and a Wheels component on each wheel.");
        if (raceRules is { IsDriftRace: true })
        {
            steerHelper = 0f;
            traction = 0f;
            if (_propulsion == Propulsion.FWD)
            {
                _propulsion = Propulsion.RWD;
                Log.Info("Setting propulsion to RWD for the drift race");
            }
        }

        // 3. Gears, from the design top speed.
        gearSpeeds = VehicleSystems.BuildGears(numberOfGears, topSpeed);
        currentGear = Math.Min(1, gearSpeeds.Length - 1);

        // 4. Audio.
        VehicleSystems.PrepareLoop(engineAudioSource, engineSound, play: true);
        VehicleSystems.PrepareLoop(nitroAudioSource, nitroSound, play: false);

        // 5. Limits, lights, flames, control.
        designTopSpeed = topSpeed;
        topspeedCache = topSpeed;
        nitroTopSpeed = topSpeed + nitroAddedSpeed;
        speedLimit = topSpeed;
        brakelightGroup?.SetActive(false);
        VehicleSystems.CollectNitroFlames(nitroGroup, nitroEmitters);
        if (controllable && raceRules != null)
            controllable = false;

        // 6. The handling model's fixed values.
        maxSteerAngle = 20f;
        topSpeed = 400f;
        topspeedCache = 400f;
    }

    bool HasWheels => wheelPhysicsList.Count == 4;

    // ---- every frame ---------------------------------------------------------------------------

    protected override void Update()
    {
        ShiftGears();
        if (HasWheels)
        {
            // The wheel models follow their simulations only for what is drawn.
            for (var i = 0; Application.Presents && i < 4 && i < wheeltransformList.Count; i++)
            {
                wheelPhysicsList[i].GetWorldPose(out var position, out var rotation);
                wheeltransformList[i].SetPositionAndRotation(position, rotation);
            }
            for (var i = 0; i < wheelsComponent.Count; i++)
            {
                wheelPhysicsList[i].GetGroundHit(out var hit);
                wheelsComponent[i].shouldEmit = MathF.Abs(hit.ForwardSlip) >= forwardSlipLimit || MathF.Abs(hit.SidewaysSlip) >= sidewaySlipLimit;
            }
            if (driftSensor != null)
            {
                wheelPhysicsList[2].GetGroundHit(out var rear);
                driftSensor.Drifting = MathF.Abs(rear.SidewaysSlip) > sidewaySlipLimit;
            }
            if (wheelsComponent.Count == 4)
                onPenaltySurface = wheelsComponent[3].wheelOnPenaltySurface;
        }
        if (rigid != null)
            currentSpeed = VehicleSystems.DisplaySpeed(rigid.Velocity.Length() * SpeedFactor);
    }

    void ShiftGears()
    {
        var rolling = FL_WheelPhysics != null && FL_WheelPhysics.Rpm > 0f;
        VehicleSystems.ShiftGears(ref currentGear, gearSpeeds, currentSpeed, rolling);
        VehicleSystems.EngineSound(engineAudioSource, pitchMultiplier, currentSpeed, gearSpeeds, currentGear, motorInput);
    }

    // ---- every physics step --------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (rigid == null || !HasWheels)
            return;
        Drive();
        SpeedLimiter();
        VehicleSystems.SurfaceDrag(rigid, wheelPhysicsList, wheelsComponent);
        rigid.AddForce(-Transform.Up * downforce * rigid.Velocity.Length());
        AntiRoll();
        velocityDir = Transform.InverseTransformDirection(rigid.Velocity);
    }

    WheelCollider DrivenLeft => _propulsion == Propulsion.FWD ? wheelPhysicsList[0] : wheelPhysicsList[2];

    WheelCollider DrivenRight => _propulsion == Propulsion.FWD ? wheelPhysicsList[1] : wheelPhysicsList[3];

    void Drive()
    {
        if (!controllable)
            return;
        var rigidBody = rigid!;
        var dt = Time.DeltaTime;

        if (currentSpeed <= speedLimit)
        {
            var torque = reversing ? engineTorque * -brakeInput : engineTorque * motorInput;
            DrivenLeft.MotorTorque = torque;
            DrivenRight.MotorTorque = torque;
        }

        Brake();
        SteerHelper();
        Traction();

        currentSteerAngle = maxSteerAngle;
        var steer = Math.Clamp(maxSteerAngle * steerInput, -maxSteerAngle, maxSteerAngle);
        wheelPhysicsList[0].SteerAngle = steer;
        wheelPhysicsList[1].SteerAngle = steer;

        if (brakeInput > 0f && velocityDir.Z <= 0.01f)
        {
            reversing = true;
            speedLimit = maxReverseSpeed;
        }
        else
        {
            reversing = false;
            speedLimit = topSpeed;
        }

        if (steeringWheel != null)
        {
            var target = Transform.Rotation * Rotations.Euler(10f, 0f, -2f * wheelPhysicsList[0].SteerAngle);
            steeringWheel.Rotation = Quaternion.Slerp(steeringWheel.Rotation, target, dt * 5f);
        }

        if (currentSpeed < speedLimit && motorInput > 0f)
            rigidBody.AddForce(Transform.Forward * boost);

        if (enableSlipstream)
            Slipstream();
        if (enableNitro)
            Nitro(dt);
    }

    void Brake()
    {
        var rigidBody = rigid!;
        if (!reversing && brakeInput > 0f && handbrakeInput < 0.1f)
        {
            rigidBody.AddForce(-Transform.Forward * brakeForce);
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

        if (motorInput == 0f && brakeInput == 0f && rigidBody.Velocity.Length() > 1f)
            rigidBody.AddForce(Transform.Forward * (velocityDir.Z >= 0.01f ? -CoastingDrag : CoastingDrag));

        brakelightGroup?.SetActive(brakeInput > 0.3f);
    }

    void SteerHelper() => VehicleSystems.SteerHelper(rigid!, Transform, wheelPhysicsList, ref currentRotation, steerHelper * 0.5f);

    void Traction()
    {
        var curve = DrivenLeft.SidewaysFriction;
        curve.Stiffness = traction + 1f;
        DrivenLeft.SidewaysFriction = curve;
        DrivenRight.SidewaysFriction = curve;
    }

    void SpeedLimiter()
    {
        if (currentSpeed <= speedLimit)
            return;
        VehicleSystems.LimitSpeed(rigid!, speedLimit, SpeedFactor);
        DrivenLeft.MotorTorque = 0f;
        DrivenRight.MotorTorque = 0f;
    }

    void AntiRoll()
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

    void Slipstream()
    {
        if (currentSpeed > 40f && motorInput > 0f && VehicleSystems.SlipstreamAhead(Transform, rigid, slipstreamRayHeight, slipstreamRayLength, ignoreCollisionLayer))
            rigid!.AddForce(Transform.Forward * slipstreamStrength, ForceMode.Acceleration);
    }

    void Nitro(float t) =>
        VehicleSystems.Nitro(rigid!, Transform, usingNitro, motorInput, ref topSpeed, nitroTopSpeed, topspeedCache, ref nitroCapacity,
            nitroStrength, nitroDepletionRate, nitroRegenerationRate, t, nitroAudioSource, nitroEmitters);

    protected override void OnCollisionEnter(Collision collision) =>
        VehicleSystems.PlayCrashSounds(collision, currentSpeed, crashSounds, soundPlayer);
}

