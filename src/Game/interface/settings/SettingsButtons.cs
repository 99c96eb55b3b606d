using Engine;

namespace Halvorn;

/// <summary>One button of the settings column: whether it takes a place, and what its click does.</summary>
public abstract class SettingsButtonBase : Component
{
    public int index;
    public SettingsPanel? settingsPanel;
    protected RectTransform? rectTransform;

    public RectTransform? RectTransform => rectTransform ??= GetComponent<RectTransform>();

    public void Init(int index, SettingsPanel settingsPanel)
    {
        this.index = index;
        this.settingsPanel = settingsPanel;
        rectTransform = GetComponent<RectTransform>();
    }

    public abstract bool IsActive();
    public abstract void OnClick();
}

/// <summary>Opens an address from the settings in the system browser; only an absolute https address is ever opened.</summary>
public class SettingsLinkButton : SettingsButtonBase
{
    public bool isActive = true;
    public string url = "";

    public override bool IsActive() => isActive;

    public override void OnClick()
    {
        // the address goes to the system as one argument, and only when it is an absolute https one
        OpenLink(url);
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
    }

    public static bool OpenLink(string? address)
    {
        if (!UIGame.IsHttpsAddress(address))
        {
            Log.Warning("[Settings Panel]: The link is not an absolute https address; not opening it");
            return false;
        }
        return Application.OpenUrl(address!);
    }
}

/// <summary>Sound on and off; the choice is stored and holds on the next launch.</summary>
public class SettingsSoundToggleButton : SettingsButtonBase
{
    public Image? imageRef;
    public string? activeSprite, disableSprite;
    public IconAnimation? soundIcon;
    public bool isActive = true;

    public override bool IsActive() => true;

    protected override void Awake()
    {
        isActive = AudioController.GetVolume() != 0f;
        if (imageRef != null) imageRef.Sprite = isActive ? activeSprite : disableSprite;
        soundIcon?.Set(!isActive);
    }

    public override void OnClick()
    {
        isActive = !isActive;
        if (isActive)
        {
            if (imageRef != null) imageRef.Sprite = activeSprite;
            soundIcon?.Play(false);
            AudioController.SetVolume(1f);
            AudioListener.Volume = 1f;
        }
        else
        {
            if (imageRef != null) imageRef.Sprite = disableSprite;
            soundIcon?.Play(true);
            AudioListener.Volume = 0f;
            AudioController.SetVolume(0f);
        }
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
    }
}

/// <summary>Vibration on and off; stored like the sound.</summary>
public class SettingsVibrationToggleButton : SettingsButtonBase
{
    public Image? imageRef;
    public string? activeSprite, disableSprite;
    public bool isActive = true;
    public IconAnimation? _vibrateBtnAnim;

    public override bool IsActive() => true;

    protected override void Awake()
    {
        isActive = AudioController.IsVibrationEnabled();
        if (imageRef != null) imageRef.Sprite = isActive ? activeSprite : disableSprite;
        _vibrateBtnAnim?.Set(isActive);
    }

    public override void OnClick()
    {
        isActive = !isActive;
        if (imageRef != null) imageRef.Sprite = isActive ? activeSprite : disableSprite;
        _vibrateBtnAnim?.Play(isActive);
        AudioController.SetVibrationState(isActive);
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
    }
}

/// <summary>The consent button: shown when the settings enable consent; opens the consent panel.</summary>
public class SettingsGDPRButton : SettingsButtonBase
{
    public override bool IsActive() => GDPRPanel.SettingsButtonIsActive();
    public override void OnClick() => GDPRPanel.SettingsButtonClick();
}

/// <summary>
/// A setting icon's little animation, played forwards or backwards: its mark (a slash over the
/// speaker, a shake line by the phone) grows in forwards and shrinks away backwards.
/// </summary>
public class IconAnimation : Component
{
    public const float DURATION = 0.2f;

    public Transform? mark;
    TweenCase? tween;

    /// <summary>True while the mark is shown (after playing forwards).</summary>
    public bool Forward { get; private set; }

    public void Play(bool forward)
    {
        Forward = forward;
        if (mark == null) return;
        tween.KillActive();
        tween = mark.DOScale(forward ? 1f : 0f, DURATION).SetEasing(forward ? Ease.Type.BackOut : Ease.Type.BackIn);
    }

    /// <summary>Jumps to the end of the forward or backward play.</summary>
    public void Set(bool forward)
    {
        Forward = forward;
        tween.KillActive();
        if (mark != null) mark.LocalScale = new System.Numerics.Vector3(forward ? 1f : 0f);
    }
}
