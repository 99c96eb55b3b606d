using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object along paths on the baked walkable area. Member names are fixed; the path
/// following is filled in by the navigation work.
/// </summary>
public sealed class NavMeshAgent : Component
{
    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    public float AngularSpeed { get; set; } = 360f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.4f;
    public bool IsStopped { get; set; }
    public bool UpdateRotation { get; set; } = true;
    public Vector3 Velocity { get; set; }
    public Vector3 Destination { get; private set; }
    public bool HasPath { get; internal set; }
    public bool PathPending { get; internal set; }
    public bool IsOnNavMesh { get; internal set; }
    public float RemainingDistance { get; internal set; }

    public bool SetDestination(Vector3 target) { Destination = target; HasPath = true; return true; }
    public void ResetPath() { HasPath = false; }
    public bool Warp(Vector3 position) { Transform.Position = position; return true; }
}
