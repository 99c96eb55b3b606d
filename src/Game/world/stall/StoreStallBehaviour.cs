/*
 * Runs one product shelf from its purchase, through stocking, to its upgrades. Initialise reads
 * isOpened, so saved state must be loaded first; it then shows the stall or puts it up for sale.
 * PlaceCurrency and OnPurchaseCompleted serve both purchase and upgrade, told apart by isOpened.
 * Stocking goes unit by unit: PlaceOrderPlayer or PlaceOrderWorker leads to PlaceOrder, whose
 * timer raises itemCount and calls back for the next unit. One worker at a time holds the stall
 * through workerPlacing, and others retry later.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The shelf one product is sold from: stocked by the player and by workers, emptied by visitors,
/// bought through its area and then raised level by level through its upgrade area.
/// </summary>
public class StoreStallBehaviour : TableBehaviour
{
    public const string UPGRADE_PARTICLE_NAME = "Machine Upgrade";
    public static readonly int UPGRADE_PILLAR_HASH = ParticlesController.GetHash(UPGRADE_PARTICLE_NAME);
    public static float delay = 3f;
    /// <summary>
    /// Seconds for one placing step. A player's unit takes one step; a worker's takes two, a wait
    /// before PlaceWorkerTop and then the flight, so five units need about one second.
    /// </summary>
    public const float UNIT_STEP = 0.1f;

    // ---- scene data ----
    public Transform? storageContainerTea;
    public Transform? storageContainerCoffee;
    public int itemCount;
    public GameObject[] upModel = Array.Empty<GameObject>();
    public Transform? upgradeZoneTransform;
    /// <summary>
    /// Indexed by the current level: entry 0 pays for the step from level 0 to 1. The number of
    /// entries is therefore the highest level that can be bought.
    /// </summary>
    public List<int> upgradePrices = new();
    /// <summary>
    /// Resting places for the units, filled in list order. Their number is the shelf's capacity.
    /// </summary>
    public List<Transform> positions = new();
    public Item.Type currentRequiredOrder = Item.Type.Shoes;
    public DispenserBuilding? dispenser;

    // ---- runtime ----
    protected int upgradeLevel;
    /// <summary>
    /// Money already paid towards the next level; it goes back to 0 when a level is bought and
    /// another remains.
    /// </summary>
    protected int upgradePlacedCurrencyAmount;
    public int maxUpgradeLevel = 4;
    /// <summary>
    /// The worker who holds the shelf. It stays set between that worker's units, while
    /// workerPlacingOrder drops after each wait so that the next unit can be taken.
    /// </summary>
    NurseBehaviour? workerPlacing;
    bool workerPlacingOrder;
    bool allItemsPlaced;
    Routine? enabling;

    public int ItemCount { get => itemCount; set => itemCount = value; }
    public int UpgradeLevel => upgradeLevel;
    /// <summary>
    /// With three prices, level 2 gives the third price and level 3 gives 0, since nothing is left
    /// to buy.
    /// </summary>
    public override int UpgradePriceAmount => upgradeLevel >= 0 && upgradeLevel < upgradePrices.Count ? upgradePrices[upgradeLevel] : 0;
    public override int UpgradePlacedCurrencyAmount => upgradePlacedCurrencyAmount;
    public PurchaseAreaBehaviour? UpgradeAreaBehaviour => upgradeAreaBehaviour;
    public NurseBehaviour? WorkerPlacing => workerPlacing;
    public bool AllItemsPlaced => allItemsPlaced;
    public Routine? Enabling => enabling;

    protected override void Awake()
    {
        base.Awake();
        chairs = new List<ChairBehaviour>();
    }

    /// <summary>
    /// ActivateWithAnimation moves the zone's unlock counter on for the stall itself only when the
    /// stall is part of that list.
    /// </summary>
    bool InZoneList => zone != null && Array.IndexOf(zone.tableBehave, this) >= 0;
    bool DispenserInZoneList => zone != null && dispenser != null && Array.IndexOf(zone.tableBehave, dispenser) >= 0;
    // a shoe machine kept out of the unlock chain takes its step there with its stall; a machine in the
    // chain counts itself when it opens
    bool DispenserCounts => dispenser != null && dispenser.itemType == Item.Type.Shoes && !DispenserInZoneList;

    public override void Initialise(Zone zone, bool openingAnimation)
    {
        this.zone = zone;
        isUnlocked = true;
        isBusy = false;
        // the shelf starts empty: a count from the scene can never exceed its slots
        itemCount = Math.Clamp(itemCount, 0, positions.Count);
        if (isOpened || isPermanentOpened)
        {
            zone.unlockableTables++;
            GameObject.SetActive(true);
            ShowModel();
            if (dispenser != null)
            {
                dispenser.Initialise(zone, true);
                if (DispenserCounts) zone.unlockableTables++;
                // A machine for another product opens together with the stall; a shoe machine is
                // just initialised here.
                if (dispenser.itemType != Item.Type.Shoes) dispenser.OpenMachine();
            }
            isOpened = true;
            isUnlocked = true;
            // Until this runs, the model assigned in the scene is on show; Upgrade then swaps in
            // the one for the loaded level. The stall may be destroyed during the wait, hence the
            // check.
            Tween.DelayedCall(0.5f, () => { if (GameObject.IsAlive()) Upgrade(); });
        }
        else
        {
            GameObject.SetActive(false);
            CreateStallPurchaseZone(openingAnimation);
        }
        moneyStackBehaviour?.Initialise(this);
        visitorBehaviour = new List<VisitorBehaviour>();
    }

    /// <summary>
    /// The offset is added to the stall's world position as it is, so turning the stall does not
    /// turn the offset with it.
    /// </summary>
    void CreateStallPurchaseZone(bool animation) =>
        StationAreas.ReplacePurchaseArea(this, ref purchaseAreaBehaviour, Transform.Position + purchaseZonePosition, MathUtil.FromEuler(purchaseZoneRotation), purchaseZoneSize, !isUnlocked, animation);

    void ShowModel()
    {
        if (graphicsObject == null) return;
        graphicsObject.SetActive(true);
        graphicsObject.Transform.LocalScale = graphicsObjectScale;
    }

    /// <summary>
    /// Shows the model for the current level and hides the rest. Levels beyond the last model keep
    /// that one: with three models, level 4 shows index 2. graphicsObject is pointed at the chosen
    /// model so that later show and scale code acts on what is visible. With no models listed, the
    /// scene's own graphicsObject stays in use.
    /// </summary>
    void Upgrade()
    {
        if (upModel.Length == 0) return;
        for (int i = 0; i < upModel.Length; i++) upModel[i].SetActive(false);
        int level = Math.Clamp(upgradeLevel, 0, upModel.Length - 1);
        graphicsObject = upModel[level];
        graphicsObject.SetActive(true);
    }

    /// <summary>
    /// Asks for stock until the shelf is more than two thirds full. With 12 slots the limit is 8,
    /// so a count of 8 still asks and 9 does not.
    /// </summary>
    public bool NeedItems() => isOpened && positions.Count / 1.5f >= itemCount;

    /// <summary>
    /// Searches from the last child to the first and leaves the unit in place; OnItemTaken detaches
    /// it. Returns null when there is no container or no child of that type.
    /// </summary>
    public GameObject? GetItem(Item.Type itemType)
    {
        var shelf = storageContainerTea;
        if (shelf == null) return null;
        for (int i = shelf.ChildCount - 1; i >= 0; i--)
        {
            var child = shelf.GetChild(i);
            var details = child.GameObject.GetComponent<ItemDetails>();
            if (details != null && details.itemType == itemType) return child.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Looks at the units really present instead of trusting itemCount, which is raised only after
    /// a unit's flight.
    /// </summary>
    public bool HasRequiredOrder(Item.Type itemType) => GetItem(itemType) != null;

    /// <summary>A visitor took a unit off the shelf.</summary>
    public void OnItemTaken(GameObject unit)
    {
        // Detaching the unit keeps GetItem from offering it to a second visitor.
        if (unit.Transform.Parent == storageContainerTea) unit.Transform.SetParent(null);
        itemCount = Math.Max(0, itemCount - 1);
    }

    // ---- stocking ----

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (!other.GameObject.CompareTag("Player") || !isOpened || !isUnlocked) return;
        var player = other.GameObject.GetComponent<PlayerBehavior>();
        if (player == null) return;
        int carried = player.CarriedCount();
        // The last carried item decides whether stocking starts: with trash there, nothing is
        // placed.
        if (carried > 0 && player.CarriedTypeAt(carried - 1) != Item.Type.Trash) PlaceOrderPlayer(player, null);
        // Runs for empty hands too, so a player who comes just to upgrade still gets the area
        // opened.
        StartEnablingRoutine(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || !isOpened || !isUnlocked) return;
        StartEnablingRoutine(false);
    }

    void StartEnablingRoutine(bool enable)
    {
        // the latest enter or leave decides: a block still pending from an earlier leave is dropped
        enabling?.Stop();
        enabling = null;
        if (!GameObject.ActiveInHierarchy) return;
        enabling = StartRoutine(StartEnabling(enable));
    }

    // The upgrade area lies beside the stocking spot: walking onto it leaves the stall, and that leave
    // must not block the area under the player's feet. Leaving the area starts the same delayed block.
    public override void OnPlayerEntered(PlayerBehavior playerBehavior)
    {
        if (!isOpened) return;
        enabling?.Stop();
        enabling = null;
    }

    public override void OnPlayerExited(PlayerBehavior playerBehavior)
    {
        if (isOpened && isUnlocked) StartEnablingRoutine(false);
    }

    /// <summary>
    /// Places at most one unit per call; PlaceOrder's timer calls again for the next. The sound
    /// started by the first call is handed along that chain, so one sound covers the whole pile,
    /// and it is stopped once the hands are empty or the shelf is full.
    /// </summary>
    public void PlaceOrderPlayer(PlayerBehavior player, AudioCase? placeSoundAudioCase)
    {
        var sound = placeSoundAudioCase ?? AudioController.PlaySmartSound(AudioController.Sounds.itemPlaceSound, 1f, 1f);
        int carried = player.CarriedCount();
        if (carried > 0 && itemCount < positions.Count)
        {
            // Searches from the end of the pile, so goods of another type lying on top do not hide
            // a matching unit beneath them.
            for (int i = carried - 1; i >= 0; i--)
            {
                if (player.CarriedTypeAt(i) != currentRequiredOrder) continue;
                PlaceOrder(player.CarriedObjectAt(i), currentRequiredOrder, player, null, sound);
                player.IsCarryingPlates = false;
                player.IsCarryingCups = false;
                return;
            }
            return;
        }
        sound?.Stop();
    }

    // a stocking worker's next steps, made once per stall
    Action<NurseBehaviour>? retryPlacing, placeTop;

    /// <summary>
    /// Entry point for a stocking worker, and the step each placed unit returns to. With goods in
    /// hand it claims the stall and schedules PlaceWorkerTop; with none it releases the stall and
    /// sets wasPlacingOrder to report that the worker is done.
    /// </summary>
    public void PlaceOrderWorker(NurseBehaviour worker)
    {
        if (workerPlacing != null && workerPlacing != worker)
        {
            worker.wasPlacingOrder = false;
            // The shelf is taken by somebody else, so this worker asks again in two seconds. The
            // delegate is kept and receives the worker as an argument, so it serves any worker
            // without capturing one.
            WorldTween.DelayedCall(2f, retryPlacing ??= w => { if (w.IsAlive()) PlaceOrderWorker(w); }, worker);
            return;
        }
        if (!TryCountCarried(worker, out int carried)) return;
        if (carried > 0 && !workerPlacingOrder)
        {
            worker.wasPlacingOrder = false;
            workerPlacingOrder = true;
            workerPlacing = worker;
            allItemsPlaced = true;
            worker.AllTrashThrown = true;
            WorldTween.DelayedCall(UNIT_STEP, placeTop ??= PlaceWorkerTop, worker);
            return;
        }
        workerPlacingOrder = false;
        workerPlacing = null;
        worker.wasPlacingOrder = true;
        worker.hasFoodItems = false;
    }

    /// <summary>
    /// Callers must stop on false and not go by the count: the 0 set on failure would otherwise
    /// look like empty hands and end the worker's turn.
    /// </summary>
    static bool TryCountCarried(NurseBehaviour worker, out int carried)
    {
        try
        {
            carried = worker.CarriedCount();
            return true;
        }
        catch (Exception)
        {
            Log.Error(string.Format("Carrying Item List Error : {0}", worker.carryingItemsAmount));
            carried = 0;
            return false;
        }
    }

    void PlaceWorkerTop(NurseBehaviour worker)
    {
        // A worker lost during the wait has to give up the stall, or the others would go on
        // retrying for a shelf nobody is filling.
        if (!worker.IsAlive()) { workerPlacingOrder = false; workerPlacing = null; return; }
        if (!TryCountCarried(worker, out int carried)) return;
        // only this shelf's product goes on it: a unit of another kind would fill a slot no visitor of
        // this line ever takes, and a shelf full of them is never stocked again
        for (int i = carried - 1; i >= 0; i--)
        {
            if (worker.CarriedTypeAt(i) != currentRequiredOrder) continue;
            // Cleared before placing because PlaceOrderWorker takes the next unit only while this
            // is false. workerPlacing stays set, so other workers are still kept off.
            workerPlacingOrder = false;
            PlaceOrder(worker.CarriedObjectAt(i), currentRequiredOrder, null, worker, null);
            return;
        }
        // what is left is of another kind: it goes back to its pool, and the worker's hands are free again
        if (carried > 0) worker.RemoveItems(true);
        // the list emptied while waiting: settle what the worker still counts as carried
        int counted = worker.carryingItemsAmount;
        // The bound was copied beforehand, so it does not shift if RemoveItem lowers the worker's
        // own count.
        for (int i = 0; i <= counted; i++) worker.RemoveItem(currentRequiredOrder);
        workerPlacingOrder = false;
        PlaceOrderWorker(worker);
    }

    /// <summary>
    /// Moves one unit from a carrier to the shelf. Pass either the player or the worker: that one
    /// loses the unit at once and is called back after UNIT_STEP for the next. A missing or
    /// destroyed unit ends the call before any timer is set.
    /// </summary>
    public void PlaceOrder(GameObject? order, Item.Type itemType, PlayerBehavior? player, NurseBehaviour? worker, AudioCase? placeSoundAudioCase)
    {
        if (order == null || !order.IsAlive()) return;
        var container = storageContainer ?? storageContainerTea ?? Transform;
        var item = ItemController.GetItem(itemType);
        float height = item?.ModelHeight ?? 0f;
        // Settled before the flight and used again after it, when the shelf may have changed.
        bool fits = itemCount < positions.Count;
        Vector3 target;
        if (fits)
        {
            WorldTween.Rotate(order.Transform, container.Rotation, 0.5f);
            // The child count is read before this unit is attached, so it counts just the units
            // below: three units of height 0.2 put the target 0.6 above the container.
            target = container.Position + new Vector3(0f, container.ChildCount * height, 0f);
            order.Transform.SetParent(container, true);
        }
        else target = container.Position;

        if (player != null) player.RemoveOrder(itemType);
        else worker?.RemoveItem(itemType);

        if (itemType == Item.Type.Shoes || itemType == Item.Type.Shirts || itemType == Item.Type.Boxers)
            order.GetComponent<ItemColorBehaviour>()?.ChangeItem();

        // Fixed now, as itemCount can change during the flight. A count of 4 gives the fifth slot;
        // a full shelf gives the last one. A stall without slots gives -1, which the range check
        // on landing catches.
        int slot = fits ? itemCount : positions.Count - 1;
        // The flight aims at the top of the pile, and the landing then sets the unit exactly on
        // its slot, upright in its container and at full scale.
        WorldTween.BezierMove(order.Transform, target, 8f, 0f, UNIT_STEP).SetEasing(Ease.Type.SineIn).OnComplete(() =>
        {
            if (!order.IsAlive()) return;
            if (slot >= 0 && slot < positions.Count) order.Transform.Position = positions[slot].Position;
            order.Transform.LocalRotation = Quaternion.Identity;
            order.Transform.LocalScale = Vector3.One;
            if (!TutorialController.IsDone) TutorialController.OnItemDelivered(itemType);
        });

        // The count rises when the unit is due to land, not when it leaves the hand. For a worker
        // the room is checked once more, because the last slot may have been filled in the
        // meantime; a unit left over is then removed instead of counted.
        WorldTween.DelayedCall(UNIT_STEP, () =>
        {
            if (player != null)
            {
                itemCount++;
                if (player.IsAlive()) PlaceOrderPlayer(player, placeSoundAudioCase);
                return;
            }
            if (worker == null) return;
            // a unit thrown at a full shelf never landed on it: counting it once a visitor has made room
            // would leave the shelf reporting a unit it does not hold, and a shelf that counts itself
            // full is never stocked again
            if (fits && itemCount < positions.Count) itemCount++;
            else if (order.IsAlive() && (fits || !Pool.TryReturnToPool(order))) GameObject.Destroy(order);
            // Goes on to the worker's next unit. If the worker is gone, the stall is released so
            // that another can stock it.
            if (worker.IsAlive()) PlaceOrderWorker(worker);
            else { workerPlacing = null; workerPlacingOrder = false; }
        });
    }

    // ---- upgrade area ----

    public void CreateUpgradeZone(bool animation) =>
        StationAreas.ReplaceUpgradeArea(this, ref upgradeAreaBehaviour, upgradeZoneTransform ?? Transform, purchaseZoneSize,
            false, true, upgradeLevel, upgradePrices.Count - 1, animation);

    public void EnableUpgradeZone(bool enable) => StartEnablingRoutine(enable);

    /// <summary>
    /// Enabling acts at once, creating the upgrade area if there is none and levels remain, or
    /// unblocking the present one. Disabling waits a second first, and StartEnablingRoutine can
    /// cancel it during that time, so a brief step outside does not block the area.
    /// </summary>
    public System.Collections.IEnumerator StartEnabling(bool enable)
    {
        if (enable)
        {
            // an upgrade bought before the zone earns would take the money its counter needs
            if (!TutorialController.IsDone || (zone != null && !zone.CanEarn)) yield break;
            if (upgradeAreaBehaviour == null)
            {
                if (upgradeLevel < upgradePrices.Count) CreateUpgradeZone(true);
            }
            else Unlock();
            yield break;
        }
        if (upgradeAreaBehaviour == null) yield break;
        yield return new WaitForSeconds(1f);
        // The area is looked up again because buying the last level during the wait clears it. One
        // that still has purchasing enabled is left open.
        if (upgradeAreaBehaviour != null && upgradeAreaBehaviour.IsPurchasingEnabled) yield break;
        Lock();
    }

    public override void Unlock()
    {
        isUnlocked = true;
        base.Unlock();
    }

    /// <summary>
    /// On an open stall this blocks the upgrade area and leaves isUnlocked true: the trigger
    /// handlers test that flag, so clearing it would also stop the player from stocking. Before
    /// opening, it locks the purchase itself.
    /// </summary>
    public override void Lock()
    {
        if (isOpened)
        {
            upgradeAreaBehaviour?.SetBlockState(true);
            return;
        }
        isUnlocked = false;
        purchaseAreaBehaviour?.SetBlockState(true);
    }

    /// <summary>
    /// Before opening, money goes to the purchase through the base class; afterwards it goes to the
    /// separate upgrade counter, passed by reference so that the helper can change it.
    /// </summary>
    public override void PlaceCurrency(int amount)
    {
        if (!isOpened) base.PlaceCurrency(amount);
        else PurchaseSteps.PlaceCurrency(ref upgradePlacedCurrencyAmount, amount, UpgradePriceAmount, upgradeAreaBehaviour);
    }

    // ---- purchase and upgrades ----

    public override void OnPurchaseCompleted()
    {
        if (!isOpened)
        {
            isOpened = true;
            ActivateWithAnimation();
            PurchaseSteps.RetireArea(ref purchaseAreaBehaviour);
            // The zone's first stall also starts its visitors. In zone 0 that is held back here
            // while the tutorial is running.
            if (zone != null && (zone.ID != 0 || TutorialController.IsDone) && zone.storeStallBehaviours.Length > 0 && zone.storeStallBehaviours[0] == this && zone.visitorSpawners.Length > 0)
                zone.visitorSpawners[0].StartAutoSpawn(3f, false);
            AudioController.PlaySound(AudioController.Sounds.tableOpenSound);
            TutorialController.OnTableUnlocked(this);
        }
        else
        {
            // Raised first, because the model, the price test and the log entry below all read the
            // new level.
            upgradeLevel++;
            Upgrade();
            if (zone != null) LevelController.CurrentLevel?.drummer?.PlayDrum(zone.ID);
            ParticlesController.PlayParticle(UPGRADE_PILLAR_HASH)?.SetPosition(Transform.Position);
            if (upgradeLevel < upgradePrices.Count)
            {
                upgradePlacedCurrencyAmount = 0;
                // The next area appears after five seconds. The level is tested again then, since
                // it may have reached the top in the meantime.
                Tween.DelayedCall(5f, () => { if (GameObject.IsAlive() && upgradeLevel < upgradePrices.Count) CreateUpgradeZone(true); });
            }
            else if (upgradeAreaBehaviour != null)
            {
                upgradeAreaBehaviour.DisableWithAnimation();
                upgradeAreaBehaviour = null;
            }
        }

        // Opening the stall is logged here as well, with the level it has at that moment.
        Ostrada.logEvent(GameObject.Name + "_Upgraded_Lvl_" + upgradeLevel);
        PurchaseSteps.Confirm();
    }

    /// <summary>
    /// Opens the stall and grows its model from nothing to its normal size in 0.4 s. The unlock
    /// chain continues in OnPoppedIn after that, or straight away when there is no model, so a
    /// stall without one does not hold up the chain.
    /// </summary>
    public override void ActivateWithAnimation()
    {
        if (zone != null && InZoneList) zone.unlockableTables++;
        isOpened = true;
        tablesOpened++;
        UIController.GamePage?.playerProgressController?.UpdateTaskCount(zone);
        GameObject.SetActive(true);
        var model = graphicsObject;
        if (model != null)
        {
            model.SetActive(true);
            model.Transform.LocalScale = Vector3.Zero;
        }
        ParticlesController.PlayParticle(TableBehaviour.PARTICLE_CONFETTI_HASH)?.SetPosition(Transform.Position);
        if (model == null) { OnPoppedIn(); return; }
        model.Transform.DOScale(graphicsObjectScale, 0.4f).SetEasing(Ease.Type.BackOut).OnComplete(OnPoppedIn);
    }

    void OnPoppedIn()
    {
        // the linked machine first: its step in the chain decides which station goes on sale next
        if (dispenser != null && zone != null)
        {
            // Read before the machine is initialised and opened, which can change it; a machine
            // that was open already must not move the counter a second time.
            bool wasOpened = dispenser.IsOpened;
            dispenser.Initialise(zone, true);
            if (dispenser.itemType != Item.Type.Shoes) dispenser.OpenMachine();
            if (DispenserCounts && !wasOpened) zone.unlockableTables++;
        }
        if (zone != null)
        {
            // The counter doubles as the index of the next station to sell: at 3, tableBehave[3]
            // is unlocked. Past the end there is nothing left to unlock, and during the
            // PickFirstItem stage the unlock is skipped.
            int u = zone.unlockableTables;
            if (TutorialController.CurrentTutorialStage != TutorialStage.PickFirstItem && u >= 0 && u < zone.tableBehave.Length) zone.tableBehave[u].Unlock();
            zone.CheckNextZoneThreshold(focusCamera: true);
        }
        if (!TutorialController.IsDone) TutorialController.OnNurseHired();
        // Requested at the end, when the new model is in place, so that paths can take it into
        // account.
        LevelController.RequestNavMeshRebuild();
    }

    // ---- save ----

    public override void Load(TableSaveData save)
    {
        base.Load(save);
        isCashierOpened = save.isCashierOpened;
        // a record written against another layout of this stall must not point past its levels
        upgradeLevel = Math.Clamp(save.upgradeLevel, 0, upgradePrices.Count);
        upgradePlacedCurrencyAmount = Math.Max(0, save.upgradePlacedCurrencyAmount);
    }

    /// <summary>
    /// The stock is not part of the record: itemCount is left out, so units on the shelf are not
    /// carried over.
    /// </summary>
    public override TableSaveData Save() =>
        new(placedCurrencyAmount, isOpened, isUnlocked, moneyStackAmount, isCashierOpened, upgradeLevel, upgradePlacedCurrencyAmount);

    // ---- restacking (kept for stalls that regroup their shelf) ----

    static readonly Item.Type[] RegroupTypes = { Item.Type.Shoes, Item.Type.Shoes, Item.Type.MDBurgers, Item.Type.HFCNuggets, Item.Type.DDonuts, Item.Type.StarDucks };

    /// <summary>
    /// Stacks the container's children from its base upwards, the fourth one at three times the
    /// model height. The zone's ID picks the product, which supplies just that height; the
    /// children's own types are not checked. IDs outside the table change nothing.
    /// </summary>
    public void RegroupItems()
    {
        if (zone == null || storageContainerTea == null) return;
        int id = zone.ID;
        if (id < 0 || id >= RegroupTypes.Length) return;
        var item = ItemController.GetItem(RegroupTypes[id]);
        if (item == null) return;
        for (int k = 0; k < storageContainerTea.ChildCount; k++)
            storageContainerTea.GetChild(k).LocalPosition = new Vector3(0f, k * item.ModelHeight, 0f);
    }

    public static Item.Type GetRequiredItemType(int productID) => productID switch
    {
        0 => Item.Type.Shoes,
        1 => Item.Type.Shirts,
        2 => Item.Type.Boxers,
        3 => Item.Type.Balls,
        4 => Item.Type.Caps,
        5 => Item.Type.Socks,
        _ => Item.Type.Unknown,
    };
}
