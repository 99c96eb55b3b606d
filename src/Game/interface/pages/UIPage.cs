using Engine;
using Halvorn;

/// <summary>
/// One screen of the interface on its own canvas. Shown and hidden through <see cref="UIController"/>;
/// a page's show animation ends with <see cref="UIController.OnPageOpened"/> and its hide animation with
/// <see cref="UIController.OnPageClosed"/>.
/// </summary>
public abstract class UIPage : Component
{
    protected bool isPageDisplayed;
    protected Canvas? canvas;
    protected GraphicRaycaster? graphicRaycaster;

    public bool IsPageDisplayed => isPageDisplayed;
    public Canvas? Canvas => canvas;
    public GraphicRaycaster? GraphicRaycaster => graphicRaycaster;

    public abstract void Initialise();
    public abstract void PlayShowAnimation();
    public abstract void PlayHideAnimation();

    /// <summary>Hides the page at once: no animation, no event, the HUD's input left as it is.</summary>
    public virtual void Unload()
    {
        isPageDisplayed = false;
        if (canvas != null) canvas.Enabled = false;
    }

    public void CacheComponents()
    {
        canvas = GetComponent<Canvas>();
        graphicRaycaster = GetComponent<GraphicRaycaster>();
    }

    public void EnableCanvas()
    {
        isPageDisplayed = true;
        if (canvas != null) canvas.Enabled = true;
    }

    public void DisableCanvas()
    {
        isPageDisplayed = false;
        if (canvas != null) canvas.Enabled = false;
        // closing any page hands the input back to the HUD
        UIController.SetGameUIInputState(true);
    }

    /// <summary>For buttons: hides this page's own type with no callback.</summary>
    public void HidePage() => UIController.HidePage(GetType(), null);
}
