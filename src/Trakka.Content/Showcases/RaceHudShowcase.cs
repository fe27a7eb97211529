using Trakka.Content.Race;
using Trakka.Content.Scenes;
using Trakka.Content.Tracks;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Content.Showcases;

/// <summary>The moments of a race the HUD showcase brings up.</summary>
public enum HudStage
{
    Racing,
    Pause,
    Results,
    Replay,
    Drift,
    Fail,
    Grid,
}

/// <summary>
/// "RaceHudShowcase": the race scene with every racer on the AI, taken to one moment of the race
/// for looking at the HUD and taking screenshots: racing, the pause panel, the results, the
/// replay, a drift race, the fail panel of a knock-out or the starting grid. The moment comes from
/// the environment variable <see cref="StageVariable"/> (racing by default). The way there runs at
/// three times real speed and the moment itself at normal speed; a short line "HUD showcase ready: STAGE"
/// is logged when it is reached.
/// </summary>
public static class RaceHudShowcase
{
    /// <summary>The scene's name.</summary>
    public const string Name = "RaceHudShowcase";

    /// <summary>Environment variable naming the moment: one of <see cref="StageNames"/>.</summary>
    public const string StageVariable = "TRAKKA_HUD_STAGE";

    /// <summary>The values of <see cref="StageVariable"/>, in the order of <see cref="HudStage"/>.</summary>
    public static readonly IReadOnlyList<string> StageNames = ["racing", "pause", "results", "replay", "drift", "fail", "grid"];

    /// <summary>The line logged when the moment is reached.</summary>
    public static string ReadyLine(HudStage stage) => "HUD showcase ready: " + StageNames[(int)stage];

    /// <summary>Registers the scene (and the race content it races with).</summary>
    public static void Register()
    {
        RaceContent.Register();
        SceneManager.Register<IReadOnlyList<TrackGeometry>>(Name, progress =>
        {
            var all = RaceScene.Geometries;
            progress.Report(1f);
            return all;
        }, Build);
    }

    /// <summary>The moment named by <paramref name="value"/>; empty or unknown gives racing (unknown with a warning).</summary>
    public static HudStage ParseStage(string? value)
    {
        var name = value?.Trim().ToLowerInvariant() ?? "";
        for (var i = 0; i < StageNames.Count; i++)
        {
            if (StageNames[i] == name)
                return (HudStage)i;
        }
        if (name.Length > 0)
            Log.Warning($"{StageVariable}='{value}' names no moment ({string.Join(", ", StageNames)}); showing the race.");
        return HudStage.Racing;
    }

    static void Build(IReadOnlyList<TrackGeometry> tracks)
    {
        var stage = ParseStage(Environment.GetEnvironmentVariable(StageVariable));
        if (SaveData.Instance == null)
            Loom_SaveSystem.LoadProgress();
        var record = SaveData.Instance!;
        var (type, opponents) = stage switch
        {
            HudStage.Drift => (RaceType.Drift, 0),
            HudStage.Fail => (RaceType.Elimination, 5),
            _ => (RaceType.Circuit, 7),
        };
        record.CurrentTrackIndex = 0;
        record.RaceData = new RaceData(type.ToString(), "Medium", opponents, 3, 100);
        RaceScene.Next = new RaceSetup(Seed: 7, PlayerAutoPilot: true);
        RaceScene.Build(tracks);

        var manager = RaceManager.instance!;
        manager.countdownDelay = 0.5f;
        manager.showStartingGrid = stage == HudStage.Grid;
        new GameObject("HUD Showcase").AddComponent<ShowcaseDirector>().Stage = stage;
    }

    /// <summary>Takes the race to its moment.</summary>
    sealed class ShowcaseDirector : Component
    {
        const float LeadInTimeScale = 3f;
        const int ReplayHoldFrame = 120;

        public HudStage Stage;

        float startedAt = -1f;
        float completedAt = -1f;
        bool acted;
        bool ready;

        protected override void Start() => Time.TimeScale = Stage == HudStage.Grid ? 1f : LeadInTimeScale;

        protected override void Update()
        {
            var manager = RaceManager.instance;
            if (manager == null || ready)
                return;
            if (Stage == HudStage.Grid)
            {
                Ready();
                return;
            }
            if (manager.raceStarted && startedAt < 0f)
                startedAt = Time.GameTime;
            if (startedAt < 0f)
                return;
            var racing = Time.GameTime - startedAt;
            var player = Objects.FindWithTag("Player")?.GetComponent<Statistics>();
            switch (Stage)
            {
                case HudStage.Racing or HudStage.Drift when racing > 6f:
                    Ready();
                    break;
                case HudStage.Pause when racing > 5f:
                    manager.PauseRace();
                    Ready();
                    break;
                case HudStage.Fail when racing > 4f && !acted:
                    acted = true;
                    manager.KnockoutRacer(player);
                    Ready();
                    break;
                case HudStage.Results or HudStage.Replay when racing > 8f && !acted:
                    acted = true;
                    player?.FinishRace();
                    break;
            }
            if (!acted || Stage is not (HudStage.Results or HudStage.Replay))
                return;
            if (manager._raceState == RaceState.Complete && completedAt < 0f)
                completedAt = Time.GameTime;
            if (completedAt < 0f || Time.GameTime - completedAt < 0.5f)
                return;
            if (Stage == HudStage.Results)
            {
                Ready();
                return;
            }
            // The replay plays a little, then holds still (paused), so that its picture does not
            // depend on how many frames a screenshot waits.
            var replay = ReplayManager.instance;
            if (replay == null)
                return;
            if (replay.replayState != ReplayState.Playing)
                replay.ViewReplay();
            else if (replay.CurrentFrame > ReplayHoldFrame)
            {
                replay.PauseReplay();
                Ready();
            }
        }

        void Ready()
        {
            ready = true;
            if (Time.TimeScale > 1f)
                Time.TimeScale = 1f;
            Log.Info(ReadyLine(Stage));
        }
    }
}
