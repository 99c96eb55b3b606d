/*
 * Runs the game in a desktop window, from opening it to releasing its resources. Run prepares the
 * window, lets the caller's boot action set up the game and hands over to the loop. A pass of the
 * loop applies changed settings, feeds input, steps the engine, draws the world and then the
 * interface, and presents. The loop ends when the window is closed, the time limit passes or the
 * runtime's quit event has set a flag. Drawing resources must be loaded and released while the
 * window exists, so the unloading sits in a finally block.
 */
using System.Diagnostics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>The windowed game loop: input, one engine frame, the 3D pass, the interface, present.</summary>
public static class Host
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    static bool quitRequested;
    static int appliedVsync;
    static FrameStats? stats;

    /// <summary>Milliseconds of the last frame spent in the game step, the 3D pass, the interface and presenting.</summary>
    public static (double Step, double World, double Ui, double Present) LastTimings { get; private set; }

    /// <summary>Opens the window and runs until the player closes it, the game quits or <c>--seconds</c> ran out.</summary>
    public static int Run(HostOptions options, Action boot, Action? perFrame = null)
    {
        options.Apply();
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("HALVORN_RAYLIB_LOG") == "info" ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Halvorn.GameInfo.Title);
        // This exit comes before the try block: without a window nothing has been loaded or
        // subscribed, so there is nothing to undo.
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display? run under xvfb-run, or use --headless)");
            return 4;
        }
        // Raylib closes on Escape by default; clearing the exit key leaves Escape to the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        try
        {
            Fonts.Load();
            WorldDraw.Load();
            Layers.WindowOpened();
            UpdateScreen();
            Log.Info("Window open, data folder " + Application.PersistentDataPath);
            // Subscribed before boot, so a quit raised during start-up is kept; the loop then
            // still completes one frame before it leaves.
            Runtime.QuitRequested += OnQuitRequested;
            boot();
            Loop(options, perFrame);
        }
        finally
        {
            // Removing a handler that was never added does nothing, so this also holds when
            // loading threw before the subscription. CloseWindow must stay last because it
            // destroys the graphics context.
            Runtime.QuitRequested -= OnQuitRequested;
            Prefs.SaveIfChanged();
            Layers.WindowClosing();
            UiShapes.Unload();
            ScaledWorld.Unload();
            WorldDraw.Unload();
            Fonts.Unload();
            Raylib.CloseWindow();
        }
        return 0;
    }

    static void OnQuitRequested() => quitRequested = true;

    static void Loop(HostOptions options, Action? perFrame)
    {
        int appliedFps = int.MinValue;
        bool focused = true, minimised = false;
        bool first = true;
        int frames = 0;
        var clock = Stopwatch.StartNew();
        stats = options.Stats ? new FrameStats() : null;
        try
        {
            // The state is passed by reference so the finally block can still log the frame count
            // when a frame throws.
            LoopFrames(options, perFrame, ref appliedFps, ref focused, ref minimised, ref first, ref frames);
        }
        finally
        {
            double s = clock.Elapsed.TotalSeconds;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Window ran {0} frames in {1:0.0} s ({2:0.0} fps)", frames, s, s > 0 ? frames / s : 0));
            if (stats != null) Log.Info(stats.Report());
            stats = null;
        }
    }

    static void LoopFrames(HostOptions options, Action? perFrame, ref int appliedFps, ref bool focused, ref bool minimised, ref bool first, ref int frames)
    {
        while (true)
        {
            frames++;
            stats?.FrameStart();
            if (Raylib.WindowShouldClose())
            {
                // the game saves in OnApplicationQuit
                Runtime.Quit();
                break;
            }
            if (Application.TargetFrameRate != appliedFps)
            {
                appliedFps = Application.TargetFrameRate;
                // Raylib takes 0 as no limit, so a target of -1 becomes 0 here.
                Raylib.SetTargetFPS(appliedFps <= 0 ? 0 : appliedFps);
            }
            if (QualitySettings.VSyncCount != appliedVsync)
            {
                appliedVsync = QualitySettings.VSyncCount;
                if (appliedVsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused) { focused = nowFocused; Runtime.SetFocus(focused); }
            bool nowMinimised = Raylib.IsWindowMinimized();
            if (nowMinimised != minimised) { minimised = nowMinimised; Runtime.SetPaused(minimised); }

            UpdateScreen();
            Layers.PollInput();
            // No frame has been finished on the first pass, so there is nothing to measure and a
            // sixtieth of a second is used.
            float dt = first ? 1f / 60f : Raylib.GetFrameTime();
            first = false;
            long t0 = Stopwatch.GetTimestamp();
            Runtime.BeginFrame(dt);
            Layers.UpdateAudio();
            long t1 = Stopwatch.GetTimestamp();
            // Read after the game step, so the byte count reported below covers drawing,
            // presenting and EndFrame but not the step.
            long drawBytes = stats != null ? GC.GetAllocatedBytesForCurrentThread() : 0;

            Raylib.BeginDrawing();
            ScaledWorld.Draw();
            long t2 = Stopwatch.GetTimestamp();
            Layers.DrawUi();
            Layers.DrawOverlay();
            perFrame?.Invoke();
            // Raylib batches draw calls; flushing here charges their cost to the interface time
            // instead of the present time.
            Rlgl.DrawRenderBatchActive();
            long t3 = Stopwatch.GetTimestamp();

            // The small tolerance absorbs rounding in the summed frame times: with a limit of 2, a
            // clock at 1.99995 already counts.
            bool timeUp = options.Seconds.HasValue && Time.UnscaledTime >= options.Seconds.Value - 1e-4f;
            // Must come before EndDrawing swaps the buffers. The time it takes lies between t3 and
            // t4 and so enters none of the timings.
            if ((timeUp || quitRequested) && options.Screenshot != null) SaveScreenshot(options.Screenshot);
            long t4 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            Runtime.EndFrame();
            long t5 = Stopwatch.GetTimestamp();
            LastTimings = (Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t4, t5));
            stats?.AddWork(Ms(t0, t3), GC.GetAllocatedBytesForCurrentThread() - drawBytes);

            if (timeUp) { Runtime.Quit(); break; }
            if (quitRequested) break;
        }
    }

    static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;

    static void UpdateScreen()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w != Engine.Screen.Width || h != Engine.Screen.Height) Engine.Screen.SetSize(Math.Max(1, w), Math.Max(1, h));
        var scale = Raylib.GetWindowScaleDPI();
        // 96 is the DPI at scale 1: a scale of 1.5 gives 144, and a scale of 0 or less falls back
        // to 96.
        Engine.Screen.Dpi = 96f * (scale.X > 0f ? scale.X : 1f);
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        if (hz > 0) Engine.Screen.CurrentRefreshRate = hz;
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG.</summary>
    public static void SaveScreenshot(string file)
    {
        // Draw calls still waiting in the batch aren't in the framebuffer yet, so they must be
        // flushed before it is read back.
        Rlgl.DrawRenderBatchActive();
        var path = Path.GetFullPath(file);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Screenshot folder for " + path + " cannot be created: " + e.Message);
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info("Screenshot saved to " + path);
        else Log.Error("Screenshot could not be written to " + path);
    }
}
