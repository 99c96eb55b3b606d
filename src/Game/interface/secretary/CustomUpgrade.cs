using Engine;
using Halvorn;

/// <summary>
/// The staff panel's hire row: the price of the zone's next hire slot, paid with money, one ticket or
/// one video. The desk fills it in each time the player steps up to it, so it follows the zone the
/// player is in.
/// </summary>
public class CustomUpgrade : Component
{
    /// <summary>The fill counts hired workers against this many.</summary>
    public const float FILL_SLOTS = 5f;

    public UpgradeBox _hiringBox = new() { type = UpgradeBox.Staff_Properties.Hire };
    /// <summary>The panel's upgrade rows, in the order of the active upgrades.</summary>
    public UpgradeBtnScript[] _upgradeBtns = Array.Empty<UpgradeBtnScript>();
    public int price;
    /// <summary>How many hire slots the zone has (the desk passes it).</summary>
    public int id;
    public NurseSettings? nurseSettings;
    public Zone? zone;

    int OpenedNurses => zone?.nurseZoneSettings.openedNurses ?? 0;
    bool SlotLeft => zone != null && OpenedNurses < id && OpenedNurses < zone.nurseZoneSettings.nurseSettings.Length;

    // while the panel is up, money earned or spent elsewhere (or a ticket gained) changes what the rows offer
    protected override void OnEnable() => CurrenciesController.OnCurrencyAmountChanged += OnCurrencyChanged;

    protected override void OnDisable() => CurrenciesController.OnCurrencyAmountChanged -= OnCurrencyChanged;

    void OnCurrencyChanged(Currency.Type type, int newAmount, int difference)
    {
        if (zone != null) Redraw(OpenedNurses);
        for (int i = 0; i < _upgradeBtns.Length; i++)
            if (_upgradeBtns[i] != null && _upgradeBtns[i].upgrade != null) _upgradeBtns[i].Redraw();
    }

    public void Initialize(int id, NurseSettings nurseSettings, Zone zone)
    {
        this.id = id;
        this.nurseSettings = nurseSettings;
        this.zone = zone;
        RefreshPrice();

        var box = _hiringBox;
        box._moneyBuyBtn?.RemoveAllListeners();
        box._videoBtn?.RemoveAllListeners();
        box.skipIts?.RemoveAllListeners();
        box._moneyBuyBtn?.AddListener(PurchaseButton);
        box._videoBtn?.AddListener(PurchaseAdButton);
        box.skipIts?.AddListener(PurchaseAdButton);
        if (box.upgradeIcon != null && !string.IsNullOrEmpty(zone.staffHire)) box.upgradeIcon.Sprite = zone.staffHire;
        Redraw(OpenedNurses);
    }

    void RefreshPrice()
    {
        var slots = zone?.nurseZoneSettings.nurseSettings;
        if (slots != null && OpenedNurses < slots.Length) price = slots[OpenedNurses].price;
    }

    public void Redraw(int openedIndex)
    {
        var box = _hiringBox;
        var hud = UIController.GamePage;
        var slots = zone?.nurseZoneSettings.nurseSettings ?? Array.Empty<NurseSettings>();
        if (openedIndex < id && openedIndex < slots.Length)
        {
            box.ShowForSale(hud?.moneyBtnSprite, CurrenciesController.HasAmount(Currency.Type.Money, price));
            if (box.price != null) box.price.Value = slots[openedIndex].price.ToString();
        }
        else box.ShowMax(hud?.MaxUpgrade);
        box.SetFill(OpenedNurses / FILL_SLOTS);
        if (box.level != null) box.level.Value = OpenedNurses + " / " + id + " hired";
    }

    /// <summary>Hires with money when the balance covers the slot's price; the row shows the money already gone.</summary>
    public void PurchaseButton()
    {
        if (!SlotLeft || !CurrenciesController.HasAmount(Currency.Type.Money, price)) return;
        int paid = price;
        CurrenciesController.Substract(Currency.Type.Money, paid, true);
        Hire(zone!);
        RefreshPrice();
        Redraw(OpenedNurses);
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
    }

    public void PurchaseAdButton()
    {
        if (!SlotLeft) return;
        var target = zone!;
        TicketOrVideo.Claim(_ =>
        {
            // the video may report after the player walked to another desk's zone
            if (target.nurseZoneSettings.openedNurses >= target.nurseZoneSettings.nurseSettings.Length) return;
            Hire(target);
            if (zone != target) return;
            RefreshPrice();
            Redraw(OpenedNurses);
        });
    }

    /// <summary>One more worker in the zone, with the spend sound; kept in the save at once.</summary>
    internal static void Hire(Zone zone)
    {
        zone.UnlockNurse();
        // a worker hired after an upgrade walks and carries at the zone's level, not the template's
        zone.RecalculateNurses();
        AudioController.PlaySound(AudioController.Sounds.moneySpendSound);
        SaveController.MarkAsSaveIsRequired();
    }
}
