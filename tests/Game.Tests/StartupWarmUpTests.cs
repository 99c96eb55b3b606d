/*
 * Checks StartupWarmUp from two sides: each listed reader must return something for the shipped
 * file it is paired with, and a run over a missing or damaged folder must neither throw nor change
 * what is on disk. Both tests loop over the same Readers list, so a reader added there is covered
 * without an edit here.
 */
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class StartupWarmUpTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "halvorn-warmup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Every_reader_reads_its_shipped_file()
    {
        // a reader that fails on good data would warm nothing and say nothing
        foreach (var (file, read) in StartupWarmUp.Readers)
        {
            var text = File.ReadAllText(DataFiles.PathOf(file));
            Assert.True(read(text) != null, file + " read as nothing");
        }
    }

    [Theory]
    [InlineData(null)]                               // no data folder at all
    [InlineData("")]                                 // an empty file for each
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"zones\": 5, \"upgrades\": \"many\", \"items\": {\"a\": 1}}")]
    [InlineData("{\"spawnPoint\": [1e999, 0, 0], \"welcomeMoney\": 99999999999999999999}")]
    public void Missing_or_broken_files_are_left_alone_for_the_game_to_report(string? content)
    {
        if (content != null)
        {
            Directory.CreateDirectory(dir);
            foreach (var (file, _) in StartupWarmUp.Readers) File.WriteAllText(Path.Combine(dir, file), content);
        }
        // Names and contents are compared before and after the run. For null content the test
        // creates no folder, so both snapshots must be "(none)", which also shows that Run does
        // not create it.
        var before = Snapshot();

        StartupWarmUp.Run(dir);

        Assert.Equal(before, Snapshot());
    }

    string Snapshot() => !Directory.Exists(dir) ? "(none)" :
        string.Join("\n", Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal).Select(f => Path.GetFileName(f) + "=" + File.ReadAllText(f)));
}
