/*
 * Samples the easing curves behind Ease and compares them with known numbers. Built-in curves are
 * reached by enum value, through Ease.Interpolate or a function object from Ease.GetFunction,
 * while drawn curves wrap an AnimationCurve and are found by name once Ease.Initialise has
 * registered them. That registration is static and outlives a test, so the tests that load
 * settings end by passing null to Ease.Initialise.
 */
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class TweenEasingTests
{
    // Expected values worked out on a calculator from the textbook forms of each curve (the
    // (1 - (2 - 2p)^n / 2) in-out forms, the four-arc bounce 121/16 p², 363/40 p² - 99/10 p + 17/5,
    // 4356/361 p² - 35442/1805 p + 16061/1805, ...), not from the game's code.
    [Theory]
    [InlineData(Ease.Type.Linear, 0f, 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData(Ease.Type.QuadIn, 0f, 0.0625f, 0.25f, 0.5625f, 1f)]
    [InlineData(Ease.Type.QuadOut, 0f, 0.4375f, 0.75f, 0.9375f, 1f)]
    [InlineData(Ease.Type.QuadOutIn, 0f, 0.125f, 0.5f, 0.875f, 1f)]
    [InlineData(Ease.Type.CubicIn, 0f, 0.015625f, 0.125f, 0.421875f, 1f)]
    [InlineData(Ease.Type.CubicOut, 0f, 0.578125f, 0.875f, 0.984375f, 1f)]
    [InlineData(Ease.Type.CubicInOut, 0f, 0.0625f, 0.5f, 0.9375f, 1f)]
    [InlineData(Ease.Type.QuartIn, 0f, 0.003906f, 0.0625f, 0.316406f, 1f)]
    [InlineData(Ease.Type.QuartOut, 0f, 0.683594f, 0.9375f, 0.996094f, 1f)]
    [InlineData(Ease.Type.QuartInOut, 0f, 0.03125f, 0.5f, 0.96875f, 1f)]
    [InlineData(Ease.Type.QuintIn, 0f, 0.000977f, 0.03125f, 0.237305f, 1f)]
    [InlineData(Ease.Type.QuintOut, 0f, 0.762695f, 0.96875f, 0.999023f, 1f)]
    [InlineData(Ease.Type.QuintInOut, 0f, 0.015625f, 0.5f, 0.984375f, 1f)]
    [InlineData(Ease.Type.SineIn, 0f, 0.076120f, 0.292893f, 0.617317f, 1f)]
    [InlineData(Ease.Type.SineOut, 0f, 0.382683f, 0.707107f, 0.923880f, 1f)]
    [InlineData(Ease.Type.SineInOut, 0f, 0.146447f, 0.5f, 0.853553f, 1f)]
    [InlineData(Ease.Type.CircIn, 0f, 0.031754f, 0.133975f, 0.338562f, 1f)]
    [InlineData(Ease.Type.CircOut, 0f, 0.661438f, 0.866025f, 0.968246f, 1f)]
    [InlineData(Ease.Type.CircInOut, 0f, 0.066987f, 0.5f, 0.933013f, 1f)]
    [InlineData(Ease.Type.ExpoIn, 0f, 0.005524f, 0.03125f, 0.176777f, 1f)]
    [InlineData(Ease.Type.ExpoOut, 0f, 0.823223f, 0.96875f, 0.994476f, 1f)]
    [InlineData(Ease.Type.ExpoInOut, 0f, 0.015625f, 0.5f, 0.984375f, 1f)]
    [InlineData(Ease.Type.ElasticIn, 0f, -0.005104f, -0.022097f, 0.067650f, 1f)]
    [InlineData(Ease.Type.ElasticOut, 0f, 0.932350f, 1.022097f, 1.005104f, 1f)]
    [InlineData(Ease.Type.ElastinInOut, 0f, -0.011049f, 0.5f, 1.011049f, 1f)]
    [InlineData(Ease.Type.BackIn, 0f, -0.161152f, -0.375f, -0.108455f, 1f)]
    [InlineData(Ease.Type.BackOut, 0f, 1.108455f, 1.375f, 1.161152f, 1f)]
    [InlineData(Ease.Type.BackInOut, 0f, -0.1875f, 0.5f, 1.1875f, 1f)]
    [InlineData(Ease.Type.BounceIn, 0f, 0.041136f, 0.28125f, 0.527344f, 1f)]
    [InlineData(Ease.Type.BounceOut, 0f, 0.472656f, 0.71875f, 0.958864f, 1f)]
    [InlineData(Ease.Type.BounceInOut, 0f, 0.140625f, 0.5f, 0.859375f, 1f)]
    public void Every_curve_matches_its_known_values(Ease.Type type, float at0, float at25, float at50, float at75, float at100)
    {
        // Sample points and expected values pair up by index. QuadOut at 0.25, for instance, is 1
        // - 0.75² = 0.4375, the second value of its row.
        float[] ps = { 0f, 0.25f, 0.5f, 0.75f, 1f };
        float[] expected = { at0, at25, at50, at75, at100 };
        for (int i = 0; i < ps.Length; i++)
        {
            float actual = Ease.Interpolate(ps[i], type);
            // The table is rounded to six decimals, so the tolerance covers that rounding plus
            // float error in the sines, roots and powers. The message names the curve and the
            // point because one row checks five samples.
            Assert.True(MathF.Abs(actual - expected[i]) < 2e-5f, $"{type}({ps[i]}) = {actual}, expected {expected[i]}");
        }
    }

    [Fact]
    public void The_table_has_all_31_kinds_numbered_in_order_with_their_old_spellings()
    {
        // Inserting a kind in the middle of the enum would shift the numbers after it, and any
        // stored number would then pick another curve.
        Assert.Equal(31, Enum.GetValues<Ease.Type>().Length);
        Assert.Equal(3, (int)Ease.Type.QuadOutIn);
        Assert.Equal(24, (int)Ease.Type.ElastinInOut);
        Assert.Equal(30, (int)Ease.Type.BounceInOut);
        // Asking twice must give the same object, so a function is shared per type and not built
        // per call.
        Assert.Same(Ease.GetFunction(Ease.Type.BackOut), Ease.GetFunction(Ease.Type.BackOut));
    }

    [Fact]
    public void Bounce_lands_on_one_at_the_first_arc_and_joins_its_arcs_without_a_jump()
    {
        var bounce = Ease.GetFunction(Ease.Type.BounceOut);
        // The first arc is 121/16 p², which at 4/11 gives 121/16 × 16/121 = 1.
        Assert.Equal(1f, bounce.Interpolate(4f / 11f), 5);
        // Neighbouring arcs meet at 1 in both joints. Just before 8/11 the slope is about 3.3, so
        // a step of 0.0001 moves the value by about 0.0003, which three decimals absorb while a
        // real gap would fail.
        foreach (float joint in new[] { 8f / 11f, 0.9f })
            Assert.Equal(bounce.Interpolate(joint - 1e-4f), bounce.Interpolate(joint), 3);
        // The bare power gives 2^-10 = 0.000977 here, and 1 minus that for ExpoOut at 1, so both
        // ends need exact values and are compared without a tolerance.
        Assert.Equal(0f, Ease.Interpolate(0f, Ease.Type.ExpoIn));
        Assert.Equal(1f, Ease.Interpolate(1f, Ease.Type.ExpoOut));
    }

    [Fact]
    public void Curve_easing_stretches_the_curve_over_the_progress()
    {
        // drawn over two seconds: halfway through the tween reads the curve at second one
        var ease = new AnimationCurveEasingFunction(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(2f, 4f)));
        // Only time is rescaled, not value: one second lies midway between 0 and 4, and the end
        // yields 4 rather than 1.
        Assert.Equal(2f, ease.Interpolate(0.5f), 5);
        Assert.Equal(4f, ease.Interpolate(1f), 5);

        // matching tangents make a straight line through the Hermite spans
        var line = new AnimationCurveEasingFunction(AnimationCurve.Linear(0f, 0f, 2f, 2f));
        Assert.Equal(0.5f, line.Interpolate(0.25f), 5);
        Assert.Equal(1f, line.Interpolate(0.5f), 5);
    }

    [Fact]
    public void Designers_curves_are_found_by_name_and_the_first_of_a_name_wins()
    {
        var first = new CustomEasingFunction("Pop", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        // The duplicate is flat at 0.3, so if it won, the midpoint check below would read 0.3
        // instead of 0.5.
        var second = new CustomEasingFunction("Pop", AnimationCurve.Constant(0f, 1f, 0.3f));
        Ease.Initialise(new EasingSettings { customEasingFunctions = new[] { first, second } });

        Assert.Same(first, Ease.GetCustomEasingFunction("Pop"));
        Assert.Null(Ease.GetCustomEasingFunction("Missing"));
        Assert.Equal(0.5f, first.Interpolate(0.5f), 5);
        Ease.Initialise(null);
    }

    [Fact]
    public void Designers_curves_read_from_data_ease_like_they_were_drawn()
    {
        const string text = """
            { "customEasingFunctions": [ { "name": "Slow Start", "easingCurve": { "Keys": [
                { "time": 0, "value": 0, "inTangent": 0, "outTangent": 0 },
                { "time": 4, "value": 1, "inTangent": 0.25, "outTangent": 0.25 } ] } } ] }
            """;
        Ease.Initialise(Engine.Json.FromJson<EasingSettings>(text));

        // Halfway, the end value contributes 0.5 and the end tangent -0.125 × 4 seconds × 0.25 =
        // -0.125, which makes the 0.375 expected below. Tangents lost in reading would leave 0.5.
        var curve = Ease.GetCustomEasingFunction("Slow Start")!;
        Assert.Equal(0f, curve.Interpolate(0f), 5);
        Assert.Equal(1f, curve.Interpolate(1f), 5);
        // flat start, straight finish: the Hermite span at time 2 of 4
        Assert.Equal(0.375f, curve.Interpolate(0.5f), 5);
        Ease.Initialise(null);
    }
}
