using Trakka.Content.Audio;
using Trakka.Game.Core;
using Trakka.Platform.Core;

namespace Trakka.Content.Boot;

/// <summary>
/// Hands the audio controller on its object the two music loops once they have been made in the
/// background, then removes itself. A menu tune asked for before then starts as soon as it is there.
/// </summary>
public sealed class MusicLoader : Component
{
    [NonSerialized] Task? music;

    /// <inheritdoc/>
    protected override void Awake() => music = GameSounds.PrepareMusic();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (music == null || !music.IsCompleted)
            return;
        var controller = GetComponent<Loom_SFXController>();
        if (controller != null)
        {
            controller.MenusMusic = GameSounds.Load(GameSounds.MenusMusic);
            controller.GamePlayMusic = GameSounds.Load(GameSounds.GamePlayMusic);
            var player = controller.BGAudioSource;
            if (controller.Initialized && player != null && player.Clip == null)
            {
                player.Clip = controller.MenusMusic;
                player.Play();
            }
        }
        Objects.Destroy(this);
        music = null;
    }
}
