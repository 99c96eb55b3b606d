namespace Halvorn;

/// <summary>
/// A record kept by the save store. Records are plain classes with a parameterless constructor;
/// their public fields go into the save file as JSON, by name.
/// </summary>
public interface ISaveObject
{
    /// <summary>Called on the main thread before every write: copy live state into the record's fields.</summary>
    void Flush();
}
