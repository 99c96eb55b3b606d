/*
 * Takes a till station from closed, behind a purchase area, to open with its cashier and money
 * stack running. Load has to come before Initialise, because Initialise reads isOpened to choose
 * between showing the counter at once and laying out the purchase area. A counter opened during
 * play goes through ActivateWithAnimation instead, whose tween ends in OnPoppedIn. Both routes set
 * the cashier up through InitialiseCashier. The shelf methods form a separate loop: PlaceOrder
 * moves one unit, then calls PlaceOrderPlayer or PlaceOrderWorker again for the next.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// A cash counter: visitors queue here, are billed while someone mans the till (the player in the
/// cashier trigger, or the hired cashier), get their product packed into a shoe box and pay into
/// the counter's money stack.
/// </summary>
public class TakeawayCounterBehaviour : TableBehaviour
{
    const float PopInDuration = 0.4f;

    public Cashier? cashier;
    public CashierWorkerBehaviour? cashierWorker;
    public Transform? shoeBox;
    public Transform? vipPosition;

    // shelf operations the counter inherited from the stall; nothing stocks a counter in this store
    public int productId;
    public Item.Type currentRequiredOrder = Item.Type.None;
    public Transform? storageContainerTea;
    public Transform? storageContainerCoffee;
    public bool workerPlacingOrder;
    public bool allItemsPlaced;
    public NurseBehaviour? workerPlacing;
    public VisitorSpawner? animalSpawner;

    // money paid towards a cashier hire that is not finished yet, restored into the cashier on load
    int cashierPlacedCurrencyAmount;
    /// <summary>
    /// Built on the first activation and kept, so a later one reuses the same delegate.
    /// </summary>
    Tween.TweenCallback? popInDone;

    public CashierWorkerBehaviour? CashierWorker => cashierWorker;
    public Transform? VIPPosition => vipPosition;
    /// <summary>
    /// The live cashier's figure wins; the field only answers when the counter has no cashier
    /// object, so an amount that was loaded is still there to be saved again.
    /// </summary>
    public int CashierPlacedCurrencyAmount => cashierWorker != null ? cashierWorker.PlacedCurrencyAmount : cashierPlacedCurrencyAmount;

    public override void PlaceCurrency(int amount)
    {
        // An open counter takes no more money towards its price.
        if (isOpened) return;
        Log.Info("Check this ");
        PurchaseSteps.PlaceCurrency(ref placedCurrencyAmount, amount, priceAmount, purchaseAreaBehaviour);
    }

    public override void OnPurchaseCompleted() => OpenOnPurchase();

    public override void Initialise(Zone zone, bool openingAnimation)
    {
        this.zone = zone;
        animalSpawner = zone.visitorSpawners.Length > 0 ? zone.visitorSpawners[0] : null;
        isUnlocked = true;
        isBusy = false;
        currentRequiredOrder = Item.Type.None;

        if (isOpened || isPermanentOpened)
        {
            // This path never runs OnOpened, which counts a counter opened during play, so an
            // already open one has to add itself here.
            zone.unlockableTables++;
            ShowModel();
            isOpened = true;
            isUnlocked = true;
            bool tutorial = !TutorialController.IsDone;
            InitialiseCashier(tutorial);
            if (tutorial) cashierWorker?.Lock();
            moneyStackBehaviour?.Initialise(this);
        }
        else
        {
            // Only the purchase area stands in the world until the counter is opened;
            // ActivateWithAnimation turns this object on again.
            GameObject.SetActive(false);
            CreatePurchaseZone(openingAnimation);
        }

        visitorBehaviour = new List<VisitorBehaviour>();
        DressBillingCanvas(zone);
    }

    /// <summary>The zone's billing display for this counter gets a bill to show when it has no look of its own.</summary>
    void DressBillingCanvas(Zone zone)
    {
        // Counter and canvas are paired by position: the counter at index 1 dresses
        // billingCanvas[1]. A counter missing from the zone's array gives -1 and is left alone.
        int index = Array.IndexOf(zone.takeawayCounter, this);
        if (index < 0 || index >= zone.billingCanvas.Count) return;
        var bill = zone.billingCanvas[index];
        // Any child counts as a look, including a bill added earlier, so initialising twice does
        // not stack a second one.
        if (bill == null || bill.Transform.ChildCount > 0) return;
        var note = WorldTemplates.Shape(bill.Transform, "Bill", Shape.Box, Vector3.Zero, new Vector3(0.6f, 0.34f, 0.04f), WorldTemplates.BillGreen);
        WorldTemplates.Shape(note.Transform, "Mark", Shape.Sphere, new Vector3(0f, 0f, -0.03f), new Vector3(0.16f, 0.16f, 0.02f), new Color(0.85f, 0.95f, 0.85f));
    }

    /// <summary>
    /// Puts the model at full size at once, for a counter that is already open and needs no pop-in.
    /// </summary>
    void ShowModel()
    {
        GameObject.SetActive(true);
        if (graphicsObject == null) return;
        graphicsObject.SetActive(true);
        graphicsObject.Transform.LocalScale = graphicsObjectScale;
    }

    void InitialiseCashier(bool animation)
    {
        if (cashierWorker == null || zone == null) return;
        cashierWorker.Initialise(zone, this, animation, isCashierOpened);
        // Hands a part payment over once the cashier is set up. With 120 loaded and no cashier
        // hired yet, the cashier gets 120 back; a finished hire skips this.
        if (!isCashierOpened && cashierPlacedCurrencyAmount > 0) cashierWorker.RestorePlacedCurrency(cashierPlacedCurrencyAmount);
    }

    public override void ActivateWithAnimation()
    {
        // This counter is not counted until OnOpened runs after the pop-in, hence the minus one:
        // with 6 entries the test passes at 5, when this is the last to open. The zone with ID 0
        // is logged as Zone_1.
        if (zone != null && zone.unlockableTables >= zone.tableBehave.Length - 1)
            FirebaseManager.Instance.logEvent("Zone_" + (zone.ID + 1) + "_Completed");
        isOpened = true;
        tablesOpened++;
        GameObject.SetActive(true);
        UIController.GamePage?.playerProgressController?.UpdateTaskCount(zone);
        ParticlesController.PlayParticle(TableBehaviour.PARTICLE_CONFETTI_HASH)?.SetPosition(Transform.Position);
        // Without a model there is no tween to report its end, so the follow-up steps run
        // directly.
        if (graphicsObject == null) { OnPoppedIn(); return; }
        graphicsObject.SetActive(true);
        // Starts from nothing; the BackOut easing grows the model slightly past its full scale
        // before it settles.
        graphicsObject.Transform.LocalScale = Vector3.Zero;
        popInDone ??= OnPoppedIn;
        graphicsObject.Transform.DOScale(graphicsObjectScale, PopInDuration).SetEasing(Ease.Type.BackOut).OnComplete(popInDone);
    }

    void OnPoppedIn()
    {
        // the zone's chain: counts this entry, unlocks the next one (not while the tutorial waits for
        // the first product), checks the next zone's share and rebuilds the walkable ground
        OnOpened();

        // After the tutorial the cashier is unlocked straight away; during it, the tutorial is
        // told first and the cashier ends up locked.
        if (TutorialController.IsDone)
        {
            moneyStackBehaviour?.Initialise(this);
            InitialiseCashier(false);
            cashierWorker?.Unlock();
        }
        else
        {
            InitialiseCashier(true);
            TutorialController.OnNurseHired();
            cashierWorker?.Lock();
        }
    }

    /// <summary>Whether a visitor at the head of the line is being served right now.</summary>
    public bool IsManned => isCashierOpened || (cashier != null && cashier.isCashierPresent);

    /// <summary>
    /// Fills fields only; nothing is shown or started until Initialise acts on them.
    /// </summary>
    public override void Load(TableSaveData save)
    {
        placedCurrencyAmount = save.placedCurrencyAmount;
        isOpened = save.isOpened;
        isUnlocked = save.isUnlocked;
        moneyStackAmount = save.moneyStackAmount;
        isCashierOpened = save.isCashierOpened;
        // A hired cashier has no open payment, and a negative amount from the file becomes 0: -30
        // loads as 0, 120 stays 120.
        cashierPlacedCurrencyAmount = isCashierOpened ? 0 : Math.Max(0, save.cashierPlacedCurrencyAmount);
    }

    public override TableSaveData Save()
    {
        // The two closing zeros are the upgrade level and upgrade payment, which a counter does
        // not have.
        var save = new TableSaveData(placedCurrencyAmount, isOpened, isUnlocked, moneyStackAmount, isCashierOpened, 0, 0);
        // Read through the property, not the field, because payments made since loading are held
        // by the cashier.
        save.cashierPlacedCurrencyAmount = isCashierOpened ? 0 : CashierPlacedCurrencyAmount;
        return save;
    }

    // ---- shelf operations no code path reaches ----

    public static Item.Type GetRequiredItemType(int id) => id switch
    {
        0 => Item.Type.Shoes,
        1 => Item.Type.Shoes,
        2 => Item.Type.MDBurgers,
        3 => Item.Type.HFCNuggets,
        4 => Item.Type.DDonuts,
        5 => Item.Type.StarDucks,
        _ => Item.Type.Unknown,
    };

    public int ItemCount(Item.Type itemType) => storageContainerTea != null ? storageContainerTea.ChildCount : 0;

    /// <summary>
    /// Places one matching unit per call, searching from the end of the carried list. PlaceOrder
    /// calls back after 0.1 s, so three matching units take three rounds and a fourth call finds
    /// none and ends the chain.
    /// </summary>
    public void PlaceOrderPlayer(PlayerBehavior player, AudioCase? placeSoundAudioCase)
    {
        var type = GetRequiredItemType(productId);
        for (int i = player.CarriedCount() - 1; i >= 0; i--)
        {
            if (player.CarriedTypeAt(i) != type) continue;
            PlaceOrder(player.CarriedObjectAt(i), type, player, null, placeSoundAudioCase);
            return;
        }
    }

    public void PlaceOrderWorker(NurseBehaviour worker)
    {
        // workerPlacing is the claim on the shelf: one worker unloads at a time, and another asks
        // again every 2 seconds while alive.
        if (workerPlacing != null && workerPlacing != worker)
        {
            worker.wasPlacingOrder = false;
            Tween.DelayedCall(2f, () => { if (worker.IsAlive()) PlaceOrderWorker(worker); });
            return;
        }
        if (worker.CarriedCount() > 0 && !workerPlacingOrder)
        {
            worker.wasPlacingOrder = false;
            workerPlacingOrder = true;
            workerPlacing = worker;
            allItemsPlaced = true;
            Tween.DelayedCall(0.2f, () =>
            {
                // Lowered before PlaceOrder, because the follow-up call it schedules only passes
                // the check above when this flag is down.
                workerPlacingOrder = false;
                // The claim is given up when the worker is gone or empty-handed, or the others
                // would keep retrying for good.
                if (!worker.IsAlive()) { workerPlacing = null; return; }
                int carried = worker.CarriedCount();
                if (carried == 0) { workerPlacing = null; return; }
                PlaceOrder(worker.CarriedObjectAt(carried - 1), worker.CarriedTypeAt(carried - 1), null, worker, null);
            });
            return;
        }
        // Reached by a worker with nothing left to carry: the claim is released and the worker is
        // told that placing has finished.
        workerPlacingOrder = false;
        workerPlacing = null;
        worker.wasPlacingOrder = true;
    }

    public void PlaceOrder(GameObject? order, Item.Type itemType, PlayerBehavior? player, NurseBehaviour? worker, AudioCase? placeSoundAudioCase)
    {
        if (order == null || !order.IsAlive() || storageContainerTea == null) return;
        var shelf = storageContainerTea;
        float height = ItemController.GetItem(itemType)?.ModelHeight ?? 0f;
        // Worked out before the unit joins the shelf, since afterwards it would count itself. With
        // 3 units of height 0.2 already there, the new one goes to 0.6; an item that is not found
        // has height 0.
        var offset = new Vector3(0f, shelf.ChildCount * height, 0f);
        order.Transform.SetParent(shelf, true);
        if (player != null) player.RemoveOrder(itemType);
        else worker?.RemoveItem(itemType);
        order.Transform.DOLocalMove(offset, 0.2f).OnComplete(() =>
        {
            // The unit may be destroyed during the 0.2 s move, so it is checked before being
            // touched.
            if (!order.IsAlive()) return;
            order.Transform.LocalRotation = Quaternion.Identity;
            order.Transform.LocalScale = Vector3.One;
            if (!TutorialController.IsDone) TutorialController.OnItemDelivered(itemType);
        });
        // The next unit sets off after 0.1 s while this one is still moving. The heights stay
        // right because a unit in flight is already a child of the shelf.
        Tween.DelayedCall(0.1f, () =>
        {
            // The player's chain simply stops when the player is gone; a worker's must also free
            // the shelf for the next one.
            if (player != null) { if (player.IsAlive()) PlaceOrderPlayer(player, placeSoundAudioCase); return; }
            if (worker != null && worker.IsAlive()) PlaceOrderWorker(worker);
            else { workerPlacing = null; workerPlacingOrder = false; }
        });
    }

    public void RegroupItems()
    {
        if (zone == null || storageContainerTea == null) return;
        var item = ItemController.GetItem(GetRequiredItemType(zone.ID));
        if (item == null) return;
        // Closes gaps in the stack: child k sits at k times the model height, so 0, 0.2 and 0.4
        // for a height of 0.2.
        for (int k = 0; k < storageContainerTea.ChildCount; k++)
            storageContainerTea.GetChild(k).LocalPosition = new Vector3(0f, k * item.ModelHeight, 0f);
    }

    /// <summary>
    /// Returns the last child, the top of the stack, and leaves it on the shelf. Null means no
    /// shelf or an empty one, which HasRequiredOrder turns into false.
    /// </summary>
    public GameObject? GetItem(Item.Type type)
    {
        if (storageContainerTea == null || storageContainerTea.ChildCount == 0) return null;
        return storageContainerTea.GetChild(storageContainerTea.ChildCount - 1).GameObject;
    }

    public bool HasRequiredOrder(Item.Type type) => GetItem(type) != null;
}
