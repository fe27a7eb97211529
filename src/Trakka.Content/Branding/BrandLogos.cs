/*
 * Registers a texture factory for each value of Brands; a factory paints its picture from scratch
 * when it is invoked. Create sends one Painter through the stages: ColoursOf picks the colour
 * pair, DrawEmblem paints the symbol, and Wordmark adds the lettering. Shapes are handed over as
 * functions of a pixel position whose result is negative inside, and later fills land over earlier
 * ones, so the order of the calls is the stacking order. Coordinates are pixels with y growing
 * downwards, and the small helpers at the end turn centres and sizes into point lists or
 * distances.
 */
using System.Numerics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;
using Trakka.Records;

namespace Trakka.Content.Branding;

/// <summary>
/// The publishing brands' logos, drawn in code: each brand has its own emblem in its own colours
/// above its name in the monoline wordmark and a small "GAMES" line. They are made for a dark
/// background (light lettering, transparent around). Registered at "TamberGames/BrandLogo/" + the
/// brand's name in lower case.
/// </summary>
public static class BrandLogos
{
    /// <summary>The folder of the logos.</summary>
    public const string Folder = "TamberGames/BrandLogo/";

    public const int Width = 1024;
    public const int Height = 640;

    static readonly Color Lettering = Color.FromHex("#F3F5F9");
    static readonly Color Subtle = Color.FromHex("#9AA4B5");

    /// <summary>The resource path of <paramref name="brand"/>'s logo.</summary>
    public static string PathOf(Brands brand) => Folder + brand.ToString().ToLowerInvariant();

    /// <summary>Registers every brand's logo.</summary>
    public static void Register()
    {
        foreach (var brand in Enum.GetValues<Brands>())
        {
            var b = brand;
            // The lambda puts off the drawing: registering costs only the path, and Create runs
            // when the factory is called.
            Resources.Register(PathOf(b), () => Create(b));
        }
    }

    /// <summary>The brand's two colours: its accent and a lighter or warmer partner for gradients.</summary>
    public static (Color Accent, Color Partner) ColoursOf(Brands brand) => brand switch
    {
        Brands.Alvio => (Color.FromHex("#FF7A1A"), Color.FromHex("#FFC04D")),
        Brands.Brenko => (Color.FromHex("#12B8C8"), Color.FromHex("#54F0C8")),
        Brands.Cavrel => (Color.FromHex("#8A4DFF"), Color.FromHex("#E07BFF")),
        Brands.Dovrin => (Color.FromHex("#2A7CFF"), Color.FromHex("#5CD2FF")),
        Brands.Ebbler => (Color.FromHex("#1FAE5E"), Color.FromHex("#7BEA9E")),
        Brands.Fennick => (Color.FromHex("#F0452F"), Color.FromHex("#FF9A3D")),
        Brands.Gorsa => (Color.FromHex("#F59E0B"), Color.FromHex("#FFD95A")),
        Brands.Hollin => (Color.FromHex("#0FA3A3"), Color.FromHex("#9BE15D")),
        _ => (Color.FromHex("#FF5A1F"), Color.FromHex("#FFB347")),
    };

