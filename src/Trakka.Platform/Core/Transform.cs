using System.Numerics;
using Trakka.Platform.Mathematics;

namespace Trakka.Platform.Core;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent, with the ordered children
/// that make up the hierarchy (hierarchy order = child order).
/// <para>
/// Axes: +X is right, +Y is up, +Z is forward (a left-handed frame, so a positive turn about +Y
/// turns forward toward right, as seen from above). Euler angles are in degrees, applied roll (Z)
/// first, then pitch (X), then yaw (Y), and read back in 0..360. World values are cached and
/// recomputed when this transform or an ancestor changes.
/// </para>
/// </summary>
public sealed class Transform : Component
{
    readonly List<Transform> children = [];
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    bool dirty = true;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    int worldVersion;

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent => parent;

    /// <summary>The children in hierarchy order.</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Number of children.</summary>
    public int ChildCount => children.Count;

    /// <summary>The child at <paramref name="index"/> in hierarchy order.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>Adds every descendant (not this transform itself) to <paramref name="into"/>, in hierarchy order: each child, then its own descendants.</summary>
    public void GetDescendants(List<Transform> into)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            into.Add(child);
            child.GetDescendants(into);
        }
    }

    /// <summary>The topmost ancestor (this transform for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null)
                t = t.parent;
            return t;
        }
    }

    /// <summary>Increments whenever the world pose of this transform is recomputed after a change.</summary>
    public int WorldPoseVersion
    {
        get
        {
            EnsureWorld();
            return worldVersion;
        }
    }

    // ---- local values -------------------------------------------------------------------------

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (0..360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    // ---- world values -------------------------------------------------------------------------

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return worldPosition;
        }
        set
        {
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        set
        {
            var normalized = Quaternion.Normalize(value);
            localRotation = parent == null ? normalized : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * normalized);
            MarkDirty();
        }
    }

    /// <summary>World rotation as Euler angles in degrees (0..360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    /// <summary>The object's forward axis (+Z) in world space; setting it turns the object to face that way.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The object's right axis (+X) in world space.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>The object's up axis (+Y) in world space.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Matrix from local space to world space (row-vector convention: p' = p × M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    /// <summary>Matrix from world space to local space.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Sets local position and rotation at once.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // ---- space conversions ----------------------------------------------------------------------

    /// <summary>A point from local space to world space (position, rotation and scale).</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>A point from world space to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        EnsureWorld();
        var local = Vector3.Transform(point - worldPosition, Quaternion.Inverse(worldRotation));
        var scale = LossyScale;
        return new Vector3(
            scale.X != 0f ? local.X / scale.X : 0f,
            scale.Y != 0f ? local.Y / scale.Y : 0f,
            scale.Z != 0f ? local.Z / scale.Z : 0f);
    }

    /// <summary>A direction from local space to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>A direction from world space to local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>A vector from local space to world space (rotation and scale, no position).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    /// <summary>A vector from world space to local space (rotation and scale, no position).</summary>
    public Vector3 InverseTransformVector(Vector3 vector) => InverseTransformPoint(Position + vector);

    // ---- movement -------------------------------------------------------------------------------

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>, its up axis toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var direction = target - Position;
        if (direction.LengthSquared() > 1e-12f)
            Rotation = Rotations.LookRotation(direction, worldUp);
    }

    /// <summary>Turns the object to face another transform.</summary>
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Rotates by Euler angles in degrees, about the local axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var delta = Rotations.Euler(eulerDegrees);
        if (space == Space.Self)
            LocalRotation = localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var delta = Rotations.AngleAxis(degrees, axis);
        if (space == Space.Self)
            LocalRotation = localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    /// <summary>Rotates about a world axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var delta = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, delta);
        Rotation = delta * Rotation;
    }

    /// <summary>Moves by <paramref name="translation"/>, along the local axes or the world axes.</summary>
    public void Translate(Vector3 translation, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(translation) : translation;

    // ---- hierarchy ------------------------------------------------------------------------------

    /// <summary>Puts this transform under <paramref name="newParent"/> (null: a root of its scene) as its last child.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        if (newParent != null && (newParent == this || newParent.IsChildOf(this)))
            throw new InvalidOperationException($"{GameObject.Name} cannot become a child of its own descendant {newParent.GameObject.Name}.");

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var go = GameObject;
        var oldScene = go.Scene;

        if (parent != null)
            parent.children.Remove(this);
        else
            oldScene?.RemoveRoot(go);

        parent = newParent;
        Scene? newScene;
        if (newParent != null)
        {
            newParent.children.Add(this);
            newScene = newParent.GameObject.Scene;
        }
        else
        {
            newScene = oldScene;
            newScene?.AddRoot(go);
        }

        if (worldPositionStays)
        {
            localPosition = newParent == null ? position : newParent.InverseTransformPoint(position);
            localRotation = newParent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X != 0f ? scale.X / parentScale.X : scale.X,
                parentScale.Y != 0f ? scale.Y / parentScale.Y : scale.Y,
                parentScale.Z != 0f ? scale.Z / parentScale.Z : scale.Z);
        }
        MarkDirty();
        go.AfterReparent(newScene);
    }

    internal void RemoveChildInternal(Transform child)
    {
        children.Remove(child);
        child.parent = null;
    }

    /// <summary>True when this transform is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (t == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex() => parent != null ? parent.children.IndexOf(this) : GameObject.Scene?.IndexOfRoot(GameObject) ?? 0;

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Makes this transform the first of its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Makes this transform the last of its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name, or by a path of names separated by "/" ("Body/Wheels/FL").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant (depth first) with the given name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == name)
                return child;
            var found = child.FindDeep(name);
            if (found != null)
                return found;
        }
        return null;
    }

    // ---- cache ----------------------------------------------------------------------------------

    /// <summary>Set on a transform whose world pose the physics keeps a copy of (a static collider's).</summary>
    internal bool PoseWatched;

    /// <summary>Counts the changes of watched transforms' world poses (a static collider moved or its parent did).</summary>
    internal static int WatchedPoseChanges;

    void MarkDirty()
    {
        if (dirty)
            return;
        dirty = true;
        if (PoseWatched)
            WatchedPoseChanges++;
        for (var i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    void EnsureWorld()
    {
        if (!dirty)
            return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldPosition = Vector3.Transform(localPosition, parent.localToWorld);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
        }
        dirty = false;
        worldVersion++;
    }
}

/// <summary>The frame in which a rotation or translation is given.</summary>
public enum Space
{
    /// <summary>The world's axes.</summary>
    World,

    /// <summary>The object's own axes.</summary>
    Self,
}
