using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits.Consent;

namespace Trakka.Game.Consent;

/// <summary>
/// Wraps the TCF consent platform: starts it, records the player's answer in "ConsentState" and
/// reports once that consent handling has finished. The gate opens when the platform has loaded
/// and GDPR does not apply (or consent is already stored, or the player answered in an earlier
/// run), or at the player's first answer to the form, whatever that answer is. Only an answer that
/// grants consent is recorded as consent (1); a refusal is recorded as 0, so that the ad networks
/// are told the truth.
/// </summary>
public sealed class Medley_InMobiChoice : Component
{
    public bool initialized;
    public bool isConsentRequired;
    bool subscribed;

    /// <summary>Consent handling has finished (raised at most once per component).</summary>
    public static event Action? OnInitialized;

    /// <summary>True when GDPR applies where the player is, as the platform reported at load.</summary>
    public bool IsConsentRequired
    {
        get => isConsentRequired;
        set => isConsentRequired = value;
    }

    static void Info(string message) => SharedUtils.Log(message, MessageSource.Medley, MessageTypes.Info);

    static int StoredState => Preferences.GetInt(Medley_PrivacyConsent.ConsentStateKey, 0);

    static void Store(bool consent) => Preferences.SetInt(Medley_PrivacyConsent.ConsentStateKey, consent ? 1 : 0);

    /// <summary>Subscribes to the platform and starts it with the game's publisher code.</summary>
    public void Init()
    {
        if (!subscribed)
        {
            subscribed = true;
            ConsentPlatform.CmpDidLoad += HandleLoaded;
            ConsentPlatform.CmpDidError += HandleError;
            ConsentPlatform.CmpDidShow += HandleShown;
            ConsentPlatform.CmpDidReceiveAdditionalConsent += HandleAdditionalConsent;
            ConsentPlatform.CmpDidReceiveIABVendorConsent += HandleIabVendorConsent;
            ConsentPlatform.CmpDidReceiveNonIABVendorConsent += HandleNonIabVendorConsent;
            ConsentPlatform.CmpDidReceiveCCPAConsent += HandleCcpaConsent;
        }
        ConsentPlatform.Startup(MedleySettings.GetConsentPublisherCode(), showAdvertisingIdPrompt: false);
    }

    /// <summary>Asks the platform to display its consent form now.</summary>
    public void ForceShow() => ConsentPlatform.ForceDisplayUI();

    /// <summary>The platform's IAB TCF consent string.</summary>
    public string GetTCString() => ConsentPlatform.GetTCString();

    /// <summary>Reports consent handling finished, once.</summary>
    public void OnConsentInitialized()
    {
        if (initialized)
            return;
        initialized = true;
        OnInitialized?.Invoke();
    }

    internal void HandleLoaded(PingResult ping)
    {
        Info("InMobi: Consent from loaded.");
        isConsentRequired = ping.GdprApplies;
        if (ping.GdprApplies && StoredState != 1)
        {
            // A player who refused in an earlier run has answered: the form does not come back by
            // itself, so the gate opens without consent instead of keeping every network waiting.
            if (ConsentPlatform.GetTCString().Length == 0)
                return;
            Info("InMobi: Consent form was answered earlier without consent.");
            OnConsentInitialized();
            return;
        }
        // Outside GDPR consent is not required, unless the player said no: an opt-out of the sale of
        // data, or a refusal given on the form opened from the privacy button.
        Store(ping.GdprApplies || !(ConsentPlatform.IsOptedOut(ConsentPlatform.GetUSPrivacyString()) || StoredAnswerRefuses()));
        OnConsentInitialized();
    }

    static bool StoredAnswerRefuses() => TcString.Decode(ConsentPlatform.GetTCString()) is { } answer && !answer.HasPurposeConsent(1);

    internal static void HandleError(string error) =>
        SharedUtils.Log("InMobi: Consent from faeiled to load. Error: " + error, MessageSource.Medley, MessageTypes.Error);

    internal static void HandleShown() => Info("InMobi: Consent from shown.");

    internal void HandleAdditionalConsent(ACData data)
    {
        Store(data.ConsentedVendorIds.Count > 0);
        OnConsentInitialized();
        Info("InMobi: Consent form received additional consent.");
    }

    internal void HandleIabVendorConsent(TCData data)
    {
        Store(data.HasPurposeOneConsent);
        OnConsentInitialized();
        Info("InMobi: Consent form received IAB Vendor consent.");
    }

    internal void HandleNonIabVendorConsent(NonIABData data)
    {
        Store(data.AnyConsent);
        OnConsentInitialized();
        Info("InMobi: Consent form received Non-IAB Vendor consent.");
    }

    internal static void HandleCcpaConsent(string usPrivacy)
    {
        Store(!ConsentPlatform.IsOptedOut(usPrivacy));
        Info("InMobi: Consent form received CCPA consent.");
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        ConsentPlatform.CmpDidLoad -= HandleLoaded;
        ConsentPlatform.CmpDidError -= HandleError;
        ConsentPlatform.CmpDidShow -= HandleShown;
        ConsentPlatform.CmpDidReceiveAdditionalConsent -= HandleAdditionalConsent;
        ConsentPlatform.CmpDidReceiveIABVendorConsent -= HandleIabVendorConsent;
        ConsentPlatform.CmpDidReceiveNonIABVendorConsent -= HandleNonIabVendorConsent;
        ConsentPlatform.CmpDidReceiveCCPAConsent -= HandleCcpaConsent;
    }

    /// <summary>Drops the subscribers (tests).</summary>
    internal static void ResetForTests() => OnInitialized = null;
}
