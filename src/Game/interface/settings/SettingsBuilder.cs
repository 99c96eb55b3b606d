/*
 * Creates the gear button and the settings column in code and wires them to a SettingsPanel. Build
 * fills an inactive column with the sound, vibration, link and consent buttons, hands them to the
 * panel with the layout and animation from the data, and only then activates the column. The order
 * in which buttons are added is their order down the column. Switch makes the two toggles, and
 * Icon makes the pictures inside the buttons.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>The HUD's gear button and the settings column under it: sound, vibration, the links, and the consent button.</summary>
public static class SettingsBuilder
{
    static readonly Color ButtonColor = new(0.09f, 0.11f, 0.17f, 0.82f);
    /// <summary>
    /// At the default elementSpace of 150, buttons 130 high leave a gap of 20 between neighbours.
    /// </summary>
    static readonly Vector2 ButtonSize = new(130, 130);

    public static SettingsPanel Build(Transform parent, Vector2 gearAt, SettingsData? data = null)
    {
        // Load returns default settings when the file is rejected, so data is set from here on.
        data ??= SettingsData.Load();
        var topRight = new Vector2(1f, 1f);
        // The gear is a sibling of the column, not its child, so it stays visible while the column
        // is inactive.
        var gear = UiBuilder.Button("Settings Button", parent, Sprites.Circle, ButtonColor, topRight, gearAt, ButtonSize);
        Icon("Icon", gear.Transform, Sprites.Gear, Vector2.Zero, new Vector2(90, 90));

        // the column hangs under the gear; its buttons are placed by the panel
        var column = UiBuilder.Element("Settings Column", parent, topRight, gearAt, new Vector2(130, 130));
        // Kept inactive while it is filled, because SettingsPanel.Awake reads the button array,
        // animation and layout values that are assigned further down.
        column.GameObject.SetActive(false);
        var buttons = new List<SettingsButtonBase>();

        var sound = Switch<SettingsSoundToggleButton>(column.Transform, "Sound Button", out var soundImage, out var soundMark);
        // The toggle's Awake skips a missing image or mark, so these fields have to be set before
        // it wakes, or the stored state would not be drawn.
        sound.imageRef = soundImage;
        sound.activeSprite = Sprites.Sound;
        sound.disableSprite = Sprites.SoundOff;
        sound.soundIcon = soundMark;
        buttons.Add(sound);

        var vibration = Switch<SettingsVibrationToggleButton>(column.Transform, "Vibration Button", out var vibrationImage, out var vibrationMark);
        vibration.imageRef = vibrationImage;
        vibration.activeSprite = Sprites.Vibration;
        vibration.disableSprite = Sprites.VibrationOff;
        vibration._vibrateBtnAnim = vibrationMark;
        buttons.Add(vibration);

        // The links are null when Load fell back to defaults, since only Check replaces null with
        // an empty list. The column then has no link buttons.
        foreach (var link in data.links ?? new List<SettingsData.Link>())
        {
            // The zero position is provisional: the panel moves each active button to its place
            // when it wakes.
            var button = UiBuilder.Button(link.label + " Button", column.Transform, Sprites.Circle, ButtonColor, new Vector2(0.5f, 0.5f), Vector2.Zero, ButtonSize);
            // The icon is raised to make room for the caption: 70 high around 14 it reaches down
            // to -21, where the caption, 34 high around -38, begins.
            Icon("Icon", button.Transform, Sprites.Link, new Vector2(0, 14), new Vector2(70, 70));
            var caption = UiBuilder.Text("Label", button.Transform, link.label, 26, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, -38), new Vector2(124, 34));
            caption.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(1, -2);
            var linkButton = button.GameObject.AddComponent<SettingsLinkButton>();
            linkButton.url = link.url;
            button.AddListener(linkButton.OnClick);
            buttons.Add(linkButton);
        }

        // the consent button takes a place in the column only when the settings enable consent
        var consent = UiBuilder.Button("Consent Button", column.Transform, Sprites.Circle, ButtonColor, new Vector2(0.5f, 0.5f), Vector2.Zero, ButtonSize);
        var gdpr = consent.GameObject.AddComponent<SettingsGDPRButton>();
        consent.AddListener(gdpr.OnClick);
        buttons.Add(gdpr);

        var panel = column.GameObject.AddComponent<SettingsPanel>();
        panel.settingsAnimation = data.CreateAnimation();
        panel.xPanelPosition = data.columnX;
        panel.yPanelPosition = data.columnY;
        panel.elementSpace = data.elementSpace;
        // The index here becomes the button's slot in the panel. With two links there are 5
        // entries: sound 0, vibration 1, links 2 and 3, consent 4.
        panel.settingsButtonsInfo = new SettingsPanel.SettingsButtonInfo[buttons.Count];
        for (int i = 0; i < buttons.Count; i++) panel.settingsButtonsInfo[i] = new SettingsPanel.SettingsButtonInfo { settingsButton = buttons[i] };
        column.GameObject.SetActive(true);   // the panel wakes now: it hides its buttons and places them
        gear.AddListener(panel.SettingsButton);
        return panel;
    }

    /// <summary>
    /// Returns the toggle with its click already wired. The caller still has to assign the icon,
    /// the sprites and the mark to the component's own fields.
    /// </summary>
    static T Switch<T>(Transform column, string name, out Image icon, out IconAnimation mark) where T : SettingsButtonBase, new()
    {
        var button = UiBuilder.Button(name, column, Sprites.Circle, ButtonColor, new Vector2(0.5f, 0.5f), Vector2.Zero, ButtonSize);
        // The sound picture is only a start for both toggles; each one's Awake replaces it with
        // its own sprite for the current state.
        icon = Icon("Icon", button.Transform, Sprites.Sound, Vector2.Zero, new Vector2(90, 90));
        // a small badge in the corner that pops in and out as the switch flips
        var badge = UiBuilder.Image("Badge", button.Transform, Sprites.Circle, new Color(1f, 0.85f, 0.3f), new Vector2(0.5f, 0.5f), new Vector2(44, 44), new Vector2(30, 30));
        // The badge overlaps the button, so it must not catch the taps meant for it.
        badge.RaycastTarget = false;
        mark = button.GameObject.AddComponent<IconAnimation>();
        mark.mark = badge.Transform;
        var component = button.GameObject.AddComponent<T>();
        button.AddListener(component.OnClick);
        return component;
    }

    static Image Icon(string name, Transform parent, string sprite, Vector2 position, Vector2 size)
    {
        var img = UiBuilder.Image(name, parent, sprite, Color.White, new Vector2(0.5f, 0.5f), position, size);
        img.RaycastTarget = false;
        return img;
    }
}
