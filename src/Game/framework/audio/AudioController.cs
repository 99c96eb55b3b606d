/*
 * Plays effects and music on a shared pool of AudioSources and lends out separate custom sources
 * through handles. Init must run once with settings before anything can play; until then the play
 * and stop methods do nothing. Each play call takes an idle pool source, resets it, starts it and
 * records it in the sound or music list, which volume changes and the stop and release methods
 * then work through. Volume and vibration are static copies of the values in PrefsSettings,
 * changed through setters that also store them and raise events.
 */
using System.Reflection;
using Engine;

namespace Halvorn;

/// <summary>
/// All sound of the game: a few reusable sources on the start-up object for one-shot effects and
/// music, the player's volume, and the vibration switch game code tests before each haptic pulse.
/// Both settings live in the preference store through <see cref="PrefsSettings"/>.
/// </summary>
public sealed class AudioController
{
    public enum AudioType { Music = 0, Sound = 1 }

    public delegate void OnVolumeChangedCallback(float volume);
    public delegate void OnVibrationChangedCallback(bool state);

    public const int AUDIO_SOURCES_AMOUNT = 4;

    GameObject? targetGameObject;
    FieldInfo[] fields = Array.Empty<FieldInfo>();
    /// <summary>
    /// Owns the pool sources, busy or idle. The two active lists below only refer to sources from
    /// here, so removing one from them returns nothing and destroys nothing.
    /// </summary>
    readonly List<AudioSource> audioSources = new();
    /// <summary>
    /// A source stays listed after its clip runs out; it leaves through StopSound or ReleaseSounds.
    /// </summary>
    readonly List<AudioSource> activeSounds = new();
    readonly List<AudioSource> activeMusic = new();
    /// <summary>
    /// Idle custom sources waiting for reuse. They are kept out of audioSources so that
    /// GetAudioSource cannot pick a source a caller has reserved.
    /// </summary>
    readonly List<AudioSource> customSources = new();
    readonly List<AudioCaseCustom> activeCustomSourcesCases = new();

    static AudioController? audioController;
    /// <summary>
    /// Read directly by Haptics before each pulse. It is false until Init loads the stored state or
    /// SetVibrationState sets it.
    /// </summary>
    public static bool vibrationState;
    static float volume = 1f;
    static AudioClip[]? musicAudioClips;
    static Sounds? sounds;
    static Music? music;
    static Vibrations? vibrations;
    static GameObject? audioListener;

    public static event OnVolumeChangedCallback? OnVolumeChanged;
    public static event OnVibrationChangedCallback? OnVibrationChanged;

    public static AudioController? Instance => audioController;
    public static AudioClip[]? MusicAudioClips => musicAudioClips;
    /// <summary>
    /// Before Init this creates an empty set, so game code can read a clip field without a null
    /// check on Sounds itself; the clips in it are null.
    /// </summary>
    public static Sounds Sounds => sounds ??= new Sounds();
    public static Music? Music => music;
    public static Vibrations? Vibrations => vibrations;
    public static GameObject? AudioListener => audioListener;
    /// <summary>The sources effects and music are played on, in pick order.</summary>
    public IReadOnlyList<AudioSource> AudioSources => audioSources;
    /// <summary>The music started last, while it is still tracked.</summary>
    public static AudioSource? ActiveMusicSource =>
        audioController != null && audioController.activeMusic.Count > 0 ? audioController.activeMusic[^1] : null;

    /// <summary>
    /// Static state outlives a game run, so the engine's reset event clears it here. Event
    /// subscribers are dropped too and have to subscribe again, and Init can then succeed once
    /// more.
    /// </summary>
    static AudioController() => Runtime.Resetting += () =>
    {
        audioController = null;
        vibrationState = false;
        volume = 1f;
        musicAudioClips = null;
        sounds = null;
        music = null;
        vibrations = null;
        audioListener = null;
        OnVolumeChanged = null;
        OnVibrationChanged = null;
    };

