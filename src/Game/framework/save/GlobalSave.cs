using Engine;

namespace Halvorn;

/// <summary>The root record: everything that goes into the save file.</summary>
public class GlobalSave : IBinaryRecord
{
    internal const uint Magic = 0x56535648; // "HVSV"
    internal const int FormatVersion = 1;

    public string buildId = "";
    public int levelId;
    public SavedDataContainer[]? saveObjects;
    public List<SavedDataContainer> saveObjectsList = new();
    public float gameTime;
    public DateTime lastExitTime;
    public float lastFlushTime;
    public float Time;

    public void Init(float time)
    {
        saveObjectsList = saveObjects != null ? new List<SavedDataContainer>(saveObjects) : new List<SavedDataContainer>();
        for (int i = 0; i < saveObjectsList.Count; i++) saveObjectsList[i].Restored = false;
        lastFlushTime = time;
        Time = time;
    }

    public T? GetSaveObject<T>(int hash) where T : class, ISaveObject, new()
    {
        for (int i = 0; i < saveObjectsList.Count; i++)
        {
            var container = saveObjectsList[i];
            if (container.hash != hash) continue;
            if (!container.Restored) container.Restore<T>();
            if (container.saveObject is T record) return record;
            Log.Error("[Save Controller]: Record " + hash + " is kept as " + container.saveObject?.GetType().Name + ", not as " + typeof(T).Name + ".");
            return null;
        }
        var created = new T();
        saveObjectsList.Add(new SavedDataContainer(hash, created));
        return created;
    }

    public void Flush()
    {
        saveObjects = saveObjectsList.ToArray();
        var stored = saveObjects;
        for (int i = 0; i < stored.Length; i++) stored[i].FlushRecord();
        EncodeAll(stored);
        AdvanceClock();
    }

    // the play time and the moment the file is written, at each flush
    void AdvanceClock()
    {
        gameTime += Time - lastFlushTime;
        lastFlushTime = Time;
        lastExitTime = Engine.Application.Now;
    }

    /// <summary>Below this many live records encoding on one thread is quicker than sharing it out.</summary>
    const int ParallelEncodeThreshold = 24;
    static readonly ParallelOptions EncodeOptions = new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 8) };

    /// <summary>
    /// Every live record to JSON. With many records the texts are made on several threads while
    /// this (main) thread waits and helps, so no game code runs meanwhile and nothing can change.
    /// </summary>
    static void EncodeAll(SavedDataContainer[] stored)
    {
        int live = 0;
        for (int i = 0; i < stored.Length; i++) if (stored[i].Restored && stored[i].saveObject != null) live++;
        if (live < ParallelEncodeThreshold || EncodeOptions.MaxDegreeOfParallelism == 1)
        {
            for (int i = 0; i < stored.Length; i++) stored[i].EncodeJson();
            return;
        }
        Parallel.For(0, stored.Length, EncodeOptions, i => stored[i].EncodeJson());
    }

    /// <summary>
    /// The autosave's main-thread part: every record's own flush, then a snapshot that holds a private copy
    /// of each live record (its JSON is made later on the writer's thread) or, for a record that cannot be
    /// copied, its JSON made here. Nothing the writer reads is shared with the running game.
    /// </summary>
    internal SaveSnapshot FlushToSnapshot()
    {
        saveObjects = saveObjectsList.ToArray();
        var stored = saveObjects;
        for (int i = 0; i < stored.Length; i++) stored[i].FlushRecord();
        AdvanceClock();
        var snap = TakeSnapshot();
        for (int i = 0; i < stored.Length; i++)
        {
            var c = stored[i];
            if (!c.Restored || c.saveObject == null) continue;
            var copy = RecordCopier.Copy(c.saveObject);
            if (copy != null) snap.copies[i] = copy;
            else
            {
                c.EncodeJson();
                snap.jsons[i] = c.json ?? "";
            }
        }
        return snap;
    }

    public void DevSetMaxGameTime() => gameTime = 10000f;
    public void DevSetMinTime() => gameTime = -10000f;

    /// <summary>
    /// A copy of everything the file holds, safe to hand to another thread. Taken after
    /// <see cref="Flush"/>, so <see cref="saveObjects"/> holds the working list's containers.
    /// </summary>
    internal SaveSnapshot TakeSnapshot()
    {
        var stored = saveObjects ?? Array.Empty<SavedDataContainer>();
        var list = saveObjectsList;
        var snap = new SaveSnapshot(stored.Length, list.Count)
        {
            buildId = buildId ?? "",
            levelId = levelId,
            gameTime = gameTime,
            lastExitTime = lastExitTime,
            lastFlushTime = lastFlushTime,
            time = Time,
        };
        for (int i = 0; i < stored.Length; i++)
        {
            var c = stored[i];
            snap.hashes[i] = c.hash;
            snap.jsons[i] = c.json ?? "";
            snap.restored[i] = c.Restored;
        }
        // the list shares the containers; ones added since the last flush are not in the file yet
        int listed = 0;
        for (int i = 0; i < list.Count; i++)
        {
            int at = i < stored.Length && ReferenceEquals(stored[i], list[i]) ? i : Array.IndexOf(stored, list[i]);
            if (at >= 0) snap.listIndices[listed++] = at;
        }
        snap.listCount = listed;
        return snap;
    }

    public void WriteBinary(BinaryWriter writer) => TakeSnapshot().WriteBinary(writer);

    public void ReadBinary(byte[] data, int length) => SaveSnapshot.Read(data, length, this);
}
