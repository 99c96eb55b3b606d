using Engine;

namespace Halvorn;

// The game start calls whose controllers exist already.
public static partial class GameStartHooks
{
    static partial void InitialisePoolManager(GameController game)
    {
        if (game.poolManager == null)
        {
            Log.Warning("[Game start] The game controller has no pool manager set");
            return;
        }
        game.poolManager.Initialise();
    }
}
