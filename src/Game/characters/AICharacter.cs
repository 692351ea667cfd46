using Brindlecote.Engine;

namespace Brindlecote.Idler;

/// <summary>An autonomous worker. Minimal until the worker's own behaviour lands.</summary>
public sealed class AICharacter : Component
{
}
