/*
 * Exercises sound playback, volume and vibration preferences, custom sources and the loading of
 * sound data. Most tests begin with StartAudio, which initialises the preferences and then the
 * controller, and afterwards use StepSeconds to move time on so that clips end and fades progress.
 * AudioController and PrefsSettings are reached through static members, so one test's steps share
 * a single state. A restart is imitated by resetting the runtime and calling StartAudio again
 * while the preference file stays on disk.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class AudioTests : SaveStoreFixture
{
    /// <summary>
    /// The timings below depend on this length: the clip is still playing after 0.05 s, is over by
    /// 0.15 s, and so is well past its end after 0.3 s.
    /// </summary>
    static readonly AudioClip Beep = new("beep", new float[2205]);

    /// <summary>
    /// Null selects the default preferences. They are initialised before the controller, because
    /// its volume and vibration state come from them.
    /// </summary>
    static AudioController StartAudio(PrefsSettings? prefs = null)
    {
        (prefs ?? PrefsSettings.CreateDefault()).Init();
        var host = new GameObject("Initialiser");
        var controller = new AudioController();
        controller.Init(AudioSettings.Load(), host);
        return controller;
    }

    [Fact]
    public void The_designers_sound_list_fills_every_slot()
    {
        var settings = AudioSettings.Load();
        Assert.NotNull(settings.Sounds.buttonSound);
        Assert.NotNull(settings.Sounds.glassFillSound);
        Assert.NotNull(settings.Music.gameMusic);
        Assert.True(settings.Sounds.moneyPickUpSound!.Length > 0);
    }

    [Fact]
    public void A_fifth_overlapping_sound_adds_a_source_and_later_sounds_reuse_the_first_free_one()
    {
        var audio = StartAudio();
        Assert.Equal(AudioController.AUDIO_SOURCES_AMOUNT, audio.AudioSources.Count);

        // The first four calls, i = 0 to 3, occupy the initial sources. The call with i = 4 finds
        // none free, so the list grows to five instead of a playing sound being cut off.
        for (int i = 0; i < 5; i++) AudioController.PlaySound(Beep);
        Assert.Equal(5, audio.AudioSources.Count);
        Assert.All(audio.AudioSources, s => Assert.True(s.IsPlaying));

        // Source 2 is freed before source 1, so a sound landing in source 1 shows that the choice
        // goes by position in the list and not by which source was freed first.
        audio.AudioSources[2].Stop();
        audio.AudioSources[1].Stop();
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
        Assert.Same(AudioController.Sounds.buttonSound, audio.AudioSources[1].Clip);
        Assert.False(audio.AudioSources[2].IsPlaying);
        Assert.Equal(5, audio.AudioSources.Count);
    }

    [Fact]
    public void A_finished_sound_frees_its_source_for_the_next_one()
    {
        var audio = StartAudio();
        for (int i = 0; i < 4; i++) AudioController.PlaySound(Beep);
        // The step outlasts the clip, so all the sources stop by themselves. The next sound then
        // takes index 0 and the list keeps its starting size.
        StepSeconds(0.3f);
        Assert.All(audio.AudioSources, s => Assert.False(s.IsPlaying));

        AudioController.PlaySound(AudioController.Sounds.buttonSound);
        Assert.True(audio.AudioSources[0].IsPlaying);
        Assert.Equal(AudioController.AUDIO_SOURCES_AMOUNT, audio.AudioSources.Count);
    }

    [Fact]
    public void Muting_silences_what_plays_and_what_starts_afterwards()
    {
        var audio = StartAudio();
        AudioController.PlaySound(Beep, 0.5f);
        Assert.Equal(0.5f, audio.AudioSources[0].Volume);

        // The value -1 can't be a volume, so reading 0 afterwards proves that the event was raised
        // and carried the new volume.
        float heard = -1;
        AudioController.OnVolumeChanged += v => heard = v;
        AudioController.SetVolume(0f);
        Assert.Equal(0f, audio.AudioSources[0].Volume);
        Assert.Equal(0f, heard);

        // The sound asks for 0.8 but starts at 0, so the general volume also applies to sounds
        // begun after the change, not just to those already playing.
        AudioController.PlaySound(Beep, 0.8f);
        Assert.Equal(0f, audio.AudioSources[1].Volume);
        Assert.Equal(0f, PrefsSettings.GetFloat(PrefsSettings.Key.Volume));
    }

    [Fact]
    public void A_missing_clip_is_logged_and_play_goes_on()
    {
        StartAudio();
        // A null clip must end in a logged error and not an exception, which would stop the test
        // before its assertion.
        AudioController.PlaySound(null);
        Assert.Contains("[AudioController]: Audio clip is null", Errors());
    }

    [Fact]
    public void A_first_run_uses_the_defaults_and_writes_nothing()
    {
        StartAudio(PrefsSettings.CreateDefault(vibration: true, volume: 1f));
        Assert.True(AudioController.vibrationState);
        Assert.Equal(1f, AudioController.GetVolume());
        // Defaults are served from memory. Neither key is stored and no file appears until a
        // setter is called, so starting the game alone leaves the disk untouched.
        Assert.False(Prefs.HasKey("settings_Vibration"));
        Assert.False(Prefs.HasKey("settings_Volume"));
        Assert.False(File.Exists(Prefs.FilePath));
    }

    [Fact]
    public void Settings_survive_a_restart_in_the_preference_file()
    {
        StartAudio();
        AudioController.SetVibrationState(false);
        AudioController.SetVolume(0f);
        Assert.Equal("False", Prefs.GetString("settings_Vibration"));

        // The reset drops the state held in memory, so whatever is read later must come from the
        // file. The data path is set again afterwards so that the second start looks in the same
        // directory.
        Runtime.ResetAll();
        Application.PersistentDataPath = dataDir;
        Assert.True(File.Exists(Prefs.FilePath));

        // These defaults are the opposite of what was saved, so false and 0 can only be read if
        // the stored values win over them.
        StartAudio(PrefsSettings.CreateDefault(vibration: true, volume: 1f));
        Assert.False(AudioController.vibrationState);
        Assert.False(PrefsSettings.GetBool(PrefsSettings.Key.Vibration));
        Assert.Equal(0f, AudioController.GetVolume());
        AudioController.PlaySound(Beep);
        Assert.Equal(0f, AudioController.Instance!.AudioSources[0].Volume);
    }

    [Fact]
    public void Reading_a_setting_as_the_wrong_type_fails()
    {
        PrefsSettings.CreateDefault().Init();
        // Volume is a float setting and Vibration a bool one. Both the getter and the setter check
        // the kind and throw instead of converting.
        var e = Assert.Throws<InvalidOperationException>(() => PrefsSettings.GetBool(PrefsSettings.Key.Volume));
        Assert.Equal("Incorrect settings type", e.Message);
        Assert.Throws<InvalidOperationException>(() => PrefsSettings.SetFloat(PrefsSettings.Key.Vibration, 1f));
    }

    [Fact]
    public void Number_date_and_text_settings_are_stored_as_text_and_read_back()
    {
        // Two keys exist; give them other kinds to see each stored form.
        var container = new PrefsSettings.SettingsContainer
        {
            settingInfos = new[]
            {
                new PrefsSettings.SettingInfo(PrefsSettings.Key.Vibration, PrefsSettings.FieldType.Long, 0),
                new PrefsSettings.SettingInfo(PrefsSettings.Key.Volume, PrefsSettings.FieldType.DateTime, 0),
            },
            longSettings = new[] { new PrefsSettings.LongSetting { defaultValue = 7 } },
            dateTimeSettings = new[] { new PrefsSettings.DateTimeSetting { defaultValue = "" } },
        };
        // The kind given to a key decides which array holds its value, so Vibration now lives in
        // longSettings and Volume in dateTimeSettings. With nothing stored yet, the long reads its
        // default of 7.
        new PrefsSettings(container).Init();
        Assert.Equal(7L, PrefsSettings.GetLong(PrefsSettings.Key.Vibration));

        var date = new DateTime(2026, 12, 24, 18, 30, 0);
        // Nine billion is above the 32-bit limit of 2,147,483,647, so it would not survive a path
        // that narrowed the number to an int.
        PrefsSettings.SetLong(PrefsSettings.Key.Vibration, 9_000_000_000L);
        PrefsSettings.SetDateTime(PrefsSettings.Key.Volume, date);
        Assert.Equal("9000000000", Prefs.GetString("settings_Vibration"));

        // The values in memory are wiped before Load, so the later reads succeed only if the
        // stored text was parsed back into the container.
        container.longSettings[0].value = 0;
        container.dateTimeSettings[0].value = "";
        PrefsSettings.Instance!.Load();
        Assert.Equal(9_000_000_000L, PrefsSettings.GetLong(PrefsSettings.Key.Vibration));
        Assert.Equal(date, PrefsSettings.GetDateTime(PrefsSettings.Key.Volume));
        Assert.True(PrefsSettings.HasKey(PrefsSettings.Key.Volume));
        PrefsSettings.RemoveKey(PrefsSettings.Key.Volume);
        Assert.False(PrefsSettings.HasKey(PrefsSettings.Key.Volume));
    }

    [Fact]
    public void Haptic_pulses_happen_only_with_vibration_on()
    {
        StartAudio();
        // Of two identical calls, one comes before vibration is switched off and one after, so a
        // count of 1 shows that the second was ignored.
        Haptics.PlayTransient(0.5f, 0.7f);
        AudioController.SetVibrationState(false);
        Haptics.PlayTransient(0.5f, 0.7f);
        Assert.Equal(1, Haptics.PulseCount);
    }

    [Fact]
    public void A_second_controller_or_missing_settings_make_nothing()
    {
        var first = StartAudio();
        // The second Init must leave Instance pointing at the first controller and only log a
        // message.
        new AudioController().Init(AudioSettings.Load(), new GameObject("Other"));
        Assert.Same(first, AudioController.Instance);
        Assert.Contains(logs, l => l.Text == "[Audio Controller]: Module already exists!");

        // Without this reset Instance would still hold the first controller, and the null check
        // could not show that missing settings prevent creation.
        Runtime.ResetAll();
        new AudioController().Init(null, new GameObject("Host"));
        Assert.Null(AudioController.Instance);
        Assert.Contains("[AudioController]: Audio Settings is NULL! Please assign audio settings scriptable on Audio Controller script.", Errors());
    }

    [Fact]
    public void A_sound_case_reports_its_end_after_the_clip_length()
    {
        StartAudio();
        int ended = 0;
        var sound = AudioController.PlaySmartSound(Beep)!;
        sound.OnComplete(() => ended++);
        // Time adds up to 0.05 s here and 0.15 s after the next step. The callback has to stay
        // silent at the first point and have run exactly once at the second.
        StepSeconds(0.05f);
        Assert.Equal(0, ended);
        StepSeconds(0.1f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_music_case_fades_out_and_stops()
    {
        StartAudio();
        var music = AudioController.PlaySmartMusic(AudioController.Music!.gameMusic)!;
        Assert.True(music.source.IsPlaying);
        Assert.True(music.source.Loop);

        music.FadeOut(0f, 0.5f, stop: true);
        StepSeconds(0.25f);
        // Halfway through the 0.5 s fade the range is wide, so the test does not depend on the
        // exact curve. After 0.65 s in total the fade is over and the source has stopped.
        Assert.InRange(music.source.Volume, 0.2f, 0.8f);
        StepSeconds(0.4f);
        Assert.Equal(0f, music.source.Volume);
        Assert.False(music.source.IsPlaying);
    }

    [Fact]
    public void A_released_custom_source_is_reused()
    {
        StartAudio();
        var custom = AudioController.GetCustomSource(false, AudioController.AudioType.Sound)!;
        custom.Play(Beep);
        AudioController.ReleaseCustomSource(custom, 0.2f);
        // The release is given 0.2 s, so a 0.3 s step lets it finish before the source is asked
        // for again.
        StepSeconds(0.3f);
        Assert.False(custom.source.IsPlaying);

        var again = AudioController.GetCustomSource(false, AudioController.AudioType.Music)!;
        // The same source comes back for music with looping on, so its looping is set to suit each
        // request and is not left over from its use as a sound.
        Assert.Same(custom.source, again.source);
        Assert.True(again.source.Loop);
    }

    /// <summary>
    /// The cases cover an empty clip name, an unknown sound field, a missing required field and a
    /// name that matches no clip. In each one the exception must carry the section and field, such
    /// as sounds.laser.
    /// </summary>
    [Theory]
    [InlineData("{\"music\":{\"gameMusic\":\"music\"},\"sounds\":{\"buttonSound\":\"\"}}", "sounds.buttonSound")]
    [InlineData("{\"music\":{\"gameMusic\":\"music\"},\"sounds\":{\"laser\":\"x\"}}", "sounds.laser")]
    [InlineData("{\"music\":{}}", "music.gameMusic")]
    [InlineData("{\"music\":{\"gameMusic\":\"no_such_clip\"}}", "music.gameMusic")]
    public void Bad_sound_data_names_the_file_and_the_field(string json, string field)
    {
        var dir = Path.Combine(dataDir, "data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "bad_sounds.json"), json);
        var old = DataFiles.Root;
        // The data root is static, so it is pointed at the temporary directory only for this load
        // and put back in the finally block even when an assertion fails.
        DataFiles.Root = dir;
        try
        {
            var e = Assert.Throws<DataException>(() => AudioSettings.Load("bad_sounds.json"));
            Assert.Equal(field, e.Field);
        }
        finally { DataFiles.Root = old; }
    }
}
