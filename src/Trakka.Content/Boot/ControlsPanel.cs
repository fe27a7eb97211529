using System.Numerics;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Boot;

/// <summary>
/// The controls screen's layout: a card over a dimmed screen with the KEYBOARD and GAME PAD tabs, a
/// row per action with its two controls as buttons, the line that says what changed, and Defaults,
/// Cancel and Save; and the prompt that waits for a key or pad control, on a canvas of its own above
/// the card. Drawn above the settings panel, below the banners and fades.
/// </summary>
public static class ControlsPanel
{
    /// <summary>Drawing order: above the settings panel (110).</summary>
    public const int SortingOrder = 112;

    /// <summary>Drawing order of the prompt that waits for a control.</summary>
    public const int CaptureOrder = 114;

    const float CardWidth = 880f;
    const float CardHeight = 690f;
    const float Left = 40f;
    const float FirstRow = 118f;
    const float RowStep = 36f;
    const float SlotWidth = 230f;

    /// <summary>Builds the screen (hidden) and answers its component.</summary>
    public static Loom_ControlsScreen Create()
    {
        var canvas = UIBuilder.Canvas("Controls", SortingOrder);
        canvas.GameObject.SetActive(false);
        var root = canvas.Transform;
        var controls = canvas.GameObject.AddComponent<Loom_ControlsScreen>();

        var panel = UIBuilder.Node(root, "Panel");
        panel.GameObject.AddComponent<ControlGroup>().BlocksPointer = true;
        UIBuilder.Panel(panel.Transform, "Scrim", Color.FromHex("#03050AC8"), 0f);
        var card = UIBuilder.Panel(panel.Transform, "Card", Color.FromHex("#1D2331"), 18f).At(AnchorPreset.Center, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        card.OutlineColor = UITheme.PanelOutline;
        card.OutlineThickness = 1f;
        card.GradientBottom = Color.FromHex("#151A24");
        var c = card.Transform;

        var title = UIBuilder.Label(c, "CONTROLS", UITheme.HeadingSize, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(Left, 26f), new Vector2(300f, 44f));
        title.Bold = true;
        UIBuilder.Panel(c, "Accent", UITheme.Accent, 2f).At(AnchorPreset.TopLeft, new Vector2(Left + 2f, 74f), new Vector2(56f, 4f)).RaycastTarget = false;
        var (keyboardMark, padMark) = SettingsPanel.Tabs(c, "KEYBOARD", controls.ShowKeyboard, "GAME PAD", controls.ShowPad, new Vector2(-Left, 26f));

        Header(c, "ACTION", Left, 300f, TextAlignment.Left);
        Header(c, "FIRST", Left + 320f, SlotWidth, TextAlignment.Center);
        Header(c, "SECOND", Left + 320f + SlotWidth + 20f, SlotWidth, TextAlignment.Center);
        var actions = ControlBindings.Actions;
        for (var a = 0; a < actions.Count; a++)
        {
            var y = FirstRow + a * RowStep;
            if (a % 2 == 0)
                UIBuilder.Panel(c, "Stripe " + a, Color.White.WithAlpha(0.03f), 6f).At(AnchorPreset.TopLeft, new Vector2(Left - 12f, y - 1f), new Vector2(CardWidth - 2 * Left + 24f, RowStep)).RaycastTarget = false;
            var name = UIBuilder.Label(c, ControlNames.Action(actions[a]), UITheme.CaptionSize + 3f, TextAlignment.Left, actions[a] + " Label").At(AnchorPreset.TopLeft, new Vector2(Left, y), new Vector2(300f, RowStep - 2f));
            name.Bold = true;
            for (var s = 0; s < ControlBindings.Slots; s++)
            {
                var index = a * ControlBindings.Slots + s;
                var slot = UIBuilder.Button(c, "", () => controls.SlotPressed(index), ButtonStyle.Secondary, actions[a] + " " + (s + 1))
                    .At(AnchorPreset.TopLeft, new Vector2(Left + 320f + s * (SlotWidth + 20f), y + 1f), new Vector2(SlotWidth, RowStep - 4f));
                var label = slot.GetComponentInChildren<Text>(includeInactive: true)!;
                label.FontSize = UITheme.CaptionSize + 2f;
                label.Overflow = TextOverflow.Ellipsis;
                controls.SlotButtons.Add(slot);
                controls.SlotLabels.Add(label);
            }
        }

        var message = UIBuilder.Label(c, "", UITheme.CaptionSize, TextAlignment.Left, "Message")
            .At(AnchorPreset.TopLeft, new Vector2(Left, FirstRow + actions.Count * RowStep + 8f), new Vector2(CardWidth - 2 * Left, 24f));
        message.Color = UITheme.TextMuted;
        message.Overflow = TextOverflow.Ellipsis;

        var buttons = UIBuilder.Node(c, "Buttons").Place(AnchorPreset.Bottom, new Vector2(0f, -24f), new Vector2(CardWidth - 2 * Left, UITheme.ButtonHeight));
        var row = buttons.GameObject.AddComponent<HorizontalLayout>();
        row.Expand = true;
        row.Spacing = 16f;
        UIBuilder.Button(buttons.Transform, "DEFAULTS", controls.ResetToDefaults, ButtonStyle.Secondary, "Defaults");
        UIBuilder.Button(buttons.Transform, "CANCEL", controls.Close, ButtonStyle.Secondary, "Cancel");
        UIBuilder.Button(buttons.Transform, "SAVE", controls.Save, ButtonStyle.Primary, "Save");

        controls.Panel = panel.GameObject;
        controls.MessageText = message;
        controls.KeyboardTabMark = keyboardMark;
        controls.PadTabMark = padMark;
        controls.ConflictColor = UITheme.Warning;
        BuildCapture(controls);
        canvas.GameObject.SetActive(true);
        return controls;
    }

    static void Header(Transform card, string text, float x, float width, TextAlignment alignment)
    {
        var header = UIBuilder.Label(card, text, UITheme.CaptionSize - 2f, alignment, text + " Header").At(AnchorPreset.TopLeft, new Vector2(x, FirstRow - 26f), new Vector2(width, 20f));
        header.Bold = true;
        header.Color = UITheme.TextMuted;
    }

    /// <summary>The prompt: a canvas of its own that holds the keys while it waits, with Clear and Cancel for the pointer (off the keyboard's way).</summary>
    static void BuildCapture(Loom_ControlsScreen controls)
    {
        var canvas = UIBuilder.Canvas("Controls Capture", CaptureOrder);
        canvas.BlocksInputBelow = true;
        // It lives as long as the screen it belongs to: the whole run.
        canvas.GameObject.DontDestroyOnLoad();
        var root = canvas.Transform;
        UIBuilder.Panel(root, "Scrim", Color.FromHex("#03050A80"), 0f);
        var card = UIBuilder.Panel(root, "Card", Color.FromHex("#252C3D"), 16f).At(AnchorPreset.Center, Vector2.Zero, new Vector2(600f, 220f));
        card.OutlineColor = UITheme.Accent;
        card.OutlineThickness = 2f;
        var text = UIBuilder.Label(card.Transform, "", UITheme.BodySize, TextAlignment.Center, "Prompt").At(AnchorPreset.Top, new Vector2(0f, 28f), new Vector2(540f, 96f));
        text.Wrap = true;
        var clear = UIBuilder.Button(card.Transform, "CLEAR", controls.ClearCapture, ButtonStyle.Secondary, "Clear").At(AnchorPreset.Bottom, new Vector2(-110f, -24f), new Vector2(200f, 52f));
        var cancel = UIBuilder.Button(card.Transform, "CANCEL", controls.CancelCapture, ButtonStyle.Secondary, "Cancel Capture").At(AnchorPreset.Bottom, new Vector2(110f, -24f), new Vector2(200f, 52f));
        // The arrows, Tab and Enter are keys to bind here, not to move between buttons.
        clear.Navigable = false;
        cancel.Navigable = false;
        controls.CapturePanel = canvas.GameObject;
        controls.CaptureText = text;
    }
}
