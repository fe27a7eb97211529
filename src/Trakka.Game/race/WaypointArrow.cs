using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Race;

/// <summary>
/// The direction arrow of the player's vehicle: the scene object "WaypointArrow" hovers above the
/// vehicle from the start signal to the finish and turns smoothly, about the vertical only, toward
/// the next node of the racing line the vehicle has to reach.
/// </summary>
public sealed class WaypointArrow : Component, IPresentationOnly
{
    /// <summary>The name of the arrow's object in the scene.</summary>
    public const string ArrowName = "WaypointArrow";

    /// <summary>The arrow of <paramref name="seat"/>'s vehicle: in a race of two players the second player has one of its own.</summary>
    public static string ArrowNameOf(int seat) => seat == Vehicles.PlayerSeat.Second ? ArrowName + " 2" : ArrowName;

    public Statistics? _stats;
    public GameObject? waypointArrow;
    public float rotateSpeed = 2f;
    public bool show = true;

    /// <summary>Where the arrow hovers, from the vehicle's origin in world axes (design value).</summary>
    public Vector3 offset = new(0f, 1.9f, 0f);

    /// <inheritdoc/>
    protected override void Start()
    {
        _stats = GetComponent<Statistics>();
        waypointArrow ??= Objects.Find(ArrowNameOf(Vehicles.PlayerSeat.Of(GameObject)));
        waypointArrow?.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => waypointArrow?.SetActive(false);

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var arrow = waypointArrow;
        if (!arrow.IsAlive())
            return;
        var stats = _stats;
        var racing = show && stats != null && RaceManager.instance is { raceStarted: true } && !stats.finishedRace;
        arrow.SetActive(racing);
        if (!racing || stats!.path.Count == 0)
            return;

        // Drawn where the vehicle is drawn (between physics steps), not where its body last stood.
        RenderPose.Pose(Transform, Time.FixedStepAlpha, out var position, out _);
        var t = arrow.Transform;
        t.Position = position + offset;
        var node = stats.path[Math.Clamp(stats.currentNodeNumber, 0, stats.path.Count - 1)];
        if (!node.IsAlive())
            return;
        var direction = node.Position - t.Position;
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-6f)
            return;
        var wanted = Rotations.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        t.Rotation = Rotations.Slerp(t.Rotation, wanted, Math.Clamp(rotateSpeed * Time.DeltaTime, 0f, 1f));
    }
}
