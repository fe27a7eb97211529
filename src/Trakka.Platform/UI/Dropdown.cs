using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>
/// A choice from a list of options: shows the chosen one in <see cref="CaptionText"/>; a click or
/// Enter/Space opens the list above every other widget, below the field (above it when there is
/// no room), scrolling when long. Choosing an option sets <see cref="Value"/> and closes the
/// list; a click outside it or Escape closes it without a change. Up/Down move through the open
/// list, Enter chooses.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, IEscapeHandler
{
    List<string> options = [];
    int value;
    Text? captionText;
    float itemHeight = 48f;
    float maxListHeight = 320f;

    [NonSerialized] readonly UIEvent<int> onValueChanged = new();
    [NonSerialized] GameObject? list;
    [NonSerialized] readonly List<Button> items = [];

    /// <summary>Listeners told the index of the new choice.</summary>
    public UIEvent<int> OnValueChanged => onValueChanged;

    /// <summary>The options, in order.</summary>
    public IReadOnlyList<string> Options => options;

    /// <summary>The text that shows the chosen option.</summary>
    public Text? CaptionText
    {
        get => captionText;
        set
        {
            captionText = value;
            RefreshCaption();
        }
    }

    /// <summary>Height of one row of the open list, reference units.</summary>
    public float ItemHeight
    {
        get => itemHeight;
        set => itemHeight = MathF.Max(16f, value);
    }

    /// <summary>Tallest the open list grows before it scrolls, reference units.</summary>
    public float MaxListHeight
    {
        get => maxListHeight;
        set => maxListHeight = MathF.Max(itemHeight, value);
    }

    /// <summary>The index of the chosen option (0 with no options); setting it clamps it to the options and calls the listeners when it changes.</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The chosen option's text, or empty.</summary>
    public string SelectedText => value >= 0 && value < options.Count ? options[value] : "";

    /// <summary>True while the list is open.</summary>
    public bool IsOpen => list.IsAlive() && list.ActiveSelf;

    /// <summary>The rows of the open list (empty while closed).</summary>
    public IReadOnlyList<Button> Items => items;

    /// <inheritdoc/>
    protected internal override bool TakesFocusOnClick => true;

    /// <summary>Sets the choice without calling the listeners.</summary>
    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>Replaces the options (the choice is clamped to the new list).</summary>
    public void SetOptions(IEnumerable<string> values)
    {
        options = [.. values];
        Set(value, notify: false);
        RefreshCaption();
    }

    /// <summary>Adds options at the end.</summary>
    public void AddOptions(IEnumerable<string> values)
    {
        options.AddRange(values);
        RefreshCaption();
    }

    /// <summary>Removes every option.</summary>
    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshCaption();
    }

    void Set(int index, bool notify)
    {
        index = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        if (index == value)
        {
            RefreshCaption();
            return;
        }
        value = index;
        RefreshCaption();
        if (notify)
            onValueChanged.Invoke(value);
    }

    void RefreshCaption() => captionText?.Value = SelectedText;

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable())
            return;
        if (IsOpen)
            Hide();
        else
            Show(fromKeyboard: false);
    }

    /// <inheritdoc/>
    protected override void Activate() => Show(fromKeyboard: true);

    bool IEscapeHandler.HandleEscape()
    {
        if (!IsOpen)
            return false;
        Hide();
        return true;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => Hide();

    /// <summary>Opens the list.</summary>
    public void Show() => Show(fromKeyboard: false);

    void Show(bool fromKeyboard)
    {
        var owner = RectTransform.LaidOutBy;
        if (IsOpen || owner == null || options.Count == 0 || !IsActiveAndEnabled)
            return;
        var field = RectTransform.ScreenRect;
        var scale = owner.ScaleFactor;

        var root = new GameObject("Dropdown List");
        root.DontDestroyOnLoad();
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = owner.ScaleMode;
        canvas.ReferenceResolution = owner.ReferenceResolution;
        canvas.MatchWidthOrHeight = owner.MatchWidthOrHeight;
        canvas.BlocksInputBelow = true;
        // Above its own canvas' neighbours, below the dialogs.
        canvas.SortingOrder = Math.Min(owner.SortingOrder + 500, Dialogs.SortingOrder - 1);
        list = root;

        var blocker = UIBuilder.Panel(root.Transform, "Blocker", Color.Clear, 0f);
        blocker.RectTransform.Stretch();
        blocker.GameObject.AddComponent<DropdownBlocker>().Owner = this;

        var height = MathF.Min(options.Count * itemHeight + 8f, maxListHeight);
        var screenHeight = owner.ReferenceSize.Y;
        var top = field.Bottom / scale + 4f;
        if (top + height > screenHeight && field.Top / scale - 4f - height >= 0f)
            top = field.Top / scale - 4f - height;
        // Opaque: the list covers the widgets under it.
        var panel = UIBuilder.Panel(root.Transform, "List", UITheme.PanelRaised.WithAlpha(1f), UITheme.CornerRadius);
        panel.OutlineColor = UITheme.PanelOutline;
        panel.OutlineThickness = 1f;
        panel.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(field.X / scale, top), new Vector2(field.Width / scale, height));

        var scroll = UIBuilder.ScrollView(panel.Transform, "Scroll");
        scroll.RectTransform.Stretch(4f, 4f, 4f, 4f);
        var column = scroll.Content!.GetComponent<VerticalLayout>()!;
        column.Spacing = 0f;
        column.Padding = default;

        items.Clear();
        for (var i = 0; i < options.Count; i++)
        {
            var index = i;
            var item = UIBuilder.Button(scroll.Content.Transform, options[i], () => Choose(index), ButtonStyle.Ghost, "Item " + i);
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = itemHeight;
            var label = item.GetComponentInChildren<Text>()!;
            label.Alignment = TextAlignment.Left;
            label.FontSize = UITheme.BodySize;
            label.RectTransform.Stretch(16f, 0f, 40f, 0f);
            label.Overflow = TextOverflow.Ellipsis;
            if (i == value)
            {
                label.Bold = true;
                label.Color = UITheme.Accent;
            }
            items.Add(item);
        }
        canvas.Layout(Input.Input.ScreenSize);
        if (value >= 0 && value < items.Count)
        {
            scroll.ScrollTo(items[value].RectTransform);
            UISystem.Current.SetFocus(items[value], fromKeyboard);
        }
        UIInput.PushEscapeHandler(this);
    }

    /// <summary>Closes the list without a change.</summary>
    public void Hide()
    {
        if (!list.IsAlive())
        {
            list = null;
            return;
        }
        var hadFocus = false;
        for (var i = 0; i < items.Count; i++)
            hadFocus |= items[i].IsFocused;
        list.SetActive(false);
        Objects.Destroy(list);
        list = null;
        items.Clear();
        UIInput.RemoveEscapeHandler(this);
        if (hadFocus && IsActiveAndEnabled && Engine.HasCurrent)
            UISystem.Current.SetFocus(this, UIInput.ShowFocusRing);
    }

    void Choose(int index)
    {
        Hide();
        Value = index;
    }

    /// <inheritdoc/>
    protected override void DrawOverlay(IScreenCanvas canvas, in DrawArgs args)
    {
        base.DrawOverlay(canvas, args);
        // The arrow at the right end: points down while closed, up while open.
        var s = args.Scale;
        var center = new Vector2(args.Rect.Right - 22f * s, args.Rect.Center.Y);
        var w = 7f * s;
        var h = 4.5f * s * (IsOpen ? -1f : 1f);
        Span<Vector2> arrow = stackalloc Vector2[3];
        arrow[0] = center + new Vector2(-w, -h);
        arrow[1] = center + new Vector2(w, -h);
        arrow[2] = center + new Vector2(0f, h);
        canvas.FillPolygon(arrow, args.Apply(UITheme.TextMuted));
    }

    /// <summary>The invisible layer behind an open list: a press on it closes the list.</summary>
    internal sealed class DropdownBlocker : Component, IPointerDownHandler
    {
        [NonSerialized] internal Dropdown? Owner;

        public void OnPointerDown(PointerEventData data) => Owner?.Hide();
    }
}
