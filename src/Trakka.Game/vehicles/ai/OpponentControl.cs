using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;

namespace Trakka.Game.Vehicles;

/// <summary>How hard the AI drives.</summary>
public enum AiDifficulty
{
    Custom = 0,
    Easy = 1,
    Meduim = 2,
    Hard = 3,
}

/// <summary>Whether the AI follows its line or is overtaking.</summary>
public enum AiState
{
    FollowingPath = 0,
    Overtaking = 1,
}

/// <summary>
/// The AI driver of a car or motorbike. It steers at the progress tracker's look-ahead target,
/// slows in proportion to how sharply the line turns and how fast the vehicle spins, wanders a
/// little from the line, overtakes racers ahead on the other side, steers away from racers beside
/// it, reverses out of a blockage and asks for a respawn when stuck too long, slows to the target
/// speed of brake zones, and fires nitro at random on nitro triggers. The difficulty sets only the
/// throttle and brake sensitivity, the throttle wander and the nitro luck.
/// </summary>
public sealed class OpponentControl : Component, ITriggerListener, ICollisionListener
{
    public AiDifficulty difficulty = AiDifficulty.Meduim;
    public AiState aiState = AiState.FollowingPath;
    public IRacerRecord? stats;
    public Car_Controller? car_controller;
    public Motorbike_Controller? bike_controller;
    public float accelerationSensitivity = 1f;
    public float accelerationWander = 0.1f;
    public float accelerationFluctationRate = 0.5f;
    public float brakeSensitivity = 1f;
    public float steerSensitivity = 0.01f;
    public float avoidanceSensitivity = 0.1f;
    public float maxWanderDistance = 3f;
    public float wanderRate = 0.1f;
    public float cautionSpeed = 0.3f;
    public float overtakeStrength = 1.5f;
    public float nitroProbability = 0.5f;
    public float cautionAngle = 45f;
    public float cautionAmount = 30f;
    public float maxOvertakeTime = 5f;
    public bool randomBehaviour = true;
    public float forwardDistance = 18f;
    public float forwardLateralDistance = 1.5f;
    public float sidewayDistance = 2.5f;
    public float angleDistance = 8f;
    public float sensorHeight;
    public float respawnTime = 10f;
    public Transform? target;
    public Transform? overtakeTarget;
    public Vector3 offsetTargetPos;
    public Vector3 steerVector;
    public float newSteer;
    public float avoidanceSteer;
    public float avoidOffset;
    public float randomValue;
    public float requiredSpeed;
    public float aproachingAngle;
    public float spinningAngle;
    public float cautionRequired;
    public float throttleSensitvity;
    public float throttle;
    public float targetAngle;
    public float stuckTimer;
    public float reverseTimer;
    public float topSpeed;
    public float currentSpeed;
    public float brakeSpeed = 50f;
    public float overtakeCounter;
    public bool overtakeNow;
    public bool reverse;
    public bool somethingFront;
    public bool somethingLeft;
    public bool somethingRight;
    public bool brakezone;

    /// <summary>
    /// Spin rate (radians per second) above which the driver lifts off the throttle until the
    /// vehicle settles: full throttle while sliding round keeps a loose car spinning on the spot.
    /// </summary>
    public float spinLiftRate = 1.5f;

    /// <summary>Slide (degrees between heading and travel) a car may take before the driver catches it.</summary>
    public float slideAngle = 4f;

    /// <summary>Degrees of slide past <see cref="slideAngle"/> over which the throttle is feathered to nothing.</summary>
    public float slideLiftRange = 12f;

    /// <summary>Steering into the slide per degree past <see cref="slideAngle"/>.</summary>
    public float counterSteer = 0.08f;

    // Forward speed (metres per second) below which a slide is not caught: at a crawl the
    // angle between heading and travel says nothing.
    const float SlideMinSpeed = 3f;

    /// <summary>Layers the sensors see.</summary>
    public int sensorMask = Layers.DefaultRaycastMask;

    [NonSerialized]
    Rigidbody? body;

    [NonSerialized]
    IRaceRules? raceRules;

    [NonSerialized]
    IRaceField? raceField;

    [NonSerialized]
    int ignoreCollisionLayer = GameLayers.IgnoreCollision;

    // PERF: the overtaking, reversing and nitro bursts run as timers in the frame rather than as
    // routines, so a race of AI drivers allocates nothing once under way.
    [NonSerialized]
    float nitroTimeLeft;

    [NonSerialized]
    bool nitroOnCar;

    [NonSerialized]
    int brakeZonesInside;

    [NonSerialized]
    bool racerCloseAhead;

