using Halvorn;

/// <summary>The game-over page; it has no content, so it opens and closes at once.</summary>
public class UIGameOver : UIPage
{
    public override void Initialise() { }
    public override void PlayShowAnimation() => UIController.OnPageOpened(this);
    public override void PlayHideAnimation() => UIController.OnPageClosed(this);
}
