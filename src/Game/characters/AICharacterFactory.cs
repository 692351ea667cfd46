using System.Numerics;
using Brindlecote.Engine.Injection;

namespace Brindlecote.Idler;

/// <summary>
/// Hires workers: copies the Logger or Miner template named in the settings into the scene
/// through the container, so each copy is injected before it wakes. Its methods are virtual so
/// that a test of the level can count hires without building workers.
/// </summary>
public class AICharacterFactory
{
    private readonly Container container;
    private readonly CharacterSettings settings;

    public AICharacterFactory(Container container, CharacterSettings settings)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(settings);
        this.container = container;
        this.settings = settings;
    }

    public enum CharacterType
    {
        Logger = 0,
        Miner = 1,
    }

    /// <summary>A new, injected and active worker of <paramref name="type"/>, standing where its template stands.</summary>
    public virtual AICharacter Create(CharacterType type)
    {
        var template = (type == CharacterType.Miner ? settings.MinerPrefab : settings.LoggerPrefab)
            ?? throw new InvalidOperationException($"No {type} template is set in the character settings.");
        var copy = container.Instantiate(template);
        return copy.GetComponent<AICharacter>()
            ?? throw new InvalidOperationException($"The {type} template '{template.Name}' has no {nameof(AICharacter)} on its root.");
    }

    /// <summary>As <see cref="Create(CharacterType)"/>, then placed at once at <paramref name="position"/>, turned to <paramref name="rotation"/>, without easing from the template's place.</summary>
    public virtual AICharacter Create(CharacterType type, Vector3 position, Quaternion rotation)
    {
        var worker = Create(type);
        if (worker.CharacterController?.Motor is { } motor)
        {
            motor.SetPositionAndRotation(position, rotation, bypassInterpolation: true);
        }
        else
        {
            worker.Transform.SetPositionAndRotation(position, rotation);
        }

        return worker;
    }
}
