using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>Turns the camera to a point for a while and back to the player, through the tutorial's camera visit.</summary>
public static class CameraFocus
{
    public static void Focus(Vector3 position, float duration) =>
        TutorialController.FocusOnObject(CameraController.GetCamera(CameraType.Tutorial), position, duration);
}
