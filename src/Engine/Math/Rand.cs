using System.Numerics;

namespace Engine;

/// <summary>
/// The game's random source: one seedable generator for the whole main thread, so a run
/// with <c>--seed</c> (or a test) is repeatable.
/// </summary>
public static class Rand
{
    static System.Random rng = new();

    public static void Seed(int seed) => rng = new System.Random(seed);

    /// <summary>Integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max], both ends reachable.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 steps so that both ends come up
        float t = rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * t;
    }

    public static float Value => Range(0f, 1f);

    public static Vector2 InsideUnitCircle()
    {
        float a = Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    public static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public static Vector2 OnUnitCircle()
    {
        float a = Range(0f, MathF.PI * 2f);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
