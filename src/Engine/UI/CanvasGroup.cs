namespace Engine;

/// <summary>
/// Fades and gates input for a whole subtree: alphas multiply down the tree; a group that is not
/// interactable makes the buttons below it ignore clicks; one that does not block raycasts lets
/// pointers pass through everything below it.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Starts a fresh chain here: groups above do not apply.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether every live group from this object up (to a group that ignores its parents) allows interaction.</summary>
    public static bool AllowsInteraction(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
