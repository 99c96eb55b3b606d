/*
 * Checks the audio mixer, its sources and the sound bank with a fake device, so no sound hardware
 * is needed. The constructor resets the static engine and mixer state and then listens to the log,
 * and Dispose undoes this in reverse. Tests play clips through an AudioSource, move time on with
 * Frames, and read the result from the source, the mixer's voice list, the fake's counters or the
 * collected warnings. Timings are sums of 1/60 s frames set against clip lengths.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class AudioTests : IDisposable
{
    readonly List<string> warnings = new();

    public AudioTests()
    {
        Runtime.ResetAll();
        AudioMixer.CloseBackend();
        // The silent warning is given once until reset, so without this call a warning from an
        // earlier test would leave this one's list empty.
        AudioMixer.ResetWarning();
        // Subscribed last, so that nothing logged by the resets above counts as a warning of the
        // test.
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        // Log.Written is static and would go on calling this finished instance, so the handler has
        // to come off.
        Log.Written -= OnLog;
        AudioMixer.CloseBackend();
        Runtime.ResetAll();
    }

    void OnLog(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }

    /// <summary>
    /// Stands in for a sound device and counts the calls it gets. Available decides what Open
    /// returns, and ThrowOnSync makes a working device fail later on.
    /// </summary>
    sealed class FakeDevice : IAudioBackend
    {
        public bool Available = true;
        public bool ThrowOnSync;
        public int Opens, Closes, Syncs;
        public int LastVoiceCount;
        public string Name => "fake";
        public bool Open() { Opens++; return Available; }
        public void Sync(IReadOnlyList<AudioVoice> voices)
        {
            // Counted before the throw, so failed calls show up in Syncs and LastVoiceCount too.
            Syncs++;
            LastVoiceCount = voices.Count;
            if (ThrowOnSync) throw new InvalidOperationException("device unplugged");
        }
        public void Close() => Closes++;
    }

    /// <summary>
    /// At 1000 samples a second the sample count is the length in milliseconds: 0.5 s gives 500
    /// samples, all zero.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// Steps the engine and then hands the voices to the backend, in that order, as one game frame.
    /// 60 frames make about one second.
    /// </summary>
    static void Frames(int n)
    {
        for (int i = 0; i < n; i++) { Runtime.Step(1f / 60f); AudioMixer.SyncBackend(); }
    }

    static AudioSource Source() => new GameObject("speaker").AddComponent<AudioSource>();

    [Fact]
    public void Without_a_device_the_game_runs_silently_with_one_warning()
    {
        var device = new FakeDevice { Available = false };
        Assert.False(AudioMixer.UseBackend(device));
        Assert.False(AudioMixer.UseBackend(device));
        Assert.True(AudioMixer.IsSilent);
        Assert.Single(warnings);
        Assert.Equal(AudioMixer.SilentWarning, warnings[0]);

        // bookkeeping goes on exactly as with sound
        var src = Source();
        src.Clip = Clip("pop", 0.5f);
        src.Play();
        // 10 frames are 0.17 s of the 0.5 s clip; the 30 after them bring it to 0.67 s, past the
        // end.
        Frames(10);
        Assert.True(src.IsPlaying);
        Frames(30);
        Assert.False(src.IsPlaying);
        Assert.Single(warnings);
    }

    [Fact]
    public void A_device_lost_in_mid_run_falls_back_to_silence_once()
    {
        var device = new FakeDevice();
        Assert.True(AudioMixer.UseBackend(device));
        var src = Source();
        src.Clip = Clip("music", 2f);
        src.Loop = true;
        src.Play();
        Frames(2);
        Assert.Equal(1, device.LastVoiceCount);
        // The device has already synced well for two frames, so this is a loss in mid run and not
        // a failed open. Five failing frames must still give one Close and one warning.
        device.ThrowOnSync = true;
        Frames(5);
        Assert.True(AudioMixer.IsSilent);
        Assert.Equal(1, device.Closes);
        Assert.Single(warnings);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_clip_and_ends_after_its_length()
    {
        var src = Source();
        src.Clip = Clip("coins", 0.5f);
        Assert.Equal(0.5f, src.ClipLength, 3);
        src.Play();
        Frames(15);
        Assert.InRange(src.Time, 0.2f, 0.3f);
        // A second Play rewinds the voice in use instead of adding another, hence time 0 and a
        // voice count of 1.
        src.Play();
        Assert.Equal(0f, src.Time);
        Assert.Equal(1, AudioMixer.VoiceCount);
        // 29 frames are 0.483 s, just short of the 0.5 s clip; three more make 0.533 s and end it.
        Frames(29);
        Assert.True(src.IsPlaying);
        Frames(3);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioMixer.VoiceCount);
    }

    [Fact]
    public void One_shots_overlap_and_stop_ends_them_all()
    {
        var src = Source();
        var pop = Clip("pop", 1f);
        src.PlayOneShot(pop);
        src.PlayOneShot(pop, 0.5f);
        src.PlayOneShot(pop);
        // One-shots leave the Clip property alone, yet they count for IsPlaying and are ended by
        // Stop.
        Assert.Null(src.Clip);
        Assert.True(src.IsPlaying);
        Assert.Equal(3, AudioMixer.VoiceCount);
        Assert.Equal(0.5f, AudioMixer.Voices[1].EffectiveVolume);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioMixer.VoiceCount);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues()
    {
        var src = Source();
        src.Clip = Clip("music", 1f);
        src.Play();
        Frames(12);
        float at = src.Time;
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        // A full second passes, as long as the clip itself, so a position that still moved would
        // show.
        Frames(60);
        Assert.Equal(at, src.Time);
        src.UnPause();
        Frames(6);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, at + 0.09f, at + 0.11f);
    }

    [Fact]
    public void Listener_pause_and_volume_reach_every_voice()
    {
        // The music is played first, which makes it Voices[0] in the volume check below: source
        // 0.5 times listener 0.5 gives 0.25.
        var music = Source();
        music.Clip = Clip("music", 1f);
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();
        var ui = Source();
        ui.IgnoreListenerPause = true;
        ui.Clip = Clip("click", 1f);
        ui.Play();
        AudioListener.Volume = 0.5f;
        AudioListener.Pause = true;
        Frames(30);
        Assert.Equal(0f, music.Time);
        Assert.True(ui.Time > 0.4f);
        Assert.Equal(0.25f, AudioMixer.Voices[0].EffectiveVolume);
        AudioListener.Pause = false;
        // 90 frames are 1.5 s on a 1 s clip that stood at 0, so after one loop the position is
        // near 0.5.
        Frames(90); // loops round instead of ending
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Time, 0.4f, 0.6f);
    }

    [Fact]
    public void Sound_runs_in_real_time_while_the_game_is_paused()
    {
        var src = Source();
        src.Clip = Clip("chime", 0.5f);
        src.Play();
        Time.TimeScale = 0f;
        // 40 frames are 0.67 s of unscaled time, enough to finish the 0.5 s clip although game
        // time stands still.
        Frames(40);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Disabling_the_source_silences_it()
    {
        var src = Source();
        src.Clip = Clip("music", 1f);
        src.Loop = true;
        src.Play();
        src.PlayOneShot(Clip("pop", 1f));
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioMixer.VoiceCount);
        src.Play(); // an inactive source plays nothing
        Assert.Equal(0, AudioMixer.VoiceCount);
    }

    /// <summary>
    /// The clip started with Play outlives older one-shots. Seven voices are asked for and four
    /// fit, so pop0, pop1 and pop2 go, leaving music, pop3, pop4 and pop5 in that order.
    /// </summary>
    [Fact]
    public void Too_many_one_shots_give_way_oldest_first()
    {
        AudioMixer.MaxVoices = 4;
        try
        {
            var src = Source();
            src.Clip = Clip("music", 5f);
            src.Play();
            for (int i = 0; i < 6; i++) src.PlayOneShot(Clip("pop" + i, 1f));
            Assert.Equal(4, AudioMixer.VoiceCount);
            Assert.Equal("music", AudioMixer.Voices[0].Clip.Name);
            Assert.Equal("pop5", AudioMixer.Voices[3].Clip.Name);
        }
        finally { AudioMixer.MaxVoices = 48; }
    }

    [Fact]
    public void The_sound_bank_makes_every_clip_once_with_sound_in_it()
    {
        var first = SoundBank.Get(SoundBank.Coins);
        Assert.Same(first, SoundBank.Get(SoundBank.Coins));
        foreach (var clip in SoundBank.All)
        {
            Assert.True(clip.Length > 0.02f, clip.Name);
            float peak = 0f;
            // The largest absolute sample shows that the clip is neither near silent nor beyond
            // full scale.
            foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
            Assert.InRange(peak, 0.3f, 1f);
        }
        var music = SoundBank.Get(SoundBank.Music)!;
        Assert.InRange(music.Length, 8f, 16f);
        // the loop point joins without a jump
        Assert.True(MathF.Abs(music.Samples[0] - music.Samples[^1]) < 0.1f);
        // An unknown name gives null, and asking twice for the same one logs a single warning.
        Assert.Null(SoundBank.Get("no such sound"));
        Assert.Null(SoundBank.Get("no such sound"));
        Assert.Single(warnings);
    }

    [Fact]
    public void Music_is_the_last_to_give_way_when_voices_run_out()
    {
        AudioMixer.MaxVoices = 3;
        try
        {
            var music = Source();
            music.Clip = Clip("music", 5f);
            music.Loop = true;
            music.Play();
            var a = Source(); a.Clip = Clip("a", 2f); a.Play();
            var b = Source(); b.Clip = Clip("b", 2f); b.Play();
            // Music, a and b fill the three places, so c needs one freed. The looping music is the
            // oldest voice but is passed over, and a goes instead.
            var c = Source(); c.Clip = Clip("c", 2f); c.Play();
            Assert.True(music.IsPlaying);
            Assert.False(a.IsPlaying);
            Assert.True(b.IsPlaying && c.IsPlaying);
        }
        finally { AudioMixer.MaxVoices = 48; }
    }
}