    public void Init(AudioSettings? settings, GameObject targetGameObject)
    {
        // The first controller wins: a later call changes neither the settings nor the sources.
        if (audioController != null)
        {
            Log.Info("[Audio Controller]: Module already exists!");
            return;
        }
        if (settings == null)
        {
            Log.Error("[AudioController]: Audio Settings is NULL! Please assign audio settings scriptable on Audio Controller script.");
            return;
        }

        // Set only after both checks, so a failed Init leaves Instance null and a later call can
        // still succeed.
        audioController = this;
        this.targetGameObject = targetGameObject;

        // The random pick list is built by reflection from the clip fields of Music, so a new
        // AudioClip field joins it without changes here. Empty slots are skipped: one filled field
        // gives an array of one clip.
        fields = typeof(Music).GetFields(BindingFlags.Public | BindingFlags.Instance);
        var clips = new List<AudioClip>();
        foreach (var field in fields)
            if (field.FieldType == typeof(AudioClip) && field.GetValue(settings.Music) is AudioClip clip) clips.Add(clip);
        musicAudioClips = clips.ToArray();

        music = settings.Music;
        sounds = settings.Sounds;
        vibrations = settings.Vibrations;

        // The settings are read first: new sources take the stored volume.
        vibrationState = StoredVibration();
        // PrefsSettings.Init has to run before this point for the player's own values to be used;
        // otherwise the fallbacks of vibration on and volume 1 apply.
        volume = StoredVolume();

        audioSources.Clear();
        for (int i = 0; i < AUDIO_SOURCES_AMOUNT; i++) audioSources.Add(CreateAudioSourceObject(AudioType.Sound));
    }

    static bool StoredVibration() =>
        PrefsSettings.Instance != null ? PrefsSettings.GetBool(PrefsSettings.Key.Vibration) : true;

    static float StoredVolume() =>
        PrefsSettings.Instance != null ? PrefsSettings.GetFloat(PrefsSettings.Key.Volume) : 1f;

    AudioSource CreateAudioSourceObject(AudioType type)
    {
        // Needs targetGameObject, which Init assigns before it creates the first sources. Every
        // source is a component of that one object.
        var source = targetGameObject!.AddComponent<AudioSource>();
        SetSourceDefaultSettings(source, type);
        return source;
    }

    /// <summary>Loop for music only, no clip, the stored volume, pitch 1, not playing. All game sounds are flat (2D).</summary>
    public static void SetSourceDefaultSettings(AudioSource source, AudioType type = AudioType.Sound)
    {
        source.Loop = type == AudioType.Music;
        source.Clip = null;
        source.Volume = volume;
        source.Pitch = 1f;
        source.SpatialBlend = 0f;
        source.Mute = false;
        source.PlayOnAwake = false;
    }

    AudioSource GetAudioSource()
    {
        // Takes the first idle source in list order. With the 4 starting sources all busy or
        // paused, a fifth request falls through to the growth step below.
        for (int i = 0; i < audioSources.Count; i++)
            // a paused source (music held for a moment) is still taken
            if (!audioSources[i].IsPlaying && !audioSources[i].IsPaused) return audioSources[i];
        // All busy: the pool grows and never shrinks.
        var source = CreateAudioSourceObject(AudioType.Sound);
        audioSources.Add(source);
        return source;
    }

    // ---- playing ----

    public static void PlaySound(AudioClip? clip, float volumePercentage = 1f, float pitch = 1f)
    {
        if (audioController == null) return;
        audioController.StartSource(clip, volumePercentage, pitch, AudioType.Sound);
    }

    public static AudioCase? PlaySmartSound(AudioClip? clip, float volumePercentage = 1f, float pitch = 1f)
    {
        // Callers get null when there is no controller, so the handle has to be checked before
        // use.
        if (audioController == null) return null;
        var source = audioController.StartSource(clip, volumePercentage, pitch, AudioType.Sound);
        return new AudioCase(clip, source, AudioType.Sound);
    }

