using System.Globalization;
using System.Numerics;
using Trakka.Content.Tracks;
using Trakka.Content.Tracks.Visuals;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Showcases;

/// <summary>
/// "TrackPreview": one circuit's visuals with nothing else, to look at and to time. The circuit
/// is <see cref="Track"/> when set, else the TRAKKA_PREVIEW_TRACK variable, else the last one
/// chosen here (preference "TrackPreview.Track"), else the first; the view is <see cref="View"/>,
/// else TRAKKA_PREVIEW_VIEW: a camera viewpoint's number, "grid" (behind pole position), "drive"
/// (a camera running round the lap at racing speed), "top" (high over the circuit) or
/// "at x,y,z,tx,ty,tz" (from a point, looking at another). TRAKKA_PREVIEW_HIDE leaves parts out.
/// <para>
/// Keys: 1–8 choose the circuit, Tab the next viewpoint, G the grid, V the drive, T the top view;
/// drag with the right mouse button to look round, W/A/S/D or the arrows and the wheel to fly.
/// </para>
/// </summary>
public static class TrackPreviewScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "TrackPreview";

    /// <summary>Variable naming the circuit.</summary>
    public const string TrackVariable = "TRAKKA_PREVIEW_TRACK";

    /// <summary>Variable naming the view.</summary>
    public const string ViewVariable = "TRAKKA_PREVIEW_VIEW";

    /// <summary>Variable listing parts to leave out (road, barriers, scenery, terrain, far, shadows), to time what each costs.</summary>
    public const string HideVariable = "TRAKKA_PREVIEW_HIDE";

    /// <summary>Preference remembering the circuit last chosen with the number keys.</summary>
    public const string TrackPreference = "TrackPreview.Track";

    /// <summary>The circuit to show, overriding the variable and the preference (null: not set).</summary>
    public static string? Track { get; set; }

    /// <summary>The view to start in, overriding the variable (null: not set).</summary>
    public static string? View { get; set; }

    /// <summary>Registers the scene; the circuit's meshes are made while the scene loads.</summary>
    public static void Register() =>
        SceneManager.Register(Name, _ => TrackVisuals.Prepare(new TrackGeometry(ChosenLayout())), Build);

    /// <summary>The circuit the scene will show.</summary>
    public static TrackLayout ChosenLayout()
    {
        var name = Track ?? Environment.GetEnvironmentVariable(TrackVariable) ?? Preferences.GetString(TrackPreference, "");
        if (string.IsNullOrWhiteSpace(name))
            return TrackCatalog.All[0];
        foreach (var layout in TrackCatalog.All)
        {
            if (string.Equals(layout.Name, name.Trim(), StringComparison.OrdinalIgnoreCase))
                return layout;
        }
        Log.Warning($"Track preview: there is no circuit '{name}'; showing {TrackCatalog.All[0].Name}. Circuits: {string.Join(", ", TrackCatalog.All.Select(t => t.Name))}.");
        return TrackCatalog.All[0];
    }

    static void Build(PreparedTrackVisuals prepared)
    {
        RenderSettings.Reset();
        var visuals = TrackVisuals.Build(prepared, new GameObject("Track").Transform);

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 1400f;
        var preview = cameraObject.AddComponent<PreviewCamera>();
        preview.Geometry = prepared.Geometry;
        preview.Visuals = visuals;
        preview.Select(View ?? Environment.GetEnvironmentVariable(ViewVariable) ?? "0");
        cameraObject.AddComponent<Caption>().Camera = preview;
        Hide(visuals, Environment.GetEnvironmentVariable(HideVariable) ?? "");
    }

    /// <summary>Leaves out the parts named in a comma-separated list, to time what each costs.</summary>
    static void Hide(TrackVisualSet visuals, string parts)
    {
        foreach (var part in parts.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            IEnumerable<MeshRenderer>? group = part.ToLowerInvariant() switch
            {
                "road" => visuals.Road,
                "barriers" => visuals.Barriers,
                "scenery" => visuals.Scenery,
                "terrain" => visuals.Terrain,
                "far" => visuals.FarGround,
                _ => null,
            };
            if (group != null)
            {
                foreach (var renderer in group)
                    renderer.GameObject.SetActive(false);
            }
            else if (part.Equals("shadows", StringComparison.OrdinalIgnoreCase))
            {
                visuals.Sun.Shadows = false;
            }
            else
            {
                Log.Warning($"Track preview: cannot hide '{part}'; parts are road, barriers, scenery, terrain, far and shadows.");
            }
        }
    }

    /// <summary>Places the camera on the chosen view and flies it as the keys and mouse say.</summary>
    sealed class PreviewCamera : Component
    {
        public TrackGeometry Geometry = null!;
        public TrackVisualSet Visuals = null!;
        int viewpoint;
        bool driving;
        float driven;
        float yaw;
        float pitch;

        public string Description { get; private set; } = "";

        public void Select(string view)
        {
            driving = false;
            var views = Geometry.CameraViewpoints;
            switch (view.Trim().ToLowerInvariant())
            {
                case "grid":
                    var pole = Geometry.GridSlots[0];
                    var forward = Vector3.Transform(Vector3.UnitZ, pole.Rotation);
                    var eye = pole.Position - forward * 9f + Vector3.UnitY * 2.6f;
                    LookFrom(eye, pole.Position + forward * 30f);
                    Description = "grid";
                    break;
                case "drive":
                    driving = true;
                    driven = 0f;
                    Description = "drive";
                    break;
                case "top":
                    var terrain = Geometry.Terrain;
                    var center = terrain.Origin + new Vector3(terrain.Width / 2f, 0f, terrain.Length / 2f);
                    LookFrom(center + new Vector3(0f, 380f, -terrain.Length * 0.75f), center);
                    Description = "top";
                    break;
                case var from when from.StartsWith("at ", StringComparison.Ordinal):
                    var numbers = from[3..].Split(',', StringSplitOptions.TrimEntries);
                    var values = new float[6];
                    if (numbers.Length != 6 || !numbers.Select((n, i) => float.TryParse(n, NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])).All(ok => ok))
                    {
                        Log.Warning($"Track preview: '{view}' is not 'at x,y,z,tx,ty,tz'.");
                        Select("0");
                        return;
                    }
                    LookFrom(new Vector3(values[0], values[1], values[2]), new Vector3(values[3], values[4], values[5]));
                    Description = view;
                    break;
                default:
                    if (!int.TryParse(view, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
                    {
                        Log.Warning($"Track preview: unknown view '{view}'; use a number, grid, drive or top.");
                        index = 0;
                    }
                    viewpoint = ((index % views.Count) + views.Count) % views.Count;
                    var pose = views[viewpoint];
                    Place(pose.Position, pose.Rotation);
                    Description = $"viewpoint {viewpoint + 1}/{views.Count}";
                    break;
            }
            // The distance culling follows the camera at once, also for a screenshot of the first frame.
            Visuals.DrawDistance.Apply(Transform.Position);
        }

        void LookFrom(Vector3 eye, Vector3 target) => Place(eye, Rotations.LookRotation(target - eye, Vector3.UnitY));

        void Place(Vector3 eye, Quaternion rotation)
        {
            Transform.Position = eye;
            Transform.Rotation = rotation;
            var angles = Rotations.ToEuler(rotation);
            (pitch, yaw) = (angles.X > 180f ? angles.X - 360f : angles.X, angles.Y);
        }

        protected override void Update()
        {
            for (var i = 0; i < TrackCatalog.All.Count && i < 9; i++)
            {
                if (Input.GetKeyDown(Key.Alpha1 + i))
                {
                    Track = TrackCatalog.All[i].Name;
                    Preferences.SetString(TrackPreference, Track);
                    SceneManager.LoadScene(Name);
                    return;
                }
            }
            if (Input.GetKeyDown(Key.Tab))
                Select((viewpoint + 1).ToString(CultureInfo.InvariantCulture));
            if (Input.GetKeyDown(Key.G))
                Select("grid");
            if (Input.GetKeyDown(Key.V))
                Select("drive");
            if (Input.GetKeyDown(Key.T))
                Select("top");

            if (driving)
            {
                Drive();
                return;
            }
            if (Input.GetMouseButton(MouseButton.Right))
            {
                yaw += Input.MouseDelta.X * 0.2f;
                pitch = Math.Clamp(pitch + Input.MouseDelta.Y * 0.2f, -85f, 85f);
                Transform.Rotation = Rotations.Euler(pitch, yaw, 0f);
            }
            var speed = Input.GetKey(Key.LeftShift) ? 80f : 20f;
            var move = Vector3.Zero;
            if (Input.GetKey(Key.W) || Input.GetKey(Key.Up))
                move += Transform.Forward;
            if (Input.GetKey(Key.S) || Input.GetKey(Key.Down))
                move -= Transform.Forward;
            if (Input.GetKey(Key.D) || Input.GetKey(Key.Right))
                move += Transform.Right;
            if (Input.GetKey(Key.A) || Input.GetKey(Key.Left))
                move -= Transform.Right;
            Transform.Position += move * speed * Time.UnscaledDeltaTime + Transform.Forward * Input.MouseWheel * 5f;
        }

        void Drive()
        {
            // A chase view over the racing line at about 160 km/h.
            const float speed = 45f;
            var line = Geometry.Line;
            driven = (driven + speed * Time.UnscaledDeltaTime) % line.Length;
            var behind = line.At(driven - 7f);
            var ahead = line.At(driven + 20f);
            var eye = behind.Position + Vector3.UnitY * 2.8f;
            Transform.Position = eye;
            Transform.Rotation = Rotations.LookRotation(ahead.Position + Vector3.UnitY * 0.8f - eye, Vector3.UnitY);
        }
    }

    /// <summary>The circuit, the view and the frame rate at the bottom left.</summary>
    sealed class Caption : Component, IScreenLayer
    {
        public PreviewCamera Camera = null!;
        float elapsed;
        int frames;
        string text = "";

        public int Order => 0;

        protected override void Update()
        {
            frames++;
            elapsed += Time.UnscaledDeltaTime;
            if (text.Length == 0)
                text = $"{Camera.Geometry.Layout.DisplayName} · {Camera.Description}";
            if (elapsed >= 0.5f)
            {
                var fps = frames / elapsed;
                frames = 0;
                elapsed = 0f;
                text = string.Create(CultureInfo.InvariantCulture, $"{Camera.Geometry.Layout.DisplayName} · {Camera.Description} · {fps:0} fps");
            }
        }

        public void Draw(IScreenCanvas canvas)
        {
            var panel = new Rect(12f, canvas.Size.Y - 58f, 470f, 46f);
            canvas.FillRect(panel, new Color(10, 16, 28, 150), 8f);
            canvas.DrawText(text, new Vector2(panel.X + 12f, panel.Y + 5f), 18f, Color.White);
            canvas.DrawText("1–8 circuit · Tab view · G grid · V drive · T top · right-drag look · WASD fly", new Vector2(panel.X + 12f, panel.Y + 27f), 13f, new Color(196, 206, 224));
        }

        protected override void OnEnable() => ScreenLayers.Add(this);

        protected override void OnDisable() => ScreenLayers.Remove(this);
    }
}
