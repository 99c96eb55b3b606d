/*
 * Turns each collider's local settings into the world-space fields and bounds that the physics
 * code reads from Collider. Setters only mark the shape dirty; ComputeWorld later rewrites the
 * kind, the fields that kind uses and the bounds together, so they have to stay in step. Rigidbody
 * has no shape: it tells PhysicsWorld when a body appears or goes, and can drift its transform on
 * the fixed step.
 */
using System.Numerics;

namespace Engine;

// Collider shapes. Centre and sizes are in the object's local space; the transform's scale applies.

public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; MarkShapeDirty(); } }
    public Vector3 Size { get => size; set { size = value; MarkShapeDirty(); } }

    internal override void ComputeWorld(Transform t)
    {
        kind = ShapeKind.Box;
        var m = t.LocalToWorldMatrix;
        var scale = t.LossyScale;
        var rot = t.Rotation;
        wCenter = Vector3.Transform(center, m);
        wAxisX = Vector3.Transform(Vector3.UnitX, rot);
        wAxisY = Vector3.Transform(Vector3.UnitY, rot);
        wAxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        // Abs keeps the half extents non-negative under a mirrored scale: size 2 at scale -3 gives
        // 3.
        wHalf = Vector3.Abs(size * scale) * 0.5f;
        // Sums each box axis's reach along the world axes: half extents of 1 turned 45 degrees
        // about Y give about (1.41, 1, 1.41).
        var ext = new Vector3(
            MathF.Abs(wAxisX.X) * wHalf.X + MathF.Abs(wAxisY.X) * wHalf.Y + MathF.Abs(wAxisZ.X) * wHalf.Z,
            MathF.Abs(wAxisX.Y) * wHalf.X + MathF.Abs(wAxisY.Y) * wHalf.Y + MathF.Abs(wAxisZ.Y) * wHalf.Z,
            MathF.Abs(wAxisX.Z) * wHalf.X + MathF.Abs(wAxisY.Z) * wHalf.Y + MathF.Abs(wAxisZ.Z) * wHalf.Z);
        wBounds = new Bounds(wCenter - ext, wCenter + ext);
    }
}

public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; MarkShapeDirty(); } }
    public float Radius { get => radius; set { radius = value; MarkShapeDirty(); } }

    internal override void ComputeWorld(Transform t)
    {
        kind = ShapeKind.Sphere;
        var s = Vector3.Abs(t.LossyScale);
        wCenter = t.TransformPoint(center);
        // The shape stays round under uneven scale by taking the largest factor: radius 0.5 at
        // scale (1, 2, 3) gives 1.5.
        wRadius = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var r = new Vector3(wRadius);
        wBounds = new Bounds(wCenter - r, wCenter + r);
    }
}

/// <summary>Capsule along the object's up axis; <see cref="Height"/> includes both round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;

    public Vector3 Center { get => center; set { center = value; MarkShapeDirty(); } }
    public float Radius { get => radius; set { radius = value; MarkShapeDirty(); } }
    public float Height { get => height; set { height = value; MarkShapeDirty(); } }

    internal override void ComputeWorld(Transform t)
    {
        kind = ShapeKind.Capsule;
        var s = Vector3.Abs(t.LossyScale);
        wRadius = MathF.Abs(radius) * MathF.Max(s.X, s.Z);
        // Distance from the midpoint to each segment end, round ends excluded: the defaults at
        // unit scale give 2 * 0.5 - 0.5 = 0.5. A height below the diameter clamps to 0, leaving a
        // sphere of wRadius.
        float half = MathF.Max(0f, MathF.Abs(height) * s.Y * 0.5f - wRadius);
        wCenter = t.TransformPoint(center);
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        wP0 = wCenter - up * half;
        wP1 = wCenter + up * half;
        var r = new Vector3(wRadius);
        // Rotation can put either end lower on an axis, hence Min and Max before padding by the
        // radius.
        wBounds = new Bounds(Vector3.Min(wP0, wP1) - r, Vector3.Max(wP0, wP1) + r);
    }
}

/// <summary>
/// Marks its object as a moving body for trigger contacts. Bodies here are moved by game code
/// (kinematic); a non-kinematic body additionally drifts by <see cref="Velocity"/> each physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; } = true;
    public Vector3 Velocity { get; set; }

    /// <summary>
    /// Tied to Awake and OnDestroy, not enabling, because a disabled body still counts for trigger
    /// pairs.
    /// </summary>
    protected internal override void Awake() => PhysicsWorld.BodiesChanged();
    protected internal override void OnDestroy() => PhysicsWorld.BodiesChanged();

    protected internal override void FixedUpdate()
    {
        if (IsKinematic || Velocity == Vector3.Zero) return;
        Transform.Position += Velocity * Time.FixedDeltaTime;
    }
}
