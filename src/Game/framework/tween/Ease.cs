/*
 * Turns a tween's progress, nominally 0 to 1, into an eased value. A Type value is the index of a
 * shared, stateless function object, so the built-in kinds work without set-up. Drawn curves need
 * Initialise first: it keeps the settings' array and maps name hashes to positions in it, and
 * lookups by name or hash go through that map. AnimationCurveEasingFunction wraps a run-time curve
 * and is ready once constructed. The built-in formulas clamp neither input nor result, so the
 * elastic and back kinds leave the 0 to 1 range on their way.
 */
namespace Halvorn;

/// <summary>
/// Easing curves: one shared function object per kind for the whole process, plus the curves the
/// designers drew (custom easing) registered by name hash.
/// </summary>
public static partial class Ease
{
    public interface IEasingFunction
    {
        /// <summary>
        /// The built-in kinds take 0 to 0 and 1 to 1, up to rounding; a drawn curve gives whatever
        /// its keys hold.
        /// </summary>
        float Interpolate(float p);
    }

    /// <summary>
    /// Each number is a position in easingFunctions, so a new kind must be added at the same place
    /// in both.
    /// </summary>
    public enum Type
    {
        Linear = 0,
        QuadIn = 1,
        QuadOut = 2,
        QuadOutIn = 3,
        CubicIn = 4,
        CubicOut = 5,
        CubicInOut = 6,
        QuartIn = 7,
        QuartOut = 8,
        QuartInOut = 9,
        QuintIn = 10,
        QuintOut = 11,
        QuintInOut = 12,
        SineIn = 13,
        SineOut = 14,
        SineInOut = 15,
        CircIn = 16,
        CircOut = 17,
        CircInOut = 18,
        ExpoIn = 19,
        ExpoOut = 20,
        ExpoInOut = 21,
        ElasticIn = 22,
        ElasticOut = 23,
        ElastinInOut = 24,
        BackIn = 25,
        BackOut = 26,
        BackInOut = 27,
        BounceIn = 28,
        BounceOut = 29,
        BounceInOut = 30,
    }

    /// <summary>
    /// Must stay in the numeric order of Type; a swapped pair would silently give tweens the wrong
    /// curve. The objects hold no state, so any number of tweens can share one.
    /// </summary>
    static readonly IEasingFunction[] easingFunctions =
    {
        new LinearEasingFunction(),
        new QuadInEasingFunction(), new QuadOutEasingFunction(), new QuadOutInEasingFunction(),
        new CubicInEasingFunction(), new CubicOutEasingFunction(), new CubicInOutEasingFunction(),
        new QuartInEasingFunction(), new QuartOutEasingFunction(), new QuartInOutEasingFunction(),
        new QuintInEasingFunction(), new QuintOutEasingFunction(), new QuintInOutEasingFunction(),
        new SineInEasingFunction(), new SineOutEasingFunction(), new SineInOutEasingFunction(),
        new CircInEasingFunction(), new CircOutEasingFunction(), new CircInOutEasingFunction(),
        new ExpoInEasingFunction(), new ExpoOutEasingFunction(), new ExpoInOutEasingFunction(),
        new ElasticInEasingFunction(), new ElasticOutEasingFunction(), new ElastinInOutEasingFunction(),
        new BackInEasingFunction(), new BackOutEasingFunction(), new BackInOutEasingFunction(),
        new BounceInEasingFunction(), new BounceOutEasingFunction(), new BounceInOutEasingFunction(),
    };

    static CustomEasingFunction[] customEasingFunctions = Array.Empty<CustomEasingFunction>();
    /// <summary>
    /// Name hash to index in customEasingFunctions; valid only for the array set by the same
    /// Initialise call.
    /// </summary>
    static readonly Dictionary<int, int> customEasingFunctionsLink = new();

    /// <summary>The shared function object of a kind; an unknown value gets the straight line.</summary>
    public static IEasingFunction GetFunction(Type ease)
    {
        // As unsigned, a negative value becomes huge, so one comparison covers both ends: -1 turns
        // into 4294967295 and gets entry 0.
        uint i = (uint)ease;
        return i < (uint)easingFunctions.Length ? easingFunctions[i] : easingFunctions[0];
    }

    public static float Interpolate(float p, Type ease) => GetFunction(ease).Interpolate(p);

