/*
 * Prepares the particles, the floating texts and the HUD's level meter at game start. The two
 * effects steps look for a controller in the scene, create one if there is none, and then
 * initialise whichever they have. The meter is never created here: it has to come with the HUD.
 */
using Engine;

namespace Halvorn;

// The effects' and the level meter's steps of game start. A scene that placed no effects
// controllers gets the store's standard ones.
public static partial class GameStartHooks
{
    static partial void InitialiseParticlesController(GameController game)
    {
        var controller = GameObject.FindObjectOfType<ParticlesController>(true);
        if (controller == null)
        {
            controller = new GameObject("Particles Controller").AddComponent<ParticlesController>();
            // Filled only on a new controller, so one placed in the scene keeps its own list, and
            // before Initialise, so the list is there when that runs.
            controller.particles = ParticleTemplates.Standard();
        }
        controller.Initialise();
    }

    static partial void InitialiseFloatingTextController(GameController game)
    {
        var controller = GameObject.FindObjectOfType<FloatingTextController>(true);
        if (controller == null)
        {
            controller = new GameObject("Floating Text Controller").AddComponent<FloatingTextController>();
            controller.floatingTextCases = FloatingTextTemplates.Standard();
        }
        controller.Inititalise();
    }

    static partial void InitialisePlayerProgress(GameController game)
    {
        var progress = UIController.GamePage?.playerProgressController;
        // Also true when there is no game page at all; the start then goes on without a meter.
        if (progress == null)
        {
            Log.Warning("[Game start] The HUD has no level meter");
            return;
        }
        progress.Initialise();
    }
}
