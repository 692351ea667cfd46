using System.Numerics;
using Brindlecote.Engine.Injection;

namespace Brindlecote.Idler;

/// <summary>Makes workers from their templates. Minimal until the worker's own factory lands.</summary>
public class AICharacterFactory(Container container, CharacterSettings settings)
{
    public enum CharacterType
    {
        Logger = 0,
        Miner = 1,
    }

    public virtual AICharacter Create(CharacterType type, Vector3 position, Quaternion rotation)
    {
        var template = type == CharacterType.Logger ? settings.LoggerPrefab : settings.MinerPrefab;
        ArgumentNullException.ThrowIfNull(template);
        var worker = container.Instantiate(template).GetComponent<AICharacter>()!;
        worker.Transform.SetPositionAndRotation(position, rotation);
        return worker;
    }
}
