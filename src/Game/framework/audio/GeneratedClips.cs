using Engine;

namespace Halvorn;

/// <summary>
/// Plain synthesised tones for sound slots the engine's sound bank has nothing for:
/// "tone:&lt;hz&gt;:&lt;ms&gt;", or any other name, which gets a pitch of its own.
/// </summary>
public static class GeneratedClips
{
    const int SampleRate = 22050;
    static readonly Dictionary<string, AudioClip> cache = new();

    public static AudioClip? Get(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        lock (cache)
        {
            if (cache.TryGetValue(name, out var clip)) return clip;
            cache[name] = clip = Make(name);
            return clip;
        }
    }

    static AudioClip Make(string name)
    {
        float hz = 440f, ms = 120f;
        var parts = name.Split(':');
        if (parts.Length == 3 && parts[0] == "tone" && float.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out var h)
            && float.TryParse(parts[2], System.Globalization.CultureInfo.InvariantCulture, out var m))
        {
            hz = h;
            ms = m;
        }
        else
        {
            // A stable pitch per name (not the per-process string hash: the same name should sound the same every run).
            uint sum = 0;
            foreach (char c in name) sum = sum * 31 + c;
            hz = 300f + sum % 600;
        }

        int count = Math.Max(1, (int)(SampleRate * ms / 1000f));
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float envelope = 1f - i / (float)count;
            samples[i] = MathF.Sin(2f * MathF.PI * hz * t) * envelope * 0.4f;
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
