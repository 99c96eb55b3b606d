/*
 * Covers the settings column, its sound, vibration and link buttons, the toast message and two
 * interface helpers. Column tests build a separate panel through Column and step game time through
 * its animation, while the sound and vibration tests boot the whole game, quit and boot again to
 * see that a choice was kept. Toast tests create the message from its template, and Init has to
 * run before the static ShowMessage can reach it. Many results are read from the captured log,
 * which shows what was refused or only reported.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The settings column and its switches, the toast, and the small interface helpers.</summary>
public class SettingsPanelTests : ShippedGameFixture
{
    static UIGame Play()
    {
        GameSceneBuilder.Build(LevelFile.Load());
        StepSeconds(0.2f);
        return UIController.GetPage<UIGame>();
    }

    /// <summary>
    /// Needs a game or level that has built its settings panel, as the null check is waived here.
    /// </summary>
    static SettingsPanel Panel => SettingsPanel.Instance!;

    /// <summary>
    /// Searches the panel of the running game and throws with the type's name when no such button
    /// exists, so a test stops here and not at a later null.
    /// </summary>
    static T Button<T>() where T : SettingsButtonBase
    {
        foreach (var info in Panel.SettingsButtonsInfo)
            if (info.settingsButton is T b) return b;
        throw new InvalidOperationException(typeof(T).Name);
    }

    /// <summary>A column of its own with the given animation, on a canvas of its own.</summary>
    static SettingsPanel Column(string animation, float initialDelay = 0f)
    {
        var canvas = UiBuilder.ScreenCanvas("Test Canvas", reference: new Vector2(1080, 1920));
        // The layout numbers return in the assertions: the first button stands at (0, -150), each
        // further one 150 lower, and slideOffset 320 is the x where a closed sliding column rests.
        var data = new SettingsData
        {
            animation = animation, initialDelay = initialDelay, elementDelay = 0.05f, duration = 0.3f, slideOffset = 320f,
            columnX = 0f, columnY = -150f, elementSpace = 150f,
            links = new List<SettingsData.Link> { new() { label = "Privacy", url = "https://www.example.com/privacy" } },
        };
        return SettingsBuilder.Build(canvas.Transform, new Vector2(-90, -470), data);
    }

    /// <summary>
    /// Keeps the column's order and leaves out missing references and buttons that report
    /// themselves inactive, so index i in the result is also the button's place in the column.
    /// </summary>
    static List<SettingsButtonBase> Shown(SettingsPanel panel)
    {
        var list = new List<SettingsButtonBase>();
        foreach (var info in panel.SettingsButtonsInfo)
            if (info.settingsButton != null && info.settingsButton.IsActive()) list.Add(info.settingsButton);
        return list;
    }

    [Theory]
    [InlineData("fade")]
    [InlineData("slide")]
    [InlineData("scale")]
    public void The_column_comes_out_and_goes_back_in_ending_in_the_right_state(string animation)
    {
        var panel = Column(animation);
        var shown = Shown(panel);
        Assert.Equal(3, shown.Count);            // sound, vibration, one link; the consent button keeps no place
        foreach (var b in shown) Assert.False(b.GameObject.ActiveSelf);

        // IsActiveSettingsButton flips at the press, while isAnimationActive stays set until the
        // movement ends. The second press falls in between and must leave the first flag as it is.
        panel.SettingsButton();
        Assert.True(panel.IsActiveSettingsButton);
        Assert.True(panel.isAnimationActive);
        panel.SettingsButton();                   // ignored while the column moves
        Assert.True(panel.IsActiveSettingsButton);
        StepSeconds(1f);
        Assert.False(panel.isAnimationActive);
        for (int i = 0; i < shown.Count; i++)
        {
            var b = shown[i];
            Assert.True(b.GameObject.ActiveSelf);
            // Places follow from the index: button 2 stands at -150 - 2 * 150 = -450.
            Assert.Equal(new Vector2(0f, -150f - 150f * i), b.RectTransform!.AnchoredPosition);
            Assert.Equal(Vector3.One, b.Transform.LocalScale);
            if (animation == "fade") Assert.Equal(1f, b.GetComponent<CanvasGroup>()!.Alpha, 3);
        }
        // The consent button is in the panel's list although Shown left it out, so opening the
        // column must not switch it on.
        Assert.False(Button<SettingsGDPRButton>(panel).GameObject.ActiveSelf);

        panel.SettingsButton();
        Assert.False(panel.IsActiveSettingsButton);
        StepSeconds(1f);
        Assert.False(panel.isAnimationActive);
        foreach (var b in shown)
        {
            Assert.False(b.GameObject.ActiveSelf);
            if (animation == "fade") Assert.Equal(0f, b.GetComponent<CanvasGroup>()!.Alpha, 3);
            if (animation == "scale") Assert.Equal(Vector3.Zero, b.Transform.LocalScale);
        }
        // A closed sliding button keeps its height and is moved sideways only, by the slideOffset
        // of 320.
        if (animation == "slide") Assert.Equal(new Vector2(320f, -150f), shown[0].RectTransform!.AnchoredPosition);
    }

    /// <summary>
    /// Same search in a given panel, for columns made by Column instead of the running game's own.
    /// </summary>
    static T Button<T>(SettingsPanel panel) where T : SettingsButtonBase
    {
        foreach (var info in panel.SettingsButtonsInfo)
            if (info.settingsButton is T b) return b;
        throw new InvalidOperationException(typeof(T).Name);
    }

    [Fact]
    public void A_link_that_is_switched_off_takes_no_place_and_the_next_button_moves_up()
    {
        var panel = Column("scale");
        // put the link first, switched off: the sound switch then stands where the link would have
        var link = Button<SettingsLinkButton>(panel);
        // The button's own flag decides whether it gets a place; its entry stays in the array.
        link.isActive = false;
        var infos = panel.settingsButtonsInfo;
        // Only the first entry and the link change places, so the other buttons keep their index.
        int at = Array.FindIndex(infos, i => i.settingsButton == link);
        (infos[0], infos[at]) = (infos[at], infos[0]);
        // The new order and the switched-off link reach the layout through this call.
        panel.InitPositions();
        // The inactive link still has an entry, left at zero, so positions and buttons share their
        // indices. The next active button then gets the first place, (0, -150), and not the second
        // at -300.
        Assert.Equal(Vector2.Zero, panel.ButtonPositions[0]);
        var next = infos[1].settingsButton!;
        Assert.Equal(new Vector2(0f, -150f), next.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void A_column_without_active_buttons_waits_its_delay_then_calls_back()
    {
        var holder = new GameObject("Empty Column");
        // The holder is inactive while the panel is added, so the panel starts up only after its
        // animation and button list are set.
        holder.SetActive(false);
        var panel = holder.AddComponent<SettingsPanel>();
        panel.settingsAnimation = new SettingsScaleAnimation { initialDelay = 0.5f };
        panel.settingsButtonsInfo = new[] { new SettingsPanel.SettingsButtonInfo() };   // a missing reference
        holder.SetActive(true);
        Assert.Contains(logs, l => l.Text == "[Settings Panel]: Button reference is missing!");
        panel.SettingsButton();
        Assert.True(panel.IsActiveSettingsButton);
        // The 0.5 s delay is bracketed: the panel is still busy at 0.4 s and free at 0.6 s.
        StepSeconds(0.4f);
        Assert.True(panel.isAnimationActive);
        StepSeconds(0.2f);
        Assert.False(panel.isAnimationActive);
        // This press is accepted only because the animation flag was cleared, which must happen
        // even with no button to move.
        panel.SettingsButton();
        Assert.False(panel.IsActiveSettingsButton);
    }

    [Fact]
    public void Switching_the_sound_off_takes_effect_at_once_and_is_kept_after_a_restart()
    {
        var host = BootGame();
        Panel.SettingsButton();
        host.RunSeconds(1);
        var sound = Button<SettingsSoundToggleButton>();
        Assert.True(sound.isActive);
        Assert.Equal(Sprites.Sound, sound.imageRef!.Sprite);
        // Both volumes are read with no frame stepped in between, so the click itself has to apply
        // the change.
        sound.OnClick();
        Assert.Equal(0f, AudioController.GetVolume());
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(Sprites.SoundOff, sound.imageRef.Sprite);
        // Quit and EndRun close the first run before the second boot. The panel and button are
        // then looked up again, because the old references belong to the run that ended.
        Runtime.Quit();
        EndRun();

        host = BootGame();
        Assert.Equal(0f, AudioController.GetVolume());
        Panel.SettingsButton();
        host.RunSeconds(1);
        sound = Button<SettingsSoundToggleButton>();
        Assert.False(sound.isActive);
        Assert.Equal(Sprites.SoundOff, sound.imageRef!.Sprite);
        sound.OnClick();
        Assert.Equal(1f, AudioController.GetVolume());
        Assert.Equal(Sprites.Sound, sound.imageRef.Sprite);
    }

    [Fact]
    public void The_vibration_icon_shows_on_exactly_when_vibration_is_on_and_the_choice_is_kept()
    {
        var host = BootGame();
        Panel.SettingsButton();
        host.RunSeconds(1);
        var vibration = Button<SettingsVibrationToggleButton>();
        // Five clicks are an odd number, so the setting ends opposite to where it began. Each pass
        // compares icon and animation with the controller's state, and the check after the loop
        // fixes that state as off.
        for (int i = 0; i < 5; i++)
        {
            vibration.OnClick();
            Assert.Equal(AudioController.IsVibrationEnabled(), vibration.imageRef!.Sprite == Sprites.Vibration);
            Assert.Equal(AudioController.IsVibrationEnabled(), vibration._vibrateBtnAnim!.Forward);
        }
        Assert.False(AudioController.IsVibrationEnabled());
        Runtime.Quit();
        EndRun();

        BootGame();
        Assert.False(AudioController.IsVibrationEnabled());
        Panel.SettingsButton();
        // The second boot's host is not kept, so time is stepped through the fixture here.
        StepSeconds(1f);
        Assert.Equal(Sprites.VibrationOff, Button<SettingsVibrationToggleButton>().imageRef!.Sprite);
    }

    /// <summary>
    /// The refused cases cover plain http, another scheme, a space inside an https address, a bare
    /// file path and an empty string.
    /// </summary>
    [Theory]
    [InlineData("https://www.example.com/privacy", true)]
    [InlineData("http://www.example.com/privacy", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void A_link_button_opens_only_an_absolute_https_address(string url, bool opened)
    {
        // In headless mode an accepted address is written to the log instead of being opened, so
        // the log line must appear exactly when OpenLink returns true.
        Application.IsHeadless = true;
        Assert.Equal(opened, SettingsLinkButton.OpenLink(url));
        Assert.Equal(opened, logs.Exists(l => l.Text == "Headless: not opening " + url));
    }

    [Fact]
    public void A_settings_file_with_a_link_that_is_not_https_is_refused_by_field()
    {
        var data = new SettingsData { links = new List<SettingsData.Link> { new() { label = "Shop", url = "http://example.com" } } };
        var e = Assert.Throws<DataException>(data.Check);
        // The message names the list index as well as the field, so a bad entry can be found in a
        // settings file with several links.
        Assert.Contains("links[0].url", e.Message);
        // These settings keep their default links, so the refusal comes from the unknown animation
        // name.
        data = new SettingsData { animation = "spin" };
        Assert.Contains("animation", Assert.Throws<DataException>(data.Check).Message);
    }

    // ---- the toast ----

    static FloatingMessage Toast()
    {
        var toast = FloatingMessage.Template.Instantiate().GetComponent<FloatingMessage>()!;
        toast.Init();
        return toast;
    }

    /// <summary>
    /// The time shown grows with the multiplier: 1.15 s for 1 and 2 * 1.15 = 2.3 s for 2. The test
    /// looks 0.1 s before and 0.1 s after that moment.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.15f)]
    [InlineData(2f, 2.3f)]
    public void The_toast_pops_in_holds_and_fades_in_its_time(float multiplier, float lasts)
    {
        var toast = Toast();
        FloatingMessage.ShowMessage("Network error", multiplier);
        Assert.True(toast.IsShown);
        // No time has passed since the call, so the window still has the zero scale from which it
        // pops in.
        Assert.Equal(Vector3.Zero, toast.windowRectTransform!.Transform.LocalScale);
        StepSeconds(lasts - 0.1f);
        Assert.True(toast.IsShown);
        StepSeconds(0.2f);
        Assert.False(toast.IsShown);
        Assert.Equal("Network error", toast.floatingText!.Value);
    }

    [Fact]
    public void A_new_message_restarts_the_toast_and_a_tap_fades_it_out()
    {
        var toast = Toast();
        FloatingMessage.ShowMessage("first");
        StepSeconds(0.5f);
        // The first message would stay until 1.15 s, so at 0.5 s the toast is still up. A scale of
        // zero shows that the pop-in began again and that more than the text was swapped.
        FloatingMessage.ShowMessage("second");
        Assert.Equal("second", toast.floatingText!.Value);
        Assert.Equal(Vector3.Zero, toast.windowRectTransform!.Transform.LocalScale);
        StepSeconds(0.1f);
        // the panel fits the new text
        Assert.True(toast.panelImage!.RectTransform.SizeDelta.X > toast.panelPadding.X);

        toast.OnPanelClick();
        // The fade after a tap ends between 0.25 and 0.35 s. Only 0.45 s have then passed since
        // the second message, well short of 1.15 s, so the tap is what hid the toast.
        StepSeconds(0.25f);
        Assert.True(toast.IsShown);
        StepSeconds(0.1f);
        Assert.False(toast.IsShown);
    }

    [Fact]
    public void Without_its_module_the_toast_only_writes_its_log_lines()
    {
        // No toast was created in this test, so the call has to cope without an instance: it logs
        // the text and an error and does not throw.
        FloatingMessage.ShowMessage("hello");
        Assert.Contains(logs, l => l.Text == "[Floating Message]: hello");
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.StartsWith("[Floating Message]: ShowMessage() method has called"));
    }

    [Fact]
    public void The_start_up_module_puts_the_toast_under_the_start_up_object()
    {
        var init = new GameObject("Initialiser").AddComponent<Initialiser>();
        // The module is run by hand, without the start-up sequence, and must both set Instance and
        // choose the parent.
        new FloatingMessageInitModule().CreateComponent(init);
        Assert.NotNull(FloatingMessage.Instance);
        Assert.Same(init.Transform, FloatingMessage.Instance!.Transform.Parent);
    }

    // ---- helpers ----

    [Theory]
    [InlineData(-1, 300f)]
    [InlineData(0, 200f)]
    [InlineData(3, 268f)]
    [InlineData(5, 300f)]
    [InlineData(6, 300f)]
    public void Panel_sizes_go_by_count_and_stop_at_the_last(int count, float width) =>
        Assert.Equal(new Vector2(width, UIHelper.PANEL_HEIGHT), UIHelper.GetPanelSize(count));

    /// <summary>
    /// The amount asked is 100, so 99, 100 and 101 show that having exactly the price is enough.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(101, true)]
    public void A_price_button_looks_affordable_from_exactly_the_amount(int money, bool affordable)
    {
        Play();
        // Money is set before Initialise because the sprite is read right after it, with no step
        // in between.
        CurrenciesController.Set(Currency.Type.Money, money, true);
        var button = new CurrencyButtonBehaviour
        {
            buttonImage = new GameObject("B").AddComponent<Image>(),
            currencyAmountText = new GameObject("T").AddComponent<Text>(),
            activeBackgroundSprite = "green", unactiveBackgroundSprite = "grey",
        };
        button.Initialise(Currency.Type.Money, 100);
        Assert.Equal(affordable ? "green" : "grey", button.buttonImage.Sprite);
        Assert.Equal("100", button.currencyAmountText.Value);
    }
}
