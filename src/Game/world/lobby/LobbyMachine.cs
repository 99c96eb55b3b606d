using Engine;

/// <summary>The self-service display on a zone's automatic machine. Stock and sales arrive with the lobby-machine work.</summary>
public class LobbyMachine : Component
{
    public Item.Type singleItemType = Item.Type.Perfume;
    public int maxItems = 10;
    public int itemsAvailCount;
    public int itemCount;
    public bool initialised;

    public int ItemsAvailCount => itemsAvailCount;

    public virtual void Initialize(bool refill)
    {
        initialised = true;
        if (refill) itemsAvailCount = maxItems;
    }

    public LobbyMachineSaveData Save() => new(itemsAvailCount, itemCount);

    public void Load(LobbyMachineSaveData save)
    {
        itemsAvailCount = save.itemsAvailCount;
        itemCount = save.itemCount;
    }
}
