using Trakka.Platform.Services;
using Trakka.Records;

namespace Trakka.Game.Shared;

public static partial class SharedUtils
{
    const string DefaultGooglePlayUrl = "https://play.google.com";
    const string DefaultAppStoreUrl = "itms-apps://apps.apple.com";
    const string DefaultAmazonAppStoreUrl = "https://www.amazon.com";

    /// <summary>Base address of the Google Play store (scheme and host).</summary>
    public static string GooglePlayUrl { get; set; } = DefaultGooglePlayUrl;

    /// <summary>Base address of Apple's App Store, in the store app's own "itms-apps" scheme.</summary>
    public static string AppStoreUrl { get; set; } = DefaultAppStoreUrl;

    /// <summary>Base address of the Amazon app store (scheme and host).</summary>
    public static string AmazonAppStoreUrl { get; set; } = DefaultAmazonAppStoreUrl;

    /// <summary>
    /// Opens the store page of another app for the platform of this build; nothing on
    /// <see cref="Platforms.UDP"/>. The desktop opens only web links, so an App Store link is refused there with a warning.
    /// </summary>
    public static void OpenAppURL(string? appId)
    {
        var url = StoreUrl(Platform, appId);
        if (url != null)
            Links.Open(url);
    }

    /// <summary>The store page of <paramref name="appId"/> on <paramref name="platform"/>, or null for a platform without a store page.</summary>
    internal static string? StoreUrl(Platforms platform, string? appId)
    {
        var id = Uri.EscapeDataString(appId ?? "");
        return platform switch
        {
            Platforms.Google => GooglePlayUrl.TrimEnd('/') + "/store/apps/details?id=" + id,
            Platforms.Apple => AppStoreUrl.TrimEnd('/') + "/app/id" + id,
            Platforms.Amazon => AmazonAppStoreUrl.TrimEnd('/') + "/gp/mas/dl/android?p=" + id,
            _ => null,
        };
    }

    static void ResetStoreUrlsForTests()
    {
        GooglePlayUrl = DefaultGooglePlayUrl;
        AppStoreUrl = DefaultAppStoreUrl;
        AmazonAppStoreUrl = DefaultAmazonAppStoreUrl;
    }
}
