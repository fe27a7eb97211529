using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>The kinds of button the theme draws.</summary>
public enum ButtonStyle
{
    /// <summary>The main action: the accent colour.</summary>
    Primary,

    /// <summary>Other actions: a raised dark button.</summary>
    Secondary,

    /// <summary>No background until hovered (list rows, icon buttons).</summary>
    Ghost,

    /// <summary>A destructive action: red.</summary>
    Danger,
}

/// <summary>
/// Builds the standard widgets with the theme's look (<see cref="UITheme"/>): each call creates the
/// widget's objects under the parent it is given and answers its main component.
/// Place the result with <see cref="UIExtensions.At{T}"/> or inside a layout group.
/// </summary>
public static class UIBuilder
{
    /// <summary>A root canvas (a new object in the active scene).</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty widget stretched over its parent (a container to group and place others).</summary>
    public static RectTransform Node(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>A plain panel stretched over its parent: the theme's panel colour and corner radius unless given.</summary>
    public static Image Panel(Transform parent, string name = "Panel", Color? color = null, float? cornerRadius = null)
    {
        var image = NewWidget<Image>(parent, name);
        image.RectTransform.Stretch();
        image.Color = color ?? UITheme.Panel;
        image.CornerRadius = cornerRadius ?? UITheme.CornerRadius;
        return image;
    }

    /// <summary>A picture keeping its proportions, at its texture's size.</summary>
    public static Image Picture(Transform parent, Texture? texture, string name = "Image")
    {
        var image = NewWidget<Image>(parent, name);
        image.Texture = texture;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        if (texture != null)
            image.RectTransform.SizeDelta = new Vector2(texture.Width, texture.Height);
        return image;
    }

    /// <summary>A line of white text, 400×40 by default.</summary>
    public static Text Label(Transform parent, string text, float size = UITheme.BodySize, TextAlignment alignment = TextAlignment.Left, string name = "Label")
    {
        var label = NewWidget<Text>(parent, name);
        label.RectTransform.SizeDelta = new Vector2(400f, MathF.Ceiling(size * 1.6f));
        label.Value = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = UITheme.Text;
        return label;
    }

    /// <summary>A button with a centred label, 260×56 by default; <paramref name="onClick"/> is its first listener.</summary>
    public static Button Button(Transform parent, string label, Action? onClick = null, ButtonStyle style = ButtonStyle.Primary, string? name = null)
    {
        var background = NewWidget<Image>(parent, name ?? label + " Button");
        background.RectTransform.SizeDelta = new Vector2(260f, UITheme.ButtonHeight);
        background.CornerRadius = UITheme.CornerRadius;
        var button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        Style(button, style);
        var text = Label(background.Transform, label, UITheme.ButtonTextSize, TextAlignment.Center, "Label");
        text.RectTransform.Stretch(12f, 0f, 12f, 0f);
        text.Bold = style != ButtonStyle.Ghost;
        text.Overflow = TextOverflow.Ellipsis;
        if (onClick != null)
            button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Gives a button one of the theme's looks.</summary>
    public static void Style(Button button, ButtonStyle style)
    {
        if (button.TargetGraphic is not Image background)
            return;
        background.OutlineThickness = 0f;
        switch (style)
        {
            case ButtonStyle.Primary:
                background.Color = UITheme.Accent;
                break;
            case ButtonStyle.Secondary:
                background.Color = UITheme.Button;
                background.OutlineColor = UITheme.PanelOutline;
                background.OutlineThickness = 1f;
                break;
            case ButtonStyle.Ghost:
                // Transparent white, so that the hover blend shows as a faint white wash.
                background.Color = Color.White.WithAlpha(0f);
                button.HoverLook = new StateLook(Color.White, 0.12f, 1f);
                button.PressedLook = new StateLook(Color.White, 0.18f, 0.98f);
                button.FocusedLook = new StateLook(Color.White, 0.08f);
                break;
            case ButtonStyle.Danger:
                background.Color = UITheme.Danger;
                break;
        }
    }

    /// <summary>A check box with a label to its right, 260×40 by default.</summary>
    public static Toggle Toggle(Transform parent, string label, bool isOn = false, Action<bool>? onChanged = null, string name = "Toggle")
    {
        var area = NewWidget<Image>(parent, name);
        area.Color = Color.Clear;
        area.RectTransform.SizeDelta = new Vector2(260f, 40f);
        var toggle = area.GameObject.AddComponent<Toggle>();

        var box = Panel(area.Transform, "Box", UITheme.Track, 7f);
        box.OutlineColor = UITheme.PanelOutline;
        box.OutlineThickness = 1.5f;
        box.RectTransform.Place(AnchorPreset.Left, new Vector2(0f, 0f), new Vector2(32f, 32f));
        var check = Panel(box.Transform, "Check", UITheme.Accent, 4f);
        check.RectTransform.Stretch(6f, 6f, 6f, 6f);
        check.RaycastTarget = false;

        var text = Label(area.Transform, label, UITheme.BodySize, TextAlignment.Left, "Label");
        text.RectTransform.Stretch(46f, 0f, 0f, 0f);
        text.Overflow = TextOverflow.Ellipsis;

        toggle.TargetGraphic = box;
        toggle.Checkmark = check.GameObject;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged != null)
            toggle.OnValueChanged.AddListener(onChanged);
        return toggle;
    }

    /// <summary>A horizontal slider with a fill and a round knob, 300×40 by default.</summary>
    public static Slider Slider(Transform parent, float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false, Action<float>? onChanged = null, string name = "Slider")
    {
        var area = NewWidget<Image>(parent, name);
        area.Color = Color.Clear;
        area.RectTransform.SizeDelta = new Vector2(300f, 40f);
        var slider = area.GameObject.AddComponent<Slider>();

        var track = Panel(area.Transform, "Track", UITheme.Track, 4f);
        track.RectTransform.Place(AnchorPreset.StretchMiddle, Vector2.Zero, new Vector2(-24f, 8f));
        track.RaycastTarget = false;
        var fillArea = Node(track.Transform, "Fill Area");
        var fill = Panel(fillArea.Transform, "Fill", UITheme.Accent, 4f);
        fill.RaycastTarget = false;

        var handleArea = Node(area.Transform, "Handle Area");
        handleArea.Stretch(12f, 0f, 12f, 0f);
        var handle = Panel(handleArea.Transform, "Handle", Color.White, 12f);
        handle.RectTransform.AnchorMin = new Vector2(0f, 0f);
        handle.RectTransform.AnchorMax = new Vector2(0f, 1f);
        handle.RectTransform.SizeDelta = new Vector2(24f, -16f);
        handle.RectTransform.AnchoredPosition = Vector2.Zero;

        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        if (onChanged != null)
            slider.OnValueChanged.AddListener(onChanged);
        return slider;
    }

    /// <summary>A drop-down list field, 300×52 by default.</summary>
    public static Dropdown Dropdown(Transform parent, IEnumerable<string> options, int value = 0, Action<int>? onChanged = null, string name = "Dropdown")
    {
        var background = FieldBackground(parent, name, UITheme.Button);
        var dropdown = background.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = background;
        var caption = Label(background.Transform, "", UITheme.BodySize, TextAlignment.Left, "Label");
        caption.RectTransform.Stretch(16f, 0f, 44f, 0f);
        caption.Overflow = TextOverflow.Ellipsis;
        dropdown.CaptionText = caption;
        dropdown.SetOptions(options);
        dropdown.SetValueWithoutNotify(value);
        if (onChanged != null)
            dropdown.OnValueChanged.AddListener(onChanged);
        return dropdown;
    }

    /// <summary>A one-line text field with a placeholder, 300×52 by default.</summary>
    public static InputField InputField(Transform parent, string placeholder = "", string text = "", InputContentType contentType = InputContentType.Standard, int characterLimit = 0, string name = "InputField")
    {
        var background = FieldBackground(parent, name, UITheme.Track);
        var field = background.GameObject.AddComponent<InputField>();
        field.TargetGraphic = background;

        var area = Node(background.Transform, "Text Area");
        area.Stretch(14f, 0f, 14f, 0f);
        area.GameObject.AddComponent<RectMask>();
        var hint = Label(area.Transform, placeholder, UITheme.BodySize, TextAlignment.Left, "Placeholder");
        hint.RectTransform.Stretch();
        hint.Color = UITheme.TextMuted;
        var value = Label(area.Transform, "", UITheme.BodySize, TextAlignment.Left, "Text");
        value.RectTransform.Stretch();

        field.Placeholder = hint;
        field.TextComponent = value;
        field.ContentType = contentType;
        field.CharacterLimit = characterLimit;
        field.SetTextWithoutNotify(text);
        return field;
    }

    /// <summary>
    /// A scroll view stretched over its parent; its <see cref="ScrollView.Content"/> stacks rows with
    /// a <see cref="VerticalLayout"/> and grows with them, or with <paramref name="horizontal"/> lines
    /// up cards with a <see cref="HorizontalLayout"/> and grows sideways (a carousel).
    /// </summary>
    public static ScrollView ScrollView(Transform parent, string name = "ScrollView", bool horizontal = false)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var scroll = go.AddComponent<ScrollView>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;

        var viewport = Panel(go.Transform, "Viewport", Color.Clear, 0f);
        viewport.GameObject.AddComponent<RectMask>();
        var content = new GameObject("Content", viewport.Transform).AddComponent<RectTransform>();
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = horizontal ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        if (horizontal)
        {
            var row = content.GameObject.AddComponent<HorizontalLayout>();
            row.Spacing = UITheme.Spacing;
            row.ShrinkToFit = false;
            fitter.HorizontalFit = FitMode.PreferredSize;
            fitter.VerticalFit = FitMode.Unconstrained;
        }
        else
        {
            var column = content.GameObject.AddComponent<VerticalLayout>();
            column.Spacing = UITheme.Spacing / 2f;
            // Room on the right for the scroll bar.
            column.Padding = new Padding(0f, 0f, 14f, 0f);
            fitter.VerticalFit = FitMode.PreferredSize;
        }

        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A bar (nitro, progress): a dark slot, 300×16 by default (the answer, to place), with a filling accent bar inside (<paramref name="fillImage"/>, whose fill amount shows the value).</summary>
    public static Image Bar(Transform parent, out Image fillImage, float amount = 1f, Color? fill = null, string name = "Bar")
    {
        var track = NewWidget<Image>(parent, name);
        track.RectTransform.SizeDelta = new Vector2(300f, 16f);
        track.Color = UITheme.Track;
        track.CornerRadius = 8f;
        track.RaycastTarget = false;
        var bar = Panel(track.Transform, "Fill", fill ?? UITheme.Accent, 8f);
        bar.RaycastTarget = false;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        bar.FillAmount = amount;
        fillImage = bar;
        return track;
    }

    /// <summary>The outlined, rounded 300×52 background of a field.</summary>
    static Image FieldBackground(Transform parent, string name, Color color)
    {
        var background = NewWidget<Image>(parent, name);
        background.RectTransform.SizeDelta = new Vector2(300f, 52f);
        background.Color = color;
        background.CornerRadius = UITheme.CornerRadius;
        background.OutlineColor = UITheme.PanelOutline;
        background.OutlineThickness = 1f;
        return background;
    }

    static T NewWidget<T>(Transform parent, string name) where T : UIComponent, new()
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        return go.AddComponent<T>();
    }
}

