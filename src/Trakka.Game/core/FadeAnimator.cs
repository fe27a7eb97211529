using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.UI;

namespace Trakka.Game.Core;

/// <summary>Where a fader stands.</summary>
public enum FadeStates
{
    /// <summary>Nothing covers the screen.</summary>
    Clear,

    /// <summary>The cover is coming up.</summary>
    FadingOut,

    /// <summary>The screen is fully covered.</summary>
    Covered,

    /// <summary>The cover is going away.</summary>
    FadingIn,
}

/// <summary>
/// The animation controller of a fader overlay: the triggers <see cref="FadeOutTrigger"/> and
/// <see cref="FadeInTrigger"/> play the two fades, the parameter <see cref="SpeedParameter"/> sets
/// their playback speed, and the end of the fade-out calls <see cref="FadeEvents.OnFadeCompleted"/>
/// on the same object. The fades run on real time, so they play the same at any game time scale
/// (also 0, a paused race).
/// <para>
/// A fade-out asked for while the screen is already going dark or dark adds nothing: a request
/// during the fade-out is served by its end, one while covered is answered by reporting the end
/// again. A fade-in asked for during the fade-out waits until the screen is covered. A fade-out
/// asked for during a fade-in turns it around from where it is.
/// </para>
/// </summary>
public sealed class FadeAnimator : Component
{
    public const string FadeOutTrigger = "FadeOut";
    public const string FadeInTrigger = "FadeIn";
    public const string SpeedParameter = "Speed";

    /// <summary>
    /// The longest step a fade takes in one frame: a frame that took longer (a scene being built under
    /// the cover) must not make the fade jump.
    /// </summary>
    const float MaxStep = 1f / 30f;

    /// <summary>The branch whose opacity the fades animate.</summary>
    public ControlGroup? Overlay;

    /// <summary>The overlay's canvas: switched off while the screen is clear, and blocking input below while not.</summary>
    public Canvas? OverlayCanvas;

    /// <summary>Seconds of the fade-out at speed 1.</summary>
    public float FadeOutLength = 1f;

    /// <summary>Seconds of the fade-in at speed 1.</summary>
    public float FadeInLength = 1f;

    /// <summary>The opacity curve of both fades.</summary>
    public Ease Curve = Ease.InOutSine;

    float speed = 1f;
    float coverage;
    bool fadeInWaiting;
    bool reportCovered;
    bool holdFrame;
    FadeStates state = FadeStates.Clear;

    /// <summary>Where the fader stands.</summary>
    public FadeStates State => state;

    /// <summary>How far the screen is covered, 0 (clear) to 1 (covered), before the curve.</summary>
    public float Coverage => coverage;

    /// <inheritdoc/>
    protected override void Awake() => Apply();

    /// <summary>Fires a trigger: <see cref="FadeOutTrigger"/> or <see cref="FadeInTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        switch (name)
        {
            case FadeOutTrigger:
                if (state == FadeStates.Covered)
                    reportCovered = true;
                else if (state != FadeStates.FadingOut)
                    state = FadeStates.FadingOut;
                fadeInWaiting = false;
                break;
            case FadeInTrigger:
                if (state == FadeStates.Covered)
                {
                    state = FadeStates.FadingIn;
                    // The first frame after a scene switch shows the new scene still covered.
                    holdFrame = true;
                }
                else if (state == FadeStates.FadingOut)
                {
                    fadeInWaiting = true;
                }
                break;
            default:
                Log.Warning($"Fader: there is no trigger \"{name}\".");
                break;
        }
    }

    /// <summary>Sets a float parameter: only <see cref="SpeedParameter"/> exists.</summary>
    public void SetFloat(string name, float value)
    {
        if (name != SpeedParameter)
        {
            Log.Warning($"Fader: there is no parameter \"{name}\".");
            return;
        }
        // A speed of 0 would leave the screen dark for ever.
        speed = float.IsFinite(value) && value > 0.01f ? value : 0.01f;
    }

    /// <summary>Reads a float parameter (0 for an unknown one).</summary>
    public float GetFloat(string name) => name == SpeedParameter ? speed : 0f;

    /// <inheritdoc/>
    protected override void Update()
    {
        var step = MathF.Min(Time.UnscaledDeltaTime, MaxStep) * speed;
        switch (state)
        {
            case FadeStates.FadingOut:
                coverage = MathF.Min(1f, coverage + step / MathF.Max(FadeOutLength, 1e-3f));
                if (coverage >= 1f)
                {
                    state = FadeStates.Covered;
                    Apply();
                    FadeOutEnded();
                    return;
                }
                break;
            case FadeStates.FadingIn:
                if (holdFrame)
                {
                    holdFrame = false;
                    break;
                }
                coverage = MathF.Max(0f, coverage - step / MathF.Max(FadeInLength, 1e-3f));
                if (coverage <= 0f)
                    state = FadeStates.Clear;
                break;
            case FadeStates.Covered:
                if (reportCovered)
                {
                    reportCovered = false;
                    FadeOutEnded();
                }
                break;
        }
        Apply();
    }

    void FadeOutEnded()
    {
        GetComponent<FadeEvents>()?.OnFadeCompleted();
        if (fadeInWaiting && state == FadeStates.Covered)
        {
            fadeInWaiting = false;
            SetTrigger(FadeInTrigger);
        }
    }

    void Apply()
    {
        if (Overlay != null)
            Overlay.Opacity = Easing.Evaluate(Curve, coverage);
        if (OverlayCanvas != null)
        {
            var showing = state != FadeStates.Clear || coverage > 0f;
            OverlayCanvas.Enabled = showing;
            OverlayCanvas.BlocksInputBelow = showing;
        }
    }
}
