/*
 * Builds the loading screen in code and hands its moving parts to a controller. Register stores
 * Build under the scene's name, and Build then makes one canvas from back to front: backdrop,
 * shade, titles, info card, tip and progress bar. Its last step creates the Loom_LoadingScreen
 * component and gives it the bar, the fill, the percent text and the icon, so Build itself never
 * touches progress again. The tip counter is static and carries over from one build to the next.
 */
using System.Numerics;
using Trakka.Content.Boot;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;
using Trakka.Platform.UI;
using GameScenes = Trakka.Game.Core.Scenes;

namespace Trakka.Content.Scenes;

/// <summary>
/// "LoadingScreen": a dusk road under the game's title, a racing tip, and a progress bar over the
/// real background load of the next scene. The lower left corner stays free for the medium
/// rectangle ad, and the bottom edge for the banner.
/// </summary>
public static class LoadingScreenScene
{
    /// <summary>
    /// Taken from the scene list with nameof, so renaming that member renames the registered scene
    /// too and the two can't drift apart.
    /// </summary>
    public const string Name = nameof(GameScenes.LoadingScreen);

    /// <summary>Seconds between a finished load and the switch (the ad's time on screen).</summary>
    public const float DelayTime = 1.5f;

    /// <summary>Left edge of the tip and the bar: right of the 300 × 250 ad in the lower left corner.</summary>
    const float ContentLeft = 372f;

    /// <summary>Room kept free along the bottom edge for the banner ad (a strip about 56 units high).</summary>
    const float BannerRoom = 72f;

    /// <summary>
    /// Build walks through these in order and wraps at the array's length, so a tip can be added
    /// without other changes. Each must fit the tip label, which wraps its text in a box 868 wide
    /// (1240 - 372) and 40 high.
    /// </summary>
    static readonly string[] tips =
    [
        "Brake before the corner, not in it: you leave the apex faster.",
        "Save your nitro for the straights; in a bend it only pushes you wide.",
        "Tuck in behind a rival to catch their slipstream, then pull out and pass.",
        "Knocked off the track? Get back on quickly: the racing line shows the way.",
        "In a drift race, hold a long slide: the score climbs the longer it lasts.",
        "Win the newest level of a track to unlock the next one.",
        "Beat your best lap in a time trial and race your own ghost next time.",
    ];

    /// <summary>
    /// The mask keeps the start between 0 and 255 even when TickCount is negative, which matters
    /// because a negative remainder would be an invalid index. A start of 200 gives 200 % 7 = 4,
    /// the drift tip, and the next build shows tip 5.
    /// </summary>
    static int nextTip = Environment.TickCount & 0xFF;

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build()
    {
        var canvas = UIBuilder.Canvas("Loading Canvas");
        // The screen has no buttons, so there is nothing for the keys to move between.
        canvas.KeyboardNavigation = false;
        var root = canvas.Transform;

        var backdrop = UIBuilder.Picture(root, Resources.Load<Texture>(BootArt.BackdropPath), "Backdrop");
        backdrop.PreserveAspect = false;
        backdrop.RectTransform.Stretch();
        // Clear at its top edge and dark at the bottom through GradientBottom, so the lowest 300
        // units darken gradually.
        var shade = UIBuilder.Panel(root, "Shade", Color.FromHex("#00000000"), 0f).At(AnchorPreset.StretchBottom, Vector2.Zero, new Vector2(0f, 300f));
        shade.GradientBottom = Color.FromHex("#000000D0");
        shade.RaycastTarget = false;

        var title = UIBuilder.Label(root, "TRAKKA RACING", 68f, TextAlignment.Center, "Title").At(AnchorPreset.Top, new Vector2(0f, 64f), new Vector2(900f, 90f));
        title.Bold = true;
        title.ShadowColor = Color.FromHex("#00000090");
        title.ShadowOffset = new Vector2(0f, 4f);
        var subtitle = UIBuilder.Label(root, "GET READY", UITheme.BodySize, TextAlignment.Center, "Subtitle").At(AnchorPreset.Top, new Vector2(0f, 150f), new Vector2(600f, 34f));
        subtitle.Color = Color.FromHex("#FFB38A");
        subtitle.Bold = true;

        // Reaches 24 units past the content on both sides: it starts at 348 and is 916 wide,
        // ending at 1264, while the tip and bar run from 372 to 1240. Negative y values lift an
        // element from the bottom edge, so the card stands on top of the banner's room.
        var card = UIBuilder.Panel(root, "Info Card", Color.FromHex("#0A0D15C8"), 14f).At(AnchorPreset.BottomLeft, new Vector2(ContentLeft - 24f, -BannerRoom), new Vector2(1240f - ContentLeft + 48f, 176f));
        card.OutlineColor = UITheme.PanelOutline;
        card.OutlineThickness = 1f;
        card.RaycastTarget = false;

        var tipLabel = UIBuilder.Label(root, "TIP", UITheme.CaptionSize, TextAlignment.Left, "Tip Heading").At(AnchorPreset.BottomLeft, new Vector2(ContentLeft, -BannerRoom - 134f), new Vector2(120f, 24f));
        tipLabel.Color = UITheme.Accent;
        tipLabel.Bold = true;
        // The increment happens here, once per build, so consecutive loading screens show
        // consecutive tips.
        var tip = UIBuilder.Label(root, tips[nextTip++ % tips.Length], UITheme.BodySize, TextAlignment.Left, "Tip").At(AnchorPreset.BottomLeft, new Vector2(ContentLeft, -BannerRoom - 86f), new Vector2(1240f - ContentLeft, 40f));
        tip.Wrap = true;
        tip.Color = Color.FromHex("#E6E9F0");

        var bar = UIBuilder.Bar(root, out var fill, 0f).At(AnchorPreset.BottomLeft, new Vector2(ContentLeft, -BannerRoom - 22f), new Vector2(1240f - ContentLeft, 14f));
        fill.GradientBottom = UITheme.AccentDark;
        // A child of the bar, as is the percent text, so both follow it when it moves; the offset
        // of -30 puts them just above it.
        var loading = UIBuilder.Label(bar.Transform, "LOADING", UITheme.CaptionSize, TextAlignment.Left, "Loading Label").At(AnchorPreset.TopLeft, new Vector2(0f, -30f), new Vector2(200f, 24f));
        loading.Color = UITheme.TextMuted;
        loading.Bold = true;
        var percent = UIBuilder.Label(bar.Transform, "0%", UITheme.CaptionSize, TextAlignment.Right, "Percent").At(AnchorPreset.TopRight, new Vector2(0f, -30f), new Vector2(120f, 24f));
        percent.Bold = true;

        var icon = UIBuilder.Picture(root, Resources.Load<Texture>(BootArt.SpinnerPath), "Loading Icon").At(AnchorPreset.BottomRight, new Vector2(-56f, -BannerRoom - 40f), new Vector2(72f, 72f));
        icon.Color = UITheme.Accent;

        // Everything the controller drives has to exist by now. Moving an element built above is
        // free, but a replaced bar, fill, percent text or icon must be assigned here again.
        var screen = new GameObject("LoadingScreen").AddComponent<Loom_LoadingScreen>();
        screen.DelayTime = DelayTime;
        screen.LoadingType = LoadingTypes.Bar;
        screen.LoadingBar = bar.GameObject;
        screen.LoadingBarFill = fill;
        screen.LoadingPercent = percent;
        screen.LoadingIcon = icon.GameObject;
    }
}
