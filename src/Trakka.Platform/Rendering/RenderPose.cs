using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Platform.Rendering;

/// <summary>Where things are drawn: the transform's pose, or the blended pose of an interpolating ancestor.</summary>
public static class RenderPose
{
    /// <summary>
    /// The drawing matrix of <paramref name="transform"/> (row-vector convention): its world matrix,
    /// re-based onto the blended pose of the nearest object at or above it with an
    /// <see cref="IInterpolatedPose"/> that is interpolating.
    /// </summary>
    public static Matrix4x4 Matrix(Transform transform, float alpha)
    {
        var world = transform.LocalToWorldMatrix;
        for (var t = transform; t != null; t = t.Parent)
        {
            var source = t.GameObject.GetComponent<IInterpolatedPose>();
            if (source == null)
                continue;
            if (!source.TryGetRenderPose(alpha, out var position, out var rotation))
                return world;
            if (!Matrix4x4.Invert(t.LocalToWorldMatrix, out var inverse))
                return world;
            var blended = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            return t == transform ? blended : world * inverse * blended;
        }
        return world;
    }

    /// <summary>The drawn position and rotation of <paramref name="transform"/> (cameras that ride on bodies use it).</summary>
    public static void Pose(Transform transform, float alpha, out Vector3 position, out Quaternion rotation)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var source = t.GameObject.GetComponent<IInterpolatedPose>();
            if (source == null)
                continue;
            if (source.TryGetRenderPose(alpha, out var basePosition, out var baseRotation))
            {
                var localPosition = t.InverseTransformPoint(transform.Position);
                var localRotation = Quaternion.Inverse(t.Rotation) * transform.Rotation;
                position = basePosition + Vector3.Transform(localPosition * t.LossyScale, baseRotation);
                rotation = Quaternion.Normalize(baseRotation * localRotation);
                return;
            }
            break;
        }
        position = transform.Position;
        rotation = transform.Rotation;
    }
}
