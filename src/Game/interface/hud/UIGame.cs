/*
 * Drives the in-game buttons and the offers placed in the world. Claim buttons go through
 * TicketOrVideo, whose callback says whether a ticket or a video paid, and that callback hands out
 * the reward. World offers run in a cycle: a first search places a speed area and a briefcase
 * together, a claim removes the area, and PowerUpSpawn later counts down, looks for an on-screen
 * spawn point and places the next one of that kind. Kind 0 is the speed offer and kind 1 the
 * briefcase. The two countdowns share isSearching and searchOwner, so only one of them searches at
 * a time.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The in-game HUD, shown when the game starts and never hidden. Runs its own buttons (drop, collect
/// all money and trash, briefcase and speed claims, character selection, privacy policy, free ticket),
/// the timed world power-ups, the free ticket pick-up and the tutorial banner, and holds the interface
/// pieces that world, character and advertising code reach through it.
/// </summary>
public class UIGame : UIPage
{
    public const string SKIPIT_PICKED_ID = "skipIt_picked";
    public const string FIRST_START_ID = "FirstStart";
    public const int COLLECT_MONEY_THRESHOLD = 250;
    public const int DIRTY_TABLES_THRESHOLD = 4;
    public const int MONEY_FOR_WORKER = 80;
    public const int BRIEFCASE_REWARD = 500;
    public const int SPEED_POWERUP_DURATION = 60;
    /// <summary>
    /// Seconds before the next search for a spawn point. A briefcase starts this wait when its
    /// reward is paid, a speed offer only when its effect has run out, so the next speed offer
    /// comes at least 90 seconds after a claim.
    /// </summary>
    public const int RESPAWN_AFTER_CLAIM = 30;
    public static readonly Vector3 SKIPIT_AREA_OFFSET = new(-3f, 0f, 6f);

    // ---- input ----
    public FloatingJoystick? joystick;
    public FloatingJoystick? Joystick => joystick;

    // ---- currencies ----
    public CurrenciesUIController? currenciesUIController;
    public CurrenciesUIController? CurrenciesUIController => currenciesUIController;

    // ---- VIP ----
    public GameObject? claimVIPPanel, claimCashVIPPanel, cashVIPIndicatorPanel;
    public List<GameObject> VIPIndicatorPanels = new();

    // ---- tutorial banner ----
    public Text? tutorialText;

    // ---- speed power-up ----
    public GameObject? speedPowerupPopup;
    public Image? speedPowerupIcon;
    public Button? speedPowerupWatchAdBtn, speedPowerupSkipItBtn;
    public GameObject? speedPowerupStatus;
    public GameObject[] speedPUTimerIcon = Array.Empty<GameObject>();
    public Text? speedPowerupTimer;
    public Image? speedPowerupCircle;

    // ---- briefcase ----
    public GameObject? BriefcasePanel;
    public Button? case_Claim;
    public string case_skipItSprite = Sprites.SkipIt, case_videoSprite = Sprites.Video;

    // ---- collect-all buttons ----
    public Text? collectedZoneMoneyText;
    public Image? collectedZoneMoneyImage, collectedZoneTrashImage;
    public string zoneMoneyRewardedAdSprite = Sprites.Video, zoneMoneySkipItSprite = Sprites.SkipIt;
    public string zoneTrashRewardedAdSprite = Sprites.Video, zoneTrashSkipItSprite = Sprites.SkipIt;

    public TableZoneAdButtonBehaviour? tableZoneAdButtonBehaviour;

    // ---- advertising ----
    public GameObject? adBreakPanel;
    public Text? adBreakCounterText;
    public GameObject? gp_NativeAd;
    public GameObject[] na_Panels = Array.Empty<GameObject>();

    // ---- character selection ----
    public GameObject? characterSelectionPanel;
    public RectTransform? teaFill;
    public GameObject? safeZone;

    // ---- staff office ----
    public GameObject? _upgradePanel, _managerUpgrade, staffUpgrade;
    public string? MaxUpgrade, MaxUpgradeSkipit, moneyBtnSprite = Sprites.Money, videoBtnSprite = Sprites.Video;
    /// <summary>The staff panel's hire row; it also holds the panel's upgrade rows.</summary>
    public CustomUpgrade? _Cupgrade;

    public GameObject? AfterCutFadeImage;

    // ---- staff counter ----
    public GameObject? workerIcon;
    public Text? workerCount;

    public GameObject? notEnoughCoins;
    /// <summary>The level meter.</summary>
    public PlayerProgressController? playerProgressController;
    public GameObject? ticketPanel;

    /// <summary>The privacy-policy page; only an absolute https address is ever opened.</summary>
    public string privacyPolicyLink = "";

    // ---- run-time state ----
    public SpeedPowerupAreaBehaviour? speedAreaBehaviour, briefcasePowerUp;
    public SkipItAreaBehaviour? skipItAreaBehaviour;
    /// <summary>
    /// Seconds left on the two respawn countdowns. The countdown routines overwrite them at their
    /// start and then read them back on each pass, so a write from outside changes a wait that is
    /// already running.
    /// </summary>
    public double lastPowerupTime = 30, lastBriefcaseTime = 30;
    /// <summary>
    /// True while one countdown looks for a spawn point; the other waits on it in SearchAndSpawn.
    /// Set and clear it together with searchOwner.
    /// </summary>
    public bool isSearching;
    /// <summary>
    /// Candidates of the latest GetOpenZoneSpawnArea call with their distance to the player; each
    /// call clears and refills it.
    /// </summary>
    public readonly Dictionary<Transform, float> availableSpawnAreas = new();
    public Routine? spawnPowerupCoroutine;

    // what this HUD named each area, for the analytics names while the areas carry no name of their own
    string speedPowerupName = "Unicycle";
    /// <summary>
    /// Shared by the delayed start in Initialise and by SearchPowerUpFunc: whichever comes first
    /// sets it, and the other then does nothing, so the first pair of offers is placed once.
    /// </summary>
    bool firstSearchStarted;
    /// <summary>
    /// Handles of the running routines, kept so that a new start can stop the old one; each routine
    /// clears its own handle when it ends.
    /// </summary>
    Routine? speedCountdown, briefcaseCountdown, speedTimerRoutine;
    /// <summary>
    /// The kind (0 or 1) whose countdown holds isSearching, or -1 when none does. StopCountdown
    /// needs it to tell whether the routine it stops was the one searching.
    /// </summary>
    int searchOwner = -1;
    TweenCase? speedCircleTween;

    /// <summary>Seconds left on the running speed power-up (0 when none runs).</summary>
    public int SpeedSecondsLeft { get; private set; }

    public override void Initialise()
    {
        // The stored flag is missing on the very first run, so that run leaves the fade image as
        // it is and records the start; later runs switch the image off.
        if (Prefs.GetInt(FIRST_START_ID, 0) != 0)
        {
            AfterCutFadeImage?.SetActive(false);
        }
        else
        {
            Prefs.SetInt(FIRST_START_ID, 1);
            Prefs.Save();
        }

        joystick?.Initialise();

        Tween.DelayedCall(2f, () =>
        {
            // Two seconds on, the HUD may be gone or the tutorial may have started the search
            // already. With the tutorial unfinished nothing starts here, and the search is left to
            // SearchPowerUpFunc.
            if (firstSearchStarted || !this.IsAlive() || !TutorialController.IsDone) return;
            firstSearchStarted = true;
            spawnPowerupCoroutine = StartRoutine(SearchPowerUp());
        });
    }

    /// <summary>
    /// No animation is played, so the page reports itself open within the same call; hiding does
    /// the same with closed.
    /// </summary>
    public override void PlayShowAnimation() => UIController.OnPageOpened(this);
    public override void PlayHideAnimation() => UIController.OnPageClosed(this);

    protected override void LateUpdate()
    {
        // Picks up a browser opening that failed after OpenUrl had returned, which PrivacyPolicy
        // itself cannot see.
        if (Application.TakeFailedOpen(out var address)) ShowCannotOpen(address);
        // Read anew each frame, so both collect buttons change picture as soon as the ticket
        // balance does. The picture decides nothing: TicketOrVideo checks the balance again on the
        // press.
        bool ticket = CurrenciesController.HasAmount(Currency.Type.SkipIt, 1);
        if (collectedZoneMoneyImage != null) collectedZoneMoneyImage.Sprite = ticket ? zoneMoneySkipItSprite : zoneMoneyRewardedAdSprite;
        if (collectedZoneTrashImage != null) collectedZoneTrashImage.Sprite = ticket ? zoneTrashSkipItSprite : zoneTrashRewardedAdSprite;
    }

    // ---- buttons ----

    static readonly int DROP_PUFF_HASH = ParticlesController.GetHash(ParticleTemplates.STACK_DROP);

    /// <summary>Lets the carried stack go; a thud and a puff of dust say it went.</summary>
    public void DropButton()
    {
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
        var player = PlayerBehavior.playerBehavior;
        // Must be read before the drop below, which empties the player's hands. It is also true
        // only for a live player, which is what lets the puff line use the player without another
        // check.
        bool carried = player.IsAlive() && player!.IsItemsCarrying;
        PlayerBehavior.DropItemsAndAnimals();
        if (!carried) return;
        AudioController.PlaySound(AudioController.Sounds.trashPlaceSound);
        ParticlesController.PlayParticle(DROP_PUFF_HASH)?.SetPosition(player!.Transform.Position + new Vector3(0f, 1f, 0f));
    }

    /// <summary>The drop button is always offered; the player still reports every carry change here.</summary>
    public void SetDropButtonState(bool state) { }

    public void ActivateZoneAdButton(IPurchaseObject purchaseObject) => tableZoneAdButtonBehaviour?.Initialise(purchaseObject);

    public void DisableZoneAdButton() => tableZoneAdButtonBehaviour?.Hide();

    public void SetWorkerCount(string text)
    {
        if (workerCount != null) workerCount.Value = text;
    }

    // ---- briefcase ----

    public void BriefcaseClaimBtn() => TicketOrVideo.Claim(byTicket =>
    {
        // The area and the panel go first on both paths, so the offer cannot be claimed a second
        // time while the video path waits for the next frame.
        DisappearArea(briefcasePowerUp);
        CloseBriefcasePanel();
        if (byTicket)
        {
            AddMoney();
            SaveController.MarkAsSaveIsRequired();
            PowerUpSpawn(1, RESPAWN_AFTER_CLAIM);
            EnableGPNativeAd(true);
            FirebaseManager.Instance.logEvent("Briefcase_Claimed_SkipIt");
            return;
        }
        FirebaseManager.Instance.logEvent("Briefcase_Claimed_Rewarded");
        // the video closes in this frame; the reward lands in the next one
        Tween.NextFrame(() =>
        {
            // The HUD can be destroyed between the two frames; routines and rewards must not start
            // on a dead page.
            if (!this.IsAlive()) return;
            AddMoney();
            PowerUpSpawn(1, RESPAWN_AFTER_CLAIM);
            EnableGPNativeAd(true);
            SaveController.MarkAsSaveIsRequired();
        });
    });

    /// <summary>The briefcase claim button shows the ticket when one would pay, the video otherwise.</summary>
    public void SetBriefcaseClaimSprite(bool ticket)
    {
        if (case_Claim == null) return;
        // The picture is looked for on the button's first child and, when there is no child or it
        // has no Image, on the button itself.
        var image = case_Claim.Transform.ChildCount > 0 ? case_Claim.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
        image ??= case_Claim.GetComponent<Image>();
        if (image != null) image.Sprite = ticket ? case_skipItSprite : case_videoSprite;
    }

    void CloseBriefcasePanel()
    {
        if (BriefcasePanel != null && BriefcasePanel.ActiveSelf) BriefcasePanel.SetActive(false);
    }

    /// <summary>The briefcase's 500 money, with the money sound and the player's pick-up sparkle.</summary>
    public void AddMoney()
    {
        AudioController.PlaySound(AudioController.Sounds.moneyPickUpSound);
        CurrenciesController.Add(Currency.Type.Money, BRIEFCASE_REWARD, true);
        // one routine restarts the sparkle every frame for the window thousands of delayed restarts covered
        LevelController.PlayMoneyRewardParticles();
        // This is the counter BriefcasePowerUpDelay counts down, so a countdown still running at
        // this moment starts over from 30.
        lastBriefcaseTime = RESPAWN_AFTER_CLAIM;
    }

    // ---- collect all ----

    public void CollectAllZoneMoneyRewarded() => TicketOrVideo.Claim(_ =>
    {
        // Looked up when the reward is paid, not on the press, because a video may lie between the
        // two. The money of every zone in the level is collected, not just that of the player's
        // zone.
        var level = LevelController.CurrentLevel;
        if (level == null) return;
        var zones = level.Zones;
        for (int z = 0; z < zones.Length; z++)
        {
            var stacks = zones[z].GetAllMoneyStacks();
            for (int i = 0; i < stacks.Count; i++) stacks[i].PickMoney(false);
        }
    });

    public void CollectAllZoneTrashRewarded() => TicketOrVideo.Claim(byTicket =>
    {
        // Unlike the money button, this one clears only the zone the player stands in when the
        // reward is paid.
        var zone = CurrentZone;
        if (zone == null) return;
        var tables = zone.GetAllTrashTables();
        var player = PlayerBehavior.playerBehavior;
        for (int i = 0; i < tables.Count; i++)
            player?.PickTrash(tables[i], null);
        if (byTicket) Log.Info(string.Format("Trash Tables : {0}", tables.Count));
    });

    /// <summary>
    /// Adds up the uncollected money of all zones and shows the button from the threshold on: a sum
    /// of 249 hides it, 250 shows it. The text's parent is switched, so the whole button goes with
    /// it.
    /// </summary>
    public void UpdateCollectedZoneMoney()
    {
        int sum = 0;
        var level = LevelController.CurrentLevel;
        if (level != null)
            for (int z = 0; z < level.Zones.Length; z++) sum += level.Zones[z].CollectedMoney();
        if (collectedZoneMoneyText != null)
        {
            collectedZoneMoneyText.Value = CurrenciesHelper.Format(sum);
            collectedZoneMoneyText.Transform.Parent?.GameObject.SetActive(sum >= COLLECT_MONEY_THRESHOLD);
        }
        // Tests the player's own balance, not the sum above. The tutorial is told on every call
        // while the balance is at least 80, not just the first time.
        if (CurrenciesController.Get(Currency.Type.Money) >= MONEY_FOR_WORKER)
            TutorialController.OnMoneyForWorkerCollected();
    }

    public void UpdateCollectedTrashTables()
    {
        var zone = CurrentZone;
        int dirty = zone != null ? zone.GetAllTrashTables().Count : 0;
        // The limit itself does not count: four dirty tables keep the button hidden, five show it.
        // Without a current zone the count is 0 and the button hides.
        collectedZoneTrashImage?.GameObject.SetActive(dirty > DIRTY_TABLES_THRESHOLD);
    }

    /// <summary>Whether the collect-money button is up.</summary>
    public bool CollectMoneyButtonShown => collectedZoneMoneyText?.Transform.Parent?.GameObject.ActiveSelf ?? false;
    public bool CollectTrashButtonShown => collectedZoneTrashImage?.GameObject.ActiveSelf ?? false;

    /// <summary>
    /// The zone the player is in, or null when no level is loaded or the id lies outside the
    /// level's zone array. Callers must handle null.
    /// </summary>
    static Zone? CurrentZone
    {
        get
        {
            var level = LevelController.CurrentLevel;
            int id = PlayerBehavior.currentZoneID;
            if (level == null || id < 0 || id >= level.Zones.Length) return null;
            return level.Zones[id];
        }
    }

    // ---- speed power-up ----

    public void SpeedPowerupPopup(SpeedPowerupAreaBehaviour powerUpArea)
    {
        // Remembered so that SpeedRewardedAd knows which area to remove and which name to log.
        speedAreaBehaviour = powerUpArea;
        EnableGPNativeAd(false);
        speedPowerupPopup?.SetActive(true);
        // Exactly one of the two claim buttons is offered: the ticket button when a ticket is
        // held, the video button otherwise.
        bool ticket = TicketOrVideo.OffersTicket;
        speedPowerupWatchAdBtn?.GameObject.SetActive(!ticket);
        speedPowerupSkipItBtn?.GameObject.SetActive(ticket);
    }

    /// <summary>
    /// The index picks the timer icon, with all others switched off, and is passed to the player as
    /// the kind of ride.
    /// </summary>
    public void SpeedRewardedAd(int index) => TicketOrVideo.Claim(byTicket =>
    {
        for (int i = 0; i < speedPUTimerIcon.Length; i++) speedPUTimerIcon[i]?.SetActive(i == index);
        // The name is read before the area is dismissed. If the area is gone or has no name, the
        // name this HUD gave the latest speed offer is logged instead.
        var name = speedAreaBehaviour.IsAlive() ? speedAreaBehaviour!.PWname : null;
        if (string.IsNullOrEmpty(name)) name = speedPowerupName;
        DisappearArea(speedAreaBehaviour);
        PlayerBehavior.playerBehavior?.SpeedRewardedAdSuccess(index);
        SpeedPowerUpTimer(SPEED_POWERUP_DURATION);
        EnableGPNativeAd(true);
        FirebaseManager.Instance.logEvent(name + (byTicket ? "_PowerUp_Claimed_Skipit" : "_PowerUp_Claimed_Rewarded"));
    });

    /// <summary>
    /// Starts the timer afresh instead of adding to it: a second claim with 20 seconds left gives
    /// 60, not 80. The stopped routine never reaches its ending, so the boost ends once and one
    /// respawn is started.
    /// </summary>
    public void SpeedPowerUpTimer(int seconds)
    {
        speedTimerRoutine?.Stop();
        speedTimerRoutine = StartRoutine(SpeedPowerUpTimerRoutine(seconds));
    }

    IEnumerator SpeedPowerUpTimerRoutine(int seconds)
    {
        speedPowerupPopup?.SetActive(false);
        if (speedPowerupCircle != null)
        {
            // The previous ring animation would otherwise keep writing the fill amount alongside
            // the new one.
            speedCircleTween?.Kill();
            speedPowerupCircle.FillAmount = 1f;
            speedCircleTween = speedPowerupCircle.DOFillAmount(0f, seconds).SetEasing(Ease.Type.Linear);
        }
        float finish = Time.TimeSinceStart + seconds;
        SpeedSecondsLeft = seconds;
        WriteTimer();
        speedPowerupStatus?.SetActive(true);
        // Both limits are needed. Waits can overrun: at 1.02 seconds each, 59 of them take 60.18
        // seconds, so the clock ends the loop with 1 still on the counter. The counter in turn
        // keeps the display from going below zero. The small tolerance avoids one more full second
        // when a wait ends a hair before the finish.
        while (Time.TimeSinceStart < finish - 0.0001f && SpeedSecondsLeft > 0)
        {
            yield return new WaitForSeconds(1f);
            SpeedSecondsLeft--;
            WriteTimer();
        }
        // The clock may have ended the loop with a second left over, so the display is forced to
        // 00:00 and held there briefly before it disappears.
        SpeedSecondsLeft = 0;
        WriteTimer();
        yield return new WaitForSeconds(0.2f);
        speedPowerupStatus?.SetActive(false);
        PlayerBehavior.playerBehavior?.SpeedPowerupEnded();
        speedTimerRoutine = null;
        // Only now does the wait for the next speed offer begin, so no new one is scheduled by
        // this claim while the boost still runs.
        PowerUpSpawn(0, RESPAWN_AFTER_CLAIM);
    }

    void WriteTimer()
    {
        if (speedPowerupTimer != null) speedPowerupTimer.Value = FormatTimer(SpeedSecondsLeft);
    }

    /// <summary>Minutes and seconds of the whole seconds left, as "01:00", "00:59".</summary>
    public static string FormatTimer(int seconds)
    {
        // Negative input shows as 00:00. Minutes are not carried into hours: 75 gives "01:15" and
        // 3600 gives "60:00".
        if (seconds < 0) seconds = 0;
        return string.Format("{0:00}:{1:00}", seconds / 60, seconds % 60);
    }

    // ---- power-up spawning ----

    public void PowerUpSpawn(int powerUp, int timer)
    {
        // Restarts the countdown of one kind, replacing any that is running, so each kind has at
        // most one. Values other than 0 and 1 are ignored.
        if (powerUp == 1)
        {
            StopCountdown(ref briefcaseCountdown, 1);
            briefcaseCountdown = StartRoutine(BriefcasePowerUpDelay(timer));
        }
        else if (powerUp == 0)
        {
            StopCountdown(ref speedCountdown, 0);
            speedCountdown = StartRoutine(SpeedPowerUpDelay(timer));
        }
    }

    void StopCountdown(ref Routine? routine, int kind)
    {
        // A routine that has already finished needs no stopping and gave up the search itself;
        // only the stale handle is cleared.
        if (routine == null || !routine.IsRunning) { routine = null; return; }
        routine.Stop();
        routine = null;
        // a countdown stopped mid-search must not leave the other kind waiting for ever
        if (searchOwner == kind) { isSearching = false; searchOwner = -1; }
    }

    /// <summary>
    /// Counts down, then searches and spawns. Each step takes a second plus a frame, so a timer of
    /// 30 lasts slightly over 30 seconds; a timer of 0 goes straight to the search.
    /// </summary>
    IEnumerator SpeedPowerUpDelay(double timer)
    {
        lastPowerupTime = timer;
        while (lastPowerupTime > 0)
        {
            yield return new WaitForSeconds(1f);
            lastPowerupTime -= 1;
            yield return null;
        }
        yield return SearchAndSpawn(0);
        // Reached only after the offer has been spawned. Until then the handle stays set, so
        // PowerUpSpawn can still stop a countdown that is waiting or searching.
        speedCountdown = null;
    }

    /// <summary>
    /// The same steps as SpeedPowerUpDelay, on the briefcase's own counter and handle, so the two
    /// can count at the same time.
    /// </summary>
    IEnumerator BriefcasePowerUpDelay(double timer)
    {
        lastBriefcaseTime = timer;
        while (lastBriefcaseTime > 0)
        {
            yield return new WaitForSeconds(1f);
            lastBriefcaseTime -= 1;
            yield return null;
        }
        yield return SearchAndSpawn(1);
        briefcaseCountdown = null;
    }

    /// <summary>One search at a time across both countdowns; the second waits for the first to finish.</summary>
    IEnumerator SearchAndSpawn(int kind)
    {
        while (isSearching) yield return null;
        // There is no yield between the end of the wait above and this line, so two countdowns
        // cannot both take the search.
        isSearching = true;
        searchOwner = kind;
        // Tries again about once a second for as long as the player's zone is closed or has no
        // spawn point in view.
        var point = GetOpenZoneSpawnArea();
        while (point == null)
        {
            yield return new WaitForSeconds(1f);
            yield return null;
            point = GetOpenZoneSpawnArea();
        }
        // Released before spawning, so the other countdown can go on; the flag guards only the
        // search.
        isSearching = false;
        searchOwner = -1;
        SpawnPowerupArea(kind, point);
    }

    /// <summary>
    /// The first search places both offers from one spawn point. It runs outside the isSearching
    /// hand-over and needs no countdown before it.
    /// </summary>
    IEnumerator SearchPowerUp()
    {
        var point = GetOpenZoneSpawnArea();
        while (point == null)
        {
            yield return new WaitForSeconds(1f);
            yield return null;
            point = GetOpenZoneSpawnArea();
        }
        SpawnPowerupArea(0, point);
        SpawnPowerupArea(1, point);
    }

    /// <summary>Called by the first-level tutorial when the store's office opens.</summary>
    public void SearchPowerUpFunc()
    {
        if (firstSearchStarted) return;
        firstSearchStarted = true;
        spawnPowerupCoroutine = StartRoutine(SearchPowerUp());
    }

    /// <summary>The on-screen spawn point of the player's (open) zone closest to the player; null when none.</summary>
    public Transform? GetOpenZoneSpawnArea()
    {
        // Cleared before the early returns, so a null result leaves no candidates from an earlier
        // call.
        availableSpawnAreas.Clear();
        var zone = CurrentZone;
        if (zone == null || !(zone.IsOpened || zone.IsPermanentOpened)) return null;
        var camera = Camera.Main;
        var player = PlayerBehavior.playerBehavior;
        if (camera == null || !player.IsAlive()) return null;
        var playerPosition = player!.Transform.Position;
        var points = zone.PowerUpSpawnPoints;
        for (int i = 0; i < points.Length; i++)
        {
            if (points[i] == null) continue;
            var v = camera.WorldToViewportPoint(points[i].Position);
            // Viewport coordinates run from 0 to 1 across the screen and Z is the depth in front
            // of the camera. A point behind the camera can still give X and Y within that range,
            // hence the test on Z.
            if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f) continue;
            availableSpawnAreas[points[i]] = Vector3.Distance(points[i].Position, playerPosition);
        }
        return GetClosestPointToPlayer(points);
    }

    /// <summary>
    /// Walks the zone's array rather than the dictionary, so the order is fixed and the first of
    /// two equally near points wins: with distances 6, 4 and 4 the second is returned. Null when
    /// nothing was in view.
    /// </summary>
    Transform? GetClosestPointToPlayer(Transform[] order)
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < order.Length; i++)
        {
            if (order[i] == null || !availableSpawnAreas.TryGetValue(order[i], out float d)) continue;
            if (d < bestDistance) { bestDistance = d; best = order[i]; }
        }
        return best;
    }

    /// <summary>Places a speed offer (kind 0) or a briefcase (kind 1) at a spawn point's child for that kind.</summary>
    public void SpawnPowerupArea(int kind, Transform point)
    {
        // Child 0 marks the speed spot and child 1 the briefcase spot. A missing child falls back
        // to the point itself, so a point without children puts both offers in the same place.
        var at = point.ChildCount > kind ? point.GetChild(kind).Position : point.Position;
        if (kind == 0)
        {
            var area = LevelController.SpawnUnicyclePowerup(at);
            if (area == null) return;
            int index = Rand.Range(0, 2);
            // Kept by the HUD as well as on the area, because SpeedRewardedAd falls back to it
            // once the area is gone.
            speedPowerupName = index == 1 ? "Skateboard" : "Unicycle";
            area.PWname = speedPowerupName;
            area.powerUpIndex = index;
            area.Enable();
            Appear(area);
            speedAreaBehaviour = area;
        }
        else
        {
            // Despite the method's name, the area it returns serves as the briefcase offer: it is
            // named and stored as such below.
            var area = LevelController.SpawnSkateboardPowerup(at);
            if (area == null) return;
            Appear(area);
            area.PWname = "Briefcase";
            briefcasePowerUp = area;
        }
    }

    static void Appear(SpeedPowerupAreaBehaviour area) => area.EnableWithAnimation();
    static void Appear(SkipItAreaBehaviour area) => area.EnableWithAnimation();

    static void DisappearArea(SpeedPowerupAreaBehaviour? area)
    {
        if (area.IsAlive()) area!.DisableWithAnimation();
    }

    /// <summary>
    /// Makes a single attempt without waiting: if no point is in view, nothing is spawned. Running
    /// countdowns are left alone.
    /// </summary>
    public void SpawnPowerUpManually()
    {
        var point = GetOpenZoneSpawnArea();
        if (point == null) return;
        SpawnPowerupArea(0, point);
        SpawnPowerupArea(1, point);
    }

    // ---- free ticket ----

    public void SpawnSkipItArea() => StartRoutine(SpawnSkipItAfterDelay());

    /// <summary>
    /// Places the ticket by the second spawn point of the level's first zone and turns the tutorial
    /// camera to it. With no level, no zone or no such point it ends quietly and does not try
    /// again.
    /// </summary>
    IEnumerator SpawnSkipItAfterDelay()
    {
        yield return new WaitForSeconds(5f);
        var level = LevelController.CurrentLevel;
        if (level == null || level.Zones.Length == 0) yield break;
        var points = level.Zones[0].PowerUpSpawnPoints;
        if (points.Length < 2 || points[1] == null) yield break;
        var at = points[1].Position + level.freeTicketOffset;
        var area = LevelController.SpawnSkipIt(at);
        if (area == null) yield break;
        skipItAreaBehaviour = area;
        TutorialController.FocusOnObject(CameraController.GetCamera(CameraType.Tutorial), at, 3f);
        Appear(area);
    }

    public void IncreaseSkipIt()
    {
        CurrenciesController.Add(Currency.Type.SkipIt, 1, true);
        SetSkipItPicked();
    }

    /// <summary>
    /// Saved at once, so the pick-up is remembered even if the game is closed right afterwards.
    /// </summary>
    public void SetSkipItPicked()
    {
        Prefs.SetInt(SKIPIT_PICKED_ID, 1);
        Prefs.Save();
    }

    /// <summary>
    /// Only the presence of the key counts, not its value, so storing 0 would still read as picked.
    /// </summary>
    public bool SkipItIsPicked() => Prefs.HasKey(SKIPIT_PICKED_ID);

    public void SpawnSkipItCoroutine() => StartRoutine(SpawnSkipItLater());

    /// <summary>
    /// Checks the clock every two seconds until a minute has passed, then hands over to
    /// SpawnSkipItAfterDelay, which adds its own five seconds: the ticket comes after 65 seconds at
    /// the earliest.
    /// </summary>
    IEnumerator SpawnSkipItLater()
    {
        float spawnTime = Time.TimeSinceStart + 60f;
        while (true)
        {
            yield return new WaitForSeconds(2f);
            if (Time.TimeSinceStart < spawnTime) continue;
            StartRoutine(SpawnSkipItAfterDelay());
            yield break;
        }
    }

    // ---- other actions ----

    public void EnableCharacterSelection()
    {
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
        var corner = LevelController.charSelectionBehaviour;
        if (!corner.IsAlive()) return;
        corner!.GameObject.SetActive(true);
        corner!.Activate();
    }

    /// <summary>
    /// The text's parent is the banner that is shown; DisableTutorialText hides the same object and
    /// leaves the words in place.
    /// </summary>
    public void SetTutorialText(string txt)
    {
        if (tutorialText == null) return;
        tutorialText.Value = txt;
        tutorialText.Transform.Parent?.GameObject.SetActive(true);
    }

    public void DisableTutorialText() => tutorialText?.Transform.Parent?.GameObject.SetActive(false);

    public void EnableGPNativeAd(bool value) => gp_NativeAd?.SetActive(value);

    public void DisableNativeAdPanel()
    {
        for (int i = 0; i < na_Panels.Length; i++) na_Panels[i]?.SetActive(false);
    }

    public void PrivacyPolicy()
    {
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
        // Covers an address that is refused and an opening that fails at once; failures reported
        // later reach the same message through LateUpdate.
        if (!OpenPrivacyPolicy(privacyPolicyLink)) ShowCannotOpen(privacyPolicyLink);
    }

    /// <summary>A short message with the address, so the player can open it elsewhere.</summary>
    public static void ShowCannotOpen(string address) =>
        Ostrada.ShowToast("Could not open a browser. The page is at " + (string.IsNullOrWhiteSpace(address) ? "(no address set)" : address));

    /// <summary>Hands an absolute https address to the system opener as one argument; anything else is refused.</summary>
    public static bool OpenPrivacyPolicy(string? address)
    {
        if (!IsHttpsAddress(address))
        {
            Log.Warning("[UIGame]: The privacy-policy address is not an absolute https address; not opening it");
            return false;
        }
        return Application.OpenUrl(address);
    }

    /// <summary>
    /// Null, blank and relative addresses fail, as does any scheme but https. Uri puts the scheme
    /// in lower case, so "HTTPS" passes too. HudSettings.Load uses the same test but also accepts
    /// an empty address, which is refused here when the button is pressed.
    /// </summary>
    public static bool IsHttpsAddress(string? address) =>
        !string.IsNullOrWhiteSpace(address)
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && !string.IsNullOrEmpty(uri.Host);
}
