using System.Numerics;
using Trakka.Content.Tracks;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Race;

/// <summary>
/// The race's close map: a camera high over the player, turned with the player's heading, that sees
/// only the minimap layer — a flat outline of the road and an arrow over every racer (the race's
/// racer markers) — and draws it into a texture shown in the top-right corner of the screen (under
/// the race times) while the race runs, when the player chose it over the whole circuit's map
/// (see <see cref="Pictures"/>). The layer costs the main cameras nothing: they leave it out.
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

    /// <summary>Preference holding the map the player last chose: 0 the whole circuit (the default), 1 the close map.</summary>
    public const string ViewPreference = "Race.MapView";

    /// <summary>
    /// The two maps in the top-right corner (under the race times) and the switch between them: the
    /// whole circuit with a dot for every racer (<see cref="TrackMap"/>), or the close map that
    /// <paramref name="camera"/> draws round the player. M, or a click on the map, switches; the
    /// choice is kept for the next race. The close map's camera draws only while it is chosen.
    /// </summary>
    public static MinimapView Pictures(Camera camera, TrackGeometry geometry)
    {
        var canvas = UIBuilder.Canvas("Minimap", 5);
        canvas.KeyboardNavigation = false;
        var close = Frame(canvas.Transform, "Minimap Frame");
        var picture = UIBuilder.Picture(close.Transform, camera.TargetTexture, "Minimap Picture").Fill(4f, 4f, 4f, 4f);
        picture.PreserveAspect = false;
        picture.RaycastTarget = false;

        var whole = Frame(canvas.Transform, "Track Map Frame");
        var map = UIBuilder.Node(whole.Transform, "Track Map").GameObject.AddComponent<TrackMap>();
        map.RectTransform.Stretch(6f, 6f, 6f, 6f);
        map.RaycastTarget = false;
        map.Circuit = geometry;

        var view = canvas.GameObject.AddComponent<MinimapView>();
        view.Camera = camera;
        view.CloseFrame = close.GameObject;
        view.WholeFrame = whole.GameObject;
        view.Map = map;
        close.GameObject.AddComponent<MapClick>().View = view;
        whole.GameObject.AddComponent<MapClick>().View = view;
        return view;
    }

    static Image Frame(Transform parent, string name) =>
        UIBuilder.Panel(parent, name, new Color(10, 14, 20, 200), 12f)
            .At(AnchorPreset.TopRight, new Vector2(-20f, 180f), new Vector2(ScreenSize + 8f, ScreenSize + 8f));

    /// <summary>A click on either map switches to the other.</summary>
    sealed class MapClick : Component, IPointerClickHandler
    {
        public MinimapView? View;

        public void OnPointerClick(PointerEventData data) => View?.Switch();
    }
}

/// <summary>
/// Shows the map the player chose (<see cref="Minimap.ViewPreference"/>) while the race runs, and
/// hands the close map's camera to the camera manager only while that map is chosen, so that it
/// draws (and costs) nothing otherwise. M switches.
/// </summary>
public sealed class MinimapView : Component, IPresentationOnly
{
    public Camera? Camera;
    public GameObject? CloseFrame;
    public GameObject? WholeFrame;
    public TrackMap? Map;

    /// <summary>True while the close map is chosen.</summary>
    public bool Close { get; private set; }

    /// <inheritdoc/>
    protected override void Awake() => Close = Preferences.GetInt(Minimap.ViewPreference, 0) == 1;

    /// <summary>Switches to the other map and keeps the choice.</summary>
    public void Switch()
    {
        Close = !Close;
        Preferences.SetInt(Minimap.ViewPreference, Close ? 1 : 0);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (Input.GetKeyDown(Key.M) && !UIInput.IsKeyboardCaptured)
            Switch();
        var racing = RaceManager.instance is { } race && race._raceState == RaceState.Racing;
        if (CameraManager.instance is { } cameras && Camera.IsAlive())
        {
            if (Close)
            {
                cameras.minimapCamera = Camera;
            }
            else
            {
                cameras.minimapCamera = null;
                Camera.Enabled = false;
            }
        }
        // The close map's texture keeps its last picture while its camera is off: show it only while it draws.
        CloseFrame?.SetActive(Close && Camera.IsAlive() && Camera.IsActiveAndEnabled);
        WholeFrame?.SetActive(!Close && racing);
    }
}
