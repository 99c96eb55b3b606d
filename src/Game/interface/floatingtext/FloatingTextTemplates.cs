/*
 * Builds world-space text objects in code for the floating-text pools. Each template is a Prefab
 * whose factory calls Label for the canvas, outlined text and behaviour, then sets that
 * behaviour's timing and path where the defaults don't fit. Standard pairs three of the templates
 * with styles, and FloatingTextController makes one pool for each pair; Hit and Upgrades have no
 * entry there. Label links the text to the behaviour, which animates the root or, for Upgrades, a
 * container inside it.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The floating-text templates: a small world canvas with one outlined label that turns to face the
/// camera when shown. <see cref="Standard"/> is the scene's style list.
/// </summary>
public static class FloatingTextTemplates
{
    /// <summary>World units per canvas unit: a 36-unit label stands about 0.7 m tall.</summary>
    public const float CANVAS_SCALE = 0.02f;

    static readonly Color Gold = new(1f, 0.86f, 0.25f);
    static readonly Color Warning = new(1f, 0.36f, 0.28f);

    /// <summary>
    /// No curve is set here, so Evaluate hands progress straight back and the label grows evenly
    /// over its scale time.
    /// </summary>
    public static readonly Prefab Default = new("Floating Text Default", () =>
        Label<FloatingTextCreativeBehaviour>("Floating Text Default", 34f, Color.White).GameObject);

    public static readonly Prefab Max = new("Floating Text Max", () =>
    {
        // A full dispenser's text needs the plain behaviour: the creative, follow and hit ones
        // answer ActivateDispenserText with an error and switch themselves off.
        var b = Label<FloatingTextBehaviour>("Floating Text Max", 44f, Warning);
        b.offset = new Vector3(0f, 0.9f, 0f);
        b.time = 0.7f;
        b.easing = Ease.Type.QuadOut;
        // The curve runs over scaleTime, 0.25 s by default, so the label peaks at 1.25 times its
        // size after 0.15 s and settles by 0.25 s.
        b.scaleAnimationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, 1.25f), new Keyframe(1f, 1f));
        return b.GameObject;
    });

    public static readonly Prefab Money = new("Floating Text Money", () =>
    {
        var b = Label<FloatingTextFollowBehaviour>("Floating Text Money", 38f, Gold);
        b.offset = new Vector3(0f, 1.4f, 0f);
        b.time = 0.9f;
        b.easing = Ease.Type.CubicOut;
        b.scaleEasing = Ease.Type.BackOut;
        return b.GameObject;
    });

    public static readonly Prefab Hit = new("Floating Text Hit", () =>
        Label<FloatingTextHitBehaviour>("Floating Text Hit", 40f, Color.White).GameObject);

    public static readonly Prefab Upgrades = new("Floating Text Upgrades", () =>
    {
        var b = Label<FloatingTextUpgradesBehaviour>("Floating Text Upgrades", 34f, Color.White);
        // the label and an icon ride in one container that fades and rises
        var container = new GameObject("Container", b.Transform);
        container.AddComponent<RectTransform>().SizeDelta = new Vector2(240f, 60f);
        b.containerCanvasGroup = container.AddComponent<CanvasGroup>();
        b.containerTransform = container.Transform;
        // The label moves from the root into the container, because the behaviour scales, lifts
        // and fades only the container.
        b.text!.Transform.SetParent(container.Transform, false);
        var icon = new GameObject("Icon", container.Transform);
        var rect = icon.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(-90f, 0f);
        rect.SizeDelta = new Vector2(44f, 44f);
        b.iconImage = icon.AddComponent<Image>();
        b.iconImage.Sprite = Sprites.Arrow;
        b.iconImage.RaycastTarget = false;
        return b.GameObject;
    });

    /// <summary>The styles the store shows, each with its template.</summary>
    public static FloatingTextCase[] Standard() => new[]
    {
        new FloatingTextCase(FloatingTextStyle.Default, Default),
        new FloatingTextCase(FloatingTextStyle.Max, Max),
        new FloatingTextCase(FloatingTextStyle.Money, Money),
    };

    internal static T Label<T>(string name, float fontSize, Color color) where T : FloatingTextBaseBehaviour, new()
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(240f, 60f);
        // The scale is set before the behaviour is added, since the plain and hit behaviours
        // record it in Awake as their full size.
        root.Transform.LocalScale = new Vector3(CANVAS_SCALE);
        var label = new GameObject("Label", root.Transform);
        label.AddComponent<RectTransform>().SizeDelta = new Vector2(240f, 60f);
        var text = label.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.RaycastTarget = false;
        text.WordWrap = false;
        var outline = label.AddComponent<Outline>();
        outline.EffectColor = new Color(0.1f, 0.08f, 0.12f, 0.85f);
        outline.EffectDistance = new Vector2(2.2f, 2.2f);
        var behaviour = root.AddComponent<T>();
        behaviour.text = text;
        return behaviour;
    }
}
