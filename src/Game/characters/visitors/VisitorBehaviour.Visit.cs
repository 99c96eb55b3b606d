/*
 * Carries a visitor from the stall to the door: ordering and picking a product, taking a place in
 * the cash queue, paying, and shrinking away into the pool, with a separate route for VIPs who pay
 * through the HUD's claim panel. The visitor's states and other classes call the public methods,
 * and a method usually ends by entering the next state through EnterWhenMeshReady. Delayed steps
 * are delegates kept on the visitor. They compare the visit number they were given with the
 * current one, because the same object is reused for later visits. OrderTable, at the end, maps a
 * zone and slot type to a product and a stall index.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

public partial class VisitorBehaviour
{
    // the bubbles sit just above our figures' heads (VIPs are a little taller)
    public static readonly Vector3 BUBBLE_OFFSET = new(0f, 2.55f, -0.1f);
    public static readonly Vector3 VIP_BUBBLE_OFFSET = new(0f, 2.85f, -0.1f);

    Vector3 BubblePosition => Transform.Position + (isVIP ? VIP_BUBBLE_OFFSET : BUBBLE_OFFSET);

    /// <summary>Money from the float profit multiplier, as a whole amount (halves to even).</summary>
    public static int RoundedAmount(float multiplier, int amount)
    {
        // A multiplier of 1.5 on 5 gives 7.5 and pays 8, while on 3 it gives 4.5 and pays 4.
        float product = multiplier * amount;
        return Mathf.RoundToInt(product);
    }

    /// <summary>What a VIP's reward comes to.</summary>
    public int VipBill() => RoundedAmount(LevelController.ProfitMultiplier, ProductRewards.GetReward(requiredOrder) * orderQuantity * 2);

    // ---- at the stall ----

    public void RequestTakeawayOrder()
    {
        // Both early returns come before anything is changed, so without a valid stall the visitor
        // shows no bubble and does not count as waiting.
        if (zone == null) return;
        var stalls = zone.storeStallBehaviours;
        if (myStallIndex < 0 || myStallIndex >= stalls.Length) return;
        itemIndicatorBehaviour = ShowBubble(requiredOrder, orderQuantity, false);
        targetTakeawayCounter = stalls[myStallIndex];
        targetTakeawayCounter.currentRequiredOrder = requiredOrder;
        isWaitingForOrder = true;
    }

    /// <summary>Takes one product off the stall; quietly does nothing when that is not possible now.</summary>
    public object? PickItem()
    {
        // isPickingItem stays up from here until the product is in the hands or the pick is given
        // up, so the three steps can share one set of fields.
        if (isPickingItem || targetTakeawayCounter == null) return null;
        var stall = targetTakeawayCounter;
        var product = stall.GetItem(requiredOrder);
        // The count rises only when a unit is really taken in ReachForProduct, so a full order is
        // refused here even if the stall still has stock.
        if (product == null || quantityReceived >= orderQuantity) return null;
        // The order must be a registered item, but only when the controller holds items at all; an
        // empty list skips this test.
        if (ItemController.GetItems().Length > 0 && ItemController.GetItem(requiredOrder) == null) return null;
        PlacedOrder = product;
        isPickingItem = true;
        EnableHands(0.1f, false);
        // one pick at a time (the flag above), so its steps keep what they work on here
        pickVisit = visitNumber;
        pickProduct = product;
        pickStall = stall;
        Tween.DelayedCall(0.2f, reachForProduct ??= ReachForProduct);
        return null;
    }

    /// <summary>
    /// Working state of the one pick under way: PickItem fills it, ReachForProduct adds the
    /// container, and ProductInHands reads it. Starting a second pick before the first has finished
    /// would overwrite it.
    /// </summary>
    int pickVisit;
    GameObject? pickProduct;
    StoreStallBehaviour? pickStall;
    Transform? pickContainer;
    Tween.TweenCallback? reachForProduct, productInHands, pickDone;

    void ReachForProduct()
    {
        // PickItem sets both fields before it schedules this step, so they are not null here.
        var product = pickProduct!;
        var stall = pickStall!;
        // The visit may have ended, or the visitor been switched off, during the 0.2 s delay. The
        // product then stays on the shelf and the flag is lowered.
        if (pickVisit != visitNumber || !GameObject.ActiveInHierarchy) { isPickingItem = false; return; }
        // the visitor next in line may have reached for the same unit: only one takes it (and counts
        // it off the shelf); the other reaches again
        if (!product.IsAlive() || product.Transform.Parent != stall.storageContainerTea) { isPickingItem = false; return; }
        // Taking the product off the shelf's transform is what claims it: the parent test above
        // now fails for any other visitor reaching for the same unit.
        product.Transform.SetParent(null);
        Log.Info(product.ToString());
        var container = carryingContainer ?? Transform;
        pickContainer = container;
        var target = container.Position;
        // Aims at the top of the stack already carried: with two children and a model height of
        // 0.3 the flight ends 0.6 above the container.
        if (container.ChildCount > 0) target += new Vector3(0f, container.ChildCount * ItemController.GetModelHeight(requiredOrder), 0f);
        stall.itemCount -= 1;
        var move = product.Transform.DOBezierMove(target, 4f, 0f, 0.5f).SetEasing(Ease.Type.SineIn);
        quantityReceived++;
        // Called after this visitor's own count has gone up, so the line sees the new quantity
        // when it deals with the next picks.
        stallQueue?.PickNextItems(this);
        if (stall.itemCount < 0) stall.itemCount = 0;
        itemIndicatorBehaviour?.ChangeQuantity(orderQuantity - quantityReceived);
        // The visitor is sent off once the last unit is counted, not when it lands, so the product
        // may still be in flight while the leaving delay runs.
        if (quantityReceived >= orderQuantity)
        {
            Log.Info("leaving");
            LeavingTakeaway();
        }
        move.OnComplete(productInHands ??= ProductInHands);
    }

    void ProductInHands()
    {
        var product = pickProduct!;
        var container = pickContainer!;
        // Either object may be gone by the time the flight ends. Attaching is then skipped, but
        // the flag is still lowered below, or the visitor could not pick again in this visit.
        if (product.IsAlive() && container.GameObject.IsAlive())
        {
            product.Transform.SetParent(container, false);
            product.Transform.LocalPosition = Vector3.Zero;
            product.Transform.LocalRotation = Quaternion.Identity;
            if (requiredOrder is Item.Type.Shoes or Item.Type.Shirts or Item.Type.Boxers) product.GetComponent<ItemColorBehaviour>()?.ChangeItem();
        }
        Tween.DelayedCall(0.1f, pickDone ??= () => isPickingItem = false);
    }

    // the delayed steps of a visit, made once per visitor (each gets the number of the visit that asked)
    Action<int>? leftTakeaway, paidAndGone, doneShoppingVip, claimPanelPoll, reminder;

    /// <summary>
    /// The bubble goes at once, while the visitor keeps counting as waiting for its order until
    /// LeftTakeaway runs 0.25 s later.
    /// </summary>
    public void LeavingTakeaway()
    {
        HideOrderBubble();
        AfterSeconds(0.25f, leftTakeaway ??= LeftTakeaway);
    }

    void LeftTakeaway(int visit)
    {
        if (!IsVisit(visit)) return;
        isWaitingForOrder = false;
        EnterWhenMeshReady(VisitorStateMachineController.State.GoingToTable);
    }

    // ---- cash queue ----

    public void WaitingForEmptyLine()
    {
        // The field doubles as the "already shown" mark, so repeated calls do not stack bubbles;
        // RemoveNoSeatIndicator clears it.
        if (noSeatIndicatorBehaviour != null) return;
        noSeatIndicatorBehaviour = ShowBubble(Item.Type.None, 1, true);
    }

    public void RemoveNoSeatIndicator()
    {
        Hide(ref noSeatIndicatorBehaviour);
    }

    /// <summary>Hides the order bubble, detaches it and forgets it.</summary>
    public void HideOrderBubble() => Hide(ref itemIndicatorBehaviour);

    /// <summary>
    /// The bubble is placed above the visitor's current position and then made its child, so that
    /// it travels along. A null from the controller is passed on, and callers store it as "no
    /// bubble".
    /// </summary>
    ItemIndicatorBehaviour? ShowBubble(Item.Type type, int quantity, bool noSeat)
    {
        var indicator = ItemController.SpawnIndicator(BubblePosition, type, quantity, noSeat);
        indicator?.Transform.SetParent(Transform, true);
        return indicator;
    }

    /// <summary>
    /// Takes the field by reference so that it ends up null even when the bubble is already gone.
    /// The bubble is detached first, so it is not left as a child of a visitor that returns to the
    /// pool.
    /// </summary>
    static void Hide(ref ItemIndicatorBehaviour? indicator)
    {
        if (indicator != null && indicator.IsAlive())
        {
            indicator.Transform.SetParent(null);
            indicator.Disable();
        }
        indicator = null;
    }

    public void PositionFound(Vector3 pos)
    {
        // The first place found wins; later calls are ignored until Leaving or the next visit
        // clears the flag.
        if (posFound) return;
        posFound = true;
        queuePos = pos;
        // An index outside the zone's counters leaves zoneTakeawayCounter as it was.
        if (zone != null && cashCounterIndex >= 0 && cashCounterIndex < zone.takeawayCounter.Length)
            zoneTakeawayCounter = zone.takeawayCounter[cashCounterIndex];
        RemoveNoSeatIndicator();
    }

    Tween.TweenCallback? reachedQueuePlace;

    public void StandInTheQueue(bool ResetPos)
    {
        zone?.AddTableCustomer(this);
        // isReached is set only when the slide to the queue place ends; without ResetPos this
        // method does not set it. The Paying state below is entered without waiting for the slide.
        if (ResetPos) Transform.DOBezierMove(queuePos, 0f, 0f, 0.3f).OnComplete(reachedQueuePlace ??= () => isReached = true);
        Transform.DORotate(new Vector3(0f, 90f, 0f), 0.5f);
        TutorialController.OnCustomerSeated(this, targetTable);
        visitorStateMachineController?.SetState(VisitorStateMachineController.State.Paying);
    }

    // ---- the end of a visit ----

    public virtual void Leaving(bool fromTable)
    {
        // Frees PositionFound to accept a place again.
        posFound = false;
        if (isVIP)
        {
            // Set at once, before the delayed step, because the claim panel, the panel poll and
            // the reminder all check it and must stop for a VIP that is on its way out.
            isVipClaimed = true;
            if (rewardSign != null) rewardSign.SetActive(false);
            HideVipIndicator();
            if (navMeshAgent != null) navMeshAgent.StoppingDistance = 3f;
        }
        else
        {
            // A regular customer gives up its place in the line now; its money and next state
            // follow 0.25 s later in PaidAndGone.
            cashCounter?.RemoveCustomerFromQueue();
        }
        // the visit's number and where the visitor heads, in one
        InvokeAfter(0.25f, paidAndGone ??= PaidAndGone, visitNumber * 2 + (fromTable ? 1 : 0));
    }

    /// <summary>
    /// Unpacks the visit number and the direction from one int: visit 7 from the table arrives as
    /// 15, so 15 &gt;&gt; 1 is 7 and the low bit 1 means leaving; 14 would be visit 7 heading for
    /// the lobby machine.
    /// </summary>
    void PaidAndGone(int visitAndWay)
    {
        if (!IsVisit(visitAndWay >> 1)) return;
        bool fromTable = (visitAndWay & 1) == 1;
        if (TutorialController.CurrentTutorialStage == TutorialStage.ServeOrder)
        {
            customerCount++;
            // The eighth departure during this tutorial step is the first to pass the test.
            if (customerCount > 7) TutorialController.EnableTutorial(TutorialStage.UnlockSecondTable);
        }
        TutorialController.OnCustomerLeaving(this);
        DeactivateClaimPanel();
        isWaitingForOrder = false;
        if (zone != null && cashCounterIndex >= 0 && cashCounterIndex < zone.billingCanvas.Count) zone.billingCanvas[cashCounterIndex].SetActive(false);
        // VIPs are left out because the claim panel has already paid their bill. A regular
        // customer pays one reward times the profit multiplier, without the doubling in VipBill.
        if (!isVIP && zone != null && cashCounterIndex >= 0 && cashCounterIndex < zone.takeawayCounter.Length)
            zone.takeawayCounter[cashCounterIndex].OnMoneyAdded(RoundedAmount(LevelController.ProfitMultiplier, ProductRewards.GetReward(requiredOrder)));
        EnterWhenMeshReady(fromTable ? VisitorStateMachineController.State.Leaving : VisitorStateMachineController.State.GoingToLobbyMachine);
    }

    /// <summary>Walks out without paying: the visit needs a station the store cannot offer yet.</summary>
    public void LeaveWithoutPaying()
    {
        // Unlike Leaving, this has no delay, adds no money and does not touch the cash queue.
        RemoveNoSeatIndicator();
        isWaitingForOrder = false;
        EnterWhenMeshReady(VisitorStateMachineController.State.Leaving);
    }

    /// <summary>
    /// Switches off the visitor's own money indicator; the HUD's shared claim panel is not touched
    /// here.
    /// </summary>
    public void DeactivateClaimPanel()
    {
        if (moneyIndicatorBehaviour != null) moneyIndicatorBehaviour.Disable();
    }

    SimpleCallback? disableVisitorStep;
    /// <summary><see cref="DisableVisitor"/> as a callback made once per visitor.</summary>
    public SimpleCallback DisableVisitorStep => disableVisitorStep ??= DisableVisitor;

    public virtual void DisableVisitor()
    {
        // Remembers which visit is being ended. The number itself moves on only when the shrinking
        // is done, so the visit still counts as under way until then.
        disablingVisit = visitNumber;
        Transform.DOScale(0f, 0.3f).SetEasing(Ease.Type.BackIn).OnComplete(shrunkAway ??= ShrunkAway);
    }

    int disablingVisit;
    Tween.TweenCallback? shrunkAway;

    // gone from sight at the door: the visit ends and the visitor goes back to its pool
    void ShrunkAway()
    {
        // Skips the clean-up if the visit number has moved on since the shrinking began, so a
        // later visit is not torn down.
        if (disablingVisit != visitNumber) return;
        Transform.Rotation = Quaternion.Identity;
        ClearContainer(carryingContainer);
        ClearContainer(oneHandContainer);
        DisableHands(0f, false);
        isWaitingForOrder = false;
        isEating = false;
        targetTable = null;
        HideOrderBubble();
        RemoveNoSeatIndicator();
        animalSpawner?.OnVisitorDisabled(this);
        // Drops only the current reference; the built machine is kept for the next visit. While
        // this is null, State reads Disabled and OnNavMeshUpdated does nothing.
        visitorStateMachineController = null;
        // From here on, delayed steps of the ended visit fail IsVisit. Initialise raises the
        // number again, so visit 5 is followed by 6 while pooled and 7 for the next visit.
        visitNumber++;
        if (navMeshAgent != null) navMeshAgent.Enabled = false;
        GameObject.SetActive(false);
    }

    static void ClearContainer(Transform? container)
    {
        if (container == null) return;
        // Runs backwards because children leave the container inside the loop, which would make a
        // forward loop skip some.
        for (int i = container.ChildCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i).GameObject;
            if (Pool.TryReturnToPool(child)) continue;
            child.Transform.SetParent(null);
            child.SetActive(false);
            // a shoe box switched off goes back to its zone to pack the next sale in
            if (child.TryGetComponent<ShoeBox>(out var box) && box.WaitsForNextSale) continue;
            GameObject.Destroy(child);
        }
    }

    /// <summary>
    /// Hook for the cash dealer: the claim panel calls it after paying the doubled cash, in place
    /// of the Leaving call a VIP gets.
    /// </summary>
    public virtual void OnClaim() { }

    // ---- VIP ----

    public void FinishedShoppingVIP() => AfterSeconds(0.25f, doneShoppingVip ??= DoneShoppingVip);

    /// <summary>
    /// Takes the VIP out of the stall line, resets its animation and sends it to the zone's VIP
    /// spot, where OnReachedCounter takes over.
    /// </summary>
    void DoneShoppingVip(int visit)
    {
        if (!IsVisit(visit)) return;
        stallQueue?.RemoveCustomerFromQueue(this);
        TutorialController.OnCustomerLeaving(this);
        isWaitingForOrder = false;
        if (visitorAnimator != null)
        {
            visitorAnimator.SetBool(EATING_HASH, false);
            visitorAnimator.SetBool(DRINKING_HASH, false);
            visitorAnimator.SetBool(SIT_HASH, false);
        }
        SetRun(true);
        if (navMeshAgent != null) navMeshAgent.StoppingDistance = 1.5f;
        // Without a VIP spot the target is where the visitor already stands, so the walk ends
        // almost at once and the VIP waits there.
        var spot = zone != null && zone.vipCustPos.Length > 0 ? zone.vipCustPos[0].Position : Transform.Position;
        SetTargetPosition(spot, onReachedCounter ??= OnReachedCounter);
    }

    SimpleCallback? onReachedCounter;

    public void OnReachedCounter()
    {
        EnterWhenMeshReady(VisitorStateMachineController.State.WaitingToPay);
        // With a reward of 10, one item and a multiplier of 1.5 the bill is 10 * 1 * 2 * 1.5 = 30.
        // This value is only for the sign; BindClaimPanel works the bill out again when it binds.
        int bill = VipBill();
        if (amount != null) amount.Value = ((float)bill).ToString();
        if (rewardSign != null) rewardSign.SetActive(true);
        StartReminder();
        BindClaimPanel();
    }

    /// <summary>
    /// Hands the bill to the HUD's claim panel, hidden until the player comes close. A VIP that gets
    /// here before the HUD has its panel keeps waiting and binds it as soon as it is there.
    /// </summary>
    void BindClaimPanel()
    {
        // Also ends the polling below once the VIP has been claimed.
        if (isVipClaimed) return;
        claimVIPBehaviour = ClaimPanel();
        if (claimVIPBehaviour == null)
        {
            // Tries again after each delay for as long as this visit lasts and no panel is found.
            AfterSeconds(CLAIM_PANEL_POLL, claimPanelPoll ??= visit => { if (IsVisit(visit)) BindClaimPanel(); });
            return;
        }
        var spot = zone != null && zone.vipCustPos.Length > 0 ? zone.vipCustPos[0].Position : Transform.Position;
        claimVIPBehaviour.Initialise(VipBill(), spot + CLAIM_PANEL_OFFSET, this);
        claimVIPBehaviour.Show(false);
    }

    public const float CLAIM_PANEL_POLL = 0.5f;
    public static readonly Vector3 CLAIM_PANEL_OFFSET = new(0f, 12f, 0f);

    /// <summary>The HUD's claim panel, once the HUD is up.</summary>
    public static ClaimVIPBehaviour? ClaimPanel() => UIController.GamePage?.claimVIPPanel?.GetComponent<ClaimVIPBehaviour>();

    void HideVipIndicator()
    {
        if (vipTargetIndicator == null) return;
        // The zone's arrow may have been pointed at another VIP since, so it is switched off only
        // if it still points at this one. The reference is dropped either way.
        if (vipTargetIndicator.point == GameObject) vipTargetIndicator.GameObject.SetActive(false);
        vipTargetIndicator = null;
    }

    /// <summary>
    /// Turns the camera to the VIP once, 10 s after it reached its spot, unless it has been claimed
    /// or the visit has ended; it does not repeat.
    /// </summary>
    public void StartReminder() => AfterSeconds(10f, reminder ??= visit =>
    {
        if (!IsVisit(visit) || isVipClaimed) return;
        TutorialController.FocusOnObject(tutorialVirtualCamera, Transform, 2f);
    });

    // ---- left from the clinic game; no live path reaches these ----

    public bool IsAnimalCarrying() => false;
    public bool IsAnimalPickupAllowed() => true;
    public void OnPlaceAnimation() { }
    public void PlaceAnimalOnGround() => visitorAnimator?.SetTrigger(PICK_HASH);

    public void StartEating()
    {
        HideOrderBubble();
        isEating = true;
        visitorStateMachineController?.SetState(VisitorStateMachineController.State.Paying);
    }
}

/// <summary>The order table of the two shop zones.</summary>
public static class OrderTable
{
    /// <summary>
    /// Keyed by zone id and slot type. Several types may sell the same product, but within a zone
    /// each entry has its own stall, and the indices run from 0 to 13. Perfume3 in zone 1, for
    /// example, sells Perfume at stall 13.
    /// </summary>
    static readonly Dictionary<(int, SpawnerType), (Item.Type, int)> table = new()
    {
        [(0, SpawnerType.Shoes1)] = (Item.Type.Shoes, 0),
        [(0, SpawnerType.Shoes2)] = (Item.Type.Shoes, 1),
        [(0, SpawnerType.Shirts1)] = (Item.Type.Shirts, 2),
        [(0, SpawnerType.Shirts2)] = (Item.Type.Shirts, 3),
        [(0, SpawnerType.Shirts3)] = (Item.Type.Shirts, 5),
        [(0, SpawnerType.Shirts4)] = (Item.Type.Shirts, 7),
        [(0, SpawnerType.Boxers1)] = (Item.Type.Boxers, 4),
        [(0, SpawnerType.Boxers2)] = (Item.Type.Boxers, 6),
        [(0, SpawnerType.Ball1)] = (Item.Type.Balls, 8),
        [(0, SpawnerType.Ball2)] = (Item.Type.Balls, 9),
        [(0, SpawnerType.Cap1)] = (Item.Type.Caps, 10),
        [(0, SpawnerType.Cap2)] = (Item.Type.Caps, 11),
        [(0, SpawnerType.Sock1)] = (Item.Type.Socks, 12),
        [(0, SpawnerType.Sock2)] = (Item.Type.Socks, 13),
        [(1, SpawnerType.MakeUp1)] = (Item.Type.MakeUp, 0),
        [(1, SpawnerType.MakeUp2)] = (Item.Type.MakeUp, 1),
        [(1, SpawnerType.Perfume1)] = (Item.Type.Perfume, 2),
        [(1, SpawnerType.Perfume2)] = (Item.Type.Perfume, 3),
        [(1, SpawnerType.FaceBrush1)] = (Item.Type.FaceBrush, 4),
        [(1, SpawnerType.FaceBrush2)] = (Item.Type.FaceBrush, 5),
        [(1, SpawnerType.LipStick1)] = (Item.Type.LipStick, 6),
        [(1, SpawnerType.LipStick2)] = (Item.Type.LipStick, 7),
        [(1, SpawnerType.HairGel1)] = (Item.Type.HairGel, 8),
        [(1, SpawnerType.HairGel2)] = (Item.Type.HairGel, 9),
        [(1, SpawnerType.Cream1)] = (Item.Type.Creame, 10),
        [(1, SpawnerType.Cream2)] = (Item.Type.Creame, 11),
        [(1, SpawnerType.HairGel3)] = (Item.Type.HairGel, 12),
        [(1, SpawnerType.Perfume3)] = (Item.Type.Perfume, 13),
    };

    public static bool TryGet(int zoneId, SpawnerType type, out Item.Type order, out int stallIndex)
    {
        if (table.TryGetValue((zoneId, type), out var entry)) { order = entry.Item1; stallIndex = entry.Item2; return true; }
        // The -1 lies outside any stall array, so it fails the range checks on stall indices.
        // GetMyCurrentOrder ignores both values on a miss and keeps the order the visitor had.
        order = Item.Type.None; stallIndex = -1;
        return false;
    }
}
