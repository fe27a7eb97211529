using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Vehicles;

/// <summary>
/// Watches the player's vehicle from the nearest of a set of fixed points along the track (every
/// descendant of <see cref="CameraPositionsParent"/>), zoomed in while the vehicle is near and
/// widening as it drives away. Used for replays and after the race. The zoom follows real time,
/// so it carries on in slow motion and in a pause.
/// </summary>
public sealed class CinematicCamera : Component, IPresentationOnly
{
    public Transform? target;
    public Transform? CameraPositionsParent;
    public List<Transform> cameraPositions = [];
    public Transform? closestPosition;

    // Field of view: the widest view, how much narrower it gets, and within how many metres it is narrowest.
    const float WideView = 60f;
    const float Zoom = 30f;
    const float ZoomRange = 30f;

    /// <inheritdoc/>
    protected override void Start()
    {
        cameraPositions.Clear();
        if (CameraPositionsParent != null)
            CameraPositionsParent.GetDescendants(cameraPositions);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!target.IsAlive())
            target = CameraPoses.FindPlayer();
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (!target.IsAlive() || cameraPositions.Count == 0)
            return;
        var seen = CameraPoses.DrawnPosition(target);
        closestPosition = null;
        var best = float.MaxValue;
        foreach (var point in cameraPositions)
        {
            var d = Vector3.DistanceSquared(point.Position, seen);
            if (d < best)
            {
                best = d;
                closestPosition = point;
            }
        }
        var eye = closestPosition!.Position;
        var look = seen - eye;
        Transform.SetPositionAndRotation(eye, look.LengthSquared() > 1e-8f ? Rotations.LookRotation(look) : Transform.Rotation);
        if (GetComponent<Camera>() is { } camera)
        {
            var distance = MathF.Max(look.Length(), 1e-3f);
            var goal = WideView - Zoom * MathF.Min(ZoomRange / distance, 1f);
            camera.FieldOfView = GameMath.Lerp(camera.FieldOfView, goal, MathF.Min(Time.UnscaledDeltaTime, 1f));
        }
    }
}
