namespace Trakka.Content.Tracks.Visuals;

/// <summary>
/// Smooth value noise on an integer lattice (a hashed random value per lattice point, blended with
/// a smooth step), optionally repeating with a period so that textures made from it tile.
/// Deterministic: the same seed gives the same field on every machine.
/// </summary>
public static class Noise
{
    /// <summary>Noise in 0..1 at (x, y), one lattice cell per unit.</summary>
    public static float Value(float x, float y, int seed) => Sample(x, y, seed, 0);

    /// <summary>Noise in 0..1 that repeats every <paramref name="period"/> units on both axes.</summary>
    public static float Tiled(float x, float y, int period, int seed) => Sample(x, y, seed, period);

    /// <summary>
    /// Several octaves of <see cref="Value"/>, each twice as fine and half as strong as the one
    /// before, normalised to 0..1.
    /// </summary>
    public static float Fractal(float x, float y, int seed, int octaves = 3)
    {
        var sum = 0f;
        var weight = 1f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(x, y, seed + o * 101) * weight;
            total += weight;
            x *= 2f;
            y *= 2f;
            weight *= 0.5f;
        }
        return sum / total;
    }

    static float Sample(float x, float y, int seed, int period)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var tx = Smooth(x - x0);
        var ty = Smooth(y - y0);
        var a = Lattice(x0, y0, seed, period);
        var b = Lattice(x0 + 1, y0, seed, period);
        var c = Lattice(x0, y0 + 1, seed, period);
        var d = Lattice(x0 + 1, y0 + 1, seed, period);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);

    static float Lattice(int x, int y, int seed, int period)
    {
        if (period > 0)
        {
            x = ((x % period) + period) % period;
            y = ((y % period) + period) % period;
        }
        return Hash(x, y, seed) / (float)uint.MaxValue;
    }

    /// <summary>A well-mixed 32-bit hash of a lattice point and a seed.</summary>
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return h;
        }
    }
}
