/*
 * Turns the mouse into pointer events for widgets and decides which canvas or layer owns the
 * frame's input. Pointer runs after layout: it takes the owner and the hit object from Route,
 * updates the hover chain, then handles press, drag, release and wheel in that order. FindTarget
 * picks the nearest object at or above the hit with an enabled handler, and Send calls it with one
 * shared data object. Press stores the targets that DragFrame, Release and CancelPress work from.
 * Route keeps a press with its first owner until the button is up, unless a higher modal takes
 * over.
 */
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

// The pointer: presses, drags, clicks and scrolls to the widget under it, and who owns the pointer and the keys this frame.
internal sealed partial class UISystem
{
    // ---- pointer --------------------------------------------------------------------------------

    void Pointer()
    {
        var position = Input.Input.MousePosition;
        var owner = Route().PointerOwner as Canvas;
        // The widgets see the pointer only while a canvas has it; what lies under it may be another canvas' widget.
        var hit = owner != null ? routedHit : null;
        // Runs before the data is refreshed, so the Up and EndDrag it sends carry the last frame's
        // position.
        if (pressing && owner != pressCanvas)
            CancelPress();
        data.Position = position;
        data.Delta = Input.Input.MouseDelta;
        data.Button = MouseButton.Left;
        data.Hovered = hit;
        data.Wheel = 0f;

        // Comes before the return below, so that losing the pointer to a layer sends Exit to the
        // widgets left behind.
        UpdateHover(hit);
        if (owner == null)
            return;

        if (Input.Input.GetMouseButtonDown(MouseButton.Left))
            Press(owner, hit, position);

        if (pressing && Input.Input.GetMouseButton(MouseButton.Left))
            DragFrame(position);

        // If the button went down and up within the frame, Press has just run and Release follows
        // at once, so the click is not lost.
        if (pressing && !Input.Input.GetMouseButton(MouseButton.Left))
            Release(hit);

        var wheel = Input.Input.MouseWheel;
        if (wheel != 0f && hit != null)
        {
            data.Wheel = wheel;
            var target = FindTarget(hit, PointerEvent.Scroll);
            if (target != null)
                Send(target, PointerEvent.Scroll);
        }
    }

    /// <summary>
    /// Looks up the targets for down, click and drag separately, since they may be different
    /// objects: a press on a button in a list can send Down to the button and drags to the list.
    /// downTarget and dragTarget hold one handler to show whether the target is still alive; Send
    /// still calls the other handlers on its object.
    /// </summary>
    void Press(Canvas canvas, GameObject? hit, Vector2 position)
    {
        pressing = true;
        pressCanvas = canvas;
        eligibleForClick = true;
        data.PressPosition = position;
        data.Dragging = false;
        var downObject = FindTarget(hit, PointerEvent.Down);
        clickTarget = FindTarget(hit, PointerEvent.Click);
        var dragObject = FindTarget(hit, PointerEvent.Drag);
        downTarget = downObject != null ? FirstHandler(downObject, PointerEvent.Down) : null;
        dragTarget = dragObject != null ? FirstHandler(dragObject, PointerEvent.Drag) : null;

        // Clicking a widget that keeps the keyboard (a text field, a slider) focuses it; clicking anywhere else ends the focus.
        var selectable = hit?.GetComponentInParent<Selectable>();
        // A widget focused by key that does not take focus on click keeps it when clicked; the
        // second test is for that.
        if (selectable != null && selectable.TakesFocusOnClick && selectable.IsInteractable())
            SetFocus(selectable, fromKeyboard: false);
        else if (Focused != null && selectable != Focused)
            SetFocus(null, fromKeyboard: false);

        if (downObject != null)
            Send(downObject, PointerEvent.Down);
    }

    void DragFrame(Vector2 position)
    {
        if (!dragTarget.IsAlive())
        {
            dragTarget = null;
            data.Dragging = false;
            return;
        }
        if (!data.Dragging)
        {
            // 8 pixels at scale 1, 16 at scale 2, and still 8 at scale 0.5, as the scale counts as
            // at least 1.
            var threshold = DragThreshold * MathF.Max(1f, CanvasScaleOf(dragTarget.GameObject));
            if (Vector2.Distance(position, data.PressPosition) < threshold)
                return;
            data.Dragging = true;
            Send(dragTarget.GameObject, PointerEvent.BeginDrag);
            // A drag that belongs to another widget (a list under a button) cancels the press.
            if (downTarget.IsAlive() && downTarget.GameObject != dragTarget.GameObject)
            {
                Send(downTarget.GameObject, PointerEvent.Up);
                downTarget = null;
                eligibleForClick = false;
            }
            // An object that takes both drags and clicks stays eligible, so it gets its click if
            // released over itself.
            if (clickTarget != null && clickTarget != dragTarget.GameObject)
                eligibleForClick = false;
        }
        // BeginDrag may have destroyed the target, so it is checked again. Frames without movement
        // send no Drag.
        if (data.Delta != Vector2.Zero && dragTarget.IsAlive())
            Send(dragTarget.GameObject, PointerEvent.Drag);
    }

