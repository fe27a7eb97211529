using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>
/// The lines of a text for one size and box: wrapping by words, cutting with an ellipsis, choosing
/// the largest size that fits. Computed again only when an input changes, so an unchanged text
/// costs a few comparisons per frame.
/// </summary>
internal sealed class TextLayout
{
    public const string Ellipsis = "...";

    string? text;
    float sizeKey = -1f;
    float minKey;
    float maxKey;
    bool autoKey;
    float widthKey;
    float heightKey;
    Font? fontKey;
    bool wrapKey;
    TextOverflow overflowKey;
    float spacingKey;
    int versionKey = -1;

    /// <summary>The lines to draw.</summary>
    public readonly List<string> Lines = [];

    /// <summary>The width of each line in pixels.</summary>
    public readonly List<float> Widths = [];

    /// <summary>The font size used, in pixels (the chosen one when sizing automatically).</summary>
    public float Size { get; private set; }

    /// <summary>Distance from one line's top to the next one's.</summary>
    public float LineAdvance => Size * spacingKey;

    /// <summary>Height of all lines.</summary>
    public float Height => Lines.Count == 0 ? 0f : Size + (Lines.Count - 1) * LineAdvance;

    /// <summary>Width of the widest line.</summary>
    public float Width
    {
        get
        {
            var max = 0f;
            for (var i = 0; i < Widths.Count; i++)
                max = MathF.Max(max, Widths[i]);
            return max;
        }
    }

    /// <summary>Brings the lines up to date; true when they were computed again.</summary>
    public bool Update(string value, float size, float minSize, float maxSize, bool autoSize, float width, float height, Font? font, bool wrap, TextOverflow overflow, float lineSpacing)
    {
        if (versionKey == TextMetrics.Version && string.Equals(text, value, StringComparison.Ordinal) && sizeKey == size && minKey == minSize
            && maxKey == maxSize && autoKey == autoSize && widthKey == width && heightKey == height && ReferenceEquals(fontKey, font)
            && wrapKey == wrap && overflowKey == overflow && spacingKey == lineSpacing)
            return false;
        text = value;
        sizeKey = size;
        minKey = minSize;
        maxKey = maxSize;
        autoKey = autoSize;
        widthKey = width;
        heightKey = height;
        fontKey = font;
        wrapKey = wrap;
        overflowKey = overflow;
        spacingKey = lineSpacing;
        versionKey = TextMetrics.Version;

        if (autoSize && maxSize > minSize)
            Size = LargestFitting(minSize, maxSize);
        else
            Size = autoSize ? minSize : size;
        Break(Size);
        if (overflow == TextOverflow.Ellipsis)
            Truncate();
        return true;
    }

    float LargestFitting(float min, float max)
    {
        if (Fits(max))
            return max;
        if (!Fits(min))
            return min;
        // Fitting is monotonic in the size: halve the interval down to half a pixel.
        var lo = min;
        var hi = max;
        while (hi - lo > 0.5f)
        {
            var mid = (lo + hi) / 2f;
            if (Fits(mid))
                lo = mid;
            else
                hi = mid;
        }
        return MathF.Floor(lo * 2f) / 2f;
    }

    bool Fits(float size)
    {
        Size = size;
        Break(size);
        return Height <= heightKey + 0.01f && Width <= widthKey + 0.01f;
    }

    void Break(float size)
    {
        Lines.Clear();
        Widths.Clear();
        var value = text ?? "";
        if (value.Length == 0)
            return;
        var start = 0;
        while (start <= value.Length)
        {
            var end = value.IndexOf('\n', start);
            if (end < 0)
                end = value.Length;
            var length = end - start;
            if (length > 0 && value[start + length - 1] == '\r')
                length--;
            // PERF: a one-line text is its own line, so a changing HUD number allocates nothing here.
            var paragraph = start == 0 && length == value.Length ? value : value.Substring(start, length);
            if (wrapKey && widthKey > 0f)
                Wrap(paragraph, size);
            else
                Add(paragraph, size);
            start = end + 1;
        }
    }

    void Wrap(string paragraph, float size)
    {
        if (paragraph.Length == 0)
        {
            Add("", size);
            return;
        }
        var lineStart = 0;
        var lineEnd = -1;
        var i = 0;
        while (i < paragraph.Length)
        {
            while (i < paragraph.Length && paragraph[i] == ' ')
                i++;
            if (i >= paragraph.Length)
                break;
            var wordEnd = paragraph.IndexOf(' ', i);
            if (wordEnd < 0)
                wordEnd = paragraph.Length;
            if (lineEnd < 0)
                lineStart = i;
            var candidate = paragraph[lineStart..wordEnd];
            if (TextMetrics.Width(candidate, size, fontKey) <= widthKey)
            {
                lineEnd = wordEnd;
            }
            else if (lineEnd >= 0)
            {
                Add(paragraph[lineStart..lineEnd], size);
                lineEnd = -1;
                continue;
            }
            else
            {
                // One word wider than the box: break it between characters.
                var cut = LongestPrefix(paragraph, i, wordEnd, size, "");
                Add(paragraph[i..cut], size);
                i = cut;
                continue;
            }
            i = wordEnd;
        }
        if (lineEnd >= 0)
            Add(paragraph[lineStart..lineEnd], size);
    }

    /// <summary>The end of the longest piece from <paramref name="from"/> (at least one character) that fits with <paramref name="suffix"/>.</summary>
    int LongestPrefix(string source, int from, int to, float size, string suffix)
    {
        var lo = from + 1;
        var hi = to;
        if (TextMetrics.Width(source[from..hi] + suffix, size, fontKey) <= widthKey)
            return hi;
        while (hi - lo > 0)
        {
            var mid = (lo + hi + 1) / 2;
            if (TextMetrics.Width(source[from..mid] + suffix, size, fontKey) <= widthKey)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    void Add(string line, float size)
    {
        Lines.Add(line);
        Widths.Add(TextMetrics.Width(line, size, fontKey));
    }

    void Truncate()
    {
        var maxLines = heightKey >= Size ? 1 + (int)MathF.Floor((heightKey - Size) / MathF.Max(LineAdvance, 1e-3f) + 1e-3f) : 1;
        var cut = Lines.Count > maxLines;
        if (cut)
        {
            Lines.RemoveRange(maxLines, Lines.Count - maxLines);
            Widths.RemoveRange(maxLines, Widths.Count - maxLines);
        }
        for (var i = 0; i < Lines.Count; i++)
        {
            var last = i == Lines.Count - 1;
            if (Widths[i] <= widthKey + 0.01f && !(cut && last))
                continue;
            var line = Lines[i];
            string shortened;
            if (TextMetrics.Width(Ellipsis, Size, fontKey) > widthKey || line.Length == 0)
                shortened = Ellipsis;
            else if (TextMetrics.Width(line + Ellipsis, Size, fontKey) <= widthKey)
                shortened = line + Ellipsis;
            else
                shortened = line[..LongestPrefix(line, 0, line.Length, Size, Ellipsis)].TrimEnd() + Ellipsis;
            Lines[i] = shortened;
            Widths[i] = TextMetrics.Width(shortened, Size, fontKey);
        }
    }
}
