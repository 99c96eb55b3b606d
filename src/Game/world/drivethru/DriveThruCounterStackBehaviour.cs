/*
 * Piles sets under one container transform and finds them again by type, leaving flight, heights
 * and search to DriveThruStacking. The container's children are the pile itself, so there is no
 * separate list to keep in step. Without a container, Count is 0 and searches find nothing.
 */
using Engine;

namespace Halvorn;

/// <summary>One stack of the drive-thru counter: tea sets or coffee sets piled up, waiting for trays.</summary>
public class DriveThruCounterStackBehaviour : Component
{
    public Transform? storageContainerCounter;
    public Item.Type currentRequiredOrder = Item.Type.None;

    public int Count => storageContainerCounter?.ChildCount ?? 0;

    public void PlaceOrder(GameObject? order, Item.Type itemType)
    {
        if (storageContainerCounter != null) DriveThruStacking.PlaceOrder(order, itemType, storageContainerCounter);
    }

    public void PlaceOrderWorker(NurseBehaviour worker, Item.Type itemType)
    {
        while (worker.HasItem(itemType))
        {
            var order = worker.SetOrder(itemType);
            if (order == null) break;
            PlaceOrder(order, itemType);
        }
    }

    public bool HasRequiredOrder(Item.Type itemType)
    {
        currentRequiredOrder = itemType;
        return storageContainerCounter != null && DriveThruStacking.FindFromTop(storageContainerCounter, itemType) != null;
    }

    /// <summary>
    /// The set returned stays a child of the container, so Count drops only once something moves it
    /// elsewhere or destroys it.
    /// </summary>
    public GameObject? GetItem(Item.Type itemType)
    {
        currentRequiredOrder = itemType;
        return storageContainerCounter != null ? DriveThruStacking.FindFromTop(storageContainerCounter, itemType) : null;
    }

    public void RegroupItems()
    {
        if (storageContainerCounter != null) DriveThruStacking.Regroup(storageContainerCounter, Item.Type.TeaSet);
    }
}