    void Release(GameObject? hit)
    {
        if (!pressing)
            return;
        pressing = false;
        if (downTarget.IsAlive())
            Send(downTarget.GameObject, PointerEvent.Up);
        var releasedOn = FindTarget(hit, PointerEvent.Click);
        // Compares the resolved targets, not the raw hits, so pressing on a button's label and
        // releasing on its icon still clicks. Click goes out before EndDrag, while data.Dragging
        // is still true after a drag.
        if (eligibleForClick && clickTarget.IsAlive() && releasedOn == clickTarget)
            Send(clickTarget, PointerEvent.Click);
        if (data.Dragging && dragTarget.IsAlive())
            Send(dragTarget.GameObject, PointerEvent.EndDrag);
        data.Dragging = false;
        downTarget = null;
        clickTarget = null;
        dragTarget = null;
        pressCanvas = null;
    }

    // Another layer came up over the press: the widget lets go of it without a click.
    void CancelPress()
    {
        pressing = false;
        if (downTarget.IsAlive())
            Send(downTarget.GameObject, PointerEvent.Up);
        if (data.Dragging && dragTarget.IsAlive())
            Send(dragTarget.GameObject, PointerEvent.EndDrag);
        data.Dragging = false;
        downTarget = null;
        clickTarget = null;
        dragTarget = null;
        pressCanvas = null;
    }

    // ---- routing ----------------------------------------------------------------------------------

    /// <summary>This frame's owners of the pointer and the keys (settled at the first question of the frame).</summary>
    public InputRoute Route()
    {
        // The steps below also move the capture on, so they must run once per frame. On the frame
        // of a release, a second run would already hand the pointer to whatever is on top.
        if (routedFrame == Time.FrameCount)
            return route;
        routedFrame = Time.FrameCount;
        var position = Input.Input.MousePosition;
        var inWindow = Input.Input.MouseInWindow;
        object? top = null;
        object? modal = null;
        routedHit = null;
        // Canvases and layers from the top down, until the first modal one.
        var c = canvases.Count - 1;
        var l = layers.Count - 1;
        while (modal == null && (c >= 0 || l >= 0))
        {
            // Both lists ascend, so this merges them from their ends. On equal order the layer
            // counts as above: canvases at 0 and 10 with a layer at 10 are visited as layer, 10,
            // 0.
            if (l >= 0 && (c < 0 || layers[l].Order >= canvases[c].SortingOrder))
            {
                var layer = layers[l--];
                if (layer.IsModal)
                    modal = layer;
                if (top == null && (layer.IsModal || (inWindow && layer.TakesPointerAt(position))))
                    top = layer;
                continue;
            }
            var canvas = canvases[c--];
            if (!canvas.IsActiveAndEnabled)
                continue;
            if (top == null && inWindow && Hit(canvas.GameObject, position, canvas.RectTransform.LaidOutRect, false, default) is { } hit)
            {
                top = canvas;
                routedHit = hit;
            }
            if (canvas.BlocksInputBelow)
            {
                // With nothing hit on it or above, a modal canvas takes the pointer itself, with
                // its root as the hit object, so widgets below get nothing.
                modal = canvas;
                if (top == null)
                {
                    top = canvas;
                    routedHit = canvas.GameObject;
                }
            }
        }

        object? owner;
        if (capturing)
        {
            // A modal that came up over a press takes it over (and nothing clicks on its release).
            if (modal != null && modal != captured && OrderOf(modal) > OrderOf(captured))
                captured = modal;
            owner = captured;
            // Read after the owner is set, so the frame of the release still belongs to the captor
            // and Release can run.
            capturing = Input.Input.GetMouseButton(MouseButton.Left);
        }
        else if (Input.Input.GetMouseButtonDown(MouseButton.Left))
        {
            // A press on nothing captures null, so dragging from empty space onto a widget gives
            // that widget no pointer until the button is up.
            captured = top;
            owner = top;
            capturing = Input.Input.GetMouseButton(MouseButton.Left);
        }
        else
        {
            owner = top;
        }
        route = new InputRoute(owner, modal);
        return route;
    }

    /// <summary>
    /// Null sorts lowest, so a modal that comes up can take over a press that began on nothing.
    /// </summary>
    static int OrderOf(object? layer) => layer switch
    {
        Canvas canvas => canvas.SortingOrder,
        IInputLayer other => other.Order,
        _ => int.MinValue,
    };

    static float CanvasScaleOf(GameObject go)
    {
        var rect = go.GetComponent<RectTransform>();
        return rect?.LaidOutBy?.ScaleFactor ?? 1f;
    }