    /// <summary>Registers the designers' curves; with two curves under one name hash the first keeps it.</summary>
    public static void Initialise(EasingSettings? settings)
    {
        // Cleared before anything else, so no old hash can point into the new array, even when the
        // settings are null.
        customEasingFunctionsLink.Clear();
        var list = settings?.CustomEasingFunctions;
        if (list == null)
        {
            customEasingFunctions = Array.Empty<CustomEasingFunction>();
            return;
        }
        // The settings' own array is kept, not a copy, so replacing an element later changes what
        // its hash finds.
        customEasingFunctions = list;
        for (int i = 0; i < list.Length; i++)
        {
            var function = list[i];
            // An empty slot is skipped but still counts, so the stored indices keep matching the
            // array.
            if (function == null) continue;
            // Caches the curve's length in time; until this runs, Interpolate reads the curve at
            // time 0 for every p.
            function.Initialise();
            int hash = SaveController.GetHash(function.Name ?? "");
            customEasingFunctionsLink.TryAdd(hash, i);
        }
    }

    /// <summary>
    /// A null name is looked up as an empty one, matching how Initialise registers a curve without
    /// a name.
    /// </summary>
    public static CustomEasingFunction? GetCustomEasingFunction(string name) =>
        GetCustomEasingFunction(SaveController.GetHash(name ?? ""));

    /// <summary>
    /// Gives null for an unknown hash, unlike GetFunction, which falls back to the straight line;
    /// callers must check.
    /// </summary>
    public static CustomEasingFunction? GetCustomEasingFunction(int hash) =>
        customEasingFunctionsLink.TryGetValue(hash, out int index) ? customEasingFunctions[index] : null;

    // ---- the curves (32-bit arithmetic throughout) ----

    const float HalfPi = MathF.PI / 2f;
    const float Pi = MathF.PI;
    /// <summary>
    /// At p = 1 the sine has made 3.25 turns and stands at its peak of 1, which lets the elastic
    /// curves meet their end values.
    /// </summary>
    const float ElasticFactor = 13f * MathF.PI / 2f;

    public sealed class LinearEasingFunction : IEasingFunction
    {
        public float Interpolate(float p) => p;
    }

    public sealed class QuadInEasingFunction : IEasingFunction
    {
        public float Interpolate(float p) => p * p;
    }

    public sealed class QuadOutEasingFunction : IEasingFunction
    {
        public float Interpolate(float p) => p * (2f - p);
    }

    /// <summary>The quadratic in-out curve (the name is historical).</summary>
    public sealed class QuadOutInEasingFunction : IEasingFunction
    {
        /// <summary>
        /// Both halves give 0.5 at p = 0.5, so the curve has no jump; p = 0.75 gives -1.125 + 3 - 1
        /// = 0.875.
        /// </summary>
        public float Interpolate(float p) => p < 0.5f ? 2f * p * p : -2f * p * p + 4f * p - 1f;
    }

    public sealed class CubicInEasingFunction : IEasingFunction
    {
        public float Interpolate(float p) => p * p * p;
    }

    public sealed class CubicOutEasingFunction : IEasingFunction
    {
        public float Interpolate(float p)
        {
            // f runs from -1 to 0 and its odd power stays negative, hence the + 1: p = 0.5 gives
            // -0.125 + 1 = 0.875.
            float f = p - 1f;
            return f * f * f + 1f;
        }
    }

    public sealed class CubicInOutEasingFunction : IEasingFunction
    {
        public float Interpolate(float p)
        {
            if (p < 0.5f) return 4f * p * p * p;
            // f runs from -1 to 0 over the second half, so the halves join at 0.5; p = 0.75 gives
            // 0.5 * -0.125 + 1 = 0.9375.
            float f = 2f * p - 2f;
            return 0.5f * f * f * f + 1f;
        }
    }

    public sealed class QuartInEasingFunction : IEasingFunction
    {
        public float Interpolate(float p) => p * p * p * p;
    }

    public sealed class QuartOutEasingFunction : IEasingFunction
    {
        public float Interpolate(float p)
        {
            float f = p - 1f;
            // An even power loses the sign of f, so it is subtracted from 1 here, where the cubic
            // and quintic forms add: p = 0.5 gives 1 - 0.0625 = 0.9375.
            return 1f - f * f * f * f;
        }
    }

    public sealed class QuartInOutEasingFunction : IEasingFunction
    {
        public float Interpolate(float p)
        {
            if (p < 0.5f) return 8f * p * p * p * p;
            // f is not doubled as in the cubic form, so the factor 8 makes the halves meet: at p =
            // 0.5, 1 - 8 * 0.0625 = 0.5.
            float f = p - 1f;
            return 1f - 8f * f * f * f * f;
        }
    }

    public sealed class QuintInEasingFunction : IEasingFunction
    {
        public float Interpolate(float p) => p * p * p * p * p;
    }

    public sealed class QuintOutEasingFunction : IEasingFunction
    {
        public float Interpolate(float p)
        {
            float f = p - 1f;
            return f * f * f * f * f + 1f;
        }
    }

