/*
 * Turns the JSON module list into the InitModule array that ProjectInitSettings runs.
 * LoadOrDefault calls Load and falls back to a built-in list on a DataException. Load checks each
 * entry's kind, has Build create the matching module, and then checks the order of the finished
 * list. Build uses Rate and BuildPrefs for the values that need their own validation. A file name
 * and a field path such as initModules[2].kind are passed down the calls so that a failed check
 * can say where the problem is.
 */
using Engine;

namespace Halvorn;

// The start-up module list of data/init.json.
public sealed partial class ProjectInitSettings
{
    public const string FILE_NAME = "init.json";

    public sealed class FileData
    {
        /// <summary>
        /// Nullable so that Load can tell a missing list from a present one; both a missing and an
        /// empty list are rejected.
        /// </summary>
        public List<ModuleData>? initModules;
    }

    /// <summary>One module entry; "kind" is the module's name, the other fields are the settings of that kind.</summary>
    public sealed class ModuleData
    {
        public string? kind;
        /// <summary>
        /// Nullable numbers and switches mark a field the file leaves out, and Build then puts in
        /// the default (300 here). The plain bool fields need no such mark, because leaving them
        /// out means false.
        /// </summary>
        public int? tweensUpdateCount;
        public int? tweensFixedUpdateCount;
        public int? tweensLateUpdateCount;
        public bool enableSystemLogs;
        public bool? playRandomMusic;
        public List<SettingData>? settings;
        public bool setFrameRateAutomatically;
        public int? defaultFrameRate;
        public int? batterySaveFrameRate;
        public bool loadSceneOnStart;
        public string? firstScene;
        public List<string>? prefabs;
        public bool? loadAdOnStart;
    }

    /// <summary>
    /// One preference as raw text. BuildPrefs does the parsing, so a bad value is reported with its
    /// path.
    /// </summary>
    public sealed class SettingData
    {
        public string? key;
        public string? fieldType;
        public string? defaultValue;
    }

    /// <summary>
    /// Accepted kinds, also printed in the error message. Keep this in step with the switch in
    /// Build: a name added here without its own case falls to the default branch and becomes an ads
    /// module.
    /// </summary>
    static readonly string[] kinds =
    {
        "Tween", "Prefs Settings", "Audio Controller", "Frame Rate Manager", "Scene Loader",
        "Custom Prefab Initialization", "Scriptable Object Initialization", "Floating Message", "Ads Manager",
    };

    /// <summary>The designers' module list, or (with the problem logged) the list the game needs to run.</summary>
    public static ProjectInitSettings LoadOrDefault(string fileName = FILE_NAME)
    {
        // Only DataException leads to the fallback; any other exception reaches the caller. One
        // bad entry replaces the whole list, not just that entry.
        try { return Load(fileName); }
        catch (DataException e)
        {
            Log.Error("[Initialiser]: " + e.Message + "; the built-in module list is used");
            // This list skips Load's checks, so it has to keep the same order by hand: Tween
            // first, preferences before audio.
            return new ProjectInitSettings
            {
                initModules = new InitModule[]
                {
                    new TweenInitModule(),
                    new PrefsInitModule { prefsSettings = PrefsSettings.CreateDefault() },
                    new AudioControllerInitModule { audioSettings = AudioSettings.LoadOrDefault() },
                    new FrameRateInitModule(),
                    new AdsManagerInitModule { settings = AdsSettingsFile.Current.BuildAdsData() },
                    new FloatingMessageInitModule(),
                },
            };
        }
    }

