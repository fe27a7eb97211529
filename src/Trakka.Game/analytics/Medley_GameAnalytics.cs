using System.Globalization;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Kits.Analytics;
using Trakka.Records;

namespace Trakka.Game.Analytics;

/// <summary>
/// The analytics sink of the mediation: forwards the game's design, progression, resource and
/// cross-promotion events to the analytics client. Created by the mediation core after the networks;
/// calls before that never reach it.
/// </summary>
public sealed class Medley_GameAnalytics : Component
{
    /// <summary>The ad kit name of cross-promotion ad events.</summary>
    public const string TamberAdSdkName = "TamberAd";

    static void Info(string message) => SharedUtils.Log(message, MessageSource.Medley, MessageTypes.Info);

    /// <summary>Starts the analytics client with the keys of this build's platform.</summary>
    public void Initialize()
    {
        Info("Initializing GameAnalytics");
        // The client picks the first settings slot of the operating system it runs on: Apple builds
        // run on iOS, every other build on Android.
        AnalyticsClient.Initialize(MedleySettings.GetPlatform() == Platforms.Apple ? "iOS" : "Android");
    }

    public void DesignEvent(string EventName)
    {
        AnalyticsClient.NewDesignEvent(EventName);
        Info("GameAnalytics: Design Event -> Event Name : " + EventName);
    }

    // A level start goes out with the Complete status and the level as its score, not as a second
    // progression level: the collector tells starts from completions by that shape.
    public void ProgressionStart(string EventName, int Index)
    {
        AnalyticsClient.NewProgressionEvent(ProgressionStatus.Complete, EventName, score: Index);
        LogProgression(EventName, Index);
    }

    public void ProgressionComplete(string EventName, int Index)
    {
        AnalyticsClient.NewProgressionEvent(ProgressionStatus.Complete, EventName, Index.ToString(CultureInfo.InvariantCulture));
        LogProgression(EventName, Index);
    }

    public void ProgressionFail(string EventName, int Index)
    {
        AnalyticsClient.NewProgressionEvent(ProgressionStatus.Fail, EventName, Index.ToString(CultureInfo.InvariantCulture));
        LogProgression(EventName, Index);
    }

    static void LogProgression(string eventName, int index) =>
        Info($"GameAnalytics: Progression Event -> Event Name : {eventName} | Value : {index}");

    public void ResourceAddedEvent(string Currency, float Amount, string ResourceType, string ItemId)
    {
        AnalyticsClient.NewResourceEvent(ResourceFlow.Source, Currency, Amount, ResourceType, ItemId);
        LogResource(Currency, Amount, ResourceType, ItemId);
    }

    public void ResourceSpentEvent(string Currency, float Amount, string ResourceType, string ItemId)
    {
        AnalyticsClient.NewResourceEvent(ResourceFlow.Sink, Currency, Amount, ResourceType, ItemId);
        LogResource(Currency, Amount, ResourceType, ItemId);
    }

    static void LogResource(string currency, float amount, string resourceType, string itemId) =>
        Info($"GameAnalytics: Resource Event -> Currency : {currency} | Amount : {amount} | Resource Type : {resourceType} | Item Id : {itemId}");

    public void TamberAdDisplayed(string AppName)
    {
        AnalyticsClient.NewAdEvent(AdAction.Show, AdType.Video, TamberAdSdkName, AppName);
        Info("GameAnalytics: TamberAds Event -> App Name : " + AppName);
    }

    public void TamberAdClicked(string AppName)
    {
        AnalyticsClient.NewAdEvent(AdAction.Clicked, AdType.Video, TamberAdSdkName, AppName);
        Info("GameAnalytics: TamberAds Event -> App Name : " + AppName);
    }
}
