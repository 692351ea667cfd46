/*
 * Converts a three-component vector to and from a JSON object, reading through the shared
 * JsonFloat.ReadObject and keeping three of its four components.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brindlecote.Engine.Serialization;

/// <summary>A <see cref="Vector3"/> as an object with the members x, y, z.</summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = JsonFloat.ReadObject(ref reader);
        return new Vector3(v.X, v.Y, v.Z);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => WriteObject(writer, value);

    /// <summary>
    /// Writes only the object itself: inside another object the caller must write the property name
    /// first, or a validating writer throws.
    /// </summary>
    internal static void WriteObject(Utf8JsonWriter writer, Vector3 value)
    {
        writer.WriteStartObject();
        JsonFloat.Write(writer, "x", value.X);
        JsonFloat.Write(writer, "y", value.Y);
        JsonFloat.Write(writer, "z", value.Z);
        writer.WriteEndObject();
    }
}
