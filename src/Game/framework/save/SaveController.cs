using System.Collections;
using Engine;

namespace Halvorn;

/// <summary>
/// The save store. Components fetch their record by a fixed name, change it in place and call
/// <see cref="MarkAsSaveIsRequired"/>; the autosave writes the file at most every <see cref="SAVE_DELAY"/>
/// seconds while marked, and once more when the game quits. Records are kept as JSON text under the
/// hash of their name and become live objects on first request.
/// </summary>
public static class SaveController
{
    public const string SAVE_FILE_NAME = "save";
    public const float SAVE_DELAY = 4f;
    public const Serializer.SerializeType SAVE_SERIALIZE_TYPE = Serializer.SerializeType.Binary;

    /// <summary>How long quitting waits for the last write to reach the disk.</summary>
    const int QuitWriteTimeoutMs = 5000;

    static GlobalSave? globalSave;
    static bool isSaveLoaded;
    static bool isSaveRequired;
    static string tempSaveFileName = "";
    static Routine? autoSaveRoutine;

    public static event SimpleCallback? OnSaveLoaded;

    static SaveController()
    {
        Runtime.Resetting += ResetState;
        Runtime.QuitRequested += SaveOnQuit;
    }

    public static bool IsSaveLoaded => isSaveLoaded;

    public static int LevelId
    {
        get => globalSave?.levelId ?? 0;
        set { if (globalSave != null) globalSave.levelId = value; }
    }

    public static float GameTime => globalSave == null ? 0f : globalSave.gameTime + globalSave.Time - globalSave.lastFlushTime;

    public static DateTime LastExitTime => globalSave?.lastExitTime ?? default;

    /// <summary>True while changes wait for the next write.</summary>
    internal static bool IsSaveRequired => isSaveRequired;

    internal static GlobalSave? Root => globalSave;

    /// <summary>Absolute path of the save file in the current data folder.</summary>
    internal static string SaveFilePath => Serializer.persistentDataPath + SAVE_FILE_NAME;

    // ---- start ----

    public static void Initialise(float time, bool useAutoSave, bool clearSave)
    {
        if (clearSave) InitClear(time);
        else Load(time);

        // a second game scene must not start a second timer
        if (useAutoSave && (autoSaveRoutine == null || !autoSaveRoutine.IsRunning))
            autoSaveRoutine = Tween.InvokeCoroutine(AutoSaveCoroutine());
    }

    static void Load(float time)
    {
        if (isSaveLoaded) return;
        globalSave = Serializer.DeserializeFromPDP<GlobalSave>(SAVE_FILE_NAME, SAVE_SERIALIZE_TYPE, logIfFileNotExists: false);
        globalSave.Init(time);
        Log.Info("[Save Controller]: Save is loaded!");
        if (globalSave.saveObjectsList.Count > 0)
            Log.Info("[Save Controller]: " + globalSave.saveObjectsList.Count + " records from the save of " +
                     globalSave.lastExitTime.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        isSaveLoaded = true;
        OnSaveLoaded?.Invoke();
    }

    static void InitClear(float time)
    {
        globalSave = new GlobalSave();
        globalSave.Init(time);
        Log.Info("[Save Controller]: Created clear save!");
        isSaveLoaded = true;
    }

    // ---- records ----

    public static T? GetSaveObject<T>(string uniqueName) where T : class, ISaveObject, new() =>
        GetSaveObject<T>(GetHash(uniqueName));

    public static T? GetSaveObject<T>(int hash) where T : class, ISaveObject, new()
    {
        if (!isSaveLoaded || globalSave == null)
        {
            Log.Error("Save controller has not been initialized");
            return null;
        }
        return globalSave.GetSaveObject<T>(hash);
    }

    /// <summary>
    /// The fixed 32-bit key of a record name. Files already written depend on exactly this function,
    /// so it must never change (and never use the runtime's per-process string hash).
    /// </summary>
    public static int GetHash(string name)
    {
        uint h1 = 5381, h2 = 5381;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c == '\0') break;
            if ((i & 1) == 0) h1 = unchecked((h1 * 33) ^ c);
            else h2 = unchecked((h2 * 33) ^ c);
        }
        return unchecked((int)(h1 + h2 * 1566083941u));
    }

    public static void MarkAsSaveIsRequired() => isSaveRequired = true;

    // ---- writing ----

    public static void Save()
    {
        if (globalSave == null) return;
        // a save that could not be written (a full disk) is written again even when nothing changed since
        bool retry = SaveWriter.TakeRetry();
        if (!isSaveRequired && !retry) return;
        if (retry) Log.Info("[Save Controller]: Trying the save that could not be written again.");
        StartWrite(SAVE_FILE_NAME);
        Log.Info("[Save Controller]: Game is saved!");
        isSaveRequired = false;
    }

    public static void ForceSave()
    {
        if (globalSave == null) return;
        StartWrite(SAVE_FILE_NAME);
        isSaveRequired = false;
    }

    public static void PresetsSave(string fullFileName)
    {
        if (globalSave == null) return;
        tempSaveFileName = fullFileName;
        StartWrite(tempSaveFileName);
    }

    /// <summary>
    /// The same write as a job: handed to the background writer like every other, so it can never
    /// run alongside a write in flight or put an older state over a newer one.
    /// </summary>
    public static void SaveJobFunc()
    {
        if (globalSave == null) return;
        StartWrite(string.IsNullOrEmpty(tempSaveFileName) ? SAVE_FILE_NAME : tempSaveFileName);
    }

    static void StartWrite(string fileName)
    {
        var path = Serializer.PathInPDP(fileName);
        if (path == null || globalSave == null) return;
        // the play time written is the clock's at this write, not whatever was last reported
        globalSave.Time = Time.TimeSinceStart;
        // only a cheap copy here: the records' JSON is made on the writer's thread
        SaveWriter.Enqueue(path, globalSave.FlushToSnapshot());
    }

    public static void UpdateTime(float time)
    {
        if (globalSave != null) globalSave.Time = time;
    }

    /// <summary>Walks the stored records; a development aid with no visible effect.</summary>
    public static void Info()
    {
        if (globalSave == null) return;
        int restored = 0;
        var list = globalSave.saveObjectsList;
        for (int i = 0; i < list.Count; i++) if (list[i].Restored) restored++;
        _ = restored;
    }

    /// <summary>Blocks until every started write has reached the disk (quitting, tests).</summary>
    internal static bool WaitForWrites(int timeoutMs = 10000) => SaveWriter.WaitIdle(timeoutMs);

    static IEnumerator AutoSaveCoroutine()
    {
        var wait = new WaitForSeconds(SAVE_DELAY);
        while (true)
        {
            yield return wait;
            try { Save(); }
            catch (Exception e) { Log.Exception(e, "[Save Controller]: Autosave failed"); } // keep the timer alive
        }
    }

    static void SaveOnQuit()
    {
        // the player may close the window between two autosaves
        if (!isSaveLoaded) return;
        Save();
        if (!WaitForWrites(QuitWriteTimeoutMs)) Log.Warning("[Save Controller]: The last save was still being written when the game closed.");
    }

    static void ResetState()
    {
        WaitForWrites();
        globalSave = null;
        isSaveLoaded = false;
        isSaveRequired = false;
        tempSaveFileName = "";
        autoSaveRoutine = null;
        OnSaveLoaded = null;
        SaveWriter.ResetCounts();
    }
}
