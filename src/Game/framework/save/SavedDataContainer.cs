using System.Text.Json;
using Engine;

namespace Halvorn;

/// <summary>One stored record: its name hash, its JSON text and, once requested, the live object.</summary>
public class SavedDataContainer
{
    public int hash;
    public string json = "";
    public bool Restored;
    /// <summary>The live record; never written to the file.</summary>
    [System.Xml.Serialization.XmlIgnore]
    public ISaveObject? saveObject;

    public SavedDataContainer() { }

    public SavedDataContainer(int hash, ISaveObject saveObject)
    {
        this.hash = hash;
        this.saveObject = saveObject;
        Restored = true;
    }

    public void Restore<T>() where T : ISaveObject, new()
    {
        T record;
        try
        {
            record = Json.FromJson<T>(json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // a record that cannot be parsed any more must not stop the game: it starts over
            Log.Error("[Save Controller]: Record " + hash + " could not be read as " + typeof(T).Name + " (" + e.Message + "); it starts with defaults.");
            record = new T();
        }
        saveObject = record;
        Restored = true;
    }

    public void Flush()
    {
        FlushRecord();
        EncodeJson();
    }

    /// <summary>The record's own flush hook: main thread only, it may read live game state.</summary>
    internal void FlushRecord()
    {
        if (saveObject == null) return;
        try
        {
            saveObject.Flush();
        }
        catch (Exception e)
        {
            // one faulty record must not stop the others from being saved
            Log.Exception(e, "[Save Controller]: Record " + hash + " (" + saveObject.GetType().Name + ") failed to flush");
        }
    }

    /// <summary>
    /// Turns the live record into its JSON text. Reads only the record's fields, so several
    /// containers may encode at once while the main thread waits for them.
    /// </summary>
    internal void EncodeJson()
    {
        if (!Restored || saveObject == null) return;
        try
        {
            json = Json.ToJson(saveObject, saveObject.GetType());
        }
        catch (Exception e)
        {
            // keep the last good text rather than lose the whole save
            Log.Error("[Save Controller]: Record " + hash + " (" + saveObject.GetType().Name + ") could not be written: " + e.Message);
        }
    }
}
