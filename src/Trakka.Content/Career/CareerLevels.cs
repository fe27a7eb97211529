using Trakka.Content.Tracks;
using Trakka.Game.Career;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;

namespace Trakka.Content.Career;

/// <summary>One level's design values (see <see cref="LevelDataScriptable"/>).</summary>
public readonly record struct LevelDesign(RaceType Type, int Laps, int Ai, AiDifficulty Difficulty, int Reward);

/// <summary>
/// The career: every track with its ordered levels. Each track climbs from a short, easy race to a
/// long one against a full grid, and the tracks climb in turn (more opponents, harder AI, larger
/// rewards). A time trial never ends by itself (its laps are unlimited and only the best lap is
/// kept), so it can never be won: it closes a track, where no level waits to be unlocked by it.
/// Solo race types (time trial, drift) race without opponents whatever the level says.
/// </summary>
public static class CareerLevels
{
    /// <summary>How many tracks, from the first, a new save has unlocked.</summary>
    public const int TracksUnlockedByDefault = 1;

    const RaceType C = RaceType.Circuit;
    const RaceType K = RaceType.LapKnockout;
    const RaceType T = RaceType.TimeTrial;
    const RaceType S = RaceType.SpeedTrap;
    const RaceType P = RaceType.Checkpoints;
    const RaceType E = RaceType.Elimination;
    const RaceType D = RaceType.Drift;
    const AiDifficulty Easy = AiDifficulty.Easy;
    const AiDifficulty Medium = AiDifficulty.Meduim;
    const AiDifficulty Hard = AiDifficulty.Hard;

    /// <summary>The levels of each track of <see cref="TrackCatalog.All"/>, in the same order.</summary>
    public static IReadOnlyList<IReadOnlyList<LevelDesign>> Tracks { get; } =
    [
        // Harbour Sprint: the first steps, easy AI. A new player's first half hour: two wins give
        // the Dirt Bike, four open Pine Ridge.
        [
            new(C, 2, 2, Easy, 100), new(S, 2, 2, Easy, 120), new(K, 2, 2, Easy, 150), new(C, 2, 3, Easy, 180),
            new(P, 2, 3, Easy, 200), new(D, 2, 0, Easy, 220), new(C, 3, 4, Medium, 250), new(E, 3, 4, Medium, 280),
            new(C, 3, 5, Medium, 320), new(T, 3, 0, Medium, 350),
        ],
        // Pine Ridge: medium AI, bigger fields.
        [
            new(C, 2, 3, Medium, 250), new(P, 2, 3, Medium, 280), new(S, 2, 4, Medium, 300), new(K, 4, 4, Medium, 330),
            new(C, 3, 4, Medium, 360), new(D, 2, 0, Medium, 380), new(E, 3, 5, Medium, 420), new(C, 3, 5, Hard, 460),
            new(P, 3, 6, Hard, 500), new(T, 3, 0, Hard, 550),
        ],
        // Sunset Oval: flat out all lap, where no vehicle outruns the field by more than a car's
        // length a lap: from the back of the grid only easy AI can be caught, so the fields grow instead.
        [
            new(S, 2, 4, Easy, 400), new(C, 3, 4, Easy, 440), new(K, 5, 5, Easy, 480), new(D, 3, 0, Easy, 500),
            new(P, 3, 5, Easy, 540), new(C, 3, 6, Easy, 600), new(E, 3, 6, Easy, 650), new(S, 3, 7, Easy, 700),
            new(C, 4, 7, Easy, 780), new(T, 3, 0, Hard, 850),
        ],
        // Red Canyon: hard AI, the grids filling up level by level.
        [
            new(C, 3, 4, Hard, 600), new(E, 4, 4, Hard, 650), new(S, 3, 5, Hard, 700), new(P, 3, 6, Hard, 760),
            new(K, 6, 6, Hard, 820), new(D, 3, 0, Hard, 900), new(C, 4, 6, Hard, 1000), new(P, 4, 6, Hard, 1100),
            new(C, 5, 9, Hard, 1300), new(T, 3, 0, Hard, 1500),
        ],
        // Old Town: short laps between walls, where every touch costs: medium AI, then hard.
        [
            new(C, 2, 3, Medium, 650), new(S, 2, 3, Medium, 700), new(P, 2, 4, Medium, 760), new(C, 3, 4, Medium, 820),
            new(D, 2, 0, Medium, 880), new(C, 3, 5, Medium, 950), new(E, 3, 5, Medium, 1020), new(K, 6, 6, Hard, 1100),
            new(C, 4, 8, Hard, 1250), new(T, 3, 0, Hard, 1450),
        ],
        // Glacier Pass: long laps up the mountain and down again.
        [
            new(C, 2, 5, Hard, 700), new(P, 2, 5, Hard, 760), new(S, 2, 6, Hard, 820), new(D, 2, 0, Hard, 880),
            new(K, 6, 6, Hard, 940), new(C, 3, 6, Hard, 1000), new(E, 3, 7, Hard, 1080), new(C, 3, 7, Hard, 1160),
            new(C, 4, 7, Hard, 1300), new(T, 2, 0, Hard, 1500),
        ],
        // Mirage Flats: top speed on the straights, a jump, sand for the careless. The straights
        // leave the fastest vehicle little to gain, so the AI is medium.
        [
            new(C, 2, 5, Medium, 760), new(S, 3, 5, Medium, 820), new(K, 5, 5, Medium, 880), new(P, 3, 5, Medium, 940),
            new(D, 2, 0, Medium, 1000), new(C, 3, 5, Medium, 1080), new(E, 3, 5, Medium, 1160), new(S, 3, 5, Medium, 1240),
            new(C, 5, 7, Medium, 1400), new(T, 3, 0, Hard, 1600),
        ],
        // Midnight Speedway: the finale under the floodlights, full grids.
        [
            new(C, 3, 6, Hard, 820), new(K, 6, 6, Hard, 880), new(S, 3, 7, Hard, 940), new(D, 3, 0, Hard, 1000),
            new(P, 3, 7, Hard, 1080), new(C, 3, 7, Hard, 1160), new(E, 4, 8, Hard, 1240), new(C, 4, 8, Hard, 1320),
            new(C, 6, 8, Hard, 1500), new(T, 3, 0, Hard, 1700),
        ],
    ];

    /// <summary>The level assets of track <paramref name="track"/>, in order.</summary>
    public static List<LevelDataScriptable> LevelAssets(int track) =>
    [
        .. Tracks[track].Select((level, index) => new LevelDataScriptable
        {
            Name = $"{TrackCatalog.All[track].Name} {index + 1:00}",
            raceType = level.Type,
            laps = level.Laps,
            aiRacersCount = level.Ai,
            aiDifficulty = level.Difficulty,
            reward = level.Reward,
        }),
    ];
}
