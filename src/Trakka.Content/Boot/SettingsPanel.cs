using System.Numerics;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Boot;

/// <summary>
/// The settings panel's layout: a card over a dimmed screen with two tabs, GENERAL (the music and
/// effects sliders with their percentages, the unit of speeds, the time trials' ghost) and DISPLAY
/// (the window's size, full screen, vertical sync, the frame cap and the graphics quality), and
/// Controls, Cancel and Save. It lives on its own canvas, above the screens and below banners and
/// fades; the controls screen (<see cref="ControlsPanel"/>) is made with it.
/// </summary>
public static class SettingsPanel
{
    /// <summary>Drawing order: above the screens' widgets, below the banners (150) and fades (250).</summary>
    public const int SortingOrder = 110;

    const float CardWidth = 640f;
    const float CardHeight = 580f;
    const float LabelWidth = 160f;
    const float ControlWidth = 300f;
    const float Left = 36f;
    const float FirstRow = 150f;
    const float RowStep = 64f;

    // The lists and toggles line up with the sliders' tracks (inset by their knob's radius) and the read-outs' right edge.
    const float ListLeft = Left + LabelWidth + 12f;
    const float ListWidth = Left + LabelWidth + ControlWidth + 70f - ListLeft;

    /// <summary>Builds the panel (hidden), and the controls screen when the run has none, and answers the panel's component.</summary>
    public static Loom_GameSettings Create()
    {
        if (Loom_ControlsScreen.Instance == null)
            ControlsPanel.Create();
        var canvas = UIBuilder.Canvas("GameSettings", SortingOrder);
        // Built inactive so that the component wakes with its controls in place.
        canvas.GameObject.SetActive(false);
        var root = canvas.Transform;

        var panel = UIBuilder.Node(root, "Panel");
        var group = panel.GameObject.AddComponent<ControlGroup>();
        group.BlocksPointer = true;
        UIBuilder.Panel(panel.Transform, "Scrim", Color.FromHex("#03050AB8"), 0f);

        // Opaque, so that the screen behind does not show through the controls.
        var card = UIBuilder.Panel(panel.Transform, "Card", Color.FromHex("#1D2331"), 18f).At(AnchorPreset.Center, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        card.OutlineColor = UITheme.PanelOutline;
        card.OutlineThickness = 1f;
        card.GradientBottom = Color.FromHex("#151A24");
        var c = card.Transform;

        var title = UIBuilder.Label(c, "SETTINGS", UITheme.HeadingSize, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(Left, 30f), new Vector2(300f, 44f));
        title.Bold = true;
        UIBuilder.Panel(c, "Accent", UITheme.Accent, 2f).At(AnchorPreset.TopLeft, new Vector2(Left + 2f, 78f), new Vector2(56f, 4f)).RaycastTarget = false;

        var settings = canvas.GameObject.AddComponent<Loom_GameSettings>();
        var (generalMark, displayMark) = Tabs(c, "GENERAL", () => settings.ShowTab(0), "DISPLAY", () => settings.ShowTab(1), new Vector2(-Left, 30f));

        var general = UIBuilder.Node(c, "General Tab");
        general.Stretch();
        var g = general.Transform;
        Row(g, "Music", FirstRow);
        var musicSlider = UIBuilder.Slider(g, 0f, 1f, 1f, name: "Music Slider").At(AnchorPreset.TopLeft, new Vector2(Left + LabelWidth, FirstRow), new Vector2(ControlWidth, 44f));
        var musicValue = Value(g, FirstRow, "Music Value");
        Row(g, "Effects", FirstRow + RowStep);
        var sfxSlider = UIBuilder.Slider(g, 0f, 1f, 1f, name: "Effects Slider").At(AnchorPreset.TopLeft, new Vector2(Left + LabelWidth, FirstRow + RowStep), new Vector2(ControlWidth, 44f));
        var sfxValue = Value(g, FirstRow + RowStep, "Effects Value");
        Row(g, "Speed in", FirstRow + 2 * RowStep);
        var units = UIBuilder.Node(g, "Units").Place(AnchorPreset.TopLeft, new Vector2(ListLeft, FirstRow + 2 * RowStep + 2f), new Vector2(ListWidth, 40f));
        var unitGroup = units.GameObject.AddComponent<ToggleGroup>();
        var kph = UIBuilder.Toggle(units.Transform, "km/h", name: "Kph Toggle").At(AnchorPreset.Left, Vector2.Zero, new Vector2(150f, 40f));
        kph.Group = unitGroup;
        var mph = UIBuilder.Toggle(units.Transform, "mph", name: "Mph Toggle").At(AnchorPreset.Left, new Vector2(160f, 0f), new Vector2(150f, 40f));
        mph.Group = unitGroup;
        Row(g, "Ghosts", FirstRow + 3 * RowStep);
        var ghosts = UIBuilder.Toggle(g, "Race my best lap in time trials", isOn: true, name: "Ghosts Toggle")
            .At(AnchorPreset.TopLeft, new Vector2(ListLeft, FirstRow + 3 * RowStep + 2f), new Vector2(ListWidth, 40f));

        var display = UIBuilder.Node(c, "Display Tab");
        display.Stretch();
        var d = display.Transform;
        Row(d, "Window", FirstRow);
        var windowSize = UIBuilder.Dropdown(d, ["1280 × 720"], name: "Window Size Dropdown").At(AnchorPreset.TopLeft, new Vector2(ListLeft, FirstRow - 4f), new Vector2(ListWidth, 52f));
        Row(d, "Full screen", FirstRow + RowStep);
        var fullScreen = UIBuilder.Toggle(d, "Fill the screen (F11)", name: "Full Screen Toggle").At(AnchorPreset.TopLeft, new Vector2(ListLeft, FirstRow + RowStep + 2f), new Vector2(ListWidth, 40f));
        Row(d, "VSync", FirstRow + 2 * RowStep);
        var vsync = UIBuilder.Toggle(d, "Wait for the display's refresh", name: "VSync Toggle").At(AnchorPreset.TopLeft, new Vector2(ListLeft, FirstRow + 2 * RowStep + 2f), new Vector2(ListWidth, 40f));
        Row(d, "Frame cap", FirstRow + 3 * RowStep);
        var frameCap = UIBuilder.Dropdown(d, GameSettingsModel.FrameCaps.Select(GameSettingsModel.FrameCapName), name: "Frame Cap Dropdown")
            .At(AnchorPreset.TopLeft, new Vector2(ListLeft, FirstRow + 3 * RowStep - 4f), new Vector2(ListWidth, 52f));
        Row(d, "Graphics", FirstRow + 4 * RowStep);
        var graphics = UIBuilder.Dropdown(d, QualitySettings.Names, QualitySettings.CurrentLevel, name: "Graphics Dropdown")
            .At(AnchorPreset.TopLeft, new Vector2(ListLeft, FirstRow + 4 * RowStep - 4f), new Vector2(ListWidth, 52f));

        var buttons = UIBuilder.Node(c, "Buttons").Place(AnchorPreset.Bottom, new Vector2(0f, -32f), new Vector2(CardWidth - 2 * Left, UITheme.ButtonHeight));
        var row = buttons.GameObject.AddComponent<HorizontalLayout>();
        row.Expand = true;
        row.Spacing = 16f;
        UIBuilder.Button(buttons.Transform, "CONTROLS", settings.OpenControls, ButtonStyle.Secondary, "Controls");
        UIBuilder.Button(buttons.Transform, "CANCEL", settings.DiscardSettings, ButtonStyle.Secondary, "Cancel");
        UIBuilder.Button(buttons.Transform, "SAVE", settings.SaveSettings, ButtonStyle.Primary, "Save");

        settings.SettingsPanel = panel.GameObject;
        settings.MusicSlider = musicSlider;
        settings.SFXSlider = sfxSlider;
        settings.GraphicsDropdown = graphics;
        settings.MusicValue = musicValue;
        settings.SFXValue = sfxValue;
        settings.KphToggle = kph;
        settings.MphToggle = mph;
        settings.GhostsToggle = ghosts;
        settings.WindowSizeDropdown = windowSize;
        settings.FullScreenToggle = fullScreen;
        settings.VSyncToggle = vsync;
        settings.FrameCapDropdown = frameCap;
        settings.GeneralTab = general.GameObject;
        settings.DisplayTab = display.GameObject;
        settings.GeneralTabMark = generalMark;
        settings.DisplayTabMark = displayMark;
        settings.PanelGroup = group;
        settings.Card = card.RectTransform;
        canvas.GameObject.SetActive(true);
        return settings;
    }

    /// <summary>Two tab buttons at the top right of a card, each with a mark under it that shows while its tab does.</summary>
    internal static (GameObject First, GameObject Second) Tabs(Transform card, string first, Action showFirst, string second, Action showSecond, Vector2 topRight)
    {
        var tabs = UIBuilder.Node(card, "Tabs").Place(AnchorPreset.TopRight, topRight, new Vector2(300f, 48f));
        var a = Tab(tabs.Transform, first, showFirst, new Vector2(-152f, 0f));
        var b = Tab(tabs.Transform, second, showSecond, Vector2.Zero);
        return (a, b);
    }

    static GameObject Tab(Transform tabs, string label, Action show, Vector2 position)
    {
        var button = UIBuilder.Button(tabs, label, show, ButtonStyle.Ghost, label[..1] + label[1..].ToLowerInvariant() + " Tab").At(AnchorPreset.TopRight, position, new Vector2(144f, 44f));
        button.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = UITheme.CaptionSize + 2f;
        var mark = UIBuilder.Panel(button.Transform, "Mark", UITheme.Accent, 2f).At(AnchorPreset.Bottom, new Vector2(0f, 2f), new Vector2(96f, 4f));
        mark.RaycastTarget = false;
        return mark.GameObject;
    }

    static void Row(Transform parent, string label, float y) =>
        UIBuilder.Label(parent, label, UITheme.BodySize, TextAlignment.Left, label + " Label").At(AnchorPreset.TopLeft, new Vector2(Left, y), new Vector2(LabelWidth, 44f));

    static Text Value(Transform parent, float y, string name)
    {
        var value = UIBuilder.Label(parent, "100%", UITheme.BodySize, TextAlignment.Right, name).At(AnchorPreset.TopLeft, new Vector2(Left + LabelWidth + ControlWidth, y), new Vector2(70f, 44f));
        value.Color = UITheme.TextMuted;
        value.Bold = true;
        return value;
    }
}
