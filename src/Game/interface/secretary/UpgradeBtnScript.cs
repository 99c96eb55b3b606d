using Engine;
using Halvorn;
using Halvorn.Upgrades;

/// <summary>
/// One upgrade row of the staff panel: the upgrade's level in this zone (worker upgrades) or overall,
/// the price of its next stage from the zone's price list, paid with money, one ticket or one video.
/// A row of the hire type hires for its own price instead.
/// </summary>
public class UpgradeBtnScript : Component
{
    public const string MAX_UPGRADED_EVENT = "Max_Upgraded: ";

    public UpgradeBox _upgradeBox = new();
    /// <summary>The hire price of a row of the hire type.</summary>
    public int price;
    public BaseUpgrade? upgrade;
    public Zone? zone;
    public bool isNurseUpgrade;

    public void Initialize(BaseUpgrade upgrade, Zone zone, int upgradeInd)
    {
        this.upgrade = upgrade;
        this.zone = zone;
        var box = _upgradeBox;
        box._moneyBuyBtn?.RemoveAllListeners();
        box._videoBtn?.RemoveAllListeners();
        box.skipIts?.RemoveAllListeners();
        if (box.type == UpgradeBox.Staff_Properties.Upgrade)
        {
            box._moneyBuyBtn?.AddListener(UpgradePurchaseButton);
            box._videoBtn?.AddListener(UpgradePurchaseAdButton);
            box.skipIts?.AddListener(UpgradePurchaseAdButton);
        }
        else
        {
            box._moneyBuyBtn?.AddListener(PurchaseButton);
            box._videoBtn?.AddListener(PurchaseAdButton);
        }

        isNurseUpgrade = false;
        string icon = upgrade.Icon;
        if (upgrade.UpgradeType == UpgradeType.NurseSpeed) { icon = zone.staffSpeed; isNurseUpgrade = true; }
        else if (upgrade.UpgradeType == UpgradeType.NurseStrength) { icon = zone.staffStrength; isNurseUpgrade = true; }
        if (box.upgradeIcon != null && !string.IsNullOrEmpty(icon)) box.upgradeIcon.Sprite = icon;
        if (box.title != null) box.title.Value = upgrade.Title;
        Redraw();
    }

    /// <summary>The level in force: the zone's own for worker upgrades, the upgrade's otherwise.</summary>
    public int Level
    {
        get
        {
            if (upgrade == null) return 0;
            if (zone != null && upgrade.UpgradeType == UpgradeType.NurseSpeed) return zone.SpeedUpgradeLevel;
            if (zone != null && upgrade.UpgradeType == UpgradeType.NurseStrength) return zone.StrengthUpgradeLevel;
            return upgrade.UpgradeLevel;
        }
    }

    int StageCount => upgrade?.UpgradesCount ?? 0;
    bool CanRaise => upgrade != null && Level + 1 < StageCount;

    /// <summary>
    /// The next stage's price in this zone. A zone past the end of the price lists pays the last list,
    /// a stage past the end of its list the list's last price; with no lists, the stage's own price.
    /// </summary>
    public int Price => NextPrice(upgrade, zone?.ID ?? 0, Level);

    public static int NextPrice(BaseUpgrade? upgrade, int zoneId, int level)
    {
        if (upgrade == null) return 0;
        var lists = upgrade.zoneUpgradePrices;
        if (lists.Length > 0)
        {
            var list = lists[Math.Clamp(zoneId, 0, lists.Length - 1)]?.price;
            if (list != null && list.Length > 0) return list[Math.Clamp(level + 1, 0, list.Length - 1)];
        }
        var stages = upgrade.Upgrades;
        return stages.Length == 0 ? 0 : stages[Math.Clamp(level + 1, 0, stages.Length - 1)].price;
    }

    public void Redraw()
    {
        var box = _upgradeBox;
        var hud = UIController.GamePage;
        int level = Level;
        if (CanRaise)
        {
            box.ShowForSale(hud?.moneyBtnSprite, CurrenciesController.HasAmount(Currency.Type.Money, Price));
            UpgradeBox.SetSprite(box._videoBtn, hud?.videoBtnSprite);
            if (box.price != null) box.price.Value = CurrenciesHelper.Format(Price);
        }
        else
        {
            box.ShowMax(hud?.MaxUpgrade);
            UpgradeBox.SetSprite(box._videoBtn, hud?.MaxUpgradeSkipit);
        }
        box.SetFill(level / CustomUpgrade.FILL_SLOTS);
        if (box.level != null) box.level.Value = CanRaise ? string.Format(UpgradeUIPanel.LEVEL, level + 1) : "MAX";
    }

    public void UpgradePurchaseButton()
    {
        int cost = Price;
        if (CanRaise && CurrenciesController.HasAmount(Currency.Type.Money, cost))
        {
            AudioController.PlaySound(AudioController.Sounds.buttonSound);
            CurrenciesController.Substract(Currency.Type.Money, cost, true);
            RaiseOneStage();
        }
        Redraw();
    }

    public void UpgradePurchaseAdButton()
    {
        if (!CanRaise) return;
        var target = upgrade!;
        var targetZone = zone;
        TicketOrVideo.Claim(_ =>
        {
            // the video may report after the row was filled in for another zone: the zone asked for gets it
            RaiseOneStage(target, targetZone);
            Redraw();
        });
    }

    void RaiseOneStage() => RaiseOneStage(upgrade!, zone);

    /// <summary>One stage up; worker upgrades in the zone only, and its workers take it at once.</summary>
    static void RaiseOneStage(BaseUpgrade upgrade, Zone? zone)
    {
        bool perZone = zone != null && (upgrade.UpgradeType == UpgradeType.NurseSpeed || upgrade.UpgradeType == UpgradeType.NurseStrength);
        int before = perZone
            ? upgrade.UpgradeType == UpgradeType.NurseSpeed ? zone!.SpeedUpgradeLevel : zone!.StrengthUpgradeLevel
            : upgrade.UpgradeLevel;
        if (before + 1 >= upgrade.UpgradesCount) return;
        if (perZone)
        {
            upgrade.UpgradeStage(zone);
            zone!.RecalculateNurses();
        }
        else upgrade.UpgradeStage(null);
        if (before + 2 == upgrade.UpgradesCount) FirebaseManager.Instance.logEvent(MAX_UPGRADED_EVENT + upgrade.title);
        SaveController.MarkAsSaveIsRequired();
    }

    /// <summary>A hire-type row: hires for its own price in money.</summary>
    public void PurchaseButton()
    {
        if (zone == null || !HireSlotLeft(zone) || !CurrenciesController.HasAmount(Currency.Type.Money, price)) return;
        CurrenciesController.Substract(Currency.Type.Money, price, true);
        CustomUpgrade.Hire(zone);
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
    }

    public void PurchaseAdButton()
    {
        if (zone == null || !HireSlotLeft(zone)) return;
        var target = zone;
        TicketOrVideo.Claim(_ =>
        {
            if (HireSlotLeft(target)) CustomUpgrade.Hire(target);
        });
    }

    static bool HireSlotLeft(Zone zone) => zone.nurseZoneSettings.openedNurses < zone.nurseZoneSettings.nurseSettings.Length;
}
