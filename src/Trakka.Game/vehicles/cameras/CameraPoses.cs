using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Vehicles;

/// <summary>
/// What the race cameras share: where a followed node is drawn this frame (its blended pose
/// between physics steps, so that a camera never jitters against the car it watches), the yaw of
/// a rotation, and the one way every camera finds its target.
/// </summary>
public static class CameraPoses
{
    /// <summary>The tag of the human racer's vehicle.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Where <paramref name="node"/> is drawn this frame.</summary>
    public static void Drawn(Transform node, out Vector3 position, out Quaternion rotation) =>
        RenderPose.Pose(node, Time.FixedStepAlpha, out position, out rotation);

    /// <summary>Where <paramref name="node"/> is drawn this frame.</summary>
    public static Vector3 DrawnPosition(Transform node)
    {
        RenderPose.Pose(node, Time.FixedStepAlpha, out var position, out _);
        return position;
    }

    /// <summary>The heading of a rotation in degrees (0..360, positive toward +X), read from its forward axis.</summary>
    public static float Yaw(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var degrees = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>The player's vehicle, or null while there is none.</summary>
    public static Transform? FindPlayer() => Objects.FindWithTag(PlayerTag)?.Transform;
}
