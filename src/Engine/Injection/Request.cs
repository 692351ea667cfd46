using System.Collections;
using System.Reflection;

namespace Brindlecote.Engine.Injection;

/// <summary>
/// One dependency of an injection point (a constructor or method parameter, a field or a
/// property), worked out once per type: what is asked for, in what shape, and who asks.
/// </summary>
internal sealed class Request
{
    private ConstructorInvoker? listConstructor;

    public Request(Type type, bool optional, object? defaultValue, string askedBy)
    {
        Type = type;
        Optional = optional;
        DefaultValue = defaultValue;
        AskedBy = askedBy;
        (Shape, ElementType) = ShapeOf(type);
    }

    /// <summary>The type as declared.</summary>
    public Type Type { get; }

    public RequestShape Shape { get; }

    /// <summary>The element type of a collection request; the type itself for a single one.</summary>
    public Type ElementType { get; }

    /// <summary>A missing binding gives <see cref="DefaultValue"/> (or leaves a field alone) instead of failing.</summary>
    public bool Optional { get; }

    public object? DefaultValue { get; }

    /// <summary>The injection point, for messages: "Level.Construct", "Player.cameraMover", "AICharacterFactory constructor".</summary>
    public string AskedBy { get; }

    public static Request ForParameter(ParameterInfo parameter, string askedBy)
    {
        var attribute = parameter.GetCustomAttribute<InjectAttribute>();
        var optional = parameter.HasDefaultValue || attribute?.Optional == true;
        object? defaultValue = parameter.HasDefaultValue ? parameter.DefaultValue : null;
        if (defaultValue is DBNull or Missing)
        {
            defaultValue = null;
        }

        return new Request(parameter.ParameterType, optional, defaultValue, askedBy);
    }

    /// <summary>Builds the collection this request asks for from the instances found.</summary>
    public object MakeCollection(List<object?> items)
    {
        if (Shape == RequestShape.Array)
        {
            var array = Array.CreateInstance(ElementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        listConstructor ??= ConstructorInvoker.Create(typeof(List<>).MakeGenericType(ElementType).GetConstructor([typeof(int)])!);
        var list = (IList)listConstructor.Invoke(items.Count)!;
        foreach (var item in items)
        {
            list.Add(item);
        }

        return list;
    }

    private static (RequestShape Shape, Type Element) ShapeOf(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return (RequestShape.Array, type.GetElementType()!);
        }

        if (!type.IsGenericType)
        {
            return (RequestShape.Single, type);
        }

        var definition = type.GetGenericTypeDefinition();
        var element = type.GetGenericArguments()[0];
        if (definition == typeof(List<>))
        {
            return (RequestShape.List, element);
        }

        if (definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>))
        {
            return (RequestShape.ReadOnlyList, element);
        }

        if (definition == typeof(IEnumerable<>))
        {
            return (RequestShape.Enumerable, element);
        }

        return (RequestShape.Single, type);
    }
}
