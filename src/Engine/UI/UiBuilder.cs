/*
 * Creates UI objects in code: every helper but Fill makes a GameObject, adds a RectTransform and
 * returns one component for further set-up. The Transform of a canvas made here serves as parent
 * for the element helpers. Image and Text start from Element and Button from Image, so anchor,
 * position and size mean the same in all of them.
 */
using System.Numerics;

namespace Engine;

/// <summary>Short-hands for building UI trees in code (scenes and prefabs are built in code here).</summary>
public static class UiBuilder
{
    /// <summary>A root screen canvas scaled from a portrait reference resolution, with a raycaster.</summary>
    public static Canvas ScreenCanvas(string name, int sortOrder = 0, float match = 0f, Vector2? reference = null)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortOrder = sortOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = reference ?? new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        // UiSystem lets a graphic take the pointer only if its canvas object has an active
        // raycaster; without it no button on this canvas would hear a press.
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A world-space canvas of <paramref name="size"/> canvas units, each unit <paramref name="unitScale"/> metres.</summary>
    public static Canvas WorldCanvas(string name, Vector2 size, float unitScale, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // A scaled parent multiplies this: 240 units at 0.01 measure 2.4 metres only under an
        // unscaled one.
        go.Transform.LocalScale = new Vector3(unitScale, unitScale, unitScale);
        return canvas;
    }

    /// <summary>An empty element.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors on one point keep the element's size independent of its parent's.
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// A null sprite stands for a plain rectangle in the given colour.
    /// </summary>
    public static Image Image(string name, Transform parent, string? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Element(name, parent, anchor, position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        return img;
    }

    public static Text Text(string name, Transform parent, string value, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.Center)
    {
        var rt = Element(name, parent, anchor, position, size);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        // Hit testing stops at the top-most raycastable graphic, so a label left as a target would
        // take presses meant for whatever lies behind it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button with a background image (the click target) that shrinks while held.</summary>
    public static Button Button(string name, Transform parent, string? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var img = Image(name, parent, sprite, color, anchor, position, size);
        // Sits on the image's own object: the handler search starts at the graphic that was hit
        // and walks up, so presses on child graphics find it too.
        var button = img.GameObject.AddComponent<Button>();
        button.PressedLook = PressedLook.Scale;
        if (onClick != null) button.AddListener(onClick);
        return button;
    }

    /// <summary>Stretches an element over its parent with a margin.</summary>
    public static RectTransform Fill(RectTransform rt, float margin = 0f)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // Relative to the stretched anchors, with the margin taken off both sides: 10 gives -20,
        // so a 200-wide parent leaves 180.
        rt.SizeDelta = new Vector2(-2 * margin, -2 * margin);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }
}
