using Engine;
using Halvorn;

/// <summary>The widgets of one staff-panel row, set when the panel is built.</summary>
[Serializable]
public class UpgradeBox
{
    /// <summary>Which actions a row's buttons get; also a desk's kind (hiring or upgrades).</summary>
    public enum Staff_Properties { Hire = 0, Upgrade = 1 }

    public Staff_Properties type = Staff_Properties.Upgrade;
    public Image? upgradefill;
    public Image? upgradeIcon;
    public Text? price;
    public Button? skipIts;
    public Button? _videoBtn;
    public Button? _moneyBuyBtn;
    public Image? Max;

    // the row's readable labels: what it buys and how far along it is
    public Text? title;
    public Text? level;

    /// <summary>The for-sale look: price and money button up, the ticket or the video beside it.</summary>
    internal void ShowForSale(string? moneySprite, bool affordable)
    {
        bool ticket = CurrenciesController.HasAmount(Currency.Type.SkipIt, 1);
        price?.GameObject.SetActive(true);
        if (_moneyBuyBtn != null)
        {
            _moneyBuyBtn.GameObject.SetActive(true);
            SetSprite(_moneyBuyBtn, moneySprite);
            _moneyBuyBtn.Interactable = affordable;
        }
        skipIts?.GameObject.SetActive(ticket);
        _videoBtn?.GameObject.SetActive(!ticket);
        Max?.GameObject.SetActive(false);
        if (price != null) price.Color = affordable ? Color.White : UnaffordableColor;
    }

    /// <summary>Nothing left to buy: only the "MAX" mark stays.</summary>
    internal void ShowMax(string? moneySprite)
    {
        if (_moneyBuyBtn != null)
        {
            SetSprite(_moneyBuyBtn, moneySprite);
            _moneyBuyBtn.Interactable = false;
            _moneyBuyBtn.GameObject.SetActive(false);
        }
        price?.GameObject.SetActive(false);
        _videoBtn?.GameObject.SetActive(false);
        skipIts?.GameObject.SetActive(false);
        Max?.GameObject.SetActive(true);
    }

    internal void SetFill(float amount)
    {
        if (upgradefill != null) upgradefill.FillAmount = Math.Clamp(amount, 0f, 1f);
    }

    internal static void SetSprite(Button? button, string? sprite)
    {
        if (button == null || sprite == null) return;
        var image = button.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }

    /// <summary>The price of something the balance does not cover.</summary>
    public static readonly Color UnaffordableColor = new(1f, 0.55f, 0.5f);
}
