using System.Numerics;

namespace Engine;

/// <summary>World-space axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
    public bool Intersects(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// Base of every collider. A trigger collider reports contacts (OnTriggerEnter/Stay/Exit on the
/// components of both objects) instead of blocking. <see cref="Component.Enabled"/> and
/// <see cref="IsTrigger"/> may be switched at any time; a collider that goes away while inside a
/// trigger reports the exit at once.
///
/// Which pairs report: at least one of the two is a trigger, and at least one belongs to a moving
/// body, meaning its object or a parent carries a <see cref="Rigidbody"/> or a <see cref="NavMeshAgent"/>
/// (whether enabled or not). So the player, visitors and workers meet every trigger area, while two
/// static areas never report each other. The callbacks reach every live component of both objects,
/// and of the body's object when the collider sits on one of its children.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;

    // registry state, owned by PhysicsWorld
    internal int slot = -1;
    internal int serial;
    internal bool registered;
    internal bool dynamicBody;     // it or a parent carries a Rigidbody or a NavMeshAgent
    internal GameObject? bodyObject; // the object that carries that body, when not this one
    internal Rigidbody? rigidbody;   // the body's rigid body, if it has one
    internal bool hasAgent;          // a NavMeshAgent on it or a parent: a walking character
    internal int bodiesVersionSeen = -1;
    internal int transformVersion = int.MinValue;
    internal bool shapeDirty = true;
    internal bool inDynamic;
    internal int dynIndex = -1;
    internal int queryStamp;

    // world shape, refreshed by PhysicsWorld.UpdateShape
    internal ShapeKind kind;
    internal Vector3 wCenter;      // box centre, sphere centre, capsule midpoint
    internal Vector3 wHalf;        // box half extents along its axes
    internal Vector3 wAxisX, wAxisY, wAxisZ; // box axes
    internal Vector3 wP0, wP1;     // capsule segment
    internal float wRadius;
    internal Bounds wBounds;

    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; } // pairs are re-evaluated every physics step
    }

    /// <summary>World-space box around the collider as of the last physics step or query.</summary>
    public Bounds Bounds { get { PhysicsWorld.UpdateShape(this); return wBounds; } }

    /// <summary>The rigid body on this object or the nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    protected void MarkShapeDirty() => shapeDirty = true;

    protected internal override void OnEnable() => PhysicsWorld.Register(this);
    protected internal override void OnDisable() => PhysicsWorld.Unregister(this);

    /// <summary>Nearest point of the collider to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        PhysicsWorld.UpdateShape(this);
        return Narrow.ClosestPoint(this, point);
    }

    internal abstract void ComputeWorld(Transform t);
}
