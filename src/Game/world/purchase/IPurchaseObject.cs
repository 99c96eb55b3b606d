using Engine;
using Halvorn;

/// <summary>Everything the player can buy: the purchase routine and the floor areas only talk to this.</summary>
public interface IPurchaseObject
{
    bool IsOpened { get; }
    bool IsOpenedOnRewarded { get; }
    Currency.Type PriceCurrencyType { get; }
    int PriceAmount { get; }
    string ObjectName { get; }
    int PlacedCurrencyAmount { get; }
    int UpgradePriceAmount { get; }
    int UpgradePlacedCurrencyAmount { get; }
    Transform Transform { get; }
    void PlaceCurrency(int amount);
    void OnPurchaseCompleted();
    void OnPlayerEntered(PlayerBehavior playerBehavior);
    void OnPlayerExited(PlayerBehavior playerBehavior);
    void FillRewardedAdSlider(float sliderPercentage);
}
