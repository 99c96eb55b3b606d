using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

/// <summary>
/// The visitor's calls into the HUD and the stations whose own code is still on its way
/// (cash counter, changing room, lobby machine). Each hook does nothing, or answers
/// "not available", until its owner sets it; a visitor whose next step needs a missing station leaves.
/// Also the product look-ups a visit needs (reward, stacking height).
/// </summary>
public static class VisitorHooks
{
    // ---- cash counter ----
    /// <summary>
    /// Whether a counter serves right now (the player in its cashier trigger, or a hired cashier).
    /// Null while the counter's own code is not in the game: visitors then leave after their product.
    /// </summary>
    public static Func<TakeawayCounterBehaviour, bool>? IsCounterManned;
    /// <summary>ShoeBox.CallAfterDelay(delay, hands, product, zone id) on a fresh shoe box.</summary>
    public static Action<GameObject, float, Transform, GameObject?, int>? ShoeBoxCallAfterDelay;

    // ---- changing room ----
    public static Func<ChangingRoomBehaviour, bool>? CanHaveAVisitor;
    public static Action<ChangingRoomBehaviour>? CloseCurtains;
    public static Action<ChangingRoomBehaviour, float, bool>? EnableFillCanvas;
    public static Action<ChangingRoomBehaviour>? AfterVisitorLeave;

    // ---- lobby machine ----
    public static Func<LobbyMachine, bool>? IsEmptyCheck;
    /// <summary>LobbyMachine.GetItem(container, onComplete); null: the machine hands nothing over.</summary>
    public static Action<LobbyMachine, Transform, SimpleCallback>? GetMachineItem;

    static VisitorHooks() => Runtime.Resetting += Reset;

    public static void Reset()
    {
        IsCounterManned = null; ShoeBoxCallAfterDelay = null;
        CanHaveAVisitor = null; CloseCurtains = null; EnableFillCanvas = null; AfterVisitorLeave = null;
        IsEmptyCheck = null; GetMachineItem = null;
    }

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

    /// <summary>How much one unit of a product adds to a carried stack.</summary>
    public static float GetModelHeight(Item.Type type) => ItemController.GetItem(type)?.modelHeight ?? 0.3f;
}

