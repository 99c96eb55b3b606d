using System.Numerics;

namespace Engine;

// The UI canvas surface. Member names here are fixed: game code and tweens are written against
// them. The layout, raycasting and drawing behind them are filled in by the UI work.

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>Root of a UI tree. Screen canvases draw over the world in <see cref="SortOrder"/> order.</summary>
public sealed class Canvas : Component
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int SortOrder { get; set; }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a screen canvas from a reference resolution, matching width (0) or height (1) or between.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode Mode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 matches width, 1 matches height.</summary>
    public float MatchWidthOrHeight { get; set; }
}

/// <summary>Layout of a UI element inside its parent's rectangle (units of the canvas, origin bottom-left).</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
}

/// <summary>Base of everything drawn on a canvas.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether pointer events stop at this element.</summary>
    public bool RaycastTarget { get; set; } = true;
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A named sprite (drawn by the host from its own icon set) or a plain rectangle.</summary>
public sealed class Image : Graphic
{
    public string? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public float FillAmount { get; set; } = 1f;
}

public enum TextAlignment { Left, Center, Right }

/// <summary>A line or block of text; supports &lt;color=#RRGGBB&gt;...&lt;/color&gt;.</summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 36f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}

/// <summary>Fades and gates input for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>A clickable element; listeners run on click while <see cref="Interactable"/>.</summary>
public sealed class Button : Component
{
    readonly List<Action> listeners = new();
    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }

    public void AddListener(Action onClick) => listeners.Add(onClick);
    public void RemoveListener(Action onClick) => listeners.Remove(onClick);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the listeners as a click would.</summary>
    public void Click()
    {
        if (!Interactable) return;
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Exception(e, "Button '" + Name + "' listener failed"); }
        }
    }
}

/// <summary>Turns pointer hit testing of one canvas on or off.</summary>
public sealed class GraphicRaycaster : Component { }

/// <summary>One pointer (mouse or touch) event, positions in screen pixels (origin bottom-left).</summary>
public sealed class PointerEventData
{
    public int PointerId { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 Delta { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
