/*
 * Initialise stores the price and looks up the currency, then Redraw compares the balance with the
 * price and hands over to Enable or Disable, which swap only the sprite and text colour. The look
 * is a snapshot, so Redraw has to run again after the balance or requiredAmount changes.
 */
using Engine;

namespace Halvorn;

/// <summary>A price button's look: its background and text colour say whether the player can afford it.</summary>
[Serializable]
public class CurrencyButtonBehaviour
{
    public Image? buttonImage, currencyImage;
    public Text? currencyAmountText;
    public string? activeBackgroundSprite, unactiveBackgroundSprite;
    public Color activeTextColor = Color.White, unactiveTextColor = Color.White;
    public Currency? currency;
    public int requiredAmount;

    public void Initialise(Currency.Type currencyType, int requiredAmount)
    {
        this.requiredAmount = requiredAmount;
        currency = CurrenciesController.GetCurrency(currencyType);
        if (currencyImage != null && currency != null) currencyImage.Sprite = currency.Icon;
        if (currencyAmountText != null) currencyAmountText.Value = CurrenciesHelper.Format(requiredAmount);
        Redraw();
    }

    public void Redraw()
    {
        // A balance equal to the price counts as affordable, and so does a null currency: at a
        // price of 50, 49 disables and 50 enables.
        if (currency != null && currency.Amount < requiredAmount) Disable();
        else Enable();
    }

    public void SetText(string text)
    {
        // Replaces the label only; requiredAmount still decides the look.
        if (currencyAmountText != null) currencyAmountText.Value = text;
    }

    public void Disable()
    {
        if (buttonImage != null) buttonImage.Sprite = unactiveBackgroundSprite;
        if (currencyAmountText != null) currencyAmountText.Color = unactiveTextColor;
    }

    public void Enable()
    {
        if (buttonImage != null) buttonImage.Sprite = activeBackgroundSprite;
        if (currencyAmountText != null) currencyAmountText.Color = activeTextColor;
    }
}
