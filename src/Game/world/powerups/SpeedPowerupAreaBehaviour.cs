/*
 * Joins two independent paths around one offer. The trigger callbacks fill and open the HUD's
 * popup and close it on exit, choosing between ride and briefcase by PWname. Update watches the
 * camera's view, counts down while the offer is out of it, and asks the HUD for a replacement
 * before shrinking away. OnDisable resets the countdown so that the same object can be shown
 * again.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// An offer lying on the store floor: a unicycle or skateboard ride (<see cref="powerUpIndex"/> 0 or 1)
/// or a briefcase of money. Walking in opens the HUD's matching popup; an offer left off screen for
/// ten seconds without a break vanishes and tells the HUD to schedule another one.
/// </summary>
public class SpeedPowerupAreaBehaviour : Component
{
    public const float OFF_SCREEN_LIFETIME = 10f;
    public const int RESPAWN_COUNTDOWN = 10;

    public string PWname = "";
    public int powerUpIndex;
    public GameObject[] _powerUpModels = Array.Empty<GameObject>();
    public string[] _powerUpSprite = Array.Empty<string>();
    public RectTransform? canvasRectTransform;
    public Image? borderImage;
    public string? curPowSprite;
    public Camera? cam;
    public bool PUInView;
    /// <summary>
    /// Seconds left before the offer gives up, not a point in time; a frame in view puts it back to
    /// 10.
    /// </summary>
    public float lastPowerUpTime = OFF_SCREEN_LIFETIME;
    /// <summary>
    /// Set once the replacement has been requested, so the frames of the half-second shrink do not
    /// request more.
    /// </summary>
    public bool spawned;
    public bool used;

    TweenCase? scaleTween, fillTween;

    /// <summary>The briefcase, also for an area whose offer was never named.</summary>
    public bool IsBriefcase => string.IsNullOrEmpty(PWname) || PWname == "Briefcase";

    protected override void Awake() => cam = Camera.Main;

    public virtual void Enable()
    {
        if (IsBriefcase) return;
        for (int i = 0; i < _powerUpModels.Length; i++) _powerUpModels[i]?.SetActive(i == powerUpIndex);
    }

    public virtual void EnableWithAnimation()
    {
        scaleTween.KillActive();
        fillTween.KillActive();
        GameObject.SetActive(true);
        Transform.LocalScale = Vector3.Zero;
        scaleTween = Transform.DOScale(1f, 0.38f).SetEasing(Ease.Type.SineOut);
        if (borderImage != null)
        {
            borderImage.Type = ImageType.Filled;
            borderImage.FillAmount = 0f;
            fillTween = borderImage.DOFillAmount(1f, 0.5f);
        }
    }

    public virtual void Disable() => GameObject.SetActive(false);

    public virtual void DisableWithAnimation()
    {
        scaleTween.KillActive();
        scaleTween = Transform.DOScale(0f, 0.5f).SetEasing(Ease.Type.CircOut).OnComplete(() => GameObject.SetActive(false));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        var hud = UIController.GamePage;
        if (hud == null) return;
        // The HUD's buttons are shared, so listeners from an earlier entry go first; otherwise one
        // click would call SpeedRewardedAd several times.
        hud.speedPowerupWatchAdBtn?.RemoveAllListeners();
        hud.speedPowerupSkipItBtn?.RemoveAllListeners();
        if (IsBriefcase)
        {
            hud.EnableGPNativeAd(false);
            hud.BriefcasePanel?.SetActive(true);
            hud.SetBriefcaseClaimSprite(CurrenciesController.Get(Currency.Type.SkipIt) >= 1);
        }
        else
        {
            hud.SpeedPowerupPopup(this);
            // Copied so the listeners keep the index of this entry even if powerUpIndex changes
            // later.
            int index = powerUpIndex;
            hud.speedPowerupWatchAdBtn?.AddListener(() => hud.SpeedRewardedAd(index));
            hud.speedPowerupSkipItBtn?.AddListener(() => hud.SpeedRewardedAd(index));
            if (index >= 0 && index < _powerUpSprite.Length) curPowSprite = _powerUpSprite[index];
            if (hud.speedPowerupIcon != null) hud.speedPowerupIcon.Transform.LocalScale = Vector3.One;
        }
        if (hud.speedPowerupIcon != null) hud.speedPowerupIcon.Sprite = curPowSprite;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != "Player") return;
        var hud = UIController.GamePage;
        if (hud == null) return;
        if (IsBriefcase) hud.BriefcasePanel?.SetActive(false);
        else hud.speedPowerupPopup?.SetActive(false);
    }

    protected override void Update()
    {
        var camera = cam.IsAlive() ? cam : (cam = Camera.Main);
        if (camera == null) return;
        var v = camera.WorldToViewportPoint(Transform.Position);
        // Viewport X and Y run from 0 to 1 across the screen and Z is the depth in front of the
        // camera. A point at (0.5, 0.5, 8) is in view and (1.2, 0.5, 8) is not; the Z test rejects
        // points behind the camera, whose X and Y can still fall in range.
        if (v.Z > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f)
        {
            PUInView = true;
            lastPowerUpTime = OFF_SCREEN_LIFETIME;
            return;
        }
        PUInView = false;
        // Tested before the subtraction, so the offer leaves on the off-screen frame after the one
        // that took the timer below zero.
        if (lastPowerUpTime < 0f && !spawned)
        {
            lastPowerUpTime = 0f;
            spawned = true;
            UIController.GamePage?.PowerUpSpawn(IsBriefcase ? 1 : 0, RESPAWN_COUNTDOWN);
            DisableWithAnimation();
            return;
        }
        lastPowerUpTime -= Time.DeltaTime;
    }

    protected override void OnDisable()
    {
        spawned = false;
        lastPowerUpTime = OFF_SCREEN_LIFETIME;
    }
}
