/*
 * Stacks animals on holders above the player's storage point. AddAnimal records the animal at once
 * and then flies it to its holder, while RemoveAnimal and DropAnimals take records out again and
 * lower the hands when asked or when the stack is empty. The list, the running height and the
 * current animal change together, and AnimalStack does the searching, regrouping and dropping.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

// The clinic's animals in the player's arms: a second stack beside the products, never both at once.
public partial class PlayerBehavior : IAnimalCarrying
{
    readonly List<AnimalStorageCase> carryingAnimalsList = new();
    AnimalBehaviour? carryingAnimal;
    float carryingAnimalsHeight;

    public IReadOnlyList<AnimalStorageCase> CarryingAnimalsList => carryingAnimalsList;
    public AnimalBehaviour? CarryingAnimal => carryingAnimal;
    public int CarryingAnimalsAmount => carryingAnimalsList.Count;

    public bool IsAnimalCarrying() => carryingAnimalsList.Count > 0;

    /// <summary>
    /// AddAnimal does not test this limit itself, so a caller has to ask first.
    /// </summary>
    public bool IsAnimalPickupAllowed() => carryingAnimalsList.Count < maxAnimalsAmount;

    public void CarryAnimal(AnimalBehaviour animal) => AddAnimal(animal);

    public void AddAnimal(AnimalBehaviour animal)
    {
        if (storageTransform == null) return;
        // Products go back to their pools, but the hands are not lowered, since the next line
        // raises them for the animal.
        if (isItemsCarrying) RemoveItems(false);
        EnableHands(0f);
        var holder = TakeHolder();
        if (holder == null) return;
        holder.Transform.SetParent(storageTransform, false);
        holder.Transform.LocalPosition = new Vector3(0f, carryingAnimalsHeight, 0f);
        holder.Transform.LocalRotation = Quaternion.Identity;
        var record = new AnimalStorageCase(animal, holder) { index = carryingAnimalsList.Count };
        // Recorded before the flight, so an animal still in the air already counts towards the
        // limit and the next one is placed above it.
        carryingAnimalsList.Add(record);
        carryingAnimalsHeight += animal.GetCarryingHeight();
        carryingAnimal = animal;
        animal.Transform.SetParent(holder.Transform, true);
        animal.Transform.DORotate(holder.Transform.Rotation, 0.5f);
        animal.Transform.DOBezierMove(holder.Transform.Position, Rand.Range(3, 5), 0f, 0.5f).SetEasing(Ease.Type.SineIn).OnComplete(() =>
        {
            record.isPicked = true;
            // The parent check leaves alone an animal that was taken off its holder during the
            // half-second flight.
            if (animal.IsAlive() && holder.IsAlive() && animal.Transform.Parent == holder.Transform) animal.Transform.LocalPosition = Vector3.Zero;
        });
    }

    public AnimalBehaviour? GetAnimal(List<Animal.Type>? allowedAnimalTypes) => AnimalStack.TopPicked(carryingAnimalsList, allowedAnimalTypes);

    public void RemoveAnimal(AnimalBehaviour animal)
    {
        AnimalStack.RemovePicked(carryingAnimalsList, animal);
        if (carryingAnimalsList.Count == 0)
        {
            carryingAnimal = null;
            carryingAnimalsHeight = 0f;
            DisableHands(0.3f);
            return;
        }
        RegroupAnimals();
    }

    public void RegroupAnimals()
    {
        carryingAnimalsHeight = AnimalStack.Regroup(carryingAnimalsList);
        carryingAnimal = carryingAnimalsList.Count > 0 ? carryingAnimalsList[0].animalBehaviour : null;
    }

    /// <summary>Every carried animal jumps down near the player and goes back to waiting.</summary>
    public void DropAnimals(bool disableHands)
    {
        AnimalStack.DropAll(carryingAnimalsList, Transform.Position);
        carryingAnimalsHeight = 0f;
        carryingAnimal = null;
        if (disableHands) DisableHands(0.3f);
    }
}
