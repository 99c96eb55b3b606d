using Engine;

namespace Halvorn;

/// <summary>Anyone who carries products: the player and the staff workers.</summary>
public interface IItemCarrying
{
    Transform Transform { get; }
    bool HasItem(Item.Type itemType);
    ItemStorageCase? AddItem(Item.Type itemType, DispenserBuilding dispenser, GameObject itemObject);
    void RemoveItem(Item.Type itemType);
    bool HasFreeSpace();
}
