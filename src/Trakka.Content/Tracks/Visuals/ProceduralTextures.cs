using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>
/// Small tiling grey textures made in code. They multiply vertex colours, so they stay close to
/// white: they add grain, never a colour of their own.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>Tarmac grain: fine noise with a scatter of light and dark stones.</summary>
    public static Texture Asphalt(int size = 128, int seed = 7) => Grey("Asphalt grain", size, (x, y) =>
    {
        var coarse = Noise.Tiled(x / 16f, y / 16f, size / 16, seed);
        var fine = Noise.Tiled(x / 4f, y / 4f, size / 4, seed + 1);
        var stone = Noise.Hash(x, y, seed + 2) % 1000;
        var value = 0.86f + 0.06f * coarse + 0.06f * fine;
        return stone < 18 ? value + 0.09f : stone < 40 ? value - 0.08f : value;
    });

    /// <summary>Ground grain: soft patches and short speckles, for grass, sand and dirt alike.</summary>
    public static Texture Ground(int size = 128, int seed = 11) => Grey("Ground grain", size, (x, y) =>
    {
        var coarse = Noise.Tiled(x / 32f, y / 32f, size / 32, seed);
        var middle = Noise.Tiled(x / 8f, y / 8f, size / 8, seed + 1);
        var speck = Noise.Hash(x, y, seed + 2) % 1000 / 1000f;
        return 0.84f + 0.07f * coarse + 0.06f * middle + 0.05f * speck;
    });

    /// <summary>
    /// Cloud density for the sky (0 clear, 1 thick): four octaves of tiling noise, billowy large
    /// shapes with frayed edges. Each track's seed gives its own sky.
    /// </summary>
    public static Texture Clouds(int size = 256, int seed = 3) => Grey("Clouds", size, (x, y) =>
    {
        var value = 0f;
        var weight = 0.5f;
        var total = 0f;
        for (var octave = 0; octave < 4; octave++)
        {
            var cells = 4 << octave;
            var scale = size / (float)cells;
            value += weight * Noise.Tiled(x / scale, y / scale, cells, seed + octave);
            total += weight;
            weight *= 0.5f;
        }
        // Stretch the middle: more clear sky and more solid cloud, fewer grey veils.
        return Math.Clamp((value / total - 0.5f) * 1.8f + 0.5f, 0f, 1f);
    });

    /// <summary>A square grey texture of <paramref name="size"/> pixels, each <paramref name="value"/>(x, y) bright (0..1).</summary>
    static Texture Grey(string name, int size, Func<int, int, float> value)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var v = (byte)Math.Clamp(value(x, y) * 255f, 0f, 255f);
                var i = (y * size + x) * 4;
                pixels[i] = v;
                pixels[i + 1] = v;
                pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        }
        return new Texture(size, size, pixels) { Name = name };
    }

    /// <summary>The mean brightness of a grey texture (0..1): what a surface drawn without it should be shaded by.</summary>
    public static float MeanShade(Texture texture)
    {
        if (texture.Pixels is not { } pixels)
            return 1f;
        long sum = 0;
        for (var i = 0; i < pixels.Length; i += 4)
            sum += pixels[i];
        return sum / (pixels.Length / 4f) / 255f;
    }
}
