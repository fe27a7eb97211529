using System.Numerics;
using Trakka.Content.Career;
using Trakka.Content.Vehicles;
using Trakka.Content.Visuals;
using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;

namespace Trakka.Content.Menu;

/// <summary>
/// The main menu's 3D backdrop: the player's vehicle at night on a wet, mirroring start straight,
/// a chequered line under its wheels, walls and floodlight towers running down to a start gantry
/// in the haze; the camera sways slowly round the vehicle, which sits right of the screen's middle so
/// that the menu's column on the left keeps a calm background.
/// </summary>
public static class MenuBackdrop
{
    static readonly Color haze = Color.FromHex("#141A2A");

    /// <summary>Builds the backdrop round the vehicle <paramref name="resourceName"/> (the first showroom vehicle when it has no template).</summary>
    public static GameObject? Build(string? resourceName)
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Color(70, 78, 104);
        RenderSettings.SkyTopColor = Color.FromHex("#070A14");
        RenderSettings.SkyHorizonColor = Color.FromHex("#2A2440");
        RenderSettings.SkyGroundColor = Color.FromHex("#0C0F18");
        RenderSettings.SunGlow = 0f;
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 0.022f;
        RenderSettings.FogColor = haze;

        var sun = new GameObject("Key Light");
        sun.Transform.Rotation = Rotations.Euler(52f, -140f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(226, 232, 255);
        light.Intensity = 1.05f;
        light.ShadowStrength = 0.55f;

        BuildGround();
        BuildSurroundings();
        var vehicle = PlaceVehicle(resourceName);

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.NearClipPlane = 0.2f;
        camera.FarClipPlane = 220f;
        camera.ClearFlags = CameraClearFlags.Skybox;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<SwayingCamera>();
        return vehicle;
    }

    static void BuildGround()
    {
        var asphalt = new Material("Wet Asphalt", Color.FromHex("#20242E"))
        {
            MainTexture = AsphaltTexture(),
            TextureScale = new Vector2(24f, 24f),
            Specular = 0.62f,
        };
        asphalt.AddTextureSlot("_ReflectionTex");
        var ground = MeshRenderer.Create("Start Straight", MeshBuilder.Plane(160f, 160f, 8, 8), asphalt, Vector3.Zero);
        ground.CastShadows = false;
        ground.GameObject.Layer = GameLayers.Ground;
        ground.GameObject.AddComponent<Reflection>().reflectionQuality = ReflectionQuality.High;

        // The track's edges: white lines and red-and-white kerbs running away from the camera.
        var paint = new Material("Line Paint", Color.FromHex("#D8DCE6")) { Specular = 0.3f };
        var kerbRed = new Material("Kerb Red", Color.FromHex("#C8372D")) { Specular = 0.35f };
        var kerbWhite = new Material("Kerb White", Color.FromHex("#E6E8EE")) { Specular = 0.35f };
        var marks = new ModelBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            marks.With(paint).Box(new Vector3(side * 6.2f, 0.012f, 10f), new Vector3(0.22f, 0.02f, 90f), Quaternion.Identity);
            for (var i = -20; i < 26; i++)
                marks.With(i % 2 == 0 ? kerbRed : kerbWhite).Box(new Vector3(side * 6.9f, 0.03f, i * 1.6f), new Vector3(1f, 0.06f, 1.6f), Quaternion.Identity);
        }

        // The chequered start line under the vehicle.
        var black = new Material("Chequer Black", Color.FromHex("#14161B")) { Specular = 0.4f };
        for (var x = 0; x < 16; x++)
        {
            for (var row = 0; row < 2; row++)
                marks.With((x + row) % 2 == 0 ? paint : black).Box(new Vector3(-6f + x * 0.8f + 0.4f, 0.014f, -2.6f + row * 0.8f), new Vector3(0.8f, 0.02f, 0.8f), Quaternion.Identity);
        }
        marks.Attach(new GameObject("Track Markings"), "Track Markings", castShadows: false);

