using Trakka.Platform.Foundation;

namespace Trakka.Platform.Kits.Consent;

/// <summary>Where the player is, as far as the consent platform's rules go.</summary>
public enum ConsentRegion
{
    /// <summary>The European economic area: GDPR applies and consent is asked for.</summary>
    Eea,

    /// <summary>California: GDPR does not apply; the player may opt out of the sale of data (CCPA).</summary>
    UsCalifornia,

    /// <summary>Anywhere else: GDPR does not apply.</summary>
    Elsewhere,
}

/// <summary>How the consent platform stand-in behaves. Tests set it; the player's region comes from a setting.</summary>
public sealed class ConsentPlatformSettings
{
    /// <summary>Environment variable that sets <see cref="Region"/>: "eea", "us-ca" or "other".</summary>
    public const string RegionVariable = "TRAKKA_CONSENT_REGION";

    /// <summary>The player's region (the environment's, else the EEA, where consent is always asked for).</summary>
    public ConsentRegion Region { get; set; } = RegionFromEnvironment();

    /// <summary>Real seconds from the start call to the loaded (or error) event.</summary>
    public float LoadLatency { get; set; } = 0.3f;

    /// <summary>When set, loading fails with this text instead of loading.</summary>
    public string? LoadError { get; set; }

    /// <summary>The platform's registered id, written into consent strings.</summary>
    public int CmpId { get; set; } = 300;

    /// <summary>The version of the vendor list the form presents.</summary>
    public int VendorListVersion { get; set; } = 48;

    /// <summary>The highest IAB vendor id on that list.</summary>
    public int MaxVendorId { get; set; } = 12;

    /// <summary>The vendors outside the IAB framework.</summary>
    public IReadOnlyList<int> NonIabVendorIds { get; set; } = [1, 2];

    /// <summary>The vendors of the additional-consent list.</summary>
    public IReadOnlyList<int> AdditionalConsentVendorIds { get; set; } = [1, 35, 41];

    static ConsentRegion RegionFromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(RegionVariable)?.Trim().ToLowerInvariant();
        switch (value)
        {
            case null or "" or "eea" or "eu" or "gdpr":
                return ConsentRegion.Eea;
            case "us-ca" or "ccpa":
                return ConsentRegion.UsCalifornia;
            case "other" or "elsewhere" or "none":
                return ConsentRegion.Elsewhere;
            default:
                Log.Warning($"{RegionVariable}='{value}' names no region (eea, us-ca, other); consent is asked for as in the EEA.");
                return ConsentRegion.Eea;
        }
    }
}

/// <summary>The platform's state when it has loaded.</summary>
public sealed record PingResult(bool GdprApplies, bool CmpLoaded, string CmpStatus, string DisplayStatus);

/// <summary>The player's answer for the IAB vendors, with its consent string.</summary>
public sealed record TCData(string TcString, bool GdprApplies, bool[] PurposeConsents, bool[] VendorConsents)
{
    /// <summary>True when storing and reading information on the device (purpose 1) was allowed: without it no ad may use the device.</summary>
    public bool HasPurposeOneConsent => PurposeConsents.Length > 0 && PurposeConsents[0];
}

/// <summary>The player's answer for vendors outside the IAB framework.</summary>
public sealed record NonIABData(bool GdprApplies, IReadOnlyDictionary<int, bool> NonIabVendorConsents)
{
    /// <summary>True when at least one of those vendors was allowed.</summary>
    public bool AnyConsent => NonIabVendorConsents.Values.Any(static v => v);
}

/// <summary>The player's answer for the additional-consent vendors, as an additional-consent string ("2~1.35~dv.41").</summary>
public sealed record ACData(string AcString)
{
    /// <summary>The vendor ids consented to (those before "~dv.").</summary>
    public IReadOnlyList<int> ConsentedVendorIds
    {
        get
        {
            var parts = AcString.Split('~');
            if (parts.Length < 2 || parts[1].Length == 0)
                return [];
            return [.. parts[1].Split('.').Select(static p => int.TryParse(p, out var id) ? id : 0).Where(static id => id > 0)];
        }
    }
}

