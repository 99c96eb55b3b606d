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

/// <summary>What every carrier does with its stack of animals, the same for the player and the workers.</summary>
public static class AnimalStack
{
    /// <summary>The topmost animal that has landed in the hands and is of an allowed type (any type with no list).</summary>
    public static AnimalBehaviour? TopPicked(List<AnimalStorageCase> stack, List<Animal.Type>? allowedAnimalTypes)
    {
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            var record = stack[i];
            if (!record.isPicked) continue;
            if (allowedAnimalTypes == null || allowedAnimalTypes.Contains(record.animalBehaviour.animalType)) return record.animalBehaviour;
        }
        return null;
    }

    /// <summary>Takes the topmost landed record of that animal off the stack; its holder goes back.</summary>
    public static void RemovePicked(List<AnimalStorageCase> stack, AnimalBehaviour animal)
    {
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            var record = stack[i];
            if (!record.isPicked || record.animalBehaviour != animal) continue;
            // off the holder first, or switching the holder off would take the animal with it
            animal.Transform.SetParent(null, true);
            record.Reset();
            stack.RemoveAt(i);
            return;
        }
    }

    /// <summary>Stacks the holders again by the animals' heights; answers the stack's height.</summary>
    public static float Regroup(List<AnimalStorageCase> stack)
    {
        float height = 0f;
        for (int i = 0; i < stack.Count; i++)
        {
            var record = stack[i];
            record.index = i;
            if (record.storageObject.IsAlive()) record.storageObject!.Transform.LocalPosition = new System.Numerics.Vector3(0f, height, 0f);
            height += record.animalBehaviour.GetCarryingHeight();
        }
        return height;
    }

    /// <summary>Every animal, from the top, jumps down within five metres of <paramref name="around"/> and waits again.</summary>
    public static void DropAll(List<AnimalStorageCase> stack, System.Numerics.Vector3 around)
    {
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            var record = stack[i];
            var animal = record.animalBehaviour;
            record.Reset();
            animal.Transform.SetParent(null, true);
            var side = Rand.InsideUnitCircle();
            var target = around + 5f * new System.Numerics.Vector3(side.X, 0f, side.Y);
            animal.Transform.DOBezierMove(target, 3f, 0f, 0.3f).OnComplete(() => { if (animal.IsAlive()) animal.OnAnimalDropped(); });
        }
        stack.Clear();
    }
}