    void UpdateHover(GameObject? hit)
    {
        if (hit == hovered && ChainAlive())
            return;
        hovered = hit;
        newChain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            newChain.Add(t.GameObject);
            if (t.GameObject.GetComponent<Canvas>() is { IsRoot: true })
                break;
        }
        // Exit runs from the innermost object outwards, Enter from the outermost in. Moving
        // between two buttons in one panel sends Exit to the first and Enter to the second; the
        // panel, in both chains, gets neither.
        for (var i = 0; i < hoverChain.Count; i++)
        {
            if (!newChain.Contains(hoverChain[i]) && hoverChain[i].IsAlive())
                Send(hoverChain[i], PointerEvent.Exit);
        }
        for (var i = newChain.Count - 1; i >= 0; i--)
        {
            if (!hoverChain.Contains(newChain[i]))
                Send(newChain[i], PointerEvent.Enter);
        }
        hoverChain.Clear();
        hoverChain.AddRange(newChain);
    }

    bool ChainAlive()
    {
        for (var i = 0; i < hoverChain.Count; i++)
        {
            if (!hoverChain[i].IsAlive())
                return false;
        }
        return true;
    }

    /// <summary>The topmost object under <paramref name="point"/> that takes pointer hits, across canvases.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        // Asks canvases alone, without the input layers or the capture, so its answer can differ
        // from Route's.
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            var root = canvas.GameObject;
            var hit = Hit(root, point, canvas.RectTransform.LaidOutRect, false, default);
            if (hit != null)
                return hit;
            if (canvas.BlocksInputBelow)
                return root;
        }
        return null;
    }

    /// <summary>
    /// Children are tried last to first and before their parent, the reverse of drawing order, so
    /// the first hit is the one drawn on top. An object without a rectangle borrows its parent's. A
    /// child may be hit outside its parent's rectangle unless a mask cuts it off.
    /// </summary>
    static GameObject? Hit(GameObject go, Vector2 point, in Rect parentRect, bool clipped, Rect clip)
    {
        if (!go.ActiveInHierarchy)
            return null;
        var parts = WidgetParts.Of(go);
        if (!parts.ReceivesTouches)
            return null;
        var rect = parts.Rect;
        var mask = parts.Mask;
        var target = parts.RaycastTarget || parts.BlocksPointer;
        var own = rect?.LaidOutRect ?? parentRect;
        if (mask)
        {
            // Nested masks narrow the area: one spanning x 0 to 100 inside one spanning 50 to 200
            // leaves 50 to 100. A point outside ends the branch with its children untested.
            clip = clipped ? clip.Intersect(own) : own;
            clipped = true;
            if (!clip.Contains(point))
                return null;
        }
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = Hit(children[i].GameObject, point, own, clipped, clip);
            if (hit != null)
                return hit;
        }
        if (target && own.Contains(point) && (!clipped || clip.Contains(point)))
            return go;
        return null;
    }

    /// <summary>The first object from <paramref name="start"/> up to its canvas with an enabled handler of the event.</summary>
    static GameObject? FindTarget(GameObject? start, PointerEvent kind)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            if (FirstHandler(t.GameObject, kind) != null)
                return t.GameObject;
        }
        return null;
    }

    static Component? FirstHandler(GameObject go, PointerEvent kind)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Passing null asks whether the component handles the event without calling it.
            if (components[i].IsActiveAndEnabled && Deliver(components[i], kind, null))
                return components[i];
        }
        return null;
    }

    /// <summary>Calls every enabled handler of the event on <paramref name="go"/>.</summary>
    void Send(GameObject go, PointerEvent kind)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Exit also reaches widgets that were just disabled, so they drop their hover look.
            if ((!component.IsActiveAndEnabled && kind != PointerEvent.Exit) || component.IsDestroyed)
                continue;
            // Caught per handler, so one that fails neither stops the others nor cuts Release
            // short before it clears the press.
            try
            {
                Deliver(component, kind, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, component.ToString());
            }
        }
    }

    /// <summary>True when <paramref name="component"/> handles the event; with <paramref name="with"/> it also gets it.</summary>
    static bool Deliver(Component component, PointerEvent kind, PointerEventData? with)
    {
        // A kind whose interface the component lacks falls to the default. A new PointerEvent
        // needs a case here, or FindTarget finds no target for it.
        switch (kind)
        {
            case PointerEvent.Enter when component is IPointerEnterHandler h:
                if (with != null)
                    h.OnPointerEnter(with);
                return true;
            case PointerEvent.Exit when component is IPointerExitHandler h:
                if (with != null)
                    h.OnPointerExit(with);
                return true;
            case PointerEvent.Down when component is IPointerDownHandler h:
                if (with != null)
                    h.OnPointerDown(with);
                return true;
            case PointerEvent.Up when component is IPointerUpHandler h:
                if (with != null)
                    h.OnPointerUp(with);
                return true;
            case PointerEvent.Click when component is IPointerClickHandler h:
                if (with != null)
                    h.OnPointerClick(with);
                return true;
            case PointerEvent.BeginDrag when component is IBeginDragHandler h:
                if (with != null)
                    h.OnBeginDrag(with);
                return true;
            case PointerEvent.Drag when component is IDragHandler h:
                if (with != null)
                    h.OnDrag(with);
                return true;
            case PointerEvent.EndDrag when component is IEndDragHandler h:
                if (with != null)
                    h.OnEndDrag(with);
                return true;
            case PointerEvent.Scroll when component is IScrollHandler h:
                if (with != null)
                    h.OnScroll(with);
                return true;
            default:
                return false;
        }
    }
}