/// <summary>
/// Stand-in for an IAB TCF consent platform on the desktop. <see cref="Startup"/> loads it and
/// reports whether GDPR applies in the player's <see cref="ConsentPlatformSettings.Region"/>; where
/// it does and the player has not answered yet, it shows its consent form at once. The form's two
/// answers, "Accept all" and "Reject all", are written as a TC string into the preference store
/// ("IABTCF_TCString") and reported through the vendor-consent and additional-consent events. In
/// California the form is the CCPA opt-out instead. Events are raised on the main thread.
/// </summary>
public static class ConsentPlatform
{
    /// <summary>Preference key of the TC string.</summary>
    public const string TcStringKey = "IABTCF_TCString";

    /// <summary>Preference key of the GDPR-applies flag (1 or 0).</summary>
    public const string GdprAppliesKey = "IABTCF_gdprApplies";

    /// <summary>Preference key of the additional-consent string.</summary>
    public const string AdditionalConsentKey = "IABTCF_AddtlConsent";

    /// <summary>Preference key of the US privacy string.</summary>
    public const string UsPrivacyKey = "IABUSPrivacy_String";

    /// <summary>Label of the form's accepting button.</summary>
    public const string AcceptLabel = "Accept all";

    /// <summary>Label of the form's refusing button.</summary>
    public const string RejectLabel = "Reject all";

    /// <summary>Label of the CCPA form's opt-out button.</summary>
    public const string OptOutLabel = "Do not sell or share";

    /// <summary>Label of the CCPA form's button that keeps sharing allowed.</summary>
    public const string ContinueLabel = "Continue";

    static string publisherCode = "";
    static bool started;

    /// <summary>How the platform behaves; tests replace it.</summary>
    public static ConsentPlatformSettings Settings { get; set; } = new();

    /// <summary>True once the platform has loaded.</summary>
    public static bool IsLoaded { get; private set; }

    /// <summary>True when GDPR applies where the player is (valid once loaded).</summary>
    public static bool GdprApplies { get; private set; }

    /// <summary>The form on screen, or null.</summary>
    public static KitDialogSurface? CurrentForm { get; private set; }

    /// <summary>The platform has loaded.</summary>
    public static event Action<PingResult>? CmpDidLoad;

    /// <summary>The platform could not load (the error's text).</summary>
    public static event Action<string>? CmpDidError;

    /// <summary>The form is on screen.</summary>
    public static event Action? CmpDidShow;

    /// <summary>The player answered the form: the IAB vendors' part.</summary>
    public static event Action<TCData>? CmpDidReceiveIABVendorConsent;

    /// <summary>The player answered the form: the other vendors' part.</summary>
    public static event Action<NonIABData>? CmpDidReceiveNonIABVendorConsent;

    /// <summary>The player answered the form: the additional-consent part.</summary>
    public static event Action<ACData>? CmpDidReceiveAdditionalConsent;

    /// <summary>The player answered the CCPA form (the US privacy string).</summary>
    public static event Action<string>? CmpDidReceiveCCPAConsent;

    /// <summary>
    /// Loads the platform for the publisher <paramref name="code"/> (15 letters, digits, '-' or '_').
    /// <paramref name="showAdvertisingIdPrompt"/> would ask for the advertising id on a phone; the desktop has none.
    /// </summary>
    public static void Startup(string? code, bool showAdvertisingIdPrompt)
    {
        if (started)
        {
            Log.Warning("Consent platform: already started; the second start is ignored.");
            return;
        }
        started = true;
        publisherCode = code ?? "";
        var settings = Settings;
        KitRuntime.After(settings.LoadLatency, onGameTime: false, () =>
        {
            var error = !IsValidPublisherCode(publisherCode) ? "The publisher code is not valid." : settings.LoadError;
            if (error != null)
            {
                CmpDidError?.Invoke(error);
                return;
            }
            IsLoaded = true;
            GdprApplies = settings.Region == ConsentRegion.Eea;
            Preferences.SetInt(GdprAppliesKey, GdprApplies ? 1 : 0);
            var mustAsk = GdprApplies && GetTCString().Length == 0;
            CmpDidLoad?.Invoke(new PingResult(GdprApplies, true, "loaded", mustAsk ? "visible" : "hidden"));
            if (mustAsk)
                ShowForm();
        });
    }

    /// <summary>Shows the consent form now, whatever the player answered before (nothing before the platform has loaded).</summary>
    public static void ForceDisplayUI()
    {
        if (!IsLoaded)
        {
            Log.Warning("Consent platform: the form cannot be shown before the platform has loaded.");
            return;
        }
        ShowForm();
    }

