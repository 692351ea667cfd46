using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Brindlecote.Engine.Serialization;

/// <summary>
/// Writes the same JSON as the serialiser does with the field contract, without boxing a value or
/// making an object per write: each type's writer is compiled once from its serialised fields.
/// Types it has no plain way to write (dictionaries, <see cref="object"/> fields, types with a
/// converter of their own) are handed to the serialiser, which writes them as before.
/// </summary>
internal static class FieldWriter
{
    private static readonly ConcurrentDictionary<Type, Action<Utf8JsonWriter, object>> ByRuntimeType = new();

    private static readonly MethodInfo WriteValueMethod = Method(nameof(WriteValue));

    /// <summary>Writes <paramref name="value"/> by its run-time type, as the serialiser's root does.</summary>
    public static void WriteRoot(Utf8JsonWriter writer, object? value)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }

        ByRuntimeType.GetOrAdd(value.GetType(), static type => Method(nameof(WriteBoxed)).MakeGenericMethod(type).CreateDelegate<Action<Utf8JsonWriter, object>>())(writer, value);
    }

    public static void WriteValue<T>(Utf8JsonWriter writer, T value) => Writer<T>.Write(writer, value);

    private static void WriteBoxed<T>(Utf8JsonWriter writer, object value) => Writer<T>.Write(writer, (T)value);

    private static MethodInfo Method(string name) =>
        typeof(FieldWriter).GetMethod(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;

    /// <summary>The writer of values declared as <typeparamref name="T"/>, made on first use.</summary>
    private static class Writer<T>
    {
        public static readonly Action<Utf8JsonWriter, T> Write = Choose<T>();
    }

    private static Action<Utf8JsonWriter, T> Choose<T>()
    {
        var type = typeof(T);
        var known = Known(type);
        if (known is not null)
        {
            return (Action<Utf8JsonWriter, T>)known;
        }

        if (type.IsDefined(typeof(JsonConverterAttribute), inherit: false))
        {
            return Serialised<T>;
        }

        if (type.IsEnum)
        {
            return EnumWriter<T>();
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return Generic<T>(nameof(WriteArray), type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Generic<T>(nameof(WriteList), type.GetGenericArguments()[0]);
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return Generic<T>(nameof(WriteNullable), underlying);
        }

        if (JsonFields.Options.GetTypeInfo(type).Kind == JsonTypeInfoKind.Object && !type.IsAbstract && !type.IsInterface && type != typeof(object))
        {
            return ObjectWriter<T>();
        }

        return Serialised<T>;
    }

    private static Delegate? Known(Type type) =>
        type == typeof(bool) ? (Action<Utf8JsonWriter, bool>)((w, v) => w.WriteBooleanValue(v))
        : type == typeof(int) ? (Action<Utf8JsonWriter, int>)((w, v) => w.WriteNumberValue(v))
        : type == typeof(long) ? (Action<Utf8JsonWriter, long>)((w, v) => w.WriteNumberValue(v))
        : type == typeof(uint) ? (Action<Utf8JsonWriter, uint>)((w, v) => w.WriteNumberValue(v))
        : type == typeof(ulong) ? (Action<Utf8JsonWriter, ulong>)((w, v) => w.WriteNumberValue(v))
        : type == typeof(short) ? (Action<Utf8JsonWriter, short>)((w, v) => w.WriteNumberValue(v))
        : type == typeof(ushort) ? (Action<Utf8JsonWriter, ushort>)((w, v) => w.WriteNumberValue(v))
        : type == typeof(byte) ? (Action<Utf8JsonWriter, byte>)((w, v) => w.WriteNumberValue(v))
        : type == typeof(sbyte) ? (Action<Utf8JsonWriter, sbyte>)((w, v) => w.WriteNumberValue(v))
        : type == typeof(decimal) ? (Action<Utf8JsonWriter, decimal>)((w, v) => w.WriteNumberValue(v))
        : type == typeof(float) ? (Action<Utf8JsonWriter, float>)JsonFloat.WriteValue
        : type == typeof(double) ? (Action<Utf8JsonWriter, double>)JsonFloat.WriteValue
        : type == typeof(string) ? WriteString
        : type == typeof(Vector2) ? Vector2JsonConverter.WriteObject
        : type == typeof(Vector3) ? Vector3JsonConverter.WriteObject
        : type == typeof(Quaternion) ? QuaternionJsonConverter.WriteObject
        : null;

    private static void WriteString(Utf8JsonWriter writer, string? value)
    {
        if (value is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStringValue(value);
        }
    }

    private static void WriteArray<TElement>(Utf8JsonWriter writer, TElement[]? values)
    {
        if (values is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartArray();
        var write = Writer<TElement>.Write;
        for (var i = 0; i < values.Length; i++)
        {
            write(writer, values[i]);
        }

        writer.WriteEndArray();
    }

    private static void WriteList<TElement>(Utf8JsonWriter writer, List<TElement>? values)
    {
        if (values is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartArray();
        var write = Writer<TElement>.Write;
        for (var i = 0; i < values.Count; i++)
        {
            write(writer, values[i]);
        }

        writer.WriteEndArray();
    }

    private static void WriteNullable<TValue>(Utf8JsonWriter writer, TValue? value)
        where TValue : struct
    {
        if (value is { } present)
        {
            Writer<TValue>.Write(writer, present);
        }
        else
        {
            writer.WriteNullValue();
        }
    }

    private static void Serialised<T>(Utf8JsonWriter writer, T value) => JsonSerializer.Serialize(writer, value, JsonFields.Options);

    private static Action<Utf8JsonWriter, T> Generic<T>(string name, Type argument) =>
        Method(name).MakeGenericMethod(argument).CreateDelegate<Action<Utf8JsonWriter, T>>();

    private static Action<Utf8JsonWriter, T> EnumWriter<T>()
    {
        // The serialiser writes an enumeration as its number.
        var underlying = Enum.GetUnderlyingType(typeof(T));
        var number = underlying == typeof(long) || underlying == typeof(ulong) || underlying == typeof(uint) ? underlying : typeof(int);
        var writer = Expression.Parameter(typeof(Utf8JsonWriter), "writer");
        var value = Expression.Parameter(typeof(T), "value");
        var body = Expression.Call(writer, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteNumberValue), [number])!, Expression.Convert(value, number));
        return Expression.Lambda<Action<Utf8JsonWriter, T>>(body, writer, value).Compile();
    }

    /// <summary>
    /// Start, each serialised field under its name in the contract's order, end; null for a null
    /// reference. The writer's depth limit stops a cycle as the serialiser's does.
    /// </summary>
    private static Action<Utf8JsonWriter, T> ObjectWriter<T>()
    {
        var type = typeof(T);
        var writer = Expression.Parameter(typeof(Utf8JsonWriter), "writer");
        var value = Expression.Parameter(type, "value");
        var encoder = JsonFields.Options.Encoder ?? JavaScriptEncoder.Default;
        var writeName = typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WritePropertyName), [typeof(JsonEncodedText)])!;
        var steps = new List<Expression> { Expression.Call(writer, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteStartObject), Type.EmptyTypes)!) };
        foreach (var field in FieldContract.SerializedFields(type))
        {
            steps.Add(Expression.Call(writer, writeName, Expression.Constant(JsonEncodedText.Encode(field.Name, encoder))));
            steps.Add(Expression.Call(WriteValueMethod.MakeGenericMethod(field.FieldType), writer, Expression.Field(value, field)));
        }

        steps.Add(Expression.Call(writer, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteEndObject))!));
        Expression body = Expression.Block(steps);
        if (!type.IsValueType)
        {
            var writeNull = Expression.Call(writer, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteNullValue))!);
            body = Expression.IfThenElse(Expression.ReferenceEqual(value, Expression.Constant(null, type)), writeNull, body);
        }

        return Expression.Lambda<Action<Utf8JsonWriter, T>>(body, writer, value).Compile();
    }
}