    [NonSerialized]
    bool frontSensed;

    // The forward probes of the frame looked for anything, not only for racers.
    [NonSerialized]
    bool frontWhole;

    // Seconds of standing still before a driver with something in front reverses.
    const float ReverseAfter = 3f;

    // Sine of a pitch (nose up or down, about 40 degrees) no road has: the vehicle stands on end.
    const float OnEndPitchSine = 0.64f;

    // A racer that registers no new node of the line for this many times its respawn time makes
    // no headway, though it may never stand still: crawling from wall to wall, circling in sand.
    const float NoHeadwayFactor = 2f;

    // The last node the racer passed when it last made headway.
    [NonSerialized]
    Transform? headwayNode;

    [NonSerialized]
    float headwayTimer;

    /// <inheritdoc/>
    protected override void Awake()
    {
        stats = GetComponent<IRacerRecord>();
        car_controller = GetComponent<Car_Controller>();
        bike_controller = GetComponent<Motorbike_Controller>();
        body = GetComponent<Rigidbody>();
        randomValue = RaceRandom.Current.Range(0f, 100f);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        var layer = Layers.NameToLayer(GameLayers.IgnoreCollisionName);
        if (layer >= 0)
            ignoreCollisionLayer = layer;
        raceRules = Objects.FindFirst<IRaceRules>();
        raceField = Objects.FindFirst<IRaceField>();
        SetDifficulty(difficulty);
        RandomizeAIBehaviour();
    }

    /// <summary>Sets the sensitivities, throttle wander and nitro luck of a difficulty; <see cref="AiDifficulty.Custom"/> keeps the design values.</summary>
    public void SetDifficulty(AiDifficulty value)
    {
        if (value == AiDifficulty.Custom)
            return;
        difficulty = value;
        var random = RaceRandom.Current;
        switch (value)
        {
            case AiDifficulty.Easy:
                accelerationSensitivity = 0.5f;
                brakeSensitivity = 0.5f;
                accelerationWander = random.Range(0.5f, 0.75f);
                nitroProbability = random.Range(0f, 0.25f);
                break;
            case AiDifficulty.Meduim:
                accelerationSensitivity = 0.8f;
                brakeSensitivity = 0.8f;
                accelerationWander = random.Range(0.1f, 0.25f);
                nitroProbability = random.Range(0.25f, 0.75f);
                break;
            case AiDifficulty.Hard:
                accelerationSensitivity = 1f;
                brakeSensitivity = 1f;
                accelerationWander = 0f;
                nitroProbability = random.Range(0.5f, 1f);
                break;
        }
    }

    /// <summary>Draws the wander and throttle-noise rates, when random behaviour is on.</summary>
    public void RandomizeAIBehaviour()
    {
        if (!randomBehaviour)
            return;
        var random = RaceRandom.Current;
        wanderRate = random.Range(0.01f, 0.25f);
        accelerationFluctationRate = random.Range(0.1f, 1f);
    }

    // ---- every frame -----------------------------------------------------------------------------

    /// <inheritdoc/>
    protected override void Update()
    {
        // The driver's timers (stuck, reversing, overtaking, nitro) time what the car does: simulated time.
        var dt = Time.SimulatedDeltaTime;
        Sense();
        CheckStuck(dt);
        if (overtakeNow)
            Overtake(dt);
        if (reverse)
            Reverse(dt);
        if (nitroTimeLeft > 0f)
            RunNitro(dt);
    }

    void Sense()
    {
        racerCloseAhead = false;
        avoidanceSteer = 0f;
        somethingFront = false;
        somethingLeft = false;
        somethingRight = false;
        var t = Transform;
        var origin = t.Position + Vector3.UnitY * sensorHeight;
        var forward = t.Forward;
        var right = t.Right;
        var up = t.Up;

        // PERF: what the forward probes meet matters when a racer may be ahead, when the driver is
        // about to decide on reversing out of a blockage, and when nitro is offered (which probes
        // for itself); otherwise they are not cast. Short of a blockage only a racer met counts:
        // then a probe is cast only along which another racer's box lies.
        frontWhole = stuckTimer >= ReverseAfter - 0.5f;
        frontSensed = frontWhole || RacerWithin(forwardDistance + NearbyMargin);
        if (frontSensed)
            SenseFront(origin, forward, right, racersOnly: !frontWhole);

        // The four side probes only steer away from racers (what else they meet is not acted
        // on), so they are cast only when another racer is within their reach.
        if (!RacerWithin(MathF.Max(angleDistance, sidewayDistance) + NearbyMargin))
            return;
        var angledRight = Vector3.Transform(forward, Rotations.AngleAxis(30f, up));
        var angledLeft = Vector3.Transform(forward, Rotations.AngleAxis(-30f, up));
        SideProbe(origin, angledRight, angleDistance, toRight: true);
        SideProbe(origin, angledLeft, angleDistance, toRight: false);
        SideProbe(origin, right, sidewayDistance, toRight: true);
        SideProbe(origin, -right, sidewayDistance, toRight: false);
    }

