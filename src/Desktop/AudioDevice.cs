using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop;

static partial class Layers
{
    static partial void OnWindowOpened() => AudioMixer.UseBackend(new RaylibAudio());
    static partial void OnUpdateAudio() => AudioMixer.SyncBackend();
    static partial void OnWindowClosing() => AudioMixer.CloseBackend();
}

/// <summary>
/// Plays the engine's voices through Raylib: one Raylib sound per clip, and one alias of it per
/// sounding voice so one-shots overlap freely. Aliases are kept per clip and reused, so steady play
/// loads nothing. Long looping clips (music) are streamed instead, which loops without a seam.
/// Position, looping and pausing are the engine's; this side follows them.
/// </summary>
sealed unsafe class RaylibAudio : IAudioBackend
{
    /// <summary>Looping clips at least this long are streamed.</summary>
    const float StreamFrom = 2f;

    sealed class ClipSounds
    {
        public Sound Master;
        public readonly Stack<Sound> Free = new();
        public readonly List<Sound> All = new();
    }

    sealed class Stream
    {
        public Music Music;
        public byte* Data;
        public bool InUse;
    }

    sealed class Playing
    {
        public Sound Sound;
        public ClipSounds Owner = null!;
        public Stream? Stream;
        public int LoopCount, SeekCount;
        public bool Paused;
        public float Volume = -1f, Pitch = -1f;
        public int Seen;
    }

    readonly Dictionary<AudioClip, ClipSounds?> clips = new();
    readonly Dictionary<AudioClip, Stream?> streams = new();
    readonly Dictionary<long, Playing> playing = new();
    readonly Stack<Playing> spare = new();
    readonly List<long> ended = new();
    int frame;
    int started;
    bool open;

    public string Name => "Raylib";

    public bool Open()
    {
        // Raylib reports a missing device itself at warning level; the engine logs the one line we want
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try { QuietStderr.Run(Raylib.InitAudioDevice); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (!Raylib.IsAudioDeviceReady()) return false;
        open = true;
        Raylib.SetMasterVolume(1f);
        // every sound is made and loaded now, not at its first use in the middle of play
        foreach (var clip in SoundBank.All)
        {
            Load(clip);
            if (clip.Length >= StreamFrom) LoadStream(clip);
        }
        return true;
    }

    public void Sync(IReadOnlyList<AudioVoice> voices)
    {
        if (!open) return;
        frame++;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!playing.TryGetValue(v.Id, out var p))
            {
                p = Begin(v);
                if (p == null) continue;
                playing[v.Id] = p;
                started++;
            }
            else if (p.Stream != null) FollowStream(p, v);
            else FollowSound(p, v);
            p.Seen = frame;
        }

        foreach (var kv in playing)
            if (kv.Value.Seen != frame) ended.Add(kv.Key);
        for (int i = 0; i < ended.Count; i++)
        {
            var p = playing[ended[i]];
            playing.Remove(ended[i]);
            if (p.Stream != null)
            {
                Raylib.StopMusicStream(p.Stream.Music);
                p.Stream.InUse = false;
                p.Stream = null;
            }
            else
            {
                Raylib.StopSound(p.Sound);
                p.Owner.Free.Push(p.Sound);
            }
            spare.Push(p);
        }
        ended.Clear();

