namespace Trakka.Platform.Core;

/// <summary>A display's refresh rate as a fraction of whole numbers (60000/1001 for 59.94 Hz).</summary>
public readonly record struct RefreshRate(uint Numerator, uint Denominator)
{
    /// <summary>Refreshes per second, or 0 when the rate is unknown (a zero denominator).</summary>
    public double Value => Denominator == 0 ? 0.0 : Numerator / (double)Denominator;
}

/// <summary>Facts about the display the game is shown on.</summary>
public static class Display
{
    /// <summary>What a display reports when it cannot tell its rate, and what headless runs use.</summary>
    public static readonly RefreshRate DefaultRefreshRate = new(60, 1);

    /// <summary>The refresh rate of the monitor the window is on (60 Hz headless or when unknown).</summary>
    public static RefreshRate CurrentRefreshRate { get; internal set; } = DefaultRefreshRate;
}
