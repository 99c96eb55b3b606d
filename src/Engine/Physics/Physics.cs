using System.Numerics;

namespace Engine;

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>
/// Queries against the live colliders. "Solid" means a non-trigger collider of something that does
/// not walk: no NavMeshAgent on it or a parent, and no Rigidbody or only a kinematic one. Walls,
/// stalls and counters are solid; characters are not, so they never block one another here.
/// </summary>
public static class Physics
{
    /// <summary>Height above the feet that a solid must reach to block a walking character (floors do not).</summary>
    public const float StepHeight = 0.05f;

    /// <summary>Live (enabled, active) colliders.</summary>
    public static int ColliderCount => PhysicsWorld.LiveCount;
    /// <summary>Trigger pairs in contact after the last physics step.</summary>
    public static int ContactCount => PhysicsWorld.PairCount;

    public static bool IsSolid(Collider c) => !c.IsTrigger && !c.hasAgent && (c.rigidbody == null || c.rigidbody.IsKinematic);

    /// <summary>
    /// Moves a walking character (an upright circle of <paramref name="radius"/> on the ground plane)
    /// from <paramref name="from"/> by <paramref name="delta"/>, stopping at solids and sliding along
    /// them. Long moves are taken in short sub-steps so nothing is tunnelled through.
    /// </summary>
    /// <param name="self">The moving character's object: its own colliders (and its body's) never block it.</param>
    public static Vector3 MoveCharacter(Vector3 from, Vector3 delta, float radius, float height = 1.8f, GameObject? self = null)
    {
        PhysicsWorld.SyncAll();
        ignoreSelf = self;
        ignoreBody = null;
        if (self != null)
        {
            for (var t = self.Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Rigidbody>() != null || t.GameObject.GetComponent<NavMeshAgent>() != null) { ignoreBody = t.GameObject; break; }
            ignoreBody ??= self;
        }
        radius = MathF.Max(radius, 0.01f);
        var flat = new Vector3(delta.X, 0f, delta.Z);
        float len = flat.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(len / (radius * 0.5f)), 1, 64);
        var step = flat / steps;
        var pos = from;
        // push out of anything we already stand in, then walk
        pos = Resolve(pos, radius, height);
        for (int s = 0; s < steps; s++) pos = Resolve(pos + step, radius, height);
        pos.Y = from.Y + delta.Y;
        return pos;
    }

    [ThreadStatic] static GameObject? ignoreSelf, ignoreBody;

    static Vector3 Resolve(Vector3 pos, float radius, float height)
    {
        int n = PhysicsWorld.LiveCount;
        float lowY = pos.Y + StepHeight, highY = pos.Y + height;
        for (int iter = 0; iter < 4; iter++)
        {
            bool moved = false;
            for (int i = 0; i < n; i++)
            {
                var c = PhysicsWorld.LiveAt(i);
                if (!IsSolid(c)) continue;
                if (ignoreSelf != null && (c.GameObject == ignoreSelf || (c.bodyObject ?? c.GameObject) == ignoreBody)) continue;
                ref readonly var b = ref c.wBounds;
                if (b.Max.Y < lowY || b.Min.Y > highY) continue;
                if (pos.X + radius < b.Min.X || pos.X - radius > b.Max.X || pos.Z + radius < b.Min.Z || pos.Z - radius > b.Max.Z) continue;
                if (PushOut(c, ref pos, radius)) moved = true;
            }
            if (!moved) break;
        }
        return pos;
    }

    static bool PushOut(Collider c, ref Vector3 pos, float radius)
    {
        Vector3 core;
        float extra = 0f;
        switch (c.kind)
        {
            case ShapeKind.Box:
            {
                var probe = new Vector3(pos.X, c.wCenter.Y, pos.Z);
                core = Narrow.ClosestPointOnBox(c, probe);
                var d = new Vector2(pos.X - core.X, pos.Z - core.Z);
                float dl = d.Length();
                if (dl >= radius) return false;
                if (dl > 1e-5f)
                {
                    var push = d / dl * (radius - dl);
                    pos.X += push.X; pos.Z += push.Y;
                    return true;
                }
                // centre inside the box: leave by the nearest side
                var local = probe - c.wCenter;
                float lx = Vector3.Dot(local, c.wAxisX), lz = Vector3.Dot(local, c.wAxisZ);
                float px = c.wHalf.X - MathF.Abs(lx), pz = c.wHalf.Z - MathF.Abs(lz);
                Vector3 dir; float dist;
                if (px < pz) { dir = c.wAxisX * (lx >= 0 ? 1 : -1); dist = px + radius; }
                else { dir = c.wAxisZ * (lz >= 0 ? 1 : -1); dist = pz + radius; }
                dir.Y = 0;
                if (dir.LengthSquared() < 1e-8f) return false;
                dir = Vector3.Normalize(dir);
                pos.X += dir.X * dist; pos.Z += dir.Z * dist;
                return true;
            }
            case ShapeKind.Sphere: core = c.wCenter; extra = c.wRadius; break;
            default: core = Narrow.ClosestPointOnSegment(c.wP0, c.wP1, new Vector3(pos.X, (c.wP0.Y + c.wP1.Y) * 0.5f, pos.Z)); extra = c.wRadius; break;
        }
        var dd = new Vector2(pos.X - core.X, pos.Z - core.Z);
        float r = radius + extra;
        float l = dd.Length();
        if (l >= r) return false;
        if (l < 1e-5f) { dd = Vector2.UnitX; l = 1f; pos.X += r; return true; }
        var p = dd / l * (r - l);
        pos.X += p.X; pos.Z += p.Y;
        return true;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere; returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        PhysicsWorld.SyncAll();
        int n = PhysicsWorld.LiveCount;
        for (int i = 0; i < n; i++)
        {
            var c = PhysicsWorld.LiveAt(i);
            if (!includeTriggers && c.IsTrigger) continue;
            ref readonly var b = ref c.wBounds;
            if (center.X + radius < b.Min.X || center.X - radius > b.Max.X || center.Y + radius < b.Min.Y ||
                center.Y - radius > b.Max.Y || center.Z + radius < b.Min.Z || center.Z - radius > b.Max.Z) continue;
            if (Narrow.OverlapSphere(c, center, radius)) results.Add(c);
        }
        return results.Count;
    }

    public static bool CheckSphere(Vector3 center, float radius, bool includeTriggers = false)
    {
        PhysicsWorld.SyncAll();
        int n = PhysicsWorld.LiveCount;
        for (int i = 0; i < n; i++)
        {
            var c = PhysicsWorld.LiveAt(i);
            if (!includeTriggers && c.IsTrigger) continue;
            if (Narrow.OverlapSphere(c, center, radius)) return true;
        }
        return false;
    }

    /// <summary>Nearest collider hit by the ray within <paramref name="maxDistance"/>. Triggers are skipped unless asked for.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        hit = default;
        if (ray.Direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(ray.Direction);
        PhysicsWorld.SyncAll();
        float best = MathF.Min(maxDistance, 1e7f);
        bool found = false;
        int n = PhysicsWorld.LiveCount;
        for (int i = 0; i < n; i++)
        {
            var c = PhysicsWorld.LiveAt(i);
            if (!includeTriggers && c.IsTrigger) continue;
            if (!RayHitsBounds(c.wBounds, ray.Origin, dir, best)) continue;
            if (Narrow.Raycast(c, ray.Origin, dir, best, out float d, out var normal) && d <= best)
            {
                best = d;
                found = true;
                hit = new RaycastHit { Collider = c, Distance = d, Normal = normal, Point = ray.Origin + dir * d };
            }
        }
        return found;
    }

    static bool RayHitsBounds(in Bounds b, Vector3 o, Vector3 d, float maxDist)
    {
        float tmin = 0f, tmax = maxDist;
        for (int a = 0; a < 3; a++)
        {
            float oo = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float dd = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float mn = a == 0 ? b.Min.X : a == 1 ? b.Min.Y : b.Min.Z;
            float mx = a == 0 ? b.Max.X : a == 1 ? b.Max.Y : b.Max.Z;
            if (MathF.Abs(dd) < 1e-9f) { if (oo < mn || oo > mx) return false; continue; }
            float t1 = (mn - oo) / dd, t2 = (mx - oo) / dd;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        return true;
    }
}
