using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The HUD arrow of one zone that points at its waiting VIP: beside the VIP while it is on screen,
/// otherwise pinned to the side of the screen and turned towards the centre. The arrow graphic is
/// the object's first child; the VIP's icon inside it always stays upright.
/// </summary>
public class VIPTargetIndicator : Component
{
    public const string LADY_VIP_SPRITE = Sprites.VipLady, GUY_VIP_SPRITE = Sprites.VipGuy;

    public GameObject? point;
    public RectTransform? vipIcon;
    public string ladyVip = LADY_VIP_SPRITE, guyVip = GUY_VIP_SPRITE;
    public RectTransform? canvas;
    public Camera? UIcamera;
    public int zone;
    public Transform? playerTransform;
    public RectTransform? rectTransform;

    protected override void Awake() => rectTransform = GetComponent<RectTransform>();

    protected override void Start()
    {
        UIcamera = Camera.Main;
        playerTransform = PlayerBehavior.playerBehavior?.Transform;
    }

    public void LadyVipIsComing() => SetIcon(ladyVip);
    public void GuyVipIsComing() => SetIcon(guyVip);

    void SetIcon(string sprite)
    {
        var image = vipIcon?.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }

    protected override void LateUpdate() => Place();

    /// <summary>Where the arrow goes for a VIP at screen point <paramref name="s"/>, and whether its arrow shows.</summary>
    public static Vector2 Placement(Vector2 s, float width, float height, out bool arrowShown)
    {
        float x1 = Mathf.Clamp(s.X, 0.02f * width, 0.6f * width);
        float y1 = Mathf.Clamp(s.Y, 0.15f * height, 0.98f * height);
        if (MathF.Abs(x1 - s.X) < 0.2f && MathF.Abs(y1 - s.Y) < 0.2f)
        {
            arrowShown = false;
            return new Vector2(x1, y1);
        }
        arrowShown = true;
        return new Vector2(Mathf.Clamp(s.X, 0.1f * width, 0.6f * width), Mathf.Clamp(s.Y, 0.3f * height, 0.4f * height));
    }

    /// <summary>The turn about the view axis, in degrees, that points the arrow from its place towards the screen centre.</summary>
    public static float Angle(Vector2 at, int width, int height) =>
        MathF.Atan2(height / 2 - at.Y, width / 2 - at.X) * 57.29578f;

    void Place()
    {
        if (!point.IsAlive()) return;
        var camera = UIcamera.IsAlive() ? UIcamera! : Camera.Main;
        if (camera == null) return;
        int w = Screen.Width, h = Screen.Height;
        var screen = camera.WorldToScreenPoint(point!.Transform.Position);
        var at = Placement(new Vector2(screen.X, screen.Y), w, h, out bool arrowShown);
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(arrowShown);
        if (rectTransform != null)
        {
            var main = UIController.MainCanvas;
            float scale = main != null && main.ScaleFactor > 0f ? main.ScaleFactor : 1f;
            rectTransform.AnchoredPosition = at / scale;
        }
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle(at, w, h) * MathUtil.Deg2Rad);
        if (vipIcon != null) vipIcon.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>The camera's screen point of a world position, in the area's local space when that conversion works.</summary>
    public static Vector3 WorldToScreenSpace(Vector3 worldPos, Camera cam, RectTransform? area)
    {
        var screen = cam.WorldToScreenPoint(worldPos);
        if (area == null) return new Vector3(screen.X, screen.Y, 0f);
        var canvas = UIController.MainCanvas;
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        var local = new Vector2(screen.X / scale, screen.Y / scale) - area.AnchoredPosition;
        return new Vector3(local.X, local.Y, 0f);
    }
}
