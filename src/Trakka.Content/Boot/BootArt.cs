using System.Numerics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;

namespace Trakka.Content.Boot;

/// <summary>
/// The pictures of the start-up screens, drawn in code: a soft glow, the loading screen's dusk
/// backdrop (a road running to the horizon under a setting sun) and the loading spinner.
/// </summary>
public static class BootArt
{
    public const string GlowPath = "UI/Boot/Glow";
    public const string BackdropPath = "UI/Boot/LoadingBackdrop";
    public const string SpinnerPath = "UI/Boot/Spinner";

    /// <summary>Registers the pictures under their paths.</summary>
    public static void Register()
    {
        Resources.Register(GlowPath, Glow);
        Resources.Register(BackdropPath, LoadingBackdrop);
        Resources.Register(SpinnerPath, Spinner);
    }

    /// <summary>A white disc fading smoothly to nothing at its rim (tint it with the image colour).</summary>
    public static Texture Glow()
    {
        const int size = 256;
        var painter = new Painter(size, size);
        var centre = new Vector2(size / 2f);
        var white = Vector3.One;
        painter.Fill(_ => -1f, new Bounds2(Vector2.Zero, new Vector2(size)), p =>
        {
            var t = Math.Clamp(Vector2.Distance(p, centre) / (size / 2f), 0f, 1f);
            var a = (1f - t * t) * (1f - t * t);
            return new Vector4(white, a * a);
        });
        return painter.ToTexture("Glow");
    }

    /// <summary>A three-quarter ring whose tail fades, for the spinning loading icon.</summary>
    public static Texture Spinner()
    {
        const int size = 128;
        var painter = new Painter(size, size);
        var centre = new Vector2(size / 2f);
        painter.Fill(p => Shapes.Ring(p, centre, 50f, 10f), new Bounds2(Vector2.Zero, new Vector2(size)), p =>
        {
            var angle = MathF.Atan2(p.Y - centre.Y, p.X - centre.X);
            var t = (angle + MathF.PI) / MathF.Tau;
            return new Vector4(1f, 1f, 1f, MathF.Pow(t, 1.6f));
        });
        return painter.ToTexture("Spinner");
    }

