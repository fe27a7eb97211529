/*
 * Checks that the audio slot routine keeps running in the GamePlay scene and stops on a change to
 * MainMenu.
 */
using Trakka.Game.Ads;
using Trakka.Platform.Core;

namespace Trakka.Tests.Ads;

public sealed class GadsmeTests : EngineTest
{
    [Fact]
    public void The_audio_slot_routine_runs_in_the_gameplay_scene_only()
    {
        SceneManager.Register("GamePlay", static () => { });
        SceneManager.Register("MainMenu", static () => { });
        var holder = new GameObject("Gadsme");
        // The holder must outlive both scene changes, or its removal could end the routine and
        // hide what the scene check does.
        holder.DontDestroyOnLoad();
        var gadsme = holder.AddComponent<Medley_Gadsme>();
        gadsme.adDelay = 1f;
        var routine = gadsme.StartRoutine(gadsme.AudioAds());

        SceneManager.LoadSceneNow("GamePlay");
        Host.RunSeconds(3f);
        Assert.True(gadsme.continuousAudio);
        Assert.True(routine.IsRunning);

        SceneManager.LoadSceneNow("MainMenu");
        // No frame runs after the load, so the stop must happen within LoadSceneNow.
        Assert.False(gadsme.continuousAudio);
        Assert.False(routine.IsRunning);
    }
}
