using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>How a canvas turns reference units into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>The reference area fits the window: scale = min(width / 1280, height / 720). Nothing of a 1280×720 layout is ever cut off; edge-anchored widgets follow the window's edges.</summary>
    Fit,

    /// <summary>A blend, in powers of two, between matching the reference width (0) and height (1), by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>One reference unit is one pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a tree of widgets: it lays the tree out in the reference space (1280×720 by
/// default) scaled to the window, draws it as one screen layer in <see cref="SortingOrder"/>
/// (higher draws later, above), and takes part in pointer and keyboard events while enabled.
/// Widgets are the objects below it, drawn parent first, children in hierarchy order (later on top).
/// A canvas below another canvas is drawn as part of it.
/// </summary>
public sealed class Canvas : UIComponent, IScreenLayer
{
    /// <summary>The reference size screens are designed in.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    int sortingOrder;
    Vector2 referenceResolution = DefaultReferenceResolution;
    CanvasScaleMode scaleMode = CanvasScaleMode.Fit;
    float matchWidthOrHeight = 0.5f;
    bool keyboardNavigation = true;
    bool blocksInputBelow;

    [NonSerialized] bool registered;
    [NonSerialized] bool layoutDirty = true;
    [NonSerialized] bool inLayout;
    [NonSerialized] Vector2 screenSize;
    [NonSerialized] float scaleFactor = 1f;

    /// <summary>Drawing and event order among canvases and screen layers: higher is above. Widgets use 0..99, overlays 100 and above, dialogs 1000.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value)
                return;
            sortingOrder = value;
            if (registered)
            {
                ScreenLayers.Remove(this);
                ScreenLayers.Add(this);
                UISystem.Current.Resort();
            }
        }
    }

    int IScreenLayer.Order => sortingOrder;

    /// <summary>The size the layout is designed for.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            referenceResolution = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
            layoutDirty = true;
        }
    }

    /// <summary>How the reference space is scaled to the window.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set
        {
            scaleMode = value;
            layoutDirty = true;
        }
    }

    /// <summary>0 matches the width, 1 the height (with <see cref="CanvasScaleMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            layoutDirty = true;
        }
    }

    /// <summary>Whether the arrow keys and Tab move the keyboard focus between this canvas' widgets (off for a race HUD, whose keys drive).</summary>
    public bool KeyboardNavigation
    {
        get => keyboardNavigation;
        set => keyboardNavigation = value;
    }

    /// <summary>While enabled, nothing below this canvas gets pointer or keyboard events (a modal layer).</summary>
    public bool BlocksInputBelow
    {
        get => blocksInputBelow;
        set => blocksInputBelow = value;
    }

    /// <summary>Window pixels per reference unit, as of the last layout.</summary>
    public float ScaleFactor => scaleFactor;

    /// <summary>The window size of the last layout, in pixels.</summary>
    public Vector2 ScreenSize => screenSize;

    /// <summary>The window in reference units (at least the reference resolution on one axis with <see cref="CanvasScaleMode.Fit"/>).</summary>
    public Vector2 ReferenceSize => scaleFactor > 0f ? screenSize / scaleFactor : screenSize;

    /// <summary>True while this canvas is drawn and gets events on its own (enabled, not below another canvas).</summary>
    public bool IsRoot => registered;

    /// <summary>The scale for a window of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (screen.X <= 0f || screen.Y <= 0f)
            return 1f;
        return scaleMode switch
        {
            CanvasScaleMode.ConstantPixelSize => 1f,
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(screen.X / referenceResolution.X), MathF.Log2(screen.Y / referenceResolution.Y), matchWidthOrHeight)),
            _ => MathF.Min(screen.X / referenceResolution.X, screen.Y / referenceResolution.Y),
        };
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Transform.Parent?.GameObject.GetComponentInParent<Canvas>() != null)
            return;
        registered = true;
        layoutDirty = true;
        ScreenLayers.Add(this);
        UISystem.Current.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (!registered)
            return;
        registered = false;
        ScreenLayers.Remove(this);
        UISystem.Existing?.Remove(this);
    }

    /// <summary>Draws the widgets (laying them out for the canvas' size first).</summary>
    public void Draw(IScreenCanvas canvas)
    {
        TextMetrics.Measurer = canvas;
        Layout(canvas.Size);
        UIRenderer.Draw(this, canvas);
    }

    /// <summary>Lays the tree out for a window of <paramref name="screen"/> pixels.</summary>
    public void Layout(Vector2 screen)
    {
        if (inLayout)
            return;
        inLayout = true;
        try
        {
            screenSize = screen;
            scaleFactor = ScaleFor(screen);
            UILayout.ArrangeRoot(this, RectTransform, screen, scaleFactor);
            // Changes made by the pass itself (scroll clamping) are already laid out.
            layoutDirty = false;
        }
        finally
        {
            inLayout = false;
        }
    }

    /// <summary>Lays out again if something changed since the last layout.</summary>
    internal void EnsureLayout()
    {
        if (layoutDirty && !inLayout)
            Layout(screenSize == Vector2.Zero ? Input.Input.ScreenSize : screenSize);
    }

    internal void MarkLayoutDirty() => layoutDirty = true;
}
