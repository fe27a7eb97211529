using Trakka.Game.Core;
using Trakka.Platform.Core;

namespace Trakka.Game.Career;

/// <summary>The kit's sounds as the career screens play them: through the audio controller, when there is one.</summary>
internal static class KitAudio
{
    /// <summary>The click of a button.</summary>
    public static void ButtonPressed() => Play(SoundType.ButtonPressed);

    /// <summary>The sound of a purchase.</summary>
    public static void VirtualItemPurchased() => Play(SoundType.VirtualItemPurchased);

    /// <summary>The menus' tune (it keeps playing when it already is).</summary>
    public static void MenuMusic()
    {
        if (GameManager.Instance.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.PlayMusicLoop(SoundType.MenusMusic);
    }

    static void Play(SoundType sound)
    {
        if (GameManager.Instance.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.PlaySingleSFX(sound);
    }
}

/// <summary>The kit's scene changes: through the fade system, or straight when a scene runs without one.</summary>
internal static class KitNavigation
{
    /// <summary>Fades into <paramref name="sceneName"/>.</summary>
    public static void Load(string sceneName)
    {
        if (FadeSystem.Instance is { } fades)
            fades.LoadScene(sceneName);
        else
            SceneManager.LoadScene(sceneName);
    }

    /// <summary>Goes to <paramref name="scene"/>: through the loading screen (which loads it) when <paramref name="throughLoadingScreen"/>, else straight.</summary>
    public static void Go(Scenes scene, bool throughLoadingScreen)
    {
        if (throughLoadingScreen)
        {
            GameManager.Instance.NextSceneToLoad = scene;
            Load(nameof(Scenes.LoadingScreen));
        }
        else
        {
            Load(scene.ToString());
        }
    }
}
