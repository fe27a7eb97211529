using System.Numerics;
using Trakka.Content.Audio;
using Trakka.Content.Visuals;
using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;

namespace Trakka.Content.Vehicles;

/// <summary>
/// Builds the vehicle templates from primitives and registers them as "PlayerVehicles/NAME".
/// Each template has its body and wheel simulations, visual wheel nodes, brake lights, nitro
/// flames, a steering wheel or handlebars, and the camera markers "CameraViews/Fixed" and
/// "CameraViews/FirstPerson". The root's origin is on the ground under the vehicle's middle.
/// </summary>
public static class VehicleCatalog
{
    /// <summary>Resource folder of the vehicle templates.</summary>
    public const string Folder = "PlayerVehicles";

    // The controllers set up every car's wheels with spring 25000 and every bike's with 60000.
    const float CarSpring = 25000f;
    const float BikeSpring = 60000f;
    const float CarTravel = 0.35f;
    const float BikeTravel = 0.25f;
    const float RestPosition = 0.3f;
    const float RollingResistance = 0.015f;

    // The braking force the controllers add, as a deceleration: with the tyres' braking, about 1.1 g in all
    // (the controllers' own 15000 N and 8000 N would stop a light car or a bike at over 2 g).
    const float CarBrakeDeceleration = 6.5f;

    // Car tyres keep most of their grip when they spin or lock, so a launch or a stop does not end in a long slide.
    const float CarSlidingGrip = 0.85f;

    /// <summary>Every vehicle name, cars first.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [.. VehicleDesigns.Cars.Select(c => c.Name), .. VehicleDesigns.Bikes.Select(b => b.Name)];

    /// <summary>The resource path of a vehicle.</summary>
    public static string PathOf(string name) => Folder + "/" + name;

    /// <summary>Names the game's layers and registers every vehicle template.</summary>
    public static void Register()
    {
        GameLayers.Define();
        foreach (var car in VehicleDesigns.Cars)
            Resources.Register(PathOf(car.Name), () => BuildCar(car));
        foreach (var bike in VehicleDesigns.Bikes)
            Resources.Register(PathOf(bike.Name), () => BuildBike(bike));
    }

    /// <summary>Air drag that balances the drive force at a speed a little above the design top speed.</summary>
    static float AirDragFor(float driveForce, float mass, float topSpeedKph)
    {
        var v = topSpeedKph * 1.04f / SpeedUnits.MetresPerSecondToKph;
        var net = driveForce - RollingResistance * mass * 9.81f - 0.01f * mass * v;
        return MathF.Max(net, 0f) / (v * v);
    }

    // ---- cars ------------------------------------------------------------------------------------

