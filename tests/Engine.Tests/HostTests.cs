using System.Diagnostics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class HostTests : IDisposable
{
    readonly TestHost game = new();
    public void Dispose()
    {
        Application.Launcher = null;
        game.Dispose();
    }

    [Fact]
    public void All_flags_parse()
    {
        var o = HostOptions.Parse(new[] { "--headless", "--seconds", "2.5", "--data-dir", "/tmp/x", "--seed=42", "--offline" });
        Assert.True(o.Headless);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(42, o.Seed);
        Assert.True(o.Offline);
        var w = HostOptions.Parse(new[] { "--screenshot", "shot.png", "--bench-draw", "--stats" });
        Assert.Equal("shot.png", w.Screenshot);
        Assert.True(w.Stats);
        Assert.Equal(5f, w.BenchDraw);
        Assert.False(HostOptions.Parse(Array.Empty<string>()).Headless);
    }

    [Theory]
    [InlineData("--seconds", "--seconds needs a value")]
    [InlineData("--seconds abc", "--seconds: 'abc'")]
    [InlineData("--seconds -1", "--seconds: '-1'")]
    [InlineData("--seconds 0", "--seconds: '0'")]
    [InlineData("--seconds NaN", "--seconds: 'NaN'")]
    [InlineData("--seed 1.5", "--seed: '1.5'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--screenshot shot.jpg", "--screenshot: 'shot.jpg'")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--fullscreen", "unknown flag --fullscreen")]
    [InlineData("level2", "unexpected argument 'level2'")]
    [InlineData("--bench-store", "--bench-store only goes with --bench-draw")]
    public void Bad_flags_give_one_message_naming_the_flag(string args, string expected)
    {
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args.Split(' ')));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void Frame_stats_give_the_rate_the_percentiles_and_the_main_threads_own_work()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 4; i++)
        {
            stats.FrameStart();
            stats.AddWork(i == 3 ? 20.0 : 2.0);
            Thread.Sleep(2);
        }
        var report = stats.Report();
        Assert.StartsWith("frame stats: 3 frames, ", report);
        Assert.Contains(" fps; frame time p50 ", report);
        Assert.Contains("main thread work (without waiting for the display): p50 2.00 ms, p99 20.00 ms, max 20.00 ms", report);
        Assert.Contains("B/frame", report);
    }

    [Fact]
    public void Frame_stats_count_allocation_of_whole_frames_only_so_quitting_stays_out()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 4; i++) stats.FrameStart();
        // the last frame (where the game quits and saves) allocates far more than any other
        var quitting = new byte[4_000_000];
        var report = stats.Report();
        GC.KeepAlive(quitting);
        var m = System.Text.RegularExpressions.Regex.Match(report, @"main thread allocated (\d+) B/frame");
        Assert.True(m.Success, report);
        Assert.InRange(long.Parse(m.Groups[1].Value), 0, 100_000);
    }

    [Fact]
    public void Applying_flags_sets_the_data_folder_log_file_and_seed()
    {
        var dir = Path.Combine(game.DataPath, "run");
        HostOptions.Parse(new[] { "--headless", "--data-dir", dir, "--seed", "9", "--offline" }).Apply();
        try
        {
            int a = Rand.Range(0, 1_000_000);
            Rand.Seed(9);
            Assert.Equal(a, Rand.Range(0, 1_000_000));
            Assert.Equal(Path.GetFullPath(dir), Application.PersistentDataPath);
            Assert.True(Application.IsHeadless);
            Assert.False(Application.InternetReachable);
            Log.Info("hello from the test");
            Log.CloseFile();
            Assert.Contains("[info] hello from the test", File.ReadAllText(Path.Combine(dir, Application.LogFileName)));
        }
        finally
        {
            Log.CloseFile();
            Application.InternetReachable = true;
        }
    }

    sealed class Counter : Component
    {
        public int Frames;
        protected internal override void Update() => Frames++;
    }

    [Fact]
    public void The_last_runs_log_is_kept_beside_the_new_one()
    {
        var dir = Path.Combine(game.DataPath, "twice");
        try
        {
            foreach (var run in new[] { "first", "second", "third" })
            {
                HostOptions.Parse(new[] { "--headless", "--data-dir", dir }).Apply();
                Log.Info("run " + run);
                Log.CloseFile();
            }
            Assert.Contains("run third", File.ReadAllText(Path.Combine(dir, Application.LogFileName)));
            var previous = File.ReadAllText(Path.Combine(dir, Application.PreviousLogFileName));
            Assert.Contains("run second", previous);
            Assert.DoesNotContain("run first", previous);
        }
        finally { Log.CloseFile(); }
    }

    [Fact]
    public void Headless_host_steps_whole_frames_for_the_asked_seconds_and_stops_on_quit()
    {
        var c = game.Add<Counter>();
        game.Seconds(1);
        Assert.Equal(60, c.Frames);
        Assert.Equal(1f, Time.UnscaledTime, 3);

        var coarse = new HeadlessHost(0.1f);
        coarse.RunSeconds(0.25);
        Assert.Equal(3, coarse.Frames);

        Assert.True(game.Until(() => c.Frames >= 70));
        Application.Quit();
        game.Frames(10);
        Assert.Equal(70, c.Frames);
    }

    [Fact]
    public void Headless_run_boots_the_game_runs_and_quits()
    {
        var dir = Path.Combine(game.DataPath, "headless");
        Counter? counter = null;
        int code = HeadlessHost.Run(HostOptions.Parse(new[] { "--headless", "--seconds", "0.5", "--data-dir", dir }), () =>
        {
            counter = new GameObject("game").AddComponent<Counter>();
            Prefs.SetInt("booted", 1);
        });
        Log.CloseFile();
        Assert.Equal(0, code);
        Assert.Equal(30, counter!.Frames);
        Assert.True(Application.IsQuitting);
        Assert.True(File.Exists(Path.Combine(dir, Prefs.FileName)), "preferences saved on the way out");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("www.example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:support@example.com")]
    [InlineData("https://exa mple.com")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("https://example.com/$(reboot)\t")]
    [InlineData("-https://example.com")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("https://")]
    public void Opening_anything_but_an_absolute_web_address_is_refused(string? url)
    {
        var launched = new List<ProcessStartInfo>();
        Application.Launcher = launched.Add;
        Assert.False(Application.OpenUrl(url));
        Assert.Empty(launched);
        Assert.True(game.Logged(LogLevel.Warning, "Refused to open"));
    }

    [Theory]
    [InlineData("https://example.com/app?id=1&lang=en", "https://example.com/app?id=1&lang=en")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/a%20b", "https://example.com/a%20b")]
    [InlineData("https://example.com/x;touch%20/tmp/p", "https://example.com/x;touch%20/tmp/p")]
    public void A_web_address_goes_to_the_system_opener_as_one_argument(string url, string expected)
    {
        var launched = new List<ProcessStartInfo>();
        Application.Launcher = launched.Add;
        Assert.True(Application.OpenUrl(url));
        var start = Assert.Single(launched);
        Assert.False(start.UseShellExecute);
        Assert.Equal(string.Empty, start.Arguments);
        Assert.Equal(expected, Assert.Single(start.ArgumentList));
        Assert.Contains(start.FileName, new[] { "xdg-open", "open", "explorer.exe" });
    }
}

public sealed class DataFolderTests
{
    [Fact]
    public void Without_a_chosen_folder_a_test_run_never_uses_the_players_folder()
    {
        var field = typeof(Application).GetField("dataPath", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var before = field.GetValue(null);
        try
        {
            field.SetValue(null, null);
            var path = Application.PersistentDataPath;
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()).TrimEnd('/'), path);
            Assert.DoesNotContain("HalvornStore", path);
        }
        finally
        {
            field.SetValue(null, before);
        }
    }
}
