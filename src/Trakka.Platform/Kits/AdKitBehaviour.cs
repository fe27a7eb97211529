namespace Trakka.Platform.Kits;

/// <summary>
/// How an ad-kit stand-in behaves: start-up and load latencies, whether a unit fills, which error
/// a failed load reports, whether a show fails, and how long a full-screen ad runs. Everything is
/// deterministic: the same settings and the same calls give the same callbacks in the same frames.
/// Test identifiers (the kit's published test units or demo keys) always fill.
/// </summary>
public sealed class AdKitBehaviour
{
    readonly Dictionary<string, AdUnitBehaviour> units = new(StringComparer.Ordinal);

    /// <summary>Seconds from the start call to the start-up callback.</summary>
    public float InitializationLatency { get; set; } = 0.25f;

    /// <summary>Seconds from a load call to its callback, unless the unit sets its own.</summary>
    public float LoadLatency { get; set; } = 0.5f;

    /// <summary>Latencies count game time (slowed or stopped by the time scale) instead of real time.</summary>
    public bool LatencyOnGameTime { get; set; }

    /// <summary>Whether a unit without its own behaviour fills.</summary>
    public bool FillByDefault { get; set; } = true;

    /// <summary>Seconds of real time before an interstitial's close button appears.</summary>
    public float InterstitialCloseDelay { get; set; } = 5f;

    /// <summary>Seconds of real time a rewarded ad must be watched for its reward.</summary>
    public float RewardedDuration { get; set; } = 15f;

    /// <summary>Seconds of real time before an app-open ad can be left.</summary>
    public float AppOpenCloseDelay { get; set; }

    /// <summary>What every impression is reported to have earned, in millionths of <see cref="Currency"/>.</summary>
    public long PaidValueMicros { get; set; } = 1250;

    /// <summary>The currency of <see cref="PaidValueMicros"/>.</summary>
    public string Currency { get; set; } = "USD";

    /// <summary>The behaviour of one unit (an ad unit id, or a format name for kits without unit ids), created on first use.</summary>
    public AdUnitBehaviour Unit(string key)
    {
        if (!units.TryGetValue(key, out var unit))
        {
            unit = new AdUnitBehaviour { Fill = FillByDefault };
            units[key] = unit;
        }
        return unit;
    }

    /// <summary>Decides one load of <paramref name="key"/>: its latency and, when it fails, its error.</summary>
    internal LoadDecision DecideLoad(string key, bool isTestUnit)
    {
        var unit = Unit(key);
        unit.LoadCount++;
        var latency = unit.LoadLatency ?? LoadLatency;
        if (isTestUnit)
            return new LoadDecision(true, latency, 0, "");
        if (unit.FailuresBeforeFill > 0)
        {
            unit.FailuresBeforeFill--;
            return new LoadDecision(false, latency, unit.ErrorCode, unit.ErrorMessage);
        }
        return unit.Fill ? new LoadDecision(true, latency, 0, "") : new LoadDecision(false, latency, unit.ErrorCode, unit.ErrorMessage);
    }
}

/// <summary>The behaviour of one ad unit.</summary>
public sealed class AdUnitBehaviour
{
    /// <summary>Whether a load fills (after <see cref="FailuresBeforeFill"/> failures).</summary>
    public bool Fill { get; set; } = true;

    /// <summary>The next loads that fail whatever <see cref="Fill"/> says; counts down with each load.</summary>
    public int FailuresBeforeFill { get; set; }

    /// <summary>The error code of a failed load (3: no fill).</summary>
    public int ErrorCode { get; set; } = 3;

    /// <summary>The error message of a failed load.</summary>
    public string ErrorMessage { get; set; } = "No fill.";

    /// <summary>This unit's load latency in seconds, or null for the kit's.</summary>
    public float? LoadLatency { get; set; }

    /// <summary>Showing a loaded ad of this unit fails instead of opening it.</summary>
    public bool FailToShow { get; set; }

    /// <summary>Loads asked for so far.</summary>
    public int LoadCount { get; internal set; }
}

internal readonly record struct LoadDecision(bool Fill, float Latency, int ErrorCode, string ErrorMessage);
