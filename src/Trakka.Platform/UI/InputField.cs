using Trakka.Platform.Input;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>What an input field accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,

    /// <summary>A person's name: letters, digits, single spaces between words, apostrophes and hyphens; each word starts with a capital.</summary>
    Name,
}

/// <summary>
/// A one-line text field. While it has the focus (a click, or Tab), typed characters go in at the
/// caret, Backspace and Delete remove, Left/Right/Home/End move the caret, Enter submits and ends
/// the editing, Escape ends it. <see cref="TextComponent"/> shows the text (scrolled sideways to
/// keep the caret in view), <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IUITicker
{
    string text = "";
    int characterLimit;
    InputContentType contentType;
    Text? textComponent;
    Text? placeholder;
    Color caretColor = Color.White;

    [NonSerialized] readonly UIEvent<string> onValueChanged = new();
    [NonSerialized] readonly UIEvent<string> onSubmit = new();
    [NonSerialized] readonly UIEvent<string> onEndEdit = new();
    [NonSerialized] int caret;
    [NonSerialized] float blink;
    [NonSerialized] string? caretText;
    [NonSerialized] int caretIndex = -1;
    [NonSerialized] float caretSize;
    [NonSerialized] float caretX;

    /// <summary>Listeners told every change of the text.</summary>
    public UIEvent<string> OnValueChanged => onValueChanged;

    /// <summary>Listeners told the text when Enter is pressed.</summary>
    public UIEvent<string> OnSubmit => onSubmit;

    /// <summary>Listeners told the text when the editing ends (Enter, Escape, focus elsewhere).</summary>
    public UIEvent<string> OnEndEdit => onEndEdit;

    /// <summary>The text; setting it cuts it to <see cref="CharacterLimit"/> and calls the change listeners.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, notify: true);
        }
    }

    /// <summary>What the field accepts when typing.</summary>
    public InputContentType ContentType
    {
        get => contentType;
        set => contentType = value;
    }

    /// <summary>The text widget that shows the field's text.</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            Refresh();
        }
    }

    /// <summary>The text widget shown while the field is empty.</summary>
    public Text? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Refresh();
        }
    }

    /// <summary>Colour of the caret.</summary>
    public Color CaretColor
    {
        get => caretColor;
        set => caretColor = value;
    }

    /// <summary>The caret's place, 0..text length.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>True while the field has the keyboard.</summary>
    public bool IsEditing => IsFocused;

    /// <inheritdoc/>
    protected internal override bool TakesFocusOnClick => true;

    /// <summary>Sets the text without calling the listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit)
            value = value[..characterLimit];
        if (string.Equals(value, text, StringComparison.Ordinal))
        {
            Refresh();
            return;
        }
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        Refresh();
        if (notify)
            onValueChanged.Invoke(text);
    }

    void Refresh()
    {
        if (textComponent != null)
            textComponent.Value = text;
        placeholder?.Enabled = text.Length == 0;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    /// <inheritdoc/>
    protected internal override void FocusChanged(bool focused)
    {
        blink = 0f;
        if (focused)
        {
            caret = text.Length;
            UISystem.Current.AddTicker(this);
            return;
        }
        textComponent?.ScrollX = 0f;
        onEndEdit.Invoke(text);
    }

    /// <inheritdoc/>
    protected internal override void FocusedFrame()
    {
        var typed = Input.Input.TextTyped;
        for (var i = 0; i < typed.Count; i++)
            Insert(typed[i]);
        KeepCaretInView();
    }

    /// <inheritdoc/>
    protected internal override bool OnKeyDown(Key key)
    {
        switch (key)
        {
            case Key.Backspace:
                if (caret > 0)
                {
                    caret--;
                    SetText(text.Remove(caret, 1), notify: true);
                }
                break;
            case Key.Delete:
                if (caret < text.Length)
                    SetText(text.Remove(caret, 1), notify: true);
                break;
            case Key.Left:
                caret = Math.Max(0, caret - 1);
                break;
            case Key.Right:
                caret = Math.Min(text.Length, caret + 1);
                break;
            case Key.Home:
                caret = 0;
                break;
            case Key.End:
                caret = text.Length;
                break;
            case Key.Enter or Key.KeypadEnter:
                onSubmit.Invoke(text);
                UISystem.Current.SetFocus(null, fromKeyboard: false);
                break;
            case Key.Escape:
                UISystem.Current.SetFocus(null, fromKeyboard: false);
                break;
            case Key.Space:
                // Arrives as a typed character.
                break;
            default:
                return false;
        }
        blink = 0f;
        return true;
    }

    /// <summary>Types one character at the caret, if the limit and the content type allow it.</summary>
    public void Insert(char c)
    {
        if (char.IsControl(c) || !IsInteractable())
            return;
        if (characterLimit > 0 && text.Length >= characterLimit)
            return;
        if (!Accept(ref c))
            return;
        var next = text.Insert(caret, c.ToString());
        caret++;
        blink = 0f;
        SetText(next, notify: true);
    }

    bool Accept(ref char c)
    {
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !text.StartsWith('-'));
            case InputContentType.Name:
                var before = caret > 0 ? text[caret - 1] : ' ';
                var after = caret < text.Length ? text[caret] : '\0';
                if (c == ' ')
                    return caret > 0 && before != ' ' && after != ' ';
                if (char.IsLetter(c))
                {
                    if (before == ' ')
                        c = char.ToUpperInvariant(c);
                    return true;
                }
                return char.IsDigit(c) || c is '\'' or '-';
            default:
                return true;
        }
    }

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (textComponent == null || !IsInteractable())
            return;
        // The caret goes to the character boundary nearest the click.
        var rect = textComponent.RectTransform.ScreenRect;
        var size = textComponent.FontSize * textComponent.RectTransform.PixelsPerUnit.Y;
        var x = data.Position.X - rect.X + textComponent.ScrollX;
        var best = 0;
        var bestDistance = MathF.Abs(x);
        for (var i = 1; i <= text.Length; i++)
        {
            var distance = MathF.Abs(TextMetrics.Width(text[..i], size, textComponent.EffectiveFont) - x);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        caret = best;
        blink = 0f;
    }

    float CaretOffset(float size)
    {
        if (textComponent == null)
            return 0f;
        // PERF: measured again only when the text, the caret or the size changed.
        if (!ReferenceEquals(caretText, text) || caretIndex != caret || caretSize != size)
        {
            caretText = text;
            caretIndex = caret;
            caretSize = size;
            caretX = TextMetrics.Width(text[..caret], size, textComponent.EffectiveFont);
        }
        return caretX;
    }

    void KeepCaretInView()
    {
        if (textComponent == null)
            return;
        var rect = textComponent.RectTransform.ScreenRect;
        var size = textComponent.FontSize * textComponent.RectTransform.PixelsPerUnit.Y;
        var x = CaretOffset(size);
        var scroll = textComponent.ScrollX;
        if (x - scroll > rect.Width - 2f)
            scroll = x - rect.Width + 2f;
        else if (x - scroll < 0f)
            scroll = x;
        var full = TextMetrics.Width(text, size, textComponent.EffectiveFont);
        textComponent.ScrollX = full <= rect.Width ? 0f : MathF.Max(0f, scroll);
    }

    bool IUITicker.Tick(float dt)
    {
        blink += dt;
        return IsFocused;
    }

    /// <inheritdoc/>
    protected override void DrawOverlay(IScreenCanvas canvas, in DrawArgs args)
    {
        base.DrawOverlay(canvas, args);
        if (!IsFocused || textComponent == null || (blink % 1.06f) > 0.53f)
            return;
        var rect = textComponent.RectTransform.LaidOutRect;
        var unit = textComponent.RectTransform.LaidOutUnit.Y;
        var size = textComponent.FontSize * unit;
        var x = rect.X + CaretOffset(size) - textComponent.ScrollX;
        var (_, vy) = UI.Text.Split(textComponent.Alignment);
        var y = rect.Y + (rect.Height - size) * vy;
        var width = MathF.Max(1f, 2f * unit);
        canvas.FillRect(new Rect(MathF.Round(x), y, width, size), args.Apply(caretColor));
    }
}
