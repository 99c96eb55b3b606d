/*
 * Moves a cubicle through free, taken and dirty with two flags that are set together and cleared
 * apart. MarkAsBusy sets isBusy and visitorInside, AfterVisitorLeave clears visitorInside, and
 * CleanRoom clears isBusy, which makes the room available again. StartFilling drives the bar for
 * both the visitor's fitting and the player's cleaning, and its isPlayer argument decides whether
 * the run ends in CleanRoom. Load has to come before Initialise, which reads isOpened to choose
 * between showing the room and offering it for sale.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// A fitting cubicle: a visitor tries its product on behind the closed curtain while the fill bar
/// runs, leaves the room dirty, and the room takes nobody until the player has stood in it while
/// the cleaning bar filled.
/// </summary>
public class ChangingRoomBehaviour : TableBehaviour
{
    const float PopInDuration = 0.4f;
    const float CurtainDuration = 0.7f;
    public const float PlayerCleanTime = 4f;

    public GameObject? lockedObj;
    public Transform? visitorPos;
    public GameObject? canvasObj;
    public Image? fillImage;
    public GameObject? inRoomParticle;
    public GameObject? dirtyParticle;
    public GameObject? curtain;
    /// <summary>
    /// Both sizes are x scales of the curtain: the small one gathers it at its pivot, the large one
    /// draws it across the opening.
    /// </summary>
    public float openSize = 0.15f;
    public float closeSize = 1f;
    public Ease.Type openAnimation = Ease.Type.QuadOut;
    public Ease.Type closeAnimation = Ease.Type.QuadOut;
    public GameObject? barrier;

    /// <summary>
    /// The curtain close scheduled when a visitor leaves, kept so that CleanRoom or a later exit
    /// can cancel it.
    /// </summary>
    WorldTween.Case? closeLater;
    // a visitor has taken the room and not walked out yet (on the way, or behind the curtain)
    bool visitorInside;
    Tween.TweenCallback? popInDone;

    public override void OnPurchaseCompleted() => OpenOnPurchase();

    public override void Initialise(Zone zone, bool openingAnimation)
    {
        this.zone = zone;
        isUnlocked = true;
        // Neither flag is part of the save record, so an initialised room starts out free.
        isBusy = false;
        visitorInside = false;

        if (isOpened || isPermanentOpened)
        {
            zone.unlockableTables++;
            GameObject.SetActive(true);
            lockedObj?.SetActive(false);
            if (graphicsObject != null)
            {
                graphicsObject.SetActive(true);
                graphicsObject.Transform.LocalScale = graphicsObjectScale;
            }
            // A permanently opened room was never bought, so the flag is set here for the checks
            // that test isOpened alone, such as CanHaveAVisitor and the player trigger.
            isOpened = true;
            isUnlocked = true;
            barrier?.SetActive(false);
            moneyStackBehaviour?.Initialise(this);
        }
        else
        {
            GameObject.SetActive(false);
            lockedObj?.SetActive(true);
            CreatePurchaseZone(openingAnimation);
        }

        visitorBehaviour = new List<VisitorBehaviour>();
    }

    public override void ActivateWithAnimation()
    {
        // This room is not counted yet at this point, hence the minus one: in a zone of 5 tables
        // the event is logged once 4 are counted. The name counts from one, so zone ID 0 gives
        // Zone_1_Completed.
        if (zone != null && zone.unlockableTables >= zone.tableBehave.Length - 1)
            FirebaseManager.Instance.logEvent("Zone_" + (zone.ID + 1) + "_Completed");
        isOpened = true;
        // A busy room keeps its barrier; CleanRoom lowers it later.
        if (!isBusy) barrier?.SetActive(false);
        UIController.GamePage?.playerProgressController?.UpdateTaskCount(zone);
        tablesOpened++;
        GameObject.SetActive(true);
        ParticlesController.PlayParticle(TableBehaviour.PARTICLE_CONFETTI_HASH)?.SetPosition(Transform.Position);
        if (lockedObj != null)
        {
            var locked = lockedObj;
            locked.Transform.DOScale(Vector3.Zero, PopInDuration).SetEasing(Ease.Type.BackOut).OnComplete(() =>
            {
                if (locked.IsAlive()) locked.SetActive(false);
            });
        }
        // OnOpened must run on this path too, or the zone's chain would stop at a room without
        // graphics.
        if (graphicsObject == null) { OnOpened(); return; }
        graphicsObject.SetActive(true);
        graphicsObject.Transform.LocalScale = Vector3.Zero;
        // the zone's chain step counts this entry and unlocks the next one
        popInDone ??= OnOpened;
        graphicsObject.Transform.DOScale(graphicsObjectScale, PopInDuration).SetEasing(Ease.Type.BackOut).OnComplete(popInDone);
    }

    /// <summary>
    /// A dirty room is still busy, so it refuses visitors although nobody is inside.
    /// </summary>
    public bool CanHaveAVisitor() => isOpened && !isBusy;

    public bool HasVisitorInside => visitorInside;

    public override void MarkAsBusy()
    {
        isBusy = true;
        visitorInside = true;
    }

    public void CloseCurtains()
    {
        CloseCurtain();
        inRoomParticle?.SetActive(true);
    }

    public void EnableFillCanvas(float fillTime, bool isPlayer) => StartRoutine(StartFilling(fillTime, isPlayer));

    /// <summary>
    /// Leaves isBusy set on purpose of the dirty state: the barrier goes up and only CleanRoom
    /// frees the room. The curtain opens to let the visitor out and closes again by timer.
    /// </summary>
    public void AfterVisitorLeave()
    {
        visitorInside = false;
        OpenCurtain();
        inRoomParticle?.SetActive(false);
        barrier?.SetActive(true);
        closeLater?.Kill();
        // Opening takes 0.7 seconds, so the curtain stands fully open for about 1.3 seconds before
        // it closes.
        closeLater = WorldTween.DelayedCall(2f, CloseCurtain);
    }

    public void OpenCurtain()
    {
        if (curtain == null) return;
        curtain.Transform.DOScaleX(openSize, CurtainDuration).SetEasing(openAnimation);
    }

    public void CloseCurtain()
    {
        // This also runs from a delayed call, by which time the curtain may have been destroyed.
        if (curtain == null || curtain.IsDestroyed) return;
        curtain.Transform.DOScaleX(closeSize, CurtainDuration).SetEasing(closeAnimation);
    }

    public void CleanRoom()
    {
        // only an empty room can be freed: cleaning around a visitor changes nothing
        if (visitorInside) return;
        barrier?.SetActive(false);
        // a close still pending from the visitor's exit would shut the clean room again
        closeLater?.Kill();
        closeLater = null;
        OpenCurtain();
        isBusy = false;
    }

    /// <summary>
    /// The bar shows elapsed time over fillTime, so 1 second of the player's 4 gives 0.25. With a
    /// fillTime of zero or less the loop is skipped, which also avoids the division, and the run
    /// finishes at once.
    /// </summary>
    public IEnumerator StartFilling(float fillTime, bool isPlayer)
    {
        canvasObj?.SetActive(true);
        float elapsed = 0f;
        while (elapsed < fillTime)
        {
            if (fillImage != null) fillImage.FillAmount = Mathf.Clamp01(elapsed / fillTime);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        // The last value written in the loop is still below 1, so the full bar is set explicitly.
        if (fillImage != null) fillImage.FillAmount = 1f;
        canvasObj?.SetActive(false);
        // A visitor's run ends without touching the flags; the room is released through
        // AfterVisitorLeave and CleanRoom.
        if (isPlayer) CleanRoom();
    }

    public override void Load(TableSaveData save)
    {
        isOpened = save.isOpened;
        isUnlocked = save.isUnlocked;
        placedCurrencyAmount = save.placedCurrencyAmount;
        moneyStackAmount = save.moneyStackAmount;
        isCashierOpened = save.isCashierOpened;
    }

    public override TableSaveData Save() =>
        new(placedCurrencyAmount, isOpened, isUnlocked, moneyStackAmount, isCashierOpened, 0, 0);

    protected override void OnTriggerEnter(Collider other)
    {
        // Visitors pass through the same trigger, and their fitting is started by EnableFillCanvas
        // instead. Whether the player's run frees the room is decided at its end, in CleanRoom.
        if (!other.GameObject.CompareTag("Player")) return;
        if (isUnlocked && isOpened) EnableFillCanvas(PlayerCleanTime, true);
    }
}
