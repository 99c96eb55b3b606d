using Engine;
using Halvorn;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args) => HostLaunch.Run(args, Console.Error, Run);

    static int Run(HostOptions options)
    {
        StartJitProfile(options);
        StartupWarmUp.Start();
        // bad designer data ends the run with one line naming the file and field
        Runtime.IsFatalError = e => e is DataException;
        // Ctrl+C or a kill: quit through the game so it saves, on the main thread
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, OnSignal);
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnSignal);
        GameEntry.SampleSceneRequested = options.SampleScene;
        try
        {
            if (options.BenchDraw > 0f) return BenchDraw.Run(options);
            return options.Headless ? HeadlessHost.Run(options, GameEntry.Boot) : Host.Run(options, DevKeys.Boot);
        }
        catch (DataException e)
        {
            Log.Error(e.Message);
            return 3;
        }
        catch (HostOptionsException e)
        {
            // the folders were fine a moment ago; say it the same way
            Log.Error(e.Message);
            return e.ExitCode;
        }
        catch (Exception e)
        {
            // a fault of our own: the whole trace goes to the log for the bug report
            Log.Exception(e, "The game stopped unexpectedly");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>
    /// Start-up compiles a few thousand methods once. The runtime records which (in the data folder) and,
    /// from the second start on, compiles them ahead on spare cores while the first frames are built.
    /// </summary>
    static void StartJitProfile(HostOptions options)
    {
        try
        {
            var dir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : Application.PersistentDataPath;
            System.Runtime.ProfileOptimization.SetProfileRoot(dir);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // only a speed-up: without it the game starts as it always did
        }
    }

    const string JitProfileFile = "startup.jitprofile";

    static void OnSignal(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        Application.RequestQuit();
    }
}
