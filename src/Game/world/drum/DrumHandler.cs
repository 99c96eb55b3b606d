using System.Collections;
using Engine;
using Halvorn;

/// <summary>
/// The drum show that celebrates a stall upgrade: the camera turns to the musician of the upgraded
/// stall's zone, who plays a drum beat (the first zone) or a piano phrase (every other zone) while
/// the background music holds, and the music carries on where it stopped.
/// </summary>
public class DrumHandler : Component
{
    public const float LEAD_IN = 0.3f;
    public const float FOCUS_DURATION = 2f;
    public static readonly int PLAY_DRUM_HASH = Animator.StringToHash("PlayDrum");

    // ---- scene data ----
    /// <summary>The musicians, by zone id.</summary>
    public GameObject?[] characters = Array.Empty<GameObject?>();
    public Animator?[] myAnimator = Array.Empty<Animator?>();
    public AudioClip[] drumBeat = Array.Empty<AudioClip>();
    public AudioClip[] pianoClips = Array.Empty<AudioClip>();
    public AudioSource? audioSource;
    /// <summary>The background music, handed over by the level controller once it plays.</summary>
    public AudioSource? gamePlaySound;

    VirtualCameraCase? tutorialVirtualCamera;
    int showsRunning;

    public VirtualCameraCase? TutorialVirtualCamera => tutorialVirtualCamera;
    /// <summary>Shows under way (upgrades in quick succession overlap).</summary>
    public int ShowsRunning => showsRunning;

    protected override void OnEnable() => tutorialVirtualCamera = CameraController.GetCamera(CameraType.Tutorial);

    public void PlayDrum(int id) => StartRoutine(Play(id));

    IEnumerator Play(int id)
    {
        showsRunning++;
        yield return new WaitForSeconds(LEAD_IN);

        gamePlaySound?.Pause();
        var musician = id >= 0 && id < characters.Length ? characters[id] : null;
        if (musician != null)
        {
            CameraFocus.Focus(musician.Transform.Position, FOCUS_DURATION);
            musician.Transform.DOPushScale(1.15f, 1f, 0.15f, 0.25f, Ease.Type.QuadOut, Ease.Type.BackOut);
        }
        var animator = id >= 0 && id < myAnimator.Length ? myAnimator[id] : null;
        animator?.SetTrigger(PLAY_DRUM_HASH);

        var clips = id == 0 ? drumBeat : pianoClips;
        var clip = clips.Length > 0 ? clips[Rand.Range(0, clips.Length)] : null;
        if (audioSource != null)
        {
            audioSource.Clip = clip;
            audioSource.Volume = AudioController.GetVolume();
            audioSource.Play();
        }
        yield return new WaitForSeconds(clip?.Length ?? 0f);

        // with shows overlapping, the one that finishes first would cut the later clip off and bring the
        // music back under it: the last show to finish ends the sound
        showsRunning--;
        if (showsRunning > 0) yield break;
        audioSource?.Stop();
        gamePlaySound?.UnPause();
    }
}
