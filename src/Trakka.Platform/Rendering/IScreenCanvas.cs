using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Platform.Rendering;

/// <summary>
/// Two-dimensional drawing on the screen, in window pixels (origin top left, y down), used by
/// the screen widgets and the full-screen overlays. The window host gives the real one; tests
/// can record the calls.
/// </summary>
public interface IScreenCanvas
{
    /// <summary>Window size in pixels.</summary>
    Vector2 Size { get; }

    /// <summary>Fills a rectangle, with rounded corners when <paramref name="cornerRadius"/> is above 0.</summary>
    void FillRect(Rect rect, Color color, float cornerRadius = 0f);

    /// <summary>Draws a rectangle's outline.</summary>
    void DrawRectOutline(Rect rect, float thickness, Color color, float cornerRadius = 0f);

    /// <summary>Fills a rectangle with a vertical gradient.</summary>
    void FillGradient(Rect rect, Color top, Color bottom);

    /// <summary>Draws a line.</summary>
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Fills a circle.</summary>
    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>Fills a convex polygon given in order (either winding).</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>
    /// Draws (part of) a texture into <paramref name="destination"/>, tinted, turned by
    /// <paramref name="rotationDegrees"/> about <paramref name="pivot"/> (0..1 within the destination).
    /// A null <paramref name="source"/> takes the whole texture, in its pixels.
    /// </summary>
    void DrawTexture(Texture texture, Rect destination, Rect? source, Color tint, float rotationDegrees = 0f, Vector2 pivot = default);

    /// <summary>Draws text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, Font? font = null, float rotationDegrees = 0f);

    /// <summary>The size <see cref="DrawText"/> would cover.</summary>
    Vector2 MeasureText(string text, float size, Font? font = null);

    /// <summary>Limits drawing to <paramref name="rect"/> (nested clips intersect) until <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    /// <summary>Ends the innermost <see cref="PushClip"/>.</summary>
    void PopClip();
}

/// <summary>Something drawn over the 3D view: the screen widgets, then full-screen overlays (ads, fades, dialogs).</summary>
public interface IScreenLayer
{
    /// <summary>Drawing order: lower first. Widgets use 0; overlays 100 and above.</summary>
    int Order { get; }

    /// <summary>Draws the layer.</summary>
    void Draw(IScreenCanvas canvas);
}

/// <summary>The layers drawn after the cameras, in <see cref="IScreenLayer.Order"/>.</summary>
public static class ScreenLayers
{
    static readonly List<IScreenLayer> layers = [];
    static Engine? filledUnder;

    // A new engine (a new host) starts with no layers: the overlays of the last one went with its
    // objects. Checked here rather than cleared by the engine, which knows nothing of drawing.
    static List<IScreenLayer> Layers
    {
        get
        {
            if (Engine.HasCurrent && Engine.Current != filledUnder)
            {
                layers.Clear();
                filledUnder = Engine.Current;
            }
            return layers;
        }
    }

    /// <summary>The layers in drawing order.</summary>
    public static IReadOnlyList<IScreenLayer> All => Layers;

    /// <summary>Adds a layer (once).</summary>
    public static void Add(IScreenLayer layer)
    {
        var list = Layers;
        if (list.Contains(layer))
            return;
        list.Add(layer);
        // Stable: layers of the same order keep the order they were added in.
        var sorted = list.OrderBy(static l => l.Order).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    /// <summary>Removes a layer.</summary>
    public static void Remove(IScreenLayer layer) => Layers.Remove(layer);

    /// <summary>Draws every layer in order.</summary>
    public static void DrawAll(IScreenCanvas canvas)
    {
        var list = Layers;
        for (var i = 0; i < list.Count; i++)
            list[i].Draw(canvas);
    }
}
