using Engine;

/// <summary>
/// The products' calls into the SDK facade. Each owner sets
/// its hook when it starts; until then the call does nothing, so stations run in any scene and in tests.
/// </summary>
public static class ProductHooks
{
    /// <summary>Ostrada.logEvent; null while there is no SDK facade.</summary>
    public static Action<string>? OstradaLogEvent;

    static ProductHooks() => Runtime.Resetting += Reset;

    public static void Reset()
    {
        OstradaLogEvent = null;
    }
}
