using PlatformLog = Trakka.Platform.Services.Log;

namespace Trakka.Game.Shared;

/// <summary>
/// The configuration server's addresses. The base addresses are settings: they default to the game's
/// own servers, may be moved with the environment variables <see cref="CoreUrlVariable"/> and
/// <see cref="ApiUrlVariable"/> (read once, at first use) or set in code, and must be https. The paths
/// are fixed; the game itself only ever requests <see cref="CORE_URL"/> + <see cref="GET_PROJECT"/>.
/// </summary>
public static class SharedConstants
{
    /// <summary>Environment variable that moves <see cref="CORE_URL"/>.</summary>
    public const string CoreUrlVariable = "TRAKKA_CORE_URL";

    /// <summary>Environment variable that moves <see cref="API_URL"/>.</summary>
    public const string ApiUrlVariable = "TRAKKA_API_URL";

    public const string DefaultCoreUrl = "https://core.trakkaracing.com";
    public const string DefaultApiUrl = "https://api.trakkaracing.com";
    public const string DefaultSkAdNetworkIdsUrl = "https://core.trakkaracing.com/files/skadnetwork-ids.txt";

    public const string AUTH_USER = "/auth/validate/signature";
    public const string GET_PROJECT = "/loom/project";
    public const string SYNC_PROJECT = "/loom/project/sync";
    public const string SYNC_PROJECT_PLACEMENTS = "/loom/project/placements/sync";
    public const string SYNC_PROJECT_FILE = "/tamberads/file/sync";
    public const string GET_ADS_CONFIG = "/medley/configs";

    static string? coreUrl;
    static string? apiUrl;
    static string? skAdNetworkIdsUrl;

    /// <summary>The core server's base address (https, no trailing slash).</summary>
    public static string CORE_URL
    {
        get => coreUrl ??= FromEnvironment(CoreUrlVariable, DefaultCoreUrl);
        set => coreUrl = CheckedHttps(value, nameof(CORE_URL));
    }

    /// <summary>The API server's base address (https, no trailing slash).</summary>
    public static string API_URL
    {
        get => apiUrl ??= FromEnvironment(ApiUrlVariable, DefaultApiUrl);
        set => apiUrl = CheckedHttps(value, nameof(API_URL));
    }

    /// <summary>Full address of the text file listing the ad-attribution network ids (build tooling only).</summary>
    public static string GET_SKADNETWORK_IDS
    {
        get => skAdNetworkIdsUrl ??= DefaultSkAdNetworkIdsUrl;
        set => skAdNetworkIdsUrl = CheckedHttps(value, nameof(GET_SKADNETWORK_IDS));
    }

    static string FromEnvironment(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(value))
            return fallback;
        if (TryHttps(value, out var url))
            return url;
        PlatformLog.Warning($"{variable} is not an absolute https address ('{value}'); using {fallback}.");
        return fallback;
    }

    static string CheckedHttps(string? value, string name) =>
        TryHttps(value, out var url) ? url : throw new ArgumentException($"{name} must be an absolute https address, not '{value}'.", nameof(value));

    static bool TryHttps(string? value, out string url)
    {
        url = "";
        if (!Uri.TryCreate(value?.Trim(), UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
            return false;
        url = uri.OriginalString.TrimEnd('/');
        return true;
    }

    /// <summary>Forgets set and read addresses, so the environment is read again (tests only).</summary>
    internal static void ResetForTests()
    {
        coreUrl = null;
        apiUrl = null;
        skAdNetworkIdsUrl = null;
    }
}
