using Engine;
using Halvorn;

/// <summary>One kind of animal of the clinic: its template, how high it stacks when carried and what curing it pays.</summary>
[Serializable]
public class Animal
{
    public enum Type { Cat_01 = 0, Cat_02 = 1, Cat_03 = 2, Cat_04 = 3, Cat_05 = 4 }

    public Type animalType;
    public Prefab? prefab;
    public float carryingHeight = 0.8f;
    public Currency.Type rewardType = Currency.Type.Money;
    public int rewardAmount = 20;
    public Pool? pool;

    public Type AnimalType => animalType;
    public Pool? Pool => pool;

    public void Initialise()
    {
        if (prefab != null) pool = new Pool(new PoolSettings(prefab.Name, prefab, 0, true));
    }
}

/// <summary>
/// The character template lists the level builds its visitor pools and the player's looks from, and
/// the clinic's animals.
/// </summary>
public class AnimalsDatabase
{
    public Animal[] animals = Array.Empty<Animal>();
    public List<Prefab> visitorPrefabs = new();
    public List<Prefab> vipPrefabs = new();
    public List<Prefab> cashVIPPrefabs = new();
    public List<Prefab> balloonVisitorPrefabs = new();
    public Prefab[] playerGraphicsPrefabs = Array.Empty<Prefab>();

    public Animal[] Animals => animals;
    public List<Prefab> VisitorPrefabs => visitorPrefabs;
    public List<Prefab> VIPPrefabs => vipPrefabs;
    public List<Prefab> CashVIPPrefabs => cashVIPPrefabs;
    public List<Prefab> BalloonVisitorPrefabs => balloonVisitorPrefabs;
    public Prefab[] PlayerGraphicsPrefabs => playerGraphicsPrefabs;

    public void Initialise()
    {
        for (int i = 0; i < animals.Length; i++) animals[i]?.Initialise();
    }
}
