/*
 * Holds the product definitions by type and hands out pooled order bubbles through static methods
 * that go to the one current controller. Initialise must run first: until then lookups give null
 * or an empty array, and no bubble appears.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>The registry of product definitions and the pool of order bubbles.</summary>
public class ItemController : Component
{
    public static ItemController? itemController;

    public ItemsDatabase? itemsDatabase;
    public Prefab? indicatorObject;

    Item[] registeredItems = Array.Empty<Item>();
    readonly Dictionary<Item.Type, Item> itemsTypeLink = new();
    Pool? indicatorPool;

    static ItemController() => Runtime.Resetting += () => itemController = null;

    public void Initialise()
    {
        itemController = this;
        itemsDatabase ??= new ItemsDatabase();
        // Gives each product that has a model its pool.
        itemsDatabase.Inititalise();
        registeredItems = itemsDatabase.Items;

        itemsTypeLink.Clear();
        for (int i = 0; i < registeredItems.Length; i++)
        {
            var item = registeredItems[i];
            if (itemsTypeLink.ContainsKey(item.ItemType))
            {
                Log.Error("[Item System]: Item " + item.ItemType + " already exists in database!");
                // The first definition of a type wins lookups, but the duplicate stays in the
                // array GetItems returns.
                continue;
            }
            itemsTypeLink.Add(item.ItemType, item);
        }

        if (indicatorObject != null) indicatorPool = PoolManager.AddPool(new PoolSettings(indicatorObject.Name, indicatorObject, 0, true));
    }

    protected override void OnDestroy()
    {
        // Only the current controller clears the reference, so destroying an older one leaves its
        // successor in place.
        if (itemController == this) itemController = null;
    }

    public static Item? GetItem(Item.Type itemType)
    {
        if (itemController == null) return null;
        return itemController.itemsTypeLink.TryGetValue(itemType, out var item) ? item : null;
    }

    /// <summary>How much one unit of a product adds to a carried stack.</summary>
    public static float GetModelHeight(Item.Type type) => GetItem(type)?.modelHeight ?? 0.3f;

    public static Item[] GetItems() => itemController?.registeredItems ?? Array.Empty<Item>();

    /// <summary>
    /// Returns null without a controller, a bubble pool or the behaviour on the pooled object, so
    /// callers must check.
    /// </summary>
    public static ItemIndicatorBehaviour? SpawnIndicator(Vector3 position, Item.Type itemType, int quantity, bool noSeat)
    {
        var pool = itemController?.indicatorPool;
        var go = pool?.GetPooledObject(true);
        if (go == null) return null;
        var indicator = go.GetComponent<ItemIndicatorBehaviour>();
        if (indicator == null) return null;
        go.Transform.Position = position;
        // A reused bubble still has its old scale, so it restarts at zero and grows to restScale
        // in 0.3 seconds.
        go.Transform.LocalScale = Vector3.Zero;
        WorldTween.Scale(go.Transform, new Vector3(indicator.restScale), 0.3f).SetEasing(Ease.Type.CubicOut);
        indicator.Initialise(GetItem(itemType), quantity, noSeat);
        return indicator;
    }
}
