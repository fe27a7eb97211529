using System.Numerics;

namespace Trakka.Platform.Kits.MobileAds;

/// <summary>One ad request. The stand-in serves the same ads whatever it holds.</summary>
public sealed class AdRequest
{
    /// <summary>Targeting keywords.</summary>
    public List<string> Keywords { get; } = [];
}

/// <summary>Why a show or a load failed.</summary>
public class AdError(int code, string message)
{
    /// <summary>The error code.</summary>
    public int Code { get; } = code;

    /// <summary>What went wrong.</summary>
    public string Message { get; } = message;

    /// <summary>The error code.</summary>
    public int GetCode() => Code;

    /// <summary>What went wrong.</summary>
    public string GetMessage() => Message;

    /// <inheritdoc/>
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>Why a load failed, with the response that carried the failure.</summary>
public sealed class LoadAdError(int code, string message, ResponseInfo? response) : AdError(code, message)
{
    /// <summary>The response, when the request reached the network.</summary>
    public ResponseInfo? GetResponseInfo() => response;

    /// <inheritdoc/>
    public override string ToString() => response == null ? base.ToString() : $"{base.ToString()}, Response: {response}";
}

/// <summary>Which request served an ad.</summary>
public sealed record ResponseInfo(string ResponseId, string AdUnitId, string AdapterClassName)
{
    /// <inheritdoc/>
    public override string ToString() => $"{{ResponseId: {ResponseId}, AdUnit: {AdUnitId}, Adapter: {AdapterClassName}}}";
}

/// <summary>What an impression earned.</summary>
public sealed record AdValue(long Value, string CurrencyCode);

/// <summary>The reward of a rewarded ad.</summary>
public sealed record Reward(double Amount, string Type);

/// <summary>Where a banner view sits. The numbers are the kit's own.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>A banner view's size in design points.</summary>
public sealed record AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>
    /// An anchored adaptive banner of <paramref name="width"/> points for the current orientation:
    /// as high as a good banner of that width is (15 % of it), between 50 and 90 points.
    /// </summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        var points = AnchoredAdaptiveBannerPoints(width);
        return new AdSize((int)points.X, (int)points.Y);
    }

    /// <summary>The size in points of <see cref="GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth"/>, without making a size record.</summary>
    public static System.Numerics.Vector2 AnchoredAdaptiveBannerPoints(int width)
    {
        var w = width > 0 ? Math.Min(width, 1280) : Banner.Width;
        return new System.Numerics.Vector2(w, Math.Clamp((int)MathF.Round(w * 0.15f), 50, 90));
    }

    internal Vector2 Points => new(Width, Height);
}

/// <summary>Whether the app is in front of the player.</summary>
public enum AppState
{
    Background,
    Foreground,
}

/// <summary>The kit's app-state notices (the window losing or getting back the focus on the desktop).</summary>
public static class AppStateEventNotifier
{
    static Action<AppState>? appStateChanged;
    static bool listening;

    /// <summary>Raised on the main thread when the app goes to the background or comes back to the foreground.</summary>
    public static event Action<AppState>? AppStateChanged
    {
        add
        {
            if (!listening)
            {
                listening = true;
                AppLifecycle.PauseChanged += OnPauseChanged;
            }
            appStateChanged += value;
        }
        remove => appStateChanged -= value;
    }

    static void OnPauseChanged(bool paused) => appStateChanged?.Invoke(paused ? AppState.Background : AppState.Foreground);

    internal static void ResetForTests()
    {
        appStateChanged = null;
        listening = false;
    }
}

