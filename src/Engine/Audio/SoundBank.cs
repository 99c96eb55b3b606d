namespace Engine;

/// <summary>
/// The game's sounds. We ship no recordings: every clip is synthesised the first time the bank is
/// used (a few milliseconds, once per process) and shared from then on. Names are the constants below.
/// </summary>
public static class SoundBank
{
    public const string Click = "click";
    public const string Pop = "pop";
    public const string Place = "place";
    public const string Whoosh = "whoosh";
    public const string Coin = "coin";
    public const string Coins = "coins";
    public const string CashRegister = "cash_register";
    public const string Chime = "chime";
    public const string Fanfare = "fanfare";
    public const string Trash = "trash";
    public const string Step = "step";
    public const string Error = "error";
    public const string GlassFill = "glass_fill";
    public const string Music = "music";
    public const string DrumBeat1 = "drum_beat_1";
    public const string DrumBeat2 = "drum_beat_2";
    public const string Piano1 = "piano_1";
    public const string Piano2 = "piano_2";

    public const int SampleRate = 22050;

    static readonly object gate = new();
    static volatile Dictionary<string, AudioClip>? clips;
    static List<AudioClip>? ordered;
    static readonly HashSet<string> reportedMissing = new();

    /// <summary>Every clip, in a fixed order.</summary>
    public static IReadOnlyList<AudioClip> All { get { Generate(); return ordered!; } }

    /// <summary>Builds the clips now (otherwise the first <see cref="Get"/> does).</summary>
    public static void Generate()
    {
        if (clips != null) return;
        lock (gate)
        {
            if (clips != null) return;
            var list = new List<AudioClip>
            {
                Make(Click, MakeClick()), Make(Pop, MakePop()), Make(Place, MakePlace()), Make(Whoosh, MakeWhoosh()),
                Make(Coin, MakeCoin()), Make(Coins, MakeCoins()), Make(CashRegister, MakeCashRegister()),
                Make(Chime, MakeChime()), Make(Fanfare, MakeFanfare()), Make(Trash, MakeTrash()), Make(Step, MakeStep()),
                Make(Error, MakeError()), Make(GlassFill, MakeGlassFill()), Make(Music, MakeMusic(), 0.45f),
                Make(DrumBeat1, MakeDrumBeat(false)), Make(DrumBeat2, MakeDrumBeat(true)),
                Make(Piano1, MakePiano(false)), Make(Piano2, MakePiano(true)),
            };
            var map = new Dictionary<string, AudioClip>();
            foreach (var c in list) map[c.Name] = c;
            ordered = list;
            clips = map;
        }
    }

    /// <summary>The clip of that name; an unknown name logs once and gives nothing (the caller plays silence).</summary>
    public static AudioClip? Get(string name)
    {
        Generate();
        if (name != null && clips!.TryGetValue(name, out var c)) return c;
        lock (gate)
            if (reportedMissing.Add(name ?? "")) Log.Warning("Sound '" + name + "' does not exist");
        return null;
    }

    public static bool Contains(string name) { Generate(); return name != null && clips!.ContainsKey(name); }

    static AudioClip Make(string name, float[] s, float peak = 0.8f)
    {
        Normalise(s, peak);
        return new AudioClip(name, s, SampleRate);
    }

    // ---- the sounds ----

    static float[] MakeClick()
    {
        var b = Buffer(0.045f);
        Tone(b, 0f, 0.04f, 1900f, 1500f, Wave.Sine, 1f, 0.001f, 90f);
        Noise(b, 0f, 0.012f, 0.35f, 400f, 0.6f);
        return b;
    }

    static float[] MakePop()
    {
        var b = Buffer(0.12f);
        Tone(b, 0f, 0.11f, 320f, 980f, Wave.Sine, 1f, 0.002f, 38f);
        Tone(b, 0f, 0.05f, 640f, 1960f, Wave.Sine, 0.25f, 0.002f, 60f);
        return b;
    }

    static float[] MakePlace()
    {
        var b = Buffer(0.14f);
        Tone(b, 0f, 0.13f, 240f, 130f, Wave.Sine, 1f, 0.002f, 32f);
        Noise(b, 0f, 0.05f, 0.3f, 70f, 0.15f);
        return b;
    }

