/*
 * Keeps each object's local position, rotation and scale as the source of truth and derives world
 * values from them on demand. Every local setter ends in MarkDirty, which flags the subtree; a
 * world getter calls Clean, which brings the ancestors up to date before rebuilding this
 * transform's cache. World setters convert through the parent and then assign the local property,
 * so they follow the same path. SetParent relinks the child lists, moves the object between scene
 * roots and parents, and finally has Runtime recompute active states, which can run component
 * callbacks.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. Y is up, +Z is forward,
/// +X is right; positive yaw turns forward towards right. World values are cached and
/// recomputed lazily: changing a transform marks it and its subtree dirty.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> children = new();
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    /// <summary>
    /// Invariant: when this is true, the whole subtree is dirty too, and when it is false, all
    /// ancestors are clean. Starts true so the first world read builds the cache.
    /// </summary>
    bool dirty = true;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    /// <summary>
    /// Bumped in MarkDirty, not when the cache is rebuilt, so it can rise several times between two
    /// reads of the world pose.
    /// </summary>
    int version;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }
    /// <summary>Increases whenever this transform's world pose may have changed.</summary>
    public int Version => version;

    internal Transform(GameObject owner) { GameObject = owner; }

    /// <summary>
    /// Links both sides only. Unlike SetParent it leaves the scene, the root list and active states
    /// alone, and marks nothing dirty.
    /// </summary>
    internal void AttachInitial(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
    }

    // ---- local ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    // ---- world ----

    public Matrix4x4 LocalToWorldMatrix { get { Clean(); return localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get { Clean(); return localToWorld.Translation; }
        set
        {
            // The parent's full matrix is undone, scale included: under an unrotated parent at x =
            // 10 with scale 2, world x = 14 is stored as local x = 2.
            if (parent == null) LocalPosition = value;
            else LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Clean(); return worldRotation; }
        set
        {
            // Clean computes world = parent * local, so the parent's inverse has to be multiplied
            // on the left.
            if (parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Vector3 LossyScale { get { Clean(); return lossyScale; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Applies rotation only, so length is kept; TransformVector also applies scale, and
    /// TransformPoint adds translation on top.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        // A local delta is rotated but not scaled, so its length is in world units whatever the
        // parents' scale.
        if (worldSpace) Position += delta;
        else Position += TransformDirection(delta);
    }

    /// <summary>Rotates by <paramref name="degrees"/> about an axis in local space (or world space).</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = MathUtil.AngleAxis(degrees, axis);
        // Multiplying on the left turns about the world axis; on the right, about the transform's
        // own current axis.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>Rotates by euler degrees in local space (z, then x, then y).</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    // ---- hierarchy ----

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// Looks at direct children only; returns the first match in sibling order, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == name) return children[i];
        return null;
    }

    /// <summary>A descendant by name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name) return children[i];
            var found = children[i].FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// True for the transform itself as well; SetParent relies on that to refuse parenting an
    /// object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.children.IndexOf(this);
        return GameObject.scene?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        // The clamp sees the count after removal: with three children, int.MaxValue becomes 2, the
        // last slot.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Moves under a new parent (null: to the scene root). With <paramref name="worldPositionStays"/>
    /// the world pose is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Error("Cannot parent '" + Name + "' under its own descendant '" + newParent.Name + "'");
            return;
        }
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before relinking, while the old parent still defines the world pose.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        if (parent != null) parent.children.Remove(this);
        else GameObject.scene?.RemoveRoot(GameObject);

        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            SetSceneRecursive(newParent.GameObject.scene);
        }
        else
        {
            var s = GameObject.scene ?? SceneManager.SceneForNewObjects;
            GameObject.scene = s;
            s.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            // World scale 3 under a parent of scale 2 becomes local 1.5. The field is written
            // directly because the MarkDirty below covers it.
            localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            dirty = false; // force MarkDirty to walk the subtree
            MarkDirty();
            Rotation = wr;
            Position = wp;
        }
        else
        {
            // The flag may still be set here, and MarkDirty would then return early without
            // bumping the descendants' versions.
            dirty = false;
            MarkDirty();
        }
        // Comes last because OnEnable and OnDisable may run here and should see the finished
        // hierarchy and pose.
        Runtime.RefreshHierarchy(GameObject);
    }

    /// <summary>
    /// A near-zero parent scale returns the dividend unchanged, avoiding infinity or NaN in the
    /// local scale.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    void SetSceneRecursive(Scene? s)
    {
        GameObject.scene = s;
        for (int i = 0; i < children.Count; i++) children[i].SetSceneRecursive(s);
    }

    public void DetachChildren()
    {
        // Runs backwards because each SetParent call removes that child from this list. World
        // poses are kept.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null);
    }

    // ---- cache ----

    void MarkDirty()
    {
        version++;
        if (dirty) return; // a dirty transform's subtree is already dirty
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Clean()
    {
        if (!dirty) return;
        // Vectors multiply from the left, so scale applies first, then rotation, then translation,
        // and the parent's matrix last.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation);
        local.Translation = localPosition;
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // This getter cleans the parent, so it must precede the two lines below, which read
            // the parent's cached fields directly.
            localToWorld = local * parent.LocalToWorldMatrix;
            // Normalizing at each level keeps rounding errors from building up down a deep
            // hierarchy.
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            // A per-axis product that ignores rotation, so it is only approximate when a rotated
            // child sits under a non-uniformly scaled parent.
            lossyScale = parent.lossyScale * localScale;
        }
        dirty = false;
    }
}
