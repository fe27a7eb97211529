using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;

namespace Trakka.Platform.Animation;

/// <summary>
/// The analytic two-bone solver for arms and legs: turns an upper bone and its lower bone so that
/// the end of the chain (a hand or a foot) reaches a target, keeping both bone lengths. The elbow or
/// knee bends toward a hint point (usually where it is in the rest pose). A target out of reach gets
/// a straight chain pointing at it; a target closer than the bones can fold stops at the nearest
/// reachable distance.
/// </summary>
public static class TwoBoneIK
{
    // A chain never quite straightens: a fully straight one has no bend plane to keep the next frame.
    const float StraightLimit = 0.9995f;

    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> (the child of <paramref name="upper"/>,
    /// parent of <paramref name="end"/>) so that <paramref name="end"/> sits at <paramref name="target"/>,
    /// with the middle joint bending toward <paramref name="hint"/>. World space throughout.
    /// Answers the distance left between the end and the target.
    /// </summary>
    public static float Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 hint)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        if (upperLength < 1e-6f || lowerLength < 1e-6f)
            return Vector3.Distance(c, target);

        var toTarget = target - a;
        var distance = toTarget.Length();
        if (distance < 1e-6f)
            return Vector3.Distance(c, target);
        var direction = toTarget / distance;
        var reach = Math.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-4f, (upperLength + lowerLength) * StraightLimit);

        // Law of cosines: how far along the line to the target the middle joint sits, and how far off it.
        var along = (upperLength * upperLength - lowerLength * lowerLength + reach * reach) / (2f * reach);
        var off = MathF.Sqrt(MathF.Max(upperLength * upperLength - along * along, 0f));
        var bend = BendDirection(direction, hint - a, b - a);
        var middle = a + direction * along + bend * off;

        upper.Rotation = Rotations.FromToRotation(b - a, middle - a) * upper.Rotation;
        var newMiddle = lower.Position;
        lower.Rotation = Rotations.FromToRotation(end.Position - newMiddle, a + direction * reach - newMiddle) * lower.Rotation;
        return Vector3.Distance(end.Position, target);
    }

    /// <summary>The unit direction, square to <paramref name="axis"/>, toward the hint (or, failing that, the current middle joint).</summary>
    static Vector3 BendDirection(Vector3 axis, Vector3 toHint, Vector3 toMiddle)
    {
        var side = toHint - axis * Vector3.Dot(toHint, axis);
        if (side.LengthSquared() < 1e-10f)
            side = toMiddle - axis * Vector3.Dot(toMiddle, axis);
        if (side.LengthSquared() < 1e-10f)
        {
            side = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        return Vector3.Normalize(side);
    }
}
