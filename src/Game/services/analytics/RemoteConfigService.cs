using System.Globalization;
using System.Text.Json;
using Engine;

namespace Halvorn;

/// <summary>
/// A local stand-in for the analytics service's remote configuration. Its fetched values come from
/// data/analytics.json, overridden key by key by a file of the same name in the data folder; the same
/// files set how long the dependency check and the fetch take and whether they fail (so every
/// fallback path of the launch can be run), when the second analytics service becomes ready and
/// what conversion data the attribution service reports. The work of each step runs on a pool thread; the caller
/// picks the result up on the main thread.
/// </summary>
public sealed class RemoteConfigService
{
    public const string FILE_NAME = "analytics.json";
    const long MaxFileBytes = 256 * 1024;

    public sealed class Settings
    {
        /// <summary>Seconds of game time before the dependency check answers.</summary>
        public float dependencyDelay;
        public bool dependenciesAvailable = true;
        /// <summary>Seconds of game time the fetch takes.</summary>
        public float fetchDelay = 0.5f;
        public bool fetchFails;
        /// <summary>Seconds until the second analytics service is ready (below 0: never).</summary>
        public float secondServiceReadyAfter = 0.5f;
        /// <summary>The conversion data the attribution service reports after its start ("" for none).</summary>
        public string conversionData = "{\"af_status\":\"Organic\"}";
        public readonly Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    }

    public sealed class FileData
    {
        public float? dependencyDelay, fetchDelay;
        public bool? dependenciesAvailable, fetchFails;
        public float? secondServiceReadyAfter;
        public string? conversionData;
        public Dictionary<string, JsonElement>? values;
    }

    readonly Dictionary<string, JsonElement> defaults = new(StringComparer.Ordinal);
    Dictionary<string, JsonElement> fetched = new(StringComparer.Ordinal);
    readonly Dictionary<string, JsonElement> active = new(StringComparer.Ordinal);

    public Settings Current { get; }

    public RemoteConfigService(Settings? settings = null) { Current = settings ?? Load(); }

    /// <summary>The packaged settings with the data folder's override; a bad file is named in one line and skipped.</summary>
    public static Settings Load()
    {
        var s = new Settings();
        if (DataFiles.Exists(FILE_NAME)) Apply(s, DataFiles.PathOf(FILE_NAME), "data/" + FILE_NAME);
        var overridePath = Path.Combine(Application.PersistentDataPath, FILE_NAME);
        if (File.Exists(overridePath)) Apply(s, overridePath, overridePath);
        return s;
    }

    static void Apply(Settings s, string path, string name)
    {
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new DataException(name, "", "is larger than 256 KB");
            if (!Json.TryFromJson<FileData>(File.ReadAllText(path), out var data, out var error)) throw new DataException(name, "", "malformed JSON: " + error);
            // every field is checked before any is taken: a bad file changes nothing
            DataFiles.Check(data.fetchDelay is null or >= 0f and <= 600f, name, "fetchDelay", "must be 0 to 600 seconds");
            DataFiles.Check(data.dependencyDelay is null or >= 0f and <= 600f, name, "dependencyDelay", "must be 0 to 600 seconds");
            DataFiles.Check(data.secondServiceReadyAfter is null || float.IsFinite(data.secondServiceReadyAfter.Value) && data.secondServiceReadyAfter <= 600f,
                name, "secondServiceReadyAfter", "must be up to 600 seconds (below 0: never ready)");
            if (data.fetchDelay.HasValue) s.fetchDelay = data.fetchDelay.Value;
            if (data.dependencyDelay.HasValue) s.dependencyDelay = data.dependencyDelay.Value;
            if (data.dependenciesAvailable.HasValue) s.dependenciesAvailable = data.dependenciesAvailable.Value;
            if (data.fetchFails.HasValue) s.fetchFails = data.fetchFails.Value;
            if (data.secondServiceReadyAfter.HasValue) s.secondServiceReadyAfter = data.secondServiceReadyAfter.Value;
            if (data.conversionData != null) s.conversionData = data.conversionData;
            if (data.values != null) foreach (var kv in data.values) s.values[kv.Key] = kv.Value.Clone();
        }
        catch (DataException e) { Log.Error("[Remote config]: " + e.Message + "; the file is skipped"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("[Remote config]: " + name + ": cannot be read: " + e.Message); }
    }

