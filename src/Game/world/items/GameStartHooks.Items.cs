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
            try
            {
                var file = ItemsFile.Load();
                controller.itemsDatabase = file.ToDatabase();
                controller.indicatorObject ??= ItemIndicatorTemplate.Create(file.indicatorScale);
            }
            catch (DataException e)
            {
                Log.Error("[Item System]: " + e.Message);
                controller.itemsDatabase = new ItemsDatabase();
                // visitors still need their bubbles (the no-seat one needs no product at all)
                controller.indicatorObject ??= ItemIndicatorTemplate.Create(new ItemsFile().indicatorScale);
            }
        }
        controller.Initialise();
    }
}
