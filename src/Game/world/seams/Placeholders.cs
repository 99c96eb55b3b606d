using System.Numerics;
using Engine;

// Stand-ins for types whose own code arrives with the characters, interface, door and item work.
// Each carries only what the store world touches; the real type replaces it (delete its entry here).

public enum TutorialStage
{
    None = 0,
    UnlockSecondTable = 5,
    PickFirstItem = 14,
    ServeOrder = 22,
    Done = 100,
}

public class CashVIPBehaviour : Component { }
public class BalloonVisitor : Component { }
public class ClaimVIPBehaviour : Component { public VisitorBehaviour? visitor; }
public class SpeedPowerupAreaBehaviour : Component { }
public class SkipItAreaBehaviour : Component { }
public class CharacterSelectionBehaviour : Component { }
public class DrumHandler : Component { public AudioSource? gameplaySound; }

public class LevelTutorialBehaviour : Component
{
    public virtual void Initialise(Level level) { }
    public virtual void OnGameLoaded() { }
}

/// <summary>A zone's door (stand-in).</summary>
public class PhysicsDoorBehaviour : Component
{
    public bool isOpen;
    public virtual void SetState(bool state) => isOpen = state;
}

/// <summary>A zone's opening animations (stand-in).</summary>
public class ZoneOpenAnimation : Component
{
    public virtual void OnZoneInitialised(Zone zone) { }
    public virtual void OnZoneOpened() { }
}

public class SecondZoneOpenAnimation : ZoneOpenAnimation
{
    public GameObject? disabledEnvironmentObject;
}

public class ShopOpenAnimation : ZoneOpenAnimation
{
    public virtual void Animation() { }
}

/// <summary>A product (stand-in for the item definitions); the type numbers are stored in saves.</summary>
public class Item
{
    public enum Type
    {
        Unknown = -999,
        Balloon = -13, PenguineToy = -12, BigBearToy = -11, SmallBearToy = -10, LittleRoundCandy = -9,
        RoundCandy = -8, LongCandy = -7, LittleCandy = -6, PopCorn = -5,
        Tray = -4, Trash = -3, Money = -2, None = -1,
        DOMpizza = 0, DDonuts = 1, MDBurgers = 2, StarDucks = 3, HFCNuggets = 4,
        Shoes = 5, TeaSet = 6, CoffeeSet = 7, Shirts = 8, Boxers = 9, Balls = 10, Caps = 11, Socks = 12,
        LipStick = 13, MakeUp = 14, Creame = 15, Perfume = 16, FaceBrush = 17, HairGel = 18,
    }
}

/// <summary>The character template lists (stand-in for the character database).</summary>
public class AnimalsDatabase
{
    public List<Prefab> visitorPrefabs = new();
    public List<Prefab> vipPrefabs = new();
    public List<Prefab> cashVIPPrefabs = new();
    public List<Prefab> balloonVisitorPrefabs = new();
    public Prefab[] playerGraphicsPrefabs = Array.Empty<Prefab>();

    public void Initialise() { }
}
