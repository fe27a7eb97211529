using Trakka.Content.Scenes;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Platform.Core;

namespace Trakka.Tests.Race;

/// <summary>Races the headless runner once could not finish: each must reach its end, as the race command runs it.</summary>
public sealed class HeadlessRunnerTests : EngineTest
{
    public override void Dispose()
    {
        Loom_SaveSystem.ResetForTests();
        base.Dispose();
    }

    public static TheoryData<RaceRequest, int> Races => new()
    {
        // Ten racers knock out one a lap for nine laps: longer than the cap of the one lap asked for.
        { new RaceRequest(0, RaceType.LapKnockout, 9, 1, "Easy", "Dirtbike", 74138), 0 },
        // The player once slid over a barrier here, where the land beyond has no ground, and fell
        // until put back; the AI catches such a slide now (a fall is respawned: StatisticsTests).
        { new RaceRequest(0, RaceType.Drift, 1, 3, "Hard", "Roadster", 33534), 0 },
        { new RaceRequest(0, RaceType.Drift, 1, 3, "Medium", "Roadster", 71746), 0 },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void A_headless_race_always_ends(RaceRequest request, int playerRespawnsAtLeast)
    {
        using var host = new HeadlessHost(HeadlessRace.FrameTime);
        Loom_SaveSystem.ResetForTests();

        var outcome = HeadlessRace.Run(host, request);

        Assert.True(outcome.Ended, $"stopped at the time cap after {outcome.RaceSeconds:0} s");
        Assert.All(outcome.Racers, r => Assert.True(r.Finished || r.KnockedOut, r.Name + " is still racing"));
        Assert.InRange(outcome.Racers.Single(r => r.IsPlayer).Respawns, playerRespawnsAtLeast, int.MaxValue);
    }
}