    /// <summary>Builds a car template.</summary>
    public static GameObject BuildCar(CarDesign d)
    {
        var root = GameObject.CreateTemplate(d.Name);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = d.Mass;
        body.Interpolate = true;
        // Discrete contacts already stop a car at its top speed on a 0.1 m box or a mesh wall facing it;
        // sweeping would cost half the physics step again.
        body.ContinuousCollision = false;
        body.AerodynamicDrag = AirDragFor(2f * d.EngineTorque / d.WheelRadius + 100f, d.Mass, d.TopSpeed);

        var car = root.AddComponent<Car_Controller>();
        car._propulsion = d.Propulsion;
        car._speedUnit = Car_Controller.SpeedUnit.KPH;
        car.engineTorque = d.EngineTorque;
        car.brakeTorque = d.BrakeTorque;
        car.brakeForce = CarBrakeDeceleration * d.Mass;
        car.topSpeed = d.TopSpeed;
        car.traction = d.Traction;
        car.maxReverseSpeed = 40f;
        car.centerOfMass = new Vector3(0f, d.CenterOfMassHeight, d.CenterOfMassForward);
        car.enableNitro = true;
        car.enableSlipstream = true;
        car.slipstreamRayHeight = 0.6f;
        car.engineSound = GeneratedSounds.Engine;
        car.nitroSound = GeneratedSounds.Nitro;
        car.crashSounds = [.. GeneratedSounds.Crashes];
        car.engineAudioSource = root.AddComponent<AudioSource>();

        var clearance = 0.3f;
        var size = d.BodySize;
        var bodyCenter = new Vector3(0f, clearance + size.Y / 2f, 0f);
        var collider = Node("Collider", root, bodyCenter);
        collider.AddComponent<BoxCollider>().Size = size;
        var cabinCenter = new Vector3(0f, clearance + size.Y + 0.22f, -0.15f * size.Z);
        var cabinSize = new Vector3(size.X * 0.84f, 0.44f, size.Z * 0.46f);
        var cabinCollider = Node("CabinCollider", root, cabinCenter);
        cabinCollider.AddComponent<BoxCollider>().Size = cabinSize;

        var visuals = Node("Visuals", root, Vector3.Zero);
        Shape("Body", visuals, PrimitiveKind.Box, bodyCenter, size, d.Paint);
        Shape("Cabin", visuals, PrimitiveKind.Box, cabinCenter, cabinSize, Darker(d.Paint));
        Shape("Windscreen", visuals, PrimitiveKind.Box, cabinCenter + new Vector3(0f, 0f, cabinSize.Z / 2f + 0.01f), new Vector3(cabinSize.X * 0.92f, cabinSize.Y * 0.8f, 0.04f), new Rgba(120, 170, 210, 180));
        Shape("Bumper", visuals, PrimitiveKind.Box, new Vector3(0f, clearance + 0.1f, size.Z / 2f + 0.05f), new Vector3(size.X * 0.95f, 0.2f, 0.12f), new Rgba(50, 50, 50));
        Shape("Headlights", visuals, PrimitiveKind.Box, new Vector3(0f, clearance + size.Y * 0.7f, size.Z / 2f + 0.02f), new Vector3(size.X * 0.8f, 0.1f, 0.04f), new Rgba(255, 250, 220), emissive: true);

        var mountHeight = d.WheelRadius + CarTravel - (RestPosition * CarTravel + d.Mass * 9.81f / 4f / CarSpring);
        var colliders = Node("WheelColliders", root, Vector3.Zero);
        var models = Node("WheelModels", root, Vector3.Zero);
        var spots = new (string name, float x, float z, bool front)[]
        {
            ("FL", -d.Track / 2f, d.WheelBase / 2f, true),
            ("FR", d.Track / 2f, d.WheelBase / 2f, true),
            ("RL", -d.Track / 2f, -d.WheelBase / 2f, false),
            ("RR", d.Track / 2f, -d.WheelBase / 2f, false),
        };
        var physics = new WheelCollider[4];
        var nodes = new Transform[4];
        for (var i = 0; i < 4; i++)
        {
            var (name, x, z, _) = spots[i];
            physics[i] = Wheel(name, colliders, new Vector3(x, mountHeight, z), d.WheelRadius, CarTravel, CarSpring, d.ForwardGrip, d.SideGrip, d.CenterOfMassHeight);
            var forward = physics[i].ForwardFriction;
            forward.AsymptoteValue = CarSlidingGrip;
            physics[i].ForwardFriction = forward;
            nodes[i] = WheelModel(name, models, new Vector3(x, d.WheelRadius, z), d.WheelRadius, 0.24f).Transform;
        }
        car.FL_WheelPhysics = physics[0];
        car.FR_WheelPhysics = physics[1];
        car.RL_WheelPhysics = physics[2];
        car.RR_WheelPhysics = physics[3];
        car.FL_Wheel = nodes[0];
        car.FR_Wheel = nodes[1];
        car.RL_Wheel = nodes[2];
        car.RR_Wheel = nodes[3];

        var rear = -size.Z / 2f - 0.02f;
        var lights = Node("BrakeLights", root, Vector3.Zero);
        Shape("BrakeLightL", lights, PrimitiveKind.Box, new Vector3(-size.X * 0.36f, clearance + size.Y * 0.7f, rear), new Vector3(0.3f, 0.1f, 0.04f), new Rgba(255, 20, 20), emissive: true);
        Shape("BrakeLightR", lights, PrimitiveKind.Box, new Vector3(size.X * 0.36f, clearance + size.Y * 0.7f, rear), new Vector3(0.3f, 0.1f, 0.04f), new Rgba(255, 20, 20), emissive: true);
        car.brakelightGroup = lights;

        var nitro = Node("Nitro", root, Vector3.Zero);
        Flame("FlameL", nitro, new Vector3(-0.35f, clearance + 0.1f, rear - 0.1f));
        Flame("FlameR", nitro, new Vector3(0.35f, clearance + 0.1f, rear - 0.1f));
        car.nitroGroup = nitro;
        var nitroAudio = Node("NitroAudio", root, new Vector3(0f, clearance, rear));
        car.nitroAudioSource = nitroAudio.AddComponent<AudioSource>();

        var steering = Node("SteeringWheel", root, new Vector3(-0.36f, clearance + size.Y + 0.12f, 0.12f * size.Z));
        Shape("Rim", steering, PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(0.36f, 0.03f, 0.36f), new Rgba(25, 25, 25), rotation: Rotations.Euler(80f, 0f, 0f));
        car.steeringWheel = steering.Transform;

        var views = Node("CameraViews", root, Vector3.Zero);
        Node("Fixed", views, new Vector3(0f, 2.3f, -size.Z / 2f - 4.5f));
        Node("FirstPerson", views, new Vector3(-0.36f, clearance + size.Y + 0.5f, -0.05f * size.Z));
        return root;
    }

