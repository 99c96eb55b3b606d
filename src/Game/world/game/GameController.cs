using Engine;

namespace Halvorn;

/// <summary>
/// The game scene's conductor: opens the save store when created, and when started brings every
/// controller up in one fixed order before telling the loading screen the game is ready.
/// The controllers themselves are reached through <see cref="GameStartHooks"/>.
/// </summary>
public class GameController : Component
{
    static GameController? instance;

    // scene references; the rest arrive with their controllers (see GameStartHooks)
    public GameSettings gameSettings = new();
    public PoolManager? poolManager;

    public static GameSettings? Settings => instance?.gameSettings;

    /// <summary>The current game controller (the newest one created).</summary>
    public static GameController? Instance => instance;

    protected override void Awake()
    {
        instance = this;
        SaveController.Initialise(Time.TimeSinceStart, useAutoSave: true, clearSave: false);
        Log.Info("Game Controller Tutorial Stage: " + GameStartHooks.TutorialStageName());
        Application.TargetFrameRate = 60;
    }

    protected override void Start() => InitialiseGame();

    void InitialiseGame()
    {
        int count = GameStartHooks.InitialiseSteps.Length;
        for (int i = 0; i < count; i++) GameStartHooks.RunStep(i, this);
        Log.Info("[Game start] " + (count + 1) + ". GameController.OnGameLoaded");
        OnGameLoaded();
    }

    public static void OnGameLoaded()
    {
        GameLoadingController.isReadyToHide = true;
        GameStartHooks.GameLoaded();
    }

    // ---- developer actions ----

    public void AddSkipits(int amount) => GameStartHooks.DevAddSkipIt(amount);

    public void AddCash(int amount) => GameStartHooks.DevAddMoney(amount);

    /// <summary>Deletes the save file, but never while the game is being played: the running game would write it back.</summary>
    public void RemoveSave()
    {
        if (IsPlaying) return;
        Serializer.DeleteFileAtPDP(SaveController.SAVE_FILE_NAME);
    }

    /// <summary>Whether the frame loop is running the game.</summary>
    internal static bool IsPlaying => Time.FrameCount > 0;
}