    /// <summary>
    /// Throws rather than repairing: nothing is returned unless each entry and the order of the
    /// list pass. Modules are only built here; their CreateComponent runs later.
    /// </summary>
    public static ProjectInitSettings Load(string fileName = FILE_NAME)
    {
        var data = DataFiles.Read<FileData>(fileName);
        DataFiles.Check(data.initModules != null && data.initModules.Count > 0, fileName, "initModules", "must list the start-up modules");
        var modules = new InitModule[data.initModules!.Count];
        // Positions noted for the order checks below, with -1 meaning not listed. Preferences at 1
        // and audio at 2 pass, the reverse fails, and a list without audio needs no preferences
        // entry.
        int prefsAt = -1, audioAt = -1, tweenAt = -1;
        for (int i = 0; i < modules.Length; i++)
        {
            var m = data.initModules[i];
            string at = "initModules[" + i + "]";
            DataFiles.Check(m != null, fileName, at, "is empty");
            // The match is exact and case-sensitive, so "tween" is refused where "Tween" is
            // accepted.
            DataFiles.Check(m!.kind != null && Array.IndexOf(kinds, m.kind) >= 0, fileName, at + ".kind",
                "\"" + m.kind + "\" is not a module (" + string.Join(", ", kinds) + ")");
            modules[i] = Build(m, fileName, at);
            if (m.kind == "Prefs Settings") prefsAt = i;
            else if (m.kind == "Audio Controller") audioAt = i;
            else if (m.kind == "Tween") tweenAt = i;
        }
        // The sound system reads the stored volume and vibration when it is created.
        DataFiles.Check(audioAt < 0 || prefsAt >= 0 && prefsAt < audioAt, fileName, "initModules[" + Math.Max(audioAt, 0) + "]",
            "the \"Prefs Settings\" module must come before \"Audio Controller\"");
        // Passes for -1 (no Tween entry) and 0 (first). A Tween at index 2 fails and is reported
        // as initModules[2].
        DataFiles.Check(tweenAt <= 0, fileName, "initModules[" + Math.Max(tweenAt, 0) + "]", "the \"Tween\" module must come first");
        return new ProjectInitSettings { initModules = modules };
    }

    /// <summary>
    /// Expects a kind that Load has already checked. The at argument is the entry's path, extended
    /// with a field name for each message.
    /// </summary>
    static InitModule Build(ModuleData m, string file, string at)
    {
        switch (m.kind)
        {
            case "Tween":
                var tween = new TweenInitModule
                {
                    tweensUpdateCount = m.tweensUpdateCount ?? 300,
                    tweensFixedUpdateCount = m.tweensFixedUpdateCount ?? 30,
                    tweensLateUpdateCount = m.tweensLateUpdateCount ?? 0,
                    enableSystemLogs = m.enableSystemLogs,
                };
                // Zero is accepted, and is the default for late updates; only negative counts are
                // refused.
                DataFiles.Check(tween.tweensUpdateCount >= 0, file, at + ".tweensUpdateCount", "must not be negative");
                DataFiles.Check(tween.tweensFixedUpdateCount >= 0, file, at + ".tweensFixedUpdateCount", "must not be negative");
                DataFiles.Check(tween.tweensLateUpdateCount >= 0, file, at + ".tweensLateUpdateCount", "must not be negative");
                return tween;
            case "Prefs Settings":
                return new PrefsInitModule { prefsSettings = BuildPrefs(m.settings, file, at + ".settings") };
            case "Audio Controller":
                // The entry supplies only the music switch; the sound settings come from
                // AudioSettings.
                return new AudioControllerInitModule { audioSettings = AudioSettings.LoadOrDefault(), playRandomMusic = m.playRandomMusic ?? true };
            case "Frame Rate Manager":
                // Both rates are validated even when setFrameRateAutomatically is on, so a wrong
                // number is refused although the automatic choice would not use it.
                return new FrameRateInitModule
                {
                    setFrameRateAutomatically = m.setFrameRateAutomatically,
                    defaultFrameRate = Rate(m.defaultFrameRate ?? 60, file, at + ".defaultFrameRate"),
                    batterySaveFrameRate = Rate(m.batterySaveFrameRate ?? 30, file, at + ".batterySaveFrameRate"),
                };
            case "Scene Loader":
                // A scene name is demanded only when the switch is on; otherwise a missing one
                // becomes an empty string.
                DataFiles.Check(!m.loadSceneOnStart || !string.IsNullOrWhiteSpace(m.firstScene), file, at + ".firstScene", "needs a scene name when loadSceneOnStart is set");
                return new SceneLoaderInitModule { loadSceneOnStart = m.loadSceneOnStart, firstScene = m.firstScene ?? "" };
            case "Custom Prefab Initialization":
                var names = m.prefabs ?? new List<string>();
                var prefabs = new Prefab?[names.Count];
                // An unknown name does not fail the load. It becomes null, which PrefabInitModule
                // logs and skips at start-up, so Templates has to be filled before this runs.
                for (int p = 0; p < names.Count; p++)
                    prefabs[p] = names[p] != null && PrefabInitModule.Templates.TryGetValue(names[p], out var prefab) ? prefab : null;
                return new PrefabInitModule { prefabs = prefabs };
            case "Scriptable Object Initialization":
                return new ScriptableObjectInitModule();
            case "Floating Message":
                return new FloatingMessageInitModule();
            default:
                // The ad settings come from AdsSettingsFile; the entry decides only loadAdOnStart,
                // which is on when left out.
                return new AdsManagerInitModule { settings = AdsSettingsFile.Current.BuildAdsData(), loadAdOnStart = m.loadAdOnStart ?? true };
        }
    }

