using System.Numerics;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Platform.Kits;

/// <summary>Drawing helpers shared by the kits' on-screen surfaces (ads, forms, prompts).</summary>
public static class KitPainter
{
    /// <summary>The window's reference height: one design point is one pixel in a 720-pixel-high window.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>Pixels per design point for a window of <paramref name="size"/> (720 pixels high: 1).</summary>
    public static float Scale(Vector2 size)
    {
        var scale = MathF.Min(size.X / 1280f, size.Y / ReferenceHeight);
        return float.IsFinite(scale) && scale > 0.25f ? scale : 0.25f;
    }

    /// <summary>A rectangle of <paramref name="size"/> placed at <paramref name="anchor"/> inside <paramref name="area"/> with a margin.</summary>
    public static Rect Place(Rect area, Vector2 size, ScreenAnchor anchor, float margin = 0f)
    {
        var left = area.X + margin;
        var right = area.Right - margin - size.X;
        var centreX = area.X + (area.Width - size.X) / 2f;
        var top = area.Y + margin;
        var bottom = area.Bottom - margin - size.Y;
        var centreY = area.Y + (area.Height - size.Y) / 2f;
        var (x, y) = anchor switch
        {
            ScreenAnchor.Top => (centreX, top),
            ScreenAnchor.Bottom => (centreX, bottom),
            ScreenAnchor.TopLeft => (left, top),
            ScreenAnchor.TopRight => (right, top),
            ScreenAnchor.BottomLeft => (left, bottom),
            ScreenAnchor.BottomRight => (right, bottom),
            _ => (centreX, centreY),
        };
        return new Rect(x, y, size.X, size.Y);
    }

    // PERF: an icon's letter is drawn every frame; one ready-made string per letter keeps that free of allocations.
    static readonly string[] initials = [.. Enumerable.Range(0, 36).Select(static i => ((char)(i < 26 ? 'A' + i : '0' + i - 26)).ToString())];

    /// <summary>Draws <paramref name="text"/> centred in <paramref name="rect"/>.</summary>
    public static void CenteredText(IScreenCanvas canvas, Rect rect, string text, float size, Color color, Font? font = null)
    {
        var measured = canvas.MeasureText(text, size, font);
        canvas.DrawText(text, new Vector2(rect.X + (rect.Width - measured.X) / 2f, rect.Y + (rect.Height - measured.Y) / 2f), size, color, font);
    }

    /// <summary>The text size, at most <paramref name="size"/>, at which <paramref name="text"/> is no wider than <paramref name="maxWidth"/>.</summary>
    public static float FitSize(IScreenCanvas canvas, string text, float size, float maxWidth, Font? font = null)
    {
        var width = canvas.MeasureText(text, size, font).X;
        return width <= maxWidth || width <= 0f ? size : size * MathF.Max(0f, maxWidth) / width;
    }

    /// <summary>An advertiser's app icon: a rounded square with the first letter of <paramref name="name"/> (none when it starts with no letter or digit).</summary>
    public static void Icon(IScreenCanvas canvas, Rect rect, string name, Color background, Color foreground)
    {
        canvas.FillRect(rect, background, rect.Width * 0.22f);
        var first = name.Length > 0 ? char.ToUpperInvariant(name[0]) : ' ';
        var index = first is >= 'A' and <= 'Z' ? first - 'A' : first is >= '0' and <= '9' ? 26 + first - '0' : -1;
        if (index >= 0)
            CenteredText(canvas, rect, initials[index], rect.Height * 0.62f, foreground, Fonts.Bold);
    }

    /// <summary>A small rounded label (such as "Advertisement" or "Test ad") with its top-left corner at <paramref name="position"/>; answers its width.</summary>
    public static float Badge(IScreenCanvas canvas, Vector2 position, string text, float size, Color background, Color foreground)
    {
        var measured = canvas.MeasureText(text, size);
        var padding = size * 0.45f;
        var rect = new Rect(position.X, position.Y, measured.X + 2f * padding, measured.Y + padding);
        canvas.FillRect(rect, background, rect.Height / 2.5f);
        canvas.DrawText(text, new Vector2(position.X + padding, position.Y + padding / 2f), size, foreground);
        return rect.Width;
    }

    /// <summary>A push button; lighter while the mouse is over it.</summary>
    public static void Button(IScreenCanvas canvas, Rect rect, string label, Color background, Color foreground, float textSize)
    {
        var hovered = rect.Contains(Input.Input.MousePosition);
        canvas.FillRect(rect, hovered ? background.Lerp(Color.White, 0.18f) : background, rect.Height * 0.22f);
        CenteredText(canvas, rect, label, textSize, foreground, Fonts.Bold);
    }

    /// <summary>A round close button with a cross.</summary>
    public static void CloseButton(IScreenCanvas canvas, Rect rect, Color background, Color cross)
    {
        var hovered = rect.Contains(Input.Input.MousePosition);
        var radius = rect.Width / 2f;
        canvas.FillCircle(rect.Center, radius, hovered ? background.Lerp(Color.White, 0.2f) : background);
        var arm = radius * 0.42f;
        var c = rect.Center;
        var thickness = MathF.Max(2f, radius * 0.16f);
        canvas.DrawLine(c + new Vector2(-arm, -arm), c + new Vector2(arm, arm), thickness, cross);
        canvas.DrawLine(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), thickness, cross);
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (a word longer than that gets its own line).</summary>
    public static List<string> Wrap(IScreenCanvas canvas, string text, float size, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && canvas.MeasureText(candidate, size).X > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>The window area, in pixels, that input is measured against.</summary>
    public static Rect InputArea => new(0f, 0f, Input.Input.ScreenSize.X, Input.Input.ScreenSize.Y);
}

/// <summary>Where an on-screen surface sits in the window.</summary>
public enum ScreenAnchor
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>
/// Follows a press over the targets of a kit's surface (its buttons): a click is a release on the
/// target that took the press. A press that started elsewhere, or a release that lands elsewhere,
/// clicks nothing.
/// </summary>
internal struct PressTracker
{
    // The pressed target's index + 1; 0 while no press is held.
    int pressed;

    /// <summary>The target clicked in this frame, or −1. <paramref name="targets"/> lists the topmost first.</summary>
    public int Clicked(ReadOnlySpan<Rect> targets)
    {
        var point = Input.Input.MousePosition;
        if (Input.Input.GetMouseButtonDown(Input.MouseButton.Left))
            pressed = IndexAt(targets, point) + 1;
        if (!Input.Input.GetMouseButtonUp(Input.MouseButton.Left))
            return -1;
        var index = pressed - 1;
        pressed = 0;
        return index >= 0 && index < targets.Length && targets[index].Contains(point) ? index : -1;
    }

    /// <summary>Forgets a press held (another layer took the pointer).</summary>
    public void Cancel() => pressed = 0;

    static int IndexAt(ReadOnlySpan<Rect> targets, Vector2 point)
    {
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i].Contains(point))
                return i;
        }
        return -1;
    }
}
