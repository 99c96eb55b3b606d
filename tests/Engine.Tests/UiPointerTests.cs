/*
 * Checks how pointer input finds its way to UI elements and in which order canvases are listed for
 * drawing. Simulated events are queued on Input, and Runtime.Step delivers them to the top-most
 * element under the pointer, or to a parent that has the handler. Probe components write down what
 * they receive or see in Update, and tests compare those records with the expected sequence.
 * Input, Screen and Runtime are static, so the constructor and Dispose reset the engine around
 * each test. Positions are screen pixels on a 1080 by 1920 screen, whose centre is (540, 960).
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class UiPointerTests : IDisposable
{
    public UiPointerTests()
    {
        Runtime.ResetAll();
        Screen.SetSize(1080, 1920);
    }

    public void Dispose()
    {
        Runtime.ResetAll();
        Screen.SetSize(540, 960);
    }

    static void Frame() => Runtime.Step(1f / 60f);

    /// <summary>
    /// Steps once after the press and once after the release, so they fall in separate frames and
    /// both have been delivered when the call returns.
    /// </summary>
    static void Tap(Vector2 at)
    {
        Input.SimulatePointerDown(at);
        Frame();
        Input.SimulatePointerUp(at);
        Frame();
    }

    /// <summary>
    /// Writes all callbacks into one list, so their order is checked as well as their values. Only
    /// X is recorded, because the tests using it move the pointer sideways.
    /// </summary>
    sealed class Recorder : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down " + e.Position.X);
        public void OnDrag(PointerEventData e) => Events.Add("drag " + e.Delta.X);
        public void OnPointerUp(PointerEventData e) => Events.Add("up " + e.Position.X);
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    /// <summary>
    /// Ways to take the upper canvas out of play. The first lets it work normally;
    /// GroupNotInteractable differs from the others in that the tap is still caught.
    /// </summary>
    public enum Blocker { Nothing, GroupLetsThrough, RaycasterOff, CanvasOff, GroupNotInteractable, TopHidden }

    [Theory]
    [InlineData(Blocker.Nothing, "top")]
    [InlineData(Blocker.GroupLetsThrough, "bottom")]
    [InlineData(Blocker.RaycasterOff, "bottom")]
    [InlineData(Blocker.CanvasOff, "bottom")]
    [InlineData(Blocker.TopHidden, "bottom")]
    [InlineData(Blocker.GroupNotInteractable, "")]
    public void Tap_goes_to_the_top_most_canvas_that_takes_input(Blocker blocker, string expected)
    {
        // Clicks are appended, so a tap that reached both buttons would show up as two words
        // instead of passing as one.
        string clicked = "";
        // made first but sorted above: sort order wins over creation order
        var top = UiBuilder.ScreenCanvas("popup", sortOrder: 5);
        var bottom = UiBuilder.ScreenCanvas("hud", sortOrder: 0);
        var center = new Vector2(0.5f, 0.5f);
        var topButton = UiBuilder.Button("top", top.Transform, Sprites.Rounded, Color.White, center, Vector2.Zero, new Vector2(300, 300), () => clicked += "top");
        UiBuilder.Button("bottom", bottom.Transform, Sprites.Rounded, Color.White, center, Vector2.Zero, new Vector2(500, 500), () => clicked += "bottom");
        switch (blocker)
        {
            // With BlocksRaycasts off the group is passed over and the tap reaches the canvas
            // below.
            case Blocker.GroupLetsThrough: top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Blocker.RaycasterOff: top.GetComponent<GraphicRaycaster>()!.Enabled = false; break;
            case Blocker.CanvasOff: top.Enabled = false; break;
            case Blocker.TopHidden: topButton.GameObject.SetActive(false); break;
            // Not interactable still blocks: the button does not click, and the tap does not fall
            // through either, hence the empty expected string.
            case Blocker.GroupNotInteractable: top.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
        }

        Tap(new Vector2(540, 960));

        Assert.Equal(expected, clicked);
    }

    [Fact]
    public void Last_drawn_sibling_is_on_top_and_handlers_are_found_on_parents()
    {
        var canvas = UiBuilder.ScreenCanvas("hud");
        var center = new Vector2(0.5f, 0.5f);
        var first = UiBuilder.Element("first", canvas.Transform, center, Vector2.Zero, new Vector2(200, 200));
        // The first element covers x 440 to 640 and the second 490 to 690, so 560 hits both and
        // 450 only the first.
        var second = UiBuilder.Element("second", canvas.Transform, center, new Vector2(50, 0), new Vector2(200, 200));
        var a = first.GameObject.AddComponent<Recorder>();
        var b = second.GameObject.AddComponent<Recorder>();
        // the hit graphics are children without handlers of their own
        UiBuilder.Image("firstImage", first.Transform, null, Color.White, center, Vector2.Zero, new Vector2(200, 200));
        UiBuilder.Image("secondImage", second.Transform, null, Color.White, center, Vector2.Zero, new Vector2(200, 200));

        Tap(new Vector2(560, 960));   // where both overlap
        Tap(new Vector2(450, 960));   // only the first
        // Moves the second one to the front of the sibling list, which means it is drawn earlier
        // and ends up underneath.
        second.Transform.SetAsFirstSibling();
        Tap(new Vector2(560, 960));   // the first is drawn last now

        Assert.Equal(new[] { "down 450", "up 450", "click", "down 560", "up 560", "click" }, a.Events);
        // The second recorder hears only the first tap at 560; the later one at the same spot goes
        // to the first recorder.
        Assert.Equal(new[] { "down 560", "up 560", "click" }, b.Events);
    }

    [Fact]
    public void Click_needs_down_and_up_on_the_same_element_and_drags_follow_the_press()
    {
        var canvas = UiBuilder.ScreenCanvas("hud");
        var left = UiBuilder.Image("left", canvas.Transform, null, Color.White, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200)).GameObject.AddComponent<Recorder>();
        // The left image covers x 0 to 200 and the right one 300 to 500, so 250 and 800 are over
        // neither.
        var right = UiBuilder.Image("right", canvas.Transform, null, Color.White, Vector2.Zero, new Vector2(400, 100), new Vector2(200, 200)).GameObject.AddComponent<Recorder>();

        Input.SimulatePointerDown(new Vector2(100, 100));
        Frame();
        Input.SimulatePointerMove(new Vector2(250, 100));
        // Two moves within one frame are not merged: each gives its own drag event, with the delta
        // from the move before it.
        Input.SimulatePointerMove(new Vector2(400, 100));
        Frame();
        Assert.True(Input.PointerHeld);
        Assert.True(Input.IsPointerOverUI);
        Input.SimulatePointerMove(new Vector2(800, 100));
        // Answered for the new position at once, with no frame stepped after the move.
        Assert.False(Input.IsPointerOverUI);
        Input.SimulatePointerMove(new Vector2(400, 100));
        // The pressed element goes on receiving drags wherever the pointer is, including outside
        // any element, and it gets the up event too.
        Input.SimulatePointerUp(new Vector2(400, 100));
        Frame();

        // pressed on the left, released on the right: the left gets its up, nobody a click
        Assert.Equal(new[] { "down 100", "drag 150", "drag 150", "drag 400", "drag -400", "up 400" }, left.Events);
        Assert.Empty(right.Events);

        // away and back before release still clicks
        Input.SimulatePointerDown(new Vector2(400, 100));
        Input.SimulatePointerMove(new Vector2(700, 100));
        Input.SimulatePointerMove(new Vector2(410, 100));
        Input.SimulatePointerUp(new Vector2(410, 100));
        // One step is enough for the press, both moves and the release, and they arrive in the
        // order they were queued.
        Frame();
        Assert.Equal(new[] { "down 400", "drag 300", "drag -290", "up 410", "click" }, right.Events);
    }

    sealed class FlagProbe : Component
    {
        public readonly List<string> Frames = new();
        /// <summary>
        /// Adds one entry per frame: D on the frame of the press, H while held, U on the frame of
        /// the release, and an empty string when nothing happens.
        /// </summary>
        protected internal override void Update() =>
            Frames.Add((Input.PointerDown ? "D" : "") + (Input.PointerHeld ? "H" : "") + (Input.PointerUp ? "U" : ""));
    }

    [Fact]
    public void Pointer_flags_last_one_frame_and_buttons_show_their_press()
    {
        var canvas = UiBuilder.ScreenCanvas("hud");
        var probe = canvas.GameObject.AddComponent<FlagProbe>();
        int clicks = 0;
        var button = UiBuilder.Button("b", canvas.Transform, Sprites.Rounded, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), () => clicks++);

        Input.SimulatePointerDown(new Vector2(540, 960));
        Frame();
        Assert.True(button.IsPressed);
        // A pressed button shrinks to 0.92 of its size, and it has to return to exactly one after
        // the release.
        Assert.Equal(new Vector3(0.92f, 0.92f, 0.92f), button.Transform.LocalScale);
        Frame();
        // Given no position, the release happens where the pointer already is, so it still counts
        // as a click.
        Input.SimulatePointerUp();
        Frame();
        Frame();
        // Down and held are both set in the first frame. In the frame of the release held is
        // already off, and the frame after it has no flags at all.
        Assert.Equal(new[] { "DH", "H", "U", "" }, probe.Frames);
        Assert.False(button.IsPressed);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(1, clicks);

        // A disabled button must neither click nor show itself as pressed.
        button.Interactable = false;
        Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Nested_canvas_sorting_itself_goes_on_top_and_world_canvases_are_under_screen_ones()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var sign = UiBuilder.WorldCanvas("sign", new Vector2(200, 200), 0.01f);
        // The world canvas gets its raycaster here by hand, and so does the nested canvas below;
        // the ones from ScreenCanvas come with one.
        sign.GameObject.AddComponent<GraphicRaycaster>();
        string clicked = "";
        UiBuilder.Button("world", sign.Transform, null, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200), () => clicked += "world;");

        // the sign sits at the screen centre; a tap there hits it
        Tap(new Vector2(540, 960));
        Assert.Equal("world;", clicked);

        var hud = UiBuilder.ScreenCanvas("hud", sortOrder: 0);
        var popup = UiBuilder.ScreenCanvas("popup", sortOrder: 5);
        UiBuilder.Button("popup", popup.Transform, null, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300), () => clicked += "popup;");
        var toast = new GameObject("toast", hud.Transform);
        var nested = toast.AddComponent<Canvas>();
        toast.AddComponent<GraphicRaycaster>();
        // Has no effect until OverrideSorting is set. Before that the nested canvas sorts with the
        // hud at 0, under the popup at 5.
        nested.SortOrder = 9;
        UiBuilder.Button("toast", toast.Transform, null, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), () => clicked += "toast;");

        Tap(new Vector2(540, 960));          // inside the hud's tree: under the popup
        nested.OverrideSorting = true;
        Tap(new Vector2(540, 960));          // sorted by its own order now: over the popup
        // The toast covers x 490 to 590 and the popup 390 to 690. So 660 is past the toast but on
        // the popup, and 720 is past both.
        Tap(new Vector2(540 + 120, 960));    // beside the toast: the popup
        Tap(new Vector2(540 + 180, 960));    // beside the popup: through to the world sign (about 400 px wide)
        // The first entry is from the tap made before the screen canvases existed; the other four
        // follow the taps above in order.
        Assert.Equal("world;popup;toast;popup;world;", clicked);
    }

    [Fact]
    public void World_canvases_are_painted_far_first_and_the_order_follows_the_camera_from_frame_to_frame()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var near = UiBuilder.WorldCanvas("near", new Vector2(100, 100), 0.01f);
        var far = UiBuilder.WorldCanvas("far", new Vector2(100, 100), 0.01f);
        near.Transform.Position = new Vector3(0, 0, -5);
        far.Transform.Position = new Vector3(0, 0, 5);
        UiBuilder.Image("n", near.Transform, null, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        UiBuilder.Image("f", far.Transform, null, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var list = new List<UiDrawItem>();
        // Collect replaces what the list held, so the same list can be used for each call.
        string Order()
        {
            UiSystem.Collect(list);
            return string.Join(",", list.Select(i => i.Layer.Name));
        }

        Runtime.Step(1f / 60f);
        // From z -10 the canvases are 5 and 15 away, and the farther is painted first so that the
        // nearer covers it.
        Assert.Equal("far,near", Order());
        // the camera walks round to the other side: the next frame sorts again
        cam.Transform.Position = new Vector3(0, 0, 20);
        Runtime.Step(1f / 60f);
        // From z 20 the distances are 25 and 15, which swaps the two.
        Assert.Equal("near,far", Order());
        // a canvas that comes within the frame is placed at once
        var late = UiBuilder.WorldCanvas("late", new Vector2(100, 100), 0.01f);
        late.Transform.Position = new Vector3(0, 0, -30);
        UiBuilder.Image("l", late.Transform, null, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // At z -30 the new canvas is 50 from the camera, so it comes first. No frame is stepped
        // here, so Collect itself has to sort it in.
        Assert.Equal("late,near,far", Order());
    }

    [Fact]
    public void Demo_button_counts_taps_in_its_label()
    {
        var canvas = UiDemo.Build();
        // The button and its label are found by name, so renaming them in UiDemo breaks this test.
        var button = canvas.Transform.FindDeep("Count Button")!.GameObject.GetComponent<RectTransform>()!;
        var centre = button.GetScreenRect().Center;
        Tap(centre);
        Tap(centre);
        // The third tap lands 400 pixels above the button and must not be counted, which is why 2
        // is expected.
        Tap(centre + new Vector2(0, 400));   // off the button
        var label = button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("Clicked 2", label.PlainText);
        Assert.Equal(2, canvas.GetComponent<UiDemo.Counter>()!.Clicks);
    }

    [Fact]
    public void World_canvases_are_listed_far_to_near_before_screen_canvases()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -10);
        var near = UiBuilder.WorldCanvas("near", new Vector2(100, 100), 0.01f);
        near.Transform.Position = new Vector3(0, 0, -5);
        // The lowest sort order here, to show that it cannot move a screen canvas below the world
        // ones.
        var hud = UiBuilder.ScreenCanvas("hud", sortOrder: -5);
        var far = UiBuilder.WorldCanvas("far", new Vector2(100, 100), 0.01f);
        far.Transform.Position = new Vector3(0, 0, 8);
        // The canvases are made and filled in the order near, hud, far, so a list that merely kept
        // creation order would fail.
        foreach (var c in new[] { near, hud, far })
            UiBuilder.Image("img", c.Transform, null, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));

        var list = new List<UiDrawItem>();
        UiSystem.Collect(list);
        Assert.Equal(new[] { "far", "near", "hud" }, list.Select(i => i.Layer.Name).ToArray());
    }

    /// <summary>
    /// Records in each Update whether the button is pressed. Button has to be set before the first
    /// frame, as Update uses it without a null check.
    /// </summary>
    sealed class PressWatcher : Component
    {
        public Button? Button;
        public readonly List<bool> Seen = new();
        protected internal override void Update() => Seen.Add(Button!.IsPressed);
    }

    [Fact]
    public void Host_dispatch_before_the_frame_lets_update_see_the_press_in_the_same_frame()
    {
        var canvas = UiBuilder.ScreenCanvas("hud");
        var button = UiBuilder.Button("b", canvas.Transform, null, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var watcher = canvas.GameObject.AddComponent<PressWatcher>();
        watcher.Button = button;
        Frame();

        // a test that only steps sees the press one frame later ...
        Input.SimulatePointerDown(new Vector2(540, 960));
        Frame();
        Input.SimulatePointerUp();
        Frame();
        // ... the host delivers it before the frame runs
        Input.FeedPointer(-1, new Vector2(540, 960), true);
        // Delivers the queued press before the step begins, so Update already sees it. Without
        // this call the last entry would be false, because the earlier release was delivered in
        // the frame before.
        UiSystem.DispatchPending();
        Frame();
        // One entry per frame: idle; pressed but not yet delivered when Update ran; the press seen
        // one frame late; and the press seen in its own frame thanks to the early dispatch.
        Assert.Equal(new[] { false, false, true, true }, watcher.Seen);
    }
}
