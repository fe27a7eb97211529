/*
 * Implements the screen canvas by appending one Call per drawing operation to a list instead of
 * producing pixels. Draw and DrawAll empty the list before running their layers, so after either
 * one the queries Texts, Filled and TextRect describe that pass alone. Drawing methods called
 * directly on the canvas only append.
 */
using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Ads;

/// <summary>A screen canvas that keeps what was drawn where, so overlays can be checked without a window.</summary>
public sealed class RecordingCanvas(float width = 1280f, float height = 720f) : IScreenCanvas
{
    public readonly record struct Call(string Kind, Rect Rect, string Text, Color Color);

    public List<Call> Calls { get; } = [];

    public Vector2 Size { get; } = new(width, height);

    /// <summary>
    /// The filter runs when the result is enumerated, so a stored sequence reflects whatever Calls
    /// holds at that moment.
    /// </summary>
    public IEnumerable<string> Texts => Calls.Where(c => c.Kind == "text").Select(c => c.Text);

    public IEnumerable<Rect> Filled => Calls.Where(c => c.Kind == "fill").Select(c => c.Rect);

    /// <summary>
    /// Needs an exact match and throws when nothing matches; of repeated texts the earliest drawn
    /// wins.
    /// </summary>
    public Rect TextRect(string text) => Calls.First(c => c.Kind == "text" && c.Text == text).Rect;

    public void Draw(IScreenLayer layer)
    {
        Calls.Clear();
        layer.Draw(this);
    }

    public void DrawAll()
    {
        Calls.Clear();
        ScreenLayers.DrawAll(this);
    }

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f) => Calls.Add(new("fill", rect, "", color));

    public void DrawRectOutline(Rect rect, float thickness, Color color, float cornerRadius = 0f) => Calls.Add(new("outline", rect, "", color));

    /// <summary>
    /// Only the top color is kept, since a Call has room for one.
    /// </summary>
    public void FillGradient(Rect rect, Color top, Color bottom) => Calls.Add(new("gradient", rect, "", top));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add(new("line", Rect.FromCorners(from, to), "", color));

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Calls.Add(new("circle", new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), "", color));

    /// <summary>
    /// No bounds are computed for a polygon; its Rect stays zero.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Calls.Add(new("polygon", default, "", color));

    public void DrawTexture(Texture texture, Rect destination, Rect? source, Color tint, float rotationDegrees = 0f, Vector2 pivot = default) =>
        Calls.Add(new("texture", destination, texture.Name, tint));

    public void DrawText(string text, Vector2 position, float size, Color color, Font? font = null, float rotationDegrees = 0f)
    {
        var measured = MeasureText(text, size);
        Calls.Add(new("text", new Rect(position.X, position.Y, measured.X, measured.Y), text, color));
    }

    /// <summary>
    /// Each character counts as half the size in width, so "Play" at size 20 measures 40 by 20 with
    /// any font.
    /// </summary>
    public Vector2 MeasureText(string text, float size, Font? font = null) => new(text.Length * size * 0.5f, size);

    /// <summary>
    /// Clipping is ignored, so drawing outside a clip is still recorded.
    /// </summary>
    public void PushClip(Rect rect)
    {
    }

    public void PopClip()
    {
    }
}
