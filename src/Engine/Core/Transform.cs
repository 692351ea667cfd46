using System.Numerics;
using Brindlecote.Engine.Math;

namespace Brindlecote.Engine;

/// <summary>
/// Placement of a scene object relative to its parent, and the object's place in the hierarchy.
/// World values are derived lazily from the parent chain and cached until something above changes.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // The world values were derived at placement version worldVersion. A move anywhere above
    // shows in the version, so a move marks nothing below it: a character's limbs cost nothing
    // while it walks until something reads where they are.
    private bool worldKnown;
    private int worldVersion;
    private Matrix4x4 localToWorld;
    private Quaternion worldRotation;
    private int ownVersion;
    private static int hierarchyVersion;

    public Transform? Parent => parent;

    /// <summary>Told of changes to this transform's placement and children (the interface element on its object).</summary>
    internal ITransformWatcher? Watcher { get; set; }

    /// <summary>Changes whenever any transform gets another parent: caches of what lies above an object compare it.</summary>
    internal static int HierarchyVersion => Volatile.Read(ref hierarchyVersion);

    public int ChildCount => children.Count;

    public ListView<Transform> Children => new(children);

    /// <summary>
    /// Changes on every change of this transform's world placement, its parents' moves included:
    /// compare it with a value read earlier to learn whether the object moved since.
    /// </summary>
    /// <remarks>
    /// It is the sum of the own counters up the chain, so a move of a parent shows in every
    /// descendant without visiting them, however often the parent moves between reads.
    /// </remarks>
    public int Version => parent is null ? ownVersion : unchecked(ownVersion + parent.Version);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parent is null ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            return;
        }

        parent.children.Remove(this);
        parent.children.Insert(System.Math.Clamp(index, 0, parent.children.Count), this);
        parent.Watcher?.ChildrenChanged();
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Math3D.ToEuler(localRotation);
        set => LocalRotation = Math3D.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return localToWorld.Translation;
        }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Math3D.ToEuler(Rotation);
        set => Rotation = Math3D.Euler(value);
    }

    /// <summary>The scale along each axis relative to the world (exact without skew).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    public Vector3 Forward
    {
        get => Math3D.Rotate(Rotation, Vector3.UnitZ);
        set => Rotation = Math3D.LookRotation(value);
    }

    public Vector3 Up => Math3D.Rotate(Rotation, Vector3.UnitY);

    public Vector3 Right => Math3D.Rotate(Rotation, Vector3.UnitX);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        return Matrix4x4.Invert(LocalToWorld, out var inverse) ? Vector3.Transform(point, inverse) : point - Position;
    }

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Math3D.Rotate(Rotation, direction);

    public Vector3 InverseTransformDirection(Vector3 direction) => Math3D.Rotate(Quaternion.Inverse(Rotation), direction);

    /// <summary>Transforms a vector from local to world space (scale and rotation, no translation).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(localRotation * Math3D.Euler(eulerDegrees));

    public void LookAt(Vector3 worldPoint) => Rotation = Math3D.LookRotation(worldPoint - Position, Vector3.UnitY);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first direct child with the given name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the scene's roots), at the
    /// end of its children. With <paramref name="worldPositionStays"/> the world placement is
    /// kept, otherwise the local one.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{newParent.GameObject.Name}'.");
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        var versionBefore = Version;
        var oldScene = GameObject.Scene;
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent.Watcher?.ChildrenChanged();
        }
        else
        {
            oldScene?.RemoveRoot(GameObject);
        }

        parent = newParent;
        var newScene = newParent is null ? oldScene : newParent.GameObject.Scene;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            newParent.Watcher?.ChildrenChanged();
        }
        else
        {
            newScene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            localPosition = newParent is null ? position : newParent.InverseTransformPoint(position);
            localRotation = newParent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }

        MarkReparented(versionBefore);
        GameObject.HierarchyChanged(newScene);
    }

    private void MarkDirty()
    {
        ownVersion = unchecked(ownVersion + 1);
        Watcher?.PlacementChanged();
    }

    // Under a new parent the chain's sum could land on a value a reader saw before; the own
    // counter jumps so the new sum lies past the old one.
    private void MarkReparented(int versionBefore)
    {
        var parentVersion = parent?.Version ?? 0;
        ownVersion = System.Math.Max(unchecked(ownVersion + 1), unchecked(versionBefore - parentVersion + 1));
        Interlocked.Increment(ref hierarchyVersion);
        Watcher?.PlacementChanged();
    }

    /// <summary>Brings the world values up to date with everything above; returns the placement's <see cref="Version"/>.</summary>
    private int EnsureWorld()
    {
        var parentVersion = parent?.EnsureWorld() ?? 0;
        var version = unchecked(ownVersion + parentVersion);
        if (worldKnown && version == worldVersion)
        {
            return version;
        }

        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(NormalizedOrIdentity(localRotation));
        local.Translation = localPosition;
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.localToWorld;
            worldRotation = parent.worldRotation * localRotation;
        }

        worldVersion = version;
        worldKnown = true;
        return version;
    }

    private static Quaternion NormalizedOrIdentity(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        return lengthSquared < 1e-12f ? Quaternion.Identity : Quaternion.Multiply(q, 1f / MathF.Sqrt(lengthSquared));
    }

    internal void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
    }

    internal void AttachChildUnchecked(Transform child)
    {
        var versionBefore = child.Version;
        child.parent = this;
        children.Add(child);
        Watcher?.ChildrenChanged();
        child.MarkReparented(versionBefore);
    }

    internal void DetachFromParentUnchecked()
    {
        var versionBefore = Version;
        parent?.children.Remove(this);
        parent?.Watcher?.ChildrenChanged();
        parent = null;
        MarkReparented(versionBefore);
    }
}
