using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Branding;

/// <summary>
/// A geometric monoline capital alphabet (round strokes, circular bowls) for the publishers'
/// wordmarks, drawn stroke by stroke so that it needs no font. Letters are designed in a box one
/// unit high (y down) and as wide as their shape.
/// </summary>
internal static class Wordmark
{
    readonly record struct Glyph(float Width, Vector2[][] Strokes);

    static readonly Dictionary<char, Glyph> glyphs = Build();

    /// <summary>True when every letter of <paramref name="text"/> (capitals, spaces) can be drawn.</summary>
    public static bool CanDraw(string text)
    {
        foreach (var c in text)
        {
            if (c != ' ' && !glyphs.ContainsKey(c))
                return false;
        }
        return true;
    }

    /// <summary>Width in pixels of <paramref name="text"/> at cap height <paramref name="height"/>, with <paramref name="tracking"/> (fraction of the height) between letters.</summary>
    public static float Measure(string text, float height, float tracking, float stroke)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += Advance(text[i], height, stroke);
            if (i + 1 < text.Length)
                width += tracking * height;
        }
        return width;
    }

    /// <summary>Draws <paramref name="text"/> with its cap top at <paramref name="top"/>, centred on <paramref name="centreX"/>.</summary>
    public static void Draw(Painter painter, string text, float centreX, float top, float height, float tracking, float stroke, Func<Vector2, Vector4> paint)
    {
        var x = centreX - Measure(text, height, tracking, stroke) / 2f;
        var radius = stroke / 2f;
        foreach (var c in text)
        {
            if (glyphs.TryGetValue(c, out var glyph))
            {
                // The box is inset by the stroke's radius, so that round ends stay inside the cap height.
                var origin = new Vector2(x + radius, top + radius);
                var scale = height - stroke;
                var strokes = new Vector2[glyph.Strokes.Length][];
                var all = new List<Vector2>();
                for (var s = 0; s < glyph.Strokes.Length; s++)
                {
                    strokes[s] = Array.ConvertAll(glyph.Strokes[s], p => origin + p * scale);
                    all.AddRange(strokes[s]);
                }
                painter.Fill(p =>
                {
                    var d = float.MaxValue;
                    foreach (var line in strokes)
                        d = MathF.Min(d, Shapes.Stroke(p, line, radius));
                    return d;
                }, Bounds2.Of([.. all], radius + 1f), paint);
            }
            x += Advance(c, height, stroke) + tracking * height;
        }
    }

    /// <summary>Draws in one colour.</summary>
    public static void Draw(Painter painter, string text, float centreX, float top, float height, float tracking, float stroke, Color color) =>
        Draw(painter, text, centreX, top, height, tracking, stroke, Painter.Solid(color));

    static float Advance(char c, float height, float stroke) =>
        c == ' ' ? 0.45f * height : glyphs.TryGetValue(c, out var g) ? g.Width * (height - stroke) + stroke : 0f;

    static Vector2 P(float x, float y) => new(x, y);

    static Vector2[] Line(params Vector2[] points) => points;

    static Vector2[] Path(params IEnumerable<Vector2>[] parts) => [.. parts.SelectMany(p => p)];

    static IEnumerable<Vector2> Arc(float cx, float cy, float rx, float ry, float from, float to) => Shapes.Arc(new Vector2(cx, cy), new Vector2(rx, ry), from, to, 28);

    static Dictionary<char, Glyph> Build() => new()
    {
        ['A'] = new(0.76f, [Line(P(0, 1), P(0.38f, 0), P(0.76f, 1)), Line(P(0.15f, 0.62f), P(0.61f, 0.62f))]),
        ['B'] = new(0.64f,
        [
            Path([P(0, 1), P(0, 0), P(0.37f, 0)], Arc(0.37f, 0.24f, 0.24f, 0.24f, -90, 90), [P(0, 0.48f)]),
            Path([P(0.37f, 0.48f), P(0.38f, 0.48f)], Arc(0.38f, 0.74f, 0.26f, 0.26f, -90, 90), [P(0, 1)]),
        ]),
        ['C'] = new(0.86f, [Path(Arc(0.5f, 0.5f, 0.5f, 0.5f, -42, -318))]),
        ['D'] = new(0.8f, [Path([P(0.3f, 1), P(0, 1), P(0, 0), P(0.3f, 0)], Arc(0.3f, 0.5f, 0.5f, 0.5f, -90, 90))]),
        ['E'] = new(0.56f, [Line(P(0.56f, 0), P(0, 0), P(0, 1), P(0.56f, 1)), Line(P(0, 0.5f), P(0.47f, 0.5f))]),
        ['F'] = new(0.54f, [Line(P(0.54f, 0), P(0, 0), P(0, 1)), Line(P(0, 0.5f), P(0.45f, 0.5f))]),
        ['G'] = new(1f, [Path(Arc(0.5f, 0.5f, 0.5f, 0.5f, -40, -360), [P(0.56f, 0.5f)])]),
        ['H'] = new(0.7f, [Line(P(0, 0), P(0, 1)), Line(P(0.7f, 0), P(0.7f, 1)), Line(P(0, 0.5f), P(0.7f, 0.5f))]),
        ['I'] = new(0f, [Line(P(0, 0), P(0, 1))]),
        ['K'] = new(0.64f, [Line(P(0, 0), P(0, 1)), Line(P(0.62f, 0), P(0, 0.6f)), Line(P(0.2f, 0.42f), P(0.64f, 1))]),
        ['L'] = new(0.54f, [Line(P(0, 0), P(0, 1), P(0.54f, 1))]),
        ['M'] = new(0.9f, [Line(P(0, 1), P(0, 0), P(0.45f, 0.64f), P(0.9f, 0), P(0.9f, 1))]),
        ['N'] = new(0.72f, [Line(P(0, 1), P(0, 0), P(0.72f, 1), P(0.72f, 0))]),
        ['O'] = new(1f, [Path(Arc(0.5f, 0.5f, 0.5f, 0.5f, 0, 360))]),
        ['R'] = new(0.64f,
        [
            Path([P(0, 1), P(0, 0), P(0.36f, 0)], Arc(0.36f, 0.25f, 0.25f, 0.25f, -90, 90), [P(0, 0.5f)]),
            Line(P(0.3f, 0.5f), P(0.64f, 1)),
        ]),
        ['S'] = new(0.66f, [Path(Arc(0.33f, 0.25f, 0.33f, 0.25f, -25, -270), Arc(0.33f, 0.75f, 0.33f, 0.25f, -90, 155))]),
        ['V'] = new(0.74f, [Line(P(0, 0), P(0.37f, 1), P(0.74f, 0))]),
    };
}
