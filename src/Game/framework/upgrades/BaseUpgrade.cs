/*
 * Holds upgrades as an array of stages plus a level index, where the level lives in the save
 * object handed to SetSave. Subclasses take their array through SetStages, and the cost, preview
 * and stage lookups index into it. Raising a level first checks that a next stage exists, then
 * changes the number and calls InvokeOnUpgraded to tell listeners. Two generic bases share the
 * name Upgrade: the one in Halvorn.Upgrades ignores zones and pulls a bad level back into range,
 * while the global one can read levels from a zone and returns null for a bad level.
 */
using Engine;
using Halvorn;

namespace Halvorn.Upgrades
{
    /// <summary>A staged upgrade: an ordered array of stages (stage 0 is the starting value) and the current level.</summary>
    public abstract class BaseUpgrade : IUpgrade
    {
        [Serializable]
        public sealed class ZoneUpgradePrices
        {
            public int[] price = Array.Empty<int>();
        }

        public ZoneUpgradePrices[] zoneUpgradePrices = Array.Empty<ZoneUpgradePrices>();
        public UpgradeType upgradeType = UpgradeType.None;
        public string title = "";
        public string icon = "";

        protected UpgradeSavableObject save = new();

        public event SimpleCallback? OnUpgraded;

        public virtual UpgradeType UpgradeType => upgradeType;
        public virtual string Title => title;
        public abstract BaseUpgradeStage[] Upgrades { get; }
        /// <summary>The stages read from the data file: an array of this upgrade's own stage type.</summary>
        internal virtual void SetStages(Array stages) =>
            throw new NotSupportedException(GetType().Name + " takes no stages from the upgrades file");
        public abstract void Initialise();
        public abstract void UpgradeStage(IUpgradeZone? zone);

        /// <summary>
        /// Swaps the object behind UpgradeLevel, so the level becomes whatever the new object holds
        /// and no event is raised; a level set earlier stays in the old object.
        /// </summary>
        public virtual void SetSave(UpgradeSavableObject save) => this.save = save;

        public virtual void ResetUpgrade()
        {
            UpgradeLevel = 0;
            InvokeOnUpgraded();
        }

        public string Icon => icon;

        public int UpgradeLevel
        {
            get => save.upgradeLevel;
            set => save.upgradeLevel = value;
        }

        public int UpgradesCount => Upgrades.Length;
        /// <summary>
        /// With 3 stages, level 2 is maxed because 2 + 1 &gt;= 3; with no stages, level 0 counts as
        /// maxed too.
        /// </summary>
        public bool IsMaxedOut => UpgradeLevel + 1 >= Upgrades.Length;
        public BaseUpgradeStage? CurrentStage => Upgrades.IsInRange(UpgradeLevel) ? Upgrades[UpgradeLevel] : null;
        public BaseUpgradeStage? NextStage => UpgradeLevel + 1 >= Upgrades.Length ? null : Upgrades[UpgradeLevel + 1];

        public int GetUpgradeCost(int level) => level >= 0 && level < Upgrades.Length ? Upgrades[level].price : -1;

        public string? GetPreviewImage(int level) => Upgrades.IsInRange(level) ? Upgrades[level].previewSprite : null;

        /// <summary>The upgrade's own subscribers first, then the global event.</summary>
        public void InvokeOnUpgraded()
        {
            OnUpgraded?.Invoke();
            UpgradesEventsHandler.Events.OnUpgraded(UpgradeType, this);
        }
    }

    /// <summary>A second generic base, kept for an older player speed upgrade; out-of-range levels settle on the last stage.</summary>
    public abstract class Upgrade<T> : BaseUpgrade where T : BaseUpgradeStage
    {
        public T[] upgrades = Array.Empty<T>();

        public override BaseUpgradeStage[] Upgrades => upgrades;
        /// <summary>
        /// The cast throws InvalidCastException unless the array's elements are T or derived from
        /// it, so a wrong stage type fails here and not at a later lookup.
        /// </summary>
        internal override void SetStages(Array stages) => upgrades = (T[])stages;

        public T? GetCurrentStage(IUpgradeZone? zone = null)
        {
            if (upgrades.IsInRange(UpgradeLevel)) return upgrades[UpgradeLevel];
            if (upgrades.Length == 0) return null;
            // Writes the corrected level into the save without raising an event: level 7 with 4
            // stages becomes 3, and a negative level also lands on the last stage.
            UpgradeLevel = upgrades.Length - 1;
            Log.Info("[Perks]: Perk level is out of range!");
            return upgrades[^1];
        }

        public T? GetNextStage() => upgrades.IsInRange(UpgradeLevel + 1) ? upgrades[UpgradeLevel + 1] : null;

        public override void UpgradeStage(IUpgradeZone? zone)
        {
            if (!upgrades.IsInRange(UpgradeLevel + 1)) return;
            UpgradeLevel++;
            InvokeOnUpgraded();
        }

        public void TestInfo() => Log.Info(UpgradeType + ": " + UpgradeLevel);
        public void TestUpgrade() => UpgradeStage(null);

        public virtual void TestMaxUpgrade()
        {
            // Jumps straight to the last index with a single event; Max keeps the level at 0 when
            // there are no stages.
            UpgradeLevel = Math.Max(0, upgrades.Length - 1);
            InvokeOnUpgraded();
        }
    }
}

/// <summary>The game's staged upgrades: the stage array and the stage in force, per zone for the two worker upgrades.</summary>
public abstract class Upgrade<T> : Halvorn.Upgrades.BaseUpgrade where T : Halvorn.Upgrades.BaseUpgradeStage
{
    public T[] upgrades = Array.Empty<T>();

    public override Halvorn.Upgrades.BaseUpgradeStage[] Upgrades => upgrades;
    internal override void SetStages(Array stages) => upgrades = (T[])stages;

    bool IsWorkerUpgrade => UpgradeType == UpgradeType.NurseStrength || UpgradeType == UpgradeType.NurseSpeed;

    public T? GetCurrentStage(IUpgradeZone? zone = null)
    {
        int index;
        if (zone != null)
        {
            // With a zone given, only the two worker upgrades have a level to read; other types
            // get -1, which is out of range, so the call logs an error and returns null.
            if (UpgradeType == UpgradeType.NurseStrength) index = zone.StrengthUpgradeLevel;
            else if (UpgradeType == UpgradeType.NurseSpeed) index = zone.SpeedUpgradeLevel;
            else index = -1;
        }
        else index = UpgradeLevel;

        if (upgrades.IsInRange(index)) return upgrades[index];
        Log.Error("[Perks]: Perk level is out of range!");
        return null;
    }

    /// <summary>Raises one level and announces it; at the last stage nothing happens. The caller saves.</summary>
    public override void UpgradeStage(IUpgradeZone? zone)
    {
        bool perZone = zone != null && IsWorkerUpgrade;
        int level = !perZone ? UpgradeLevel
            : UpgradeType == UpgradeType.NurseStrength ? zone!.StrengthUpgradeLevel : zone!.SpeedUpgradeLevel;
        // At the last stage this leaves before the event: with 4 stages, level 3 asks for index 4,
        // so listeners hear nothing.
        if (!upgrades.IsInRange(level + 1)) return;

        if (zone != null)
        {
            if (UpgradeType == UpgradeType.NurseStrength) zone.StrengthUpgradeLevel++;
            else if (UpgradeType == UpgradeType.NurseSpeed) zone.SpeedUpgradeLevel++;
        }
        else UpgradeLevel++;

        InvokeOnUpgraded();
    }
}
