/*
 * Checks small helpers for colours, lists, transforms and tweens, each on values built inside the
 * test. Runtime.ResetAll runs before and after every test, so objects and tweens made by one do
 * not reach the next.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class CoreExtensionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this constructor and Dispose enclose
    /// every single case.
    /// </summary>
    public CoreExtensionsTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    /// <summary>
    /// Channels are cut, not rounded: 0.5 * 255 = 127.5 gives 7F. Values outside 0 to 1 are
    /// clamped, so 2 becomes FF and -1 becomes 00.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, "#FF7F00")]
    [InlineData(0f, 0f, 0f, "#000000")]
    [InlineData(2f, -1f, 1f, "#FF00FF")]
    public void Colours_turn_into_hex_text(float r, float g, float b, string hex) =>
        Assert.Equal(hex, new Color(r, g, b).ToHex());

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Index_range_check(int index, bool inRange)
    {
        Assert.Equal(inRange, new[] { 1, 2, 3 }.IsInRange(index));
        Assert.Equal(inRange, new List<int> { 1, 2, 3 }.IsInRange(index));
    }

    [Fact]
    public void A_one_element_list_always_gives_its_element()
    {
        var list = new List<string> { "only" };
        for (int i = 0; i < 20; i++) Assert.Equal("only", list.GetRandomItem());
    }

    [Fact]
    public void ResetLocal_puts_a_placement_back_at_its_parent()
    {
        var parent = new GameObject("Shelf").Transform;
        parent.Position = new Vector3(3, 0, 0);
        var child = new GameObject("Box", parent).Transform;
        child.LocalPosition = new Vector3(1, 2, 3);
        child.LocalScale = new Vector3(4, 4, 4);

        // Local zero means the parent's place, hence (3, 0, 0) in the world; ResetGlobal then
        // ignores the parent.
        child.ResetLocal();
        Assert.Equal(new Vector3(3, 0, 0), child.Position);
        Assert.Equal(Vector3.One, child.LocalScale);

        child.ResetGlobal();
        Assert.Equal(Vector3.Zero, child.Position);
    }

    [Fact]
    public void Colour_pairs_blend_inside_their_range()
    {
        var duo = new DuoColor(new Color32(0, 100, 200, 255), new Color32(100, 100, 0, 255));
        for (int i = 0; i < 50; i++)
        {
            var c = duo.RandomBetween();
            Assert.InRange(c.r, 0, 100);
            // Green is 100 at both ends, so every blend must give exactly that.
            Assert.Equal(100, c.g);
            Assert.Equal(255, c.a);
        }
    }

    [Fact]
    public void KillActive_stops_a_running_case_only()
    {
        int fired = 0;
        var running = Tween.DelayedCall(1f, () => fired++)!;
        Assert.True(running.KillActive());
        Assert.False(running.KillActive());

        var done = Tween.DelayedCall(0.05f, () => fired++)!;
        // Ten frames are about 0.17 s, well past the 0.05 s delay.
        for (int i = 0; i < 10; i++) Runtime.Step(1f / 60f);
        Assert.Equal(1, fired);
        Assert.False(done.KillActive());
        Assert.False(((TweenCase?)null).KillActive());
    }
}
