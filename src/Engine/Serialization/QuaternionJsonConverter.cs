/*
 * Converts a quaternion to and from a JSON object, leaving the parsing and the number format to
 * JsonFloat, which the vector converters share.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brindlecote.Engine.Serialization;

/// <summary>A <see cref="Quaternion"/> as an object with the members x, y, z, w.</summary>
internal sealed class QuaternionJsonConverter : JsonConverter<Quaternion>
{
    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = JsonFloat.ReadObject(ref reader);
        // The constructor takes the scalar part w last, the same order in which WriteObject emits
        // the members.
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options) => WriteObject(writer, value);

    /// <summary>
    /// Static and free of options, so other engine code can call it without a converter instance.
    /// </summary>
    internal static void WriteObject(Utf8JsonWriter writer, Quaternion value)
    {
        writer.WriteStartObject();
        JsonFloat.Write(writer, "x", value.X);
        JsonFloat.Write(writer, "y", value.Y);
        JsonFloat.Write(writer, "z", value.Z);
        JsonFloat.Write(writer, "w", value.W);
        writer.WriteEndObject();
    }
}
