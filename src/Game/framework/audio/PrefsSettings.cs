/*
 * Keeps each player setting in memory, in an array for its type, and mirrors changes to the Prefs
 * store. A key leads to a SettingInfo, which names the type and the position in that type's array;
 * the static getters and setters all go through this lookup. Init publishes the instance and loads
 * stored values over the defaults, and it must run before the static access methods are used.
 * Getters then read memory only, while setters update memory, write the entry and save the store.
 */
using System.Globalization;
using Engine;

namespace Halvorn;

/// <summary>
/// The player's stored settings (volume, vibration), each one entry of the preference store under
/// "settings_" + the key's name. Defaults come from the designers' list and are used, without
/// writing anything, until the player changes a setting.
/// </summary>
public sealed class PrefsSettings
{
    public const string PREFS_PREFIX = "settings_";
    public const string INCORRECT_TYPE_ERROR_MESSAGE = "Incorrect settings type";

    /// <summary>
    /// A key's number is its position in settingInfos, and its name is part of the stored entry's
    /// name. Renumbering needs the list reordered to match, and renaming leaves values already
    /// stored under the old name unread.
    /// </summary>
    public enum Key { Vibration = 0, Volume = 1 }

    /// <summary>
    /// Selects the typed array that holds the setting and the format it is stored in.
    /// </summary>
    public enum FieldType { Bool = 0, Float = 1, Int = 2, Long = 3, String = 4, DateTime = 5, Double = 6 }

    [Serializable]
    public struct SettingInfo
    {
        public Key key;
        public FieldType fieldType;
        /// <summary>
        /// Position within the array of the setting's own type, not within settingInfos. In the
        /// default list Volume is the second info but has index 0, being the first float.
        /// </summary>
        public int index;

        public SettingInfo(Key key, FieldType fieldType, int index)
        {
            this.key = key;
            this.fieldType = fieldType;
            this.index = index;
        }
    }

    [Serializable]
    public class GenericSetting<T>
    {
        /// <summary>
        /// Used by Load when nothing usable is stored; the setters change only value.
        /// </summary>
        public T defaultValue = default!;
        public T value = default!;
    }

    [Serializable] public sealed class BoolSetting : GenericSetting<bool> { }
    [Serializable] public sealed class FloatSetting : GenericSetting<float> { }
    [Serializable] public sealed class IntSetting : GenericSetting<int> { }
    [Serializable] public sealed class LongSetting : GenericSetting<long> { }
    [Serializable] public sealed class StringSetting : GenericSetting<string> { }
    /// <summary>
    /// Holds the date as text; GetDateTime parses it on each read.
    /// </summary>
    [Serializable] public sealed class DateTimeSetting : GenericSetting<string> { }
    [Serializable] public sealed class DoubleSetting : GenericSetting<double> { }

    [Serializable]
    public sealed class SettingsContainer
    {
        /// <summary>
        /// Must be in the order of the Key numbers, since lookups use the key as the index and do
        /// not search for it.
        /// </summary>
        public SettingInfo[] settingInfos = Array.Empty<SettingInfo>();
        public BoolSetting[] boolSettings = Array.Empty<BoolSetting>();
        public FloatSetting[] floatSettings = Array.Empty<FloatSetting>();
        public IntSetting[] intSettings = Array.Empty<IntSetting>();
        public LongSetting[] longSettings = Array.Empty<LongSetting>();
        public StringSetting[] stringSettings = Array.Empty<StringSetting>();
        public DateTimeSetting[] dateTimeSettings = Array.Empty<DateTimeSetting>();
        public DoubleSetting[] doubleSettings = Array.Empty<DoubleSetting>();
    }

    static PrefsSettings? prefsSettings;

    public SettingsContainer settings = new();

    public static PrefsSettings? Instance => prefsSettings;

    /// <summary>
    /// After a reset Instance is null until Init runs again, which AudioController takes as a sign
    /// to use its own fallbacks.
    /// </summary>
    static PrefsSettings() => Runtime.Resetting += () => prefsSettings = null;

    public PrefsSettings() { }

    public PrefsSettings(SettingsContainer settings)
    {
        this.settings = settings;
    }

