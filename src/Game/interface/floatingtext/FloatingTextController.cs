using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>One style of floating text: its template (carrying a text behaviour) and, once started, its pool.</summary>
[Serializable]
public class FloatingTextCase
{
    public FloatingTextStyle floatingTextStyle;
    public Prefab? floatingTextBehaviour;
    public Pool? floatingTextPool;

    public FloatingTextStyle FloatingTextStyle => floatingTextStyle;
    public Prefab? FloatingTextBehaviour => floatingTextBehaviour;
    public Pool? FloatingTextPool => floatingTextPool;

    public FloatingTextCase() { }

    public FloatingTextCase(FloatingTextStyle style, Prefab template)
    {
        floatingTextStyle = style;
        floatingTextBehaviour = template;
    }
}

/// <summary>
/// World texts over the scene: "MAX" over the player or a full dispenser, "+amount" over collected
/// money. One pool per style; the style's template decides how the text pops up, moves and goes away.
/// </summary>
public class FloatingTextController : Component
{
    // where the store's texts appear, sized to our characters (about 1.8 m tall): "MAX" just over a
    // head or a dispenser's top, money just over its pile, so neither covers an area's name and price
    public static readonly Vector3 MAX_OFFSET = new(0f, 3f, -0.3f);
    public static readonly Vector3 MONEY_OFFSET = new(0f, 2f, 0.7f);

    public FloatingTextCase[] floatingTextCases = Array.Empty<FloatingTextCase>();
    Dictionary<FloatingTextStyle, int> floatingTextLink = new();

    static FloatingTextController? floatingTextController;
    public static FloatingTextController? Instance => floatingTextController;

    static FloatingTextController() => Runtime.Resetting += () => floatingTextController = null;

    public void Inititalise()
    {
        floatingTextController = this;
        floatingTextLink = new Dictionary<FloatingTextStyle, int>();
        for (int i = 0; i < floatingTextCases.Length; i++)
        {
            var textCase = floatingTextCases[i];
            if (textCase?.floatingTextBehaviour == null) continue;
            if (floatingTextLink.ContainsKey(textCase.floatingTextStyle))
            {
                Log.Error("[Floating Text]: Style " + textCase.floatingTextStyle + " appears twice; the first case is kept");
                continue;
            }
            var template = textCase.floatingTextBehaviour;
            textCase.floatingTextPool = new Pool(new PoolSettings(template.Name, template, 1, true));
            textCase.floatingTextPool.Initialize();
            floatingTextLink.Add(textCase.floatingTextStyle, i);
        }
    }

    /// <summary>
    /// Shows <paramref name="text"/> at a world point in a style; null for a style without a case.
    /// A dispenser text stays until its owner hides it.
    /// </summary>
    public static FloatingTextBaseBehaviour? SpawnFloatingText(FloatingTextStyle floatingTextStyle, string text, Vector3 position, bool dispenserText = false)
    {
        var controller = floatingTextController;
        if (controller == null || !controller.floatingTextLink.TryGetValue(floatingTextStyle, out int index)) return null;
        var pool = controller.floatingTextCases[index].floatingTextPool;
        var go = pool?.GetPooledObject(position, false);
        if (go == null) return null;
        var behaviour = go.GetComponent<FloatingTextBaseBehaviour>();
        if (behaviour == null)
        {
            Log.Error("[Floating Text]: The template of style " + floatingTextStyle + " carries no text behaviour");
            return null;
        }
        go.SetActive(true);
        if (dispenserText) behaviour.ActivateDispenserText(text);
        else behaviour.Activate(text);
        return behaviour;
    }

    public static int GetHash(string textStyleName) => textStyleName.GetHashCode();

    /// <summary>The texts of a style that are on screen now.</summary>
    public static int ActiveCount(FloatingTextStyle style)
    {
        var controller = floatingTextController;
        if (controller == null || !controller.floatingTextLink.TryGetValue(style, out int index)) return 0;
        var pool = controller.floatingTextCases[index].floatingTextPool;
        if (pool == null) return 0;
        int count = 0;
        var objects = pool.PooledObjects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].ActiveSelf) count++;
        return count;
    }

    public static Pool? PoolOf(FloatingTextStyle style)
    {
        var controller = floatingTextController;
        if (controller == null || !controller.floatingTextLink.TryGetValue(style, out int index)) return null;
        return controller.floatingTextCases[index].floatingTextPool;
    }
}
