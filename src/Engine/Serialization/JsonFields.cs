using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Brindlecote.Engine.Serialization;

/// <summary>
/// Field-based JSON for saved data: an object graph becomes compact JSON named by its serialised
/// fields and reads back into the same shape.
/// </summary>
/// <remarks>
/// <para>
/// Serialised fields are the public instance fields and the non-public ones marked
/// <see cref="SerializeFieldAttribute"/>, minus those marked <see cref="NonSerializedAttribute"/>,
/// delegates and scene references (<see cref="GameObject"/>, <see cref="Component"/>). They are
/// written under their own names, base class fields first, each class's fields in declaration
/// order. Properties are never written.
/// </para>
/// <para>
/// Enumerations are integers. <see cref="System.Numerics.Vector2"/>, <see cref="System.Numerics.Vector3"/>
/// and <see cref="System.Numerics.Quaternion"/> are objects with the members x, y, z and w. Floats are
/// written so that they read back to the same value; a non-finite float is the string "NaN",
/// "Infinity" or "-Infinity". Arrays and lists are JSON arrays; null stays null.
/// </para>
/// <para>
/// Reading constructs each object with its parameterless constructor (public or not), so members
/// missing from the document keep the values that constructor gives them; members the type does
/// not have are ignored. A malformed document, or a value of the wrong shape for its field, throws
/// <see cref="JsonException"/>. Type metadata is built once per type and cached; all members are
/// thread-safe.
/// </para>
/// </remarks>
public static partial class JsonFields
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        TypeInfoResolver = new FieldContract.Resolver(),
        Converters = { new Vector2JsonConverter(), new Vector3JsonConverter(), new QuaternionJsonConverter() },
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        // Saved documents are never embedded in HTML, so readable text beats HTML-safe escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly ConcurrentDictionary<Type, FrozenDictionary<string, JsonPropertyInfo>> MembersByType = new();

    /// <summary>The compact JSON of <paramref name="value"/>, by its run-time type; "null" for null.</summary>
    public static string ToJson(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>; default for the document "null".</summary>
    /// <exception cref="JsonException">The document is malformed or does not fit the type.</exception>
    public static T? FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    /// <summary>A new object of <paramref name="type"/> read from <paramref name="json"/>; null for the document "null".</summary>
    /// <exception cref="JsonException">The document is malformed or does not fit the type.</exception>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        return JsonSerializer.Deserialize(json, type, Options);
    }

    /// <summary>
    /// Overwrites the serialised fields of <paramref name="target"/> that <paramref name="json"/> names,
    /// leaving its other fields as they are. Each value read replaces the field's value whole (a nested
    /// object is read fresh). Nothing is changed when the document fails to read.
    /// </summary>
    /// <param name="json">A JSON object.</param>
    /// <param name="target">An instance of a class (a boxed struct would be changed only in its box).</param>
    /// <exception cref="JsonException">The document is malformed, not an object, or does not fit the type.</exception>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        if (type.IsValueType)
        {
            throw new ArgumentException($"Cannot overwrite a value of the struct {type.FullName} in place; read it with FromJson.", nameof(target));
        }

        var members = MembersByType.GetOrAdd(type, CollectMembers);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"Expected a JSON object to overwrite a {type.FullName}.");
        }

        var read = new List<(JsonPropertyInfo Member, object? Value)>();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString()!;
            reader.Read();
            if (members.TryGetValue(name, out var member))
            {
                read.Add((member, JsonSerializer.Deserialize(ref reader, member.PropertyType, Options)));
            }
            else
            {
                reader.Skip();
            }
        }

        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            throw new JsonException($"Malformed JSON object for a {type.FullName}.");
        }

        foreach (var (member, value) in read)
        {
            member.Set!(target, value);
        }
    }

    private static FrozenDictionary<string, JsonPropertyInfo> CollectMembers(Type type)
    {
        var info = Options.GetTypeInfo(type);
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            throw new ArgumentException($"{type.FullName} is not an object with fields; it cannot be overwritten in place.");
        }

        return info.Properties.ToFrozenDictionary(p => p.Name, StringComparer.Ordinal);
    }
}
