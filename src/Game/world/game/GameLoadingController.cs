using System.Collections;
using Engine;

namespace Halvorn;

/// <summary>
/// The loading screen: records consent, starts the publisher SDK and loads the next scene in build
/// order with activation held back until it is nearly loaded, then waits for the game to be ready.
/// </summary>
public class GameLoadingController : Component
{
    public const float MINIMUM_LOADING_TIME = 0f;
    public const float AB_TESTING_MAX_TIME = 10f;
    public const float FADE_DURATION = 0.6f;

    const float PollInterval = 0.1f;
    const float ReadyProgress = 0.9f;

    public delegate void SceneLoadingCallback();

    static GameLoadingController? loadingController;
    static AsyncOperation? loadingOperation;
    static SceneLoadingCallback? onSceneLoadedEvent;
    internal static bool isReadyToHide;

    public string CutsceneName = "Cutscene";
    public string privacyPolicyUrl = "";

    public Text? loadingText;
    public Image? backgroundImage;
    public Image? loadingBar;
    public Image? pizzaIcon;
    public Image[] fadeImages = Array.Empty<Image>();

    // state of the screen's own fade, which nothing drives at present
    bool isDisabling = false;
    float disableState;
    bool isEnableled = false;

    static GameLoadingController() => Runtime.Resetting += () =>
    {
        loadingController = null;
        loadingOperation = null;
        onSceneLoadedEvent = null;
        isReadyToHide = false;
    };

    internal static bool IsReadyToHide => isReadyToHide;
    internal static AsyncOperation? LoadingOperation => loadingOperation;

    protected override void Awake()
    {
        loadingController = this;
    }

    protected override void Start()
    {
        PrivacyPolicyAccepted();
        // network 2's banner at the bottom (1), network 1's at the bottom centre (7)
        Ostrada.Instance?.initOstrada(1, 7, true);
    }

    public static void LoadGameScene(SceneLoadingCallback onSceneLoaded)
    {
        if (!loadingController.IsAlive())
        {
            Log.Error("[Loading]: Loading controller is missing!");
            return;
        }
        onSceneLoadedEvent = onSceneLoaded;
        loadingController!.StartRoutine(LoadSceneCoroutine());
    }

    public static void MarkAsReadyToHide() => isReadyToHide = true;

    static IEnumerator LoadSceneCoroutine()
    {
        isReadyToHide = false;

        int sceneIndex = SceneManager.ActiveScene.BuildIndex + 1;
        if (LoadedSceneCount() < sceneIndex) Log.Info("[Loading]: First scene is missing!");

        Log.Info("Before Scene Loading From GameloadingCont");
        yield return new WaitForSeconds(MINIMUM_LOADING_TIME);
        Log.Info("Scene Loading From GameloadingCont");

        Prefs.SetInt("FirstStart", 1);
        loadingOperation = SceneManager.LoadSceneAsync(sceneIndex);
        if (loadingOperation == null) yield break; // the scene manager has logged the missing index
        loadingOperation.AllowSceneActivation = false;

        var poll = new WaitForSeconds(PollInterval);
        while (!loadingOperation.IsDone)
        {
            yield return poll;
            if (loadingOperation.Progress >= ReadyProgress)
            {
                loadingOperation.AllowSceneActivation = true;
                var callback = onSceneLoadedEvent;
                onSceneLoadedEvent = null;
                callback?.Invoke();
                yield return null;
                Log.Info("Disable Canvas AFter Scene Load!!");
            }
        }

        while (!isReadyToHide) yield return null;

        if (loadingController.IsAlive() && loadingController!.loadingText != null) loadingController.loadingText.Value = "Done";
        yield return null;
    }

    /// <summary>Scenes loaded right now: the engine keeps one active scene at a time.</summary>
    static int LoadedSceneCount() => SceneManager.ActiveScene.IsLoaded ? 1 : 0;

    public void PrivacyPolicyAccepted()
    {
        Log.Info("privacy policy accepted");
        Prefs.SetInt("setConsent", 1);
    }

    public void PrivacyPolicyDeclined() => Prefs.SetInt("setConsent", 0);

    public void PrivacyPolicy() => Application.OpenUrl(privacyPolicyUrl);

    public void DisableCanvas()
    {
        GameObject.SetActive(false);
        disableState = 0f;
        Time.TimeScale = 1f;
    }

    internal bool IsFading => isDisabling || isEnableled;
    internal float DisableState => disableState;
}
