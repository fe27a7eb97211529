using Trakka.Platform.Foundation;

namespace Trakka.Platform.Kits.Tracking;

/// <summary>The player's answer to the app-tracking request.</summary>
public enum TrackingAuthorizationStatus
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}

/// <summary>
/// Stand-in for the operating system's app-tracking authorisation. The first request shows the
/// system's prompt ("Allow" / "Don't allow"); the answer is kept in the preference store like the
/// system keeps it, and later requests answer it at once. <see cref="Restricted"/> stands for a
/// device whose owner cannot be asked (the request answers restricted without a prompt).
/// </summary>
public static class TrackingAuthorization
{
    /// <summary>Preference key under which the answer is kept.</summary>
    public const string StatusKey = "system.tracking_authorization";

    /// <summary>Label of the prompt's allowing button.</summary>
    public const string AllowLabel = "Allow";

    /// <summary>Label of the prompt's refusing button.</summary>
    public const string DenyLabel = "Don't allow";

    /// <summary>True on a device where tracking is restricted (a managed or child's device).</summary>
    public static bool Restricted { get; set; }

    /// <summary>The prompt on screen, or null.</summary>
    public static KitDialogSurface? CurrentPrompt { get; private set; }

    /// <summary>The stored answer.</summary>
    public static TrackingAuthorizationStatus Status =>
        Restricted ? TrackingAuthorizationStatus.Restricted
        : Preferences.GetInt(StatusKey, 0) is var value && Enum.IsDefined((TrackingAuthorizationStatus)value)
            ? (TrackingAuthorizationStatus)value
            : TrackingAuthorizationStatus.NotDetermined;

    /// <summary>Asks the player once; <paramref name="completed"/> gets the answer (in a later frame).</summary>
    public static void RequestAuthorization(Action<TrackingAuthorizationStatus> completed)
    {
        var status = Status;
        if (status != TrackingAuthorizationStatus.NotDetermined)
        {
            KitRuntime.NextFrame(() => completed(status));
            return;
        }
        CurrentPrompt?.Close();
        CurrentPrompt = new KitDialogSurface("Allow this app to track your activity?",
            "Your data will be used to show you ads that match your interests, across other companies' apps and websites.",
            "",
            [new KitDialogButton(DenyLabel, false, () => Answer(TrackingAuthorizationStatus.Denied, completed)),
                new KitDialogButton(AllowLabel, true, () => Answer(TrackingAuthorizationStatus.Authorized, completed))]);
        CurrentPrompt.Open();
    }

    static void Answer(TrackingAuthorizationStatus status, Action<TrackingAuthorizationStatus> completed)
    {
        Preferences.SetInt(StatusKey, (int)status);
        CurrentPrompt = null;
        completed(status);
    }

    internal static void ResetForTests()
    {
        Restricted = false;
        CurrentPrompt?.Close();
        CurrentPrompt = null;
    }
}
