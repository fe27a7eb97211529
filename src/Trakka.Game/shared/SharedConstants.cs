using PlatformLog = Trakka.Platform.Foundation.Log;

namespace Trakka.Game.Shared;

/// <summary>
/// The configuration server's addresses. The base addresses are settings: they default to the game's
/// own servers, may be moved with the environment variables <see cref="CoreUrlVariable"/> and
/// <see cref="ApiUrlVariable"/> (read once, at first use) or set in code, and must be secure addresses
/// (see <see cref="IsSecureAddress"/>): the project's signature travels with the requests. A variable
/// that is set to anything else is refused with an error, never replaced by the default: the address
/// then stays empty and no server is asked. The paths are fixed; the game itself only ever requests
/// <see cref="CORE_URL"/> + <see cref="GET_PROJECT"/>.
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

    /// <summary>The core server's base address (secure, no trailing slash); empty when <see cref="CoreUrlVariable"/> was refused.</summary>
    public static string CORE_URL
    {
        get => coreUrl ??= FromEnvironment(CoreUrlVariable, DefaultCoreUrl);
        set => coreUrl = Checked(value, nameof(CORE_URL));
    }

    /// <summary>The API server's base address (secure, no trailing slash); empty when <see cref="ApiUrlVariable"/> was refused.</summary>
    public static string API_URL
    {
        get => apiUrl ??= FromEnvironment(ApiUrlVariable, DefaultApiUrl);
        set => apiUrl = Checked(value, nameof(API_URL));
    }

    /// <summary>Full address of the text file listing the ad-attribution network ids (build tooling only).</summary>
    public static string GET_SKADNETWORK_IDS
    {
        get => skAdNetworkIdsUrl ??= DefaultSkAdNetworkIdsUrl;
        set => skAdNetworkIdsUrl = Checked(value, nameof(GET_SKADNETWORK_IDS));
    }

    /// <summary>
    /// Whether secrets may be sent to <paramref name="address"/>: https anywhere, or plain http to this
    /// machine only (localhost, 127.0.0.0/8, ::1), for a local server and the tests.
    /// </summary>
    public static bool IsSecureAddress(Uri address)
    {
        if (!address.IsAbsoluteUri)
            return false;
        if (address.Scheme == Uri.UriSchemeHttps)
            return true;
        if (address.Scheme != Uri.UriSchemeHttp)
            return false;
        // Uri.IsLoopback alone would also trust names that merely resolve to loopback; only the literal
        // name localhost and loopback IP literals count.
        return address.HostNameType is UriHostNameType.Dns
            ? string.Equals(address.Host, "localhost", StringComparison.OrdinalIgnoreCase)
            : System.Net.IPAddress.TryParse(address.DnsSafeHost, out var ip) && System.Net.IPAddress.IsLoopback(ip);
    }

    /// <summary>
    /// What is wrong with the address variables of the environment, one message a refused variable
    /// (none when both are unset or secure), for a program to refuse them before it starts.
    /// </summary>
    public static IReadOnlyList<string> EnvironmentProblems()
    {
        var problems = new List<string>();
        foreach (var variable in (string[])[CoreUrlVariable, ApiUrlVariable])
        {
            if (Problem(variable, Environment.GetEnvironmentVariable(variable)) is { } problem)
                problems.Add(problem);
        }
        return problems;
    }

    static string FromEnvironment(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(value))
            return fallback;
        if (TrySecure(value, out var url))
            return url;
        // Falling back to the default would quietly talk to the live servers from a test set-up.
        PlatformLog.Error(Problem(variable, value) + " No server is asked until it is corrected.");
        return "";
    }

    static string? Problem(string variable, string? value) =>
        string.IsNullOrWhiteSpace(value) || TrySecure(value, out _)
            ? null
            : $"{variable} must be an absolute https address or an http address on this machine (localhost, 127.0.0.1, ::1), not '{value}'.";

    static string Checked(string? value, string name) =>
        TrySecure(value, out var url)
            ? url
            : throw new ArgumentException($"{name} must be an absolute https address or an http address on this machine, not '{value}'.", nameof(value));

    static bool TrySecure(string? value, out string url)
    {
        url = "";
        if (!Uri.TryCreate(value?.Trim(), UriKind.Absolute, out var uri) || !IsSecureAddress(uri))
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
