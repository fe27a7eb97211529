using System.Numerics;

namespace Trakka.Platform.Rendering;

/// <summary>
/// A component whose object moves in fixed steps (a physics body) and can say where it is between
/// two steps. Renderers on that object or below it draw at the blended pose, so motion looks smooth
/// at any frame rate; the transform itself keeps the pose of the last step.
/// </summary>
public interface IInterpolatedPose
{
    /// <summary>
    /// The pose to draw at, <paramref name="alpha"/> (0..1) of the way from the previous step's pose
    /// to the current one; false when the object is not interpolating (then its transform is used).
    /// </summary>
    bool TryGetRenderPose(float alpha, out Vector3 position, out Quaternion rotation);
}
