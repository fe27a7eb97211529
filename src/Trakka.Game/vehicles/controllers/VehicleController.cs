using System.Numerics;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Vehicles;

/// <summary>
/// What a car and a motorbike drive with alike: the driver's inputs, engine, brakes, gear table,
/// limiter, downforce, coasting drag, slipstream, nitro, engine and nitro sound and crash sounds,
/// and the order of a frame and of a physics step. <see cref="Car_Controller"/> and
/// <see cref="Motorbike_Controller"/> add their wheels, how they drive, brake and steer them, and
/// how they keep steady (anti-roll bars; the rider's lean). Drivers only write the inputs.
/// </summary>
public abstract class VehicleController : Component, ICollisionListener
{
    /// <summary>The unit the vehicle's speeds are read and shown in.</summary>
    public enum SpeedUnit
    {
        MPH = 0,
        KPH = 1,
    }

    // The coasting drag is fixed by the handling model.
    const float CoastingDrag = 250f;

    public SpeedUnit _speedUnit = SpeedUnit.MPH;
    public List<Transform> wheeltransformList = [];
    public List<WheelCollider> wheelPhysicsList = [];
    public List<Wheels> wheelsComponent = [];
    public float engineTorque;
    public float brakeTorque;
    public float maxSteerAngle = 30f;
    public float topSpeed;
    public float boost;
    public float currentSpeed;
    public float currentSteerAngle;
    public float brakeForce;
    public int numberOfGears = 6;
    public int currentGear;
    public float[] gearSpeeds = [];
    public Rigidbody? rigid;
    public Vector3 centerOfMass;
    public float downforce;
    public float steerHelper;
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
    IPositionalSoundPlayer? soundPlayer;

    [NonSerialized]
    int ignoreCollisionLayer = -1;

    /// <summary>Drift scoring on the vehicle, told every frame whether the vehicle slides (null without one).</summary>
    [NonSerialized]
    protected IDriftSensor? driftSensor;

    /// <summary>Metres per second to the display unit.</summary>
    public float SpeedFactor => _speedUnit == SpeedUnit.KPH ? SpeedUnits.MetresPerSecondToKph : SpeedUnits.MetresPerSecondToMph;

    /// <summary>The number of wheels the vehicle drives on; without all of them it neither drives nor steers.</summary>
    protected abstract int WheelCount { get; }

    /// <summary>True when every wheel has its node, its simulation and its surface reader.</summary>
    protected bool HasWheels => wheelPhysicsList.Count == WheelCount;

