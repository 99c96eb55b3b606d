using Engine;

namespace Halvorn;

/// <summary>
/// Every call game start makes into controllers that live elsewhere, in the one fixed order.
///
/// Each hook is a partial method: until its owner implements it (in the owner's own file, as
/// <c>public static partial class GameStartHooks { static partial void InitialisePoolManager(GameController game) { ... } }</c>)
/// the call compiles to nothing. Hooks whose controller is already in the game are wired in
/// GameStartHooks.Wiring.cs. The game controller logs every step, so the order stays visible
/// in the log whether or not a step has work to do yet.
/// </summary>
public static partial class GameStartHooks
{
    // ---- when the game controller is created ----

    /// <summary>Fetch the "tutorial" record (TutorialSave) and give the name of its stage.</summary>
    static partial void ReadTutorialStage(ref string stageName);

    // ---- InitialiseGame, in this order ----

    static partial void InitialisePoolManager(GameController game);            // PoolManager.Initialise
    static partial void InitialiseUIController(GameController game);           // UIController.Initialise
    static partial void InitialiseItemController(GameController game);         // ItemController.Initialise
    static partial void InitialiseCurrenciesController(GameController game);   // CurrenciesController.Initialise
    static partial void InitialiseUpgradesController(GameController game);     // UpgradesController.Initialise
    static partial void InitialiseNavigationController(GameController game);   // NavigationController.Initialise
    static partial void InitialiseLevelController(GameController game);        // LevelController.Initialise (activates the level object)
    static partial void InitialiseParticlesController(GameController game);    // ParticlesController.Initialise
    static partial void InitialiseFloatingTextController(GameController game); // FloatingTextController.Inititalise
    static partial void InitialiseTutorialController(GameController game);     // TutorialController.Initialise
    static partial void InitialiseUIPages(GameController game);                // UIController.InitialisePages
    static partial void InitialiseCharacterSelection(GameController game);     // CharacterSelectionController.Initialise
    static partial void InitialisePlayerProgress(GameController game);         // UIGame's PlayerProgressController.Initialise

    // ---- GameController.OnGameLoaded ----

    static partial void EnableMainCamera();                 // CameraController.EnableCamera(CameraType.Main)
    static partial void LevelControllerOnGameLoaded();      // LevelController.OnGameLoaded

    // ---- developer actions ----

    static partial void AddMoney(int amount);   // CurrenciesController.Add(Currency.Type.Money, amount) with the display refreshed
    static partial void AddSkipIt(int amount);  // CurrenciesController.Add(Currency.Type.SkipIt, amount) with the display refreshed

    /// <summary>The initialisation steps in their fixed order, with the names the log shows.</summary>
    internal static readonly (string Name, Action<GameController> Run)[] InitialiseSteps =
    {
        ("PoolManager.Initialise", g => InitialisePoolManager(g)),
        ("UIController.Initialise", g => InitialiseUIController(g)),
        ("ItemController.Initialise", g => InitialiseItemController(g)),
        ("CurrenciesController.Initialise", g => InitialiseCurrenciesController(g)),
        ("UpgradesController.Initialise", g => InitialiseUpgradesController(g)),
        ("NavigationController.Initialise", g => InitialiseNavigationController(g)),
        ("LevelController.Initialise", g => InitialiseLevelController(g)),
        ("ParticlesController.Initialise", g => InitialiseParticlesController(g)),
        ("FloatingTextController.Inititalise", g => InitialiseFloatingTextController(g)),
        ("TutorialController.Initialise", g => InitialiseTutorialController(g)),
        ("UIController.InitialisePages", g => InitialiseUIPages(g)),
        ("CharacterSelectionController.Initialise", g => InitialiseCharacterSelection(g)),
        ("PlayerProgressController.Initialise", g => InitialisePlayerProgress(g)),
    };

    internal static string TutorialStageName()
    {
        string stage = "None";
        ReadTutorialStage(ref stage);
        return stage;
    }

    internal static void GameLoaded()
    {
        EnableMainCamera();
        LevelControllerOnGameLoaded();
    }

    internal static void DevAddMoney(int amount) => AddMoney(amount);
    internal static void DevAddSkipIt(int amount) => AddSkipIt(amount);

    /// <summary>Runs one step; a failing controller is logged and the others still start (bad designers' data ends the start).</summary>
    internal static void RunStep(int index, GameController game)
    {
        var step = InitialiseSteps[index];
        Log.Info("[Game start] " + (index + 1) + ". " + step.Name);
        try { step.Run(game); }
        catch (Exception e) { Runtime.ReportFailure(e, "[Game start] " + step.Name + " failed"); }
    }
}
