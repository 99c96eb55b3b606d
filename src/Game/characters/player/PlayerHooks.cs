using Engine;

namespace Halvorn;

/// <summary>
/// The player's calls into the tutorial. Their owners set these when they
/// start; until then the player plays on without them.
/// </summary>
public static class PlayerHooks
{
    /// <summary>TutorialController.OnItemPicked(item); the type travels along for a missing definition.</summary>
    public static Action<Item?, Item.Type>? OnItemPicked;
    /// <summary>TutorialController.OnTrashPickedEvent / OnTrashDroppedEvent.</summary>
    public static event Action? OnTrashPickedEvent, OnTrashDroppedEvent;

    static PlayerHooks() => Runtime.Resetting += () =>
    {
        OnItemPicked = null; OnTrashPickedEvent = null; OnTrashDroppedEvent = null;
    };

    internal static void TrashPicked() => OnTrashPickedEvent?.Invoke();
    internal static void TrashDropped() => OnTrashDroppedEvent?.Invoke();
}
