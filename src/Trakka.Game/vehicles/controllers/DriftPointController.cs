using System.Globalization;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Vehicles;

/// <summary>
/// Drift scoring on the player's car in a drift race. While the car slides fast enough, points
/// grow at 500 a second and a multiplier grows with the length of the slide; a few calm seconds
/// bank the drift (points × multiplier) and announce it, a hard knock during the slide loses it.
/// Motorbikes do not drift for points: on one this component switches itself off.
/// </summary>
public sealed class DriftPointController : Component, IDriftSensor, ICollisionListener
{
    /// <summary>Points a second of sliding earns, before the multiplier.</summary>
    public const float PointsPerSecond = 500f;

    /// <summary>Relative speed (m/s) of a knock that loses the drift under way.</summary>
    public const float CrashSpeed = 5f;

    static readonly Color banked = Color.FromFloats(0f, 1f, 0f);
    static readonly Color failed = Color.FromFloats(1f, 0f, 0f);

    public IRacerRecord? stats;
    public Car_Controller? controller;
    public Rigidbody? rigid;
    public bool drifting;
    public float minDriftSpeed = 10f;
    public float driftSuccessTime = 3f;
    public float multiplyRate = 5f;
    public int maxMultiply = 10;
    public int driftMultiplier = 1;
    public float lastMultiply = 5f;
    public float totalDriftPoints;
    public float currentDriftPoints;
    public float currentDriftTime;
    public float bestDrift;
    public float longestDrift;
    public float driftSuccessCounter;
    public float lastcrash;
    public bool countedLastDrift;
    public bool countedFinalDrift;

    [NonSerialized]
    IRaceRules? raceRules;

    [NonSerialized]
    IDriftAnnouncer? announcer;

    /// <inheritdoc/>
    public bool Drifting
    {
        get => drifting;
        set => drifting = value;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (GetComponent<Motorbike_Controller>() != null)
            Enabled = false;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        controller = GetComponent<Car_Controller>();
        stats = GetComponent<IRacerRecord>();
        rigid = GetComponent<Rigidbody>();
        raceRules = Objects.FindFirst<IRaceRules>();
        announcer = Objects.FindFirst<IDriftAnnouncer>();
        countedLastDrift = true;
        driftMultiplier = 1;
        lastMultiply = multiplyRate;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (raceRules is not { IsRacing: true })
            return;
        // Points are earned per second of sliding the physics simulated, not per second of a slow frame.
        var dt = Time.SimulatedDeltaTime;
        var speed = (rigid?.Velocity.Length() ?? 0f) * SpeedUnits.MetresPerSecondToMph;
        var wrongWay = stats?.GoingWrongWay ?? false;
        if (drifting && speed > minDriftSpeed && !wrongWay)
        {
            if (controller is { onPenaltySurface: true })
                return;
            countedLastDrift = false;
            currentDriftPoints += PointsPerSecond * dt;
            currentDriftTime += dt;
            driftSuccessCounter = 0f;
            CountDriftMultiplier();
        }
        else if (driftSuccessCounter < driftSuccessTime)
        {
            driftSuccessCounter += dt;
        }
        else if (!countedLastDrift)
        {
            countedLastDrift = true;
            SuccessfulDrift();
        }
        else
        {
            return;
        }

        if (stats is { FinishedRace: true } && currentDriftPoints > 0f && !countedFinalDrift)
        {
            countedFinalDrift = true;
            SuccessfulDrift();
        }
    }

    /// <summary>Raises the multiplier by one every <see cref="multiplyRate"/> seconds of sliding, up to <see cref="maxMultiply"/>.</summary>
    public void CountDriftMultiplier()
    {
        if (driftMultiplier < maxMultiply && currentDriftTime > lastMultiply)
        {
            driftMultiplier++;
            lastMultiply += multiplyRate;
        }
    }

    /// <summary>Banks the drift under way: points × multiplier go to the total and are announced.</summary>
    public void SuccessfulDrift()
    {
        if (currentDriftPoints <= 0f)
            return;
        longestDrift = MathF.Max(longestDrift, currentDriftTime);
        var score = currentDriftPoints * driftMultiplier;
        bestDrift = MathF.Max(bestDrift, score);
        announcer?.ShowDriftStatus("+ " + score.ToString("N0", CultureInfo.CurrentCulture), banked);
        totalDriftPoints += MathF.Truncate(currentDriftPoints) * driftMultiplier;
        ResetDrift();
    }

    /// <summary>Loses the drift under way.</summary>
    public void FailedDrift()
    {
        announcer?.ShowDriftStatus("Drift Failed!", failed);
        ResetDrift();
    }

    void ResetDrift()
    {
        driftMultiplier = 1;
        currentDriftPoints = 0f;
        currentDriftTime = 0f;
        lastMultiply = multiplyRate;
    }

    /// <inheritdoc/>
    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        var now = Time.GameTime;
        if (now <= lastcrash)
            return;
        lastcrash = now + 1f;
        if (currentDriftTime > 0f && collision.RelativeVelocity.Length() >= CrashSpeed)
            FailedDrift();
    }
}
