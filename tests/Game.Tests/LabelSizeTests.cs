using System.Numerics;
using Engine;
using Halvorn;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The names and prices on the floor: one size per kind, readable in the smallest window.</summary>
public class LabelSizeTests : ShippedGameFixture
{
    const float SmallWindowHeight = 960f;
    /// <summary>Pixels a label's letters need to be read at a glance.</summary>
    const float ReadablePixels = 9f;

    readonly ITestOutputHelper output;
    public LabelSizeTests(ITestOutputHelper output) => this.output = output;

    static float WorldHeight(Text text) => text.EffectiveFontSize * text.Transform.LossyScale.Y;

    [Fact]
    public void Every_area_name_and_price_has_one_size_and_the_smallest_is_readable_at_540x960()
    {
        var level = PlayShipped();
        var shop = level.Zones[0];
        // a store in play: stations bought, so purchase, upgrade and hire areas all lie on the floor
        foreach (var t in shop.tableBehave) if (!t.IsOpened) Buy(t);
        StepSeconds(1f);
        var camera = Engine.Camera.Main!;

        var kinds = new Dictionary<string, List<(string area, float height)>>();
        float smallestPixels = float.MaxValue;
        string smallest = "";
        foreach (var area in PurchaseAreaBehaviour.Shown)
        {
            // one kind per area prefab: a zone's big area has its own, larger labels
            var prefab = area.GameObject.Name;
            int cut = prefab.LastIndexOf(' ');
            if (cut > 0 && prefab[cut + 1] == 'e' && char.IsDigit(prefab[^1])) prefab = prefab[..cut];
            foreach (var (part, text) in new[] { ("name", area.nameTxt), ("price", area.amountText) })
            {
                var kind = part + " of a " + prefab;
                if (text == null || !text.GameObject.ActiveInHierarchy || text.Value.Length == 0) continue;
                float h = WorldHeight(text);
                if (!kinds.TryGetValue(kind, out var list)) kinds[kind] = list = new();
                list.Add((area.GameObject.Name + " '" + text.Value.Replace('\n', ' ') + "'", h));
                float distance = Vector3.Distance(camera.Transform.Position, text.Transform.Position);
                float pixels = h * SmallWindowHeight / (2f * distance * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f));
                if (pixels < smallestPixels) { smallestPixels = pixels; smallest = part + " of " + list[^1].area; }
            }
        }

        Assert.True(PurchaseAreaBehaviour.Shown.Count >= 3 && kinds.Count >= 4, "the shop shows its areas: " + string.Join(", ", kinds.Keys));
        foreach (var (kind, list) in kinds)
        {
            foreach (var l in list) output.WriteLine($"{kind} {l.area} {l.height:0.###} m");
            foreach (var l in list) Assert.True(MathF.Abs(l.height - list[0].height) < 0.01f * list[0].height,
                $"the {kind} {l.area} is {l.height:0.###} m high, {list[0].area}'s {list[0].height:0.###} m");
        }
        output.WriteLine($"smallest: {smallest} {smallestPixels:0.#} px");
        Assert.True(smallestPixels >= ReadablePixels, $"the {smallest} is {smallestPixels:0.#} px high at 540x960");
    }
}
