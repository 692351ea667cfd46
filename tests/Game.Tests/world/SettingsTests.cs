/*
 * Checks two defaults a player sees: the resource icons and the camera framing. The first test
 * asks the icon settings for a sprite per resource type and inspects the pixels; the second runs a
 * level for 30 frames, then measures where the player and the ground fall on screen.
 */
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.world;

public sealed class SettingsTests
{
    [Fact]
    public void EveryKindHasItsOwnIconAndOtherValuesHaveNone()
    {
        var icons = ResourceIcons.CreateSettings();
        var kinds = Enum.GetValues<ResourceType>();
        var sprites = kinds.Select(icons.GetResourceIcon).ToList();
        Assert.All(sprites, Assert.NotNull);
        Assert.Equal(kinds.Length, sprites.Distinct().Count());
        // A number outside the enum gives null instead of an exception.
        Assert.Null(icons.GetResourceIcon((ResourceType)99));

        // Each icon is a picture, not an empty square: a good share of it is drawn.
        Assert.All(sprites, s => Assert.InRange(s!.Texture.Pixels.Where((_, i) => i % 4 == 3).Count(a => a > 128), 1200, 3800));
    }

    [Fact]
    public void TheDefaultFramingShowsThePlayerInTheMiddleWithTwoToThreeChunksOfGroundAcross()
    {
        var level = new Brindlecote.Game.Tests.game.LevelScene();
        level.Host.Step(30);
        var camera = Brindlecote.Engine.Rendering.Camera.FindMain(level.Scene)!;
        var player = level.Player.Transform.Position;

        var onScreen = camera.WorldToScreenPoint(player);
        var view = camera.PixelSize;
        Assert.InRange(onScreen.X / view.X, 0.45f, 0.55f);
        Assert.InRange(onScreen.Y / view.Y, 0.35f, 0.65f);

        // The ground seen across the view at the player's depth: two to three 12-unit chunks.
        float GroundX(float screenX)
        {
            var ray = camera.ScreenPointToRay(new System.Numerics.Vector2(screenX, onScreen.Y));
            // Follows the ray to the player's height: the height difference over Direction.Y is
            // the factor for X. From 10 above, with Direction.Y at -0.5, it is 20. A level ray has
            // no such point.
            return ray.Origin.X + (ray.Direction.X * ((player.Y - ray.Origin.Y) / ray.Direction.Y));
        }

        Assert.InRange(GroundX(view.X) - GroundX(0f), 24f, 36f);
    }
}
