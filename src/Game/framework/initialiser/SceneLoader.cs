/*
 * Moves the game between named scenes, optionally behind a black panel, and runs callbacks tied to
 * the scene being left or opened. InitModule must come first: it claims the static instance,
 * builds the panel and subscribes to the engine's scene-loaded signal. LoadScene then runs the
 * leave callbacks, notifies OnSceneChanged listeners just before the load, and updates the scene
 * names. The open callbacks run later, when the engine reports the new scene as loaded. The
 * current scene name is static, while the callback lists belong to the component.
 */
using System.Collections;
using Engine;

namespace Halvorn;

/// <summary>Optional scene switching with a fade, and callbacks for opening and leaving named scenes.</summary>
public sealed class SceneLoader : Component
{
    public enum SceneTransition { None = 0, Fade = 1 }

    public delegate void SceneLoaderCallback(string sceneName);
    public delegate void SceneCallback();

    public sealed class SceneEvent
    {
        public string scene;
        public SceneCallback callback;
        public bool callOnce;

        public SceneEvent(string scene, SceneCallback callback, bool callOnce)
        {
            this.scene = scene;
            this.callback = callback;
            this.callOnce = callOnce;
        }
    }

    const float FADE_TIME = 0.5f;

    static SceneLoader? instance;
    static string currentScene = "";
    static SceneLoaderCallback? onSceneChanged;

    /// <summary>
    /// Empty until the first accepted LoadScene.
    /// </summary>
    string prevScene = "";
    readonly List<SceneEvent> sceneOpenEvents = new();
    readonly List<SceneEvent> sceneLeaveEvents = new();
    Image? fadePanel;

    public static SceneLoader? Instance => instance;
    public static string CurrentScene => currentScene;
    public static event SceneLoaderCallback? OnSceneChanged
    {
        add => onSceneChanged += value;
        remove => onSceneChanged -= value;
    }
    public string PrevScene => prevScene;
    public Image? Panel => fadePanel;

    /// <summary>
    /// Static state outlives the component, so it is cleared on a runtime reset; otherwise an old
    /// instance would make the next InitModule reject itself.
    /// </summary>
    static SceneLoader() => Runtime.Resetting += () =>
    {
        instance = null;
        currentScene = "";
        onSceneChanged = null;
    };

    /// <summary>
    /// A second loader destroys itself and returns before it builds a panel or subscribes, leaving
    /// the first one in charge.
    /// </summary>
    public void InitModule(Initialiser initialiser, string firstScene)
    {
        if (instance != null)
        {
            Log.Warning("[SceneLoader]: Module already exists!");
            GameObject.Destroy(this);
            return;
        }
        instance = this;

        var canvasTransform = Initialiser.SystemCanvas != null ? Initialiser.SystemCanvas.Transform : SystemCanvasFallback(initialiser);
        var panelObject = new GameObject("FadePanel", canvasTransform);
        var rect = panelObject.AddComponent<RectTransform>();
        rect.Stretch();
        panelObject.Transform.LocalScale = System.Numerics.Vector3.One;
        fadePanel = panelObject.AddComponent<Image>();
        fadePanel.Color = new Color(0, 0, 0, 0);
        panelObject.SetActive(false);

        // Read before the first load, so that load's leave events match the scene actually open.
        currentScene = SceneManager.ActiveScene.Name;
        SceneManager.SceneLoaded += OnActiveSceneChanged;
        if (!string.IsNullOrEmpty(firstScene)) LoadScene(firstScene, SceneTransition.Fade);
    }

