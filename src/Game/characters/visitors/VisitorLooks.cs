/*
 * Builds placeholder figures and emoji for a visitor out of primitive shapes. Build hides the
 * template's own shapes, adds a set of inactive looks to the visitor's list and, for a VIP, a
 * hidden reward sign. BuildExpressions is a separate entry point that Build does not call; it
 * makes one inactive emoji object per row of a colour table and hands them to a new
 * ExpressionsHandler. Everything is left switched off, so the caller has to activate the look,
 * sign or emoji it wants shown.
 */
using System.Numerics;
using Engine;
using static WorldTemplates;

/// <summary>
/// The looks and emoji a visitor object gets when its template brings none: a few shirt colours
/// (two looks for VIPs), each with its own animator, carry points and the "Hands"/"OneHand" layers.
/// </summary>
public static class VisitorLooks
{
    static readonly Color Skin = new(0.93f, 0.76f, 0.62f);
    static readonly Color[] Shirts = { new(0.3f, 0.62f, 0.85f), new(0.86f, 0.36f, 0.42f), new(0.42f, 0.7f, 0.4f) };
    static readonly Color[] VipShirts = { new(0.78f, 0.3f, 0.75f), new(0.2f, 0.22f, 0.3f) };

    /// <summary>
    /// Call once per visitor, since each call appends a further set of looks to visitor.visitors.
    /// VIP status comes only from the object's name, in any letter case, so renaming a template can
    /// change its shirts, crown and sign.
    /// </summary>
    public static void Build(VisitorBehaviour visitor)
    {
        var root = visitor.Transform;
        bool vip = root.GameObject.Name.Contains("VIP", StringComparison.OrdinalIgnoreCase);
        // the template's own figure makes way for the looks
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i);
            // Only direct children with a ShapeRenderer of their own are hidden; a child that
            // merely groups shapes deeper down stays visible. They are deactivated, not destroyed,
            // so references to them still hold.
            if (child.GameObject.GetComponent<ShapeRenderer>() != null) child.GameObject.SetActive(false);
        }
        var shirts = vip ? VipShirts : Shirts;
        for (int i = 0; i < shirts.Length; i++) visitor.visitors.Add(Look(root, i, shirts[i], vip));
        if (vip) BuildRewardSign(visitor);
    }

    /// <summary>
    /// The body shapes go under "Model", while the two carry points hang from the look itself, so
    /// moving or scaling the model alone leaves carried goods where they are.
    /// </summary>
    internal static VisitorDataHolder Look(Transform root, int number, Color shirt, bool vip)
    {
        var look = new GameObject("Look " + number, root);
        var animator = look.AddComponent<Animator>();
        animator.AddLayer("Hands");
        animator.AddLayer("OneHand");
        look.AddComponent<VisitorAnimatorCallbackHandler>();
        var model = new GameObject("Model", look.Transform).Transform;
        Shape(model, "Legs", Engine.Shape.Box, new Vector3(0f, 0.42f, 0f), new Vector3(0.46f, 0.84f, 0.3f), new Color(0.25f, 0.27f, 0.35f));
        Shape(model, "Body", Engine.Shape.Capsule, new Vector3(0f, 1.15f, 0f), new Vector3(0.62f, 0.85f, 0.42f), shirt);
        Shape(model, "Head", Engine.Shape.Sphere, new Vector3(0f, 1.78f, 0f), new Vector3(0.42f), Skin);
        // Even numbers get dark hair and odd ones blond, so neighbouring looks differ in more than
        // the shirt: looks 0 and 2 are dark, look 1 is blond.
        Shape(model, "Hair", Engine.Shape.Sphere, new Vector3(0f, 1.9f, -0.05f), new Vector3(0.44f, 0.26f, 0.44f),
            number % 2 == 0 ? new Color(0.3f, 0.2f, 0.12f) : new Color(0.85f, 0.7f, 0.3f));
        if (vip) Shape(model, "Crown", Engine.Shape.Cylinder, new Vector3(0f, 2.05f, 0f), new Vector3(0.26f, 0.14f, 0.26f), new Color(0.98f, 0.82f, 0.2f));
        Arm(model, "ArmL", new Vector3(-0.38f, 1.45f, 0f), shirt);
        Arm(model, "ArmR", new Vector3(0.38f, 1.45f, 0f), shirt);
        var holder = look.AddComponent<VisitorDataHolder>();
        holder.visitorAnimator = animator;
        holder.carryingContainer = new GameObject("Carry", look.Transform).Transform;
        holder.carryingContainer.LocalPosition = new Vector3(0f, 1.05f, 0.48f);
        holder.oneHandContainer = new GameObject("One Hand", look.Transform).Transform;
        holder.oneHandContainer.LocalPosition = new Vector3(0.4f, 1.05f, 0.4f);
        look.SetActive(false);
        return holder;
    }

    /// <summary>
    /// The arm object sits at the shoulder, so rotating it swings sleeve and hand together. The
    /// sleeve is 0.6 long and centred 0.3 below, which puts its top at the pivot; with the shoulder
    /// at 1.45 the hand ends up at height 0.83.
    /// </summary>
    static void Arm(Transform model, string name, Vector3 shoulder, Color shirt)
    {
        var arm = new GameObject(name, model).Transform;
        arm.LocalPosition = shoulder;
        Shape(arm, "Sleeve", Engine.Shape.Box, new Vector3(0f, -0.3f, 0f), new Vector3(0.15f, 0.6f, 0.15f), shirt);
        Shape(arm, "Hand", Engine.Shape.Sphere, new Vector3(0f, -0.62f, 0f), new Vector3(0.14f), Skin);
    }

    /// <summary>
    /// Gives the visitor its amount and rewardSign references. The text is left unset here, so
    /// whoever shows the sign must fill it in first.
    /// </summary>
    static void BuildRewardSign(VisitorBehaviour visitor)
    {
        var sign = new GameObject("Reward Sign", visitor.Transform);
        sign.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        Shape(sign.Transform, "Coin", Engine.Shape.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.08f, 0.5f), new Color(0.98f, 0.8f, 0.2f));
        var text = new GameObject("Amount", sign.Transform).AddComponent<Text>();
        visitor.amount = text;
        visitor.rewardSign = sign;
        sign.SetActive(false);
    }

    // one colour and a mark per emoji, floating over the head
    static readonly (Color Face, Color Mark)[] EmojiLooks =
    {
        (new(1f, 0.85f, 0.2f), new(0.9f, 0.3f, 0.3f)),     // Happy
        (new(0.55f, 0.7f, 0.95f), new(0.2f, 0.3f, 0.6f)),   // Sad
        (new(0.95f, 0.3f, 0.2f), new(0.4f, 0.05f, 0.05f)),  // Angry
        (new(0.85f, 0.85f, 0.8f), new(0.3f, 0.3f, 0.3f)),   // Neutral
        (new(1f, 0.85f, 0.2f), new(0.1f, 0.1f, 0.12f)),     // Cool
        (new(1f, 0.85f, 0.2f), new(0.85f, 0.45f, 0.2f)),    // Smile
        (new(1f, 0.8f, 0.3f), new(0.3f, 0.7f, 0.95f)),      // Drool
        (new(0.95f, 0.95f, 0.6f), new(0.2f, 0.2f, 0.2f)),   // Shocked
        (new(1f, 0.7f, 0.4f), new(0.95f, 0.3f, 0.6f)),      // Silly
        (new(1f, 0.85f, 0.2f), new(1f, 0.95f, 0.5f)),       // StarSruck
        (new(0.4f, 0.8f, 0.4f), new(1f, 0.85f, 0.2f)),      // ThumbsUp
        (new(0.75f, 0.35f, 0.3f), new(1f, 0.85f, 0.2f)),    // ThumbsDown
    };

    /// <summary>
    /// The row index is cast straight to the Expressions enum, so the table must keep the enum's
    /// order: swapping two rows swaps their faces, and a new enum value needs a row at its own
    /// position to get an emoji.
    /// </summary>
    public static ExpressionsHandler BuildExpressions(VisitorBehaviour visitor)
    {
        var holder = new GameObject("Emojis", visitor.Transform);
        holder.Transform.LocalPosition = new Vector3(0.45f, 2.35f, 0f);
        var details = new ExpressionDetail[EmojiLooks.Length];
        for (int i = 0; i < EmojiLooks.Length; i++)
        {
            var kind = (ExpressionsHandler.Expressions)i;
            var emoji = new GameObject(kind.ToString(), holder.Transform);
            Shape(emoji.Transform, "Face", Engine.Shape.Sphere, Vector3.Zero, new Vector3(0.36f), EmojiLooks[i].Face);
            bool frown = kind is ExpressionsHandler.Expressions.Sad or ExpressionsHandler.Expressions.Angry or ExpressionsHandler.Expressions.ThumbsDown;
            // The mark serves as a mouth: it drops from -0.06 to -0.1 for the three frowning
            // kinds, and becomes a 0.1 square instead of a wide bar for Shocked. Like the eyes, it
            // sits on the negative z side, near the surface of the face.
            Shape(emoji.Transform, "Mark", Engine.Shape.Box, new Vector3(0f, frown ? -0.1f : -0.06f, -0.17f),
                kind == ExpressionsHandler.Expressions.Shocked ? new Vector3(0.1f, 0.1f, 0.04f) : new Vector3(0.18f, 0.05f, 0.04f), EmojiLooks[i].Mark);
            Shape(emoji.Transform, "EyeL", Engine.Shape.Sphere, new Vector3(-0.07f, 0.05f, -0.16f), new Vector3(0.05f), new Color(0.1f, 0.1f, 0.1f));
            Shape(emoji.Transform, "EyeR", Engine.Shape.Sphere, new Vector3(0.07f, 0.05f, -0.16f), new Vector3(0.05f), new Color(0.1f, 0.1f, 0.1f));
            emoji.AddComponent<EmojiSelfHide>();
            var detail = emoji.AddComponent<ExpressionDetail>();
            detail.emoji = kind;
            details[i] = detail;
            emoji.SetActive(false);
        }
        var handler = visitor.GameObject.AddComponent<ExpressionsHandler>();
        handler.expressionGO = details;
        // The array is assigned before BuildMap runs, so that the handler has its entries by then.
        handler.BuildMap();
        return handler;
    }
}
