using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>
/// Keeps a widget (a row of controls, say) out of the parts of the window that something else
/// may take, such as an ad's place. Each area is asked for with the window's size, in window
/// pixels (null: nothing there now). While an area and the widget's own place overlap, the widget
/// moves away from it by just as much as it must, with a small gap: up, away from an area in the
/// lower half of the window, down, away from one in the upper half. Where the areas go, the widget
/// goes back to its own place. The move is worked out every frame after the components' updates,
/// so a window of another size is followed at once.
/// </summary>
public sealed class KeepClear : UIComponent
{
    /// <summary>Reference units left between the widget and an area it moved away from.</summary>
    public const float Gap = 8f;

    [NonSerialized] readonly List<Func<Vector2, Rect?>> areas = [];
    [NonSerialized] Vector2 rest;
    [NonSerialized] bool restTaken;
    [NonSerialized] Vector2 applied;

    /// <summary>Keeps the widget out of <paramref name="area"/> too.</summary>
    public KeepClear Avoid(Func<Vector2, Rect?> area)
    {
        ArgumentNullException.ThrowIfNull(area);
        areas.Add(area);
        return this;
    }

    /// <summary>How far the widget is moved from its own place now, in reference units (y down).</summary>
    public Vector2 Offset => applied;

    /// <inheritdoc/>
    protected override void LateUpdate() => Apply();

    /// <summary>Works the move out now (it also happens by itself after every frame's updates).</summary>
    public void Apply()
    {
        var rect = RectTransform;
        if (!restTaken)
        {
            rest = rect.AnchoredPosition;
            restTaken = true;
        }
        else if (rect.AnchoredPosition != rest + applied)
        {
            // Someone placed the widget anew: that is its own place from now on.
            rest = rect.AnchoredPosition - applied;
        }
        var canvas = rect.LaidOutBy;
        var scale = canvas?.ScaleFactor ?? 0f;
        var offset = Vector2.Zero;
        if (canvas != null && scale > 0f)
        {
            var window = canvas.ScreenSize;
            // The widget's rectangle in its own place: laid out where it stands, less the move in force.
            var own = rect.ScreenRect;
            own = new Rect(own.X - applied.X * scale, own.Y - applied.Y * scale, own.Width, own.Height);
            var shift = 0f;
            var gap = Gap * scale;
            foreach (var area in areas)
            {
                if (area(window) is not { } taken || taken.Width <= 0f || taken.Height <= 0f)
                    continue;
                var moved = own with { Y = own.Y + shift };
                if (!Overlaps(moved, taken, gap))
                    continue;
                shift += taken.Center.Y > window.Y / 2f ? taken.Y - gap - moved.Bottom : taken.Bottom + gap - moved.Y;
            }
            offset = new Vector2(0f, shift / scale);
        }
        if (offset == applied)
            return;
        applied = offset;
        rect.AnchoredPosition = rest + applied;
    }

    static bool Overlaps(Rect a, Rect b, float gap) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom + gap && b.Y - gap < a.Bottom;
}
