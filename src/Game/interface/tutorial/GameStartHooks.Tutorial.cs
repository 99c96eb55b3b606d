/*
 * Connects game start to the tutorial by reading the saved stage and initialising the ground
 * arrows and the tutorial controller.
 */
using Engine;

namespace Halvorn;

// The tutorial's and the ground arrows' steps of game start.
public static partial class GameStartHooks
{
    static partial void ReadTutorialStage(ref string stageName) => stageName = TutorialController.ReadSavedStage().ToString();

    static partial void InitialiseNavigationController(GameController game) =>
        GameObject.FindObjectOfType<NavigationController>(true)?.Initialise();

    static partial void InitialiseTutorialController(GameController game)
    {
        // With no controller to initialise, the saved stage is enabled directly, so the tutorial
        // still gets its stage.
        var controller = TutorialController.Instance ?? GameObject.FindObjectOfType<TutorialController>(true);
        if (controller != null) controller.Initialise();
        else TutorialController.EnableTutorial(TutorialController.ReadSavedStage());
    }
}
