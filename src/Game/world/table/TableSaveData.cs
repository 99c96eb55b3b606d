using System.Text.Json.Serialization;

/// <summary>The saved state of one table-like station; the JSON keys are the field names.</summary>
[Serializable]
public class TableSaveData
{
    public int ID;
    public int placedCurrencyAmount;
    public int upgradeLevel;
    public int upgradePlacedCurrencyAmount;
    public bool isOpened;
    public bool isUnlocked;
    public int moneyStackAmount;
    public bool isCashierOpened;
    /// <summary>A cash counter's money paid towards its cashier hire, kept until the hire is finished.</summary>
    public int cashierPlacedCurrencyAmount;

    public TableSaveData() { }

    public TableSaveData(int placedCurrencyAmount, bool isOpened, bool isLocked, int moneyStackAmount, bool isCashierOpened, int upgradeLevel, int upgradePlacedCurrencyAmount)
    {
        this.placedCurrencyAmount = placedCurrencyAmount;
        this.isOpened = isOpened;
        isUnlocked = isLocked;
        this.moneyStackAmount = moneyStackAmount;
        this.isCashierOpened = isCashierOpened;
        this.upgradeLevel = upgradeLevel;
        this.upgradePlacedCurrencyAmount = upgradePlacedCurrencyAmount;
    }

    [JsonIgnore] public int PlacedCurrencyAmount => placedCurrencyAmount;
    [JsonIgnore] public int UpgradeLevel => upgradeLevel;
    [JsonIgnore] public int UpgradePlacedCurrencyAmount => upgradePlacedCurrencyAmount;
    [JsonIgnore] public bool IsOpened => isOpened;
    [JsonIgnore] public bool IsUnlocked => isUnlocked;
    [JsonIgnore] public int MoneyStackAmount => moneyStackAmount;
    [JsonIgnore] public bool IsCashierOpened => isCashierOpened;
}

/// <summary>A lobby machine's stock, kept inside its zone's record.</summary>
[Serializable]
public class LobbyMachineSaveData
{
    public int itemsAvailCount;
    public int itemCount;

    public LobbyMachineSaveData() { }

    public LobbyMachineSaveData(int itemsAvailCount, int itemCount)
    {
        this.itemsAvailCount = itemsAvailCount;
        this.itemCount = itemCount;
    }
}
