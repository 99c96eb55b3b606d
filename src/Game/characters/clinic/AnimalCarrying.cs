using Engine;
using Halvorn;

/// <summary>What can carry animals: the player and the staff workers.</summary>
public interface IAnimalCarrying
{
    Transform Transform { get; }
    bool IsAnimalCarrying();
    void CarryAnimal(AnimalBehaviour animal);
    AnimalBehaviour? GetAnimal(List<Animal.Type>? allowedAnimalTypes);
    void RemoveAnimal(AnimalBehaviour animal);
    bool IsAnimalPickupAllowed();
}

/// <summary>Where an animal lies: a waiting point, a table or a carrier's hands.</summary>
public interface IAnimalHolder
{
    AnimalBehaviour? AnimalBehaviour { get; }
    void OnAnimalPicked(AnimalBehaviour animal);
}

/// <summary>One carried animal on a carrier's stack, hung on a holder object.</summary>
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
