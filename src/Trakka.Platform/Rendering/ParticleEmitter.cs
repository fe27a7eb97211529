using Trakka.Platform.Core;

namespace Trakka.Platform.Rendering;

/// <summary>
/// A particle effect on an object (tyre smoke, dust, nitro flames). Game code asks for particles
/// with <see cref="Emit"/> or lets the emitter run continuously while <see cref="EmissionEnabled"/>;
/// the renderer consumes what was asked for and draws the particles. The counts are kept here so
/// that the game's behaviour can be checked without a window.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Whether the emitter produces particles on its own (at <see cref="RatePerSecond"/>).</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while <see cref="EmissionEnabled"/>.</summary>
    public float RatePerSecond { get; set; } = 10f;

    /// <summary>Total particles asked for with <see cref="Emit"/> since creation.</summary>
    public long EmittedCount { get; private set; }

    /// <summary>Particles asked for with <see cref="Emit"/> and not yet taken by the renderer.</summary>
    public int PendingBurst { get; private set; }

    /// <summary>Emits <paramref name="count"/> particles at once (whether or not emission is enabled).</summary>
    public void Emit(int count)
    {
        if (count <= 0)
            return;
        EmittedCount += count;
        PendingBurst += count;
    }

    /// <summary>Takes the particles asked for since the last call (the renderer spawns them).</summary>
    public int TakePendingBurst()
    {
        var burst = PendingBurst;
        PendingBurst = 0;
        return burst;
    }
}
