using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class UiBatchOrderTests : IDisposable
{
    public UiBatchOrderTests()
    {
        Runtime.ResetAll();
        Screen.SetSize(540, 960);
    }

    public void Dispose() => Runtime.ResetAll();

    // items as "kind x y w h", kind D (default shader), F (flat), M (changes shader itself), S (not drawn)
    //   -> the drawing order, and how many times the kind changes along it
    [Theory]
    [InlineData("F 0 0 100 100|D 10 10 20 20|F 200 0 100 100|D 210 10 20 20", "0 2 1 3", 1)]     // two cards side by side
    [InlineData("F 0 0 100 100|D 10 10 20 20|F 0 0 100 100|D 10 10 20 20", "0 1 2 3", 3)]        // stacked: kept as they are
    [InlineData("D 0 0 10 10|F 50 50 10 10|D 55 55 10 10|F 0 0 10 10", "0 1 3 2", 2)]            // joins the earliest run it may
    [InlineData("F 0 0 10 10|M 100 100 10 10|F 200 200 10 10|D 100 100 5 5", "0 2 1 3", 2)]      // a mixed item shares no run
    [InlineData("F 0 0 10 10|S 0 0 500 500|D 100 0 10 10|F 20 0 10 10", "0 3 2", 1)]             // what is not drawn holds nothing back
    [InlineData("D 0 0 10 10|F 10 0 10 10|D 20 0 10 10|F 30 0 10 10", "0 2 1 3", 1)]             // edges that only touch do not overlap
    public void Items_of_one_shader_are_drawn_together_and_overlapping_ones_keep_their_order(string scene, string expected, int changes)
    {
        var parts = scene.Split('|');
        var kinds = new int[parts.Length];
        var bounds = new Rect[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var f = parts[i].Split(' ');
            kinds[i] = f[0] switch { "D" => 0, "F" => 1, "M" => UiBatchOrder.Mixed, _ => UiBatchOrder.Skip };
            bounds[i] = new Rect(float.Parse(f[1]), float.Parse(f[2]), float.Parse(f[3]), float.Parse(f[4]));
        }
        var order = new int[parts.Length];
        int n = UiBatchOrder.Plan(bounds, kinds, order);

        Assert.Equal(expected, string.Join(" ", order.Take(n)));
        int seen = 0;
        for (int i = 1; i < n; i++) if (kinds[order[i]] != kinds[order[i - 1]] || kinds[order[i]] == UiBatchOrder.Mixed) seen++;
        Assert.Equal(changes, seen);
        AssertOverlappingKeepOrder(bounds, order.AsSpan(0, n).ToArray());
    }

    [Fact]
    public void A_label_running_past_its_rectangle_stays_above_the_panel_it_reaches()
    {
        // two panels side by side; the first one's label is much wider than its rectangle and runs onto the second
        var canvas = UiBuilder.ScreenCanvas("Hud", reference: new Vector2(540, 960));
        var centre = new Vector2(0.5f, 0.5f);
        var left = UiBuilder.Image("Left", canvas.Transform, Sprites.Rounded, Color.White, centre, new Vector2(-130, 0), new Vector2(200, 80));
        var label = UiBuilder.Text("Label", canvas.Transform, "A very long line that runs well past its own box", 30f, Color.Black, centre, new Vector2(-130, 0), new Vector2(180, 40));
        label.WordWrap = false;
        var right = UiBuilder.Image("Right", canvas.Transform, Sprites.Rounded, Color.White, centre, new Vector2(130, 0), new Vector2(200, 80));
        Runtime.Step(1f / 60f);

        var items = new List<UiDrawItem>();
        UiSystem.Collect(items);
        var bounds = items.Select(it => UiCover.DrawBounds(it)).ToArray();
        var kinds = items.Select(it => it.Graphic is Text ? 0 : 1).ToArray();
        var order = new int[items.Count];
        int n = UiBatchOrder.Plan(bounds, kinds, order);

        var drawn = order.Take(n).Select(i => items[i].Graphic).ToList();
        Assert.Equal(new Graphic[] { left, label, right }, drawn);
    }

    static void AssertOverlappingKeepOrder(Rect[] bounds, int[] order)
    {
        for (int a = 0; a < order.Length; a++)
            for (int b = a + 1; b < order.Length; b++)
            {
                var p = bounds[order[a]];
                var q = bounds[order[b]];
                bool overlap = p.X < q.XMax && q.X < p.XMax && p.Y < q.YMax && q.Y < p.YMax;
                if (overlap) Assert.True(order[a] < order[b], $"item {order[b]} is drawn after {order[a]} but overlaps it");
            }
    }
}
