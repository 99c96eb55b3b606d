using Engine;

namespace Halvorn;

// The item registry's step of game start.
public static partial class GameStartHooks
{
    static partial void InitialiseItemController(GameController game)
    {
        var controller = GameObject.FindObjectOfType<ItemController>(true);
        if (controller == null) controller = new GameObject("Item Controller").AddComponent<ItemController>();
        if (controller.itemsDatabase == null)
        {
            // a bad items file stops the start: the store cannot sell without its products
            var file = ItemsFile.Load();
            controller.itemsDatabase = file.ToDatabase();
            controller.indicatorObject ??= ItemIndicatorTemplate.Create(file.indicatorScale);
        }
        controller.Initialise();
    }
}
