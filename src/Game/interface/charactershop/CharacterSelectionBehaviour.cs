using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The character shop's corner of the level: a stand with one preview model per character, the
/// shop camera's place and focus, and a light. Opening it hands the view to the shop camera and
/// shows the HUD's card panel; closing it gives the view and the stick back.
/// </summary>
public class CharacterSelectionBehaviour : Component
{
    public List<GameObject> characters = new();
    public Transform? camLocation, camFocusPoint;
    public GameObject? light;
    public VirtualCameraCase? charSelectionCam;
    public GameObject? teaFillQuad;
    public float transitionDelay = 1.2f;

    /// <summary>Whether the shop is open (tests and tools).</summary>
    public bool IsOpen { get; private set; }

    public virtual void Activate()
    {
        var hud = UIController.GamePage;
        hud?.safeZone?.SetActive(false);
        hud?.Joystick?.DisableJoystick();
        if (characters.Count == 0) BuildPreviews();

        charSelectionCam = CameraController.GetCamera(CameraType.CharSelection);
        var cam = charSelectionCam?.VirtualCamera;
        if (cam != null && camFocusPoint != null)
        {
            cam.LookAt = camFocusPoint;
            cam.Follow = camFocusPoint;
            if (camLocation != null)
            {
                cam.FollowOffset = camLocation.Position - camFocusPoint.Position;
                cam.Transform.SetPositionAndRotation(camLocation.Position, camLocation.Rotation);
            }
            cam.SnapToTarget();
        }
        AudioController.PlaySound(AudioController.Sounds.glassFillSound);
        CameraController.EnableCamera(CameraType.CharSelection);

        light?.SetActive(true);
        var player = PlayerBehavior.playerBehavior;
        ShowCharacter(player.IsAlive() ? player!.currentCharIndex : 0);
        hud?.characterSelectionPanel?.SetActive(true);
        // the cards offer a ticket or a video by what the player holds now
        hud?.characterSelectionPanel?.GetComponent<CharacterSelectionController>()?.SetCharacterUI();
        hud?.teaFill?.GameObject.SetActive(false);
        IsOpen = true;
    }

    public void ShowCharacter(int index)
    {
        if (index < 0 || index >= characters.Count || characters[index] == null) return;
        for (int i = 0; i < characters.Count; i++) characters[i]?.SetActive(false);
        characters[index].SetActive(true);
    }

    public void CloseCharSelection()
    {
        var hud = UIController.GamePage;
        AudioController.PlaySound(AudioController.Sounds.glassFillSound);
        hud?.characterSelectionPanel?.SetActive(false);
        CameraController.EnableCamera(CameraType.Main);
        light?.SetActive(false);
        hud?.safeZone?.SetActive(true);
        hud?.Joystick?.EnableJoystick();
        hud?.teaFill?.GameObject.SetActive(false);
        SaveController.MarkAsSaveIsRequired();
        IsOpen = false;
    }

    /// <summary>One still model per character, standing on the corner's stand and facing its camera.</summary>
    void BuildPreviews()
    {
        var prefabs = LevelController.PlayerGraphicsPrefabs;
        for (int i = 0; i < prefabs.Length; i++)
        {
            var model = prefabs[i].Instantiate(Transform);
            model.Transform.LocalPosition = new Vector3(0f, PREVIEW_HEIGHT, 0f);
            model.Transform.LocalRotation = Quaternion.Identity;
            model.SetActive(false);
            characters.Add(model);
        }
    }

    public const float PREVIEW_HEIGHT = 0.2f;
}
