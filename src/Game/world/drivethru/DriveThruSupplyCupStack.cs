using Engine;

namespace Halvorn;

/// <summary>The trigger on the cup stack: it notes the player standing at the supply.</summary>
public class DriveThruSupplyCupStack : Component
{
    public DriveThruSupplyCupStackBehaviour? teaCups, coffeeCups;
    public bool inSupplyCupZone;
    public PlayerBehavior? playerBehavior;

    protected override void Awake() => inSupplyCupZone = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        playerBehavior ??= other.GameObject.GetComponent<PlayerBehavior>();
        inSupplyCupZone = true;
        PlaceCup();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("Player")) inSupplyCupZone = false;
    }

    /// <summary>The supply takes cups through its own behaviour; here there is nothing to do.</summary>
    public void PlaceCup() { }
}
