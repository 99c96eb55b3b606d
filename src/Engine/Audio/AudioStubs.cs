namespace Engine;

// Audio surface; the mixing backend is provided by the host (silent when there is none).

/// <summary>A named sound. Samples are mono float PCM at <see cref="SampleRate"/>.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate <= 0 ? 0f : Samples.Length / (float)SampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }
}

public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying { get; internal set; }
    public bool IsPaused { get; internal set; }

    public void Play() { if (Clip != null) { IsPlaying = true; IsPaused = false; } }
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) { }
    public void Stop() { IsPlaying = false; IsPaused = false; }
    public void Pause() { if (IsPlaying) IsPaused = true; }
    public void UnPause() { IsPaused = false; }
}

/// <summary>Global listener settings.</summary>
public static class AudioListener
{
    public static float Volume { get; set; } = 1f;
    public static bool Pause { get; set; }
}
