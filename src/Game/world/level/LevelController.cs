/*
 * Sets up and serves everything the level needs at run time. Initialise builds the pools and
 * lookup tables, reads upgrades and the save, then activates the level object. Level.Start calls
 * back into OnLevelCreated, which restores zones, creates the player and selection corner, and
 * raises OnLevelLoaded once navigation is ready. From then on other code takes objects through the
 * static Spawn and Create methods, which return null when a pool or component is missing. The
 * advertisement break runs as a loop of timer, break, reward and new timer. Shared state is
 * static, so Runtime.Resetting has to clear it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

/// <summary>
/// The running level's process-wide access point: the pools that purchase areas, indicators,
/// visitors, workers and pick-ups come from, the current level, the player, the profit multiplier
/// and the level save. It also runs the advertisement-break timer and pays its reward.
/// </summary>
public class LevelController : Component
{
    public delegate void OnLevelLoadedCallback(Level level);

    public const int AD_BREAK_REWARD = 20;
    const float MONEY_PARTICLE_FROM = 0.4f, MONEY_PARTICLE_TO = 1f;

    // ---- scene references ----
    public GameObject? mainLevel;
    public LevelsDatabase? levelsDatabase;
    /// <summary>
    /// May be left unset: Initialise then creates a default database, as it does for the sickness
    /// one.
    /// </summary>
    public AnimalsDatabase? animalsDatabase;
    public SicknessDatabase? sicknessDatabase;
    public NavMeshSurface? navMeshSurface;
    public Prefab? purchaseZoneObject, tablePurchaseZoneObject, tableAreaPurchaseZoneObject, dispenserUpgradePurchaseObject;
    public Prefab? tableAreaAdButtonObject, purchaseAreaAdTriggerObject;
    public Prefab? waitingIndicatorObject;
    public Prefab? claimIndicatorObject;
    public Prefab? charSelectionPrefabObject;
    public Prefab? playerPrefabObject;
    public Prefab? nursePrefabObject;
    /// <summary>
    /// Order matters: SpawnNurse uses the zone ID as the index into the pools made from this list.
    /// </summary>
    public List<Prefab> workerPrefabObject = new();
    public Prefab? unicyclePowerupPrefab, skateboardPowerupPrefab, skipItPrefab;
    public AudioSource? gameplaySound;
    ProfitUpUpgrade? profitUpgrade;
    NurseMovementSpeedUpgrade? nurseSpeedUpgrade;
    NurseStrengthUpgrade? nurseStrengthUpgrade;

    // ---- static state ----
    static LevelController? levelController;
    static Level? currentLevel;
    static int currentLevelID;
    public static PlayerBehavior? playerBehavior;
    static Prefab[] playerGraphicsPrefabs = Array.Empty<Prefab>();
    public static CharacterSelectionBehaviour? charSelectionBehaviour;
    static Pool? visitorPool, vipPool, cashVIPPool, balloonVisitorPool;
    static Pool? purchaseZonePool, tablePurchaseZonePool, dispenserUpgradePurchasePool, tableAreaPurchaseZonePool,
        tableAreaAdButtonPool, purchaseAreaAdTriggerPool, waitingIndicatorPool, claimVIPPool, nursePool,
        unicyclePowerupPool, skatboardPowerupPool, skipItPool;
    static readonly List<Pool> workerPool = new();
    static Animal[] animals = Array.Empty<Animal>();
    /// <summary>
    /// Maps a type to its index in the animals array, so the two must be rebuilt together;
    /// sicknessesLink does the same for sicknesses.
    /// </summary>
    static readonly Dictionary<Animal.Type, int> animalsLink = new();
    static Sickness[] sicknesses = Array.Empty<Sickness>();
    static readonly Dictionary<SicknessType, int> sicknessesLink = new();
    public static readonly List<TableBehaviour> UnlockedLobbyMachines = new();
    static float profitMultiplier = 1f;
    static LevelSave? levelSaveData;
    public static event OnLevelLoadedCallback? OnLevelLoaded;
    /// <summary>
    /// Nothing in the class assigns these after their initialisers, which is why the reset below
    /// leaves them out.
    /// </summary>
    static float animalPickUpDuration = 1f, nurseStrength = 2f, nurseMovementSpeed = 3.5f, nurseAngularSpeed = 720f, nurseAcceleration = 20f, nurseBlendTreeMultiplier = 1f;
    // the ad layer's timer while there is no ad layer to hold it
    static bool adBreakArmed;

    /// <summary>
    /// Static fields outlive a scene, so a new piece of mutable static state needs a line here or
    /// it leaks into the next run. Clearing OnLevelLoaded also drops its subscribers, who must
    /// subscribe again. The seconds in AdTimer belong to AdsManager and are not touched.
    /// </summary>
    static LevelController() => Runtime.Resetting += () =>
    {
        levelController = null; currentLevel = null; currentLevelID = 0; playerBehavior = null;
        playerGraphicsPrefabs = Array.Empty<Prefab>(); charSelectionBehaviour = null;
        visitorPool = vipPool = cashVIPPool = balloonVisitorPool = null;
        purchaseZonePool = tablePurchaseZonePool = dispenserUpgradePurchasePool = tableAreaPurchaseZonePool = null;
        tableAreaAdButtonPool = purchaseAreaAdTriggerPool = waitingIndicatorPool = claimVIPPool = nursePool = null;
        unicyclePowerupPool = skatboardPowerupPool = skipItPool = null;
        workerPool.Clear(); UnlockedLobbyMachines.Clear();
        animals = Array.Empty<Animal>(); animalsLink.Clear(); sicknesses = Array.Empty<Sickness>(); sicknessesLink.Clear();
        profitMultiplier = 1f; levelSaveData = null; OnLevelLoaded = null; adBreakArmed = false;
    };

    public static LevelController? Instance => levelController;
    public static Level? CurrentLevel => currentLevel;
    public static int CurrentLevelID => currentLevelID;
    public static float ProfitMultiplier => profitMultiplier;
    public static LevelSave? LevelSaveData => levelSaveData;
    public static IReadOnlyList<Pool> WorkerPool => workerPool;
    public static Prefab[] PlayerGraphicsPrefabs => playerGraphicsPrefabs;
    public static float AnimalPickUpDuration => animalPickUpDuration;
    public static float NurseStrength => nurseStrength;
    public static float NurseMovementSpeed => nurseMovementSpeed;
    public static float NurseAngularSpeed => nurseAngularSpeed;
    public static float NurseAcceleration => nurseAcceleration;
    public static float NurseBlendTreeMultiplier => nurseBlendTreeMultiplier;
    public static bool IsAdBreakArmed => adBreakArmed;

    /// <summary>Seconds until the next advertisement break (kept by the ad layer).</summary>
    public static int AdTimer
    {
        get => AdsManager.adTimer;
        set => AdsManager.adTimer = value;
    }

    // ---- life cycle ----

    public void Initialise()
    {
        // Set first, because OnLevelCreated finds the prefabs for the player and the corner
        // through this reference.
        levelController = this;
        var facade = Ostrada.Instance;
        // Without the facade the timer keeps whatever AdsManager holds.
        if (facade != null) AdTimer = facade.maxWaitToShowFirstAd;

        // A template left unset gives a null pool, and the matching Create method then returns
        // null instead of throwing.
        purchaseZonePool = SinglePool(purchaseZoneObject, 0);
        tablePurchaseZonePool = SinglePool(tablePurchaseZoneObject, 0);
        dispenserUpgradePurchasePool = SinglePool(dispenserUpgradePurchaseObject, 0);
        tableAreaPurchaseZonePool = SinglePool(tableAreaPurchaseZoneObject, 0);
        tableAreaAdButtonPool = SinglePool(tableAreaAdButtonObject, 0);
        purchaseAreaAdTriggerPool = SinglePool(purchaseAreaAdTriggerObject, 0);
        claimVIPPool = SinglePool(claimIndicatorObject, 0);
        waitingIndicatorPool = SinglePool(waitingIndicatorObject, 1);

        animalsDatabase ??= new AnimalsDatabase();
        animalsDatabase.Initialise();
        sicknessDatabase ??= new SicknessDatabase();
        sicknessDatabase.Initialise();
        sicknesses = sicknessDatabase.sicknesses;
        sicknessesLink.Clear();
        // Empty slots are skipped. If two records share a type, the later index wins.
        for (int i = 0; i < sicknesses.Length; i++) if (sicknesses[i] != null) sicknessesLink[sicknesses[i].sicknessType] = i;

        visitorPool = MultiPool("Visitor", animalsDatabase.visitorPrefabs, 3);
        vipPool = MultiPool("VIP", animalsDatabase.vipPrefabs, 3);
        cashVIPPool = MultiPool("CashVIP", animalsDatabase.cashVIPPrefabs, 1);
        balloonVisitorPool = MultiPool("BalloonVisitor", animalsDatabase.balloonVisitorPrefabs, 1);

        nursePool = SinglePool(nursePrefabObject, 0, "Nurse");
        workerPool.Clear();
        // One pool per template in list order, which keeps pool index and zone ID equal.
        for (int i = 0; i < workerPrefabObject.Count; i++) workerPool.Add(new Pool(new PoolSettings("Worker" + i, workerPrefabObject[i], 0, true)));
        unicyclePowerupPool = SinglePool(unicyclePowerupPrefab, 0, "SpeedPowerup");
        skatboardPowerupPool = SinglePool(skateboardPowerupPrefab, 0, "SkateboardPowerup");
        skipItPool = SinglePool(skipItPrefab, 0, "SkipItFree");

        playerGraphicsPrefabs = animalsDatabase.playerGraphicsPrefabs;
        animals = animalsDatabase.animals;
        animalsLink.Clear();
        for (int i = 0; i < animals.Length; i++) if (animals[i] != null) animalsLink[animals[i].animalType] = i;

        // Paired with the removal in OnDestroy; without that the handler list would keep calling a
        // destroyed controller.
        UpgradesEventsHandler.OnUpgraded += OnUpgraded;
        profitUpgrade = UpgradesController.GetUpgrade<ProfitUpUpgrade>(UpgradeType.ProfitUp);
        nurseSpeedUpgrade = UpgradesController.GetUpgrade<NurseMovementSpeedUpgrade>(UpgradeType.NurseSpeed);
        nurseStrengthUpgrade = UpgradesController.GetUpgrade<NurseStrengthUpgrade>(UpgradeType.NurseStrength);
        // The event reports only later upgrades, so the multiplier for the stage already owned is
        // read here once.
        RecalculateProfitUp();

        // With no stored data a blank save is used, which OnLevelCreated then recognises as a new
        // game by its missing zone records.
        levelSaveData = SaveController.GetSaveObject<LevelSave>("level") ?? new LevelSave();
        // Keep this after the pools, tables and save: activating the level can lead to Level.Start
        // and so to OnLevelCreated, which uses them.
        LoadLevel(levelSaveData.CurrentLevelID);

        // The delay leaves time for the level to register and the start-up music to begin;
        // AssignGameSound does nothing if either is still missing.
        WorldTween.DelayedCall(3f, AssignGameSound);
        ShowADAfterDelay();
    }

    protected override void OnDestroy()
    {
        UpgradesEventsHandler.OnUpgraded -= OnUpgraded;
        // The check keeps a controller that is destroyed late from clearing the reference to its
        // successor.
        if (levelController == this) levelController = null;
    }

    /// <summary>
    /// Falls back to the template's own name when the caller gives none.
    /// </summary>
    static Pool? SinglePool(Prefab? template, int size, string? name = null) =>
        template == null ? null : new Pool(new PoolSettings(name ?? template.Name, template, size, true));

    /// <summary>
    /// Gathers several templates in one pool, so a spawn call names the group and not the
    /// particular look.
    /// </summary>
    static Pool MultiPool(string name, List<Prefab> templates, int size)
    {
        var list = new List<Pool.MultiPoolPrefab>(templates.Count);
        for (int i = 0; i < templates.Count; i++) list.Add(new Pool.MultiPoolPrefab(templates[i], 1, false));
        return new Pool(new PoolSettings(name, list, size, true));
    }

    /// <summary>
    /// Records the ID in the save and activates the one level object; the ID does not choose
    /// between levels here.
    /// </summary>
    public void LoadLevel(int levelID)
    {
        if (levelSaveData != null) levelSaveData.CurrentLevelID = levelID;
        if (navMeshSurface != null) NavMeshController.Initialise(navMeshSurface);
        mainLevel?.SetActive(true);
    }

    /// <summary>
    /// The order is deliberate: zones are restored from the save first, then the player exists
    /// before the zones are initialised with it, and navigation comes last so that it covers what
    /// those steps placed.
    /// </summary>
    public static void OnLevelCreated(Level level)
    {
        currentLevel = level;
        // Covers a level that starts in a scene where no controller ran Initialise.
        levelSaveData ??= new LevelSave();
        // Worked out before OnLevelLoaded gets the save and attaches the live zones to it.
        bool newSave = levelSaveData.ZoneSaves == null || levelSaveData.ZoneSaves.Length == 0;
        level.OnLevelLoaded(levelSaveData);

        var controller = levelController;
        // Without a controller or player prefab this is skipped, and the zones below are
        // initialised with whatever playerBehavior holds, normally null.
        if (controller?.playerPrefabObject != null)
        {
            var playerObject = controller.playerPrefabObject.Instantiate();
            playerObject.Transform.LocalPosition = Vector3.Zero;
            playerObject.Transform.LocalRotation = Quaternion.Identity;
            playerObject.Transform.LocalScale = Vector3.One;
            playerBehavior = playerObject.GetComponent<PlayerBehavior>();
            playerBehavior?.Initialise(levelSaveData.selectedChar);
        }

        // Besides handing over the player, this scales worker prices from zone to zone, so a price
        // of 100 becomes 150 in the next zone and 225 in the one after.
        level.InitialisePlayer(playerBehavior);
        level.RecalculateNurses();

        // Paid only when the save held no zone records, the level sets an amount and the first
        // zone is already open; otherwise a returning player would be given it again.
        if (newSave && level.welcomeMoney > 0 && level.zones.Length > 0 && level.zones[0].IsOpened)
            level.zones[0].moneyStackBehaviour?.AddMoney(level.welcomeMoney);

        // The player was created at the origin, so it is moved to the spawn point before the
        // camera starts to follow.
        if (playerBehavior != null)
        {
            playerBehavior.Transform.Position = level.GetSpawnPoint();
            CameraController.SetMainTarget(CameraFraming.Follow(playerBehavior.CameraTarget).Transform);
        }

        // The corner is created up front but left inactive. Without a selection point it stays at
        // the origin.
        if (controller?.charSelectionPrefabObject != null)
        {
            var corner = controller.charSelectionPrefabObject.Instantiate();
            corner.Transform.LocalPosition = Vector3.Zero;
            corner.Transform.LocalRotation = Quaternion.Identity;
            charSelectionBehaviour = corner.GetComponent<CharacterSelectionBehaviour>();
            corner.SetActive(false);
            if (level.charSelectionPoint != null) corner.Transform.Position = level.charSelectionPoint.Position;
        }

        // With a surface, subscribers wait until the mesh has been calculated, so they can send
        // characters walking at once; the callback reads currentLevel when it runs, not the level
        // passed in. Without a surface they are told immediately.
        if (NavMeshController.NavMeshSurface.IsAlive())
            NavMeshController.CalculateNavMesh(() => OnLevelLoaded?.Invoke(currentLevel!));
        else OnLevelLoaded?.Invoke(level);
    }

    /// <summary>Asks for a rebuild of the level's mesh, when the level has one.</summary>
    public static void RequestNavMeshRebuild()
    {
        if (NavMeshController.NavMeshSurface.IsAlive()) NavMeshController.RecalculateNavMesh(null);
    }

    public void OnGameLoaded() { }

    public void OnUpgraded(UpgradeType upgradeType, Halvorn.Upgrades.BaseUpgrade upgrade)
    {
        if (upgradeType == UpgradeType.ProfitUp) RecalculateProfitUp();
    }

    public void RecalculateProfitUp()
    {
        var stage = profitUpgrade?.GetCurrentStage();
        // With no upgrade or no current stage the previous multiplier stands, which is 1 after a
        // reset.
        if (stage != null) profitMultiplier = stage.profitMultiplier;
    }

    public void AssignGameSound()
    {
        var level = currentLevel;
        // the background music is whatever the start-up played; without any, the drum show keeps its own
        var music = gameplaySound ?? AudioController.ActiveMusicSource;
        if (level?.drummer != null && music != null) level.drummer.gamePlaySound = music;
    }

    // ---- the clinic's records ----

    public static Animal? GetAnimal(Animal.Type type) => animalsLink.TryGetValue(type, out int i) ? animals[i] : null;

    /// <summary>
    /// A type with no record returns null, as in GetAnimal.
    /// </summary>
    public static Sickness? GetSickness(SicknessType type) => sicknessesLink.TryGetValue(type, out int i) ? sicknesses[i] : null;

    // ---- pools ----

    static T? TakeCharacter<T>(Pool? pool) where T : class
    {
        var obj = pool?.GetPooledObject(false);
        if (obj == null) return null;
        // Pooled objects keep the pose of their last use, so position, rotation and scale are all
        // reset before the object is shown. The final rotation is a half turn about the vertical
        // axis, not identity.
        obj.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.Rotation = MathUtil.AngleAxis(180f, Vector3.UnitY);
        obj.Transform.LocalScale = Vector3.One;
        obj.SetActive(true);
        return obj.GetComponent<T>();
    }

    public static VisitorBehaviour? SpawnVisitor() => TakeCharacter<VisitorBehaviour>(visitorPool);
    public static VisitorBehaviour? SpawnVIP() => TakeCharacter<VisitorBehaviour>(vipPool);
    public static CashVIPBehaviour? SpawnCashVIP() => TakeCharacter<CashVIPBehaviour>(cashVIPPool);
    public static BalloonVisitor? SpawnBalloonVisitor() => TakeCharacter<BalloonVisitor>(balloonVisitorPool);

    /// <summary>
    /// Takes the worker look that belongs to the zone. An ID outside the list returns null: with
    /// three templates, 0 to 2 work and 3 does not.
    /// </summary>
    public static NurseBehaviour? SpawnNurse(Vector3 spawnPosition, int zoneID)
    {
        if (zoneID < 0 || zoneID >= workerPool.Count) return null;
        var obj = workerPool[zoneID].GetPooledObject(true);
        if (obj == null) return null;
        obj.Transform.Position = spawnPosition;
        obj.SetActive(true);
        return obj.GetComponent<NurseBehaviour>();
    }

    /// <summary>
    /// Positions the object but makes no SetActive call of its own, unlike TakeActive.
    /// </summary>
    static T? TakePlaced<T>(Pool? pool, Vector3 position) where T : class
    {
        var obj = pool?.GetPooledObject(true);
        if (obj == null) return null;
        obj.Transform.Position = position;
        return obj.GetComponent<T>();
    }

    public static SpeedPowerupAreaBehaviour? SpawnUnicyclePowerup(Vector3 spawnPosition) => TakePlaced<SpeedPowerupAreaBehaviour>(unicyclePowerupPool, spawnPosition);
    public static SpeedPowerupAreaBehaviour? SpawnSkateboardPowerup(Vector3 spawnPosition) => TakePlaced<SpeedPowerupAreaBehaviour>(skatboardPowerupPool, spawnPosition);
    public static SkipItAreaBehaviour? SpawnSkipIt(Vector3 spawnPosition) => TakePlaced<SkipItAreaBehaviour>(skipItPool, spawnPosition);

    /// <summary>
    /// Activates the object without moving it, so callers have to place it themselves.
    /// </summary>
    static T? TakeActive<T>(Pool? pool) where T : class
    {
        var obj = pool?.GetPooledObject(true);
        if (obj == null) return null;
        obj.SetActive(true);
        return obj.GetComponent<T>();
    }

    public static PurchaseAreaBehaviour? CreatePurchaseZone() => TakeActive<PurchaseAreaBehaviour>(purchaseZonePool);
    public static PurchaseAreaBehaviour? CreateTablePurchaseZone() => TakeActive<PurchaseAreaBehaviour>(tablePurchaseZonePool);
    public static PurchaseAreaBehaviour? CreateStallUpgradeZone() => TakeActive<PurchaseAreaBehaviour>(dispenserUpgradePurchasePool);
    public static PurchaseAreaBehaviour? CreateTableAreaPurchaseZone() => TakeActive<PurchaseAreaBehaviour>(tableAreaPurchaseZonePool);
    public static TableZoneAdButtonBehaviour? CreateTableZoneAdButton() => TakeActive<TableZoneAdButtonBehaviour>(tableAreaAdButtonPool);
    public static PurchaseAreaAdTrigger? CreatePurchaseAreaAdTrigger() => TakeActive<PurchaseAreaAdTrigger>(purchaseAreaAdTriggerPool);

    public static WaitingIndicatorBehaviour? CreateWaitingIndicator(Vector3 spawnPosition)
    {
        var obj = waitingIndicatorPool?.GetPooledObject(false);
        if (obj == null) return null;
        // Placed before it is activated, so it does not appear for a moment where it was last
        // used.
        obj.Transform.Position = spawnPosition;
        obj.SetActive(true);
        return obj.GetComponent<WaitingIndicatorBehaviour>();
    }

    public static ClaimVIPBehaviour? CreateClaimVIPIndicator(Vector3 spawnPosition, VisitorBehaviour visitor)
    {
        var obj = claimVIPPool?.GetPooledObject(false);
        if (obj == null) return null;
        obj.Transform.Position = spawnPosition;
        obj.SetActive(true);
        var claim = obj.GetComponent<ClaimVIPBehaviour>();
        // Replaces the visitor left over from the object's previous use.
        if (claim != null) claim.visitor = visitor;
        return claim;
    }

    // ---- advertisement break ----

    void ShowADAfterDelay()
    {
        // Starts one round of the break loop. The wait is the facade's first-break value on the
        // first round and its regular value afterwards, because OnAdBreakFinished changes AdTimer.
        adBreakArmed = true;
        WorldTween.DelayedCall(AdTimer, OnAdBreakTimer);
    }

    void OnAdBreakTimer()
    {
        // The delayed call has fired, so nothing is pending now. If the facade is missing or this
        // controller has been destroyed, the loop ends here, as only OnAdBreakFinished arms it
        // again.
        adBreakArmed = false;
        var facade = Ostrada.Instance;
        if (facade == null || !this.IsAlive()) return;
        // The facade's flag selects the kind of break; both routines are given the same completion
        // callback.
        if (facade.ShowAdBreakRV) StartRoutine(AdsManager.AdBreakCoroutineRvInter(OnAdBreakFinished));
        else StartRoutine(AdsManager.AdBreakCoroutine(OnAdBreakFinished));
    }

    void OnAdBreakFinished(bool result)
    {
        var facade = Ostrada.Instance;
        // Must come before ShowADAfterDelay, which reads AdTimer for the next wait.
        if (facade != null) AdTimer = facade.maxWaitToShowAdBreak;
        AddMoney();
        if (this.IsAlive()) ShowADAfterDelay();
    }

    /// <summary>
    /// Plays the sound, credits AD_BREAK_REWARD and starts the particles; the ad loop calls it, and
    /// being public it can be called from elsewhere too.
    /// </summary>
    public void AddMoney()
    {
        AudioController.PlaySound(AudioController.Sounds.moneyPickUpSound, 1f, 1f);
        CurrenciesController.Add(Currency.Type.Money, AD_BREAK_REWARD, true);
        PlayMoneyRewardParticles();
    }

    /// <summary>
    /// The money reward's particle burst: the player's pick-up particle restarts every frame from
    /// 0.4 s to 1 s after the reward, which is what thousands of randomly delayed restarts look like.
    /// </summary>
    public static void PlayMoneyRewardParticles()
    {
        var host = levelController;
        // The routine runs on the controller, so a destroyed or inactive one means no particles;
        // the money has been added by then.
        if (!host.IsAlive() || !host!.GameObject.ActiveInHierarchy) return;
        host.StartRoutine(MoneyRewardParticles());
    }

    static IEnumerator MoneyRewardParticles()
    {
        // Both limits count from this moment, so after the 0.4 s wait the restarts last about 0.6
        // s, or some 36 restarts at 60 frames a second.
        float start = Time.TimeSinceStart;
        yield return new WaitForSeconds(MONEY_PARTICLE_FROM);
        while (Time.TimeSinceStart - start <= MONEY_PARTICLE_TO)
        {
            // Looked up again every frame because the player may disappear during the burst.
            var player = PlayerBehavior.playerBehavior;
            if (player.IsAlive()) player!.PlayMoneyPickUpParticle();
            yield return null;
        }
    }

    // ---- kept for tools ----

    public static int ServedCustomer() => Prefs.GetInt("CustomerServed", 0);

    /// <summary>
    /// A missing key reads as 0, so the first call stores 1.
    /// </summary>
    public static void UpdateServeCount() => Prefs.SetInt("CustomerServed", ServedCustomer() + 1);

    /// <summary>
    /// Run it as a routine. It ends at once if the scene is already active or the load cannot
    /// start; otherwise it yields each frame until loading is done.
    /// </summary>
    public IEnumerator LoadAndSetActiveScene(string sceneName)
    {
        var scene = SceneManager.ActiveScene;
        if (scene.Name == sceneName) yield break;
        var op = SceneManager.LoadSceneAsync(sceneName);
        if (op == null) yield break;
        while (!op.IsDone) yield return null;
    }
}
