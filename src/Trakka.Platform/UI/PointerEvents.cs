using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Input;

namespace Trakka.Platform.UI;

/// <summary>
/// What a pointer event carries. One instance is reused for every event of a frame: read it inside
/// the handler, do not keep it. Positions are window pixels.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer's position now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The mouse button of the event (the left one stands for a touch).</summary>
    public MouseButton Button { get; internal set; }

    /// <summary>Wheel movement (scroll events), positive away from the player.</summary>
    public float Wheel { get; internal set; }

    /// <summary>The object the pointer is over (the topmost widget that takes pointer hits), if any.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>True while a drag is in progress.</summary>
    public bool Dragging { get; internal set; }
}

/// <summary>Called when the pointer moves onto the widget or one of its children.</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer entered.</summary>
    void OnPointerEnter(PointerEventData data);
}

/// <summary>Called when the pointer leaves the widget and its children.</summary>
public interface IPointerExitHandler
{
    /// <summary>The pointer left.</summary>
    void OnPointerExit(PointerEventData data);
}

/// <summary>Called when the button goes down over the widget.</summary>
public interface IPointerDownHandler
{
    /// <summary>The button went down.</summary>
    void OnPointerDown(PointerEventData data);
}

/// <summary>Called on the widget that got the down event when the button is released (wherever the pointer is).</summary>
public interface IPointerUpHandler
{
    /// <summary>The button was released.</summary>
    void OnPointerUp(PointerEventData data);
}

/// <summary>Called when the button goes down and up over the same widget, without a drag elsewhere in between.</summary>
public interface IPointerClickHandler
{
    /// <summary>The widget was clicked.</summary>
    void OnPointerClick(PointerEventData data);
}

/// <summary>Called when the pointer, held down on the widget, has moved far enough to start a drag.</summary>
public interface IBeginDragHandler
{
    /// <summary>A drag started.</summary>
    void OnBeginDrag(PointerEventData data);
}

/// <summary>Called every frame the pointer moves during a drag that began on the widget.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved while dragging.</summary>
    void OnDrag(PointerEventData data);
}

/// <summary>Called when a drag ends.</summary>
public interface IEndDragHandler
{
    /// <summary>The drag ended.</summary>
    void OnEndDrag(PointerEventData data);
}

/// <summary>Called when the wheel turns over the widget.</summary>
public interface IScrollHandler
{
    /// <summary>The wheel turned.</summary>
    void OnScroll(PointerEventData data);
}

/// <summary>Something that backs out on Escape (an open list, a dialog); the most recent one registered gets the key.</summary>
public interface IEscapeHandler
{
    /// <summary>Handles the key; false lets the next handler try.</summary>
    bool HandleEscape();
}
