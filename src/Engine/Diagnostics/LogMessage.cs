using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A log line written as an interpolated string (<c>Log.Info($"Money Added {amount}")</c>) is put
/// together here, in a buffer kept per thread, and handed to the log as characters: the text is what
/// the same string would have read (values formatted as their <c>ToString()</c> does), but no string
/// is made for it unless a listener of <see cref="Log.Written"/> asks for one.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogMessage
{
    [ThreadStatic] static char[]? shared;

    char[] buffer;
    int length;

    public LogMessage(int literalLength, int formattedCount)
    {
        // a value formatted inside may log a line of its own: that line gets a buffer of its own
        buffer = shared ?? new char[Math.Max(128, literalLength + formattedCount * 16)];
        shared = null;
        length = 0;
    }

    public readonly ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        Reserve(value.Length);
        value.CopyTo(buffer.AsSpan(length));
        length += value.Length;
    }

    /// <summary>As <see cref="Vector3.ToString()"/> writes it: "&lt;x, y, z&gt;" with the culture's group separator.</summary>
    public void AppendFormatted(Vector3 value)
    {
        var separator = System.Globalization.NumberFormatInfo.CurrentInfo.NumberGroupSeparator;
        AppendFormatted("<");
        AppendFormatted(value.X);
        AppendFormatted(separator);
        AppendFormatted(" ");
        AppendFormatted(value.Y);
        AppendFormatted(separator);
        AppendFormatted(" ");
        AppendFormatted(value.Z);
        AppendFormatted(">");
    }

    // the usual numbers are written without going through an interface, which would box them in
    // code the runtime has not optimised yet
    public void AppendFormatted(int value)
    {
        int n;
        while (!value.TryFormat(Free, out n, default, null)) Grow(buffer.Length);
        length += n;
    }

    public void AppendFormatted(long value)
    {
        int n;
        while (!value.TryFormat(Free, out n, default, null)) Grow(buffer.Length);
        length += n;
    }

    public void AppendFormatted(float value)
    {
        int n;
        while (!value.TryFormat(Free, out n, default, null)) Grow(buffer.Length);
        length += n;
    }

    public void AppendFormatted(double value)
    {
        int n;
        while (!value.TryFormat(Free, out n, default, null)) Grow(buffer.Length);
        length += n;
    }


    readonly Span<char> Free => buffer.AsSpan(length);

    public void AppendFormatted<T>(T value)
    {
        if (value is ISpanFormattable formattable)
        {
            while (true)
            {
                if (formattable.TryFormat(buffer.AsSpan(length), out int written, default, null))
                {
                    length += written;
                    return;
                }
                Grow(buffer.Length);
            }
        }
        // as an interpolated string formats it
        AppendFormatted(value is IFormattable f ? f.ToString(null, null) : value?.ToString());
    }

    void Reserve(int more)
    {
        if (length + more > buffer.Length) Grow(length + more - buffer.Length);
    }

    void Grow(int atLeast)
    {
        var grown = new char[Math.Max(buffer.Length * 2, buffer.Length + atLeast)];
        buffer.AsSpan(0, length).CopyTo(grown);
        buffer = grown;
    }

    /// <summary>Gives the buffer back for the thread's next line.</summary>
    internal void Release()
    {
        shared = buffer;
        length = 0;
    }
}
