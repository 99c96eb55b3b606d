/*
 * Checks that the interpolated overloads of Log give the same text as plain strings and allocate
 * nothing when no one listens. The constructor sends both console streams to one StringWriter and
 * the log file to another, and a listener is added inside the test, so each line can be compared
 * at all three places. Console and Log are shared by the whole process, so Dispose restores them
 * and the comparison filters out lines from elsewhere.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// A line written as an interpolated string reads, on the console, in the log file and for listeners,
/// exactly as the same line put together as a string; with nobody listening it makes no string.
/// </summary>
public sealed class LogLineTests : IDisposable
{
    /// <summary>
    /// Read before the constructor swaps the writers, so Dispose can hand back the real ones.
    /// </summary>
    readonly TextWriter outWas = Console.Out, errorWas = Console.Error;
    readonly StringWriter console = new();
    readonly StringWriter file = new();
    readonly bool toConsoleWas = Log.ToConsole;

    public LogLineTests()
    {
        Console.SetOut(console);
        Console.SetError(console);
        Log.ToConsole = true;
        Log.OpenWriter(file, "log.txt");
    }

    public void Dispose()
    {
        Log.CloseFile();
        Log.ToConsole = toConsoleWas;
        Console.SetOut(outWas);
        Console.SetError(errorWas);
        Log.ResetCounts();
    }

    public static TheoryData<int, float, string> Lines => new()
    {
        // a number, a coordinate, a name
        { 14, 1f, "Visitor e298" },
        { -3, 0.1f, "" },
        { -1250, 2.5f, "Ümlaut Unit 7" },
        { int.MaxValue, -1e-7f, "a much longer name than the buffer holds at first, so that it has to grow once or twice before the line is done " + new string('x', 300) },
        { 0, float.NaN, "x" },
        { int.MinValue, float.NegativeInfinity, "y" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void An_interpolated_line_reads_as_the_string_would_everywhere_it_goes(int number, float coordinate, string name)
    {
        var scale = new Vector3(coordinate, 1f, -coordinate);
        var heard = new List<string>();
        // Kept in a variable so that the finally block removes the same delegate it added; a
        // listener left behind would go on hearing later tests.
        Log.Sink listen = (_, m) => heard.Add(m);
        Log.Written += listen;
        try
        {
            // Each pair logs the joined string first and the interpolated form second, so even
            // indexes hold the strings and odd ones the interpolated lines.
            Log.Info("Money Added " + number);
            Log.Info($"Money Added {number}");
            Log.Warning("First in queue " + name);
            Log.Warning($"First in queue {name}");
            Log.Error("Item scale" + scale);
            Log.Error($"Item scale{scale}");
        }
        finally { Log.Written -= listen; }

        // other threads of the test run may log meanwhile: only this test's lines are compared
        static bool Ours(string line) => line.Contains("Money Added", StringComparison.Ordinal) || line.Contains("First in queue", StringComparison.Ordinal) || line.Contains("Item scale", StringComparison.Ordinal);
        var listened = heard.Where(Ours).ToList();
        var consoleLines = console.ToString().Split(Environment.NewLine).Where(Ours).ToList();
        var fileLines = file.ToString().Split(Environment.NewLine).Where(Ours).ToList();
        Assert.Equal(6, listened.Count);
        Assert.Equal(6, consoleLines.Count);
        Assert.Equal(6, fileLines.Count);
        for (int i = 0; i < 6; i += 2)
        {
            Assert.Equal(listened[i], listened[i + 1]);
            Assert.Equal(consoleLines[i], consoleLines[i + 1]);
            // the file's lines differ only in their time stamps
            Assert.Equal(fileLines[i][12..], fileLines[i + 1][12..]);
        }
        // Equal pairs would also pass if both forms were wrong in the same way, so two
        // interpolated lines, at indexes 1 and 3, are checked against the full expected text.
        Assert.Equal("[info] Money Added " + number, consoleLines[1]);
        Assert.Equal("[warn] First in queue " + name, consoleLines[3]);
    }

    [Fact]
    public void With_nobody_listening_an_interpolated_line_allocates_nothing()
    {
        // The constructor's StringWriters would allocate as they grow, so both outputs are
        // replaced by writers that discard the text.
        Console.SetOut(TextWriter.Null);
        Log.OpenWriter(TextWriter.Null, "log.txt");
        int amount = 14;
        var scale = Vector3.One;
        string name = "Visitor e298";
        // These calls let one-time costs, such as compiling the methods and creating buffers, fall
        // before the measurement.
        for (int i = 0; i < 3; i++) Log.Info($"Money Added {amount} {name} {scale}");
        // The counter covers the current thread alone, so tests running on other threads cannot
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The number changes on each pass, so every line has to be formatted anew.
        for (int i = 0; i < 100; i++) Log.Info($"Money Added {amount + i} {name} {scale}");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
