using Engine;

/// <summary>Marks one emoji object over a character's head with its kind.</summary>
public class ExpressionDetail : Component
{
    public ExpressionsHandler.Expressions emoji;
}

/// <summary>Shows a random emoji (or none) over a visitor's head; the emoji hides itself.</summary>
public class ExpressionsHandler : Component
{
    public enum Expressions
    {
        Happy = 0, Sad = 1, Angry = 2, Neutral = 3, Cool = 4, Smile = 5, Drool = 6, Shocked = 7,
        Silly = 8, StarSruck = 9, ThumbsUp = 10, ThumbsDown = 11,
    }

    public ExpressionDetail[] expressionGO = Array.Empty<ExpressionDetail>();
    public Dictionary<Expressions, GameObject> allExpressions = new();

    /// <summary>The last emoji shown, for whoever watches the character.</summary>
    public Expressions? LastShown { get; private set; }

    protected override void Awake() => BuildMap();

    /// <summary>Builds the kind-to-object map; the first object of a kind wins.</summary>
    public void BuildMap()
    {
        allExpressions.Clear();
        for (int i = 0; i < expressionGO.Length; i++)
        {
            var detail = expressionGO[i];
            if (detail == null) continue;
            allExpressions.TryAdd(detail.emoji, detail.GameObject);
        }
    }

    public GameObject? ShowExpression(Expressions expression)
    {
        if (allExpressions.TryGetValue(expression, out var obj)) return obj;
        Log.Error("No Expression Found");
        return null;
    }

    public void RandomizeExpressions(Expressions[] expressions, int NoEmojiChances)
    {
        if (expressions == null || expressions.Length == 0) return;
        int k = Rand.Range(0, NoEmojiChances + expressions.Length);
        if (k >= expressions.Length) return;
        var obj = ShowExpression(expressions[k]);
        if (obj == null) return;
        LastShown = expressions[k];
        // restart the self-hiding animation when the same emoji is asked for again
        if (obj.ActiveSelf) obj.SetActive(false);
        obj.SetActive(true);
    }
}

/// <summary>An emoji's own short life: pop in, hover, then hide.</summary>
public class EmojiSelfHide : Component
{
    public float lifetime = 1.6f;
    float age;

    protected override void OnEnable()
    {
        age = 0f;
        Transform.LocalScale = new System.Numerics.Vector3(0.01f);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float grow = Mathf.Clamp01(age / 0.2f);
        Transform.LocalScale = new System.Numerics.Vector3(grow);
        if (age >= lifetime) GameObject.SetActive(false);
    }
}
