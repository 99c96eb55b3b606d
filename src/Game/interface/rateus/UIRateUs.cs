/*
 * Animates the rate-us page in and out and handles its buttons. The show and hide methods must end
 * by reporting to UIController, so both have a shortcut for a page without panel or backdrop. The
 * buttons never move anything themselves: they ask UIController to hide the page.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The rate-us page: slides up over a darkening backdrop and pops its stars in one after the other.
/// "Rate" opens the game's store page and remembers the rating for good; both close buttons just close.
/// </summary>
public class UIRateUs : UIPage
{
    public static readonly Vector2 DEFAULT_HAND_POSITION = new(160, -60);
    public static readonly Vector2 ACTIVE_HAND_POSITION = new(-160, 240);

    public Image? fadeImage;
    public RectTransform? panel;
    public RectTransform[] starTransforms = Array.Empty<RectTransform>();

    public override void Initialise() { }

    public override void PlayShowAnimation()
    {
        UIController.GamePage?.Joystick?.HideAndResetInput();
        // With nothing to animate, no tween would ever report the page as open, so it is reported
        // here.
        if (panel == null || fadeImage == null)
        {
            UIController.OnPageOpened(this);
            return;
        }
        // Resets the pose on every showing, since the last hide left the panel at -2000 and the
        // stars at full size.
        panel.AnchoredPosition = new Vector2(0, -1500);
        for (int i = 0; i < starTransforms.Length; i++) starTransforms[i].Transform.LocalScale = Vector3.Zero;
        fadeImage.DOFade(0.6f, 0.4f);
        // The stars wait for the slide to end, and the page counts as open from that moment, not
        // from the call.
        panel.DOAnchoredPosition(Vector2.Zero, 0.4f).SetEasing(Ease.Type.SineOut).OnComplete(() =>
        {
            StartRoutine(PopStars());
            UIController.OnPageOpened(this);
        });
    }

    IEnumerator PopStars()
    {
        for (int i = 0; i < starTransforms.Length; i++)
        {
            starTransforms[i].Transform.DOScale(1f, 0.2f).SetEasing(Ease.Type.BackOut);
            // Each star takes 0.2 s but the next starts after 0.1 s, so neighbours overlap and
            // five stars finish in about 0.6 s.
            yield return new WaitForSeconds(0.1f);
        }
    }

    public override void PlayHideAnimation()
    {
        if (panel == null || fadeImage == null)
        {
            UIController.OnPageClosed(this);
            return;
        }
        fadeImage.DOFade(0f, 0.5f);
        // Snaps the panel to its resting place, so the exit starts from there even if the entrance
        // had not finished.
        panel.AnchoredPosition = Vector2.Zero;
        panel.DOAnchoredPosition(new Vector2(0, -2000), 0.5f, unscaledTime: true).SetEasing(Ease.Type.SineIn).OnComplete(() => UIController.OnPageClosed(this));
    }

    public void RateButton()
    {
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
        var url = ReviewSettings.Current.storeUrl;
        if (UIGame.IsHttpsAddress(url)) Application.OpenUrl(url);
        else Log.Warning("[Rate us] No store address in data/" + ReviewSettings.FILE_NAME + " (storeUrl); nothing opened");
        RateUsController.Rate();
        UIController.HidePage(typeof(UIRateUs), null);
    }

    public void CloseButton()
    {
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
        UIController.HidePage(typeof(UIRateUs), null);
    }

    public void BigCloseButton() => CloseButton();
}
