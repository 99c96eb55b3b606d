/*
 * Supplies two partial steps of game start: one finds the scene's level controller and initialises
 * it, the other passes the game-loaded call to the running instance, if any.
 */
using Engine;

namespace Halvorn;

// The level controller's steps of game start.
public static partial class GameStartHooks
{
    static partial void InitialiseLevelController(GameController game)
    {
        var controller = GameObject.FindObjectOfType<LevelController>(true);
        if (controller == null)
        {
            Log.Warning("[Game start] The game scene has no level controller");
            return;
        }
        controller.Initialise();
    }

    static partial void LevelControllerOnGameLoaded() => LevelController.Instance?.OnGameLoaded();
}
