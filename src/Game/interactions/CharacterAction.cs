using Brindlecote.Engine;
using Brindlecote.Engine.Animation;

namespace Brindlecote.Idler;

/// <summary>
/// What every character action works with, handed over by the character root (the player or a
/// worker) when it wires its actions: the animation controller, the motion controller, the
/// backpack, and for the player the sound.
/// </summary>
public abstract class CharacterAction : Component
{
    [NonSerialized]
    protected Animator? animator;
    [NonSerialized]
    protected IdlerCharacterController? character;
    [NonSerialized]
    protected BackpackStorer? backpackStorer;
    [NonSerialized]
    protected AudioManager? audioManager;

    /// <summary>Keeps the character's parts; each action's Initialize hands over those it uses.</summary>
    protected void Bind(Animator? animator, IdlerCharacterController? character, BackpackStorer? backpackStorer, AudioManager? audioManager = null)
    {
        this.animator = animator;
        this.character = character;
        this.backpackStorer = backpackStorer;
        this.audioManager = audioManager;
    }
}
