namespace Trakka.Content.Tracks.Visuals;

/// <summary>The smooth 0-to-1 ramp of shader languages (not <c>GameMath.SmoothStep</c>, which blends two values).</summary>
internal static class Ramp
{
    /// <summary>0 at or below <paramref name="edge0"/>, 1 at or above <paramref name="edge1"/>, a smooth S between.</summary>
    public static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
