/*
 * Works out by reflection how to build an object of a type and keeps the answer, failures
 * included, for later requests. Of runs the private constructor on a cache miss: Check refuses the
 * kinds that cannot be built, Choose picks the constructor, and its parameters become requests the
 * container can resolve. A refusal is stored as text in Error rather than thrown, so a caller must
 * test Error before it uses Invoker or Parameters.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brindlecote.Engine.Injection;

/// <summary>
/// How the container creates an object of one type, found once per type: the constructor marked
/// <see cref="InjectAttribute"/>, otherwise the public constructor with the most parameters (a
/// non-public one only when there is no public one). When the type cannot be created,
/// <see cref="Error"/> says why.
/// </summary>
internal sealed class ConstructionInfo
{
    private static readonly ConcurrentDictionary<Type, ConstructionInfo> Cache = new();

    private ConstructionInfo(Type type)
    {
        // Set first so that the early returns below leave an empty array, not null.
        Parameters = [];
        Error = Check(type);
        if (Error is not null)
        {
            return;
        }

        var constructors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (constructors.Length == 0)
        {
            // A struct without a declared constructor.
            IsDefaultValue = type.IsValueType;
            // Invoker stays null for the struct, so the container must test IsDefaultValue before
            // it invokes.
            Error = IsDefaultValue ? null : $"{TypeNames.Of(type)} has no constructor.";
            return;
        }

        var chosen = Choose(type, constructors, out var error);
        if (chosen is null)
        {
            Error = error;
            return;
        }

        Invoker = ConstructorInvoker.Create(chosen);
        var askedBy = $"{TypeNames.Of(type)} constructor";
        Parameters = chosen.GetParameters().Select(p => Request.ForParameter(p, askedBy)).ToArray();
    }

    public ConstructorInvoker? Invoker { get; }

    public Request[] Parameters { get; }

    /// <summary>The type is a struct created as its default value.</summary>
    public bool IsDefaultValue { get; }

    public string? Error { get; }

    public static ConstructionInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ConstructionInfo(t));

    private static string? Check(Type type)
    {
        // Reflection reports an interface as abstract too, so this test comes first to give the
        // more fitting message.
        if (type.IsInterface)
        {
            return $"{TypeNames.Of(type)} is an interface: bind it to a class or from an instance.";
        }

        if (type.IsAbstract)
        {
            return $"{TypeNames.Of(type)} is abstract: bind it to a concrete class or from an instance.";
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return $"{TypeNames.Of(type)} is a component: bind it from a scene object or a template, not by creating it.";
        }

        if (type.ContainsGenericParameters)
        {
            return $"{TypeNames.Of(type)} is an open generic type.";
        }

        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPrimitive || type == typeof(string))
        {
            return $"{TypeNames.Of(type)} cannot be created by the container: bind it from an instance.";
        }

        return null;
    }

    private static ConstructorInfo? Choose(Type type, ConstructorInfo[] constructors, out string? error)
    {
        error = null;
        var marked = constructors.Where(c => c.IsDefined(typeof(InjectAttribute), false)).ToArray();
        if (marked.Length > 1)
        {
            error = $"{TypeNames.Of(type)} has more than one constructor marked [Inject].";
            return null;
        }

        if (marked.Length == 1)
        {
            return marked[0];
        }

        // A non-public constructor loses to a public one even when it takes more parameters: with
        // a public () and a private (A, B), the public one is used.
        var candidates = constructors.Where(c => c.IsPublic).ToArray();
        if (candidates.Length == 0)
        {
            candidates = constructors;
        }

        var most = candidates.Max(c => c.GetParameters().Length);
        var widest = candidates.Where(c => c.GetParameters().Length == most).ToArray();
        // A tie is refused, not settled by declaration order: public (A), (A, B) and (A, C) give
        // most = 2 and two widest, so one needs the mark.
        if (widest.Length > 1)
        {
            error = $"{TypeNames.Of(type)} has {widest.Length} constructors with {most} parameters: mark the one to use [Inject].";
            return null;
        }

        return widest[0];
    }
}
