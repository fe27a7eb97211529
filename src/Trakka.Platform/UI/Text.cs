using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>Where a text sits in its rectangle (and how a layout group places its children).</summary>
public enum TextAlignment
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
}

/// <summary>What a text does when it does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Draws beyond the rectangle.</summary>
    Overflow,

    /// <summary>Cuts the drawing at the rectangle's edges.</summary>
    Clip,

    /// <summary>Leaves out what does not fit and ends the last line shown with "...".</summary>
    Ellipsis,
}

/// <summary>
/// A text: one or more lines in a font, size and colour, aligned in its rectangle (9 ways), with
/// optional word wrapping, an ellipsis when it does not fit, an outline and a drop shadow, and
/// automatic sizing between a smallest and a largest size. Sizes are in reference units. The lines
/// are measured again only when the text, the size or the box change. Takes no pointer hits by default.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    // Characters given to SetValue and not yet made into the string (a length of -1: none).
    char[]? pending;
    int pendingLength = -1;
    float fontSize = UITheme.BodySize;
    TextAlignment alignment = TextAlignment.TopLeft;
    bool wrap;
    TextOverflow overflow;
    Font? font;
    bool bold;
    float lineSpacing = 1.15f;
    bool autoSize;
    float minSize = 10f;
    float maxSize = UITheme.TitleSize;
    Color shadowColor = Color.Clear;
    Vector2 shadowOffset = new(2f, 2f);

    [NonSerialized] readonly TextLayout drawn = new();
    [NonSerialized] readonly TextLayout measured = new();
    [NonSerialized] internal float ScrollX;

    /// <summary>Creates a text (no pointer hits, a 2-unit outline once it has an outline colour).</summary>
    public Text()
    {
        RaycastTarget = false;
        OutlineThickness = 2f;
    }

    /// <summary>The text; null reads as empty. Lines break at "\n".</summary>
    public string Value
    {
        get
        {
            if (pendingLength >= 0)
            {
                value = new string(pending!, 0, pendingLength);
                pendingLength = -1;
            }
            return value;
        }
        set
        {
            value ??= "";
            if (pendingLength < 0 && string.Equals(this.value, value, StringComparison.Ordinal))
                return;
            pendingLength = -1;
            this.value = value;
            RectTransform.MarkLayoutDirty();
        }
    }

    /// <summary>
    /// Sets the text from characters. The string is made only when the text is next read (laid
    /// out or drawn), so a text that changes every frame (a running timer) costs no string for
    /// the frames that are not drawn.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> text)
    {
        var current = pendingLength >= 0 ? pending.AsSpan(0, pendingLength) : value.AsSpan();
        if (text.SequenceEqual(current))
            return;
        ReserveCharacters(text.Length);
        text.CopyTo(pending);
        pendingLength = text.Length;
        RectTransform.MarkLayoutDirty();
    }

    /// <summary>Makes room for <paramref name="characters"/> given to <see cref="SetValue"/>, so that a text set that way allocates nothing later.</summary>
    public void ReserveCharacters(int characters)
    {
        if (pending == null || pending.Length < characters)
            pending = new char[Math.Max(32, characters)];
    }

    /// <summary>Font size in reference units (ignored while <see cref="AutoSize"/> is on).</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = MathF.Max(1f, value);
    }

    /// <summary>Placement of the lines in the rectangle.</summary>
    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Break lines between words to fit the rectangle's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set => wrap = value;
    }

    /// <summary>What happens to text beyond the rectangle.</summary>
    public TextOverflow Overflow
    {
        get => overflow;
        set => overflow = value;
    }

    /// <summary>The font; null takes the default font (<see cref="Fonts.Regular"/> or <see cref="Fonts.Bold"/>).</summary>
    public Font? Font
    {
        get => font;
        set => font = value;
    }

    /// <summary>Use the default bold font when no <see cref="Font"/> is set.</summary>
    public bool Bold
    {
        get => bold;
        set => bold = value;
    }

    /// <summary>Line distance as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = MathF.Max(0.5f, value);
    }

    /// <summary>Choose the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> at which the text fits.</summary>
    public bool AutoSize
    {
        get => autoSize;
        set => autoSize = value;
    }

    /// <summary>Smallest automatic size (reference units).</summary>
    public float MinSize
    {
        get => minSize;
        set => minSize = MathF.Max(1f, value);
    }

    /// <summary>Largest automatic size (reference units).</summary>
    public float MaxSize
    {
        get => maxSize;
        set => maxSize = MathF.Max(1f, value);
    }

    /// <summary>Shadow colour; transparent for none.</summary>
    public Color ShadowColor
    {
        get => shadowColor;
        set => shadowColor = value;
    }

    /// <summary>Shadow offset in reference units (y downward).</summary>
    public Vector2 ShadowOffset
    {
        get => shadowOffset;
        set => shadowOffset = value;
    }

    /// <summary>The font drawn with: <see cref="Font"/> or the default one.</summary>
    public Font? EffectiveFont => font ?? (bold ? Fonts.Bold : Fonts.Regular);

    /// <summary>The lines as last laid out for drawing (after wrapping and cutting).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            UpdateDrawn(RectTransform.ScreenRect, RectTransform.PixelsPerUnit.Y);
            return drawn.Lines;
        }
    }

    /// <summary>The font size in reference units last used for drawing (the chosen one with <see cref="AutoSize"/>).</summary>
    public float ShownSize
    {
        get
        {
            var unit = RectTransform.PixelsPerUnit.Y;
            UpdateDrawn(RectTransform.ScreenRect, unit);
            return unit > 0f ? drawn.Size / unit : drawn.Size;
        }
    }

    /// <summary>The size the text needs in reference units: unwrapped width, and height at <paramref name="width"/> (reference units; NaN: unwrapped).</summary>
    public Vector2 GetPreferredSize(float width, Vector2 pixelsPerUnit)
    {
        var unit = pixelsPerUnit.Y > 0f ? pixelsPerUnit.Y : 1f;
        var unitX = pixelsPerUnit.X > 0f ? pixelsPerUnit.X : 1f;
        var size = (autoSize ? maxSize : fontSize) * unit;
        var widthPx = float.IsNaN(width) || !wrap ? float.PositiveInfinity : width * unitX;
        measured.Update(Value, size, size, size, false, widthPx, float.PositiveInfinity, EffectiveFont, wrap && !float.IsInfinity(widthPx), TextOverflow.Overflow, lineSpacing);
        return new Vector2(measured.Width / unitX, measured.Height / unit);
    }

    void UpdateDrawn(in Rect rect, float unit)
    {
        if (unit <= 0f)
            unit = 1f;
        drawn.Update(Value, fontSize * unit, minSize * unit, maxSize * unit, autoSize, rect.Width, rect.Height, EffectiveFont, wrap, overflow, lineSpacing);
    }

    /// <inheritdoc/>
    protected internal override void OnDraw(IScreenCanvas canvas, in DrawArgs args)
    {
        if (Value.Length == 0)
            return;
        var rect = args.Rect;
        UpdateDrawn(rect, args.PixelsPerUnit.Y);
        var lines = drawn.Lines;
        if (lines.Count == 0)
            return;
        var color = args.Apply(Color);
        if (color.A == 0)
            return;
        var fontUsed = EffectiveFont;
        var size = drawn.Size;
        var advance = drawn.LineAdvance;
        var (hx, vy) = Split(alignment);
        var y = rect.Y + (rect.Height - drawn.Height) * vy;
        var clip = overflow == TextOverflow.Clip || ScrollX != 0f;
        if (clip)
            canvas.PushClip(rect);
        var shadow = shadowColor.A > 0 ? args.Apply(shadowColor) : Color.Clear;
        var outline = OutlineColor.A > 0 && OutlineThickness > 0f ? args.Apply(OutlineColor) : Color.Clear;
        var scale = args.Scale;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length > 0)
            {
                var x = rect.X + (rect.Width - drawn.Widths[i]) * hx - ScrollX;
                // Whole pixels keep glyphs crisp.
                var position = new Vector2(MathF.Round(x), MathF.Round(y));
                if (shadow.A > 0)
                    canvas.DrawText(line, position + shadowOffset * scale, size, shadow, fontUsed);
                if (outline.A > 0)
                    DrawOutline(canvas, line, position, size, outline, fontUsed, MathF.Max(1f, OutlineThickness * scale));
                canvas.DrawText(line, position, size, color, fontUsed);
            }
            y += advance;
        }
        if (clip)
            canvas.PopClip();
    }

    static void DrawOutline(IScreenCanvas canvas, string line, Vector2 position, float size, Color color, Font? font, float thickness)
    {
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                if (dx != 0 || dy != 0)
                    canvas.DrawText(line, position + new Vector2(dx, dy) * thickness, size, color, font);
            }
        }
    }

    /// <summary>The horizontal and vertical fractions (0, ½, 1) of an alignment.</summary>
    internal static (float X, float Y) Split(TextAlignment alignment)
    {
        var index = (int)alignment;
        return ((index % 3) / 2f, (index / 3) / 2f);
    }
}
