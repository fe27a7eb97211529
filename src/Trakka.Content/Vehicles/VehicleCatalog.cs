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
/// Builds the vehicle templates and registers them as "PlayerVehicles/NAME". Each template has its
/// body and wheel simulations, the low-poly models of its body and wheels (one shared mesh per
/// model; body colour in the "Paint" material, rims in "Rims"), brake lights, nitro flames, a
/// steering wheel or handlebars, a driver or rider figure posed by <see cref="IKRacer"/>, and the
/// camera markers "CameraViews/Fixed" and "CameraViews/FirstPerson". The root's origin is on the
/// ground under the vehicle's middle. The colliders are plain boxes, apart from the models.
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
    /// <summary>
    /// Used twice, in the spring's target and in the mount height of both vehicle kinds. The two
    /// must agree, or the wheels no longer settle one radius above the ground.
    /// </summary>
    const float RestPosition = 0.3f;
    /// <summary>
    /// Share of the vehicle's weight lost to rolling: 0.015 on a 1000 kg car is about 147 N.
    /// </summary>
    const float RollingResistance = 0.015f;
    /// <summary>
    /// Shared by the near wheel, the far wheel and the body's frame, so the three stay in step.
    /// </summary>
    const float CarTyreWidth = 0.24f;

    // The driver's hands hold the steering wheel at a quarter to three.
    const float SteeringGrip = 0.16f;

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
        // The layers are defined before any factory is registered, so no template can be built
        // without them.
        GameLayers.Define();
        // The loop variable is new on each pass, so each lambda keeps its own design however late
        // it runs.
        foreach (var car in VehicleDesigns.Cars)
            Resources.Register(PathOf(car.Name), () => BuildCar(car));
        foreach (var bike in VehicleDesigns.Bikes)
            Resources.Register(PathOf(bike.Name), () => BuildBike(bike));
    }

    /// <summary>Air drag that balances the drive force at a speed a little above the design top speed.</summary>
    static float AirDragFor(float driveForce, float mass, float topSpeedKph)
    {
        // Converts km/h to m/s with 4 % to spare, since a vehicle only creeps up to the speed
        // where drag equals drive. A top speed of 200 km/h gives 208 / 3.6 = 57.8 m/s. The top
        // speed must be above zero because the result is divided by its square.
        var v = topSpeedKph * 1.04f / SpeedUnits.MetresPerSecondToKph;
        // What is left for the air to hold back after rolling resistance and a loss that grows in
        // step with speed. With 6000 N, 1000 kg and 57.8 m/s: 6000 - 147 - 578 = 5275 N.
        var net = driveForce - RollingResistance * mass * 9.81f - 0.01f * mass * v;
        // Solves force = drag × v² for the drag: 5275 / 57.8² is about 1.58. A drive force smaller
        // than the other losses gives zero drag, not a negative one that would push the vehicle
        // along.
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
        car.engineSound = GeneratedSounds.EngineFor(d.Engine);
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

        var look = VehicleLooks.Cars[d.Name];
        var paint = VehicleMaterials.Paint(VehicleMaterials.ToColor(d.Paint));
        var rims = VehicleMaterials.Rims(VehicleMaterials.ToColor(look.Rims));
        var accent = VehicleMaterials.Accent(VehicleMaterials.ToColor(look.Accent));
        var frame = new CarFrame(size.Z, d.Track, d.WheelBase, d.WheelRadius, CarTyreWidth, look);
        var visuals = Node("Visuals", root, Vector3.Zero);
        Headlamps(root, new Vector3(0f, 2.2f, size.Z / 2f - 0.8f), range: 50f, angle: 56f);
        var bodyRenderer = CarBodies.Build(frame, paint, accent).Attach(Node("Body", visuals, Vector3.Zero), d.Name + " body");
        ModelShading.Occlude(bodyRenderer, ModelShading.VehicleReach, ground: 0f);
        bodyRenderer.ShadowMesh = CarBodies.ShadowHull(frame, d.Name + " body (shadow)");
        var wheelModel = WheelMeshes.Build(d.WheelRadius, CarTyreWidth, look.Spokes, RimStyle.Alloy, rims);
        var wheelMesh = wheelModel.ToMesh(d.Name + " wheel");
        FarWheel(wheelMesh, WheelMeshes.BuildFar(d.WheelRadius, CarTyreWidth, look.Spokes, RimStyle.Alloy, rims));
        var wheelMaterials = wheelModel.Materials;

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
            var tyre = physics[i].GetComponent<Wheels>()!;
            tyre.looseSurfaceGrip = d.LooseSurfaceGrip;
            tyre.looseSurfaceDrag = d.LooseSurfaceDrag;
            nodes[i] = WheelModel(name, models, new Vector3(x, d.WheelRadius, z), wheelMesh, wheelMaterials).Transform;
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
        CarBrakeLights(frame).Attach(lights, d.Name + " brake lights", castShadows: false);
        car.brakelightGroup = lights;

        var nitro = Node("Nitro", root, Vector3.Zero);
        Flame("FlameL", nitro, new Vector3(-0.35f, clearance + 0.1f, rear - 0.1f));
        Flame("FlameR", nitro, new Vector3(0.35f, clearance + 0.1f, rear - 0.1f));
        car.nitroGroup = nitro;
        var nitroAudio = Node("NitroAudio", root, new Vector3(0f, clearance, rear));
        car.nitroAudioSource = nitroAudio.AddComponent<AudioSource>();

        // The controller turns the wheel about its own axis and tilts it 10° like this.
        var steering = Node("SteeringWheel", root, CarBodies.SteeringWheelPosition(look));
        steering.Transform.LocalRotation = Rotations.Euler(10f, 0f, 0f);
        SteeringWheelModel().Attach(Node("Rim", steering, Vector3.Zero), "Steering wheel");
        car.steeringWheel = steering.Transform;

        var pedals = Node("Pedals", root, CarBodies.PedalPosition(look));
        var toesUp = Rotations.Euler(-30f, 0f, 0f);
        var targets = new FigureTargets(
            RacerFigures.Target(steering, "LeftHandGrip", new Vector3(-SteeringGrip, 0f, -0.02f)),
            RacerFigures.Target(steering, "RightHandGrip", new Vector3(SteeringGrip, 0f, -0.02f)),
            RacerFigures.Target(pedals, "LeftFoot", Vector3.Zero, toesUp),
            RacerFigures.Target(pedals, "RightFoot", new Vector3(0.2f, 0f, 0f), toesUp));
        RacerFigures.Build(root, "Driver", look.Seat, -look.Recline, VehicleMaterials.Helmet(VehicleMaterials.ToColor(look.Helmet)), targets);

        var views = Node("CameraViews", root, Vector3.Zero);
        CameraView("Fixed", views, new Vector3(0f, 2.3f, -size.Z / 2f - 4.5f), CameraMode.Fixed);
        CameraView("FirstPerson", views, new Vector3(-0.36f, clearance + size.Y + 0.5f, -0.05f * size.Z), CameraMode.FirstPerson);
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
        bike.engineSound = GeneratedSounds.EngineFor(d.Engine);
        bike.nitroSound = GeneratedSounds.Nitro;
        bike.crashSounds = [.. GeneratedSounds.Crashes];
        bike.engineAudioSource = root.AddComponent<AudioSource>();

        var frameCenter = new Vector3(0f, 0.75f, 0f);
        var frameCollider = Node("Frame", root, frameCenter);
        frameCollider.AddComponent<BoxCollider>().Size = new Vector3(0.45f, 0.7f, d.WheelBase + 0.3f);

        var chassis = Node("Chassis", root, Vector3.Zero);
        Headlamps(root, new Vector3(0f, 2.1f, d.WheelBase / 2f - 0.2f), range: 45f, angle: 46f);
        bike.chassis = chassis.Transform;
        var look = VehicleLooks.Bikes[d.Name];
        var paint = VehicleMaterials.Paint(VehicleMaterials.ToColor(d.Paint));
        var rims = VehicleMaterials.Rims(VehicleMaterials.ToColor(look.Rims));
        var accent = VehicleMaterials.Accent(VehicleMaterials.ToColor(look.Accent));
        var clamp = new Vector3(0f, 1.1f, d.WheelBase / 2f - 0.25f);
        var frame = new BikeFrame(d.WheelBase, d.WheelRadius, clamp, look);
        var bikeBody = BikeBodies.Body(frame, paint, accent).Attach(Node("Body", chassis, Vector3.Zero), d.Name + " body");
        ModelShading.Occlude(bikeBody, ModelShading.VehicleReach);

        var handlebars = Node("Handlebars", chassis, clamp);
        BikeBodies.Bars(look).Attach(Node("Bar", handlebars, Vector3.Zero), d.Name + " handlebars");
        bike.handlebars = handlebars.Transform;

        var mountHeight = d.WheelRadius + BikeTravel - (RestPosition * BikeTravel + d.Mass * 9.81f / 2f / BikeSpring);
        var colliders = Node("WheelColliders", root, Vector3.Zero);
        bike.frontWheelPhysics = Wheel("Front", colliders, new Vector3(0f, mountHeight, d.WheelBase / 2f), d.WheelRadius, BikeTravel, BikeSpring, d.ForwardGrip, d.SideGrip, d.CenterOfMassHeight);
        bike.rearWheelPhysics = Wheel("Rear", colliders, new Vector3(0f, mountHeight, -d.WheelBase / 2f), d.WheelRadius, BikeTravel, BikeSpring, d.ForwardGrip, d.SideGrip, d.CenterOfMassHeight);
        var frontWheel = WheelMeshes.Build(d.WheelRadius, 0.12f, look.Spokes, look.RimStyle, rims);
        var rearWheel = WheelMeshes.Build(d.WheelRadius, 0.16f, look.Spokes, look.RimStyle, rims);
        var frontAxle = new Vector3(0f, d.WheelRadius, d.WheelBase / 2f);
        var frontMesh = frontWheel.ToMesh(d.Name + " front wheel");
        var rearMesh = rearWheel.ToMesh(d.Name + " rear wheel");
        FarWheel(frontMesh, WheelMeshes.BuildFar(d.WheelRadius, 0.12f, look.Spokes, look.RimStyle, rims));
        FarWheel(rearMesh, WheelMeshes.BuildFar(d.WheelRadius, 0.16f, look.Spokes, look.RimStyle, rims));
        bike.frontWheelModel = WheelModel("FrontWheel", chassis, frontAxle, frontMesh, frontWheel.Materials).Transform;
        bike.rearWheelModel = WheelModel("RearWheel", chassis, new Vector3(0f, d.WheelRadius, -d.WheelBase / 2f), rearMesh, rearWheel.Materials).Transform;

        var forkNode = Node("Fork", chassis, clamp);
        forkNode.Transform.LocalRotation = SteeringFork.Orientation(clamp, frontAxle, Vector3.UnitX);
        BikeBodies.Fork(frame, Vector3.Distance(clamp, frontAxle), paint, accent).Attach(forkNode, d.Name + " fork");
        var fork = forkNode.AddComponent<SteeringFork>();
        fork.handlebars = handlebars.Transform;
        fork.wheel = bike.frontWheelModel;

        var lights = Node("BrakeLights", chassis, Vector3.Zero);
        new ModelBuilder().With(VehicleMaterials.BrakeLight).Box(BikeBodies.TailLampPosition(frame) + new Vector3(0f, 0f, -0.012f), new Vector3(0.13f, 0.055f, 0.02f))
            .Attach(lights, d.Name + " brake light", castShadows: false);
        bike.brakelightGroup = lights;

        var grip = BikeBodies.GripHalfWidth(look);
        var rise = look.Fairing ? -0.02f : 0.06f;
        var peg = BikeBodies.PegPosition(frame);
        var pegs = Node("Pegs", chassis, Vector3.Zero);
        var targets = new FigureTargets(
            RacerFigures.Target(handlebars, "LeftHandGrip", new Vector3(-grip + 0.06f, rise + 0.01f, 0f)),
            RacerFigures.Target(handlebars, "RightHandGrip", new Vector3(grip - 0.06f, rise + 0.01f, 0f)),
            RacerFigures.Target(pegs, "LeftFoot", peg + new Vector3(0f, 0.05f, 0.02f)),
            RacerFigures.Target(pegs, "RightFoot", peg with { X = -peg.X } + new Vector3(0f, 0.05f, 0.02f)));
        RacerFigures.Build(chassis, "Rider", look.Seat, look.Lean, VehicleMaterials.Helmet(VehicleMaterials.ToColor(d.Paint)), targets);

        var nitro = Node("Nitro", chassis, Vector3.Zero);
        Flame("Flame", nitro, new Vector3(0.15f, 0.45f, -0.75f));
        bike.nitroGroup = nitro;
        var nitroAudio = Node("NitroAudio", root, new Vector3(0f, 0.45f, -0.7f));
        bike.nitroAudioSource = nitroAudio.AddComponent<AudioSource>();

        var views = Node("CameraViews", root, Vector3.Zero);
        CameraView("Fixed", views, new Vector3(0f, 1.9f, -4.2f), CameraMode.Fixed);
        CameraView("FirstPerson", views, new Vector3(0f, 1.55f, 0.2f), CameraMode.FirstPerson);
        return root;
    }

    // ---- parts ----------------------------------------------------------------------------------

    /// <summary>A viewpoint of the player camera; the fixed views look a little down onto the vehicle.</summary>
    static void CameraView(string name, GameObject parent, Vector3 localPosition, CameraMode mode)
    {
        var node = Node(name, parent, localPosition);
        // Only the fixed view is tilted, by 8°; the first-person view keeps the vehicle's own
        // level direction.
        if (mode == CameraMode.Fixed)
            node.Transform.LocalRotation = Rotations.Euler(8f, 0f, 0f);
        node.AddComponent<ChildCameraPosition>().mode = mode;
    }

    /// <summary>
    /// The headlamps' beam, lit at dusk and at night: a cone along the road ahead, a little down.
    /// It shines from above the lamps (<paramref name="source"/>, over the bonnet): from their own
    /// height the road, met at a grazing angle, would hardly show the pool of light it casts.
    /// </summary>
    static void Headlamps(GameObject root, Vector3 source, float range, float angle)
    {
        var node = Node("Headlamp beam", root, source);
        node.Transform.LocalRotation = Rotations.Euler(9f, 0f, 0f);
        var beam = node.AddComponent<LocalLight>();
        beam.Headlamp = true;
        beam.Color = new Color(255, 246, 226);
        beam.Intensity = 2.2f;
        beam.Range = range;
        beam.SpotAngle = angle;
    }

    /// <summary>
    /// Makes a child placed relative to its parent and not turned, so callers that need a rotation
    /// set it afterwards. The parent must exist already, which is why the trees are built from the
    /// root down.
    /// </summary>
    static GameObject Node(string name, GameObject parent, Vector3 localPosition)
    {
        var node = new GameObject(name, parent.Transform);
        node.Transform.LocalPosition = localPosition;
        return node;
    }

    /// <summary>
    /// Makes one simulated wheel with its suspension, grip and skid sound; cars and bikes differ
    /// only in the numbers passed in. The mount is the top of the suspension, not the wheel's
    /// centre. The damping of 2000 is common to both kinds, and forceHeight is the design's
    /// centre-of-mass height, the same value the controller gets. Grip scales the default friction
    /// curves through their stiffness and leaves their shape alone. The skid source starts at zero
    /// volume, so it is silent until something raises it.
    /// </summary>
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

    /// <summary>A far racer's wheels are drawn from <paramref name="far"/>, a model of less detail.</summary>
    static void FarWheel(Mesh wheel, ModelBuilder far) => VehicleDetail.UseFarModel(wheel, far.ToMesh(wheel.Name + " (far model)"), far.Materials);

    /// <summary>A wheel node (turned by the controller) with the wheel's model on a child.</summary>
    static GameObject WheelModel(string name, GameObject parent, Vector3 center, Mesh mesh, Material[] materials)
    {
        var node = Node(name, parent, center);
        // The mesh is kept off the turning node, so the controller can set that node's position
        // and rotation while the visual keeps its own local placing.
        var visual = Node("Visual", node, Vector3.Zero);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
        return node;
    }

    /// <summary>The brake lamps of a car: bright copies of the tail lamps, just behind them, and a third lamp under the rear window.</summary>
    static ModelBuilder CarBrakeLights(CarFrame frame)
    {
        // Each lamp is set 1.2 cm further back than the tail lamp and made 1 cm wider and taller.
        // It covers the tail lamp completely, and the two faces never share a plane and flicker.
        var model = new ModelBuilder().With(VehicleMaterials.BrakeLight);
        foreach (var lamp in CarBodies.TailLamps(frame))
            model.Box(lamp.Center + new Vector3(0f, 0f, -0.012f), lamp.Size + new Vector3(0.01f, 0.01f, 0f));
        return model;
    }

    /// <summary>A three-spoke steering wheel in the node's XY plane, facing the driver along −Z.</summary>
    static ModelBuilder SteeringWheelModel()
    {
        var model = new ModelBuilder().With(VehicleMaterials.Trim);
        model.Ring(Vector3.Zero, Vector3.UnitZ, 0.17f, 0.022f, 16, 4);
        // This beam runs right across and so makes two of the spokes; the next one goes from the
        // hub downward and makes the third. Its ends at ±0.16 m match SteeringGrip.
        model.Beam(new Vector3(-0.16f, 0f, 0f), new Vector3(0.16f, 0f, 0f), 0.03f, 0.04f, Vector3.UnitZ);
        model.Beam(Vector3.Zero, new Vector3(0f, -0.16f, 0f), 0.04f, 0.03f, Vector3.UnitZ);
        model.With(VehicleMaterials.Chrome).CylinderZ(new Vector3(0f, 0f, 0.01f), 0.05f, 0.05f, 10);
        return model;
    }

    /// <summary>
    /// Makes a flame that starts switched off. Its rate is set in advance, so turning emission on
    /// is enough to light it at 60 particles a second.
    /// </summary>
    static void Flame(string name, GameObject parent, Vector3 localPosition)
    {
        var node = Node(name, parent, localPosition);
        var emitter = node.AddComponent<ParticleEmitter>();
        emitter.EmissionEnabled = false;
        emitter.RateOverTime = 60f;
    }
}
