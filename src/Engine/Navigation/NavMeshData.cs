using System.Numerics;

namespace Engine;

/// <summary>
/// One baked walkable surface: a fine grid of walkable cells (obstacles and floor edges already
/// pushed back by the agent radius) merged into axis-aligned rectangles that paths run across.
/// Immutable once baked, so a bake can be built on a worker thread and swapped in whole.
/// </summary>
public sealed class NavMeshData
{
    internal struct Rect
    {
        public int X0, Z0, X1, Z1; // cells, end exclusive
        public float Y;
        public int EdgeStart, EdgeCount;
    }

    internal struct Edge
    {
        public int To;
        public Vector2 A, B; // shared side in world x/z, A before B along the side
    }

    internal float OriginX, OriginZ, CellSize;
    internal int W, H;
    internal int[] CellRect = Array.Empty<int>();  // rectangle of each cell, -1 where not walkable
    internal Rect[] Rects = Array.Empty<Rect>();
    internal Edge[] Edges = Array.Empty<Edge>();

    public float AgentRadius { get; internal set; }
    public int RectangleCount => Rects.Length;
    public int WalkableCellCount { get; internal set; }
    public float BakeMilliseconds { get; internal set; }
    /// <summary>Managed thread that baked it (asynchronous bakes run off the main thread).</summary>
    public int BakeThreadId { get; internal set; }
    /// <summary>Increases with every bake installed, so agents can tell their paths are stale.</summary>
    public int Version { get; internal set; }

    internal int CellOf(float x, float z)
    {
        int cx = (int)MathF.Floor((x - OriginX) / CellSize);
        int cz = (int)MathF.Floor((z - OriginZ) / CellSize);
        if ((uint)cx >= (uint)W || (uint)cz >= (uint)H) return -1;
        return cz * W + cx;
    }

    /// <summary>Rectangle under the point, accepting points that sit right on a rectangle's border.</summary>
    internal int RectAt(float x, float z)
    {
        float fx = (x - OriginX) / CellSize, fz = (z - OriginZ) / CellSize;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        int r = RectAtCell(cx, cz);
        if (r >= 0) return r;
        const float eps = 1e-3f;
        float rx = fx - cx, rz = fz - cz;
        int ox = rx < eps ? -1 : rx > 1f - eps ? 1 : 0;
        int oz = rz < eps ? -1 : rz > 1f - eps ? 1 : 0;
        if (ox != 0 && (r = RectAtCell(cx + ox, cz)) >= 0) return r;
        if (oz != 0 && (r = RectAtCell(cx, cz + oz)) >= 0) return r;
        if (ox != 0 && oz != 0 && (r = RectAtCell(cx + ox, cz + oz)) >= 0) return r;
        return -1;
    }

    internal int RectAtCell(int cx, int cz)
    {
        if ((uint)cx >= (uint)W || (uint)cz >= (uint)H) return -1;
        return CellRect[cz * W + cx];
    }

    internal void RectWorld(int r, out float x0, out float z0, out float x1, out float z1)
    {
        ref var rc = ref Rects[r];
        x0 = OriginX + rc.X0 * CellSize; z0 = OriginZ + rc.Z0 * CellSize;
        x1 = OriginX + rc.X1 * CellSize; z1 = OriginZ + rc.Z1 * CellSize;
    }

    public bool IsWalkable(Vector3 p) => RectAt(p.X, p.Z) >= 0;

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/> (measured in 3D).</summary>
    public bool SamplePosition(Vector3 p, out Vector3 result, float maxDistance)
    {
        int r = RectAt(p.X, p.Z);
        if (r >= 0)
        {
            result = new Vector3(p.X, Rects[r].Y, p.Z);
            return MathF.Abs(p.Y - Rects[r].Y) <= maxDistance;
        }
        float best = maxDistance * maxDistance;
        bool found = false;
        result = p;
        float m = CellSize * 0.02f; // land strictly inside, not on the border
        for (int i = 0; i < Rects.Length; i++)
        {
            RectWorld(i, out float x0, out float z0, out float x1, out float z1);
            float qx = Math.Clamp(p.X, x0 + m, x1 - m), qz = Math.Clamp(p.Z, z0 + m, z1 - m);
            float dy = p.Y - Rects[i].Y;
            float d2 = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z) + dy * dy;
            if (d2 <= best)
            {
                best = d2;
                result = new Vector3(qx, Rects[i].Y, qz);
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Walks from <paramref name="from"/> towards <paramref name="to"/> over walkable cells only,
    /// sliding along the edge where the straight way is blocked. Returns where the walk ends.
    /// </summary>
    public Vector3 MoveAlong(Vector3 from, Vector3 to)
    {
        int r = RectAt(from.X, from.Z);
        if (r < 0)
        {
            // off the surface: come back to the nearest walkable point first
            if (!SamplePosition(from, out from, 1e6f)) return to;
            r = RectAt(from.X, from.Z);
            if (r < 0) return from;
        }
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        float stepLen = CellSize * 0.45f;
        int steps = Math.Max(1, (int)MathF.Ceiling(len / stepLen));
        if (steps > 4096) steps = 4096;
        float sx = dx / steps, sz = dz / steps;
        float x = from.X, z = from.Z;
        float y = Rects[r].Y;
        for (int i = 0; i < steps; i++)
        {
            int nr = RectAt(x + sx, z + sz);
            if (nr >= 0) { x += sx; z += sz; y = Rects[nr].Y; continue; }
            // blocked: keep the part of the step along the free axis
            if (sx != 0f && (nr = RectAt(x + sx, z)) >= 0) { x += sx; y = Rects[nr].Y; continue; }
            if (sz != 0f && (nr = RectAt(x, z + sz)) >= 0) { z += sz; y = Rects[nr].Y; continue; }
            break;
        }
        return new Vector3(x, y, z);
    }

    /// <summary>True when the straight line between the points stays on walkable cells.</summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hitPoint)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.45f)));
        float px = from.X, pz = from.Z;
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps;
            float x = from.X + dx * t, z = from.Z + dz * t;
            if (RectAt(x, z) < 0) { hitPoint = new Vector3(px, from.Y, pz); return true; }
            px = x; pz = z;
        }
        hitPoint = to;
        return false;
    }
}
