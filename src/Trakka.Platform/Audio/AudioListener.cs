using Trakka.Platform.Core;

namespace Trakka.Platform.Audio;

/// <summary>
/// The ears of the scene: positioned sounds are heard relative to this object's position and
/// facing. The most recently enabled listener is the one in use. <see cref="Volume"/> and
/// <see cref="Pause"/> act on everything heard.
/// </summary>
public sealed class AudioListener : Component
{
    static readonly List<AudioListener> active = [];
    static float volume = 1f;

    /// <summary>Overall loudness, 0..1, for every source.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Holds every source where it is (except those that ignore it) until cleared.</summary>
    public static bool Pause { get; set; }

    /// <summary>The listener in use, or null (positioned sounds are then heard from the world origin).</summary>
    public static AudioListener? Current => active.Count > 0 ? active[^1] : null;

    /// <summary>Puts the global volume and pause back to their defaults.</summary>
    public static void ResetGlobals()
    {
        volume = 1f;
        Pause = false;
    }

    /// <inheritdoc/>
    protected override void Awake() => AudioMixer.Main.Attach();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        active.Remove(this);
        active.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => active.Remove(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => active.Remove(this);
}
