/*
 * Shows one hire slot and sells it, while the hiring itself is left to the owning
 * UISecretaryWindow. The window calls Initialise with the slot's index and settings, then Redraw
 * whenever the number of opened slots changes. That number, compared with the slot's index,
 * decides the row's look. ShowForSale draws the buyable state from the current balance and
 * tickets.
 */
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
        // Looks the groups up only when they were not assigned beforehand, and before Redraw,
        // which sets their alpha.
        canvasGroup ??= GetComponent<CanvasGroup>();
        priceCanvasGroup ??= priceText?.GetComponent<CanvasGroup>();
        Redraw(openedIndex);
        if (priceText != null) priceText.Value = CurrenciesHelper.Format(price);
    }

    public void Redraw(int openedIndex)
    {
        // Slots are hired in order, so only the one at openedIndex is for sale. With openedIndex
        // 2, slots 0 and 1 are hired, slot 2 is for sale and slot 3 onwards is locked.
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
        ShowForSale(buttonImage, buttonActiveSprite, buttonDisableSprite, skipItButtonObject, adsButtonObject, hiredObject, priceCanvasGroup, price);
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
    }

    /// <summary>A window row for sale: its button (bright when the balance covers the price), the ticket or the video, the done mark hidden.</summary>
    internal static void ShowForSale(Image? button, string? activeSprite, string? disabledSprite, GameObject? ticketButton, GameObject? videoButton,
        GameObject? doneMark, CanvasGroup? priceGroup, int price)
    {
        bool ticket = TicketOrVideo.OffersTicket;
        bool affordable = CurrenciesController.HasAmount(Currency.Type.Money, price);
        button?.GameObject.SetActive(true);
        ticketButton?.SetActive(ticket);
        videoButton?.SetActive(!ticket);
        doneMark?.SetActive(false);
        // A missing sprite leaves the button's current picture in place.
        if (button != null && (affordable ? activeSprite : disabledSprite) is string sprite) button.Sprite = sprite;
        if (priceGroup != null) priceGroup.Alpha = affordable ? 1f : LOCKED_ALPHA;
    }

    /// <summary>
    /// Gives the window the alpha at which its fade-in should end, matching what Redraw sets for
    /// the same index.
    /// </summary>
    public float GetPanelAlpha(int openedIndex) => id > openedIndex ? LOCKED_ALPHA : 1f;

    public void PurchaseButton()
    {
        // The balance is checked at the click, since it may have changed after the row was last
        // drawn.
        if (uiSecretaryWindow == null || !CurrenciesController.HasAmount(Currency.Type.Money, price)) return;
        CurrenciesController.Substract(Currency.Type.Money, price, true);
        uiSecretaryWindow.OnNursePurchased();
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
    }

    public void PurchaseAdButton()
    {
        var window = uiSecretaryWindow;
        if (window == null) return;
        // The claim may be answered later, so the window is held in a local and must still be
        // alive to hire.
        TicketOrVideo.Claim(_ => { if (window.IsAlive()) window.OnNursePurchased(); });
    }
}
