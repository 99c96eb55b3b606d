using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Halvorn;

/// <summary>
/// The machine a product enters the store from: it fills its spots on a fixed rhythm and hands units
/// one at a time to the player standing in front of it and to one worker at a time.
/// </summary>
public class DispenserBuilding : TableBehaviour, IInteractableZone
{
    /// <summary>A dispenser's record inside its zone's record.</summary>
    [Serializable]
    public class SaveData
    {
        public Item.Type itemType;
        public int placedCurrencyAmount;
        public bool isOpened;
        public int upgradeLevel;
        public int upgradePlacedCurrencyAmount;

        public SaveData() { }

        public SaveData(Item.Type itemType, int placedCurrencyAmount, bool isOpened, int upgradeLevel, int upgradePlacedCurrencyAmount)
        {
            this.itemType = itemType;
            this.placedCurrencyAmount = placedCurrencyAmount;
            this.isOpened = isOpened;
            this.upgradeLevel = upgradeLevel;
            this.upgradePlacedCurrencyAmount = upgradePlacedCurrencyAmount;
        }

        [JsonIgnore] public Item.Type ItemType => itemType;
        [JsonIgnore] public int PlacedCurrencyAmount => placedCurrencyAmount;
        [JsonIgnore] public bool IsOpened => isOpened;
        [JsonIgnore] public int UpgradeLevel => upgradeLevel;
        [JsonIgnore] public int UpgradePlacedCurrencyAmount => upgradePlacedCurrencyAmount;
    }

    public const float FIRST_FILL_DELAY = 2f;
    public const float SPOT_DELAY = 0.02f;
    public const float REFILL_PAUSE = 13f;
    public const float WORKER_RETRY_DELAY = 2f;
    static readonly Vector3 CupAnimationPosition = new(0.00044f, -0.00427f, 0.00693f);

    // ---- scene data ----
    public Item.Type itemType = Item.Type.Shoes;
    public Transform? itemSpawnPosition;
    public WaitingIndicatorBehaviour? waitingIndicatorBehaviour;
    public InteractableZoneBehaviour? interactableZoneBehaviour;
    public GameObject? graphicsGameObject;
    public GameObject? lockGameObject;
    public GameObject? cupAnimation;
    public Transform? upgradeZoneTransform;
    public List<int> upgradePrices = new();
    public int[] upgradeCapacity = Array.Empty<int>();

    // ---- runtime ----
    readonly List<Vector3> cupSpawnPositions = new();
    readonly List<GameObject> cupsAvailable = new();
    Routine? spawnItems;
    int index;
    bool isPlayerEnteredZone;
    PlayerBehavior? playerBehavior;
    public NurseBehaviour? workerPlacing;
    protected int upgradeLevel;
    protected int upgradePlacedCurrencyAmount;
    new PurchaseAreaBehaviour? upgradeAreaBehaviour;
    public int maxCups = 8;
    public float cupSpawnDelay = 2f;
    public int maxUpgradeLevel = 4;
    GameObject? maxText;
    float maxTextLastTime;
    bool spotsTaken;
    bool countedInChain;
    WaitForSeconds? firstWait, spotWait, pauseWait;

    public Item.Type ItemType => itemType;
    public List<GameObject> CupsAvailable => cupsAvailable;
    public int UpgradeLevel => upgradeLevel;
    public IReadOnlyList<Vector3> CupSpawnPositions => cupSpawnPositions;
    public bool IsPlayerEnteredZone => isPlayerEnteredZone;
    public bool IsRefilling => spawnItems != null && spawnItems.IsRunning;

    public override Currency.Type PriceCurrencyType => priceCurrencyType;
    public override string ObjectName => objectName;
    public override int UpgradePriceAmount => upgradeLevel >= 0 && upgradeLevel < upgradePrices.Count ? upgradePrices[upgradeLevel] : 0;
    public override int UpgradePlacedCurrencyAmount => upgradePlacedCurrencyAmount;

    protected override void Awake()
    {
        base.Awake();
        if (graphicsGameObject != null) graphicsObjectScale = graphicsGameObject.Transform.LocalScale;
    }

