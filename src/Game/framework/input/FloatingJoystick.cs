using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The movement stick: its base jumps under the finger when the touch is in the lower part of the
/// screen, lights up while held, and shows a tutorial hand until the first touch of the run.
/// </summary>
public class FloatingJoystick : Joystick
{
    public delegate void OnJoystickTouchedCallback();

    /// <summary>Touches higher than this (screen pixels from the bottom) leave the base where it rests.</summary>
    public const float FLOATING_AREA_HEIGHT = 850f;

    public Color backgroundActiveColor = Color.White;
    public Color backgroundDisableColor = Color.White;
    public Color handleActiveColor = Color.White;
    public Color handleDisableColor = Color.White;
    public GameObject? pointerGameObject;
    protected Vector2 defaultAnchoredPosition;
    protected Animator? tutorialAnimator;
    protected bool isTutorialDisplayed;

    public static event OnJoystickTouchedCallback? OnJoystickTouched;

    static bool tutorialHandRemoved;

    static FloatingJoystick() => Runtime.Resetting += () =>
    {
        OnJoystickTouched = null;
        tutorialHandRemoved = false;
    };

    public Vector2 DefaultAnchoredPosition => defaultAnchoredPosition;
    public RectTransform? Background => background;
    public RectTransform? Handle => handle;

    public override void Initialise()
    {
        base.Initialise();
        isJoysticActive = false;
        isTutorialDisplayed = false;
        tutorialAnimator = GetComponent<Animator>();
        SetColors(backgroundDisableColor, handleDisableColor);
        if (background != null) defaultAnchoredPosition = background.AnchoredPosition;
        CanDrag = true;
    }

    void SetColors(Color backgroundColor, Color handleColor)
    {
        if (backgroundImage != null) backgroundImage.Color = backgroundColor;
        if (handleImage != null) handleImage.Color = handleColor;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!tutorialHandRemoved)
        {
            tutorialHandRemoved = true;
            if (tutorialAnimator != null) GameObject.Destroy(tutorialAnimator);
            if (pointerGameObject != null) GameObject.Destroy(pointerGameObject);
            tutorialAnimator = null;
            pointerGameObject = null;
        }

        if (background != null && baseRect != null)
        {
            if (eventData.Position.Y > FLOATING_AREA_HEIGHT)
            {
                background.AnchoredPosition = defaultAnchoredPosition;
            }
            else if (baseRect.ScreenPointToLocal(eventData.Position, out var local, cam))
            {
                var size = baseRect.Size;
                background.AnchoredPosition = local - background.AnchorMax * size + baseRect.Pivot * size;
            }
        }

        SetColors(backgroundActiveColor, handleActiveColor);
        isJoysticActive = true;
        OnJoystickTouched?.Invoke();

        if (CanDrag) OnDrag(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (!isJoysticActive) return;
        isJoysticActive = false;
        ResetInput();
    }

    public override void ResetInput()
    {
        base.ResetInput();
        SetColors(backgroundDisableColor, handleDisableColor);
        if (background != null) background.AnchoredPosition = defaultAnchoredPosition;
    }

    public void EnableJoystick()
    {
        ResetInput();
        isJoysticActive = false;
        GameObject.SetActive(true);
    }

    // A finger that was down when the stick went away sends no lift, so the stick forgets it here.
    public void DisableJoystick()
    {
        ResetInput();
        isJoysticActive = false;
        GameObject.SetActive(false);
    }

    public void HideAndResetInput()
    {
        isJoysticActive = false;
        ResetInput();
    }

    public void MakeTransparent() => SetColors(Color.Clear, Color.Clear);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) ResetInput();
    }

    /// <summary>
    /// Builds the stick on a screen canvas: a transparent touch area over the lower part of the
    /// screen with the disc and handle resting near the bottom centre.
    /// </summary>
    public static FloatingJoystick Create(Canvas canvas, float restHeight = 260f)
    {
        var area = new GameObject("Joystick", canvas.Transform);
        var rect = area.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = Vector2.Zero;
        var touch = area.AddComponent<Image>();
        touch.Color = Color.Clear;

        var bg = UiBuilder.Image("Background", area.Transform, Sprites.Circle, new Color(1, 1, 1, 0.35f),
            new Vector2(0.5f, 0f), new Vector2(0f, restHeight), new Vector2(300f, 300f));
        bg.RaycastTarget = false;
        var knob = UiBuilder.Image("Handle", bg.Transform, Sprites.Circle, new Color(1, 1, 1, 0.8f),
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f));
        knob.RaycastTarget = false;

        var stick = area.AddComponent<FloatingJoystick>();
        stick.backgroundImage = bg;
        stick.handleImage = knob;
        // drawn only while a finger or the mouse is down, where it went down: at rest it hides
        stick.backgroundActiveColor = new Color(1, 1, 1, 0.55f);
        stick.backgroundDisableColor = Color.Clear;
        stick.handleActiveColor = new Color(1, 1, 1, 0.95f);
        stick.handleDisableColor = Color.Clear;
        stick.deadZone = 0.1f;
        stick.Initialise();
        return stick;
    }
}
