using Engine;

namespace Halvorn;

// The framework's steps of game start.
public static partial class GameStartHooks
{
    static partial void InitialisePoolManager(GameController game)
    {
        var manager = GameObject.FindObjectOfType<PoolManager>(true);
        manager?.Initialise();
    }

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