    static Transform SystemCanvasFallback(Initialiser initialiser)
    {
        var canvas = UiBuilder.ScreenCanvas("System Canvas", 1000);
        canvas.Transform.SetParent(initialiser.Transform, false);
        return canvas.Transform;
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnActiveSceneChanged;
        // A rejected duplicate also gets here, and the check stops it from clearing the working
        // instance.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// An unknown scene is refused before anything changes: no leave event runs and both scene
    /// names keep their values.
    /// </summary>
    public void LoadScene(string sceneName, SceneTransition transition = SceneTransition.Fade)
    {
        if (SceneManager.GetBuildIndex(sceneName) < 0)
        {
            Log.Error("[SceneLoader]: Scene " + sceneName + " can't be found!");
            return;
        }

        RunEvents(sceneLeaveEvents, currentScene);
        Log.Info("[SceneLoader]: Loading scene: " + sceneName);

        if (transition == SceneTransition.Fade)
        {
            FadePanel(() =>
            {
                Tween.RemoveAll();
                onSceneChanged?.Invoke(sceneName);
                SceneManager.LoadScene(sceneName);
            });
        }
        else
        {
            onSceneChanged?.Invoke(sceneName);
            SceneManager.LoadScene(sceneName);
        }

        // With a fade running, this is reached before the scene has loaded. Going from "Menu" to
        // "Game", CurrentScene already reads "Game" while "Menu" is still darkening.
        prevScene = currentScene;
        currentScene = sceneName;
    }

    /// <summary>
    /// Counts as leaving and reopening the same scene, so its leave events run and PrevScene ends
    /// up equal to CurrentScene.
    /// </summary>
    public void ReloadScene(SceneTransition transition = SceneTransition.Fade) => LoadScene(currentScene, transition);

    public void OnSceneOpened(string scene, SceneCallback callback, bool callOnce = false) =>
        sceneOpenEvents.Add(new SceneEvent(scene, callback, callOnce));

    public void OnSceneLeave(string scene, SceneCallback callback, bool callOnce = false) =>
        sceneLeaveEvents.Add(new SceneEvent(scene, callback, callOnce));

    void OnActiveSceneChanged(Scene scene) => RunEvents(sceneOpenEvents, scene.Name);

    static void RunEvents(List<SceneEvent> events, string sceneName)
    {
        // Walks backwards, so the newest registration runs first, removing the current entry does
        // not shift those still to visit, and entries added by a callback wait for the next run.
        for (int i = events.Count - 1; i >= 0; i--)
        {
            // A callback may itself load a scene and so remove one-time entries from this list,
            // leaving the index past its end.
            if (i >= events.Count) continue;
            var e = events[i];
            if (e.scene != sceneName) continue;
            try { e.callback(); }
            catch (Exception ex) { Log.Exception(ex, "[SceneLoader]: scene event failed"); }
            // Reached even when the callback threw, so a failing one-time event is not tried
            // again.
            if (e.callOnce) events.Remove(e);
        }
    }

    /// <summary>Fades to black in 0.5 s (real time), runs the step, then fades back and hides the panel.</summary>
    public void FadePanel(SceneCallback callback)
    {
        // Without a panel the step still runs, at once and with no fade, so a scene load is not
        // lost.
        if (fadePanel == null)
        {
            callback();
            return;
        }
        fadePanel.GameObject.SetActive(true);
        StartRoutine(Fade(callback));
    }

    /// <summary>
    /// The callback runs between the two fades, when the panel is fully opaque; the panel is
    /// switched off only after the second.
    /// </summary>
    IEnumerator Fade(SceneCallback callback)
    {
        yield return FadeTo(1f);
        callback();
        yield return FadeTo(0f);
        fadePanel!.GameObject.SetActive(false);
    }

    IEnumerator FadeTo(float alpha)
    {
        var panel = fadePanel!;
        // Starts from the panel's present alpha, so a fade begun halfway does not jump. From 0 to
        // 1, t = 0.25 gives 0 + 1 * 0.5 = 0.5.
        float start = panel.Color.A, t = 0f;
        while (t < FADE_TIME)
        {
            yield return null;
            t += Time.UnscaledDeltaTime;
            panel.Color = panel.Color with { A = start + (alpha - start) * Mathf.Clamp01(t / FADE_TIME) };
        }
        panel.Color = panel.Color with { A = alpha };
    }

    public void HideFadePanel() => fadePanel?.GameObject.SetActive(false);
}