    void SenseFront(Vector3 origin, Vector3 forward, Vector3 right, bool racersOnly)
    {
        if (Probe(origin, forward, forwardDistance, racersOnly, out var distance, out var racer))
        {
            somethingFront = true;
            if (racer != null)
            {
                overtakeTarget = racer;
                if (aiState != AiState.Overtaking)
                    StartOvertake();
                if (distance <= 5f)
                    CloseBehindRacer();
            }
        }
        ForwardSideProbe(origin + right * forwardLateralDistance, forward, racersOnly);
        ForwardSideProbe(origin - right * forwardLateralDistance, forward, racersOnly);
    }

    /// <summary>True when one of the three forward probes meets anything (nothing else is done with what they meet).</summary>
    bool SomethingAhead(Vector3 origin, Vector3 forward, Vector3 right) =>
        Probe(origin, forward, forwardDistance, racersOnly: false, out _, out _)
        || Probe(origin + right * forwardLateralDistance, forward, forwardDistance, racersOnly: false, out _, out _)
        || Probe(origin - right * forwardLateralDistance, forward, forwardDistance, racersOnly: false, out _, out _);

    // A vehicle's length and a half: the racers are compared by their origins.
    const float NearbyMargin = 6f;

    /// <summary>True when another racer still in the race is within <paramref name="reach"/> of this vehicle.</summary>
    bool RacerWithin(float reach)
    {
        if (raceField == null)
            return true;
        var position = Transform.Position;
        var reachSquared = reach * reach;
        var racers = raceField.RacersInRace;
        for (var i = 0; i < racers.Count; i++)
        {
            var other = racers[i];
            if (other.IsAlive() && other.GameObject != GameObject && Vector3.DistanceSquared(other.Transform.Position, position) <= reachSquared)
                return true;
        }
        return false;
    }

    void ForwardSideProbe(Vector3 origin, Vector3 direction, bool racersOnly)
    {
        if (!Probe(origin, direction, forwardDistance, racersOnly, out var distance, out var racer))
            return;
        somethingFront = true;
        if (racer != null && distance <= 5f)
            CloseBehindRacer();
    }

    // A racer within 5 units ahead halves the speed target. The sensors run in the frame, after
    // the physics step that computed the target, so the halving is also remembered for the next
    // step's navigation (which otherwise starts from scratch and would never slow for the racer).
    void CloseBehindRacer()
    {
        requiredSpeed *= 0.5f;
        racerCloseAhead = true;
    }

    // The side probes only steer away from racers: each is cast only along which a racer's box lies.
    void SideProbe(Vector3 origin, Vector3 direction, float length, bool toRight)
    {
        if (!Probe(origin, direction, length, racersOnly: true, out _, out var racer))
            return;
        if (toRight)
            somethingRight = true;
        else
            somethingLeft = true;
        if (racer != null)
            avoidanceSteer = (toRight ? -0.5f : 0.5f) * avoidanceSensitivity;
    }

    /// <summary>
    /// Casts one sensor ray; <paramref name="racer"/> is the racer met, if it is one. With
    /// <paramref name="racersOnly"/> the ray is cast only when another moving body lies along it
    /// (a ray that could meet no racer reports nothing).
    /// </summary>
    bool Probe(Vector3 origin, Vector3 direction, float length, bool racersOnly, out float distance, out Transform? racer)
    {
        racer = null;
        distance = 0f;
        if (racersOnly && !Physics.MovingBodyAlong(origin, direction, length, body))
            return false;
        if (!Physics.Raycast(origin, direction, out var hit, length, sensorMask) || hit.Collider == null)
            return false;
        distance = hit.Distance;
        if (hit.Collider.GameObject.Layer != ignoreCollisionLayer)
        {
            var root = hit.Collider.Transform.Root;
            if (root.GetComponent<IRacerRecord>() != null)
                racer = root;
        }
        return true;
    }

