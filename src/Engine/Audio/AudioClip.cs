/*
 * Holds one mono sound and its rate; the constructor replaces null or non-positive arguments, so
 * Name and Samples are non-null and SampleRate is positive.
 */
namespace Engine;

/// <summary>A named sound. Samples are mono float PCM (-1..1) at <see cref="SampleRate"/>.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels => 1;
    public int Frames => Samples.Length;
    /// <summary>Seconds.</summary>
    public float Length => SampleRate <= 0 ? 0f : Samples.Length / (float)SampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name ?? "";
        // The array is kept, not copied, so later writes to it change the clip.
        Samples = samples ?? Array.Empty<float>();
        SampleRate = sampleRate > 0 ? sampleRate : 22050;
    }

    public override string ToString() => Name;
}
