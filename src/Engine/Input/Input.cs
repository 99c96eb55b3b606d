using System.Numerics;

namespace Engine;

/// <summary>
/// The pointer (mouse or first touch). Hosts feed it once a frame before the frame runs
/// (<see cref="FeedPointer"/>, pixels with origin bottom-left); tests drive it with the Simulate calls.
/// Down and up are true during the frame that follows the change. The UI receives the matching pointer
/// events when the host calls <see cref="UiSystem.DispatchPending"/> (before the frame), else in that
/// frame after the components' Update (tests).
/// </summary>
public static class Input
{
    internal enum Kind : byte { Down, Move, Up }
    internal readonly record struct PointerChange(Kind Kind, int PointerId, Vector2 Position);

    internal static readonly List<PointerChange> pending = new(16);
    static bool held, downThisFrame, upThisFrame;
    static Vector2 position;
    static int pointerId;
    static int overUiFrame = -1;
    static Vector2 overUiPosition;
    static bool overUi;

    static Input() => Runtime.Resetting += Reset;

    public static int PointerId => pointerId;
    /// <summary>Latest pointer position in pixels (origin bottom-left).</summary>
    public static Vector2 PointerPosition => position;
    public static Vector3 MousePosition => new(position.X, position.Y, 0f);
    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerDown => downThisFrame;
    /// <summary>The pointer is held.</summary>
    public static bool PointerHeld => held;
    /// <summary>The pointer was released this frame.</summary>
    public static bool PointerUp => upThisFrame;
    public static int TouchCount => held ? 1 : 0;

    public static bool GetMouseButton(int button) => button == 0 && held;
    public static bool GetMouseButtonDown(int button) => button == 0 && downThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && upThisFrame;

    /// <summary>Whether the pointer is over a UI element that takes pointer input.</summary>
    public static bool IsPointerOverUI
    {
        get
        {
            if (overUiFrame != Time.FrameCount || overUiPosition != position)
            {
                overUiFrame = Time.FrameCount;
                overUiPosition = position;
                overUi = UiSystem.Raycast(position) != null;
            }
            return overUi;
        }
    }

    /// <summary>The host's state of the pointer this frame.</summary>
    public static void FeedPointer(int id, Vector2 pixels, bool isHeld)
    {
        UiSystem.EnsureRegistered();
        if (isHeld && !held) Push(Kind.Down, id, pixels);
        else if (isHeld && pixels != position) Push(Kind.Move, id, pixels);
        else if (!isHeld && held) Push(Kind.Up, id, pixels);
        else position = pixels;
    }

    public static void SimulatePointerDown(Vector2 pixels, int id = 0)
    {
        UiSystem.EnsureRegistered();
        if (held) Push(Kind.Up, pointerId, position);
        Push(Kind.Down, id, pixels);
    }

    public static void SimulatePointerMove(Vector2 pixels)
    {
        UiSystem.EnsureRegistered();
        if (held) Push(Kind.Move, pointerId, pixels);
        else position = pixels;
    }

    public static void SimulatePointerUp() => SimulatePointerUp(position);

    public static void SimulatePointerUp(Vector2 pixels)
    {
        UiSystem.EnsureRegistered();
        if (held) Push(Kind.Up, pointerId, pixels);
    }

    static void Push(Kind kind, int id, Vector2 pixels)
    {
        pointerId = id;
        position = pixels;
        if (kind == Kind.Down) { held = true; downThisFrame = true; }
        else if (kind == Kind.Up) { held = false; upThisFrame = true; }
        pending.Add(new PointerChange(kind, id, pixels));
    }

    /// <summary>Called after the frame: the down and up flags last one frame.</summary>
    internal static void EndFrame()
    {
        downThisFrame = false;
        upThisFrame = false;
    }

    internal static void Reset()
    {
        pending.Clear();
        held = downThisFrame = upThisFrame = false;
        position = Vector2.Zero;
        pointerId = 0;
        overUiFrame = -1;
        overUi = false;
    }
}
