/*
 * Exercises the save store from record lookup to the bytes on disk. A typical test calls
 * Initialise, changes a live record, marks or forces a save, steps the engine clock and calls
 * EndRun; ReadFileBack or a second Initialise then sees only what reached the file. The store is
 * static, so tests depend on the fixture resetting it between them, and records can be asked for
 * only after Initialise. SaveStoreTests covers normal use, timing and damaged files, while
 * SaveStoreFaultTests covers a failing flush, a blocked path and the XML form.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class SaveStoreTests : SaveStoreFixture
{
    /// <summary>
    /// The file identifies a record by this hash, so the expected numbers are part of the file
    /// format: a different hash would leave records in existing saves unfound.
    /// </summary>
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("level", 1594891052)]
    [InlineData("tutorial", 1462263128)]
    [InlineData("currency:0", -1172237503)]
    public void Record_names_hash_to_the_fixed_keys(string name, int expected)
    {
        Assert.Equal(expected, SaveController.GetHash(name));
    }

    [Fact]
    public void Hash_stops_at_the_first_zero_code_unit()
    {
        // Names that differ only after a zero character share one key, and so one record.
        Assert.Equal(SaveController.GetHash("level"), SaveController.GetHash("level\0tail"));
        Assert.NotEqual(SaveController.GetHash("level"), SaveController.GetHash("levels"));
    }

    [Fact]
    public void Asking_before_the_store_is_open_logs_and_gives_nothing()
    {
        // A call that comes too early gets null and an error in the log, not an exception, so
        // callers have to open the store first.
        Assert.Null(SaveController.GetSaveObject<SimpleIntSave>("level"));
        Assert.Contains("Save controller has not been initialized", Errors());
    }

    [Fact]
    public void A_first_start_has_no_file_and_fresh_records()
    {
        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);

        Assert.True(SaveController.IsSaveLoaded);
        Assert.Equal(1, CountLogs("[Save Controller]: Save is loaded!"));
        // A missing file is a normal first start and must cause neither a warning nor an error.
        Assert.DoesNotContain(logs, l => l.Level != LogLevel.Info);
        var shop = SaveController.GetSaveObject<TestShopSave>("shop")!;
        Assert.Equal(0, shop.coins);
        Assert.Equal("shop", shop.title);
        // Opening the store and asking for a record do not create the file; only a save does.
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void The_same_name_gives_the_same_live_record_and_its_changes_are_written()
    {
        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        var first = SaveController.GetSaveObject<TestShopSave>("shop")!;
        var second = SaveController.GetSaveObject<TestShopSave>("shop")!;
        Assert.Same(first, second);

        second.coins = 75;
        // Fields are changed directly, which the store cannot notice. Without this mark the
        // autosave check would find nothing to write.
        SaveController.MarkAsSaveIsRequired();
        Assert.Equal(75, first.coins);
        StepSeconds(4.1f);
        EndRun();

        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        Assert.Equal(75, SaveController.GetSaveObject<TestShopSave>("shop")!.coins);
    }

    [Fact]
    public void A_record_round_trips_through_the_file_with_the_root_fields()
    {
        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        var shop = SaveController.GetSaveObject<TestShopSave>("shop")!;
        shop.coins = 1234;
        // The quotes need escaping in JSON and the last letter is outside ASCII, so both escaping
        // and text encoding are tested in each direction.
        shop.title = "Grand \"Store\" ü";
        shop.shelves.AddRange(new[] { 3, 1, 4 });
        SaveController.GetSaveObject<SimpleFloatSave>("speed")!.Value = 2.5f;
        SaveController.LevelId = 3;
        SaveController.MarkAsSaveIsRequired();
        // Six seconds contain one autosave check, near 4 s, and the next would come near 8 s;
        // hence exactly one saved message.
        StepSeconds(6f);
        Assert.Equal(1, CountLogs("[Save Controller]: Game is saved!"));
        EndRun();

        // The start time differs from the first run's on purpose: it must not leak into the play
        // time checked below.
        SaveController.Initialise(10f, useAutoSave: true, clearSave: false);
        var back = SaveController.GetSaveObject<TestShopSave>("shop")!;
        Assert.Equal(1234, back.coins);
        Assert.Equal("Grand \"Store\" ü", back.title);
        Assert.Equal(new[] { 3, 1, 4 }, back.shelves);
        Assert.True(back.flushed); // written after its own flush
        Assert.Equal(2.5f, SaveController.GetSaveObject<SimpleFloatSave>("speed")!.Value);
        Assert.Equal(3, SaveController.LevelId);
        // play time carries on from the file: the autosave 4 s in counted the time played up to it
        Assert.InRange(SaveController.GameTime, 3.99f, 4.05f);
        Assert.True((DateTime.Now - SaveController.LastExitTime).TotalMinutes < 1);
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_job_write_goes_through_the_background_writer_and_the_newest_state_wins()
    {
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        var counter = SaveController.GetSaveObject<SimpleIntSave>("counter")!;
        counter.Value = 1;
        SaveController.ForceSave();
        counter.Value = 2;
        SaveController.SaveJobFunc();   // while the first write may still be on its way
        Assert.Equal(2, SaveWriter.Started);
        EndRun();
        // The record was asked for first, so it is entry 0. Its text must show the second value
        // even though two writes were started back to back.
        Assert.Equal("{\"value\":2}", ReadFileBack().saveObjects![0].json);
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_file_keeps_the_play_time_of_every_run_added_up()
    {
        SaveController.Initialise(Time.TimeSinceStart, useAutoSave: false, clearSave: false);
        StepSeconds(3f);
        SaveController.ForceSave();
        StepSeconds(2f);
        SaveController.ForceSave();
        EndRun();
        // Two saves in one run must not count the same seconds twice: 3 s and then 2 s give 5,
        // whereas adding the whole run at each save would give 3 + 5 = 8.
        Assert.InRange(ReadFileBack().gameTime, 4.95f, 5.05f);

        SaveController.Initialise(Time.TimeSinceStart, useAutoSave: false, clearSave: false);
        StepSeconds(1f);
        SaveController.ForceSave();
        EndRun();
        // The second run starts from the 5 s in the file and adds its own second, which gives 6.
        Assert.InRange(ReadFileBack().gameTime, 5.95f, 6.05f);
    }

    [Fact]
    public void Records_nobody_asked_for_keep_their_stored_text_exactly()
    {
        // a record written by an older build, with a field the current type no longer has
        const string oldText = "{\"coins\":9,\"retired\":[1,2],\"title\":\"old\"}";
        // The container is built by hand with Restored left false, as for a record that has not
        // been turned into an object.
        var root = new GlobalSave { saveObjects = new[] { new SavedDataContainer { hash = SaveController.GetHash("old shop"), json = oldText } } };
        Assert.True(Serializer.BinarySerializeToPath(root, SavePath));

        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        // Asking for a different record gives the save something new to write while the old
        // container stays untouched. The loaded entry keeps index 0 and the new one follows at
        // index 1.
        SaveController.GetSaveObject<SimpleIntSave>("other")!.Value = 1;
        SaveController.ForceSave();
        EndRun();

        var back = ReadFileBack();
        Assert.Equal(2, back.saveObjects!.Length);
        // An exact text match shows that the record was passed through and not parsed and encoded
        // again, which would have dropped the unknown field.
        Assert.Equal(oldText, back.saveObjects[0].json);
        Assert.False(back.saveObjects[0].Restored);
        Assert.Equal("{\"value\":1}", back.saveObjects[1].json);
        Assert.True(back.saveObjects[1].Restored);
    }

    [Fact]
    public void Fields_missing_from_the_text_take_their_defaults()
    {
        // Only coins is in the text, so the title and the empty shelf list have to come from the
        // field initialisers of TestShopSave.
        var root = new GlobalSave { saveObjects = new[] { new SavedDataContainer { hash = SaveController.GetHash("shop"), json = "{\"coins\":5}", Restored = true } } };
        Serializer.BinarySerializeToPath(root, SavePath);

        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        var shop = SaveController.GetSaveObject<TestShopSave>("shop")!;
        Assert.Equal(5, shop.coins);
        Assert.Equal("shop", shop.title);
        Assert.Empty(shop.shelves);
    }

    [Fact]
    public void A_record_text_that_no_longer_parses_starts_over_with_a_clear_error()
    {
        // The text is valid JSON, but a string stands where an int is expected, so it fails only
        // when it is turned into the record type.
        var root = new GlobalSave { saveObjects = new[] { new SavedDataContainer { hash = SaveController.GetHash("shop"), json = "{\"coins\":\"many\"}" } } };
        Serializer.BinarySerializeToPath(root, SavePath);

        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        var shop = SaveController.GetSaveObject<TestShopSave>("shop");

        Assert.NotNull(shop);
        Assert.Equal(0, shop!.coins);
        // The message carries both the key and the type, which together tell which record was
        // lost.
        Assert.Contains(Errors(), e => e.Contains(SaveController.GetHash("shop").ToString()) && e.Contains("TestShopSave"));
    }

    [Fact]
    public void Save_writes_only_when_marked_and_ForceSave_always_writes()
    {
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        SaveController.GetSaveObject<SimpleIntSave>("n")!.Value = 1;

        SaveController.Save();
        // Waiting first gives the missing file its meaning: a write still on its way would have
        // landed by now.
        Assert.True(SaveController.WaitForWrites());
        Assert.False(File.Exists(SavePath));
        Assert.Equal(0, CountLogs("[Save Controller]: Game is saved!"));

        SaveController.ForceSave();
        Assert.True(SaveController.WaitForWrites());
        Assert.True(File.Exists(SavePath));
        // A forced save does not log the saved message, so counting that line counts only the
        // saves that were marked.
        Assert.Equal(0, CountLogs("[Save Controller]: Game is saved!"));
        Assert.False(SaveController.IsSaveRequired);
    }

    [Fact]
    public void Many_changes_in_one_period_make_one_write_at_each_check()
    {
        SaveController.Initialise(Time.TimeSinceStart, useAutoSave: true, clearSave: false);
        var counter = SaveController.GetSaveObject<SimpleIntSave>("count")!;

        // 3.9 s of changes every frame: nothing written before the first check
        for (int i = 0; i < 234; i++)
        {
            counter.Value++;
            SaveController.MarkAsSaveIsRequired();
            Runtime.Step(1f / 60f);
        }
        Assert.Equal(0, SaveWriter.Started);
        // Twelve more frames take the clock from 3.9 s to 4.1 s, past the check near 4 s, and 234
        // marks become a single write.
        StepSeconds(0.2f);
        Assert.Equal(1, SaveWriter.Started);
        Assert.Equal(1, CountLogs("[Save Controller]: Game is saved!"));

        // a change right after the check waits for the next one
        counter.Value = 500;
        SaveController.MarkAsSaveIsRequired();
        // This brings the clock to 7.8 s, still short of the second check near 8 s; the next half
        // second takes it to 8.3 s.
        StepSeconds(3.7f);
        Assert.Equal(1, SaveWriter.Started);
        StepSeconds(0.5f);
        Assert.Equal(2, SaveWriter.Started);

        // nothing marked: the next check writes nothing
        StepSeconds(4f);
        // The clock stands at 12.3 s, past a third check, and the count has not moved because the
        // second write cleared the mark.
        Assert.Equal(2, SaveWriter.Started);
        EndRun();
        Assert.Equal("{\"value\":500}", ReadFileBack().saveObjects![0].json);
    }

    [Fact]
    public void The_autosave_keeps_running_across_scene_changes()
    {
        SceneManager.AddScene("Store", _ => new GameObject("Floor"));
        SceneManager.AddScene("Other", _ => new GameObject("Floor"));
        SceneManager.LoadScene("Store");
        // The autosave starts while the first scene is loaded. If it depended on that scene's
        // objects, the next load would end it and the change would not reach the file.
        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        SceneManager.LoadScene("Other");

        SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value = 6;
        SaveController.MarkAsSaveIsRequired();
        StepSeconds(4.1f);
        EndRun();
        Assert.Equal("{\"value\":6}", ReadFileBack().saveObjects![0].json);
    }

    [Fact]
    public void A_second_load_keeps_the_loaded_root()
    {
        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        var live = SaveController.GetSaveObject<SimpleIntSave>("n")!;
        live.Value = 7;

        // another build writes the file meanwhile: the running store must not reread it
        var other = new GlobalSave { saveObjects = new[] { new SavedDataContainer { hash = SaveController.GetHash("n"), json = "{\"value\":99}" } } };
        Serializer.BinarySerializeToPath(other, SavePath);
        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);

        // The same object is required, not just an equal value: code that holds the record would
        // otherwise go on changing an instance that is no longer saved.
        Assert.Same(live, SaveController.GetSaveObject<SimpleIntSave>("n"));
        Assert.Equal(1, CountLogs("[Save Controller]: Save is loaded!"));
    }

    [Fact]
    public void A_clear_start_ignores_the_file_and_writes_nothing_until_asked()
    {
        var raised = 0;
        SaveController.OnSaveLoaded += () => raised++;
        SaveController.Initialise(0f, useAutoSave: true, clearSave: true);

        Assert.True(SaveController.IsSaveLoaded);
        Assert.Equal(1, CountLogs("[Save Controller]: Created clear save!"));
        // A clear start does not raise the event, so code that waits for OnSaveLoaded is not
        // called in this case.
        Assert.Equal(0, raised);
        // Nine seconds cover two checks, and with nothing marked neither of them writes.
        StepSeconds(9f);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void Loading_from_the_file_raises_the_loaded_event_once()
    {
        var raised = 0;
        SaveController.OnSaveLoaded += () => raised++;
        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        // There is no file in this test, so a first start without one raises the event too; the
        // second Initialise keeps the loaded root and stays silent.
        Assert.Equal(1, raised);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("random")]
    [InlineData("empty")]
    [InlineData("flipped")]
    public void An_unreadable_file_is_kept_aside_and_the_game_goes_on_empty(string damage)
    {
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value = 321;
        SaveController.ForceSave();
        EndRun();
        var good = File.ReadAllBytes(SavePath);
        // The name for the damaged file is already taken, so the store has to free it; the newest
        // damaged file must end up under the plain name.
        File.WriteAllText(SavePath + ".unreadable", "an older unreadable file");

        // The cases damage the file in different ways: its second half missing, noise of at least
        // 64 bytes, no bytes at all, or a single bit changed twelve bytes from the end, ahead of
        // the checksum.
        byte[] bad = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "random" => RandomBytes(good.Length),
            "empty" => Array.Empty<byte>(),
            _ => Flip(good, good.Length - 12),
        };
        File.WriteAllBytes(SavePath, bad);

        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);

        Assert.True(SaveController.IsSaveLoaded);
        Assert.Equal(0, SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value);
        Assert.Single(Errors(), e => e.Contains(SavePath));
        Assert.Equal(bad, File.ReadAllBytes(SavePath + ".unreadable"));
        // The damaged file is moved and not copied, so the next start does not meet it again and
        // the next write finds the path free.
        Assert.False(File.Exists(SavePath));

        // the next write makes a good file again, and the damaged one stays aside
        SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value = 5;
        SaveController.MarkAsSaveIsRequired();
        StepSeconds(4.1f);
        EndRun();
        Assert.Equal("{\"value\":5}", ReadFileBack().saveObjects![0].json);
        Assert.Equal(bad, File.ReadAllBytes(SavePath + ".unreadable"));
    }

    /// <summary>
    /// A count of -1 cannot size an array, and int.MaxValue would ask for over two billion entries
    /// from a file of a few bytes.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Impossible_counts_are_rejected_without_allocating_them(int count)
    {
        // a well-formed header and checksum around a count that cannot fit the file
        var root = new GlobalSave();
        var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes))
        {
            // The order follows the file layout: magic, version, the two fields ahead of the
            // records, then the record count, with no records after it.
            w.Write(GlobalSave.Magic); w.Write(GlobalSave.FormatVersion);
            w.Write(0); w.Write(0); w.Write(count);
        }
        // Disposing the writer has flushed and closed the stream, but ToArray still works on a
        // closed MemoryStream.
        var payload = bytes.ToArray();
        // The checksum covers the payload and follows it. It is correct here, so the count is what
        // gets the file rejected, as the error text confirms.
        var file = payload.Concat(BitConverter.GetBytes(Serializer.Checksum(payload, payload.Length))).ToArray();
        File.WriteAllBytes(SavePath, file);

        var back = ReadFileBack();
        // Reading gives back an empty root and does not throw, so a caller can go on with a fresh
        // save.
        Assert.Null(back.saveObjects);
        Assert.Contains(Errors(), e => e.Contains("saveObjects count"));
        Assert.True(File.Exists(SavePath + ".unreadable"));
    }

    [Fact]
    public void A_writer_killed_mid_write_leaves_the_previous_save_whole()
    {
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value = 40;
        SaveController.ForceSave();
        EndRun();

        // the process died while writing the next save: only a torn temporary file is left
        var torn = File.ReadAllBytes(SavePath)[..7];
        // The leftover has the name that a write uses before its file takes the real name, so the
        // finished save beside it is still whole.
        File.WriteAllBytes(SavePath + Serializer.TempSuffix, torn);

        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        var coins = SaveController.GetSaveObject<SimpleIntSave>("coins")!;
        Assert.Equal(40, coins.Value);
        // The leftover is neither read nor reported; loading looks only at the real path.
        Assert.Empty(Errors());

        coins.Value = 41;
        SaveController.MarkAsSaveIsRequired();
        StepSeconds(4.1f);
        EndRun();
        Assert.Equal("{\"value\":41}", ReadFileBack().saveObjects![0].json);
        // The next write reuses the temporary name and leaves nothing under it, so a leftover
        // needs no cleaning at start.
        Assert.False(File.Exists(SavePath + Serializer.TempSuffix));
    }

    [Fact]
    public void Quitting_writes_the_changes_made_since_the_last_autosave()
    {
        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value = 12;
        SaveController.MarkAsSaveIsRequired();
        // One second is well short of the check near 4 s, so only quitting can have written the
        // file.
        StepSeconds(1f);

        Runtime.Quit();

        // on disk as soon as quitting returns, without waiting for the writer
        Assert.Equal("{\"value\":12}", ReadFileBack().saveObjects![0].json);
        Assert.Equal(1, CountLogs("[Save Controller]: Game is saved!"));
    }

    [Fact]
    public void Back_to_back_writes_end_with_the_newest_state()
    {
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        var coins = SaveController.GetSaveObject<SimpleIntSave>("coins")!;
        // The saves are started without waiting in between. The test does not ask whether each
        // value reaches the disk, only that the last one, 50, is what remains.
        for (int i = 1; i <= 50; i++)
        {
            coins.Value = i;
            SaveController.ForceSave();
        }
        EndRun();
        Assert.Equal("{\"value\":50}", ReadFileBack().saveObjects![0].json);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_record_is_never_changed_by_a_write_in_progress()
    {
        // the writer gets a frozen copy: changing live records and adding new ones right after
        // the write started cannot leak into that write
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        var shop = SaveController.GetSaveObject<TestShopSave>("shop")!;
        shop.coins = 1;
        SaveController.ForceSave();
        shop.coins = 2;
        // This record is created after the write started, so the file must hold a single entry,
        // with coins still at 1.
        SaveController.GetSaveObject<SimpleIntSave>("late")!.Value = 3;
        EndRun();

        var back = ReadFileBack();
        Assert.Single(back.saveObjects!);
        Assert.Contains("\"coins\":1", back.saveObjects![0].json);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/save")]
    [InlineData("")]
    public void Preset_writes_stay_inside_the_data_folder(string name)
    {
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        SaveController.PresetsSave(name);
        Assert.True(SaveController.WaitForWrites());
        // The parent folder is searched because that is where the first name would land if it were
        // joined to the data folder unchecked.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(dataDir)!, "outside"));
        Assert.Single(Errors(), e => e.Contains("is not a plain file name"));
    }

    /// <summary>
    /// The fixed seed gives the same noise on every run, so a failure can be repeated. The lower
    /// limit of 64 keeps the noise from being too short to look like a file.
    /// </summary>
    static byte[] RandomBytes(int n)
    {
        var bytes = new byte[Math.Max(n, 64)];
        new Random(1234).NextBytes(bytes);
        return bytes;
    }

    static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        // XOR with a mask of one bit changes the byte whatever its value, so the copy is sure to
        // differ from the good file.
        copy[at] ^= 0x20;
        return copy;
    }
}

public sealed class SaveStoreFaultTests : SaveStoreFixture
{
    /// <summary>
    /// The flag lets the record be created in a working state and fail only once the test asks for
    /// it.
    /// </summary>
    public sealed class BrokenSave : ISaveObject
    {
        public int value;
        public bool failFlush;
        public void Flush() { if (failFlush) throw new InvalidOperationException("zone missing"); }
    }

    [Fact]
    public void A_record_whose_flush_fails_does_not_stop_the_save_or_the_autosave()
    {
        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        // This record is asked for before the coins and so comes first in the list: an exception
        // that escaped its flush would keep the coins out of the save.
        var broken = SaveController.GetSaveObject<BrokenSave>("broken")!;
        broken.failFlush = true;
        var coins = SaveController.GetSaveObject<SimpleIntSave>("coins")!;
        coins.Value = 3;
        SaveController.MarkAsSaveIsRequired();
        StepSeconds(4.1f);
        coins.Value = 4;
        SaveController.MarkAsSaveIsRequired();
        // The second round shows that the autosave survived the first failure: the file must hold
        // 4, not the 3 from the round before.
        StepSeconds(4f);
        EndRun();

        Assert.Equal("{\"value\":4}", ReadFileBack().saveObjects![1].json);
        Assert.Contains(Errors(), e => e.Contains("zone missing"));
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_the_next_one_succeeds()
    {
        SaveController.Initialise(0f, useAutoSave: true, clearSave: false);
        var coins = SaveController.GetSaveObject<SimpleIntSave>("coins")!;
        Directory.CreateDirectory(SavePath); // something else sits where the file goes
        coins.Value = 1;
        SaveController.MarkAsSaveIsRequired();
        StepSeconds(4.1f);
        Assert.True(SaveController.WaitForWrites());
        Assert.Single(Errors(), e => e.Contains("Could not write") && e.Contains(SavePath));
        // The failed write also clears its temporary file, so a blocked path does not leave a
        // stray file at each attempt.
        Assert.False(File.Exists(SavePath + Serializer.TempSuffix));

        Directory.Delete(SavePath);
        coins.Value = 2;
        SaveController.MarkAsSaveIsRequired();
        StepSeconds(4f);
        EndRun();
        Assert.Equal("{\"value\":2}", ReadFileBack().saveObjects![0].json);
    }

    [Fact]
    public void The_xml_form_round_trips_the_root()
    {
        var root = new GlobalSave { levelId = 2, gameTime = 5f, saveObjects = new[] { new SavedDataContainer { hash = 7, json = "{\"value\":1}", Restored = true } } };
        // The record's JSON travels as plain text inside the XML, so its quotes have to come back
        // exactly as they went in.
        Assert.True(Serializer.SerializeToPDP(root, "preset.xml", Serializer.SerializeType.Xml));
        var back = Serializer.DeserializeFromPDP<GlobalSave>("preset.xml", Serializer.SerializeType.Xml);
        Assert.Equal(2, back.levelId);
        Assert.Equal("{\"value\":1}", back.saveObjects![0].json);
        Assert.Empty(Errors());
    }
}
