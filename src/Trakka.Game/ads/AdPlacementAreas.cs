using System.Numerics;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Kits;
using Trakka.Platform.Kits.LevelPlay;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;
using Trakka.Platform.UI;
using Trakka.Records;

namespace Trakka.Game.Ads;

/// <summary>
/// The parts of the window that each ad placement can take, in window pixels, for the screens to
/// keep their controls out of (their safe areas): the banner's strip on its edge, the medium
/// rectangle at its anchor, and the spotlight panel in the main menu. The sizes and places follow
/// the same rules as the ads themselves (the mediation settings' banner edge and width, the
/// adaptive banner's height, the rectangle's anchor, the panel template), so a screen laid out
/// clear of these areas stays clear of whatever fills them, at every window size. An area is
/// null while its placement cannot show anything (advertisements, or for the spotlight the
/// cross-promotion, switched off).
/// </summary>
public static class AdPlacementAreas
{
    /// <summary>The banner's strip along the top edge, when the settings may put it there.</summary>
    public static Rect? BannerTop(Vector2 window) => BannerAt(window, top: true);

    /// <summary>The banner's strip along the bottom edge, when the settings may put it there.</summary>
    public static Rect? BannerBottom(Vector2 window) => BannerAt(window, top: false);

    /// <summary>Keeps <paramref name="widget"/> (a row of controls, a card) out of the banner's strip on either edge.</summary>
    public static KeepClear KeepClearOfBanners(this Component widget)
    {
        var keep = widget.GameObject.GetComponent<KeepClear>() ?? widget.GameObject.AddComponent<KeepClear>();
        return keep.Avoid(BannerBottom).Avoid(BannerTop);
    }

    /// <summary>The medium rectangle at its anchor.</summary>
    public static Rect? MediumRectangle(Vector2 window) =>
        LoomSettings.IsAdvertisementsEnabled()
            ? BannerAdSurface.Place(window, new Vector2(AdSize.MediumRectangle.Width, AdSize.MediumRectangle.Height), BannerView.AnchorOf(MedleySettings.GetMRECBannerPosition()))
            : null;

    /// <summary>The spotlight panel, as its template for the game's orientation places it.</summary>
    public static Rect? Spotlight(Vector2 window)
    {
        if (!LoomSettings.IsCrossPromoEnabled())
            return null;
        var path = SharedUtils.GameOrientation == Orientation.Portrait ? PortraitPanel : LandscapePanel;
        return Resources.Load<GameObject>(path)?.GetComponent<Medley_SpotlightAd>()?.PanelBounds(window);
    }

    static readonly string LandscapePanel = string.Format(Medley_TamberAds.SpotlightPanelPath, Orientation.Landscape);
    static readonly string PortraitPanel = string.Format(Medley_TamberAds.SpotlightPanelPath, Orientation.Portrait);

    // Both networks make the banner as wide as the settings say and as high as an adaptive banner of
    // that width is. AdMob puts it at the bottom only for edge 2 and LevelPlay at the top only for
    // edge 1: for any other value the banner may come on either edge.
    static Rect? BannerAt(Vector2 window, bool top)
    {
        if (!LoomSettings.IsAdvertisementsEnabled())
            return null;
        var edge = (int)MedleySettings.GetBannerPosition();
        if (top ? edge == 2 : edge == 1)
            return null;
        // PERF: asked for every frame by the rows that keep clear: no size record is made.
        var size = AdSize.AnchoredAdaptiveBannerPoints(MedleySettings.GetBannerWidth());
        var height = MathF.Max(size.Y, LevelPlayBannerSize.GetMaximalAdaptiveHeight(size.X));
        return BannerAdSurface.Place(window, size with { Y = height }, top ? ScreenAnchor.Top : ScreenAnchor.Bottom);
    }
}