    // ---- motorbikes -----------------------------------------------------------------------------

    /// <summary>Builds a motorbike template.</summary>
    public static GameObject BuildBike(BikeDesign d)
    {
        var root = GameObject.CreateTemplate(d.Name);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = d.Mass;
        body.Interpolate = true;
        body.ContinuousCollision = false; // as the cars
        body.AerodynamicDrag = AirDragFor(d.EngineTorque / d.WheelRadius + d.Boost, d.Mass, d.TopSpeed * 1.1f);

        var bike = root.AddComponent<Motorbike_Controller>();
        bike._speedUnit = Motorbike_Controller.SpeedUnit.KPH;
        bike.engineTorque = d.EngineTorque;
        bike.brakeTorque = d.BrakeTorque;
        bike.brakeForce = CarBrakeDeceleration * d.Mass;
        bike.boost = d.Boost;
        bike.topSpeed = d.TopSpeed;
        bike.maxSteerAngle = d.MaxSteerAngle;
        bike.centerOfMass = new Vector3(0f, d.CenterOfMassHeight, 0f);
        bike.enableNitro = true;
        bike.enableSlipstream = true;
        bike.slipstreamRayHeight = 0.7f;
        bike.engineSound = GeneratedSounds.Engine;
        bike.nitroSound = GeneratedSounds.Nitro;
        bike.crashSounds = [.. GeneratedSounds.Crashes];
        bike.engineAudioSource = root.AddComponent<AudioSource>();

        var frameCenter = new Vector3(0f, 0.75f, 0f);
        var frame = Node("Frame", root, frameCenter);
        frame.AddComponent<BoxCollider>().Size = new Vector3(0.45f, 0.7f, d.WheelBase + 0.3f);

        var chassis = Node("Chassis", root, Vector3.Zero);
        bike.chassis = chassis.Transform;
        Shape("Tank", chassis, PrimitiveKind.Box, new Vector3(0f, 0.85f, 0.15f), new Vector3(0.36f, 0.3f, 0.6f), d.Paint);
        Shape("Engine", chassis, PrimitiveKind.Box, new Vector3(0f, 0.5f, 0f), new Vector3(0.32f, 0.32f, 0.5f), new Rgba(70, 70, 75));
        Shape("Seat", chassis, PrimitiveKind.Box, new Vector3(0f, 0.92f, -0.35f), new Vector3(0.3f, 0.1f, 0.55f), new Rgba(20, 20, 20));
        Shape("Fairing", chassis, PrimitiveKind.Box, new Vector3(0f, 0.95f, d.WheelBase / 2f - 0.15f), new Vector3(0.42f, 0.35f, 0.25f), d.Paint);
        Shape("Rider", chassis, PrimitiveKind.Capsule, new Vector3(0f, 1.3f, -0.2f), new Vector3(0.38f, 0.32f, 0.3f), new Rgba(30, 30, 40), rotation: Rotations.Euler(35f, 0f, 0f));
        Shape("Helmet", chassis, PrimitiveKind.Sphere, new Vector3(0f, 1.62f, 0.05f), new Vector3(0.28f, 0.28f, 0.3f), Darker(d.Paint));

        var handlebars = Node("Handlebars", chassis, new Vector3(0f, 1.1f, d.WheelBase / 2f - 0.25f));
        Shape("Bar", handlebars, PrimitiveKind.Box, Vector3.Zero, new Vector3(0.7f, 0.04f, 0.04f), new Rgba(40, 40, 40));
        bike.handlebars = handlebars.Transform;

        var mountHeight = d.WheelRadius + BikeTravel - (RestPosition * BikeTravel + d.Mass * 9.81f / 2f / BikeSpring);
        var colliders = Node("WheelColliders", root, Vector3.Zero);
        bike.frontWheelPhysics = Wheel("Front", colliders, new Vector3(0f, mountHeight, d.WheelBase / 2f), d.WheelRadius, BikeTravel, BikeSpring, d.ForwardGrip, d.SideGrip, d.CenterOfMassHeight);
        bike.rearWheelPhysics = Wheel("Rear", colliders, new Vector3(0f, mountHeight, -d.WheelBase / 2f), d.WheelRadius, BikeTravel, BikeSpring, d.ForwardGrip, d.SideGrip, d.CenterOfMassHeight);
        bike.frontWheelModel = WheelModel("FrontWheel", chassis, new Vector3(0f, d.WheelRadius, d.WheelBase / 2f), d.WheelRadius, 0.12f).Transform;
        bike.rearWheelModel = WheelModel("RearWheel", chassis, new Vector3(0f, d.WheelRadius, -d.WheelBase / 2f), d.WheelRadius, 0.16f).Transform;

        var lights = Node("BrakeLights", chassis, Vector3.Zero);
        Shape("BrakeLight", lights, PrimitiveKind.Box, new Vector3(0f, 0.95f, -0.68f), new Vector3(0.14f, 0.06f, 0.03f), new Rgba(255, 20, 20), emissive: true);
        bike.brakelightGroup = lights;

        var nitro = Node("Nitro", chassis, Vector3.Zero);
        Flame("Flame", nitro, new Vector3(0.15f, 0.45f, -0.75f));
        bike.nitroGroup = nitro;
        var nitroAudio = Node("NitroAudio", root, new Vector3(0f, 0.45f, -0.7f));
        bike.nitroAudioSource = nitroAudio.AddComponent<AudioSource>();

        var views = Node("CameraViews", root, Vector3.Zero);
        Node("Fixed", views, new Vector3(0f, 1.9f, -4.2f));
        Node("FirstPerson", views, new Vector3(0f, 1.55f, 0.2f));
        return root;
    }

