using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The free skip-it ticket lying on the floor early in the game. Walking in opens the HUD's ticket
/// panel, which grants the ticket and remembers it; once taken it never opens the panel again.
/// </summary>
public class SkipItAreaBehaviour : Component
{
    public const string SKIPIT_PICKED_ID = "skipIt_picked";

    public RectTransform? canvasRectTransform;
    public Image? borderImage;

    TweenCase? scaleTween;

    public virtual void Enable()
    {
        scaleTween.KillActive();
        GameObject.SetActive(true);
        Transform.LocalScale = Vector3.One;
    }

    public virtual void EnableWithAnimation()
    {
        scaleTween.KillActive();
        GameObject.SetActive(true);
        Transform.LocalScale = Vector3.Zero;
        scaleTween = Transform.DOScale(1f, 0.38f).SetEasing(Ease.Type.SineOut);
    }

    public virtual void Disable() => GameObject.SetActive(false);

    public virtual void DisableWithAnimation()
    {
        scaleTween.KillActive();
        scaleTween = Transform.DOScale(0f, 0.5f).SetEasing(Ease.Type.CircOut).OnComplete(() => GameObject.SetActive(false));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || Prefs.GetInt(SKIPIT_PICKED_ID, 0) != 0) return;
        UIController.GamePage?.ticketPanel?.SetActive(true);
        DisableWithAnimation();
    }
}