    // Sounds and music start alike; only the list that tracks the source differs.
    AudioSource StartSource(AudioClip? clip, float volumePercentage, float pitch, AudioType type)
    {
        // A null clip is logged but does not end the call; a source is still taken, tracked and
        // returned.
        if (clip == null) Log.Error("[AudioController]: Audio clip is null");
        var source = GetAudioSource();
        // The reset comes first because it clears the clip and overwrites volume and pitch, which
        // would undo the assignments below. It also removes what the previous use of this source
        // left behind, such as looping.
        SetSourceDefaultSettings(source, type);
        source.Clip = clip;
        // The percentage scales the player's volume: a volume of 0.5 with 0.8 plays at 0.4.
        source.Volume = volume * volumePercentage;
        source.Pitch = pitch;
        source.Play();
        if (type == AudioType.Music) AddMusic(source);
        else AddSound(source);
        return source;
    }

    public static void PlayMusic(AudioClip? clip, float volumePercentage = 1f)
    {
        if (audioController == null) return;
        audioController.StartSource(clip, volumePercentage, 1f, AudioType.Music);
    }

    public static AudioCase? PlaySmartMusic(AudioClip? clip, float volumePercentage = 1f, float pitch = 1f)
    {
        if (audioController == null) return null;
        var source = audioController.StartSource(clip, volumePercentage, pitch, AudioType.Music);
        return new AudioCase(clip, source, AudioType.Music);
    }

    public static void PlayRandomMusic()
    {
        // Covers both the time before Init and a Music record with no clips filled in.
        if (musicAudioClips == null || musicAudioClips.Length == 0) return;
        PlayMusic(musicAudioClips.GetRandomItem(), 1f);
    }

    public static void AddSound(AudioSource source)
    {
        if (audioController == null || source == null) return;
        // Pool sources are reused while still listed, so the check keeps one source from appearing
        // twice.
        if (!audioController.activeSounds.Contains(source)) audioController.activeSounds.Add(source);
    }

    public static void AddMusic(AudioSource source)
    {
        if (audioController == null || source == null) return;
        if (!audioController.activeMusic.Contains(source)) audioController.activeMusic.Add(source);
    }

    // ---- settings ----

    public static void SetVolume(float value)
    {
        // The field changes before the event fires, so a listener calling GetVolume sees the new
        // value. Without a controller the value is still kept, stored if PrefsSettings exists, and
        // announced; Init later reads the stored one.
        volume = value;
        if (PrefsSettings.Instance != null) PrefsSettings.SetFloat(PrefsSettings.Key.Volume, value);
        if (audioController != null)
        {
            var c = audioController;
            for (int i = 0; i < c.activeSounds.Count; i++) c.activeSounds[i].Volume = value;
            for (int i = 0; i < c.activeMusic.Count; i++) c.activeMusic[i].Volume = value;
            for (int i = 0; i < c.activeCustomSourcesCases.Count; i++) c.activeCustomSourcesCases[i].source.Volume = value;
        }
        OnVolumeChanged?.Invoke(value);
    }

    public static float GetVolume() => volume;

    public static void SetVibrationState(bool state)
    {
        vibrationState = state;
        if (PrefsSettings.Instance != null) PrefsSettings.SetBool(PrefsSettings.Key.Vibration, state);
        OnVibrationChanged?.Invoke(state);
    }

    public static bool IsVibrationEnabled() => vibrationState;

    /// <summary>
    /// Asks the settings rather than the static volume field. A volume of 0 falls below the
    /// threshold and counts as off, while 0.01 counts as on.
    /// </summary>
    public static bool IsAudioModuleEnabled() => StoredVolume() >= 0.00005f;
    public static bool IsVibrationModuleEnabled() => StoredVibration();

    /// <summary>The listener object start-up makes; the engine mixes every sound flat, so it carries no listener.</summary>
    public static void CreateAudioListener()
    {
        if (audioListener != null) return;
        var obj = new GameObject("[AUDIO LISTENER]");
        obj.Transform.Position = System.Numerics.Vector3.Zero;
        GameObject.DontDestroyOnLoad(obj);
    }

    // ---- custom sources ----