    /// <summary>The stored TC string, or an empty text when the player has not answered.</summary>
    public static string GetTCString() => Preferences.GetString(TcStringKey, "");

    /// <summary>The stored US privacy string ("1YNN"), or an empty text when the player has not answered the CCPA form.</summary>
    public static string GetUSPrivacyString() => Preferences.GetString(UsPrivacyKey, "");

    /// <summary>True when a US privacy string says the player opted out of the sale or sharing of data.</summary>
    public static bool IsOptedOut(string? usPrivacy) => usPrivacy is { Length: 4 } && usPrivacy[2] == 'Y';

    /// <summary>True for a code the platform accepts.</summary>
    public static bool IsValidPublisherCode(string? code) =>
        code is { Length: 15 } && code.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    static void ShowForm()
    {
        if (CurrentForm is { IsOpen: true } or { IsWaiting: true })
            return;
        var footnote = $"Consent platform (CMP {Settings.CmpId}) - publisher {publisherCode}";
        CurrentForm = Settings.Region == ConsentRegion.UsCalifornia
            ? new KitDialogSurface("Your privacy choices",
                "We and our partners share some information about how you use this app, such as device identifiers, to show ads. "
                + "Under California law you can opt out of the sale or sharing of your personal information.",
                footnote,
                [new KitDialogButton(OptOutLabel, false, () => AnswerCcpa(optOut: true)), new KitDialogButton(ContinueLabel, true, () => AnswerCcpa(optOut: false))])
            : new KitDialogSurface("We value your privacy",
                "We and our partners store and read information on your device, such as identifiers, to show personalised ads, "
                + "measure how ads perform and improve the app. Accept to allow this, or reject to see ads that do not use your data. "
                + "You can change your choice at any time from the privacy settings.",
                footnote,
                [new KitDialogButton(RejectLabel, false, () => AnswerGdpr(accept: false)), new KitDialogButton(AcceptLabel, true, () => AnswerGdpr(accept: true))]);
        CurrentForm.Shown = () => CmpDidShow?.Invoke();
        CurrentForm.Open();
    }

    static void AnswerGdpr(bool accept)
    {
        var settings = Settings;
        var purposes = new bool[TcString.PurposeCount];
        for (var i = 0; i < 10; i++)
            purposes[i] = accept;
        var vendors = Enumerable.Repeat(accept, Math.Max(1, settings.MaxVendorId)).ToArray();
        var tc = new TcString(DateTime.UtcNow, settings.CmpId, 1, 1, "EN", settings.VendorListVersion, purposes, vendors).Encode();
        var ids = string.Join('.', settings.AdditionalConsentVendorIds);
        var ac = accept ? $"2~{ids}~dv." : $"2~~dv.{ids}";
        Preferences.SetString(TcStringKey, tc);
        Preferences.SetString(AdditionalConsentKey, ac);
        CurrentForm = null;
        CmpDidReceiveIABVendorConsent?.Invoke(new TCData(tc, GdprApplies, purposes, vendors));
        CmpDidReceiveNonIABVendorConsent?.Invoke(new NonIABData(GdprApplies, settings.NonIabVendorIds.ToDictionary(static id => id, _ => accept)));
        CmpDidReceiveAdditionalConsent?.Invoke(new ACData(ac));
    }

    static void AnswerCcpa(bool optOut)
    {
        // Version 1, notice given, opted out or not, not covered by the limited service provider agreement.
        var usPrivacy = optOut ? "1YYN" : "1YNN";
        Preferences.SetString(UsPrivacyKey, usPrivacy);
        CurrentForm = null;
        CmpDidReceiveCCPAConsent?.Invoke(usPrivacy);
    }

    /// <summary>Puts the platform back to its state before start-up (tests); stored answers stay in the preferences.</summary>
    internal static void ResetForTests()
    {
        Settings = new ConsentPlatformSettings { Region = ConsentRegion.Eea };
        started = false;
        publisherCode = "";
        IsLoaded = false;
        GdprApplies = false;
        CurrentForm?.Close();
        CurrentForm = null;
        CmpDidLoad = null;
        CmpDidError = null;
        CmpDidShow = null;
        CmpDidReceiveIABVendorConsent = null;
        CmpDidReceiveNonIABVendorConsent = null;
        CmpDidReceiveAdditionalConsent = null;
        CmpDidReceiveCCPAConsent = null;
    }
}
