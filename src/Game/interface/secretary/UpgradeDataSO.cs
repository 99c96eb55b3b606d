/// <summary>What a designer's worker upgrade value raises.</summary>
public enum UpgradeTypeSO { MoveSpeed = 0, FoodCapacity = 1, PickUpSpeed = 2 }

/// <summary>One worker upgrade value, as a designer writes it down. Nothing in the game reads it.</summary>
[Serializable]
public class UpgradeDataSO
{
    public UpgradeTypeSO upgradeType;
    public float value;
}

/// <summary>A zone's worker upgrade values, as a designer writes them down. Nothing in the game reads it.</summary>
[Serializable]
public class AIUpgradeData
{
    public string zoneName = "";
    public UpgradeDataSO[] upgrades = System.Array.Empty<UpgradeDataSO>();
}
