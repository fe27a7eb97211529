using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Platform.Rendering;

/// <summary>
/// The sun: a directional light shining along its object's forward axis. The scene is lit by the
/// first active one (or <see cref="RenderSettings.Sun"/> when set); only it throws shadows.
/// </summary>
public sealed class Light : Component
{
    static readonly List<Light> active = [];

    /// <summary>Light colour.</summary>
    public Color Color { get; set; } = new(255, 244, 214);

    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Whether the light throws shadows (when the quality level has them).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Shadow darkness, 0 (none) to 1 (only ambient light in shadow).</summary>
    public float ShadowStrength { get; set; } = 0.8f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The light the scene is lit by: <see cref="RenderSettings.Sun"/>, else the first active light, else null.</summary>
    public static Light? Main
    {
        get
        {
            if (RenderSettings.Sun.IsAlive() && RenderSettings.Sun.IsActiveAndEnabled)
                return RenderSettings.Sun;
            return active.Count > 0 ? active[0] : null;
        }
    }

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
}
