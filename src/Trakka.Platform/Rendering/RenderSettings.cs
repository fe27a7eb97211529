using System.Numerics;

namespace Trakka.Platform.Rendering;

/// <summary>
/// The scene-wide look: ambient light, fog, the sky's colours and the sun. Scene builders set these;
/// <see cref="Reset"/> puts back the defaults (a clear blue day without fog).
/// </summary>
public static class RenderSettings
{
    static RenderSettings() => Reset();

    /// <summary>Light that reaches every surface from all around.</summary>
    public static Color AmbientColor { get; set; }

    /// <summary>Whether fog is drawn.</summary>
    public static bool Fog { get; set; }

    /// <summary>Colour of distant things in fog.</summary>
    public static Color FogColor { get; set; }

    /// <summary>Exponential fog density per unit of distance: visibility falls to 1/e at 1/density units.</summary>
    public static float FogDensity { get; set; }

    /// <summary>Sky colour straight up.</summary>
    public static Color SkyTopColor { get; set; }

    /// <summary>Sky colour at the horizon.</summary>
    public static Color SkyHorizonColor { get; set; }

    /// <summary>Colour below the horizon (seen past the edge of the world).</summary>
    public static Color SkyGroundColor { get; set; }

    /// <summary>Size of the sun's glow in the sky (0: none).</summary>
    public static float SunGlow { get; set; }

    /// <summary>
    /// A tiling grey picture of cloud density (0 clear, 1 thick), spread over the sky as a layer
    /// of cloud high above; null: a clear sky.
    /// </summary>
    public static Texture? Clouds { get; set; }

    /// <summary>Share of the sky the clouds cover, 0..1.</summary>
    public static float CloudCover { get; set; }

    /// <summary>Colour of the clouds' lit tops.</summary>
    public static Color CloudColor { get; set; }

    /// <summary>How far the clouds drift per second of game time, in repeats of their picture.</summary>
    public static Vector2 CloudDrift { get; set; }

    /// <summary>The light to use as the sun; null: the first active <see cref="Light"/>.</summary>
    public static Light? Sun { get; set; }

    /// <summary>Whether vehicles' headlamps light the scene (<see cref="LocalLight.Headlamp"/>): on at dusk and at night.</summary>
    public static bool Headlights { get; set; }

    /// <summary>
    /// When true, triangles are drawn with the opposite winding (for cameras rendering a mirrored
    /// world, such as a planar reflection). Set it around a <see cref="Camera.Render"/> call only.
    /// </summary>
    public static bool InvertCulling { get; set; }

    /// <summary>The fog factor at <paramref name="distance"/>: 1 clear, 0 fully fogged.</summary>
    public static float FogFactor(float distance) => Fog ? MathF.Exp(-FogDensity * MathF.Max(distance, 0f)) : 1f;

    /// <summary>The defaults.</summary>
    public static void Reset()
    {
        AmbientColor = new Color(96, 104, 120);
        Fog = false;
        FogColor = new Color(190, 205, 220);
        FogDensity = 0.01f;
        SkyTopColor = new Color(70, 120, 200);
        SkyHorizonColor = new Color(190, 210, 230);
        SkyGroundColor = new Color(120, 115, 105);
        SunGlow = 1f;
        Clouds = null;
        CloudCover = 0.45f;
        CloudColor = new Color(250, 250, 252);
        CloudDrift = new Vector2(0.0016f, 0.0007f);
        Sun = null;
        InvertCulling = false;
        Headlights = false;
    }

    internal static Vector3 ToVector(Color c) => new(c.Rf, c.Gf, c.Bf);
}
