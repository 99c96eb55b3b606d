using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Halvorn;

// Stand-ins for the carried-stack, item, model-variant, dispenser, stall and animal pieces the staff
// workers meet, until their own code lands. Types live in their own namespace and members are
// extension members, so the real global types and instance members win as soon as they exist;
// then the entry here can simply be deleted.

namespace StaffSeams
{
    /// <summary>What a loose item object is (stand-in).</summary>
    public class ItemDetails : Component
    {
        public Item.Type itemType;
    }

    /// <summary>The item registry (stand-in): every store good is known, with a fixed stacking step.</summary>
    public static class ItemController
    {
        static readonly Dictionary<Item.Type, Item> items = new();

        public static Item? GetItem(Item.Type itemType)
        {
            if (itemType == Item.Type.Unknown) return null;
            if (!items.TryGetValue(itemType, out var item)) items[itemType] = item = new Item();
            return item;
        }
    }

    /// <summary>Carriers of animals (stand-in; no code path hands an animal over).</summary>
    public interface IAnimalCarrying
    {
        Transform Transform { get; }
        bool IsAnimalCarrying();
        void CarryAnimal(AnimalBehaviour animal);
        AnimalBehaviour? GetAnimal(List<AnimalBehaviour.Type>? allowedAnimalTypes);
        void RemoveAnimal(AnimalBehaviour animal);
        bool IsAnimalPickupAllowed();
    }

    public interface IAnimalHolder
    {
        AnimalBehaviour? AnimalBehaviour { get; }
        void OnAnimalPicked(AnimalBehaviour animal);
    }

    /// <summary>An animal (stand-in).</summary>
    public class AnimalBehaviour : Component
    {
        public enum Type { Cat_01 = 0, Cat_02 = 1, Cat_03 = 2, Cat_04 = 3, Cat_05 = 4 }
        public Type animalType;
        public float carryingHeight = 1f;
        public bool isBusy;
        public IAnimalHolder? animalHolder;
        public float GetCarryingHeight() => carryingHeight;
        public void PickAnimal(IAnimalCarrying carrier) { isBusy = true; carrier.CarryAnimal(this); }
        public void OnAnimalDropped() => isBusy = false;
    }

    /// <summary>One carried animal (stand-in).</summary>
    public class AnimalStorageCase
    {
        public int index;
        public AnimalBehaviour animalBehaviour;
        public bool isPicked;
        public GameObject? storageObject;

        public AnimalStorageCase(AnimalBehaviour animalBehaviour, GameObject? storageObject)
        {
            this.animalBehaviour = animalBehaviour;
            this.storageObject = storageObject;
        }

        public Transform Transform => animalBehaviour.Transform;

        public void Reset()
        {
            if (!storageObject.IsAlive()) return;
            storageObject!.Transform.SetParent(null);
            storageObject.SetActive(false);
        }
    }

    /// <summary>Members other pieces will own; each extension is shadowed by the real member when it lands.</summary>
    public static class StaffSeamMembers
    {
        static readonly ConditionalWeakTable<DispenserBuilding, DispenserState> dispensers = new();
        static readonly ConditionalWeakTable<StoreStallBehaviour, StallState> stalls = new();

        sealed class DispenserState
        {
            public NurseBehaviour? workerPlacing;
            public readonly List<GameObject> cupsAvailable = new();
        }

        sealed class StallState
        {
            public NurseBehaviour? workerPlacing;
            public bool workerPlacingOrder;
        }

        extension(Item item)
        {
            public float ModelHeight => 0.45f;
        }

        extension(DispenserBuilding dispenser)
        {
            public NurseBehaviour? workerPlacing
            {
                get => dispensers.GetOrCreateValue(dispenser).workerPlacing;
                set => dispensers.GetOrCreateValue(dispenser).workerPlacing = value;
            }

            public List<GameObject> CupsAvailable => dispensers.GetOrCreateValue(dispenser).cupsAvailable;

            /// <summary>Hands the worker the last stocked unit, or sends it to deliver when it cannot take more.</summary>
            public void PickItem(IItemCarrying itemCarrying, NurseBehaviour worker)
            {
                if (!dispenser.IsUnlocked || worker.hasTrash) return;
                worker.StopMovement();
                var state = dispensers.GetOrCreateValue(dispenser);
                if (state.workerPlacing != null && state.workerPlacing != worker)
                {
                    Tween.DelayedCall(2f, () => { if (dispenser.IsAlive() && worker.IsAlive()) dispenser.PickItem(itemCarrying, worker); });
                    return;
                }
                var cups = state.cupsAvailable;
                if (itemCarrying.HasFreeSpace() && cups.Count > 0)
                {
                    var unit = cups[^1];
                    cups.RemoveAt(cups.Count - 1);
                    if (unit.IsAlive())
                    {
                        state.workerPlacing = worker;
                        itemCarrying.AddItem(dispenser.ItemType, dispenser, unit);
                        return;
                    }
                }
                state.workerPlacing = null;
                worker.nurseStateMachineController?.SetState(NurseStateMachineController.State.DeliveringItem);
            }
        }

        extension(StoreStallBehaviour stall)
        {
            /// <summary>Takes the worker's units one every 0.1 s onto the shelf, discarding what does not fit.</summary>
            public void PlaceOrderWorker(NurseBehaviour worker)
            {
                var state = stalls.GetOrCreateValue(stall);
                if (state.workerPlacing != null && state.workerPlacing != worker)
                {
                    worker.wasPlacingOrder = false;
                    Tween.DelayedCall(2f, () => { if (stall.IsAlive() && worker.IsAlive()) stall.PlaceOrderWorker(worker); });
                    return;
                }
                var list = worker.carryingItemsList;
                if (list.Count > 0 && !state.workerPlacingOrder)
                {
                    worker.wasPlacingOrder = false;
                    state.workerPlacingOrder = true;
                    state.workerPlacing = worker;
                    worker.AllTrashThrown = true;
                    Tween.DelayedCall(0.1f, () =>
                    {
                        state.workerPlacingOrder = false;
                        if (!stall.IsAlive() || !worker.IsAlive()) return;
                        if (worker.carryingItemsList.Count == 0) { stall.PlaceOrderWorker(worker); return; }
                        var top = worker.carryingItemsList[^1];
                        var unit = top.ItemObject;
                        worker.RemoveItem(top.ItemType);
                        if (unit.IsAlive())
                        {
                            if (stall.itemCount < stall.positions.Count)
                            {
                                // stocked products sit on the stall's slots, where visitors look for them
                                var slot = stall.positions[stall.itemCount];
                                unit!.Transform.SetParent(slot, false);
                                unit.Transform.LocalPosition = Vector3.Zero;
                                unit.Transform.LocalRotation = Quaternion.Identity;
                                stall.itemCount++;
                            }
                            else GameObject.Destroy(unit!);
                        }
                        stall.PlaceOrderWorker(worker);
                    });
                    return;
                }
                state.workerPlacingOrder = false;
                state.workerPlacing = null;
                worker.wasPlacingOrder = true;
                worker.hasFoodItems = false;
            }
        }

        extension(TableBehaviour table)
        {
            public void PlaceAnimal(NurseBehaviour worker) { }
        }

        extension(Zone zone)
        {
            public AnimalBehaviour? GetFreeWaitingAnimal() => null;
            public TableBehaviour? GetRandomFreeTable() => null;
            public bool HasRequiredItem() => false;
        }
    }
}
