/*
 * Drives a FloatingJoystick and checks its readings, the place and visibility of its base, and the
 * ways a held touch is dropped. MakeStick puts a stick on a screen canvas, sets dead zone and
 * snapping, and initialises it. The handlers are mostly called directly with events made by At,
 * while the mouse test sends simulated input through the engine and needs a frame step after each
 * action. The constructor and Dispose reset the runtime and set the screen size, because both are
 * static state that outlives a test.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class JoystickTests : IDisposable
{
    public JoystickTests()
    {
        Runtime.ResetAll();
        // The pixel positions used in the tests, and the scale of 1 behind Radius, belong to this
        // screen size.
        Screen.SetSize(1080, 1920);
    }

    public void Dispose()
    {
        Runtime.ResetAll();
        Screen.SetSize(540, 960);
    }

    static FloatingJoystick MakeStick(float deadZone = 0f, bool snap = false)
    {
        var canvas = UiBuilder.ScreenCanvas("HUD");
        var stick = FloatingJoystick.Create(canvas);
        stick.deadZone = deadZone;
        stick.snapX = snap;
        stick.snapY = snap;
        stick.Initialise();
        return stick;
    }

    /// <summary>
    /// Press position and current position are equal, even for drags, so the stick has to measure a
    /// drag from its own base.
    /// </summary>
    static PointerEventData At(Vector2 p) => new() { Position = p, PressPosition = p };

    // The disc is 300 units wide, so a quarter of it (75 px at scale 1) is full deflection.
    const float Radius = 75f;

    /// <summary>
    /// Columns are the drag in units of Radius, dead zone, snapping and the expected axes. With a
    /// dead zone of 0.2, an offset of 0.1 reads 0 while 0.5 stays 0.5, not rescaled. Drags of 2 and
    /// -3 clamp to 1 and -1. Snapping turns (0.3, 0.9) into (0, 1), but the diagonal (-0.5, -0.5)
    /// into (-1, -1).
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0.2f, false, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.2f, false, 0.5f, 0f)]
    [InlineData(1f, 0f, 0f, false, 1f, 0f)]
    [InlineData(2f, 0f, 0f, false, 1f, 0f)]
    [InlineData(0f, -3f, 0f, false, 0f, -1f)]
    [InlineData(0.3f, 0.9f, 0f, true, 0f, 1f)]
    [InlineData(0.9f, 0.3f, 0f, true, 1f, 0f)]
    [InlineData(-0.5f, -0.5f, 0f, true, -1f, -1f)]
    [InlineData(0.3f, 0.9f, 0f, false, 0.3f, 0.9f)]
    public void Drags_give_readings_with_dead_zone_clamp_and_snapping(float dx, float dy, float deadZone, bool snap, float h, float v)
    {
        var stick = MakeStick(deadZone, snap);
        var start = new Vector2(400, 300);
        stick.OnPointerDown(At(start));
        // The press moved the base to the start point, so the drag is measured from there: 0.5 is
        // 37.5 px, half deflection.
        stick.OnDrag(At(start + new Vector2(dx, dy) * Radius));

        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        // Input is the value before snapping: (-1, -1) would have length 1.41 and fail here. The
        // small margin allows for float rounding.
        Assert.True(stick.Input.Length() <= 1.0001f);
    }

    [Fact]
    public void A_low_touch_moves_the_base_under_the_finger_and_a_high_one_leaves_it_at_rest()
    {
        var stick = MakeStick();
        var rest = stick.Background!.GetScreenRect().Center;

        // On this screen a touch at height 850 still moves the base, and one pixel higher leaves
        // it at rest.
        stick.OnPointerDown(At(new Vector2(700, 850)));
        Assert.Equal(new Vector2(700, 850), stick.Background.GetScreenRect().Center);
        Assert.Equal(Vector2.Zero, new Vector2(stick.Input.X, stick.Input.Y));
        stick.OnPointerUp(At(new Vector2(700, 850)));
        Assert.Equal(rest, stick.Background.GetScreenRect().Center);

        stick.OnPointerDown(At(new Vector2(700, 851)));
        Assert.Equal(rest, stick.Background.GetScreenRect().Center);
        Assert.True(stick.IsJoysticActive);
        // With the base left at rest, the distant finger counts as a pull from its centre and
        // gives full deflection at once.
        Assert.True(stick.Horizontal > 0.99f || stick.Input.Length() > 0.99f);
    }

    [Fact]
    public void The_stick_is_drawn_only_while_held()
    {
        var stick = MakeStick();
        var images = new[] { stick.Background!.GetComponent<Image>()!, stick.Handle!.GetComponent<Image>()! };
        // The images are hidden by an alpha of 0 and stay in place, so they can be read while the
        // stick is idle.
        Assert.All(images, i => Assert.Equal(0f, i.Color.A));
        stick.OnPointerDown(At(new Vector2(300, 400)));
        Assert.All(images, i => Assert.True(i.Color.A > 0.5f));
        Assert.Equal(new Vector2(300, 400), stick.Background.GetScreenRect().Center);
        stick.OnPointerUp(At(new Vector2(300, 400)));
        Assert.All(images, i => Assert.Equal(0f, i.Color.A));
    }

    [Fact]
    public void Up_on_the_stick_is_forward_on_the_ground()
    {
        var stick = MakeStick();
        stick.OnPointerDown(At(new Vector2(500, 300)));
        stick.OnDrag(At(new Vector2(500, 300 + Radius)));
        // Screen Y becomes world Z, and the vector's own Y stays 0, so the movement keeps to the
        // ground plane.
        Assert.Equal(new Vector3(0, 0, 1), stick.FormatInput);
    }

    [Fact]
    public void Disabling_the_stick_drops_a_held_finger()
    {
        var stick = MakeStick();
        stick.OnPointerDown(At(new Vector2(500, 300)));
        stick.OnDrag(At(new Vector2(560, 300)));
        Assert.NotEqual(Vector3.Zero, stick.FormatInput);

        stick.DisableJoystick();
        Assert.Equal(Vector3.Zero, stick.FormatInput);
        Assert.False(stick.GameObject.ActiveSelf);
        stick.EnableJoystick();
        // Enabling must not resume the old press; a new pointer-down is needed.
        Assert.False(stick.IsJoysticActive);
    }

    [Fact]
    public void The_mouse_steers_through_the_interface_events_and_lifting_it_stops()
    {
        var stick = MakeStick();
        int touches = 0;
        FloatingJoystick.OnJoystickTouched += () => touches++;
        Runtime.Step(1f / 60f);

        Engine.Input.SimulatePointerDown(new Vector2(300, 400));
        Runtime.Step(1f / 60f);
        Engine.Input.SimulatePointerMove(new Vector2(300 - Radius, 400));
        Runtime.Step(1f / 60f);
        // The event belongs to the press: the move that followed did not raise it again.
        Assert.Equal(1, touches);
        Assert.Equal(-1f, stick.FormatInput.X, 3);

        Engine.Input.SimulatePointerUp();
        Runtime.Step(1f / 60f);
        Assert.Equal(Vector3.Zero, stick.FormatInput);
        Assert.False(stick.IsJoysticActive);
    }

    [Fact]
    public void The_tutorial_hand_goes_away_at_the_first_touch()
    {
        var stick = MakeStick();
        var hand = new GameObject("Hand");
        stick.pointerGameObject = hand;
        stick.OnPointerDown(At(new Vector2(500, 300)));
        Runtime.Step(1f / 60f);
        Assert.True(hand.IsDestroyed);
    }

    [Fact]
    public void Pausing_the_game_recentres_the_stick()
    {
        var stick = MakeStick();
        stick.OnPointerDown(At(new Vector2(500, 300)));
        stick.OnDrag(At(new Vector2(560, 300)));
        // No pointer-up is sent here, so the pause itself must clear the input and bring the
        // handle back to the centre.
        Runtime.SetPaused(true);
        Assert.Equal(Vector3.Zero, stick.FormatInput);
        Assert.Equal(Vector2.Zero, stick.Handle!.AnchoredPosition);
    }
}
