/*
 * Links a floor patch to one IPurchaseObject and shows what is still owed on it. The owner
 * positions the area and calls Initialise; entering then hands the target to the player, and the
 * target reports payments back through SetAmount. Areas opened by reward show an advertisement or
 * ticket prompt in place of a price. OnDisable undoes what Initialise hooked up, the currency
 * event and the companion ad trigger, so the area can be initialised again for another target.
 * Shown areas also register in a static list that AnyCovers searches.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The marked patch on the floor through which the player pays for a buyable object: its name, the
/// amount still to pay, a fill bar and the currency icon; blocked areas ignore the player.
/// </summary>
public class PurchaseAreaBehaviour : Component
{
    public string name = "";
    public Text? nameTxt;
    public RectTransform? canvasRectTransform;
    public Text? amountText;
    public Image? currencyImage;
    /// <summary>The picture of what a product station sells; hidden for other areas.</summary>
    public Image? productImage;
    public Image? blockImage;
    public Image? borderImage;
    public Image? fillSlider;
    public GameObject? rewardedAdIcon;
    public GameObject? watchAdText;
    public GameObject? skipItIcon;
    public GameObject? skipItText;
    public Color buyColor = new(1f, 1f, 1f, 0.9f);
    public Color skipItColor = new(0.95f, 0.76f, 0.19f, 0.95f);
    /// <summary>The pad lying on the floor under the surface; tinted by the block state.</summary>
    public ShapeRenderer? floorPad;
    public Color padColor = new(0.2f, 0.55f, 0.95f, 0.55f);
    public Color padBlockedColor = new(0.35f, 0.35f, 0.38f, 0.45f);

    IPurchaseObject? targetPurchaseObject;
    public bool canBeSKipped = true;
    bool isAdAllowed;
    bool isOpenedOnRewarded;
    bool isUpgrade;
    Currency.Type requiredCurrencyType;
    Currency? currency;
    bool isBlocked;
    /// <summary>
    /// True from the moment a player is handed the target until that player leaves or the area is
    /// disabled; OnTriggerExit relies on it to know there is someone to release.
    /// </summary>
    bool isPurchasingEnabled;
    PurchaseAreaAdTrigger? purchaseAreaAdTrigger;
    /// <summary>
    /// Remembers whether SetSkipItState is attached to the currency event, so it is attached once
    /// at most and detached only when it was attached.
    /// </summary>
    bool subscribed;
    float borderMultiplier = 1f;

    public IPurchaseObject? TargetPurchaseObject => targetPurchaseObject;
    public bool IsBlocked => isBlocked;
    public bool IsPurchasingEnabled => isPurchasingEnabled;
    public bool IsUpgrade => isUpgrade;
    public bool IsOpenedOnRewarded => isOpenedOnRewarded;
    public float BorderMultiplier => borderMultiplier;
    public PurchaseAreaAdTrigger? AdTrigger => purchaseAreaAdTrigger;

    public void TransformInitialise(Vector3 position, Quaternion rotation, Vector2 size, float canvasSize, float borderMultiplier)
    {
        Transform.SetPositionAndRotation(position, rotation);
        if (canvasRectTransform != null)
        {
            canvasRectTransform.SizeDelta = size;
            canvasRectTransform.Transform.LocalScale = new Vector3(canvasSize);
        }
        // The canvas is sized in its own units and then scaled, so the pad takes the product, with
        // the canvas height lying along Z. A size of (4, 3) at canvasSize 0.5 gives a pad 2 wide
        // and 1.5 deep, which is also the footprint AnyCovers tests.
        if (floorPad != null) floorPad.Size = new Vector3(size.X * canvasSize, 1f, size.Y * canvasSize);
        this.borderMultiplier = borderMultiplier;
    }

    /// <summary>
    /// The area must already be in its final position, because the ad trigger copies it here. The
    /// target must be ready too: its name, price and placed amounts are read at once.
    /// </summary>
    public void Initialise(IPurchaseObject targetPurchaseObject, bool blockState, bool canSkip, bool isAdAllowed, bool isOpenedOnRewarded, bool isUpgrade)
    {
        this.targetPurchaseObject = targetPurchaseObject;
        canBeSKipped = canSkip;
        this.isAdAllowed = isAdAllowed;
        this.isOpenedOnRewarded = isOpenedOnRewarded;
        this.isUpgrade = isUpgrade;
        isPurchasingEnabled = false;

        var objectName = targetPurchaseObject.ObjectName;
        if (!string.IsNullOrEmpty(objectName) && nameTxt != null)
        {
            nameTxt.Transform.Parent?.GameObject.SetActive(true);
            nameTxt.Value = objectName;
        }
        else nameTxt?.Transform.Parent?.GameObject.SetActive(false);
        ShowProduct(targetPurchaseObject);

        if (isAdAllowed)
        {
            purchaseAreaAdTrigger = LevelController.CreatePurchaseAreaAdTrigger();
            if (purchaseAreaAdTrigger != null)
            {
                purchaseAreaAdTrigger.Transform.Position = Transform.Position;
                purchaseAreaAdTrigger.GameObject.SetActive(true);
                purchaseAreaAdTrigger.Initialise(targetPurchaseObject);
            }
        }

        // A reward area has no price to show, so only its bar is emptied here; its prompt is
        // chosen by SetBlockState at the end.
        if (isOpenedOnRewarded)
        {
            if (fillSlider != null) fillSlider.FillAmount = 0f;
            if (!subscribed)
            {
                CurrenciesController.OnCurrencyAmountChanged += SetSkipItState;
                subscribed = true;
            }
        }
        else
        {
            requiredCurrencyType = targetPurchaseObject.PriceCurrencyType;
            currency = CurrenciesController.GetCurrency(requiredCurrencyType);
            if (currencyImage != null)
            {
                // A currency that is missing or has no icon falls back to the built-in ticket or
                // money picture.
                currencyImage.Sprite = currency != null && !string.IsNullOrEmpty(currency.Icon) ? currency.Icon : IconFor(requiredCurrencyType);
                currencyImage.GameObject.SetActive(true);
            }
            watchAdText?.SetActive(false);
            rewardedAdIcon?.SetActive(false);
            skipItIcon?.SetActive(false);
            skipItText?.SetActive(false);
            if (isUpgrade)
            {
                // With an upgrade price of 100 and 30 already placed, the label shows 70 and the
                // bar starts at 0.3, so a partly paid upgrade resumes where it stood.
                ShowAmount(targetPurchaseObject.UpgradePriceAmount - targetPurchaseObject.UpgradePlacedCurrencyAmount);
                SetFill(Ratio(targetPurchaseObject.UpgradePlacedCurrencyAmount, targetPurchaseObject.UpgradePriceAmount));
            }
            else
            {
                if (borderImage != null) borderImage.Color = buyColor;
                ShowAmount(targetPurchaseObject.PriceAmount - targetPurchaseObject.PlacedCurrencyAmount);
                SetFill(Ratio(targetPurchaseObject.PlacedCurrencyAmount, targetPurchaseObject.PriceAmount));
            }
        }

        // Comes last because it reads isOpenedOnRewarded and passes the block state on to the ad
        // trigger, both set above; it also hides the price and icon again if the area starts
        // blocked.
        SetBlockState(blockState);
    }

    void ShowProduct(IPurchaseObject target)
    {
        if (productImage == null) return;
        // Stays null for targets that are neither a dispenser nor a stall, which leaves the sprite
        // null and hides the badge below.
        Item.Type? sells = target switch
        {
            DispenserBuilding dispenser => dispenser.ItemType,
            StoreStallBehaviour stall => stall.currentRequiredOrder,
            _ => null,
        };
        var sprite = sells.HasValue ? ItemController.GetItem(sells.Value)?.Icon?.sprite : null;
        // the picture sits on a round badge: show or hide the two together
        (productImage.Transform.Parent?.GameObject ?? productImage.GameObject).SetActive(sprite != null);
        if (sprite != null) productImage.Sprite = sprite;
    }

    static string IconFor(Currency.Type type) => type == Currency.Type.SkipIt ? Sprites.SkipIt : Sprites.Money;

    /// <summary>
    /// A price of zero or less counts as fully paid, which also avoids dividing by zero. The cast
    /// comes before the division: 30 of 100 gives 0.3, where integer division would give 0.
    /// </summary>
    static float Ratio(int placed, int price) => price <= 0 ? 1f : (float)placed / price;

    void ShowAmount(int amount)
    {
        if (amountText != null) amountText.Value = CurrenciesHelper.Format(amount);
    }

    void SetFill(float value)
    {
        if (fillSlider != null) fillSlider.FillAmount = value;
    }

    public void SetBlockState(bool blockState)
    {
        isBlocked = blockState;
        if (blockState)
        {
            canvasRectTransform?.GameObject.SetActive(false);
            amountText?.GameObject.SetActive(false);
            currencyImage?.GameObject.SetActive(false);
            blockImage?.GameObject.SetActive(true);
        }
        else
        {
            canvasRectTransform?.GameObject.SetActive(true);
            blockImage?.GameObject.SetActive(false);
            if (isOpenedOnRewarded)
            {
                amountText?.GameObject.SetActive(false);
                currencyImage?.GameObject.SetActive(false);
                // The currency event reports only changes, so the prompt is set here from the
                // current ticket balance; otherwise it would keep its old look until the balance
                // next moved.
                SetSkipItState(Currency.Type.SkipIt, CurrenciesController.Get(Currency.Type.SkipIt), 0);
            }
            else
            {
                amountText?.GameObject.SetActive(true);
                currencyImage?.GameObject.SetActive(true);
            }
        }
        if (floorPad != null) floorPad.Color = blockState ? padBlockedColor : padColor;
        // Keeps the ad trigger in step, so a blocked area does not raise the unlock button either.
        if (purchaseAreaAdTrigger != null) purchaseAreaAdTrigger.isActive = !blockState;
    }

    /// <summary>
    /// The label shows the given amount, but the bar is worked out from the target's own totals.
    /// The target must therefore add the payment to its total before calling this, as
    /// PurchaseSteps.PlaceCurrency does, or the bar lags one payment behind.
    /// </summary>
    public void SetAmount(int amount)
    {
        ShowAmount(amount);
        if (targetPurchaseObject == null) return;
        if (isUpgrade) SetFill(Ratio(targetPurchaseObject.UpgradePlacedCurrencyAmount, targetPurchaseObject.UpgradePriceAmount));
        else SetFill(Ratio(targetPurchaseObject.PlacedCurrencyAmount, targetPurchaseObject.PriceAmount));
    }

    /// <summary>
    /// Takes a percentage from 0 to 100, so 25 fills a quarter of the bar.
    /// </summary>
    public void SetRewardedAdSlider(float sliderPercentage) => SetFill(sliderPercentage / 100f);

    /// <summary>
    /// Serves both as the handler of the currency event and as a direct call from SetBlockState.
    /// Changes to other currencies are ignored; with at least one ticket the ticket prompt replaces
    /// the advertisement prompt.
    /// </summary>
    public void SetSkipItState(Currency.Type currencyType, int amount, int diff)
    {
        if (currencyType != Currency.Type.SkipIt) return;
        bool noTicket = amount <= 0;
        if (borderImage != null) borderImage.Color = noTicket ? buyColor : skipItColor;
        watchAdText?.SetActive(noTicket);
        rewardedAdIcon?.SetActive(noTicket);
        skipItIcon?.SetActive(!noTicket);
        skipItText?.SetActive(!noTicket);
    }

    public void EnableWithAnimation()
    {
        GameObject.SetActive(true);
        WorldTween.ScaleFromTo(Transform, Vector3.Zero, Vector3.One, 0.38f).SetEasing(WorldTween.Ease.SineOut);
        if (borderImage != null)
        {
            borderImage.Type = ImageType.Filled;
            WorldTween.Fill(borderImage, 0f, 1f, 0.5f);
        }
    }

    public void Enable()
    {
        GameObject.SetActive(true);
        // Restores full size, since DisableWithAnimation leaves the scale at zero.
        Transform.LocalScale = Vector3.One;
    }

    public void Disable() => GameObject.SetActive(false);

    public void DisableWithAnimation()
    {
        WorldTween.ScaleTo(Transform, Vector3.Zero, 0.5f).SetEasing(WorldTween.Ease.CircOut)
            .OnComplete(() => { if (GameObject.IsAlive()) GameObject.SetActive(false); });
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isBlocked || targetPurchaseObject == null) return;
        if (!other.GameObject.CompareTag("Player")) return;
        // The collider may sit on the player's root or on a child of it, so the parents are
        // searched as well.
        var player = other.GetComponent<PlayerBehavior>() ?? other.GetComponentInParent<PlayerBehavior>();
        if (player == null) return;
        player.SetPurchaseObject(targetPurchaseObject, canBeSKipped);
        targetPurchaseObject.OnPlayerEntered(player);
        isPurchasingEnabled = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        // a player who got in is always let out, even when the area was blocked meanwhile: otherwise
        // the purchase routine would go on taking money from a player who walked away
        if (!isPurchasingEnabled || targetPurchaseObject == null) return;
        if (!other.GameObject.CompareTag("Player")) return;
        var player = other.GetComponent<PlayerBehavior>() ?? other.GetComponentInParent<PlayerBehavior>();
        if (player == null) return;
        player.ResetPurchaseObject(targetPurchaseObject);
        targetPurchaseObject.OnPlayerExited(player);
        isPurchasingEnabled = false;
    }

    // the areas on the floor now, so order bubbles can stay clear of their names and prices
    static readonly List<PurchaseAreaBehaviour> shown = new();

    /// <summary>
    /// The list is static and would otherwise carry areas over a runtime reset. A static
    /// constructor runs once, so the handler is attached a single time.
    /// </summary>
    static PurchaseAreaBehaviour() => Runtime.Resetting += () => shown.Clear();

    protected override void OnEnable() => shown.Add(this);

    /// <summary>Whether a point of the floor lies on a shown area's pad (its name and price).</summary>
    public static bool AnyCovers(Vector3 point)
    {
        for (int i = 0; i < shown.Count; i++)
        {
            var pad = shown[i].floorPad;
            if (pad == null) continue;
            var c = pad.Transform.Position;
            var size = pad.Size;
            // Compares along the world X and Z axes and ignores height. For a pad 2 wide and 1.5
            // deep centred on the origin, (0.9, 0.7) is covered, while a point at X = 1 lies on
            // the edge and is not.
            if (MathF.Abs(point.X - c.X) < size.X * 0.5f && MathF.Abs(point.Z - c.Z) < size.Z * 0.5f) return true;
        }
        return false;
    }

    protected override void OnDisable()
    {
        shown.Remove(this);
        if (purchaseAreaAdTrigger != null)
        {
            purchaseAreaAdTrigger.GameObject.SetActive(false);
            // The trigger is let go here, so the next Initialise that allows advertisements
            // requests one of its own.
            purchaseAreaAdTrigger = null;
        }
        if (subscribed)
        {
            // The event would otherwise keep a reference to this hidden area and go on repainting
            // it.
            CurrenciesController.OnCurrencyAmountChanged -= SetSkipItState;
            subscribed = false;
        }
        isPurchasingEnabled = false;
    }
}

/// <summary>The trigger beside an area of an object that may be opened by advertisement: it raises the HUD's unlock button.</summary>
public class PurchaseAreaAdTrigger : Component
{
    public IPurchaseObject? purchaseObject;
    public bool isActive;

    /// <summary>
    /// Leaves the trigger active; the area's SetBlockState, called later in its own Initialise,
    /// then sets the flag to match the block state.
    /// </summary>
    public void Initialise(IPurchaseObject purchaseObject)
    {
        this.purchaseObject = purchaseObject;
        isActive = true;
    }

    public void SetState(bool state) => isActive = state;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive || purchaseObject == null || !other.GameObject.CompareTag("Player")) return;
        UIController.GamePage?.ActivateZoneAdButton(purchaseObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!isActive || !other.GameObject.CompareTag("Player")) return;
        UIController.GamePage?.DisableZoneAdButton();
    }
}
