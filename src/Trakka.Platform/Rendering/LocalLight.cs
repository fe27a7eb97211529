using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Platform.Rendering;

/// <summary>
/// A light at a point that reaches <see cref="Range"/> units: a street lamp, a floodlight, a
/// vehicle's headlamps. Without a <see cref="SpotAngle"/> it shines all round; with one it shines
/// along its object's forward axis in a cone that wide (degrees, edge to edge), softening over its
/// outer quarter. It throws no shadow. The renderer lights a frame with the
/// <see cref="SceneLimit"/> lights nearest its camera, and each draw only with those that reach it.
/// </summary>
public sealed class LocalLight : Component
{
    /// <summary>The most lights one frame is lit with; the farther ones fade out as the camera nears the limit.</summary>
    public const int SceneLimit = 12;

    static readonly List<LocalLight> active = [];

    /// <summary>The lights switched on now, in the order they were.</summary>
    public static IReadOnlyList<LocalLight> Active => active;

    /// <summary>Light colour.</summary>
    public Color Color { get; set; } = new(255, 236, 200);

    /// <summary>Brightness at the light itself; it falls smoothly to nothing at <see cref="Range"/>.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>How far the light reaches, in units.</summary>
    public float Range { get; set; } = 20f;

    /// <summary>The cone's full angle in degrees along the forward axis; 0 shines all round.</summary>
    public float SpotAngle { get; set; }

    /// <summary>
    /// A vehicle's headlamps: drawn only while <see cref="RenderSettings.Headlights"/> is on (the
    /// scenes of dusk and night switch them on).
    /// </summary>
    public bool Headlamp { get; set; }

    /// <summary>Whether the renderer lights with it now.</summary>
    public bool Shines => IsActiveAndEnabled && Intensity > 0f && Range > 0f && (!Headlamp || RenderSettings.Headlights);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (!active.Contains(this))
            active.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => active.Remove(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => active.Remove(this);

    /// <summary>
    /// How much of the light reaches <paramref name="point"/> on a surface facing it squarely, 0..<see cref="Intensity"/>
    /// (the same falloff and cone as the renderer's).
    /// </summary>
    public float Reaching(Vector3 point)
    {
        var offset = point - Transform.Position;
        var falloff = Falloff(offset.LengthSquared(), Range);
        if (SpotAngle <= 0f || falloff <= 0f)
            return Intensity * falloff;
        var (outer, inner) = ConeCosines(SpotAngle);
        var along = Vector3.Dot(Vector3.Normalize(offset), Transform.Forward);
        return Intensity * falloff * SmoothStep(outer, inner, along);
    }

    /// <summary>(1 − d²/r²)², a smooth fall to nothing at the range.</summary>
    public static float Falloff(float distanceSquared, float range)
    {
        var t = Math.Clamp(1f - distanceSquared / (range * range), 0f, 1f);
        return t * t;
    }

    /// <summary>The cosines of a cone's outer edge and of where it starts to soften (its outer quarter).</summary>
    public static (float Outer, float Inner) ConeCosines(float spotAngle)
    {
        var half = Math.Clamp(spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
        return (MathF.Cos(half), MathF.Cos(half * 0.75f));
    }

    static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
