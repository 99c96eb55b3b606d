/*
 * Checks how UI rectangles are worked out from anchors, pivots, scales and layout groups, and how
 * sliders, fills and canvas scaling turn values into what is shown. Tests build a canvas with
 * UiBuilder, change properties, and compare screen rectangles with numbers worked out by hand.
 * Screen and Runtime are static: the constructor resets the engine and sets a 1080 by 1920 screen,
 * and Dispose resets again and puts 540 by 960 back. Most rectangles are read straight after a
 * change, while canvas rescaling and layout groups are read after a Runtime.Step.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class UiLayoutTests : IDisposable
{
    public UiLayoutTests()
    {
        Runtime.ResetAll();
        Screen.SetSize(1080, 1920);
    }

    public void Dispose()
    {
        Runtime.ResetAll();
        Screen.SetSize(540, 960);
    }

    /// <summary>
    /// The reference equals the screen size set in the constructor, so the scale factor is 1 and
    /// canvas units are screen pixels. Expected values in the tests depend on this.
    /// </summary>
    static Canvas FullHdCanvas() => UiBuilder.ScreenCanvas("HUD", reference: new Vector2(1080, 1920));

    /// <summary>
    /// Width is the anchor span plus the size delta, and the anchored position offsets the pivot
    /// from its place in that span. In the fifth row the anchors span the top edge: 1080 - 40 gives
    /// a width of 1040, the pivot sits at x 540 and y 1920 - 30 = 1890, so the rectangle starts at
    /// x 540 - 520 = 20 and y 1890 - 120 = 1770.
    /// </summary>
    [Theory]
    // anchor min, anchor max, pivot, anchored position, size delta -> screen rect (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 935f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 970f, 1850f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -200f, 50f, 100f, 980f, 1720f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -30f, -40f, 120f, 20f, 1770f, 1040f, 120f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 50f, 540f, 910f, 100f, 50f)]
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 0.5f, 0f, 0f, 15f, 0f, -10f, 270f, 15f, 540f, 950f)]
    public void Element_rect_follows_anchors_pivot_position_and_size(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var canvas = FullHdCanvas();
        var rt = new GameObject("e", canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(aminX, aminY);
        rt.AnchorMax = new Vector2(amaxX, amaxY);
        rt.Pivot = new Vector2(pivX, pivY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        rt.AnchoredPosition = new Vector2(posX, posY);

        // Read with no frame stepped after the setters, so the rectangle must already reflect
        // them.
        var r = rt.GetScreenRect();
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
        // the pivot is the object's position, in screen pixels
        Assert.Equal(x + w * pivX, rt.Transform.Position.X, 2);
        Assert.Equal(y + h * pivY, rt.Transform.Position.Y, 2);
    }

    [Fact]
    public void Child_of_scaled_rotated_parent_and_a_resized_screen()
    {
        var canvas = FullHdCanvas();
        var panel = UiBuilder.Element("panel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var child = UiBuilder.Element("child", panel.Transform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        // The child is anchored to the middle of the panel's right edge, 200 units from its
        // centre. Scale 2 makes that 400 pixels.
        Assert.Equal(new Vector3(540 + 400, 960, 0), child.Transform.Position);

        panel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var r = child.GetScreenRect();
        // A quarter turn swings the child from right of the panel to above it, at (540, 1360). Its
        // 40 units are 80 pixels at scale 2, so the corner lies 40 pixels left of and below that
        // centre.
        Assert.Equal(540 - 40, r.X, 2);
        Assert.Equal(960 + 400 - 40, r.Y, 2);

        // a smaller window scales the whole canvas down (match width: 540/1080)
        panel.Transform.LocalEulerAngles = Vector3.Zero;
        Screen.SetSize(540, 960);
        Runtime.Step(1f / 60f);
        Assert.Equal(0.5f, canvas.ScaleFactor, 3);
        // The new screen centre is 270, and the offset is 200 units times the panel's scale of 2
        // times the canvas's 0.5, which is 200 pixels.
        Assert.Equal(270 + 200, child.Transform.Position.X, 2);
        Assert.Equal(400 * 2 * 0.5f, panel.GetScreenRect().Width, 2);
    }

    [Fact]
    public void Stretched_child_follows_parent_resize_and_a_moved_transform_becomes_the_anchored_position()
    {
        var canvas = FullHdCanvas();
        var panel = UiBuilder.Element("panel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        // Stretched over the panel with a margin of 10 on each side: 400 - 20 = 380, and 580 once
        // the panel is 600 wide.
        var bar = UiBuilder.Fill(UiBuilder.Element("bar", panel.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero), 10);
        Assert.Equal(380, bar.Rect.Width, 2);
        var same = UiBuilder.Element("same", panel.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Anchors from zero to one with offsets of 10 and -10 spell out by hand what Fill does, so
        // both rectangles must match.
        same.AnchorMax = Vector2.One;
        same.OffsetMin = new Vector2(10, 10);
        same.OffsetMax = new Vector2(-10, -10);
        Assert.Equal(bar.GetScreenRect(), same.GetScreenRect());
        panel.SizeDelta = new Vector2(600, 200);
        Assert.Equal(580, bar.Rect.Width, 2);

        // Writing the transform directly has to feed back into the anchored position. The numbers
        // agree because the panel is anchored at its parent's centre.
        panel.Transform.LocalPosition = new Vector3(30, -40, 0);
        Assert.Equal(new Vector2(30, -40), panel.AnchoredPosition);
        // The panel's centre is now at 570, and half of the bar's 580 is 290, which leaves its
        // left edge at 280.
        Assert.Equal(540 + 30 - 290, bar.GetScreenRect().X, 2);
    }

    [Fact]
    public void Screen_point_to_local_point_on_screen_and_world_canvases()
    {
        var canvas = FullHdCanvas();
        var e = UiBuilder.Element("e", canvas.Transform, Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(e, new Vector2(110, 95), null, out var local));
        // The local point is measured from the pivot at (100, 100), not from a corner. The element
        // covers 75 to 125 on both axes, so 120 is inside and 130 is outside.
        Assert.Equal(new Vector2(10, -5), local);
        Assert.True(e.ContainsScreenPoint(new Vector2(120, 120)));
        Assert.False(e.ContainsScreenPoint(new Vector2(130, 100)));

        // a floor canvas seen from straight above: its centre is the screen centre
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, 0);
        // The camera looks straight down, parallel to the Y axis, so Y cannot serve as the up
        // direction and Z is passed instead.
        cam.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        var floor = UiBuilder.WorldCanvas("floor", new Vector2(100, 100), 0.02f);
        // The quarter turn about X lays the canvas flat, facing the camera above. At 0.02 per unit
        // its 100 units cover 2 world units.
        floor.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Assert.True(floor.RectTransform.ScreenPointToLocal(new Vector2(540, 960), out var onFloor));
        Assert.Equal(0, onFloor.X, 2);
        Assert.Equal(0, onFloor.Y, 2);
        var r = floor.RectTransform.GetScreenRect();
        Assert.Equal(540, r.Center.X, 1);
        Assert.Equal(960, r.Center.Y, 1);
    }

    /// <summary>
    /// In the sixth row the ratios are 1 and 0.5, with logarithms 0 and -1; halfway is -0.5, and 2
    /// to that power is 0.70711. In the last row both ratios are 1, so the result is 1 for any
    /// match value.
    /// </summary>
    [Theory]
    // screen, reference, match -> scale factor (width and height ratios blended in log2 space)
    [InlineData(1080, 1920, 1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 1080, 1920, 0f, 0.5f)]
    [InlineData(540, 960, 1080, 1920, 1f, 0.5f)]
    [InlineData(1080, 960, 1080, 1920, 0f, 1f)]
    [InlineData(1080, 960, 1080, 1920, 1f, 0.5f)]
    [InlineData(1080, 960, 1080, 1920, 0.5f, 0.70711f)]
    [InlineData(2160, 1920, 1080, 1920, 0.5f, 1.41421f)]
    [InlineData(1536, 2048, 1080, 1920, 1f, 1.06667f)]
    [InlineData(1080, 1920, 1080, 1920, 7f, 1f)]
    public void Scaler_matches_width_or_height_in_log_space(int w, int h, float refW, float refH, float match, float expected)
    {
        var scaler = new GameObject("c").AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(refW, refH);
        scaler.MatchWidthOrHeight = match;
        // The screen size is passed in, so neither a canvas nor the real Screen size takes part.
        Assert.Equal(expected, scaler.ComputeScaleFactor(w, h), 4);
    }

    /// <summary>
    /// NaN needs a rule of its own, because Math.Clamp would hand it back unchanged; here it must
    /// count as empty. Infinity counts as full.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_kept_between_empty_and_full(float set, float expected)
    {
        var img = new GameObject("bar").AddComponent<Image>();
        img.Type = ImageType.Filled;
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
        Assert.Equal(expected, img.VisibleFill);
        img.Type = ImageType.Simple;
        // The fill amount matters only for the Filled type; a Simple image shows whole whatever
        // was set.
        Assert.Equal(1f, img.VisibleFill);
    }

    [Fact]
    public void Vertical_group_stacks_active_children_by_preferred_height()
    {
        var canvas = FullHdCanvas();
        var panel = UiBuilder.Element("currencies", canvas.Transform, new Vector2(0f, 1f), new Vector2(200, -200), new Vector2(300, 600));
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.PaddingTop = 20;
        group.PaddingLeft = 5;
        group.PaddingRight = 5;
        var rows = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            rows[i] = UiBuilder.Element("row" + i, panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 80));
            // The group takes the height from PreferredHeight and stretches the width to the panel
            // less its padding, 300 - 10 = 290. The 50 by 80 given to Element is overruled.
            rows[i].GameObject.AddComponent<LayoutElement>().PreferredHeight = 115;
        }
        // An inactive row takes neither height nor spacing, so the third row comes straight after
        // the first.
        rows[1].GameObject.SetActive(false);
        Runtime.Step(1f / 60f);

        // the panel spans x 50..350 and its top edge is at 1920 - 200 + 300; rows start 20 below it, 10 apart
        Assert.Equal(new Rect(55, 2020 - 20 - 115, 290, 115), rows[0].GetScreenRect());
        Assert.Equal(new Rect(55, 2020 - 20 - 115 - 10 - 115, 290, 115), rows[2].GetScreenRect());

        // a shrinking row (a hide animation) pulls the next one up in the next frame
        rows[0].GetComponent<LayoutElement>()!.PreferredHeight = 0;
        Runtime.Step(1f / 60f);
        // A row of height 0 is still active and keeps its spacing of 10, unlike the deactivated
        // one: 2020 - 20 - 0 - 10 - 115 = 1875.
        Assert.Equal(2020 - 20 - 10 - 115, rows[2].GetScreenRect().Y, 2);
    }

    [Fact]
    public void Slider_shows_its_share_of_the_range_on_a_fill_image()
    {
        var canvas = FullHdCanvas();
        var fill = UiBuilder.Image("fill", canvas.Transform, Sprites.Rounded, Color.Green, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 10));
        var slider = canvas.GameObject.AddComponent<Slider>();
        slider.FillImage = fill;
        slider.MaxValue = 200;
        var seen = new List<float>();
        slider.AddListener(seen.Add);
        slider.Value = 50;
        Assert.Equal(0.25f, fill.FillAmount);
        // The image was built without a type being chosen; the slider switches it to Filled so
        // that the amount shows.
        Assert.Equal(ImageType.Filled, fill.Type);
        slider.Value = 500;
        Assert.Equal(1f, fill.FillAmount);
        slider.SetValueWithoutNotify(0);
        Assert.Equal(0f, fill.FillAmount);
        // 500 is cut to the maximum before listeners hear of it, so they get 200. The silent
        // change to 0 moves the fill but does not reach the list.
        Assert.Equal(new[] { 50f, 200f }, seen);
    }

    [Fact]
    public void Laying_out_and_listing_a_steady_canvas_allocates_nothing()
    {
        var canvas = FullHdCanvas();
        for (int i = 0; i < 50; i++)
        {
            var b = UiBuilder.Button("b" + i, canvas.Transform, Sprites.Rounded, Color.White, new Vector2(0.5f, 0.5f), new Vector2(i, i), new Vector2(80, 40));
            UiBuilder.Text("t", b.Transform, "Item <color=#FF0000>" + i + "</color>", 30, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 40));
            b.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        }
        // Room for 256 items is more than the 100 collected, so the list never has to grow.
        var list = new List<UiDrawItem>(256);
        UiSystem.Collect(list);
        // This first pass, the pointer query and the step let caches be filled before measuring.
        // Whatever the loop below touches should be touched here first, or its one-time
        // allocations are counted.
        foreach (var item in list) if (item.Graphic is Text t) _ = t.Runs;
        Input.SimulatePointerMove(new Vector2(540, 960));
        _ = Input.IsPointerOverUI;
        Runtime.Step(1f / 60f);

        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 20; frame++)
        {
            UiSystem.Collect(list);
            foreach (var item in list) if (item.Graphic is Text t) _ = t.Runs;
            _ = UiSystem.Raycast(new Vector2(540, 960));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each of the 50 buttons gives two items, its image and its text. The count proves that
        // the loop had a full list to go through.
        Assert.Equal(100, list.Count);
    }
}