    void CheckStuck(float dt)
    {
        var manager = raceRules;
        if (manager == null || !manager.HasStarted || stats == null || stats.FinishedRace || stats.KnockedOut)
            return;
        if (currentSpeed > 3f)
        {
            stuckTimer = 0f;
        }
        else
        {
            stuckTimer += dt;
            // Standing on end, a vehicle has the wall it climbed in front of it, though the
            // probes, pointing up with it, miss it.
            var onEnd = MathF.Abs(Transform.Forward.Y) > OnEndPitchSine;
            if (stuckTimer >= ReverseAfter && !reverse && (somethingFront || onEnd))
                StartReverse();
        }
        if (stats.LastPassedNode != headwayNode)
        {
            headwayNode = stats.LastPassedNode;
            headwayTimer = 0f;
        }
        else
        {
            headwayTimer += dt;
        }
        if (stuckTimer >= respawnTime || headwayTimer >= respawnTime * NoHeadwayFactor)
        {
            stuckTimer = 0f;
            headwayTimer = 0f;
            if (stats.LastPassedNode is { } node)
                manager.RespawnRacer(Transform, node, 3f);
        }
    }

    void StartOvertake()
    {
        aiState = AiState.Overtaking;
        overtakeNow = true;
        Overtake(0f);
    }

    void Overtake(float dt)
    {
        overtakeCounter += dt;
        if (overtakeCounter > maxOvertakeTime)
        {
            EndOvertake();
            return;
        }
        if (!overtakeTarget.IsAlive())
            return;
        var local = Transform.InverseTransformPoint(overtakeTarget.Position);
        var bearing = MathF.Atan2(local.X, local.Z) * Rotations.Rad2Deg;
        avoidOffset = bearing >= 0f ? -overtakeStrength : overtakeStrength;
        var distance = Vector3.Distance(Transform.Position, overtakeTarget.Position);
        if ((MathF.Abs(bearing) > 90f && distance > 5f) || distance > 20f)
            EndOvertake();
    }

    void EndOvertake()
    {
        overtakeNow = false;
        aiState = AiState.FollowingPath;
        overtakeCounter = 0f;
    }

    void StartReverse()
    {
        reverse = true;
        Reverse(0f);
    }

    void Reverse(float dt)
    {
        reverseTimer += dt;
        if (reverseTimer >= 3f)
        {
            reverseTimer = 0f;
            reverse = false;
        }
    }

