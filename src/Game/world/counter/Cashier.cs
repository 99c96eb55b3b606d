using Engine;
using Halvorn;

/// <summary>
/// The till behind a cash counter: while the player stands in it the counter is manned and the
/// cashier's border shows green. A hired cashier mans the counter for good, so the trigger then
/// stops tracking.
/// </summary>
public class Cashier : Component
{
    public static readonly Color PresentColor = new(0f, 1f, 0f, 1f);
    public static readonly Color AbsentColor = new(1f, 1f, 1f, 1f);

    public CashierWorkerBehaviour? cashierWorker;
    public bool isCashierPresent;
    public List<GameObject> objectsInTrigger = new();

    bool Hired => cashierWorker != null && cashierWorker.IsOpened;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Hired) return;
        objectsInTrigger.Add(other.GameObject);
        Refresh();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Hired) return;
        objectsInTrigger.Remove(other.GameObject);
        Refresh();
    }

    void Refresh()
    {
        bool present = false;
        for (int i = 0; i < objectsInTrigger.Count; i++)
        {
            var o = objectsInTrigger[i];
            if (o != null && o.CompareTag("Player")) { present = true; break; }
        }
        isCashierPresent = present;
        var border = cashierWorker != null ? cashierWorker.borderImage : null;
        if (border != null) border.Color = present ? PresentColor : AbsentColor;
    }
}
