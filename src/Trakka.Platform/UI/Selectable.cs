using Trakka.Platform.Input;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>The look of a widget in one state: a tint multiplied in, a blend toward white, a scale.</summary>
[Serializable]
public readonly record struct StateLook(Color Tint, float Lighten = 0f, float Scale = 1f)
{
    internal StateLook Blend(in StateLook other, float t) =>
        new(Tint.Lerp(other.Tint, t), float.Lerp(Lighten, other.Lighten, t), float.Lerp(Scale, other.Scale, t));
}

/// <summary>The states a selectable widget shows.</summary>
public enum SelectionState
{
    Normal,
    Hovered,
    Pressed,
    Focused,
    Disabled,
}

/// <summary>
/// Base of the widgets the player uses (buttons, toggles, sliders, lists, text fields): an
/// <see cref="Interactable"/> flag (also switched off by a <see cref="ControlGroup"/> above), a
/// look per state applied to <see cref="TargetGraphic"/> (tint, lightening, scale, eased over
/// <see cref="TransitionTime"/> of real time), and keyboard focus: Tab and the arrow keys move it,
/// Enter and Space activate the focused widget.
/// </summary>
public abstract class Selectable : UIComponent, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IOverlayDrawer
{
    bool interactable = true;
    Graphic? targetGraphic;
    bool navigable = true;
    float transitionTime = 0.08f;
    StateLook normalLook = new(Color.White);
    StateLook hoverLook = new(Color.White, 0.14f, 1.03f);
    StateLook pressedLook = new(new Color(200, 200, 200), 0f, 0.96f);
    StateLook focusedLook = new(Color.White, 0.08f);
    StateLook disabledLook = new(new Color(255, 255, 255, 110));

    [NonSerialized] bool hovered;
    [NonSerialized] bool pressed;
    [NonSerialized] float flash;
    [NonSerialized] SelectionState state = SelectionState.Normal;
    [NonSerialized] StateLook shown = new(Color.White);
    [NonSerialized] StateLook from = new(Color.White);
    [NonSerialized] float progress = 1f;

    /// <summary>Whether the widget can be used.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The graphic that shows the state (usually the widget's background).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set => targetGraphic = value;
    }

    /// <summary>Whether Tab and the arrow keys can move the focus here.</summary>
    public bool Navigable
    {
        get => navigable;
        set => navigable = value;
    }

    /// <summary>Seconds of real time a change of look takes.</summary>
    public float TransitionTime
    {
        get => transitionTime;
        set => transitionTime = MathF.Max(0f, value);
    }

    /// <summary>Look at rest.</summary>
    public StateLook NormalLook
    {
        get => normalLook;
        set => normalLook = value;
    }

    /// <summary>Look under the pointer.</summary>
    public StateLook HoverLook
    {
        get => hoverLook;
        set => hoverLook = value;
    }

    /// <summary>Look while pressed.</summary>
    public StateLook PressedLook
    {
        get => pressedLook;
        set => pressedLook = value;
    }

    /// <summary>Look with the keyboard focus.</summary>
    public StateLook FocusedLook
    {
        get => focusedLook;
        set => focusedLook = value;
    }

    /// <summary>Look when not interactable.</summary>
    public StateLook DisabledLook
    {
        get => disabledLook;
        set => disabledLook = value;
    }

    /// <summary>The state shown now.</summary>
    public SelectionState State => state;

    /// <summary>True while the pointer is over the widget.</summary>
    public bool IsHovered => hovered;

    /// <summary>True while the widget has the keyboard focus.</summary>
    public bool IsFocused => UISystem.Existing?.Focused == this;

    /// <summary>Whether clicking the widget gives it the keyboard focus (text fields, sliders, lists); buttons do not keep it, so Space stays the game's.</summary>
    protected internal virtual bool TakesFocusOnClick => false;

    /// <summary>True when the widget and every control group above it allow use.</summary>
    public bool IsInteractable() => interactable && ControlGroup.AllowsInteraction(GameObject);

    /// <summary>Gives this widget the keyboard focus.</summary>
    public void Focus() => UIInput.SetFocus(this);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        UISystem.Current.Add(this);
        Animate(0f);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        hovered = false;
        pressed = false;
        flash = 0f;
        UISystem.Existing?.Remove(this);
        state = SelectionState.Normal;
        progress = 1f;
        Apply(normalLook);
    }

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData data) => hovered = true;

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData data) => hovered = false;

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData data) => pressed = IsInteractable();

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData data) => pressed = false;

    /// <summary>A key went down while the widget has the focus; true when it used the key. By default Enter and Space submit.</summary>
    protected internal virtual bool OnKeyDown(Key key)
    {
        if (key is not (Key.Enter or Key.KeypadEnter or Key.Space))
            return false;
        if (IsInteractable())
        {
            // A short pressed look, as if clicked.
            flash = 0.1f;
            Activate();
        }
        return true;
    }

    /// <summary>Activation from the keyboard (a button clicks, a toggle flips).</summary>
    protected virtual void Activate()
    {
    }

    /// <summary>Called every frame while the widget has the focus, before keys are handed out.</summary>
    protected internal virtual void FocusedFrame()
    {
    }

    /// <summary>Called when the widget gains or loses the keyboard focus.</summary>
    protected internal virtual void FocusChanged(bool focused)
    {
    }

    internal void Animate(float dt)
    {
        if (flash > 0f)
            flash -= dt;
        var next = !IsInteractable() ? SelectionState.Disabled
            : pressed || flash > 0f ? SelectionState.Pressed
            : hovered ? SelectionState.Hovered
            : IsFocused ? SelectionState.Focused
            : SelectionState.Normal;
        if (next != state)
        {
            from = shown;
            state = next;
            progress = transitionTime > 0f && dt > 0f ? 0f : 1f;
        }
        if (progress < 1f)
            progress = MathF.Min(1f, progress + dt / transitionTime);
        var target = LookOf(state);
        Apply(progress >= 1f ? target : from.Blend(target, progress));
    }

    StateLook LookOf(SelectionState value) => value switch
    {
        SelectionState.Hovered => hoverLook,
        SelectionState.Pressed => pressedLook,
        SelectionState.Focused => focusedLook,
        SelectionState.Disabled => disabledLook,
        _ => normalLook,
    };

    void Apply(in StateLook look)
    {
        shown = look;
        if (targetGraphic != null)
        {
            targetGraphic.StateTint = look.Tint;
            targetGraphic.StateLighten = look.Lighten;
        }
        var rect = RectTransform;
        if (rect.StateScale != look.Scale)
        {
            rect.StateScale = look.Scale;
            rect.MarkLayoutDirty();
        }
    }

    void IOverlayDrawer.DrawOverlay(IScreenCanvas canvas, in DrawArgs args) => DrawOverlay(canvas, args);

    /// <summary>Draws over the widget and its children; the base draws the focus ring.</summary>
    protected virtual void DrawOverlay(IScreenCanvas canvas, in DrawArgs args)
    {
        if (!IsFocused || !UIInput.ShowFocusRing)
            return;
        var gap = 3f * args.Scale;
        var radius = targetGraphic is Image image ? image.CornerRadius * args.Scale + gap : gap;
        canvas.DrawRectOutline(args.Rect.Inflate(gap), MathF.Max(1f, 2f * args.Scale), args.Apply(UITheme.Focus), radius);
    }
}
