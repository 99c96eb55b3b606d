using System.Text;
using System.Xml.Serialization;
using Engine;

namespace Halvorn;

/// <summary>
/// File helpers for the application's persistent data folder. Binary files are written in an
/// explicit layout by the record itself (<see cref="IBinaryRecord"/>), followed by a checksum, and
/// replaced atomically: temporary file beside the target, flushed to disk, renamed over it.
/// A file that cannot be read is kept aside as "&lt;name&gt;.unreadable" so the next write cannot destroy it;
/// the four damaged files before it stay as "&lt;name&gt;.unreadable.1" .. ".4".
/// </summary>
public static class Serializer
{
    public enum SerializeType
    {
        Binary = 0,
        Xml = 1,
    }

    internal const string TempSuffix = SafeFile.TempSuffix;
    internal const string UnreadableSuffix = ".unreadable";
    const int ChecksumSize = 8;

    static readonly UTF8Encoding Utf8 = new(false);

    public static string persistentDataPath => Application.PersistentDataPath + "/";

    // ---- persistent data folder ----

    public static T DeserializeFromPDP<T>(string fileName, SerializeType serializationType, string secureKey = "", bool logIfFileNotExists = true)
        where T : class, IBinaryRecord, new()
    {
        var path = PathInPDP(fileName);
        if (path == null) return new T();
        switch (serializationType)
        {
            case SerializeType.Binary: return BinaryDeserializeFromPath<T>(path, logIfFileNotExists);
            case SerializeType.Xml: return XmlDeserializeFromPath<T>(path, logIfFileNotExists);
            default:
                Log.Error("Serialization type is not found.");
                return BinaryDeserializeFromPath<T>(path, logIfFileNotExists);
        }
    }

    public static bool SerializeToPDP<T>(T objectToSerialize, string fileName, SerializeType serializationType, string secureKey = "")
        where T : class, IBinaryRecord
    {
        var path = PathInPDP(fileName);
        if (path == null) return false;
        switch (serializationType)
        {
            case SerializeType.Binary: return BinarySerializeToPath(objectToSerialize, path);
            case SerializeType.Xml: return XmlSerializeToPath(objectToSerialize, path);
            default:
                Log.Error("Serialization type is not found.");
                return BinarySerializeToPath(objectToSerialize, path);
        }
    }

    public static bool DeleteFileAtPDP(string fileName)
    {
        var path = PathInPDP(fileName);
        return path != null && DeleteFileAtPath(path);
    }

    public static bool FileExistsAtPDP(string fileName)
    {
        var path = PathInPDP(fileName);
        return path != null && File.Exists(path);
    }

