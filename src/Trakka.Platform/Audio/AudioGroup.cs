namespace Trakka.Platform.Audio;

/// <summary>The mixer group a source plays through: each has its own volume parameter.</summary>
public enum AudioGroup
{
    /// <summary>Sound effects, under "SFXVolume".</summary>
    SFX,

    /// <summary>Music, under "MusicVolume".</summary>
    Music,

    /// <summary>Straight to the output: only the listener volume applies.</summary>
    Master,
}
