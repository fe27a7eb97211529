namespace Trakka.Content.Boot;

/// <summary>The reminder's design values: how long it waits and the texts it picks from.</summary>
public static class ReminderTexts
{
    /// <summary>Hours until the reminder (and between its repeats).</summary>
    public const double Hours = 24;

    public static List<string> Messages() =>
    [
        "Your daily reward is waiting in the garage. Come and claim it!",
        "The grid is lining up. Time to beat your best lap?",
        "Your rivals have been practising. Show them who's fastest!",
        "A free gift is ready. Grab it and hit the track!",
        "New level unlocked? There's only one way to find out.",
    ];
}
