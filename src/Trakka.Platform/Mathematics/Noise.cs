/*
 * Turns a 2D point into a repeatable, smoothly varying value by blending slopes set at
 * whole-number grid corners. Perlin finds the cell around the point, hashes its four corners
 * through the permutation table, takes each corner's Gradient and blends them with Lerp under
 * weights from Fade. The table is filled once at type initialisation and only read afterwards, so
 * equal inputs give equal results.
 */
namespace Trakka.Platform.Mathematics;

/// <summary>Smooth gradient noise.</summary>
public static class Noise
{
    // Ken Perlin's reference permutation ("Improving Noise", 2002), repeated to avoid index wrapping.
    static readonly byte[] permutation = BuildPermutation();

    static byte[] BuildPermutation()
    {
        byte[] p =
        [
            151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225, 140, 36, 103, 30, 69, 142, 8, 99, 37, 240, 21, 10, 23,
            190, 6, 148, 247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35, 11, 32, 57, 177, 33, 88, 237, 149, 56, 87, 174,
            20, 125, 136, 171, 168, 68, 175, 74, 165, 71, 134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122, 60, 211, 133, 230,
            220, 105, 92, 41, 55, 46, 245, 40, 244, 102, 143, 54, 65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89, 18, 169,
            200, 196, 135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64, 52, 217, 226, 250, 124, 123, 5, 202, 38, 147,
            118, 126, 255, 82, 85, 212, 207, 206, 59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183, 170, 213, 119, 248, 152, 2, 44,
            154, 163, 70, 221, 153, 101, 155, 167, 43, 172, 9, 129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104,
            218, 246, 97, 228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241, 81, 51, 145, 235, 249, 14, 239, 107, 49, 192,
            214, 31, 181, 199, 106, 157, 184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205, 93, 222, 114, 67, 29, 24,
            72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
        ];
        // Perlin's largest index is 255 + 255 + 1 = 511, so 512 entries just suffice.
        var doubled = new byte[512];
        for (var i = 0; i < 512; i++)
            doubled[i] = p[i & 255];
        return doubled;
    }

    /// <summary>
    /// Two-dimensional Perlin noise scaled to 0..1 (about 0.5 on average, 0.5 at whole-number
    /// points): smooth in both coordinates, so sampling along time gives a gently wandering value.
    /// </summary>
    public static float Perlin(float x, float y)
    {
        var xf = MathF.Floor(x);
        var yf = MathF.Floor(y);
        // The mask also wraps negative cells: x = -0.25 has floor -1, giving cell 255 and offset
        // 0.75. The pattern therefore repeats every 256 units.
        var xi = (int)xf & 255;
        var yi = (int)yf & 255;
        x -= xf;
        y -= yf;
        var u = Fade(x);
        var v = Fade(y);
        var p = permutation;
        var a = p[xi] + yi;
        var b = p[xi + 1] + yi;
        var value = Lerp(v,
            Lerp(u, Gradient(p[a], x, y), Gradient(p[b], x - 1f, y)),
            Lerp(u, Gradient(p[a + 1], x, y - 1f), Gradient(p[b + 1], x - 1f, y - 1f)));
        return Math.Clamp((value + 1f) * 0.5f, 0f, 1f);
    }

    /// <summary>
    /// Slope and curvature are zero at t = 0 and t = 1, so neighbouring cells join without a
    /// crease.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>
    /// Takes the weight first, unlike GameMath.Lerp, and does not clamp it.
    /// </summary>
    static float Lerp(float t, float a, float b) => a + t * (b - a);

    /// <summary>
    /// The low two bits pick a diagonal slope: hash 6 gives 2, so x - y.
    /// </summary>
    static float Gradient(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}