    /// <summary>Draws <paramref name="brand"/>'s logo.</summary>
    public static Texture Create(Brands brand)
    {
        var painter = new Painter(Width, Height);
        var (accent, partner) = ColoursOf(brand);
        var centre = new Vector2(Width / 2f, 200f);
        DrawEmblem(painter, brand, centre, 150f, accent, partner);

        // Wordmark's alphabet holds capitals only and leaves out a character it has no glyph for,
        // so the name is upper-cased first. A new brand's letters must be in that table; J, P and
        // T, for example, are not.
        var name = brand.ToString().ToUpperInvariant();
        Wordmark.Draw(painter, name, Width / 2f, 408f, 104f, 0.34f, 17f, Lettering);

        const float gamesTop = 548f;
        const float gamesHeight = 30f;
        Wordmark.Draw(painter, "GAMES", Width / 2f, gamesTop, gamesHeight, 0.95f, 5.5f, Subtle);
        // Must use the same height, tracking and stroke as the Draw call above, or the dashes lose
        // their even gap. Here the text measures about 236.6, so half is about 118.3.
        var half = Wordmark.Measure("GAMES", gamesHeight, 0.95f, 5.5f) / 2f;
        var y = gamesTop + gamesHeight / 2f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Each dash starts 28 px beyond the text and is 90 px long; the right one runs from
            // about x 658 to 748.
            var a = new Vector2(Width / 2f + side * (half + 28f), y);
            var b = new Vector2(Width / 2f + side * (half + 118f), y);
            // The margin of 3 exceeds the dash's radius of 1.6, which leaves room for the softened
            // edge.
            painter.Fill(p => Shapes.Capsule(p, a, b, 1.6f), Bounds2.Of([a, b], 3f), accent);
        }
        return painter.ToTexture(brand.ToString().ToLowerInvariant());
    }

    /// <summary>
    /// Paints one emblem around the centre. A brand without a case here gets no emblem, only its
    /// lettering, although ColoursOf still answers a fallback pair.
    /// </summary>
    static void DrawEmblem(Painter r, Brands brand, Vector2 c, float size, Color accent, Color partner)
    {
        // Limits the fills to 152 px either side of the centre; anything a case draws beyond that
        // is cut off.
        var box = Bounds2.Around(c, size + 2f);
        // The partner colour is at the top and the accent at the bottom.
        var gradient = Painter.Vertical(partner, accent, c.Y - size, c.Y + size);
        var ink = Color.FromHex("#121824");
        var white = Color.FromHex("#FFFFFF");
        switch (brand)
        {
            case Brands.Alvio:
            {
                // A peak: a dark disc in an accent ring, a rising chevron and a horizon line.
                r.Fill(p => Shapes.Circle(p, c, size * 0.93f), box, ink);
                r.Fill(p => Shapes.Ring(p, c, size * 0.93f, 12f), box, gradient);
                Vector2[] peak = [c + new Vector2(-72f, 40f), c + new Vector2(0f, -52f), c + new Vector2(72f, 40f)];
                r.Fill(p => Shapes.Stroke(p, peak, 20f), box, gradient);
                r.Fill(p => Shapes.Capsule(p, c + new Vector2(-40f, 78f), c + new Vector2(40f, 78f), 9f), box, partner);
                break;
            }
            case Brands.Brenko:
            {
                // A hexagon with a bolt.
                var hexagon = Regular(c, size * 0.95f, 6, 0f);
                // Taking the absolute distance less 9 turns the filled polygon into an 18 px
                // outline centred on its edge. The corners reach 142.5 + 9 = 151.5 px, just within
                // the box.
                r.Fill(p => MathF.Abs(Shapes.Polygon(p, hexagon)) - 9f, box, gradient);
                Vector2[] bolt =
                [
                    c + new Vector2(18f, -92f), c + new Vector2(-46f, 12f), c + new Vector2(-4f, 12f),
                    c + new Vector2(-20f, 92f), c + new Vector2(46f, -14f), c + new Vector2(4f, -14f),
                ];
                r.Fill(p => Shapes.Polygon(p, bolt), box, gradient);
                break;
            }
            case Brands.Cavrel:
            {
                // A cut gem: a diamond with light facets.
                Vector2[] gem = [c + new Vector2(0f, -size), c + new Vector2(size * 0.82f, -size * 0.2f), c + new Vector2(0f, size), c + new Vector2(-size * 0.82f, -size * 0.2f)];
                r.Fill(p => Shapes.Polygon(p, gem), box, gradient);
                var facet = white.WithAlpha(0.42f);
                Vector2[] crown = [gem[3], gem[1]];
                r.Fill(p => Shapes.Stroke(p, crown, 3f), box, facet);
                // Despite its name this is the whole inner kite, closed by repeating its first
                // point. As a single polyline it is filled once, so its translucent joints do not
                // brighten.
                Vector2[] left = [c + new Vector2(-size * 0.35f, -size * 0.2f), c + new Vector2(0f, -size), c + new Vector2(size * 0.35f, -size * 0.2f), gem[2], c + new Vector2(-size * 0.35f, -size * 0.2f)];
                r.Fill(p => Shapes.Stroke(p, left, 3f), box, facet);
                Vector2[] shine = [c + new Vector2(-size * 0.35f, -size * 0.2f), c + new Vector2(0f, -size), c + new Vector2(size * 0.35f, -size * 0.2f)];
                r.Fill(p => Shapes.Polygon(p, shine), box, white.WithAlpha(0.22f));
                break;
            }
            case Brands.Dovrin:
            {
                // Waves in a disc.
                r.Fill(p => Shapes.Circle(p, c, size * 0.95f), box, gradient);
                for (var k = 0; k < 3; k++)
                {
                    // The three waves sit at -44, 0 and 44 px, with amplitudes 16, 14 and 12 and
                    // opacities 0.95, 0.75 and 0.55.
                    var wave = Wave(c + new Vector2(0f, -44f + 44f * k), size * 0.62f, 16f - 2f * k);
                    r.Fill(p => Shapes.Stroke(p, wave, 9f), box, white.WithAlpha(0.95f - 0.2f * k));
                }
                break;
            }
            case Brands.Ebbler:
            {
                // Receding bars in a rounded tile.
                r.Fill(p => Shapes.RoundedBox(p, c, new Vector2(size * 0.88f), 46f), box, gradient);
                ReadOnlySpan<float> lengths = [0.62f, 0.44f, 0.26f];
                for (var k = 0; k < lengths.Length; k++)
                {
                    var y = c.Y - 52f + 52f * k;
                    var a = new Vector2(c.X - size * 0.55f, y);
                    // Dividing by 0.62, the first length, gives the top bar the full 165 px; the
                    // others come to about 117 and 69 px. The ends are worked out before the
                    // lambda because a lambda cannot capture a span.
                    var b = new Vector2(c.X - size * 0.55f + size * 1.1f * lengths[k] / 0.62f, y);
                    r.Fill(p => Shapes.Capsule(p, a, b, 14f), box, white);
                }
                break;
            }
            case Brands.Fennick:
            {
                // A geometric fox head.
                Vector2[] head =
                [
                    c + new Vector2(-118f, -112f), c + new Vector2(-44f, -46f), c + new Vector2(44f, -46f), c + new Vector2(118f, -112f),
                    c + new Vector2(104f, 18f), c + new Vector2(0f, 122f), c + new Vector2(-104f, 18f),
                ];
                r.Fill(p => Shapes.Polygon(p, head), box, gradient);
                // The cheeks reuse the head's own corners, so their outer edges coincide with its
                // outline.
                Vector2[] mask = [c + new Vector2(-104f, 18f), c + new Vector2(-30f, 30f), c + new Vector2(0f, 122f)];
                r.Fill(p => Shapes.Polygon(p, mask), box, white.WithAlpha(0.9f));
                Vector2[] mask2 = [c + new Vector2(104f, 18f), c + new Vector2(30f, 30f), c + new Vector2(0f, 122f)];
                r.Fill(p => Shapes.Polygon(p, mask2), box, white.WithAlpha(0.9f));
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    Vector2[] eye = [c + new Vector2(side * 30f, -6f), c + new Vector2(side * 64f, -16f), c + new Vector2(side * 50f, 8f)];
                    r.Fill(p => Shapes.Polygon(p, eye), box, ink);
                }
                // The nose sits about 12.7 px from the slanting jaw edges, so a radius of 12 only
                // just fits.
                r.Fill(p => Shapes.Circle(p, c + new Vector2(0f, 104f), 12f), box, ink);
                break;
            }
            case Brands.Gorsa:
            {
                // A star in a ring.
                r.Fill(p => Shapes.Ring(p, c, size * 0.92f, 10f), box, gradient);
                // A five-pointed star reaches 108 px above its centre but only about 87 below, so
                // it is moved 6 px down to look centred.
                var star = Star(c + new Vector2(0f, 6f), size * 0.72f, size * 0.3f);
                // Subtracting 4 grows the star by 4 px and rounds its tips.
                r.Fill(p => Shapes.Polygon(p, star) - 4f, box, gradient);
                break;
            }
            case Brands.Hollin:
            {
                // Two leaves and three berries.
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var tip = c + new Vector2(side * 142f, -92f);
                    var stem = c + new Vector2(side * 8f, 34f);
                    // This gradient has its own, shorter range so that the leaves, which lie
                    // mostly above the centre, show both colours.
                    r.Fill(p => Leaf(p, stem, tip, 0.42f), box, Painter.Vertical(partner, accent, c.Y - 110f, c.Y + 40f));
                    r.Fill(p => Shapes.Capsule(p, stem, stem + (tip - stem) * 0.8f, 2.5f), box, ink.WithAlpha(0.35f));
                }
                // The lower berry overlaps the upper two by about 6 px; sharing one opaque colour,
                // they merge there.
                foreach (var berry in (ReadOnlySpan<Vector2>)[new(-34f, 70f), new(34f, 70f), new(0f, 112f)])
                    r.Fill(p => Shapes.Circle(p, c + berry, 30f), box, Color.FromHex("#E8364F"));
                break;
            }
        }
    }

    /// <summary>
    /// Corners of a regular polygon, clockwise on screen; with a start of 0 the first lies directly
    /// to the right.
    /// </summary>
    static Vector2[] Regular(Vector2 c, float radius, int sides, float startDegrees)
    {
        var points = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = float.DegreesToRadians(startDegrees + 360f * i / sides);
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return points;
    }

    /// <summary>
    /// Ten points 36 degrees apart, alternating between the radii; -90 degrees puts the first, an
    /// outer one, at the top.
    /// </summary>
    static Vector2[] Star(Vector2 c, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = float.DegreesToRadians(-90f + 36f * i);
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        return points;
    }

    /// <summary>
    /// One full sine period in 32 segments. The minus sign makes it rise first: at i = 8, t is 0.25
    /// and the point is one amplitude above the middle.
    /// </summary>
    static Vector2[] Wave(Vector2 c, float halfWidth, float amplitude)
    {
        var points = new Vector2[33];
        for (var i = 0; i < points.Length; i++)
        {
            var t = i / (float)(points.Length - 1);
            points[i] = c + new Vector2((t * 2f - 1f) * halfWidth, -MathF.Sin(t * MathF.Tau) * amplitude);
        }
        return points;
    }

    /// <summary>A leaf (a pointed oval) from <paramref name="a"/> to <paramref name="b"/>, <paramref name="fatness"/> wide for its length.</summary>
    static float Leaf(Vector2 p, Vector2 a, Vector2 b, float fatness)
    {
        // The ends must differ and the fatness be above zero, since both the length and the width
        // are divisors below.
        var axis = b - a;
        var length = axis.Length();
        var u = axis / length;
        // Moves the point into the leaf's frame: x along the axis, y across it (a 2D cross
        // product), with the origin at the midpoint.
        var local = new Vector2(Vector2.Dot(p - a, u), u.X * (p - a).Y - u.Y * (p - a).X) - new Vector2(length / 2f, 0f);
        // Two circles meeting at the ends: their intersection is the leaf.
        var half = length / 2f;
        var width = half * fatness;
        // The radius of a circle through both tips that bulges by width at the middle. With half
        // 100 and fatness 0.42, width is 42, radius about 140 and offset about 98.
        var radius = (half * half + width * width) / (2f * width);
        var offset = radius - width;
        var d1 = Vector2.Distance(local, new Vector2(0f, offset)) - radius;
        var d2 = Vector2.Distance(local, new Vector2(0f, -offset)) - radius;
        // The larger distance is negative only inside both circles; at the midpoint of that
        // example it is -42.
        return MathF.Max(d1, d2);
    }
}
