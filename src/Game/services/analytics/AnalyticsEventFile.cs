using System.Text.Json;
using Engine;

namespace Halvorn;

/// <summary>
/// Where the local analytics, second-analytics and attribution services put what the game sends:
/// one JSON line per call (service, event, parameters, game time, UTC time in ISO 8601) in
/// "analytics-events.jsonl" in the data folder. The main thread only hands the record over; a
/// pool thread writes the lines. Past <see cref="MaxBytes"/> the file is rotated to
/// "analytics-events.1.jsonl" (replacing the older one), so the two never hold much more than twice
/// that. Identifiers, tokens and conversion data are redacted before a record is kept.
/// </summary>
public static class AnalyticsEventFile
{
    public const string FileName = "analytics-events.jsonl";
    public const string RotatedFileName = "analytics-events.1.jsonl";
    public const string Redacted = "[redacted]";

    /// <summary>Size at which the file is rotated.</summary>
    public static long MaxBytes { get; set; } = 512 * 1024;

    static readonly object gate = new();
    static List<AnalyticsEvent> pending = new(64);
    static List<AnalyticsEvent> writing = new(64);
    static bool draining;
    static string? folder;
    static bool failureReported;
    static readonly ManualResetEventSlim idle = new(true);

    /// <summary>Raised on the main thread for every kept record (what a tester would read in the file).</summary>
    public static event Action<AnalyticsEvent>? Appended;

    // parameter names whose values identify a device, an advertising unit or an install
    static readonly HashSet<string> identifierKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        "AdUnitName", "ad_unit_name", "ad_unit", "token", "uninstall_token", "advertising_id", "device_id", "idfa", "gaid",
        "af_id", "appsflyer_id", "conversion_data", "media_source", "campaign",
    };

    static AnalyticsEventFile() => Runtime.Resetting += () =>
    {
        Flush(TimeSpan.FromSeconds(2));
        Appended = null;
        folder = null;
        failureReported = false;
        MaxBytes = 512 * 1024;
    };

    public static bool IsIdentifier(string key) => identifierKeys.Contains(key);

    /// <summary>The value as it may be logged or kept: identifiers become "[redacted]" ("N.A" and empty stay).</summary>
    public static string Redact(string key, string? value) =>
        IsIdentifier(key) && !string.IsNullOrEmpty(value) && value != "N.A" ? Redacted : value ?? "";

    public static string PathOf(string name) => Path.Combine(folder ?? Application.PersistentDataPath, name);

    /// <summary>Keeps one record; the line is written off the main thread.</summary>
    public static void Append(string service, string name, params AnalyticsParameter[] parameters)
    {
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if (p.ValueKind == AnalyticsParameter.Kind.Text && IsIdentifier(p.Key)) parameters[i] = AnalyticsParameter.Of(p.Key, Redact(p.Key, p.Text));
        }
        var record = new AnalyticsEvent(service, name, parameters, Time.TimeSinceStart, DateTime.UtcNow.Ticks);
        bool start;
        lock (gate)
        {
            folder ??= Application.PersistentDataPath;
            pending.Add(record);
            start = !draining;
            if (start)
            {
                draining = true;
                idle.Reset();
            }
        }
        if (start) ThreadPool.UnsafeQueueUserWorkItem(static _ => Drain(), null);
        Appended?.Invoke(record);
    }

    /// <summary>Waits until every kept record is in the file; false when the time ran out.</summary>
    public static bool Flush(TimeSpan timeout) => idle.Wait(timeout);

    static void Drain()
    {
        while (true)
        {
            List<AnalyticsEvent> batch;
            string dir;
            lock (gate)
            {
                if (pending.Count == 0)
                {
                    draining = false;
                    idle.Set();
                    return;
                }
                batch = pending;
                pending = writing;
                writing = batch;
                dir = folder ?? Application.PersistentDataPath;
            }
            try { Write(batch, dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!failureReported)
                {
                    failureReported = true;
                    Log.Error("[Analytics]: the event file in " + dir + " cannot be written: " + e.Message + "; events are dropped");
                }
            }
            batch.Clear();
        }
    }

    static void Write(List<AnalyticsEvent> batch, string dir)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, FileName);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        try
        {
            using var json = new Utf8JsonWriter(stream);
            foreach (var e in batch)
            {
                if (stream.Length >= MaxBytes)
                {
                    json.Flush();
                    stream.Dispose();
                    File.Move(path, Path.Combine(dir, RotatedFileName), overwrite: true);
                    stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                    json.Reset(stream);
                }
                WriteLine(json, e);
                json.Flush();
                stream.WriteByte((byte)'\n');
                json.Reset(stream);
            }
        }
        finally { stream.Dispose(); }
    }

    static void WriteLine(Utf8JsonWriter w, AnalyticsEvent e)
    {
        w.WriteStartObject();
        w.WriteString("service", e.Service);
        w.WriteString("event", e.Name);
        w.WriteStartObject("parameters");
        foreach (var p in e.Parameters)
        {
            switch (p.ValueKind)
            {
                case AnalyticsParameter.Kind.Integer: w.WriteNumber(p.Key, p.Integer); break;
                case AnalyticsParameter.Kind.Number:
                    if (double.IsFinite(p.Number)) w.WriteNumber(p.Key, p.Number);
                    else w.WriteString(p.Key, p.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default: w.WriteString(p.Key, p.Text); break;
            }
        }
        w.WriteEndObject();
        w.WriteNumber("gameTime", Math.Round(e.GameTime, 3));
        w.WriteString("utc", new DateTime(e.UtcTicks, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
        w.WriteEndObject();
    }
}
