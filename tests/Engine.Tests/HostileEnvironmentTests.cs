/*
 * Runs the launch checks, the log and the preferences against folders, files and devices that
 * refuse to work, and checks the exit code, the message and what is left on disk. The launch tests
 * call HostLaunch.Run with a callback in place of the game, so they can tell whether the checks
 * let it start. The log and preference tests cause the failure with a writer that throws or with
 * /dev/full, and return early where that device is missing. Log, Prefs and Console.Error are
 * static, so the constructor redirects error output and Dispose puts the shared state back after
 * each test.
 */
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>A full disk, a folder that cannot be used, a damaged file twice over: the program says so and never crashes.</summary>
public sealed class HostileEnvironmentTests : IDisposable
{
    readonly TestHost game = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real error writer and
    /// not the StringWriter that replaces it.
    /// </summary>
    readonly TextWriter stderrWas = Console.Error;
    readonly StringWriter stderr = new();

    public HostileEnvironmentTests() => Console.SetError(stderr);

    public void Dispose()
    {
        Console.SetError(stderrWas);
        Log.CloseFile();
        Log.ResetCounts();
        game.Dispose();
    }

    /// <summary>
    /// Each row gives the arguments, the expected exit code and words the single error line must
    /// contain: 2 for an argument that does not parse, 5 for a path that cannot be used.
    /// </summary>
    [Theory]
    [InlineData("--seconds abc", 2, "--seconds: 'abc'")]
    [InlineData("--data-dir {file}", 5, "data folder {file} cannot be used: it is a file, not a folder")]
    [InlineData("--data-dir {file}/saves", 5, "cannot be created because {file} is a file")]
    [InlineData("--data-dir /sys", 5, "data folder /sys cannot be used: nothing can be written in it")]
    [InlineData("--data-dir {dir}/{long}", 5, "cannot be used: the name is too long")]
    [InlineData("--screenshot {dir}/shot.png", 5, "cannot be written: it is a folder")]
    [InlineData("--screenshot {file}/shot.png", 5, "screenshot {file}/shot.png cannot be written: its folder {file} is unusable, it is a file")]
    [InlineData("--screenshot /sys/shot.png", 5, "its folder /sys is unusable, nothing can be written in it")]
    public void A_bad_command_line_or_data_folder_stops_before_the_game_with_one_line(string args, int exitCode, string words)
    {
        var file = Path.Combine(game.DataPath, "not-a-folder");
        File.WriteAllText(file, "x");
        // A folder that already has the screenshot's name makes the {dir}/shot.png row fail with
        // "it is a folder".
        Directory.CreateDirectory(Path.Combine(game.DataPath, "shot.png"));
        // The same filling serves the arguments and the expected words, so a message has to quote
        // the very path that was passed. The 300 letters exceed the 255 that common file systems
        // allow for one name.
        string Fill(string s) => s.Replace("{file}", file).Replace("{dir}", game.DataPath).Replace("{long}", new string('a', 300));
        var argv = Fill(args).Split(' ');
        // Rows about other options get a usable data folder inside the test's own, so the data
        // folder cannot be what stops them.
        if (!argv.Contains("--data-dir")) argv = argv.Concat(new[] { "--data-dir", Path.Combine(game.DataPath, "ok") }).ToArray();

        bool ran = false;
        var error = new StringWriter();
        // If the checks let a bad row through, the callback would set ran and return 0, which
        // fails both assertions below.
        int code = HostLaunch.Run(argv, error, _ => { ran = true; return 0; });

        Assert.Equal(exitCode, code);
        Assert.False(ran, "the game did not start");
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line);
        Assert.Contains(Fill(words), line);
        // The search starts at the test's data folder and goes into its subfolders, so a probe
        // file left behind by the write check is found at any depth.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, ".write-probe*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_usable_data_folder_is_created_and_proven_and_the_game_runs()
    {
        var dir = Path.Combine(game.DataPath, "new", "folder");
        // The callback's 7 must come back unchanged, which shows that Run passes on the game's own
        // exit code.
        int code = HostLaunch.Run(new[] { "--headless", "--seconds", "0.1", "--data-dir", dir }, new StringWriter(), o => 7);
        Assert.Equal(7, code);
        Assert.True(Directory.Exists(dir));
        Assert.Empty(Directory.GetFiles(dir));
    }

