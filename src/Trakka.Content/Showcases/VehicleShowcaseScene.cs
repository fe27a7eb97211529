using System.Numerics;
using Trakka.Content.Audio;
using Trakka.Content.Vehicles;
using Trakka.Content.Visuals;
using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;

namespace Trakka.Content.Showcases;

/// <summary>
/// "VehicleShowcase": every vehicle on a glossy showroom floor that mirrors them, under strip
/// lights, with a camera circling slowly. The parked vehicles turn their wheels or bars from side
/// to side (the rear-driven cars flash their brake lamps); one car, driven by a small script, does
/// donuts in the middle and lays skid marks.
/// </summary>
public static class VehicleShowcaseScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "VehicleShowcase";

    /// <summary>The car that does donuts.</summary>
    public const string DonutCar = "Roadster";

    /// <summary>Radius of the circle the parked vehicles stand on.</summary>
    public const float DisplayRadius = 10f;

    /// <summary>The floor's physic material (the surface table gives it skid marks and smoke).</summary>
    public static readonly PhysicMaterial FloorMaterial = new("Showroom", 1f, 1f);

    /// <summary>Registers the scene.</summary>
    public static void Register() => SceneManager.Register(Name, Build);

    static void Build()
    {
        GameLayers.Define();
        if (!Resources.Exists(VehicleCatalog.PathOf(DonutCar)))
            VehicleCatalog.Register();

        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Color(112, 118, 140);
        RenderSettings.SkyTopColor = new Color(14, 18, 34);
        RenderSettings.SkyHorizonColor = new Color(54, 62, 86);
        RenderSettings.SkyGroundColor = new Color(24, 26, 32);
        RenderSettings.SunGlow = 0f;
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 0.012f;
        RenderSettings.FogColor = new Color(40, 46, 64);

        var sun = new GameObject("Key Light");
        sun.Transform.Rotation = Rotations.Euler(58f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(255, 246, 232);
        light.Intensity = 1.15f;

        BuildRoom();
        BuildSurfaces();

        var names = VehicleCatalog.Names;
        var slot = 0;
        var parked = names.Count - 1;
        foreach (var vehicleName in names)
        {
            var template = Resources.Load<GameObject>(VehicleCatalog.PathOf(vehicleName));
            if (template == null)
            {
                Log.Error($"The showroom has no vehicle '{vehicleName}'.");
                continue;
            }
            if (vehicleName == DonutCar)
            {
                // Started here, it settles into a spin round the middle of the room.
                var donut = Objects.Instantiate(template, new Vector3(-2.4f, 0.05f, -0.9f), Quaternion.Identity);
                donut.AddComponent<ShowcaseDriver>().Donuts = true;
                continue;
            }
            // Noses out, spread round the circle.
            var angle = 200f + slot * 360f / parked;
            var direction = Rotations.Euler(0f, angle, 0f);
            var position = Vector3.Transform(new Vector3(0f, 0.05f, DisplayRadius), direction);
            var vehicle = Objects.Instantiate(template, position, direction);
            vehicle.AddComponent<ShowcaseDriver>().Phase = slot * 1.3f;
            Spot(position);
            slot++;
        }

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 44f;
        camera.NearClipPlane = 0.2f;
        camera.FarClipPlane = 200f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<Orbit>();
    }

    static void BuildRoom()
    {
        var floorObject = new GameObject("Showroom Floor") { Layer = GameLayers.Ground };
        var floorMaterial = new Material("Showroom Floor", new Color(172, 176, 188))
        {
            MainTexture = Tiles(),
            TextureScale = new Vector2(20f, 20f),
            Specular = 0.42f,
        };
        floorMaterial.AddTextureSlot("_ReflectionTex");
        var floor = floorObject.AddComponent<MeshRenderer>();
        floor.Mesh = MeshBuilder.Plane(80f, 80f, 8, 8);
        floor.Material = floorMaterial;
        floor.CastShadows = false;
        // The sharpest mirror the graphics quality allows (512 pixels at Medium).
        floorObject.AddComponent<Reflection>().reflectionQuality = ReflectionQuality.High;

        var slab = new GameObject("Floor Collider") { Layer = GameLayers.Ground };
        slab.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = slab.AddComponent<BoxCollider>();
        box.Size = new Vector3(80f, 1f, 80f);
        box.SharedMaterial = FloorMaterial;

        // A ring of wall panels with light strips, and light bars overhead that the floor mirrors.
        var wall = new Material("Wall", new Color(58, 64, 84)) { Specular = 0.3f };
        var strip = new Material("Light Strip", new Color(170, 220, 255)) { EmissionColor = new Color(120, 190, 255), Shading = MaterialShading.Unlit };
        var room = new ModelBuilder();
        const int Panels = 16;
        const float WallRadius = 26f;
        for (var i = 0; i < Panels; i++)
        {
            var turn = Rotations.Euler(0f, i * 360f / Panels, 0f);
            var center = Vector3.Transform(new Vector3(0f, 4.5f, WallRadius), turn);
            room.With(wall).Box(center, new Vector3(10.4f, 9f, 0.4f), turn);
            var panel = new GameObject("Wall") { Layer = GameLayers.Ground };
            panel.Transform.SetPositionAndRotation(center, turn);
            panel.AddComponent<BoxCollider>().Size = new Vector3(10.4f, 9f, 0.4f);
            room.With(strip).Box(Vector3.Transform(new Vector3(0f, 2.2f, WallRadius - 0.22f), turn), new Vector3(9f, 0.12f, 0.04f), turn);
            room.With(strip).Box(Vector3.Transform(new Vector3(0f, 6.5f, WallRadius - 0.22f), turn), new Vector3(9f, 0.3f, 0.04f), turn);
            room.With(strip).Box(Vector3.Transform(new Vector3(0f, 0.15f, WallRadius - 0.22f), turn), new Vector3(10f, 0.06f, 0.04f), turn);
        }
        room.Attach(new GameObject("Showroom"), "Showroom", castShadows: false);
    }

    static void BuildSurfaces()
    {
        var smokeTemplate = GameObject.CreateTemplate("TyreSmoke");
        var smoke = smokeTemplate.AddComponent<ParticleEmitter>();
        smoke.EmissionEnabled = false;
        smoke.MaxParticles = 120;
        smoke.StartLifetime = new FloatRange(0.8f, 1.6f);
        smoke.StartSpeed = new FloatRange(0.3f, 0.8f);
        smoke.StartSize = new FloatRange(0.4f, 0.7f);
        smoke.EndSizeMultiplier = 3f;
        smoke.StartColor = new Color(225, 225, 230, 120);
        smoke.EndColor = new Color(200, 200, 210, 0);
        smoke.SimulationSpace = ParticleSpace.World;

        var surfaces = new GameObject("SurfaceManager").AddComponent<SurfaceManager>();
        surfaces.physicMaterialSurface =
        [
            new PhysicMaterialSurface
            {
                surfaceName = "Showroom",
                surfaceType = SurfaceType.OnRoad,
                physicMaterial = FloorMaterial,
                skidParticle = smoke,
                skidSound = GeneratedSounds.Skid,
                allowSkidmark = true,
            },
        ];
        new GameObject("Skidmarks").AddComponent<Skidmark>();
    }

    /// <summary>A glowing ring on the floor round a parked vehicle.</summary>
    static void Spot(Vector3 position)
    {
        var ring = new ModelBuilder().With(SpotMaterial);
        ring.Ring(new Vector3(position.X, 0.012f, position.Z), Vector3.UnitY, 3.1f, 0.05f, 40, 3);
        var node = new GameObject("Spot");
        ring.Attach(node, "Spot", castShadows: false);
    }

    static readonly Material SpotMaterial = new("Spot", new Color(205, 228, 255)) { EmissionColor = new Color(150, 185, 225), Shading = MaterialShading.Unlit };

    /// <summary>Dark polished tiles with light joints, two by two.</summary>
    static Texture Tiles()
    {
        const int Size = 128;
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var joint = x % 64 < 2 || y % 64 < 2;
                var shade = ((x / 64) + (y / 64)) % 2 == 0 ? 52 : 60;
                var grain = (x * 13 + y * 7) % 5;
                var value = (byte)(joint ? 110 : shade + grain);
                var i = (y * Size + x) * 4;
                pixels[i] = value;
                pixels[i + 1] = value;
                pixels[i + 2] = (byte)Math.Min(255, value + 8);
                pixels[i + 3] = 255;
            }
        }
        return new Texture(Size, Size, pixels) { Name = "Showroom Tiles" };
    }

    /// <summary>
    /// The showroom's scripted driver. Parked vehicles turn their wheels from lock to lock. The donut
    /// car starts rolling in a tight turn and holds full lock and full throttle: with no steering
    /// help, that keeps its tail out in a steady spin (braking would end it, so it never brakes;
    /// the parked rear-driven cars show their brake lamps instead).
    /// </summary>
    sealed class ShowcaseDriver : Component
    {
        public bool Donuts;
        public float Phase;

        [NonSerialized]
        Car_Controller? car;

        [NonSerialized]
        Motorbike_Controller? bike;

        protected override void Start()
        {
            car = GetComponent<Car_Controller>();
            bike = GetComponent<Motorbike_Controller>();
            if (car != null)
            {
                car.controllable = true;
                if (Donuts)
                {
                    // As in a drift race: no help keeping the tail in line.
                    car.steerHelper = 0f;
                    car.traction = 0f;
                    if (GetComponent<Rigidbody>() is { } body)
                    {
                        body.Velocity = Transform.Forward * 2.5f;
                        body.AngularVelocity = new Vector3(0f, 2.4f, 0f);
                    }
                }
            }
            if (bike != null)
                bike.controllable = true;
        }

        protected override void Update()
        {
            var t = Time.GameTime;
            if (!Donuts)
            {
                var steer = MathF.Sin(t * 0.9f + Phase);
                if (car != null)
                {
                    car.steerInput = steer;
                    // Parked on the handbrake; the rear-driven cars flash their brake lamps now and then
                    // (the brake pedal at a standstill would reverse a car whose handbrake holds no driven wheel).
                    car.handbrakeInput = 1f;
                    var flash = car._propulsion == Car_Controller.Propulsion.RWD && (t + Phase) % 4f < 1.2f;
                    car.brakeInput = flash ? 0.4f : 0f;
                }
                if (bike != null)
                    bike.steerInput = steer;
                return;
            }
            if (car == null)
                return;
            // Full lock and full throttle keep the spin going that the car starts with; the handbrake
            // catches it whenever the tyres bite and it gathers speed, which would carry it away.
            car.steerInput = 1f;
            car.motorInput = 1f;
            car.handbrakeInput = car.currentSpeed > 12f ? 1f : 0f;
        }
    }

    /// <summary>Circles the room's middle slowly, looking at it.</summary>
    sealed class Orbit : Component
    {
        const float Radius = 17.5f;
        const float Height = 4.2f;
        const float DegreesPerSecond = 6f;
        const float StartAngle = 205f;

        protected override void Start() => Place();

        protected override void LateUpdate() => Place();

        void Place()
        {
            var angle = (StartAngle + DegreesPerSecond * Time.GameTime) * Rotations.Deg2Rad;
            Transform.Position = new Vector3(MathF.Sin(angle) * Radius, Height, MathF.Cos(angle) * Radius);
            Transform.LookAt(new Vector3(0f, 0.4f, 0f));
        }
    }
}
