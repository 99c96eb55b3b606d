/*
 * Runs a small production line: cups fly onto the supply stack, move one by one into the waiting
 * tray, and a full tray flies to the tray stack. PlaceCup (player) and PlaceCupsWorker both end in
 * PlaceOrder, which queues the cup in cups and later starts FillTray. FillTray and SpawnTray meet
 * through currentTray and traySpawned: sending a tray off clears both, Update starts a new spawn,
 * and filling waits until that tray exists. PlaceCup needs playerBehavior, which Initialise sets
 * along with the trigger.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The drive-thru's cup supply: keeps a tray ready beside its cup stack and, when cups are placed,
/// moves them onto the tray four at a time and sends full trays onto the tray stack.
/// </summary>
public class DriveThruSupplyCupStackBehaviour : Component
{
    public const int TRAY_SLOTS = 4;
    public const float CUP_INTERVAL = 0.8f;
    Action? fillLater;

    public Item.Type itemType = Item.Type.TeaSet;
    public Transform? storageContainerStack;
    public Transform? storageContainerTray;
    public Transform? storageContainerTrayStack;
    public PlayerBehavior? playerBehavior;
    public GameObject? currentTray;
    public int currentTrayItemIndex;
    public bool traySpawned;
    Routine? fillingTray;
    public bool cupInTransition;
    public readonly List<Transform> cups = new();
    DriveThruSupplyCupStack? trigger;

    public bool IsFilling => fillingTray != null && fillingTray.IsRunning;
    public int TraysStacked => storageContainerTrayStack?.ChildCount ?? 0;

    protected override void Update()
    {
        if (!traySpawned) StartRoutine(SpawnTray());
    }

    public void Initialise(PlayerBehavior player)
    {
        playerBehavior = player;
        trigger = storageContainerStack?.GameObject.GetComponent<DriveThruSupplyCupStack>();
    }

    public IEnumerator SpawnTray()
    {
        // Set before the first wait, so Update, which checks it each frame, starts one spawn
        // rather than many during the half second.
        traySpawned = true;
        yield return new WaitForSeconds(0.5f);
        var item = ItemController.GetItem(Item.Type.Tray);
        var tray = item?.Pool?.GetPooledObject(true);
        if (tray == null) yield break;
        tray.Transform.SetParent(null, true);
        if (storageContainerTray != null) tray.Transform.SetPositionAndRotation(storageContainerTray.Position, Quaternion.Identity);
        if (itemType == Item.Type.Shoes)
        {
            var details = tray.GetComponent<ItemDetails>();
            if (details != null) details.itemType = Item.Type.CoffeeSet;
        }
        currentTray = tray;
        currentTrayItemIndex = 0;
    }

    /// <summary>Takes every carried cup of its type from the player, again and again while the player stands by with more.</summary>
    public void PlaceCup()
    {
        var player = playerBehavior;
        if (!player.IsAlive()) return;
        var carried = player!.CarryingItemsList;
        for (int i = carried.Count - 1; i >= 0; i--)
        {
            if (i >= carried.Count) continue;
            var record = carried[i];
            if (record.itemType != itemType) continue;
            PlaceOrder(record.itemObject);
            player.RemoveOrder(itemType);
        }
        // Repeats after 0.1 s only while the player still holds a cup of this type and the trigger
        // reports them in its zone; with no trigger there is a single pass.
        WorldTween.DelayedCall(0.1f, () =>
        {
            if (this.IsAlive() && player.IsAlive() && player!.HasItem(itemType) && trigger != null && trigger.inSupplyCupZone) PlaceCup();
        });
    }

    public void PlaceCupsWorker(NurseBehaviour worker)
    {
        while (worker.HasItem(itemType))
        {
            var cup = worker.SetOrder(itemType);
            if (cup == null) break;
            PlaceOrder(cup);
        }
    }

    public void PlaceOrder(GameObject? cup)
    {
        if (cup == null || storageContainerStack == null) return;
        DriveThruStacking.PlaceOrder(cup, itemType, storageContainerStack);
        cups.Add(cup.Transform);
        // The delay equals the stacking flight time, so a run started here finds this cup landed.
        // Each placed cup schedules the check, but IsFilling keeps a second run from starting, and
        // the current one picks up cups added meanwhile.
        WorldTween.DelayedCall(0.5f, fillLater ??= () =>
        {
            if (this.IsAlive() && !IsFilling) fillingTray = StartRoutine(FillTray());
        });
    }

    public IEnumerator FillTray()
    {
        var wait = new WaitForSeconds(CUP_INTERVAL);
        // With six live cups and an empty four-slot tray, the newest four fill slots 0 to 3, the
        // tray leaves, and the other two take slots 0 and 1 of the next. The run then ends with
        // the index at 2, where later cups carry on.
        while (cups.Count > 0)
        {
            while (currentTray == null) yield return null;
            var slots = currentTray.Transform.ChildCount > 0 ? currentTray.Transform.GetChild(0) : currentTray.Transform;
            var cup = cups[^1];
            cups.RemoveAt(cups.Count - 1);
            if (currentTrayItemIndex < slots.ChildCount && cup.GameObject.IsAlive())
            {
                var slot = slots.GetChild(currentTrayItemIndex);
                cup.SetParent(slot, true);
                cup.DOMove(slot.Position, 0.3f).OnComplete(() => { if (cup.GameObject.IsAlive()) cup.LocalPosition = Vector3.Zero; });
            }
            currentTrayItemIndex++;
            yield return wait;
            if (currentTrayItemIndex >= TRAY_SLOTS)
            {
                yield return new WaitForSeconds(1f);
                MoveTrayToStack();
                yield return new WaitForSeconds(0.5f);
            }
        }
        fillingTray = null;
    }

    public void MoveTrayToStack()
    {
        // Kept in a local because the field is cleared before the flight starts, so FillTray
        // cannot put cups on a departing tray.
        var tray = currentTray;
        currentTray = null;
        currentTrayItemIndex = 0;
        traySpawned = false;
        if (tray == null || storageContainerTrayStack == null) return;
        DriveThruStacking.PlaceOrder(tray, Item.Type.TeaSet, storageContainerTrayStack);
    }

    public void RegroupItems()
    {
        if (storageContainerStack != null) DriveThruStacking.Regroup(storageContainerStack, itemType);
    }
}
