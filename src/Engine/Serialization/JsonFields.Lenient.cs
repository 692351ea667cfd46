using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Brindlecote.Engine.Serialization;

public static partial class JsonFields
{
    /// <summary>
    /// Reads <paramref name="json"/> as <see cref="FromJson{T}"/> does, except that a member whose
    /// value does not fit its field is left out instead of failing the whole document: its field
    /// keeps the constructor's value, and its path (such as "level.Houses[2].progress") is added
    /// to <paramref name="dropped"/>. Inside an array, an element that does not fit is left out.
    /// A number too large or fractional for an integer field is taken rounded and held to the
    /// field's range (bounds are the reader's to check).
    /// </summary>
    /// <returns>The object; null when the document is "null" or its root does not fit at all (then the root is in <paramref name="dropped"/>).</returns>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    public static T? FromJsonLenient<T>(string json, ICollection<string> dropped)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(dropped);
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
        return TryRead(document.RootElement, typeof(T), "", dropped, out var value) ? value as T : null;
    }

    private static bool TryRead(JsonElement element, Type type, string path, ICollection<string> dropped, out object? value)
    {
        if (TryWhole(element, type, out value))
        {
            return true;
        }

        if (TryInteger(element, type, out value))
        {
            return true;
        }

        var info = Options.GetTypeInfo(type);
        if (info.Kind == JsonTypeInfoKind.Object && element.ValueKind == JsonValueKind.Object && info.CreateObject is { } create)
        {
            var target = create();
            var members = MembersByType.GetOrAdd(type, CollectMembers);
            foreach (var member in element.EnumerateObject())
            {
                if (members.TryGetValue(member.Name, out var field)
                    && TryRead(member.Value, field.PropertyType, Join(path, member.Name), dropped, out var memberValue))
                {
                    field.Set!(target, memberValue);
                }
            }

            value = target;
            return true;
        }

        if (element.ValueKind == JsonValueKind.Array && ElementType(type) is { } elementType)
        {
            var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            var index = 0;
            foreach (var item in element.EnumerateArray())
            {
                if (TryRead(item, elementType, $"{path}[{index}]", dropped, out var itemValue) && (itemValue is not null || !elementType.IsValueType))
                {
                    items.Add(itemValue);
                }

                index++;
            }

            if (type.IsArray)
            {
                var array = Array.CreateInstance(elementType, items.Count);
                items.CopyTo(array, 0);
                value = array;
            }
            else
            {
                value = items;
            }

            return true;
        }

        dropped.Add(path.Length == 0 ? "(the whole document)" : path);
        value = null;
        return false;
    }

    private static bool TryWhole(JsonElement element, Type type, out object? value)
    {
        try
        {
            value = element.Deserialize(type, Options);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException or OverflowException)
        {
            // Lone surrogates and the like surface as InvalidOperationException, not as a JSON error.
            value = null;
            return false;
        }
    }

    private static bool TryInteger(JsonElement element, Type type, out object? value)
    {
        value = null;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            return false;
        }

        if (target == typeof(int))
        {
            value = (int)System.Math.Clamp(System.Math.Round(number), int.MinValue, int.MaxValue);
            return true;
        }

        if (target.IsEnum && Enum.GetUnderlyingType(target) == typeof(int))
        {
            value = Enum.ToObject(target, (int)System.Math.Clamp(System.Math.Round(number), int.MinValue, int.MaxValue));
            return true;
        }

        return false;
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }

        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    private static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";
}
