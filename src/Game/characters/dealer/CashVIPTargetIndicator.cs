using System.Numerics;
using Engine;
using Halvorn;

/// <summary>The HUD arrow that points at the cash dealer: placed and turned as the VIP arrows are, its icon upright.</summary>
public class CashVIPTargetIndicator : Component
{
    public GameObject? point;
    public RectTransform? canvas;
    public RectTransform? icon;
    public Camera? UIcamera;
    public Transform? playerTransform;
    public RectTransform? rectTransform;

    protected override void Awake() => rectTransform = GetComponent<RectTransform>();

    protected override void Start()
    {
        UIcamera = Camera.Main;
        playerTransform = PlayerBehavior.playerBehavior?.Transform;
    }

    protected override void LateUpdate()
    {
        if (!point.IsAlive()) return;
        var camera = UIcamera.IsAlive() ? UIcamera! : Camera.Main;
        if (camera == null) return;
        int w = Screen.Width, h = Screen.Height;
        var screen = camera.WorldToScreenPoint(point!.Transform.Position);
        var at = VIPTargetIndicator.Placement(new Vector2(screen.X, screen.Y), w, h, out bool arrowShown);
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(arrowShown);
        if (rectTransform != null)
        {
            var main = UIController.MainCanvas;
            float scale = main != null && main.ScaleFactor > 0f ? main.ScaleFactor : 1f;
            rectTransform.AnchoredPosition = at / scale;
        }
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, VIPTargetIndicator.Angle(at, w, h) * MathUtil.Deg2Rad);
        if (icon != null) icon.Transform.Rotation = Quaternion.Identity;
    }

    public static Vector3 WorldToScreenSpace(Vector3 worldPos, Camera cam, RectTransform? area) => VIPTargetIndicator.WorldToScreenSpace(worldPos, cam, area);
}