    static float[] MakeWhoosh()
    {
        float dur = 0.38f;
        var b = Buffer(dur);
        uint seed = 0x9E3779B9;
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / dur;
            float env = MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f));
            // a low-pass whose corner sweeps up then down gives the rush of air
            float cut = 0.03f + 0.25f * MathF.Sin(MathF.PI * u);
            lp += (NextNoise(ref seed) - lp) * cut;
            lp2 += (lp - lp2) * cut;
            b[i] += lp2 * env;
        }
        return b;
    }

    static float[] MakeCoin()
    {
        var b = Buffer(0.36f);
        Tone(b, 0f, 0.07f, 988f, 988f, Wave.Square, 0.5f, 0.001f, 12f);
        Tone(b, 0.065f, 0.29f, 1319f, 1319f, Wave.Square, 0.5f, 0.001f, 11f);
        Tone(b, 0.065f, 0.29f, 2638f, 2638f, Wave.Sine, 0.25f, 0.001f, 14f);
        return b;
    }

    static float[] MakeCoins()
    {
        var b = Buffer(0.5f);
        float[] at = { 0f, 0.05f, 0.11f, 0.16f, 0.23f };
        float[] f = { 2093f, 2637f, 2349f, 3136f, 2794f };
        for (int i = 0; i < at.Length; i++)
        {
            Tone(b, at[i], 0.25f, f[i], f[i], Wave.Sine, 0.7f, 0.001f, 20f);
            Tone(b, at[i], 0.2f, f[i] * 1.51f, f[i] * 1.51f, Wave.Sine, 0.3f, 0.001f, 28f);
            Noise(b, at[i], 0.01f, 0.25f, 500f, 0.7f);
        }
        return b;
    }

    static float[] MakeCashRegister()
    {
        var b = Buffer(0.85f);
        // the drawer's clack, then the bell
        Noise(b, 0f, 0.05f, 0.6f, 90f, 0.35f);
        Tone(b, 0.02f, 0.06f, 180f, 120f, Wave.Sine, 0.6f, 0.001f, 40f);
        Tone(b, 0.08f, 0.75f, 2093f, 2093f, Wave.Sine, 0.7f, 0.001f, 5f);
        Tone(b, 0.08f, 0.75f, 2637f, 2637f, Wave.Sine, 0.5f, 0.001f, 5.5f);
        Tone(b, 0.08f, 0.6f, 4186f, 4186f, Wave.Sine, 0.2f, 0.001f, 8f);
        return b;
    }

    static float[] MakeChime()
    {
        var b = Buffer(0.9f);
        float[] notes = { 1047f, 1319f, 1568f };
        for (int i = 0; i < notes.Length; i++)
        {
            Tone(b, i * 0.08f, 0.7f, notes[i], notes[i], Wave.Sine, 0.7f, 0.003f, 6f);
            Tone(b, i * 0.08f, 0.5f, notes[i] * 2f, notes[i] * 2f, Wave.Sine, 0.15f, 0.003f, 9f);
        }
        return b;
    }

    static float[] MakeFanfare()
    {
        var b = Buffer(1.3f);
        float[] notes = { 523f, 659f, 784f, 1047f };
        for (int i = 0; i < notes.Length; i++)
        {
            float len = i == notes.Length - 1 ? 1.0f : 0.35f;
            Tone(b, i * 0.1f, len, notes[i], notes[i], Wave.Triangle, 0.6f, 0.004f, i == notes.Length - 1 ? 3.5f : 8f);
            Tone(b, i * 0.1f, len, notes[i] * 2f, notes[i] * 2f, Wave.Sine, 0.2f, 0.004f, 6f);
        }
        Tone(b, 0.3f, 1.0f, 1319f, 1319f, Wave.Sine, 0.3f, 0.01f, 3.5f);
        return b;
    }

    static float[] MakeTrash()
    {
        var b = Buffer(0.32f);
        Noise(b, 0f, 0.3f, 0.8f, 12f, 0.08f);
        Tone(b, 0f, 0.15f, 150f, 70f, Wave.Sine, 0.8f, 0.002f, 20f);
        Noise(b, 0.06f, 0.08f, 0.4f, 40f, 0.3f);
        return b;
    }

    static float[] MakeStep()
    {
        var b = Buffer(0.07f);
        Noise(b, 0f, 0.06f, 0.7f, 60f, 0.12f);
        Tone(b, 0f, 0.05f, 110f, 80f, Wave.Sine, 0.5f, 0.002f, 60f);
        return b;
    }

    static float[] MakeError()
    {
        var b = Buffer(0.4f);
        Tone(b, 0f, 0.16f, 330f, 320f, Wave.Square, 0.5f, 0.003f, 6f);
        Tone(b, 0.18f, 0.2f, 233f, 220f, Wave.Square, 0.5f, 0.003f, 6f);
        LowPass(b, 0.25f);
        return b;
    }

    static float[] MakeGlassFill()
    {
        float dur = 0.7f;
        var b = Buffer(dur);
        // bubbles rising in pitch as the glass fills
        for (int i = 0; i < 12; i++)
        {
            float t = i * 0.05f;
            float f = 500f + 900f * (t / dur) + (i % 3) * 60f;
            Tone(b, t, 0.06f, f, f * 1.4f, Wave.Sine, 0.5f, 0.002f, 50f);
        }
        Noise(b, 0f, dur, 0.08f, 2f, 0.05f);
        return b;
    }

    /// <summary>
    /// A gentle 12 s loop (four bars at 80 beats a minute): soft pad chords, a plucked arpeggio and a
    /// bass on the strong beats. Tails wrap round to the start so the loop has no seam.
    /// </summary>
    static float[] MakeMusic()
    {
        const float beat = 0.75f;
        const int bars = 4;
        float total = beat * 4 * bars;
        var b = Buffer(total);
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f }, // C
            new[] { 220.00f, 261.63f, 329.63f }, // Am
            new[] { 174.61f, 220.00f, 261.63f }, // F
            new[] { 196.00f, 246.94f, 293.66f }, // G
        };
        float[] roots = { 130.81f, 110.00f, 87.31f, 98.00f };
        int[] arp = { 0, 1, 2, 1, 0, 2, 1, 2 };
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * beat * 4;
            var chord = chords[bar];
            for (int k = 0; k < 3; k++) Pad(b, t0, beat * 4, chord[k], 0.12f);
            for (int e = 0; e < 8; e++)
            {
                float f = chord[arp[e]] * 2f;
                WrapTone(b, t0 + e * beat * 0.5f, 0.6f, f, Wave.Triangle, e % 2 == 0 ? 0.22f : 0.15f, 0.004f, 7f);
            }
            WrapTone(b, t0, 1.2f, roots[bar], Wave.Sine, 0.35f, 0.01f, 2.5f);
            WrapTone(b, t0 + beat * 2, 1.2f, roots[bar], Wave.Sine, 0.28f, 0.01f, 2.5f);
        }
        return b;
    }

    /// <summary>
    /// Two bars of a drum kit at 120 beats a minute ending on a crash: kick on the strong beats, snare
    /// on the back beats, closed hats on the eighths; the second pattern adds a fill before the crash.
    /// </summary>
    static float[] MakeDrumBeat(bool withFill)
    {
        const float beat = 0.5f;
        var b = Buffer(beat * 8 + 1.2f);
        for (int i = 0; i < 8; i++)
        {
            float t = i * beat;
            if (i % 2 == 0 || (withFill && i == 5)) Kick(b, t);
            if (i % 2 == 1) Snare(b, t);
            Hat(b, t, 0.35f);
            Hat(b, t + beat * 0.5f, 0.22f);
        }
        if (withFill)
            for (int k = 0; k < 4; k++) Tone(b, beat * 7 + k * beat * 0.25f, 0.18f, 220f - k * 35f, 150f - k * 25f, Wave.Sine, 0.7f, 0.002f, 16f);
        float end = beat * 8;
        Kick(b, end);
        // the crash: a long bright noise wash
        Noise(b, end, 1.2f, 0.55f, 2.6f, 0.85f);
        return b;
    }

    static void Kick(float[] b, float t) => Tone(b, t, 0.3f, 150f, 45f, Wave.Sine, 1f, 0.001f, 11f);

    static void Snare(float[] b, float t)
    {
        Noise(b, t, 0.2f, 0.6f, 18f, 0.55f);
        Tone(b, t, 0.1f, 240f, 180f, Wave.Triangle, 0.4f, 0.001f, 30f);
    }

    static void Hat(float[] b, float t, float amp) => Noise(b, t, 0.05f, amp, 70f, 0.95f);

    /// <summary>
    /// A short piano phrase: a rising broken chord over a held bass note, the struck notes carrying a
    /// few decaying partials; the second phrase climbs to the octave on a different chord.
    /// </summary>
    static float[] MakePiano(bool second)
    {
        float[] phrase = second
            ? new[] { 349.23f, 440.00f, 523.25f, 698.46f, 659.25f, 523.25f, 587.33f, 698.46f }   // F major, resolving up
            : new[] { 261.63f, 329.63f, 392.00f, 523.25f, 493.88f, 392.00f, 440.00f, 523.25f };  // C major
        float bass = second ? 87.31f : 65.41f;
        const float step = 0.28f;
        var b = Buffer(step * phrase.Length + 1.4f);
        PianoNote(b, 0f, 2.8f, bass * 2f, 0.5f);
        PianoNote(b, 0f, 2.8f, bass * 3f, 0.25f);
        for (int i = 0; i < phrase.Length; i++)
        {
            bool last = i == phrase.Length - 1;
            PianoNote(b, i * step, last ? 1.6f : 0.9f, phrase[i], last ? 0.8f : 0.6f);
        }
        // the closing chord under the last note
        float end = step * (phrase.Length - 1);
        PianoNote(b, end, 1.4f, phrase[0], 0.35f);
        PianoNote(b, end, 1.4f, phrase[2], 0.35f);
        return b;
    }

    static void PianoNote(float[] b, float start, float dur, float f, float amp)
    {
        // a hammer's bright start that mellows: upper partials die faster than the fundamental
        Tone(b, start, dur, f, f, Wave.Sine, amp, 0.002f, 2.2f);
        Tone(b, start, dur * 0.7f, f * 2f, f * 2f, Wave.Sine, amp * 0.45f, 0.002f, 4f);
        Tone(b, start, dur * 0.5f, f * 3f, f * 3f, Wave.Sine, amp * 0.2f, 0.002f, 7f);
        Tone(b, start, dur * 0.3f, f * 4.02f, f * 4.02f, Wave.Sine, amp * 0.1f, 0.001f, 12f);
    }

    // ---- synthesis ----

    enum Wave { Sine, Square, Triangle }

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    static float Osc(Wave w, float phase)
    {
        switch (w)
        {
            case Wave.Square:
                // softened square: fewer harsh harmonics than a hard edge
                return MathF.Tanh(3f * MathF.Sin(phase)) * 0.8f;
            case Wave.Triangle:
                float p = phase / MathF.Tau;
                p -= MathF.Floor(p);
                return 4f * MathF.Abs(p - 0.5f) - 1f;
            default:
                return MathF.Sin(phase);
        }
    }

    /// <summary>A tone with a linear frequency glide, a short attack and an exponential decay.</summary>
    static void Tone(float[] b, float start, float dur, float f0, float f1, Wave w, float amp, float attack, float decay)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(dur * SampleRate);
        float phase = 0f;
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / dur;
            float f = f0 + (f1 - f0) * u;
            phase += MathF.Tau * f / SampleRate;
            float env = (t < attack ? t / attack : 1f) * MathF.Exp(-decay * t);
            // fade the last few ms so a clip never ends on a click
            float tail = MathF.Min(1f, (n - i) / (SampleRate * 0.004f));
            b[s0 + i] += Osc(w, phase) * amp * env * tail;
        }
    }

    /// <summary>Like <see cref="Tone"/> at a fixed pitch, but writing past the end wraps to the start.</summary>
    static void WrapTone(float[] b, float start, float dur, float f, Wave w, float amp, float attack, float decay)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(dur * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = (t < attack ? t / attack : 1f) * MathF.Exp(-decay * t);
            float tail = MathF.Min(1f, (n - i) / (SampleRate * 0.01f));
            b[(s0 + i) % b.Length] += Osc(w, MathF.Tau * f * t) * amp * env * tail;
        }
    }

    /// <summary>A slow-swelling chord tone with a little detune for warmth; it overlaps the next chord and wraps.</summary>
    static void Pad(float[] b, float start, float dur, float f, float amp)
    {
        int s0 = (int)(start * SampleRate);
        float fade = 0.6f;
        int n = (int)((dur + fade) * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t / fade) * MathF.Min(1f, (dur + fade - t) / fade);
            env = env * env * (3f - 2f * env);
            float v = MathF.Sin(MathF.Tau * f * t) + 0.6f * MathF.Sin(MathF.Tau * f * 1.003f * t) + 0.15f * MathF.Sin(MathF.Tau * f * 2f * t);
            b[(s0 + i) % b.Length] += v * amp * env;
        }
    }

    /// <summary>A burst of noise through a one-pole low-pass (<paramref name="cut"/> 0..1), decaying.</summary>
    static void Noise(float[] b, float start, float dur, float amp, float decay, float cut)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(dur * SampleRate);
        uint seed = (uint)(s0 * 2654435761u + 12345u) | 1u;
        float lp = 0f;
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            lp += (NextNoise(ref seed) - lp) * cut;
            float tail = MathF.Min(1f, (n - i) / (SampleRate * 0.004f));
            b[s0 + i] += lp * amp * MathF.Exp(-decay * t) * tail;
        }
    }

    static void LowPass(float[] b, float cut)
    {
        float lp = 0f;
        for (int i = 0; i < b.Length; i++) { lp += (b[i] - lp) * cut; b[i] = lp; }
    }

    static float NextNoise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s / (float)uint.MaxValue) * 2f - 1f;
    }

    static void Normalise(float[] s, float peak)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
