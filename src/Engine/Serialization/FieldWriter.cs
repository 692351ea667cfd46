using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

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

        // Bytes are base64 to the serialiser, not an array of numbers.
        if (type.IsArray && type.GetArrayRank() == 1 && type != typeof(byte[]))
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

        // Our own classes and structs are objects of fields. The platform's types (times, ids,
        // paths, bytes, documents) have converters of the serialiser's, and other collections and
        // dictionaries its own shapes: those are its to write.
        if (IsPlatformType(type) || typeof(System.Collections.IEnumerable).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRefLike)
        {
            return Serialised<T>;
        }

        return ObjectWriter<T>();
    }

    private static bool IsPlatformType(Type type) =>
        type.Assembly == typeof(object).Assembly
        || type.Namespace is { } name && (name == "System" || name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal));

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
        }
        else
        {
            WriteItems<TElement>(writer, values);
        }
    }

    private static void WriteList<TElement>(Utf8JsonWriter writer, List<TElement>? values)
    {
        if (values is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            WriteItems<TElement>(writer, CollectionsMarshal.AsSpan(values));
        }
    }

    private static void WriteItems<TElement>(Utf8JsonWriter writer, ReadOnlySpan<TElement> values)
    {
        writer.WriteStartArray();
        var write = Writer<TElement>.Write;
        foreach (var value in values)
        {
            write(writer, value);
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
        // The serialiser writes an enumeration as its number; narrower ones load as 32-bit integers.
        var underlying = Enum.GetUnderlyingType(typeof(T));
        var number = underlying == typeof(long) || underlying == typeof(ulong) || underlying == typeof(uint) ? underlying : typeof(int);
        var method = new DynamicMethod("Write" + typeof(T).Name, typeof(void), [typeof(Utf8JsonWriter), typeof(T)], typeof(FieldWriter).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Callvirt, WriterMethod(nameof(Utf8JsonWriter.WriteNumberValue), number));
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Utf8JsonWriter, T>>();
    }

    /// <summary>
    /// Start, each serialised field under its name in the contract's order, end; null for a null
    /// reference. The writer's depth limit stops a cycle as the serialiser's does. Emitted as one
    /// small method (bound to the encoded names), which is far quicker to make than a compiled
    /// expression, so the first save of a run costs little more than the serialiser's.
    /// </summary>
    private static Action<Utf8JsonWriter, T> ObjectWriter<T>()
    {
        var type = typeof(T);
        var encoder = JsonFields.Options.Encoder ?? JavaScriptEncoder.Default;
        var fields = FieldContract.SerializedFields(type);
        var names = new JsonEncodedText[fields.Count];
        var method = new DynamicMethod("Write" + type.Name, typeof(void), [typeof(JsonEncodedText[]), typeof(Utf8JsonWriter), type], typeof(FieldWriter).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        if (!type.IsValueType)
        {
            var present = il.DefineLabel();
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Brtrue_S, present);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Callvirt, WriterMethod(nameof(Utf8JsonWriter.WriteNullValue)));
            il.Emit(OpCodes.Ret);
            il.MarkLabel(present);
        }

        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Callvirt, WriterMethod(nameof(Utf8JsonWriter.WriteStartObject)));
        for (var i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            names[i] = JsonEncodedText.Encode(field.Name, encoder);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ldelem, typeof(JsonEncodedText));
            il.Emit(OpCodes.Callvirt, WriterMethod(nameof(Utf8JsonWriter.WritePropertyName), typeof(JsonEncodedText)));
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(type.IsValueType ? OpCodes.Ldarga_S : OpCodes.Ldarg_S, (byte)2);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Call, WriteValueMethod.MakeGenericMethod(field.FieldType));
        }

        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Callvirt, WriterMethod(nameof(Utf8JsonWriter.WriteEndObject)));
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Utf8JsonWriter, T>>(names);
    }

    private static MethodInfo WriterMethod(string name, params Type[] parameters) =>
        typeof(Utf8JsonWriter).GetMethod(name, parameters)!;
}
