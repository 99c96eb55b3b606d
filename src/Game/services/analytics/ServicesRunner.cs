using System.Collections;
using Engine;

namespace Halvorn;

/// <summary>
/// The services' own object, alive for the whole run: it runs their waits and routines, and writes
/// out the analytics event file when the game quits.
/// </summary>
public sealed class ServicesRunner : Component
{
    static ServicesRunner? instance;

    static ServicesRunner() => Runtime.Resetting += () => instance = null;

    public static ServicesRunner Instance
    {
        get
        {
            if (instance.IsAlive()) return instance!;
            var go = new GameObject("Services");
            GameObject.DontDestroyOnLoad(go);
            instance = go.AddComponent<ServicesRunner>();
            return instance;
        }
    }

    public static Routine Run(IEnumerator routine) => Instance.StartRoutine(routine);

    protected override void OnApplicationQuit()
    {
        if (!AnalyticsEventFile.Flush(TimeSpan.FromSeconds(2))) Log.Warning("[Analytics]: the last events could not be written before the end");
    }
}