        // streams are fed from here; the device thread only drains what was queued
        foreach (var st in streams.Values)
            if (st != null && st.InUse) Raylib.UpdateMusicStream(st.Music);
    }

    Playing? Begin(AudioVoice v)
    {
        Stream? stream = null;
        if (v.Loop && v.Clip.Length >= StreamFrom)
        {
            stream = LoadStream(v.Clip);
            if (stream != null && stream.InUse) stream = null; // the same tune twice: the second plays as a sound
        }
        ClipSounds? owner = null;
        if (stream == null)
        {
            owner = Load(v.Clip);
            if (owner == null) return null;
        }
        var p = spare.Count > 0 ? spare.Pop() : new Playing();
        p.Stream = stream;
        p.LoopCount = v.LoopCount; p.SeekCount = v.SeekCount;
        p.Volume = -1f; p.Pitch = -1f;
        p.Paused = false;
        if (stream != null)
        {
            stream.InUse = true;
            stream.Music.Looping = true;
            ApplyStream(p, v);
            Raylib.PlayMusicStream(stream.Music);
            if (v.Time > 0f) Raylib.SeekMusicStream(stream.Music, v.Time);
            if (v.Paused) { p.Paused = true; Raylib.PauseMusicStream(stream.Music); }
        }
        else
        {
            p.Owner = owner!;
            p.Sound = owner!.Free.Count > 0 ? owner.Free.Pop() : NewAlias(owner);
            ApplySound(p, v);
            Raylib.PlaySound(p.Sound);
            if (v.Paused) { p.Paused = true; Raylib.PauseSound(p.Sound); }
        }
        return p;
    }

    void FollowSound(Playing p, AudioVoice v)
    {
        ApplySound(p, v);
        if (v.Paused != p.Paused)
        {
            p.Paused = v.Paused;
            if (p.Paused) Raylib.PauseSound(p.Sound); else Raylib.ResumeSound(p.Sound);
        }
        if (v.LoopCount != p.LoopCount || v.SeekCount != p.SeekCount)
        {
            // wrapped round (or moved): start the sound again from the top
            p.LoopCount = v.LoopCount; p.SeekCount = v.SeekCount;
            Raylib.StopSound(p.Sound);
            Raylib.PlaySound(p.Sound);
            if (p.Paused) Raylib.PauseSound(p.Sound);
        }
        else if (v.Loop && !p.Paused && !Raylib.IsSoundPlaying(p.Sound))
        {
            // the device ran out a frame before the engine wrapped: go on now, and let the wrap pass
            Raylib.PlaySound(p.Sound);
            p.LoopCount = v.LoopCount + 1;
        }
    }

    void FollowStream(Playing p, AudioVoice v)
    {
        var m = p.Stream!.Music;
        ApplyStream(p, v);
        if (v.Paused != p.Paused)
        {
            p.Paused = v.Paused;
            if (p.Paused) Raylib.PauseMusicStream(m); else Raylib.ResumeMusicStream(m);
        }
        if (v.SeekCount != p.SeekCount)
        {
            p.SeekCount = v.SeekCount;
            Raylib.SeekMusicStream(m, v.Time);
        }
        // the source may stop looping in mid-tune; the engine then ends the voice at the clip's end
        p.Stream.Music.Looping = v.Loop;
    }

    static void ApplySound(Playing p, AudioVoice v)
    {
        float vol = v.EffectiveVolume;
        if (vol != p.Volume) { p.Volume = vol; Raylib.SetSoundVolume(p.Sound, vol); }
        float pitch = MathF.Max(0.05f, v.Pitch);
        if (pitch != p.Pitch) { p.Pitch = pitch; Raylib.SetSoundPitch(p.Sound, pitch); }
    }

    static void ApplyStream(Playing p, AudioVoice v)
    {
        var m = p.Stream!.Music;
        float vol = v.EffectiveVolume;
        if (vol != p.Volume) { p.Volume = vol; Raylib.SetMusicVolume(m, vol); }
        float pitch = MathF.Max(0.05f, v.Pitch);
        if (pitch != p.Pitch) { p.Pitch = pitch; Raylib.SetMusicPitch(m, pitch); }
    }

    ClipSounds? Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var c)) return c;
        if (clip.Frames == 0) { clips[clip] = null; return null; }
        var wave = Raylib.LoadWaveFromMemory(".wav", Wav.Encode(clip));
        if (!Raylib.IsWaveValid(wave))
        {
            Log.Info("Sound '" + clip.Name + "' could not be loaded");
            clips[clip] = null;
            return null;
        }
        c = new ClipSounds { Master = Raylib.LoadSoundFromWave(wave) };
        Raylib.UnloadWave(wave);
        clips[clip] = c;
        return c;
    }

    Stream? LoadStream(AudioClip clip)
    {
        if (streams.TryGetValue(clip, out var st)) return st;
        streams[clip] = null;
        if (clip.Frames == 0) return null;
        // the stream reads its file data while it plays, so it lives in memory the collector does not move
        var bytes = Wav.Encode(clip);
        var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(data, bytes.Length));
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(type, data, bytes.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            Log.Info("Sound '" + clip.Name + "' could not be streamed; it plays as a sound");
            return null;
        }
        st = new Stream { Music = music, Data = data };
        streams[clip] = st;
        return st;
    }

    static Sound NewAlias(ClipSounds owner)
    {
        var s = Raylib.LoadSoundAlias(owner.Master);
        owner.All.Add(s);
        return s;
    }

    public void Close()
    {
        if (!open) return;
        open = false;
        foreach (var p in playing.Values)
        {
            if (p.Stream != null) Raylib.StopMusicStream(p.Stream.Music);
            else Raylib.StopSound(p.Sound);
        }
        playing.Clear();
        foreach (var st in streams.Values)
        {
            if (st == null) continue;
            Raylib.UnloadMusicStream(st.Music);
            NativeMemory.Free(st.Data);
        }
        streams.Clear();
        foreach (var c in clips.Values)
        {
            if (c == null) continue;
            foreach (var a in c.All) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(c.Master);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
        Log.Info("Audio device closed after " + started + " sounds");
    }
}

