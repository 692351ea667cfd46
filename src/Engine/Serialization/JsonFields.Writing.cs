using System.Text.Json;

namespace Brindlecote.Engine.Serialization;

public static partial class JsonFields
{
    /// <summary>
    /// The options of a writer that gives the same bytes as <see cref="ToJson"/>: compact, the same
    /// escaping, and the serialiser's depth limit (which stops an object cycle).
    /// </summary>
    public static JsonWriterOptions WriterOptions => new()
    {
        Encoder = Options.Encoder,
        Indented = false,
        MaxDepth = Options.MaxDepth == 0 ? 64 : Options.MaxDepth,
    };

    /// <summary>
    /// Writes <paramref name="value"/> as <see cref="ToJson"/> would, by its run-time type, into
    /// <paramref name="writer"/> (made with <see cref="WriterOptions"/> for the same bytes). Once a
    /// type has been written, writing it again boxes nothing and allocates nothing of its own.
    /// </summary>
    /// <exception cref="InvalidOperationException">The graph is deeper than the writer allows (a cycle, say).</exception>
    public static void WriteJson(Utf8JsonWriter writer, object? value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        FieldWriter.WriteRoot(writer, value);
    }
}
