namespace Engine;

/// <summary>Base of every collider. A trigger collider reports contacts instead of blocking.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
