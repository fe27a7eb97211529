using Trakka.Content.Audio;
using Trakka.Content.Boot;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Tests.Ads;

namespace Trakka.Tests.Boot;

/// <summary>
/// An engine test with the start-up's world at rest: no game manager, fade system, audio controller,
/// settings panel, initializer or save record yet; the mediation's world reset (see
/// <see cref="MediationTest"/>); the faders and the start-up screens' pictures and sounds registered.
/// </summary>
public abstract class BootTest : MediationTest
{
    protected BootTest()
    {
        ResetBoot();
        FaderTemplates.Register();
        BootArt.Register();
        GameSounds.Register();
    }

    public override void Dispose()
    {
        ResetBoot();
        base.Dispose();
    }

    static void ResetBoot()
    {
        GameManager.ResetForTests();
        FadeSystem.ResetForTests();
        Loom_SFXController.ResetForTests();
        Loom_GameSettings.ResetForTests();
        Loom_GameSettings.OnGameSettingsClosed.Clear();
        Loom_Initializer.ResetForTests();
        SaveData.Instance = null;
        SharedConstants.ResetForTests();
        QualitySettings.SetQualityLevel(2);
        AudioMixer.Main.ClearFloat(Loom_SFXController.MusicVolumeParameter);
        AudioMixer.Main.ClearFloat(Loom_SFXController.SFXVolumeParameter);
        Application.TargetFrameRate = 60;
    }

    /// <summary>Registers empty scenes under <paramref name="names"/>.</summary>
    protected static void EmptyScenes(params string[] names)
    {
        foreach (var name in names)
            SceneManager.Register(name, () => new GameObject(name + " Root"));
    }

    /// <summary>Steps until <paramref name="condition"/> holds and answers the real seconds it took (fails after <paramref name="maxSeconds"/>).</summary>
    protected float SecondsUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        var start = Time.UnscaledTimeAsDouble;
        var frames = (int)(maxSeconds / Host.FrameTime);
        var held = false;
        for (var i = 0; i <= frames && !(held = condition()); i++)
        {
            // Headless frames take microseconds: while a scene prepares on a worker thread, give that
            // thread time of its own, so a busy machine cannot make a background load look endless.
            if (SceneManager.IsPreparingInBackground)
                Thread.Sleep(2);
            Host.Step();
        }
        Assert.True(held, "the condition never held");
        return (float)(Time.UnscaledTimeAsDouble - start);
    }
}

/// <summary>A level controller on an object tagged "GameController", recording what it was asked.</summary>
public sealed class RecordingLevelController : Component, ILevelController
{
    public readonly List<int> Checks = [];
    public int Days;
    public int Tasks;
    public readonly List<(int, bool)> Switches = [];

    public static RecordingLevelController Create()
    {
        var go = new GameObject("Level Controller") { Tag = GameManager.GameControllerTag };
        return go.AddComponent<RecordingLevelController>();
    }

    public void CheckLevelStatus(int reasonIndex) => Checks.Add(reasonIndex);

    public void TaskComplete() => Tasks++;

    public void DayComplete() => Days++;

    public void SwitchPlayer(int index, bool active) => Switches.Add((index, active));
}