    /// <summary>The game's list: vibration on and full volume unless the designers say otherwise.</summary>
    public static PrefsSettings CreateDefault(bool vibration = true, float volume = 1f) => new(new SettingsContainer
    {
        settingInfos = new[] { new SettingInfo(Key.Vibration, FieldType.Bool, 0), new SettingInfo(Key.Volume, FieldType.Float, 0) },
        boolSettings = new[] { new BoolSetting { defaultValue = vibration, value = vibration } },
        floatSettings = new[] { new FloatSetting { defaultValue = volume, value = volume } },
    });

    public void Init()
    {
        prefsSettings = this;
        Load();
    }

    /// <summary>
    /// Key.Volume gives "settings_Volume".
    /// </summary>
    public static string PrefsKey(Key key) => PREFS_PREFIX + key;

    public void Load()
    {
        var infos = settings.settingInfos;
        foreach (var key in Enum.GetValues<Key>())
        {
            int k = (int)key;
            // A list shorter than the enum is allowed: keys past its end are skipped here, and
            // GetSettingInfo throws for them.
            if (k >= infos.Length) continue;
            var info = infos[k];
            string prefsKey = PrefsKey(key);
            bool stored = Prefs.HasKey(prefsKey);
            switch (info.fieldType)
            {
                case FieldType.Bool:
                {
                    var s = settings.boolSettings[info.index];
                    // Bools are stored as text. A missing entry or text that does not parse gives
                    // the default, so a damaged entry cannot stop the load.
                    s.value = stored && bool.TryParse(Prefs.GetString(prefsKey), out var b) ? b : s.defaultValue;
                    break;
                }
                case FieldType.Float:
                {
                    var s = settings.floatSettings[info.index];
                    s.value = stored ? Prefs.GetFloat(prefsKey, s.defaultValue) : s.defaultValue;
                    break;
                }
                case FieldType.Int:
                {
                    var s = settings.intSettings[info.index];
                    s.value = stored ? Prefs.GetInt(prefsKey, s.defaultValue) : s.defaultValue;
                    break;
                }
                case FieldType.Long:
                {
                    var s = settings.longSettings[info.index];
                    // Longs go through text with the invariant culture on both sides, so a change
                    // of system language does not affect reading them back.
                    s.value = stored && long.TryParse(Prefs.GetString(prefsKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : s.defaultValue;
                    break;
                }
                case FieldType.String:
                {
                    var s = settings.stringSettings[info.index];
                    s.value = stored ? Prefs.GetString(prefsKey) : s.defaultValue;
                    break;
                }
                case FieldType.DateTime:
                {
                    var s = settings.dateTimeSettings[info.index];
                    // The text is taken as it is; a malformed date shows up only in GetDateTime,
                    // as the default date.
                    s.value = stored ? Prefs.GetString(prefsKey) : s.defaultValue;
                    break;
                }
                case FieldType.Double:
                {
                    var s = settings.doubleSettings[info.index];
                    s.value = stored && double.TryParse(Prefs.GetString(prefsKey), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : s.defaultValue;
                    break;
                }
            }
        }
    }

    /// <summary>Writes every setting through its setter.</summary>
    public void Save()
    {
        // The setters work on the published instance, so Init has to come first. Each one also
        // saves the store, so this saves once per setting, and defaults become stored entries.
        var infos = settings.settingInfos;
        for (int k = 0; k < infos.Length; k++)
        {
            var info = infos[k];
            switch (info.fieldType)
            {
                case FieldType.Bool: SetBool(info.key, settings.boolSettings[info.index].value); break;
                case FieldType.Float: SetFloat(info.key, settings.floatSettings[info.index].value); break;
                case FieldType.Int: SetInt(info.key, settings.intSettings[info.index].value); break;
                case FieldType.Long: SetLong(info.key, settings.longSettings[info.index].value); break;
                case FieldType.String: SetString(info.key, settings.stringSettings[info.index].value); break;
                case FieldType.DateTime: SetDateTime(info.key, settings.dateTimeSettings[info.index].value); break;
                case FieldType.Double: SetDouble(info.key, settings.doubleSettings[info.index].value); break;
            }
        }
    }

    // ---- typed access ----

    public static SettingInfo GetSettingInfo(Key key)
    {
        var instance = prefsSettings ?? throw new InvalidOperationException("[Prefs Settings]: not initialised");
        int k = (int)key;
        // The range check turns a key without an entry into an error that names the key.
        if (k < 0 || k >= instance.settings.settingInfos.Length) throw new InvalidOperationException("[Prefs Settings]: no setting for key " + key);
        return instance.settings.settingInfos[k];
    }

    /// <summary>
    /// Guards the typed arrays: GetBool(Key.Volume) finds Float in the default list and throws,
    /// where using index 0 would have returned the vibration setting.
    /// </summary>
    static int Index(Key key, FieldType type)
    {
        var info = GetSettingInfo(key);
        if (info.fieldType != type) throw new InvalidOperationException(INCORRECT_TYPE_ERROR_MESSAGE);
        return info.index;
    }

    /// <summary>
    /// Assumes Init has run. Code that may run earlier checks Instance first, as AudioController
    /// does.
    /// </summary>
    static SettingsContainer Container => prefsSettings!.settings;

    // Values reach the store at once; the file is written too, as the player changes a setting
    // only now and then and expects it kept even if the game is killed.
    static void Store() => Prefs.Save();

    public static bool GetBool(Key key) => Container.boolSettings[Index(key, FieldType.Bool)].value;
    public static void SetBool(Key key, bool value)
    {
        // The lookup comes before the write to Prefs, so a wrong key or type throws with the store
        // untouched.
        Container.boolSettings[Index(key, FieldType.Bool)].value = value;
        // Writes the words that bool.TryParse reads back in Load.
        Prefs.SetString(PrefsKey(key), value ? "True" : "False");
        Store();
    }

    public static float GetFloat(Key key) => Container.floatSettings[Index(key, FieldType.Float)].value;
    public static void SetFloat(Key key, float value)
    {
        Container.floatSettings[Index(key, FieldType.Float)].value = value;
        Prefs.SetFloat(PrefsKey(key), value);
        Store();
    }

    public static int GetInt(Key key) => Container.intSettings[Index(key, FieldType.Int)].value;
    public static void SetInt(Key key, int value)
    {
        Container.intSettings[Index(key, FieldType.Int)].value = value;
        Prefs.SetInt(PrefsKey(key), value);
        Store();
    }

    public static long GetLong(Key key) => Container.longSettings[Index(key, FieldType.Long)].value;
    public static void SetLong(Key key, long value)
    {
        Container.longSettings[Index(key, FieldType.Long)].value = value;
        Prefs.SetString(PrefsKey(key), value.ToString(CultureInfo.InvariantCulture));
        Store();
    }

    public static string GetString(Key key) => Container.stringSettings[Index(key, FieldType.String)].value;
    public static void SetString(Key key, string value)
    {
        Container.stringSettings[Index(key, FieldType.String)].value = value;
        Prefs.SetString(PrefsKey(key), value);
        Store();
    }

    public static DateTime GetDateTime(Key key)
    {
        var text = Container.dateTimeSettings[Index(key, FieldType.DateTime)].value;
        // Text that is null or does not parse gives default(DateTime), the first day of year 1,
        // not an exception.
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date) ? date : default;
    }

    /// <summary>
    /// The "o" format keeps the full precision and the UTC or local kind, which RoundtripKind
    /// restores in GetDateTime.
    /// </summary>
    public static void SetDateTime(Key key, DateTime value) => SetDateTime(key, value.ToString("o", CultureInfo.InvariantCulture));

    public static void SetDateTime(Key key, string value)
    {
        Container.dateTimeSettings[Index(key, FieldType.DateTime)].value = value;
        Prefs.SetString(PrefsKey(key), value);
        Store();
    }

    public static double GetDouble(Key key) => Container.doubleSettings[Index(key, FieldType.Double)].value;
    public static void SetDouble(Key key, double value)
    {
        Container.doubleSettings[Index(key, FieldType.Double)].value = value;
        // Stored as text because Load parses it back as a double; the "R" format is meant to
        // survive that round trip unchanged.
        Prefs.SetString(PrefsKey(key), value.ToString("R", CultureInfo.InvariantCulture));
        Store();
    }

    /// <summary>
    /// True only once a value has been written; a setting still running on its default has no
    /// entry.
    /// </summary>
    public static bool HasKey(Key key) => Prefs.HasKey(PrefsKey(key));
    /// <summary>
    /// Deletes the stored entry only. The value in memory stays in use until the next Load, which
    /// then falls back to the default.
    /// </summary>
    public static void RemoveKey(Key key) => Prefs.DeleteKey(PrefsKey(key));
}
