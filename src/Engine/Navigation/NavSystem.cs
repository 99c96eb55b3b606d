using System.Diagnostics;
using System.Numerics;

namespace Engine;

/// <summary>
/// The navigation pass of every frame (after Update and routines): finishes bakes whose worker is
/// done, finds the paths asked for (within a time budget, the rest stay pending to the next
/// frame), moves the agents along them, keeps them apart and on the walkable area.
/// </summary>
internal static class NavSystem
{
    /// <summary>How far from the walkable area an agent may be when it is placed on it.</summary>
    internal const float PlaceDistance = 10f;
    /// <summary>A direct move longer than this is taken as a teleport instead of a walk.</summary>
    internal const float TeleportDistance = 15f;
    const double PathBudgetMs = 4.0;
    /// <summary>Paths planned per frame in a repeatable run, where the budget cannot be wall time.</summary>
    const int RepeatablePathsPerFrame = 24;
    /// <summary>An agent that wants to walk but gets less far than this ...</summary>
    const float ProgressDistance = 0.05f;
    /// <summary>... within this long plans its walk again from where it stands.</summary>
    const float ProgressWindow = 0.5f;
    /// <summary>How far ahead a pushed agent looks towards its next corner.</summary>
    const float SightCheckDistance = 2f;
    const float SightReplanWait = 0.25f;

    sealed class System : IRuntimeSystem
    {
        public int Order => 100;
        public void FixedStep() { }
        public void Update() => Step();
        public void LateUpdate() { }
        public void Reset() => Clear();
    }

    static readonly System system = new();
    static NavMeshAgent[] agents = new NavMeshAgent[64];
    static int agentCount;
    static readonly List<NavMeshSurface> baking = new();
    static readonly NavMeshQuery query = new();
    static readonly NavMeshPath path = new();
    static Vector3[] positions = new Vector3[64];
    // separation grid
    const int Buckets = 1024;
    static readonly int[] head = new int[Buckets];
    static int[] next = new int[64];

    public static int AgentCount => agentCount;

    static NavSystem() { Runtime.Resetting += Clear; }

    internal static void Ensure()
    {
        if (Runtime.GetSystem<System>() == null) Runtime.AddSystem(system);
    }

    static void Clear()
    {
        for (int i = 0; i < agentCount; i++) agents[i].systemIndex = -1;
        Array.Clear(agents);
        agentCount = 0;
        baking.Clear();
    }

    internal static void Add(NavMeshAgent a)
    {
        Ensure();
        if (a.systemIndex >= 0) return;
        if (agentCount == agents.Length) Array.Resize(ref agents, agents.Length * 2);
        a.systemIndex = agentCount;
        agents[agentCount++] = a;
    }

    internal static void Remove(NavMeshAgent a)
    {
        int i = a.systemIndex;
        if (i < 0 || i >= agentCount || agents[i] != a) return;
        var last = agents[--agentCount];
        agents[i] = last;
        last.systemIndex = i;
        agents[agentCount] = null!;
        a.systemIndex = -1;
    }

    internal static void Track(NavMeshSurface s)
    {
        Ensure();
        if (!baking.Contains(s)) baking.Add(s);
    }

    internal static void TryPlace(NavMeshAgent a)
    {
        var d = NavMesh.Data;
        if (d == null) return;
        var pos = a.Transform.Position;
        if (d.SamplePosition(pos, out var p, PlaceDistance))
        {
            if (Vector3.DistanceSquared(p, pos) > 1e-10f) a.Transform.Position = p;
            a.simPos = p;
            a.IsOnNavMesh = true;
            a.meshVersion = d.Version;
        }
        else a.IsOnNavMesh = false;
    }

    /// <summary>Finishes bakes whose worker is done (also usable by hosts that wait for one).</summary>
    internal static void PollBakes()
    {
        for (int i = baking.Count - 1; i >= 0; i--)
            if (baking[i].Poll()) baking.RemoveAt(i);
    }

