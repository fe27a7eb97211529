/*
 * Poses a two-bone arm with TwoBoneIK.Solve and checks where its joints end up. The constructor
 * parents hand to forearm to upper arm, with bones of 0.3 and 0.25, so the chain reaches 0.55 at
 * most. Solve turns the transforms in place and returns the distance still missing to the target.
 */
using System.Numerics;
using Trakka.Platform.Animation;
using Trakka.Platform.Core;

namespace Trakka.Tests.Vehicles.Visuals;

public sealed class TwoBoneIKTests : EngineTest
{
    readonly Transform upper;
    readonly Transform lower;
    readonly Transform end;

    public TwoBoneIKTests()
    {
        // An arm along +Z, 0.3 + 0.25 long, its elbow bent a little down.
        upper = new GameObject("UpperArm").Transform;
        lower = new GameObject("Forearm", upper).Transform;
        // Normalising before scaling gives the exact bone length whatever the direction.
        lower.LocalPosition = Vector3.Normalize(new Vector3(0f, -0.05f, 0.3f)) * 0.3f;
        end = new GameObject("Hand", lower).Transform;
        end.LocalPosition = Vector3.Normalize(new Vector3(0f, 0.02f, 0.25f)) * 0.25f;
    }

    /// <summary>
    /// The targets lie about 0.42, 0.41, 0.41 and 0.54 from the shoulder, the last almost at full
    /// stretch.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0.4f)]
    [InlineData(-0.2f, 0.3f, 0.2f)]
    [InlineData(0f, -0.4f, 0.1f)]
    [InlineData(0.05f, 0.02f, 0.54f)]
    public void A_reachable_target_is_reached_within_a_centimetre_and_the_bones_keep_their_length(float x, float y, float z)
    {
        var target = new Vector3(x, y, z);
        var left = TwoBoneIK.Solve(upper, lower, end, target, lower.Position + new Vector3(0f, -1f, 0f));
        Assert.True(left < 0.01f, $"{left} m short");
        Assert.True(Vector3.Distance(end.Position, target) < 0.01f);
        Assert.Equal(0.3f, Vector3.Distance(upper.Position, lower.Position), 4);
        Assert.Equal(0.25f, Vector3.Distance(lower.Position, end.Position), 4);
    }

    [Fact]
    public void The_elbow_bends_toward_the_hint()
    {
        var target = new Vector3(0f, 0f, 0.4f);
        TwoBoneIK.Solve(upper, lower, end, target, new Vector3(1f, 0f, 0.2f));
        Assert.True(lower.Position.X > 0.1f, $"elbow at {lower.Position}");
        // The second solve starts from the pose of the first, so the elbow must follow the new
        // hint and not its old bend. At distance 0.4 it stands about 0.19 off the line, well past
        // the 0.1 asked for.
        TwoBoneIK.Solve(upper, lower, end, target, new Vector3(0f, -1f, 0.2f));
        Assert.True(lower.Position.Y < -0.1f, $"elbow at {lower.Position}");
    }

    [Fact]
    public void An_unreachable_target_gets_a_straight_chain_pointing_at_it()
    {
        // The target is about 2.69 away, so roughly 2.14 should remain after the full 0.55 of
        // reach.
        var target = new Vector3(1f, 2f, 1.5f);
        var left = TwoBoneIK.Solve(upper, lower, end, target, lower.Position);
        var toTarget = Vector3.Normalize(target - upper.Position);
        Assert.True(Vector3.Dot(Vector3.Normalize(lower.Position - upper.Position), toTarget) > 0.999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(end.Position - upper.Position), toTarget) > 0.9999f);
        Assert.Equal(0.55f, Vector3.Distance(upper.Position, end.Position), 2);
        Assert.Equal(Vector3.Distance(upper.Position, target) - 0.55f, left, 2);
    }
}