    // ---- parts ----------------------------------------------------------------------------------

    static GameObject Node(string name, GameObject parent, Vector3 localPosition)
    {
        var node = new GameObject(name, parent.Transform);
        node.Transform.LocalPosition = localPosition;
        return node;
    }

    static GameObject Shape(string name, GameObject parent, PrimitiveKind kind, Vector3 localPosition, Vector3 scale, Rgba color, bool emissive = false, Quaternion? rotation = null)
    {
        var node = Node(name, parent, localPosition);
        node.Transform.LocalScale = scale;
        if (rotation is { } r)
            node.Transform.LocalRotation = r;
        var shape = node.AddComponent<PrimitiveShape>();
        shape.Kind = kind;
        shape.Color = color;
        shape.Emissive = emissive;
        return node;
    }

    static Rgba Darker(Rgba c) => new((byte)(c.R * 0.6f), (byte)(c.G * 0.6f), (byte)(c.B * 0.6f), c.A);

    static WheelCollider Wheel(string name, GameObject parent, Vector3 mount, float radius, float travel, float spring, float forwardGrip, float sideGrip, float forceHeight)
    {
        var node = Node(name, parent, mount);
        var wheel = node.AddComponent<WheelCollider>();
        wheel.Radius = radius;
        wheel.SuspensionDistance = travel;
        wheel.SuspensionSpring = new JointSpring(spring, 2000f, RestPosition);
        wheel.ForceAppPointDistance = forceHeight;
        var forward = WheelFrictionCurve.DefaultForward;
        forward.Stiffness = forwardGrip;
        wheel.ForwardFriction = forward;
        var side = WheelFrictionCurve.DefaultSideways;
        side.Stiffness = sideGrip;
        wheel.SidewaysFriction = side;
        node.AddComponent<Wheels>();
        var skid = node.AddComponent<AudioSource>();
        skid.Clip = GeneratedSounds.Skid;
        skid.Volume = 0f;
        return wheel;
    }

    static GameObject WheelModel(string name, GameObject parent, Vector3 center, float radius, float width)
    {
        var node = Node(name, parent, center);
        var quarterTurn = Rotations.Euler(0f, 0f, 90f);
        Shape("Tyre", node, PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(radius * 2f, width, radius * 2f), new Rgba(25, 25, 25), rotation: quarterTurn);
        Shape("Rim", node, PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(radius * 1.3f, width + 0.02f, radius * 1.3f), new Rgba(170, 170, 175), rotation: quarterTurn);
        return node;
    }

    static void Flame(string name, GameObject parent, Vector3 localPosition)
    {
        var node = Node(name, parent, localPosition);
        var emitter = node.AddComponent<ParticleEmitter>();
        emitter.EmissionEnabled = false;
        emitter.RateOverTime = 60f;
    }
}
