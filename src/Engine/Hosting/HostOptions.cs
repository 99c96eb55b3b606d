using System.Globalization;

namespace Engine;

/// <summary>A command-line flag is unknown, lacks its value or has a bad one. The message names the flag.</summary>
public sealed class HostOptionsException : Exception
{
    /// <summary>A flag that cannot be read.</summary>
    public const int BadFlagExitCode = 2;
    /// <summary>A folder or file the flags (or the defaults) point at cannot be written.</summary>
    public const int UnusablePathExitCode = 5;

    public string Flag { get; }
    public int ExitCode { get; }
    public HostOptionsException(string flag, string message, int exitCode = BadFlagExitCode) : base(message)
    {
        Flag = flag;
        ExitCode = exitCode;
    }
}

/// <summary>
/// The flags every host understands. Parsing never touches the process; <see cref="Apply"/> does
/// (data folder, log file, seed, headless flag, preferences).
/// </summary>
public sealed class HostOptions
{
    public bool Headless { get; private set; }
    /// <summary>Quit after this many game seconds; null runs until the player quits.</summary>
    public float? Seconds { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public bool Offline { get; private set; }
    /// <summary>Open the ads SDK's sample scene instead of the game.</summary>
    public bool SampleScene { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Print frame statistics (frames per second, frame-time percentiles, allocation) at exit.</summary>
    public bool Stats { get; private set; }
    /// <summary>Seconds of the desktop drawing benchmark (0 when not asked for).</summary>
    public float BenchDraw { get; private set; }
    /// <summary>The drawing benchmark draws the shipped store, bought and staffed, with its interface.</summary>
    public bool BenchStore { get; private set; }

    public const string Usage =
        "usage: Desktop [--headless] [--seconds N] [--screenshot FILE.png] [--data-dir DIR] [--seed N] [--offline] [--stats] [--sample-scene] [--bench-draw [SECONDS] [--bench-store]]";

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? inlineValue = null;
            int eq = flag.IndexOf('=');
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = flag[(eq + 1)..];
                flag = flag[..eq];
            }
            string Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new HostOptionsException(flag, "flag " + flag + " needs a value");
                return args[++i];
            }
            void NoValue()
            {
                if (inlineValue != null) throw new HostOptionsException(flag, "flag " + flag + " takes no value");
            }
            switch (flag)
            {
                case "--headless": NoValue(); o.Headless = true; break;
                case "--offline": NoValue(); o.Offline = true; break;
                case "--stats": NoValue(); o.Stats = true; break;
                case "--bench-store": NoValue(); o.BenchStore = true; break;
                case "--sample-scene": NoValue(); o.SampleScene = true; break;
                case "--help": case "-h": NoValue(); o.Help = true; break;
                case "--seconds":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s <= 0f)
                        throw new HostOptionsException(flag, "flag --seconds: '" + v + "' is not a positive number of seconds");
                    o.Seconds = s;
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new HostOptionsException(flag, "flag --screenshot: '" + v + "' must name a .png file");
                    o.Screenshot = v;
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v) || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                        throw new HostOptionsException(flag, "flag --data-dir: '" + v + "' is not a usable folder name");
                    o.DataDir = v;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        throw new HostOptionsException(flag, "flag --seed: '" + v + "' is not a whole number");
                    o.Seed = seed;
                    break;
                }
                case "--bench-draw":
                {
                    float secs = 5f;
                    if (inlineValue != null || (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                    {
                        var v = Value();
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out secs) || !float.IsFinite(secs) || secs <= 0f)
                            throw new HostOptionsException(flag, "flag --bench-draw: '" + v + "' is not a positive number of seconds");
                    }
                    o.BenchDraw = secs;
                    break;
                }
                default:
                    throw new HostOptionsException(flag, flag.StartsWith('-')
                        ? "unknown flag " + flag + " (try --help)"
                        : "unexpected argument '" + flag + "' (flags start with --; try --help)");
            }
        }
        if (o.Headless && o.Screenshot != null)
            throw new HostOptionsException("--screenshot", "flag --screenshot needs a window and cannot be used with --headless");
        if (o.BenchStore && !(o.BenchDraw > 0f))
            throw new HostOptionsException("--bench-store", "flag --bench-store only goes with --bench-draw");
        if (o.Headless && o.BenchDraw > 0f)
            throw new HostOptionsException("--bench-draw", "flag --bench-draw needs a window and cannot be used with --headless");
        return o;
    }

    /// <summary>
    /// Sets the process up from the flags: data folder and log file, random seed, headless and online state.
    /// A data folder that cannot be created or written, or a screenshot that could not be saved, throws a
    /// <see cref="HostOptionsException"/> before anything else is touched: a game that cannot keep its
    /// saves must not start and lose the player's progress at every autosave.
    /// </summary>
    public void Apply()
    {
        CheckPaths();
        if (DataDir != null) Application.PersistentDataPath = DataDir;
        Application.IsHeadless = Headless;
        Application.IsRepeatable = Headless;
        if (Offline) Application.InternetReachable = false;
        Application.StartLogFile();
        if (Seed.HasValue) Rand.Seed(Seed.Value);
        Prefs.Load();
    }

    /// <summary>Proves the data folder and the screenshot's folder writable; throws naming the path and the reason.</summary>
    public void CheckPaths()
    {
        string dataDir;
        try { dataDir = DataDir != null ? Path.GetFullPath(DataDir) : Application.PersistentDataPath; }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException)
        {
            throw new HostOptionsException("--data-dir", "data folder '" + DataDir + "' cannot be used: " + e.Message, HostOptionsException.UnusablePathExitCode);
        }
        var problem = SafeFile.ProbeFolder(dataDir);
        if (problem != null)
            throw new HostOptionsException("--data-dir", "data folder " + dataDir + " cannot be used: " + problem + " (choose another with --data-dir)", HostOptionsException.UnusablePathExitCode);

        if (Screenshot == null) return;
        string shot;
        try { shot = Path.GetFullPath(Screenshot); }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException)
        {
            throw new HostOptionsException("--screenshot", "screenshot '" + Screenshot + "' cannot be written: " + e.Message, HostOptionsException.UnusablePathExitCode);
        }
        if (Directory.Exists(shot))
            throw new HostOptionsException("--screenshot", "screenshot " + shot + " cannot be written: it is a folder", HostOptionsException.UnusablePathExitCode);
        var folder = Path.GetDirectoryName(shot)!;
        problem = SafeFile.ProbeFolder(folder);
        if (problem != null)
            throw new HostOptionsException("--screenshot", "screenshot " + shot + " cannot be written: its folder " + folder + " is unusable, " + problem, HostOptionsException.UnusablePathExitCode);
        if (File.Exists(shot) && (File.GetAttributes(shot) & FileAttributes.ReadOnly) != 0)
            throw new HostOptionsException("--screenshot", "screenshot " + shot + " cannot be written: the file is read-only", HostOptionsException.UnusablePathExitCode);
    }
}
