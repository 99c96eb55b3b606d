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

/// <summary>
/// A record that can hand the writer its own copy more cheaply than the copier's deep copy, because
/// what its <see cref="ISaveObject.Flush"/> builds is new at every flush and nobody changes it afterwards.
/// </summary>
internal interface IWriterCopy
{
    /// <summary>The copy for the writer's thread, or null when the deep copy is needed this time.</summary>
    object? CopyForWriter();
}
