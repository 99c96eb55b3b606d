/*
 * Runs one visit of the dealer from Initialise to DisableVisitor, on an object that can be used
 * again. Initialise walks it to the first waiting point and starts the countdown, while Update and
 * the triggers show the claim panel to a player nearby. Either the countdown or OnClaim ends in
 * Leaving, which schedules WalkOut; at the spawn position DisableVisitor shrinks the dealer and
 * switches it off. The delayed steps of arriving and leaving remember the visit they were asked in
 * and do nothing if it has changed.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The cash dealer: a visitor with a briefcase of money who walks to the zone's dealer point, shows a
/// two-minute countdown and its 700 reward, and leaves when the time is up. Standing by it opens the
/// claim panel; a double claim opens the briefcase before it goes. Nothing in the store sends one:
/// only the spawner's cash-dealer timer (or a showcase) does.
/// </summary>
public class CashVIPBehaviour : VisitorBehaviour
{
    public static readonly int MOVEMENT_SPEED_HASH_DEALER = Animator.StringToHash("Movement Speed");
    public static readonly int OPEN_CASE_HASH = Animator.StringToHash("OpenCase");
    public const int TIME_IN_ZONE = 120;
    public const float MIN_DELAY_BEFORE_ACTION = 20f, MAX_DELAY_BEFORE_ACTION = 25f;
    public const string TIMER_FORMAT = "{0:00}:{1:00}";

    // ---- template ----
    public int CASH_REWARD = 700;
    public Transform? briefCaseTop;
    public Text? timer;

    // ---- per visit ----
    public List<Transform> waitPositions = new();
    public int nextPosIndex;
    Routine? vipTimer;
    float endTime;
    bool isPlayerNearby, waitAndMoveRunning;
    ClaimVIPBehaviour? claimCashVIPBehaviour;
    public MoneyStackBehaviour? moneyStack;
    CashVIPTargetIndicator? targetIndicator;
    int visit;

    public Transform? BriefCaseTop => briefCaseTop;
    public ClaimVIPBehaviour? ClaimCashVIPBehaviour => claimCashVIPBehaviour;
    public MoneyStackBehaviour? MoneyStack => moneyStack;
    public bool IsPlayerNearby => isPlayerNearby;
    public bool WaitAndMoveRunning => waitAndMoveRunning;
    public float EndTime => endTime;
    public string TimerText => timer?.Value ?? "";

    /// <summary>The countdown sign (the timer's parent).</summary>
    GameObject? TimerSign => timer?.Transform.Parent?.GameObject;

    public void Initialise(VisitorSpawner animalSpawner, Vector3 spawnPosition, Quaternion spawnRotation, Zone zone, List<Transform> waitPositions)
    {
        // Raised before anything else, so callbacks still pending from the last visit no longer
        // match.
        visit++;
        this.zone = zone;
        this.spawnPosition = spawnPosition;
        this.waitPositions = waitPositions;
        this.animalSpawner = animalSpawner;
        Transform.Position = spawnPosition;
        Transform.LocalRotation = Quaternion.Identity;
        // DisableVisitor leaves the scale at zero, so a reused dealer has to be made full size
        // again.
        Transform.LocalScale = Vector3.One;

        isPlayerNearby = false;
        waitAndMoveRunning = false;
        isLeaving = false;
        isVipClaimed = false;
        isCashVIP = true;
        isVIP = false;
        CASH_REWARD = 700;
        if (amount != null) amount.Value = CurrenciesHelper.Format(CASH_REWARD);
        rewardSign?.SetActive(true);
        UseOwnLook();
        StopMovement();

        if (waitPositions.Count > 0)
        {
            // Set before the walk begins, so Update does not start a wait of its own while the
            // path is still pending.
            waitAndMoveRunning = true;
            var first = waitPositions[0].Position;
            int thisVisit = visit;
            Halvorn.LevelSystem.NavMeshController.InvokeOrSubscribe(() =>
            {
                // The callback may run after the dealer has begun to leave or been started anew,
                // and an old one must not send it back to the point.
                if (thisVisit != visit || isLeaving) return;
                SetTargetPosition(first, () =>
                {
                    FaceCamera();
                    StopMovement();
                    nextPosIndex = 1;
                    WaitAndMoveToNext();
                });
            });
        }

        endTime = Time.TimeSinceStart + TIME_IN_ZONE;
        vipTimer?.Stop();
        vipTimer = StartRoutine(CashVIPTimer(TIME_IN_ZONE));

        claimCashVIPBehaviour = UIController.GamePage?.claimCashVIPPanel?.GetComponent<ClaimVIPBehaviour>();
        claimVIPBehaviour = claimCashVIPBehaviour;
        if (claimCashVIPBehaviour?.amount != null) claimCashVIPBehaviour.amount.Value = CurrenciesHelper.Format(CASH_REWARD);

        targetIndicator = UIController.GamePage?.cashVIPIndicatorPanel?.GetComponent<CashVIPTargetIndicator>();
        if (targetIndicator != null)
        {
            targetIndicator.point = GameObject;
            targetIndicator.GameObject.SetActive(true);
        }
    }

    /// <summary>Turns to the camera (height ignored) over a second.</summary>
    public void FaceCamera()
    {
        var camera = CameraController.MainCamera ?? Camera.Main;
        if (camera == null) return;
        var at = camera.Transform.Position;
        var flat = new Vector3(at.X, Transform.Position.Y, at.Z);
        // A squared distance under 1e-6 is less than 0.001 units, too short to give a direction to
        // turn to.
        if ((flat - Transform.Position).LengthSquared() < 1e-6f) return;
        Transform.DOLookAt(flat, 1f);
    }

    /// <summary>Meant to send the dealer on to its next point; it stays where it is.</summary>
    public void WaitAndMoveToNext()
    {
        // StandStill does not clear this flag, so Update's idle test fails from here on and the
        // wait is asked for once in a visit, not on every frame.
        waitAndMoveRunning = true;
        InvokeAfter(Rand.Range(MIN_DELAY_BEFORE_ACTION, MAX_DELAY_BEFORE_ACTION), StandStill, 0);
    }

    static readonly Action<int> StandStill = static _ => { };

    protected override void Update()
    {
        if (visitorAnimator != null && navMeshAgent != null)
        {
            float speed = navMeshAgent.Speed;
            // Speed as a share of the agent's set speed: 1.5 out of 3 gives 0.5. A set speed of
            // zero gives 0 and avoids the division.
            visitorAnimator.SetFloat(MOVEMENT_SPEED_HASH_DEALER, speed > 0f ? navMeshAgent.Velocity.Length() / speed : 0f);
            var model = visitorAnimator.Transform;
            var local = model.LocalPosition;
            if (local.Y != 0f) model.LocalPosition = new Vector3(local.X, 0f, local.Z);
        }
        if (!isMoving && !waitAndMoveRunning && !isLeaving && !isPlayerNearby) WaitAndMoveToNext();
        if (isPlayerNearby && !isLeaving && !isMoving)
        {
            SetRun(false);
            StopMovement();
            // The panel belongs to the game page and may be serving another visitor, so it is
            // shown or hidden only while its Visitor is this dealer.
            if (claimCashVIPBehaviour != null && claimCashVIPBehaviour.Visitor == this) claimCashVIPBehaviour.Show(true);
        }
        else if (claimCashVIPBehaviour != null && claimCashVIPBehaviour.Visitor == this) claimCashVIPBehaviour.Show(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        // Noted before the early return: a dealer that is leaving or running does not take over
        // the panel, yet the player still counts as nearby.
        isPlayerNearby = true;
        bool running = visitorAnimator != null && visitorAnimator.GetBool(RUN_HASH);
        if (claimCashVIPBehaviour == null || isLeaving || running) return;
        claimCashVIPBehaviour.Initialise(CASH_REWARD, Transform.Position + new Vector3(12f, 12f, 0f), this, Transform);
        claimCashVIPBehaviour.Show(true);
        Log.Info("Cash Vip UI ");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        isPlayerNearby = false;
        if (claimCashVIPBehaviour != null && claimCashVIPBehaviour.Visitor == this) claimCashVIPBehaviour.Show(false);
    }

    public IEnumerator CashVIPTimer(int timer)
    {
        TimerSign?.SetActive(true);
        float finish = Time.TimeSinceStart + timer;
        var second = new WaitForSeconds(1f);
        // The clock decides when the loop ends and the counter only feeds the sign: 120 shows
        // 02:00, the next pass 01:59. As waits may overrun, the two can differ a little, so 0 is
        // written after the loop.
        while (Time.TimeSinceStart < finish)
        {
            WriteTimer(Math.Max(0, timer));
            timer--;
            yield return second;
        }
        WriteTimer(0);
        yield return new WaitForSeconds(0.2f);
        TimerSign?.SetActive(false);
        DeactivateClaimPanel();
        HideClaimPanel();
        rewardSign?.SetActive(false);
        // Leaving stops this very routine, so no step may be added after this call.
        if (!isLeaving) Leaving(true);
    }

    void WriteTimer(int seconds)
    {
        if (timer != null) timer.Value = string.Format(TIMER_FORMAT, seconds / 60, seconds % 60);
    }

    void HideClaimPanel()
    {
        if (claimCashVIPBehaviour != null && claimCashVIPBehaviour.Visitor == this) claimCashVIPBehaviour.Show(false);
    }

    public override void OnClaim()
    {
        // Raised first, so Update stops showing the panel while the case is open.
        isLeaving = true;
        vipTimer?.Stop();
        DeactivateClaimPanel();
        rewardSign?.SetActive(false);
        HideClaimPanel();
        TimerSign?.SetActive(false);
        visitorAnimator?.SetTrigger(OPEN_CASE_HASH);
        briefCaseTop?.DOLocalRotate(MathUtil.FromEuler(0f, 0f, -90f), 0.5f, 1f);
        // The lid starts to close two seconds after the claim and takes half a second, and Leaving
        // waits one more, so the walk out starts about 3.5 seconds after the claim.
        InvokeAfter(2f, closeCase ??= CloseCase, visit);
    }

    // made once per dealer: the steps that follow a claim and a leaving, told which visit asked for them
    Action<int>? closeCase, walkOut;

    void CloseCase(int thisVisit)
    {
        if (thisVisit != visit) return;
        var lid = briefCaseTop;
        if (lid == null) { Leaving(true); return; }
        lid.DOLocalRotate(Quaternion.Identity, 0.5f).OnComplete(() => { if (thisVisit == visit) Leaving(true); });
    }

    public override void Leaving(bool fromTable)
    {
        // OnClaim has already set isLeaving by the time its path gets here, so wasLeaving alone
        // does not mean a walk is under way. After a claim wasLeaving is true and walkingOut
        // false, and the walk is scheduled. A second call finds both true and returns, so WalkOut
        // is asked for once.
        bool wasLeaving = isLeaving;
        isLeaving = true;
        // a video that reports after the dealer has gone pays nothing
        isVipClaimed = true;
        vipTimer?.Stop();
        if (targetIndicator != null && targetIndicator.point == GameObject) targetIndicator.GameObject.SetActive(false);
        rewardSign?.SetActive(false);
        TimerSign?.SetActive(false);
        DeactivateClaimPanel();
        HideClaimPanel();
        // a claim while the dealer is already walking out changes nothing
        if (wasLeaving && walkingOut) return;
        walkingOut = true;
        InvokeAfter(1f, walkOut ??= WalkOut, visit);
    }

    void WalkOut(int thisVisit)
    {
        if (thisVisit != visit) return;
        Halvorn.LevelSystem.NavMeshController.InvokeOrSubscribe(() =>
        {
            // Checked again, as the mesh may be ready only after a new visit has begun.
            if (thisVisit == visit) SetTargetPosition(spawnPosition, DisableVisitor);
        });
    }

    bool walkingOut;

    public override void DisableVisitor()
    {
        int thisVisit = visit;
        Transform.DOScale(0f, 0.3f).SetEasing(Ease.Type.BackIn).OnComplete(() =>
        {
            // A dealer started again during the 0.3 second shrink must not be switched off by the
            // old visit's ending.
            if (thisVisit != visit) return;
            Transform.Rotation = Quaternion.Identity;
            VisitorSpawner.ClearCashVIPInLevel();
            walkingOut = false;
            if (navMeshAgent != null) navMeshAgent.Enabled = false;
            GameObject.SetActive(false);
        });
    }
}
