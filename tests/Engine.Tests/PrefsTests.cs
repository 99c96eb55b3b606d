/*
 * Checks that the key-value store keeps its values in a file, across restarts, damaged content and
 * a change of folder. Every test gets its own host, which supplies the data folder and the
 * captured log. The usual path is to set values, save, restart and read back; a restart resets the
 * runtime and loads the file again, so whatever is read afterwards came from disk. Some tests
 * write the file by hand to control what the store finds.
 */
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class PrefsTests : IDisposable
{
    readonly TestHost game = new();
    public void Dispose() => game.Dispose();

    /// <summary>
    /// Built from the host's folder, not the current application path, so it keeps its target when
    /// a test switches folders.
    /// </summary>
    string PrefsFile => Path.Combine(game.DataPath, Prefs.FileName);

    /// <summary>What a restart does to the store: memory gone, the file read again.</summary>
    static void Restart()
    {
        Runtime.ResetAll();
        Prefs.Load();
    }

    [Fact]
    public void Values_survive_a_restart_through_the_file()
    {
        Prefs.SetInt("FirstStart", 1);
        Prefs.SetFloat("settings_volume", 0.35f);
        // Quotes and a non-ASCII letter test the escaping and encoding of the file.
        Prefs.SetString("LastLaunchedDate", "2026-12-26 \"quoted\" ü");
        // Would come back as zero if floats were written with a fixed number of decimals.
        Prefs.SetFloat("tiny", 1e-30f);
        Prefs.Save();
        Assert.True(File.Exists(PrefsFile));
        // No temporary file may be left beside the finished one.
        Assert.False(File.Exists(PrefsFile + ".tmp"));

        Restart();

        Assert.Equal(1, Prefs.GetInt("FirstStart"));
        Assert.Equal(0.35f, Prefs.GetFloat("settings_volume"));
        Assert.Equal(1e-30f, Prefs.GetFloat("tiny"));
        Assert.Equal("2026-12-26 \"quoted\" ü", Prefs.GetString("LastLaunchedDate"));
        // Loading fills the store but must not mark it as changed.
        Assert.False(Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void Unsaved_values_are_lost_on_restart_and_deleted_keys_stay_deleted()
    {
        Prefs.SetInt("kept", 5);
        Prefs.SetInt("dropped", 6);
        Prefs.Save();
        // Deleted in memory only. Without a save the file still holds the key, so it is back after
        // the restart.
        Prefs.DeleteKey("dropped");
        Prefs.SetInt("never saved", 7);
        Assert.True(Prefs.HasUnsavedChanges);
        Restart();
        Assert.True(Prefs.HasKey("dropped"));
        Assert.False(Prefs.HasKey("never saved"));

        Prefs.DeleteKey("dropped");
        Prefs.Save();
        Restart();
        Assert.False(Prefs.HasKey("dropped"));
        Assert.Equal(5, Prefs.GetInt("kept"));
    }

    [Fact]
    public void The_store_reads_its_file_on_first_use_without_an_explicit_load()
    {
        // There is no section for floats, so a missing section must be accepted as empty.
        File.WriteAllText(PrefsFile, "{\"ints\":{\"rate_us_rated_already\":1},\"strings\":{\"name\":\"Ada\"}}");
        // Resets without calling Load, so the HasKey below has to trigger the read itself.
        Runtime.ResetAll();
        Assert.True(Prefs.HasKey("rate_us_rated_already"));
        Assert.Equal("Ada", Prefs.GetString("name"));
    }

    /// <summary>
    /// Covers broken syntax, valid JSON of the wrong shape, a value of the wrong type, a bare null
    /// and control characters. All must end the same way.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    [InlineData("null")]
    [InlineData("\u0000\u0001\u0002")]
    public void An_unreadable_file_is_logged_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsFile, content);
        Restart();

        Assert.False(Prefs.HasKey("a"));
        Assert.True(game.Logged(LogLevel.Error, Prefs.FileName));
        var aside = Path.Combine(game.DataPath, Prefs.UnreadableFileName);
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        // The bad file is moved, not copied: its old name is free for the next save.
        Assert.False(File.Exists(PrefsFile));

        // the player's next settings are stored normally
        Prefs.SetInt("settings_vibration", 0);
        Prefs.Save();
        Restart();
        // Checked by HasKey because the stored 0 equals what GetInt returns for a missing key.
        Assert.True(Prefs.HasKey("settings_vibration"));
    }

    [Fact]
    public void A_key_holds_one_type_at_a_time()
    {
        Prefs.SetInt("k", 3);
        // Replaces the integer under the same key. Reading it as an integer then gives the
        // default, 0 or the one passed in, and no conversion is tried.
        Prefs.SetString("k", "three");
        Assert.Equal(0, Prefs.GetInt("k"));
        Assert.Equal(-1, Prefs.GetInt("k", -1));
        Assert.Equal("three", Prefs.GetString("k"));
        Prefs.Save();
        Restart();
        Assert.Equal("three", Prefs.GetString("k"));
        Assert.Equal(2.5f, Prefs.GetFloat("k", 2.5f));
    }

    [Fact]
    public void Changing_the_data_folder_switches_to_that_folders_file()
    {
        Prefs.SetInt("where", 1);
        Prefs.Save();
        var other = Path.Combine(game.DataPath, "other");
        // The folder does not exist yet, so the save below has to create it.
        Application.PersistentDataPath = other;
        Assert.False(Prefs.HasKey("where"));
        Prefs.SetInt("where", 2);
        Prefs.Save();
        Assert.True(File.Exists(Path.Combine(other, Prefs.FileName)));
        // Switching back must read the first folder's file again: 1, not the 2 saved in the other
        // folder.
        Application.PersistentDataPath = game.DataPath;
        Assert.Equal(1, Prefs.GetInt("where"));
    }

    [Fact]
    public void Saving_into_a_folder_that_cannot_be_made_is_logged_not_thrown()
    {
        var blocker = Path.Combine(game.DataPath, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        // A path below an ordinary file can never become a folder, so the save is certain to fail.
        Application.PersistentDataPath = Path.Combine(blocker, "data");
        Prefs.SetInt("x", 1);
        Prefs.Save();
        Assert.True(game.Logged(LogLevel.Error, "could not be saved"));
        // The values still count as unsaved after the failure, so a caller can tell that they
        // never reached the disk.
        Assert.True(Prefs.HasUnsavedChanges);
    }
}
