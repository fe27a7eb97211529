using Trakka.Platform.Services;
using PlatformLog = Trakka.Platform.Services.Log;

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
            _ => LogLevel.Info,
        };
        PlatformLog.Write(level, prefix + message);
    }
}
