using Engine;
using Halvorn.Upgrades;

namespace Halvorn;

/// <summary>
/// Registers the database's upgrades at game start, binds each to its saved level and answers
/// look-ups by type. A second upgrade of a type already registered shares its record and is not registered.
/// </summary>
public sealed class UpgradesController : Component
{
    public const string SAVE_UNIQUE_IDENTIFIER = "upgrades:";
    public static string UniqueSaveName => SAVE_UNIQUE_IDENTIFIER;

    public UpgradesDatabase? upgradesDatabase;

    static BaseUpgrade[] activeUpgrades = Array.Empty<BaseUpgrade>();
    static Dictionary<UpgradeType, BaseUpgrade> activeUpgradesLink = new();

    public static BaseUpgrade[] ActiveUpgrades => activeUpgrades;

    static UpgradesController() => Runtime.Resetting += () =>
    {
        activeUpgrades = Array.Empty<BaseUpgrade>();
        activeUpgradesLink = new();
    };

    /// <summary>"upgrades:" + the save store's fixed hash of the type's name (stable across runs).</summary>
    public static string SaveName(UpgradeType type) => SAVE_UNIQUE_IDENTIFIER + SaveController.GetHash(type.ToString());

    public void Initialise()
    {
        upgradesDatabase ??= UpgradesDatabase.Load();
        activeUpgrades = upgradesDatabase.Upgrades;
        activeUpgradesLink = new Dictionary<UpgradeType, BaseUpgrade>();

        for (int i = 0; i < activeUpgrades.Length; i++)
        {
            var upgrade = activeUpgrades[i];
            var record = SaveController.GetSaveObject<UpgradeSavableObject>(SaveName(upgrade.UpgradeType));
            if (record != null) upgrade.SetSave(record);
            if (activeUpgradesLink.ContainsKey(upgrade.UpgradeType)) continue;
            upgrade.Initialise();
            activeUpgradesLink.Add(upgrade.UpgradeType, upgrade);
        }
    }

    public static T? GetUpgrade<T>(UpgradeType type) where T : BaseUpgrade
    {
        if (activeUpgradesLink.TryGetValue(type, out var upgrade)) return upgrade as T;
        Log.Error(string.Format("[Perks]: Upgrade with type {0} isn't registered!", type));
        return null;
    }

    public static BaseUpgrade? GetUpgradeByType(UpgradeType perkType)
    {
        if (activeUpgradesLink.TryGetValue(perkType, out var upgrade)) return upgrade;
        Log.Error(string.Format("[Perks]: Upgrade with type {0} isn't registered!", perkType));
        return null;
    }
}
