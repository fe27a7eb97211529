using System.Numerics;

namespace Trakka.Platform.UI;

/// <summary>Common anchorings of a widget inside its parent.</summary>
public enum AnchorPreset
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,

    /// <summary>Full width along the top edge.</summary>
    StretchTop,

    /// <summary>Full width through the middle.</summary>
    StretchMiddle,

    /// <summary>Full width along the bottom edge.</summary>
    StretchBottom,

    /// <summary>Full height along the left edge.</summary>
    StretchLeft,

    /// <summary>Full height through the centre.</summary>
    StretchCenter,

    /// <summary>Full height along the right edge.</summary>
    StretchRight,

    /// <summary>The whole parent.</summary>
    Stretch,
}

/// <summary>The anchors and pivots of the presets.</summary>
public static class Anchors
{
    /// <summary>The anchors (top left, bottom right) of a preset.</summary>
    public static (Vector2 Min, Vector2 Max) Of(AnchorPreset preset) => preset switch
    {
        AnchorPreset.TopLeft => (new(0f, 0f), new(0f, 0f)),
        AnchorPreset.Top => (new(0.5f, 0f), new(0.5f, 0f)),
        AnchorPreset.TopRight => (new(1f, 0f), new(1f, 0f)),
        AnchorPreset.Left => (new(0f, 0.5f), new(0f, 0.5f)),
        AnchorPreset.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.Right => (new(1f, 0.5f), new(1f, 0.5f)),
        AnchorPreset.BottomLeft => (new(0f, 1f), new(0f, 1f)),
        AnchorPreset.Bottom => (new(0.5f, 1f), new(0.5f, 1f)),
        AnchorPreset.BottomRight => (new(1f, 1f), new(1f, 1f)),
        AnchorPreset.StretchTop => (new(0f, 0f), new(1f, 0f)),
        AnchorPreset.StretchMiddle => (new(0f, 0.5f), new(1f, 0.5f)),
        AnchorPreset.StretchBottom => (new(0f, 1f), new(1f, 1f)),
        AnchorPreset.StretchLeft => (new(0f, 0f), new(0f, 1f)),
        AnchorPreset.StretchCenter => (new(0.5f, 0f), new(0.5f, 1f)),
        AnchorPreset.StretchRight => (new(1f, 0f), new(1f, 1f)),
        _ => (Vector2.Zero, Vector2.One),
    };

    /// <summary>The pivot that goes with a preset: the anchored point itself (the centre for full stretches).</summary>
    public static Vector2 PivotOf(AnchorPreset preset)
    {
        var (min, max) = Of(preset);
        return (min + max) / 2f;
    }
}
