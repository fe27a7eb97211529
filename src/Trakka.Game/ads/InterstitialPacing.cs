using System.Globalization;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Records;

namespace Trakka.Game.Ads;

/// <summary>
/// How often the game ad policy lets interstitials come: at least
/// <see cref="LoomSettings.GetInterstitialInterval"/> seconds of real time after the last one was
/// shown (90 by default; the server's project record may set another), and none on a pause in the
/// first <see cref="LoomSettings.GetPauseAdGrace"/> seconds of play. Every placement stays; a
/// placement asked for too soon simply shows nothing that time. Real time, so a paused game does
/// not stretch the wait. Per engine.
/// </summary>
public static class InterstitialPacing
{
    static Engine? engine;
    static double lastShownAt = double.NegativeInfinity;
    static double playStartedAt = double.NegativeInfinity;

    /// <summary>Real seconds since the last interstitial was shown (infinity before the first).</summary>
    public static double SinceLastShown => Fresh() ? Time.UnscaledTimeAsDouble - lastShownAt : double.PositiveInfinity;

    /// <summary>An interstitial came on screen now.</summary>
    public static void Shown()
    {
        if (Fresh())
            lastShownAt = Time.UnscaledTimeAsDouble;
    }

    /// <summary>Play got under way now (a race started, a level's clock began).</summary>
    public static void PlayStarted()
    {
        if (Fresh())
            playStartedAt = Time.UnscaledTimeAsDouble;
    }

    /// <summary>Why an interstitial at <paramref name="placement"/> is held back now, or null when it may come.</summary>
    public static string? HoldBack(PlacementNames placement)
    {
        if (!Fresh())
            return null;
        var now = Time.UnscaledTimeAsDouble;
        var grace = LoomSettings.GetPauseAdGrace();
        if (placement == PlacementNames.PauseScreen && now - playStartedAt < grace)
            return string.Format(CultureInfo.InvariantCulture, "No interstitial on a pause in the first {0:0.#} s of play.", grace);
        var interval = LoomSettings.GetInterstitialInterval();
        var since = now - lastShownAt;
        if (since < interval)
            return string.Format(CultureInfo.InvariantCulture, "No interstitial yet: the last one was {0:0} s ago, at least {1:0.#} s apart.", since, interval);
        return null;
    }

    // The times of an engine that is gone (a test's host) mean nothing in the next.
    static bool Fresh()
    {
        if (!Engine.HasCurrent)
            return false;
        if (engine != Engine.Current)
        {
            engine = Engine.Current;
            lastShownAt = double.NegativeInfinity;
            playStartedAt = double.NegativeInfinity;
        }
        return true;
    }
}
