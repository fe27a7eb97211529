using System.Diagnostics.CodeAnalysis;
using Trakka.Platform.Foundation;
using Trakka.Records;
using PlatformLog = Trakka.Platform.Foundation.Log;

namespace Trakka.Game.Shared;

/// <summary>Where a log line comes from; selects its prefix.</summary>
public enum MessageSource
{
    Loom = 0,
    Medley = 1,
    TamberAds = 2,
}

/// <summary>Level of a log line.</summary>
public enum MessageTypes
{
    Info = 0,
    Error = 1,
    Warning = 2,

    /// <summary>Detail kept in the log file and off the console (a failure already reported, seen again).</summary>
    Debug = 3,
}

/// <summary>
/// The process-wide project identity shared by the game kit, the ad mediation and the
/// cross-promotion service, and their common log function.
/// </summary>
public static partial class SharedUtils
{
    /// <summary>Server id of this project; -1 while unassigned.</summary>
    public static int ProjectID = -1;

    /// <summary>The project's user signature, sent with server requests. A secret: never log it.</summary>
    public static string Signature = "";

    /// <summary>Informational and warning lines on or off (errors are always written).</summary>
    public static bool EnableLogs = true;

    /// <summary>Ad networks use their test identifiers.</summary>
    public static bool TestAds = true;

    /// <summary>Publishing brand.</summary>
    public static Brands Brand = Brands.Alvio;

    /// <summary>Store platform of this build.</summary>
    public static Platforms Platform = Platforms.Google;

    /// <summary>Store category.</summary>
    public static ProjectCategory Category = ProjectCategory.Action;

    /// <summary>Screen orientation; selects landscape or portrait panel layouts.</summary>
    public static Orientation GameOrientation = Orientation.Landscape;

    /// <summary>The server id of this project (<see cref="ProjectID"/>).</summary>
    public static int GetProjectId => ProjectID;

    /// <summary>The store platform of this build (<see cref="Platform"/>).</summary>
    public static Platforms GetCurrentPlatform() => Platform;

    /// <summary>
    /// The common log line: informational and warning lines are dropped while <see cref="EnableLogs"/>
    /// is off, errors never; the line is prefixed with its source's tag. Never throws.
    /// </summary>
    public static void Log(string message, MessageSource source, MessageTypes type)
    {
        if (type != MessageTypes.Error && !EnableLogs)
            return;
        var prefix = source switch
        {
            MessageSource.Loom => "Loom: ",
            MessageSource.Medley => "Medley: ",
            MessageSource.TamberAds => "TamberAds: ",
            _ => "",
        };
        var level = type switch
        {
            MessageTypes.Error => LogLevel.Error,
            MessageTypes.Warning => LogLevel.Warning,
            MessageTypes.Debug => LogLevel.Debug,
            _ => LogLevel.Info,
        };
        PlatformLog.Write(level, prefix + message);
    }

    // Unlike Log, the Show* lines are informational whatever their name, and all of them, errors
    // included, stay silent while logs are off.

    /// <summary>Writes "Brisca: " + <paramref name="message"/> as an informational line when logs are on.</summary>
    public static void ShowMessage_Medley(string? message) => WriteWhenEnabled("Brisca: ", message);

    /// <summary>Writes "Brisca: " + <paramref name="message"/> as an informational line when logs are on.</summary>
    public static void ShowWarning_Medley(string? message) => WriteWhenEnabled("Brisca: ", message);

    /// <summary>Writes "Brisca: " + <paramref name="message"/> as an informational line when logs are on.</summary>
    public static void ShowError_Medley(string? message) => WriteWhenEnabled("Brisca: ", message);

    /// <summary>Writes "Loom: " + <paramref name="message"/> as an informational line when logs are on.</summary>
    public static void ShowMessage_Loom(string? message) => WriteWhenEnabled("Loom: ", message);

    /// <summary>Writes "Loom: " + <paramref name="message"/> as an informational line when logs are on.</summary>
    public static void ShowWarning_Loom(string? message) => WriteWhenEnabled("Loom: ", message);

    /// <summary>Writes "Loom: " + <paramref name="message"/> as an informational line when logs are on.</summary>
    public static void ShowError_Loom(string? message) => WriteWhenEnabled("Loom: ", message);

    static void WriteWhenEnabled(string prefix, string? message)
    {
        if (EnableLogs)
            PlatformLog.Write(LogLevel.Info, prefix + message);
    }

    /// <summary>True when a server reply, in any letter case, contains "failed", "sorry", "invalid" or "mismatch".</summary>
    public static bool HasError_Medley(string? query) => HasErrorWord(query, lookForFailed: true);

    /// <summary>As <see cref="HasError_Medley"/>, except that "failed" counts only when <paramref name="ignore"/> is false.</summary>
    public static bool HasError_Loom(string? query, bool ignore) => HasErrorWord(query, lookForFailed: !ignore);

    static bool HasErrorWord(string? query, bool lookForFailed)
    {
        if (string.IsNullOrEmpty(query))
            return false;
        var text = query.ToLowerInvariant();
        return (lookForFailed && text.Contains("failed", StringComparison.Ordinal))
            || text.Contains("sorry", StringComparison.Ordinal)
            || text.Contains("invalid", StringComparison.Ordinal)
            || text.Contains("mismatch", StringComparison.Ordinal);
    }

    /// <summary>True when <paramref name="value"/> is neither null nor empty.</summary>
    public static bool IsStringValid([NotNullWhen(true)] string? value) => !string.IsNullOrEmpty(value);

    /// <summary>
    /// Checks a bundle identifier against the publishing brand for the build tooling: it must contain
    /// the brand's name in lower case (or, for the two brands that publish under a second name, that name).
    /// </summary>
    public static (bool IsValid, string Message) IsBundleIdValid(string? bundleId, Brands brand)
    {
        if (string.IsNullOrEmpty(bundleId))
            return (false, "Bundle Identifier is empty !");
        if (!Enum.IsDefined(brand))
            return (false, "");
        var valid = bundleId.Contains(brand.ToString().ToLowerInvariant(), StringComparison.Ordinal)
            || (brand == Brands.Alvio && bundleId.Contains("wendlecrest", StringComparison.Ordinal))
            || (brand == Brands.Brenko && bundleId.Contains("orbitquarry", StringComparison.Ordinal));
        return valid ? (true, "") : (false, "Please choose correct Brand for this project !");
    }

    /// <summary>Puts every value back to its default (tests only).</summary>
    internal static void ResetForTests()
    {
        ProjectID = -1;
        Signature = "";
        EnableLogs = true;
        TestAds = true;
        Brand = Brands.Alvio;
        Platform = Platforms.Google;
        Category = ProjectCategory.Action;
        GameOrientation = Orientation.Landscape;
        ResetStoreUrlsForTests();
    }
}
