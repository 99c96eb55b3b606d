using System.Numerics;

namespace Engine;

// Collider shapes. Member names are fixed; detection is filled in by the physics work.

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
}

/// <summary>Upright capsule (along Y).</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; } = true;
    public Vector3 Velocity { get; set; }
}