    // ---- start ---------------------------------------------------------------------------------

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
            SetUpBody(rigid);
        }

        // 2. Wheels.
        wheeltransformList.Clear();
        wheelPhysicsList.Clear();
        wheelsComponent.Clear();
        AddWheels();
        SetUpForRace(raceRules);

        // 3. Gears, from the design top speed.
        gearSpeeds = VehicleSystems.BuildGears(numberOfGears, topSpeed);
        currentGear = Math.Min(1, gearSpeeds.Length - 1);

        // 4. Audio.
        VehicleSystems.PrepareLoop(engineAudioSource, engineSound, play: true);
        VehicleSystems.PrepareLoop(nitroAudioSource, nitroSound, play: false);

        // 5. Limits, lights, flames, control.
        SetUpLimits();
        topspeedCache = topSpeed;
        nitroTopSpeed = topSpeed + nitroAddedSpeed;
        speedLimit = topSpeed;
        brakelightGroup?.SetActive(false);
        VehicleSystems.CollectNitroFlames(nitroGroup, nitroEmitters);
        if (controllable && raceRules != null)
            controllable = false;
        Ready();
    }

    /// <summary>Sets up the vehicle's own body, after its centre of mass and drag.</summary>
    protected virtual void SetUpBody(Rigidbody body)
    {
    }

    /// <summary>Adds the wheels to the wheel lists (<see cref="VehicleSystems.AddWheel"/>) and sets up their simulations.</summary>
    protected abstract void AddWheels();

    /// <summary>Adjusts the vehicle to the race it starts in (<paramref name="raceRules"/> is null outside a race).</summary>
    protected virtual void SetUpForRace(IRaceRules? raceRules)
    {
    }

    /// <summary>Notes the design limits, before the nitro's top speed and the limiter are worked out from <see cref="topSpeed"/>.</summary>
    protected virtual void SetUpLimits()
    {
    }

    /// <summary>The last step of the start.</summary>
    protected virtual void Ready()
    {
    }

    // ---- every frame ---------------------------------------------------------------------------

    protected override void Update()
    {
        var rolling = RollingWheel is { Rpm: > 0f };
        VehicleSystems.ShiftGears(ref currentGear, gearSpeeds, currentSpeed, rolling);
        VehicleSystems.EngineSound(engineAudioSource, pitchMultiplier, currentSpeed, gearSpeeds, currentGear, motorInput);
        if (HasWheels)
            WheelsFrame();
        if (rigid != null)
            currentSpeed = VehicleSystems.DisplaySpeed(rigid.Velocity.Length() * SpeedFactor);
    }

    /// <summary>The wheel whose spin says the vehicle rolls forward (the gears shift down when it does not).</summary>
    protected abstract WheelCollider? RollingWheel { get; }

    /// <summary>The frame's work on complete wheels: skid marks, drift sensing and the wheel models.</summary>
    protected abstract void WheelsFrame();

    /// <summary>Lets each wheel lay skid marks while it slips beyond the slip limits.</summary>
    protected void MarkSlips()
    {
        for (var i = 0; i < wheelsComponent.Count; i++)
        {
            wheelPhysicsList[i].GetGroundHit(out var hit);
            wheelsComponent[i].shouldEmit = MathF.Abs(hit.ForwardSlip) >= forwardSlipLimit || MathF.Abs(hit.SidewaysSlip) >= sidewaySlipLimit;
        }
    }

    // ---- every physics step --------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (rigid == null || !HasWheels)
            return;
        var dt = Time.DeltaTime;
        Drive(dt);
        SpeedLimiter();
        VehicleSystems.SurfaceDrag(rigid, wheelPhysicsList, wheelsComponent);
        AfterSurfaceDrag(dt);
        rigid.AddForce(-Transform.Up * downforce * rigid.Velocity.Length());
        KeepSteady(dt);
        velocityDir = Transform.InverseTransformDirection(rigid.Velocity);
    }

    /// <summary>Turns the inputs into torques and forces (only while <see cref="controllable"/>).</summary>
    protected abstract void Drive(float dt);

    /// <summary>Runs after the surfaces' drag, before the downforce.</summary>
    protected virtual void AfterSurfaceDrag(float dt)
    {
    }

    /// <summary>Keeps the body steady after the downforce (anti-roll bars, the rider's lean).</summary>
    protected abstract void KeepSteady(float dt);

    /// <summary>Takes the engine's torque off the driven wheels.</summary>
    protected abstract void CutDrive();

    void SpeedLimiter()
    {
        if (currentSpeed <= speedLimit)
            return;
        VehicleSystems.LimitSpeed(rigid!, speedLimit, SpeedFactor);
        CutDrive();
    }

    /// <summary>Braking into reverse: below a crawl with the brake held the vehicle reverses, limited to <paramref name="reverseLimit"/>; else the top speed limits it.</summary>
    protected void ChooseDirection(float reverseLimit)
    {
        if (brakeInput > 0f && velocityDir.Z <= 0.01f)
        {
            reversing = true;
            speedLimit = reverseLimit;
        }
        else
        {
            reversing = false;
            speedLimit = topSpeed;
        }
    }

    /// <summary>The extra push forward while the throttle is open below the limit.</summary>
    protected void Boost()
    {
        if (currentSpeed < speedLimit && motorInput > 0f)
            rigid!.AddForce(Transform.Forward * boost);
    }

    /// <summary>Coasting drag with neither pedal pressed, and the brake lights while braking firmly.</summary>
    protected void CoastAndShowBrakes()
    {
        var rigidBody = rigid!;
        if (motorInput == 0f && brakeInput == 0f && rigidBody.Velocity.Length() > 1f)
            rigidBody.AddForce(Transform.Forward * (velocityDir.Z >= 0.01f ? -CoastingDrag : CoastingDrag));
        brakelightGroup?.SetActive(brakeInput > 0.3f);
    }

    /// <summary>The steer helper: turns the velocity with the body by <paramref name="share"/>.</summary>
    protected void SteerHelper(float share) => VehicleSystems.SteerHelper(rigid!, Transform, wheelPhysicsList, ref currentRotation, share);

    /// <summary>The slipstream's pull and the nitro, as they are switched on.</summary>
    protected void SlipstreamAndNitro(float dt)
    {
        if (enableSlipstream && currentSpeed > 40f && motorInput > 0f && VehicleSystems.SlipstreamAhead(Transform, rigid, slipstreamRayHeight, slipstreamRayLength, ignoreCollisionLayer))
            rigid!.AddForce(Transform.Forward * slipstreamStrength, ForceMode.Acceleration);
        if (enableNitro)
        {
            VehicleSystems.Nitro(rigid!, Transform, usingNitro, motorInput, ref topSpeed, nitroTopSpeed, topspeedCache, ref nitroCapacity,
                nitroStrength, nitroDepletionRate, nitroRegenerationRate, dt, nitroAudioSource, nitroEmitters);
        }
    }

    void ICollisionListener.OnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    /// <summary>A knock: the crash sounds, louder the faster the vehicle goes.</summary>
    protected void OnCollisionEnter(Collision collision) =>
        VehicleSystems.PlayCrashSounds(collision, currentSpeed, crashSounds, soundPlayer);
}
