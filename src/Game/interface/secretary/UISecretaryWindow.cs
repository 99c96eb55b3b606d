/*
 * Runs a two-tab staff window whose rows come from pools. Initialise creates the pools and the
 * upgrade rows once; ApplyNurseSettings binds a zone and rebuilds the hire rows, and has to run
 * before the window is shown for the hire tab to have any. Showing subscribes to upgrade and
 * joystick events and opens the hire tab; hiding undoes the subscriptions. A purchase in a
 * DoctorUIPanel comes back through OnNursePurchased, which hires in the bound zone and redraws the
 * rows. The field currentTab decides which rows Redraw touches.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.Upgrades;

/// <summary>
/// The tabbed staff window: a hire tab with one row per hire slot and an upgrades tab with one row
/// per upgrade. The desks open the HUD's staff panel instead; a scene that wants this window shows
/// it as a page. It hides itself on the first touch of the joystick.
/// </summary>
public class UISecretaryWindow : UIPage
{
    public const int TAB_HIRE = 0;
    public const int TAB_UPGRADES = 1;
    public static readonly Vector2 DEFAULT_POSITION = new(0f, 95f);
    public static readonly Vector2 HIDE_POSITION = new(0f, -2000f);

    [Serializable]
    public class Tab
    {
        public Image? tabImage;
        public Text? tabText;
        public GameObject? tabContainerObject;

        public Image? TabImage => tabImage;
        public Text? TabText => tabText;
        public GameObject? TabContainerObject => tabContainerObject;
    }

    public Image? fadeImage;
    public RectTransform? panelRectTransform;
    public string? tabSelectedSprite, tabDisabledSprite;
    public Color tabSelectedColor = Color.White, tabDisabledColor = Color.White;
    public Tab[] tabs = Array.Empty<Tab>();
    public Prefab? doctorUIPrefab, upgradeUIPrefab;

    UIGame? mainPage;
    Zone? zone;
    CustomUpgrade? customUpgrade;
    NurseZoneSettings? nurseZoneSettings;
    readonly List<DoctorUIPanel> doctorUIPanels = new();
    Pool? doctorUIPool;
    readonly List<UpgradeUIPanel> upgradeUIPanels = new();
    Pool? upgradesUIPool;
    BaseUpgrade[] upgrades = Array.Empty<BaseUpgrade>();
    /// <summary>
    /// -1 means no tab is active, so the first ActivateTab after opening always repaints the tab
    /// looks.
    /// </summary>
    int currentTab = -1;

    public int CurrentTab => currentTab;
    public Zone? Zone => zone;
    public CustomUpgrade? CustomUpgrade => customUpgrade;
    public IReadOnlyList<DoctorUIPanel> DoctorUIPanels => doctorUIPanels;
    public IReadOnlyList<UpgradeUIPanel> UpgradeUIPanels => upgradeUIPanels;

    public override void Initialise()
    {
        mainPage = UIController.GamePage;
        customUpgrade = mainPage?._Cupgrade;
        upgrades = UpgradesController.ActiveUpgrades;
        // Without a tab entry for the rows, the window itself becomes their parent.
        var upgradesContainer = tabs.Length > TAB_UPGRADES ? tabs[TAB_UPGRADES].tabContainerObject?.Transform : Transform;
        var hireContainer = tabs.Length > TAB_HIRE ? tabs[TAB_HIRE].tabContainerObject?.Transform : Transform;
        if (upgradeUIPrefab != null) upgradesUIPool = PoolManager.AddPool(new PoolSettings(upgradeUIPrefab, 1, true, upgradesContainer));
        // the rows of the hire tab come from their own pool, made the same way
        if (doctorUIPrefab != null) doctorUIPool = PoolManager.AddPool(new PoolSettings(doctorUIPrefab, 1, true, hireContainer));

        upgradeUIPanels.Clear();
        // Makes one row per active upgrade; without an upgrade prefab there is no pool and the
        // loop does not run. A pooled object lacking an UpgradeUIPanel is passed over.
        for (int i = 0; i < upgrades.Length && upgradesUIPool != null; i++)
        {
            var row = upgradesUIPool.GetPooledObject();
            if (row == null) continue;
            row.Transform.SetParent(upgradesContainer, false);
            row.Transform.LocalPosition = Vector3.Zero;
            row.Transform.LocalScale = Vector3.One;
            row.SetActive(true);
            var panel = row.GetComponent<UpgradeUIPanel>();
            if (panel == null) continue;
            PlaceRow(row, i);
            panel.Initialise(this, upgrades[i]);
            upgradeUIPanels.Add(panel);
        }
    }

    static void PlaceRow(GameObject row, int index)
    {
        var rect = row.GetComponent<RectTransform>();
        // Stacks rows downwards by their own height plus a gap of 16: with rows 120 high, index 2
        // lands at -272. A row without a RectTransform stays where it is.
        if (rect != null) rect.AnchoredPosition = new Vector2(0f, -index * (rect.SizeDelta.Y + 16f));
    }

    public void ApplyNurseSettings(Zone zone)
    {
        this.zone = zone;
        nurseZoneSettings = zone.nurseZoneSettings;
        // The old rows go back to the pool before new ones are taken, so switching zones reuses
        // them instead of leaving the previous zone's rows on screen.
        doctorUIPool?.ReturnToPoolEverything();
        doctorUIPanels.Clear();
        if (doctorUIPool == null) return;
        var slots = nurseZoneSettings.nurseSettings;
        for (int i = 0; i < slots.Length; i++)
        {
            var row = doctorUIPool.GetPooledObject();
            var panel = row?.GetComponent<DoctorUIPanel>();
            if (row == null || panel == null) continue;
            PlaceRow(row, i);
            // The row gets its slot index i, not its place in the list, because the two differ
            // once a row has been skipped.
            panel.Initialise(this, i, slots[i], nurseZoneSettings.openedNurses);
            doctorUIPanels.Add(panel);
        }
    }

    public override void PlayShowAnimation()
    {
        // Subscribed only while the page is up; PlayHideAnimation removes the same two handlers,
        // so every show needs its matching hide or the handlers would run twice.
        UpgradesEventsHandler.OnUpgraded += OnUpgraded;
        FloatingJoystick.OnJoystickTouched += OnJoystickTouched;
        var stick = mainPage?.joystick;
        stick?.HideAndResetInput();
        stick?.MakeTransparent();
        if (fadeImage != null)
        {
            fadeImage.Alpha = 0f;
            fadeImage.DOFade(0.25f, 0.5f);
        }
        if (panelRectTransform != null)
        {
            // Starts from the hidden position each time, whatever the panel's last pose was.
            panelRectTransform.AnchoredPosition = HIDE_POSITION;
            panelRectTransform.DOAnchoredPosition(DEFAULT_POSITION, 0.5f).SetEasing(Ease.Type.CircOut);
        }
        ActivateTab(TAB_HIRE, true);
        // Reported at once, without waiting for the half-second slide.
        UIController.OnPageOpened(this);
    }

    public override void PlayHideAnimation()
    {
        UpgradesEventsHandler.OnUpgraded -= OnUpgraded;
        FloatingJoystick.OnJoystickTouched -= OnJoystickTouched;
        fadeImage?.DOFade(0f, 0.5f);
        // Closed must run in either case: directly when there is no panel to slide, otherwise when
        // the slide completes.
        if (panelRectTransform == null)
        {
            Closed();
            return;
        }
        panelRectTransform.DOAnchoredPosition(HIDE_POSITION, 0.5f).SetEasing(Ease.Type.CircIn).OnComplete(Closed);
    }

    void Closed()
    {
        // Forgets the tab, so the next opening repaints the tab looks even though it starts on the
        // hire tab again.
        currentTab = -1;
        UIController.OnPageClosed(this);
        TutorialController.OnNurseHired();
    }

    /// <summary>
    /// Touching the stick means the player wants to walk, so the window gives way; the handler is
    /// active only between show and hide.
    /// </summary>
    public void OnJoystickTouched() => UIController.HidePage(typeof(UISecretaryWindow), null);

    public void TabHireButton()
    {
        ActivateTab(TAB_HIRE, true);
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
    }

    public void TabUpgradesButton()
    {
        ActivateTab(TAB_UPGRADES, true);
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
    }

    public void ActivateTab(int tabIndex, bool animation)
    {
        // Looks are repainted only on a real change: all tabs are switched off first, then the
        // chosen one on. Choosing the current tab again still redraws its rows.
        if (tabIndex != currentTab)
        {
            for (int i = 0; i < tabs.Length; i++) SetTabLook(tabs[i], false);
            if (tabIndex >= 0 && tabIndex < tabs.Length) SetTabLook(tabs[tabIndex], true);
        }
        currentTab = tabIndex;
        Redraw(animation);
    }

    void SetTabLook(Tab tab, bool selected)
    {
        tab.tabContainerObject?.SetActive(selected);
        if (tab.tabImage != null)
        {
            // Without a sprite for this state the tab keeps its picture, and only the colour
            // changes.
            if ((selected ? tabSelectedSprite : tabDisabledSprite) is string sprite) tab.tabImage.Sprite = sprite;
            tab.tabImage.Color = selected ? tabSelectedColor : tabDisabledColor;
        }
    }

    public void Redraw(bool animation)
    {
        // Before a zone is bound the count is 0. Only the visible tab's rows are refreshed; the
        // other tab catches up when it is activated.
        int opened = nurseZoneSettings?.openedNurses ?? 0;
        if (currentTab == TAB_UPGRADES)
        {
            for (int i = 0; i < upgradeUIPanels.Count; i++)
            {
                upgradeUIPanels[i].Redraw();
                FadeIn(upgradeUIPanels[i].CanvasGroup, i, 1f, animation);
            }
        }
        else if (currentTab == TAB_HIRE)
        {
            for (int i = 0; i < doctorUIPanels.Count; i++)
            {
                doctorUIPanels[i].Redraw(opened);
                // The fade starts after Redraw because both set the group's alpha; its end value
                // comes from the row, so a locked slot stays dim.
                FadeIn(doctorUIPanels[i].CanvasGroup, i, doctorUIPanels[i].GetPanelAlpha(opened), animation);
            }
        }
    }

    static void FadeIn(CanvasGroup? group, int index, float alpha, bool animation)
    {
        if (group == null) return;
        if (!animation)
        {
            group.Alpha = 1f;
            return;
        }
        group.Alpha = 0f;
        // Later rows start later: row 0 after 0.2 s and row 3 after 0.47 s, each fading for 0.6 s,
        // which makes the list appear from top to bottom.
        group.DOFade(alpha, 0.6f, 0.2f + 0.09f * index).SetEasing(Ease.Type.SineOut);
    }

    public void OnUpgraded(UpgradeType upgradeType, BaseUpgrade upgrade)
    {
        // One purchase can change what the other rows offer, since they share the balance, so all
        // are redrawn.
        for (int i = 0; i < upgradeUIPanels.Count; i++) upgradeUIPanels[i].Redraw();
        AudioController.PlaySound(AudioController.Sounds.moneySpendSound);
    }

    public void OnNursePurchased()
    {
        if (zone == null) return;
        // A video may report after the last slot was filled, so the count is checked again here,
        // before hiring.
        if (zone.nurseZoneSettings.openedNurses >= zone.nurseZoneSettings.nurseSettings.Length) return;
        CustomUpgrade.Hire(zone);
        // A frame later the window may be gone, hence the alive check. The count is read then too,
        // so the rows show the zone bound at that time.
        Tween.NextFrame(() =>
        {
            if (!this.IsAlive() || nurseZoneSettings == null) return;
            for (int i = 0; i < doctorUIPanels.Count; i++) doctorUIPanels[i].Redraw(nurseZoneSettings.openedNurses);
        });
    }
}
