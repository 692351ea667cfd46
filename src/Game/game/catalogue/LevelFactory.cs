using System.Globalization;
using Brindlecote.Engine;
using Brindlecote.Engine.Injection;
using Brindlecote.Engine.Resources;

namespace Brindlecote.Idler;

/// <summary>Makes a level from its template by number, injected by the container that made the factory.</summary>
public sealed class LevelFactory
{
    private readonly Container container;

    public LevelFactory(Container container)
    {
        this.container = container;
    }

    /// <summary>
    /// Copies the template "Level_" + <paramref name="levelId"/> from the bound resources into the
    /// scene (injected as it is made) and binds the new level as its interfaces.
    /// </summary>
    /// <exception cref="InvalidOperationException">No resources are bound, or they hold no level of that number.</exception>
    public Level Create(int levelId)
    {
        var path = "Level_" + levelId.ToString(CultureInfo.InvariantCulture);
        if (!container.TryResolve<IResourceLoader>(out var resources) || resources is null)
        {
            throw new InvalidOperationException($"No resources are bound, so level template '{path}' cannot be loaded.");
        }

        var template = resources.Load<GameObject>(path)
            ?? throw new InvalidOperationException($"There is no level template '{path}'.");
        var level = container.Instantiate(template).GetComponent<Level>()
            ?? throw new InvalidOperationException($"The template '{path}' has no level on its root.");
        var interfaces = level.GetType().GetInterfaces();
        if (interfaces.Length > 0)
        {
            container.Bind(interfaces).FromInstance(level);
        }

        return level;
    }
}
