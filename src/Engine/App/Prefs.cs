using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value preference store (ints, floats, strings). Values live in memory, are read from
/// one file in the data folder on first use (or by <see cref="Load"/>) and written back by <see cref="Save"/>.
/// The file is replaced atomically, so a crash mid-save leaves the previous version intact.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    public const string UnreadableFileName = "prefs.unreadable";

    static readonly Dictionary<string, int> ints = new();
    static readonly Dictionary<string, float> floats = new();
    static readonly Dictionary<string, string> strings = new();
    static bool loaded;
    static bool dirty;

    static Prefs()
    {
        Runtime.Resetting += Unload;
    }

    /// <summary>The file the store reads and writes.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);
    /// <summary>True when values changed since the last load or save.</summary>
    public static bool HasUnsavedChanges => dirty;

    public static int GetInt(string key, int defaultValue = 0) { EnsureLoaded(); return ints.TryGetValue(key, out var v) ? v : defaultValue; }
    public static float GetFloat(string key, float defaultValue = 0f) { EnsureLoaded(); return floats.TryGetValue(key, out var v) ? v : defaultValue; }
    public static string GetString(string key, string defaultValue = "") { EnsureLoaded(); return strings.TryGetValue(key, out var v) ? v : defaultValue; }

    public static void SetInt(string key, int value) { EnsureLoaded(); Remove(key); ints[key] = value; dirty = true; }
    public static void SetFloat(string key, float value) { EnsureLoaded(); Remove(key); floats[key] = value; dirty = true; }
    public static void SetString(string key, string value) { EnsureLoaded(); Remove(key); strings[key] = value ?? ""; dirty = true; }

    public static bool HasKey(string key) { EnsureLoaded(); return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key); }
    public static void DeleteKey(string key) { EnsureLoaded(); if (Remove(key)) dirty = true; }
    public static void DeleteAll() { EnsureLoaded(); ints.Clear(); floats.Clear(); strings.Clear(); dirty = true; }

    static bool Remove(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    sealed class Stored
    {
        public Dictionary<string, int>? ints;
        public Dictionary<string, float>? floats;
        public Dictionary<string, string>? strings;
    }

    static void EnsureLoaded()
    {
        if (!loaded) Load();
    }

    /// <summary>
    /// (Re)reads the file, dropping unsaved values. A missing file means an empty store; an unreadable
    /// one is logged and moved aside so the player's next save does not silently overwrite the evidence.
    /// </summary>
    public static void Load()
    {
        loaded = true;
        dirty = false;
        ints.Clear(); floats.Clear(); strings.Clear();
        var path = FilePath;
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences file " + path + " cannot be read (" + e.Message + "); starting with empty preferences");
            return;
        }
        Stored? stored;
        try
        {
            stored = JsonSerializer.Deserialize<Stored>(text, Json.Options);
            if (stored == null) throw new JsonException("the file holds no object");
        }
        catch (JsonException e)
        {
            var aside = SafeFile.KeepAside(path, Path.Combine(Application.PersistentDataPath, UnreadableFileName), out var moveError)
                        ?? "(could not move it: " + moveError + ")";
            Log.Error("Preferences file " + path + " is unreadable (" + e.Message + "); kept aside as " + aside + ", starting with empty preferences");
            return;
        }
        if (stored.ints != null) foreach (var kv in stored.ints) ints[kv.Key] = kv.Value;
        if (stored.floats != null) foreach (var kv in stored.floats) { ints.Remove(kv.Key); floats[kv.Key] = kv.Value; }
        if (stored.strings != null) foreach (var kv in stored.strings) { ints.Remove(kv.Key); floats.Remove(kv.Key); strings[kv.Key] = kv.Value ?? ""; }
    }

    /// <summary>Writes the store to its file: a temporary file first, flushed to disk, then renamed over the old one.</summary>
    public static void Save()
    {
        EnsureLoaded();
        var path = FilePath;
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(new Stored { ints = ints, floats = floats, strings = strings }, Json.Indented);
            SafeFile.ReplaceAtomically(path, bytes, bytes.Length);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences could not be saved to " + path + ": " + e.Message);
        }
    }

    /// <summary>Saves only when something changed (hosts call this on the way out).</summary>
    public static void SaveIfChanged()
    {
        if (loaded && dirty) Save();
    }

    /// <summary>Forgets the in-memory values without touching the file; the next use reads it again.</summary>
    internal static void Unload()
    {
        ints.Clear(); floats.Clear(); strings.Clear();
        loaded = false;
        dirty = false;
    }
}
