using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class UiCoverTests : IDisposable
{
    public UiCoverTests()
    {
        Runtime.ResetAll();
        Screen.SetSize(540, 960);
    }

    public void Dispose() => Runtime.ResetAll();

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Theory]
    // panel alpha, panel filled to, panel turned (degrees), label moved right, label text, label drawn over the panel
    //   -> label hidden, backdrop gets a hole
    [InlineData(1f, 1f, 0f, 0f, "Level up!", false, true, true)]
    [InlineData(1f, 1f, 0f, 0f, "Level up!", true, false, true)]    // what is drawn after the panel shows
    [InlineData(0.9f, 1f, 0f, 0f, "Level up!", false, false, false)] // a see-through panel hides nothing
    [InlineData(1f, 0.5f, 0f, 0f, "Level up!", false, false, false)] // nor does a half-filled one
    [InlineData(1f, 1f, 30f, 0f, "Level up!", false, false, false)]  // nor a turned one
    [InlineData(1f, 1f, 0f, 150f, "Level up!", false, false, true)]  // a label at the edge pokes out
    [InlineData(1f, 1f, 0f, 0f, "A much longer line that runs far past the panel", false, false, true)]
    public void Only_what_a_solid_panel_drawn_later_covers_is_left_out(
        float alpha, float fill, float turned, float labelX, string label, bool labelOnTop, bool labelHidden, bool backdropHole)
    {
        var canvas = UiBuilder.ScreenCanvas("Popups", reference: new Vector2(540, 960));
        var backdrop = UiBuilder.Image("Backdrop", canvas.Transform, null, new Color(0f, 0f, 0f, 0.6f), Centre, Vector2.Zero, Vector2.Zero);
        UiBuilder.Fill(backdrop.RectTransform);
        Text? text = null;
        if (!labelOnTop) text = Label(canvas.Transform, label, labelX);
        var panel = UiBuilder.Image("Panel", canvas.Transform, Sprites.Rounded, new Color(1f, 1f, 1f, alpha), Centre, Vector2.Zero, new Vector2(400, 300));
        panel.Type = ImageType.Filled;
        panel.FillAmount = fill;
        panel.Transform.LocalEulerAngles = new Vector3(0, 0, turned);
        if (labelOnTop) text = Label(canvas.Transform, label, labelX);
        Runtime.Step(1f / 60f);

        var items = new List<UiDrawItem>();
        UiSystem.Collect(items);
        UiCover.Collect(items, 0);
        int labelAt = items.FindIndex(it => it.Graphic == text), backdropAt = items.FindIndex(it => it.Graphic == backdrop);
        Assert.Equal(labelHidden, UiCover.Hidden(labelAt, items[labelAt], out _));
        Assert.False(UiCover.Hidden(backdropAt, items[backdropAt], out var hole));
        Assert.Equal(backdropHole, hole.Width > 0f && hole.Height > 0f);
        // nothing is ever left out past the last item, nor by the panel itself
        int panelAt = items.FindIndex(it => it.Graphic == panel);
        Assert.False(UiCover.Hidden(panelAt, items[panelAt], out var own));
        Assert.Equal(0f, own.Width);
        if (!backdropHole) return;

        // the hole is whole screen pixels, inside the panel's straight part, and most of it
        var m = items[backdropAt].Matrix;
        float x0 = hole.X * m.M11 + m.M41, x1 = hole.XMax * m.M11 + m.M41, y0 = hole.Y * m.M22 + m.M42, y1 = hole.YMax * m.M22 + m.M42;
        foreach (var v in new[] { x0, x1, y0, y1 }) Assert.Equal(MathF.Round(v), v, 3);
        var p = panel.RectTransform.GetScreenRect();
        float inset = 300f * 0.22f * (1f - 0.7071f);
        Assert.True(x0 >= p.X + inset && x1 <= p.XMax - inset && y0 >= p.Y + inset && y1 <= p.YMax - inset, $"hole {x0},{y0}..{x1},{y1} in {p}");
        Assert.True((x1 - x0) * (y1 - y0) > 0.8f * (p.Width - 2 * inset) * (p.Height - 2 * inset));
    }

    static Text Label(Transform parent, string value, float x)
    {
        var t = UiBuilder.Text("Label", parent, value, 30f, Color.Black, Centre, new Vector2(x, 0f), new Vector2(200, 40));
        t.WordWrap = false;
        return t;
    }
}
