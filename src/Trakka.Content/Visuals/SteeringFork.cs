using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;

namespace Trakka.Content.Visuals;

/// <summary>
/// Keeps a motorbike's front fork between the handlebar clamp and the front axle: each frame,
/// after the controller has turned the bars and the wheel, the fork's node goes to the clamp, its
/// up axis toward the clamp from the axle and its right axis along the (steered) axle. The fork's
/// model hangs down its local −Y, the axle at <c>(0, −length, 0)</c>.
/// </summary>
public sealed class SteeringFork : Component, IPresentationOnly
{
    /// <summary>The handlebars node (the clamp at its origin).</summary>
    public Transform? handlebars;

    /// <summary>The front wheel's model (its origin on the axle, its right axis along it).</summary>
    public Transform? wheel;

    /// <summary>The pose of a fork from <paramref name="top"/> to <paramref name="axle"/> with the axle along <paramref name="axleDirection"/>.</summary>
    public static Quaternion Orientation(Vector3 top, Vector3 axle, Vector3 axleDirection)
    {
        var up = Vector3.Normalize(top - axle);
        var forward = Vector3.Cross(axleDirection, up);
        return Rotations.LookRotation(forward, up);
    }

    protected override void LateUpdate()
    {
        if (handlebars == null || wheel == null)
            return;
        var top = handlebars.Position;
        Transform.SetPositionAndRotation(top, Orientation(top, wheel.Position, wheel.Right));
    }
}
