namespace Engine;

/// <summary>
/// Frame timing as game code reads it. Only <see cref="Runtime"/> writes these; hosts feed it
/// real frame durations (desktop) or exact fixed steps (tests), so every run can be replayed.
/// </summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame (or of the physics step while in one).</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start (the start of the current physics step while in one).</summary>
    public static float TimeSinceStart { get; internal set; }
    public static float UnscaledTime { get; internal set; }
    /// <summary>Seconds of real (unscaled) time since the runtime started.</summary>
    public static float RealtimeSinceStartup { get; internal set; }
    public static float FixedDeltaTime { get; set; } = 0.02f;
    public static float FixedTime { get; internal set; }
    public static int FrameCount { get; internal set; }
    public static bool InFixedStep { get; internal set; }

    static float timeScale = 1f;
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Frame time is clamped so a stall (debugger, window drag) does not teleport the game.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = TimeSinceStart = UnscaledTime = RealtimeSinceStartup = FixedTime = 0f;
        FrameCount = 0;
        InFixedStep = false;
        timeScale = 1f;
        FixedDeltaTime = 0.02f;
    }
}
