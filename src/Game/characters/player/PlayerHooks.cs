using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The player's calls into the floating texts. Their owner sets them when it starts; until then the
/// player plays on without them.
/// </summary>
public static class PlayerHooks
{
    /// <summary>FloatingTextController.SpawnFloatingText(style, text, position).</summary>
    public static Action<string, string, Vector3>? SpawnFloatingText;

    static PlayerHooks() => Runtime.Resetting += () => SpawnFloatingText = null;
}
