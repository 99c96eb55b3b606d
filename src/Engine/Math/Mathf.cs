/*
 * Supplies scalar and vector helpers, a repeatable 2D noise and a quadratic curve. The angle
 * helpers build on each other: MoveTowardsAngle uses DeltaAngle, which uses Repeat, which relies
 * on Clamp. SmoothDamp stores nothing itself, so the caller must keep the velocity and pass it in
 * again on the next call. PerlinNoise reads a permutation table built when the class is
 * initialised.
 */
using System.Numerics;

namespace Engine;

/// <summary>Float helpers game code expects (lerps, clamps, damping, angles, noise).</summary>
public static class Mathf
{
    public const float Epsilon = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends give 0 instead of a division by zero. Reversed ends work too: a = 10, b = 0, v =
    /// 2.5 gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// The tolerance is absolute (1e-6) for values up to 1 and grows with the larger magnitude
    /// above that.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // The tiny-length test prevents a division by zero when maxDelta is negative and the
        // points coincide.
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    /// <summary>Critically damped spring towards the target; keeps its velocity between calls.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A cheap approximation of e^-x. From 0 towards 10 at rest, with smoothTime 1 and
        // deltaTime 0.1, x is 0.2, exp about 0.819 and the step about 0.17.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        // Moves the working target to match the limited change; the real one stays in originalTo
        // for the overshoot test.
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the output has reached or passed the target from either side; it then snaps
        // there and the velocity becomes 0.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = deltaTime > 0f ? (output - originalTo) / deltaTime : 0f;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <summary>
    /// Floor makes negatives wrap upwards: Repeat(-30, 360) is 330. The clamp absorbs rounding
    /// error at the ends.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference between two angles in degrees (-180..180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        // Takes the short way round: from 10 to 350 the raw 340 becomes -20.
        if (d > 180f) d -= 360f;
        return d;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = DeltaAngle(current, target);
        if (-maxDelta < d && d < maxDelta) return target;
        // The result is not wrapped: from 350 towards 20 by 15 gives 365.
        return MoveTowards(current, current + d, maxDelta);
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    // ---- noise ----

    static readonly byte[] perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        // a fixed shuffle so noise is the same in every run
        var p = new byte[512];
        var src = new byte[256];
        for (int i = 0; i < 256; i++) src[i] = (byte)i;
        uint s = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            // The xorshift state must start non-zero, as zero would stay zero. Each index then
            // swaps with one at or below it, so src remains a permutation.
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (src[i], src[j]) = (src[j], src[i]);
        }
        // The table is doubled because PerlinNoise indexes up to 255 + 255 + 1 = 511 without
        // wrapping.
        for (int i = 0; i < 512; i++) p[i] = src[i & 255];
        return p;
    }

    /// <summary>2D gradient noise in 0..1.</summary>
    public static float PerlinNoise(float x, float y)
    {
        // The mask also maps negative cells into 0..255, so the pattern repeats every 256 units.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = perm[perm[xi] + yi], ab = perm[perm[xi] + yi + 1];
        int ba = perm[perm[xi + 1] + yi], bb = perm[perm[xi + 1] + yi + 1];
        float x1 = LerpUnclamped(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = LerpUnclamped(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // Whole-number coordinates give exactly 0.5, since the gradients there are 0; sample at
        // fractional steps to see variation.
        return Clamp01((LerpUnclamped(x1, x2, v) + 1f) * 0.5f);
    }

    /// <summary>
    /// Runs from 0 to 1 with zero slope at both ends, which hides the seams between cells.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y, 1 => -x + y, 2 => x - y, 3 => -x - y,
        4 => x, 5 => -x, 6 => y, _ => -y,
    };
}

public static class Bezier
{
    /// <summary>Quadratic Bezier point at t in 0..1.</summary>
    public static Vector3 Quadratic(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        // The weights sum to 1 for any t (0.25, 0.5, 0.25 at the middle); t is not clamped, so
        // values outside 0..1 extrapolate.
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }
}
