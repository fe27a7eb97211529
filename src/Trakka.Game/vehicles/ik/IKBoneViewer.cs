using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Vehicles;

/// <summary>
/// A design aid for checking a figure's bones: it lists the nodes under <see cref="rootNode"/> so
/// that a debug view or a test can walk the skeleton. It does nothing while the game runs and draws
/// nothing.
/// </summary>
public sealed class IKBoneViewer : Component
{
    public Transform? rootNode;
    public Color gizmoColor = new(255, 0, 0, 255);
    public Transform[] childBones = [];

    /// <summary>Fills <see cref="childBones"/> with every node under <see cref="rootNode"/> (itself included), depth first.</summary>
    public void CollectBones()
    {
        if (rootNode == null)
        {
            childBones = [];
            return;
        }
        var bones = new List<Transform>();
        Add(rootNode, bones);
        childBones = [.. bones];
    }

    static void Add(Transform node, List<Transform> bones)
    {
        bones.Add(node);
        for (var i = 0; i < node.ChildCount; i++)
            Add(node.GetChild(i), bones);
    }
}
