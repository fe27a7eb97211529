/*
 * Copies an object tree in two passes. Clone first has CopyStructure build all the objects and
 * components as a tree outside every scene, where nothing can wake, while recording each original
 * and its copy in a map. Only then does CopyFields fill the components, passing each value through
 * MapValue, which uses that map to turn references within the tree into references to the copies.
 * Finally the root is named, placed and moved under its parent or into the active scene. The field
 * lists found by reflection are kept per type and shared by all calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.Core;

/// <summary>
/// Copies a hierarchy of objects. Every component's fields are copied, with these rules:
/// <list type="bullet">
/// <item>a reference to an object or component inside the copied hierarchy points to its copy; one outside stays as it is;</item>
/// <item>arrays, lists and dictionaries are copied element by element under the same rules;</item>
/// <item>shared assets (<see cref="Asset"/>: meshes, materials, clips, settings) stay shared;</item>
/// <item>instances of classes marked <see cref="SerializableAttribute"/> are copied member by member; other class instances are shared;</item>
/// <item>fields marked <see cref="NonSerializedAttribute"/> and delegates are not copied (the copy keeps what its constructor gave it).</item>
/// </list>
/// Components that own engine resources (physics bodies, GPU buffers) keep them in non-copied fields
/// and create their own when the copy wakes. The copy's root is named after the original plus "(Clone)".
/// </summary>
public static class ObjectCloner
{
    const string CloneSuffix = "(Clone)";
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    internal static GameObject Clone(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent) =>
        Clone(original, position, rotation, parent, out _);

    /// <summary>
    /// The map handed back leads from each original to its copy: objects, transforms and
    /// components, plus the arrays, lists, dictionaries and serializable instances met in their
    /// fields.
    /// </summary>
    internal static GameObject Clone(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent, out Dictionary<object, object> map)
    {
        if (original.IsDestroyed)
            throw new ArgumentException($"Cannot copy destroyed object {original.Name}.", nameof(original));
        // Keys are compared by reference, so two distinct instances that count as equal still get
        // a copy each.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component original, Component copy)>();
        var copy = CopyStructure(original, null, map, pairs);
        // This waits until the whole tree exists, because a field may refer to a component that
        // comes later in the walk.
        foreach (var (source, target) in pairs)
            CopyFields(source, target, map);

        copy.Name = original.Name + CloneSuffix;
        if (parent != null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            // The copy of a child keeps its world pose unless a pose is given.
            if (original.Transform.Parent != null && position == null)
            {
                // The copy has no parent here, so its local pose is its world pose. A child at
                // local (1,0,0) under an unrotated, unscaled parent at (10,0,0) is copied to
                // (11,0,0).
                copy.Transform.LocalPosition = original.Transform.Position;
                copy.Transform.LocalRotation = original.Transform.Rotation;
            }
            if (position.HasValue)
                copy.Transform.LocalPosition = position.Value;
            if (rotation.HasValue)
                copy.Transform.LocalRotation = rotation.Value;
            // Joining comes last, since it wakes the components of active objects: their Awake
            // then finds the fields filled and the pose set.
            copy.JoinScene(Engine.Current.ActiveScene);
        }
        // Under a parent, a given pose is meant in world space, so it can only be applied once the
        // parent is set.
        if (parent != null && position.HasValue)
            copy.Transform.Position = position.Value;
        if (parent != null && rotation.HasValue)
            copy.Transform.Rotation = rotation.Value;
        return copy;
    }

    /// <summary>
    /// Depth first, parents before children, so siblings and components keep their order. A null
    /// parent marks the root, which is made as a template; the children inherit its lack of a
    /// scene.
    /// </summary>
    static GameObject CopyStructure(GameObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = parent == null ? GameObject.CreateTemplate(source.Name) : new GameObject(source.Name, parent);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
            copy.SetActive(false);
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.Components)
        {
            // The copy's constructor has already made its transform, which was mapped above.
            if (component is Transform || component.IsDestroyed)
                continue;
            var type = component.GetType();
            Component clone;
            try
            {
                clone = (Component)Activator.CreateInstance(type)!;
            }
            catch (MissingMethodException)
            {
                Log.Error($"{type.Name} has no public parameterless constructor and is left out of the copy of {source.Name}.");
                // The component gets no map entry, so copied fields that refer to it keep pointing
                // at the original.
                continue;
            }
            // Set by hand because FieldsOf stops before the fields of Component itself.
            clone.Enabled = component.Enabled;
            copy.AddComponentInternal(clone, wake: false);
            map[component] = clone;
            pairs.Add((component, clone));
        }
        foreach (var child in source.Transform.Children)
            CopyStructure(child.GameObject, copy.Transform, map, pairs);
        return copy;
    }

    static void CopyFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            var value = field.GetValue(source);
            field.SetValue(target, MapValue(value, map));
        }
    }

    /// <summary>
    /// Climbs from the type towards its bases, reading only the fields each declares: reflection on
    /// a derived type doesn't return its bases' private fields, and inherited ones would otherwise
    /// be listed twice.
    /// </summary>
    static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current != null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(NonSerializedAttribute), inherit: false) || typeof(Delegate).IsAssignableFrom(field.FieldType))
                    continue;
                fields.Add(field);
            }
        }
        return [.. fields];
    });

    static object? MapValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Asset:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType || type.IsPointer)
            return value;
        // Two fields that share one list therefore share one copied list too.
        if (map.TryGetValue(value, out var already))
            return already;

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Recorded before it is filled, so that a cycle leading back here finds this copy
            // instead of recursing forever. The branches below do the same.
            map[value] = copy;
            for (var i = 0; i < array.Length; i++)
                copy.SetValue(MapValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && value is IList list)
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map[value] = copy;
            foreach (var item in list)
                copy.Add(MapValue(item, map));
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && value is IDictionary dictionary)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = copy;
            // Keys are mapped as well: a dictionary keyed by components of the tree ends up keyed
            // by their copies.
            foreach (DictionaryEntry entry in dictionary)
                copy[MapValue(entry.Key, map)!] = MapValue(entry.Value, map);
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            object copy;
            try
            {
                copy = Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                // Without a parameterless constructor, public or not, the instance stays shared.
                return value;
            }
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }
}
