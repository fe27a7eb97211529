using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Career;

/// <summary>
/// A vehicle as it stands in the showroom: the looks of its race template without any of its
/// workings (no body, wheels, drivers or sounds), sharing the template's materials so that paint
/// chosen in the garage is the paint raced with. Its collision boxes stay, without a body, so that
/// a press on the model can be told from a press beside it.
/// </summary>
public static class ShowroomModel
{
    /// <summary>Copies the looks of <paramref name="template"/> into a new object under <paramref name="parent"/>.</summary>
    public static GameObject Build(GameObject template, Transform parent, string name)
    {
        var root = new GameObject(name, parent);
        CopyChildren(template.Transform, root.Transform);
        return root;
    }

    /// <summary>The first material of the model's renderers named <paramref name="materialName"/>, or null.</summary>
    public static Material? FindMaterial(GameObject model, string materialName)
    {
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            foreach (var material in renderer.Materials)
            {
                if (material.Name == materialName)
                    return material;
            }
        }
        return null;
    }

    static void CopyChildren(Transform from, Transform to)
    {
        foreach (var child in from.Children)
        {
            var copy = new GameObject(child.GameObject.Name, to);
            copy.Transform.SetLocalPositionAndRotation(child.LocalPosition, child.LocalRotation);
            copy.Transform.LocalScale = child.LocalScale;
            CopyLooks(child.GameObject, copy);
            CopyChildren(child, copy.Transform);
        }
    }

    static void CopyLooks(GameObject from, GameObject to)
    {
        if (from.GetComponent<MeshFilter>() is { } filter)
            to.AddComponent<MeshFilter>().Mesh = filter.Mesh;
        if (from.GetComponent<MeshRenderer>() is { } renderer)
        {
            var copy = to.AddComponent<MeshRenderer>();
            copy.Mesh = renderer.Mesh;
            copy.Materials = renderer.Materials;
            copy.CastShadows = renderer.CastShadows;
            copy.ReceiveShadows = renderer.ReceiveShadows;
        }
        if (from.GetComponent<BoxCollider>() is { IsTrigger: false } box)
        {
            var solid = to.AddComponent<BoxCollider>();
            solid.Center = box.Center;
            solid.Size = box.Size;
        }
    }
}
