using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits.Analytics;
using Trakka.Platform.Services;

namespace Trakka.Game.Consent;

/// <summary>
/// The app-tracking authorisation prompt of platforms that have one: a pre-popup that explains the
/// request, then the system's own request. The answer is kept in the preference key "app_tracking"
/// (0 not determined, 1 authorised, 2 denied, 3 restricted); later launches report it at once. The
/// mediation core of this game's platform does not create it.
/// </summary>
public sealed class Medley_AppTracking : Component, ITrackingAuthorizationListener
{
    /// <summary>Preference key of the answer.</summary>
    public const string AppTrackingKey = "app_tracking";

    /// <summary>Resource path of the pre-popup template; {0} is the game's orientation.</summary>
    public const string PrePopupPath = "TamberGames/Medley/PrePopup/Prefabs/PrePopup ({0})";

    /// <summary>The request has been answered (the status: 0 not determined, 1 authorised, 2 denied, 3 restricted).</summary>
    public static event Action<int>? OnAuthorizationRequestCompleted;

    static void Info(string message) => SharedUtils.Log(message, MessageSource.Medley, MessageTypes.Info);

    /// <summary>Reports a stored answer at once, or shows the pre-popup and nearly stops the game behind it.</summary>
    public void Initialize()
    {
        if (Preferences.HasKey(AppTrackingKey))
        {
            Info("AppTracking already initialized. Skipping...");
            OnAuthorizationRequestCompleted?.Invoke(Preferences.GetInt(AppTrackingKey));
            return;
        }
        Info("iOS version is greater than 14. Initializing AppTracking behavior !");
        var template = Resources.Load<GameObject>(string.Format(PrePopupPath, SharedUtils.GameOrientation));
        var popup = template == null ? null : Objects.Instantiate(template, Transform);
        var panel = popup?.GetComponent<Medley_PrePopup>();
        if (popup == null || panel == null)
        {
            // Without its panel the request is made straight away rather than never.
            SharedUtils.Log("The app-tracking pre-popup is missing; asking for authorisation directly.", MessageSource.Medley, MessageTypes.Warning);
            if (popup != null)
                Objects.Destroy(popup);
            AcceptAuthorize(null);
            return;
        }
        panel.Button.RemoveAllListeners();
        panel.Button.AddListener(() => AcceptAuthorize(popup));
        popup.SetActive(true);
        Time.TimeScale = 0.001f;
    }

    /// <summary>The pre-popup's button: asks the system for authorisation and closes the popup.</summary>
    public void AcceptAuthorize(GameObject? popup)
    {
        if (!Preferences.HasKey(AppTrackingKey))
            Preferences.SetInt(AppTrackingKey, 0);
        AnalyticsClient.RequestTrackingAuthorization(this);
        if (popup != null)
            Objects.Destroy(popup);
    }

    void Answer(int status)
    {
        Preferences.SetInt(AppTrackingKey, status);
        OnAuthorizationRequestCompleted?.Invoke(status);
    }

    public void OnTrackingNotDetermined() => Answer(0);

    public void OnTrackingAuthorized() => Answer(1);

    public void OnTrackingDenied() => Answer(2);

    public void OnTrackingRestricted() => Answer(3);

    /// <summary>Drops the subscribers (tests).</summary>
    internal static void ResetForTests() => OnAuthorizationRequestCompleted = null;
}
