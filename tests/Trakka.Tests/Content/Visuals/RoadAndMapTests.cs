using System.Numerics;
using Trakka.Content.Race;
using Trakka.Content.Tracks;
using Trakka.Content.Tracks.Visuals;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;
using Trakka.Tests.UI;

namespace Trakka.Tests.Content.Visuals;

/// <summary>The wear drawn on the road, the mown stripes of the grass and the race's map of the whole circuit.</summary>
public sealed class RoadAndMapTests : UITest
{
    static readonly Lazy<TrackGeometry> circuit = new(() => new TrackGeometry(TrackCatalog.All[0]));

    [Theory]
    [InlineData(-0.8f, 0f, 0.55f, 1f)] // the left tyre track
    [InlineData(0.8f, 0f, 0.55f, 1f)] // the right one
    [InlineData(0f, 0f, 0.1f, 0.4f)] // between them: only the lane's light wear
    [InlineData(3.5f, 0f, 0f, 0f)] // out of the line
    [InlineData(-0.8f, 1f, 0.8f, 1f)] // a tyre track where cars brake: more rubber
    public void Wear_lies_in_the_racing_lines_tyre_tracks(float across, float braking, float atLeast, float atMost) =>
        Assert.InRange(RoadWear.WearAt(across, 0f, braking), atLeast, atMost);

    [Fact]
    public void The_racing_line_takes_the_inside_of_each_corners_apex_and_the_road_darkens_along_it()
    {
        var geometry = circuit.Value;
        var line = geometry.Line;
        var offsets = RoadWear.LineOffsets(geometry);
        var apex = Enumerable.Range(0, line.Count).MaxBy(k => MathF.Abs(line[k].Curvature));
        // Positive curvature turns right, and right is positive across the road.
        Assert.Equal(MathF.Sign(line[apex].Curvature), MathF.Sign(offsets[apex]));
        Assert.InRange(MathF.Abs(offsets[apex]), 1f, geometry.HalfRoad - 1f);

        var road = RoadWear.Build(geometry);
        Color Nearest(Vector3 point)
        {
            var best = 0;
            for (var i = 1; i < road.VertexCount; i++)
            {
                if (Vector3.DistanceSquared(road.Positions[i], point) < Vector3.DistanceSquared(road.Positions[best], point))
                    best = i;
            }
            return road.Colors[best];
        }
        var s = line[apex];
        var inTrack = Nearest(s.Position + s.Right * (offsets[apex] + 0.8f));
        var outside = Nearest(s.Position - s.Right * MathF.Sign(offsets[apex]) * (geometry.HalfRoad - 0.6f));
        Assert.True(inTrack.G < outside.G - 6, $"The tyre track at the apex ({inTrack}) is not darker than the far side of the road ({outside}).");
    }

    [Fact]
    public void The_grass_is_mown_in_stripes_eight_metres_wide()
    {
        var stripes = Enumerable.Range(0, 12).Select(i => TerrainMesher.MownStripe(i * 4f, 4f)).ToArray();
        Assert.Equal([1f, 1f, -1f, -1f, 1f, 1f, -1f, -1f, 1f, 1f, -1f, -1f], stripes);
        Assert.Equal(TerrainMesher.MownStripe(-8f, 4f), -TerrainMesher.MownStripe(0f, 4f));
    }

    [Fact]
    public void The_map_shows_the_whole_circuit_with_a_dot_for_every_racer_and_the_players_on_top()
    {
        var geometry = circuit.Value;
        var map = UIBuilder.Node(RootTransform, "Map").GameObject.AddComponent<TrackMap>();
        map.RectTransform.Place(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(200f, 200f));
        map.Paint(geometry);

        // The whole road lies on the picture, drawn opaque and light; its corners are clear.
        var outline = map.Outline!;
        var pixels = outline.Pixels!;
        for (var k = 0; k < geometry.Line.Count; k += 10)
        {
            var at = map.ToPicture(geometry.Line[k].Position);
            Assert.InRange(at.X, 0.02f, 0.98f);
            Assert.InRange(at.Y, 0.02f, 0.98f);
            var i = ((int)(at.Y * outline.Height) * outline.Width + (int)(at.X * outline.Width)) * 4;
            Assert.True(pixels[i + 3] > 200 && pixels[i + 1] > 150, $"The road at sample {k} is not drawn on the map.");
        }
        Assert.Equal(0, pixels[3]);

        var ranks = new GameObject("RankManager").AddComponent<RankManager>();
        Host.Step();
        // The ranking's order as it stands (its update sorts the entries afresh every frame).
        var racers = new List<GameObject>();
        for (var i = 0; i < 4; i++)
        {
            var racer = new GameObject("Racer " + i) { Tag = i == 1 ? "Player" : "Untagged" };
            racer.Transform.Position = geometry.Line[i * 40].Position;
            ranks.racerRanks[i].racer = racer;
            racers.Add(racer);
        }
        ranks.totalRacers = 4;

        var circles = Draw().Calls.Where(c => c.Kind == "circle").ToList();
        // Each dot: a dark ring under a coloured disc.
        Assert.Equal(8, circles.Count);
        Assert.Equal(Minimap.PlayerColor, circles[^1].Color);
        Assert.Equal(3, circles.Count(c => c.Color == Minimap.OpponentColor));
        var rect = map.RectTransform.ScreenRect;
        var player = map.ToPicture(racers[1].Transform.Position);
        var expected = new Vector2(rect.X + player.X * rect.Width, rect.Y + player.Y * rect.Height);
        Assert.True(Vector2.Distance(expected, circles[^1].Rect.Center) < 1f, $"The player's dot is at {circles[^1].Rect.Center}, not {expected}.");
    }
}
