namespace Brindlecote.Idler;

/// <summary>The movement state of a character; walking is the only one.</summary>
public enum CharacterState
{
    Default = 0,
}
