namespace Engine;

/// <summary>
/// The key-value preference store (ints, floats, strings). Values live in memory and are written
/// to one file in the data folder by <see cref="Save"/>.
/// </summary>
public static class Prefs
{
    static readonly Dictionary<string, int> ints = new();
    static readonly Dictionary<string, float> floats = new();
    static readonly Dictionary<string, string> strings = new();

    public static int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public static string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value) { Remove(key); ints[key] = value; }
    public static void SetFloat(string key, float value) { Remove(key); floats[key] = value; }
    public static void SetString(string key, string value) { Remove(key); strings[key] = value; }

    public static bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    public static void DeleteKey(string key) => Remove(key);
    public static void DeleteAll() { ints.Clear(); floats.Clear(); strings.Clear(); }

    static void Remove(string key) { ints.Remove(key); floats.Remove(key); strings.Remove(key); }

    /// <summary>Writes the store to its file. (Persistence is filled in by the host layer work.)</summary>
    public static void Save() { }
}
