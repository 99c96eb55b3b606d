using Engine;
using Halvorn;

/// <summary>
/// Connects the visitors' calls to the counters, changing rooms and lobby machines. Every station
/// installs it when it is created, so a freshly built scene always has them.
/// </summary>
public static class CustomerStations
{
    public static void Install()
    {
        VisitorHooks.IsCounterManned = counter => counter.IsManned;
        VisitorHooks.ShoeBoxCallAfterDelay = StartShoeBox;
        VisitorHooks.CanHaveAVisitor = room => room.CanHaveAVisitor();
        VisitorHooks.CloseCurtains = room => room.CloseCurtains();
        VisitorHooks.EnableFillCanvas = (room, time, isPlayer) => room.EnableFillCanvas(time, isPlayer);
        VisitorHooks.AfterVisitorLeave = room => room.AfterVisitorLeave();
        VisitorHooks.IsEmptyCheck = machine => machine.IsEmptyCheck();
        VisitorHooks.GetMachineItem = (machine, container, done) => machine.GetItem(container, done);
    }

    static void StartShoeBox(GameObject boxObject, float delay, Transform carryContainer, GameObject? item, int zoneId)
    {
        var box = boxObject.GetComponent<ShoeBox>();
        if (box == null)
        {
            Log.Warning("[Cash Counter]: the shoe box template has no ShoeBox component");
            return;
        }
        box.StartRoutine(box.CallAfterDelay(delay, carryContainer, item, zoneId));
    }
}
