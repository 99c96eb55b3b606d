/*
 * Builds a full-screen blocking window from code and answers its two buttons. Build makes one
 * persistent canvas holding a portrait and a landscape version of the window and leaves it
 * inactive; activating that object runs OnEnable, which shows the version that fits the screen. A
 * successful retry closes it through the facade's disableNoInternetDialog, which also restores the
 * time scale that checkForNoInternetDialog lowered, so hiding the object directly would leave the
 * game slowed.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The blocking dialog the facade shows when an advertisement is asked for offline while the check
/// is on. The player can only retry (the dialog goes once the connection is back) or quit.
/// </summary>
public sealed class NoInternetDialog : Component
{
    public const int SORT_ORDER = 960;
    public GameObject? landscape, portrait;

    static readonly Color Backdrop = new(0f, 0f, 0f, 0.7f);
    static readonly Color Window = new(0.16f, 0.18f, 0.26f, 1f);

    /// <summary>
    /// The shape is read when the dialog is activated, not while it stays open. The test is strict,
    /// so a square screen gets the portrait version. Both fields are null until Build fills them,
    /// hence the null-conditional calls.
    /// </summary>
    protected override void OnEnable()
    {
        bool wide = Screen.Width > Screen.Height;
        landscape?.SetActive(wide);
        portrait?.SetActive(!wide);
    }

    public void retry()
    {
        // Reachability is asked afresh on each press. While still offline the dialog stays up and
        // the game stays slowed; the press adds only an event and a toast.
        if (Ostrada.checkForInternetOnly())
        {
            (Screen.Width > Screen.Height ? landscape : portrait)?.SetActive(false);
            Ostrada.Instance?.disableNoInternetDialog();
            return;
        }
        Ostrada.logEvent("RetryInternetCheck");
        Ostrada.log("There is No Network Connection.");
        Ostrada.ShowToast("Please Check Your Internet Connection Before Retrying.");
    }

    public void quite()
    {
        Ostrada.logEvent("AppQuitNoInternet");
        Application.RequestQuit();
    }

    /// <summary>The dialog's object: hidden until the facade shows it.</summary>
    public static GameObject Build()
    {
        var canvas = UiBuilder.ScreenCanvas("No Internet Dialog", SORT_ORDER);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        // The component must exist before the layouts, because Layout binds its buttons to this
        // instance's retry and quite.
        var dialog = canvas.GameObject.AddComponent<NoInternetDialog>();
        dialog.portrait = Layout(canvas.Transform, "Portrait", new Vector2(900, 760), dialog);
        dialog.landscape = Layout(canvas.Transform, "Landscape", new Vector2(1300, 620), dialog);
        canvas.GameObject.SetActive(false);
        return canvas.GameObject;
    }

    static GameObject Layout(Transform root, string name, Vector2 size, NoInternetDialog dialog)
    {
        var backdrop = UiBuilder.Image(name, root, null, Backdrop, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        UiBuilder.Fill(backdrop.RectTransform);
        var window = UiBuilder.Image("Window", backdrop.Transform, Sprites.Rounded, Window, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // Heights follow from the window's size: for the portrait 760 the title's y is 760 / 2 -
        // 100 = 280 and the buttons' is -380 + 120 = -260; the landscape 620 gives 210 and -190.
        UiBuilder.Text("Title", window.Transform, "No Internet Connection", 64, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, size.Y / 2 - 100), new Vector2(size.X - 80, 100));
        UiBuilder.Text("Text", window.Transform, "This needs an internet connection. Check your connection and try again.", 40,
            new Color(0.9f, 0.92f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(size.X - 120, 200));
        var retry = UiBuilder.Button("Retry Button", window.Transform, Sprites.Rounded, new Color(0.3f, 0.75f, 0.4f), new Vector2(0.5f, 0.5f),
            new Vector2(-190, -size.Y / 2 + 120), new Vector2(340, 130), dialog.retry);
        UiBuilder.Text("Label", retry.Transform, "Retry", 52, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 110));
        var quit = UiBuilder.Button("Quit Button", window.Transform, Sprites.Rounded, new Color(0.75f, 0.3f, 0.3f), new Vector2(0.5f, 0.5f),
            new Vector2(190, -size.Y / 2 + 120), new Vector2(340, 130), dialog.quite);
        UiBuilder.Text("Label", quit.Transform, "Quit", 52, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 110));
        return backdrop.GameObject;
    }
}
