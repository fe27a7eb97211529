using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;

namespace Trakka.Game.Vehicles;

/// <summary>
/// Keeps the minimap camera over the player's vehicle: at <see cref="height"/> above it when
/// <see cref="followPosition"/>, and turned to its heading (keeping its own pitch and roll) when
/// <see cref="followRotation"/>.
/// </summary>
public sealed class MinimapFollowTarget : Component, IPresentationOnly
{
    public Transform? target;
    public float height = 100f;
    public bool followPosition = true;
    public bool followRotation = true;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!target.IsAlive())
            target = CameraPoses.FindPlayer();
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (!target.IsAlive())
            return;
        CameraPoses.Drawn(target, out var position, out var rotation);
        if (followRotation)
        {
            var own = Transform.EulerAngles;
            Transform.Rotation = Rotations.Euler(own.X, CameraPoses.Yaw(rotation), own.Z);
        }
        if (followPosition)
            Transform.Position = new Vector3(position.X, height, position.Z);
    }
}
