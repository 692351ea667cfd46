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
        Assert.Null(icons.GetResourceIcon((ResourceType)99));

        // Each icon is a picture, not an empty square: a good share of it is drawn.
        Assert.All(sprites, s => Assert.InRange(s!.Texture.Pixels.Where((_, i) => i % 4 == 3).Count(a => a > 128), 1200, 3800));
    }

    [Fact]
    public void CharacterSettingsStartWithTheDefaultFraming()
    {
        var settings = new CharacterSettings();
        Assert.Equal(new System.Numerics.Vector3(0f, 13.5f, -10f), settings.PlayerCameraLocalPositionOffset);
        Assert.Equal(new System.Numerics.Vector3(50f, 0f, 0f), settings.PlayerCameraLocalRotationOffset);
    }
}
