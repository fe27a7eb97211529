using System.Numerics;

namespace Trakka.Platform.Kits.LevelPlay;

/// <summary>What the mediation kit reports about an ad it served.</summary>
public sealed record LevelPlayAdInfo(string AdNetwork, string EncryptedCpm, string Country, string AdUnit, string InstanceName);

/// <summary>Why a load or a show failed.</summary>
public sealed record LevelPlayError(int Code, string Description)
{
    /// <summary>The error code.</summary>
    public int GetCode() => Code;

    /// <summary>What went wrong.</summary>
    public string GetDescription() => Description;

    /// <inheritdoc/>
    public override string ToString() => $"{Code}: {Description}";
}

/// <summary>The placement a reward was earned in, with the reward.</summary>
public sealed record LevelPlayPlacement(string PlacementName, string RewardName, int RewardAmount);

/// <summary>The revenue data of one impression.</summary>
public sealed record LevelPlayImpressionData(string AdUnit, string AdNetwork, double Revenue, string Country);

/// <summary>The screen edge a mediation banner sits on. The numbers are the kit's own.</summary>
public enum BannerPosition
{
    TOP = 1,
    BOTTOM = 2,
}

/// <summary>The size of a mediation banner: a fixed size, or adaptive to a container.</summary>
public sealed class LevelPlayBannerSize
{
    LevelPlayBannerSize(string description, int width, int height)
    {
        Description = description;
        Width = width;
        Height = height;
    }

    /// <summary>320 × 50.</summary>
    public static LevelPlayBannerSize BANNER => new("BANNER", 320, 50);

    /// <summary>320 × 90.</summary>
    public static LevelPlayBannerSize LARGE => new("LARGE", 320, 90);

    /// <summary>300 × 250.</summary>
    public static LevelPlayBannerSize RECTANGLE => new("RECTANGLE", 300, 250);

    /// <summary>The smart size: 320 × 50, or the container's size once adaptive.</summary>
    public static LevelPlayBannerSize SMART => new("SMART", 320, 50);

    /// <summary>The size's name.</summary>
    public string Description { get; }

    /// <summary>Width in points.</summary>
    public int Width { get; }

    /// <summary>Height in points.</summary>
    public int Height { get; }

    /// <summary>True when the banner fills the container given with <see cref="SetBannerContainerParams"/>.</summary>
    public bool IsAdaptive { get; private set; }

    /// <summary>The container width in points (adaptive banners).</summary>
    public float ContainerWidth { get; private set; }

    /// <summary>The container height in points (adaptive banners).</summary>
    public float ContainerHeight { get; private set; }

    /// <summary>Makes the banner adaptive (or fixed again).</summary>
    public void SetAdaptive(bool adaptive) => IsAdaptive = adaptive;

    /// <summary>Sets the container an adaptive banner fills.</summary>
    public void SetBannerContainerParams(float width, float height)
    {
        ContainerWidth = width;
        ContainerHeight = height;
    }

    /// <summary>The highest adaptive banner for <paramref name="width"/> points: 15 % of it, between 50 and 90 points.</summary>
    public static float GetMaximalAdaptiveHeight(float width) =>
        Math.Clamp(MathF.Round((width > 0f ? width : 320f) * 0.15f), 50f, 90f);

    /// <summary>The size the banner is drawn at.</summary>
    internal Vector2 Points => IsAdaptive && ContainerWidth > 0f && ContainerHeight > 0f
        ? new Vector2(MathF.Min(ContainerWidth, 1280f), MathF.Min(ContainerHeight, 250f))
        : new Vector2(Width, Height);
}
