using Raylib_cs;

namespace Desktop;

/// <summary>
/// The host's extension points. Each drawing or device concern implements its partial method in
/// its own file; an unimplemented one compiles away.
/// </summary>
static partial class Layers
{
    /// <summary>After the window (and audio device) opened.</summary>
    static partial void OnWindowOpened();
    /// <summary>Before the window closes.</summary>
    static partial void OnWindowClosing();
    /// <summary>Once a frame before the game steps: mouse and touches to pointer events.</summary>
    static partial void OnPollInput();
    /// <summary>Once a frame after the game stepped: sound sources to the audio device.</summary>
    static partial void OnUpdateAudio();
    /// <summary>
    /// Inside the 3D pass, after the shapes: particles and other world effects. Draw in engine world
    /// coordinates: the GL matrices are the engine camera's (<see cref="WorldDraw.ViewMatrix"/>,
    /// <see cref="WorldDraw.ProjectionMatrix"/>), which mirror X against Raylib's own camera, so front
    /// faces are culled during this pass and billboards built from <paramref name="camera"/> come out mirrored.
    /// </summary>
    static partial void OnDrawWorldEffects(Camera3D camera);
    /// <summary>After the 3D pass: world-space labels and screen canvases (text through <see cref="Fonts"/>).</summary>
    static partial void OnDrawUi();
    /// <summary>After the interface: whatever covers the whole window (advertisements, system toasts).</summary>
    static partial void OnDrawOverlay();
    /// <summary>Before the interface reads the pointer: true when something covering the window took it.</summary>
    static partial void OnPollOverlay(ref bool captured);

    public static void WindowOpened() => OnWindowOpened();
    public static void WindowClosing() => OnWindowClosing();
    public static void PollInput() => OnPollInput();
    public static void UpdateAudio() => OnUpdateAudio();
    public static void DrawWorldEffects(Camera3D camera) => OnDrawWorldEffects(camera);
    public static void DrawUi() => OnDrawUi();
    public static void DrawOverlay() => OnDrawOverlay();

    public static bool PollOverlay()
    {
        bool captured = false;
        OnPollOverlay(ref captured);
        return captured;
    }
}
