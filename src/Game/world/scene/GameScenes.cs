using Engine;
using Halvorn;

/// <summary>The game's scenes in build order: launch, loading, game.</summary>
public static class GameScenes
{
    public const string LaunchScene = "Launch";
    public const string LoadingScene = "Loading";
    public const string GameScene = "Game";

    public static void Register()
    {
        SceneManager.AddScene(LaunchScene, BuildLaunch);
        SceneManager.AddScene(LoadingScene, BuildLoading);
        SceneManager.AddScene(GameScene, GameSceneBuilder.Build);
        // after the game scene, so the build order of the three live scenes stays as it is
        CutsceneScenes.Register();
    }

    static void BuildLaunch(Scene scene) => OstradaObject.Build();

    static void BuildLoading(Scene scene)
    {
        new GameObject("Loading Screen").AddComponent<GameLoadingController>();
        new GameObject("Initialiser").AddComponent<Initialiser>();
    }
}
