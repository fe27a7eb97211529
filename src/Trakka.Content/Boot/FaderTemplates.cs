using System.Numerics;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;
using Trakka.Records;

namespace Trakka.Content.Boot;

/// <summary>
/// The fade system's overlays, one per screen orientation: a full-screen cover of deep blue-black
/// on its own canvas, above the game's screens and banners and below full-screen ads and dialogs,
/// with the fade animation controller and its end-of-fade report.
/// </summary>
public static class FaderTemplates
{
    /// <summary>Drawing order of the overlay: above banners (150), below full-screen ads (300).</summary>
    public const int SortingOrder = 250;

    /// <summary>Seconds of each fade at speed 1 (the kit's fade speed of 1.5 makes them two thirds of a second).</summary>
    public const float FadeLength = 1f;

    /// <summary>Registers both overlays under their resource paths.</summary>
    public static void Register()
    {
        Trakka.Platform.Services.Resources.Register(FadeSystem.LandscapeFaderPath, () => Create(Orientation.Landscape));
        Trakka.Platform.Services.Resources.Register(FadeSystem.PortraitFaderPath, () => Create(Orientation.Portrait));
    }

    /// <summary>The overlay template of <paramref name="orientation"/>.</summary>
    public static GameObject Create(Orientation orientation)
    {
        var template = GameObject.CreateTemplate($"Fader ({orientation})");
        template.AddComponent<RectTransform>();
        var canvas = template.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.KeyboardNavigation = false;
        canvas.ReferenceResolution = orientation == Orientation.Portrait ? new Vector2(720f, 1280f) : Canvas.DefaultReferenceResolution;

        var cover = UIBuilder.Panel(template.Transform, "Cover", Color.FromHex("#070A10"), 0f);
        cover.GradientBottom = Color.FromHex("#020305");
        cover.RaycastTarget = false;
        var group = cover.GameObject.AddComponent<ControlGroup>();
        group.Opacity = 0f;

        var animator = template.AddComponent<FadeAnimator>();
        animator.Overlay = group;
        animator.OverlayCanvas = canvas;
        animator.FadeOutLength = FadeLength;
        animator.FadeInLength = FadeLength;
        template.AddComponent<FadeEvents>();
        return template;
    }
}
