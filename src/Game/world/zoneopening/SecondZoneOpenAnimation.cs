using System.Collections;
using Engine;
using Halvorn;

/// <summary>
/// A zone whose floor alone changes material when bought; its walls keep theirs. With an entrance
/// set, the opening turns the camera to it and holds the player's controls for two seconds.
/// </summary>
public class SecondZoneOpenAnimation : EnvironmentOpenAnimation
{
    public const float ENTRANCE_HOLD = 2f;

    public Transform? entrance;

    protected override bool PopsActiveObjects => false;
    protected override bool SwapsWalls => false;

    // closed, nothing changes: the floor keeps the material it was built with
    protected override void ApplyMaterials(bool open)
    {
        if (open) SetColor(floorMeshRenderers, environmentMaterial);
    }

    protected override IEnumerator AfterOpening()
    {
        if (entrance == null) yield break;
        var joystick = UIController.TryGetPage<UIGame>()?.Joystick;
        joystick?.DisableJoystick();
        CameraFocus.Focus(entrance.Position, ENTRANCE_HOLD);
        yield return new WaitForSeconds(ENTRANCE_HOLD);
        CameraController.EnableCamera(CameraType.Main);
        joystick?.EnableJoystick();
    }
}
