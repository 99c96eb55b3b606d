/*
 * Starts the game's controllers in small test scenes and checks the start order, autosave, the
 * loading screen and save removal. Adding a GameController opens the save store at once, while the
 * initialise steps wait for the first Runtime.Step, so tests can look at the state between the
 * two. Outcomes are read from static state such as GameLoadingController.IsReadyToHide, from
 * preferences and the save file, and from the captured log, whose line order stands for the order
 * of events.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class GameStartTests : SaveStoreFixture
{
    /// <summary>The controllers in the order the game brings them up (what must be ready before what).</summary>
    static readonly string[] RequiredOrder =
    {
        "PoolManager.Initialise", "UIController.Initialise", "ItemController.Initialise", "CurrenciesController.Initialise",
        "UpgradesController.Initialise", "NavigationController.Initialise", "LevelController.Initialise",
        "ParticlesController.Initialise", "FloatingTextController.Inititalise", "TutorialController.Initialise",
        "UIController.InitialisePages", "CharacterSelectionController.Initialise", "PlayerProgressController.Initialise",
    };

    /// <summary>
    /// Copies the texts under the lock on logs, so the list is a snapshot: later log lines do not
    /// appear in it, and a test must call again to see them.
    /// </summary>
    List<string> Infos()
    {
        lock (logs) return logs.Where(l => l.Level == LogLevel.Info).Select(l => l.Text).ToList();
    }

    /// <summary>
    /// Registers builders that run when their scene is loaded. The GameController is made by the
    /// Game scene's builder, so loading that scene is what starts the game. Passing 0 for
    /// loadingScreens gives a Loading scene with no controller to answer LoadGameScene.
    /// </summary>
    void AddScenes(int loadingScreens = 1)
    {
        SceneManager.AddScene("Loading", _ =>
        {
            for (int i = 0; i < loadingScreens; i++)
            {
                var screen = new GameObject("Loading Screen").AddComponent<GameLoadingController>();
                screen.loadingText = new GameObject("Loading Text").AddComponent<Text>();
            }
        });
        SceneManager.AddScene("Game", _ => new GameObject("Game").AddComponent<GameController>());
        SceneManager.AddScene("Cutscene", _ => new GameObject("Cutscene"));
    }

    [Fact]
    public void The_game_controller_opens_the_save_store_and_starts_everything_in_order()
    {
        // Set to a value other than 60 first, so the 60 asserted below can only come from creating
        // the controller.
        Application.TargetFrameRate = -1;
        var gameObject = new GameObject("Game");
        var pools = gameObject.AddComponent<PoolManager>();
        var game = gameObject.AddComponent<GameController>();
        // Assigned after creation but before the first step, because the pool manager is
        // initialised during that step.
        game.poolManager = pools;

        // created: the store is open before anything asks for a record
        Assert.Same(game, GameController.Instance);
        Assert.True(SaveController.IsSaveLoaded);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(GameLoadingController.IsReadyToHide);
        // The number of lines logged so far is used below to skip them, leaving what the first
        // step logged.
        var created = Infos();
        Assert.Equal(new[] { "[Save Controller]: Save is loaded!", "Game Controller Tutorial Stage: Done" }, created);

        Runtime.Step(1f / 60f);

        // the game's step list is the required order, and the log shows each step ran once, in that order, with the game loaded last
        var steps = GameController.InitialiseSteps;
        Assert.Equal(RequiredOrder, steps.Select(s => s.Name));
        // the facade's own lines (the HUD's native-ad slot asks it while the interface starts) are not steps
        var started = Infos().Skip(created.Count).Where(l => !l.StartsWith("Ostrada: ", StringComparison.Ordinal)).ToList();
        // One line per step plus one for OnGameLoaded: 13 steps make 14 lines.
        Assert.Equal(steps.Length + 1, started.Count);
        // Numbering starts at 1, so index 0 must end with " 1. PoolManager.Initialise". The
        // leading space stops step 1 from matching a line numbered 11.
        for (int i = 0; i < steps.Length; i++) Assert.EndsWith(" " + (i + 1) + ". " + steps[i].Name, started[i]);
        Assert.EndsWith(". GameController.OnGameLoaded", started[^1]);
        // the steps did their work: a bare scene gets the store's standard controllers and the HUD is up
        Assert.True(pools.IsInited);
        Assert.True(CurrenciesController.IsInitialised);
        Assert.NotNull(ParticlesController.Instance);
        Assert.NotNull(FloatingTextController.Instance);
        Assert.Same(UIController.Instance, GameObject.FindObjectOfType<UIController>(true));
        Assert.True(UIController.GamePage!.IsPageDisplayed);
        Assert.True(GameLoadingController.IsReadyToHide);
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_game_controller_autosaves_while_it_plays()
    {
        var game = new GameObject("Game").AddComponent<GameController>();
        Runtime.Step(1f / 60f);
        // The value is changed on the record itself and then flagged as needing a save. The test
        // never calls ForceSave, so the write is left to the autosave within the four seconds that
        // follow.
        SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value = 8;
        SaveController.MarkAsSaveIsRequired();
        StepSeconds(4f);
        EndRun();
        Assert.Equal("{\"value\":8}", ReadFileBack().saveObjects!.Single(c => c.hash == SaveController.GetHash("coins")).json);
    }

    [Fact]
    public void The_loading_screen_loads_the_next_scene_and_waits_for_the_game()
    {
        AddScenes();
        // Both preferences start in the state opposite to the one asserted later, which proves
        // that the loading screen wrote them.
        Prefs.SetInt("setConsent", 0);
        Prefs.DeleteKey("FirstStart");
        SceneManager.LoadScene("Loading");
        Runtime.Step(1f / 60f);
        Assert.Equal(1, Prefs.GetInt("setConsent"));
        Assert.Contains("privacy policy accepted", Infos());

        int calls = 0;
        GameLoadingController.LoadGameScene(() => calls++);
        Assert.False(GameLoadingController.IsReadyToHide);
        Runtime.Step(1f / 60f); // the zero minimum wait still takes one pass
        Assert.Equal(1, Prefs.GetInt("FirstStart"));
        var op = GameLoadingController.LoadingOperation!;
        // The load has begun but may not switch scenes yet; the callback and the switch are
        // checked only after the next second.
        Assert.False(op.AllowSceneActivation);

        StepSeconds(1f);

        Assert.Equal(1, calls);
        Assert.True(op.IsDone);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameController.Instance);
        Assert.True(GameLoadingController.IsReadyToHide);
        var infos = Infos();
        int before = infos.IndexOf("Before Scene Loading From GameloadingCont");
        // IndexOf gives -1 for a missing line, so without the first condition an absent "Before"
        // line would still count as coming earlier.
        Assert.True(before >= 0 && infos.IndexOf("Scene Loading From GameloadingCont") > before);
        Assert.Contains("[Game start] 14. GameController.OnGameLoaded", infos);
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_callback_runs_once_even_when_later_polls_see_the_scene_ready()
    {
        AddScenes();
        SceneManager.LoadScene("Loading");
        // the screen survives the switch, so its routine keeps polling after activation is allowed
        var screen = GameObject.FindObjectOfType<GameLoadingController>()!;
        GameObject.DontDestroyOnLoad(screen.GameObject);
        // The text is a root object of its own, so keeping the screen alive would not keep it.
        GameObject.DontDestroyOnLoad(screen.loadingText!.GameObject);
        Runtime.Step(1f / 60f);

        int calls = 0;
        GameLoadingController.LoadGameScene(() => calls++);
        StepSeconds(1f);

        Assert.Equal(1, calls);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        // Shows that the surviving routine ran to its end, so the single call counted above is not
        // due to the routine stopping early.
        Assert.Equal("Done", screen.loadingText!.Value);
    }

    [Fact]
    public void Without_a_loading_screen_nothing_is_loaded()
    {
        AddScenes(loadingScreens: 0);
        SceneManager.LoadScene("Loading");
        int calls = 0;
        GameLoadingController.LoadGameScene(() => calls++);
        // A full second passes so that a late load or callback would be noticed.
        StepSeconds(1f);

        Assert.Equal(0, calls);
        Assert.Equal("Loading", SceneManager.ActiveScene.Name);
        Assert.Contains("[Loading]: Loading controller is missing!", Errors());
    }

    [Fact]
    public void Removing_the_save_deletes_the_file_only_when_the_game_is_not_running()
    {
        // Autosave is off, so the file comes from the ForceSave below, and WaitForWrites must
        // succeed before the test relies on it being on disk.
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        SaveController.GetSaveObject<SimpleIntSave>("coins")!.Value = 1;
        SaveController.ForceSave();
        Assert.True(SaveController.WaitForWrites());
        var game = new GameObject("Game").AddComponent<GameController>();

        // After this step the game counts as running, and RemoveSave has to leave the file alone.
        Runtime.Step(1f / 60f);
        game.RemoveSave();
        Assert.True(File.Exists(SavePath));

        EndRun(); // outside play, e.g. a tool working on the data folder
        var idle = new GameObject("Game").AddComponent<GameController>();
        idle.RemoveSave();
        Assert.False(File.Exists(SavePath));
    }
}
