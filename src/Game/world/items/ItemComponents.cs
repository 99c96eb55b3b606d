using System.Numerics;
using Engine;
using Halvorn;

/// <summary>Tells stations and carriers what a loose object is.</summary>
public class ItemDetails : Component
{
    public Item.Type itemType = Item.Type.Unknown;
}

/// <summary>An item template that comes in variants, each with one or two meshes (in hand, on the shelf).</summary>
public class ItemColorBehaviour : Component
{
    public GameObject[] items = Array.Empty<GameObject>();
    public GameObject? bagItem;
    public bool haveSecondMesh;

    GameObject? frstItem, scndItem;
    bool isFirstItemActive = true;

    public GameObject? FirstItem => frstItem;
    public GameObject? SecondItem => scndItem;
    public bool IsFirstItemActive => isFirstItemActive;

    public void UpdateMaterial(int index)
    {
        for (int i = 0; i < items.Length; i++) items[i].SetActive(false);
        bagItem?.SetActive(false);
        if (index < 0 || index >= items.Length) return;
        var variant = items[index];
        variant.SetActive(true);
        // a unit back from its pool may have been turned to its shelf look: it starts over in hand
        isFirstItemActive = true;
        if (haveSecondMesh && variant.Transform.ChildCount >= 2)
        {
            frstItem = variant.Transform.GetChild(0).GameObject;
            scndItem = variant.Transform.GetChild(1).GameObject;
            scndItem.SetActive(false);
            frstItem.SetActive(true);
        }
        else frstItem = variant;
    }

    public void ChangeItem()
    {
        if (isFirstItemActive)
        {
            frstItem?.SetActive(false);
            scndItem?.SetActive(true);
            isFirstItemActive = false;
        }
        else
        {
            scndItem?.SetActive(false);
            frstItem?.SetActive(true);
            isFirstItemActive = true;
        }
    }

    public void ChangeToBag()
    {
        if (haveSecondMesh) frstItem?.Transform.Parent?.GameObject.SetActive(false);
        else frstItem?.SetActive(false);
        bagItem?.SetActive(true);
    }
}

/// <summary>Decor or items that show one of several looks, successive instances in turn.</summary>
public class ItemModelBehaviour : Component
{
    public static int index;
    public GameObject[] models = Array.Empty<GameObject>();

    // a fresh run of the game starts the rotation again
    static ItemModelBehaviour() => Runtime.Resetting += () => index = 0;

    protected override void Start()
    {
        if (models.Length == 0) return;
        if (index >= models.Length) index = 0;
        models[index].SetActive(true);
        index++;
    }
}

/// <summary>An item with an amount, formatted for display.</summary>
public class ItemCase
{
    Item item;
    Item.Type itemType;
    int amount;

    public ItemCase(Item item, int amount)
    {
        this.item = item;
        itemType = item.ItemType;
        this.amount = amount;
    }

    public Item.Type ItemType => itemType;
    public int Amount { get => amount; set => amount = value; }
    public Item Item => item;
    public string AmountFormatted => CurrenciesHelper.Format(amount);
}

/// <summary>Anchor points along a carried chain, in order.</summary>
public class CupChain : Component
{
    public List<Transform> itemParents = new();
}

public class ItemObject : Component
{
    public Item.Type itemType = Item.Type.Unknown;
}

public class ItemSpawner : Component
{
    public Transform[] itemSpawnGroups = Array.Empty<Transform>();
    public List<Vector3> itemsSpawnPositions = new();
    public float ItemSpawnTime = 1f;

    public void Initialize()
    {
        for (int g = 0; g < itemSpawnGroups.Length; g++)
        {
            var group = itemSpawnGroups[g];
            for (int c = 0; c < group.ChildCount; c++) itemsSpawnPositions.Add(group.GetChild(c).Position);
        }
    }
}
