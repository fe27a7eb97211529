using Trakka.Platform.Rendering;

namespace Trakka.Platform.Kits;

// PERF: the kits' surfaces draw their texts every frame; wrapping them anew each time would allocate every frame.

/// <summary>A text broken into lines for one size and width, broken again only when either changes.</summary>
internal sealed class WrappedText(string text)
{
    List<string> lines = [];
    float wrappedSize = -1f;
    float wrappedWidth = -1f;

    /// <summary>The lines of the text at <paramref name="size"/>, none wider than <paramref name="maxWidth"/> (see <see cref="KitPainter.Wrap"/>).</summary>
    public List<string> Lines(IScreenCanvas canvas, float size, float maxWidth)
    {
        if (size != wrappedSize || maxWidth != wrappedWidth)
        {
            lines = KitPainter.Wrap(canvas, text, size, maxWidth);
            wrappedSize = size;
            wrappedWidth = maxWidth;
        }
        return lines;
    }
}
