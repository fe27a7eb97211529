using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>
/// The look shared by every screen: dark translucent panels, one accent colour, white text and a
/// small scale of sizes. Builders (<see cref="UIBuilder"/>) read these values when they create a
/// widget, so set them before building the screens to re-skin the game.
/// </summary>
public static class UITheme
{
    /// <summary>Title size (screen headings).</summary>
    public const float TitleSize = 44f;

    /// <summary>Section heading size.</summary>
    public const float HeadingSize = 30f;

    /// <summary>Body text size.</summary>
    public const float BodySize = 22f;

    /// <summary>Small print size.</summary>
    public const float CaptionSize = 16f;

    /// <summary>Button label size.</summary>
    public const float ButtonTextSize = 24f;

    /// <summary>Large HUD figures (speed, position).</summary>
    public const float HudSize = 56f;

    /// <summary>The accent: buttons that go forward, selections, fills.</summary>
    public static Color Accent { get; set; } = Color.FromHex("#FF5A1F");

    /// <summary>The accent when pressed or darker.</summary>
    public static Color AccentDark { get; set; } = Color.FromHex("#C7420F");

    /// <summary>Main panels.</summary>
    public static Color Panel { get; set; } = Color.FromHex("#10141CE0");

    /// <summary>Panels inside panels, list rows.</summary>
    public static Color PanelRaised { get; set; } = Color.FromHex("#1C2230F0");

    /// <summary>Thin lines around panels.</summary>
    public static Color PanelOutline { get; set; } = Color.FromHex("#FFFFFF1F");

    /// <summary>Buttons that are not the main action.</summary>
    public static Color Button { get; set; } = Color.FromHex("#2A3142");

    /// <summary>Slots of bars, slider tracks, field backgrounds.</summary>
    public static Color Track { get; set; } = Color.FromHex("#0A0D13CC");

    /// <summary>The dimming behind dialogs.</summary>
    public static Color Scrim { get; set; } = Color.FromHex("#000000A0");

    /// <summary>Main text.</summary>
    public static Color Text { get; set; } = Color.White;

    /// <summary>Secondary text, placeholders.</summary>
    public static Color TextMuted { get; set; } = Color.FromHex("#A4ADBD");

    /// <summary>Good news (wins, unlocked).</summary>
    public static Color Success { get; set; } = Color.FromHex("#2ECC71");

    /// <summary>Warnings.</summary>
    public static Color Warning { get; set; } = Color.FromHex("#FFD23F");

    /// <summary>Bad news (failures, wrong way).</summary>
    public static Color Danger { get; set; } = Color.FromHex("#FF3B47");

    /// <summary>Keyboard focus ring.</summary>
    public static Color Focus { get; set; } = Color.FromHex("#FFFFFFCC");

    /// <summary>Corner radius of panels and buttons, reference units.</summary>
    public static float CornerRadius { get; set; } = 10f;

    /// <summary>Standard button height.</summary>
    public static float ButtonHeight { get; set; } = 56f;

    /// <summary>Standard padding inside panels.</summary>
    public static float Padding { get; set; } = 24f;

    /// <summary>Standard gap between stacked widgets.</summary>
    public static float Spacing { get; set; } = 12f;
}
