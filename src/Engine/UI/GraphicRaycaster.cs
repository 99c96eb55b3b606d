namespace Engine;

/// <summary>
/// Turns pointer hit testing of one canvas on or off: graphics are hit only while the nearest canvas
/// above them has an enabled raycaster.
/// </summary>
public sealed class GraphicRaycaster : Component
{
    public Canvas? Canvas => GameObject.GetComponent<Canvas>();
}
