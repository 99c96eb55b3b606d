/*
 * Drives the store through failing writes and damaged files and checks what is left on disk. The
 * full-disk tests link the temporary path to /dev/full, a device on which each write fails for
 * lack of space, then step past the autosave check and wait for the writer. Coins reads the live
 * record, so after EndRun and a new Initialise it shows what the file held.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The save on a full disk and after repeated damage: the player's last good save is never lost.</summary>
public sealed class SaveFaultTests : SaveStoreFixture
{
    /// <summary>
    /// Must be the name the writer uses, or the planted link is never written to.
    /// </summary>
    string TempPath => SavePath + SafeFile.TempSuffix;

    int Coins() => SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value;

    void SetCoins(int value)
    {
        SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value = value;
        SaveController.MarkAsSaveIsRequired();
    }

    [Fact]
    public void A_save_on_a_full_disk_is_logged_keeps_the_previous_save_and_is_tried_again_at_the_next_autosave()
    {
        // Systems without this device, such as Windows, leave here and the test counts as passed.
        if (!File.Exists("/dev/full")) return;
        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        SetCoins(100);
        StepSeconds(4.1f);
        Assert.True(SaveController.WaitForWrites());
        var good = File.ReadAllBytes(SavePath);

        // the disk fills: every byte written to the temporary file fails
        File.CreateSymbolicLink(TempPath, "/dev/full");
        SetCoins(250);
        StepSeconds(4.1f);
        Assert.True(SaveController.WaitForWrites());
        Assert.Contains(Errors(), e => e.StartsWith("Could not write \"" + SavePath + "\""));
        Assert.False(File.Exists(TempPath), "no temporary file is left behind");
        Assert.Equal(good, File.ReadAllBytes(SavePath));
        Assert.Equal(250, Coins());

        // room again: the next autosave writes the newest state although nothing changed since
        StepSeconds(4.1f);
        EndRun();
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        Assert.Equal(250, Coins());
    }

    [Fact]
    public void The_game_keeps_running_while_every_save_fails_and_quitting_still_tries()
    {
        if (!File.Exists("/dev/full")) return;
        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        for (int i = 1; i <= 3; i++)
        {
            // A failed write removes its temporary file, and the link with it, so each round
            // plants a new one.
            if (!File.Exists(TempPath)) File.CreateSymbolicLink(TempPath, "/dev/full");
            SetCoins(i);
            StepSeconds(4.1f);
            Assert.True(SaveController.WaitForWrites());
        }
        Assert.False(File.Exists(SavePath));
        Assert.Equal(3, Errors().Count(e => e.StartsWith("Could not write")));
        // the disk frees up just before the player quits
        Runtime.Quit();
        EndRun();
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        Assert.Equal(3, Coins());
    }

    [Fact]
    public void The_last_five_damaged_saves_are_kept_under_distinct_names_oldest_removed_first()
    {
        var aside = SavePath + Serializer.UnreadableSuffix;
        for (int n = 1; n <= 7; n++)
        {
            File.WriteAllText(SavePath, "damaged save " + n);
            SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
            Assert.Equal(0, Coins());
            EndRun();
        }
        // Number 0 is the newest: after seven damaged files k = 0 holds save 7, k = 1 holds save
        // 6, and the oldest ones are gone.
        for (int k = 0; k < SafeFile.KeptDamagedCopies; k++)
            Assert.Equal("damaged save " + (7 - k), File.ReadAllText(SafeFile.Numbered(aside, k)));
        Assert.False(File.Exists(SafeFile.Numbered(aside, SafeFile.KeptDamagedCopies)));
        // All seven are reported, including those whose copies were removed later.
        Assert.Equal(7, logs.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("The unreadable file is kept as \"" + aside + "\"")));
    }
}