    public override void Initialise(Zone zone, bool openingAnimation)
    {
        this.zone = zone;
        if (isOpened || isPermanentOpened)
        {
            CountInChain();
            // the stall that links this machine and the zone's list may both initialise it in one load:
            // the second pass must not lay the spots down again or start a second refill
            if (spotsTaken && IsRefilling)
            {
                isOpened = true;
                isUnlocked = true;
                return;
            }

            upgradeAreaBehaviour = null;
            isOpened = true;
            isUnlocked = true;
            interactableZoneBehaviour?.Initialise(this);
            waitingIndicatorBehaviour?.GameObject.SetActive(false);
            graphicsGameObject?.SetActive(true);
            lockGameObject?.SetActive(false);

            cupSpawnPositions.Clear();
            if (itemSpawnPosition != null)
                for (int i = 0; i < itemSpawnPosition.ChildCount; i++) cupSpawnPositions.Add(itemSpawnPosition.GetChild(i).Position);
            spotsTaken = true;

            spawnItems?.Stop();
            spawnItems = StartRoutine(SpawnItems());
            cupAnimation?.SetActive(true);
            maxText = null;
            Upgrade();
        }
        else
        {
            GameObject.SetActive(false);
            CreateDispenserPurchaseZone(true);
        }
    }

    // An open machine listed in the zone's unlock chain counts there once, whether it was bought just
    // now or comes back from the save, so the zone counts after a restart what it counted before.
    void CountInChain()
    {
        if (countedInChain || zone == null || Array.IndexOf(zone.tableBehave, this) < 0) return;
        countedInChain = true;
        zone.unlockableTables++;
    }

    void Upgrade()
    {
        if (upgradeLevel >= 0 && upgradeLevel < upgradeCapacity.Length) maxCups = upgradeCapacity[upgradeLevel];
        cupSpawnDelay = 2f - 0.3f * upgradeLevel;
    }

    void CreateDispenserPurchaseZone(bool animation) =>
        StationAreas.ReplacePurchaseArea(this, ref purchaseAreaBehaviour, Transform.Position + purchaseZonePosition, Quaternion.Identity, purchaseZoneSize, !isUnlocked, animation);

    // ---- stocking ----

    IEnumerator SpawnItems()
    {
        firstWait ??= new WaitForSeconds(FIRST_FILL_DELAY);
        spotWait ??= new WaitForSeconds(SPOT_DELAY);
        pauseWait ??= new WaitForSeconds(REFILL_PAUSE);
        while (true)
        {
            yield return firstWait;
            int from = cupsAvailable.Count;
            int spots = cupSpawnPositions.Count;
            // spots follow each other 0.02 s apart in game time, several in one frame when frames are longer
            float start = Time.TimeSinceStart;
            for (int i = from; i < spots; i++)
            {
                float due = start + (i - from) * SPOT_DELAY;
                while (Time.TimeSinceStart + 0.0001f < due) yield return null;
                SpawnCup();
            }
            if (spots > from) yield return spotWait;
            yield return pauseWait;
        }
    }

    void SpawnCup()
    {
        var item = ItemController.GetItem(itemType);
        if (item?.Pool == null) return;
        var unit = item.Pool.GetPooledObject(true);
        if (unit == null) return;
        if (cupsAvailable.Count >= cupSpawnPositions.Count) { unit.SetActive(false); return; }

        if (index >= unit.Transform.ChildCount - 1) index = 0;
        unit.GetComponent<ItemColorBehaviour>()?.UpdateMaterial(index);
        index++;

        var first = itemSpawnPosition != null && itemSpawnPosition.ChildCount > 0 ? itemSpawnPosition.GetChild(0) : Transform;
        unit.Transform.SetParent(null);
        unit.Transform.LocalScale = Vector3.One;
        unit.Transform.Position = cupSpawnPositions[cupsAvailable.Count];
        unit.Transform.Rotation = first.Rotation;
        cupsAvailable.Add(unit);
        unit.Transform.SetParent(first, true);
    }

    public GameObject? RemoveCup(int posIndex)
    {
        if (maxText != null)
        {
            maxText.SetActive(false);
            maxText = null;
        }
        if (cupsAvailable.Count == 0) return null;
        var unit = cupsAvailable[^1];
        cupsAvailable.RemoveAt(cupsAvailable.Count - 1);
        return unit;
    }

