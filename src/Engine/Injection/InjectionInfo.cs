using System.Collections.Concurrent;
using System.Reflection;

namespace Brindlecote.Engine.Injection;

/// <summary>
/// What the container fills on an object of one type, found once per type and kept: fields and
/// properties marked <see cref="InjectAttribute"/>, then the injected methods, base classes first.
/// An injected method is any instance method named <c>Construct</c> (of any visibility) or marked
/// <see cref="InjectAttribute"/>; an override is called once, through its base declaration.
/// </summary>
internal sealed class InjectionInfo
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, InjectionInfo> Cache = new();

    private InjectionInfo(Type type)
    {
        var chain = new List<Type>();
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            chain.Add(current);
        }

        chain.Reverse();
        var members = new List<InjectedMember>();
        var methods = new List<InjectedMethod>();
        foreach (var level in chain)
        {
            CollectMembers(type, level, members);
            CollectMethods(type, level, methods);
        }

        Members = [.. members];
        Methods = [.. methods];
        IsEmpty = Members.Length == 0 && Methods.Length == 0;
    }

    public InjectedMember[] Members { get; }

    public InjectedMethod[] Methods { get; }

    public bool IsEmpty { get; }

    public static InjectionInfo Of(Type type) => Cache.GetOrAdd(type, static t => new InjectionInfo(t));

    /// <summary>The name of the method named for injection without the attribute.</summary>
    public const string ConstructName = "Construct";

    private static void CollectMembers(Type type, Type level, List<InjectedMember> into)
    {
        foreach (var field in level.GetFields(Declared))
        {
            var attribute = field.GetCustomAttribute<InjectAttribute>();
            if (attribute is not null)
            {
                into.Add(new InjectedMember(field, new Request(field.FieldType, attribute.Optional, null, Describe(type, level, field.Name))));
            }
        }

        foreach (var property in level.GetProperties(Declared))
        {
            var attribute = property.GetCustomAttribute<InjectAttribute>();
            if (attribute is null)
            {
                continue;
            }

            if (property.GetSetMethod(nonPublic: true) is null)
            {
                throw new InjectionException($"{TypeNames.Of(level)}.{property.Name} is marked [Inject] but has no setter.");
            }

            into.Add(new InjectedMember(property, new Request(property.PropertyType, attribute.Optional, null, Describe(type, level, property.Name))));
        }
    }

    private static void CollectMethods(Type type, Type level, List<InjectedMethod> into)
    {
        var declared = level.GetMethods(Declared);

        // Declaration order, so several injected methods of one class run as written.
        Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var method in declared)
        {
            if (!IsInjected(method))
            {
                continue;
            }

            var baseDefinition = method.GetBaseDefinition();
            if (baseDefinition.DeclaringType != method.DeclaringType && IsInjected(baseDefinition))
            {
                continue;
            }

            if (method.IsGenericMethodDefinition)
            {
                throw new InjectionException($"{TypeNames.Of(level)}.{method.Name} is generic and cannot be injected.");
            }

            var askedBy = Describe(type, level, method.Name);
            var parameters = method.GetParameters().Select(p => Request.ForParameter(p, askedBy)).ToArray();

            // Through the base declaration a virtual call reaches the most derived override.
            into.Add(new InjectedMethod(baseDefinition.DeclaringType == method.DeclaringType ? method : baseDefinition, parameters));
        }
    }

    private static bool IsInjected(MethodInfo method) =>
        !method.IsStatic && (method.Name == ConstructName || method.IsDefined(typeof(InjectAttribute), false));

    private static string Describe(Type type, Type level, string member) =>
        type == level ? $"{TypeNames.Of(type)}.{member}" : $"{TypeNames.Of(level)}.{member} (of {TypeNames.Of(type)})";
}
