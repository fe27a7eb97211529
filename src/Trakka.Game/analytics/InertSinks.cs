using Trakka.Platform.Core;

namespace Trakka.Game.Analytics;

// Further analytics sinks of the mediation. Nothing creates them and every operation does nothing
// in this version; they keep their interface for a team that connects another analytics service.

/// <summary>An analytics sink without behaviour.</summary>
public sealed class Medley_Firebase : Component
{
    public bool isInitialized;

    public void Initialize()
    {
    }

    public void DesignEvent(string EventName)
    {
    }

    public void ProgressionStart(string EventName, int Index)
    {
    }

    public void ProgressionComplete(string EventName, int Index)
    {
    }

    public void ProgressionFail(string EventName, int Index)
    {
    }

    public void ResourceAddedEvent(string Currency, float Amount, string ResourceType, string ItemId)
    {
    }

    public void ResourceSpentEvent(string Currency, float Amount, string ResourceType, string ItemId)
    {
    }

    public void TamberAdDisplayed(string AppName)
    {
    }

    public void TamberAdClicked(string AppName)
    {
    }

    public void IronsourceImpressionDataEvent(object? impressionData)
    {
    }
}

/// <summary>An analytics sink without behaviour.</summary>
public sealed class Medley_ByteBrew : Component
{
    public void Initialize()
    {
    }

    public void ProgressionStart(string EventName, int Index)
    {
    }

    public void ProgressionComplete(string EventName, int Index)
    {
    }

    public void ProgressionFail(string EventName, int Index)
    {
    }

    public void TamberAdDisplayed(string AppName)
    {
    }

    public void TamberAdClicked(string AppName)
    {
    }
}

/// <summary>An analytics sink without operations.</summary>
public sealed class Medley_Facebook : Component
{
}
