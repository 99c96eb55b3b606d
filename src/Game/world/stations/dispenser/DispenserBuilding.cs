/*
 * Adds a product type and upgrade progress to a table station, and keeps them in a record of its
 * own. Save and Load here work with the nested SaveData instead of the TableSaveData used by the
 * base class.
 */
using System.Text.Json.Serialization;
using Engine;

/// <summary>The machine a product comes from. The stocking itself arrives with the dispenser work.</summary>
public class DispenserBuilding : TableBehaviour
{
    /// <summary>A dispenser's record inside its zone's record.</summary>
    [Serializable]
    public class SaveData
    {
        public Item.Type itemType;
        public int placedCurrencyAmount;
        public bool isOpened;
        public int upgradeLevel;
        public int upgradePlacedCurrencyAmount;

        public SaveData() { }

        public SaveData(Item.Type itemType, int placedCurrencyAmount, bool isOpened, int upgradeLevel, int upgradePlacedCurrencyAmount)
        {
            this.itemType = itemType;
            this.placedCurrencyAmount = placedCurrencyAmount;
            this.isOpened = isOpened;
            this.upgradeLevel = upgradeLevel;
            this.upgradePlacedCurrencyAmount = upgradePlacedCurrencyAmount;
        }

        /// <summary>
        /// The serializer skips these read-only views, so a value held in a field is not written a
        /// second time under the property's name.
        /// </summary>
        [JsonIgnore] public Item.Type ItemType => itemType;
        [JsonIgnore] public int PlacedCurrencyAmount => placedCurrencyAmount;
        [JsonIgnore] public bool IsOpened => isOpened;
        [JsonIgnore] public int UpgradeLevel => upgradeLevel;
        [JsonIgnore] public int UpgradePlacedCurrencyAmount => upgradePlacedCurrencyAmount;
    }

    public Item.Type itemType = Item.Type.Shoes;
    public Transform? itemSpawnPosition;
    public List<int> upgradePrices = new();
    public int[] upgradeCapacity = Array.Empty<int>();
    protected int upgradeLevel;
    protected int upgradePlacedCurrencyAmount;

    public Item.Type ItemType => itemType;
    public int UpgradeLevel => upgradeLevel;

    /// <summary>
    /// This hides the base Save rather than overriding it: a call through a TableBehaviour
    /// reference still returns a TableSaveData, without the upgrade values.
    /// </summary>
    public new SaveData Save() => new(itemType, placedCurrencyAmount, isOpened, upgradeLevel, upgradePlacedCurrencyAmount);

    /// <summary>
    /// An overload beside the inherited Load. The saved itemType is not copied back, so the
    /// dispenser keeps the type it already has.
    /// </summary>
    public void Load(SaveData save)
    {
        isOpened = save.isOpened;
        placedCurrencyAmount = save.placedCurrencyAmount;
        upgradeLevel = save.upgradeLevel;
        upgradePlacedCurrencyAmount = save.upgradePlacedCurrencyAmount;
    }
}
