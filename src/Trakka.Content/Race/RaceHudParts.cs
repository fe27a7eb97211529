using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Content.Race;

/// <summary>The result screen's replay button: it can be pressed only when there is a recording to watch.</summary>
public sealed class ReplayButton : Component
{
    public Button? button;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (button != null)
            button.Interactable = ReplayManager.instance is { TotalFrames: >= 1 };
    }
}

/// <summary>The replay bar's state: the playback speed ("Paused", "Normal", "2× speed") and the pause button's label.</summary>
public sealed class ReplayBarState : Component
{
    public Text? speedText;
    public Text? pauseLabel;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (ReplayManager.instance is not { } replay)
            return;
        if (speedText != null)
        {
            speedText.Value = replay.PlaybackSpeed switch
            {
                0 => "Paused",
                1 => "Normal",
                2 => "2× speed",
                4 => "4× speed",
                _ => "Fast",
            };
        }
        if (pauseLabel != null)
            pauseLabel.Value = replay.PlaybackSpeed == 0 ? "PLAY" : "PAUSE";
    }
}
