/*
 * Stands in for a screen in tests by turning drawing calls into entries in a list instead of
 * pixels. Draw methods append to Calls in call order, each with the clip in force at that moment,
 * so a test can check order, place and clipping afterwards. Text is measured with the same
 * character width that DrawText uses for its recorded rectangle, so layout and drawing agree.
 * Clear empties the calls and the measure counter but leaves the clip stack alone.
 */
using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.UI;

/// <summary>One drawing call as the canvas received it.</summary>
public sealed record DrawCall(string Kind, Rect Rect, Color Color, string? Text = null, Vector2[]? Points = null, float Size = 0f, Rect? Clip = null);

/// <summary>
/// A screen canvas that records what is drawn. Text measures as <see cref="CharWidth"/> × size per
/// character and one size high, so tests can predict wrapping and cutting exactly.
/// </summary>
public sealed class RecordingCanvas : IScreenCanvas
{
    /// <summary>
    /// The top is the clip in force, already cut down by the clips beneath it, so reading it needs
    /// no walk through the stack.
    /// </summary>
    readonly Stack<Rect> clips = new();

    public RecordingCanvas(float width = 1280f, float height = 720f) => Size = new Vector2(width, height);

    public Vector2 Size { get; set; }

    /// <summary>Width of every character as a fraction of the font size.</summary>
    public float CharWidth { get; set; } = 0.5f;

    public List<DrawCall> Calls { get; } = [];

    /// <summary>Measurements asked for since the last <see cref="Clear"/>.</summary>
    public int Measures { get; private set; }

    public int OpenClips => clips.Count;

    Rect? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    public void Clear()
    {
        Calls.Clear();
        Measures = 0;
    }

    /// <summary>
    /// Evaluated lazily against Calls: a later Clear or draw changes what the sequence yields, so
    /// callers that need a fixed set take a list.
    /// </summary>
    public IEnumerable<DrawCall> Texts => Calls.Where(c => c.Kind == "text");

    public IEnumerable<DrawCall> Polygons => Calls.Where(c => c.Kind == "polygon");

    /// <summary>
    /// Takes the last match, which for text with a shadow or outline is the copy drawn on top; null
    /// when the text was not drawn.
    /// </summary>
    public DrawCall? TextCall(string text) => Calls.LastOrDefault(c => c.Kind == "text" && c.Text == text);

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f) => Calls.Add(new("rect", rect, color, Size: cornerRadius, Clip: CurrentClip));

    /// <summary>
    /// Size holds the thickness here, while FillRect puts its corner radius there.
    /// </summary>
    public void DrawRectOutline(Rect rect, float thickness, Color color, float cornerRadius = 0f) => Calls.Add(new("outline", rect, color, Size: thickness, Clip: CurrentClip));

    public void FillGradient(Rect rect, Color top, Color bottom) => Calls.Add(new("gradient", rect, top, Clip: CurrentClip));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add(new("line", Rect.FromCorners(from, to), color, Size: thickness, Clip: CurrentClip));

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Calls.Add(new("circle", new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color, Clip: CurrentClip));

    /// <summary>
    /// The span is only valid during the call, so the points are copied into an array the record
    /// can keep.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Calls.Add(new("polygon", default, color, Points: points.ToArray(), Clip: CurrentClip));

    public void DrawTexture(Texture texture, Rect destination, Rect? source, Color tint, float rotationDegrees = 0f, Vector2 pivot = default) =>
        Calls.Add(new("texture", destination, tint, Size: rotationDegrees, Clip: CurrentClip));

    public void DrawText(string text, Vector2 position, float size, Color color, Font? font = null, float rotationDegrees = 0f) =>
        Calls.Add(new("text", new Rect(position.X, position.Y, text.Length * size * CharWidth, size), color, text, Size: size, Clip: CurrentClip));

    public Vector2 MeasureText(string text, float size, Font? font = null)
    {
        Measures++;
        return new Vector2(text.Length * size * CharWidth, text.Length == 0 ? 0f : size);
    }

    /// <summary>
    /// Intersecting with the current top means a nested clip can only shrink the visible area.
    /// </summary>
    public void PushClip(Rect rect) => clips.Push(clips.Count > 0 ? clips.Peek().Intersect(rect) : rect);

    public void PopClip() => clips.Pop();

    /// <summary>Area of a polygon (shoelace).</summary>
    public static float Area(Vector2[] points)
    {
        var sum = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            // The corners (0,0), (2,0), (2,1), (0,1) add 0, 2, 2 and 0, giving 4 and an area of 2.
            // The modulo above closes the shape, and the absolute value makes the winding
            // direction irrelevant.
            sum += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(sum) / 2f;
    }
}
