using Engine;
using Halvorn;
using Halvorn.LevelSystem;

/// <summary>
/// What one unit of a product earns when a visitor pays for it: the item list's reward, or the level
/// file's where the item list lacks the product (a scene that started no item controller).
/// </summary>
public static class ProductRewards
{
    // ---- level file rewards, read once ----
    static Dictionary<Item.Type, int>? products;

    static Dictionary<Item.Type, int> Products()
    {
        if (products != null) return products;
        products = new Dictionary<Item.Type, int>();
        try
        {
            var data = LevelFile.Load();
            if (data.products != null)
                foreach (var p in data.products)
                    if (Enum.TryParse<Item.Type>(p.type, out var t)) products[t] = p.reward;
        }
        catch (Exception e)
        {
            Log.Warning("[Visitors]: product rewards unavailable: " + e.Message);
        }
        return products;
    }

    /// <summary>The money one unit of a product earns (the level file's reward where the item list lacks it).</summary>
    public static int GetReward(Item.Type type)
    {
        var item = ItemController.GetItem(type);
        if (item != null) return item.rewardAmount;
        return Products().TryGetValue(type, out var reward) ? reward : 0;
    }
}
