using Trakka.Content.Branding;
using Trakka.Game.Ads;
using Trakka.Game.Consent;
using Trakka.Game.Core;
using Trakka.Platform.Kits.Analytics;
using Trakka.Platform.Services;

namespace Trakka.Content.Settings;

/// <summary>
/// Registers the game's settings assets and the mediation's panel templates under their resource
/// paths: the kit settings, the mediation settings, the analytics settings, the spotlight panel and
/// the app-tracking pre-popup for both orientations, and the brands' logos. Call once at start-up,
/// before anything reads the settings.
/// </summary>
public static class SettingsCatalog
{
    /// <summary>Registers everything (again, replacing earlier registrations).</summary>
    public static void Register()
    {
        Resources.Register(LoomSettings.ResourcePath, GameSettings.CreateLoomSettings);
        Resources.Register(MedleySettings.ResourcePath, MediationSettings.CreateMedleySettings);
        Resources.Register(AnalyticsSettings.ResourcePath, MediationSettings.CreateAnalyticsSettings);
        foreach (var orientation in new[] { Records.Orientation.Landscape, Records.Orientation.Portrait })
        {
            var o = orientation;
            Resources.Register(string.Format(Medley_TamberAds.SpotlightPanelPath, o), () => PanelTemplates.Spotlight(o));
            Resources.Register(string.Format(Medley_AppTracking.PrePopupPath, o), () => PanelTemplates.PrePopup(o));
        }
        BrandLogos.Register();
    }
}
