using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Vehicles;

/// <summary>
/// How the window is shared by two players: one above the other, or side by side once the window
/// is wider than two to one (two halves of a very wide window are each still wider than tall).
/// Seat 1 has the top or left half, seat 2 the bottom or right half.
/// </summary>
public static class SplitScreen
{
    /// <summary>Width over height from which the halves sit side by side.</summary>
    public const float SideBySideFrom = 2f;

    /// <summary>True when a window of <paramref name="size"/> pixels puts the players side by side.</summary>
    public static bool SideBySide(Vector2 size) => size.Y > 0f && size.X / size.Y > SideBySideFrom;

    /// <summary>
    /// The vertical field of view of a half of aspect <paramref name="viewAspect"/> in a window of
    /// <paramref name="screen"/> pixels, for a camera of <paramref name="fullFieldOfView"/> over the
    /// whole window: a half as wide as the window sees about as far to each side as the whole
    /// window would (a flat half would otherwise see round to the sides like a fish eye), without
    /// closing in to less than <see cref="NarrowestView"/> of the camera's own vertical view (the
    /// vehicle stays whole in the picture); a half narrower than the window keeps the camera's own.
    /// </summary>
    public static float FieldOfView(float fullFieldOfView, Vector2 screen, float viewAspect)
    {
        if (screen.Y <= 0f || viewAspect <= 0f)
            return fullFieldOfView;
        var halfAcross = MathF.Atan(MathF.Tan(fullFieldOfView * MathF.PI / 360f) * screen.X / screen.Y);
        var vertical = 2f * MathF.Atan(MathF.Tan(halfAcross) / viewAspect) * 180f / MathF.PI;
        return Math.Clamp(vertical, fullFieldOfView * NarrowestView, fullFieldOfView);
    }

    /// <summary>The least a half's vertical field of view closes in to, as a share of the camera's own.</summary>
    public const float NarrowestView = 0.7f;

    /// <summary>The part of the window (fractions from its top left) that <paramref name="seat"/> sees; the whole window for any other seat.</summary>
    public static Rect ViewOf(int seat, Vector2 size)
    {
        if (seat is not (PlayerSeat.First or PlayerSeat.Second))
            return Camera.FullViewport;
        var second = seat == PlayerSeat.Second ? 0.5f : 0f;
        return SideBySide(size) ? new Rect(second, 0f, 0.5f, 1f) : new Rect(0f, second, 1f, 0.5f);
    }
}
