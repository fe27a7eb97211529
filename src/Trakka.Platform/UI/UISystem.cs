using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;

namespace Trakka.Platform.UI;

/// <summary>
/// The widgets' part of every frame, run by the engine before the components' Update: layout of
/// every canvas, then pointer events (the mouse stands in for one touch) to the topmost widget
/// under the pointer, then keyboard focus and navigation, then the widgets' own animations.
/// It also settles who gets the frame's input among the canvases and the other layers on screen
/// (<see cref="ScreenInput"/>): the widgets see the pointer only when a canvas has it, and the keys
/// only while no other modal layer is up. One per engine; the pointer and the keyboard are in
/// UISystem.Pointer.cs and UISystem.Keyboard.cs.
/// </summary>
internal sealed partial class UISystem : IFrameSystem
{
    /// <summary>
    /// Deliver ties each value to one handler interface; a value without a case there counts as
    /// handled by no component.
    /// </summary>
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

    /// <summary>
    /// Polled in this order each frame. Those without a case in HandleKey, such as Home or Enter,
    /// act only through the focused widget's OnKeyDown.
    /// </summary>
    static readonly Key[] keys =
    [
        Key.Escape, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.KeypadEnter, Key.Space,
        Key.Backspace, Key.Delete, Key.Home, Key.End,
    ];

    /// <summary>
    /// Measured on unscaled time, so keys repeat at the same pace whatever the game's time scale
    /// is.
    /// </summary>
    const float RepeatDelay = 0.45f;
    /// <summary>
    /// At most one repeat fires per frame, so 0.05 gives up to about 20 a second and fewer when
    /// frames take longer than that.
    /// </summary>
    const float RepeatInterval = 0.05f;

    // Pixels the pointer must travel with the button held before a drag starts, at scale 1.
    const float DragThreshold = 8f;

    /// <summary>
    /// Tied to one engine: Current replaces it, and Existing hides it, once another engine is
    /// running.
    /// </summary>
    static UISystem? current;

    readonly Engine engine;
    readonly List<Canvas> canvases = [];
    readonly List<IInputLayer> layers = [];
    /// <summary>
    /// Per-frame copy of the canvases, so a layout that adds, removes or re-sorts canvases does not
    /// disturb the loop in Frame.
    /// </summary>
    readonly List<Canvas> frameCanvases = [];
    /// <summary>
    /// Registered widgets, used for animation only; keyboard navigation searches the canvases'
    /// trees instead.
    /// </summary>
    readonly List<Selectable> selectables = [];
    readonly List<Selectable> candidates = [];
    readonly List<Selectable> scratch = [];
    /// <summary>
    /// Most recently pushed last; Escape is offered from the end.
    /// </summary>
    readonly List<IEscapeHandler> escapeHandlers = [];
    readonly List<IUITicker> tickers = [];
    /// <summary>
    /// Objects that were sent Enter and are still hovered, from the hit object outwards to its root
    /// canvas.
    /// </summary>
    readonly List<GameObject> hoverChain = [];
    readonly List<GameObject> newChain = [];
    /// <summary>
    /// One instance is reused for every event, so a handler that keeps a reference will see later
    /// values in it.
    /// </summary>
    readonly PointerEventData data = new();

    GameObject? hovered;
    Canvas? pressCanvas;
    /// <summary>
    /// The first component that handled the press. Cleared early when a drag takes over, so that Up
    /// is sent only once.
    /// </summary>
    Component? downTarget;
    GameObject? clickTarget;
    Component? dragTarget;
    bool pressing;
    /// <summary>
    /// Set on every press and withdrawn when a drag belonging to another object begins.
    /// </summary>
    bool eligibleForClick;
    /// <summary>
    /// The held key that is repeating, Key.None after it is released. The latest repeating key
    /// pressed takes over from an earlier one.
    /// </summary>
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
        // From here on the engine calls Frame; nothing else has to start the system.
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

    /// <summary>
    /// Follows the last SetFocus call: on after keyboard moves, off after a click or when focus is
    /// lost. A failed arrow move also turns it on.
    /// </summary>
    public bool ShowFocusRing { get; private set; }

    public GameObject? Hovered => hovered;

    /// <summary>
    /// Reset at the start of each Keyboard pass, so the answer holds until the next frame's pass.
    /// </summary>
    public bool EscapeConsumed { get; private set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    // ---- registration ---------------------------------------------------------------------------

    public void Add(Canvas canvas)
    {
        if (canvases.Contains(canvas))
            return;
        canvases.Add(canvas);
        // The new canvas was appended, so among equal orders it ends up last and therefore on top.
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
            // Strictly greater keeps equal orders in place. With orders 0, 10, 5 the item 5 shifts
            // 10 one slot right, stops at 0 and lands between them.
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
        // A duplicate entry would be animated twice a frame.
        if (!selectables.Contains(selectable))
            selectables.Add(selectable);
    }

    public void Remove(Selectable selectable)
    {
        selectables.Remove(selectable);
        // Focus must not stay on a widget that has left the system, or it would go on receiving
        // keys.
        if (Focused == selectable)
            SetFocus(null, fromKeyboard: false);
    }

    public void PushEscapeHandler(IEscapeHandler handler)
    {
        // Pushing a handler again moves it to the top instead of listing it twice.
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
        // Must follow layout: hit tests compare the pointer with this frame's rectangles.
        Pointer();
        Keyboard();
        Tick();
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
        // Runs backwards, so removing the current ticker does not make the loop skip another.
        for (var i = tickers.Count - 1; i >= 0; i--)
        {
            // A ticker may remove several others while it runs, leaving this index past the end.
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
                // Removed by reference, since Tick may have changed the list and moved this ticker
                // from index i.
                if (!ticker.Tick(dt))
                    tickers.Remove(ticker);
            }
            catch (Exception e)
            {
                // A ticker that throws is dropped, so its fault is not logged again every frame.
                tickers.Remove(ticker);
                Log.Exception(e, ticker.ToString() ?? "UI");
            }
        }
    }
}

/// <summary>A widget animating on its own for a while (scroll inertia, a caret); ticked on real time until it answers false.</summary>
internal interface IUITicker
{
    /// <summary>
    /// Return true to be ticked again next frame, false to be removed; resuming later takes another
    /// AddTicker call.
    /// </summary>
    bool Tick(float unscaledDeltaTime);
}
