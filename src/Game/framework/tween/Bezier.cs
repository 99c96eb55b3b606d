using System.Numerics;

namespace Halvorn;

/// <summary>Bezier points for flights; t is clamped so overshooting easings stop at the curve's ends.</summary>
public static class Bezier
{
    public static Vector3 EvaluateQuadratic(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var p0 = Vector3.Lerp(a, b, t);
        var p1 = Vector3.Lerp(b, c, t);
        return Vector3.Lerp(p0, p1, t);
    }

    public static Vector3 EvaluateCubic(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var q1 = EvaluateQuadratic(a, b, c, t);
        var q2 = EvaluateQuadratic(b, c, d, t);
        return q1 + (q2 - q1) * t;
    }

    /// <summary>The engine's quadratic form, so code in this namespace can keep calling it by that name.</summary>
    public static Vector3 Quadratic(Vector3 p0, Vector3 p1, Vector3 p2, float t) => Engine.Bezier.Quadratic(p0, p1, p2, t);

    /// <summary>Between the chord and the control polygon: good enough to pace a flight.</summary>
    public static float AproximateLength(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) =>
        ((p3 - p0).Length() + (p1 - p0).Length() + (p2 - p1).Length() + (p3 - p2).Length()) / 2f;

    public static float AproximateLength(Vector3[] points)
    {
        if (points == null || points.Length < 4) return 0f;
        return AproximateLength(points[0], points[1], points[2], points[3]);
    }
}
