/*
 * Describes a level as floor and obstacle shapes and bakes it into a grid of walkable rectangles
 * joined by crossings. Bake first writes floor heights into cells, then trims floor edges by the
 * agent radius, cuts out obstacles, merges the remaining cells into rectangles and finally links
 * neighbours. The order matters: obstacle tests need the floor heights, and links need the
 * finished cell-to-rectangle table. The input lists are only read here, but they must not change
 * while a bake is running. Throughout, the Y of a Vector2 holds world z.
 */
using System.Diagnostics;
using System.Numerics;

namespace Engine;

/// <summary>Plain description of the level for one bake; taken on the main thread, read on a worker.</summary>
public sealed class NavMeshBuildInput
{
    /// <summary>A box in world space: centre, its own x/z axes on the ground plane, half sizes, and height range.</summary>
    public struct Box
    {
        /// <summary>
        /// The axes must have unit length and be perpendicular, because BoxDist2 uses dot products
        /// with them as distances.
        /// </summary>
        public Vector2 Center, AxisX, AxisZ;
        public float HalfX, HalfZ;
        public float MinY, MaxY;
    }

    /// <summary>A round obstacle: circle (or stadium for a lying capsule) in x/z, with a height range.</summary>
    public struct Round
    {
        /// <summary>
        /// Ends of the centre line; equal ends describe a circle.
        /// </summary>
        public Vector2 A, B;
        public float Radius, MinY, MaxY;
    }

    public readonly List<Box> Floors = new();
    public readonly List<Box> BoxObstacles = new();
    public readonly List<Round> RoundObstacles = new();
    public float AgentRadius = 0.4f;
    public float AgentHeight = 1.8f;
    /// <summary>
    /// A wish, not a guarantee: Bake raises it to at least 0.02 and coarsens it further when the
    /// grid would be too large.
    /// </summary>
    public float CellSize = 0.25f;
    /// <summary>Largest height step between neighbouring floors that agents walk over.</summary>
    public float StepHeight = 0.3f;

    public static Box MakeBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        // Half the world height is the sum of each axis's vertical share. Half sizes 2, 0.1, 1
        // tilted 30 degrees about z give 2 * 0.5 + 0.1 * 0.866, about 1.09.
        float ey = MathF.Abs(ax.Y) * halfExtents.X + MathF.Abs(ay.Y) * halfExtents.Y + MathF.Abs(az.Y) * halfExtents.Z;
        // footprint on the ground: project the box's horizontal axes (upright boxes are exact)
        var fx = new Vector2(ax.X, ax.Z); var fz = new Vector2(az.X, az.Z);
        float lx = fx.Length(), lz = fz.Length();
        // An axis pointing almost straight up has no usable ground direction and would divide by
        // about zero, so both axes fall back to the world's and stay perpendicular.
        if (lx < 1e-4f || lz < 1e-4f) { fx = Vector2.UnitX; fz = Vector2.UnitY; lx = lz = 1f; }
        // The ay terms add the sideways lean of the box's thickness; they are 0 for an upright
        // box.
        return new Box
        {
            Center = new Vector2(center.X, center.Z),
            AxisX = fx / lx, AxisZ = fz / lz,
            HalfX = halfExtents.X * lx + MathF.Abs(ay.X) * halfExtents.Y,
            HalfZ = halfExtents.Z * lz + MathF.Abs(ay.Z) * halfExtents.Y,
            MinY = center.Y - ey, MaxY = center.Y + ey,
        };
    }
}

/// <summary>Turns a build input into <see cref="NavMeshData"/>. Thread-safe: touches nothing shared.</summary>
public static class NavMeshBaker
{
    const int MaxCells = 8_000_000;
    /// <summary>
    /// Limit in cells per rectangle side, so 16 units at a cell size of 0.25.
    /// </summary>
    const int MaxRectSide = 64;