    public static AudioCaseCustom? GetCustomSource(bool autoRelease, AudioType audioType)
    {
        var c = audioController;
        if (c == null) return null;
        AudioSource source;
        if (c.customSources.Count > 0)
        {
            // The source released longest ago is reused first, since DropCustom appends at the
            // end.
            source = c.customSources[0];
            c.customSources.RemoveAt(0);
        }
        else source = c.CreateAudioSourceObject(audioType);
        // Wipes what an earlier holder set on a reused source. The clip is null afterwards, so the
        // caller supplies one, for example through Play(clip).
        SetSourceDefaultSettings(source, audioType);
        var audioCase = new AudioCaseCustom(null, source, audioType, autoRelease);
        c.activeCustomSourcesCases.Add(audioCase);
        return audioCase;
    }

    public static void ReleaseCustomSource(AudioCaseCustom audioCase, float fadeTime = 0f)
    {
        var c = audioController;
        if (c == null || audioCase == null) return;
        if (fadeTime <= 0f)
        {
            c.DropCustom(audioCase);
            return;
        }
        // The case stays in the active list while it fades and joins the idle list only when the
        // tween completes, so the source is not lent out again while still audible.
        audioCase.FadeOut(0f, fadeTime, false).OnComplete(() => c.DropCustom(audioCase));
    }

    void DropCustom(AudioCaseCustom audioCase)
    {
        audioCase.source.Stop();
        audioCase.source.Clip = null;
        activeCustomSourcesCases.Remove(audioCase);
        // Releasing the same case twice must not list its source twice, or two later callers would
        // be given the same source.
        if (!customSources.Contains(audioCase.source)) customSources.Add(audioCase.source);
    }

    public static void StopStream(AudioCase audioCase, float fadeTime = 0f)
    {
        if (audioCase == null) return;
        // The type fixed when the handle was made decides which active list is searched.
        if (audioCase.type == AudioType.Music) StopMusic(audioCase.source, fadeTime);
        else StopSound(audioCase.source, fadeTime);
    }

    /// <summary>
    /// Custom sources are tracked in their own list, so stopping one means releasing it. The
    /// compiler picks this overload by the declared type of the argument.
    /// </summary>
    public static void StopStream(AudioCaseCustom audioCase, float fadeTime = 0f) => ReleaseCustomSource(audioCase, fadeTime);

    public static void StopSound(AudioSource source, float fadeTime = 0f) => audioController?.StopSource(audioController.activeSounds, source, fadeTime);
    public static void StopMusic(AudioSource source, float fadeTime = 0f) => audioController?.StopSource(audioController.activeMusic, source, fadeTime);

    void StopSource(List<AudioSource> list, AudioSource source, float fadeTime)
    {
        int index = list.IndexOf(source);
        // A source that is not in the list is left alone, so stopping an already released sound
        // does nothing.
        if (index < 0) return;
        if (fadeTime <= 0f)
        {
            source.Stop();
            source.Clip = null;
            list.RemoveAt(index);
            return;
        }
        source.DOVolume(0f, fadeTime).OnComplete(() =>
        {
            // Removes by value, not by the index found above, because the list may have changed
            // during the fade.
            list.Remove(source);
            source.Stop();
        });
    }

    public static void ReleaseStreams()
    {
        ReleaseMusic();
        ReleaseSounds();
        ReleaseCustomStreams();
    }

    public static void ReleaseMusic() => audioController?.ReleaseList(audioController.activeMusic);
    public static void ReleaseSounds() => audioController?.ReleaseList(audioController.activeSounds);

    public static void ReleaseCustomStreams()
    {
        var c = audioController;
        if (c == null) return;
        // Runs from the end because DropCustom removes the case from this list; going forwards
        // would skip entries.
        for (int i = c.activeCustomSourcesCases.Count - 1; i >= 0; i--) c.DropCustom(c.activeCustomSourcesCases[i]);
    }

    /// <summary>
    /// Stops the sources and forgets them in the given list only. They remain in audioSources,
    /// where GetAudioSource finds them idle again.
    /// </summary>
    void ReleaseList(List<AudioSource> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Stop();
            list[i].Clip = null;
        }
        list.Clear();
    }
}
