/*
 * Collects earnings in collectedMoney and shows them as pooled bills laid into slots one after
 * another. AddMoney raises the amount and starts LayOutBills, which works until the bills match
 * the amount or the slots run out. While it runs, moneyAnimationIsPlaying keeps Update from
 * collecting; afterwards a player standing in the trigger gets the whole amount through PickMoney.
 * A pile tied to a table mirrors its amount in MoneyStackAmount, from which Initialise restores
 * it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The pile of bills beside a station or zone. The amount is exact; the bills are its picture,
/// one per <see cref="MONEY_FOR_STACK"/> money, up to the number of slots.
/// </summary>
public class MoneyStackBehaviour : Component
{
    public const int MONEY_FOR_STACK = 5;
    public static readonly Vector3 DEFAULT_MONEY_SIZE = new(1f, 1.5f, 1f);

    public Prefab? moneyPrefab;
    public Transform[] stackElementsHolders = Array.Empty<Transform>();

    Pool? moneyPool;
    Zone? zone;
    TableBehaviour? table;
    int collectedMoney;
    /// <summary>
    /// The number of bills lying in the pile, and so also the index of the next free slot.
    /// </summary>
    int activeMoneyElementsAmount;
    readonly List<Transform> activeMoneyElements = new();
    WaitForSeconds? spawnDelay;
    bool isActive = true;
    bool isPlayerInZone;
    bool moneyAnimationIsPlaying;
    Routine? layoutRoutine;

    public int CollectedMoney => collectedMoney;
    public bool IsActive => isActive;
    public int ActiveMoneyElementsAmount => activeMoneyElementsAmount;
    public bool IsPlayerInZone => isPlayerInZone;
    public bool MoneyAnimationIsPlaying => moneyAnimationIsPlaying;
    public TableBehaviour? Table => table;
    public Zone? Zone => zone;

    public void Initialise(Zone? zone)
    {
        if (zone != null) this.zone = zone;
        CreatePool();
    }

    public void Initialise(TableBehaviour table)
    {
        this.table = table;
        CreatePool();
        if (!table.IsOpened) return;
        moneyAnimationIsPlaying = true;
        // Adds to the pile instead of replacing it, so money that came in earlier is kept; a
        // repeated call would add the table's amount again.
        collectedMoney += table.MoneyStackAmount;
        UIController.GamePage?.UpdateCollectedZoneMoney();
        if (GameObject.ActiveInHierarchy) StartLayout();
        else moneyAnimationIsPlaying = false;
    }

    void CreatePool()
    {
        spawnDelay ??= new WaitForSeconds(0.05f);
        if (moneyPool == null && moneyPrefab != null)
            moneyPool = new Pool(new PoolSettings(moneyPrefab.Name, moneyPrefab, 3, true, Transform));
    }

    public void AddMoney(int amount)
    {
        moneyAnimationIsPlaying = true;
        collectedMoney += amount;
        if (table != null) table.MoneyStackAmount = collectedMoney;
        // An inactive object gets no layout, so the flag is dropped at once. The amount still
        // counts, and a later layout works from the total.
        if (GameObject.ActiveInHierarchy) StartLayout();
        else moneyAnimationIsPlaying = false;
        SaveController.MarkAsSaveIsRequired();
        UIController.GamePage?.UpdateCollectedZoneMoney();
    }

    void StartLayout()
    {
        // One layout at a time is enough: the running loop reads collectedMoney afresh before each
        // bill and so picks up money added meanwhile.
        if (layoutRoutine != null && layoutRoutine.IsRunning) return;
        layoutRoutine = StartRoutine(LayOutBills());
    }

    IEnumerator LayOutBills()
    {
        while (true)
        {
            // Whole bills still to lay: 23 money with 2 bills down gives 23 / 5 - 2 = 2. The
            // remainder of 3 has no bill but stays in the amount.
            int missing = collectedMoney / MONEY_FOR_STACK - activeMoneyElementsAmount;
            if (missing <= 0 || activeMoneyElementsAmount >= stackElementsHolders.Length || moneyPool == null) break;
            var bill = moneyPool.GetPooledObject(false);
            if (bill == null) break;
            var slot = stackElementsHolders[activeMoneyElementsAmount];
            bill.Transform.SetParent(Transform, false);
            bill.Transform.LocalPosition = Vector3.Zero;
            bill.Transform.LocalRotation = Quaternion.Identity;
            bill.Transform.SetPositionAndRotation(slot.Position, slot.Rotation);
            bill.Transform.LocalScale = Vector3.Zero;
            // Shown after it has been placed and shrunk to zero, so the bill does not flash at its
            // old place or full size.
            bill.SetActive(true);
            activeMoneyElements.Add(bill.Transform);
            WorldTween.ScaleTo(bill.Transform, DEFAULT_MONEY_SIZE, 0.3f).SetEasing(WorldTween.Ease.BackOut);
            activeMoneyElementsAmount++;
            yield return spawnDelay;
        }
        moneyAnimationIsPlaying = false;
    }

    public void SetActiveState(bool state) => isActive = state;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isActive && other.GameObject.CompareTag("Player")) isPlayerInZone = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Leaving counts even while the pile is switched off; otherwise the player would still be
        // taken as inside once it is on again.
        if (other.GameObject.CompareTag("Player")) isPlayerInZone = false;
    }

    protected override void Update()
    {
        // Checked per frame and not on entry, so money that arrives while the player stands here
        // is collected too, once its bills are laid.
        if (isPlayerInZone && !moneyAnimationIsPlaying) PickMoney(true);
    }

    public void PickMoney(bool incrementAdCount)
    {
        // Without a bill on the pile nothing is paid: 4 money stays until the amount reaches 5 and
        // a bill has been laid.
        if (activeMoneyElementsAmount <= 0) return;

        AudioController.PlaySound(AudioController.Sounds.moneyPickUpSound);
        // Pays the exact amount, not the value of the bills: 23 money shown as 4 bills pays 23.
        int amount = collectedMoney;
        CurrenciesController.Add(Currency.Type.Money, amount, true);
        FloatingTextController.SpawnFloatingText(FloatingTextStyle.Money, "+" + amount, Transform.Position + FloatingTextController.MONEY_OFFSET);
        CurrencyCloud.Instance?.FlyMoneyToCounter(Transform.Position);

        if (table != null) table.MoneyStackAmount = 0;
        // By the time this delayed refresh runs, collectedMoney has been set to 0 below.
        WorldTween.DelayedCall(0.1f, () => UIController.GamePage?.UpdateCollectedZoneMoney());

        SendBillsToPlayer();
        collectedMoney = 0;

        TutorialController.OnMoneyPicked();
        if (table != null && incrementAdCount && !table.isAutoMachine) AdsManager.adPickedMoneyCount++;
        SaveController.MarkAsSaveIsRequired();
    }

    void SendBillsToPlayer()
    {
        // The bills are copied out and the list and count reset before they fly off, so new bills
        // can start again from slot 0 during the flight.
        var bills = activeMoneyElements.ToArray();
        activeMoneyElements.Clear();
        activeMoneyElementsAmount = 0;
        var player = PlayerBehavior.playerBehavior;
        for (int i = bills.Length - 1; i >= 0; i--)
        {
            var bill = bills[i];
            WorldTween.ScaleTo(bill, Vector3.Zero, Rand.Range(0.6f, 1.4f)).SetEasing(WorldTween.Ease.SineIn);
            if (!player.IsAlive())
            {
                WorldTween.DelayedCall(0.6f, static bill => bill.GameObject.SetActive(false), bill);
                continue;
            }
            var target = player!.Transform;
            // Whole-number arguments give whole-number draws without the upper bound: height is 5
            // to 9 and side is -1 or 0.
            float height = Rand.Range(5, 10);
            float side = Rand.Range(-1, 1);
            WorldTween.CurveTo(bill, target, new Vector3(side, 0f, 0f), height, Rand.Range(0.4f, 1f))
                .SetEasing(WorldTween.Ease.SineIn)
                .OnComplete(() =>
                {
                    bill.GameObject.SetActive(false);
                    // The player may have been destroyed during the flight, so it is checked again
                    // on arrival.
                    if (player.IsAlive()) player.PlayMoneyPickUpParticle();
                });
        }
    }
}
