using System.Text.Json.Serialization;
using Halvorn;

namespace Halvorn
{
    public enum UpgradeType
    {
        None = -1,
        PlayerMovementSpeed = 0,
        PlayerStrength = 1,
        ProfitUp = 2,
        NurseSpeed = 3,
        NurseStrength = 4,
    }

    /// <summary>
    /// What the upgrades need of a zone: its workers' own upgrade levels, which travel with the
    /// zone's save rather than the upgrade's record.
    /// </summary>
    public interface IUpgradeZone
    {
        int SpeedUpgradeLevel { get; set; }
        int StrengthUpgradeLevel { get; set; }
    }
}

namespace Halvorn.Upgrades
{
    [Serializable]
    public class BaseUpgradeStage
    {
        public int price;
        public Currency.Type currencyType;
        public string previewSprite = "";

        [JsonIgnore] public int Price => price;
        [JsonIgnore] public Currency.Type CurrencyType => currencyType;
        [JsonIgnore] public string PreviewSprite => previewSprite;

        public void OverrideUpgradePrice(int value) => price = value;
    }

    /// <summary>An upgrade's saved level, under "upgrades:" + the fixed hash of its type's name.</summary>
    public sealed class UpgradeSavableObject : ISaveObject
    {
        public int upgradeLevel;

        public void Flush() { }
    }

    public interface IUpgrade
    {
        UpgradeType UpgradeType { get; }
        string Title { get; }
        BaseUpgradeStage[] Upgrades { get; }
        void Initialise();
        void UpgradeStage(IUpgradeZone? zone);
    }
}

/// <summary>The one global event raised after any upgrade level rises.</summary>
public static class UpgradesEventsHandler
{
    public static class Events
    {
        public delegate void OnUpgradedCallback(UpgradeType upgradeType, Halvorn.Upgrades.BaseUpgrade upgrade);

        public static void OnUpgraded(UpgradeType upgradeType, Halvorn.Upgrades.BaseUpgrade upgrade) =>
            UpgradesEventsHandler.OnUpgraded?.Invoke(upgradeType, upgrade);
    }

    public static event Events.OnUpgradedCallback? OnUpgraded;

    static UpgradesEventsHandler() => Engine.Runtime.Resetting += () => OnUpgraded = null;
}
