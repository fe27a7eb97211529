using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>
/// Shows a <see cref="Content"/> larger than its <see cref="Viewport"/> (which clips it, with a
/// <see cref="RectMask"/>), moved by the wheel, by dragging (with inertia) and by dragging the
/// scroll bar. The scroll offset is in reference units from the top left and always stays within
/// the content. The content's anchors and pivot must be at its top left (the builder sets them):
/// the view owns its anchored position.
/// </summary>
public sealed class ScrollView : UIComponent, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler, IOverlayDrawer, IUITicker
{
    RectTransform? viewport;
    RectTransform? content;
    bool horizontal;
    bool vertical = true;
    float wheelStep = 60f;
    bool inertia = true;
    float decelerationRate = 0.135f;
    bool showScrollbar = true;
    Color scrollbarColor = new(255, 255, 255, 90);
    float scrollbarWidth = 6f;
    Vector2 offset;

    [NonSerialized] readonly UIEvent<Vector2> onValueChanged = new();
    [NonSerialized] Vector2 velocity;
    [NonSerialized] Vector2 dragStartOffset;
    [NonSerialized] bool dragging;
    [NonSerialized] bool draggingBar;

    /// <summary>Listeners told the new offset.</summary>
    public UIEvent<Vector2> OnValueChanged => onValueChanged;

    /// <summary>The visible window onto the content (clips it).</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    /// <summary>What scrolls.</summary>
    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>Scroll sideways.</summary>
    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    /// <summary>Scroll up and down.</summary>
    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    /// <summary>Reference units moved per wheel notch.</summary>
    public float WheelStep
    {
        get => wheelStep;
        set => wheelStep = value;
    }

    /// <summary>Keep moving after a drag is released, slowing down.</summary>
    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Draw a scroll bar while the content is larger than the view (at the right edge; at the bottom for a sideways-only view); it can be dragged.</summary>
    public bool ShowScrollbar
    {
        get => showScrollbar;
        set => showScrollbar = value;
    }

    /// <summary>Colour of the scroll bar's thumb.</summary>
    public Color ScrollbarColor
    {
        get => scrollbarColor;
        set => scrollbarColor = value;
    }

    /// <summary>Width of the scroll bar, reference units.</summary>
    public float ScrollbarWidth
    {
        get => scrollbarWidth;
        set => scrollbarWidth = MathF.Max(1f, value);
    }

    /// <summary>How far the view has scrolled, reference units from the top left (0 ≤ offset ≤ <see cref="MaxOffset"/>).</summary>
    public Vector2 ScrollOffset
    {
        get => offset;
        set => SetOffset(value);
    }

    /// <summary>The vertical position as a fraction: 0 at the top, 1 at the bottom.</summary>
    public float VerticalPosition
    {
        get
        {
            var max = MaxOffset.Y;
            return max > 0f ? offset.Y / max : 0f;
        }
        set => SetOffset(offset with { Y = Math.Clamp(value, 0f, 1f) * MaxOffset.Y });
    }

    /// <summary>The furthest the content can scroll, reference units (0 when it fits).</summary>
    public Vector2 MaxOffset
    {
        get
        {
            if (viewport == null || content == null)
                return Vector2.Zero;
            var view = viewport.ScreenRect;
            var inner = content.ScreenRect;
            var unit = viewport.PixelsPerUnit;
            return new Vector2(
                horizontal && unit.X > 0f ? MathF.Max(0f, (inner.Width - view.Width) / unit.X) : 0f,
                vertical && unit.Y > 0f ? MathF.Max(0f, (inner.Height - view.Height) / unit.Y) : 0f);
        }
    }

    /// <summary>Scrolls just enough that <paramref name="child"/> (somewhere inside the content) is in view.</summary>
    public void ScrollTo(RectTransform child)
    {
        if (viewport == null || content == null)
            return;
        var view = viewport.ScreenRect;
        var target = child.ScreenRect;
        var unit = viewport.PixelsPerUnit;
        var next = offset;
        if (vertical && unit.Y > 0f)
        {
            if (target.Top < view.Top)
                next.Y -= (view.Top - target.Top) / unit.Y;
            else if (target.Bottom > view.Bottom)
                next.Y += (target.Bottom - view.Bottom) / unit.Y;
        }
        if (horizontal && unit.X > 0f)
        {
            if (target.Left < view.Left)
                next.X -= (view.Left - target.Left) / unit.X;
            else if (target.Right > view.Right)
                next.X += (target.Right - view.Right) / unit.X;
        }
        SetOffset(next);
    }

    void SetOffset(Vector2 value)
    {
        var clamped = Clamp(value);
        if (clamped == offset)
            return;
        offset = clamped;
        content?.AnchoredPosition = -offset;
        onValueChanged.Invoke(offset);
    }

