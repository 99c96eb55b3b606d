/*
 * Finds walking routes over a baked NavMeshData and returns them as corner points. CalculatePath
 * snaps both ends onto the surface, searches from rectangle to rectangle, then follows the parent
 * links back into a corridor. StringPull turns the shared sides of that corridor into portals and
 * keeps only the corners where the route has to bend. Search costs and turns are worked out in
 * x/z, and heights are put back on the finished corners. The search state lives in the query
 * object and is overwritten by the next call, while the result goes into the caller's NavMeshPath.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// CalculatePath returns true for Partial as well as Complete, so a caller that must reach the goal
/// has to check the status.
/// </summary>
public enum NavMeshPathStatus { Complete, Partial, Invalid }

/// <summary>Corners of a path from start to end (both included). Reused by callers to avoid garbage.</summary>
public sealed class NavMeshPath
{
    /// <summary>
    /// The next query given this path empties and refills this same list, so copy the corners to
    /// keep them longer.
    /// </summary>
    public readonly List<Vector3> Corners = new();
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>
    /// Summed in 3D on each read, so height changes count; it is 0 with fewer than two corners.
    /// </summary>
    public float Length
    {
        get
        {
            float l = 0f;
            for (int i = 1; i < Corners.Count; i++) l += Vector3.Distance(Corners[i - 1], Corners[i]);
            return l;
        }
    }

    public void Clear() { Corners.Clear(); Status = NavMeshPathStatus.Invalid; }
}

/// <summary>
/// A* across the baked rectangles (each step crossing a shared side where the straight line to the
/// goal would), then the corridor is pulled tight into the shortest corner path. Buffers are kept
/// between queries; one instance per thread.
/// </summary>
public sealed class NavMeshQuery
{
    NavMeshData? data;
    float[] g = Array.Empty<float>();
    int[] parent = Array.Empty<int>();
    /// <summary>
    /// An entry of g, parent, closed or entry counts only where stamp equals generation, which
    /// spares clearing the arrays before each search.
    /// </summary>
    int[] stamp = Array.Empty<int>();
    bool[] closed = Array.Empty<bool>();
    Vector2[] entry = Array.Empty<Vector2>();
    int generation;
    // binary heap of (f, rect)
    float[] heapF = new float[256];
    int[] heapN = new int[256];
    int heapCount;
    readonly List<int> corridor = new();
    Vector2[] left = new Vector2[64], right = new Vector2[64];
    float[] portalY = new float[64];

    /// <summary>
    /// Rectangles closed by the last search that ran; a query that returns false before searching
    /// leaves the old number.
    /// </summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Must run before each search. The arrays only grow, and stamps left from other data stay
    /// harmless because generation moves past them. Fresh arrays hold zeros, so generation restarts
    /// at 0 and is 1 by the time it is used.
    /// </summary>
    void Prepare(NavMeshData d)
    {
        if (data != d)
        {
            data = d;
            int n = d.Rects.Length;
            if (g.Length < n)
            {
                g = new float[n]; parent = new int[n]; stamp = new int[n]; closed = new bool[n]; entry = new Vector2[n];
                generation = 0;
            }
        }
        generation++;
        // Before the counter can overflow, the stamps are wiped and counting restarts at 1, so no
        // old stamp can match.
        if (generation == int.MaxValue) { Array.Clear(stamp); generation = 1; }
    }

    public bool CalculatePath(NavMeshData d, Vector3 start, Vector3 end, NavMeshPath path)
    {
        path.Corners.Clear();
        path.Status = NavMeshPathStatus.Invalid;
        if (d.Rects.Length == 0) return false;
        int sr = d.RectAt(start.X, start.Z);
        if (sr < 0)
        {
            // The start is moved by at most 2 units, but the end by up to a million, so a far-off
            // goal becomes the nearest walkable point.
            if (!d.SamplePosition(start, out start, 2f)) return false;
            sr = d.RectAt(start.X, start.Z);
            if (sr < 0) return false;
        }
        int er = d.RectAt(end.X, end.Z);
        if (er < 0)
        {
            if (!d.SamplePosition(end, out end, 1e6f)) return false;
            er = d.RectAt(end.X, end.Z);
            if (er < 0) return false;
        }
        start.Y = d.Rects[sr].Y;
        end.Y = d.Rects[er].Y;
        var goal = new Vector2(end.X, end.Z);

        Prepare(d);
        heapCount = 0;
        int gen = generation;
        // Parent -1 marks the start and ends the walk back through the corridor.
        stamp[sr] = gen; g[sr] = 0f; parent[sr] = -1; closed[sr] = false; entry[sr] = new Vector2(start.X, start.Z);
        Push(Vector2.Distance(entry[sr], goal), sr);
        int best = sr; float bestH = float.MaxValue;
        int expanded = 0;
        bool reached = false;
        while (heapCount > 0)
        {
            Pop(out float f, out int u);
            // The heap has no way to lower a cost, so a rectangle can be queued several times; the
            // cheapest entry closes it and later ones are dropped here.
            if (closed[u]) continue;
            closed[u] = true;
            expanded++;
            var eu = entry[u];
            if (u == er) { best = u; reached = true; break; }
            // remember the searched rectangle that comes nearest the goal, for a partial path
            d.RectWorld(u, out float rx0, out float rz0, out float rx1, out float rz1);
            // Squared x/z distance from the goal to the nearest point of this rectangle, 0 when
            // the goal lies within its bounds.
            float ddx = goal.X - Math.Clamp(goal.X, rx0, rx1), ddz = goal.Y - Math.Clamp(goal.Y, rz0, rz1);
            float hu = ddx * ddx + ddz * ddz;
            if (hu < bestH) { bestH = hu; best = u; }
            ref var ru = ref d.Rects[u];
            for (int k = 0; k < ru.EdgeCount; k++)
            {
                ref var e = ref d.Edges[ru.EdgeStart + k];
                int v = e.To;
                if (stamp[v] == gen && closed[v]) continue;
                // The cost depends on where the side is crossed, so that point is stored with the
                // rectangle and the next step is measured from it.
                var p = Crossing(e.A, e.B, eu, goal, d.CellSize);
                float ng = g[u] + Vector2.Distance(eu, p);
                if (stamp[v] != gen) { stamp[v] = gen; closed[v] = false; }
                else if (ng >= g[v]) continue;
                g[v] = ng; parent[v] = u; entry[v] = p;
                Push(ng + Vector2.Distance(p, goal), v);
            }
        }
        LastExpanded = expanded;

        if (!reached)
        {
            // unreachable: go as close as the reachable part allows
            er = best;
            d.RectWorld(er, out float x0, out float z0, out float x1, out float z1);
            float m = d.CellSize * 0.02f;
            // The margin keeps the replacement end strictly inside the rectangle, as RectAt may
            // find another rectangle on a border.
            end = new Vector3(Math.Clamp(end.X, x0 + m, x1 - m), d.Rects[er].Y, Math.Clamp(end.Z, z0 + m, z1 - m));
        }

        corridor.Clear();
        for (int r = er; r >= 0; r = parent[r]) corridor.Add(r);
        corridor.Reverse();
        StringPull(d, start, end, path);
        path.Status = reached ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        return true;
    }

    /// <summary>Where to cross side a-b on the way from p to goal: on the straight line if it passes, else the nearer end.</summary>
    static Vector2 Crossing(Vector2 a, Vector2 b, Vector2 p, Vector2 goal, float cell)
    {
        var ab = b - a;
        float len = ab.Length();
        float m = MathF.Min(cell * 0.1f, len * 0.25f);
        var dir = ab / len;
        var a2 = a + dir * m; var b2 = b - dir * m;
        var pg = goal - p;
        float den = Cross(ab, pg);
        if (MathF.Abs(den) > 1e-9f)
        {
            float t = Cross(p - a, pg) / den;
            // t is the fraction along a-b where the line from p to goal meets it. With a (0,0), b
            // (0,4), p (-2,1) and goal (2,3), den is -16 and t is -8 / -16 = 0.5, giving (0,2).
            // The clamp holds it off the ends; m is at most a quarter of len, so the lower limit
            // stays below the upper.
            return a + ab * Math.Clamp(t, m / len, 1f - m / len);
        }
        // The way to the goal runs parallel to the side, so take the end with the smaller sum of
        // squared distances to p and goal.
        return Vector2.DistanceSquared(a2, p) + Vector2.DistanceSquared(a2, goal) < Vector2.DistanceSquared(b2, p) + Vector2.DistanceSquared(b2, goal) ? a2 : b2;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    void StringPull(NavMeshData d, Vector3 start, Vector3 end, NavMeshPath path)
    {
        // One portal for the start, one for each of the Count - 1 crossings and one for the end.
        int np = corridor.Count + 1;
        if (left.Length < np) { left = new Vector2[np * 2]; right = new Vector2[np * 2]; portalY = new float[np * 2]; }
        var s2 = new Vector2(start.X, start.Z);
        var e2 = new Vector2(end.X, end.Z);
        left[0] = right[0] = s2; portalY[0] = start.Y;
        int count = 1;
        for (int i = 0; i + 1 < corridor.Count; i++)
        {
            int a = corridor[i], b = corridor[i + 1];
            ref var ra = ref d.Rects[a];
            Vector2 pa = default, pb = default;
            for (int k = 0; k < ra.EdgeCount; k++)
            {
                ref var e = ref d.Edges[ra.EdgeStart + k];
                if (e.To == b) { pa = e.A; pb = e.B; break; }
            }
            // shrink a little so corners sit inside walkable cells, not on their border
            var ab = pb - pa;
            float len = ab.Length();
            float m = MathF.Min(d.CellSize * 0.1f, len * 0.25f);
            var dir = len > 1e-9f ? ab / len : Vector2.Zero;
            pa += dir * m; pb -= dir * m;
            // order the ends as seen walking from rectangle a into b
            d.RectWorld(a, out float x0, out float z0, out float x1, out float z1);
            var ca = new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f);
            var mid = (pa + pb) * 0.5f;
            var travel = mid - ca;
            // A positive cross product puts pa on the left: travel (1,0) with pa - pb (0,2) gives
            // 2. The funnel tests below rely on this same sign.
            if (Cross(travel, pa - pb) > 0f) { left[count] = pa; right[count] = pb; }
            else { left[count] = pb; right[count] = pa; }
            // Where two floors differ in height, a corner on their shared side takes the higher
            // one.
            portalY[count] = MathF.Max(ra.Y, d.Rects[b].Y);
            count++;
        }
        left[count] = right[count] = e2; portalY[count] = end.Y;
        count++;

        var corners = path.Corners;
        corners.Add(start);
        var apex = s2; var pl = left[0]; var pr = right[0];
        int apexI = 0, leftI = 0, rightI = 0;
        // The funnel is the wedge from apex through pl and pr. Each portal may only narrow it;
        // when one side would cross the other, that other side's point becomes a corner and the
        // new apex, and scanning resumes at the portal after it.
        for (int i = 1; i < count; i++)
        {
            var l = left[i]; var r = right[i];
            // tighten the right side
            if (Cross(pr - apex, r - apex) >= 0f)
            {
                // While the side still sits on the apex, the cross products are 0 and the portal
                // point is taken as it is. Without this test the else branch would restart from
                // the same index forever.
                if (apex == pr || Cross(pl - apex, r - apex) < 0f) { pr = r; rightI = i; }
                else
                {
                    AddCorner(corners, pl, portalY[leftI]);
                    apex = pl; apexI = leftI;
                    pl = pr = apex; leftI = rightI = apexI;
                    i = apexI;
                    continue;
                }
            }
            // tighten the left side
            if (Cross(pl - apex, l - apex) <= 0f)
            {
                if (apex == pl || Cross(pr - apex, l - apex) > 0f) { pl = l; leftI = i; }
                else
                {
                    AddCorner(corners, pr, portalY[rightI]);
                    apex = pr; apexI = rightI;
                    pl = pr = apex; leftI = rightI = apexI;
                    i = apexI;
                    continue;
                }
            }
        }
        AddCorner(corners, e2, end.Y);
    }

    static void AddCorner(List<Vector3> corners, Vector2 p, float y)
    {
        var v = new Vector3(p.X, y, p.Y);
        // Drops a point within 0.0001 of the previous corner, so a path whose start and end
        // coincide has a single corner.
        if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], v) < 1e-8f) return;
        corners.Add(v);
    }

    /// <summary>
    /// Min-heap on f, with heapF and heapN moving in step. Larger parents slide down until the slot
    /// for the new entry is found.
    /// </summary>
    void Push(float f, int n)
    {
        if (heapCount == heapF.Length) { Array.Resize(ref heapF, heapCount * 2); Array.Resize(ref heapN, heapCount * 2); }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapF[p] <= f) break;
            heapF[i] = heapF[p]; heapN[i] = heapN[p];
            i = p;
        }
        heapF[i] = f; heapN[i] = n;
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry is taken out and sinks from the root, with the
    /// smaller child moving up at each level.
    /// </summary>
    void Pop(out float f, out int n)
    {
        f = heapF[0]; n = heapN[0];
        int last = --heapCount;
        if (last == 0) return;
        float lf = heapF[last]; int ln = heapN[last];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= last) break;
            if (c + 1 < last && heapF[c + 1] < heapF[c]) c++;
            if (heapF[c] >= lf) break;
            heapF[i] = heapF[c]; heapN[i] = heapN[c];
            i = c;
        }
        heapF[i] = lf; heapN[i] = ln;
    }
}
