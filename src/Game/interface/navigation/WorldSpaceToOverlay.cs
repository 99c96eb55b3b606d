using System.Numerics;
using Engine;

/// <summary>One interface element kept on the screen point of a world position.</summary>
[Serializable]
public class UIToWorldPlacement
{
    public Vector3 worldPos;
    public RectTransform? UI_Element;
}

/// <summary>Keeps interface elements over the screen points of world positions.</summary>
public class WorldSpaceToOverlay : Component
{
    public Camera? Cam;
    public List<UIToWorldPlacement> uiElem = new();
    public RectTransform? CanvasRect;

    protected override void Start() => uiElem = new List<UIToWorldPlacement>();

    protected override void Update()
    {
        var cam = Cam ?? Camera.Main;
        if (cam == null || CanvasRect == null) return;
        var size = CanvasRect.Size;
        for (int i = 0; i < uiElem.Count; i++)
        {
            var e = uiElem[i];
            if (e.UI_Element == null) continue;
            var v = cam.WorldToViewportPoint(e.worldPos);
            e.UI_Element.AnchoredPosition = new Vector2(v.X * size.X - size.X / 2f, v.Y * size.Y - size.Y / 2f);
        }
    }
}
