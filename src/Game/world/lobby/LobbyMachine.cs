/*
 * Keeps a lobby machine's stock in one of two ways. With singleItem off, pooled units stand in the
 * slots and itemsAvail holds them in the order they go out; with it on, itemCount is the stock and
 * a unit is made when a visitor takes it. Load must run before Initialize, which rebuilds the
 * stock from the loaded count and hooks up the refill popup. GetItem then hands units out and
 * leaves their type in pickedItem, and the popup calls Refill once the machine is empty.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The self-service display on a zone's automatic machine: its slots are filled all at once, each
/// visitor sent here takes one unit and pays the machine's table, and once it runs empty its popup
/// offers a refill for a ticket or a video.
/// </summary>
public class LobbyMachine : Component
{
    public ItemDetails[] itemGroupList = Array.Empty<ItemDetails>();
    public bool singleItem;
    public Item.Type singleItemType = Item.Type.Perfume;
    /// <summary>
    /// With singleItem on, this is the stock a refill sets; otherwise Initialize overwrites it with
    /// the number of product types.
    /// </summary>
    public int maxItems = 10;
    public GameObject? EffectsParent;
    public GameObject? refillUi;
    public float generateTime = 1f;
    public int itemTypeindex;
    public Transform[] itemGroupContainers = Array.Empty<Transform>();

    public TableBehaviour? tableBehavior;
    public Animator? animator;
    public RepairPopupBehaviour? refillBehavior;
    public readonly Dictionary<Item.Type, Transform> itemGroupDict = new();
    public readonly List<GameObject> itemsAvail = new();
    public int totalItems;
    /// <summary>
    /// The loaded count that GenerateItems rebuilds from; the live count is itemsAvailCount, with a
    /// small first letter.
    /// </summary>
    public int ItemsAvailCount;
    public int itemCount;
    public Item.Type pickedItem = Item.Type.None;

    // which product each stocked unit is, so a visitor pays for the unit it actually took
    readonly Dictionary<GameObject, Item.Type> unitTypes = new();

    /// <summary>Units stocked right now.</summary>
    public int itemsAvailCount => itemsAvail.Count;
    public int TotalItems => totalItems;

    protected override void Awake()
    {
        tableBehavior = GetComponent<TableBehaviour>();
        animator = GetComponent<Animator>();
        Log.Info($"item Group list : {itemGroupDict.Count}");
    }

    public virtual void Initialize(bool refill)
    {
        totalItems = 0;
        for (int i = 0; i < itemGroupList.Length; i++)
        {
            var group = itemGroupList[i];
            if (group == null) continue;
            if (!itemGroupDict.ContainsKey(group.itemType)) itemGroupDict.Add(group.itemType, group.Transform);
            totalItems += group.Transform.ChildCount;
        }
        if (!singleItem) maxItems = itemGroupDict.Count;

        refillBehavior = GetComponentInChildren<RepairPopupBehaviour>(true);
        refillBehavior?.Initialise(0, Transform.Position, Transform, Vector2.Zero);

        GenerateItems();
        Animate(!IsEmptyCheck());
        if (refill) Refill();
    }

    /// <summary>
    /// Visitors take from the front, so the last groups are the ones left over and restocking
    /// starts from the end. With three groups of 4 and a saved count of 5, group 2 makes it 4,
    /// group 1 makes it 8 and group 0 stays empty.
    /// </summary>
    void GenerateItems()
    {
        if (singleItem) return;
        // whole groups only: which units were taken is not kept, so a part-used group comes back full
        for (int i = itemGroupList.Length - 1; i >= 0; i--)
        {
            var group = itemGroupList[i];
            if (group == null) continue;
            if (itemsAvail.Count < ItemsAvailCount) SpawnItems(group.itemType, false);
        }
        // Groups were added last to first; reversing puts the lowest restored group at the front,
        // where GetItem takes from.
        itemsAvail.Reverse();
    }

    /// <summary>
    /// Fills the free slots of one product's container and skips occupied ones, so it can top up a
    /// part-used group. An unknown type or a missing pool adds nothing. The parameter singleItem
    /// hides the field of that name; here it decides whether maxItems caps the slots.
    /// </summary>
    public void SpawnItems(Item.Type iType, bool singleItem)
    {
        var item = ItemController.GetItem(iType);
        if (item == null || item.Pool == null) return;
        if (!itemGroupDict.TryGetValue(iType, out var container)) return;
        int slots = singleItem ? maxItems : container.ChildCount;
        pickedItem = iType;
        for (int i = 0; i < slots && i < container.ChildCount; i++)
        {
            var slot = container.GetChild(i);
            if (slot.ChildCount > 0) continue;
            var unit = item.Pool.GetPooledObject(true);
            if (unit == null) continue;
            unit.Transform.SetParent(slot, true);
            unit.Transform.SetPositionAndRotation(slot.Position, slot.Rotation);
            if (unit.Transform.ChildCount > 1)
            {
                int pick = Rand.Range(0, unit.Transform.ChildCount);
                unit.Transform.GetChild(pick).GameObject.SetActive(true);
            }
            itemsAvail.Add(unit);
            unitTypes[unit] = iType;
            itemTypeindex++;
            unit.Transform.LocalScale = Vector3.Zero;
            unit.Transform.DOScale(Vector3.One, 0.3f, 0.1f * i).SetEasing(Ease.Type.BackOut);
        }
    }

    /// <summary>
    /// Single mode resets the counter to maxItems; otherwise SpawnItems tops up the groups. The
    /// save is forced after the stock has changed, so it records the new counts.
    /// </summary>
    public void Refill()
    {
        if (singleItem) itemCount = maxItems;
        else
            for (int i = 0; i < itemGroupList.Length; i++)
                if (itemGroupList[i] != null) SpawnItems(itemGroupList[i].itemType, false);
        SaveController.ForceSave();
        Animate(true);
        refillUi?.SetActive(false);
    }

    public bool IsEmptyCheck() => singleItem ? itemCount <= 0 : itemsAvail.Count == 0;

    public bool NeedRefillCheck() => singleItem ? itemCount < maxItems : itemsAvail.Count < totalItems;

    /// <summary>
    /// OnComplete also runs on the early exits, when the stock is empty or no unit could be made,
    /// so a caller waiting on it can go on. Otherwise it runs after the unit has grown for 1 second
    /// and then flown to the carrier.
    /// </summary>
    public void GetItem(Transform carryingContainer, SimpleCallback? OnComplete)
    {
        if ((!singleItem && itemsAvail.Count == 0) || (singleItem && itemCount <= 0))
        {
            OnComplete?.Invoke();
            return;
        }

        GameObject? unit;
        Item.Type type;
        if (singleItem)
        {
            unit = SpawnSingle();
            itemCount--;
            type = singleItemType;
        }
        else
        {
            unit = itemsAvail[0];
            type = unitTypes.TryGetValue(unit, out var t) ? t : pickedItem;
        }
        if (unit != null)
        {
            // Taken off the list before the animation, so another visitor served meanwhile gets a
            // different unit.
            itemsAvail.Remove(unit);
            unitTypes.Remove(unit);
        }
        // the visitor pays for this unit, whichever group it came from
        pickedItem = type;
        Animate(!IsEmptyCheck());

        if (unit == null)
        {
            OnComplete?.Invoke();
            return;
        }
        var t0 = unit.Transform;
        // the unit leaves its slot at once: a refill in the next second must see the slot free
        t0.SetParent(null, true);
        t0.LocalScale = Vector3.Zero;
        t0.DOScale(Vector3.One, 1f).SetEasing(Ease.Type.BackOut).OnComplete(() =>
        {
            if (!unit.IsAlive() || carryingContainer.GameObject.IsDestroyed) { OnComplete?.Invoke(); return; }
            t0.SetParent(null);
            t0.DOBezierMove(carryingContainer.Position, 4f, 0f, 0.5f).SetEasing(Ease.Type.SineIn).OnComplete(() =>
            {
                // The container may have moved since its position was read for the flight;
                // parenting with a zero local pose puts the unit exactly in place.
                if (unit.IsAlive() && !carryingContainer.GameObject.IsDestroyed)
                {
                    t0.SetParent(carryingContainer, false);
                    t0.LocalPosition = Vector3.Zero;
                    t0.LocalRotation = Quaternion.Identity;
                }
                OnComplete?.Invoke();
            });
        });
    }

    /// <summary>
    /// Makes a unit at the container's first slot without adding it to itemsAvail, because
    /// itemCount is the stock in this mode. Returns null when the item, pool, container or slot is
    /// missing.
    /// </summary>
    GameObject? SpawnSingle()
    {
        var item = ItemController.GetItem(singleItemType);
        if (item == null || item.Pool == null || !itemGroupDict.TryGetValue(singleItemType, out var container) || container.ChildCount == 0) return null;
        var slot = container.GetChild(0);
        var unit = item.Pool.GetPooledObject(true);
        if (unit == null) return null;
        unit.Transform.SetParent(slot, true);
        unit.Transform.SetPositionAndRotation(slot.Position, slot.Rotation);
        return unit;
    }

    public void Animate(bool animate)
    {
        if (animator != null) animator.Enabled = animate;
        EffectsParent?.SetActive(animate);
    }

    public void Load(LobbyMachineSaveData save)
    {
        itemCount = save.itemCount;
        ItemsAvailCount = save.itemsAvailCount;
    }

    /// <summary>
    /// Writes the live list count, not the loaded one: a saved 5 that came back as 8 units is saved
    /// as 8.
    /// </summary>
    public LobbyMachineSaveData Save() => new(itemsAvail.Count, itemCount);

    /// <summary>A restock that runs by itself; no machine in this store starts it.</summary>
    public IEnumerator AutoGenerateItems()
    {
        var wait = new WaitForSeconds(generateTime);
        while (true)
        {
            yield return wait;
            // A full machine waits for the next round, and an empty group list must not reach the
            // indexing below.
            if (itemsAvail.Count >= totalItems || itemGroupList.Length == 0) continue;
            if (itemTypeindex >= itemGroupList.Length || itemTypeindex < 0) itemTypeindex = 0;
            var group = itemGroupList[itemTypeindex];
            if (group != null) SpawnItems(group.itemType, false);
        }
    }
}