/// <summary>Mono float samples as a 16-bit PCM WAV file in memory (what Raylib loads sounds from).</summary>
static class Wav
{
    public static byte[] Encode(AudioClip clip)
    {
        var s = clip.Samples;
        int dataBytes = s.Length * 2;
        var b = new byte[44 + dataBytes];
        void Text(int at, string t) { for (int i = 0; i < 4; i++) b[at + i] = (byte)t[i]; }
        void I32(int at, int v) => BitConverter.TryWriteBytes(b.AsSpan(at, 4), v);
        void I16(int at, short v) => BitConverter.TryWriteBytes(b.AsSpan(at, 2), v);
        Text(0, "RIFF"); I32(4, 36 + dataBytes); Text(8, "WAVE");
        Text(12, "fmt "); I32(16, 16); I16(20, 1); I16(22, 1);
        I32(24, clip.SampleRate); I32(28, clip.SampleRate * 2); I16(32, 2); I16(34, 16);
        Text(36, "data"); I32(40, dataBytes);
        for (int i = 0; i < s.Length; i++)
        {
            short v = (short)Math.Clamp((int)MathF.Round(s[i] * 32767f), -32768, 32767);
            BitConverter.TryWriteBytes(b.AsSpan(44 + i * 2, 2), v);
        }
        return b;
    }
}

/// <summary>
/// Runs an action with the process's standard error pointed at /dev/null. The system sound
/// libraries print their own lines while probing for a device that is not there; the engine's single
/// warning says all the player needs.
/// </summary>
static class QuietStderr
{
    [DllImport("libc.so.6", EntryPoint = "dup")] static extern int Dup(int fd);
    [DllImport("libc.so.6", EntryPoint = "dup2")] static extern int Dup2(int from, int to);
    [DllImport("libc.so.6", EntryPoint = "open")] static extern int Open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc.so.6", EntryPoint = "close")] static extern int Close(int fd);

    const int StdErr = 2, WriteOnly = 1;

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux()) { action(); return; }
        int saved = -1, sink = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(StdErr);
            sink = Open("/dev/null", WriteOnly);
            if (saved < 0 || sink < 0 || Dup2(sink, StdErr) < 0) { Restore(ref saved, ref sink); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = sink = -1;
        }
        try { action(); }
        finally { Restore(ref saved, ref sink); }
    }

    static void Restore(ref int saved, ref int sink)
    {
        if (saved >= 0) { Dup2(saved, StdErr); Close(saved); saved = -1; }
        if (sink >= 0) { Close(sink); sink = -1; }
    }
}
