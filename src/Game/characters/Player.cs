using Brindlecote.Engine;

namespace Brindlecote.Idler;

/// <summary>The character the person playing steers.</summary>
public sealed class Player : Component
{
    /// <summary>The warehouse action on the player's object, or none.</summary>
    public CharacterInteractsWithWarehouseAction? CharacterInteractsWithWarehouseAction { get; set; }
}
