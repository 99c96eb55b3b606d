using Engine;

namespace Halvorn;

/// <summary>
/// The game scene's conductor: opens the save store when created, and when started brings every
/// controller up in one fixed order (<see cref="InitialiseSteps"/>) before telling the loading screen
/// the game is ready. Each step is logged by name, so the order can be read in the log.
/// </summary>
public class GameController : Component
{
    static GameController? instance;

    // scene references; the other controllers are found in the scene or made by their step
    public GameSettings gameSettings = new();
    public PoolManager? poolManager;

    public static GameSettings? Settings => instance?.gameSettings;

    /// <summary>The current game controller (the newest one created).</summary>
    public static GameController? Instance => instance;

    /// <summary>The initialisation steps in their fixed order, with the names the log shows.</summary>
    internal static readonly (string Name, Action<GameController> Run)[] InitialiseSteps =
    {
        ("PoolManager.Initialise", InitialisePoolManager),
        ("UIController.Initialise", InitialiseUIController),
        ("ItemController.Initialise", InitialiseItemController),
        ("CurrenciesController.Initialise", InitialiseCurrenciesController),
        ("UpgradesController.Initialise", InitialiseUpgradesController),
        ("NavigationController.Initialise", InitialiseNavigationController),
        ("LevelController.Initialise", InitialiseLevelController),
        ("ParticlesController.Initialise", InitialiseParticlesController),
        ("FloatingTextController.Inititalise", InitialiseFloatingTextController),
        ("TutorialController.Initialise", InitialiseTutorialController),
        ("UIController.InitialisePages", InitialiseUIPages),
        ("CharacterSelectionController.Initialise", InitialiseCharacterSelection),
        ("PlayerProgressController.Initialise", InitialisePlayerProgress),
    };

    protected override void Awake()
    {
        instance = this;
        SaveController.Initialise(Time.TimeSinceStart, useAutoSave: true, clearSave: false);
        Log.Info("Game Controller Tutorial Stage: " + TutorialController.ReadSavedStage());
        Application.TargetFrameRate = 60;
    }

    protected override void Start() => InitialiseGame();

    void InitialiseGame()
    {
        int count = InitialiseSteps.Length;
        for (int i = 0; i < count; i++) RunStep(i);
        Log.Info("[Game start] " + (count + 1) + ". GameController.OnGameLoaded");
        OnGameLoaded();
    }

    /// <summary>Runs one step; a failing controller is logged and the others still start (bad designers' data ends the start).</summary>
    void RunStep(int index)
    {
        var step = InitialiseSteps[index];
        Log.Info("[Game start] " + (index + 1) + ". " + step.Name);
        try { step.Run(this); }
        catch (Exception e) { Runtime.ReportFailure(e, "[Game start] " + step.Name + " failed"); }
    }

    public static void OnGameLoaded()
    {
        GameLoadingController.isReadyToHide = true;
        CameraController.EnableCamera(CameraType.Main);
        LevelController.Instance?.OnGameLoaded();
    }

    // ---- the steps; a scene may place the controllers, otherwise a step makes the store's standard one ----

    static void InitialisePoolManager(GameController game)
    {
        if (game.poolManager == null)
        {
            Log.Warning("[Game start] The game controller has no pool manager set");
            return;
        }
        game.poolManager.Initialise();
    }

    static void InitialiseUIController(GameController game)
    {
        var controller = GameObject.FindObjectOfType<UIController>(true) ?? HudBuilder.Build().controller;
        controller.Initialise();
    }

    static void InitialiseItemController(GameController game)
    {
        var controller = GameObject.FindObjectOfType<ItemController>(true);
        if (controller == null) controller = new GameObject("Item Controller").AddComponent<ItemController>();
        if (controller.itemsDatabase == null)
        {
            // a bad items file stops the start: the store cannot sell without its products
            var file = ItemsFile.Load();
            controller.itemsDatabase = file.ToDatabase();
            controller.indicatorObject ??= ItemIndicatorTemplate.Create(file.indicatorScale);
        }
        controller.Initialise();
    }

    // money and upgrades live on the game controller's object unless the scene placed them, so they work in any scene with a game controller
    static void InitialiseCurrenciesController(GameController game)
    {
        var controller = GameObject.FindObjectOfType<CurrenciesController>(true) ?? game.GameObject.AddComponent<CurrenciesController>();
        controller.Initialise();
    }

    static void InitialiseUpgradesController(GameController game)
    {
        var controller = GameObject.FindObjectOfType<UpgradesController>(true) ?? game.GameObject.AddComponent<UpgradesController>();
        controller.Initialise();
    }

    static void InitialiseNavigationController(GameController game) =>
        GameObject.FindObjectOfType<NavigationController>(true)?.Initialise();

    static void InitialiseLevelController(GameController game)
    {
        var controller = GameObject.FindObjectOfType<LevelController>(true);
        if (controller == null)
        {
            Log.Warning("[Game start] The game scene has no level controller");
            return;
        }
        controller.Initialise();
    }

    static void InitialiseParticlesController(GameController game)
    {
        var controller = GameObject.FindObjectOfType<ParticlesController>(true);
        if (controller == null)
        {
            controller = new GameObject("Particles Controller").AddComponent<ParticlesController>();
            controller.particles = ParticleTemplates.Standard();
        }
        controller.Initialise();
    }

    static void InitialiseFloatingTextController(GameController game)
    {
        var controller = GameObject.FindObjectOfType<FloatingTextController>(true);
        if (controller == null)
        {
            controller = new GameObject("Floating Text Controller").AddComponent<FloatingTextController>();
            controller.floatingTextCases = FloatingTextTemplates.Standard();
        }
        controller.Inititalise();
    }

    static void InitialiseTutorialController(GameController game)
    {
        var controller = TutorialController.Instance ?? GameObject.FindObjectOfType<TutorialController>(true);
        if (controller != null) controller.Initialise();
        else TutorialController.EnableTutorial(TutorialController.ReadSavedStage());
    }

    static void InitialiseUIPages(GameController game)
    {
        var controller = UIController.Instance;
        if (controller == null)
        {
            Log.Warning("[Game start] The interface was not initialised; no pages to show");
            return;
        }
        controller.InitialisePages();
    }

    static void InitialiseCharacterSelection(GameController game)
    {
        var controller = UIController.GamePage?.characterSelectionPanel?.GetComponent<CharacterSelectionController>();
        if (controller == null)
        {
            Log.Warning("[Game start] The HUD has no character shop; the player keeps the first character");
            return;
        }
        controller.Initialise();
    }

    static void InitialisePlayerProgress(GameController game)
    {
        var progress = UIController.GamePage?.playerProgressController;
        if (progress == null)
        {
            Log.Warning("[Game start] The HUD has no level meter");
            return;
        }
        progress.Initialise();
    }

    // ---- developer actions ----

    public void AddSkipits(int amount) => CurrenciesController.Add(Currency.Type.SkipIt, amount, true);

    public void AddCash(int amount) => CurrenciesController.Add(Currency.Type.Money, amount, true);

    /// <summary>Deletes the save file, but never while the game is being played: the running game would write it back.</summary>
    public void RemoveSave()
    {
        if (IsPlaying) return;
        Serializer.DeleteFileAtPDP(SaveController.SAVE_FILE_NAME);
    }

    /// <summary>Whether the frame loop is running the game.</summary>
    internal static bool IsPlaying => Time.FrameCount > 0;
}
