using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>
/// The widgets' part of every frame, run by the engine before the components' Update: layout of
/// every canvas, then pointer events (the mouse stands in for one touch) to the topmost widget
/// under the pointer, then keyboard focus and navigation, then the widgets' own animations.
/// It also settles who gets the frame's input among the canvases and the other layers on screen
/// (<see cref="ScreenInput"/>): the widgets see the pointer only when a canvas has it, and the keys
/// only while no other modal layer is up. One per engine.
/// </summary>
internal sealed class UISystem : IFrameSystem
{
    enum PointerEvent
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
    }

    static readonly Key[] keys =
    [
        Key.Escape, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.KeypadEnter, Key.Space,
        Key.Backspace, Key.Delete, Key.Home, Key.End,
    ];

    const float RepeatDelay = 0.45f;
    const float RepeatInterval = 0.05f;

    // Pixels the pointer must travel with the button held before a drag starts, at scale 1.
    const float DragThreshold = 8f;

    static UISystem? current;

    readonly Engine engine;
    readonly List<Canvas> canvases = [];
    readonly List<IInputLayer> layers = [];
    readonly List<Canvas> frameCanvases = [];
    readonly List<Selectable> selectables = [];
    readonly List<Selectable> candidates = [];
    readonly List<Selectable> scratch = [];
    readonly List<IEscapeHandler> escapeHandlers = [];
    readonly List<IUITicker> tickers = [];
    readonly List<GameObject> hoverChain = [];
    readonly List<GameObject> newChain = [];
    readonly PointerEventData data = new();

    GameObject? hovered;
    Canvas? pressCanvas;
    Component? downTarget;
    GameObject? clickTarget;
    Component? dragTarget;
    bool pressing;
    bool eligibleForClick;
    Key repeatKey;
    float repeatAt;

    // This frame's routing (see ScreenInput): settled at the first question of a frame.
    int routedFrame = -1;
    InputRoute route;
    GameObject? routedHit;
    object? captured;
    bool capturing;

    UISystem(Engine engine)
    {
        this.engine = engine;
        engine.AddFrameSystem(this);
    }

    /// <summary>The system of the running engine (created on first use).</summary>
    public static UISystem Current
    {
        get
        {
            var engine = Engine.Current;
            if (current == null || current.engine != engine)
                current = new UISystem(engine);
            return current;
        }
    }

    /// <summary>The system of the running engine if it exists.</summary>
    public static UISystem? Existing => current != null && Engine.HasCurrent && current.engine == Engine.Current ? current : null;

    public Selectable? Focused { get; private set; }

    public bool ShowFocusRing { get; private set; }

    public GameObject? Hovered => hovered;

    public bool EscapeConsumed { get; private set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    // ---- registration ---------------------------------------------------------------------------

    public void Add(Canvas canvas)
    {
        if (canvases.Contains(canvas))
            return;
        canvases.Add(canvas);
        Resort();
    }

    public void Remove(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Keeps canvases in drawing order (stable among equal orders).</summary>
    public void Resort()
    {
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > item.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
    }

    public void Add(Selectable selectable)
    {
        if (!selectables.Contains(selectable))
            selectables.Add(selectable);
    }

    public void Remove(Selectable selectable)
    {
        selectables.Remove(selectable);
        if (Focused == selectable)
            SetFocus(null, fromKeyboard: false);
    }

    public void PushEscapeHandler(IEscapeHandler handler)
    {
        escapeHandlers.Remove(handler);
        escapeHandlers.Add(handler);
    }

    public void RemoveEscapeHandler(IEscapeHandler handler) => escapeHandlers.Remove(handler);

    public void AddLayer(IInputLayer layer)
    {
        if (layers.Contains(layer))
            return;
        // Kept in drawing order, stable among equal orders.
        var index = layers.Count;
        while (index > 0 && layers[index - 1].Order > layer.Order)
            index--;
        layers.Insert(index, layer);
    }

    public void RemoveLayer(IInputLayer layer) => layers.Remove(layer);

    public void AddTicker(IUITicker ticker)
    {
        if (!tickers.Contains(ticker))
            tickers.Add(ticker);
    }

    public void RemoveTicker(IUITicker ticker) => tickers.Remove(ticker);

    // ---- frame ----------------------------------------------------------------------------------

    public bool PresentationOnly => true;

    public void Frame()
    {
        frameCanvases.Clear();
        frameCanvases.AddRange(canvases);
        var screen = Input.Input.ScreenSize;
        for (var i = 0; i < frameCanvases.Count; i++)
        {
            if (frameCanvases[i].IsActiveAndEnabled)
                frameCanvases[i].Layout(screen);
        }
        Pointer();
        Keyboard();
        Tick();
    }

    // ---- pointer --------------------------------------------------------------------------------

    void Pointer()
    {
        var position = Input.Input.MousePosition;
        var owner = Route().PointerOwner as Canvas;
        // The widgets see the pointer only while a canvas has it; what lies under it may be another canvas' widget.
        var hit = owner != null ? routedHit : null;
        if (pressing && owner != pressCanvas)
            CancelPress();
        data.Position = position;
        data.Delta = Input.Input.MouseDelta;
        data.Button = MouseButton.Left;
        data.Hovered = hit;
        data.Wheel = 0f;

        UpdateHover(hit);
        if (owner == null)
            return;

        if (Input.Input.GetMouseButtonDown(MouseButton.Left))
            Press(owner, hit, position);

        if (pressing && Input.Input.GetMouseButton(MouseButton.Left))
            DragFrame(position);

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
            if (clickTarget != null && clickTarget != dragTarget.GameObject)
                eligibleForClick = false;
        }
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
            capturing = Input.Input.GetMouseButton(MouseButton.Left);
        }
        else if (Input.Input.GetMouseButtonDown(MouseButton.Left))
        {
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

    // ---- keyboard -------------------------------------------------------------------------------

    void Keyboard()
    {
        EscapeConsumed = false;
        if (Focused != null && !CanFocus(Focused))
            SetFocus(null, fromKeyboard: false);
        if (Route().KeyOwner is IInputLayer)
        {
            // A form or a full-screen ad has the keys: its Escape is not the screens' to act on.
            EscapeConsumed = Input.Input.GetKeyDown(Key.Escape);
            repeatKey = Key.None;
            return;
        }
        Focused?.FocusedFrame();

        for (var i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            if (Input.Input.GetKeyDown(key))
            {
                if (IsRepeating(key))
                {
                    repeatKey = key;
                    repeatAt = Time.UnscaledTime + RepeatDelay;
                }
                HandleKey(key);
            }
        }
        if (repeatKey != Key.None)
        {
            if (!Input.Input.GetKey(repeatKey))
            {
                repeatKey = Key.None;
            }
            else if (Time.UnscaledTime >= repeatAt)
            {
                repeatAt = Time.UnscaledTime + RepeatInterval;
                HandleKey(repeatKey);
            }
        }
    }

    static bool IsRepeating(Key key) => key is Key.Up or Key.Down or Key.Left or Key.Right or Key.Backspace or Key.Delete;

    void HandleKey(Key key)
    {
        if (Focused != null && Focused.OnKeyDown(key))
        {
            if (key == Key.Escape)
                EscapeConsumed = true;
            return;
        }
        switch (key)
        {
            case Key.Escape:
                for (var i = escapeHandlers.Count - 1; i >= 0; i--)
                {
                    if (i < escapeHandlers.Count && escapeHandlers[i].HandleEscape())
                    {
                        EscapeConsumed = true;
                        break;
                    }
                }
                break;
            case Key.Tab:
                var back = Input.Input.GetKey(Key.LeftShift) || Input.Input.GetKey(Key.RightShift);
                MoveSequential(back ? -1 : 1);
                break;
            case Key.Up:
                MoveSpatial(new Vector2(0f, -1f));
                break;
            case Key.Down:
                MoveSpatial(new Vector2(0f, 1f));
                break;
            case Key.Left:
                MoveSpatial(new Vector2(-1f, 0f));
                break;
            case Key.Right:
                MoveSpatial(new Vector2(1f, 0f));
                break;
        }
    }

    /// <summary>True when the keyboard may reach this canvas (it is not below a modal one).</summary>
    bool ReachesCanvas(Canvas canvas)
    {
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i] == canvas)
                return true;
            if (canvases[i].IsActiveAndEnabled && canvases[i].BlocksInputBelow)
                return false;
        }
        return false;
    }

    bool CanFocus(Selectable selectable) =>
        selectable.IsAlive() && selectable.IsActiveAndEnabled && selectable.IsInteractable()
        && selectable.RectTransform.LaidOutBy is { } canvas && canvas.IsActiveAndEnabled && ReachesCanvas(canvas);

    void CollectCandidates()
    {
        candidates.Clear();
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || !canvas.KeyboardNavigation || !ReachesCanvas(canvas))
                continue;
            scratch.Clear();
            canvas.GameObject.GetComponentsInChildren(scratch);
            for (var i = 0; i < scratch.Count; i++)
            {
                var s = scratch[i];
                if (s.Navigable && s.IsActiveAndEnabled && s.IsInteractable() && s.RectTransform.LaidOutRect.Width > 0f && ReachesCanvas(canvas))
                    candidates.Add(s);
            }
        }
        scratch.Clear();
    }

    void MoveSequential(int step)
    {
        CollectCandidates();
        if (candidates.Count == 0)
            return;
        var index = Focused != null ? candidates.IndexOf(Focused) : -1;
        var next = index < 0 ? (step > 0 ? 0 : candidates.Count - 1) : ((index + step) % candidates.Count + candidates.Count) % candidates.Count;
        SetFocus(candidates[next], fromKeyboard: true);
    }

    void MoveSpatial(Vector2 direction)
    {
        CollectCandidates();
        if (candidates.Count == 0)
            return;
        if (Focused == null)
        {
            SetFocus(candidates[0], fromKeyboard: true);
            return;
        }
        var from = Focused.RectTransform.LaidOutRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (candidate == Focused)
                continue;
            var offset = candidate.RectTransform.LaidOutRect.Center - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
                continue;
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Straight ahead wins over closer widgets far off to the side.
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best != null)
            SetFocus(best, fromKeyboard: true);
        else
            ShowFocusRing = true;
    }

    public void SetFocus(Selectable? selectable, bool fromKeyboard)
    {
        if (selectable != null && !selectable.IsAlive())
            selectable = null;
        ShowFocusRing = fromKeyboard && selectable != null;
        if (Focused == selectable)
            return;
        var previous = Focused;
        Focused = selectable;
        if (previous.IsAlive())
            previous.FocusChanged(false);
        selectable?.FocusChanged(true);
        // Moving through a long list with the keys keeps the focused row in view.
        if (fromKeyboard && selectable != null)
            selectable.GetComponentInParent<ScrollView>()?.ScrollTo(selectable.RectTransform);
    }

    // ---- animation ------------------------------------------------------------------------------

    void Tick()
    {
        var dt = Time.UnscaledDeltaTime;
        for (var i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (s.IsAlive())
                s.Animate(dt);
        }
        for (var i = tickers.Count - 1; i >= 0; i--)
        {
            if (i >= tickers.Count)
                continue;
            var ticker = tickers[i];
            if (ticker is Component c && !c.IsAlive())
            {
                tickers.RemoveAt(i);
                continue;
            }
            try
            {
                if (!ticker.Tick(dt))
                    tickers.Remove(ticker);
            }
            catch (Exception e)
            {
                tickers.Remove(ticker);
                Log.Exception(e, ticker.ToString() ?? "UI");
            }
        }
    }
}

/// <summary>A widget animating on its own for a while (scroll inertia, a caret); ticked on real time until it answers false.</summary>
internal interface IUITicker
{
    bool Tick(float unscaledDeltaTime);
}
