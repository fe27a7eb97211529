using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>
/// A widget that draws something: a panel or picture (<see cref="Image"/>), a text
/// (<see cref="Text"/>), or a game-specific drawing (derive and override <see cref="OnDraw"/>).
/// Graphics of an object draw in component order, before the object's children.
/// </summary>
public abstract class Graphic : UIComponent
{
    Color color = Color.White;
    bool raycastTarget = true;
    Color outlineColor = Color.Clear;
    float outlineThickness;

    [NonSerialized] internal Color StateTint = Color.White;
    [NonSerialized] internal float StateLighten;

    /// <summary>The colour (with opacity).</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The colour's opacity, 0..1.</summary>
    public float Alpha
    {
        get => color.Af;
        set => color = color.WithAlpha(value);
    }

    /// <summary>Colour of the outline (a panel's edge, a text's letters); transparent for none.</summary>
    public Color OutlineColor
    {
        get => outlineColor;
        set => outlineColor = value;
    }

    /// <summary>Outline thickness in reference units (0: none).</summary>
    public float OutlineThickness
    {
        get => outlineThickness;
        set => outlineThickness = MathF.Max(0f, value);
    }

    /// <summary>Whether this graphic takes pointer hits (it then blocks what lies below it, even when fully transparent).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>Draws the graphic into <see cref="DrawArgs.Rect"/>.</summary>
    protected internal abstract void OnDraw(IScreenCanvas canvas, in DrawArgs args);

    internal DrawArgs MakeArgs(in Rect rect, float opacity, Vector2 pixelsPerUnit, float rotation, Vector2 pivot) =>
        new(rect, opacity, pixelsPerUnit, rotation, pivot, StateTint, StateLighten);
}

/// <summary>How and where a graphic is drawn this frame.</summary>
public readonly struct DrawArgs
{
    /// <summary>Creates the arguments.</summary>
    public DrawArgs(Rect rect, float opacity, Vector2 pixelsPerUnit, float rotation, Vector2 pivot, Color tint, float lighten)
    {
        Rect = rect;
        Opacity = opacity;
        PixelsPerUnit = pixelsPerUnit;
        Rotation = rotation;
        Pivot = pivot;
        Tint = tint;
        Lighten = lighten;
    }

    /// <summary>The widget's rectangle in window pixels.</summary>
    public Rect Rect { get; }

    /// <summary>Opacity of the control groups above (0..1).</summary>
    public float Opacity { get; }

    /// <summary>Window pixels per reference unit for this widget.</summary>
    public Vector2 PixelsPerUnit { get; }

    /// <summary>Counter-clockwise turn in degrees about <see cref="Pivot"/>.</summary>
    public float Rotation { get; }

    /// <summary>The turning point as fractions of the rectangle.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Tint of the owning button's state.</summary>
    public Color Tint { get; }

    /// <summary>Blend toward opaque white of the owning button's state (hover): lightens a colour, and makes a transparent one show faintly.</summary>
    public float Lighten { get; }

    /// <summary>Reference units to pixels (the smaller axis scale).</summary>
    public float Scale => MathF.Min(PixelsPerUnit.X, PixelsPerUnit.Y);

    /// <summary>The colour to draw: the state tint and lightening, then the groups' opacity.</summary>
    public Color Apply(Color color)
    {
        var tinted = Tint == Color.White ? color : color * Tint;
        if (Lighten > 0f)
            tinted = tinted.Lerp(Color.White, Lighten);
        return Opacity >= 1f ? tinted : tinted.WithAlpha(tinted.Af * Opacity);
    }
}
