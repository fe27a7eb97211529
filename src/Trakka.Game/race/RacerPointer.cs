using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Race;

/// <summary>The marker above a racer (seen from the map camera above): it keeps a fixed height over the racer's start and turns with the racer's heading.</summary>
public sealed class RacerPointer : Component, IPresentationOnly
{
    public Transform? target;
    public float height = 25f;
    public float wantedHeight;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (target.IsAlive())
            wantedHeight = target.Position.Y + height;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (!target.IsAlive())
            return;
        RenderPose.Pose(target, Time.FixedStepAlpha, out var p, out var rotation);
        var yaw = Rotations.ToEuler(rotation).Y;
        Transform.SetPositionAndRotation(new Vector3(p.X, wantedHeight, p.Z), Rotations.Euler(0f, yaw, 0f));
    }
}