    static void Step()
    {
        PollBakes();
        var d = NavMesh.Data;
        if (d == null || agentCount == 0) return;
        float dt = Time.DeltaTime;
        bool repeatable = Application.IsRepeatable;
        long budgetEnd = Stopwatch.GetTimestamp() + (long)(PathBudgetMs * Stopwatch.Frequency / 1000.0);
        int pathsLeft = RepeatablePathsPerFrame;
        if (positions.Length < agents.Length) { positions = new Vector3[agents.Length]; next = new int[agents.Length]; }

        for (int i = 0; i < agentCount; i++)
        {
            var a = agents[i];
            if (!a.IsOnNavMesh)
            {
                TryPlace(a);
                if (!a.IsOnNavMesh) { positions[i] = a.Transform.Position; continue; }
            }
            var pos = a.Transform.Position;
            if (a.meshVersion != d.Version)
            {
                // a new surface: stand on it and plan the walk again
                a.meshVersion = d.Version;
                if (!d.IsWalkable(pos) && d.SamplePosition(pos, out var np, PlaceDistance)) pos = np;
                a.simPos = pos;
                if (a.hasDestination) { a.wantsPath = true; a.PathPending = true; }
            }
            else if (Vector3.DistanceSquared(pos, a.simPos) > 1e-7f)
            {
                // moved by game code: keep it on the walkable area
                var from = a.simPos;
                if (Vector3.DistanceSquared(pos, from) > TeleportDistance * TeleportDistance || !d.IsWalkable(from))
                {
                    if (!d.IsWalkable(pos) && d.SamplePosition(pos, out var np, PlaceDistance)) pos = np;
                }
                else
                {
                    // solids block at once, even those placed since the last bake; then stay on the surface
                    if (PhysicsWorld.LiveCount > 0) pos = Physics.MoveCharacter(from, pos - from, a.Radius, self: a.GameObject);
                    pos = d.MoveAlong(from, pos);
                }
            }
            if (a.wantsPath && (repeatable ? pathsLeft-- > 0 : Stopwatch.GetTimestamp() < budgetEnd))
            {
                a.simPos = pos;
                if (query.CalculatePath(d, pos, a.requested, path)) a.SetCorners(path, d.Version);
                else { a.ResetPath(); }
            }
            pos = Walk(a, d, pos, dt);
            positions[i] = pos;
        }

        Separate(d, dt);

        for (int i = 0; i < agentCount; i++)
        {
            var a = agents[i];
            if (!a.IsOnNavMesh) continue;
            var p = positions[i];
            var t = a.Transform;
            if (Vector3.DistanceSquared(t.Position, p) > 1e-12f) t.Position = p;
            a.simPos = t.Position;
            WatchProgress(a, p, dt);
        }
    }

    /// <summary>
    /// A push from its neighbours can leave an agent where the straight way to its next corner runs
    /// into a wall (beside a door post, in a nook): it then presses on the spot at full speed forever.
    /// An agent that wants to walk but has not got anywhere for a while plans again from where it
    /// stands; the new plan waits for the frame's path budget like any other.
    /// </summary>
    static void WatchProgress(NavMeshAgent a, Vector3 p, float dt)
    {
        if (a.sightReplanWait > 0f) a.sightReplanWait -= dt;
        if (!a.HasPath || a.IsStopped || !a.wantsToMove || a.wantsPath)
        {
            a.progressFrom = p;
            a.noProgressFor = 0f;
            return;
        }
        if (FlatDist(p, a.progressFrom) >= ProgressDistance)
        {
            a.progressFrom = p;
            a.noProgressFor = 0f;
            return;
        }
        a.noProgressFor += dt;
        if (a.noProgressFor >= ProgressWindow) Replan(a, p);
    }

    static void Replan(NavMeshAgent a, Vector3 p)
    {
        // keeps the old corners to walk on until the new ones come, so the agent does not stall
        a.wantsPath = true;
        a.progressFrom = p;
        a.noProgressFor = 0f;
    }

    /// <summary>
    /// True when the way from <paramref name="p"/> towards the agent's next corner is blocked within
    /// a short look ahead (bounded work; a far blockage shows up in the progress watch instead).
    /// </summary>
    static bool NextCornerHidden(NavMeshAgent a, NavMeshData d, Vector3 p)
    {
        var corners = a.corners;
        int ci = a.cornerIndex;
        if (ci >= corners.Count) return false;
        var c = corners[ci];
        float dx = c.X - p.X, dz = c.Z - p.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        // corners lie on the walkable edge: stop a cell short of them
        float look = MathF.Min(SightCheckDistance, len - d.CellSize);
        if (look <= 0f) return false;
        var to = new Vector3(p.X + dx / len * look, p.Y, p.Z + dz / len * look);
        return d.Raycast(p, to, out _);
    }

