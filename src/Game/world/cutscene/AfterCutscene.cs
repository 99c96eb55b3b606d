using System.Collections;
using Engine;

namespace Halvorn;

/// <summary>
/// The intro cutscene's follow-up: plays the cutscene with its sound, loads the next scene after it
/// and then fades its cover away. It outlives the scene change and removes itself after the fade.
/// </summary>
public class AfterCutscene : Component
{
    public const float SOUND_DELAY = 0.05f;
    public const float CUTSCENE_LENGTH = 17f;
    public const float FADE_DURATION = 1f;

    public TimelinePlayer? _cutscene;
    public string AfterSceneName = GameScenes.GameScene;
    public Image? FadeImage;
    AudioSource? _audioSource;

    public AudioSource? AudioSource => _audioSource;

    protected override void Awake()
    {
        GameLoadingController.MarkAsReadyToHide();
        _audioSource = FindSound(_cutscene?.Transform);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>The sound on the timeline's object or its nearest parent that has one.</summary>
    static AudioSource? FindSound(Transform? from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var source = t.GameObject.GetComponent<AudioSource>();
            if (source != null) return source;
        }
        return null;
    }

    protected override void Start() => StartRoutine(CutsceneOnComplete());

    public IEnumerator CutsceneOnComplete()
    {
        _cutscene?.Play();
        yield return new WaitForSeconds(SOUND_DELAY);
        _audioSource?.Play();
        yield return new WaitForSeconds(CUTSCENE_LENGTH);
        var load = SceneManager.LoadSceneAsync(AfterSceneName);
        while (load != null && !load.IsDone) yield return null;
        var cover = GameObject.GetComponentInChildren<Image>(true);
        if (cover == null)
        {
            GameObject.Destroy(GameObject);
            yield break;
        }
        var color = cover.Color;
        cover.Color = new Color(color.R, color.G, color.B, 1f);
        cover.DOFade(0f, FADE_DURATION).OnComplete(() => GameObject.Destroy(GameObject));
    }
}
