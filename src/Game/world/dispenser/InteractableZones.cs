/*
 * Links trigger colliders to the objects that react to the player. A building passes itself to the
 * zone component on its linked object, and from then on that component forwards physics contacts
 * to it. Both zone components ignore anything not tagged "Player" or lacking a PlayerBehavior. One
 * repeats the entry call while contact lasts; the other reports entry once and runs a marker tween
 * whose completion fires a second callback.
 */
using Engine;
using Halvorn;

/// <summary>An object that reacts to the player standing in its interaction zone.</summary>
public interface IInteractableZone
{
    /// <summary>
    /// May arrive many times per visit, depending on which component drives the zone, so an
    /// implementation must tolerate repeated calls.
    /// </summary>
    void OnZoneEnter(PlayerBehavior playerBehavior);
    void OnZoneExit(PlayerBehavior playerBehavior);
}

public interface IInteractableZoneBehaviour
{
    void Initialise(IInteractableZone interactableZone);
}

public interface IInteractableZoneWithTrigger
{
    void OnZoneTriggerActivated(PlayerBehavior playerBehavior);
}

/// <summary>The trigger in front of a machine: reports the player on every physics step it stays inside.</summary>
public class InteractableZoneBehaviour : Component, IInteractableZoneBehaviour
{
    IInteractableZone? interactableZone;
    PlayerBehavior? playerBehavior;

    public IInteractableZone? InteractableZone => interactableZone;

    public void Initialise(IInteractableZone interactableZone) => this.interactableZone = interactableZone;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        // Looked up once and kept, because this runs on every step of contact; a failed lookup is
        // retried on the next step.
        playerBehavior ??= other.GameObject.GetComponent<PlayerBehavior>();
        if (playerBehavior != null) interactableZone?.OnZoneEnter(playerBehavior);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var player = other.GameObject.GetComponent<PlayerBehavior>();
        if (player != null) interactableZone?.OnZoneExit(player);
    }
}

/// <summary>A zone whose marker grows while the player waits in it and fires once it is full.</summary>
public class InteractableZoneWithTriggerBehaviour : Component, IInteractableZoneBehaviour
{
    public float triggerDelay = 1f;
    public Transform? graphicsTransform;
    public float graphicsActiveSize = 1f;
    public Ease.Type scaleEasing = Ease.Type.Linear;

    IInteractableZoneWithTrigger? interactableZone;
    TweenCase? triggerTweenCase;

    /// <summary>
    /// The cast throws if the zone does not also implement IInteractableZoneWithTrigger, which
    /// BuildingBehaviour alone does not; null clears the link.
    /// </summary>
    public void Initialise(IInteractableZone interactableZone)
    {
        // only zones that also fire on a full marker belong here
        this.interactableZone = interactableZone == null ? null : (IInteractableZoneWithTrigger)interactableZone;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var player = other.GameObject.GetComponent<PlayerBehavior>();
        if (player == null) return;
        (interactableZone as IInteractableZone)?.OnZoneEnter(player);
        // Stops a tween left from an earlier entry, so that two never scale the same marker.
        triggerTweenCase?.Kill();
        // Without a marker there is no tween, so entry is still reported but the zone never fires.
        if (graphicsTransform == null) return;
        var marker = graphicsTransform;
        // With the defaults the marker reaches scale 1 after 1 second, fires and drops to zero.
        // Only a new entry starts it again.
        triggerTweenCase = marker.DOScale(graphicsActiveSize, triggerDelay).SetEasing(scaleEasing).OnComplete(() =>
        {
            interactableZone?.OnZoneTriggerActivated(player);
            marker.LocalScale = System.Numerics.Vector3.Zero;
        });
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var player = other.GameObject.GetComponent<PlayerBehavior>();
        if (player != null) (interactableZone as IInteractableZone)?.OnZoneExit(player);
        // Leaving early cancels the wait, and the reset below makes the next entry grow from
        // empty.
        triggerTweenCase?.Kill();
        if (graphicsTransform != null) graphicsTransform.LocalScale = System.Numerics.Vector3.Zero;
    }
}

/// <summary>A building the player works by standing in its interaction zone.</summary>
public abstract class BuildingBehaviour : Component, IInteractableZone
{
    public GameObject? interactableZoneBehaviour;
    protected bool isActive;

    public bool IsActive => isActive;

    public abstract void OnZoneEnter(PlayerBehavior playerBehavior);
    public abstract void OnZoneExit(PlayerBehavior playerBehavior);

    public virtual void Initialise(PlayerBehavior playerBehavior)
    {
        IInteractableZoneBehaviour? zone = null;
        if (interactableZoneBehaviour != null)
        {
            var list = new List<Component>();
            interactableZoneBehaviour.GetComponents(list);
            // Takes the first component that implements the interface, so either kind of zone can
            // be linked.
            for (int i = 0; i < list.Count && zone == null; i++) zone = list[i] as IInteractableZoneBehaviour;
        }
        if (zone == null)
        {
            Log.Error("[Building]: Interactable zone link is missing (" + GameObject.Name + ")");
            return;
        }
        zone.Initialise(this);
    }
}