    static Vector3 Walk(NavMeshAgent a, NavMeshData d, Vector3 pos, float dt)
    {
        var corners = a.corners;
        Vector3 dir = Vector3.Zero;
        if (a.HasPath && corners.Count > 0)
        {
            int ci = Math.Min(a.cornerIndex, corners.Count - 1);
            // distance still to go along the path
            float remaining = FlatDist(pos, corners[ci]);
            for (int k = ci + 1; k < corners.Count; k++) remaining += FlatDist(corners[k - 1], corners[k]);
            // stop a hair inside the stopping distance of the point asked for (which may lie off the
            // walkable area, beyond the path's end), so "within stopping distance" checks come true
            float stopAt = MathF.Max(0f, a.StoppingDistance - a.endOffset - 0.01f);
            float target = 0f;
            if (!a.IsStopped && remaining > stopAt)
                target = MathF.Min(a.Speed, MathF.Sqrt(2f * MathF.Max(a.Acceleration, 0.01f) * (remaining - stopAt)));
            a.wantsToMove = target > 0f && a.Speed > 0f;
            a.speedNow = Mathf.MoveTowards(a.speedNow, target, a.Acceleration * dt);
            float travel = a.speedNow * dt;
            var start = pos;
            while (travel > 0f && ci < corners.Count)
            {
                var c = corners[ci];
                float dd = FlatDist(pos, c);
                if (dd <= travel)
                {
                    if (dd > 1e-6f) dir = Flat(c - pos) / dd;
                    pos = new Vector3(c.X, pos.Y, c.Z);
                    travel -= dd;
                    ci++;
                }
                else
                {
                    dir = Flat(c - pos) / dd;
                    pos += dir * travel;
                    travel = 0f;
                }
            }
            a.cornerIndex = ci;
            remaining = MathF.Max(0f, remaining - FlatDist(start, pos));
            if (ci >= corners.Count)
            {
                // reached the very end
                a.HasPath = false;
                a.speedNow = 0f;
                remaining = 0f;
            }
            a.RemainingDistance = remaining;
            pos = d.MoveAlong(start, pos);
        }
        else if (a.speedNow > 0f)
        {
            a.speedNow = Mathf.MoveTowards(a.speedNow, 0f, a.Acceleration * dt);
            var v = Flat(a.Velocity);
            if (v.LengthSquared() > 1e-8f)
            {
                dir = Vector3.Normalize(v);
                pos = d.MoveAlong(pos, pos + dir * a.speedNow * dt);
            }
        }
        else
        {
            int r = d.RectAt(pos.X, pos.Z);
            if (r >= 0) pos.Y = d.Rects[r].Y;
        }

        if (dir != Vector3.Zero) a.SetVelocityInternal(dir * a.speedNow);
        else if (a.speedNow <= 0f) a.SetVelocityInternal(Vector3.Zero);

        if (a.UpdateRotation && dir != Vector3.Zero && a.speedNow > 1e-3f)
        {
            var t = a.Transform;
            var want = MathUtil.LookRotation(dir);
            t.Rotation = MathUtil.RotateTowards(t.Rotation, want, a.AngularSpeed * dt);
        }
        return pos;
    }

    static void Separate(NavMeshData d, float dt)
    {
        if (agentCount < 2) return;
        const float cell = 2f;
        Array.Fill(head, -1);
        for (int i = 0; i < agentCount; i++)
        {
            if (!agents[i].IsOnNavMesh || agents[i].SeparationWeight <= 0f) { next[i] = -2; continue; }
            int b = Bucket((int)MathF.Floor(positions[i].X / cell), (int)MathF.Floor(positions[i].Z / cell));
            next[i] = head[b];
            head[b] = i;
        }
        for (int i = 0; i < agentCount; i++)
        {
            if (next[i] == -2) continue;
            var a = agents[i];
            var p = positions[i];
            int bx = (int)MathF.Floor(p.X / cell), bz = (int)MathF.Floor(p.Z / cell);
            float px = 0f, pz = 0f;
            for (int ox = -1; ox <= 1; ox++)
                for (int oz = -1; oz <= 1; oz++)
                {
                    for (int j = head[Bucket(bx + ox, bz + oz)]; j >= 0; j = next[j])
                    {
                        if (j == i) continue;
                        var q = positions[j];
                        float dx = p.X - q.X, dz = p.Z - q.Z;
                        float min = a.Radius + agents[j].Radius;
                        float d2 = dx * dx + dz * dz;
                        if (d2 >= min * min || MathF.Abs(p.Y - q.Y) > 1f) continue;
                        float dist = MathF.Sqrt(d2);
                        if (dist < 1e-4f) { dx = (i < j ? 1f : -1f); dz = 0f; dist = 1f; d2 = 1f; }
                        float push = (min - MathF.Sqrt(d2)) * 0.5f;
                        px += dx / dist * push; pz += dz / dist * push;
                    }
                }
            if (px == 0f && pz == 0f) continue;
            // ease apart over a few frames rather than snapping
            float k = MathF.Min(1f, a.SeparationWeight * 10f * dt);
            var pushed = d.MoveAlong(p, new Vector3(p.X + px * k, p.Y, p.Z + pz * k));
            positions[i] = pushed;
            if (a.HasPath && !a.IsStopped && !a.wantsPath && a.sightReplanWait <= 0f && NextCornerHidden(a, d, pushed))
            {
                Replan(a, pushed);
                a.sightReplanWait = SightReplanWait;
            }
        }
    }

    static int Bucket(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) % Buckets);

    static float FlatDist(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
