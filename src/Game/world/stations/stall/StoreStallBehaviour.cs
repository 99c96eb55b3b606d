/*
 * Extends the table station with a stock count, shelf positions and upgrade progress, and carries
 * the upgrade and cashier values through its saved record.
 */
using Engine;

/// <summary>The shelf one product is sold from. Stocking and selling arrive with the stall work.</summary>
public class StoreStallBehaviour : TableBehaviour
{
    public Item.Type currentRequiredOrder = Item.Type.Shoes;
    public int itemCount;
    public List<Transform> positions = new();
    public DispenserBuilding? dispenser;
    public Transform? upgradeZoneTransform;
    public List<int> upgradePrices = new();
    protected int upgradeLevel;
    protected int upgradePlacedCurrencyAmount;

    public int ItemCount { get => itemCount; set => itemCount = value; }

    /// <summary>
    /// The number of positions is the capacity: with 4 positions, 3 items still need stock and 4 do
    /// not. A stall without positions needs none.
    /// </summary>
    public virtual bool NeedItems() => IsOpened && itemCount < positions.Count;

    public override void Load(TableSaveData save)
    {
        base.Load(save);
        isCashierOpened = save.isCashierOpened;
        upgradeLevel = save.upgradeLevel;
        upgradePlacedCurrencyAmount = save.upgradePlacedCurrencyAmount;
    }

    public override TableSaveData Save() =>
        new(placedCurrencyAmount, isOpened, isUnlocked, moneyStackAmount, isCashierOpened, upgradeLevel, upgradePlacedCurrencyAmount);
}