    // ---- every physics step ----------------------------------------------------------------------

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (stats == null)
            return;
        currentSpeed = car_controller != null ? car_controller.currentSpeed : bike_controller != null ? bike_controller.currentSpeed : 0f;
        // A car's topSpeed reads the handling model's 400 (a limit it never meets): aiming at it, the
        // driver would barely slow for a bend. It aims at what the car can really reach.
        var vehicleTopSpeed = car_controller != null ? car_controller.ReachableTopSpeed : bike_controller != null ? bike_controller.topSpeed : 0f;
        topSpeed = brakezone || stats.KnockedOut ? brakeSpeed : vehicleTopSpeed;
        Navigate();
        FeedInputs(throttle, newSteer);
    }

    void Navigate()
    {
        target = stats!.Target;
        requiredSpeed = topSpeed;
        if (target == null)
            return;
        var t = Transform;
        aproachingAngle = GameMath.Angle(target.Forward, t.Forward);
        spinningAngle = (body != null ? body.AngularVelocity.Length() : 0f) * cautionAmount;
        cautionRequired = cautionAngle == 0f ? 0f : Math.Clamp(MathF.Max(spinningAngle, aproachingAngle) / cautionAngle, 0f, 1f);
        requiredSpeed = topSpeed + cautionRequired * (topSpeed * cautionSpeed - topSpeed);
        if (racerCloseAhead)
            requiredSpeed *= 0.5f;

        var time = Time.GameTime;
        var offset = aiState == AiState.FollowingPath
            ? (2f * Noise.Perlin(time * wanderRate, randomValue) - 1f) * maxWanderDistance
            : avoidOffset;
        offsetTargetPos = target.Position + target.Right * offset;

        throttleSensitvity = requiredSpeed < currentSpeed ? brakeSensitivity : accelerationSensitivity;
        var baseThrottle = Math.Clamp((requiredSpeed - currentSpeed) * throttleSensitvity, -1f, 1f);
        throttle = baseThrottle * (1f - accelerationWander + Noise.Perlin(time * accelerationFluctationRate, randomValue) * accelerationWander);

        steerVector = t.InverseTransformPoint(offsetTargetPos);
        targetAngle = MathF.Atan2(steerVector.X, steerVector.Z) * Rotations.Rad2Deg;
        newSteer = Math.Clamp(targetAngle * steerSensitivity, -1f, 1f);
    }

    void FeedInputs(float throttleValue, float steer)
    {
        float motor, brake;
        if (reverse)
        {
            motor = 0f;
            brake = 1f;
        }
        else
        {
            motor = Math.Clamp(throttleValue, 0f, 1f);
            brake = Math.Clamp(-throttleValue, 0f, 1f);
            if (body != null && body.AngularVelocity.Length() > spinLiftRate)
                motor = 0f;
            else
                CatchSlide(ref motor, ref steer);
        }
        if (reverse)
            steer = -steer;
        steer += 2f * avoidanceSteer;

        if (car_controller != null)
        {
            car_controller.motorInput = motor;
            car_controller.brakeInput = brake;
            car_controller.handbrakeInput = 0f;
            car_controller.steerInput = steer;
        }
        else if (bike_controller != null)
        {
            bike_controller.motorInput = motor;
            bike_controller.brakeInput = brake;
            bike_controller.steerInput = steer;
        }
    }

    /// <summary>
    /// A car steps out under full throttle (without its grip aids, as in a drift race, at once; a
    /// powerful rear-driven one floored through a bend as well): past <see cref="slideAngle"/>
    /// degrees between heading and travel the driver feathers the throttle and steers into the
    /// slide, more the wider it gets.
    /// </summary>
    void CatchSlide(ref float motor, ref float steer)
    {
        if (car_controller == null || body == null)
            return;
        var local = Transform.InverseTransformDirection(body.Velocity);
        if (local.Z < SlideMinSpeed)
            return;
        var slide = MathF.Atan2(local.X, local.Z) * Rotations.Rad2Deg;
        var excess = MathF.Abs(slide) - slideAngle;
        if (excess <= 0f)
            return;
        motor *= Math.Clamp(1f - excess / slideLiftRange, 0f, 1f);
        steer = Math.Clamp(steer + MathF.Sign(slide) * excess * counterSteer, -1f, 1f);
    }

    // ---- contacts --------------------------------------------------------------------------------

    /// <inheritdoc/>
    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        var root = collision.Transform.Root;
        if (root == Transform || root.GetComponent<IRacerRecord>() == null)
            return;
        var local = Transform.InverseTransformPoint(root.Position);
        if (MathF.Abs(MathF.Atan2(local.X, local.Z) * Rotations.Rad2Deg) >= 90f)
            return;
        overtakeTarget = root;
        if (aiState != AiState.Overtaking)
            StartOvertake();
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        brakeZonesInside = 0;
        brakezone = false;
    }

    /// <inheritdoc/>
    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<IBrakeZone>() is { } zone)
        {
            brakeZonesInside++;
            brakezone = true;
            brakeSpeed = zone.TargetSpeed;
        }
        if (other.CompareTag("NitroTrigger") && RaceRandom.Current.Value <= nitroProbability)
            StartNitro();
    }

    /// <inheritdoc/>
    void ITriggerListener.OnTriggerExit(Collider other)
    {
        // Zones follow bends as overlapping boxes and step from one speed to the next without a
        // gap: leaving one box ends the slow-down only when the racer is in no other zone.
        if (other.GetComponent<IBrakeZone>() == null)
            return;
        brakeZonesInside = Math.Max(0, brakeZonesInside - 1);
        brakezone = brakeZonesInside > 0;
    }

    void StartNitro()
    {
        if (!IsActiveAndEnabled || stats is { KnockedOut: true } || nitroTimeLeft > 0f)
            return;
        var t = Transform;
        var origin = t.Position + Vector3.UnitY * sensorHeight;
        if (!frontSensed)
            SenseFront(origin, t.Forward, t.Right, racersOnly: false);
        else if (!frontWhole)
            // The frame's probes looked for racers only: look again for anything ahead.
            somethingFront = SomethingAhead(origin, t.Forward, t.Right);
        if (car_controller != null && !car_controller.usingNitro)
        {
            car_controller.usingNitro = !somethingFront;
            nitroOnCar = true;
            nitroTimeLeft = 5f;
        }
        else if (bike_controller != null && !bike_controller.usingNitro)
        {
            bike_controller.usingNitro = true;
            nitroOnCar = false;
            nitroTimeLeft = 5f;
        }
    }

    void RunNitro(float dt)
    {
        nitroTimeLeft -= dt;
        if (nitroTimeLeft > 0f)
            return;
        nitroTimeLeft = 0f;
        if (nitroOnCar && car_controller != null)
            car_controller.usingNitro = false;
        else if (!nitroOnCar && bike_controller != null)
            bike_controller.usingNitro = false;
    }
}
