using System.Globalization;
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Race;

/// <summary>Which AI racers show their name label.</summary>
public enum DisplayMode
{
    /// <summary>Only the racer directly ahead of the player.</summary>
    OnlyRankAhead = 0,

    /// <summary>Every racer near the player and in front of it.</summary>
    AlwaysDisplay = 1,
}

/// <summary>
/// The floating label above an AI racer: its position, name and distance to the player, shown
/// while the race runs when the racer is near and in front of the player (by default only the
/// racer directly ahead). The label rides on the racer; its parts are screen widgets (the label
/// is a canvas of its own) kept over the point where the label is drawn.
/// </summary>
public sealed class RacerName : Component, IPresentationOnly
{
    public DisplayMode displayMode = DisplayMode.OnlyRankAhead;
    public Transform? target;
    public Statistics? target_stats;
    public Text? racerPosition;
    public Text? racerName;
    public Text? racerDistance;
    public Vector3 positionOffset = new(0f, 1.5f, 0.5f);
    public float visibleDistance = 30f;
    public GameObject? player;

    [NonSerialized]
    Statistics? playerStats;

    [NonSerialized]
    int shownRank = -1;

    [NonSerialized]
    int shownDistance = -1;

    /// <summary>True while the label's parts are shown.</summary>
    public bool Showing { get; private set; }

    /// <summary>Places the label above its racer and makes it move with it.</summary>
    public void Initialize()
    {
        if (!target.IsAlive())
            return;
        Transform.Position = target.Position + positionOffset;
        Transform.SetParent(target, worldPositionStays: true);
        target_stats = target.GetComponent<Statistics>();
        player = Objects.FindWithTag("Player");
        racerPosition?.ReserveCharacters(16);
        racerDistance?.ReserveCharacters(16);
        SetPartsVisible(false);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!player.IsAlive() || !target.IsAlive())
            return;
        playerStats ??= player.GetComponent<Statistics>();
        var manager = RaceManager.instance;
        var qualifies = Qualifies(out var distance);
        var show = qualifies && manager is { _raceState: RaceState.Racing };
        if (qualifies && target_stats != null)
        {
            // PERF: the label's numbers change while the racers move: they go to the texts as
            // characters, made into strings only when drawn.
            Span<char> number = stackalloc char[16];
            if (target_stats.rank != shownRank)
            {
                shownRank = target_stats.rank;
                shownRank.TryFormat(number, out var written, default, CultureInfo.InvariantCulture);
                racerPosition?.SetValue(number[..written]);
            }
            Write(racerName, target_stats.racerDetails.racerName);
            var whole = (int)distance;
            if (whole != shownDistance)
            {
                shownDistance = whole;
                whole.TryFormat(number, out var written, default, CultureInfo.InvariantCulture);
                number[written++] = 'M';
                racerDistance?.SetValue(number[..written]);
            }
        }
        SetPartsVisible(show);
    }

    bool Qualifies(out float distance)
    {
        var playerTransform = player!.Transform;
        distance = Vector3.Distance(Transform.Position, playerTransform.Position);
        var behind = playerTransform.InverseTransformPoint(target!.Position).Z < 0f;
        if (distance > visibleDistance || behind)
            return false;
        if (displayMode == DisplayMode.AlwaysDisplay)
            return true;
        return target_stats != null && playerStats != null && target_stats.rank == playerStats.rank - 1;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (!Showing)
            return;
        var camera = Camera.Main;
        var canvas = GetComponent<Canvas>();
        if (camera == null || canvas == null || canvas.ScaleFactor <= 0f)
            return;
        RenderPose.Pose(Transform, Time.FixedStepAlpha, out var position, out _);
        var screen = camera.WorldToScreenPoint(position);
        var onScreen = screen.Z > 0f;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            child.GameObject.SetActive(onScreen);
            if (onScreen && child.GameObject.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / canvas.ScaleFactor;
        }
    }

    void SetPartsVisible(bool visible)
    {
        Showing = visible;
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.SetActive(visible);
    }

    static void Write(Text? text, string value)
    {
        if (text != null)
            text.Value = value;
    }
}
