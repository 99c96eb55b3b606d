using System.Text;

namespace Halvorn;

/// <summary>A record that writes and reads itself in an explicit binary layout.</summary>
public interface IBinaryRecord
{
    void WriteBinary(BinaryWriter writer);
    /// <summary>Reads the first <paramref name="length"/> bytes; throws <see cref="InvalidDataException"/> when they do not fit.</summary>
    void ReadBinary(byte[] data, int length);
}

/// <summary>
/// The save file's content frozen on the main thread, so the writer thread never touches live records.
///
/// Layout (little-endian): "HVSV", int32 format version, buildId, int32 levelId,
/// int32 count of saveObjects, int32 count of saveObjectsList followed by one int32 container index
/// per entry (the list shares the containers), float gameTime, int64 lastExitTime ticks + byte kind,
/// float lastFlushTime, float Time, then per container: int32 hash, json, byte restored.
/// Strings are int32 byte length + UTF-8. The serializer appends a checksum.
/// </summary>
internal sealed class SaveSnapshot : IBinaryRecord
{
    // reading is strict so damage shows; writing never throws (a stray half surrogate becomes U+FFFD)
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static readonly UTF8Encoding Utf8Out = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public string buildId = "";
    public int levelId;
    public float gameTime;
    public DateTime lastExitTime;
    public float lastFlushTime;
    public float time;
    public readonly int[] hashes;
    public readonly string[] jsons;
    public readonly bool[] restored;
    public readonly int[] listIndices;
    public int listCount;
    /// <summary>Private copies of live records whose JSON is still to be made (on the writer's thread); null where the text is ready.</summary>
    public readonly object?[] copies;

    public SaveSnapshot(int count, int listCapacity)
    {
        hashes = new int[count];
        jsons = new string[count];
        restored = new bool[count];
        listIndices = new int[listCapacity];
        copies = new object?[count];
    }

    public int Count => hashes.Length;

    /// <summary>Makes the JSON of the copied records. Touches only the copies, so any thread may run it.</summary>
    public void Encode()
    {
        for (int i = 0; i < copies.Length; i++)
        {
            var copy = copies[i];
            if (copy == null) continue;
            try
            {
                jsons[i] = Engine.Json.ToJson(copy, copy.GetType());
            }
            catch (Exception e)
            {
                // keep the record's last text rather than lose the whole save
                Engine.Log.Error("[Save Controller]: Record " + hashes[i] + " (" + copy.GetType().Name + ") could not be written: " + e.Message);
            }
            copies[i] = null;
        }
    }

    public void WriteBinary(BinaryWriter w)
    {
        Encode();
        int n = Count;
        w.Write(GlobalSave.Magic);
        w.Write(GlobalSave.FormatVersion);
        WriteString(w, buildId);
        w.Write(levelId);
        w.Write(n);
        w.Write(listCount);
        for (int i = 0; i < listCount; i++) w.Write(listIndices[i]);
        w.Write(gameTime);
        w.Write(lastExitTime.Ticks);
        w.Write((byte)lastExitTime.Kind);
        w.Write(lastFlushTime);
        w.Write(time);
        for (int i = 0; i < n; i++)
        {
            w.Write(hashes[i]);
            WriteString(w, jsons[i]);
            w.Write(restored[i] ? (byte)1 : (byte)0);
        }
    }

    public void ReadBinary(byte[] data, int length) => throw new NotSupportedException("a snapshot is only written");

    static void WriteString(BinaryWriter w, string s)
    {
        int byteCount = Utf8Out.GetByteCount(s);
        w.Write(byteCount);
        if (byteCount == 0) return;
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(byteCount);
        try
        {
            Utf8Out.GetBytes(s, 0, s.Length, buffer, 0);
            w.Write(buffer, 0, byteCount);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <summary>Fills <paramref name="target"/> from the file bytes, checking every count and length.</summary>
    public static void Read(byte[] data, int length, GlobalSave target)
    {
        var r = new Reader(data, length);
        if (r.UInt32() != GlobalSave.Magic) throw new InvalidDataException("not a save file (unknown header)");
        int version = r.Int32();
        if (version != GlobalSave.FormatVersion) throw new InvalidDataException("unknown save format version " + version);
        string buildId = r.String("buildId");
        int levelId = r.Int32();
        // each container needs at least 9 bytes, each list entry 4
        int count = r.Count("saveObjects", 9);
        int listCount = r.Count("saveObjectsList", 4);
        for (int i = 0; i < listCount; i++)
        {
            int index = r.Int32();
            if (index < 0 || index >= count) throw new InvalidDataException("saveObjectsList[" + i + "] points at no container");
        }
        float gameTime = r.Single();
        long ticks = r.Int64();
        byte kind = r.Byte();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks || kind > (byte)DateTimeKind.Local)
            throw new InvalidDataException("lastExitTime is out of range");
        float lastFlushTime = r.Single();
        float time = r.Single();
        var containers = new SavedDataContainer[count];
        for (int i = 0; i < count; i++)
        {
            var c = new SavedDataContainer { hash = r.Int32() };
            c.json = r.String("saveObjects[" + i + "].json");
            byte flag = r.Byte();
            if (flag > 1) throw new InvalidDataException("saveObjects[" + i + "].Restored is not a flag");
            c.Restored = flag == 1;
            containers[i] = c;
        }
        if (r.Remaining != 0) throw new InvalidDataException(r.Remaining + " unexpected bytes after the last record");

        target.buildId = buildId;
        target.levelId = levelId;
        target.saveObjects = containers;
        target.saveObjectsList = new List<SavedDataContainer>();
        target.gameTime = gameTime;
        target.lastExitTime = new DateTime(ticks, (DateTimeKind)kind);
        target.lastFlushTime = lastFlushTime;
        target.Time = time;
    }

    /// <summary>Bounds-checked little-endian reads over the file bytes.</summary>
    struct Reader
    {
        readonly byte[] data;
        readonly int end;
        int pos;

        public Reader(byte[] data, int length) { this.data = data; end = length; pos = 0; }

        public readonly int Remaining => end - pos;

        ReadOnlySpan<byte> Take(int n)
        {
            if (n > end - pos) throw new InvalidDataException("file ends early (at byte " + pos + ")");
            var span = new ReadOnlySpan<byte>(data, pos, n);
            pos += n;
            return span;
        }

        public byte Byte() => Take(1)[0];
        public int Int32() => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public uint UInt32() => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public long Int64() => System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        public float Single() => System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public int Count(string field, int minBytesEach)
        {
            int n = Int32();
            if (n < 0 || (long)n * minBytesEach > end - pos) throw new InvalidDataException(field + " count " + n + " does not fit the file");
            return n;
        }

        public string String(string field)
        {
            int n = Int32();
            if (n < 0 || n > end - pos) throw new InvalidDataException(field + " length " + n + " does not fit the file");
            try { return Utf8.GetString(Take(n)); }
            catch (DecoderFallbackException) { throw new InvalidDataException(field + " is not valid text"); }
        }
    }
}
