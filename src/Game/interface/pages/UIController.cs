/*
 * Keeps a static registry of the scene's pages and runs their show and hide flow. Game start calls
 * Initialise, which registers the pages, and then InitialisePages, which sets them up hidden and
 * shows the HUD; the second relies on the first. ShowPage and HidePage start a page's animation,
 * but a hide is complete only when OnPageClosed is called, which turns the canvas off, raises the
 * event and runs the waiting callback. The registry is static, so callers need no instance, and a
 * runtime reset clears it.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The game scene's screen interface: registers every page by its type, shows and hides pages, says
/// which page is the HUD, fits the canvas to tablets and the safe area, and projects world points for
/// overlay elements. Any number of pages may be displayed at once; the HUD stays up all game.
/// </summary>
public class UIController : Component
{
    public delegate void OnPageOpenedCallback(UIPage page, Type pageType);
    public delegate void OnPageClosedCallback(UIPage page, Type pageType);

    public enum ScreenOrientation { AutoRotation = 0, Portrait = 1, LandscapeLeft = 3 }

    /// <summary>Fits panels to the part of the screen free of notches and rounded corners.</summary>
    [Serializable]
    public class NotchSaveArea
    {
        public RectTransform[] safePanels = Array.Empty<RectTransform>();
        public bool ConformX = true;
        public bool ConformY = true;

        public Rect lastSafeArea = new(0, 0, 0, 0);
        public Vector2Int lastScreenSize = new(0, 0);
        // a running screen never reports auto-rotation, so the first refresh always applies
        public ScreenOrientation lastOrientation = ScreenOrientation.AutoRotation;

        /// <summary>
        /// Does nothing unless the safe area, screen size or orientation differs from the last
        /// refresh, so repeated calls cost little.
        /// </summary>
        public void Refresh()
        {
            var safeArea = Screen.SafeArea;
            var orientation = CurrentOrientation;
            if (safeArea == lastSafeArea && Screen.Width == lastScreenSize.x && Screen.Height == lastScreenSize.y && orientation == lastOrientation) return;
            lastScreenSize = new Vector2Int(Screen.Width, Screen.Height);
            lastOrientation = orientation;
            ApplySafeArea(safeArea);
        }

        public void ApplySafeArea(Rect area)
        {
            lastSafeArea = area;
            float x = area.X, y = area.Y, width = area.Width, height = area.Height;
            // An axis that does not conform spans the full screen, ignoring the safe area there.
            if (!ConformX) { x = 0; width = Screen.Width; }
            if (!ConformY) { y = 0; height = Screen.Height; }
            // Guards the divisions below against a screen without size.
            if (Screen.Width < 1 || Screen.Height < 1) return;

            // Anchors are fractions of the screen: on a 1000 by 2000 screen, a safe area with y
            // 100 and height 1800 gives 0.05 to 0.95 vertically.
            var min = new Vector2(x / Screen.Width, y / Screen.Height);
            var max = new Vector2((x + width) / Screen.Width, (y + height) / Screen.Height);
            // A negative fraction is rejected whole, and the panels keep their previous anchors.
            if (min.X < 0 || min.Y < 0 || max.X < 0 || max.Y < 0) return;

            for (int i = 0; i < safePanels.Length; i++)
            {
                if (safePanels[i] == null) continue;
                safePanels[i].AnchorMin = min;
                safePanels[i].AnchorMax = max;
            }
        }

        /// <summary>
        /// Judged by shape alone, so a square screen counts as portrait.
        /// </summary>
        static ScreenOrientation CurrentOrientation => Screen.Height >= Screen.Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
    }

    /// <summary>Two whole numbers (the last screen size).</summary>
    [Serializable]
    public record struct Vector2Int(int x, int y);

    // ---- scene data ----
    public UIPage[] pages = Array.Empty<UIPage>();
    /// <summary>The currency cloud effect: coins flying into a HUD counter.</summary>
    public CurrencyCloud? currencyCloud;
    public NotchSaveArea notchSaveArea = new();

    // ---- process-wide state ----
    static UIController? uiController;
    /// <summary>
    /// Keyed by each page's exact runtime type, so looking up a base class does not find a page
    /// derived from it.
    /// </summary>
    static Dictionary<Type, UIPage> pagesLink = new();
    static bool isTablet;
    static Canvas? mainCanvas;
    static CanvasScaler? canvasScaler;
    static UIGame? gamePage;
    static Camera? mainCamera;
    /// <summary>
    /// A single slot for the whole interface: HidePage fills it and OnPageClosed empties it.
    /// </summary>
    static SimpleCallback? localPageClosedCallback;

    public static event OnPageOpenedCallback? OnPageOpenedEvent;
    public static event OnPageClosedCallback? OnPageClosedEvent;

    public static bool IsTablet => isTablet;
    public static Canvas? MainCanvas => mainCanvas;
    public static CanvasScaler? CanvasScaler { get => canvasScaler; set => canvasScaler = value; }
    public static UIGame? GamePage => gamePage;
    /// <summary>The registered instance (the newest initialised one).</summary>
    public static UIController? Instance => uiController;

    static UIController() => Runtime.Resetting += () =>
    {
        uiController = null;
        pagesLink = new Dictionary<Type, UIPage>();
        isTablet = false;
        mainCanvas = null;
        canvasScaler = null;
        gamePage = null;
        mainCamera = null;
        localPageClosedCallback = null;
        // Drops the subscribers too, so listeners must subscribe again after a reset.
        OnPageOpenedEvent = null;
        OnPageClosedEvent = null;
    };

    public void Initialise()
    {
        uiController = this;
        mainCanvas = GetComponent<Canvas>();
        canvasScaler = GetComponent<CanvasScaler>();
        Joystick.MainCanvas = mainCanvas;

        isTablet = GetTabletStage();
        mainCamera = Camera.Main;
        // Scales by height on tablets and by width on other screens.
        if (canvasScaler != null) canvasScaler.MatchWidthOrHeight = isTablet ? 1f : 0f;

        // Starts empty so pages of an earlier controller are forgotten. Add throws on a repeated
        // type, which ends initialisation before gamePage is set.
        pagesLink = new Dictionary<Type, UIPage>();
        for (int i = 0; i < pages.Length; i++)
        {
            var page = pages[i];
            if (page == null) continue;
            page.CacheComponents();
            // a page type registers once; a second page of one type is a scene mistake
            pagesLink.Add(page.GetType(), page);
        }
        gamePage = pagesLink.TryGetValue(typeof(UIGame), out var game) ? (UIGame)game : null;
    }

    /// <summary>
    /// Every page is registered before the first one is initialised here, so a page's Initialise
    /// can already look up the others. The scene needs a UIGame page, because the closing ShowPage
    /// throws when the type is not registered.
    /// </summary>
    public void InitialisePages()
    {
        for (int i = 0; i < pages.Length; i++)
        {
            if (pages[i] == null) continue;
            pages[i].Initialise();
            pages[i].DisableCanvas();
        }
        currencyCloud?.Initialise();
        notchSaveArea.Refresh();
        ShowPage<UIGame>();
    }

    /// <summary>
    /// Throws KeyNotFoundException for an unregistered type; use TryGetPage where the page may be
    /// absent.
    /// </summary>
    public static T GetPage<T>() where T : UIPage => (T)pagesLink[typeof(T)];

    /// <summary>The page of type T, or null when the scene registered none (scenes without an interface, tests).</summary>
    public static T? TryGetPage<T>() where T : UIPage => pagesLink.TryGetValue(typeof(T), out var page) ? (T)page : null;

    public static void ShowPage<T>() where T : UIPage => ShowPage(typeof(T));

    public static void ShowPage(Type pageType)
    {
        var page = pagesLink[pageType];
        // A page already up is left alone, without replaying its animation.
        if (page.IsPageDisplayed) return;
        page.PlayShowAnimation();
        page.EnableCanvas();
        // HidePage turned input off, so a page shown again needs it back.
        if (page.GraphicRaycaster != null) page.GraphicRaycaster.Enabled = true;
    }

    public static void HidePage(Type pageType, SimpleCallback? onPageClosed)
    {
        var page = pagesLink[pageType];
        if (!page.IsPageDisplayed)
        {
            // Nothing has to close, so the callback runs at once and OnPageClosedEvent is not
            // raised.
            onPageClosed?.Invoke();
            return;
        }
        // Stored before the animation starts, so it is in place even if the page reports itself
        // closed within that call.
        localPageClosedCallback = onPageClosed;
        // Input stops at once, so a page on its way out takes no more taps.
        if (page.GraphicRaycaster != null) page.GraphicRaycaster.Enabled = false;
        page.PlayHideAnimation();
    }

    public static void OnPageOpened(UIPage page) => OnPageOpenedEvent?.Invoke(page, page.GetType());

    public static void OnPageClosed(UIPage page)
    {
        page.DisableCanvas();
        OnPageClosedEvent?.Invoke(page, page.GetType());
        if (localPageClosedCallback != null)
        {
            var callback = localPageClosedCallback;
            // Cleared before the call because the callback may hide another page and store its own
            // callback, which clearing afterwards would wipe.
            localPageClosedCallback = null;
            callback();
        }
    }

    public static void SetGameUIInputState(bool state)
    {
        var raycaster = gamePage?.GraphicRaycaster;
        if (raycaster != null) raycaster.Enabled = state;
    }

    public static void ResetPages()
    {
        if (uiController == null) return;
        var list = uiController.pages;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && list[i].IsPageDisplayed) list[i].Unload();
    }

    /// <summary>The screen point of a world point near a scene object, never mirrored from behind the camera.</summary>
    public static Vector3 FixUIElementToWorld(Transform target, Vector3 offset)
    {
        // The cached camera may have been destroyed since Initialise, so the current main camera
        // stands in.
        var camera = mainCamera.IsAlive() ? mainCamera! : Camera.Main;
        var point = target.Position + offset;
        if (camera == null) return Vector3.Zero;
        var forward = camera.Transform.Forward;
        var cameraPosition = camera.Transform.Position;
        // Signed distance from the plane one unit ahead of the camera. With the camera at the
        // origin facing +Z, the point (2, 0, -4) gives -5 and is moved to (2, 0, 1), in front of
        // the lens.
        float d = Vector3.Dot(forward, point - (cameraPosition + forward));
        if (d < 0f) point -= forward * d;
        var screen = camera.WorldToScreenPoint(point);
        return new Vector3(screen.X, screen.Y, 0f);
    }

    public static bool GetTabletStage()
    {
        float diagonal = GetDeviceDiagonalSizeInInches();
        float longer = MathF.Max(Screen.Width, Screen.Height);
        float shorter = MathF.Min(Screen.Width, Screen.Height);
        float ratio = shorter > 0 ? longer / shorter : 0f;
        // Both tests are needed: 2048 by 1536 at 264 dpi is 9.7 inches with ratio 1.33, a tablet,
        // while 2400 by 1080 at 400 dpi is 6.58 inches but has ratio 2.22, so it is not.
        return diagonal > 6.5f && ratio < 1.7f;
    }

    public static float GetDeviceDiagonalSizeInInches()
    {
        float dpi = Screen.Dpi;
        // An unknown density gives size 0, which GetTabletStage treats as not a tablet.
        if (dpi <= 0f) return 0f;
        float w = Screen.Width / dpi, h = Screen.Height / dpi;
        return MathF.Sqrt(w * w + h * h);
    }
}
