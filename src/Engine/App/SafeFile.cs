using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Writing files so that a crash, a power loss or a full disk never leaves a half file in place:
/// a temporary file beside the target, flushed to disk, renamed over it, and the folder flushed so
/// the rename itself survives. Damaged files are kept aside under numbered names for a bug report.
/// </summary>
public static class SafeFile
{
    public const string TempSuffix = ".tmp";
    /// <summary>How many damaged copies of one file are kept; the oldest goes first.</summary>
    public const int KeptDamagedCopies = 5;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="data"/>. On failure the temporary file is
    /// removed, the previous file is left whole and the error is thrown on.
    /// </summary>
    public static void ReplaceAtomically(string path, byte[] data, int length)
    {
        string temp = path + TempSuffix;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                file.Write(data, 0, length);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next write replaces it */ }
    }

    /// <summary>
    /// Makes the folder's list of names durable (after a rename), where the system offers it: on Linux
    /// and macOS the folder is opened and synced. Elsewhere, or when the file system refuses, it does nothing.
    /// </summary>
    public static void FlushFolder(string? dir)
    {
        if (string.IsNullOrEmpty(dir) || OperatingSystem.IsWindows()) return;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no C library to ask: the rename is as durable as the system makes it
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);

    /// <summary>
    /// Moves a damaged file aside as <paramref name="asideBase"/>, after shifting the copies kept before it
    /// to "<c>asideBase</c>.1" .. "<c>asideBase</c>.4" (the oldest is removed), so the newest damage is
    /// always at <paramref name="asideBase"/> and none of the last five is lost. Returns where it went, or
    /// null with <paramref name="error"/> set.
    /// </summary>
    public static string? KeepAside(string path, string asideBase, out string error)
    {
        error = "";
        try
        {
            var oldest = Numbered(asideBase, KeptDamagedCopies - 1);
            if (File.Exists(oldest)) File.Delete(oldest);
            for (int n = KeptDamagedCopies - 2; n >= 0; n--)
            {
                var from = Numbered(asideBase, n);
                if (File.Exists(from)) File.Move(from, Numbered(asideBase, n + 1));
            }
            File.Move(path, asideBase, overwrite: true);
            FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
            return asideBase;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The name of the <paramref name="n"/>-th older kept copy (0 is the newest, the plain name).</summary>
    public static string Numbered(string asideBase, int n) => n == 0 ? asideBase : asideBase + "." + n;

    /// <summary>
    /// Makes sure <paramref name="dir"/> exists and takes a file: a probe file is written, flushed and
    /// removed. Returns null when it does, otherwise the reason in words.
    /// </summary>
    public static string? ProbeFolder(string dir)
    {
        try
        {
            if (File.Exists(dir)) return "it is a file, not a folder";
            Directory.CreateDirectory(dir);
        }
        catch (PathTooLongException) { return "the name is too long for this system"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var blocker = FileOnTheWay(dir);
            return blocker != null ? "it cannot be created because " + blocker + " is a file" : "it cannot be created (" + e.Message + ")";
        }
        var probe = Path.Combine(dir, ".write-probe-" + Environment.ProcessId);
        try
        {
            using (var file = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                file.WriteByte(1);
                file.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            return null;
        }
        catch (PathTooLongException) { return "the name is too long for this system"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(probe);
            return "nothing can be written in it (" + e.Message + ")";
        }
    }

    // the first part of the path that exists as a file, when one does
    static string? FileOnTheWay(string dir)
    {
        try
        {
            for (var d = Path.GetFullPath(dir); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
                if (File.Exists(d)) return d;
        }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or IOException) { }
        return null;
    }
}
