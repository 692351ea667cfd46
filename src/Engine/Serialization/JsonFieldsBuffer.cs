using System.Buffers;
using System.Text.Json;

namespace Brindlecote.Engine.Serialization;

/// <summary>
/// One reused buffer for the documents of <see cref="JsonFields"/>: each <see cref="Write"/> puts the
/// UTF-8 bytes <see cref="JsonFields.ToJson"/> would give in place of the last ones. Once the buffer
/// has grown to the largest document, writing allocates nothing. Not for use from two threads at once.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A writer over an array buffer holds nothing to release; disposing it would only stop its reuse.")]
public sealed class JsonFieldsBuffer
{
    private readonly ArrayBufferWriter<byte> buffer;
    private readonly Utf8JsonWriter writer;

    public JsonFieldsBuffer(int initialCapacity = 4096)
    {
        buffer = new ArrayBufferWriter<byte>(initialCapacity);
        writer = new Utf8JsonWriter(buffer, JsonFields.WriterOptions);
    }

    /// <summary>The bytes of the last document written; valid until the next <see cref="Write"/>.</summary>
    public ReadOnlySpan<byte> Written => buffer.WrittenSpan;

    /// <summary>Writes the document of <paramref name="value"/> over the last one.</summary>
    /// <returns>The document's bytes, as <see cref="Written"/>.</returns>
    public ReadOnlySpan<byte> Write(object? value)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        JsonFields.WriteJson(writer, value);
        writer.Flush();
        return buffer.WrittenSpan;
    }
}
