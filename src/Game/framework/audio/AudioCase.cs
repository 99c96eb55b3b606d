/*
 * Ties one AudioSource to its AudioType and to at most one end callback, so a caller can control a
 * sound after starting it. OnComplete starts a timed coroutine, and Stop cancels that wait
 * together with the playback. The custom variant adds a late choice of clip and hands its source
 * back to AudioController, either on request or through the same end callback.
 */
using System.Collections;
using Engine;

namespace Halvorn;

/// <summary>A sound started with a handle: stop it, fade it, or hear when it ends.</summary>
public class AudioCase
{
    public delegate void AudioCallback();

    public AudioSource source;
    public AudioController.AudioType type;
    protected AudioCallback? onAudioEnded;
    protected Routine? endCoroutine;

    public AudioCase(AudioClip? clip, AudioSource source, AudioController.AudioType type)
    {
        this.source = source;
        this.type = type;
        source.Clip = clip;
    }

    public virtual void Play() => source.Play();

    public void Stop()
    {
        source.Stop();
        // Cancelling the wait means a sound stopped early does not report that it ended.
        Tween.StopCustomCoroutine(endCoroutine);
        endCoroutine = null;
    }

    /// <summary>Calls back once the clip's length has passed in game time.</summary>
    public AudioCase OnComplete(AudioCallback callback)
    {
        onAudioEnded = callback;
        // There is one callback slot and one wait, so a second call replaces both. The wait covers
        // the full clip length counted from this call, or 0 seconds without a clip.
        Tween.StopCustomCoroutine(endCoroutine);
        endCoroutine = Tween.InvokeCoroutine(WaitForEnd(source.Clip?.Length ?? 0f));
        return this;
    }

    IEnumerator WaitForEnd(float length)
    {
        yield return new WaitForSeconds(length);
        // Cleared before the callback runs, so a callback that calls OnComplete again keeps its
        // new coroutine.
        endCoroutine = null;
        onAudioEnded?.Invoke();
    }

    public TweenCase FadeOut(float value, float time, bool stop)
    {
        var fade = source.DOVolume(value, time);
        if (stop) fade.OnComplete(source.Stop);
        return fade;
    }

    public TweenCase FadeIn(float value, float time) => source.DOVolume(value, time);
}

/// <summary>A source taken aside for a caller's own use, optionally released when it ends.</summary>
public sealed class AudioCaseCustom : AudioCase
{
    public bool autoRelease;

    public AudioCaseCustom(AudioClip? clip, AudioSource source, AudioController.AudioType type, bool autoRelease)
        : base(clip, source, type)
    {
        this.autoRelease = autoRelease;
    }

    public override void Play()
    {
        if (source.Clip == null)
        {
            Log.Info("Audio clip is null");
            return;
        }
        source.Play();
        // Takes the single callback slot, replacing a callback set before Play.
        if (autoRelease) OnComplete(() => ReleaseCustomSource(0f));
    }

    public void Play(AudioClip clip)
    {
        source.Clip = clip;
        Play();
    }

    public void SetSourceTypeDefaultSettings(AudioController.AudioType audioType) =>
        AudioController.SetSourceDefaultSettings(source, audioType);

    public void ReleaseCustomSource(float fadeTime) => AudioController.ReleaseCustomSource(this, fadeTime);
}
