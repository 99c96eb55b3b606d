/*
 * Tests UIController, the static registry that shows and hides UIPage components, with two test
 * pages whose animations finish after a known number of updates. Interface builds a canvas with
 * the HUD and both pages and runs the controller's start-up. ShowPage and HidePage then start a
 * page's animation, and the page ends it by reporting OnPageOpened or OnPageClosed. A closing page
 * therefore counts as displayed until it reports, which is why tests step time before checking.
 * The safe-area and UIScalableObject tests need no controller instance.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The page registry: show and hide with their callbacks, the tablet rule, the safe area, world points on screen.</summary>
public class PageFrameworkTests : SaveStoreFixture
{
    /// <summary>A page whose animations take a few frames, like a sliding window.</summary>
    public sealed class SlidingPage : UIPage
    {
        public int shows, hides;
        /// <summary>
        /// -1 means idle. The counter is compared before it is decremented, so from 5 the values 5
        /// to 1 pass, and the sixth Update finds 0, reports to UIController and leaves -1 again.
        /// </summary>
        int closingFrames = -1, openingFrames = -1;
        public override void Initialise() { }
        public override void PlayShowAnimation() { shows++; openingFrames = 5; }
        public override void PlayHideAnimation() { hides++; closingFrames = 5; }
        protected override void Update()
        {
            if (openingFrames >= 0 && openingFrames-- == 0) UIController.OnPageOpened(this);
            if (closingFrames >= 0 && closingFrames-- == 0) UIController.OnPageClosed(this);
        }
    }

    public sealed class OtherSlidingPage : UIPage
    {
        /// <summary>
        /// Starting from 10 makes the close land on the eleventh Update, after SlidingPage's sixth;
        /// opening needs no frames.
        /// </summary>
        int closingFrames = -1;
        public override void Initialise() { }
        public override void PlayShowAnimation() => UIController.OnPageOpened(this);
        public override void PlayHideAnimation() => closingFrames = 10;
        protected override void Update()
        {
            if (closingFrames >= 0 && closingFrames-- == 0) UIController.OnPageClosed(this);
        }
    }

    static T AddPage<T>(Transform parent) where T : UIPage, new()
    {
        var go = new GameObject(typeof(T).Name, parent);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        return go.AddComponent<T>();
    }

    (UIController controller, UIGame hud, SlidingPage a, OtherSlidingPage b) Interface()
    {
        var canvas = UiBuilder.ScreenCanvas("UI");
        var controller = canvas.GameObject.AddComponent<UIController>();
        var hud = AddPage<UIGame>(canvas.Transform);
        var a = AddPage<SlidingPage>(canvas.Transform);
        var b = AddPage<OtherSlidingPage>(canvas.Transform);
        // The list has to be filled before the two start-up calls, which work on the pages in it.
        // Start-up also shows the HUD, as nothing here asks for it.
        controller.pages = new UIPage[] { hud, a, b };
        controller.Initialise();
        controller.InitialisePages();
        return (controller, hud, a, b);
    }

    [Fact]
    public void After_start_only_the_hud_is_displayed()
    {
        var (_, hud, a, b) = Interface();
        Assert.True(hud.IsPageDisplayed);
        Assert.True(hud.Canvas!.Enabled);
        Assert.False(a.IsPageDisplayed);
        Assert.False(a.Canvas!.Enabled);
        Assert.False(b.IsPageDisplayed);
        Assert.Same(hud, UIController.GamePage);
        Assert.Same(a, UIController.GetPage<SlidingPage>());
    }

    [Fact]
    public void Showing_a_displayed_page_does_not_restart_its_animation()
    {
        var (_, _, a, _) = Interface();
        UIController.ShowPage<SlidingPage>();
        // This call comes while the page is still opening and the one below after it has opened;
        // both must leave shows at 1.
        UIController.ShowPage(typeof(SlidingPage));
        StepSeconds(0.2f);
        UIController.ShowPage<SlidingPage>();
        Assert.Equal(1, a.shows);
        Assert.True(a.Canvas!.Enabled);
        Assert.True(a.GraphicRaycaster!.Enabled);
    }

    [Fact]
    public void Showing_a_closing_page_does_nothing_and_it_finishes_closing()
    {
        var (_, _, a, _) = Interface();
        UIController.ShowPage<SlidingPage>();
        StepSeconds(0.2f);
        UIController.HidePage(typeof(SlidingPage), null);
        Assert.True(a.IsPageDisplayed);           // still closing
        Assert.False(a.GraphicRaycaster!.Enabled);
        UIController.ShowPage<SlidingPage>();
        Assert.Equal(1, a.shows);
        StepSeconds(0.2f);
        Assert.False(a.IsPageDisplayed);
        Assert.False(a.Canvas!.Enabled);
    }

    [Fact]
    public void Hiding_a_hidden_page_calls_back_at_once()
    {
        var (_, _, a, _) = Interface();
        int called = 0;
        // hides stays 0: no animation is played for a page that is not displayed, so the callback
        // has to come from HidePage itself, before any frame.
        UIController.HidePage(typeof(SlidingPage), () => called++);
        Assert.Equal(1, called);
        Assert.Equal(0, a.hides);
    }

    [Fact]
    public void One_callback_slot_serves_every_page_the_last_hide_wins()
    {
        Interface();
        UIController.ShowPage<SlidingPage>();
        UIController.ShowPage<OtherSlidingPage>();
        StepSeconds(0.2f);
        var calls = new List<string>();
        UIController.HidePage(typeof(SlidingPage), () => calls.Add("a"));
        // This hide overwrites the stored callback of the first. SlidingPage closes first and runs
        // "b" although the other page is still closing; when that one closes the slot is empty, so
        // "b" is not repeated and "a" is never run.
        UIController.HidePage(typeof(OtherSlidingPage), () => calls.Add("b"));
        StepSeconds(0.1f); // the first page closes first
        Assert.Equal(new[] { "b" }, calls);
        StepSeconds(0.3f);
        Assert.Equal(new[] { "b" }, calls);
    }

    [Fact]
    public void Closing_any_page_leaves_the_hud_input_on()
    {
        var (_, hud, _, _) = Interface();
        // The HUD's input is switched off first, so finding its raycaster enabled at the end shows
        // that closing another page turned it on again.
        UIController.SetGameUIInputState(false);
        UIController.ShowPage<SlidingPage>();
        UIController.HidePage(typeof(SlidingPage), null);
        StepSeconds(0.2f);
        Assert.True(hud.GraphicRaycaster!.Enabled);
    }

    [Fact]
    public void Showing_the_hud_raises_the_opened_event_before_its_canvas_is_on()
    {
        var canvas = UiBuilder.ScreenCanvas("UI");
        var controller = canvas.GameObject.AddComponent<UIController>();
        var hud = AddPage<UIGame>(canvas.Transform);
        controller.pages = new UIPage[] { hud };
        // Starts as null so that an event that never comes fails Assert.False, which accepts only
        // false. The handler is attached before start-up, because that is when the HUD is shown.
        bool? canvasOnAtEvent = null;
        UIController.OnPageOpenedEvent += (page, type) => { if (type == typeof(UIGame)) canvasOnAtEvent = page.Canvas!.Enabled; };
        controller.Initialise();
        controller.InitialisePages();
        Assert.False(canvasOnAtEvent);
        Assert.True(hud.Canvas!.Enabled);
    }

    [Fact]
    public void Reset_pages_unloads_displayed_pages_without_events()
    {
        var (_, hud, a, _) = Interface();
        UIController.ShowPage<SlidingPage>();
        int closed = 0;
        UIController.OnPageClosedEvent += (_, _) => closed++;
        UIController.ResetPages();
        Assert.False(a.IsPageDisplayed);
        Assert.False(hud.IsPageDisplayed);
        Assert.Equal(0, closed);
    }

    // ---- tablet rule ----

    [Theory]
    [InlineData(1600, 1000, 7.0, true)]    // 16:10 at 7 inches: a tablet, match height
    [InlineData(2000, 1000, 7.0, false)]   // 2:1
    [InlineData(1700, 1000, 7.0, false)]   // ratio exactly 1.7
    [InlineData(390, 520, 6.5, false)]     // exactly 6.5 inches (3.9 x 5.2)
    [InlineData(1080, 1920, 5.5, false)]   // a phone
    [InlineData(1536, 2048, 9.7, true)]    // portrait 4:3 tablet
    public void Tablets_match_height_and_phones_match_width(int width, int height, double inches, bool tablet)
    {
        Screen.SetSize(width, height);
        // Density is worked back from the diagonal: 1600 x 1000 has about 1887 pixels, so 7 inches
        // gives about 270 dpi. The 390 x 520 case takes 100 directly: its diagonal is 650 pixels,
        // 6.5 inches, and must still count as a phone.
        Screen.Dpi = inches == 6.5 && width == 390 ? 100f : (float)(Math.Sqrt((double)width * width + (double)height * height) / inches);
        var (controller, _, _, _) = Interface();
        Assert.Equal(tablet, UIController.IsTablet);
        Assert.Equal(tablet ? 1f : 0f, UIController.CanvasScaler!.MatchWidthOrHeight);
        Assert.Same(controller.GetComponent<CanvasScaler>(), UIController.CanvasScaler);
    }

    // ---- safe area ----

    [Fact]
    public void A_notched_screen_fits_the_safe_panels_to_the_safe_area()
    {
        Screen.SetSize(1080, 2200);
        Screen.SafeArea = new Rect(0, 100, 1080, 2000);
        var area = new UIController.NotchSaveArea { safePanels = new[] { new GameObject("Panel").AddComponent<RectTransform>() } };
        area.Refresh();
        var panel = area.safePanels[0];
        Assert.Equal(0f, panel.AnchorMin.X, 4);
        // The lower anchor is 100 / 2200 = 0.04545 and the upper one (100 + 2000) / 2200 =
        // 0.95454; the full width gives 0 and 1.
        Assert.InRange(panel.AnchorMin.Y, 0.04545f, 0.04546f);
        Assert.Equal(1f, panel.AnchorMax.X, 4);
        Assert.InRange(panel.AnchorMax.Y, 0.95454f, 0.95455f);
    }

    [Fact]
    public void Ignoring_the_vertical_safe_area_keeps_panels_full_height()
    {
        Screen.SetSize(1080, 2200);
        Screen.SafeArea = new Rect(0, 100, 1080, 2000);
        var area = new UIController.NotchSaveArea { ConformY = false, safePanels = new[] { new GameObject("Panel").AddComponent<RectTransform>() } };
        area.Refresh();
        // With ConformY on, the same screen would give 0.04545 and 0.95454.
        Assert.Equal(0f, area.safePanels[0].AnchorMin.Y);
        Assert.Equal(1f, area.safePanels[0].AnchorMax.Y);
    }

    [Fact]
    public void The_safe_area_is_applied_only_when_something_changed()
    {
        Screen.SetSize(1080, 2200);
        Screen.SafeArea = new Rect(0, 100, 1080, 2000);
        var panel = new GameObject("Panel").AddComponent<RectTransform>();
        var area = new UIController.NotchSaveArea { safePanels = new[] { panel } };
        area.Refresh();
        // A marker the safe area would not produce: the second Refresh sees the same screen and
        // must leave it, whereas applying the area again would restore 0 and 0.04545.
        panel.AnchorMin = new Vector2(0.3f, 0.3f);
        area.Refresh();
        Assert.Equal(new Vector2(0.3f, 0.3f), panel.AnchorMin);
    }

    // ---- world points ----

    [Fact]
    public void A_point_behind_the_camera_is_never_mirrored_on_screen()
    {
        Screen.SetSize(1000, 1000);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = Vector3.Zero;
        camera.Transform.LookAt(new Vector3(0, 0, 10));
        var (_, _, _, _) = Interface();
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(0.3f, 0f, -5f);

        var onScreen = UIController.FixUIElementToWorld(target, Vector3.Zero);
        Assert.Equal(0f, onScreen.Z);
        // The centre of the screen is at 500. Dividing by the negative depth of -5 would throw the
        // point to the left of it.
        Assert.True(onScreen.X > 500f, "a point to the right stays on the right: " + onScreen);
        // The expected X is that of the same sideways offset one unit in front of the camera, so
        // the depth of -5 is treated like 1.
        var inFront = camera.WorldToScreenPoint(new Vector3(0.3f, 0f, 1f));
        Assert.Equal(inFront.X, onScreen.X, 2);
    }

    [Fact]
    public void A_scalable_object_pops_in_and_calls_back_when_hidden()
    {
        var rect = new GameObject("Button").AddComponent<RectTransform>();
        var scalable = new UIScalableObject { rect = rect };
        scalable.Show();
        Assert.Equal(Vector3.Zero, rect.Transform.LocalScale);
        StepSeconds(0.7f);
        Assert.Equal(1f, rect.Transform.LocalScale.X, 3);
        int done = 0;
        scalable.Hide(false, 1.1f, () => done++);
        StepSeconds(0.7f);
        Assert.Equal(1, done);
        Assert.Equal(0f, rect.Transform.LocalScale.X, 3);
        // Hiding at once calls back without a single frame, even though the object is already at
        // scale 0.
        scalable.Hide(true, 1.1f, () => done++);
        Assert.Equal(2, done);
    }
}
