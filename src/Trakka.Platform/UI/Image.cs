using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>How much of an image a fill shows.</summary>
public enum FillMethod
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>A part as wide as the fill amount, from <see cref="FillOrigin.Left"/> or <see cref="FillOrigin.Right"/>.</summary>
    Horizontal,

    /// <summary>A part as tall as the fill amount, from <see cref="FillOrigin.Top"/> or <see cref="FillOrigin.Bottom"/>.</summary>
    Vertical,

    /// <summary>A pie about the centre sweeping the fill amount of a full turn, starting at the origin's edge.</summary>
    Radial360,
}

/// <summary>Where a fill starts.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// A panel or picture: a plain colour (with rounded corners, an outline, a vertical gradient) or a
/// texture (a region of it, optionally keeping its proportions), partly shown by a fill amount
/// (progress bars, nitro bars, timers). Takes pointer hits by default.
/// </summary>
public sealed class Image : Graphic
{
    Texture? texture;
    Rect? sourceRect;
    float cornerRadius;
    Color? gradientBottom;
    bool preserveAspect;
    FillMethod fillMethod;
    FillOrigin fillOrigin = FillOrigin.Left;
    bool fillClockwise = true;
    float fillAmount = 1f;

    /// <summary>The picture, or null for a plain colour.</summary>
    public Texture? Texture
    {
        get => texture;
        set => texture = value;
    }

    /// <summary>The region of <see cref="Texture"/> to show, in its pixels (a sprite of a sheet); null for all of it.</summary>
    public Rect? SourceRect
    {
        get => sourceRect;
        set => sourceRect = value;
    }

    /// <summary>Corner radius of a plain-colour panel, in reference units; at half the smaller side or more the image is round, and a radial fill follows the circle.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = MathF.Max(0f, value);
    }

    /// <summary>With a value, a plain panel without rounded corners fades from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottom
    {
        get => gradientBottom;
        set => gradientBottom = value;
    }

    /// <summary>Fit the texture inside the rectangle with its own proportions, centred.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>How the fill amount cuts the image.</summary>
    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>Where the fill starts (Left/Right for horizontal, Top/Bottom for vertical, any edge for radial).</summary>
    public FillOrigin FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    /// <summary>Direction of a radial fill as seen on screen.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    /// <summary>The part shown, 0..1 (clamped; not a number counts as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The texture region's size in pixels (zero without a texture).</summary>
    public Vector2 NativeSize => texture == null ? Vector2.Zero : (sourceRect ?? new Rect(0, 0, texture.Width, texture.Height)).Size;

    /// <inheritdoc/>
    protected internal override void OnDraw(IScreenCanvas canvas, in DrawArgs args)
    {
        var rect = args.Rect;
        if (texture != null && preserveAspect)
            rect = FitAspect(rect, NativeSize);
        var color = args.Apply(Color);
        var radius = MathF.Min(cornerRadius * args.Scale, MathF.Min(rect.Width, rect.Height) / 2f);

        if (args.Rotation != 0f)
        {
            DrawRotated(canvas, rect, color, args);
            return;
        }

        var bottom = gradientBottom is { } b ? args.Apply(b) : (Color?)null;
        var filled = fillMethod != FillMethod.None && fillAmount < 1f;
        if (!filled)
            DrawBody(canvas, rect, color, bottom, radius);
        else if (fillAmount > 0f)
            DrawFilled(canvas, rect, color, bottom, radius);

        if (OutlineThickness > 0f && OutlineColor.A > 0)
            canvas.DrawRectOutline(rect, OutlineThickness * args.Scale, args.Apply(OutlineColor), radius);
    }

    void DrawBody(IScreenCanvas canvas, in Rect rect, Color color, Color? bottom, float radius)
    {
        if (texture != null)
            canvas.DrawTexture(texture, rect, sourceRect, color);
        else if (bottom is { } end && radius <= 0f)
            canvas.FillGradient(rect, color, end);
        else if (color.A > 0)
            canvas.FillRect(rect, color, radius);
    }

    void DrawFilled(IScreenCanvas canvas, in Rect rect, Color color, Color? bottom, float radius)
    {
        if (fillMethod == FillMethod.Radial360)
        {
            // A fully rounded image (a circle) fills along its curve; any other along its edges.
            DrawRadial(canvas, rect, color, round: radius >= MathF.Min(rect.Width, rect.Height) / 2f - 0.5f);
            return;
        }
        var part = FillGeometry.LinearPart(rect, fillMethod == FillMethod.Horizontal, fillOrigin, fillAmount);
        if (texture != null)
        {
            var source = sourceRect ?? new Rect(0, 0, texture.Width, texture.Height);
            canvas.DrawTexture(texture, part, FillGeometry.MapSource(rect, part, source), color);
        }
        else if (radius > 0f)
        {
            // Clipping the full rounded panel keeps its rounded ends where the fill does not cut.
            canvas.PushClip(part);
            DrawBody(canvas, rect, color, bottom, radius);
            canvas.PopClip();
        }
        else if (bottom != null)
        {
            // A gradient keeps its colours where they are: clip instead of squeezing it into the part.
            canvas.PushClip(part);
            DrawBody(canvas, rect, color, bottom, 0f);
            canvas.PopClip();
        }
        else
        {
            DrawBody(canvas, part, color, null, 0f);
        }
    }

    void DrawRadial(IScreenCanvas canvas, in Rect rect, Color color, bool round)
    {
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxRoundPoints];
        var count = FillGeometry.Sectors(rect, fillAmount, fillOrigin, fillClockwise, round, points);
        var size = round ? FillGeometry.PointsPerRoundSector : FillGeometry.PointsPerSector;
        var source = texture == null ? default : sourceRect ?? new Rect(0, 0, texture.Width, texture.Height);
        for (var i = 0; i < count; i++)
        {
            var sector = points.Slice(i * size, size);
            if (texture == null)
                canvas.FillPolygon(sector, color);
            else
                FillGeometry.DrawTexturedPolygon(canvas, texture, rect, source, sector, color);
        }
    }

    void DrawRotated(IScreenCanvas canvas, in Rect rect, Color color, in DrawArgs args)
    {
        // The canvas turns clockwise for positive angles (y points down); widgets turn counter-clockwise.
        if (texture != null)
        {
            canvas.DrawTexture(texture, rect, sourceRect, color, -args.Rotation, args.Pivot);
            return;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        FillGeometry.RotatedCorners(rect, args.Pivot, args.Rotation, corners);
        canvas.FillPolygon(corners, color);
    }

    static Rect FitAspect(in Rect rect, Vector2 native)
    {
        if (native.X <= 0f || native.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return rect;
        var scale = MathF.Min(rect.Width / native.X, rect.Height / native.Y);
        var size = native * scale;
        return new Rect(rect.X + (rect.Width - size.X) / 2f, rect.Y + (rect.Height - size.Y) / 2f, size.X, size.Y);
    }
}
