using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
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

/// <summary>
/// The result screen's "Save replay": keeps the race's recording in the data folder (written on a
/// worker thread), then says "SAVED"; a failure is told in a dialog with its reason and the button
/// can be pressed again.
/// </summary>
public sealed class SaveReplayButton : Component
{
    public Button? button;
    public Text? label;

    [NonSerialized]
    Task<string>? saving;

    [NonSerialized]
    bool saved;

    /// <summary>Starts saving (once at a time; nothing after it was saved).</summary>
    public void Save()
    {
        if (saving != null || saved || ReplayManager.instance is not { TotalFrames: >= 1 } replay)
            return;
        saving = replay.SaveReplay();
        Show("SAVING…");
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (saving is { IsCompleted: true } done)
        {
            saving = null;
            if (done.IsCompletedSuccessfully)
            {
                saved = true;
                Show("SAVED");
            }
            else
            {
                var reason = done.Exception?.GetBaseException().Message ?? "unknown";
                Log.Error("The replay could not be saved: " + reason);
                Show("SAVE REPLAY");
                Dialogs.Show("Replay not saved", "The replay could not be written to the data folder: " + reason);
            }
        }
        if (button != null)
            button.Interactable = !saved && saving == null && ReplayManager.instance is { TotalFrames: >= 1 };
    }

    void Show(string text)
    {
        if (label != null)
            label.Value = text;
    }
}

/// <summary>
/// The replay bar's state: the playback speed ("Paused", "½ speed", "Normal", "2× speed") and the
/// pause button's label; and its keys while the bar shows: Space pauses and resumes, the left
/// arrow jumps back 10 seconds, C changes the camera.
/// </summary>
public sealed class ReplayBarState : Component
{
    public Text? speedText;
    public Text? pauseLabel;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (ReplayManager.instance is not { } replay)
            return;
        if (replay.replayState == ReplayState.Playing && !UIInput.IsKeyboardCaptured && !Dialogs.IsShowing)
        {
            if (Input.GetKeyDown(Key.Space))
                replay.PauseReplay();
            if (Input.GetKeyDown(Key.Left))
                replay.JumpBack();
            if (Input.GetKeyDown(Key.C))
                Trakka.Game.Vehicles.CameraManager.instance?.SwicthBetweenReplayCameras();
        }
        if (speedText != null)
        {
            speedText.Value = replay.PlaybackSpeed switch
            {
                0 => "Paused",
                1 when replay.IsSlow => "½ speed",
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
