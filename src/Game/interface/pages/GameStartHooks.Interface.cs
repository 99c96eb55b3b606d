using Engine;

namespace Halvorn;

// The interface's steps of game start. A scene that placed no interface gets the standard HUD.
public static partial class GameStartHooks
{
    static partial void InitialiseUIController(GameController game)
    {
        var controller = GameObject.FindObjectOfType<UIController>(true) ?? HudBuilder.Build().controller;
        controller.Initialise();
    }

    static partial void InitialiseUIPages(GameController game)
    {
        var controller = UIController.Instance;
        if (controller == null)
        {
            Log.Warning("[Game start] The interface was not initialised; no pages to show");
            return;
        }
        controller.InitialisePages();
    }
}
