using System.Collections;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;
using Trakka.Records;

namespace Trakka.Game.Core;

/// <summary>
/// Every scene change of the game goes through here: the screen fades to black, the scene changes
/// while it is covered, and the screen fades back in. Created by the game manager at start-up; lives
/// for the whole run. The overlay is the fader template of the game's orientation, whose animation
/// controller (<see cref="FadeAnimator"/>) reports the end of its fade-out through
/// <see cref="FadeEvents"/>, which runs <see cref="OnSceneLoaded"/>.
/// </summary>
public sealed class FadeSystem : SingletonPersistent<FadeSystem>
{
    /// <summary>Name of the object the game manager creates.</summary>
    public const string ObjectName = "FadeSystem";

    public const string PortraitFaderPath = "TamberGames/FadeSystem/Fader (Portrait)";
    public const string LandscapeFaderPath = "TamberGames/FadeSystem/Fader (Landscape)";

    /// <summary>The overlay's animation controller, or null when no overlay could be placed.</summary>
    public FadeAnimator? fadeAnim;

    /// <summary>The scene to load at the end of the fade-out, or null.</summary>
    public string? SceneName;

    /// <summary>Run when a fade-out has finished.</summary>
    public readonly List<Action> OnSceneLoaded = [];

    /// <summary>A background load waiting for the screen to be covered before it may switch, or null.</summary>
    [NonSerialized] public SceneLoadOperation? op;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
            return;
        InitializeFade();
    }

    /// <summary>Places the overlay of the game's orientation under this object and gives it the kit's fade speed.</summary>
    public void InitializeFade()
    {
        var path = SharedUtils.GameOrientation switch
        {
            Orientation.Portrait => PortraitFaderPath,
            Orientation.Landscape => LandscapeFaderPath,
            _ => null,
        };
        var template = path == null ? null : Resources.Load<GameObject>(path);
        if (template != null)
            Objects.Instantiate(template, Transform);
        fadeAnim = GetComponentInChildren<FadeAnimator>(includeInactive: true);
        if (fadeAnim == null)
        {
            Log.Warning($"No fader overlay for the orientation {SharedUtils.GameOrientation}: scenes change without a fade.");
            return;
        }
        fadeAnim.SetFloat(FadeAnimator.SpeedParameter, LoomSettings.GetFadeSpeed());
    }

    /// <summary>Fades out, then loads <paramref name="sceneName"/> (or the name of an earlier request when null).</summary>
    public void LoadScene(string? sceneName = null)
    {
        if (!string.IsNullOrEmpty(sceneName))
            SceneName = sceneName;
        OnSceneLoaded.Add(OnLoadSceneCompleted);
        FadeOut();
    }

    /// <summary>Fades out, then lets the background load <paramref name="scene"/> switch.</summary>
    public void LoadSceneAsync(SceneLoadOperation scene)
    {
        op = scene;
        OnSceneLoaded.Add(OnLoadSceneCompleted);
        FadeOut();
    }

    /// <summary>The screen is covered: switch scenes, then fade back in.</summary>
    public void OnLoadSceneCompleted()
    {
        var load = op;
        if (load != null)
            load.AllowSceneActivation = true;
        if (!string.IsNullOrEmpty(SceneName))
            SceneManager.LoadScene(SceneName);
        OnSceneLoaded.Remove(OnLoadSceneCompleted);
        op = null;
        SceneName = null;
        if (load != null && !load.IsDone)
            StartRoutine(FadeInWhenLoaded(load));
        else
            FadeIn();
    }

    // A background load that has not finished preparing switches a few frames later: the screen
    // stays covered until the new scene is there.
    IEnumerator FadeInWhenLoaded(SceneLoadOperation load)
    {
        yield return load;
        FadeIn();
    }

    void FadeOut()
    {
        if (fadeAnim.IsAlive())
            fadeAnim.SetTrigger(FadeAnimator.FadeOutTrigger);
        else
            RaiseSceneLoaded(); // Without an overlay there is nothing to wait for: the switch happens at once.
    }

    void FadeIn()
    {
        if (fadeAnim.IsAlive())
            fadeAnim.SetTrigger(FadeAnimator.FadeInTrigger);
    }

    /// <summary>Runs the <see cref="OnSceneLoaded"/> callbacks (a copy of the list: they remove themselves).</summary>
    internal void RaiseSceneLoaded()
    {
        foreach (var callback in OnSceneLoaded.ToArray())
            callback();
    }
}
