/*
 * Initialises the character shop found on the HUD's game page; if the page, the panel or its
 * controller is absent, it logs a warning and returns normally.
 */
using Engine;

namespace Halvorn;

// The character shop's step of game start.
public static partial class GameStartHooks
{
    static partial void InitialiseCharacterSelection(GameController game)
    {
        var controller = UIController.GamePage?.characterSelectionPanel?.GetComponent<CharacterSelectionController>();
        if (controller == null)
        {
            Log.Warning("[Game start] The HUD has no character shop; the player keeps the first character");
            return;
        }
        controller.Initialise();
    }
}