    /// <summary>The dependency check: true when the service can be used.</summary>
    public Task<bool> CheckAndFixDependenciesAsync() => Task.Run(() => Current.dependenciesAvailable);

    /// <summary>Registers the in-game defaults (texts as given).</summary>
    public Task SetDefaultsAsync(Dictionary<string, string> values)
    {
        var copy = new Dictionary<string, string>(values);
        return Task.Run(() =>
        {
            lock (defaults)
            {
                foreach (var kv in copy) defaults[kv.Key] = JsonSerializer.SerializeToElement(kv.Value);
            }
        });
    }

    /// <summary>Fetches the remote values; faults when the settings say the fetch fails.</summary>
    public Task FetchAsync(TimeSpan cacheAge) => Task.Run(() =>
    {
        if (Current.fetchFails) throw new IOException("the remote configuration could not be fetched");
        if (!Application.InternetReachable) throw new IOException("no connection");
        var copy = new Dictionary<string, JsonElement>(Current.values, StringComparer.Ordinal);
        lock (defaults) fetched = copy;
    });

    /// <summary>Makes the fetched values the active ones.</summary>
    public Task ActivateAsync() => Task.Run(() =>
    {
        lock (defaults)
        {
            active.Clear();
            foreach (var kv in defaults) active[kv.Key] = kv.Value;
            foreach (var kv in fetched) active[kv.Key] = kv.Value;
        }
    });

    JsonElement? Value(string key)
    {
        lock (defaults)
        {
            if (active.TryGetValue(key, out var v)) return v;
            if (defaults.TryGetValue(key, out var d)) return d;
            return null;
        }
    }

    // ---- typed reads: the wrong type or range gives the default with one line naming the key ----

    /// <summary>A whole number within [min, max]; outside it the default, with one line naming the key.</summary>
    public long GetLong(string key, long fallback, long min, long max)
    {
        long v = GetLong(key, fallback);
        if (v >= min && v <= max) return v;
        Log.Warning("[Remote config]: \"" + key + "\" is " + v + ", outside " + min + " to " + max + "; the default " + fallback + " is used");
        return fallback;
    }

    public long GetLong(string key, long fallback)
    {
        var v = Value(key);
        if (v == null) return fallback;
        var e = v.Value;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n)) return n;
        if (e.ValueKind == JsonValueKind.String && long.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return n;
        return Wrong(key, "a whole number", fallback);
    }

    public bool GetBool(string key, bool fallback)
    {
        var v = Value(key);
        if (v == null) return fallback;
        var e = v.Value;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        if (e.ValueKind == JsonValueKind.String && bool.TryParse(e.GetString(), out bool b)) return b;
        return Wrong(key, "true or false", fallback);
    }

    public double GetDouble(string key, double fallback)
    {
        var v = Value(key);
        if (v == null) return fallback;
        var e = v.Value;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d)) return d;
        if (e.ValueKind == JsonValueKind.String && double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d)) return d;
        return Wrong(key, "a finite number", fallback);
    }

    public string GetString(string key, string fallback)
    {
        var v = Value(key);
        if (v == null) return fallback;
        var e = v.Value;
        return e.ValueKind switch
        {
            JsonValueKind.String => e.GetString() ?? fallback,
            JsonValueKind.Object or JsonValueKind.Array => e.GetRawText(),
            JsonValueKind.Null or JsonValueKind.Undefined => Wrong(key, "a text", fallback),
            _ => e.GetRawText(),
        };
    }

    static T Wrong<T>(string key, string what, T fallback)
    {
        Log.Warning("[Remote config]: \"" + key + "\" must be " + what + "; the default " + fallback + " is used");
        return fallback;
    }
}