    public static NavMeshData Bake(NavMeshBuildInput input)
    {
        var watch = Stopwatch.StartNew();
        float cs = MathF.Max(0.02f, input.CellSize);
        float radius = MathF.Max(0f, input.AgentRadius);
        var data = new NavMeshData { AgentRadius = radius, BakeThreadId = Environment.CurrentManagedThreadId };
        // Without floors there are no bounds to size a grid from, so the result carries just the
        // radius, cell size and timing values.
        if (input.Floors.Count == 0)
        {
            data.CellSize = cs;
            data.BakeMilliseconds = (float)watch.Elapsed.TotalMilliseconds;
            return data;
        }

        // grid over all floors, one empty cell of margin all round so edges erode evenly
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var f in input.Floors)
        {
            Footprint(f, 0f, out float x0, out float z0, out float x1, out float z1);
            minX = MathF.Min(minX, x0); minZ = MathF.Min(minZ, z0); maxX = MathF.Max(maxX, x1); maxZ = MathF.Max(maxZ, z1);
        }
        while (((maxX - minX) / cs + 3) * ((maxZ - minZ) / cs + 3) > MaxCells) cs *= 1.5f;
        float ox = minX - cs, oz = minZ - cs;
        // The 2 extra cells are the margins: a 10 unit span at 0.25 gives 40 + 2 = 42. The
        // distance passes rely on them, since they guarantee non-floor cells around the floors.
        int w = (int)MathF.Ceiling((maxX - minX) / cs) + 2;
        int h = (int)MathF.Ceiling((maxZ - minZ) / cs) + 2;
        int n = w * h;
        // Stores the cell size after any coarsening; grid positions must be worked out from this
        // value, not from the input's.
        data.OriginX = ox; data.OriginZ = oz; data.CellSize = cs; data.W = w; data.H = h;

