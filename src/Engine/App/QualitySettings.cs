namespace Engine;

/// <summary>
/// The drawing settings the game asks for; the host reads them every frame and applies what its
/// window can do. On the desktop: <see cref="VSyncCount"/> switches vertical sync, <see cref="MipmapLimit"/>
/// coarsens the level of detail of round shapes, <see cref="ResolutionScale"/> draws the 3D world into a
/// smaller image that is stretched over the window (the interface stays at the window's own resolution),
/// and the frame-rate cap is <see cref="Application.TargetFrameRate"/>. Shadow distance, anisotropic
/// filtering and anti-aliasing are kept for the game to read; the desktop renderer draws no shadows and
/// no textures, and multisampling is chosen when the window is created.
/// </summary>
public static class QualitySettings
{
    /// <summary>The smallest share of the window's height the world is ever drawn at (keeps the world readable).</summary>
    public const float MinResolutionScale = 0.5f;

    static float resolutionScale = 1f;

    public static float ShadowDistance { get; set; } = 30f;
    /// <summary>0 = full detail .. 3 = coarsest.</summary>
    public static int MipmapLimit { get; set; }
    public static bool AnisotropicFiltering { get; set; } = true;
    public static int AntiAliasing { get; set; }
    /// <summary>0 = off, 1 or more = wait for the display.</summary>
    public static int VSyncCount { get; set; }

    /// <summary>Share of the window's pixels the world is drawn with, from <see cref="MinResolutionScale"/> to 1.</summary>
    public static float ResolutionScale
    {
        get => resolutionScale;
        set => resolutionScale = float.IsFinite(value) ? Math.Clamp(value, MinResolutionScale, 1f) : 1f;
    }

    /// <summary>
    /// A request for a screen resolution. A desktop window keeps its own size: the height asked for
    /// becomes the world's drawing scale against the window's height. Full screen is not forced.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        _ = width; _ = fullScreen;
        ResolutionScale = Screen.Height <= 0 || height <= 0 ? 1f : height / (float)Screen.Height;
    }

    static QualitySettings() => Runtime.Resetting += Reset;

    public static void Reset()
    {
        ShadowDistance = 30f;
        MipmapLimit = 0;
        AnisotropicFiltering = true;
        AntiAliasing = 0;
        VSyncCount = 0;
        resolutionScale = 1f;
    }
}
