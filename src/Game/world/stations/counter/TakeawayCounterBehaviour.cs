using Engine;

/// <summary>A cash counter where visitors pay. Serving arrives with the counter work.</summary>
public class TakeawayCounterBehaviour : TableBehaviour
{
    public Transform? shoeBox;
    public Transform? vipPosition;

    public Transform? VIPPosition => vipPosition;

    public override void Load(TableSaveData save)
    {
        base.Load(save);
        isCashierOpened = save.isCashierOpened;
    }

    public override TableSaveData Save() =>
        new(placedCurrencyAmount, isOpened, isUnlocked, moneyStackAmount, isCashierOpened, 0, 0);
}