    /// <summary>
    /// The loading screen's backdrop: a dusk sky over dark hills, a banded sun on the horizon and a
    /// road with glowing edge lines and centre dashes running towards it.
    /// </summary>
    public static Texture LoadingBackdrop()
    {
        const int w = 960;
        const int h = 540;
        const float horizon = 318f;
        var painter = new Painter(w, h);
        var all = new Bounds2(Vector2.Zero, new Vector2(w, h));
        painter.Fill(_ => -1f, all, Painter.Vertical(Color.FromHex("#0B1026"), Color.FromHex("#3A1D4A"), 0f, horizon));

        // Stars, fixed by a small hash so the sky is the same every time.
        for (var i = 0; i < 90; i++)
        {
            var x = Hash(i * 2 + 1) * w;
            var y = Hash(i * 2 + 2) * horizon * 0.62f;
            var r = 0.6f + Hash(i + 500) * 1.1f;
            var star = new Vector2(x, y);
            painter.Fill(p => Shapes.Circle(p, star, r), Bounds2.Around(star, r + 1f), Color.White.WithAlpha(0.25f + 0.5f * Hash(i + 900)));
        }

        var sun = new Vector2(w * 0.5f, horizon - 44f);
        painter.Fill(p => Shapes.Circle(p, sun, 170f), Bounds2.Around(sun, 175f), p =>
        {
            var t = Math.Clamp(Vector2.Distance(p, sun) / 170f, 0f, 1f);
            return new Vector4(1f, 0.42f, 0.25f, 0.22f * (1f - t) * (1f - t));
        });
        painter.Fill(p => SunWithBands(p, sun, 104f), Bounds2.Around(sun, 106f), Painter.Vertical(Color.FromHex("#FFD36E"), Color.FromHex("#FF4F6D"), sun.Y - 104f, sun.Y));

        Hills(painter, horizon, 0.5f, 64f, Color.FromHex("#24163A"), 11);
        Hills(painter, horizon, 0.8f, 38f, Color.FromHex("#170F28"), 23);

        painter.Fill(_ => -1f, new Bounds2(new Vector2(0f, horizon), new Vector2(w, h)), Painter.Vertical(Color.FromHex("#150E24"), Color.FromHex("#07060D"), horizon, h));

        // The road: a trapezoid to a vanishing point on the horizon, its edges lit.
        var vanish = new Vector2(w * 0.5f, horizon);
        Vector2[] road = [vanish + new Vector2(-6f, 0f), vanish + new Vector2(6f, 0f), new(w * 0.5f + 520f, h), new(w * 0.5f - 520f, h)];
        painter.Fill(p => Shapes.Polygon(p, road), Bounds2.Of(road, 1f), Painter.Vertical(Color.FromHex("#1E1830"), Color.FromHex("#0E0B16"), horizon, h));
        var edge = Painter.Vertical(Color.FromHex("#FF6FA0"), Color.FromHex("#FF9A3D"), horizon, h);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var a = vanish + new Vector2(side * 6f, 0f);
            var b = new Vector2(w * 0.5f + side * 520f, h);
            painter.Fill(p => Shapes.Capsule(p, a, b, 1f + 5f * Math.Clamp((p.Y - horizon) / (h - horizon), 0f, 1f)), Bounds2.Of([a, b], 8f), edge);
        }
        // Centre dashes shrinking with distance.
        for (var k = 0; k < 9; k++)
        {
            var z0 = 1f / (1f + k * 0.55f);
            var z1 = 1f / (1f + (k + 0.45f) * 0.55f);
            var y0 = horizon + (h - horizon) * z0;
            var y1 = horizon + (h - horizon) * z1;
            var top = new Vector2(vanish.X, y1);
            var bottom = new Vector2(vanish.X, y0);
            var width = 1f + 6f * z0;
            painter.Fill(p => Shapes.Capsule(p, top, bottom, width), Bounds2.Of([top, bottom], width + 1f), Color.FromHex("#FFE6A8").WithAlpha(0.85f));
        }

        // Haze along the horizon.
        painter.Fill(_ => -1f, new Bounds2(new Vector2(0f, horizon - 30f), new Vector2(w, horizon + 24f)), p =>
        {
            var t = 1f - MathF.Abs(p.Y - horizon) / 30f;
            return new Vector4(1f, 0.45f, 0.55f, 0.18f * Math.Clamp(t, 0f, 1f));
        });
        return painter.ToTexture("LoadingBackdrop");
    }

    // A disc cut by horizontal gaps that widen towards its lower edge.
    static float SunWithBands(Vector2 p, Vector2 centre, float radius)
    {
        var disc = Shapes.Circle(p, centre, radius);
        var below = (p.Y - (centre.Y - radius * 0.3f)) / (radius * 0.3f);
        if (below < 0f)
            return disc;
        const float period = 14f;
        var phase = (p.Y - centre.Y) % period;
        if (phase < 0f)
            phase += period;
        var gap = MathF.Min(period * 0.6f, 1.5f + below * 1.6f);
        var band = MathF.Min(phase, period - phase) - gap / 2f;
        return MathF.Max(disc, -band);
    }

    static void Hills(Painter painter, float horizon, float frequency, float height, Color color, int seed)
    {
        var w = painter.Width;
        painter.Fill(p =>
        {
            var x = p.X / w * MathF.Tau;
            var ridge = horizon - height * (0.55f + 0.25f * MathF.Sin(x * 2f * frequency + seed) + 0.2f * MathF.Sin(x * 5.3f * frequency + seed * 0.7f));
            return ridge - p.Y;
        }, new Bounds2(new Vector2(0f, horizon - height * 1.1f), new Vector2(w, horizon + 1f)), color);
    }

    static float Hash(int n)
    {
        var x = (uint)n * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        x = (x >> 22) ^ x;
        return x / (float)uint.MaxValue;
    }
}