    sealed class FullDisk : TextWriter
    {
        /// <summary>
        /// Counted before each throw, so failed writes count too.
        /// </summary>
        public int Attempts;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { Attempts++; throw new IOException("No space left on device"); }
        public override void Write(string? value) { Attempts++; throw new IOException("No space left on device"); }
        public override void WriteLine(string? value) { Attempts++; throw new IOException("No space left on device"); }
    }

    [Fact]
    public void A_log_on_a_full_disk_never_throws_warns_once_and_counts_what_it_dropped()
    {
        var disk = new FullDisk();
        Log.OpenWriter(disk, "log.txt");
        Log.Info("first line");
        Log.Exception(new InvalidOperationException("boom"), "The game stopped unexpectedly");
        Log.Error("third line");

        // Three messages lead to one attempt: the first failure closes the file, and the later
        // lines neither reach the writer nor add to DroppedCount, which stays at 1.
        Assert.Equal(1, disk.Attempts);
        Assert.False(Log.IsFileOpen);
        Assert.Equal(1, Log.DroppedCount);
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("log file log.txt cannot be written (No space left on device)"));
        // every line still reached the listeners
        Assert.True(game.Logged(LogLevel.Error, "third line"));
    }

    [Fact]
    public void A_log_file_on_a_real_full_device_gives_up_without_a_crash()
    {
        if (!File.Exists("/dev/full")) return;
        Log.OpenFile("/dev/full");
        // About 108 characters a line make over 200,000 in all, enough to push buffered text out
        // to the device while the loop still runs.
        for (int i = 0; i < 2000; i++) Log.Info("line " + i + new string('x', 100));
        Assert.False(Log.IsFileOpen);
        Log.CloseFile();
        Assert.Contains("cannot be written", stderr.ToString());
    }

    [Fact]
    public void Preferences_on_a_full_disk_are_logged_leave_no_temporary_file_and_keep_the_old_ones()
    {
        Prefs.SetInt("coins", 1);
        Prefs.Save();
        var path = Prefs.FilePath;
        var before = File.ReadAllText(path);
        // the temporary file is where the bytes go first: make it the full device
        if (!File.Exists("/dev/full")) return;
        // Writing through this link fails for lack of space, while the real preferences file is
        // not touched.
        File.CreateSymbolicLink(path + SafeFile.TempSuffix, "/dev/full");
        Prefs.SetInt("coins", 2);
        Prefs.Save();
        Assert.True(game.Logged(LogLevel.Error, "Preferences could not be saved"));
        Assert.False(File.Exists(path + SafeFile.TempSuffix), "no temporary file is left behind");
        Assert.Equal(before, File.ReadAllText(path));
        Assert.True(Prefs.HasUnsavedChanges, "tried again at the next save");
        // The failed save removed the link, so this one can write normally. Load then reads the
        // file again, which proves the 2 came from disk and not from memory.
        Prefs.Save();
        Prefs.Load();
        Assert.Equal(2, Prefs.GetInt("coins"));
    }

    [Fact]
    public void The_last_five_damaged_preference_files_are_kept_under_distinct_names_oldest_removed_first()
    {
        var path = Prefs.FilePath;
        var aside = Path.Combine(game.DataPath, Prefs.UnreadableFileName);
        // Seven damaged files against five kept copies: index 0 must hold "damaged 7" and index 4
        // "damaged 3". Load has to move each one away, or the next round would overwrite it.
        for (int n = 1; n <= 7; n++)
        {
            File.WriteAllText(path, "damaged " + n);
            Prefs.Load();
            Assert.False(File.Exists(path));
        }
        // newest at the plain name, then .1 .. .4; the first two damaged files are gone
        for (int k = 0; k < SafeFile.KeptDamagedCopies; k++)
            Assert.Equal("damaged " + (7 - k), File.ReadAllText(SafeFile.Numbered(aside, k)));
        Assert.False(File.Exists(SafeFile.Numbered(aside, SafeFile.KeptDamagedCopies)));
    }
}
