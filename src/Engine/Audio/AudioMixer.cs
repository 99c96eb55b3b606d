namespace Engine;

/// <summary>
/// One sounding clip: a source's own clip or one of its one-shots. Owned by <see cref="AudioMixer"/>;
/// a backend reads these each frame and must not keep them past the frame (they are reused).
/// </summary>
public sealed class AudioVoice
{
    static long nextId;

    /// <summary>Unique for the life of the process (a reused voice gets a new id).</summary>
    public long Id { get; private set; }
    public AudioSource Source { get; private set; } = null!;
    public AudioClip Clip { get; private set; } = null!;
    public bool IsOneShot { get; private set; }
    /// <summary>Extra volume factor of a one-shot (1 for the source's own clip).</summary>
    public float VolumeScale { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }
    /// <summary>Times the clip wrapped round; a backend restarts its sound when this changes.</summary>
    public int LoopCount { get; private set; }
    /// <summary>Bumped by a seek, so a backend can restart from <see cref="Time"/>.</summary>
    public int SeekCount { get; private set; }
    internal int startFrame;
    internal bool live;

    public bool Loop => !IsOneShot && Source.Loop;
    public float Pitch => Source.Pitch;
    public bool Paused => Source.IsPaused || (AudioListener.Pause && !Source.IgnoreListenerPause) || Pitch <= 0f;
    /// <summary>Volume as heard: source volume × one-shot scale × listener volume (0 when muted).</summary>
    public float EffectiveVolume => Source.Mute ? 0f : Source.Volume * VolumeScale * AudioListener.Volume;

    internal void Begin(AudioSource source, AudioClip clip, float scale, bool oneShot)
    {
        Id = Interlocked.Increment(ref nextId);
        Source = source; Clip = clip; VolumeScale = scale; IsOneShot = oneShot;
        Time = 0f; LoopCount = 0; SeekCount = 0;
        startFrame = Engine.Time.FrameCount;
        live = true;
    }

    internal void Seek(float t) { Time = t; SeekCount++; }

    /// <summary>Advances by real seconds; false once a non-looping clip has ended.</summary>
    internal bool Advance(float dt)
    {
        if (Paused || startFrame == Engine.Time.FrameCount) return true;
        float len = Clip.Length;
        if (len <= 0f) return false;
        Time += dt * Pitch;
        if (Time < len) return true;
        if (!Loop) return false;
        while (Time >= len) { Time -= len; LoopCount++; }
        return true;
    }
}

/// <summary>
/// The device side of sound, implemented by the host. Each frame <see cref="Sync"/> gets every
/// sounding voice; voices missing from the list have ended and should fall silent.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }
    /// <summary>Opens the device; false (or an exception) when there is none.</summary>
    bool Open();
    void Sync(IReadOnlyList<AudioVoice> voices);
    void Close();
}

/// <summary>
/// Mixing state of the whole game: which source plays which clip, at what position, volume and pitch.
/// Positions advance in real time after LateUpdate (sound does not slow with the time scale). Without
/// a backend, or when the device fails, everything runs the same and is simply not heard; the failure
/// is logged once per run.
/// </summary>
public static class AudioMixer
{
    sealed class MixerSystem : IRuntimeSystem
    {
        public int Order => 900;
        public void FixedStep() { }
        public void Update() { }
        public void LateUpdate() => Advance(Time.UnscaledDeltaTime);
        public void Reset() { added = false; ResetState(); }
    }

    public const string SilentWarning = "No audio device could be opened; the game runs without sound";

    static readonly MixerSystem system = new();
    static bool added;
    static readonly List<AudioVoice> voices = new();
    static readonly Stack<AudioVoice> pool = new();
    static IAudioBackend? backend;
    static bool warned;

    static AudioMixer() { Runtime.Resetting += ResetState; }

    /// <summary>Most voices at once; the oldest one-shot gives way to a new sound beyond this.</summary>
    public static int MaxVoices { get; set; } = 48;
    public static IReadOnlyList<AudioVoice> Voices => voices;
    public static int VoiceCount => voices.Count;
    public static IAudioBackend? Backend => backend;
    /// <summary>True when nothing is heard: no backend, or it failed.</summary>
    public static bool IsSilent => backend == null;

    /// <summary>
    /// Opens <paramref name="device"/> and plays through it. When it has no device or throws, the game
    /// goes on silently (one warning per run, however often this is tried).
    /// </summary>
    public static bool UseBackend(IAudioBackend? device)
    {
        CloseBackend();
        if (device == null) return false;
        bool ok;
        try { ok = device.Open(); }
        catch (Exception e) { ok = false; Log.Info("Audio backend " + device.Name + ": " + e.Message); }
        if (!ok) { WarnSilent(); return false; }
        backend = device;
        return true;
    }

    public static void CloseBackend()
    {
        var b = backend;
        backend = null;
        if (b == null) return;
        try { b.Close(); }
        catch (Exception e) { Log.Info("Audio backend " + b.Name + " did not close cleanly: " + e.Message); }
    }

    /// <summary>Hands this frame's voices to the backend (the host calls this after the frame's game code).</summary>
    public static void SyncBackend()
    {
        var b = backend;
        if (b == null) return;
        try { b.Sync(voices); }
        catch (Exception e)
        {
            // a device lost in mid-run: drop it and go on quietly
            Log.Info("Audio backend " + b.Name + " failed: " + e.Message);
            backend = null;
            try { b.Close(); } catch (Exception) { }
            WarnSilent();
        }
    }

    static void WarnSilent()
    {
        if (warned) return;
        warned = true;
        Log.Warning(SilentWarning);
    }

    /// <summary>For tests: the next failure warns again.</summary>
    public static void ResetWarning() => warned = false;

    internal static AudioVoice Start(AudioSource source, AudioClip clip, float scale, bool oneShot)
    {
        if (!added) { added = true; Runtime.AddSystem(system); }
        if (voices.Count >= MaxVoices) StealOne();
        var v = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        v.Begin(source, clip, scale, oneShot);
        voices.Add(v);
        if (oneShot) source.oneShots++;
        return v;
    }

    static void StealOne()
    {
        // a one-shot first, then a sound that ends anyway; music and other loops last
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].IsOneShot) { End(i); return; }
        for (int i = 0; i < voices.Count; i++)
            if (!voices[i].Loop) { End(i); return; }
        End(0);
    }

    /// <summary>Ends one voice of a source (its own clip being restarted).</summary>
    internal static void Release(AudioVoice v)
    {
        int i = voices.IndexOf(v);
        if (i >= 0) End(i);
    }

    internal static void StopAll(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source) End(i);
        source.oneShots = 0;
        source.main = null;
    }

    static void End(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        if (!v.live) return;
        v.live = false;
        v.Source.VoiceEnded(v);
        pool.Push(v);
    }

    internal static void Advance(float dt)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source.IsDestroyed || !v.Advance(dt)) End(i);
        }
    }

    static void ResetState()
    {
        for (int i = voices.Count - 1; i >= 0; i--) End(i);
        voices.Clear();
        AudioListener.ResetStatics();
    }
}
