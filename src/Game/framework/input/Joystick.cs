/*
 * Turns pointer events on a touch area into a direction and moves the handle to match. Initialise
 * must run first, because it looks up the rectangles that OnDrag needs; without them drags are
 * ignored. A press marks the stick active and is read as a drag straight away, each drag
 * recomputes the shared input vector, and release clears it. Subclasses can change the press, the
 * release and the limiting step by overriding them.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

public enum AxisOptions { Both = 0, Horizontal = 1, Vertical = 2 }

/// <summary>
/// The on-screen stick: a background disc and a handle inside a touch area. The reading is limited
/// to length 1, zero inside the dead zone, and optionally snapped to the axes.
/// </summary>
public class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>
    /// Scales only how far the handle is drawn from the centre; the reading does not depend on it.
    /// </summary>
    public float handleRange = 1f;
    public float deadZone;
    public bool snapX;
    public bool snapY;

    public Image? backgroundImage;
    public Image? handleImage;
    protected RectTransform? background;
    protected RectTransform? handle;
    protected RectTransform? baseRect;

    protected bool isJoysticActive;
    protected Canvas? canvas;
    protected Camera? cam;
    protected Vector2 input = Vector2.Zero;

    public bool CanDrag { get; set; } = true;

    public float HandleRange { get => handleRange; set => handleRange = MathF.Abs(value); }
    public float DeadZone { get => deadZone; set => deadZone = MathF.Abs(value); }
    public bool SnapX { get => snapX; set => snapX = value; }
    public bool SnapY { get => snapY; set => snapY = value; }
    public bool IsJoysticActive => isJoysticActive;

    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;
    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>
    /// The limited reading without axis snapping; snapX and snapY affect only Horizontal, Vertical
    /// and Direction.
    /// </summary>
    public Vector3 Input => new(input.X, input.Y, 0f);
    /// <summary>The ground-plane direction: the stick's up is the world's forward.</summary>
    public Vector3 FormatInput => new(input.X, 0f, input.Y);

    /// <summary>
    /// The interface calls are forwarded to the public methods, so a subclass's overrides of press
    /// and release are reached.
    /// </summary>
    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => OnPointerDown(eventData);
    void IDragHandler.OnDrag(PointerEventData eventData) => OnDrag(eventData);
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => OnPointerUp(eventData);

    public virtual void Initialise()
    {
        // The public fields can be set without passing through the properties, so their signs are
        // dropped here too.
        handleRange = MathF.Abs(handleRange);
        deadZone = MathF.Abs(deadZone);
        baseRect = GetComponent<RectTransform>();

        canvas = MainCanvas ?? GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null) Log.Error("The Joystick is not placed inside a canvas");

        background = backgroundImage?.GetComponent<RectTransform>();
        handle = handleImage?.GetComponent<RectTransform>();
        // Screen canvases draw straight to the screen; only a world canvas is seen through a camera.
        cam = canvas != null && !canvas.IsScreenSpace ? Camera.Main : null;

        // With anchors and pivot all at the centre, an anchored position of zero puts the handle
        // in the middle of the disc, which OnDrag and ResetInput rely on.
        var centre = new Vector2(0.5f, 0.5f);
        if (background != null) background.Pivot = centre;
        if (handle != null)
        {
            handle.AnchorMin = centre;
            handle.AnchorMax = centre;
            handle.Pivot = centre;
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>The interface's main canvas, when the page registry has handed one over.</summary>
    public static Canvas? MainCanvas { get; set; }

    static Joystick() => Runtime.Resetting += () => MainCanvas = null;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // Must be set before OnDrag, which ignores events while the stick is inactive.
        isJoysticActive = true;
        if (CanDrag) OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isJoysticActive || !CanDrag || background == null || handle == null) return;

        var centre = background.GetScreenRect().Center;
        // Full deflection is a quarter of the disc's size. A 300-wide disc gives 75 units; at
        // canvas scale 2 that is 150 pixels, so a finger 75 pixels right of centre reads 0.5 and
        // the handle sits at 37.5 when handleRange is 1.
        var radius = background.SizeDelta * 0.25f;
        float scale = canvas?.ScaleFactor ?? 1f;
        var offset = eventData.Position - centre;
        input = new Vector2(offset.X / (radius.X * scale), offset.Y / (radius.Y * scale));
        // A disc or scale of zero size makes the division give NaN or infinity, which would
        // otherwise spread to the handle and to whatever reads the stick.
        if (float.IsNaN(input.X) || float.IsNaN(input.Y) || float.IsInfinity(input.X) || float.IsInfinity(input.Y)) input = Vector2.Zero;

        float magnitude = input.Length();
        var normalised = magnitude > 0.00001f ? input / magnitude : Vector2.Zero;
        HandleInput(magnitude, normalised, radius, cam);
        // Placed after HandleInput so the handle shows the limited reading. The scale is left out
        // because anchored positions are in canvas units, not pixels.
        handle.AnchoredPosition = input * radius * handleRange;
    }

    /// <summary>
    /// Changes input in place. The reading is not rescaled past the dead zone: with deadZone 0.1, a
    /// length of 0.1 gives zero and 0.11 stays 0.11.
    /// </summary>
    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? cam)
    {
        if (magnitude <= deadZone) input = Vector2.Zero;
        else if (magnitude > 1f) input = normalised;
    }

    /// <summary>Axis snapping: a reading becomes 0 or ±1 depending on how close the stick is to that axis.</summary>
    public float SnapFloat(float value, AxisOptions snapAxis)
    {
        // Keeps a resting stick at zero; the sign test at the end would otherwise turn a vertical
        // 0 into -1.
        if (value == 0f) return value;
        if (snapAxis == AxisOptions.Both) return value;

        // Measured from straight up, 0 to 180 degrees, the same for left and right. Input (0.3,
        // 0.9) is about 18 degrees, so horizontal snaps to 0 and vertical to 1. At 45 degrees both
        // become 1, so a snapped Direction can be longer than 1.
        float angle = input.LengthSquared() > 0f ? AngleToUp(input) : 0f;
        if (snapAxis == AxisOptions.Horizontal)
            return angle < 22.5f || angle > 157.5f ? 0f : value > 0f ? 1f : -1f;
        return angle > 67.5f && angle < 112.5f ? 0f : value > 0f ? 1f : -1f;
    }

    static float AngleToUp(Vector2 v)
    {
        // Rounding can push the dot product just past 1, where Acos returns NaN. The caller keeps
        // out the zero vector, which cannot be normalised.
        float cos = Math.Clamp(Vector2.Dot(Vector2.Normalize(v), Vector2.UnitY), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isJoysticActive = false;
        ResetInput();
    }

    /// <summary>
    /// Leaves the active flag alone, so after a reset on its own a finger still down sets the
    /// reading again with its next drag.
    /// </summary>
    public virtual void ResetInput()
    {
        input = Vector2.Zero;
        if (handle != null) handle.AnchoredPosition = Vector2.Zero;
    }
}
