/*
 * Runs the hire of one worker, from an empty spot with a purchase area to a visible figure.
 * Initialise either shows the worker at once or hides it and puts a purchase area out with this
 * object as its buyer's target. Payments come in through PlaceCurrency, and OnPurchaseCompleted
 * then marks the counter, pops the figure in and retires the area. The isOpened flag ties this
 * together: it blocks further payments and a second activation, and the till reads it to stop
 * tracking the player.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The cashier a cash counter can hire: once paid for, it stands behind the counter and serves
/// paying visitors without the player at the till.
/// </summary>
public class CashierWorkerBehaviour : Component, IPurchaseObject
{
    public static readonly int PARTICLE_CONFETTI_HASH = ParticlesController.GetHash(TableBehaviour.CONFETTI_PARTICLE_NAME);
    const float PopInDuration = 0.4f;

    public Transform? purchaseZoneTransform;
    public Vector2 purchaseZoneSize = new(30f, 30f);
    public Vector3 purchaseZonePosition;
    public Currency.Type priceCurrencyType = Currency.Type.Money;
    public int priceAmount;
    public bool isOpenedOnRewarded;
    public string objectName = "Cashier";
    public GameObject? graphicsObject;
    public Image? borderImage;

    /// <summary>
    /// The full size the pop-in grows back to, read in Awake. It stays at one when no graphics
    /// object is assigned by the time Awake runs.
    /// </summary>
    protected Vector3 graphicsObjectScale = Vector3.One;
    protected TableBehaviour? counter;
    protected Zone? zone;
    protected bool isUnlocked;
    protected bool isOpened;
    protected PurchaseAreaBehaviour? purchaseAreaBehaviour;
    protected int placedCurrencyAmount;
    protected int moneyStackAmount;
    /// <summary>
    /// The pending second placement of an animated area, kept so that a newer one can cancel it.
    /// </summary>
    WorldTween.Case? replaceCase;

    public TableBehaviour? Counter => counter;
    public Zone? Zone => zone;
    public bool IsUnlocked => isUnlocked;
    public PurchaseAreaBehaviour? PurchaseAreaBehaviour => purchaseAreaBehaviour;

    public virtual bool IsOpened => isOpened;
    public virtual bool IsOpenedOnRewarded => isOpenedOnRewarded;
    public virtual Currency.Type PriceCurrencyType => priceCurrencyType;
    public virtual int PriceAmount => priceAmount;
    public virtual string ObjectName => objectName;
    public virtual int PlacedCurrencyAmount => placedCurrencyAmount;
    public virtual int UpgradePriceAmount => throw new NotImplementedException();
    public virtual int UpgradePlacedCurrencyAmount => throw new NotImplementedException();
    Transform IPurchaseObject.Transform => Transform;
    public virtual void OnPlayerEntered(PlayerBehavior playerBehavior) { }
    public virtual void OnPlayerExited(PlayerBehavior playerBehavior) { }
    public virtual void FillRewardedAdSlider(float sliderPercentage) => throw new NotImplementedException();

    protected override void Awake()
    {
        if (graphicsObject != null) graphicsObjectScale = graphicsObject.Transform.LocalScale;
    }

    /// <summary>
    /// The isOpened argument replaces whatever Load put in the field, and isUnlocked becomes true
    /// whatever was saved. The placed amount is left as it is.
    /// </summary>
    public virtual void Initialise(Zone zone, TableBehaviour counter, bool openingAnimation, bool isOpened)
    {
        this.zone = zone;
        this.counter = counter;
        this.isOpened = isOpened;
        isUnlocked = true;
        if (isOpened)
        {
            GameObject.SetActive(true);
            if (graphicsObject != null)
            {
                graphicsObject.SetActive(true);
                graphicsObject.Transform.LocalScale = graphicsObjectScale;
            }
            // The till no longer recolours the border once the worker is open, so the present
            // colour has to be set here.
            SetBorderColor(Cashier.PresentColor);
            return;
        }
        GameObject.SetActive(false);
        CreatePurchaseZone(openingAnimation);
    }

    /// <summary>Money paid towards the hire before a restart, put back from the counter's record.</summary>
    public void RestorePlacedCurrency(int amount)
    {
        // Call this after Initialise, when the area exists and can show the remaining price. A
        // hired worker or an amount of zero or less changes nothing.
        if (isOpened || amount <= 0) return;
        // At least 1 is left to pay: with a price of 40, a stored 55 becomes 39 and the area shows
        // 1. The inner Max keeps the result at 0 when the price is 0.
        placedCurrencyAmount = Math.Min(amount, Math.Max(0, priceAmount - 1));
        purchaseAreaBehaviour?.SetAmount(priceAmount - placedCurrencyAmount);
    }

    void CreatePurchaseZone(bool animation)
    {
        // An earlier area is switched off and forgotten first, so the worker holds one area at a
        // time.
        if (purchaseAreaBehaviour != null)
        {
            purchaseAreaBehaviour.Disable();
            purchaseAreaBehaviour = null;
        }
        var area = LevelController.CreateTablePurchaseZone();
        // Without an area the worker just stays hidden; the other methods reach the area through
        // null checks.
        if (area == null) return;
        var at = purchaseZoneTransform != null ? purchaseZoneTransform : Transform;
        area.TransformInitialise(at.Position, at.Rotation, purchaseZoneSize, 0.06f, 4.5f);
        area.Initialise(this, !isUnlocked, true, false, false, false);
        purchaseAreaBehaviour = area;
        if (!animation)
        {
            area.Enable();
            return;
        }
        area.EnableWithAnimation();
        replaceCase?.Kill();
        // Half a second into the animation the area is placed again from the anchor's position at
        // that moment. The checks skip an area that has been replaced or switched off in the
        // meantime.
        replaceCase = WorldTween.DelayedCall(0.5f, () =>
        {
            if (purchaseAreaBehaviour != area || !area.GameObject.ActiveSelf) return;
            area.TransformInitialise(at.Position, at.Rotation, purchaseZoneSize, 0.06f, 4.5f);
        });
    }

    public virtual void ActivateWithAnimation()
    {
        if (isOpened) return;
        // Set before anything is shown, because the till's triggers and PlaceCurrency test it from
        // here on.
        isOpened = true;
        SetBorderColor(Cashier.PresentColor);
        GameObject.SetActive(true);
        if (!TutorialController.IsDone)
        {
            TutorialController.OnNurseHired();
            UIController.GamePage?.playerProgressController?.UpdateTaskCount(zone);
        }
        ParticlesController.PlayParticle(PARTICLE_CONFETTI_HASH)?.SetPosition(Transform.Position);
        if (graphicsObject == null)
        {
            // With no figure to grow there is no tween to wait for, so the rebuild is requested
            // directly. Otherwise it waits until the pop-in has reached full scale.
            LevelController.RequestNavMeshRebuild();
            return;
        }
        graphicsObject.SetActive(true);
        graphicsObject.Transform.LocalScale = Vector3.Zero;
        graphicsObject.Transform.DOScale(graphicsObjectScale, PopInDuration).SetEasing(Ease.Type.BackOut)
            .OnComplete(() => LevelController.RequestNavMeshRebuild());
    }

    public virtual void Unlock()
    {
        isUnlocked = true;
        purchaseAreaBehaviour?.SetBlockState(false);
    }

    public virtual void Lock()
    {
        isUnlocked = false;
        purchaseAreaBehaviour?.SetBlockState(true);
    }

    public virtual void PlaceCurrency(int amount)
    {
        if (isOpened) return;
        // The paid sum goes by ref, so the shared helper can update the same field that Save
        // writes.
        PurchaseSteps.PlaceCurrency(ref placedCurrencyAmount, amount, priceAmount, purchaseAreaBehaviour);
    }

    public virtual void OnPurchaseCompleted()
    {
        // The counter records the hire as well, before the worker appears. ActivateWithAnimation
        // sets isOpened before the area is retired, so a payment arriving in between is dropped.
        if (counter != null) counter.IsCashierOpened = true;
        ActivateWithAnimation();
        PurchaseSteps.RetireArea(ref purchaseAreaBehaviour);
        PurchaseSteps.Confirm();
    }

    /// <summary>
    /// Fills fields without showing or hiding anything; the visible state follows from Initialise.
    /// </summary>
    public virtual void Load(TableSaveData save)
    {
        isOpened = save.isOpened;
        placedCurrencyAmount = save.placedCurrencyAmount;
        isUnlocked = save.isUnlocked;
    }

    public virtual TableSaveData Save() => new(placedCurrencyAmount, isOpened, isUnlocked, moneyStackAmount, false, 0, 0);

    public void SetBorderColor(Color colorToSet)
    {
        if (borderImage != null) borderImage.Color = colorToSet;
    }
}
