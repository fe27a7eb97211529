using System.Collections;
using System.Text.Json;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;

namespace Trakka.Game.Consent;

/// <summary>Whether the player is in the European economic area, as the region check answered.</summary>
public enum EEARegionStatus
{
    Unknown = 0,
    InEEA = 1,
    NotInEEA = 2,
}

/// <summary>The region endpoint's answer (read with its exact key).</summary>
public sealed class GoogleServiceResponse
{
    public bool is_request_in_eea_or_unknown;

    public bool IsFromEEA => is_request_in_eea_or_unknown;
}

/// <summary>
/// The gate in front of every ad network: the mediation core creates it first and starts no network
/// before <see cref="OnInitialized"/>. It keeps the player's consent in the preference key
/// "ConsentState" (1 consent given or not required, 0 not given), runs the consent platform through
/// <see cref="Medley_InMobiChoice"/>, reopens the consent form on request and hands out the TCF string.
/// </summary>
public sealed class Medley_PrivacyConsent : Component
{
    /// <summary>Preference key of the consent state.</summary>
    public const string ConsentStateKey = "ConsentState";

    /// <summary>Environment variable that moves the region check's host.</summary>
    public const string RegionHostVariable = "TRAKKA_REGION_HOST";

    /// <summary>The region check's host unless moved.</summary>
    public const string DefaultRegionHost = "https://adservice.google.com";

    /// <summary>The region check's path.</summary>
    public const string RegionPath = "/getconfig/pubvendors";

    static readonly JsonSerializerOptions exactKeys = new() { IncludeFields = true };
    static string? regionHost;

    public Medley_InMobiChoice? inMobiChoice;
    public EEARegionStatus Region = EEARegionStatus.Unknown;

    /// <summary>Consent handling has finished; the mediation core starts its networks.</summary>
    public static event Action? OnInitialized;

    /// <summary>The region check's host: set in code, or from <see cref="RegionHostVariable"/>, else <see cref="DefaultRegionHost"/>. Only https hosts are taken.</summary>
    public static string RegionServiceHost
    {
        get
        {
            if (regionHost != null)
                return regionHost;
            var fromEnvironment = Environment.GetEnvironmentVariable(RegionHostVariable);
            if (!string.IsNullOrWhiteSpace(fromEnvironment) && !TryHttps(fromEnvironment, out regionHost))
                SharedUtils.Log($"{RegionHostVariable} is not an https address ('{fromEnvironment}'); the default host is used.", MessageSource.Medley, MessageTypes.Warning);
            return regionHost ??= DefaultRegionHost;
        }
        set => regionHost = TryHttps(value, out var host) ? host : throw new ArgumentException($"The region host must be an https address, not '{value}'.", nameof(value));
    }

    static bool TryHttps(string? value, out string? host)
    {
        host = null;
        if (!Uri.TryCreate(value?.Trim(), UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
            return false;
        host = uri.GetLeftPart(UriPartial.Authority);
        return true;
    }

    static void Info(string message) => SharedUtils.Log(message, MessageSource.Medley, MessageTypes.Info);

    /// <summary>Starts the consent flow (once, by the mediation core).</summary>
    public void Initialize()
    {
        Info("Initializing Privacy consent form !");
        if (!Preferences.HasKey(ConsentStateKey))
            Preferences.SetInt(ConsentStateKey, 0);
        inMobiChoice = GameObject.AddComponent<Medley_InMobiChoice>();
        Medley_InMobiChoice.OnInitialized += OnConsentInitialized;
        inMobiChoice.Init();
    }

    /// <summary>The wrapper has finished: consent handling is done.</summary>
    public void OnConsentInitialized()
    {
        Medley_InMobiChoice.OnInitialized -= OnConsentInitialized;
        Info($"Privacy consent has been initialized current status is: {Preferences.GetInt(ConsentStateKey)}");
        OnInitialized?.Invoke();
    }

    /// <summary>Shows the consent form again, whatever the stored state.</summary>
    public void ShowConsent()
    {
        if (inMobiChoice.IsAlive())
            inMobiChoice.ForceShow();
    }

    /// <summary>The IAB TCF consent string, or null without a wrapper.</summary>
    public string? GetTCFString() => inMobiChoice.IsAlive() ? inMobiChoice.GetTCString() : null;

    /// <summary>True only when the wrapper exists and the consent platform said that GDPR applies.</summary>
    public bool IsConsentRequired() => inMobiChoice.IsAlive() && inMobiChoice.IsConsentRequired;

    /// <inheritdoc/>
    protected override void OnDestroy() => Medley_InMobiChoice.OnInitialized -= OnConsentInitialized;

    /// <summary>Asks the region endpoint whether the player is in the EEA and keeps the answer in <see cref="Region"/>.</summary>
    public IEnumerator DetectRegionViaGoogleService()
    {
        using var request = Http.Get(RegionServiceHost + RegionPath);
        yield return request;
        if (request.Result != HttpResult.Success)
        {
            SharedUtils.ShowMessage_Medley("Region Status : Validate EEA region status via Google service error: " + request.Error);
            Region = EEARegionStatus.Unknown;
            yield break;
        }
        Region = ParseRegion(request.Text);
    }

    static EEARegionStatus ParseRegion(string body)
    {
        try
        {
            var response = JsonSerializer.Deserialize<GoogleServiceResponse>(body, exactKeys);
            var region = response == null ? EEARegionStatus.Unknown : response.IsFromEEA ? EEARegionStatus.InEEA : EEARegionStatus.NotInEEA;
            Info("Region Status : " + region);
            return region;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            SharedUtils.Log("Region Status : Validate EEA region status via Google service error: " + e.Message, MessageSource.Medley, MessageTypes.Error);
            return EEARegionStatus.Unknown;
        }
    }

    /// <summary>Drops the subscribers and the region host (tests).</summary>
    internal static void ResetForTests()
    {
        OnInitialized = null;
        regionHost = null;
    }
}
