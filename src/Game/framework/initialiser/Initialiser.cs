using Engine;

namespace Halvorn;

/// <summary>
/// The start-up object of the loading scene: survives every scene change, runs the create step of
/// each module when created and the start step when started, then asks the loading screen for the
/// game scene. A second start-up object (the loading scene loaded again) does nothing.
/// </summary>
public sealed class Initialiser : Component
{
    /// <summary>The platform's "never sleep" value; the desktop host keeps the window awake anyway.</summary>
    public const int NEVER_SLEEP = -1;

    public ProjectInitSettings? initSettings;
    public Canvas? systemCanvas;

    static Canvas? systemCanvasStatic;
    static GameObject? initialiserGameObject;
    static bool isInititalized;
    static bool isStartInitialized;
    static Initialiser? registered;

    public static Canvas? SystemCanvas => systemCanvasStatic;
    public static GameObject? InitialiserGameObject => initialiserGameObject;
    public static bool IsInititalized => isInititalized;
    public static bool IsStartInitialized => isStartInitialized;
    public static int SleepTimeout { get; private set; }

    static Initialiser() => Runtime.Resetting += () =>
    {
        systemCanvasStatic = null;
        initialiserGameObject = null;
        isInititalized = false;
        isStartInitialized = false;
        registered = null;
        SleepTimeout = 0;
    };

    protected override void Awake()
    {
        SleepTimeout = NEVER_SLEEP;
        if (isInititalized) return;

        isInititalized = true;
        registered = this;
        systemCanvasStatic = systemCanvas;
        initialiserGameObject = GameObject;
        if (Transform.Parent == null) GameObject.DontDestroyOnLoad(GameObject);

        initSettings ??= ProjectInitSettings.LoadOrDefault();
        initSettings.Init(this);
    }

    protected override void Start() => Initialise(true);

    public void Initialise(bool loadadingScene)
    {
        if (isStartInitialized) return;
        initSettings?.StartInit(this);
        AudioController.CreateAudioListener();
        isStartInitialized = true;
        if (loadadingScene) GameLoadingController.LoadGameScene(() => { });
    }

    // Only the object that ran the modules clears the flag: a duplicate from a second load of the
    // loading scene going away must not let a third one run every module again.
    protected override void OnDestroy()
    {
        if (registered != this) return;
        registered = null;
        isInititalized = false;
    }
}
