using System.Diagnostics;

namespace Engine;

/// <summary>Process-wide facts and requests: data folder, frame rate, quitting, outside links, the log file.</summary>
public static class Application
{
    public const string LogFileName = "log.txt";
    /// <summary>The log of the run before, kept beside the new one.</summary>
    public const string PreviousLogFileName = "log.previous.txt";

    static string? dataPath;

    /// <summary>The per-user folder for saves, preferences and logs (ends without a separator).</summary>
    public static string PersistentDataPath
    {
        get => dataPath ??= DefaultDataPath();
        set
        {
            var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
            if (full == dataPath) return;
            dataPath = full;
            // values read from the old folder must not be written into the new one
            Prefs.Unload();
        }
    }

    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;
    public static bool IsHeadless { get; set; }

    /// <summary>
    /// A headless run stepped frame by frame repeats itself exactly for one seed: game state reads no
    /// wall clock (<see cref="Now"/> runs with game time from a fixed date), a navigation bake lands in
    /// the frame after it started, and path planning is shared out per frame by count rather than by
    /// elapsed milliseconds. Set for <c>--headless</c> runs; tests that compare runs set it themselves.
    /// </summary>
    public static bool IsRepeatable { get; set; }

    /// <summary>Where the repeatable clock starts.</summary>
    public static readonly DateTime RepeatableEpoch = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Local);

    /// <summary>The local date and time as game state records it (saves, timestamps).</summary>
    public static DateTime Now => IsRepeatable ? RepeatableEpoch.AddSeconds(Time.UnscaledTime) : DateTime.Now;
    /// <summary>Whether the game may treat the device as online (a setting on desktop: <c>--offline</c> turns it off).</summary>
    public static bool InternetReachable { get; set; } = true;
    public static bool IsQuitting => Runtime.IsQuitting;
    public static string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    public static void Quit() => Runtime.Quit();

    /// <summary>The system is short of memory (raised by the host, or by a tester's device file).</summary>
    public static event Action? LowMemory;

    public static void NotifyLowMemory() => LowMemory?.Invoke();

    static volatile bool quitAsked;

    /// <summary>Asks for a quit from any thread (a signal handler, Ctrl+C); the next frame quits on the main thread.</summary>
    public static void RequestQuit() => quitAsked = true;

    internal static bool TakeQuitRequest()
    {
        if (!quitAsked) return false;
        quitAsked = false;
        return true;
    }

    /// <summary>
    /// Starts writing the log to <see cref="LogFileName"/> in the data folder as well as the console; the
    /// last run's log is kept as <see cref="PreviousLogFileName"/> (the one before that is dropped).
    /// </summary>
    public static void StartLogFile()
    {
        try { Directory.CreateDirectory(PersistentDataPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Data folder " + PersistentDataPath + " cannot be created: " + e.Message);
            return;
        }
        var path = Path.Combine(PersistentDataPath, LogFileName);
        try
        {
            if (File.Exists(path)) File.Move(path, Path.Combine(PersistentDataPath, PreviousLogFileName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The last run's log could not be kept as " + PreviousLogFileName + ": " + e.Message);
        }
        Log.OpenFile(path);
    }

    /// <summary>Replaces how an address reaches the system (tests record it instead of opening a browser).</summary>
    internal static Action<ProcessStartInfo>? Launcher { get; set; }

    /// <summary>
    /// Opens an absolute http or https address with the system's opener. Anything else (relative
    /// paths, file:, javascript:, addresses with spaces or control characters) is refused and logged.
    /// The address goes to the opener as one argument, never through a shell.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryNormaliseUrl(url, out var address))
        {
            Log.Warning("Refused to open '" + Printable(url) + "': only absolute http and https addresses are opened");
            return false;
        }
        var start = OpenerFor(address);
        if (Launcher != null) { Launcher(start); return true; }
        if (IsHeadless)
        {
            Log.Info("Headless: not opening " + address);
            return true;
        }
        try
        {
            var process = Process.Start(start);
            if (process != null) WatchOpener(process, address);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Could not open " + address + ": " + e.Message);
            return false;
        }
    }

    static readonly System.Collections.Concurrent.ConcurrentQueue<string> failedOpens = new();

    /// <summary>
    /// The system opener on Linux and macOS says by its exit code whether a browser took the address
    /// (xdg-open exits non-zero when none is there); its end is awaited off the main thread and a
    /// failure waits in <see cref="TakeFailedOpen"/>. Windows' explorer answers 1 even on success, so it is not asked.
    /// </summary>
    static void WatchOpener(Process process, string address)
    {
        if (OperatingSystem.IsWindows())
        {
            process.Dispose();
            return;
        }
        Task.Run(() =>
        {
            try
            {
                if (process.WaitForExit(15000) && process.ExitCode != 0) ReportOpenFailure(address);
            }
            catch (InvalidOperationException) { }
            finally { process.Dispose(); }
        });
    }

    /// <summary>An address the system could not open after all (any thread).</summary>
    public static void ReportOpenFailure(string address)
    {
        failedOpens.Enqueue(address);
        Log.Warning("No program opened " + address);
    }

    /// <summary>The next address that could not be opened, if any (read on the main thread).</summary>
    public static bool TakeFailedOpen(out string address) => failedOpens.TryDequeue(out address!);

    /// <summary>True for an absolute http(s) address with a host; gives it back in escaped canonical form.</summary>
    public static bool TryNormaliseUrl(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        foreach (char ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return false;
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return false;
        address = uri.AbsoluteUri;
        // an opener never gets something it could read as an option
        return !address.StartsWith('-');
    }

    static ProcessStartInfo OpenerFor(string address)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }

    static bool UnderTestRunner()
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = a.GetName().Name;
            if (name == "xunit.core" || name == "xunit.execution.dotnet" || name == "Microsoft.TestPlatform.CoreUtilities") return true;
        }
        return false;
    }

    static string Printable(string? s)
    {
        if (s == null) return "(null)";
        var chars = new char[Math.Min(s.Length, 200)];
        for (int i = 0; i < chars.Length; i++) chars[i] = char.IsControl(s[i]) ? '?' : s[i];
        return new string(chars);
    }

    static string DefaultDataPath()
    {
        // a test run that forgot to pick a folder must not read or overwrite the player's saves
        if (UnderTestRunner())
            return Path.Combine(Path.GetTempPath(), "halvorn-tests-" + Environment.ProcessId);
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "halvorn-user");
        return Path.Combine(root, "HalvornStore");
    }
}
