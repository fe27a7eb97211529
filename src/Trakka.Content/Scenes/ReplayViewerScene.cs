using System.Numerics;
using Trakka.Content.Boot;
using Trakka.Content.Race;
using Trakka.Content.Tracks;
using Trakka.Content.Vehicles;
using Trakka.Content.Visuals;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;
using Trakka.Platform.UI;
using GameScenes = Trakka.Game.Core.Scenes;

namespace Trakka.Content.Scenes;

/// <summary>
/// "ReplayViewer": the replay chosen on the Replays screen (<see cref="ReplaysMenu.Chosen"/>) on its
/// track. The track with its visuals and sound, the player and cinematic cameras, one driverless
/// vehicle per racer, the skid marks, and a HUD with the replay's badge (track, race, date, the
/// player's result and the time played) and the replay bar. The track's visuals are made by the
/// loading screen's preparation step.
/// </summary>
public static class ReplayViewerScene
{
    public const string Name = nameof(GameScenes.ReplayViewer);

    /// <summary>What the preparation step found: the replay and its track's geometry (null when either is missing).</summary>
    sealed record Prepared(ReplayRecording? Recording, TrackGeometry? Geometry);

    public static void Register() => SceneManager.Register<Prepared>(Name, Prepare, Build);

    static Prepared Prepare(SceneLoadProgress progress)
    {
        var recording = ReplaysMenu.Chosen;
        // Only the replay's track is built: the others' geometry is made when first asked for.
        var all = RaceScene.Geometries;
        var index = recording == null ? -1 : all.Layouts.ToList().FindIndex(t => t.Name == recording.Info.Track);
        var geometry = index < 0 ? null : all[index];
        if (geometry != null && !Application.IsHeadless)
            RaceSceneDressing.Visuals(geometry);
        progress.Report(1f);
        return new Prepared(recording, geometry);
    }

    static void Build(Prepared prepared)
    {
        GameLayers.Define();
        RunObjects.Ensure();
        if (!SceneManager.IsRegistered(RaceScene.SceneName))
            RaceScene.Register();
        var viewer = new GameObject("ReplayViewer").AddComponent<ReplayViewer>();
        if (prepared is not { Recording: { } recording, Geometry: { } geometry })
        {
            Log.Warning("The replay viewer was opened without a replay to play (or its track is missing): back to the replays.");
            return;
        }

        var track = TrackBuilder.Build(geometry);
        track.SetActive(true);
        RaceSceneDressing.DressTrack(track, geometry);
        var cameraObject = new GameObject("CameraManager");
        cameraObject.SetActive(false);
        var cameras = cameraObject.AddComponent<CameraManager>();
        cameras.playerCamera = RaceSceneDressing.ChaseCamera();
        cameras.cinematicCamera = RaceSceneDressing.CinematicView(track);
        cameraObject.SetActive(true);
        RaceSceneDressing.BuildSound();
        new GameObject("Skidmarks").AddComponent<Skidmark>();
        new GameObject("Replay").AddComponent<ReplayManager>();

        viewer.recording = recording;
        foreach (var racer in recording.Racers)
            viewer.vehicles.Add(PlaceVehicle(racer));
        BuildHud(recording.Info, viewer);
    }

    /// <summary>The racer's vehicle at its first state, without drivers or race parts: the replay moves it.</summary>
    static GameObject PlaceVehicle(ReplayRacer racer)
    {
        var path = racer.IsPlayer ? VehicleCatalog.PathOf(racer.VehicleName) : RaceContent.OpponentFolder + "/" + racer.VehicleName;
        var template = Resources.Load<GameObject>(path) ?? Resources.Load<GameObject>(VehicleCatalog.PathOf(VehicleCatalog.Names[0]))!;
        if (!Application.IsHeadless)
            VehicleDetail.AddTo(template);
        var first = racer.States.Count > 0 ? racer.States[0] : new VehicleState { Rotation = Quaternion.Identity };
        var vehicle = Objects.Instantiate(template, first.Position, first.Rotation);
        vehicle.Name = racer.RacerName;
        // The cameras follow the player's vehicle by its tag; the others carry none.
        vehicle.Tag = racer.IsPlayer ? "Player" : GameObject.Untagged;
        ReplayViewer.TakeOutOfRace(vehicle);
        return vehicle;
    }

    static void BuildHud(ReplayInfo info, ReplayViewer viewer)
    {
        var canvas = UIBuilder.Canvas("Replay HUD", RaceHud.HudOrder);
        canvas.KeyboardNavigation = false;
        var root = canvas.Transform;

        var badge = UIBuilder.Panel(root, "Replay Badge", RaceHud.Look.Card, 14f).At(AnchorPreset.TopLeft, new Vector2(20f, 20f), new Vector2(520f, 104f));
        badge.OutlineColor = RaceHud.Look.Outline;
        badge.OutlineThickness = 1f;
        var dot = UIBuilder.Panel(badge.Transform, "Dot", RaceHud.Look.Redline, 8f).At(AnchorPreset.TopLeft, new Vector2(20f, 22f), new Vector2(16f, 16f));
        dot.RaycastTarget = false;
        var title = UIBuilder.Label(badge.Transform, "REPLAY · " + ReplayTexts.Title(info).ToUpperInvariant(), 24f, TextAlignment.Left, "Title")
            .At(AnchorPreset.TopLeft, new Vector2(48f, 12f), new Vector2(452f, 36f));
        title.Bold = true;
        title.Overflow = TextOverflow.Ellipsis;
        var details = UIBuilder.Label(badge.Transform, ReplayTexts.Details(info) + " · " + ReplayTexts.When(info), UITheme.CaptionSize, TextAlignment.Left, "Details")
            .At(AnchorPreset.TopLeft, new Vector2(48f, 48f), new Vector2(452f, 22f));
        details.Color = RaceHud.Look.Muted;
        details.Overflow = TextOverflow.Ellipsis;
        var result = UIBuilder.Label(badge.Transform, ReplayTexts.Result(info), UITheme.CaptionSize, TextAlignment.Left, "Result")
            .At(AnchorPreset.TopLeft, new Vector2(48f, 72f), new Vector2(220f, 22f));
        result.Bold = true;
        result.Color = RaceHud.Look.Gold;
        var clock = UIBuilder.Label(badge.Transform, "", UITheme.CaptionSize, TextAlignment.Right, "Clock")
            .At(AnchorPreset.TopRight, new Vector2(-20f, 72f), new Vector2(200f, 22f));
        clock.Bold = true;

        var progress = RaceHud.ReplayBar(root, "EXIT", viewer.Exit);
        var shown = canvas.GameObject.AddComponent<ReplayProgress>();
        shown.fill = progress;
        shown.clock = clock;
        shown.stepSeconds = info.StepSeconds;
    }

    /// <summary>The viewer's progress bar and clock ("1:02 / 3:10").</summary>
    sealed class ReplayProgress : Component
    {
        public Image? fill;
        public Text? clock;
        public float stepSeconds = 0.02f;
        int shownSecond = -1;

        protected override void Update()
        {
            if (ReplayManager.instance is not { } replay)
                return;
            if (fill != null)
                fill.FillAmount = replay.ReplayPercent;
            var second = (int)(replay.CurrentFrame * stepSeconds);
            if (clock == null || second == shownSecond)
                return;
            shownSecond = second;
            clock.Value = ReplayTexts.Minutes(second) + " / " + ReplayTexts.Minutes(replay.TotalFrames * stepSeconds);
        }
    }
}
