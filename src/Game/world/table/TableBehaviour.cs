/*
 * Carries a station from unpaid to opened. Saved state has to be loaded before Initialise, which
 * reads isOpened to either show the station or hide it and create a purchase area. PlaceCurrency
 * collects the payment, and OnPurchaseCompleted pops the station in and retires the area. When the
 * pop-in ends, OnOpened raises zone.unlockableTables, the counter shared by the zone's stations
 * and used as index into zone.tableBehave, and unlocks what comes next. The remaining methods
 * manage what stands on an opened table: animals, orders, trash and chairs.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The base of every table-like station: its purchase with the floor area, the pop-in when bought,
/// the chain that makes the zone's next station and the next zone buyable, its money stack, chairs,
/// trash and saved record.
/// </summary>
public class TableBehaviour : Component, IPurchaseObject, IAnimalHolder
{
    public enum TableType { None = 0, TwoChairs = 1, FourChairs = 2, WallTable = 3, SofaTable = 4 }

    public const string CONFETTI_PARTICLE_NAME = "Table Confetti";
    public static readonly int PARTICLE_CONFETTI_HASH = ParticlesController.GetHash(CONFETTI_PARTICLE_NAME);

    const float PopInDuration = 0.4f;

    // ---- scene data ----
    public int ID;
    public bool isMachine;
    public bool isPermanentOpened;
    public bool isOpenedOnRewarded;
    public Currency.Type priceCurrencyType = Currency.Type.Money;
    public int priceAmount;
    public string objectName = "";
    public Vector3 purchaseZonePosition;
    public Vector3 purchaseZoneRotation;
    public Vector2 purchaseZoneSize = new(3f, 3f);
    public GameObject? graphicsObject;
    public Transform? storageContainer;
    public List<Transform> itemContainers = new();
    public MoneyStackBehaviour? moneyStackBehaviour;
    public List<Transform> chairPositions = new();
    public List<Animal.Type> allowedAnimalTypes = new();
    public TableType tableType = TableType.None;
    public bool isAutoMachine;
    public bool disableLobbyMachine;
    public bool canUnlock;

    // ---- runtime ----
    protected LobbyMachine? lobbyMachine;
    /// <summary>
    /// Taken in Awake, because the pop-in starts the graphics at zero scale and needs the full size
    /// as its target.
    /// </summary>
    protected Vector3 graphicsObjectScale = Vector3.One;
    protected List<ChairBehaviour> chairs = new();
    protected List<VisitorBehaviour> visitorBehaviour = new();
    protected Zone? zone;
    protected bool isAnimalPlaced;
    protected AnimalBehaviour? animalBehaviour;
    protected bool isCustomerSitting;
    protected bool isOpened;
    /// <summary>
    /// Unlocked means the station may be paid for, opened means it has been bought; the purchase
    /// area's block state is the inverse of this flag.
    /// </summary>
    protected bool isUnlocked;
    protected bool isBusy;
    protected bool hasTrash;
    protected float trashTime = 10f;
    protected bool hasServerAssigned;
    protected int placedCurrencyAmount;
    protected int moneyStackAmount;
    protected PurchaseAreaBehaviour? purchaseAreaBehaviour;
    protected PurchaseAreaBehaviour? upgradeAreaBehaviour;
    protected bool isCashierOpened;
    protected bool hasVIPSitting;
    protected int tablesOpened;
    WorldTween.Case? popInCase;

    public Zone? Zone => zone;
    public bool IsCustomerSitting { get => isCustomerSitting; set => isCustomerSitting = value; }
    public bool IsUnlocked => isUnlocked;
    public bool IsBusy => isBusy;
    public bool HasTrash { get => hasTrash; set => hasTrash = value; }
    public bool HasServerAssigned { get => hasServerAssigned; set => hasServerAssigned = value; }
    public int MoneyStackAmount { get => moneyStackAmount; set => moneyStackAmount = value; }
    public bool IsCashierOpened { get => isCashierOpened; set => isCashierOpened = value; }
    public bool HasVIPSitting { get => hasVIPSitting; set => hasVIPSitting = value; }
    public MoneyStackBehaviour? MoneyStackBehaviour => moneyStackBehaviour;
    public IReadOnlyList<ChairBehaviour> Chairs => chairs;
    public PurchaseAreaBehaviour? PurchaseAreaBehaviour => purchaseAreaBehaviour;
    public int TablesOpened => tablesOpened;
    public LobbyMachine? LobbyMachine => lobbyMachine;

    // ---- the contract, answered through overridable members ----
    public virtual bool IsOpened => isOpened;
    public virtual bool IsOpenedOnRewarded => isOpenedOnRewarded;
    public virtual Currency.Type PriceCurrencyType => priceCurrencyType;
    public virtual int PriceAmount => priceAmount;
    public virtual string ObjectName => objectName;
    public virtual int PlacedCurrencyAmount => placedCurrencyAmount;
    /// <summary>
    /// A plain table has no upgrade, so reading this or the next property throws unless a subclass
    /// overrides it.
    /// </summary>
    public virtual int UpgradePriceAmount => throw new NotImplementedException();
    public virtual int UpgradePlacedCurrencyAmount => throw new NotImplementedException();
    public virtual void OnPlayerEntered(PlayerBehavior playerBehavior) { }
    public virtual void OnPlayerExited(PlayerBehavior playerBehavior) { }

    protected override void Awake()
    {
        if (graphicsObject != null) graphicsObjectScale = graphicsObject.Transform.LocalScale;
        // Clearing first keeps a repeated call from doubling the chairs.
        chairs.Clear();
        for (int i = 0; i < chairPositions.Count; i++)
        {
            // Chairs and containers pair up by index. With 4 chair positions and 2 containers,
            // chairs 2 and 3 get a null container.
            var container = i < itemContainers.Count ? itemContainers[i] : null;
            chairs.Add(new ChairBehaviour(chairPositions[i], this, container));
        }
    }

    /// <summary>
    /// Only stations in the zone's unlock list move its counter; others open without shifting the
    /// index of the next entry.
    /// </summary>
    bool IsUnlockListEntry => zone != null && Array.IndexOf(zone.tableBehave, this) >= 0;

    public virtual void Initialise(Zone zone, bool openingAnimation)
    {
        // Auto machines leave before zone is assigned. With zone still null, OnOpened later skips
        // the unlock chain for them and only requests the nav mesh rebuild.
        if (isAutoMachine)
        {
            if (!disableLobbyMachine) lobbyMachine = GetComponent<LobbyMachine>();
            AutoMachine();
            return;
        }

        this.zone = zone;
        // Set ahead of CreatePurchaseZone, which passes the inverse as the area's block state, so
        // the area starts payable until Lock is called.
        isUnlocked = true;
        isBusy = false;
        isCashierOpened = false;
        hasVIPSitting = false;
        hasServerAssigned = false;

        if (isOpened || isPermanentOpened)
        {
            ShowOpened();
            tablesOpened++;
            // Restored stations are counted here because they never go through OnOpened. With the
            // first 3 entries open the counter reads 3, the index of the next one to buy.
            if (IsUnlockListEntry) zone.unlockableTables++;
        }
        else
        {
            GameObject.SetActive(false);
            CreatePurchaseZone(true);
        }

        moneyStackBehaviour?.Initialise(this);
        visitorBehaviour = new List<VisitorBehaviour>();
    }

    void ShowOpened()
    {
        GameObject.SetActive(true);
        if (graphicsObject != null)
        {
            graphicsObject.SetActive(true);
            graphicsObject.Transform.LocalScale = graphicsObjectScale;
        }
        isOpened = true;
        isUnlocked = true;
    }

    public void AutoMachine()
    {
        hasServerAssigned = false;
        moneyStackBehaviour?.Initialise(this);
        isUnlocked = true;
        isBusy = false;
        if (!isOpened && !isPermanentOpened)
        {
            GameObject.SetActive(false);
            CreatePurchaseZone(true);
            return;
        }
        // Done on load as well as on purchase, so the level's shared list also holds machines
        // bought in an earlier session.
        ListAsLobbyMachine();
        ShowOpened();
        if (!disableLobbyMachine) lobbyMachine?.Initialize(false);
    }

    void ListAsLobbyMachine()
    {
        // The Contains check keeps a machine from being listed twice when this is reached again.
        if (GetComponent<LobbyMachine>() != null && !LevelController.UnlockedLobbyMachines.Contains(this))
            LevelController.UnlockedLobbyMachines.Add(this);
    }

    /// <summary>
    /// Replaces any earlier area, so the station holds one at most. Returns null when the level
    /// supplies none; purchaseAreaBehaviour then stays null and the null-conditional calls on it do
    /// nothing.
    /// </summary>
    public PurchaseAreaBehaviour? CreatePurchaseZone(bool animation)
    {
        if (purchaseAreaBehaviour != null)
        {
            purchaseAreaBehaviour.Disable();
            purchaseAreaBehaviour = null;
        }
        Log.Info("purchase Zone");
        var area = LevelController.CreateTablePurchaseZone();
        if (area == null) return null;

        var euler = Transform.EulerAngles;
        // Negative angles are moved up one turn before the offset is added: -90 becomes 270, and
        // an offset of 45 then gives 315.
        euler = new Vector3(NonNegative(euler.X), NonNegative(euler.Y), NonNegative(euler.Z)) + purchaseZoneRotation;
        area.TransformInitialise(Transform.Position + purchaseZonePosition, MathUtil.FromEuler(euler), purchaseZoneSize, 0.06f, 4.5f);
        // The second argument is the block state, so a station locked at this moment gets a
        // blocked area.
        area.Initialise(this, !isUnlocked, false, isOpenedOnRewarded, false, false);
        if (animation) area.EnableWithAnimation();
        else area.Enable();
        purchaseAreaBehaviour = area;
        return area;
    }

    static float NonNegative(float degrees) => degrees < 0f ? degrees + 360f : degrees;

    /// <summary>
    /// Before the purchase this frees the purchase area, afterwards the upgrade area. Either may be
    /// missing, in which case only the flag changes.
    /// </summary>
    public virtual void Unlock()
    {
        isUnlocked = true;
        if (!isOpened) purchaseAreaBehaviour?.SetBlockState(false);
        else upgradeAreaBehaviour?.SetBlockState(false);
    }

    public virtual void Lock()
    {
        isUnlocked = false;
        purchaseAreaBehaviour?.SetBlockState(true);
    }

    public virtual void PlaceCurrency(int amount)
    {
        // Money that arrives once the station is open is ignored, so the paid amount stops
        // changing.
        if (isOpened) return;
        // The amount goes by reference, so the running total stays in this station and a part
        // payment is written by Save.
        PurchaseSteps.PlaceCurrency(ref placedCurrencyAmount, amount, priceAmount, purchaseAreaBehaviour);
    }

    public virtual void FillRewardedAdSlider(float sliderPercentage)
    {
        if (isOpened) return;
        purchaseAreaBehaviour?.SetRewardedAdSlider(sliderPercentage);
    }

    public virtual void OnPurchaseCompleted()
    {
        if (isAutoMachine)
        {
            var text = GameObject.Name + "_Unlocked";
            FirebaseManager.Instance.logEvent(text);
            Log.Info(text);
        }

        // Runs before the purchase is confirmed in FinishPurchase, so isOpened is already true by
        // then.
        ActivateWithAnimation();

        var hud = UIController.GamePage;
        hud?.playerProgressController?.UpdateTaskCount(zone);
        hud?.workerIcon?.SetActive(true);
        if (zone != null) hud?.SetWorkerCount(zone.WorkerCountText);

        FinishPurchase();
    }

    /// <summary>
    /// A station that opens on its own when paid for (no worker icon or task count to update): marks it
    /// opened, pops it in and finishes the purchase.
    /// </summary>
    protected void OpenOnPurchase()
    {
        if (isOpened) return;
        isOpened = true;
        ActivateWithAnimation();
        FinishPurchase();
    }

    /// <summary>The end of every station's purchase: the area goes, the opening sound and the saved, confirmed buy.</summary>
    protected void FinishPurchase()
    {
        PurchaseSteps.RetireArea(ref purchaseAreaBehaviour);
        AudioController.PlaySound(AudioController.Sounds.tableOpenSound);
        TutorialController.OnTableUnlocked(this);
        PurchaseSteps.Confirm();
    }

    public virtual void ActivateWithAnimation()
    {
        // Makes a repeated call harmless: neither the counters nor the pop-in run a second time.
        if (isOpened) return;

        // The counter rises only later, in OnOpened, hence the minus one: with 5 entries, the
        // event is sent while the counter reads 4 and the last one is opening.
        if (!isAutoMachine && zone != null && zone.unlockableTables >= zone.tableBehave.Length - 1)
            FirebaseManager.Instance.logEvent("Zone_" + (zone.ID + 1) + "_Completed");

        // Only auto machines that passed Initialise with their lobby machine enabled have this
        // set. The true marks a fresh purchase, where AutoMachine passes false for one already
        // open.
        if (lobbyMachine != null)
        {
            lobbyMachine.Initialize(true);
            ListAsLobbyMachine();
        }

        isOpened = true;
        tablesOpened++;
        GameObject.SetActive(true);
        ParticlesController.PlayParticle(TableBehaviour.PARTICLE_CONFETTI_HASH)?.SetPosition(Transform.Position);
        if (graphicsObject != null)
        {
            graphicsObject.SetActive(true);
            // An older pop-in must not go on driving the same scale beside the new one.
            popInCase?.Kill();
            popInCase = WorldTween.ScaleFromTo(graphicsObject.Transform, Vector3.Zero, graphicsObjectScale, PopInDuration)
                .SetEasing(WorldTween.Ease.BackOut).OnComplete(OnOpened);
        }
        else OnOpened();
    }

    /// <summary>The chain step once the station has popped in.</summary>
    protected void OnOpened()
    {
        if (zone == null) { LevelController.RequestNavMeshRebuild(); return; }

        if (!isAutoMachine && IsUnlockListEntry) zone.unlockableTables++;
        // Read after the increment, so it points at the next entry. Opening the first of 5
        // stations gives u = 1, and tableBehave[1] is the one to unlock.
        int u = zone.unlockableTables;
        int n = zone.tableBehave.Length;

        // checked even when this was the list's last entry, so the next zone never stays blocked
        zone.CheckNextZoneThreshold(focusCamera: true);

        // During the PickFirstItem tutorial stage the next station is not unlocked here.
        if (u < n && TutorialController.CurrentTutorialStage != TutorialStage.PickFirstItem) zone.tableBehave[u].Unlock();

        // The look-ahead reads u + 1, so it needs two entries left: with n = 5 it runs up to u =
        // 3.
        if (u < n - 1)
        {
            var next = zone.tableBehave[u + 1];
            var current = zone.tableBehave[u];
            if (Zone.LooksAhead(current, next))
            {
                // The barrier is played only while it is still showing; its animation switches it
                // off at the end.
                if (zone.tableLockZone != null && zone.tableLockZone.ActiveSelf)
                    zone.tableLockZone.GetComponentInChildren<TableLockAnimation>()?.Play();
                next.Unlock();
            }
        }

        // The opened station now stands where agents could walk before, so paths have to be worked
        // out again.
        LevelController.RequestNavMeshRebuild();
    }

    public virtual MoneyStackBehaviour? GetMoneyStack() => moneyStackBehaviour;

    // ---- the animal clinic ----

    public AnimalBehaviour? AnimalBehaviour => animalBehaviour;
    public bool IsAnimalPlaced => isAnimalPlaced;

    public void OnAnimalPicked(AnimalBehaviour animal) { }

    /// <summary>An allowed animal from the carrier moves onto the table and waits there for its cure.</summary>
    public void PlaceAnimal(IAnimalCarrying carrying, bool playSound = true)
    {
        // One animal at a time, and it needs a container to land in.
        if (animalBehaviour != null || storageContainer == null) return;
        // An empty list of types means no restriction and is passed as null.
        var animal = carrying.GetAnimal(allowedAnimalTypes.Count > 0 ? allowedAnimalTypes : null);
        if (animal == null) return;
        carrying.RemoveAnimal(animal);
        // The table is claimed before the half-second flight, so a second animal is refused while
        // the first is still in the air.
        animalBehaviour = animal;
        isAnimalPlaced = true;
        isBusy = true;
        var container = storageContainer;
        // Detached with its world position kept, so the flight starts where the carrier held it.
        animal.Transform.SetParent(null, true);
        if (playSound) AudioController.PlaySound(AudioController.Sounds.animalPlaceSound);
        animal.Transform.DORotate(container.Rotation, 0.5f);
        animal.Transform.DOBezierMove(container.Position, 3f, 0f, 0.5f).SetEasing(Ease.Type.SineIn).OnComplete(() =>
        {
            // The animal may have been destroyed during the flight.
            if (!animal.IsAlive()) return;
            animal.Transform.SetParent(container, true);
            animal.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        });
        zone?.AddTableAnimal(animal);
        animal.OnAnimalPlacedOnTable(this);
    }

    /// <summary>The cured animal has jumped down: the table is free again.</summary>
    public virtual void OnAnimalCured(Transform character)
    {
        isBusy = false;
        // Has to come before the reference is cleared, as the zone needs the animal to remove it
        // from its own collection.
        if (animalBehaviour != null) zone?.RemoveTableAnimal(animalBehaviour);
        animalBehaviour = null;
        ResetTable();
    }

    public virtual void OnMoneyAdded(int amount)
    {
        Log.Info($"Money Added {amount}");
        moneyStackBehaviour?.AddMoney(amount);
    }

    /// <summary>
    /// Frees the table for the next guest and shrinks away whatever lies in the storage container.
    /// Trash and chair rotation are left alone; ResetChairs turns the chairs back.
    /// </summary>
    public virtual void ResetTable()
    {
        isBusy = false;
        isAnimalPlaced = false;
        animalBehaviour = null;
        isCustomerSitting = false;
        RemoveItems();
    }

    public virtual void MarkAsBusy() => isBusy = true;

    public void OnTableOpened() => tablesOpened++;

    public virtual void Load(TableSaveData save)
    {
        isOpened = save.isOpened;
        placedCurrencyAmount = save.placedCurrencyAmount;
        isUnlocked = save.isUnlocked;
        moneyStackAmount = save.moneyStackAmount;
    }

    /// <summary>
    /// Writes false and zeros for the cashier and upgrade values, so a station that uses those must
    /// override both Save and Load.
    /// </summary>
    public virtual TableSaveData Save() =>
        new(placedCurrencyAmount, isOpened, isUnlocked, moneyStackAmount, false, 0, 0);

    // ---- goods, trash and chairs ----

    public virtual void PlaceOrder(GameObject order, bool playSound)
    {
        // An order is taken only while a customer sits here; otherwise the object is left
        // untouched.
        if (!isCustomerSitting || !order.IsAlive() || storageContainer == null) return;
        var container = storageContainer;
        order.Transform.SetParent(null);
        AudioController.PlaySound(AudioController.Sounds.animalPlaceSound);
        WorldTween.CurveTo(order.Transform, container, Vector3.Zero, Rand.Range(3, 5), 0.5f)
            .SetEasing(WorldTween.Ease.SineIn)
            .OnComplete(() =>
            {
                if (!order.IsAlive()) return;
                // Parented on landing and then zeroed, so the order ends exactly on the container
                // even if the curve stopped slightly off.
                order.Transform.SetParent(container, false);
                order.Transform.LocalPosition = Vector3.Zero;
                order.Transform.LocalRotation = Quaternion.Identity;
                if (playSound) AudioController.PlaySound(AudioController.Sounds.animalPlaceSound);
            });
    }

    public void PlaceOrder(GameObject order, Transform itemContainer, Item.Type orderType)
    {
        if (!order.IsAlive()) return;
        order.Transform.SetParent(null);
        // Each item already in the container lifts the next by 0.3, so a third item lands at 0.6.
        // The value is fixed before the flight so that the curve's target and the final position
        // agree.
        float height = itemContainer.ChildCount * 0.3f;
        WorldTween.CurveTo(order.Transform, itemContainer, new Vector3(0f, height, 0f), 4f, 0.5f)
            .SetEasing(WorldTween.Ease.SineIn)
            .OnComplete(() =>
            {
                if (!order.IsAlive()) return;
                order.Transform.SetParent(itemContainer, false);
                order.Transform.LocalPosition = new Vector3(0f, height, 0f);
                order.Transform.LocalRotation = Quaternion.Identity;
            });
    }

    public void RemoveItems()
    {
        if (storageContainer != null) RemoveAllItems(storageContainer);
    }

    public void RemoveAllItems(Transform storage)
    {
        // Runs from the last child down, so a child that gets detached does not shift the indices
        // still to be visited.
        for (int i = storage.ChildCount - 1; i >= 0; i--) ShrinkAway(storage.GetChild(i));
    }

    public void RemoveItem(Transform storage)
    {
        // Takes the last child, which is the top of a stack built by PlaceOrder. It remains a
        // child until its shrink tween ends.
        if (storage.ChildCount > 0) ShrinkAway(storage.GetChild(storage.ChildCount - 1));
    }

    static void ShrinkAway(Transform item)
    {
        // The item is passed as the tween's state, which lets the callback be static and capture
        // nothing.
        WorldTween.ScaleTo(item, Vector3.Zero, 0.5f).SetEasing(WorldTween.Ease.CircOut).OnComplete(static item =>
        {
            if (item.GameObject.IsDestroyed) return;
            // Detached before Destroy, so the container's ChildCount, which sets the height of the
            // next item, drops straight away.
            item.SetParent(null);
            item.GameObject.SetActive(false);
            GameObject.Destroy(item.GameObject);
        }, item);
    }

    public void ResetChairs()
    {
        for (int i = 0; i < chairs.Count; i++)
        {
            var chair = chairs[i];
            WorldTween.RotateTo(chair.Transform, chair.DefaultRotation, 0.1f);
        }
        // Releases the server that was assigned to this table so that one can be assigned again;
        // hasTrash is not changed here.
        hasServerAssigned = false;
        UIController.GamePage?.UpdateCollectedTrashTables();
    }

    /// <summary>
    /// Marks the table dirty, knocks the chairs askew and starts the timer that keeps the cleaning
    /// job available.
    /// </summary>
    public void GenerateTrash()
    {
        hasTrash = true;
        hasServerAssigned = false;
        for (int i = 0; i < chairs.Count; i++)
        {
            var chair = chairs[i];
            // A size from 40 to 70 degrees with a random sign: a draw of 55 with a coin of 0 turns
            // the chair to -55.
            float a = Rand.Range(40f, 70f) * (Rand.Range(0, 2) == 0 ? -1f : 1f);
            WorldTween.RotateTo(chair.Transform, MathUtil.FromEuler(new Vector3(-90f, a, 0f)), 0.1f);
        }
        UIController.GamePage?.UpdateCollectedTrashTables();
        StartRoutine(TrashTimer());
    }

    /// <summary>
    /// Frees the server assignment at intervals, so trash is not left waiting for a server that
    /// never comes. The time is checked every 3 seconds: with trashTime at 10 the first release
    /// comes at about 12 seconds, the next at about 24. The routine ends at the first check after
    /// hasTrash is cleared.
    /// </summary>
    IEnumerator TrashTimer()
    {
        float resetTime = Time.TimeSinceStart + trashTime;
        var wait = new WaitForSeconds(3f);
        while (hasTrash)
        {
            yield return wait;
            if (Time.TimeSinceStart > resetTime)
            {
                hasServerAssigned = false;
                resetTime = Time.TimeSinceStart + trashTime;
            }
        }
    }

    /// <summary>Money every 5 s of real time; kept for stations that earn by themselves.</summary>
    public IEnumerator AutoGenerateMoney()
    {
        // The cast selects the overload that takes a zone; a bare null would not say which
        // Initialise is meant.
        moneyStackBehaviour?.Initialise((Zone?)null);
        var wait = new WaitForSecondsRealtime(5f);
        // Has no end of its own, so it runs until the routine is stopped from outside.
        while (true)
        {
            yield return wait;
            OnMoneyAdded(5);
        }
    }

    public void PickItemFromLobbyMachine() { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        // Trash is picked up only from a station that is bought and unlocked, and only when a
        // player instance exists.
        if (isUnlocked && isOpened && hasTrash) PlayerBehavior.playerBehavior?.PickTrash(this, null);
    }
}

/// <summary>The barrier animation in front of the bigger tables, played when the look-ahead opens them.</summary>
public class TableLockAnimation : Component
{
    public bool played;

    public void Play()
    {
        // The look-ahead can reach the same barrier more than once; the flag lets it shrink a
        // single time.
        if (played) return;
        played = true;
        WorldTween.ScaleTo(Transform, Vector3.Zero, 0.4f).SetEasing(WorldTween.Ease.CircOut)
            .OnComplete(() => { if (GameObject.IsAlive()) GameObject.SetActive(false); });
    }
}
