using System.Numerics;
using Engine;
using Halvorn;

// Stand-ins for the animal-clinic pieces the workers' dormant animal carrying meets. Types live in
// their own namespace and members are extension members, so real global types and instance members
// win as soon as they exist; then the entry here can simply be deleted.

namespace StaffSeams
{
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
