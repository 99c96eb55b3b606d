namespace Engine;

/// <summary>
/// Plays clips. <see cref="Play"/> runs the source's own <see cref="Clip"/> (restarting it), while
/// <see cref="PlayOneShot"/> layers extra sounds that overlap freely and do not touch the clip.
/// All sound is non-spatial. What plays where is kept by <see cref="AudioMixer"/>, so it is the same
/// with or without an audio device; a disabled or destroyed source falls silent.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    float pitch = 1f;
    internal AudioVoice? main;
    internal int oneShots;
    bool paused;

    public AudioClip? Clip { get; set; }
    /// <summary>0..1.</summary>
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f; }
    /// <summary>Playback rate (1 = as recorded; 2 = an octave up and twice as fast). Clamped to 0..3.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Mathf.Clamp(value, 0f, 3f) : 1f; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is on (interface sounds).</summary>
    public bool IgnoreListenerPause { get; set; }
    /// <summary>Kept for scene data; every game sound is 2D.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>True while the clip or a one-shot is sounding (not while paused).</summary>
    public bool IsPlaying => !paused && (main != null || oneShots > 0);
    public bool IsPaused => paused;

    /// <summary>Length of the clip in seconds (0 without one).</summary>
    public float ClipLength => Clip?.Length ?? 0f;

    /// <summary>Seconds into the clip started by <see cref="Play"/>; setting it seeks (wrapped when looping).</summary>
    public float Time
    {
        get => main?.Time ?? 0f;
        set
        {
            if (main == null || main.Clip.Length <= 0f) return;
            float v = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            main.Seek(Loop ? v % main.Clip.Length : MathF.Min(v, main.Clip.Length));
        }
    }

    public int TimeSamples
    {
        get => main == null ? 0 : (int)(main.Time * main.Clip.SampleRate);
        set { if (main != null) Time = value / (float)main.Clip.SampleRate; }
    }

    /// <summary>Starts the clip from the beginning. Without a clip, or on an inactive source, nothing sounds.</summary>
    public void Play()
    {
        paused = false;
        if (main != null) { AudioMixer.Release(main); main = null; }
        if (Clip == null || !IsActiveAndEnabled) return;
        main = AudioMixer.Start(this, Clip, 1f, false);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        AudioMixer.Start(this, clip, float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f, true);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        paused = false;
        main = null;
        AudioMixer.StopAll(this);
    }

    public void Pause() { if (main != null || oneShots > 0) paused = true; }
    public void UnPause() { paused = false; }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    internal void VoiceEnded(AudioVoice v)
    {
        if (v == main) main = null;
        else if (v.IsOneShot && oneShots > 0) oneShots--;
        if (main == null && oneShots == 0) paused = false;
    }
}

/// <summary>
/// The player's ears: one global volume and pause for every source. The component itself carries
/// nothing; scenes may put one on the camera object.
/// </summary>
public sealed class AudioListener : Component
{
    static float volume = 1f;

    /// <summary>Master volume 0..1.</summary>
    public static float Volume { get => volume; set => volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f; }
    /// <summary>Holds every source in place (except those that ignore it) until cleared.</summary>
    public static bool Pause { get; set; }

    internal static void ResetStatics() { volume = 1f; Pause = false; }
}
