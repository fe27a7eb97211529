using System.Numerics;
using Trakka.Content.Tracks;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Race;

/// <summary>
/// The race's minimap: a camera high over the player, turned with the player's heading, that sees
/// only the minimap layer — a flat outline of the road and an arrow over every racer (the race's
/// racer markers) — and draws it into a texture shown in the top-right corner of the screen (under the race times) while
/// the race runs. The layer costs the main cameras nothing: they leave it out.
/// </summary>
public static class Minimap
{
    /// <summary>The layer of the outline and the markers.</summary>
    public const int Layer = 10;

    /// <summary>The layer's name.</summary>
    public const string LayerName = "Minimap";

    /// <summary>Side of the minimap texture in pixels.</summary>
    public const int TextureSize = 256;

    /// <summary>Half the width of ground the map shows, in metres.</summary>
    public const float Radius = 130f;

    /// <summary>Side of the map on the screen, in reference units.</summary>
    public const float ScreenSize = 190f;

    /// <summary>Colour of the player's marker.</summary>
    public static readonly Color PlayerColor = new(255, 214, 0);

    /// <summary>Colour of an opponent's marker.</summary>
    public static readonly Color OpponentColor = new(235, 60, 50);

    static readonly Color roadColor = new(236, 236, 240);
    static readonly Color edgeColor = new(40, 44, 52);
    static readonly Color background = new(18, 24, 32, 170);

    /// <summary>Every layer but the minimap's, for the cameras that show the world.</summary>
    public static int WorldMask => ~(1 << Layer);

    /// <summary>Builds the minimap camera (switched off: the camera manager shows it while racing) and the road outline of <paramref name="geometry"/>.</summary>
    public static Camera Build(TrackGeometry geometry, Transform parent)
    {
        Layers.Define(Layer, LayerName);
        var outline = new GameObject("Minimap Outline", parent) { Layer = Layer };
        var renderer = outline.AddComponent<MeshRenderer>();
        renderer.Mesh = Outline(geometry);
        renderer.Material = new Material("Minimap") { Shading = MaterialShading.Unlit };
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;

        var cameraObject = new GameObject("MinimapCamera");
        cameraObject.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = Radius;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 400f;
        camera.CullingMask = 1 << Layer;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        camera.RenderFog = false;
        camera.RenderShadows = false;
        camera.TargetTexture = new RenderTexture(TextureSize, TextureSize, 16, "Minimap");
        camera.Depth = -2f;
        // Half the frame rate is plenty for a map that turns with the car, and halves its cost.
        camera.RenderInterval = 2;
        camera.Enabled = false;
        var follow = cameraObject.AddComponent<MinimapFollowTarget>();
        follow.height = 200f;
        return camera;
    }

    /// <summary>The flat road outline: a dark edge under a light strip, along the centre line at sea level.</summary>
    static Mesh Outline(TrackGeometry geometry)
    {
        var line = geometry.Line;
        var path = new Vector3[line.Count];
        for (var i = 0; i < path.Length; i++)
        {
            var p = line[i].Position;
            path[i] = new Vector3(p.X, 0f, p.Z);
        }
        var builder = new MeshBuilder();
        builder.AddRibbon(path, geometry.HalfRoad + 3f, edgeColor, closed: true);
        var raised = Array.ConvertAll(path, p => p + Vector3.UnitY * 0.5f);
        builder.AddRibbon(raised, geometry.HalfRoad, roadColor, closed: true);
        return builder.ToMesh("Minimap outline");
    }

    /// <summary>A racer marker template: an arrow on the minimap layer that follows its racer (set as the race's player or opponent pointer).</summary>
    public static GameObject Marker(string name, Color color, float size)
    {
        var marker = GameObject.CreateTemplate(name);
        marker.Layer = Layer;
        marker.AddComponent<RacerPointer>();
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.Mesh = Arrow(size, color);
        renderer.Material = new Material(name) { Shading = MaterialShading.Unlit };
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        return marker;
    }

    /// <summary>A flat arrowhead pointing along +Z, facing up.</summary>
    static Mesh Arrow(float size, Color color)
    {
        var builder = new MeshBuilder();
        var tip = builder.AddVertex(new Vector3(0f, 0f, size), Vector3.UnitY, Vector2.Zero, color);
        var right = builder.AddVertex(new Vector3(size * 0.7f, 0f, -size * 0.7f), Vector3.UnitY, Vector2.Zero, color);
        var notch = builder.AddVertex(new Vector3(0f, 0f, -size * 0.3f), Vector3.UnitY, Vector2.Zero, color);
        var left = builder.AddVertex(new Vector3(-size * 0.7f, 0f, -size * 0.7f), Vector3.UnitY, Vector2.Zero, color);
        // Wound to face up (+Y): the camera looks down on it.
        builder.AddTriangle(tip, right, notch);
        builder.AddTriangle(tip, notch, left);
        return builder.ToMesh("Marker arrow");
    }

    /// <summary>The corner picture that shows the minimap texture while its camera draws.</summary>
    public static void Picture(Camera camera)
    {
        var canvas = UIBuilder.Canvas("Minimap", 5);
        canvas.KeyboardNavigation = false;
        var frame = UIBuilder.Panel(canvas.Transform, "Minimap Frame", new Color(10, 14, 20, 200), 12f)
            .At(AnchorPreset.TopRight, new Vector2(-20f, 180f), new Vector2(ScreenSize + 8f, ScreenSize + 8f));
        frame.RaycastTarget = false;
        var picture = UIBuilder.Picture(frame.Transform, camera.TargetTexture, "Minimap Picture").Fill(4f, 4f, 4f, 4f);
        picture.PreserveAspect = false;
        var shown = canvas.GameObject.AddComponent<MinimapPicture>();
        shown.Camera = camera;
        shown.Frame = frame.GameObject;
    }

    /// <summary>Shows the minimap's picture exactly while its camera draws (the texture keeps its last picture otherwise).</summary>
    sealed class MinimapPicture : Component, IPresentationOnly
    {
        public Camera? Camera;
        public GameObject? Frame;

        protected override void LateUpdate()
        {
            if (Frame != null && Camera.IsAlive())
                Frame.SetActive(Camera.IsActiveAndEnabled);
        }
    }
}
