using Engine;

/// <summary>One look of a visitor or worker: its animator and the points products hang from.</summary>
public class VisitorDataHolder : Component
{
    public Animator? visitorAnimator;
    public Transform? carryingContainer;
    public Transform? oneHandContainer;

    public Animator? VisitorAnimator => visitorAnimator;
    public Transform? CarryingContainer => carryingContainer;
    public Transform? OneHandContainer => oneHandContainer;
}
