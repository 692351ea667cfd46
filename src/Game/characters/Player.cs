using Brindlecote.Engine;

namespace Brindlecote.Idler;

/// <summary>The root of the player character. Minimal until the player's own wiring lands.</summary>
public sealed class Player : Component
{
    public IdlerCharacterController? CharacterController { get; set; }
}
