using Engine;

namespace Halvorn;

// The framework's steps of game start. The scene may place the controllers; otherwise they live on
// the game controller's object, so money and upgrades work in any scene that has a game controller.
public static partial class GameStartHooks
{
    static partial void InitialiseCurrenciesController(GameController game)
    {
        var controller = GameObject.FindObjectOfType<CurrenciesController>(true) ?? game.GameObject.AddComponent<CurrenciesController>();
        controller.Initialise();
    }

    static partial void InitialiseUpgradesController(GameController game)
    {
        var controller = GameObject.FindObjectOfType<UpgradesController>(true) ?? game.GameObject.AddComponent<UpgradesController>();
        controller.Initialise();
    }

    static partial void EnableMainCamera() => CameraController.EnableCamera(CameraType.Main);

    static partial void AddMoney(int amount) => CurrenciesController.Add(Currency.Type.Money, amount, true);

    static partial void AddSkipIt(int amount) => CurrenciesController.Add(Currency.Type.SkipIt, amount, true);
}
