using Trakka.Platform.Core;

namespace Trakka.Game.Core;

/// <summary>On the fader overlay: the end of its fade-out animation calls <see cref="OnFadeCompleted"/>.</summary>
public sealed class FadeEvents : Component
{
    /// <summary>The screen is covered: runs the fade system's <see cref="FadeSystem.OnSceneLoaded"/> callbacks.</summary>
    public void OnFadeCompleted()
    {
        var fadeSystem = FadeSystem.Instance;
        if (fadeSystem != null && fadeSystem.OnSceneLoaded.Count > 0)
            fadeSystem.RaiseSceneLoaded();
    }
}
