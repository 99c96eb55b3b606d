using System.Numerics;
using Engine;

// Stand-ins for types whose own code arrives with the characters, interface, door and item work.
// Each carries only what the store world touches; the real type replaces it (delete its entry here).

namespace Halvorn
{
    /// <summary>The player character (stand-in): its current instance, zone and the purchase hand-over.</summary>
    public class PlayerBehavior : Component
    {
        public static PlayerBehavior? playerBehavior;
        public static int currentZoneID;

        public int currentCharIndex;
        public IPurchaseObject? purchaseObject;
        public bool purchaseCanBeSkipped;
        public Transform? cameraTarget;
        public int moneyParticleRestarts;

        static PlayerBehavior() => Runtime.Resetting += () => { playerBehavior = null; currentZoneID = 0; };

        protected override void Awake() => playerBehavior = this;

        public virtual void Initialise(int selectedChar) => currentCharIndex = selectedChar;

        public virtual void SetPurchaseObject(IPurchaseObject target, bool canBeSkipped)
        {
            purchaseObject = target;
            purchaseCanBeSkipped = canBeSkipped;
        }

        public virtual void ResetPurchaseObject(IPurchaseObject target)
        {
            if (purchaseObject == target) purchaseObject = null;
        }

        public virtual void PlayMoneyPickUpParticle() => moneyParticleRestarts++;

        public Transform CameraTarget => cameraTarget ?? Transform;
    }
}

public enum TutorialStage
{
    None = 0,
    PickFirstItem = 14,
    Done = 100,
}

public class VisitorBehaviour : Component { public int cashCounterIndex; }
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

/// <summary>A hired worker (stand-in).</summary>
public class NurseBehaviour : Component
{
    public int MAX_ITEMS_AMOUNT = 2;
    public Zone? zone;
    public StoreStallBehaviour? _targetStoreStall;
    public float moveSpeed, angularSpeed, acceleration, blendTreeMultiplier;
    public virtual void Initialise(Zone zone) => this.zone = zone;
    public virtual void RecalculateMoveSpeed(float speed, float angular, float accel, float blend)
    {
        moveSpeed = speed; angularSpeed = angular; acceleration = accel; blendTreeMultiplier = blend;
    }
}

/// <summary>A visitor spawner (stand-in).</summary>
public class VisitorSpawner : Component
{
    public Zone? zone;
    public bool autoSpawnStarted;
    public virtual void Initialise(Zone zone) => this.zone = zone;
    public virtual void StartAutoSpawn(float delay, bool tutorialMode) => autoSpawnStarted = true;
}

/// <summary>A queue of visitors (stand-in); its points are its children in order.</summary>
public class QueueManager : Component { }
public class StallQueueManager : QueueManager { }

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
