namespace Engine;

/// <summary>
/// The start of every program: read the flags, prove the folders writable, then run. A problem with
/// either is one line on standard error and a non-zero exit code, before any window or game exists.
/// </summary>
public static class HostLaunch
{
    public static int Run(IReadOnlyList<string> args, TextWriter error, Func<HostOptions, int> run)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(HostOptions.Usage);
                return 0;
            }
            options.CheckPaths();
        }
        catch (HostOptionsException e)
        {
            try { error.WriteLine("error: " + e.Message); }
            catch (IOException) { /* nowhere left to say it; the exit code still does */ }
            return e.ExitCode;
        }
        return run(options);
    }
}
