using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// derived and cached; changing a local value marks this transform and its children stale.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    private bool worldStale = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    internal Transform(SceneObject owner) => Object = owner;

    /// <summary>The scene object this transform belongs to.</summary>
    public SceneObject Object { get; }

    /// <summary>The object's name.</summary>
    public string Name => Object.Name;

    /// <summary>The parent transform, or null at the root.</summary>
    public Transform? Parent => parent;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => children.Count;

    /// <summary>Bumped on every change of this transform or one of its parents; lets caches notice.</summary>
    public int Version { get; private set; }

    /// <summary>The direct child at <paramref name="index"/>, in sibling order.</summary>
    public Transform GetChild(int index) => children[index];

    internal List<Transform> ChildList => children;

    /// <summary>Position in the parent's space (world space at the root).</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // the same value again changes nothing: children stay fresh and no version moves
            if (localPosition == value) return;
            localPosition = value;
            MarkStale();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (localRotation == normalized) return;
            localRotation = normalized;
            MarkStale();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            MarkStale();
        }
    }

    /// <summary><see cref="LocalRotation"/> as Euler degrees (x, y, z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>Position in world space; setting it moves the object, keeping its parent.</summary>
    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    /// <summary>Rotation in world space; setting it turns the object, keeping its parent.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary><see cref="Rotation"/> as Euler degrees (x, y, z).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring any shear that rotated parents with uneven scale would give.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return lossyScale; }
    }

    /// <summary>The object's +Z axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(MathUtil.Forward, Rotation);
    /// <summary>The object's +Y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(MathUtil.Up, Rotation);
    /// <summary>The object's +X axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(MathUtil.Right, Rotation);

    /// <summary>Sets the world position and rotation in one step.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>A point in this transform's space taken to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * lossyScale, worldRotation);
    }

    /// <summary>A world point taken into this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(
            lossyScale.X == 0 ? 0 : v.X / lossyScale.X,
            lossyScale.Y == 0 ? 0 : v.Y / lossyScale.Y,
            lossyScale.Z == 0 ? 0 : v.Z / lossyScale.Z);
    }

    /// <summary>A direction in this transform's space rotated into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world direction in this transform's space (rotation only: no scale, no offset).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the transform so that its forward points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => Rotation = MathUtil.LookRotation(worldPoint - Position, MathUtil.Up);

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: the root).</summary>
    /// <param name="newParent">The new parent.</param>
    /// <param name="worldPositionStays">Keep the world pose (true) or keep the local values (false).</param>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own child '{newParent!.Name}'.");
        }
        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        bool wasRoot = parent == null;
        bool wasActive = Object.ActiveInHierarchy;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null)
            {
                localPosition = pos;
                localRotation = rot;
                localScale = scale;
            }
            else
            {
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                var ps = newParent.LossyScale;
                localScale = new Vector3(ps.X == 0 ? 0 : scale.X / ps.X, ps.Y == 0 ? 0 : scale.Y / ps.Y, ps.Z == 0 ? 0 : scale.Z / ps.Z);
                localPosition = newParent.InverseTransformPoint(pos);
            }
        }
        MarkStale();
        Object.OnParentChanged(wasRoot, wasActive);
    }

    internal void AttachDetachedChild(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
        MarkStale();
    }

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
        MarkStale();
    }

    /// <summary>Index of this transform among its parent's children (0 at the root).</summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped); at the root it does nothing.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(System.Math.Clamp(index, 0, parent.children.Count), this);
        Object.Engine?.TreeChanged();
    }

    /// <summary>Moves this transform after all its siblings (UI: drawn on top of them).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by a path of child names separated by '/', or null.</summary>
    public Transform? Find(string path)
    {
        // walked segment by segment over the string itself: a lookup every frame makes no garbage
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    /// <summary>The topmost parent.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    /// <summary>The UI whose last layout pass visited this transform: a change of it makes that UI lay out again.</summary>
    internal UiSystem? LaidOutBy;

    private void MarkStale()
    {
        Version++;
        LaidOutBy?.Moved(this);
        worldStale = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkStale();
    }

    private void Refresh()
    {
        if (!worldStale) return;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.Refresh();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.lossyScale, parent.worldRotation);
            lossyScale = parent.lossyScale * localScale;
        }
        worldStale = false;
    }
}
