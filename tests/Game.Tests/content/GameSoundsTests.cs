/*
 * Builds each generated sound by name and checks its raw samples for loudness, broken values and,
 * for the looping ones, a smooth seam.
 */
using Brindlecote.Engine.Audio;
using Brindlecote.Idler.Content;

namespace Brindlecote.Game.Tests.content;

public sealed class GameSoundsTests
{
    public static TheoryData<string> Names => ["MiningWood", "MiningStone", "BuildingHome", "Exchange", "Denied", "Background"];

    private static AudioClip Make(string name) => name switch
    {
        "MiningWood" => GameSounds.MiningWood(),
        "MiningStone" => GameSounds.MiningStone(),
        "BuildingHome" => GameSounds.BuildingHome(),
        "Exchange" => GameSounds.Exchange(),
        "Denied" => GameSounds.Denied(),
        _ => GameSounds.BackgroundMusic(),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void SoundsAreAudibleAndNeverClip(string name)
    {
        var clip = Make(name);
        Assert.True(clip.Length > 0.1f);
        // Max over absolute values counts troughs as well as crests; it passes over a NaN among
        // ordinary numbers, which is why NaN has its own check.
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        Assert.All(clip.Samples, s => Assert.False(float.IsNaN(s)));
    }

    [Theory]
    [InlineData("Exchange")]
    [InlineData("Background")]
    public void TheLoopsMeetAtTheirEnds(string name)
    {
        var clip = Make(name);
        // A loop plays the first sample right after the last, so a step from 0.15 to -0.1, a jump
        // of 0.25, would fail.
        var jump = MathF.Abs(clip.Samples[^1] - clip.Samples[0]);
        Assert.True(jump < 0.2f, $"{clip.Name} jumps by {jump} at its seam");
    }
}
