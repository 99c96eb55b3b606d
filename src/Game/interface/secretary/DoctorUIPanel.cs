using Engine;
using Halvorn;

/// <summary>One hire slot of the tabbed staff window: hired, for sale or still locked.</summary>
public class DoctorUIPanel : Component
{
    public const float LOCKED_ALPHA = 0.6f;

    public Image? buttonImage;
    public string? buttonActiveSprite, buttonDisableSprite;
    public GameObject? adsButtonObject, skipItButtonObject, hiredObject;
    public Text? priceText, nameText;
    public Image? iconImage;
    public CanvasGroup? canvasGroup, priceCanvasGroup;

    int id;
    int price;
    NurseSettings? nurseSettings;
    UISecretaryWindow? uiSecretaryWindow;

    public CanvasGroup? CanvasGroup => canvasGroup;
    public int Id => id;

    public void Initialise(UISecretaryWindow uiSecretaryWindow, int id, NurseSettings nurseSettings, int openedIndex)
    {
        this.uiSecretaryWindow = uiSecretaryWindow;
        this.id = id;
        this.nurseSettings = nurseSettings;
        price = nurseSettings.price;
        canvasGroup ??= GetComponent<CanvasGroup>();
        priceCanvasGroup ??= priceText?.GetComponent<CanvasGroup>();
        Redraw(openedIndex);
        if (priceText != null) priceText.Value = CurrenciesHelper.Format(price);
    }

    public void Redraw(int openedIndex)
    {
        bool hired = id < openedIndex, locked = id > openedIndex;
        if (hired || locked)
        {
            buttonImage?.GameObject.SetActive(false);
            adsButtonObject?.SetActive(false);
            skipItButtonObject?.SetActive(false);
            hiredObject?.SetActive(hired);
            if (canvasGroup != null) canvasGroup.Alpha = hired ? 1f : LOCKED_ALPHA;
            return;
        }
        bool ticket = TicketOrVideo.OffersTicket;
        bool affordable = CurrenciesController.HasAmount(Currency.Type.Money, price);
        buttonImage?.GameObject.SetActive(true);
        skipItButtonObject?.SetActive(ticket);
        adsButtonObject?.SetActive(!ticket);
        hiredObject?.SetActive(false);
        if (buttonImage != null && (affordable ? buttonActiveSprite : buttonDisableSprite) is string sprite) buttonImage.Sprite = sprite;
        if (priceCanvasGroup != null) priceCanvasGroup.Alpha = affordable ? 1f : LOCKED_ALPHA;
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
    }

    public float GetPanelAlpha(int openedIndex) => id > openedIndex ? LOCKED_ALPHA : 1f;

    public void PurchaseButton()
    {
        if (uiSecretaryWindow == null || !CurrenciesController.HasAmount(Currency.Type.Money, price)) return;
        CurrenciesController.Substract(Currency.Type.Money, price, true);
        uiSecretaryWindow.OnNursePurchased();
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
    }

    public void PurchaseAdButton()
    {
        var window = uiSecretaryWindow;
        if (window == null) return;
        TicketOrVideo.Claim(_ => { if (window.IsAlive()) window.OnNursePurchased(); });
    }
}
