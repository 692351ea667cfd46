using Brindlecote.Engine;
using Brindlecote.Engine.Input;
using Brindlecote.Idler;

namespace Brindlecote.App.Demos;

/// <summary>M switches the game's sound off and on; the choice is kept for the next run.</summary>
internal sealed class MuteToggle : Component
{
    protected override void Update()
    {
        var input = Scene.FindSystem<InputSystem>();
        if (input is not null && input.IsKeyPressed(Key.M) && GetComponent<AudioManager>() is { } audio)
        {
            audio.SetMute(!audio.IsMute);
        }
    }
}
