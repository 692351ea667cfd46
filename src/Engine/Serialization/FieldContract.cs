using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Brindlecote.Engine.Serialization;

/// <summary>
/// Replaces the serialiser's property-based contract of object types with the serialised fields
/// (see <see cref="JsonFields"/>), and constructs objects with their parameterless constructor.
/// </summary>
internal static class FieldContract
{
    /// <summary>
    /// Object contracts are built bare and filled with fields, never from the default reflection
    /// over properties: that would trip over properties no document could hold (a span, say)
    /// before the fields were even considered.
    /// </summary>
    internal sealed class Resolver : DefaultJsonTypeInfoResolver
    {
        public override JsonTypeInfo GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            var bare = JsonTypeInfo.CreateJsonTypeInfo(type, options);
            if (bare.Kind != JsonTypeInfoKind.Object)
            {
                return base.GetTypeInfo(type, options);
            }

            Apply(bare);
            return bare;
        }
    }

    private const BindingFlags DeclaredInstanceFields =
        BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Apply(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        var type = typeInfo.Type;
        typeInfo.Properties.Clear();
        foreach (var field in SerializedFields(type))
        {
            var property = typeInfo.CreateJsonPropertyInfo(field.FieldType, field.Name);
            property.Get = field.GetValue;
            property.Set = field.SetValue;
            typeInfo.Properties.Add(property);
        }

        typeInfo.CreateObject = Constructor(type);
    }

    /// <summary>Base class fields first; within a class, declaration (metadata) order.</summary>
    internal static List<FieldInfo> SerializedFields(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Push(t);
        }

        var fields = new List<FieldInfo>();
        while (chain.Count > 0)
        {
            var declared = chain.Pop().GetFields(DeclaredInstanceFields);
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in declared)
            {
                if (IsSerialized(field))
                {
                    fields.Add(field);
                }
            }
        }

        return fields;
    }

    private static bool IsSerialized(FieldInfo field) =>
        (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), inherit: false))
        && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false)
        && !IsRuntimeReference(field.FieldType);

    private static bool IsRuntimeReference(Type type) =>
        typeof(Delegate).IsAssignableFrom(type)
        || typeof(GameObject).IsAssignableFrom(type)
        || typeof(Component).IsAssignableFrom(type);

    private static Func<object> Constructor(Type type)
    {
        if (type.IsValueType)
        {
            // Activator runs a declared parameterless struct constructor and zeroes the rest.
            return () => Activator.CreateInstance(type)!;
        }

        var constructor = type.IsAbstract ? null : type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor is null)
        {
            return () => throw new NotSupportedException($"{type.FullName} cannot be read from JSON: it has no parameterless constructor.");
        }

        var invoker = ConstructorInvoker.Create(constructor);
        return () => invoker.Invoke();
    }
}
