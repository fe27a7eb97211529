namespace Trakka.Platform.UI;

/// <summary>Clips the drawing and the pointer hits of the object's children to its rectangle (scroll viewports, bars).</summary>
public sealed class RectMask : UIComponent
{
}
