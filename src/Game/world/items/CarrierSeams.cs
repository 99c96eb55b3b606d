/*
 * Keeps what each carrier holds in a SeamStack looked up by its component, and adds extension
 * members to PlayerBehavior and NurseBehaviour that read and change it. A pick-up parents the unit
 * to the carry point and flies it there on a tween; the unit joins the stack when the tween
 * completes. That callback then either asks the dispenser for more or stops at the carrier's
 * limit. Stations read the stack by index and take units out by type.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Halvorn;

// The carriers' side of the product exchange (player stack, worker stack) until the character code
// brings its own. The members carry the characters' own names, so once a real member exists it is
// the one the compiler picks and the matching member here goes quiet; delete this file then.

/// <summary>A simple carried stack: units stand on each other at the carry point, one model height apart.</summary>
public sealed class SeamStack
{
    public readonly List<(Item.Type Type, GameObject Unit)> units = new();
    /// <summary>
    /// Local height at which the next unit lands, normally the sum of the model heights below it.
    /// </summary>
    public float height;
    public bool isPickingItem;
    public bool isCarryingTrash;
    public bool hasFoodItems;
    public bool wasPlacingOrder;
    public bool AllTrashThrown = true;
    public bool isCarryingPlates, isCarryingCups;
    public int maxItems = 5;

    /// <summary>
    /// Keys are compared by reference and held weakly, so a stack is made on first use and the
    /// table does not keep its carrier in memory.
    /// </summary>
    static readonly ConditionalWeakTable<Component, SeamStack> stacks = new();
    public static SeamStack Of(Component carrier) => stacks.GetValue(carrier, _ => new SeamStack());

    /// <summary>
    /// Rebuilds positions and height from the bottom up after a removal. Model heights 0.3, 0.5 and
    /// 0.2 give positions 0, 0.3 and 0.8, and a height of 1.0. Dead units are passed over and add
    /// nothing.
    /// </summary>
    public void Restack(Transform at)
    {
        float h = 0f;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i].Unit;
            if (!u.IsAlive()) continue;
            // A unit already moved to another parent is left where it is, though it still counts
            // towards the height.
            if (u.Transform.Parent == at) u.Transform.LocalPosition = new Vector3(0f, h, 0f);
            h += ItemController.GetItem(units[i].Type)?.ModelHeight ?? 0.3f;
        }
        height = h;
    }

    public static Vector3 CarryOffset = new(0f, 2.0f, 0.4f);
}

public static class CarrierSeams
{
    public static float lastMaxText = -10f;
    public static int maxTextCount;

    /// <summary>
    /// Static values outlive a run, so they are put back here; -10 lets the first text through even
    /// at time zero.
    /// </summary>
    static CarrierSeams() => Runtime.Resetting += () => { lastMaxText = -10f; maxTextCount = 0; };

    /// <summary>
    /// The point is found by name or made on first use, so CarryOffset matters only at that moment.
    /// </summary>
    static Transform CarryPoint(Component carrier)
    {
        var t = carrier.Transform.Find("Carry Point");
        if (t != null) return t;
        var go = new GameObject("Carry Point", carrier.Transform);
        go.Transform.LocalPosition = SeamStack.CarryOffset;
        return go.Transform;
    }

    extension(PlayerBehavior player)
    {
        public static void SpawnMaxText()
        {
            // The field holds the time from which the next text is allowed: one shown at 5.0
            // blocks others until 6.0.
            if (Time.TimeSinceStart < lastMaxText) return;
            lastMaxText = Time.TimeSinceStart + 1f;
            maxTextCount++;
            var p = PlayerBehavior.playerBehavior;
            if (p != null) ProductHooks.SpawnMaxText?.Invoke(p.Transform.Position + new Vector3(0f, 9f, -1f));
        }

        // Counts landed units only; one still in flight shows up in isPickingItem instead.
        public bool HasFreeSpace()
        {
            var s = SeamStack.Of(player);
            return !s.isCarryingTrash && s.units.Count < s.maxItems;
        }

        public bool IsCarryingTrash => SeamStack.Of(player).isCarryingTrash;
        public bool isPickingItem => SeamStack.Of(player).isPickingItem;
        public bool pickingItems { get => SeamStack.Of(player).isPickingItem; set => SeamStack.Of(player).isPickingItem = value; }
        public int CarryingItemsAmount => SeamStack.Of(player).units.Count;

        public void PickItem(Item.Type itemType, Vector3 itemPosition, DispenserBuilding dispenser, GameObject itemGameObject)
        {
            var s = SeamStack.Of(player);
            var item = ItemController.GetItem(itemType);
            // An unregistered type leaves before the object or the flag is touched, and no
            // callback will follow.
            if (item == null) return;
            var at = CarryPoint(player);
            s.isPickingItem = true;
            itemGameObject.Transform.SetParent(at, true);
            float h = s.height;
            // The target is a function, so it gives the carry point's current place while the
            // player walks, whereas h stays fixed at the height read when the flight began.
            WorldTween.CurveTo(itemGameObject.Transform, () => at.TransformPoint(new Vector3(0f, h, 0f)), 4f, 0.2f).SetEasing(WorldTween.Ease.SineIn).OnComplete(() =>
            {
                // Cleared before the alive check, so an object destroyed in flight does not leave
                // the player marked as picking.
                s.isPickingItem = false;
                if (!itemGameObject.IsAlive()) return;
                itemGameObject.Transform.LocalPosition = new Vector3(0f, h, 0f);
                itemGameObject.Transform.LocalRotation = Quaternion.Identity;
                s.units.Add((itemType, itemGameObject));
                s.height += item.ModelHeight;
                if (itemType == Item.Type.Shoes || itemType == Item.Type.MakeUp) s.isCarryingCups = true; else s.isCarryingPlates = true;
                // With maxItems at 5, the fifth landing shows the text and asks for nothing more.
                // Below the limit the dispenser is enabled again after 0.1 seconds, provided the
                // player is still in its zone by then.
                if (s.isCarryingTrash || s.units.Count >= s.maxItems) { PlayerBehavior.SpawnMaxText(); return; }
                WorldTween.DelayedCall(0.1f, () => { if (dispenser.IsPlayerEnteredZone) dispenser.EnableDispenser(); });
            });
        }

        /// <summary>The carried units, bottom first.</summary>
        public int CarriedCount => SeamStack.Of(player).units.Count;
        public Item.Type CarriedTypeAt(int index) => SeamStack.Of(player).units[index].Type;
        public GameObject CarriedObjectAt(int index) => SeamStack.Of(player).units[index].Unit;

        public void RemoveOrder(Item.Type itemType)
        {
            var s = SeamStack.Of(player);
            // Searches from the top, so the newest unit of the type goes, at most one per call.
            // The units above it then drop down, and without a match nothing changes.
            for (int i = s.units.Count - 1; i >= 0; i--)
            {
                if (s.units[i].Type != itemType) continue;
                s.units.RemoveAt(i);
                s.Restack(CarryPoint(player));
                return;
            }
        }

        public bool IsCarryingPlates { get => SeamStack.Of(player).isCarryingPlates; set => SeamStack.Of(player).isCarryingPlates = value; }
        public bool IsCarryingCups { get => SeamStack.Of(player).isCarryingCups; set => SeamStack.Of(player).isCarryingCups = value; }
    }

    extension(NurseBehaviour worker)
    {
        public bool HasFreeSpace() => SeamStack.Of(worker).units.Count < worker.MAX_ITEMS_AMOUNT;
        public bool hasTrash => SeamStack.Of(worker).isCarryingTrash;
        public bool hasFoodItems { get => SeamStack.Of(worker).hasFoodItems; set => SeamStack.Of(worker).hasFoodItems = value; }
        public bool wasPlacingOrder { get => SeamStack.Of(worker).wasPlacingOrder; set => SeamStack.Of(worker).wasPlacingOrder = value; }
        public bool AllTrashThrown { get => SeamStack.Of(worker).AllTrashThrown; set => SeamStack.Of(worker).AllTrashThrown = value; }
        public int carryingItemsAmount => SeamStack.Of(worker).units.Count;
        public int CarriedCount => SeamStack.Of(worker).units.Count;
        public Item.Type CarriedTypeAt(int index) => SeamStack.Of(worker).units[index].Type;
        public GameObject CarriedObjectAt(int index) => SeamStack.Of(worker).units[index].Unit;
        // This and delivering below are stored in flags the player side uses for other things;
        // each carrier has its own SeamStack, so the two uses do not mix.
        public bool stoppedAtDispenser { get => SeamStack.Of(worker).isPickingItem; set => SeamStack.Of(worker).isPickingItem = value; }
        public bool delivering { get => SeamStack.Of(worker).isCarryingPlates; set => SeamStack.Of(worker).isCarryingPlates = value; }

        public void StopMovement() => worker.stoppedAtDispenser = true;

        /// <summary>The worker's state machine moving to delivering.</summary>
        public void SetDeliveringState() => worker.delivering = true;

        public void AddItem(Item.Type itemType, DispenserBuilding dispenser, GameObject itemGameObject)
        {
            var s = SeamStack.Of(worker);
            var item = ItemController.GetItem(itemType);
            if (item == null) return;
            var at = CarryPoint(worker);
            // Set as the flight starts, so it is already true while units is still empty.
            s.hasFoodItems = true;
            itemGameObject.Transform.SetParent(at, true);
            float h = s.height;
            WorldTween.CurveTo(itemGameObject.Transform, () => at.TransformPoint(new Vector3(0f, h, 0f)), 4f, 0.2f).SetEasing(WorldTween.Ease.SineIn).OnComplete(() =>
            {
                if (!itemGameObject.IsAlive()) return;
                itemGameObject.Transform.LocalPosition = new Vector3(0f, h, 0f);
                s.units.Add((itemType, itemGameObject));
                s.height += item.ModelHeight;
                // Each landing triggers the next pick, so units arrive one after another. With a
                // limit of 2, the first landing asks the dispenser again, and the second frees its
                // worker slot and switches to delivering.
                if (s.units.Count >= worker.MAX_ITEMS_AMOUNT)
                {
                    dispenser.workerPlacing = null;
                    worker.SetDeliveringState();
                }
                else dispenser.PickItem(worker, worker);
            });
        }

        public void RemoveItem(Item.Type itemType)
        {
            var s = SeamStack.Of(worker);
            // Searches from the top, so the newest unit of the type is the one removed.
            for (int i = s.units.Count - 1; i >= 0; i--)
            {
                if (s.units[i].Type != itemType) continue;
                s.units.RemoveAt(i);
                if (i == 0) { s.units.Clear(); s.height = 0f; s.wasPlacingOrder = true; }
                return;
            }
        }
    }
}
