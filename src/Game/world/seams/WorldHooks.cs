using Engine;

namespace Halvorn;

/// <summary>
/// The store world's calls into the rate-us prompt. Each is a hook its owner sets when it starts;
/// until then it does nothing (or answers a safe default), so the world runs in any scene and in tests.
/// </summary>
public static class WorldHooks
{
    public static Func<bool> IsRated = () => false;
    public static Action? ShowRateUs;

    static WorldHooks() => Runtime.Resetting += Reset;

    public static void Reset()
    {
        IsRated = () => false; ShowRateUs = null;
    }
}