    Vector2 Clamp(Vector2 value)
    {
        var max = MaxOffset;
        return new Vector2(Math.Clamp(float.IsNaN(value.X) ? 0f : value.X, 0f, max.X), Math.Clamp(float.IsNaN(value.Y) ? 0f : value.Y, 0f, max.Y));
    }

    /// <summary>After the layout pass: the content may have shrunk, so keep the offset inside it.</summary>
    internal void AfterLayout()
    {
        if (content == null || viewport == null)
            return;
        var clamped = Clamp(offset);
        if (clamped != offset || content.AnchoredPosition != -clamped)
        {
            var changed = clamped != offset;
            offset = clamped;
            content.AnchoredPosition = -offset;
            UILayout.Rearrange(content);
            if (changed)
                onValueChanged.Invoke(offset);
        }
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData data) => velocity = Vector2.Zero;

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData data)
    {
        dragging = true;
        velocity = Vector2.Zero;
        dragStartOffset = offset;
        draggingBar = showScrollbar && ThumbArea(out var area, out _) && area.Inflate(10f).Contains(data.PressPosition);
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData data)
    {
        if (!dragging || viewport == null)
            return;
        var unit = viewport.PixelsPerUnit;
        if (unit.X <= 0f || unit.Y <= 0f)
            return;
        var moved = (data.Position - data.PressPosition) / unit;
        var before = offset;
        if (draggingBar)
        {
            // The thumb follows the pointer: one unit of thumb travel is content / view units of content.
            var view = viewport.ScreenRect;
            var inner = content?.ScreenRect ?? view;
            SetOffset(vertical
                ? dragStartOffset + new Vector2(0f, view.Height > 0f ? moved.Y * inner.Height / view.Height : 0f)
                : dragStartOffset + new Vector2(view.Width > 0f ? moved.X * inner.Width / view.Width : 0f, 0f));
            return;
        }
        SetOffset(dragStartOffset - new Vector2(horizontal ? moved.X : 0f, vertical ? moved.Y : 0f));
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
            velocity = Vector2.Lerp(velocity, (offset - before) / dt, MathF.Min(1f, dt * 10f));
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData data)
    {
        dragging = false;
        if (draggingBar || !inertia)
            velocity = Vector2.Zero;
        draggingBar = false;
        if (velocity.LengthSquared() > 1f)
            UISystem.Current.AddTicker(this);
    }

    /// <inheritdoc/>
    public void OnScroll(PointerEventData data)
    {
        velocity = Vector2.Zero;
        var step = data.Wheel * wheelStep;
        SetOffset(vertical ? offset - new Vector2(0f, step) : offset - new Vector2(step, 0f));
    }

    bool IUITicker.Tick(float dt)
    {
        if (dragging || !IsActiveAndEnabled)
            return false;
        var before = offset;
        SetOffset(offset + velocity * dt);
        velocity *= MathF.Pow(decelerationRate, dt);
        // Stop at an edge or when slow.
        if (offset == before || velocity.LengthSquared() < 1f)
        {
            velocity = Vector2.Zero;
            return false;
        }
        return true;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        velocity = Vector2.Zero;
        dragging = false;
        UISystem.Existing?.RemoveTicker(this);
    }

    /// <summary>The scroll bar's thumb in window pixels: along the view's right edge, or its bottom edge for a sideways-only view.</summary>
    bool ThumbArea(out Rect thumb, out float scale)
    {
        thumb = default;
        scale = 1f;
        if ((!vertical && !horizontal) || viewport == null || content == null)
            return false;
        var view = viewport.ScreenRect;
        var inner = content.ScreenRect;
        var across = vertical ? 1 : 0;
        var viewLength = across == 1 ? view.Height : view.Width;
        var innerLength = across == 1 ? inner.Height : inner.Width;
        if (innerLength <= viewLength + 0.5f || viewLength <= 0f)
            return false;
        scale = MathF.Min(viewport.PixelsPerUnit.X, viewport.PixelsPerUnit.Y);
        var width = scrollbarWidth * scale;
        var margin = 3f * scale;
        var track = viewLength - 2f * margin;
        var length = MathF.Max(24f * scale, track * viewLength / innerLength);
        var max = across == 1 ? MaxOffset.Y : MaxOffset.X;
        var t = max > 0f ? (across == 1 ? offset.Y : offset.X) / max : 0f;
        var along = margin + (track - length) * t;
        thumb = across == 1
            ? new Rect(view.Right - width - margin, view.Y + along, width, length)
            : new Rect(view.X + along, view.Bottom - width - margin, length, width);
        return true;
    }

    void IOverlayDrawer.DrawOverlay(IScreenCanvas canvas, in DrawArgs args)
    {
        if (!showScrollbar || !ThumbArea(out var thumb, out _))
            return;
        var color = draggingBar ? scrollbarColor.WithAlpha(MathF.Min(1f, scrollbarColor.Af * 2f)) : scrollbarColor;
        canvas.FillRect(thumb, args.Apply(color), thumb.Width / 2f);
    }
}
