using System.Collections;
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// A timed loading screen: the bar fills over seven seconds while the icon slides along it and the
/// status text changes twice. After four seconds it switches to the loading scene, so the filled
/// bar's own scene change only happens when the screen survives that switch.
/// </summary>
public class FakeLoading : Component
{
    public const float MINIMUM_LOADING_TIME = 7f;
    public static readonly Vector3 ICON_START = new(-212f, 2f, 0f);
    public const float ICON_END_X = 212f;

    public Image? loadingBar;
    public Transform? pizzaIcon;
    public Text? loadingText;
    /// <summary>The scene the filled bar loads when there is no SDK facade to name its main-menu scene.</summary>
    public string mainMenuSceneName = GameScenes.GameScene;

    protected override void Start()
    {
        if (loadingBar != null) loadingBar.FillAmount = 0f;
        if (pizzaIcon != null) pizzaIcon.LocalPosition = ICON_START;
        StartRoutine(StartAnimating());
        loadingBar?.DOFillAmount(1f, MINIMUM_LOADING_TIME).OnComplete(() => SceneManager.LoadSceneAsync(MainMenuScene));
        pizzaIcon?.DOLocalMove(new Vector3(ICON_END_X, ICON_START.Y, ICON_START.Z), MINIMUM_LOADING_TIME);
    }

    /// <summary>The facade's main-menu scene, or our own when there is no facade.</summary>
    public string MainMenuScene => Ostrada.Instance != null ? Ostrada.Instance.MainMenuSceneName : mainMenuSceneName;

    public IEnumerator StartAnimating()
    {
        SetText("Initializing Game...");
        yield return new WaitForSeconds(2f);
        SetText("Loading Assets...");
        yield return new WaitForSeconds(2f);
        SetText("Generating Sounds...");
        SceneManager.LoadScene(1);
    }

    void SetText(string text)
    {
        if (loadingText != null) loadingText.Value = text;
    }
}
