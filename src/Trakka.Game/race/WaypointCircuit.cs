using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Race;

/// <summary>
/// The racing line: a closed Catmull-Rom curve through the container's nodes, with the cumulative
/// straight-segment distances that map "metres from the start" onto the curve. Progress trackers
/// move their look-ahead targets along it, AI drivers steer at them, the race manager reads its length.
/// </summary>
public sealed class WaypointCircuit : Component
{
    /// <summary>The line's nodes (design time).</summary>
    public WaypointList waypointList = new();

    /// <summary>Length of the line from node 0 to node k along straight segments; one more entry than nodes.</summary>
    public float[]? distances;

    /// <summary>Number of nodes.</summary>
    public int numPoints;

    /// <summary>Node positions cached at start; one more entry than nodes, the last repeating node 0.</summary>
    public Vector3[]? points;

    /// <summary>Node indices of the last evaluation (scratch).</summary>
    public int p0n, p1n, p2n, p3n;

    /// <summary>Interpolation value of the last evaluation (scratch).</summary>
    public float i;

    /// <summary>Control points of the last evaluation (scratch).</summary>
    public Vector3 P0, P1, P2, P3;

    /// <summary>Draw the line in the editor.</summary>
    public bool showPath = true;

    /// <summary>Step of the editor drawing.</summary>
    public float pathSmoothness = 0.5f;

    /// <summary>Colour of the editor drawing.</summary>
    public Color pathColor = new(255, 210, 0);

    /// <summary>Length of the closed loop.</summary>
    public float Length { get; set; }

    /// <summary>The line's nodes.</summary>
    public Transform[] Waypoints => waypointList.items;

    /// <inheritdoc/>
    protected override void Awake()
    {
        waypointList.circuit = this;
        if (Waypoints.Length > 1)
            CachePositionsAndDistances();
        numPoints = Waypoints.Length;
    }

    /// <summary>Rebuilds <see cref="points"/> and <see cref="distances"/> from the nodes' current positions.</summary>
    public void CachePositionsAndDistances()
    {
        var nodes = Waypoints;
        var n = nodes.Length;
        points = new Vector3[n + 1];
        distances = new float[n + 1];
        var sum = 0f;
        for (var k = 0; k <= n; k++)
        {
            var t1 = nodes[k % n];
            var t2 = nodes[(k + 1) % n];
            if (t1.IsAlive() && t2.IsAlive())
            {
                var p1 = t1.Position;
                var p2 = t2.Position;
                points[k] = p1;
                distances[k] = sum;
                sum += Vector3.Distance(p1, p2);
            }
        }
    }

    /// <summary>The point on the line <paramref name="dist"/> metres from the start (any distance: it wraps), and the line's direction there.</summary>
    public RoutePoint GetRoutePoint(float dist)
    {
        var a = GetRoutePosition(dist);
        var b = GetRoutePosition(dist + 0.1f);
        var delta = b - a;
        var length = delta.Length();
        return new RoutePoint(a, length > 1e-5f ? delta / length : Vector3.Zero);
    }

    /// <summary>The point on the line <paramref name="dist"/> metres from the start; wraps round the loop.</summary>
    public Vector3 GetRoutePosition(float dist)
    {
        if (distances == null || points == null || distances.Length < 2)
            return Vector3.Zero;
        if (Length == 0f)
            Length = distances[^1];
        if (Length <= 0f)
            return points[0];

        dist -= MathF.Floor(dist / Length) * Length;
        dist = Math.Clamp(dist, 0f, Length);
        var n = numPoints;
        var point = 0;
        while (point < distances.Length - 1 && distances[point] < dist)
            point++;

        p1n = (point - 1 + n) % n;
        p2n = point;
        var a = distances[p1n];
        var b = distances[point];
        i = a == b ? 0f : Math.Clamp((dist - a) / (b - a), 0f, 1f);
        p0n = (point - 2 + n) % n;
        p3n = (point + 1) % n;
        p2n = point % n;

        P0 = points[p0n];
        P1 = points[p1n];
        P2 = points[p2n];
        P3 = points[p3n];
        return CatmullRom(P0, P1, P2, P3, i);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    /// <summary>Authoring: takes the direct children, sorted by name, as the node list.</summary>
    public void AddWaypointsFromChildren()
    {
        var children = new List<Transform>(Transform.Children);
        children.Sort(static (a, b) => string.CompareOrdinal(a.GameObject.Name, b.GameObject.Name));
        waypointList.items = [.. children];
    }

    /// <summary>The node list and its owner.</summary>
    [Serializable]
    public sealed class WaypointList
    {
        /// <summary>The owning circuit.</summary>
        public WaypointCircuit? circuit;

        /// <summary>The nodes in driving order.</summary>
        public Transform[] items = [];
    }

    /// <summary>A point of the line and the line's direction there (unit length or zero).</summary>
    public readonly record struct RoutePoint(Vector3 position, Vector3 direction);
}
