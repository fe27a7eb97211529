using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;

namespace Trakka.Game.Race;

/// <summary>
/// Measures how far along the racing line a racer has come and keeps a look-ahead target point on
/// the line in front of it: the AI steers at the target, the statistics register nodes with it,
/// the ranking orders racers by the share of the race done.
/// </summary>
public sealed class ProgressTracker : Component
{
    public WaypointCircuit? circuit;
    public float lookAheadForTargetOffset = 20f;
    public float lookAheadForTargetFactor = 0.1f;
    public float lookAheadForSpeedOffset = 20f;
    public float lookAheadForSpeedFactor = 0.5f;

    [NonSerialized]
    public Transform? target;

    public Statistics? _statistics;
    public float progressDistance;
    public float raceCompletion;
    public Vector3 lastPosition;
    public float speed;

    /// <summary>The highest share of the race shown for a racer that has not finished.</summary>
    public const float MaxRacingCompletion = 99.99f;

    /// <summary>The point of the line at <see cref="progressDistance"/>.</summary>
    public WaypointCircuit.RoutePoint progressPoint { get; set; }

    /// <inheritdoc/>
    protected override void Awake()
    {
        target = new GameObject("pt").Transform;
        circuit = Objects.FindFirst<WaypointCircuit>();
        _statistics = GetComponent<Statistics>();
        if (_statistics != null)
            _statistics.target = target;
        lastPosition = Transform.Position;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (target.IsAlive())
            target.GameObject.Name = (_statistics?.racerDetails.racerName ?? Name) + " Progress Tracker";
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var manager = RaceManager.instance;
        if (manager == null || circuit == null || !target.IsAlive())
            return;
        var position = Transform.Position;
        // The racer moved as far as the physics steps of this frame took it.
        var dt = Time.SimulatedDeltaTime;
        if (dt > 0f)
            speed += (Vector3.Distance(lastPosition, position) / dt - speed) * MathF.Min(dt, 1f);

        target.Position = circuit.GetRoutePoint(progressDistance + lookAheadForTargetOffset + lookAheadForTargetFactor * speed).position;
        var heading = circuit.GetRoutePoint(progressDistance + lookAheadForSpeedOffset + lookAheadForSpeedFactor * speed).direction;
        if (heading != Vector3.Zero)
            target.Rotation = Rotations.LookRotation(heading, Vector3.UnitY);

        progressPoint = circuit.GetRoutePoint(progressDistance);
        var delta = progressPoint.position - position;
        var along = Vector3.Dot(delta, progressPoint.direction);
        if (along < 0f)
            progressDistance += delta.Length() * 0.5f;
        else if (along > 5f)
            progressDistance -= delta.Length() * 0.5f;
        lastPosition = position;

        if (_statistics != null && _statistics.finishedRace)
        {
            raceCompletion = 100f;
        }
        else if (_statistics == null || !_statistics.knockedOut)
        {
            var whole = circuit.Length * manager.totalLaps;
            var share = whole > 0f ? progressDistance / whole * 100f : 0f;
            // The tracker can run a few metres ahead of the car: a racer still racing has not done the whole race.
            raceCompletion = MathF.Min(MathF.Round(share * 100f, MidpointRounding.ToEven) / 100f, MaxRacingCompletion);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (target.IsAlive())
            Objects.Destroy(target.GameObject);
    }
}
