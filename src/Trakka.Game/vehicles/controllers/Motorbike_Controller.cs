using System.Numerics;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;

namespace Trakka.Game.Vehicles;

/// <summary>
/// The two-wheeled counterpart of <see cref="Car_Controller"/>: drives the rear wheel, steers the
/// front wheel with a lock that narrows with speed, and keeps the bike upright — its body may not
/// roll, and the visible chassis leans into turns in proportion to the yaw rate instead. Gear
/// table, engine sound, limiter, downforce, coasting drag, slipstream, nitro and crash sounds work
/// as on the car; there is no handbrake and reversing is limited to 10 in the speed unit.
/// </summary>
public sealed class Motorbike_Controller : Component
{
    public enum SpeedUnit
    {
        MPH = 0,
        KPH = 1,
    }

    const float ReverseSpeedLimit = 10f;
    const float CoastingDrag = 250f;
    const float DriftSlip = 0.2f;

    public SpeedUnit _speedUnit = SpeedUnit.MPH;
    public Transform? frontWheelModel;
    public Transform? rearWheelModel;
    public List<Transform> wheeltransformList = [];
    public WheelCollider? frontWheelPhysics;
    public WheelCollider? rearWheelPhysics;
    public List<WheelCollider> wheelPhysicsList = [];
    public List<Wheels> wheelsComponent = [];
    public float forwardSlipLimit = 0.4f;
    public float sidewaySlipLimit = 0.35f;
    public float engineTorque = 1000f;
    public float brakeTorque = 1000f;
    public float maxSteerAngle = 30f;
    public float topSpeed = 150f;
    public float boost = 2000f;
    public float currentSpeed;
    public float currentSteerAngle;
    public float brakeForce = 8000f;
    public int numberOfGears = 6;
    public int currentGear;
    public float[] gearSpeeds = [];
    public Rigidbody? rigid;
    public Vector3 centerOfMass;
    public float downforce = 100f;
    public float leanAmount = 60f;
    public float maxLeanAngle = 40f;
    public float leanDamping = 2.5f;
    public float steerHelper = 0.5f;
    public float traction = 0.5f;
    public float lean;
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
    public Transform? chassis;
    public Transform? handlebars;
    public GameObject? brakelightGroup;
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

    [NonSerialized]
    readonly List<ParticleEmitter> nitroEmitters = [];

    [NonSerialized]
    IDriftSensor? driftSensor;

    [NonSerialized]
    IPositionalSoundPlayer? soundPlayer;

    [NonSerialized]
    IVehiclePlayback? scenePlayback;

    [NonSerialized]
    IVehiclePlayback? ownPlayback;

    [NonSerialized]
    int ignoreCollisionLayer = -1;

    [NonSerialized]
    float frontSpin;

    [NonSerialized]
    float rearSpin;

    /// <summary>Metres per second to the display unit.</summary>
    public float SpeedFactor => _speedUnit == SpeedUnit.KPH ? SpeedUnits.MetresPerSecondToKph : SpeedUnits.MetresPerSecondToMph;

    protected override void Start()
    {
        var raceRules = Objects.FindFirst<IRaceRules>();
        soundPlayer = Objects.FindFirst<IPositionalSoundPlayer>();
        scenePlayback = Objects.FindFirst<IVehiclePlayback>();
        ownPlayback = GetComponent<IVehiclePlayback>();
        driftSensor = GetComponent<IDriftSensor>();
        ignoreCollisionLayer = Layers.NameToLayer(GameLayers.IgnoreCollisionName);

        rigid = GetComponent<Rigidbody>();
        if (rigid != null)
        {
            rigid.CenterOfMass = centerOfMass;
            rigid.Drag = 0.01f;
            rigid.AngularDrag = 0f;
            rigid.LockedRotation = RotationLock.Z;
            rigid.MaxAngularVelocity = 2f;
        }

        wheeltransformList.Clear();
        wheelPhysicsList.Clear();
        wheelsComponent.Clear();
        VehicleSystems.AddWheel(frontWheelModel, frontWheelPhysics, wheeltransformList, wheelPhysicsList, wheelsComponent);
        VehicleSystems.AddWheel(rearWheelModel, rearWheelPhysics, wheeltransformList, wheelPhysicsList, wheelsComponent);
        foreach (var wheels in wheelsComponent)
            wheels.SetupWheelPhysics(150f, 60000f, 4500f);
        if (wheelPhysicsList.Count != 2 || wheelsComponent.Count != 2)
            Log.Error($"{GameObject.Name}: a motorbike needs two wheel models, two wheel simulations and a Wheels component on each wheel.");

        gearSpeeds = VehicleSystems.BuildGears(numberOfGears, topSpeed);
        currentGear = Math.Min(1, gearSpeeds.Length - 1);

        VehicleSystems.PrepareLoop(engineAudioSource, engineSound, play: true);
        VehicleSystems.PrepareLoop(nitroAudioSource, nitroSound, play: false);

        topspeedCache = topSpeed;
        nitroTopSpeed = topSpeed + nitroAddedSpeed;
        speedLimit = topSpeed;
        brakelightGroup?.SetActive(false);
        VehicleSystems.CollectNitroFlames(nitroGroup, nitroEmitters);
        if (controllable && raceRules != null)
            controllable = false;
    }

    bool HasWheels => wheelPhysicsList.Count == 2;

    // ---- every frame ---------------------------------------------------------------------------

