using Engine;

namespace Halvorn;

/// <summary>One carried piece (product or trash) sitting on its holder on a carrier's stack.</summary>
public class ItemStorageCase
{
    public int index;
    public GameObject? itemObject;
    public Item.Type itemType;
    public Item? item;
    public bool isPicked;
    public GameObject? storageObject;

    public ItemStorageCase(GameObject? itemObject, Item.Type itemType, Item? item, GameObject? storageObject)
    {
        this.itemObject = itemObject;
        this.itemType = itemType;
        this.item = item;
        this.storageObject = storageObject;
    }

    public int Index => index;
    public GameObject? ItemObject => itemObject;
    public Item.Type ItemType => itemType;
    public Item? Item => item;
    public bool IsPicked => isPicked;
    public GameObject? StorageObject => storageObject;

    public void SetIndex(int value) => index = value;
    public void MarkAsPicked() => isPicked = true;

    /// <summary>Holder and piece both go back to their pools.</summary>
    /// <summary>Sends every piece of a carried stack back to its pool, top first, and empties the list.</summary>
    public static void ResetAll(List<ItemStorageCase> stack)
    {
        for (int i = stack.Count - 1; i >= 0; i--) stack[i].Reset();
        stack.Clear();
    }

    public void Reset()
    {
        if (storageObject.IsAlive())
        {
            storageObject!.Transform.SetParent(null);
            storageObject.SetActive(false);
        }
        if (itemObject.IsAlive())
        {
            itemObject!.Transform.SetParent(null);
            itemObject.SetActive(false);
        }
    }

    /// <summary>The holder goes back to its pool; the piece stays live for whoever took it.</summary>
    public void ResetTransform()
    {
        if (!storageObject.IsAlive()) return;
        var holder = storageObject!.Transform;
        if (holder.ChildCount > 0) holder.GetChild(0).SetParent(null);
        holder.SetParent(null);
        storageObject.SetActive(false);
    }
}
