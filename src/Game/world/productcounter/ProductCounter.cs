using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// A self-service counter: the player standing in front of it unloads carried units onto it one at a
/// time, each after its fill bar has run, into a stack of at most five. Nothing takes them off again.
/// </summary>
public class ProductCounter : Component, IInteractableZone
{
    public const float NEXT_STEP_DELAY = 0.1f;
    Action? nextStep;

    // ---- scene data ----
    public Item.Type itemType = Item.Type.Shoes;
    public WaitingIndicatorBehaviour? waitingIndicatorBehaviour;
    public InteractableZoneBehaviour? interactableZoneBehaviour;
    /// <summary>Edited as an offset from the counter; a world point once the counter has started.</summary>
    public Vector3 cupSpawnPosition = new(0f, 1.1f, 0f);
    public readonly List<GameObject> cupsAvailable = new();
    public int maxCups = 5;

    // ---- runtime ----
    bool isUnlocked = true;
    bool isPlayerEnteredZone;
    PlayerBehavior? playerBehavior;
    bool isCustomerEnteredZone;
    VisitorBehaviour? visitorBehaviour;
    bool isPlacing;

    public Item.Type ItemType => itemType;
    public bool IsUnlocked => isUnlocked;
    public bool IsPlayerEnteredZone => isPlayerEnteredZone;
    public bool IsCustomerEnteredZone => isCustomerEnteredZone;
    public VisitorBehaviour? VisitorBehaviour => visitorBehaviour;
    public int CupsAmount => cupsAvailable.Count;
    /// <summary>True from the start of a placing step until its unit has landed (or there was none).</summary>
    public bool IsPlacing => isPlacing;

    protected override void Start() => Initialise();

    public void Initialise()
    {
        interactableZoneBehaviour?.Initialise(this);
        waitingIndicatorBehaviour?.GameObject.SetActive(false);
        cupSpawnPosition = Transform.Position + cupSpawnPosition;
    }

    public void SetUnlockState(bool state) => isUnlocked = state;

    public void OnZoneEnter(PlayerBehavior playerBehavior)
    {
        if (!isUnlocked) return;
        this.playerBehavior = playerBehavior;
        isPlayerEnteredZone = true;
        TryStartPlacing(playerBehavior);
    }

    public void OnZoneExit(PlayerBehavior playerBehavior)
    {
        if (!isUnlocked) return;
        isPlayerEnteredZone = false;
        StopIndicator();
    }

    // A visitor at the counter would start the same steps; no visitor is sent here.
    public void OnZoneEnter(VisitorBehaviour visitorBehaviour)
    {
        if (!isUnlocked) return;
        this.visitorBehaviour = visitorBehaviour;
        isCustomerEnteredZone = true;
        TryStartPlacing(playerBehavior);
    }

    public void OnZoneExit(VisitorBehaviour visitorBehaviour)
    {
        if (!isUnlocked) return;
        isCustomerEnteredZone = false;
        StopIndicator();
    }

    // The zone reports the player on every physics step: a step already under way is not restarted,
    // or its fill would never finish; and with empty hands there is nothing to wait for.
    void TryStartPlacing(PlayerBehavior? player)
    {
        if (cupsAvailable.Count >= maxCups)
        {
            PlayerBehavior.SpawnMaxText();
            return;
        }
        if (isPlacing || player == null || player.CarryingItemsAmount == 0) return;
        EnableDispenser();
    }

    public void EnableDispenser()
    {
        isPlacing = true;
        var indicator = waitingIndicatorBehaviour;
        if (indicator == null) { PlaceNext(); return; }
        indicator.GameObject.SetActive(true);
        indicator.Initialise(LevelController.ProfitMultiplier, PlaceNext);
    }

    void StopIndicator()
    {
        isPlacing = false;
        if (waitingIndicatorBehaviour != null && waitingIndicatorBehaviour.IsActive) waitingIndicatorBehaviour.Disable();
    }

    void PlaceNext()
    {
        var player = playerBehavior;
        var product = player.IsAlive() ? player!.PlaceItem(cupSpawnPosition, Transform) : null;
        if (product == null)
        {
            isPlacing = false;
            return;
        }
        AddCup(product);
        AudioController.PlaySound(AudioController.Sounds.itemPickUpSound);
        if (cupsAvailable.Count >= maxCups)
        {
            isPlacing = false;
            PlayerBehavior.SpawnMaxText();
            return;
        }
        WorldTween.DelayedCall(NEXT_STEP_DELAY, nextStep ??= () =>
        {
            isPlacing = false;
            if (isPlayerEnteredZone && this.IsAlive() && playerBehavior != null) TryStartPlacing(playerBehavior);
        });
    }

    public void AddCup(GameObject product)
    {
        cupsAvailable.Add(product);
        var item = ItemController.GetItem(itemType);
        cupSpawnPosition += new Vector3(0f, item != null ? item.ModelHeight : 0.3f, 0f);
    }
}
