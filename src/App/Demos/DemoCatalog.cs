/*
 * Finds the demos by reflection and creates them by name; the first lookup runs Discover once, and
 * Names, List and Create share its map of types.
 */
namespace Brindlecote.App.Demos;

/// <summary>Every <see cref="IDemo"/> of this assembly, by name.</summary>
internal static class DemoCatalog
{
    private static readonly Lazy<IReadOnlyDictionary<string, Type>> TypesByName = new(Discover);

    /// <summary>
    /// The cast holds because Discover returns a Dictionary, whose key collection implements this
    /// interface.
    /// </summary>
    public static IReadOnlyCollection<string> Names => (IReadOnlyCollection<string>)TypesByName.Value.Keys;

    /// <summary>Name and description of each demo, sorted by name.</summary>
    public static IEnumerable<(string Name, string Description)> List() =>
        TypesByName.Value.Keys.Order(StringComparer.Ordinal).Select(n =>
        {
            var demo = Create(n);
            return (demo.Name, demo.Description);
        });

    /// <summary>
    /// Makes a new instance per call; an unknown name throws KeyNotFoundException.
    /// </summary>
    public static IDemo Create(string name) => (IDemo)Activator.CreateInstance(TypesByName.Value[name])!;

    private static Dictionary<string, Type> Discover()
    {
        var result = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in typeof(IDemo).Assembly.GetTypes())
        {
            // Activator needs a concrete type with a public parameterless constructor.
            if (type.IsAbstract || type.IsInterface || !typeof(IDemo).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }

            // The name is an instance property, so one throwaway instance is made to read it.
            var demo = (IDemo)Activator.CreateInstance(type)!;
            if (!result.TryAdd(demo.Name, type))
            {
                throw new InvalidOperationException($"Two demos are called '{demo.Name}': {result[demo.Name].Name} and {type.Name}.");
            }
        }

        return result;
    }
}
