using Trakka.Content.Tracks;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;

namespace Trakka.Content.Scenes;

/// <summary>
/// What the headless runner notes of one racer to judge the race's quality: its contacts with the
/// barriers and with other racers, lap by lap, and the time each barrier contact cost it.
/// <para>
/// The cost of a contact is measured against the racer's own best lap: from the contact until the
/// racer has driven <see cref="RecoveryDistance"/> metres further along the line, the time it took
/// minus the time its best lap took over the same stretch. Contacts within that stretch make one
/// incident. The runner reads the figures at the end (<see cref="LapLoss"/>).
/// </para>
/// </summary>
public sealed class RaceTelemetry : Component, ICollisionListener
{
    /// <summary>Metres along the line after a contact over which its cost is counted.</summary>
    public const float RecoveryDistance = 150f;

    // Spacing of the progress marks (the time the racer first reached each mark).
    const float MarkSpacing = 10f;

    // Laps that the marks and counts have room for beyond the race's own.
    const int SpareLaps = 2;

    Statistics? stats;
    ProgressTracker? tracker;
    float lapLength;
    float[] marks = [];
    float[] lapEnds = [];
    int lastLap;
    int[] barrierContacts = [];
    int[] racerContacts = [];
    readonly List<Incident> incidents = new(64);

    // The incident under way: from the first contact's time and progress, until the racer passes endProgress.
    bool inIncident;
    int incidentLap;
    float incidentStart;
    float incidentProgress;
    float incidentEnd;

    /// <summary>One barrier incident: where and when it began and ended, in the lap it began in.</summary>
    public readonly record struct Incident(int Lap, float StartTime, float StartProgress, float EndTime, float EndProgress);

    /// <summary>Barrier contacts begun in lap <paramref name="lap"/> (from 1).</summary>
    public int BarrierContactsIn(int lap) => lap >= 1 && lap < barrierContacts.Length ? barrierContacts[lap] : 0;

    /// <summary>Contacts with other racers begun in lap <paramref name="lap"/> (from 1).</summary>
    public int RacerContactsIn(int lap) => lap >= 1 && lap < racerContacts.Length ? racerContacts[lap] : 0;

    /// <summary>Every barrier contact of the race.</summary>
    public int BarrierContacts
    {
        get
        {
            var sum = 0;
            foreach (var n in barrierContacts)
                sum += n;
            return sum;
        }
    }

    /// <summary>The barrier incidents, an incident still under way included (ended where the racer is now).</summary>
    public IReadOnlyList<Incident> Incidents
    {
        get
        {
            if (!inIncident || tracker == null)
                return incidents;
            return [.. incidents, new Incident(incidentLap, incidentStart, incidentProgress, Time.FixedTime, tracker.progressDistance)];
        }
    }

    /// <summary>Prepares the notes for a race of <paramref name="laps"/> laps on a line <paramref name="length"/> metres long.</summary>
    public void Prepare(int laps, float length)
    {
        lapLength = length;
        var lapRoom = laps + SpareLaps;
        marks = new float[Math.Max(1, (int)MathF.Ceiling(lapRoom * length / MarkSpacing) + 1)];
        Array.Fill(marks, float.NaN);
        lapEnds = new float[lapRoom + 1];
        Array.Fill(lapEnds, float.NaN);
        barrierContacts = new int[lapRoom + 1];
        racerContacts = new int[lapRoom + 1];
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        stats = GetComponent<Statistics>();
        tracker = GetComponent<ProgressTracker>();
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (!tracker.IsAlive() || !stats.IsAlive() || RaceManager.instance is not { raceStarted: true })
            return;
        var progress = tracker.progressDistance;
        var now = Time.FixedTime;
        NoteLap();
        var mark = (int)(progress / MarkSpacing);
        if (progress >= 0f && mark < marks.Length)
        {
            // Marks passed in one step (or skipped by a jump of the tracker) all take this time.
            for (var m = mark; m >= 0 && float.IsNaN(marks[m]); m--)
                marks[m] = now;
        }
        if (inIncident && (progress >= incidentEnd || stats.finishedRace || stats.knockedOut))
        {
            incidents.Add(new Incident(incidentLap, incidentStart, incidentProgress, now, progress));
            inIncident = false;
        }
    }