    /// <summary>
    /// The absolute path of a file in the data folder, or null (with an error) when the name is not a
    /// plain file name: names come from code, but nothing may walk out of the folder.
    /// </summary>
    public static string? PathInPDP(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName == "." || fileName == ".." ||
            fileName.IndexOfAny(new[] { '/', '\\', '\0' }) >= 0 || Path.IsPathRooted(fileName) ||
            fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            Log.Error("Serializer: \"" + fileName + "\" is not a plain file name in the data folder.");
            return null;
        }
        return persistentDataPath + fileName;
    }

    // ---- absolute paths ----

    public static bool FileExistsAtPath(string absolutePath) => File.Exists(absolutePath);

    public static bool DeleteFileAtPath(string absolutePath)
    {
        try
        {
            if (!File.Exists(absolutePath)) return false;
            File.Delete(absolutePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not delete \"" + absolutePath + "\": " + e.Message);
            return false;
        }
    }

    public static string LoadTextFileAtPath(string absolutePath)
    {
        try { return File.Exists(absolutePath) ? File.ReadAllText(absolutePath) : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not read \"" + absolutePath + "\": " + e.Message);
            return "";
        }
    }

    public static bool SerializeToPath<T>(T objectToSerialize, string absolutePath) where T : class, IBinaryRecord =>
        BinarySerializeToPath(objectToSerialize, absolutePath);

    /// <summary>A missing file gives a fresh <typeparamref name="T"/>; an unreadable one is logged, kept aside, and gives a fresh one too.</summary>
    public static T BinaryDeserializeFromPath<T>(string absolutePath, bool logIfFileNotExists) where T : class, IBinaryRecord, new()
    {
        if (!File.Exists(absolutePath))
        {
            if (logIfFileNotExists) Log.Warning("File at path : \"" + absolutePath + "\" does not exist.");
            return new T();
        }
        string failure;
        try
        {
            var bytes = File.ReadAllBytes(absolutePath);
            int length = bytes.Length - ChecksumSize;
            if (length < 0) throw new InvalidDataException("file is too short (" + bytes.Length + " bytes)");
            ulong stored = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(length));
            if (stored != Checksum(bytes, length)) throw new InvalidDataException("file is damaged (checksum does not match)");
            var result = new T();
            result.ReadBinary(bytes, length);
            return result;
        }
        catch (InvalidDataException e) { failure = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e.Message; }

        Log.Error("File at path : \"" + absolutePath + "\" could not be read: " + failure);
        KeepAside(absolutePath);
        return new T();
    }

    /// <summary>Writes atomically; a failure is logged, leaves the previous file whole and returns false.</summary>
    public static bool BinarySerializeToPath<T>(T objectToSerialize, string absolutePath) where T : class, IBinaryRecord =>
        BinarySerializeToPath(objectToSerialize, absolutePath, new MemoryStream(4096));

    /// <summary>As above, encoding into <paramref name="buffer"/> (emptied first) so a busy writer reuses one.</summary>
    internal static bool BinarySerializeToPath<T>(T objectToSerialize, string absolutePath, MemoryStream buffer) where T : class, IBinaryRecord
    {
        buffer.SetLength(0);
        using (var writer = new BinaryWriter(buffer, Utf8, leaveOpen: true)) objectToSerialize.WriteBinary(writer);
        Span<byte> sum = stackalloc byte[ChecksumSize];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(sum, Checksum(buffer.GetBuffer(), (int)buffer.Length));
        buffer.Write(sum);
        return WriteAtomically(absolutePath, buffer.GetBuffer(), (int)buffer.Length);
    }

    internal static bool WriteAtomically(string absolutePath, byte[] data, int length)
    {
        try
        {
            SafeFile.ReplaceAtomically(absolutePath, data, length);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not write \"" + absolutePath + "\": " + e.Message);
            return false;
        }
    }

    static void KeepAside(string absolutePath)
    {
        var aside = SafeFile.KeepAside(absolutePath, absolutePath + UnreadableSuffix, out var error);
        if (aside != null) Log.Warning("The unreadable file is kept as \"" + aside + "\" (older ones as " + UnreadableSuffix + ".1 .. ." + (SafeFile.KeptDamagedCopies - 1) + ").");
        else Log.Error("Could not keep the unreadable file \"" + absolutePath + "\" aside: " + error);
    }

    /// <summary>64-bit FNV-1a: catches torn or damaged files; not a defence against tampering.</summary>
    internal static ulong Checksum(byte[] data, int length)
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < length; i++)
        {
            h ^= data[i];
            h *= 1099511628211UL;
        }
        return h;
    }

    // ---- XML (plain public records only; the type is fixed by the caller) ----

    public static T XmlDeserializeFromPath<T>(string absolutePath, bool logIfFileNotExists) where T : class, new()
    {
        if (!File.Exists(absolutePath))
        {
            if (logIfFileNotExists) Log.Warning("File at path : \"" + absolutePath + "\" does not exist.");
            return new T();
        }
        try
        {
            using var stream = File.OpenRead(absolutePath);
            using var reader = System.Xml.XmlReader.Create(stream, new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Prohibit, XmlResolver = null });
            return new XmlSerializer(typeof(T)).Deserialize(reader) as T ?? new T();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Xml.XmlException)
        {
            Log.Error("File at path : \"" + absolutePath + "\" could not be read: " + e.Message);
            KeepAside(absolutePath);
            return new T();
        }
    }

    public static bool XmlSerializeToPath<T>(T objectToSerialize, string absolutePath) where T : class
    {
        var buffer = new MemoryStream(4096);
        try
        {
            new XmlSerializer(typeof(T)).Serialize(buffer, objectToSerialize);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Could not write \"" + absolutePath + "\": " + e.Message);
            return false;
        }
        return WriteAtomically(absolutePath, buffer.GetBuffer(), (int)buffer.Length);
    }

    /// <summary>A deep copy through the binary layout.</summary>
    public static T CreateDeepCopy<T>(T source) where T : class, IBinaryRecord, new()
    {
        var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Utf8, leaveOpen: true)) source.WriteBinary(writer);
        var copy = new T();
        copy.ReadBinary(buffer.GetBuffer(), (int)buffer.Length);
        return copy;
    }

    public static void PrintHelp() =>
        Log.Info("Serializer: files live in \"" + persistentDataPath + "\"; binary files are replaced atomically and unreadable ones are kept as *" + UnreadableSuffix + ".");
}