    public void RegroupItems(int posIndex) { }

    // ---- the player ----

    public void OnZoneEnter(PlayerBehavior playerBehavior)
    {
        if (!isUnlocked) return;
        this.playerBehavior = playerBehavior;
        isPlayerEnteredZone = true;
        if (!playerBehavior.HasFreeSpace())
        {
            PlayerBehavior.SpawnMaxText();
            return;
        }
        if (!playerBehavior.IsPickingItem) EnableDispenser();
    }

    public void OnZoneExit(PlayerBehavior playerBehavior)
    {
        if (!isUnlocked) return;
        isPlayerEnteredZone = false;
        waitingIndicatorBehaviour?.Disable();
        playerBehavior.IsPickingItem = false;
    }

    public void EnableDispenser()
    {
        var stage = TutorialController.CurrentTutorialStage;
        if (stage == TutorialStage.OpenFirstDispenser || stage == TutorialStage.OpenSelfSerivceCounter) return;
        var player = playerBehavior;
        if (player == null || !player.IsAlive()) return;
        if (player.IsPickingItem || cupsAvailable.Count == 0 || player.IsCarryingTrash) return;

        var unit = RemoveCup(0);
        if (unit == null) return;
        var spot = cupSpawnPositions.Count > 0 ? cupSpawnPositions[0] : Transform.Position;
        player.PickItem(itemType, spot, this, unit);
        AudioController.PlaySound(AudioController.Sounds.itemPickUpSound);
    }

    // ---- workers ----

    public void PickItem(IItemCarrying itemCarrying, NurseBehaviour worker)
    {
        if (!isUnlocked || worker.hasTrash) return;
        worker.StopMovement();
        if (workerPlacing != null && workerPlacing != worker)
        {
            // a worker that has given up on this dispenser meanwhile must not be stopped or handed units here
            WorldTween.DelayedCall(WORKER_RETRY_DELAY, () => { if (worker.IsAlive() && !worker.HasMovedOnFrom(this)) PickItem(itemCarrying, worker); });
            return;
        }
        if (itemCarrying.HasFreeSpace() && cupsAvailable.Count > 0)
        {
            workerPlacing = worker;
            var unit = RemoveCup(0);
            if (unit.IsAlive())
            {
                itemCarrying.AddItem(itemType, this, unit!);
                return;
            }
        }
        workerPlacing = null;
        worker.SetDeliveringState();
    }

    // ---- purchase ----

    public void SetUnlockState(bool state)
    {
        isUnlocked = state;
        lockGameObject?.SetActive(!state);
    }

    public override void Unlock()
    {
        isUnlocked = true;
        purchaseAreaBehaviour?.SetBlockState(false);
    }

    public override void Lock()
    {
        isUnlocked = false;
        purchaseAreaBehaviour?.SetBlockState(true);
    }

    public override void PlaceCurrency(int amount)
    {
        if (!isOpened) base.PlaceCurrency(amount);
        else PurchaseSteps.PlaceCurrency(ref upgradePlacedCurrencyAmount, amount, UpgradePriceAmount, upgradeAreaBehaviour);
    }

    public override void FillRewardedAdSlider(float sliderPercentage) => throw new NotImplementedException();

    public override void OnPurchaseCompleted()
    {
        OpenMachine();
        PurchaseSteps.Confirm();
    }

    /// <summary>
    /// Opens a closed machine, bought on its own or opened for free with its stall; whoever bought
    /// something confirms that purchase once, so the machine gives no save mark or pulse of its own here.
    /// </summary>
    internal void OpenMachine()
    {
        if (isOpened) return;
        bool chainEntry = IsChainEnd();
        ActivateWithAnimation();
        PurchaseSteps.RetireArea(ref purchaseAreaBehaviour);
        AudioController.PlaySound(AudioController.Sounds.tableOpenSound);
        if (zone != null) Initialise(zone, false);
        if (!TutorialController.IsDone) TutorialController.OnFirstDispenserOpened(this);
        if (chainEntry) MoveChainOn();
    }

