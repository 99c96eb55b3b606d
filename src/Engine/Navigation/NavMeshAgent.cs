using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object along paths on the baked walkable area. A path asked for with
/// <see cref="SetDestination"/> is found in the same frame's navigation pass (PathPending until then),
/// and the agent follows it at <see cref="Speed"/>, speeding up and braking at <see cref="Acceleration"/>,
/// stopping within <see cref="StoppingDistance"/> of the end and turning at <see cref="AngularSpeed"/>.
/// Game code may also move the object directly (the player's stick): the agent then keeps it on the
/// walkable area, sliding along its edge. After a rebake the agent re-plans its walk on the new surface.
/// </summary>
public sealed class NavMeshAgent : Component
{
    internal readonly List<Vector3> corners = new(32);
    internal int cornerIndex;
    internal int pathVersion = -1;
    internal int meshVersion = -1;
    internal Vector3 requested;
    internal bool wantsPath;
    internal bool hasDestination;
    internal Vector3 simPos;
    internal int systemIndex = -1;
    internal float speedNow;
    internal float endOffset; // how far the point asked for lies from the path's end
    // progress watch: where the agent stood when it last got anywhere, and for how long it has not
    internal Vector3 progressFrom;
    internal float noProgressFor;
    internal bool wantsToMove;
    internal float sightReplanWait; // a crowd pushes every frame: look again only after a short wait
    bool warnedOffMesh;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    public float AngularSpeed { get; set; } = 360f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.4f;
    public bool IsStopped { get; set; }
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Keeps other agents at least this far apart (0 switches separation off).</summary>
    public float SeparationWeight { get; set; } = 1f;

    Vector3 velocity;
    public Vector3 Velocity
    {
        get => velocity;
        set { velocity = value; speedNow = new Vector2(value.X, value.Z).Length(); }
    }

    public Vector3 Destination { get; private set; }
    public bool HasPath { get; internal set; }
    public bool PathPending { get; internal set; }
    public bool IsOnNavMesh { get; internal set; }
    public float RemainingDistance { get; internal set; }
    /// <summary>Status of the path now followed.</summary>
    public NavMeshPathStatus PathStatus { get; internal set; } = NavMeshPathStatus.Invalid;
    /// <summary>Corners of the path now followed, start included (read only; do not keep).</summary>
    public IReadOnlyList<Vector3> Corners => corners;
    /// <summary>Index in <see cref="Corners"/> of the corner the agent is heading for.</summary>
    public int CurrentCornerIndex => cornerIndex;

    /// <summary>
    /// Asks for a walk to <paramref name="target"/> (moved to the nearest walkable point). False when
    /// the agent is disabled or not on the walkable area. Asking again for the same point is free.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !IsOnNavMesh)
        {
            if (!warnedOffMesh)
            {
                warnedOffMesh = true;
                Log.Warning("SetDestination on '" + Name + "' ignored: the agent is not active on the walkable area");
            }
            return false;
        }
        Destination = target;
        hasDestination = true;
        var data = NavMesh.Data;
        bool fresh = data != null && pathVersion == data.Version;
        if (fresh && (HasPath || PathPending) && Vector3.DistanceSquared(target, requested) < 1e-6f) return true;
        requested = target;
        wantsPath = true;
        PathPending = true;
        return true;
    }

    public void ResetPath()
    {
        corners.Clear();
        cornerIndex = 0;
        HasPath = false;
        PathPending = false;
        wantsPath = false;
        hasDestination = false;
        RemainingDistance = 0f;
        PathStatus = NavMeshPathStatus.Invalid;
        noProgressFor = 0f;
        wantsToMove = false;
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        if (!IsActiveAndEnabled)
        {
            // a parked agent just moves; it finds the walkable area again when it is enabled
            Transform.Position = position;
            return false;
        }
        velocity = Vector3.Zero; speedNow = 0f;
        if (NavMesh.SamplePosition(position, out var hit, NavSystem.PlaceDistance))
        {
            Transform.Position = hit.Position;
            simPos = hit.Position;
            IsOnNavMesh = true;
            meshVersion = NavMesh.Data!.Version;
            Destination = hit.Position;
            return true;
        }
        Transform.Position = position;
        simPos = position;
        IsOnNavMesh = false;
        return false;
    }

    protected internal override void Awake() => PhysicsWorld.BodiesChanged();
    protected internal override void OnDestroy() => PhysicsWorld.BodiesChanged();

    protected internal override void OnEnable()
    {
        NavSystem.Add(this);
        IsOnNavMesh = false;
        meshVersion = -1;
        NavSystem.TryPlace(this);
    }

    protected internal override void OnDisable()
    {
        NavSystem.Remove(this);
        ResetPath();
        velocity = Vector3.Zero; speedNow = 0f;
        IsOnNavMesh = false;
    }

    internal void SetVelocityInternal(Vector3 v) => velocity = v;

    internal void SetCorners(NavMeshPath path, int version)
    {
        corners.Clear();
        corners.AddRange(path.Corners);
        cornerIndex = corners.Count > 1 ? 1 : 0;
        if (corners.Count > 0)
        {
            var end = corners[^1];
            float dx = Destination.X - end.X, dz = Destination.Z - end.Z;
            endOffset = MathF.Sqrt(dx * dx + dz * dz);
        }
        pathVersion = version;
        progressFrom = simPos;
        noProgressFor = 0f;
        PathStatus = path.Status;
        HasPath = corners.Count > 0;
        PathPending = false;
        wantsPath = false;
    }
}
