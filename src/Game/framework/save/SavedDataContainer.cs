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
        if (saveObject != null) saveObject.Flush();
        if (Restored && saveObject != null) json = Json.ToJson(saveObject, saveObject.GetType());
    }
}
