using Engine;

/// <summary>A fitting cubicle. Visitors and cleaning arrive with the changing-room work.</summary>
public class ChangingRoomBehaviour : TableBehaviour
{
    public Transform? visitorPos;
    public GameObject? curtain;

    public override void Load(TableSaveData save)
    {
        base.Load(save);
        isCashierOpened = save.isCashierOpened;
    }

    public override TableSaveData Save() =>
        new(placedCurrencyAmount, isOpened, isUnlocked, moneyStackAmount, isCashierOpened, 0, 0);
}
