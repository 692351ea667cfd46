/*
 * Recurses through array elements and generic arguments, so List<int[]> reads List<Int32[]>.
 */
namespace Brindlecote.Engine.Injection;

/// <summary>Type names as a reader writes them (<c>List&lt;House&gt;</c>, not <c>List`1</c>), for messages.</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        if (type.IsArray)
        {
            return Of(type.GetElementType()!) + "[]";
        }

        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        // A type nested in a generic one can be generic with no tick in its own name.
        if (tick >= 0)
        {
            name = name[..tick];
        }

        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(Of)) + ">";
    }
}
