using System.Globalization;
using System.Numerics;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Race;

/// <summary>
/// Authoring aid on a node container (a racing line being laid out): keeps the nodes named by
/// their place in the hierarchy ("000", "001", …) so that name order and hierarchy order agree,
/// drops nodes onto the ground and removes the last one. It has no part in the race rules; tracks
/// built in code are named right from the start and do not carry it.
/// </summary>
public sealed class PathCreator : Component
{
    /// <summary>The container and its nodes in hierarchy order (the container first).</summary>
    public Transform[] nodes = [];

    /// <summary>Colour of the line drawn between nodes.</summary>
    public Color pathColor = new(255, 210, 0);

    /// <summary>Colour of the node markers.</summary>
    public Color nodeColor = new(255, 120, 0);

    /// <summary>Lay-out mode of the editor view.</summary>
    public bool layoutMode;

    /// <inheritdoc/>
    protected override void Update() => Refresh();

    /// <summary>Collects the nodes and renames every descendant to its index ("000", "001", …).</summary>
    public void Refresh()
    {
        var descendants = new List<Transform>();
        Transform.GetDescendants(descendants);
        nodes = [Transform, .. descendants];
        for (var i = 0; i < descendants.Count; i++)
        {
            var name = i.ToString("000", CultureInfo.InvariantCulture);
            if (descendants[i].GameObject.Name != name)
                descendants[i].GameObject.Name = name;
        }
    }

    /// <summary>
    /// Drops every node straight down (along the container's down axis, up to 500 units): a node
    /// over an object on the "Ground" or "Water" layer takes that object's height (of its origin,
    /// not of the point hit).
    /// </summary>
    public void AlignToGround()
    {
        var down = -Vector3.Normalize(Transform.Up);
        var ground = Layers.NameToLayer(GameLayers.GroundName);
        for (var i = 1; i < nodes.Length; i++)
        {
            var node = nodes[i];
            if (!node.IsAlive() || !Physics.Raycast(node.Position, down, out var hit, 500f, Layers.All) || hit.Collider == null)
                continue;
            var layer = hit.Collider.GameObject.Layer;
            if (layer != ground && layer != Layers.Water)
                continue;
            var p = node.Position;
            node.Position = new Vector3(p.X, hit.Collider.Transform.Position.Y, p.Z);
        }
    }

    /// <summary>Removes the last node, when the container holds at least two.</summary>
    public void DeleteLastNode()
    {
        var descendants = new List<Transform>();
        Transform.GetDescendants(descendants);
        if (descendants.Count < 2)
            return;
        Objects.DestroyImmediate(descendants[^1].GameObject);
        Refresh();
    }
}
