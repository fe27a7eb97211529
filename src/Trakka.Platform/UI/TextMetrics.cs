using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>
/// Measures text for layout. The canvas that last drew the widgets measures (so sizes match what
/// is drawn); before anything has been drawn, and in headless runs, an estimate of half the font
/// size per character stands in.
/// </summary>
public static class TextMetrics
{
    static IScreenCanvas? measurer;

    /// <summary>The canvas used for measuring (set by every canvas draw; tests may set their own).</summary>
    public static IScreenCanvas? Measurer
    {
        get => measurer;
        set
        {
            if (ReferenceEquals(measurer, value))
                return;
            measurer = value;
            Version++;
        }
    }

    /// <summary>Changes whenever the measurer changes, so that texts measure again.</summary>
    internal static int Version { get; private set; }

    /// <summary>The size <paramref name="text"/> covers at <paramref name="size"/> pixels.</summary>
    public static Vector2 Measure(string text, float size, Font? font) =>
        measurer?.MeasureText(text, size, font) ?? new Vector2(text.Length * size * 0.5f, text.Length == 0 ? 0f : size);

    /// <summary>Width only.</summary>
    public static float Width(string text, float size, Font? font) => text.Length == 0 ? 0f : Measure(text, size, font).X;
}
