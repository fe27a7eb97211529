using System.Globalization;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Records;

namespace Trakka.Game.Ads;

/// <summary>
/// The game's only door to advertising and analytics. Screens call it at fixed moments: it shows an
/// interstitial at a named placement when the project and the placement allow it and the pacing
/// does (<see cref="InterstitialPacing"/>), refuses everything while the mediation is not ready
/// (calls then are lost, not queued), and turns screen and level milestones into analytics events.
/// It holds no state: the switches live in the kit settings, the ad state in <see cref="Medley"/>.
/// </summary>
public static class AdsManager
{
    /// <summary>The level events' progression name.</summary>
    public const string LevelEventName = "Level_";

    static void Log(string message, MessageSource source = MessageSource.Loom, MessageTypes type = MessageTypes.Info) =>
        SharedUtils.Log(message, source, type);

    /// <summary>True when the mediation exists and is ready.</summary>
    public static bool IsMedleyAvailable()
    {
        var medley = Medley.Instance;
        if (medley == null)
        {
            Log("Instance Not Available !", MessageSource.Medley);
            return false;
        }
        if (!medley.IsInitialized())
        {
            Log("Instance Not Available !", MessageSource.Loom, MessageTypes.Warning);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Shows an interstitial at <paramref name="placementName"/> when advertisements and the placement are on.
    /// True when the placement is defined in the kit settings (whether or not an ad was shown).
    /// </summary>
    public static bool ShowAds(PlacementNames placementName)
    {
        var placement = LoomSettings.GetPlacementByName(placementName);
        if (placement == null)
        {
            Log($"Placement not defined for {placementName} in LoomSettings !");
            return false;
        }
        if (!LoomSettings.IsAdvertisementsEnabled())
            Log("Ads are turned off for this Project !");
        else if (!placement.Use)
            Log("Ads are turned off for this Placement !");
        else if (InterstitialPacing.HoldBack(placementName) is { } reason)
            Log(reason);
        else
            ShowAdvertisement(placementName);
        return true;
    }

    /// <summary>Asks the mediation for an interstitial, without looking at the placement switches.</summary>
    public static void ShowAdvertisement(PlacementNames placementName)
    {
        if (!IsMedleyAvailable())
            return;
        Log("Show Advertisement Called ----------> Placement Name : " + placementName);
        Medley.Instance!.ShowInterstitial();
    }

    /// <summary>Does nothing: the banner is requested by the AdMob adapter at the first scene change and stays on screen.</summary>
    public static void ShowBanner(PlacementNames placementName)
    {
    }

    public static void HideBanner()
    {
        if (!IsMedleyAvailable())
            return;
        Log("Hide Banner Called ---------->");
        Medley.Instance!.HideBanner();
    }

    public static void ShowMRECBanner()
    {
        if (!IsMedleyAvailable())
            return;
        Log("Show MREC Banner Called ----------> Placement Name : Default");
        Medley.Instance!.ShowMRECBanner();
    }

    public static void HideMRECBanner()
    {
        if (!IsMedleyAvailable())
            return;
        Log("Hide MREC Banner Called ---------->");
        Medley.Instance!.HideMRECBanner();
    }

    /// <summary>Shows the cross-promotion video when the mediation is ready and cross-promotion is on.</summary>
    public static void ShowSpotlightVideo()
    {
        if (!LoomSettings.IsCrossPromoEnabled() || !IsMedleyAvailable())
            return;
        Log("Show Crosspromo Video Called ---------->");
        Medley.Instance!.ShowSpotlightAd();
    }

    public static void HideSpotlightVideo()
    {
        if (!LoomSettings.IsCrossPromoEnabled() || !IsMedleyAvailable())
            return;
        Log("Hide Crosspromo Video Called ---------->");
        Medley.Instance!.HideSpotlightAd();
    }

    /// <summary>True when a rewarded video can be shown (false without the mediation).</summary>
    public static bool IsRewardVideoAvailable() => Medley.Instance?.IsRewardedVideoAvailable() ?? false;

    /// <summary>Shows a rewarded video; the caller credits the reward on <see cref="Medley.OnRewardedVideoCompleteEvent"/>.</summary>
    public static void ShowRewardedVideo()
    {
        if (!IsMedleyAvailable())
            return;
        Log("Rewarded Video Called ----------> Generic");
        Medley.Instance!.ShowRewardedVideo();
    }

    /// <summary>A design event named after the screen's scene.</summary>
    public static void SceneLoadEvent(Scenes CurrentScene)
    {
        if (IsMedleyAvailable())
            Medley.Instance!.DesignEvent(CurrentScene.ToString());
    }

    /// <summary>A design event named after the screen's scene and a level: "MainMenu_3".</summary>
    public static void SceneLoadEvent(Scenes CurrentScene, int LevelIndex)
    {
        if (IsMedleyAvailable())
            Medley.Instance!.DesignEvent(CurrentScene + "_" + LevelIndex.ToString(CultureInfo.InvariantCulture));
    }

    public static void LevelStartEvent(int levelIndex)
    {
        InterstitialPacing.PlayStarted();
        if (IsMedleyAvailable())
            Medley.Instance!.ProgressionStart(LevelEventName, levelIndex);
    }

    public static void LevelCompletedEvent(int levelIndex)
    {
        if (IsMedleyAvailable())
            Medley.Instance!.ProgressionComplete(LevelEventName, levelIndex);
    }

    public static void LevelFailedEvent(int levelIndex)
    {
        if (IsMedleyAvailable())
            Medley.Instance!.ProgressionFail(LevelEventName, levelIndex);
    }
}
