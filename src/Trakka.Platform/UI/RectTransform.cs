using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>
/// Where a widget sits inside its parent widget, in reference units (the canvas' 1280×720 space,
/// scaled to the window). Coordinates run like the screen: x to the right, y downward, (0, 0) at
/// the top left. The anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>, fractions of the
/// parent's rectangle) fix a reference area; equal anchors pin the widget to one point of the
/// parent (a corner, an edge's middle, the centre), different anchors stretch it with the parent.
/// <see cref="SizeDelta"/> is the size beyond the anchors' area and <see cref="AnchoredPosition"/>
/// moves the <see cref="Pivot"/> away from its anchor point. The transform's local scale (x, y)
/// scales the widget and its children about the pivot.
/// <para>The laid-out rectangle in window pixels (<see cref="ScreenRect"/>) is computed by the
/// canvas once before pointer events and once before drawing, and on demand after a change.</para>
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f);
    Vector2 anchorMax = new(0.5f);
    Vector2 pivot = new(0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100f, 100f);
    float rotation;

    [NonSerialized] Rect screenRect;
    [NonSerialized] Vector2 unit = Vector2.One;
    [NonSerialized] Vector2 parentUnit = Vector2.One;
    [NonSerialized] Rect parentRect;
    [NonSerialized] internal Canvas? LaidOutBy;
    [NonSerialized] internal float StateScale = 1f;

    /// <summary>The top-left anchor, as fractions (0..1) of the parent's width and height.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    /// <summary>The bottom-right anchor, as fractions (0..1) of the parent's width and height.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    /// <summary>The point of the widget (fractions of its own size, (0, 0) top left) that sits at the anchored position and that scale and rotation turn about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>Offset of the pivot from the anchors' reference point, in reference units (y downward).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>Size beyond the area between the anchors, in reference units: the plain size when the anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>
    /// Turn of the widget's own images about its pivot, in degrees; positive turns counter-clockwise
    /// on screen (a speedometer needle). Texts, children, fills and pointer hits ignore it.
    /// </summary>
    public float Rotation
    {
        get => rotation;
        set => rotation = value;
    }

    /// <summary>The widget's scale (the transform's local x and y scale).</summary>
    public Vector2 Scale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }
        set
        {
            Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
            MarkLayoutDirty();
        }
    }

    /// <summary>The top-left corner's offset from the top-left anchor point, in reference units.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
            MarkLayoutDirty();
        }
    }

    /// <summary>The bottom-right corner's offset from the bottom-right anchor point, in reference units.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
            MarkLayoutDirty();
        }
    }

    /// <summary>The laid-out rectangle in window pixels (after scale, before rotation).</summary>
    public Rect ScreenRect
    {
        get
        {
            LaidOutBy?.EnsureLayout();
            return screenRect;
        }
    }

    /// <summary>The laid-out size in reference units (window pixels over the scale in force here).</summary>
    public Vector2 Size
    {
        get
        {
            var rect = ScreenRect;
            return new Vector2(unit.X != 0f ? rect.Width / unit.X : 0f, unit.Y != 0f ? rect.Height / unit.Y : 0f);
        }
    }

    /// <summary>Window pixels per reference unit inside this widget (the canvas scale times every scale down to here).</summary>
    public Vector2 PixelsPerUnit
    {
        get
        {
            LaidOutBy?.EnsureLayout();
            return unit;
        }
    }

    /// <summary>Pins the widget to a preset of anchors; with <paramref name="setPivot"/> the pivot goes to the same point.</summary>
    public void SetAnchors(AnchorPreset preset, bool setPivot = true)
    {
        var (min, max) = Anchors.Of(preset);
        anchorMin = min;
        anchorMax = max;
        if (setPivot)
            pivot = Anchors.PivotOf(preset);
        MarkLayoutDirty();
    }

    /// <summary>Anchors the widget to <paramref name="preset"/> with its pivot there, at <paramref name="position"/> from that point, with <paramref name="size"/> (beyond the anchors' area for stretching presets).</summary>
    public RectTransform Place(AnchorPreset preset, Vector2 position, Vector2 size)
    {
        SetAnchors(preset);
        anchoredPosition = position;
        sizeDelta = size;
        MarkLayoutDirty();
        return this;
    }

    /// <summary>Stretches the widget over its parent with the given margins (reference units).</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        MarkLayoutDirty();
        return this;
    }

    /// <summary>Sets the width in reference units, whatever the anchors (stretched widths use the last laid-out parent size).</summary>
    public void SetWidth(float width) => SetAxisSize(0, width);

    /// <summary>Sets the height in reference units, whatever the anchors.</summary>
    public void SetHeight(float height) => SetAxisSize(1, height);

    void SetAxisSize(int axis, float value)
    {
        var parentSize = axis == 0
            ? (parentUnit.X != 0f ? parentRect.Width / parentUnit.X : 0f)
            : (parentUnit.Y != 0f ? parentRect.Height / parentUnit.Y : 0f);
        var span = axis == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y;
        var delta = value - span * parentSize;
        sizeDelta = axis == 0 ? sizeDelta with { X = delta } : sizeDelta with { Y = delta };
        MarkLayoutDirty();
    }

    /// <summary>True when <paramref name="screenPoint"/> (window pixels) lies inside <see cref="ScreenRect"/>.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>A point in window pixels as reference units from this widget's top-left corner.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var rect = ScreenRect;
        return new Vector2(
            unit.X != 0f ? (screenPoint.X - rect.X) / unit.X : 0f,
            unit.Y != 0f ? (screenPoint.Y - rect.Y) / unit.Y : 0f);
    }

    /// <summary>Asks the canvas to lay out again before its rectangles are next read.</summary>
    public void MarkLayoutDirty() => LaidOutBy?.MarkLayoutDirty();

    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        MarkLayoutDirty();
    }

    // ---- layout (called by the canvas) ----------------------------------------------------------

    /// <summary>Lays the widget out inside <paramref name="parent"/> from its own anchors.</summary>
    internal void Arrange(Canvas canvas, in Rect parent, Vector2 parentPixelsPerUnit, Vector2? sizeOverride)
    {
        var ax0 = parent.X + parent.Width * anchorMin.X;
        var ay0 = parent.Y + parent.Height * anchorMin.Y;
        var ax1 = parent.X + parent.Width * anchorMax.X;
        var ay1 = parent.Y + parent.Height * anchorMax.Y;
        var size = new Vector2(ax1 - ax0, ay1 - ay0) + sizeDelta * parentPixelsPerUnit;
        if (sizeOverride is { } over)
        {
            if (over.X >= 0f)
                size.X = over.X * parentPixelsPerUnit.X;
            if (over.Y >= 0f)
                size.Y = over.Y * parentPixelsPerUnit.Y;
        }
        var pivotPoint = new Vector2(ax0 + (ax1 - ax0) * pivot.X, ay0 + (ay1 - ay0) * pivot.Y) + anchoredPosition * parentPixelsPerUnit;
        var rect = new Rect(pivotPoint.X - size.X * pivot.X, pivotPoint.Y - size.Y * pivot.Y, size.X, size.Y);
        SetLaidOut(canvas, parent, parentPixelsPerUnit, rect);
    }

    /// <summary>Takes a rectangle given by a layout group (before this widget's own scale).</summary>
    internal void SetLaidOut(Canvas canvas, in Rect parent, Vector2 parentPixelsPerUnit, Rect rect)
    {
        LaidOutBy = canvas;
        parentRect = parent;
        parentUnit = parentPixelsPerUnit;
        var local = Transform.LocalScale;
        var scale = new Vector2(local.X, local.Y) * StateScale;
        if (scale != Vector2.One)
        {
            var pivotPoint = new Vector2(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * pivot.Y);
            var size = new Vector2(rect.Width * scale.X, rect.Height * scale.Y);
            rect = new Rect(pivotPoint.X - size.X * pivot.X, pivotPoint.Y - size.Y * pivot.Y, size.X, size.Y);
        }
        screenRect = rect;
        unit = parentPixelsPerUnit * scale;
    }

    internal Rect LaidOutRect => screenRect;

    internal Rect ParentRect => parentRect;

    internal Vector2 ParentUnit => parentUnit;

    internal Vector2 LaidOutUnit => unit;
}