    /// <summary>
    /// Notes the end of a lap (the runner calls it after every frame too, so that the last lap of
    /// the race, which ends the run, is noted): a lap ends at the line, which the tracker may not
    /// have reached yet, so its end is kept apart from the marks.
    /// </summary>
    public void NoteLap()
    {
        if (!stats.IsAlive() || stats.lap == lastLap)
            return;
        if (lastLap >= 1 && lastLap < lapEnds.Length)
            lapEnds[lastLap] = Time.FixedTime;
        lastLap = stats.lap;
    }

    /// <inheritdoc/>
    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        if (!stats.IsAlive() || !tracker.IsAlive() || RaceManager.instance is not { raceStarted: true } || stats.finishedRace || stats.knockedOut)
            return;
        var lap = Math.Clamp(stats.lap, 0, barrierContacts.Length - 1);
        if (collision.Transform.Root.GetComponent<Statistics>() != null)
        {
            racerContacts[lap]++;
            return;
        }
        if (collision.Collider.SharedMaterial != TrackBuilder.Barrier)
            return;
        barrierContacts[lap]++;
        var progress = tracker.progressDistance;
        if (!inIncident)
        {
            inIncident = true;
            incidentLap = lap;
            incidentStart = Time.FixedTime;
            incidentProgress = progress;
            incidentEnd = progress + RecoveryDistance;
        }
        else
        {
            incidentEnd = MathF.Max(incidentEnd, progress + RecoveryDistance);
        }
    }

    /// <summary>
    /// Seconds the barrier incidents begun in lap <paramref name="lap"/> cost, against the best of
    /// <paramref name="referenceLap"/> (from 1); NaN when the reference lap was not driven whole.
    /// </summary>
    public float LapLoss(int lap, int referenceLap)
    {
        var loss = 0f;
        foreach (var incident in Incidents)
        {
            if (incident.Lap != lap)
                continue;
            var reference = ReferenceTime(referenceLap, incident.StartProgress, incident.EndProgress);
            if (float.IsNaN(reference))
                return float.NaN;
            loss += MathF.Max(0f, incident.EndTime - incident.StartTime - reference);
        }
        return loss;
    }

    /// <summary>The time lap <paramref name="lap"/> took from the point of the lap at <paramref name="from"/> to that at <paramref name="to"/> (race progress, wrapped onto the lap).</summary>
    float ReferenceTime(int lap, float from, float to)
    {
        if (lapLength <= 0f || to <= from)
            return 0f;
        var a = Wrap(from);
        var span = MathF.Min(to - from, lapLength);
        if (a + span <= lapLength)
            return LapTimeAt(lap, a + span) - LapTimeAt(lap, a);
        return LapTimeAt(lap, lapLength) - LapTimeAt(lap, a) + LapTimeAt(lap, a + span - lapLength) - LapTimeAt(lap, 0f);
    }

    /// <summary>When the racer reached the point <paramref name="along"/> metres into lap <paramref name="lap"/>; the lap's end for a point past the last mark it reached.</summary>
    float LapTimeAt(int lap, float along)
    {
        var time = TimeAt((lap - 1) * lapLength + along);
        return float.IsNaN(time) && lap >= 1 && lap < lapEnds.Length ? lapEnds[lap] : time;
    }

    float Wrap(float progress)
    {
        var a = progress % lapLength;
        return a < 0f ? 0f : a;
    }

    /// <summary>When the racer first reached <paramref name="progress"/>, between the marks either side.</summary>
    float TimeAt(float progress)
    {
        var position = progress / MarkSpacing;
        var below = (int)position;
        if (below < 0 || below + 1 >= marks.Length)
            return float.NaN;
        var t = position - below;
        return marks[below] + (marks[below + 1] - marks[below]) * t;
    }
}
