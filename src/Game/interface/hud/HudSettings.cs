using Engine;

namespace Halvorn;

/// <summary>The HUD's designer settings, read from data/hud.json.</summary>
public sealed class HudSettings
{
    public const string FILE_NAME = "hud.json";

    /// <summary>The privacy-policy page; must be an absolute https address.</summary>
    public string privacyPolicyUrl = "";

    /// <summary>Reads the settings; a missing or bad file is logged and the HUD goes on without the link.</summary>
    public static HudSettings Load()
    {
        try
        {
            var settings = DataFiles.Read<HudSettings>(FILE_NAME);
            settings.privacyPolicyUrl ??= "";
            DataFiles.Check(settings.privacyPolicyUrl.Length == 0 || UIGame.IsHttpsAddress(settings.privacyPolicyUrl),
                FILE_NAME, "privacyPolicyUrl", "must be an absolute https address");
            return settings;
        }
        catch (DataException e)
        {
            Log.Error(e.Message);
            return new HudSettings();
        }
    }
}
