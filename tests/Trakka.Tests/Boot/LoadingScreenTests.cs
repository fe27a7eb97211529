/*
 * Watches the loading screen while a background load moves at a pace the test sets. The
 * constructor registers a "GamePlay" scene whose worker waits for permission at each tenth, Allow
 * raises that permission, and Enter opens the screen and runs its first frame. From there the
 * tests follow the bar, the delay before the fade, the change of music and the dialog shown when a
 * scene cannot be loaded.
 */
using Trakka.Content.Scenes;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Tests.Boot;

public sealed class LoadingScreenTests : BootTest
{
    readonly List<string> loads = [];
    /// <summary>
    /// Written by the test thread and read by the worker that prepares the scene, hence the
    /// volatile access on both sides.
    /// </summary>
    float allowed;

    public LoadingScreenTests()
    {
        // "GamePlay" prepares in ten steps, each allowed by the test.
        SceneManager.Register<int>(nameof(Scenes.GamePlay), progress =>
        {
            for (var step = 1; step <= 10; step++)
            {
                // Step 3, for example, passes once 0.3 is allowed. The 30-second limit lets the
                // worker go on if a test never allows more.
                SpinWait.SpinUntil(() => Volatile.Read(ref allowed) >= step / 10f, TimeSpan.FromSeconds(30));
                progress.Report(step / 10f);
            }
            return 0;
        }, _ => new GameObject("Race Root"));
        EmptyScenes("Menu");
        LoadingScreenScene.Register();
        SceneManager.LoadSceneNow("Menu");
        // Subscribed after "Menu" has loaded, so the list holds only what comes later.
        SceneManager.SceneLoaded += scene => loads.Add(scene.Name);
        GameManager.Instance.NextSceneToLoad = Scenes.GamePlay;
    }

    void Allow(float fraction) => Volatile.Write(ref allowed, fraction);

    Loom_LoadingScreen Enter()
    {
        SceneManager.LoadSceneNow(LoadingScreenScene.Name);
        Host.Step();
        return Objects.FindFirst<Loom_LoadingScreen>()!;
    }

    [Fact]
    public void The_bar_follows_the_real_load_never_goes_back_from_0_8_and_the_switch_starts_once_past_0_98()
    {
        var screen = Enter();
        var fills = new List<float>();
        var ahead = 0;
        var fillAtSwitch = -1f;
        // The cap of 900 frames ends the loop if the switch never comes. Frame 0 allows 0.1, frame
        // 30 allows 0.2 and frame 270 allows the whole load.
        for (var frame = 0; frame < 900 && !loads.Contains(nameof(Scenes.GamePlay)); frame++)
        {
            // The load moves on by a tenth every half second.
            Allow(MathF.Min(1f, (frame / 30 + 1) / 10f));
            Thread.Sleep(1);
            // Read before the step so that the frame in which the flag turns true can be
            // recognised and its fill kept. The screen is destroyed by the switch, hence the
            // checks that it is alive.
            var wasComplete = screen.IsAlive() && screen.LevelLoadComplete;
            Host.Step();
            if (!screen.IsAlive())
                continue;
            fills.Add(screen.Fill);
            // The small tolerance absorbs float rounding; a larger lead over the real progress
            // counts as running ahead.
            if (screen.Fill < 0.8f && screen.Fill > screen.Async!.Progress + 1e-4f)
                ahead++;
            if (!wasComplete && screen.LevelLoadComplete)
                fillAtSwitch = screen.Fill;
        }

        Assert.Equal([nameof(Scenes.GamePlay)], loads.Where(n => n != LoadingScreenScene.Name));
        Assert.True(fillAtSwitch >= 0.98f, $"the switch started at {fillAtSwitch:0.000}");
        var fromHigh = fills.SkipWhile(f => f < 0.8f).ToList();
        Assert.NotEmpty(fromHigh);
        Assert.True(fromHigh.SequenceEqual(fromHigh.Order()), "the bar went backwards after 0.8");
        // Below 0.8 the bar follows the preparation, never ahead of it, and rises through it step by step.
        Assert.Equal(0, ahead);
        Assert.True(fills.Count(f => f is > 0.2f and < 0.7f) > 30, "the bar jumped instead of following the load");
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0f)]
    public void A_paused_or_slowed_game_still_leaves_the_loading_screen_after_the_delay_in_real_time(float timeScale)
    {
        Allow(1f);
        Time.TimeScale = timeScale;
        var screen = Enter();

        // The delay is measured from the completed load to the first sign of a fade, in unscaled
        // time, so time scales of 0.01 and 0 must not stretch it.
        SecondsUntil(() => screen.LevelLoadComplete, 20f);
        var waited = SecondsUntil(() => FadeSystem.Instance!.fadeAnim!.State != FadeStates.Clear, 20f);
        SecondsUntil(() => loads.Contains(nameof(Scenes.GamePlay)), 20f);

        Assert.InRange(waited, screen.DelayTime - 0.05f, screen.DelayTime + 0.05f);
    }

    [Fact]
    public void The_music_cross_fades_to_the_race_tune_before_gameplay()
    {
        Allow(1f);
        var sfx = AudioControllerTests.Controller();
        sfx.PlayMusicLoop(SoundType.MenusMusic);
        Enter();

        SecondsUntil(() => loads.Contains(nameof(Scenes.GamePlay)), 30f);
        // Gives the cross-fade time to finish, since the volume is compared with its exact final
        // value.
        Host.RunSeconds(1.5f);

        Assert.Same(sfx.GamePlayMusic, sfx.BGAudioSource!.Clip);
        Assert.Equal(sfx.GamePlayVolume, sfx.BGAudioSource.Volume);
    }

    [Fact]
    public void A_scene_that_cannot_be_loaded_is_reported_and_the_player_can_go_back()
    {
        // This class registers no scene under that name, so the load fails. Answering the dialog
        // with true must lead to SessionStartScene, which is set to the main menu below.
        GameManager.Instance.NextSceneToLoad = Scenes.PlayerSelection;
        GameManager.Instance.SessionStartScene = Scenes.MainMenu;
        EmptyScenes(nameof(Scenes.MainMenu));
        Enter();

        Host.Step();
        Assert.True(Dialogs.IsShowing);
        Dialogs.Current!.Answer(true);
        SecondsUntil(() => loads.Contains(nameof(Scenes.MainMenu)), 10f);
    }
}