/// <summary>Placement shortcuts for building screens.</summary>
public static class UIExtensions
{
    /// <summary>Anchors the widget to <paramref name="preset"/> at <paramref name="position"/> with <paramref name="size"/> (reference units).</summary>
    public static T At<T>(this T widget, AnchorPreset preset, Vector2 position, Vector2 size) where T : UIComponent
    {
        widget.RectTransform.Place(preset, position, size);
        return widget;
    }

    /// <summary>Stretches the widget over its parent with margins.</summary>
    public static T Fill<T>(this T widget, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f) where T : UIComponent
    {
        widget.RectTransform.Stretch(left, top, right, bottom);
        return widget;
    }

    /// <summary>Sets the size a layout group gives the widget (reference units; negative: leave as it is).</summary>
    public static T Sized<T>(this T widget, float width, float height) where T : UIComponent
    {
        var element = widget.GetComponent<LayoutElement>() ?? widget.GameObject.AddComponent<LayoutElement>();
        if (width >= 0f)
            element.PreferredWidth = width;
        if (height >= 0f)
            element.PreferredHeight = height;
        var size = widget.RectTransform.SizeDelta;
        widget.RectTransform.SizeDelta = new Vector2(width >= 0f ? width : size.X, height >= 0f ? height : size.Y);
        return widget;
    }
}
