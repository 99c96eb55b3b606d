/*
 * Holds separate components that do not call one another. PurchaseArea only displays a price;
 * ZonePurchaseBehaviour also hands its target to a player who walks in and takes it back on
 * leaving. TableZoneBehaviour is on the other side of the deal: it is itself the purchase object,
 * requests a PurchaseAreaBehaviour in Initialise, books payments through PlaceCurrency and drops
 * the area in OnPurchaseCompleted.
 */
using System.Numerics;
using Engine;
using Halvorn;

// Earlier purchase areas, kept so older scenes still bind; the game creates none of them.

/// <summary>A display-only area: a price and a block state.</summary>
public class PurchaseArea : Component
{
    public Text? amountText;
    public Image? currencyImage;
    public RectTransform? canvasRectTransform;
    bool isBlocked;

    public bool IsBlocked => isBlocked;

    public void Initialise(Currency.Type currencyType, int amount, bool blockState)
    {
        if (currencyImage != null) currencyImage.Sprite = CurrenciesController.GetCurrency(currencyType)?.Icon ?? Sprites.Money;
        SetAmount(amount);
        SetBlockState(blockState);
    }

    public void SetAmount(int amount)
    {
        if (amountText != null) amountText.Value = CurrenciesHelper.Format(amount);
    }

    public void SetBlockState(bool blockState)
    {
        isBlocked = blockState;
        // Only the canvas is hidden; the component's own GameObject stays active, so the area can
        // be unblocked later.
        canvasRectTransform?.GameObject.SetActive(!blockState);
    }

    public void EnableWithAnimation()
    {
        GameObject.SetActive(true);
        WorldTween.ScaleFromTo(Transform, Vector3.Zero, Vector3.One, 0.38f).SetEasing(WorldTween.Ease.SineOut);
    }

    /// <summary>
    /// The scale is reset because DisableWithAnimation shrinks it to zero.
    /// </summary>
    public void Enable() { GameObject.SetActive(true); Transform.LocalScale = Vector3.One; }
    public void Disable() => GameObject.SetActive(false);

    public void DisableWithAnimation() =>
        WorldTween.ScaleTo(Transform, Vector3.Zero, 0.5f).SetEasing(WorldTween.Ease.CircOut).OnComplete(() => GameObject.SetActive(false));
}

/// <summary>An earlier purchase area without advertisement or skip options.</summary>
public class ZonePurchaseBehaviour : Component
{
    public Text? amountText;
    public RectTransform? canvasRectTransform;
    IPurchaseObject? target;
    bool isBlocked;
    bool isPurchasingEnabled;

    /// <summary>
    /// Shows the remainder, not the full price: 200 with 50 already placed reads as 150. The target
    /// must not be null, as its amounts are read straight away.
    /// </summary>
    public void Initialise(IPurchaseObject targetPurchaseObject, bool blockState)
    {
        target = targetPurchaseObject;
        SetAmount(target.PriceAmount - target.PlacedCurrencyAmount);
        SetBlockState(blockState);
    }

    public void TransformInitialise(Vector3 position, Quaternion rotation, Vector2 size)
    {
        Transform.SetPositionAndRotation(position, rotation);
        if (canvasRectTransform != null) canvasRectTransform.SizeDelta = size;
    }

    public void SetAmount(int amount)
    {
        if (amountText != null) amountText.Value = CurrenciesHelper.Format(amount);
    }

    public void SetBlockState(bool blockState)
    {
        isBlocked = blockState;
        canvasRectTransform?.GameObject.SetActive(!blockState);
    }

    public void Enable() { GameObject.SetActive(true); Transform.LocalScale = Vector3.One; }
    public void Disable() => GameObject.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (isBlocked || target == null || !other.GameObject.CompareTag("Player")) return;
        var player = other.GetComponent<PlayerBehavior>();
        if (player == null) return;
        // The false tells the player that this purchase cannot be skipped, the same argument
        // PurchaseAreaBehaviour fills from canBeSKipped.
        player.SetPurchaseObject(target, false);
        isPurchasingEnabled = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isBlocked || !isPurchasingEnabled || target == null || !other.GameObject.CompareTag("Player")) return;
        other.GetComponent<PlayerBehavior>()?.ResetPurchaseObject(target);
        isPurchasingEnabled = false;
    }
}

/// <summary>An earlier buyable group of tables behind a barrier.</summary>
public class TableZoneBehaviour : Component, IPurchaseObject
{
    [Serializable]
    public class SaveData
    {
        public int id;
        public int placedCurrencyAmount;
        public bool isOpened;
        public TableSaveData?[]? tables;
    }

    public int id;
    public int price;
    public string objectName = "";
    public TableBehaviour[] tables = Array.Empty<TableBehaviour>();
    int placedCurrencyAmount;
    bool isOpened;
    PurchaseAreaBehaviour? area;

    public bool IsOpened => isOpened;
    public bool IsOpenedOnRewarded => false;
    public Currency.Type PriceCurrencyType => Currency.Type.Money;
    public int PriceAmount => price;
    public string ObjectName => objectName;
    public int PlacedCurrencyAmount => placedCurrencyAmount;
    /// <summary>
    /// PurchaseAreaBehaviour reads the upgrade amounts only when initialised as an upgrade, so
    /// Initialise below must keep passing false for that argument or these getters throw.
    /// </summary>
    public int UpgradePriceAmount => throw new NotImplementedException();
    public int UpgradePlacedCurrencyAmount => throw new NotImplementedException();
    public void OnPlayerEntered(PlayerBehavior playerBehavior) { }
    public void OnPlayerExited(PlayerBehavior playerBehavior) { }
    public void FillRewardedAdSlider(float sliderPercentage) { }

    public void Initialise()
    {
        // An opened group has nothing left to sell, so it gets no area.
        if (isOpened) return;
        area = LevelController.CreateTableAreaPurchaseZone();
        if (area == null) return;
        area.Transform.Position = Transform.Position;
        area.Initialise(this, false, false, false, false, false);
    }

    public void PlaceCurrency(int amount)
    {
        if (isOpened) return;
        // Added before SetAmount, which reads the new total back for the bar. At a price of 300
        // with 100 placed, a payment of 50 shows 150 left and a half-full bar.
        placedCurrencyAmount += amount;
        area?.SetAmount(price - placedCurrencyAmount);
        SaveController.MarkAsSaveIsRequired();
    }

    /// <summary>
    /// Does not compare the placed amount with the price; the caller decides when the purchase is
    /// complete. From here on PlaceCurrency ignores further money.
    /// </summary>
    public void OnPurchaseCompleted()
    {
        isOpened = true;
        Log.Error("HR Unlock................");
        area?.Disable();
        // Forgotten once hidden, so nothing here touches the area after the purchase.
        area = null;
    }

    public SaveData Save()
    {
        // One record per table in array order, so a record's index matches its table; an empty
        // array gives an empty list of records.
        var records = new TableSaveData?[tables.Length];
        for (int i = 0; i < tables.Length; i++) records[i] = tables[i].Save();
        return new SaveData { id = id, placedCurrencyAmount = placedCurrencyAmount, isOpened = isOpened, tables = records };
    }
}
