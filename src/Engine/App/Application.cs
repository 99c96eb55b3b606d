namespace Engine;

/// <summary>Process-wide facts and requests: data folder, frame rate, quitting, outside links.</summary>
public static class Application
{
    static string? dataPath;

    /// <summary>The per-user folder for saves, preferences and logs (ends without a separator).</summary>
    public static string PersistentDataPath
    {
        get => dataPath ??= DefaultDataPath();
        set => dataPath = Path.GetFullPath(value);
    }

    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;
    public static bool IsHeadless { get; set; }
    /// <summary>Whether the game may treat the device as online (a setting on desktop).</summary>
    public static bool InternetReachable { get; set; } = true;
    public static bool IsQuitting => Runtime.IsQuitting;
    public static string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    public static void Quit() => Runtime.Quit();

    static string DefaultDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "halvorn-user");
        return Path.Combine(root, "HalvornStore");
    }
}
