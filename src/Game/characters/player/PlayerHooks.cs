using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The player's calls into the floating texts and the tutorial. Their owners set these when they
/// start; until then the player plays on without them.
/// </summary>
public static class PlayerHooks
{
    /// <summary>FloatingTextController.SpawnFloatingText(style, text, position).</summary>
    public static Action<string, string, Vector3>? SpawnFloatingText;
    /// <summary>TutorialController.OnItemPicked(item); the type travels along for a missing definition.</summary>
    public static Action<Item?, Item.Type>? OnItemPicked;
    /// <summary>TutorialController.OnTrashPickedEvent / OnTrashDroppedEvent.</summary>
    public static event Action? OnTrashPickedEvent, OnTrashDroppedEvent;

    static PlayerHooks() => Runtime.Resetting += () =>
    {
        SpawnFloatingText = null; OnItemPicked = null; OnTrashPickedEvent = null; OnTrashDroppedEvent = null;
    };

    internal static void TrashPicked() => OnTrashPickedEvent?.Invoke();
    internal static void TrashDropped() => OnTrashDroppedEvent?.Invoke();
}
