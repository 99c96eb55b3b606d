using Engine;
using Halvorn;

/// <summary>
/// The steps every bought thing takes the same way, whether it is a station or the cashier hired at a counter.
/// </summary>
public static class PurchaseSteps
{
    /// <summary>Books money paid towards something not yet open and shows what is left to pay.</summary>
    public static void PlaceCurrency(ref int placedCurrencyAmount, int amount, int priceAmount, PurchaseAreaBehaviour? area)
    {
        SaveController.MarkAsSaveIsRequired();
        placedCurrencyAmount += amount;
        area?.SetAmount(priceAmount - placedCurrencyAmount);
    }

    /// <summary>
    /// Hides the paid area; it goes back to its pool once hidden, so the owner forgets it and can never
    /// block or unblock it after that.
    /// </summary>
    public static void RetireArea(ref PurchaseAreaBehaviour? area)
    {
        if (area == null) return;
        area.DisableWithAnimation();
        area = null;
    }

    /// <summary>Saves the purchase and gives the short buzz that confirms it.</summary>
    public static void Confirm()
    {
        SaveController.MarkAsSaveIsRequired();
        if (AudioController.IsVibrationEnabled()) Haptics.PlayTransient(0.5f, 0.7f);
    }
}
