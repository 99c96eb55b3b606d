/*
 * Tracks the zone's animals in two lists, those waiting and those on tables, and answers which
 * animal, cure or table comes next. Searches run in list order, so the animal added earliest wins,
 * while a free table is drawn at random. Once an animal is cured, OnAnimalCured takes it off the
 * table list and hands it to a newly spawned visitor.
 */
using Engine;
using Halvorn;

// The zone's side of the animal clinic: its waiting and table animals and the cure chain's hand-over.
public partial class Zone
{
    public AnimalSpawner? animalSpawner;
    readonly List<AnimalBehaviour> waitingAnimalsList = new();
    /// <summary>
    /// Moves in step with the list: the add and remove methods change it only when the list itself
    /// changes, so a repeated call cannot skew it.
    /// </summary>
    int waitingAnimalsAmount;
    readonly List<AnimalBehaviour> tableAnimalsList = new();
    int tableAnimalsAmount;

    public AnimalSpawner? AnimalSpawner => animalSpawner;
    public int WaitingAnimalsAmount => waitingAnimalsAmount;
    public int TableAnimalsAmount => tableAnimalsAmount;
    public IReadOnlyList<AnimalBehaviour> WaitingAnimals => waitingAnimalsList;
    public IReadOnlyList<AnimalBehaviour> TableAnimals => tableAnimalsList;

    public void AddWaitingAnimal(AnimalBehaviour animal)
    {
        if (waitingAnimalsList.Contains(animal)) return;
        waitingAnimalsList.Add(animal);
        waitingAnimalsAmount++;
    }

    public void RemoveWaitingAnimal(AnimalBehaviour animal)
    {
        if (!waitingAnimalsList.Remove(animal)) return;
        waitingAnimalsAmount--;
    }

    public void AddTableAnimal(AnimalBehaviour animal)
    {
        if (tableAnimalsList.Contains(animal)) return;
        tableAnimalsList.Add(animal);
        tableAnimalsAmount++;
    }

    public void RemoveTableAnimal(AnimalBehaviour animal)
    {
        if (!tableAnimalsList.Remove(animal)) return;
        tableAnimalsAmount--;
    }

    /// <summary>A waiting animal nobody is fetching yet.</summary>
    public AnimalBehaviour? GetFreeWaitingAnimal()
    {
        for (int i = 0; i < waitingAnimalsList.Count; i++)
            if (!waitingAnimalsList[i].isBusy && waitingAnimalsList[i].CanBePicked) return waitingAnimalsList[i];
        return null;
    }

    /// <summary>
    /// Finds the first uncured table animal whose active sickness needs this item, skipping those
    /// without an active sickness; null when none matches.
    /// </summary>
    public AnimalBehaviour? GetTableAnimalByItem(Item.Type item)
    {
        for (int i = 0; i < tableAnimalsList.Count; i++)
        {
            var animal = tableAnimalsList[i];
            if (!animal.IsCured && animal.ActiveSickness != null && animal.ActiveSickness.requiredItem == item) return animal;
        }
        return null;
    }

    /// <summary>The cure the first sick animal on a table waits for.</summary>
    public Item.Type GetRequiredItem()
    {
        var animal = GetSickAnimal();
        // Only the first uncured animal counts: if there is none, or it has no active sickness,
        // the result is None.
        return animal?.ActiveSickness?.requiredItem ?? Item.Type.None;
    }

    public AnimalBehaviour? GetSickAnimal()
    {
        for (int i = 0; i < tableAnimalsList.Count; i++)
            if (!tableAnimalsList[i].IsCured) return tableAnimalsList[i];
        return null;
    }

    public bool HasRequiredItem() => GetRequiredItem() != Item.Type.None;

    /// <summary>An open entry that holds no animal and is not busy, picked at random.</summary>
    public TableBehaviour? GetRandomFreeTable()
    {
        int count = 0;
        for (int i = 0; i < tableBehave.Length; i++) if (IsFreeForAnimal(tableBehave[i])) count++;
        if (count == 0) return null;
        // The pick counts free tables, not array slots. With free tables at indexes 1, 4 and 5 and
        // a pick of 1, index 1 lowers it to 0 and index 4 is returned.
        int pick = Rand.Range(0, count);
        for (int i = 0; i < tableBehave.Length; i++)
        {
            if (!IsFreeForAnimal(tableBehave[i])) continue;
            if (pick-- == 0) return tableBehave[i];
        }
        return null;
    }

    static bool IsFreeForAnimal(TableBehaviour table) => table.IsOpened && !table.IsBusy && table.AnimalBehaviour == null;

    /// <summary>The cured animal leaves its table and goes home with a visitor from the clinic's spawner.</summary>
    public void OnAnimalCured(AnimalBehaviour animal, TableBehaviour? table)
    {
        RemoveTableAnimal(animal);
        table?.OnAnimalCured(animal.Transform);
        var owner = animalSpawner?.SpawnVisitor();
        // Without a spawner or a spawned visitor nobody can collect the animal, so it is disabled
        // here.
        if (owner == null)
        {
            animal.Disable();
            return;
        }
        var picking = owner.VisitorStateMachineController?.GetState(VisitorStateMachineController.State.PickingAnimal) as VisitorPickingAnimalStateBehaviour;
        // The state gets its animal before the visitor is switched to it, so the animal is already
        // set when the state starts.
        picking?.SetAnimal(animal);
        owner.VisitorStateMachineController?.SetState(VisitorStateMachineController.State.PickingAnimal);
    }
}
