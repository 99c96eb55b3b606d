using System.Numerics;

namespace Engine;

public enum PressedLook { None, Scale, Darken }

/// <summary>
/// A clickable element; listeners run on click (pointer down and up on this button) while it is
/// interactable and no canvas group above switches interaction off.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    readonly List<Action> listeners = new();
    Vector3 restScale;
    Vector3 pressedScale;
    bool scaled;

    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }
    /// <summary>How a held button looks: shrunk, darkened or unchanged.</summary>
    public PressedLook PressedLook { get; set; } = PressedLook.None;
    public float PressedScale { get; set; } = 0.92f;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    /// <summary>Tint of the target graphic while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.72f, 0.72f, 0.72f);
    /// <summary>The graphic the tints apply to (null: the first graphic on this object).</summary>
    public Graphic? TargetGraphic { get; set; }

    public void AddListener(Action onClick) => listeners.Add(onClick);
    public void RemoveListener(Action onClick) => listeners.Remove(onClick);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>Runs the listeners as a click would.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Exception(e, "Button '" + Name + "' listener failed"); }
        }
    }

    /// <summary>The tint the host multiplies into the target graphic's colour.</summary>
    public Color CurrentTint(bool groupsInteractable)
    {
        if (!Interactable || !groupsInteractable) return DisabledTint;
        if (IsPressed && PressedLook == PressedLook.Darken) return PressedTint;
        return Color.White;
    }

    internal Graphic? ResolveTarget()
    {
        if (TargetGraphic.IsAlive()) return TargetGraphic;
        return GameObject.GetComponent<Graphic>();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        if (PressedLook == PressedLook.Scale && !scaled)
        {
            restScale = Transform.LocalScale;
            pressedScale = restScale * PressedScale;
            Transform.LocalScale = pressedScale;
            scaled = true;
        }
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerClick(PointerEventData e) => Click();

    void Release()
    {
        IsPressed = false;
        if (!scaled) return;
        scaled = false;
        // a tween may have taken the scale over meanwhile: leave it alone then
        if (Transform.LocalScale == pressedScale) Transform.LocalScale = restScale;
    }

    protected internal override void OnDisable() => Release();
}