    public sealed class QuintInOutEasingFunction : IEasingFunction
    {
        public float Interpolate(float p)
        {
            if (p < 0.5f) return 16f * p * p * p * p * p;
            // Same shape as the cubic in-out: f = -1 at p = 0.5 gives 0.5, and f = 0 at p = 1
            // gives 1.
            float f = 2f * p - 2f;
            return 0.5f * f * f * f * f * f + 1f;
        }
    }

    public sealed class SineInEasingFunction : IEasingFunction
    {
        /// <summary>
        /// The rising quarter wave from -1 to 0, lifted by 1.
        /// </summary>
        public float Interpolate(float p) => MathF.Sin((p - 1f) * HalfPi) + 1f;
    }

    public sealed class SineOutEasingFunction : IEasingFunction
    {
        public float Interpolate(float p) => MathF.Sin(p * HalfPi);
    }

    public sealed class SineInOutEasingFunction : IEasingFunction
    {
        /// <summary>
        /// Half a cosine wave, turned over and scaled to 0 to 1, so both ends are flat.
        /// </summary>
        public float Interpolate(float p) => 0.5f * (1f - MathF.Cos(p * Pi));
    }

    public sealed class CircInEasingFunction : IEasingFunction
    {
        /// <summary>
        /// Needs p within -1 to 1; beyond that the root is of a negative number and the result is
        /// NaN.
        /// </summary>
        public float Interpolate(float p) => 1f - MathF.Sqrt(1f - p * p);
    }

    public sealed class CircOutEasingFunction : IEasingFunction
    {
        /// <summary>
        /// Needs p within 0 to 2, or the root gives NaN.
        /// </summary>
        public float Interpolate(float p) => MathF.Sqrt((2f - p) * p);
    }

    public sealed class CircInOutEasingFunction : IEasingFunction
    {
        public float Interpolate(float p)
        {
            if (p < 0.5f) return 0.5f * (1f - MathF.Sqrt(1f - 4f * p * p));
            // The product under the root is 0 at p = 0.5 and 1 at p = 1, giving 0.5 and 1; past p
            // = 1.5 it turns negative.
            return 0.5f * (MathF.Sqrt(-(2f * p - 3f) * (2f * p - 1f)) + 1f);
        }
    }

    public sealed class ExpoInEasingFunction : IEasingFunction
    {
        /// <summary>
        /// The power alone would start at 2^-10, about 0.001, so 0 is answered exactly.
        /// </summary>
        public float Interpolate(float p) => p == 0f ? 0f : MathF.Pow(2f, 10f * (p - 1f));
    }

    public sealed class ExpoOutEasingFunction : IEasingFunction
    {
        /// <summary>
        /// Mirror case: the power alone would stop near 0.999, so 1 is answered exactly.
        /// </summary>
        public float Interpolate(float p) => p == 1f ? 1f : 1f - MathF.Pow(2f, -10f * p);
    }

    public sealed class ExpoInOutEasingFunction : IEasingFunction
    {
        public float Interpolate(float p)
        {
            // Both ends are exact for the same reason; in between, the two halves meet at 0.5.
            if (p == 0f || p == 1f) return p;
            if (p < 0.5f) return 0.5f * MathF.Pow(2f, 20f * p - 10f);
            return 1f - 0.5f * MathF.Pow(2f, 10f - 20f * p);
        }
    }

    public sealed class ElasticInEasingFunction : IEasingFunction
    {
        /// <summary>
        /// The power grows from about 0.001 to 1, so the swings start tiny and widen, going below 0
        /// on the way.
        /// </summary>
        public float Interpolate(float p) => MathF.Sin(ElasticFactor * p) * MathF.Pow(2f, 10f * (p - 1f));
    }

    public sealed class ElasticOutEasingFunction : IEasingFunction
    {
        /// <summary>
        /// Starts at -1 + 1 = 0; the swings then shrink around 1, overshooting it, and the sine is
        /// back at 0 when p = 1.
        /// </summary>
        public float Interpolate(float p) => MathF.Sin(-ElasticFactor * (p + 1f)) * MathF.Pow(2f, -10f * p) + 1f;
    }

    /// <summary>The elastic in-out curve (the name is historical).</summary>
    public sealed class ElastinInOutEasingFunction : IEasingFunction
    {
        public float Interpolate(float p)
        {
            if (p < 0.5f) return 0.5f * MathF.Sin(ElasticFactor * (2f * p)) * MathF.Pow(2f, 10f * (2f * p - 1f));
            // At p = 0.5 the sine is -1 and the power 1, giving 0.5 * (-1 + 2) = 0.5, where the
            // first half ends.
            return 0.5f * (MathF.Sin(-ElasticFactor * (2f * p)) * MathF.Pow(2f, -10f * (2f * p - 1f)) + 2f);
        }
    }

