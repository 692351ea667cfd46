namespace Brindlecote.Engine.Storage;

/// <summary>
/// A string's UTF-8 bytes in a buffer that grows to the longest it has held and is then reused,
/// so that setting a text of about the same length again allocates nothing. Not for two threads at once.
/// </summary>
public sealed class Utf8TextBuffer
{
    private byte[] buffer;
    private int length;

    /// <param name="capacity">Bytes to hold before the first growth.</param>
    public Utf8TextBuffer(int capacity = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        buffer = capacity == 0 ? [] : new byte[capacity];
    }

    /// <summary>The bytes held; empty until the first <see cref="CopyFrom"/>.</summary>
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, length);

    /// <summary>How many bytes fit before the buffer grows.</summary>
    public int Capacity => buffer.Length;

    /// <summary>Replaces the bytes held with <paramref name="bytes"/>.</summary>
    public void CopyFrom(ReadOnlySpan<byte> bytes)
    {
        if (buffer.Length < bytes.Length)
        {
            // Room to spare: a saved game's next document is often a few bytes longer.
            buffer = new byte[System.Math.Max(bytes.Length + (bytes.Length / 2), buffer.Length * 2)];
        }

        bytes.CopyTo(buffer);
        length = bytes.Length;
    }

    /// <summary>The text the bytes hold (a new string each call).</summary>
    public override string ToString() => System.Text.Encoding.UTF8.GetString(Span);
}
