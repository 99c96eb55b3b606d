/*
 * Binds one upgrade to a row of widgets and sells its next stage for money, or for a ticket or
 * video. Initialise has to run first, because level, price and the right to raise are computed
 * from the stored upgrade on each read. Both purchase methods end in RaiseOneStage, which raises
 * the upgrade, logs the final stage and asks for a save.
 */
using Engine;
using Halvorn;
using Halvorn.Upgrades;

/// <summary>One upgrade row of the tabbed staff window (the upgrade's own level, not a zone's).</summary>
public class UpgradeUIPanel : Component
{
    public const string LEVEL = "LVL {0}";

    public Image? iconImage, buttonImage;
    public string? buttonActiveSprite, buttonDisableSprite;
    public GameObject? adsButtonObject, skipItButtonObject, maxObject;
    public Text? priceText, levelText, nameText;
    public CanvasGroup? canvasGroup, priceCanvasGroup;

    BaseUpgrade? upgrade;
    UISecretaryWindow? uiSecretaryWindow;

    public CanvasGroup? CanvasGroup => canvasGroup;
    public BaseUpgrade? Upgrade => upgrade;

    int Level => upgrade?.UpgradeLevel ?? 0;
    bool CanRaise => upgrade != null && Level + 1 < upgrade.UpgradesCount;
    /// <summary>
    /// Level is a zero-based index, so the next stage sits at Level + 1 and CanRaise keeps that
    /// index in range. With 5 stages, level 3 reads Upgrades[4] and level 4 gives 0.
    /// </summary>
    int Price => upgrade != null && CanRaise ? upgrade.Upgrades[Level + 1].price : 0;

    public void Initialise(UISecretaryWindow uiSecretaryWindow, BaseUpgrade upgrade)
    {
        this.uiSecretaryWindow = uiSecretaryWindow;
        this.upgrade = upgrade;
        canvasGroup ??= GetComponent<CanvasGroup>();
        priceCanvasGroup ??= priceText?.GetComponent<CanvasGroup>();
        Redraw();
        if (nameText != null) nameText.Value = upgrade.Title;
        if (iconImage != null && !string.IsNullOrEmpty(upgrade.Icon)) iconImage.Sprite = upgrade.Icon;
    }

    public void Redraw()
    {
        if (CanRaise)
        {
            DoctorUIPanel.ShowForSale(buttonImage, buttonActiveSprite, buttonDisableSprite, skipItButtonObject, adsButtonObject, maxObject, priceCanvasGroup, Price);
            if (priceText != null) priceText.Value = CurrenciesHelper.Format(Price);
        }
        else
        {
            buttonImage?.GameObject.SetActive(false);
            skipItButtonObject?.SetActive(false);
            adsButtonObject?.SetActive(false);
            maxObject?.SetActive(true);
        }
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
        // The player sees levels counted from one, so level 0 reads "LVL 1".
        if (levelText != null) levelText.Value = string.Format(LEVEL, Level + 1);
    }

    public void PurchaseButton()
    {
        if (!CanRaise || !CurrenciesController.HasAmount(Currency.Type.Money, Price)) return;
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
        // Charge before raising: Price follows the current level, so after the raise it would be
        // the price of the stage beyond.
        CurrenciesController.Substract(Currency.Type.Money, Price, true);
        RaiseOneStage();
    }

    public void PurchaseAdButton()
    {
        if (!CanRaise) return;
        // The claim may report later, when the last stage has already been bought with money, so
        // CanRaise is asked again.
        TicketOrVideo.Claim(_ => { if (CanRaise) RaiseOneStage(); });
    }

    void RaiseOneStage()
    {
        var u = upgrade!;
        // Taken before the raise, while Level is still the old one: with 5 stages, level 3 gives 3
        // + 2 == 5, so this raise reaches the top.
        bool last = Level + 2 == u.UpgradesCount;
        u.UpgradeStage(null);
        if (last) FirebaseManager.Instance.logEvent(UpgradeBtnScript.MAX_UPGRADED_EVENT + u.title);
        SaveController.MarkAsSaveIsRequired();
    }
}
