using System.Numerics;
using Brindlecote.Engine.Input;

namespace Brindlecote.Game.Tests.characters;

/// <summary>Only stepping into a barn's open front counts as standing at it; walking past its walls does not.</summary>
public sealed class WarehouseFrontTests
{
    [Theory]
    [InlineData("past the right side", 3.7f, -7f, Key.W, false)]
    [InlineData("past the left side", -3.7f, -7f, Key.W, false)]
    [InlineData("past the back", -8f, 3.8f, Key.D, false)]
    [InlineData("across the front, a step away", -8f, -5.4f, Key.D, false)]
    [InlineData("into the front", 0f, -8f, Key.W, true)]
    public void AWalkTouchesTheWarehouseOnlyThroughItsOpenFront(string walk, float x, float z, Key key, bool touches)
    {
        var world = new CharacterScene();
        world.Warehouse(Vector3.Zero);
        var player = world.Player(new Vector3(x, 0f, z));
        var contacts = 0;
        player.CharacterInteractsWithWarehouseAction!.OnStartContact += (_, _) => contacts++;

        world.Input.SetKey(key, true);
        world.RunFor(3f);

        Assert.True(touches == (contacts > 0), $"walking {walk}: {contacts} contacts, ended at {player.Transform.Position}");

        // The walk went all the way along the wall, not stuck on it.
        if (!touches)
        {
            var travelled = Vector3.Distance(player.Transform.Position, new Vector3(x, player.Transform.Position.Y, z));
            Assert.True(travelled > 9f, $"walking {walk}: only {travelled} travelled");
        }
    }
}
