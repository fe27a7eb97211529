using System.Collections;
using Trakka.Platform.Core;

namespace Trakka.Game.Ads;

/// <summary>
/// The adapter for in-game ad surfaces (ads placed in the 3D world, audio ads during play). No
/// in-game advertising service is connected in this version: the calls to it are empty, and the
/// component keeps its interface, its audio-slot routine and its scene rule. Nothing in the game
/// creates it.
/// </summary>
public sealed class Medley_Gadsme : Component
{
    /// <summary>The scene in which the audio-slot routine keeps running.</summary>
    public const string GamePlayScene = "GamePlay";

    public bool continuousAudio;
    public float adDelay = 45f;
    public bool isInitialized;
    public Medley_GadsmeInteraction? _gadsmeInteraction;

    /// <inheritdoc/>
    protected override void Awake() => SceneManager.SceneLoaded += OnSceneChanged;

    /// <inheritdoc/>
    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneChanged;

    /// <summary>The camera through which the ad surfaces are seen (no service to pass it to in this version).</summary>
    public void Initialize(Component? camera)
    {
    }

    /// <summary>A new camera for the ad surfaces (no service to pass it to in this version).</summary>
    public void UpdateCamera(Component? camera)
    {
    }

    /// <summary>One audio ad (no service to play it in this version).</summary>
    public void ShowAudioAdSingle()
    {
    }

    /// <summary>Audio ads in a row (no service to play them in this version).</summary>
    public void ShowAudioContinuous()
    {
    }

    /// <summary>The audio-slot routine: one slot every <see cref="adDelay"/> seconds of game time while <see cref="continuousAudio"/> stays set.</summary>
    public IEnumerator AudioAds()
    {
        continuousAudio = true;
        while (continuousAudio)
            yield return new WaitForSeconds(adDelay);
    }

    void OnSceneChanged(Scene scene)
    {
        if (scene.Name == GamePlayScene)
            return;
        continuousAudio = false;
        StopAllRoutines();
    }
}

/// <summary>Forwards touches to in-game ad surfaces; no behaviour in this version.</summary>
public sealed class Medley_GadsmeInteraction : Component
{
    public object? pointerEventData;
    public List<object> raycaster = [];
    public bool forwardToGadsme = true;
}
