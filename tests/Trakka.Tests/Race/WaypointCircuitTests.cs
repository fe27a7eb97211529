/*
 * Checks the geometry of the racing line and the upkeep of the nodes that form it. The circuit
 * tests build a closed loop from given points and ask for positions and directions by distance
 * travelled, including wrapped distances and lines too short to measure. The path tests hang nodes
 * under a container and check how they are renamed, deleted and dropped to the ground. For both,
 * the child nodes are in place before the tested component wakes or is added.
 */
using System.Numerics;
using Trakka.Game.Race;
using Trakka.Platform.Core;

namespace Trakka.Tests.Race;

public sealed class WaypointCircuitTests : EngineTest
{
    static WaypointCircuit Circuit(params Vector3[] nodes)
    {
        // Built as a template, then copied, so the nodes are in place when the circuit wakes.
        var template = GameObject.CreateTemplate("Path");
        var circuit = template.AddComponent<WaypointCircuit>();
        var items = new List<Transform>();
        for (var k = 0; k < nodes.Length; k++)
        {
            var node = new GameObject(k.ToString("000"), template.Transform);
            node.Transform.LocalPosition = nodes[k];
            items.Add(node.Transform);
        }
        // The list is filled on the template, before the copy is made, because the copy is what
        // the tests measure.
        circuit.waypointList.items = [.. items];
        return Objects.Instantiate(template).GetComponent<WaypointCircuit>()!;
    }

    static WaypointCircuit Square() =>
        Circuit(new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 0, 100), new Vector3(0, 0, 100));

    [Fact]
    public void A_square_caches_its_distances_and_wraps_round_the_loop()
    {
        var circuit = Square();
        // Four nodes give five distances: the last one, 400, closes the loop back to the first
        // node and equals the length.
        Assert.Equal([0f, 100f, 200f, 300f, 400f], circuit.distances!);
        Assert.Equal(4, circuit.numPoints);
        Assert.Equal(Vector3.Zero, circuit.GetRoutePosition(0f));
        Assert.Equal(400f, circuit.Length);
        Assert.Equal(Vector3.Zero, circuit.GetRoutePosition(400f));
        // Distances wrap both ways: -50 becomes 350, and 830 is two laps of 400 plus 30.
        Assert.Equal(circuit.GetRoutePosition(350f), circuit.GetRoutePosition(-50f));
        Assert.Equal(circuit.GetRoutePosition(30f), circuit.GetRoutePosition(830f));
    }

    [Theory]
    [InlineData(100f, 1)]
    [InlineData(200f, 2)]
    [InlineData(300f, 3)]
    public void A_node_distance_gives_the_node_itself(float distance, int node)
    {
        var circuit = Square();
        var expected = circuit.points![node];
        // Compared within a small tolerance, as the position is computed with floats rather than
        // copied from the node.
        Assert.True(Vector3.Distance(expected, circuit.GetRoutePosition(distance)) < 1e-3f);
        Assert.Equal(1f, circuit.i);
    }

    [Fact]
    public void The_route_point_points_along_the_line_or_nowhere_where_it_does_not_move()
    {
        var circuit = Square();
        // Distance 50 is the middle of the first leg, which runs from the origin along +X.
        var point = circuit.GetRoutePoint(50f);
        Assert.True(Vector3.Distance(Vector3.UnitX, point.direction) < 0.05f);

        // Four nodes on one spot give a line without length. Normalizing a zero step would yield
        // NaN, so the direction must come back as zero.
        var still = Circuit(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        Assert.Equal(Vector3.Zero, still.GetRoutePoint(0f).direction);
    }

    [Fact]
    public void A_single_node_line_caches_nothing()
    {
        // The node lies at (1, 1, 1), so the zero position below shows that the node itself is not
        // returned when there is nothing to measure.
        var circuit = Circuit(Vector3.One);
        Assert.Null(circuit.distances);
        Assert.Equal(0f, circuit.Length);
        Assert.Equal(Vector3.Zero, circuit.GetRoutePosition(10f));
    }
}

public sealed class PathCreatorTests : EngineTest
{
    /// <summary>
    /// Nodes stand 10 apart along X at height 20, and the component is added last so that it finds
    /// them already there.
    /// </summary>
    static PathCreator Container(int nodes)
    {
        var container = new GameObject("Path");
        for (var k = 0; k < nodes; k++)
            new GameObject("node " + k, container.Transform).Transform.LocalPosition = new Vector3(10f * k, 20f, 0f);
        return container.AddComponent<PathCreator>();
    }

    [Fact]
    public void Nodes_are_named_by_their_place_in_the_hierarchy()
    {
        var path = Container(3);
        new GameObject("nested", path.Transform.GetChild(1)).Transform.LocalPosition = Vector3.One;
        path.Refresh();
        // The list holds the container itself first, then three nodes and the nested one, so path
        // nodes start at index 1 and the names at 000.
        Assert.Equal(5, path.nodes.Length);
        Assert.Same(path.Transform, path.nodes[0]);
        Assert.Equal(["000", "001", "002", "003"], path.nodes.Skip(1).Select(n => n.GameObject.Name));
        // The nested node sits right after its parent in hierarchy order.
        Assert.Same(path.Transform.GetChild(1).GetChild(0), path.nodes[3]);
    }

    [Fact]
    public void The_last_node_goes_only_when_two_or_more_are_left()
    {
        var path = Container(2);
        path.DeleteLastNode();
        Assert.Equal(1, path.Transform.ChildCount);
        // With one node left the call does nothing, so a path never loses its final node this way.
        path.DeleteLastNode();
        Assert.Equal(1, path.Transform.ChildCount);
    }

    [Fact]
    public void Aligning_takes_the_height_of_the_ground_object_under_a_node()
    {
        // The layers are defined before Ground is read for the hill.
        Trakka.Game.Vehicles.GameLayers.Define();
        var ground = new GameObject("Hill") { Layer = Trakka.Game.Vehicles.GameLayers.Ground };
        ground.Transform.Position = new Vector3(0f, 2f, 0f);
        // The hill spans -6 to 6 in X and 0 to 4 in height. The node above it must land at 2, the
        // height of the object's own position, not at 4, the top of its box. The node at X 10 is
        // outside and stays at 20.
        ground.AddComponent<Trakka.Platform.Physics.BoxCollider>().Size = new Vector3(12f, 4f, 12f);
        var other = new GameObject("Crate");
        other.Transform.Position = new Vector3(20f, 5f, 0f);
        // The crate lies under the third node but is not on the ground layer, so that node keeps
        // its height.
        other.AddComponent<Trakka.Platform.Physics.BoxCollider>().Size = new Vector3(4f, 4f, 4f);
        var path = Container(3);
        path.Refresh();
        path.AlignToGround();
        Assert.Equal(new Vector3(0f, 2f, 0f), path.nodes[1].Position);
        Assert.Equal(new Vector3(10f, 20f, 0f), path.nodes[2].Position);
        Assert.Equal(new Vector3(20f, 20f, 0f), path.nodes[3].Position);
    }
}
