using System.Collections;
using Engine;

namespace Halvorn;

/// <summary>
/// Runs the autosave timer on an object that survives scene changes.
/// </summary>
internal sealed class SaveRoutineHost : Component
{
    static SaveRoutineHost? host;

    public static Routine Run(IEnumerator routine)
    {
        if (!host.IsAlive())
        {
            var go = new GameObject("Save Controller");
            GameObject.DontDestroyOnLoad(go);
            host = go.AddComponent<SaveRoutineHost>();
        }
        return host!.StartRoutine(routine);
    }
}
