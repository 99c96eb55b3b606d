using System.Numerics;
using System.Text.Json;
using Xunit;

namespace Engine.Tests;

public sealed class CoreMathTests
{
    [Theory]
    [InlineData(7f, 3f, 1f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(0.5f, 1f, 0.5f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.Repeat(t, length), 4);

    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5f, 2f, 1f)]
    public void PingPong_goes_up_and_back(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.PingPong(t, length), 4);

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(90f, -270f, 0f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, 0f, 1f, 4f)]
    [InlineData(1f, 1f, 0f, 1f)]
    public void MoveTowards_never_overshoots(float from, float to, float step, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(from, to, step), 5);

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.51f, 3)]
    [InlineData(0.5f, 0)]
    public void RoundToInt_rounds_halves_to_even(float v, int expected) => Assert.Equal(expected, Mathf.RoundToInt(v));

    [Fact]
    public void Lerp_clamps_and_inverse_lerp_undoes_it()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, Mathf.Lerp(0f, 10f, -1f));
        Assert.Equal(15f, Mathf.LerpUnclamped(0f, 10f, 1.5f));
        Assert.Equal(0.25f, Mathf.InverseLerp(10f, 20f, Mathf.Lerp(10f, 20f, 0.25f)), 5);
        Assert.Equal(0f, Mathf.InverseLerp(3f, 3f, 3f));
    }

    [Fact]
    public void SmoothDamp_settles_on_the_target_without_overshooting()
    {
        float x = 0f, v = 0f, max = 0f;
        for (int i = 0; i < 180; i++)
        {
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            max = MathF.Max(max, x);
        }
        Assert.Equal(10f, x, 2);
        Assert.True(max <= 10f + 1e-4f);
    }

    [Fact]
    public void Bezier_passes_through_its_ends_and_leans_to_the_control_point()
    {
        var a = new Vector3(0, 0, 0); var c = new Vector3(1, 2, 0); var b = new Vector3(2, 0, 0);
        Assert.Equal(a, Bezier.Quadratic(a, c, b, 0f));
        Assert.Equal(b, Bezier.Quadratic(a, c, b, 1f));
        Assert.Equal(new Vector3(1, 1, 0), Bezier.Quadratic(a, c, b, 0.5f));
    }

    [Fact]
    public void Perlin_noise_is_repeatable_smooth_and_in_range()
    {
        float prev = Mathf.PerlinNoise(0.1f, 0.7f);
        Assert.Equal(prev, Mathf.PerlinNoise(0.1f, 0.7f));
        var seen = new HashSet<int>();
        for (int i = 1; i < 400; i++)
        {
            float v = Mathf.PerlinNoise(0.1f + i * 0.01f, 0.7f);
            Assert.InRange(v, 0f, 1f);
            Assert.True(MathF.Abs(v - prev) < 0.05f, "small steps give small changes");
            seen.Add((int)(v * 10));
            prev = v;
        }
        Assert.True(seen.Count >= 3, "it varies");
    }

    [Fact]
    public void Random_ranges_reach_their_ends_and_a_seed_repeats_the_sequence()
    {
        Rand.Seed(123);
        var ints = new HashSet<int>();
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 5000; i++)
        {
            int n = Rand.Range(0, 3);
            Assert.InRange(n, 0, 2);
            ints.Add(n);
            float f = Rand.Range(0f, 1f);
            lo = MathF.Min(lo, f); hi = MathF.Max(hi, f);
            Assert.True(Rand.InsideUnitCircle().LengthSquared() <= 1f + 1e-5f);
        }
        Assert.Equal(3, ints.Count);
        Assert.True(lo < 0.01f && hi > 0.99f);
        Assert.Equal(5, Rand.Range(5, 5));
        Assert.Equal(5, Rand.Range(5, 2));

        Rand.Seed(42);
        var first = new[] { Rand.Range(0, 1000), Rand.Range(0, 1000), Rand.Range(0, 1000) };
        Rand.Seed(42);
        Assert.Equal(first, new[] { Rand.Range(0, 1000), Rand.Range(0, 1000), Rand.Range(0, 1000) });
    }

    [Theory]
    [InlineData("#FF8000", 1f, 0.502f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 0.502f)]
    [InlineData("ffffff", 1f, 1f, 1f, 1f)]
    public void Html_colours_parse(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(r, c.R, 2); Assert.Equal(g, c.G, 2); Assert.Equal(b, c.B, 2); Assert.Equal(a, c.A, 2);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#GG0000")]
    [InlineData("#FF00")]
    [InlineData("red")]
    public void Bad_html_colours_are_refused(string text) => Assert.False(Color.TryParseHtml(text, out _));

    sealed class StallRecord
    {
        public int Price = 50;
        public string Name = "stall";
        public List<int> Items = new() { 1 };
        public bool Opened { get; set; }
    }

    [Fact]
    public void Json_keeps_defaults_for_missing_members_and_ignores_unknown_ones()
    {
        var r = Json.FromJson<StallRecord>("{\"Name\":\"shoes\",\"Extra\":{\"deep\":[1,2]},\"Opened\":true}");
        Assert.Equal("shoes", r.Name);
        Assert.Equal(50, r.Price);
        Assert.Equal(new[] { 1 }, r.Items);
        Assert.True(r.Opened);

        var back = Json.FromJson<StallRecord>(Json.ToJson(new StallRecord { Price = 7, Items = new() { 3, 4 } }));
        Assert.Equal(7, back.Price);
        Assert.Equal(new[] { 3, 4 }, back.Items);
        Assert.Equal(50, Json.FromJson<StallRecord>("").Price);
    }

    [Theory]
    [InlineData("{\"Price\":\"cheap\"}")]
    [InlineData("{\"Price\":")]
    [InlineData("[")]
    public void Malformed_json_throws_or_reports_through_the_try_form(string text)
    {
        Assert.ThrowsAny<JsonException>(() => Json.FromJson<StallRecord>(text));
        Assert.False(Json.TryFromJson<StallRecord>(text, out var value, out var error));
        Assert.Equal(50, value.Price);
        Assert.False(string.IsNullOrEmpty(error));
    }
}
