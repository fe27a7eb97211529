using System.Numerics;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Boot;

/// <summary>
/// The settings panel's layout: a card over a dimmed screen with the music and effects sliders
/// (with their percentages), the graphics quality list, the unit of speeds, the time trials'
/// ghost, and Cancel and Save. It lives on its own
/// canvas, above the screens and below banners and fades.
/// </summary>
public static class SettingsPanel
{
    /// <summary>Drawing order: above the screens' widgets, below the banners (150) and fades (250).</summary>
    public const int SortingOrder = 110;

    const float CardWidth = 620f;
    const float CardHeight = 544f;
    const float LabelWidth = 150f;
    const float ControlWidth = 300f;

    /// <summary>Builds the panel (hidden) and answers its component.</summary>
    public static Loom_GameSettings Create()
    {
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

        var title = UIBuilder.Label(c, "SETTINGS", UITheme.HeadingSize, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(36f, 30f), new Vector2(400f, 44f));
        title.Bold = true;
        UIBuilder.Panel(c, "Accent", UITheme.Accent, 2f).At(AnchorPreset.TopLeft, new Vector2(38f, 78f), new Vector2(56f, 4f)).RaycastTarget = false;

        Row(c, "Music", 118f);
        var musicSlider = UIBuilder.Slider(c, 0f, 1f, 1f, name: "Music Slider").At(AnchorPreset.TopLeft, new Vector2(36f + LabelWidth, 118f), new Vector2(ControlWidth, 44f));
        var musicValue = Value(c, 118f, "Music Value");

        Row(c, "Effects", 186f);
        var sfxSlider = UIBuilder.Slider(c, 0f, 1f, 1f, name: "Effects Slider").At(AnchorPreset.TopLeft, new Vector2(36f + LabelWidth, 186f), new Vector2(ControlWidth, 44f));
        var sfxValue = Value(c, 186f, "Effects Value");

        Row(c, "Graphics", 254f);
        // The list lines up with the sliders' tracks (inset by their knob's radius) and the read-outs' right edge.
        const float listLeft = 36f + LabelWidth + 12f;
        const float listWidth = 36f + LabelWidth + ControlWidth + 70f - listLeft;
        var graphics = UIBuilder.Dropdown(c, QualitySettings.Names, QualitySettings.CurrentLevel, name: "Graphics Dropdown")
            .At(AnchorPreset.TopLeft, new Vector2(listLeft, 250f), new Vector2(listWidth, 52f));

        Row(c, "Speed in", 322f);
        var units = UIBuilder.Node(c, "Units").Place(AnchorPreset.TopLeft, new Vector2(listLeft, 324f), new Vector2(listWidth, 40f));
        var unitGroup = units.GameObject.AddComponent<ToggleGroup>();
        var kph = UIBuilder.Toggle(units.Transform, "km/h", name: "Kph Toggle").At(AnchorPreset.Left, Vector2.Zero, new Vector2(150f, 40f));
        kph.Group = unitGroup;
        var mph = UIBuilder.Toggle(units.Transform, "mph", name: "Mph Toggle").At(AnchorPreset.Left, new Vector2(160f, 0f), new Vector2(150f, 40f));
        mph.Group = unitGroup;

        Row(c, "Ghosts", 384f);
        var ghosts = UIBuilder.Toggle(c, "Race my best lap in time trials", isOn: true, name: "Ghosts Toggle")
            .At(AnchorPreset.TopLeft, new Vector2(listLeft, 386f), new Vector2(listWidth, 40f));

        var buttons = UIBuilder.Node(c, "Buttons").Place(AnchorPreset.Bottom, new Vector2(0f, -32f), new Vector2(CardWidth - 72f, UITheme.ButtonHeight));
        var row = buttons.GameObject.AddComponent<HorizontalLayout>();
        row.Expand = true;
        row.Spacing = 16f;

        var settings = canvas.GameObject.AddComponent<Loom_GameSettings>();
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
        settings.PanelGroup = group;
        settings.Card = card.RectTransform;
        canvas.GameObject.SetActive(true);
        return settings;
    }

    static void Row(Transform card, string label, float y) =>
        UIBuilder.Label(card, label, UITheme.BodySize, TextAlignment.Left, label + " Label").At(AnchorPreset.TopLeft, new Vector2(36f, y), new Vector2(LabelWidth, 44f));

    static Text Value(Transform card, float y, string name)
    {
        var value = UIBuilder.Label(card, "100%", UITheme.BodySize, TextAlignment.Right, name).At(AnchorPreset.TopLeft, new Vector2(36f + LabelWidth + ControlWidth, y), new Vector2(70f, 44f));
        value.Color = UITheme.TextMuted;
        value.Bold = true;
        return value;
    }
}
