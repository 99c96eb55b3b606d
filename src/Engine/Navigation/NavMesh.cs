using System.Numerics;

namespace Engine;

public struct NavMeshHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
}

/// <summary>
/// The walkable surface now in use (the last one baked by any <see cref="NavMeshSurface"/>) and
/// queries on it. Main thread only.
/// </summary>
public static class NavMesh
{
    static readonly NavMeshQuery query = new();
    static int version;

    public static NavMeshData? Data { get; private set; }
    public static bool IsBaked => Data != null;
    /// <summary>Rectangles the last <see cref="CalculatePath"/> looked at (for tuning).</summary>
    public static int LastExpanded => query.LastExpanded;
    /// <summary>Raised on the main thread after a new bake has been put in use.</summary>
    public static event Action? Changed;

    static NavMesh()
    {
        Runtime.Resetting += () => { Data = null; Changed = null; };
    }

    internal static void Install(NavMeshData data)
    {
        data.Version = ++version;
        Data = data;
        try { Changed?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "NavMesh.Changed handler failed"); }
    }

    /// <summary>Nearest walkable point to <paramref name="source"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        var d = Data;
        if (d == null || !d.SamplePosition(source, out var p, maxDistance)) return false;
        hit = new NavMeshHit { Position = p, Distance = Vector3.Distance(source, p), Hit = true };
        return true;
    }

    /// <summary>
    /// Path between two points; the end is moved to the nearest walkable point. An end that cannot be
    /// reached gives a <see cref="NavMeshPathStatus.Partial"/> path to the closest reachable point.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        var d = Data;
        if (d == null) { path.Clear(); return false; }
        return query.CalculatePath(d, from, to, path);
    }

    /// <summary>True when the point stands on the walkable area (height is not checked).</summary>
    public static bool IsWalkable(Vector3 point) => Data?.IsWalkable(point) ?? false;

    /// <summary>True when the straight walk from one point to the other leaves the walkable area; hit is the last point on it.</summary>
    public static bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        var d = Data;
        if (d == null) return false;
        bool blocked = d.Raycast(from, to, out var p);
        hit = new NavMeshHit { Position = p, Distance = Vector3.Distance(from, p), Hit = blocked };
        return blocked;
    }

    /// <summary>Moves over the walkable area towards a point, sliding along its edge; without a bake returns the target.</summary>
    public static Vector3 MoveAlong(Vector3 from, Vector3 to) => Data?.MoveAlong(from, to) ?? to;
}