    // A level may list a dispenser ahead of its stall in the zone's unlock chain; bought there, the
    // machine passes the chain on (it has counted itself when it opened), or nothing after it could
    // ever be bought.
    bool IsChainEnd() => zone != null && Array.IndexOf(zone.tableBehave, this) == zone.unlockableTables && zone.unlockableTables >= 0;

    void MoveChainOn()
    {
        if (zone == null) return;
        int u = zone.unlockableTables;
        if (u < zone.tableBehave.Length && TutorialController.CurrentTutorialStage != TutorialStage.PickFirstItem) zone.tableBehave[u].Unlock();
        zone.CheckNextZoneThreshold(focusCamera: true);
    }

    public override void ActivateWithAnimation()
    {
        if (isOpened) return;
        isOpened = true;
        upgradeLevel = 0;
        GameObject.SetActive(true);
        var model = graphicsGameObject;
        if (model != null)
        {
            model.SetActive(true);
            model.Transform.LocalScale = Vector3.Zero;
        }
        ParticlesController.PlayParticle(TableBehaviour.PARTICLE_CONFETTI_HASH)?.SetPosition(Transform.Position);
        if (isAutoMachine) FirebaseManager.Instance.logEvent(objectName + "_Unlocked");
        if (model == null) { OnPoppedIn(); return; }
        model.Transform.DOScale(graphicsObjectScale, 0.4f).SetEasing(Ease.Type.BackOut).OnComplete(OnPoppedIn);
    }

    void OnPoppedIn()
    {
        Unlock();
        LevelController.RequestNavMeshRebuild();
        var cups = cupAnimation;
        if (cups == null) return;
        Tween.DelayedCall(0.5f, () =>
        {
            if (!cups.IsAlive()) return;
            cups.Transform.LocalPosition = CupAnimationPosition;
            cups.SetActive(true);
        });
    }

    // ---- rarely used ----

    public void SpawnMaxText()
    {
        if (Time.TimeSinceStart < maxTextLastTime) return;
        maxTextLastTime = Time.TimeSinceStart + 1f;
        var first = itemSpawnPosition != null && itemSpawnPosition.ChildCount > 0 ? itemSpawnPosition.GetChild(0) : Transform;
        maxText = FloatingTextController.SpawnFloatingText(FloatingTextStyle.Max, "MAX", first.Position + FloatingTextController.MAX_OFFSET, true)?.GameObject;
    }

    public void CreateUpgradeZone(bool animation) =>
        StationAreas.ReplaceUpgradeArea(this, ref upgradeAreaBehaviour, upgradeZoneTransform ?? Transform, purchaseZoneSize,
            true, false, upgradeLevel, upgradePrices.Count - 1, animation);

    // ---- save ----

    /// <summary>The machine's one record: the station record, carrying its upgrade state as well.</summary>
    public override TableSaveData Save() =>
        new(placedCurrencyAmount, isOpened, isUnlocked, 0, false, upgradeLevel, upgradePlacedCurrencyAmount);

    public override void Load(TableSaveData save)
    {
        isUnlocked = save.isUnlocked;
        Restore(save.isOpened, save.placedCurrencyAmount, save.upgradeLevel, save.upgradePlacedCurrencyAmount);
    }

    /// <summary>
    /// A record of the machine's own shape: written for a machine kept out of its zone's unlock list, and
    /// found next to the station record in files written before the station record carried upgrades.
    /// </summary>
    public void Load(SaveData save) => Restore(save.isOpened, save.placedCurrencyAmount, save.upgradeLevel, save.upgradePlacedCurrencyAmount);

    internal SaveData ToDispenserRecord() => new(itemType, placedCurrencyAmount, isOpened, upgradeLevel, upgradePlacedCurrencyAmount);

    void Restore(bool opened, int placed, int level, int upgradePlaced)
    {
        isOpened = opened;
        // a record from an older layout or a damaged file must not point past the machine's levels
        placedCurrencyAmount = Math.Max(0, placed);
        upgradePlacedCurrencyAmount = Math.Max(0, upgradePlaced);
        upgradeLevel = Math.Clamp(level, 0, maxUpgradeLevel);
    }
}
