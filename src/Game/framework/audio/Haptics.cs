namespace Halvorn;

/// <summary>
/// Short transient pulses. Desktops have no vibration motor, so a pulse only counts itself, behind
/// the same switch a phone would test.
/// </summary>
public static class Haptics
{
    public const float DEFAULT_INTENSITY = 0.5f;
    public const float DEFAULT_SHARPNESS = 0.7f;

    /// <summary>Pulses requested while vibration was on, this run.</summary>
    public static int PulseCount { get; private set; }

    static Haptics() => Engine.Runtime.Resetting += () => PulseCount = 0;

    public static void PlayTransient(float intensity = DEFAULT_INTENSITY, float sharpness = DEFAULT_SHARPNESS)
    {
        if (!AudioController.vibrationState) return;
        PulseCount++;
    }
}

/// <summary>Project settings the game controller holds.</summary>
public sealed class GameSettings
{
    public string appleGameID = "";
    public string AppleGameID => appleGameID;
}
