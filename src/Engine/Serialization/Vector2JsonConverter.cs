/*
 * Converts a two-component vector to and from a JSON object through the JsonFloat helpers, with
 * Write only forwarding to the static WriteObject.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brindlecote.Engine.Serialization;

/// <summary>A <see cref="Vector2"/> as an object with the members x, y.</summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = JsonFloat.ReadObject(ref reader);
        // The shared reader's result also has Z and W; they are dropped here, so only x and y
        // reach the vector.
        return new Vector2(v.X, v.Y);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) => WriteObject(writer, value);

    internal static void WriteObject(Utf8JsonWriter writer, Vector2 value)
    {
        writer.WriteStartObject();
        JsonFloat.Write(writer, "x", value.X);
        JsonFloat.Write(writer, "y", value.Y);
        writer.WriteEndObject();
    }
}
