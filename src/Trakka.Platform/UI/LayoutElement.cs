namespace Trakka.Platform.UI;

/// <summary>
/// Overrides the sizes a layout group reads for this widget, in reference units; a negative value
/// means "not set" (the widget's own content decides).
/// </summary>
public sealed class LayoutElement : UIComponent
{
    /// <summary>Leave this widget out of its parent's layout group (it keeps its own anchors).</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Smallest width.</summary>
    public float MinWidth { get; set; } = -1f;

    /// <summary>Smallest height.</summary>
    public float MinHeight { get; set; } = -1f;

    /// <summary>Wanted width.</summary>
    public float PreferredWidth { get; set; } = -1f;

    /// <summary>Wanted height.</summary>
    public float PreferredHeight { get; set; } = -1f;

    /// <summary>Share of the extra width a group hands out (groups that expand give 1 to widgets without a value).</summary>
    public float FlexibleWidth { get; set; } = -1f;

    /// <summary>Share of the extra height.</summary>
    public float FlexibleHeight { get; set; } = -1f;

    internal float Min(int axis) => axis == 0 ? MinWidth : MinHeight;

    internal float Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    internal float Flexible(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;
}
