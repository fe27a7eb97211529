using Trakka.Platform.Audio;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;

namespace Trakka.Content.Audio;

/// <summary>
/// The game's music and interface sounds as resources, made in code on first load. The two music
/// loops take a moment to make: <see cref="PrepareMusic"/> makes them on a worker thread ahead of
/// their first use.
/// </summary>
public static class GameSounds
{
    public const string MenusMusic = "Audio/Music/Menus";
    public const string GamePlayMusic = "Audio/Music/GamePlay";
    public const string Splash = "Audio/Sfx/Splash";
    public const string ButtonPress = "Audio/Sfx/ButtonPress";
    public const string CountDown = "Audio/Sfx/CountDown";
    public const string LevelComplete = "Audio/Sfx/LevelComplete";
    public const string LevelFailed = "Audio/Sfx/LevelFailed";
    public const string VirtualItemPurchase = "Audio/Sfx/VirtualItemPurchase";

    static readonly object gate = new();
    static Task? music;

    /// <summary>
    /// Registers every sound under its path. Sounds already registered are left as they are, with
    /// what has been made of them: they never change, and the music takes a moment to make.
    /// </summary>
    public static void Register()
    {
        RegisterOnce(MenusMusic, GameMusic.MenuTheme);
        RegisterOnce(GamePlayMusic, GameMusic.RaceTheme);
        RegisterOnce(Splash, GameMusic.SplashJingle);
        RegisterOnce(ButtonPress, UISounds.Click);
        RegisterOnce(CountDown, UISounds.CountDown);
        RegisterOnce(LevelComplete, UISounds.LevelComplete);
        RegisterOnce(LevelFailed, UISounds.LevelFailed);
        RegisterOnce(VirtualItemPurchase, UISounds.Purchase);
    }

    static void RegisterOnce(string path, Func<AudioClip> make)
    {
        if (!Resources.Exists(path))
            Resources.Register(path, make);
    }

    /// <summary>Makes both music loops on a worker thread (once); the answer finishes when they are loaded.</summary>
    public static Task PrepareMusic()
    {
        lock (gate)
            return music ??= Task.Run(() => Parallel.Invoke(() => Load(MenusMusic), () => Load(GamePlayMusic)));
    }

    /// <summary>The sound at <paramref name="path"/>, or null (logged) when it is missing.</summary>
    public static AudioClip? Load(string path)
    {
        var clip = Resources.Load<AudioClip>(path);
        if (clip == null)
            Log.Warning($"The sound '{path}' is missing.");
        return clip;
    }
}
