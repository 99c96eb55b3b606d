using System.Numerics;
using Engine;

/// <summary>
/// The products' calls into the floating texts and SDK facade. Each owner sets
/// its hook when it starts; until then the call does nothing, so stations run in any scene and in tests.
/// </summary>
public static class ProductHooks
{
    /// <summary>A "MAX" floating text of the Max style at a world point (the player's hint).</summary>
    public static Action<Vector3>? SpawnMaxText;
    /// <summary>A "MAX" floating text spawned as a dispenser text; answers the text's object.</summary>
    public static Func<Vector3, GameObject?>? SpawnDispenserMaxText;
    /// <summary>Ostrada.logEvent; null while there is no SDK facade.</summary>
    public static Action<string>? OstradaLogEvent;

    static ProductHooks() => Runtime.Resetting += Reset;

    public static void Reset()
    {
        SpawnMaxText = null; SpawnDispenserMaxText = null; OstradaLogEvent = null;
    }
}