    static FrameRateInitModule.AllowedFrameRates Rate(int value, string file, string field)
    {
        // Casting an int to an enum succeeds for any number, so IsDefined is the real test: 60
        // becomes Rate60, 75 is refused. The rates in the message are typed by hand and must
        // follow the enum.
        var rate = (FrameRateInitModule.AllowedFrameRates)value;
        DataFiles.Check(Enum.IsDefined(rate), file, field, value + " is not one of 30, 60, 90, 120");
        return rate;
    }

    /// <summary>
    /// Works in two passes: the first files the listed settings by key and refuses unknown or
    /// repeated ones, the second walks over all keys so that each gets a value even when the file
    /// omits it.
    /// </summary>
    static PrefsSettings BuildPrefs(List<SettingData>? settings, string file, string at)
    {
        var container = new PrefsSettings.SettingsContainer();
        var infos = new List<PrefsSettings.SettingInfo>();
        var bools = new List<PrefsSettings.BoolSetting>();
        var floats = new List<PrefsSettings.FloatSetting>();
        var list = settings ?? new List<SettingData>();
        var keys = Enum.GetValues<PrefsSettings.Key>();
        // Filled by the key's numeric value but read by its position in keys, which agree only
        // while the Key members are numbered from 0 without gaps.
        var byKey = new SettingData?[keys.Length];
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            string sat = at + "[" + i + "]";
            // TryParse also accepts numeric text, so IsDefined is needed to refuse a number that
            // matches no key.
            DataFiles.Check(s != null && Enum.TryParse<PrefsSettings.Key>(s.key, false, out var key) && Enum.IsDefined(key), file, sat + ".key",
                "\"" + s?.key + "\" is not a setting (" + string.Join(", ", keys) + ")");
            // Parsed again because the compiler cannot treat key as assigned after the
            // short-circuiting condition above.
            Enum.TryParse<PrefsSettings.Key>(s!.key, out var k);
            DataFiles.Check(byKey[(int)k] == null, file, sat + ".key", k + " is listed twice");
            byKey[(int)k] = s;
        }
        for (int k = 0; k < keys.Length; k++)
        {
            var key = keys[k];
            var s = byKey[k];
            // Points messages at the entry's place in the file, not at the key's place in the
            // enum. A missing entry gets the index past the end, but passes the checks below.
            string sat = at + "[" + (s == null ? list.Count : list.IndexOf(s)) + "]";
            // The game reads vibration as a switch and volume as a number.
            var type = key == PrefsSettings.Key.Vibration ? PrefsSettings.FieldType.Bool : PrefsSettings.FieldType.Float;
            // The fieldType is optional; when given it must equal the type the code has chosen,
            // and it cannot change that type.
            DataFiles.Check(s == null || s.fieldType == null || s.fieldType == type.ToString(), file, sat + ".fieldType", key + " is a " + type + " setting");
            if (type == PrefsSettings.FieldType.Bool)
            {
                // Stays true when no default is given, because TryParse is then not called.
                bool value = true;
                DataFiles.Check(s?.defaultValue == null || bool.TryParse(s.defaultValue, out value), file, sat + ".defaultValue", "must be true or false");
                infos.Add(new PrefsSettings.SettingInfo(key, type, bools.Count));
                bools.Add(new PrefsSettings.BoolSetting { defaultValue = value, value = value });
            }
            else
            {
                float value = 1f;
                // The range applies only to parsed text: "0.5" passes, "1.5" is refused, and a
                // missing default keeps 1. The invariant culture makes the decimal point read
                // alike on any machine.
                DataFiles.Check(s?.defaultValue == null || float.TryParse(s.defaultValue, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value)
                    && value >= 0f && value <= 1f, file, sat + ".defaultValue", "must be a number from 0 to 1");
                // The count is taken before the Add, so it equals the index the new setting is
                // about to get. Bool and float settings are numbered separately; swapping these
                // two lines would shift each index by one.
                infos.Add(new PrefsSettings.SettingInfo(key, type, floats.Count));
                floats.Add(new PrefsSettings.FloatSetting { defaultValue = value, value = value });
            }
        }
        container.settingInfos = infos.ToArray();
        container.boolSettings = bools.ToArray();
        container.floatSettings = floats.ToArray();
        return new PrefsSettings(container);
    }
}
