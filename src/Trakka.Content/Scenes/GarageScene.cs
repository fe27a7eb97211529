using System.Numerics;
using Trakka.Content.Career;
using Trakka.Content.Tracks;
using Trakka.Content.Vehicles;
using Trakka.Content.Visuals;
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Game.Garage;
using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;

namespace Trakka.Content.Scenes;

/// <summary>
/// "LevelSelection", the racing menu with the garage: a showroom with the vehicles on a turntable
/// on a glossy floor under studio lights, an orbiting camera, and the screens of the menu (main
/// panel, showroom, track and level panels, customisation, settings, purchase prompt).
/// </summary>
public static partial class GarageScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = nameof(Game.Core.Scenes.LevelSelection);

    /// <summary>Scenes that open the garage on one of its screens (for looking at them and for screenshots).</summary>
    public static readonly IReadOnlyDictionary<string, State> Showcases = new Dictionary<string, State>
    {
        [SceneName + ".Showroom"] = State.VehicleSelect,
        [SceneName + ".Tracks"] = State.TrackSelect,
        [SceneName + ".Levels"] = State.LevelSelect,
        [SceneName + ".Customize"] = State.Customize,
        [SceneName + ".Settings"] = State.Settings,
    };

    /// <summary>The scene that opens the garage with the coin store open.</summary>
    public const string StoreShowcase = SceneName + ".Store";

    /// <summary>Where the turntable's top is.</summary>
    public const float TurntableTop = 0.16f;

    /// <summary>Registers the scene and its showcase variants.</summary>
    public static void Register()
    {
        SceneManager.Register(SceneName, () => Build(null));
        foreach (var (name, state) in Showcases)
            SceneManager.Register(name, () => Build(state));
        SceneManager.Register(StoreShowcase, () => Build(null).GameObject.AddComponent<GarageOpener>().openStore = true);
    }

    /// <summary>Builds the garage into the active scene, opened on <paramref name="openOn"/> (null: the main panel).</summary>
    public static MenuManager Build(State? openOn)
    {
        EnsureRecord();
        EnsureVehicleTemplates();
        StoreScreen.Ensure();
        var studio = BuildStudio();
        var menu = new GameObject("MenuManager").AddComponent<MenuManager>();
        menu.showroomCamera = studio.Camera;
        menu.menuCamera = studio.Orbit;
        menu.rotateDir = 1f;
        menu.rotateSpeed = 12f;
        menu.menuVehicles = [.. ShowroomVehicles.All.Select(v => ShowroomEntry(v, studio.Models))];
        menu.bodyColors = GarageOffers.PaintOffers();
        menu.rims = GarageOffers.RimOffers();

        var screens = new GarageScreens(menu);
        screens.Build();
        if (openOn is { } state)
            menu.GameObject.AddComponent<GarageOpener>().state = state;
        else
            Menu.FirstRunTutorial.AttachOnFirstVisit();
        return menu;
    }

    /// <summary>The track panel's picture of each track and the level pictures, by track.</summary>
    internal static LevelSelection.Track TrackLevels(int track) => new()
    {
        trackName = TrackCatalog.All[track].DisplayName,
        levelsDataList = CareerLevels.LevelAssets(track),
        levelSprites = [.. CareerPictures.Levels(track)],
    };

    static void EnsureRecord() => GameManager.Instance.InitializeGame();

    /// <summary>The showroom shows the race templates: make sure they are registered (without replacing the race's own).</summary>
    internal static void EnsureVehicleTemplates()
    {
        if (!Resources.Exists(VehicleCatalog.PathOf(VehicleCatalog.Names[0])))
            VehicleCatalog.Register();
    }

    static MenuVehicle ShowroomEntry(ShowroomVehicle design, Transform models)
    {
        var entry = new MenuVehicle
        {
            name = design.DisplayName,
            resourceName = design.ResourceName,
            price = design.Price,
            unlocked = design.Price == 0,
            speed = design.Speed,
            acceleration = design.Acceleration,
            handling = design.Handling,
            braking = design.Braking,
        };
        var template = Resources.Load<GameObject>(VehicleCatalog.PathOf(design.ResourceName));
        if (template == null)
        {
            Log.Error($"The showroom vehicle {design.ResourceName} has no template under {VehicleCatalog.PathOf(design.ResourceName)}.");
            return entry;
        }
        var model = ShowroomModel.Build(template, models, design.ResourceName);
        model.Transform.LocalPosition = new Vector3(0f, TurntableTop, 0f);
        // Three-quarter view from the front at the start.
        model.Transform.LocalRotation = Rotations.Euler(0f, 145f, 0f);
        model.SetActive(false);
        entry.vehicle = model;
        entry.vehicleBody = ShowroomModel.FindMaterial(model, VehicleMaterials.PaintName);
        entry.VehicleRims = ShowroomModel.FindMaterial(model, VehicleMaterials.RimsName);
        return entry;
    }

    internal sealed record Studio(Camera Camera, MenuCamera Orbit, Transform Models);

    static readonly Color Backdrop = Color.FromHex("#0C0F15");

    /// <summary>The showroom studio: floor, turntable (its models go under <see cref="Studio.Models"/>), walls, lights and the orbiting camera.</summary>
    internal static Studio BuildStudio()
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Color(78, 84, 100);
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 0.035f;
        RenderSettings.FogColor = Backdrop;
        RenderSettings.SunGlow = 0f;

        var sun = new GameObject("Key Light");
        sun.Transform.Rotation = Rotations.Euler(68f, 18f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(255, 246, 232);
        light.Intensity = 1.1f;
        light.ShadowStrength = 0.6f;

        var floorMaterial = new Material("Showroom Floor", Color.FromHex("#171A21")) { Specular = 0.85f };
        var floor = MeshRenderer.Create("Floor", MeshBuilder.Plane(90f, 90f, 6, 6), floorMaterial, Vector3.Zero);
        floor.CastShadows = false;
        // At the floor's grazing angles the shadow map only adds stripes; the light pool grounds the turntable.
        floor.ReceiveShadows = false;

        // A soft pool of light on the floor round the turntable.
        var poolMaterial = new Material("Light Pool", new Color(110, 122, 150, 150)) { MainTexture = GarageIcons.LightPool, Transparent = true, Blend = MaterialBlend.Additive, Shading = MaterialShading.Unlit };
        var pool = MeshRenderer.Create("Light Pool", MeshBuilder.Plane(16f, 16f), poolMaterial, new Vector3(0f, 0.01f, 0f));
        pool.CastShadows = false;
        pool.ReceiveShadows = false;

        var table = new GameObject("Turntable");
        var deck = new Material("Turntable Deck", Color.FromHex("#262A33")) { Specular = 0.75f };
        MeshRenderer.Create("Deck", MeshBuilder.Cylinder(3.4f, TurntableTop, 64), deck, new Vector3(0f, TurntableTop / 2f, 0f)).Transform.SetParent(table.Transform);
        var glow = new Material("Turntable Glow", Color.FromHex("#FF5A1F")) { EmissionColor = Color.FromHex("#FF5A1F"), Shading = MaterialShading.Unlit };
        var ring = MeshRenderer.Create("Glow Ring", MeshBuilder.Cylinder(3.47f, 0.05f, 64), glow, new Vector3(0f, 0.035f, 0f));
        ring.CastShadows = false;
        ring.Transform.SetParent(table.Transform);
        // The deck's polished top mirrors the vehicle on it.
        var inlay = new Material("Turntable Inlay", Color.FromHex("#15181E")) { Specular = 0.32f };
        inlay.AddTextureSlot("_ReflectionTex");
        var mirror = MeshRenderer.Create("Inlay", MeshBuilder.Cylinder(3.25f, 0.01f, 64), inlay, new Vector3(0f, TurntableTop + 0.002f, 0f));
        mirror.CastShadows = false;
        mirror.Transform.SetParent(table.Transform);
        mirror.GameObject.AddComponent<Reflection>().reflectionQuality = ReflectionQuality.High;
        var models = new GameObject("Models", table.Transform);

        BuildWall();

        var focus = new GameObject("Camera Focus");
        focus.Transform.Position = new Vector3(0f, 0.55f, 0f);
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 38f;
        camera.NearClipPlane = 0.2f;
        camera.FarClipPlane = 120f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Backdrop;
        cameraObject.AddComponent<AudioListener>();
        var orbit = cameraObject.AddComponent<MenuCamera>();
        orbit.target = focus.Transform;
        orbit.distance = 9.2f;
        orbit.distanceMin = 6f;
        orbit.distanceMax = 14f;
        orbit.yMinLimit = 4f;
        orbit.yMaxLimit = 45f;
        // Where the eased orbit starts from: the first frame already frames the vehicle.
        orbit.x = -4f;
        orbit.y = 18f;
        return new Studio(camera, orbit, models.Transform);
    }

    /// <summary>A dark round studio wall with a glowing band at eye height and soft boxes overhead, fading into the fog.</summary>
    static void BuildWall()
    {
        var wall = new Material("Studio Wall", Color.FromHex("#12151C")) { DoubleSided = true, Specular = 0.05f };
        var shell = MeshRenderer.Create("Wall", Tube(26f, 14f, 72, Color.White), wall, new Vector3(0f, 7f, 0f));
        shell.CastShadows = false;
        shell.ReceiveShadows = false;
        var band = new Material("Light Band", Color.FromHex("#8FA6D8")) { EmissionColor = Color.FromHex("#6F86C0"), Shading = MaterialShading.Unlit, DoubleSided = true };
        foreach (var height in new[] { 1.6f, 1.9f })
        {
            var ring = MeshRenderer.Create("Light Band", Tube(25.8f, 0.06f, 96, Color.White), band, new Vector3(0f, height, 0f));
            ring.CastShadows = false;
            ring.ReceiveShadows = false;
        }
        var ceilingLight = new Material("Ceiling Light", Color.FromHex("#F4F6FF")) { EmissionColor = Color.FromHex("#C8D2F0"), Shading = MaterialShading.Unlit };
        for (var i = -1; i <= 1; i++)
        {
            var panel = MeshRenderer.Create("Ceiling Panel", MeshBuilder.Box(new Vector3(9f, 0.08f, 1.2f)), ceilingLight, new Vector3(0f, 9f, i * 3.2f));
            panel.CastShadows = false;
        }
    }

    /// <summary>An open cylinder (no caps) round the vertical axis.</summary>
    static Mesh Tube(float radius, float height, int segments, Color color) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, Quaternion.Identity, color, segments, caps: false).ToMesh("Tube");

    /// <summary>Opens the menu on a screen once it has started (the showcase scenes).</summary>
    sealed class GarageOpener : Component
    {
        public State? state;
        public bool openStore;

        protected override void Start() => StartRoutine(Open());

        System.Collections.IEnumerator Open()
        {
            // The menu sets itself up in its own first frame.
            yield return null;
            if (openStore)
                Loom_StoreManager.Instance?.OpenStore(false);
            if (GetComponent<MenuManager>() is not { } menu)
                yield break;
            switch (state)
            {
                case State.VehicleSelect:
                    menu.VehicleSelect();
                    break;
                case State.TrackSelect:
                    menu.TrackSelect();
                    break;
                case State.LevelSelect:
                    menu.TrackSelect();
                    Objects.FindFirst<TrackSelection>(includeInactive: true)?.SelectTrack(0);
                    break;
                case State.Customize:
                    menu.Customize();
                    menu.SelectColor(2);
                    break;
                case State.Settings:
                    menu.Settings();
                    break;
            }
        }
    }
}