        // A soft pool of light round the vehicle grounds it on the dark track.
        var poolMaterial = new Material("Light Pool", new Color(150, 160, 200, 130)) { MainTexture = GarageIcons.LightPool, Transparent = true, Blend = MaterialBlend.Additive, Shading = MaterialShading.Unlit };
        var pool = MeshRenderer.Create("Light Pool", MeshBuilder.Plane(11f, 11f), poolMaterial, new Vector3(0f, 0.02f, 0f));
        pool.CastShadows = false;
        pool.ReceiveShadows = false;
    }

    static void BuildSurroundings()
    {
        var steel = new Material("Tower Steel", Color.FromHex("#3A4052")) { Specular = 0.2f };
        var lamp = new Material("Floodlight", Color.FromHex("#F5F1E4")) { EmissionColor = Color.FromHex("#F0E6C8"), Shading = MaterialShading.Unlit };
        var accent = new Material("Wall Stripe", Color.FromHex("#FF6A2B")) { EmissionColor = Color.FromHex("#FF5A1F"), Shading = MaterialShading.Unlit };
        var concrete = new Material("Track Wall", Color.FromHex("#5C6374")) { Specular = 0.15f };
        var scene = new ModelBuilder();

        foreach (var side in new[] { -1f, 1f })
        {
            // Concrete walls along the track with a glowing stripe on top, leading the eye down the straight.
            scene.With(concrete).Box(new Vector3(side * 8.6f, 0.55f, 30f), new Vector3(0.5f, 1.1f, 110f), Quaternion.Identity);
            scene.With(accent).Box(new Vector3(side * 8.6f, 1.13f, 30f), new Vector3(0.52f, 0.06f, 110f), Quaternion.Identity);
            // Floodlight towers behind the walls, their lamps mirrored in the wet track.
            for (var i = 0; i < 5; i++)
            {
                var z = 6f + i * 14f;
                var x = side * 11.5f;
                scene.With(steel).Box(new Vector3(x, 4.5f, z), new Vector3(0.3f, 9f, 0.3f), Quaternion.Identity);
                scene.With(steel).Box(new Vector3(x - side * 0.5f, 9.1f, z), new Vector3(2.2f, 1f, 0.3f), Quaternion.Identity);
                scene.With(lamp).Box(new Vector3(x - side * 0.5f, 9.1f, z - 0.17f), new Vector3(1.9f, 0.7f, 0.06f), Quaternion.Identity);
            }
        }

        // A start gantry over the track ahead.
        scene.With(steel).Box(new Vector3(-7.8f, 3.6f, 40f), new Vector3(0.5f, 7.2f, 0.5f), Quaternion.Identity);
        scene.With(steel).Box(new Vector3(7.8f, 3.6f, 40f), new Vector3(0.5f, 7.2f, 0.5f), Quaternion.Identity);
        scene.With(steel).Box(new Vector3(0f, 7f, 40f), new Vector3(16f, 1.3f, 0.6f), Quaternion.Identity);
        scene.With(accent).Box(new Vector3(0f, 7f, 39.68f), new Vector3(14.5f, 0.36f, 0.05f), Quaternion.Identity);
        for (var i = 0; i < 5; i++)
            scene.With(lamp).Box(new Vector3(-2.4f + i * 1.2f, 6.1f, 39.9f), new Vector3(0.5f, 0.5f, 0.05f), Quaternion.Identity);
        scene.Attach(new GameObject("Circuit"), "Circuit", castShadows: false);
    }

    static GameObject? PlaceVehicle(string? resourceName)
    {
        if (!Resources.Exists(VehicleCatalog.PathOf(VehicleCatalog.Names[0])))
            VehicleCatalog.Register();
        var name = resourceName != null && Resources.Exists(VehicleCatalog.PathOf(resourceName)) ? resourceName : ShowroomVehicles.All[0].ResourceName;
        var template = Resources.Load<GameObject>(VehicleCatalog.PathOf(name));
        if (template == null)
        {
            Log.Error($"The main menu has no vehicle template '{name}'.");
            return null;
        }
        var holder = new GameObject("Hero Vehicle");
        var model = ShowroomModel.Build(template, holder.Transform, name);
        // Three-quarter view from the front, angled toward the menu's column.
        holder.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 0f), Rotations.Euler(0f, 218f, 0f));
        return model;
    }

    /// <summary>Dark asphalt with a fine grain, a few lighter stones and damp patches.</summary>
    static Texture AsphaltTexture()
    {
        const int Size = 128;
        var pixels = new byte[Size * Size * 4];
        var random = new Random(7);
        for (var i = 0; i < Size * Size; i++)
        {
            var x = i % Size;
            var y = i / Size;
            var damp = (MathF.Sin(x * 0.09f) + MathF.Sin(y * 0.07f + x * 0.03f)) * 3f;
            var value = 40 + random.Next(10) + (int)damp + (random.Next(60) == 0 ? 30 : 0);
            pixels[i * 4] = (byte)value;
            pixels[i * 4 + 1] = (byte)value;
            pixels[i * 4 + 2] = (byte)(value + 6);
            pixels[i * 4 + 3] = 255;
        }
        return new Texture(Size, Size, pixels) { Name = "Menu Asphalt" };
    }

    /// <summary>
    /// The slow camera: it swings to and fro through 40 degrees round the vehicle at a steady
    /// height, aiming left of it so that the vehicle stands right of the screen's middle.
    /// </summary>
    sealed class SwayingCamera : Component
    {
        const float Radius = 11.5f;
        const float Height = 2.3f;
        const float CentreAngle = 8f;
        const float Swing = 18f;
        const float Period = 40f;

        protected override void Start() => Place();

        protected override void LateUpdate() => Place();

        void Place()
        {
            var t = Time.UnscaledTime * MathF.Tau / Period;
            var angle = (CentreAngle + MathF.Sin(t) * Swing) * Rotations.Deg2Rad;
            var position = new Vector3(MathF.Sin(angle) * Radius, Height, -MathF.Cos(angle) * Radius);
            Transform.Position = position;
            Transform.LookAt(new Vector3(0f, 0.7f, 0f));
            // Aim a little left of the vehicle: it then stands right of centre.
            Transform.Rotation = Rotations.AngleAxis(-5f, Vector3.UnitY) * Transform.Rotation;
        }
    }
}
