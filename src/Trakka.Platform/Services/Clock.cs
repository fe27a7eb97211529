namespace Trakka.Platform.Services;

/// <summary>
/// The wall clock of the services that count days and hours (reminders, reward calendars). Tests
/// replace <see cref="Source"/> to move through days without waiting.
/// </summary>
public static class Clock
{
    /// <summary>Where the time comes from; the default is the computer's clock in its own time zone.</summary>
    public static Func<DateTimeOffset> Source { get; set; } = static () => DateTimeOffset.Now;

    /// <summary>The present moment, with the local time zone's offset.</summary>
    public static DateTimeOffset Now => Source();

    /// <summary>The present moment in universal time.</summary>
    public static DateTime UtcNow => Source().UtcDateTime;

    /// <summary>Puts the computer's clock back (tests).</summary>
    public static void Reset() => Source = static () => DateTimeOffset.Now;
}
