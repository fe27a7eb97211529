using System.Numerics;
using Trakka.Game.Race;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Race;

// What the HUD puts into the 3D scene: the name label template (a small canvas that rides on its
// racer), the racer markers seen by the map camera from above, and the direction arrow.
public static partial class RaceHud
{
    /// <summary>Where the direction arrow waits until the race gives it a vehicle: far below the world.</summary>
    static readonly Vector3 ArrowParking = new(0f, -1000f, 0f);

    /// <summary>The name label: its one part is a plate with the position badge, the name and the distance.</summary>
    public static GameObject NameLabelTemplate()
    {
        var label = GameObject.CreateTemplate("RacerName");
        label.AddComponent<RectTransform>();
        var canvas = label.AddComponent<Canvas>();
        canvas.SortingOrder = LabelOrder;
        canvas.KeyboardNavigation = false;
        var name = label.AddComponent<RacerName>();

        var plate = UIBuilder.Panel(label.Transform, "Label", Look.Card.WithAlpha(0.82f), 10f).At(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(210f, 48f));
        plate.RaycastTarget = false;
        plate.OutlineColor = Look.Outline;
        plate.OutlineThickness = 1f;
        // The plate's bottom centre sits on the label's point, a little above the car.
        plate.RectTransform.Pivot = new Vector2(0.5f, 1f);
        var badge = UIBuilder.Panel(plate.Transform, "Badge", Look.Accent, 8f).At(AnchorPreset.Left, new Vector2(5f, 0f), new Vector2(38f, 38f));
        badge.RaycastTarget = false;
        name.racerPosition = HudText(badge.Transform, "Position", 22f, TextAlignment.Center, bold: true).Fill();
        name.racerName = HudText(plate.Transform, "Name", 17f, TextAlignment.Left, bold: true).At(AnchorPreset.TopLeft, new Vector2(52f, 3f), new Vector2(150f, 24f));
        name.racerName.Overflow = TextOverflow.Ellipsis;
        name.racerDistance = HudText(plate.Transform, "Distance", 14f, TextAlignment.Left, bold: false, Look.Muted).At(AnchorPreset.TopLeft, new Vector2(52f, 25f), new Vector2(150f, 20f));
        return label;
    }

    /// <summary>The direction arrow's object (found by name by the player's vehicle): a chunky arrow pointing along +Z.</summary>
    public static GameObject DirectionArrow(int seat = 0)
    {
        var arrow = new GameObject(WaypointArrow.ArrowNameOf(seat));
        arrow.Transform.Position = ArrowParking;
        arrow.Transform.LocalScale = new Vector3(0.75f);
        var renderer = arrow.AddComponent<MeshRenderer>();
        var mesh = Extruded("WaypointArrow", 0.18f,
            [new(0f, 1f), new(-0.75f, 0.1f), new(0.75f, 0.1f)],
            [new(-0.26f, 0.1f), new(0.26f, 0.1f), new(0.26f, -0.7f), new(-0.26f, -0.7f)]);
        // Tipped up toward a chase view behind and a little below it; it still turns about the vertical only.
        Tilt(mesh, ArrowTilt);
        renderer.Mesh = mesh;
        renderer.Material = new Material("WaypointArrow", (seat == Game.Vehicles.PlayerSeat.Second ? TrackMap.OtherPlayerColor : RaceUI.PlayerYellow).WithAlpha(0.9f))
        {
            Shading = MaterialShading.Unlit,
            Transparent = true,
            DoubleSided = true,
        };
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        return arrow;
    }

    /// <summary>How far the direction arrow's tip is raised, in degrees.</summary>
    const float ArrowTilt = 40f;

    static void Tilt(Mesh mesh, float degrees)
    {
        var turn = Rotations.Euler(-degrees, 0f, 0f);
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = Vector3.Transform(vertices[i], turn);
        mesh.Vertices = vertices;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>
    /// A flat shape in the ground plane (x right, y forward as z) made of convex parts, given
    /// <paramref name="thickness"/> and drawn from both sides: caps on top and bottom, a wall per edge.
    /// </summary>
    static Mesh Extruded(string name, float thickness, params Vector2[][] parts)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var half = thickness / 2f;
        foreach (var part in parts)
        {
            foreach (var y in new[] { half, -half })
            {
                var first = vertices.Count;
                foreach (var p in part)
                    vertices.Add(new Vector3(p.X, y, p.Y));
                for (var i = 1; i + 1 < part.Length; i++)
                    triangles.AddRange([first, first + i, first + i + 1]);
            }
            for (var i = 0; i < part.Length; i++)
            {
                var a = part[i];
                var b = part[(i + 1) % part.Length];
                var first = vertices.Count;
                vertices.Add(new Vector3(a.X, half, a.Y));
                vertices.Add(new Vector3(b.X, half, b.Y));
                vertices.Add(new Vector3(b.X, -half, b.Y));
                vertices.Add(new Vector3(a.X, -half, a.Y));
                triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            }
        }
        var mesh = new Mesh(name) { Vertices = [.. vertices], Triangles = [.. triangles] };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
