using System.Numerics;
using System.Text.Json;

namespace Brindlecote.Engine.Serialization;

/// <summary>Float members of the vector converters, written and read as the serialiser does for float fields.</summary>
internal static class JsonFloat
{
    public static void Write(Utf8JsonWriter writer, string name, float value)
    {
        writer.WritePropertyName(name);
        WriteValue(writer, value);
    }

    /// <summary>A float value as the serialiser writes it with named literals allowed.</summary>
    public static void WriteValue(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(NamedLiteral(float.IsNaN(value), value > 0));
        }
    }

    /// <summary>A double value as the serialiser writes it with named literals allowed.</summary>
    public static void WriteValue(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(NamedLiteral(double.IsNaN(value), value > 0));
        }
    }

    private static string NamedLiteral(bool nan, bool positive) => nan ? "NaN" : positive ? "Infinity" : "-Infinity";

    public static float Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            return reader.GetSingle();
        }

        if (reader.TokenType == JsonTokenType.String)
        {
            switch (reader.GetString())
            {
                case "NaN":
                    return float.NaN;
                case "Infinity":
                    return float.PositiveInfinity;
                case "-Infinity":
                    return float.NegativeInfinity;
            }
        }

        throw new JsonException($"Expected a number, found {reader.TokenType}.");
    }

    /// <summary>
    /// Reads a vector object into (x, y, z, w); members missing are 0 and other members are skipped.
    /// The reader is left on the object's end.
    /// </summary>
    public static Vector4 ReadObject(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"Expected an object with x, y, z members, found {reader.TokenType}.");
        }

        var result = Vector4.Zero;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var index = reader.ValueTextEquals("x") ? 0
                : reader.ValueTextEquals("y") ? 1
                : reader.ValueTextEquals("z") ? 2
                : reader.ValueTextEquals("w") ? 3
                : -1;
            reader.Read();
            if (index < 0)
            {
                reader.Skip();
            }
            else
            {
                result[index] = Read(ref reader);
            }
        }

        return result;
    }
}
