namespace Trakka.Game.Vehicles;

/// <summary>
/// The one source of chance of a race: the grid draw, the names, the AI drivers' noise seeds and
/// behaviour draws and their nitro luck all come from it, so a race started with the same seed
/// runs the same way. The race manager seeds it when it wakes.
/// </summary>
public sealed class RaceRandom
{
    readonly Random random;

    /// <summary>Creates a source with a seed.</summary>
    public RaceRandom(int seed) => random = new Random(seed);

    /// <summary>The source of the running race (seed 0 until a race manager seeds it).</summary>
    public static RaceRandom Current { get; private set; } = new(0);

    /// <summary>Starts a fresh sequence for a new race.</summary>
    public static void Seed(int seed) => Current = new RaceRandom(seed);

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but excluding <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A number from 0 to 1, both ends included.</summary>
    public float Value => (float)(random.Next(0, 1 << 24) / (double)((1 << 24) - 1));
}
