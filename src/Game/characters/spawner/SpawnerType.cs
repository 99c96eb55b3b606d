/// <summary>The product slot a stall sells, and so what the visitors sent to its line order.</summary>
public enum SpawnerType
{
    None = 0,
    Shoes1 = 1, Shoes2 = 2,
    Shirts1 = 3, Shirts2 = 4, Shirts3 = 5, Shirts4 = 6,
    Boxers1 = 7, Boxers2 = 8,
    Ball1 = 11, Ball2 = 12,
    Cap1 = 13, Cap2 = 14,
    Sock1 = 15, Sock2 = 16,
    LipStick1 = 17, LipStick2 = 18,
    Cream1 = 21, Cream2 = 22,
    Perfume1 = 23, Perfume2 = 24,
    FaceBrush1 = 25, FaceBrush2 = 26,
    HairGel1 = 27, HairGel2 = 28, HairGel3 = 29,
    Perfume3 = 30,
    MakeUp1 = 35, MakeUp2 = 36,
}

/// <summary>Left over from the clinic game; nothing reads it.</summary>
public class SpawnType
{
    protected int animalType;
    protected int sicknessType;

    public int AnimalType => animalType;
    public int SicknessType => sicknessType;
}
