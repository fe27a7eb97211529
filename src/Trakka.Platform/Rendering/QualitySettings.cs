namespace Trakka.Platform.Rendering;

/// <summary>What one graphics quality level sets.</summary>
public sealed record QualityLevel(
    string Name,
    bool Shadows,
    int ShadowMapSize,
    bool SoftShadows,
    float ShadowDistance,
    bool SmoothEdges,
    float DrawDistanceScale,
    int ReflectionTextureSize,
    float ParticleBudget);

/// <summary>
/// The graphics quality levels the settings screen offers, and the one in force. A level sets sun
/// shadows (on or off, shadow-map size, soft edges, how far they reach), edge smoothing (an
/// anti-aliasing pass over the 3D picture), how far cameras draw (a share of their far clip plane),
/// the size of reflection textures and the share of each particle emitter's maximum that may be
/// alive. A change of level shows from the next frame on.
/// </summary>
public static class QualitySettings
{
    static readonly QualityLevel[] levels =
    [
        new("Very Low", Shadows: false, ShadowMapSize: 0, SoftShadows: false, ShadowDistance: 0f, SmoothEdges: false, DrawDistanceScale: 0.5f, ReflectionTextureSize: 128, ParticleBudget: 0.25f),
        new("Low", Shadows: false, ShadowMapSize: 0, SoftShadows: false, ShadowDistance: 0f, SmoothEdges: false, DrawDistanceScale: 0.7f, ReflectionTextureSize: 256, ParticleBudget: 0.5f),
        new("Medium", Shadows: true, ShadowMapSize: 1024, SoftShadows: false, ShadowDistance: 60f, SmoothEdges: true, DrawDistanceScale: 0.85f, ReflectionTextureSize: 512, ParticleBudget: 0.75f),
        new("High", Shadows: true, ShadowMapSize: 2048, SoftShadows: true, ShadowDistance: 90f, SmoothEdges: true, DrawDistanceScale: 1f, ReflectionTextureSize: 1024, ParticleBudget: 1f),
    ];

    static int current = 2;

    /// <summary>Raised after the level changes, with the new index.</summary>
    public static event Action<int>? LevelChanged;

    /// <summary>The names of the levels, lowest first (the settings screen lists these).</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(levels, static l => l.Name);

    /// <summary>Every level, lowest first.</summary>
    public static IReadOnlyList<QualityLevel> Levels => levels;

    /// <summary>Index of the level in force (2, "Medium", until set).</summary>
    public static int CurrentLevel => current;

    /// <summary>The level in force.</summary>
    public static QualityLevel Current => levels[current];

    /// <summary>Index of the highest level.</summary>
    public static int HighestLevel => levels.Length - 1;

    /// <summary>Switches to level <paramref name="index"/>; an index out of range takes the nearest level.</summary>
    public static void SetQualityLevel(int index)
    {
        var clamped = Math.Clamp(index, 0, levels.Length - 1);
        if (clamped == current)
            return;
        current = clamped;
        LevelChanged?.Invoke(current);
    }

    /// <summary>The level index with that name (case-insensitive), or −1.</summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < levels.Length; i++)
        {
            if (string.Equals(levels[i].Name, name, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        return -1;
    }
}
