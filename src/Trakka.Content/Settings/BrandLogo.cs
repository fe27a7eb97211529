using Trakka.Platform.Rendering;

namespace Trakka.Content.Settings;

/// <summary>The publishing brand's logo, drawn in code: a dark disc with an orange chevron.</summary>
public static class BrandLogo
{
    const int Size = 256;

    public static Texture Create()
    {
        var pixels = new byte[Size * Size * 4];
        var centre = (Size - 1) / 2f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = x - centre;
                var dy = y - centre;
                var distance = MathF.Sqrt(dx * dx + dy * dy);
                var colour = Color.Clear;
                if (distance < 120f)
                    colour = distance > 112f ? new Color(255, 176, 32) : new Color(22, 26, 38);
                // A chevron pointing right: two bars meeting at the centre line.
                var bar = MathF.Abs(MathF.Abs(dy) * 0.9f - (dx + 40f));
                if (distance < 100f && bar < 18f && dx > -70f && dx < 50f)
                    colour = new Color(255, 176, 32);
                var i = (y * Size + x) * 4;
                pixels[i] = colour.R;
                pixels[i + 1] = colour.G;
                pixels[i + 2] = colour.B;
                pixels[i + 3] = colour.A;
            }
        }
        return new Texture(Size, Size, pixels) { Name = "alvio" };
    }
}