        var floorY = new float[n];
        // NaN marks a cell without floor, as any real number could be a valid height.
        Array.Fill(floorY, float.NaN);
        foreach (var f in input.Floors)
        {
            Footprint(f, 0f, out float x0, out float z0, out float x1, out float z1);
            CellRange(ox, oz, cs, w, h, x0, z0, x1, z1, out int cx0, out int cz0, out int cx1, out int cz1);
            for (int cz = cz0; cz <= cz1; cz++)
            {
                float pz = oz + (cz + 0.5f) * cs;
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    float px = ox + (cx + 0.5f) * cs;
                    // A cell counts as floor only if its centre lies in the box.
                    if (BoxDist2(f, px, pz) > 0f) continue;
                    int i = cz * w + cx;
                    // The highest floor wins. A cell holds one height, so a floor beneath another
                    // is not walkable there.
                    if (float.IsNaN(floorY[i]) || f.MaxY > floorY[i]) floorY[i] = f.MaxY;
                }
            }
        }

        // floor edges: distance (in cells, centre to centre) to the nearest non-floor cell
        var walk = new bool[n];
        var dist = new float[n];
        const float inf = 1e9f, diag = 1.41421356f;
        for (int i = 0; i < n; i++) dist[i] = float.IsNaN(floorY[i]) ? 0f : inf;
        // First of two sweeps. This one carries distances from the left and lower-z neighbours,
        // which the scan order has already settled; the second runs backwards for the other
        // directions. Straight steps cost 1 and diagonal ones 1.414, so distances are close to
        // Euclidean but not exact.
        for (int cz = 0; cz < h; cz++)
            for (int cx = 0; cx < w; cx++)
            {
                int i = cz * w + cx;
                float d = dist[i];
                if (d == 0f) continue;
                if (cx > 0) d = MathF.Min(d, dist[i - 1] + 1f);
                if (cz > 0)
                {
                    d = MathF.Min(d, dist[i - w] + 1f);
                    if (cx > 0) d = MathF.Min(d, dist[i - w - 1] + diag);
                    if (cx < w - 1) d = MathF.Min(d, dist[i - w + 1] + diag);
                }
                dist[i] = d;
            }
        for (int cz = h - 1; cz >= 0; cz--)
            for (int cx = w - 1; cx >= 0; cx--)
            {
                int i = cz * w + cx;
                float d = dist[i];
                if (d == 0f) continue;
                if (cx < w - 1) d = MathF.Min(d, dist[i + 1] + 1f);
                if (cz < h - 1)
                {
                    d = MathF.Min(d, dist[i + w] + 1f);
                    if (cx < w - 1) d = MathF.Min(d, dist[i + w + 1] + diag);
                    if (cx > 0) d = MathF.Min(d, dist[i + w - 1] + diag);
                }
                dist[i] = d;
            }
        // With radius 0.4 and cells of 0.25 this is 2.1, so cells at distance 1 and 2 go and 3
        // stays; their centres lie 0.125, 0.375 and 0.625 from the edge.
        float edgeKeep = radius / cs + 0.5f; // the floor's edge lies half a cell beyond the last floor cell's centre
        for (int i = 0; i < n; i++) walk[i] = dist[i] != 0f && dist[i] + 1e-4f >= edgeKeep;

        // obstacles, grown by the agent radius; only what stands between the floor and head height blocks
        float r2 = radius * radius;
        foreach (var b in input.BoxObstacles)
        {
            Footprint(b, radius, out float x0, out float z0, out float x1, out float z1);
            CellRange(ox, oz, cs, w, h, x0, z0, x1, z1, out int cx0, out int cz0, out int cx1, out int cz1);
            for (int cz = cz0; cz <= cz1; cz++)
            {
                float pz = oz + (cz + 0.5f) * cs;
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    int i = cz * w + cx;
                    if (!walk[i]) continue;
                    float fy = floorY[i];
                    // Tested against this cell's own floor, so one obstacle can block a low floor
                    // and not a higher one. Tops up to 0.05 above the floor are stepped over, and
                    // anything starting at head height or above is walked under.
                    if (b.MaxY <= fy + 0.05f || b.MinY >= fy + input.AgentHeight) continue;
                    float px = ox + (cx + 0.5f) * cs;
                    // Squared distances avoid a square root and round off the grown corners. With
                    // radius 0 nothing is below r2, so cells inside the box need the second test.
                    if (BoxDist2(b, px, pz) < r2 || (radius == 0f && BoxDist2(b, px, pz) == 0f)) walk[i] = false;
                }
            }
        }
        foreach (var c in input.RoundObstacles)
        {
            // Growing the shape by the agent radius lets the agent be treated as a point: an
            // obstacle of 0.5 and an agent of 0.4 block centres closer than 0.9.
            float rr = c.Radius + radius;
            float x0 = MathF.Min(c.A.X, c.B.X) - rr, x1 = MathF.Max(c.A.X, c.B.X) + rr;
            float z0 = MathF.Min(c.A.Y, c.B.Y) - rr, z1 = MathF.Max(c.A.Y, c.B.Y) + rr;
            CellRange(ox, oz, cs, w, h, x0, z0, x1, z1, out int cx0, out int cz0, out int cx1, out int cz1);
            float lim = rr * rr;
            for (int cz = cz0; cz <= cz1; cz++)
            {
                float pz = oz + (cz + 0.5f) * cs;
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    int i = cz * w + cx;
                    if (!walk[i]) continue;
                    float fy = floorY[i];
                    if (c.MaxY <= fy + 0.05f || c.MinY >= fy + input.AgentHeight) continue;
                    float px = ox + (cx + 0.5f) * cs;
                    if (SegDist2(c.A, c.B, px, pz) < lim) walk[i] = false;
                }
            }
        }

        // merge walkable cells of one height into rectangles
        var cellRect = new int[n];
        // -1 means no rectangle. The merge reads it as not yet taken, and SideRuns as nothing to
        // cross into.
        Array.Fill(cellRect, -1);
        var rects = new List<NavMeshData.Rect>();
        int walkable = 0;
        for (int cz = 0; cz < h; cz++)
            for (int cx = 0; cx < w; cx++)
            {
                int i = cz * w + cx;
                // Greedy merge: the first free cell in scan order becomes a corner, so each
                // walkable cell ends up in exactly one rectangle.
                if (!walk[i] || cellRect[i] >= 0) continue;
                float y = floorY[i];
                int x1 = cx + 1;
                while (x1 < w && x1 - cx < MaxRectSide && walk[cz * w + x1] && cellRect[cz * w + x1] < 0 && MathF.Abs(floorY[cz * w + x1] - y) < 0.01f) x1++;
                // Width is fixed first, then whole rows are added while every cell fits. Heights
                // are compared with the corner cell, so small differences cannot add up across a
                // rectangle. X1 and Z1 are exclusive.
                int z1 = cz + 1;
                while (z1 < h && z1 - cz < MaxRectSide)
                {
                    bool ok = true;
                    int row = z1 * w;
                    for (int x = cx; x < x1; x++)
                    {
                        int j = row + x;
                        if (!walk[j] || cellRect[j] >= 0 || MathF.Abs(floorY[j] - y) >= 0.01f) { ok = false; break; }
                    }
                    if (!ok) break;
                    z1++;
                }
                int id = rects.Count;
                for (int z = cz; z < z1; z++)
                    for (int x = cx; x < x1; x++) cellRect[z * w + x] = id;
                walkable += (x1 - cx) * (z1 - cz);
                rects.Add(new NavMeshData.Rect { X0 = cx, Z0 = cz, X1 = x1, Z1 = z1, Y = y });
            }

        // neighbours across shared sides; a run of one neighbour along a side is one crossing
        var rectArr = rects.ToArray();
        var edges = new List<NavMeshData.Edge>(rectArr.Length * 6);
        for (int r = 0; r < rectArr.Length; r++)
        {
            ref var rc = ref rectArr[r];
            // Edges are appended one rectangle at a time, so those of r form one block from
            // EdgeStart, EdgeCount long.
            rc.EdgeStart = edges.Count;
            // left (x = X0) and right (x = X1) sides run along z
            SideRuns(r, rc, true, rc.X0 - 1, rc.X0, rectArr, cellRect, w, h, ox, oz, cs, input.StepHeight, edges);
            // X1 is exclusive, so the same number names both the column outside and the grid line
            // between; on the left they differ by one.
            SideRuns(r, rc, true, rc.X1, rc.X1, rectArr, cellRect, w, h, ox, oz, cs, input.StepHeight, edges);
            SideRuns(r, rc, false, rc.Z0 - 1, rc.Z0, rectArr, cellRect, w, h, ox, oz, cs, input.StepHeight, edges);
            SideRuns(r, rc, false, rc.Z1, rc.Z1, rectArr, cellRect, w, h, ox, oz, cs, input.StepHeight, edges);
            rc.EdgeCount = edges.Count - rc.EdgeStart;
        }

        data.CellRect = cellRect;
        data.Rects = rectArr;
        data.Edges = edges.ToArray();
        data.WalkableCellCount = walkable;
        data.BakeMilliseconds = (float)watch.Elapsed.TotalMilliseconds;
        return data;
    }

    /// <summary>
    /// Walks the cells just outside one side and adds a crossing for each run of the same
    /// neighbour. The neighbour finds the same border from its own side, so a link is stored once
    /// in each direction.
    /// </summary>
    static void SideRuns(int r, in NavMeshData.Rect rc, bool alongZ, int outside, int line, NavMeshData.Rect[] rects,
        int[] cellRect, int w, int h, float ox, float oz, float cs, float step, List<NavMeshData.Edge> edges)
    {
        int from = alongZ ? rc.Z0 : rc.X0, to = alongZ ? rc.Z1 : rc.X1;
        int lim = alongZ ? w : h;
        if (outside < 0 || outside >= lim) return;
        int runStart = from, runRect = -1;
        // Goes one step past the end, where nr is -1, to close the last run.
        for (int k = from; k <= to; k++)
        {
            int nr = -1;
            if (k < to)
            {
                int cell = alongZ ? k * w + outside : outside * w + k;
                nr = cellRect[cell];
                // Too large a height step counts as no neighbour: with step 0.3, floors at 0 and
                // 0.25 connect, 0 and 0.5 do not.
                if (nr >= 0 && MathF.Abs(rects[nr].Y - rc.Y) > step) nr = -1;
            }
            // Neighbours -1, 4, 4, 7 give a crossing to 4 over cells 1 to 3 and one to 7 over 3 to
            // 4, end exclusive.
            if (nr == runRect) continue;
            if (runRect >= 0)
            {
                // Ends lie on cell borders, not centres, hence no half-cell offset.
                Vector2 a, b;
                if (alongZ) { float x = ox + line * cs; a = new Vector2(x, oz + runStart * cs); b = new Vector2(x, oz + k * cs); }
                else { float z = oz + line * cs; a = new Vector2(ox + runStart * cs, z); b = new Vector2(ox + k * cs, z); }
                edges.Add(new NavMeshData.Edge { To = runRect, A = a, B = b });
            }
            runRect = nr; runStart = k;
        }
    }

    static void Footprint(in NavMeshBuildInput.Box b, float grow, out float x0, out float z0, out float x1, out float z1)
    {
        // World-aligned bounds of the turned box: half sizes 2 and 1 at 45 degrees reach 0.707 *
        // 3, about 2.12. This only narrows the cells to visit; BoxDist2 decides.
        float ex = MathF.Abs(b.AxisX.X) * b.HalfX + MathF.Abs(b.AxisZ.X) * b.HalfZ + grow;
        float ez = MathF.Abs(b.AxisX.Y) * b.HalfX + MathF.Abs(b.AxisZ.Y) * b.HalfZ + grow;
        x0 = b.Center.X - ex; x1 = b.Center.X + ex; z0 = b.Center.Y - ez; z1 = b.Center.Y + ez;
    }

    static void CellRange(float ox, float oz, float cs, int w, int h, float x0, float z0, float x1, float z1,
        out int cx0, out int cz0, out int cx1, out int cz1)
    {
        // Both ends are inclusive and clamped to the grid. A shape wholly outside gives a first
        // index above the last, so the caller's loop does not run.
        cx0 = Math.Max(0, (int)MathF.Floor((x0 - ox) / cs));
        cz0 = Math.Max(0, (int)MathF.Floor((z0 - oz) / cs));
        cx1 = Math.Min(w - 1, (int)MathF.Floor((x1 - ox) / cs));
        cz1 = Math.Min(h - 1, (int)MathF.Floor((z1 - oz) / cs));
    }

    static float BoxDist2(in NavMeshBuildInput.Box b, float px, float pz)
    {
        var d = new Vector2(px, pz) - b.Center;
        // Works in the box's own axes, where the distance splits per axis and is 0 inside. Half
        // sizes 2 and 1 with a local point (5, 5) give 3 * 3 + 4 * 4 = 25.
        float lx = Vector2.Dot(d, b.AxisX), lz = Vector2.Dot(d, b.AxisZ);
        float ex = MathF.Max(0f, MathF.Abs(lx) - b.HalfX), ez = MathF.Max(0f, MathF.Abs(lz) - b.HalfZ);
        return ex * ex + ez * ez;
    }

    static float SegDist2(Vector2 a, Vector2 b, float px, float pz)
    {
        var p = new Vector2(px, pz);
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // Clamping t keeps the nearest point between the ends, which makes the caps round.
        // Coinciding ends use t = 0, avoiding a division by zero and leaving the distance to a.
        float t = l2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
        return (a + ab * t - p).LengthSquared();
    }
}
