using System.Numerics;

namespace Trakka.Content.Tracks;

/// <summary>
/// One control point of a circuit: its ground position (x, z) in metres, the road height there,
/// and the road's bank in degrees (positive lifts the left edge, so a right-hand turn is banked
/// with a positive angle).
/// </summary>
public readonly record struct TrackControlPoint(float X, float Z, float Height = 0f, float Bank = 0f);

/// <summary>The look of a circuit's surroundings.</summary>
public enum TrackScenery
{
    /// <summary>Open grassland with trees and grandstands.</summary>
    Parkland,

    /// <summary>Pine forest on hills, with rocks.</summary>
    Forest,

    /// <summary>Sandy desert canyon with rocks and few trees.</summary>
    Canyon,

    /// <summary>A harbour front with buildings and containers.</summary>
    Harbour,

    /// <summary>Town streets at dusk: terraced houses with lit windows right behind the walls.</summary>
    Town,

    /// <summary>A snowy mountainside with snow-laden pines and bare rock.</summary>
    Alpine,

    /// <summary>Open desert under a hot sun: sand, mesas and cacti.</summary>
    Desert,

    /// <summary>A stadium at night: grandstands and floodlight towers round an oval.</summary>
    Stadium,
}

/// <summary>How the walls beside the road look.</summary>
public enum BarrierStyle
{
    /// <summary>Red and white striped barriers.</summary>
    Striped,

    /// <summary>Grey concrete blocks, as on a street circuit.</summary>
    Concrete,
}

/// <summary>Kinds of lamps that light a circuit.</summary>
public enum LampKind
{
    /// <summary>Street lamps on posts beside the road, leaning over it.</summary>
    Street,

    /// <summary>Tall floodlight towers behind the barriers.</summary>
    Floodlight,

    /// <summary>Strip lights under a tunnel's ceiling (every tunnel has them).</summary>
    Tunnel,
}

/// <summary>The lamps along a circuit: what kind, and how far apart along the lap (alternating sides for street lamps).</summary>
public readonly record struct TrackLamps(LampKind Kind, float Spacing);

/// <summary>
/// A stretch of the lap from control point <see cref="From"/> to control point <see cref="To"/>
/// (indices into the control points, in driving order).
/// </summary>
public readonly record struct TrackStretch(int From, int To);

/// <summary>
/// A crest in the road that throws a fast vehicle into the air: the road rises and falls again by
/// <see cref="Height"/> metres over <see cref="Length"/> metres, its top at control point
/// <see cref="Point"/>.
/// </summary>
public readonly record struct TrackJump(int Point, float Length, float Height);

/// <summary>
/// The design of one circuit: its control points (clockwise or anticlockwise, closed), the road
/// width, the widths of the kerbs and run-off, and its scenery. Everything else (the road ribbon,
/// kerbs, barriers, terrain, racing line, grid, checkpoints, brake zones and nitro triggers) is
/// generated from it by <see cref="TrackGeometry"/>.
/// </summary>
public sealed record TrackLayout
{
    /// <summary>Name used in resources and scenes ("Harbour").</summary>
    public required string Name { get; init; }

    /// <summary>Name shown to the player ("Harbour Sprint").</summary>
    public required string DisplayName { get; init; }

    /// <summary>The control points in driving order; the line is closed from the last back to the first.</summary>
    public required IReadOnlyList<TrackControlPoint> ControlPoints { get; init; }

    /// <summary>Uniform scale applied to the control points' x and z.</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Width of the tarmac, kerbs excluded (10 to 14 m).</summary>
    public float RoadWidth { get; init; } = 12f;

    /// <summary>Width of a kerb strip beside the road in corners.</summary>
    public float KerbWidth { get; init; } = 1.2f;

    /// <summary>Width of the run-off (grass or sand) between the road and the barrier.</summary>
    public float RunoffWidth { get; init; } = 14f;

    /// <summary>Height of the barriers.</summary>
    public float BarrierHeight { get; init; } = 1.4f;

    /// <summary>Scenery style.</summary>
    public TrackScenery Scenery { get; init; }

    /// <summary>Seed of the scenery placement and the terrain's hills, so every build of a track is identical.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Height of the hills away from the circuit.</summary>
    public float HillHeight { get; init; } = 8f;

    /// <summary>
    /// The track's pace: a flying lap (seconds) of its slowest vehicle on the Hard AI, measured
    /// with <c>race --type TimeTrial --difficulty Hard --vehicle V</c> for every vehicle (a test
    /// keeps it in step with the driving). The time checkpoints give their time from it.
    /// </summary>
    public float PaceLap { get; init; } = 90f;

    /// <summary>How the barriers look.</summary>
    public BarrierStyle Barriers { get; init; } = BarrierStyle.Striped;

    /// <summary>The whole run-off is sand (not only the outside of tight corners).</summary>
    public bool SandRunoff { get; init; }

    /// <summary>Stretches of the lap under a roof.</summary>
    public IReadOnlyList<TrackStretch> Tunnels { get; init; } = [];

    /// <summary>Crests that make a jump.</summary>
    public IReadOnlyList<TrackJump> Jumps { get; init; } = [];

    /// <summary>The lamps that light the circuit (none: daylight alone).</summary>
    public TrackLamps? Lamps { get; init; }

    /// <summary>The control points scaled to metres.</summary>
    public IEnumerable<Vector3> ScaledPoints =>
        ControlPoints.Select(p => new Vector3(p.X * Scale, p.Height, p.Z * Scale));
}
