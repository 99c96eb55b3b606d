using System.Numerics;
using Engine;
using Halvorn;

/// <summary>The order bubble over a waiting visitor: the product's icon and how many are still missing.</summary>
public class ItemIndicatorBehaviour : Component
{
    public CanvasGroup? canvasGroup;
    public Image? iconImage;
    public Text? iconGlyph;
    public Text? orderQuantity;
    public GameObject? noSeat;
    /// <summary>The bubble's world scale when shown (canvas units to metres).</summary>
    public float restScale = 1f;
    /// <summary>
    /// Closer than this to the player (metres, on the floor) the bubble turns see-through, so it never
    /// hides the player; so it does over a purchase area, whose name and price stay readable.
    /// </summary>
    public const float NEAR_PLAYER = 2.4f;
    public const float NEAR_PLAYER_ALPHA = 0.3f;

    WorldTween.Case? fadeTweenCase;
    Vector3 iconImagePos;

    public Vector3 IconImagePos => iconImagePos;

    GameObject? Badge => orderQuantity?.Transform.Parent?.GameObject;

    public void Initialise(Item? item, int quantity, bool noSeat)
    {
        if (iconImage != null) iconImagePos = iconImage.Transform.LocalPosition;

        if (noSeat)
        {
            iconImage?.GameObject.SetActive(false);
            Badge?.SetActive(false);
            this.noSeat?.SetActive(true);
        }
        else if (item != null)
        {
            this.noSeat?.SetActive(false);
            if (iconImage != null)
            {
                iconImage.GameObject.SetActive(true);
                item.Icon?.ApplyTo(iconImage, iconGlyph);
                iconImage.Transform.LocalScale = new Vector3(0.75f);
                if (item.ItemType == Item.Type.Money)
                    iconImage.Transform.LocalPosition = iconImage.Transform.LocalPosition + new Vector3(17f, 0f, 0f);
            }
            if (quantity <= 0 || item.ItemType == Item.Type.Money) Badge?.SetActive(false);
            else
            {
                if (orderQuantity != null) orderQuantity.Value = quantity.ToString();
                Badge?.SetActive(true);
            }
        }
        else Badge?.SetActive(false);

        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0f;
            fadeTweenCase = WorldTween.GroupFade(canvasGroup, 1f, 0.2f);
        }
    }

    public void ChangeQuantity(int quantity)
    {
        if (orderQuantity != null) orderQuantity.Value = quantity.ToString();
    }

    public void Disable()
    {
        if (iconImage != null) iconImage.Transform.LocalPosition = iconImagePos;
        if (fadeTweenCase is { IsActive: true } fade) fade.Kill();
        fadeTweenCase = null;
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var camera = CameraController.GetCamera(CameraType.Main)?.virtualCamera;
        if (camera == null) return;
        var forward = camera.Transform.Forward;
        if (forward.LengthSquared() < 1e-6f) return;
        Transform.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
        FadeNearPlayer(forward);
    }

    void FadeNearPlayer(Vector3 viewDirection)
    {
        if (canvasGroup == null || (fadeTweenCase is { IsActive: true, IsCompleted: false })) return;
        var player = PlayerBehavior.playerBehavior;
        if (!player.IsAlive()) return;
        var d = player!.Transform.Position - Transform.Position;
        // the floor point the bubble is seen against, along the camera's view
        var p = Transform.Position;
        var behind = viewDirection.Y < -0.1f ? p + viewDirection * (-p.Y / viewDirection.Y) : p;
        bool near = d.X * d.X + d.Z * d.Z < NEAR_PLAYER * NEAR_PLAYER || PurchaseAreaBehaviour.AnyCovers(behind);
        float target = near ? NEAR_PLAYER_ALPHA : 1f;
        float step = Time.DeltaTime * 6f;
        float a = canvasGroup.Alpha;
        canvasGroup.Alpha = a < target ? MathF.Min(target, a + step) : MathF.Max(target, a - step);
    }
}
