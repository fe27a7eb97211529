/*
 * Builds a fixed demonstration scene entirely in code. Register hands Build to the scene manager;
 * Build sets the render settings, then creates the light, cameras, meshes, particle emitters and
 * music one after another. Tree, RoadLoop and Checker compute the meshes, points and pixels that
 * it places. Two components act after that: Spin turns one box each frame, and Caption draws over
 * the picture through the screen layer list. The map camera and Caption share one render texture,
 * which the camera fills and the caption shows, so the texture has to exist before the caption is
 * given it.
 */
using System.Numerics;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Showcases;

/// <summary>
/// "RenderTest": a small lit scene that shows what the renderer does — a grass ground with a road
/// loop, coloured boxes, trees, a see-through ghost box, smoke and sparks, a sky with sun and fog,
/// and a caption drawn by the screen canvas. Its red box stands at +X and its blue box at −X in
/// front of a camera looking along +Z, so a screenshot shows at once that nothing is mirrored.
/// </summary>
public static class RenderTestScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "RenderTest";

    /// <summary>Where the red box stands (right of the camera).</summary>
    public static readonly Vector3 RedBoxPosition = new(3f, 0.75f, 0f);

    /// <summary>Registers the scene.</summary>
    public static void Register() => SceneManager.Register(Name, Build);

    static void Build()
    {
        // The settings are static and can carry values over from another scene. Resetting has to
        // come first, because afterwards it would wipe the values assigned below.
        RenderSettings.Reset();
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 0.012f;
        // Fog and sky horizon use the same colour, so the far ground fades into the sky without a
        // visible edge. Change the two together.
        RenderSettings.FogColor = new Color(196, 214, 232);
        RenderSettings.SkyHorizonColor = new Color(196, 214, 232);
        RenderSettings.SkyTopColor = new Color(64, 118, 204);
        RenderSettings.SkyGroundColor = new Color(120, 130, 110);
        RenderSettings.AmbientColor = new Color(104, 112, 132);

        var sun = new GameObject("Sun");
        // A pitch of 48 degrees tips the light's +Z axis down towards the ground, and the yaw of
        // −35 swings it towards −X, so box sides are lit unequally.
        sun.Transform.Rotation = Rotations.Euler(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(255, 242, 220);
        light.Intensity = 1.05f;

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 2.4f, -8.5f);
        // The view drops 1.5 units over 10.5 units of depth, about 8 degrees downwards, which
        // keeps both the near boxes and the horizon in the picture.
        cameraObject.Transform.LookAt(new Vector3(0f, 0.9f, 2f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 600f;
        cameraObject.AddComponent<AudioListener>();

        var grass = new Material("Grass") { MainTexture = Checker(64, new Color(86, 140, 62), new Color(96, 152, 70)), TextureScale = new Vector2(40f, 40f), Specular = 0.02f };
        MeshRenderer.Create("Ground", MeshBuilder.Plane(400f, 400f, 8, 8), grass, Vector3.Zero).CastShadows = false;

        var asphalt = new Material("Asphalt", new Color(70, 72, 78)) { Specular = 0.1f };
        var kerb = new Material("Kerb", new Color(235, 235, 235)) { Specular = 0.05f };
        // The loop lies 0.02 above the ground plane at height 0; at equal heights the two surfaces
        // would flicker through each other. With centre z 14 and radius 12 it runs from z 2 to z
        // 26.
        var loop = RoadLoop(new Vector3(0f, 0.02f, 14f), 22f, 12f, 64);
        MeshRenderer.Create("Road", new MeshBuilder().AddRibbon(loop, 3.2f, Color.White, closed: true).ToMesh("Road"), asphalt, Vector3.Zero).CastShadows = false;
        // Profiles run right to left over the top (counter-clockwise seen along the road) so they face up.
        ReadOnlySpan<Vector2> outerKerb = [new Vector2(4.0f, 0.01f), new Vector2(3.6f, 0.14f), new Vector2(3.2f, 0.01f)];
        // Mirrors the outer profile but keeps its direction, from the larger x to the smaller.
        // Both kerbs begin at 3.2 from the centre line, the number given to the road ribbon, so a
        // change of road width must be made in all three places.
        ReadOnlySpan<Vector2> innerKerb = [new Vector2(-3.2f, 0.01f), new Vector2(-3.6f, 0.14f), new Vector2(-4.0f, 0.01f)];
        MeshRenderer.Create("Kerbs", new MeshBuilder().AddSweep(loop, outerKerb, Color.White, closed: true).AddSweep(loop, innerKerb, Color.White, closed: true).ToMesh("Kerbs"), kerb, Vector3.Zero);

        // Colours go into the meshes rather than this material, so one material serves the boxes,
        // the stack and the pillar. Changing its gloss changes them all.
        var lit = new Material("Painted") { Specular = 0.35f };
        MeshRenderer.Create("Red Box", MeshBuilder.Box(new Vector3(1.5f, 1.5f, 1.5f), new Color(214, 40, 40)), lit, RedBoxPosition);
        MeshRenderer.Create("Blue Box", MeshBuilder.Box(new Vector3(1.5f, 1.5f, 1.5f), new Color(40, 92, 214)), lit, new Vector3(-3f, 0.75f, 0f));
        var spinner = MeshRenderer.Create("Yellow Box", MeshBuilder.Box(new Vector3(1f, 1f, 1f), new Color(240, 200, 40)), lit, new Vector3(0f, 0.5f, 3f));
        spinner.GameObject.AddComponent<Spin>();
        // Heights are those of the centres: the lower block is 1 high and spans 0 to 1, so the
        // upper one, also 1 high, has its centre at 1.5 to rest on it.
        MeshRenderer.Create("Stack Bottom", MeshBuilder.Box(new Vector3(2f, 1f, 2f), new Color(210, 210, 200)), lit, new Vector3(7f, 0.5f, 8f));
        MeshRenderer.Create("Stack Top", MeshBuilder.Box(new Vector3(1.2f, 1f, 1.2f), new Color(120, 190, 120)), lit, new Vector3(7f, 1.5f, 8f)).Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
        MeshRenderer.Create("Pillar", MeshBuilder.Capsule(0.5f, 2.4f, 16, new Color(170, 120, 210)), lit, new Vector3(-6f, 1.2f, 7f));

        // Twelve trees stand 30 degrees apart on an ellipse wider than the road, with scales
        // repeating 1, 1.25, 1.5. For example, i = 9 gives 270 degrees, scale 1 and z = 18 − 30 =
        // −12, which is behind the camera.
        for (var i = 0; i < 12; i++)
        {
            var angle = i * MathF.Tau / 12f;
            Tree(new Vector3(MathF.Cos(angle) * 36f, 0f, 18f + MathF.Sin(angle) * 30f), 1f + (i % 3) * 0.25f);
        }

        var ghost = new Material("Ghost", new Color(120, 220, 255, 110)) { Transparent = true, Specular = 0.6f };
        // The mesh is white so that the material's tint and alpha alone decide how the ghost
        // looks.
        MeshRenderer.Create("Ghost", MeshBuilder.Box(new Vector3(1.2f, 0.8f, 2.4f), Color.White), ghost, new Vector3(-1.2f, 0.4f, -2.5f)).CastShadows = false;

        var smoke = new GameObject("Smoke");
        smoke.Transform.Position = new Vector3(-4.5f, 0.2f, 4f);
        // Turning −90 degrees about X points the object's +Z straight up, so the cone opens
        // upwards.
        smoke.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f);
        var puff = smoke.AddComponent<ParticleEmitter>();
        puff.RateOverTime = 30f;
        // At 30 a second and at most 2.5 seconds of life, about 75 puffs are alive, or 115 with
        // the opening burst, so the cap leaves room. Raise it along with the rate or lifetime.
        puff.MaxParticles = 150;
        puff.StartLifetime = new FloatRange(1.5f, 2.5f);
        puff.StartSpeed = new FloatRange(0.6f, 1.2f);
        puff.StartSize = new FloatRange(0.4f, 0.7f);
        puff.EndSizeMultiplier = 3f;
        puff.StartColor = new Color(235, 235, 240, 160);
        puff.EndColor = new Color(200, 200, 210, 0);
        puff.SimulationSpace = ParticleSpace.World;
        puff.ConeAngle = 20f;
        // Starts with a burst so that smoke is there from the beginning instead of building up
        // over the first seconds.
        puff.Emit(40);

        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(4.5f, 0.2f, 5f);
        sparks.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f);
        var spark = sparks.AddComponent<ParticleEmitter>();
        spark.RateOverTime = 60f;
        spark.MaxParticles = 200;
        spark.StartLifetime = new FloatRange(0.6f, 1.2f);
        spark.StartSpeed = new FloatRange(3f, 5f);
        spark.StartSize = new FloatRange(0.08f, 0.16f);
        spark.StartColor = new Color(255, 220, 120);
        spark.EndColor = new Color(255, 140, 40, 0);
        spark.GravityModifier = 0.6f;
        spark.ConeAngle = 30f;
        spark.Blend = MaterialBlend.Additive;
        spark.SimulationSpace = ParticleSpace.World;
        spark.Emit(60);

        // Sits on the same object as the listener, so there is no distance between the two
        // wherever the camera goes.
        var music = cameraObject.AddComponent<AudioSource>();
        music.Group = AudioGroup.Music;
        music.Loop = true;
        music.Volume = 0.35f;
        music.Clip = ClipSynth.MusicLoop("Render test tune",
            [72, -1, 76, -1, 79, -1, 76, -1, 74, -1, 77, -1, 81, -1, 77, -1],
            [48, -1, -1, -1, 48, -1, -1, -1, 50, -1, -1, -1, 50, -1, -1, -1], bpm: 110f);
        music.Play();

        var map = new GameObject("Map Camera");
        map.Transform.Position = new Vector3(0f, 60f, 10f);
        map.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        var mapCamera = map.AddComponent<Camera>();
        mapCamera.Orthographic = true;
        mapCamera.OrthographicSize = 30f;
        mapCamera.ClearFlags = CameraClearFlags.SolidColor;
        mapCamera.BackgroundColor = new Color(20, 28, 40);
        mapCamera.TargetTexture = new RenderTexture(256, 256, name: "Map");
        mapCamera.Depth = -1f;
        // The camera hangs 60 units up, and fog over that distance would tint the whole map.
        mapCamera.RenderFog = false;
        mapCamera.RenderShadows = false;

        // Map is assigned only after AddComponent has returned, which is why Draw accepts a null
        // texture.
        new GameObject("Caption").AddComponent<Caption>().Map = mapCamera.TargetTexture;
    }

    static void Tree(Vector3 position, float scale)
    {
        // The trunk spans heights 0 to 2 and the crown 1.5 to 4.1, so they overlap without a gap.
        // The mesh's origin is at the foot, so scaling keeps the tree on the ground.
        var mesh = new MeshBuilder()
            .AddCylinder(new Vector3(0f, 1f, 0f), 0.25f, 2f, Quaternion.Identity, new Color(110, 80, 50), 8)
            .AddSphere(new Vector3(0f, 2.8f, 0f), 1.3f, new Color(50, 120, 60), 10, 6)
            .ToMesh("Tree");
        var tree = MeshRenderer.Create("Tree", mesh, new Material("Tree") { Specular = 0.02f }, position);
        tree.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>
    /// Walks a level ellipse from +X towards +Z. The first point is not repeated at the end, so
    /// users of the loop must close it themselves, as the ribbon and sweeps do with closed: true.
    /// </summary>
    static Vector3[] RoadLoop(Vector3 center, float radiusX, float radiusZ, int points)
    {
        var loop = new Vector3[points];
        for (var i = 0; i < points; i++)
        {
            var a = i * MathF.Tau / points;
            loop[i] = center + new Vector3(MathF.Cos(a) * radiusX, 0f, MathF.Sin(a) * radiusZ);
        }
        return loop;
    }

    /// <summary>
    /// Squares are 8 pixels wide. Size should be a multiple of 16, giving an even number of
    /// squares, or equal colours would meet where the texture repeats.
    /// </summary>
    static Texture Checker(int size, Color a, Color b)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var c = ((x / 8) + (y / 8)) % 2 == 0 ? a : b;
                // A little per-pixel grain so the grass does not look like plastic.
                var grain = (byte)((x * 7 + y * 13) % 9);
                // Four bytes per pixel, row by row. For x = 10, y = 3 and size 64 the index is
                // (192 + 10) * 4 = 808; the square is colour b and the grain is 109 % 9 = 1.
                var i = (y * size + x) * 4;
                // The sum is capped before the cast, since 250 + 8 = 258 would otherwise wrap
                // round to 2.
                pixels[i] = (byte)Math.Min(255, c.R + grain);
                pixels[i + 1] = (byte)Math.Min(255, c.G + grain);
                pixels[i + 2] = (byte)Math.Min(255, c.B + grain);
                pixels[i + 3] = 255;
            }
        }
        return new Texture(size, size, pixels) { Name = "Grass" };
    }

    /// <summary>Turns the yellow box slowly, so that frames differ.</summary>
    sealed class Spin : Component
    {
        /// <summary>
        /// Scaling by the frame time keeps the speed at 40 degrees a second, one turn in 9 seconds,
        /// at any frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, 40f * Time.DeltaTime, 0f));
    }

    /// <summary>A caption panel at the bottom left and the map camera's picture at the bottom right, drawn by the screen canvas.</summary>
    sealed class Caption : Component, IScreenLayer
    {
        public Texture? Map;

        public int Order => 0;

        public void Draw(IScreenCanvas canvas)
        {
            // Y grows downwards, so 76 is the panel's height of 60 plus a margin of 16. On a
            // canvas 720 high it spans 644 to 704.
            var panel = new Rect(16f, canvas.Size.Y - 76f, 420f, 60f);
            canvas.FillRect(panel, new Color(10, 16, 28, 170), 10f);
            canvas.DrawRectOutline(panel, 2f, new Color(255, 255, 255, 90), 10f);
            canvas.DrawText("Trakka Racing — render test", new Vector2(panel.X + 14f, panel.Y + 8f), 22f, Color.White);
            canvas.DrawText($"{QualitySettings.Current.Name} quality · {Time.FrameCount} frames", new Vector2(panel.X + 14f, panel.Y + 34f), 16f, new Color(200, 210, 230));
            if (Map != null)
            {
                var frame = new Rect(canvas.Size.X - 196f, canvas.Size.Y - 196f, 180f, 180f);
                // Each push needs its pop, or the clip would also cut what is drawn later. The
                // outline comes after the pop so that its line is not trimmed at the frame's edge.
                canvas.PushClip(frame);
                canvas.DrawTexture(Map, frame, null, Color.White);
                canvas.PopClip();
                canvas.DrawRectOutline(frame, 2f, new Color(255, 255, 255, 160));
            }
        }

        protected override void OnEnable() => ScreenLayers.Add(this);

        /// <summary>
        /// The layer list is static and does not belong to the scene, so without this it would go
        /// on holding a caption that is no longer enabled.
        /// </summary>
        protected override void OnDisable() => ScreenLayers.Remove(this);
    }
}