    protected override void Update()
    {
        var rolling = frontWheelPhysics != null && frontWheelPhysics.Rpm > 0f;
        VehicleSystems.ShiftGears(ref currentGear, gearSpeeds, currentSpeed, rolling);
        VehicleSystems.EngineSound(engineAudioSource, pitchMultiplier, currentSpeed, gearSpeeds, currentGear, motorInput);
        if (HasWheels)
        {
            for (var i = 0; i < wheelsComponent.Count; i++)
            {
                wheelPhysicsList[i].GetGroundHit(out var hit);
                wheelsComponent[i].shouldEmit = MathF.Abs(hit.ForwardSlip) >= forwardSlipLimit || MathF.Abs(hit.SidewaysSlip) >= sidewaySlipLimit;
            }
            if (driftSensor != null)
            {
                wheelPhysicsList[1].GetGroundHit(out var rear);
                driftSensor.Drifting = MathF.Abs(rear.SidewaysSlip) >= DriftSlip;
            }
            // The wheel models and the handlebars follow the simulation only for what is drawn.
            if (Application.Presents)
                AlignWheels(Time.DeltaTime);
        }
        if (rigid != null)
            currentSpeed = VehicleSystems.DisplaySpeed(rigid.Velocity.Length() * SpeedFactor);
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

    protected override void FixedUpdate()
    {
        if (rigid == null || !HasWheels)
            return;
        var dt = Time.DeltaTime;
        Ride(dt);
        SpeedLimiter();
        VehicleSystems.SurfaceDrag(rigid, wheelPhysicsList, wheelsComponent);
        AlignWheels(dt);
        rigid.AddForce(-Transform.Up * downforce * rigid.Velocity.Length());
        ChassisLean(dt);
        velocityDir = Transform.InverseTransformDirection(rigid.Velocity);
    }

    WheelCollider Front => wheelPhysicsList[0];

    WheelCollider Rear => wheelPhysicsList[1];

    void Ride(float dt)
    {
        if (!controllable)
            return;
        var rigidBody = rigid!;

        if (currentSpeed <= speedLimit)
            Rear.MotorTorque = reversing ? engineTorque * -brakeInput : engineTorque * motorInput;

        var t = Math.Clamp(currentSpeed / (3f * topSpeed), 0f, 1f);
        currentSteerAngle = maxSteerAngle + t * (0.5f * maxSteerAngle - maxSteerAngle);
        Front.SteerAngle = Math.Clamp(steerInput * currentSteerAngle, -maxSteerAngle, maxSteerAngle);

        Brake();
        SteerHelper();
        var curve = Rear.SidewaysFriction;
        curve.Stiffness = traction + 1f;
        Rear.SidewaysFriction = curve;

        if (brakeInput > 0f && velocityDir.Z <= 0.01f)
        {
            reversing = true;
            speedLimit = ReverseSpeedLimit;
        }
        else
        {
            reversing = false;
            speedLimit = topSpeed;
        }

        if (currentSpeed < speedLimit && motorInput > 0f)
            rigidBody.AddForce(Transform.Forward * boost);
        if (enableSlipstream && currentSpeed > 40f && motorInput > 0f && VehicleSystems.SlipstreamAhead(Transform, rigid, slipstreamRayHeight, slipstreamRayLength, ignoreCollisionLayer))
            rigidBody.AddForce(Transform.Forward * slipstreamStrength, ForceMode.Acceleration);
        if (enableNitro)
            Nitro(dt);
    }

    void Brake()
    {
        var rigidBody = rigid!;
        if (!reversing && brakeInput > 0f)
        {
            rigidBody.AddForce(-Transform.Forward * brakeForce);
            Rear.BrakeTorque = brakeInput * brakeTorque;
            Rear.MotorTorque = 0f;
        }
        else
        {
            Front.BrakeTorque = 0f;
            Rear.BrakeTorque = 0f;
        }
        if (motorInput == 0f && brakeInput == 0f && rigidBody.Velocity.Length() > 1f)
            rigidBody.AddForce(Transform.Forward * (velocityDir.Z >= 0.01f ? -CoastingDrag : CoastingDrag));
        // The bike shows its brake lights like the car: while braking firmly.
        brakelightGroup?.SetActive(brakeInput > 0.3f);
    }

    void SteerHelper() => VehicleSystems.SteerHelper(rigid!, Transform, wheelPhysicsList, ref currentRotation, steerHelper);

    void SpeedLimiter()
    {
        if (currentSpeed <= speedLimit)
            return;
        VehicleSystems.LimitSpeed(rigid!, speedLimit, SpeedFactor);
        Rear.MotorTorque = 0f;
    }

    void Nitro(float t) =>
        VehicleSystems.Nitro(rigid!, Transform, usingNitro, motorInput, ref topSpeed, nitroTopSpeed, topspeedCache, ref nitroCapacity,
            nitroStrength, nitroDepletionRate, nitroRegenerationRate, t, nitroAudioSource, nitroEmitters);

    /// <summary>Leans the visible chassis into the turn and keeps the body itself from rolling.</summary>
    void ChassisLean(float dt)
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

    /// <summary>The lean asked for at a forward speed and a yaw rate (rad/s): into the turn, by <see cref="leanAmount"/> degrees per rad/s.</summary>
    public float LeanTarget(float forwardSpeed, float yawRate) => leanAmount * (forwardSpeed > 0f ? -yawRate : yawRate);

    bool IsPlayingBack() =>
        (ownPlayback is Component own && own.IsAlive() && ownPlayback.IsPlayingBack(GameObject)) ||
        (scenePlayback is Component scene && scene.IsAlive() && scenePlayback.IsPlayingBack(GameObject));

    protected override void OnCollisionEnter(Collision collision) =>
        VehicleSystems.PlayCrashSounds(collision, currentSpeed, crashSounds, soundPlayer);
}
