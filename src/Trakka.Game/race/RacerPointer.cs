using Trakka.Platform.Core;

namespace Trakka.Game.Race;

/// <summary>
/// The marker above a racer. For now it only follows its racer's position and heading; its look
/// comes with the HUD and window issues.
/// </summary>
public sealed class RacerPointer : Component
{
    /// <summary>The racer marked.</summary>
    public Transform? target;

    /// <summary>Height above the racer.</summary>
    public float height = 25f;

    /// <summary>World height of the marker.</summary>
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
        var p = target.Position;
        Transform.SetPositionAndRotation(new System.Numerics.Vector3(p.X, wantedHeight, p.Z),
            Platform.Mathematics.Rotations.Euler(0f, target.EulerAngles.Y, 0f));
    }
}
