using Engine;

namespace Halvorn;

/// <summary>
/// The drive-thru counter: the player walking up unloads every carried tea set and coffee set onto
/// its two stacks. Its money pile and the worker unloading wait for a scene that uses them.
/// </summary>
public class DriveThruCounterBehaviour : Component
{
    public Transform? storageContainerCounter;
    public MoneyStackBehaviour? moneyStackBehaviour;
    public DriveThruCounterStackBehaviour? driveThruCounterStackBehaviourTea;
    public DriveThruCounterStackBehaviour? driveThruCounterStackBehaviourCoffee;
    public Cashier? cashier;
    public Item.Type currentRequiredOrder = Item.Type.None;

    readonly List<Item.Type> unloading = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var player = other.GameObject.GetComponent<PlayerBehavior>();
        if (player == null) return;
        // from the top of the stack down; the list shrinks as each set leaves the hands
        var carried = player.CarryingItemsList;
        for (int i = carried.Count - 1; i >= 0; i--)
        {
            if (i >= carried.Count) continue;
            var record = carried[i];
            var stack = StackFor(record.itemType);
            if (stack == null) continue;
            stack.PlaceOrder(record.itemObject, record.itemType);
            player.RemoveOrder(record.itemType);
        }
    }

    DriveThruCounterStackBehaviour? StackFor(Item.Type itemType) => itemType switch
    {
        Item.Type.TeaSet => driveThruCounterStackBehaviourTea,
        Item.Type.CoffeeSet => driveThruCounterStackBehaviourCoffee,
        _ => null,
    };

    public void PlaceOrderWorker(NurseBehaviour worker)
    {
        driveThruCounterStackBehaviourTea?.PlaceOrderWorker(worker, Item.Type.TeaSet);
        driveThruCounterStackBehaviourCoffee?.PlaceOrderWorker(worker, Item.Type.CoffeeSet);
    }

    public bool HasRequiredOrder(Item.Type itemType)
    {
        currentRequiredOrder = itemType;
        return StackFor(itemType)?.HasRequiredOrder(itemType) ?? false;
    }

    public GameObject? GetItem(Item.Type itemType)
    {
        currentRequiredOrder = itemType;
        return StackFor(itemType)?.GetItem(itemType);
    }

    public void RegroupItems()
    {
        driveThruCounterStackBehaviourTea?.RegroupItems();
        driveThruCounterStackBehaviourCoffee?.RegroupItems();
    }

    public void OnMoneyAdded(int amount) => moneyStackBehaviour?.AddMoney(amount);
}
