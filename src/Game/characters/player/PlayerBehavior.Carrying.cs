/*
 * Keeps the player's carried pieces as a list of records, bottom first, each pairing a piece with
 * the pooled holder it sits on. Pieces arrive through AddItem, PickItem or PickTrash and leave
 * through the remove, place and drop methods. The list, the amount, the height and the flags
 * describe one stack and are updated by hand, so a method that changes one has to bring the others
 * along. Pieces that fly in join the list only on landing, whereas pieces that leave are taken off
 * before their flight. DetachCarried and ReattachCarried carry the stack over a change of anchors.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

// The carried stack of products in the hand and the chain of trash bags.
public partial class PlayerBehavior
{
    /// <summary>
    /// Caps the anchor index, so the highest anchor a bag can use is 49 even on a longer chain.
    /// </summary>
    public const int TRASH_ANCHORS = 50;

    /// <summary>
    /// Index 0 is the bottom of the stack and the last record its top.
    /// </summary>
    internal readonly List<ItemStorageCase> carryingItemsList = new();
    internal int carryingItemsAmount;
    /// <summary>
    /// Sum of the stacked pieces' heights, and so the local y at which the next product's holder is
    /// placed.
    /// </summary>
    internal float carryingItemsHeight;
    internal bool isItemsCarrying, isCarryingTrash, isDropingTrash, isPickingItem;
    internal bool isCarryingCups, isCarryingPlates;

    public int CarryingItemsAmount => carryingItemsAmount;
    public List<ItemStorageCase> CarryingItemsList => carryingItemsList;
    public bool IsItemsCarrying => isItemsCarrying;
    public bool IsPickingItem { get => isPickingItem; set => isPickingItem = value; }
    public bool IsDropingTrash => isDropingTrash;
    public bool IsCarryingTrash { get => isCarryingTrash; set => isCarryingTrash = value; }
    public bool IsCarryingPlates { get => isCarryingPlates; set => isCarryingPlates = value; }
    public bool IsCarryingCups { get => isCarryingCups; set => isCarryingCups = value; }
    public float CarryingItemsHeight => carryingItemsHeight;

    /// <summary>A product with no definition stacks by a bag's height.</summary>
    const float DEFAULT_ITEM_HEIGHT = 0.45f;

    static float StackHeight(Item? item) => item != null && item.ModelHeight > 0f ? item.ModelHeight : DEFAULT_ITEM_HEIGHT;

    /// <summary>
    /// Only forgets the records: pieces and holders stay where they are and the hands are not
    /// touched. RemoveItems is the one that also sends the objects back.
    /// </summary>
    void ClearCarrying()
    {
        carryingItemsList.Clear();
        carryingItemsAmount = 0;
        carryingItemsHeight = 0f;
        isItemsCarrying = isCarryingTrash = isCarryingPlates = isCarryingCups = isPickingItem = isDropingTrash = false;
        carryingAnimalsList.Clear();
        carryingAnimalsHeight = 0f;
        carryingAnimal = null;
    }

    /// <summary>
    /// A product still flying in is not counted until it lands, while trash blocks products from
    /// the moment its pickup starts.
    /// </summary>
    public bool HasFreeSpace() => !isCarryingTrash && carryingItemsAmount < maxItemsAmount;

    public bool HasItem(Item.Type itemType)
    {
        for (int i = 0; i < carryingItemsList.Count; i++)
            if (carryingItemsList[i].itemType == itemType) return true;
        return false;
    }

    /// <summary>Staff take products this way; the player picks them itself, so a call here is a wiring fault.</summary>
    public ItemStorageCase? AddItem(Item.Type itemType, DispenserBuilding dispenser, GameObject itemObject)
    {
        Log.Warning("[Player]: AddItem is for staff workers; the player picks products with PickItem");
        return null;
    }

    /// <summary>A fresh product from its item's pool, grown on the top of the stack (a developer shortcut).</summary>
    public ItemStorageCase? AddItem(Item.Type itemType, DispenserBuilding? dispenser)
    {
        var item = ItemController.GetItem(itemType);
        var product = item?.Pool?.GetPooledObject(true);
        // Checked before a holder is taken and the hands go up, so an item without a pool or a
        // product leaves the stack as it was.
        if (product == null || storageTransform == null) return null;
        var holder = TakeHolder();
        if (holder == null) return null;
        EnableHands(0f);
        holder.Transform.SetParent(storageTransform, false);
        holder.Transform.LocalPosition = new Vector3(0f, carryingItemsHeight, 0f);
        holder.Transform.LocalRotation = Quaternion.Identity;
        holder.SetActive(true);
        product.Transform.SetParent(holder.Transform, false);
        product.Transform.LocalPosition = Vector3.Zero;
        product.Transform.LocalRotation = Quaternion.Identity;
        product.Transform.LocalScale = Vector3.Zero;
        product.Transform.DOScale(1f, 0.2f).SetEasing(Ease.Type.BackOut);

        var record = new ItemStorageCase(product, itemType, item, holder);
        record.SetIndex(carryingItemsAmount);
        // There is no flight here, so the record is marked and listed at once, while the product
        // is still growing.
        record.MarkAsPicked();
        carryingItemsList.Add(record);
        carryingItemsAmount++;
        isItemsCarrying = true;
        if (itemType == Item.Type.Shoes || itemType == Item.Type.MakeUp) isCarryingCups = true;
        else isCarryingPlates = true;
        carryingItemsHeight += StackHeight(item);
        mainUI?.SetDropButtonState(true);
        return record;
    }

    public void DevRemove() => RemoveItem(Item.Type.Shoes);

    static GameObject? TakeHolder()
    {
        var pool = storageHolderPool ??= new Pool(new PoolSettings(STORAGE_HOLDER_POOL, StorageHolderTemplate, 3, true));
        return pool.GetPooledObject(false);
    }

    /// <summary>
    /// Unparenting matters as well as switching off: DropTrash looks at the storage point's child
    /// count, and a released holder must not be among those children.
    /// </summary>
    static void ReleaseHolder(GameObject? holder)
    {
        if (!holder.IsAlive()) return;
        holder!.Transform.SetParent(null);
        holder.SetActive(false);
    }

    /// <summary>A dispenser hands over one product; it flies onto the top of the stack.</summary>
    public ItemStorageCase? PickItem(Item.Type itemType, Vector3 itemPosition, DispenserBuilding? dispenser, GameObject? itemGameObject)
    {
        // Only one product may fly at a time. Height and amount grow on landing, so a second pick
        // during the flight would get the same place and index as the first. Free space is not
        // tested here; that is up to the caller.
        if (isPickingItem || !itemGameObject.IsAlive()) return null;
        if (storageTransform == null) return null;

        EnableHands(0f);

        var holder = TakeHolder();
        if (holder == null) return null;
        holder.Transform.SetParent(storageTransform, false);
        holder.Transform.LocalPosition = new Vector3(0f, carryingItemsHeight, 0f);
        holder.Transform.LocalRotation = Quaternion.Identity;
        holder.SetActive(true);

        itemGameObject!.Transform.SetParent(null, true);
        // The type written on the object wins over the argument: asked for Shoes with an object
        // marked MakeUp, the record says MakeUp. The argument counts only when the object has no
        // details or says Unknown.
        var type = itemGameObject.GetComponent<ItemDetails>() is { } details && details.itemType != Item.Type.Unknown ? details.itemType : itemType;
        var item = ItemController.GetItem(type);
        var record = new ItemStorageCase(itemGameObject, type, item, holder);
        record.SetIndex(carryingItemsAmount);
        isPickingItem = true;

        // The flight aims at where the holder was at launch. The callback then parents the product
        // to the holder and zeroes its local position, which makes up for any step the player took
        // meanwhile. Until then the returned record is not in the list.
        itemGameObject.Transform.DOBezierMove(holder.Transform.Position, 4f, 0f, 0.1f).SetEasing(Ease.Type.SineIn).OnComplete(() =>
        {
            isPickingItem = false;
            if (itemGameObject.IsAlive() && holder.IsAlive())
            {
                itemGameObject.Transform.SetParent(holder.Transform, false);
                itemGameObject.Transform.LocalPosition = Vector3.Zero;
                itemGameObject.Transform.LocalRotation = Quaternion.Identity;
            }
            record.MarkAsPicked();
            carryingItemsList.Add(record);
            carryingItemsAmount++;
            isItemsCarrying = true;
            if (type == Item.Type.Shoes || type == Item.Type.MakeUp) isCarryingCups = true;
            else isCarryingPlates = true;
            carryingItemsHeight += StackHeight(item);

            // A full stack shows the max text and leaves the dispenser alone. Otherwise, if the
            // player is still in its zone, the dispenser is enabled again after 0.1 s, which keeps
            // the picking going; it is checked once more then because it may be gone by that time.
            if (isCarryingTrash || carryingItemsAmount >= maxItemsAmount) SpawnMaxText();
            else if (dispenser.IsAlive() && dispenser!.IsPlayerEnteredZone)
                Tween.DelayedCall(0.1f, () =>
                {
                    if (dispenser.IsAlive()) dispenser.EnableDispenser();
                });

            TutorialController.OnItemPicked(item, type);
            mainUI?.SetDropButtonState(true);
        });
        return record;
    }

    /// <summary>
    /// Closes gaps by restacking from the bottom, with indexes and total height worked out afresh.
    /// With heights 0.3, 0.45 and 0.2, taking out the middle piece puts the remaining holders at 0
    /// and 0.3 and the total at 0.5.
    /// </summary>
    public void RegroupItems()
    {
        float height = 0f;
        for (int i = 0; i < carryingItemsList.Count; i++)
        {
            var record = carryingItemsList[i];
            record.SetIndex(i);
            if (record.storageObject.IsAlive()) record.storageObject!.Transform.LocalPosition = new Vector3(0f, height, 0f);
            height += StackHeight(record.item);
        }
        carryingItemsHeight = height;
    }

    /// <summary>
    /// Searches from the top, so Shoes, MakeUp, Shoes gives 2 for Shoes; -1 means none is carried.
    /// </summary>
    int TopmostOf(Item.Type itemType)
    {
        for (int i = carryingItemsList.Count - 1; i >= 0; i--)
            if (carryingItemsList[i].itemType == itemType) return i;
        return -1;
    }

    /// <summary>A stall took the product object; its record leaves the stack.</summary>
    public void RemoveOrder(Item.Type itemType)
    {
        int i = TopmostOf(itemType);
        if (i < 0) return;
        carryingItemsList[i].ResetTransform();
        carryingItemsList.RemoveAt(i);
        carryingItemsAmount--;
        AfterRemoval();
    }

    /// <summary>
    /// Unlike RemoveOrder, this switches off the product along with its holder. A type that is not
    /// carried changes nothing.
    /// </summary>
    public void RemoveItem(Item.Type itemType)
    {
        int i = TopmostOf(itemType);
        if (i < 0) return;
        carryingItemsList[i].Reset();
        carryingItemsList.RemoveAt(i);
        carryingItemsAmount--;
        AfterRemoval();
    }

    /// <summary>
    /// Expects the record to be out of the list and the amount already lowered. Pieces that remain
    /// are restacked; after the last one the hands go down and the drop button goes off.
    /// </summary>
    void AfterRemoval()
    {
        if (carryingItemsList.Count > 0)
        {
            RegroupItems();
            return;
        }
        carryingItemsHeight = 0f;
        isItemsCarrying = false;
        DisableHands(0.3f);
        mainUI?.SetDropButtonState(false);
    }

    /// <summary>The topmost product flies to a self-service counter; returned at once, still flying.</summary>
    public GameObject? PlaceItem(Vector3 placePos, Transform placeTransform)
    {
        if (carryingItemsList.Count == 0) return null;
        var record = carryingItemsList[^1];
        var product = record.itemObject;
        // Freed from the holder before ReleaseHolder switches that off, or the product would
        // vanish with it. Its place in the world is kept, so the flight starts from the stack.
        product?.Transform.SetParent(null, true);
        AudioController.PlaySound(AudioController.Sounds.animalPlaceSound);
        product?.Transform.DOBezierMove(placePos, Rand.Range(3, 5), 0f, 0.5f).SetEasing(Ease.Type.SineIn).OnComplete(() =>
        {
            if (!product.IsAlive()) return;
            product.Transform.SetParent(placeTransform, true);
            product.Transform.LocalRotation = Quaternion.Identity;
        });

        carryingItemsAmount--;
        // Subtracting is enough because the top piece leaves and nothing above it has to move
        // down. After the last piece the height is set to exactly 0, so no rounding remainder
        // lifts the next stack.
        carryingItemsHeight -= StackHeight(record.item);
        ReleaseHolder(record.storageObject);
        carryingItemsList.RemoveAt(carryingItemsList.Count - 1);
        if (carryingItemsList.Count == 0)
        {
            isItemsCarrying = false;
            mainUI?.SetDropButtonState(false);
            carryingItemsHeight = 0f;
            DisableHands(0.3f);
        }
        return product;
    }

    /// <summary>The HUD's drop button.</summary>
    public static void DropItemsAndAnimals()
    {
        var player = playerBehavior;
        if (!player.IsAlive()) return;
        if (player!.isItemsCarrying) player.RemoveItems(true);
        if (player.IsAnimalCarrying()) player.DropAnimals(true);
    }

    /// <summary>
    /// Pass false when something else is about to be carried, as AddAnimal does, so the hands are
    /// not lowered in between.
    /// </summary>
    public void RemoveItems(bool disableHands)
    {
        ItemStorageCase.ResetAll(carryingItemsList);
        // the count goes with the pieces, or a cleared stack would still count as full
        carryingItemsAmount = 0;
        carryingItemsHeight = 0f;
        isItemsCarrying = false;
        isCarryingTrash = false;
        if (disableHands) DisableHands(0.3f);
        mainUI?.SetDropButtonState(false);
    }

    // ---- trash ----

    Transform? TrashAnchor(int index)
    {
        var chain = playerGraphics?.TrashChain;
        // Without a chain on the model, bags hang from the storage point like products.
        if (chain == null || chain.itemParents.Count == 0) return storageTransform;
        // Bags beyond the end share the last anchor: on a chain of 20, indexes 19, 20 and 24 all
        // give anchor 19.
        return chain.itemParents[Math.Min(index, Math.Min(TRASH_ANCHORS - 1, chain.itemParents.Count - 1))];
    }

    /// <summary>Takes a dirty table's trash bags one by one onto the chain.</summary>
    public void PickTrash(TableBehaviour? table, AudioCase? placeSoundAudioCase)
    {
        if (!table.IsAlive() || isDropingTrash) return;
        var storage = table!.storageContainer;
        if (storage == null || storage.ChildCount == 0) return;
        // Any carried piece that is not trash refuses the pickup, so bags are not stacked onto
        // products.
        for (int i = 0; i < carryingItemsList.Count; i++)
            if (carryingItemsList[i].itemType != Item.Type.Trash) return;
        var piece = storage.GetChild(storage.ChildCount - 1).GameObject;
        if (piece.GetComponent<ItemDetails>()?.itemType != Item.Type.Trash) return;

        // The first call starts the sound and the later ones receive it as an argument, so a
        // single sound covers the whole table and can be stopped at its end.
        placeSoundAudioCase ??= AudioController.PlaySmartSound(AudioController.Sounds.itemPlaceSound);

        EnableHands(0f);
        // Set before the flight, so HasFreeSpace already turns products away while the first bag
        // is in the air.
        isCarryingTrash = true;

        var holder = TakeHolder();
        if (holder == null) return;
        holder.Transform.SetParent(TrashAnchor(carryingItemsAmount), false);
        holder.Transform.LocalPosition = Vector3.Zero;
        holder.Transform.LocalRotation = Quaternion.Identity;
        holder.SetActive(true);

        // Taking the bag out of the container lowers its child count, which is what the callback
        // tests to decide whether another bag is left.
        piece.Transform.SetParent(null, true);
        if (piece.Transform.ChildCount > 0) piece.Transform.GetChild(0).GameObject.SetActive(true);
        var item = ItemController.GetItem(Item.Type.Trash);
        var record = new ItemStorageCase(piece, Item.Type.Trash, item, holder);
        record.SetIndex(carryingItemsAmount);
        TutorialController.OnItemPicked(item, Item.Type.Trash);

        piece.Transform.DOBezierMove(holder.Transform.Position, 8f, 0f, 0.15f).SetEasing(Ease.Type.SineIn).OnComplete(() =>
        {
            if (piece.IsAlive() && holder.IsAlive())
            {
                piece.Transform.SetParent(holder.Transform, false);
                piece.Transform.LocalPosition = Vector3.Zero;
                piece.Transform.LocalRotation = Quaternion.Identity;
            }
            record.MarkAsPicked();
            carryingItemsList.Add(record);
            carryingItemsAmount++;
            isItemsCarrying = true;
            carryingItemsHeight += StackHeight(item);
            // Each landing starts the next bag, so three bags take about 3 x 0.15 s. The table
            // loses its trash mark and gets its chairs reset only when the container is empty.
            if (storage.ChildCount > 0) PickTrash(table, placeSoundAudioCase);
            else
            {
                table.HasTrash = false;
                table.ResetChairs();
                placeSoundAudioCase?.Stop();
                TutorialController.RaiseTrashPicked();
            }
        });
    }

    /// <summary>Flies the chain's bags into the bin one by one, 0.1 s apart.</summary>
    public void DropTrash(Transform trashContainer, AudioCase? placeSoundAudioCase)
    {
        // The delayed call below enters here again for the next bag, so this check also guards
        // every later round.
        if (carryingItemsAmount <= 0 || !isCarryingTrash || carryingItemsList.Count == 0) return;
        if (placeSoundAudioCase == null)
        {
            placeSoundAudioCase = AudioController.PlaySmartSound(AudioController.Sounds.trashPlaceSound);
            Log.Info("placeSoundAudioCase is null");
        }

        var record = carryingItemsList[^1];
        var piece = record.itemObject;
        // The bag leaves the list and the count before it flies, so the next round finds a
        // different one on top.
        carryingItemsList.RemoveAt(carryingItemsList.Count - 1);
        carryingItemsAmount--;
        ReleaseHolder(record.storageObject);
        isDropingTrash = true;
        if (piece.IsAlive())
        {
            piece!.Transform.SetParent(trashContainer, true);
            piece.Transform.DOBezierMove(trashContainer.Position, 8f, 0f, 0.4f).SetEasing(Ease.Type.SineIn).OnComplete(() =>
            {
                if (!piece.IsAlive()) return;
                piece.Transform.SetParent(trashContainer, false);
                piece.Transform.LocalPosition = Vector3.Zero;
                // With 0.4 s of flight and 0.5 s of shrinking, a bag is destroyed about 0.9 s
                // after its launch. Each stage checks that it is still alive, since it could be
                // destroyed in between.
                piece.Transform.DOScale(0f, 0.5f).SetEasing(Ease.Type.CircOut).OnComplete(() =>
                {
                    if (!piece.IsAlive()) return;
                    piece.Transform.SetParent(null);
                    piece.SetActive(false);
                    GameObject.Destroy(piece);
                });
            });
        }

        if (storageTransform != null && storageTransform.ChildCount == 0)
        {
            isCarryingTrash = false;
            carryingItemsAmount = 0;
            DisableHands(0f);
        }

        var audio = placeSoundAudioCase;
        Tween.DelayedCall(0.1f, () =>
        {
            if (carryingItemsAmount > 0 && isCarryingTrash) DropTrash(trashContainer, audio);
            Tween.NextFrame(() =>
            {
                // Several rounds may have such a check waiting. The first to find the amount at 0
                // clears isDropingTrash and does the closing work; the others then return here, so
                // the tutorial hears of the drop once.
                if (carryingItemsAmount != 0 || !isDropingTrash) return;
                isDropingTrash = false;
                carryingItemsList.Clear();
                carryingItemsHeight = 0f;
                DisableHands(0f);
                isCarryingTrash = false;
                audio?.Stop();
                TutorialController.RaiseTrashDropped();
            });
        });
    }

    // ---- model switching ----

    readonly List<(ItemStorageCase record, bool trash)> reattach = new();

    /// <summary>
    /// Frees the holders from the model's anchors, keeping their place in the world; the pieces
    /// come along as children. Records and counts stay, and ReattachCarried rebuilds from them.
    /// </summary>
    void DetachCarried()
    {
        for (int i = 0; i < carryingItemsList.Count; i++)
        {
            var holder = carryingItemsList[i].storageObject;
            if (holder.IsAlive()) holder!.Transform.SetParent(null, true);
        }
    }

    /// <summary>
    /// Reads the storage point and trash chain as they are now, so both must already belong to the
    /// new model when this runs.
    /// </summary>
    void ReattachCarried()
    {
        int trashIndex = 0;
        for (int i = 0; i < carryingItemsList.Count; i++)
        {
            var record = carryingItemsList[i];
            // A lost holder uses up no anchor: the next bag takes the place it would have had.
            if (!record.storageObject.IsAlive()) continue;
            var holder = record.storageObject!.Transform;
            if (record.itemType == Item.Type.Trash)
            {
                holder.SetParent(TrashAnchor(Math.Min(trashIndex, TRASH_ANCHORS - 1)), false);
                holder.LocalPosition = Vector3.Zero;
                holder.LocalRotation = Quaternion.Identity;
                trashIndex++;
            }
            else
            {
                // Only the parent and rotation are set here; the height comes from RegroupItems at
                // the end.
                holder.SetParent(storageTransform, false);
                holder.LocalRotation = Quaternion.Identity;
            }
        }
        // Skipped when every record is a bag with a live holder: three bags give 3 < 3, which is
        // false. Regrouping would raise each bag off its own anchor by the height of those before
        // it. An empty list is skipped too.
        if (trashIndex < carryingItemsList.Count) RegroupItems();
    }
}
