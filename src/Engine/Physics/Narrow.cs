/*
 * Answers overlap, closest-point and ray questions about one or two colliders, purely from their
 * cached world-space fields and without keeping any state. Spheres and capsules are handled as a
 * core point or segment plus a radius, so most tests reduce to a distance between cores compared
 * with the radii; only box against box needs separating axes. The fields are read as they stand,
 * so shapes must be brought up to date first, as Physics does with SyncAll and PhysicsWorld.Step
 * with UpdateShape. Distances are compared squared where possible, and touching counts as overlap.
 */
using System.Numerics;

namespace Engine;

/// <summary>Exact (or, for capsule against box, closely converging) overlap and distance tests on world shapes.</summary>
internal static class Narrow
{
    /// <summary>
    /// Projects the offset onto each box axis and clamps it to the half extent, which requires
    /// unit, mutually perpendicular axes. With a half extent of 2, a projection of 5 becomes 2
    /// while 1 stays 1, so a point inside the box comes back unchanged apart from rounding.
    /// </summary>
    public static Vector3 ClosestPointOnBox(Collider b, Vector3 p)
    {
        var d = p - b.wCenter;
        float x = Math.Clamp(Vector3.Dot(d, b.wAxisX), -b.wHalf.X, b.wHalf.X);
        float y = Math.Clamp(Vector3.Dot(d, b.wAxisY), -b.wHalf.Y, b.wHalf.Y);
        float z = Math.Clamp(Vector3.Dot(d, b.wAxisZ), -b.wHalf.Z, b.wHalf.Z);
        return b.wCenter + b.wAxisX * x + b.wAxisY * y + b.wAxisZ * z;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment shrunk to a point would divide by zero below and spread NaN, so its start is
        // the answer.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static Vector3 ClosestPoint(Collider c, Vector3 p)
    {
        switch (c.kind)
        {
            case ShapeKind.Box: return ClosestPointOnBox(c, p);
            case ShapeKind.Sphere: return RoundClosest(c.wCenter, c.wRadius, p);
            default: return RoundClosest(ClosestPointOnSegment(c.wP0, c.wP1, p), c.wRadius, p);
        }
    }

    static Vector3 RoundClosest(Vector3 core, float r, Vector3 p)
    {
        var d = p - core;
        float len = d.Length();
        // Inside or on the surface the point is its own closest point, giving distance zero to
        // OverlapSphere. It also keeps a zero length out of the division below.
        if (len <= r) return p;
        return core + d * (r / len);
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2.</summary>
    public static float SegmentSegmentDist2(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments of almost no length are treated as points, which keeps a and e out of the
        // divisions when they are near zero.
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Closest point on the first infinite line, clamped to its segment. Parallel
                // segments have a denom near zero and no unique answer, so s starts at 0 and t is
                // worked out from there.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the second point, so s must be solved again for that end. For
                // (0,0,0)-(2,0,0) against (3,0,1)-(3,0,3), s clamps from 1.5 to 1, t goes from
                // -0.5 to 0, s is again 1, and the squared distance is 2.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        var c1 = p1 + d1 * s; var c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    static bool SegmentBox(Vector3 p0, Vector3 p1, float r, Collider box)
    {
        // alternate projections between the two convex sets; they converge on the closest pair
        var p = ClosestPointOnSegment(p0, p1, box.wCenter);
        float r2 = r * r;
        for (int i = 0; i < 6; i++)
        {
            var q = ClosestPointOnBox(box, p);
            // Both points lie on their shapes, so a pair within the radius proves overlap without
            // waiting for convergence.
            if ((q - p).LengthSquared() <= r2) return true;
            var np = ClosestPointOnSegment(p0, p1, q);
            // The point has stopped moving, so the pair has settled with a gap wider than the
            // radius.
            if ((np - p).LengthSquared() < 1e-10f) return false;
            p = np;
        }
        // The last pass moved p after its test, so the final position still needs checking.
        var last = ClosestPointOnBox(box, p);
        return (last - p).LengthSquared() <= r2;
    }

    /// <summary>
    /// Separating axis test: the boxes are apart if their projections leave a gap on one of 15
    /// axes, namely three face normals of each box and the nine cross products of their edges. The
    /// work is done in a's frame, where R[i * 3 + j] is a's axis i dotted with b's axis j.
    /// </summary>
    static bool BoxBox(Collider a, Collider b)
    {
        Span<Vector3> A = stackalloc Vector3[3] { a.wAxisX, a.wAxisY, a.wAxisZ };
        Span<Vector3> B = stackalloc Vector3[3] { b.wAxisX, b.wAxisY, b.wAxisZ };
        Span<float> ea = stackalloc float[3] { a.wHalf.X, a.wHalf.Y, a.wHalf.Z };
        Span<float> eb = stackalloc float[3] { b.wHalf.X, b.wHalf.Y, b.wHalf.Z };
        var d = b.wCenter - a.wCenter;
        Span<float> R = stackalloc float[9];
        Span<float> AR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                R[i * 3 + j] = Vector3.Dot(A[i], B[j]);
                // The small addition widens the extents slightly. Near-parallel edges give a cross
                // product close to zero, where rounding alone could otherwise look like a gap.
                AR[i * 3 + j] = MathF.Abs(R[i * 3 + j]) + 1e-6f;
            }
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, A[0]), Vector3.Dot(d, A[1]), Vector3.Dot(d, A[2]) };
        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * AR[i * 3] + eb[1] * AR[i * 3 + 1] + eb[2] * AR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * AR[j] + ea[1] * AR[3 + j] + ea[2] * AR[6 + j];
            // Turns the centre offset from a's frame into b's axis j by using column j of R.
            float tj = t[0] * R[j] + t[1] * R[3 + j] + t[2] * R[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * AR[i2 * 3 + j] + ea[i2] * AR[i1 * 3 + j];
                float rb = eb[j1] * AR[i * 3 + j2] + eb[j2] * AR[i * 3 + j1];
                // Centre offset along the cross product of a's axis i and b's axis j. That axis is
                // not normalised, but ra and rb carry the same scale, so the comparison holds.
                float tt = MathF.Abs(t[i2] * R[i1 * 3 + j] - t[i1] * R[i2 * 3 + j]);
                if (tt > ra + rb) return false;
            }
        }
        return true;
    }

    public static bool Overlap(Collider a, Collider b)
    {
        // The swap halves the cases: below, a sphere in a can only meet a sphere or capsule, and
        // the default case is capsule against capsule. It relies on the order of the enum values.
        if (a.kind > b.kind) (a, b) = (b, a); // Box < Sphere < Capsule
        switch (a.kind)
        {
            case ShapeKind.Box:
                switch (b.kind)
                {
                    case ShapeKind.Box: return BoxBox(a, b);
                    case ShapeKind.Sphere: return (ClosestPointOnBox(a, b.wCenter) - b.wCenter).LengthSquared() <= b.wRadius * b.wRadius;
                    default: return SegmentBox(b.wP0, b.wP1, b.wRadius, a);
                }
            case ShapeKind.Sphere:
                if (b.kind == ShapeKind.Sphere)
                {
                    float r = a.wRadius + b.wRadius;
                    return (a.wCenter - b.wCenter).LengthSquared() <= r * r;
                }
                else
                {
                    float r = a.wRadius + b.wRadius;
                    return (ClosestPointOnSegment(b.wP0, b.wP1, a.wCenter) - a.wCenter).LengthSquared() <= r * r;
                }
            default:
            {
                float r = a.wRadius + b.wRadius;
                return SegmentSegmentDist2(a.wP0, a.wP1, b.wP0, b.wP1) <= r * r;
            }
        }
    }

    public static bool OverlapSphere(Collider c, Vector3 center, float radius)
    {
        var q = ClosestPoint(c, center);
        return (q - center).LengthSquared() <= radius * radius;
    }

    /// <summary>Ray against the shape; distance along the (unit) direction to the first surface hit.</summary>
    public static bool Raycast(Collider c, Vector3 o, Vector3 dir, float maxDist, out float dist, out Vector3 normal)
    {
        dist = 0; normal = Vector3.Zero;
        switch (c.kind)
        {
            case ShapeKind.Box:
            {
                var d = o - c.wCenter;
                Span<Vector3> ax = stackalloc Vector3[3] { c.wAxisX, c.wAxisY, c.wAxisZ };
                Span<float> he = stackalloc float[3] { c.wHalf.X, c.wHalf.Y, c.wHalf.Z };
                // The ray is cut down to the interval inside all three slabs. Starting tmax at
                // maxDist makes a box beyond reach fail the same tmin > tmax test as a miss.
                float tmin = 0f, tmax = maxDist;
                int hitAxis = -1; float hitSign = 0;
                for (int i = 0; i < 3; i++)
                {
                    float e = Vector3.Dot(ax[i], d), f = Vector3.Dot(ax[i], dir);
                    if (MathF.Abs(f) < 1e-9f)
                    {
                        // A ray parallel to this slab never crosses its faces: it misses if it
                        // starts outside, otherwise the slab sets no limit.
                        if (e < -he[i] || e > he[i]) return false;
                        continue;
                    }
                    float t1 = (-he[i] - e) / f, t2 = (he[i] - e) / f;
                    float sign = -1f;
                    // Entry is through the negative face unless the times are swapped. From 5
                    // along an axis with half extent 1 and direction -1, the times are 6 and 4, so
                    // the ray enters at 4 and the normal points along the positive axis.
                    if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
                    if (t1 > tmin) { tmin = t1; hitAxis = i; hitSign = sign; }
                    if (t2 < tmax) tmax = t2;
                    if (tmin > tmax) return false;
                }
                dist = tmin;
                // No entry face was recorded when the ray starts inside, so the normal faces back
                // along the ray.
                normal = hitAxis >= 0 ? ax[hitAxis] * hitSign : -dir;
                return true;
            }
            case ShapeKind.Sphere:
                return RaySphere(c.wCenter, c.wRadius, o, dir, maxDist, out dist, out normal);
            default:
            {
                // march along the ray with sphere tracing against the capsule's distance
                float t = 0f;
                for (int i = 0; i < 48 && t <= maxDist; i++)
                {
                    var p = o + dir * t;
                    var core = ClosestPointOnSegment(c.wP0, c.wP1, p);
                    float sd = (p - core).Length() - c.wRadius;
                    if (sd <= 1e-4f)
                    {
                        dist = t;
                        normal = Vector3.Normalize(p - core);
                        return true;
                    }
                    // The gap to the surface is a step that cannot jump past it. The loop gives up
                    // as a miss after 48 steps or once t exceeds maxDist.
                    t += sd;
                }
                return false;
            }
        }
    }

    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 dir, float maxDist, out float dist, out Vector3 normal)
    {
        dist = 0; normal = Vector3.Zero;
        var m = o - c;
        float b = Vector3.Dot(m, dir), cc = m.LengthSquared() - r * r;
        // Starting outside and heading away from the centre can never hit.
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // Near root of t² + 2bt + cc = 0. Starting 5 before the centre with radius 1 gives b = -5,
        // cc = 24, disc = 1 and t = 4. From inside, the near root is negative and becomes 0.
        float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxDist) return false;
        dist = t;
        var n = o + dir * t - c;
        // At the centre itself there is no outward direction to normalise, so the reversed ray
        // stands in.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }
}