    /// <summary>
    /// The sine term pulls the cube below 0 before it climbs to 1: f = 0.5 gives 0.125 - 0.5 =
    /// -0.375.
    /// </summary>
    static float BackCore(float f) => f * f * f - f * MathF.Sin(f * Pi);

    public sealed class BackInEasingFunction : IEasingFunction
    {
        public float Interpolate(float p) => BackCore(p);
    }

    public sealed class BackOutEasingFunction : IEasingFunction
    {
        /// <summary>
        /// The core turned end for end, so it overshoots instead: p = 0.5 gives 1.375.
        /// </summary>
        public float Interpolate(float p) => 1f - BackCore(1f - p);
    }

    public sealed class BackInOutEasingFunction : IEasingFunction
    {
        public float Interpolate(float p)
        {
            if (p < 0.5f) return 0.5f * BackCore(2f * p);
            // 2p - 1 restarts progress for the second half, played as a half-size back-out: p =
            // 0.75 gives 0.5 * 1.375 + 0.5 = 1.1875.
            return 0.5f * (1f - BackCore(1f - (2f * p - 1f))) + 0.5f;
        }
    }

    /// <summary>Four parabolic arcs, each landing on 1.</summary>
    static float BounceCore(float p)
    {
        // The limits are where neighbouring arcs both equal 1, so limits and coefficients must
        // change together. The first arc climbs from 0; the later ones dip from 1 to about 0.7,
        // 0.91 and 0.97 and return.
        if (p < 4f / 11f) return 121f * p * p / 16f;
        if (p < 8f / 11f) return 363f / 40f * p * p - 99f / 10f * p + 17f / 5f;
        if (p < 9f / 10f) return 4356f / 361f * p * p - 35442f / 1805f * p + 16061f / 1805f;
        return 54f / 5f * p * p - 513f / 25f * p + 268f / 25f;
    }

    public sealed class BounceInEasingFunction : IEasingFunction
    {
        public float Interpolate(float p) => 1f - BounceCore(1f - p);
    }

    public sealed class BounceOutEasingFunction : IEasingFunction
    {
        public float Interpolate(float p) => BounceCore(p);
    }

    public sealed class BounceInOutEasingFunction : IEasingFunction
    {
        public float Interpolate(float p)
        {
            // A mirrored bounce in the lower half, then a plain one in the upper; both give 0.5 at
            // the middle.
            if (p < 0.5f) return 0.5f * (1f - BounceCore(1f - 2f * p));
            return 0.5f * BounceCore(2f * p - 1f) + 0.5f;
        }
    }
}

/// <summary>A curve drawn by the designers, stretched over a tween's progress.</summary>
public sealed class CustomEasingFunction : Ease.IEasingFunction
{
    public string name = "";
    public AnimationCurve easingCurve = new();
    /// <summary>
    /// Time of the last key, cached by Initialise; call that again after changing easingCurve.
    /// </summary>
    float totalEasingTime;

    public string Name => name;

    public CustomEasingFunction() { }

    public CustomEasingFunction(string name, AnimationCurve easingCurve)
    {
        this.name = name;
        this.easingCurve = easingCurve;
    }

    public void Initialise()
    {
        // Data may set the curve to null; an empty curve stands in and evaluates to 0.
        easingCurve ??= new AnimationCurve();
        totalEasingTime = easingCurve.Length > 0 ? easingCurve[easingCurve.Length - 1].time : 0f;
    }

    /// <summary>
    /// Time is measured from 0, not from the first key: with the last key at 2, p = 0.25 reads the
    /// curve at 0.5.
    /// </summary>
    public float Interpolate(float p) => easingCurve.Evaluate(p * totalEasingTime);
}

/// <summary>Easing by a curve made at run time, stretched over a tween's progress.</summary>
public sealed class AnimationCurveEasingFunction : Ease.IEasingFunction
{
    readonly AnimationCurve easingCurve;
    /// <summary>
    /// Taken once in the constructor, so a key added past the end later is not reached by p up to
    /// 1.
    /// </summary>
    readonly float totalEasingTime;

    public AnimationCurveEasingFunction(AnimationCurve easingCurve)
    {
        this.easingCurve = easingCurve ?? new AnimationCurve();
        totalEasingTime = this.easingCurve.Length > 0 ? this.easingCurve[this.easingCurve.Length - 1].time : 0f;
    }

    public float Interpolate(float p) => easingCurve.Evaluate(p * totalEasingTime);
}

/// <summary>The designers' easing data: their custom curves.</summary>
public sealed class EasingSettings
{
    public CustomEasingFunction[] customEasingFunctions = Array.Empty<CustomEasingFunction>();

    public CustomEasingFunction[] CustomEasingFunctions => customEasingFunctions;
}
