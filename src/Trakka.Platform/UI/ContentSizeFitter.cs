namespace Trakka.Platform.UI;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    /// <summary>Keep the size the anchors and size delta give.</summary>
    Unconstrained,

    /// <summary>Take the preferred size of the content (layout group or text).</summary>
    PreferredSize,
}

/// <summary>Sizes the widget to its content: scroll content that grows with its rows, labels that grow with their text.</summary>
public sealed class ContentSizeFitter : UIComponent
{
    /// <summary>How the width is chosen.</summary>
    public FitMode HorizontalFit { get; set; }

    /// <summary>How the height is chosen.</summary>
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;
}
