using Engine;

namespace Halvorn;

/// <summary>The settings column's designer data, read from data/settings.json.</summary>
public sealed class SettingsData
{
    public const string FILE_NAME = "settings.json";
    public static readonly string[] Animations = { "fade", "slide", "scale" };

    public sealed class Link
    {
        public string label = "";
        public string url = "";
    }

    /// <summary>"fade", "slide" or "scale": how the buttons come in and go out.</summary>
    public string animation = "scale";
    public float initialDelay;
    public float elementDelay = 0.06f;
    public float duration = 0.3f;
    /// <summary>How far to the side a sliding button starts (interface units).</summary>
    public float slideOffset = 320f;
    public float columnX;
    public float columnY = -150f;
    public float elementSpace = 150f;
    public List<Link>? links;

    /// <summary>Reads and checks the file; a bad file is logged with its field and the column uses these defaults.</summary>
    public static SettingsData Load()
    {
        try
        {
            var data = DataFiles.Read<SettingsData>(FILE_NAME);
            data.Check();
            return data;
        }
        catch (DataException e)
        {
            Log.Error(e.Message + "; the settings column uses its defaults");
            return new SettingsData();
        }
    }

    public void Check()
    {
        const string F = FILE_NAME;
        DataFiles.Check(Array.IndexOf(Animations, animation) >= 0, F, "animation", "\"" + animation + "\" is not one of " + string.Join(", ", Animations));
        DataFiles.CheckNumber(initialDelay, 0f, 5f, F, "initialDelay");
        DataFiles.CheckNumber(elementDelay, 0f, 5f, F, "elementDelay");
        DataFiles.CheckNumber(duration, 0.01f, 5f, F, "duration");
        DataFiles.CheckNumber(slideOffset, -2000f, 2000f, F, "slideOffset");
        DataFiles.CheckNumber(columnX, -2000f, 2000f, F, "columnX");
        DataFiles.CheckNumber(columnY, -2000f, 2000f, F, "columnY");
        DataFiles.CheckNumber(elementSpace, 0f, 1000f, F, "elementSpace");
        links ??= new List<Link>();
        DataFiles.CheckCount(links.Count, 0, 4, F, "links", "links");
        for (int i = 0; i < links.Count; i++)
        {
            DataFiles.Check(links[i] != null && !string.IsNullOrWhiteSpace(links[i].label), F, "links[" + i + "].label", "is missing");
            DataFiles.Check(UIGame.IsHttpsAddress(links[i].url), F, "links[" + i + "].url", "must be an absolute https address");
        }
    }

    /// <summary>The animation the data names, with its timings.</summary>
    public SettingsAnimation CreateAnimation()
    {
        SettingsAnimation made = animation switch
        {
            "fade" => new SettingsFadeAnimation { elementFadeDuration = duration },
            "slide" => new SettingsPositionAnimation { elementMovementDuration = duration, offsetPosition = slideOffset },
            _ => new SettingsScaleAnimation { elementMovementDuration = duration },
        };
        made.initialDelay = initialDelay;
        made.elementDelay = elementDelay;
        return made;
    }
}
